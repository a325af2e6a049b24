using Vorlek.Platform;

namespace Vorlek.Abril;

/// <summary>
/// Opens the lesson at a later panel, with the kitchen as the earlier panels would have left it: the phone
/// put away and grandmother's photo up, the box and the card where they stand then, the blender out. For
/// looking at one panel (the app's --panel option); a lesson played from its start never has one.
/// </summary>
public sealed class StartAt : Behaviour
{
    public int Panel;
    public Activity? Lesson;
    public Node? Phone, Photo, Blender;
    public UiRect? Box;
    public Instructions? Card;
    public Titles? Titles;

    protected override void OnCreate()
    {
        if (Lesson == null || Panel <= 0) { Enabled = false; return; }
        GameController.EditorMode = true;
        Lesson.CurrentPanel = Panel;
        Phone?.SetActive(false);
        Photo?.SetActive(true);
        if (Box != null) Box.AnchoredX = Panel <= 3 ? Delivery.BoxX : Order.BoxGoneX;
        if (Panel >= 4)
        {
            Blender?.SetActive(true);
            Card?.Node.SetActive(false);
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        // The card's back needs the lesson's texts: wait for the loading to end.
        if (Lesson == null || Lesson.LoadingScreen != null || Lesson.Tesks.Count == 0) return;
        Enabled = false;
        if (Panel != 3 || Card == null) return;
        Card.LoadData();
        Card.TurnNow();
        if (Titles == null) return;
        Lesson.GetSlicedTesk(Titles.TypeName, out var titles);
        for (int i = 0; i < titles.Length && i < Titles.Targets.Length; i++) Titles.Targets[i].Text = titles[i];
    }
}

/// <summary>Grandmother comes in when her call has gone and the knock has sounded: her figure appears in
/// the kitchen for the narrator's last words.</summary>
public sealed class Arrival : Behaviour
{
    public Panel? After;
    public Node? Figure;

    bool _seen;

    protected override double NextChange =>
        After == null || Figure == null ? Due.Never :
        After.Node.ActiveSelf ? (_seen ? Due.Never : Due.Now) :
        _seen && !Figure.ActiveSelf ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        if (After == null || Figure == null) return;
        if (After.Node.ActiveSelf) { _seen = true; return; }
        if (!_seen || Figure.ActiveSelf) return;
        Figure.SetActive(true);
        Enabled = false;
    }
}
