using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>The start menu's pages: the main page on the first visit of a run, the units page after a lesson.</summary>
public class Menu : Behaviour
{
    public Node? Main;
    public Node? Units;
    public Node? Information;

    static readonly PerRun<bool> _played = new(false);
    /// <summary>True once the menu has been shown in this run of the game (never stored).</summary>
    public static bool Played { get => _played.Value; set => _played.Value = value; }

    protected override void OnStart()
    {
        Information?.SetActive(false);
        Units?.SetActive(Played);
        Main?.SetActive(!Played);
        Played = true;
    }

    /// <summary>What stands over the pages and closes with the back key (the registration form).</summary>
    public Node[] Over = Array.Empty<Node>();

    Node? _beforeInformation;

    /// <summary>Bound to the controls that move between the pages: shows one page and hides the other two.</summary>
    public void ShowMain() => Show(Main);
    public void ShowUnits() => Show(Units);

    /// <summary>The about page; its way back leads to the page it was opened from.</summary>
    public void ShowInformation()
    {
        if (Information != null && !Information.ActiveSelf) _beforeInformation = Shown();
        Show(Information);
    }

    /// <summary>The pages' back buttons: from the about page to the page it was opened from, from the
    /// units to the main page.</summary>
    public void GoBack()
    {
        if (Information != null && Information.ActiveSelf) Show(_beforeInformation ?? Main);
        else if (Units != null && Units.ActiveSelf) Show(Main);
    }

    /// <summary>
    /// The back key on the menu: it closes what is open, one thing a press (an open list, then the form over
    /// the page), then goes back a page; on the main page it does nothing, so a child cannot leave the
    /// sign-in by accident.
    /// </summary>
    public void Back()
    {
        foreach (var list in Node.GetAllInChildren<Dropdown>())
            if (list.IsOpen) { list.Close(); return; }
        foreach (var over in Over)
            if (over != null && over.ActiveInHierarchy) { over.SetActive(false); return; }
        GoBack();
    }

    Node? Shown()
    {
        foreach (var p in new[] { Main, Units, Information })
            if (p != null && p.ActiveSelf) return p;
        return null;
    }

    void Show(Node? page)
    {
        foreach (var p in new[] { Main, Units, Information })
            if (p != null && p != page) p.SetActive(false);
        page?.SetActive(true);
    }
}
