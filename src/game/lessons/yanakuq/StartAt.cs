using Vorlek.Platform;

namespace Vorlek.Yanakuq;

/// <summary>
/// Opens the lesson at a later panel with the card as the earlier panels leave it: for the gift panel its
/// eight materials written. For looking at one panel (the app's --panel option); a lesson played from its
/// start never has one.
/// </summary>
public sealed class StartAt : Behaviour
{
    public int Panel;
    public Activity? Lesson;
    public Instructions? Card;

    protected override void OnCreate()
    {
        if (Lesson == null || Panel <= 0) { Enabled = false; return; }
        GameController.EditorMode = true;
        Lesson.CurrentPanel = Panel;
        if (Panel != 2) Enabled = false;
    }

    protected override void OnFrame()
    {
        // The card's lines need the lesson's texts: wait for the loading to end.
        if (Lesson == null || Lesson.LoadingScreen != null || Lesson.Tesks.Count == 0 || Card == null) return;
        Enabled = false;
        Lesson.GetSlicedTesk(ItemSelection.MaterialsCode, out var names);
        Card.Node.SetActive(true);
        Card.Node.SetActive(false);
        for (int i = 0; i < ItemSelection.RightCount && i < names.Length; i++) Card.Add(names[i]);
    }
}
