using Vorlek.Platform;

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

    /// <summary>Bound to the controls that move between the pages: shows one page and hides the other two.</summary>
    public void ShowMain() => Show(Main);
    public void ShowUnits() => Show(Units);
    public void ShowInformation() => Show(Information);

    void Show(Node? page)
    {
        foreach (var p in new[] { Main, Units, Information })
            if (p != null && p != page) p.SetActive(false);
        page?.SetActive(true);
    }
}
