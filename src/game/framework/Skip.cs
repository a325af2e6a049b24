using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>
/// The narrator's skip button: the sentence being said ends. It is there only while the narrator speaks
/// (a sentence waits in its bubble), so it is never mistaken for a panel's own "next" arrow, and it fades
/// out, taking no touches, while the narrator is silent.
/// </summary>
public class Skip : Entity
{
    /// <summary>Seconds the button takes to fade in or out.</summary>
    public const float FadeTime = 0.15f;

    CanvasGroup? _group;

    /// <summary>True while the button is offered (the narrator speaks).</summary>
    public bool Offered { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Node.Get<Button>()?.Clicked.Add(OnClick);
        _group = Node.Get<CanvasGroup>() ?? Node.Add<CanvasGroup>();
        Offer(false);
        _group.Alpha = 0;
    }

    // Moving only while it fades: the narrator starts and ends a sentence in frames that run anyway.
    protected override double NextChange => _group != null && _group.Alpha != (Offered ? 1f : 0f) ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        bool speaking = _gameController != null && _gameController.Speaking;
        if (speaking != Offered) Offer(speaking);
        if (_group == null) return;
        float step = Game.Clock.Delta / FadeTime;
        _group.Alpha = Offered ? MathF.Min(1f, _group.Alpha + step) : MathF.Max(0f, _group.Alpha - step);
    }

    /// <summary>Offers the button at once (called as a sentence begins), so it takes a press in the very
    /// next frame rather than a frame later.</summary>
    public void NarratorSpeaks()
    {
        if (!Offered) Offer(true);
    }

    void Offer(bool on)
    {
        Offered = on;
        if (_group == null) return;
        _group.Interactable = on;
        _group.BlocksRaycasts = on;
    }

    public void OnClick() => _gameController?.Skip();

    /// <summary>The usual skip button of a lesson: a round paper button with the skip-ahead sign, beside the
    /// narrator's head at the bottom-right of <paramref name="root"/> (the lesson's root).</summary>
    public static Skip Build(Node root)
    {
        var button = root.RoundButton("Skip", Style.SkipIcon, Style.ButtonQuiet, Style.Teal, SkipSize)
            .Place(Anchor.BottomRight, new Vector2(-Style.Margin, Style.NarratorSize + Style.GapSmall));
        return button.Node.Add<Skip>();
    }

    public const float SkipSize = 120f;
}
