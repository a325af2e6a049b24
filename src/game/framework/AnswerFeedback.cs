using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World;

namespace Vorlek;

/// <summary>
/// What a child sees when an answer is checked, besides the sound (for a child playing without sound, or
/// who hears poorly): a wrong choice shakes and flushes coral for a moment; a right one turns light green
/// with a check mark. Both run beside the lesson and never hold it up. <see cref="Activity.PlayFeedback"/>
/// shows them on the element the learner has just pressed; pieces whose choice is not what was pressed
/// (the gaps of a drag question) call <see cref="Wrong"/> and <see cref="Right"/> themselves.
/// </summary>
public static class AnswerFeedback
{
    /// <summary>Seconds the shake lasts; the coral fades out over <see cref="TintTime"/>.</summary>
    public const float ShakeTime = 0.4f;
    public const float TintTime = 0.6f;
    /// <summary>How far the shake swings, in canvas units.</summary>
    public const float ShakeWidth = 14f;
    /// <summary>A right answer on something that can still be pressed afterwards only flashes this long.</summary>
    public const float FlashTime = 0.8f;

    public static readonly Color RightFace = Color.Lerp(Style.Paper, Style.Leaf, 0.45f);

    /// <summary>The element whose press is being answered (the button in its click), or null outside a press.</summary>
    public static Node? Pressed
    {
        get
        {
            var n = UiSystem.Of(Engine.Current).PressTarget;
            // A 2D world's view is a play field: what was tapped is inside it, so the view itself never shakes
            // or takes the check mark (the game shows the answer on its own piece).
            if (n == null || n.IsDestroyed || n.Rect == null || n.Get<WorldView>() != null) return null;
            return n;
        }
    }

    public static void Show(bool right, Node? choice)
    {
        if (right) Right(choice);
        else Wrong(choice);
    }

    /// <summary>A short shake and a coral flush of <paramref name="choice"/>.</summary>
    public static void Wrong(Node? choice) => ReactionOf(choice)?.StartWrong();

    /// <summary>A light green face and a check mark on <paramref name="choice"/>. It stays while the choice is
    /// locked (the lesson makes it unpressable, as a right answer does) and goes when its caption changes or
    /// it can be pressed again; on anything else it is a flash of <see cref="FlashTime"/>.</summary>
    public static void Right(Node? choice) => ReactionOf(choice)?.StartRight();

    /// <summary>Takes any reaction off <paramref name="choice"/> at once.</summary>
    public static void Clear(Node? choice)
    {
        if (choice != null && !choice.IsDestroyed) choice.Get<AnswerReaction>()?.Clear();
    }

    static AnswerReaction? ReactionOf(Node? choice)
    {
        if (choice == null || choice.IsDestroyed || choice.Rect == null || !choice.ActiveInHierarchy) return null;
        return choice.Get<AnswerReaction>() ?? choice.Add<AnswerReaction>();
    }
}

/// <summary>The running reaction on one element (see <see cref="AnswerFeedback"/>).</summary>
public sealed class AnswerReaction : Behaviour
{
    Graphic? _face;
    TextLabel? _caption;
    Color _faceColor, _captionColor;
    StateColors? _looks;
    Node? _mark;
    float _shakeLeft, _tintLeft, _flashLeft, _applied, _age;
    bool _right, _lockedSeen, _hasPlace;
    Vector2 _place;
    string? _markedCaption;

    /// <summary>True while the right-answer look is on.</summary>
    public bool ShowsRight => _right;
    /// <summary>True while a wrong answer's shake or flush runs.</summary>
    public bool ShowsWrong => _shakeLeft > 0 || _tintLeft > 0;

    Graphic? Face => _face ??= Node.Get<Selectable>()?.TintTarget ?? Node.Get<Graphic>();

    internal void StartWrong()
    {
        if (_right) Clear();
        if (!ShowsWrong) Remember();
        _shakeLeft = AnswerFeedback.ShakeTime;
        _tintLeft = AnswerFeedback.TintTime;
        Enabled = true;
        Apply();
    }

    internal void StartRight()
    {
        if (ShowsWrong) Restore();
        if (!_right) Remember();
        _right = true;
        _age = 0;
        _lockedSeen = false;
        _flashLeft = AnswerFeedback.FlashTime;
        _markedCaption = _caption?.Text;
        if (Face is { } face) face.Color = AnswerFeedback.RightFace;
        if (_caption != null) _caption.Color = Style.Ink;
        if (Node.Get<Selectable>() is { } s)
        {
            _looks = s.Looks;
            // Locked with the others, the chosen one must not grey out like them.
            s.Looks = s.Looks with { Disabled = Color.White };
        }
        ShowMark();
        Enabled = true;
    }

    /// <summary>Back to the look the element had before.</summary>
    public void Clear()
    {
        if (ShowsWrong) Restore();
        if (_right)
        {
            _right = false;
            if (Face is { } face) face.Color = _faceColor;
            if (_caption != null) _caption.Color = _captionColor;
            if (_looks is { } looks && Node.Get<Selectable>() is { } s) s.Looks = looks;
            _looks = null;
            if (_mark != null && !_mark.IsDestroyed) _mark.Destroy();
            _mark = null;
        }
        _shakeLeft = _tintLeft = 0;
    }

    void Remember()
    {
        _face = null;
        _caption = Node.GetInChildren<TextLabel>(includeInactive: true);
        _faceColor = Face?.Color ?? Color.White;
        _captionColor = _caption?.Color ?? Style.Ink;
    }

    void ShowMark()
    {
        if (_mark != null && !_mark.IsDestroyed) return;
        var r = Rect!;
        // A badge on the top-right corner, off the caption.
        float size = Math.Clamp(r.Height * 0.5f, 40f, 64f);
        var mark = Node.Picture("RightMark", Style.Check, size).Place(Anchor.TopRight, new Vector2(-size * 0.2f, -size * 0.2f), Anchor.Centre);
        mark.Node.Add<LayoutElement>().IgnoreLayout = true;
        _mark = mark.Node;
        _mark.Transform.LocalScale = Vector3.Zero;
        _mark.Transform.TweenScale(1f, Style.PopTime).SetEase(Ease.OutBack).SetTarget(_mark);
    }

    // Moving while it shakes, flushes or flashes; a locked right answer rests until its caption changes or it
    // can be pressed again, both of which happen in frames that run anyway.
    protected override double NextChange => ShowsWrong || (_right && (!_lockedSeen || _age <= 2 * Game.Clock.Delta)) ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        float dt = Game.Clock.Delta;
        if (ShowsWrong)
        {
            _shakeLeft = MathF.Max(0, _shakeLeft - dt);
            _tintLeft = MathF.Max(0, _tintLeft - dt);
            Apply();
            if (!ShowsWrong) Restore();
        }
        if (_right)
        {
            _age += dt;
            var s = Node.Get<Selectable>();
            if (s != null && !s.Interactable) _lockedSeen = true;
            bool locked = _lockedSeen && s != null;
            bool captionChanged = _caption != null && _caption.Text != _markedCaption;
            bool pressableAgain = locked && s!.Interactable;
            if (!locked && _age > 2 * dt) _flashLeft -= dt;
            if (captionChanged || pressableAgain || (!locked && _flashLeft <= 0)) Clear();
        }
        if (!ShowsWrong && !_right) Enabled = false;
    }

    void Apply()
    {
        var r = Rect;
        if (r == null) return;
        // The swing is added to where the element stands; a layout that moves it meanwhile moves that place.
        var place = r.AnchoredPosition - new Vector2(_applied, 0);
        if (!_hasPlace || Vector2.Distance(place, _place) > 0.01f) _place = place;
        _hasPlace = true;
        float p = 1f - _shakeLeft / AnswerFeedback.ShakeTime;
        float offset = _shakeLeft > 0 ? AnswerFeedback.ShakeWidth * MathF.Sin(p * MathF.PI * 8f) * (1f - p) : 0f;
        r.AnchoredPosition = _place + new Vector2(offset, 0);
        _applied = offset;
        if (Face is { } face)
        {
            float w = _tintLeft <= 0 ? 0 : MathF.Min(1f, _tintLeft / (AnswerFeedback.TintTime * 0.6f));
            face.Color = Color.Lerp(_faceColor, Style.Coral, w);
        }
    }

    void Restore()
    {
        if (Rect is { } r && _hasPlace) r.AnchoredPosition = _place;
        _applied = 0;
        _hasPlace = false;
        if (Face is { } face) face.Color = _faceColor;
        _shakeLeft = _tintLeft = 0;
    }

    protected override void OnDisabled()
    {
        // Switched off in the middle of a shake (the panel went): leave the element where it belongs.
        if (ShowsWrong) Restore();
        // A flash on something that goes away ends with it: shown again later (the same continue button
        // for the next question) it would wear a check no one has just earned.
        if (_right && !_lockedSeen) Clear();
    }
}
