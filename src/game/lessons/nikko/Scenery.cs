using Vorlek.Platform;

namespace Vorlek.Nikko;

/// <summary>
/// Opens the lesson at a later panel with the sheet and the tablet as the earlier panels leave them: the sheet
/// in place from the tablet to the definitions (its words found before the questions), the tablet gone after
/// its panel. For looking at one panel (the app's --panel option); a lesson played from its start has none.
/// </summary>
public sealed class StartAt : Behaviour
{
    public int Panel;
    public Activity? Lesson;
    public Paper? Sheet;
    public Tablet? Tablet;

    protected override void OnCreate()
    {
        if (Lesson == null || Panel <= 0) { Enabled = false; return; }
        GameController.EditorMode = true;
        Lesson.CurrentPanel = Panel;
        if (Panel > 2) Tablet?.Node.SetActive(false);
    }

    protected override void OnFrame()
    {
        // The sheet needs the lesson's texts: wait for the loading to end.
        if (Lesson == null || Lesson.LoadingScreen != null || Lesson.Tesks.Count == 0) return;
        Enabled = false;
        if (Sheet == null) return;
        if (Panel is 2 or 3) Sheet.Show();
        if (Panel < 5) return;
        // The questions come after the definitions: every word is found and the sheet has gone.
        Lesson.GetSlicedTesk("paper", out var slices);
        for (int i = 0; i < Sheet.Texts.Length; i++) Utils.SetText(Sheet.Texts[i], slices, i);
        Lesson.GetSlicedTesk("definitions", out var definitions);
        foreach (var d in definitions)
        {
            string word = d.Split('*')[0];
            Sheet.Replace(Paper.Brown + word + Paper.Close, Paper.Green + word + Paper.Close);
        }
    }
}

/// <summary>Nikko comes back to say goodbye once the last panel has gone.</summary>
public sealed class Farewell : Behaviour
{
    public Panel? After;
    public Node? Figure;

    bool _seen;

    protected override void OnFrame()
    {
        if (After == null || Figure == null) return;
        if (After.Node.ActiveSelf) { _seen = true; return; }
        if (!_seen || Figure.ActiveSelf) return;
        Figure.SetActive(true);
        Enabled = false;
    }
}

/// <summary>While its panel runs, the narrator's bubble stands with its lower right corner at
/// <see cref="Corner"/> (canvas units, y up, from the bottom-left), at most <see cref="MaxWidth"/> wide, so it
/// keeps clear of what the panel shows (the definitions' bubble stays up while the child searches the sheet).</summary>
public sealed class KeepBubbleAt : Behaviour
{
    public System.Numerics.Vector2 Corner;
    public float MaxWidth = Style.BubbleMaxWidth;

    protected override void OnFrame()
    {
        var bubble = Talk.Instance.CurrentSpeechBubble;
        if (!bubble.Exists() || bubble!.Rect is not UiRect r) return;
        bubble.MaxWidth = MaxWidth;
        r.AnchoredPosition = new System.Numerics.Vector2(Corner.X - Style.ReferenceWidth, Corner.Y);
    }
}

/// <summary>Shows or hides the sheet's next button while its panel runs: an arrow is on screen only while
/// pressing it does something.</summary>
public sealed class SheetButton : Behaviour
{
    public Paper? Sheet;
    public bool Shown;

    protected override void OnEnabled() => Sheet?.Next?.Node.SetActive(Shown);

    // Shown for this panel only: it goes with the panel.
    protected override void OnDisabled()
    {
        if (Shown) Sheet?.Next?.Node.SetActive(false);
    }
}

/// <summary>The narrator speaks a dialog each time its panel comes (the reading's instructions are said while
/// the sheet is there to be read, not before it has come).</summary>
public sealed class DialogOnShow : Entity
{
    public string Code = "";

    protected override void OnEnabled() => _gameController?.ShowDialog(Code);
}
