using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>The panel that stands while the game runs (the board itself lives outside the panels): shown, it
/// starts the game and its clock; when the game ends (all words built, or the clock at zero) it waits a moment
/// and lets the lesson go on.</summary>
public class SyllablesBoard : Panel
{
    /// <summary>Seconds the child has.</summary>
    public int TimeLimit = 180;
    /// <summary>Seconds between the end and the result, so the last check mark is seen.</summary>
    public float Pause = 1.5f;

    public override void Initialize()
    {
        if (_gameController is not SyllableBubbles game) return;
        game.Initialize();
        game.CUE(TimeLimit);
    }

    public override void OnEnd() => StartRoutine(Utils.DelayedCallback(Pause, () => _gameController?.Next()));

    public override bool Completed() => _gameController is SyllableBubbles g && g.CurrentWordPosition >= g.WordItems.Count;
}

/// <summary>What the game came to: all words built (slice 0 of "syllablesresult") or the time ran out
/// (slice 1), said by the narrator too; its button ends the game.</summary>
public class SyllablesResult : Panel
{
    public TextLabel? Text;
    public Image? Picture;
    public Picture? Won, TimeUp;
    public Button? ContinueButton;

    bool _bound, _done;

    public bool AllBuilt => _gameController is SyllableBubbles g && g.WordItems.Count > 0 && g.CurrentWordPosition >= g.WordItems.Count;

    public override void Show()
    {
        EntityShow();
        _done = false;
        int k = AllBuilt ? 0 : 1;
        if (_gameController != null)
        {
            _gameController.GetSlicedTesk(TypeName, out var lines);
            if (Text != null) Utils.SetText(Text, lines, k);
        }
        if (Picture != null) Picture.Picture = k == 0 ? Won : TimeUp;
        if (ContinueButton != null && !_bound)
        {
            _bound = true;
            ContinueButton.Clicked.Add(Continue);
        }
    }

    public override void Initialize() => _gameController?.ShowSingleDialog(TypeName, AllBuilt ? 0 : 1);

    public void Continue()
    {
        if (_done) return;
        _done = true;
        _gameController?.StopDialog();
        _gameController?.Next();
    }

    public override bool Completed() => _done;
}

/// <summary>Opens the game at a later panel for looking at it (the app's --panel option): 1 starts the game at
/// once, 2 also builds every word, as a child would have, so the result shows.</summary>
public sealed class SyllablesStartAt : Behaviour
{
    public int Panel;
    public SyllableBubbles? Game;

    protected override void OnCreate()
    {
        if (Game == null || Panel <= 0) { Enabled = false; return; }
        GameController.EditorMode = true;
    }

    protected override void OnFrame()
    {
        var g = Game;
        if (g == null || g.LoadingScreen != null || g.Tesks.Count == 0) return;
        if (g.CurrentPanel == 0)
        {
            (g.GetCurrentPanel() as Introduction)?.Start();
            if (Panel == 1) Enabled = false;
            return;
        }
        if (Panel < 2 || g.CurrentWord == null || g.SlotsShownFor != g.CurrentWord) return;
        // One syllable a frame: the bubble of the next syllable still to be found.
        var word = g.CurrentWord;
        int i = word.States.IndexOf(true);
        if (i < 0) return;
        foreach (var b in g.Container!.GetAllInChildren<MovingBubble>())
            if (b.Text == word.Sylables[i]) { g.AddSyllable(b, b.Text); break; }
        if (g.CurrentWordPosition >= g.WordItems.Count) Enabled = false;
    }
}

/// <summary>
/// What of the board shows when: the word list once it has words, the clock while the game runs. The clock's
/// bar empties with the time left and turns orange in the last <see cref="HurryTime"/> seconds.
/// </summary>
public sealed class SyllablesBoardLook : Behaviour
{
    public SyllableBubbles? Game;
    public CanvasGroup? List, ClockCard;
    public Image? Bar;
    public float TimeLimit = 180;

    public const float HurryTime = 30f;
    public const float FadeTime = 0.25f;

    // Only while something fades or the clock runs: the game's own frames cover the rest.
    protected override double NextChange => Game is { IsGame: true } || Fading ? Due.Now : Due.Never;

    bool Fading => (List != null && List.Alpha != ListTarget) || (ClockCard != null && ClockCard.Alpha != ClockTarget);
    float ListTarget => Game is { WordItems.Count: > 0 } ? 1f : 0f;
    float ClockTarget => Game is { IsGame: true } ? 1f : 0f;

    protected override void OnCreate()
    {
        if (List != null) List.Alpha = 0;
        if (ClockCard != null) ClockCard.Alpha = 0;
    }

    protected override void OnFrame()
    {
        float step = DeltaTime / FadeTime;
        Approach(List, ListTarget, step);
        Approach(ClockCard, ClockTarget, step);
        if (Game == null || Bar?.Node.Parent?.Rect is not { } track) return;
        float left = TimeLimit > 0 ? Math.Clamp(Game.CurrentTime / TimeLimit, 0f, 1f) : 0f;
        float width = track.Width * left;
        Bar.Node.Rect!.SizeDelta = new System.Numerics.Vector2(width, track.Height);
        Bar.Enabled = width > 0.5f;
        Bar.Color = Game.CurrentTime <= HurryTime ? Style.Orange : Style.Teal;
    }

    static void Approach(CanvasGroup? g, float target, float step)
    {
        if (g == null || g.Alpha == target) return;
        g.Alpha = g.Alpha < target ? MathF.Min(target, g.Alpha + step) : MathF.Max(target, g.Alpha - step);
    }
}
