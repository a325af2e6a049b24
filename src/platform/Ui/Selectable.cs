namespace Vorlek.Platform.Ui;

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The colours a widget's target graphic is multiplied by in each state.</summary>
public record struct StateColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float Brightness = 1f, float FadeSeconds = 0.1f)
{
    public static StateColors Default => new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectableState s) => s switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// The base of widgets the learner presses: it knows whether it can be used (its own flag and every
/// canvas group above it) and shows its state by tinting a target graphic (by default the graphic on
/// its own node). The tint multiplies the graphic's colour, which stays what the game set.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true;
    bool _hovered, _pressed;
    Graphic? _target;
    bool _targetSet;
    Tween? _fade;
    Color _tintFrom, _tintTo;

    public StateColors Looks { get; set; } = StateColors.Default;

    /// <summary>The widget's own switch; see <see cref="IsUsable"/> for the effective one.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            RefreshLook(instant: false);
        }
    }

    /// <summary>The graphic the state colours tint (by default the first graphic on this node).</summary>
    public Graphic? TintTarget
    {
        get => _targetSet ? _target : Node?.Get<Graphic>();
        set
        {
            if (_target != null && _target != value) _target._stateTint = Color.White;
            _target = value;
            _targetSet = true;
            RefreshLook(instant: true);
        }
    }

    /// <summary>Active, enabled, switched on and not under a non-interactable canvas group.</summary>
    public bool IsUsable => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    public bool IsHovered => _hovered;
    /// <summary>The press began on it and has not ended (it looks pressed only while the pointer is over it).</summary>
    public bool IsPressed => _pressed;

    public SelectableState State =>
        !IsUsable ? SelectableState.Disabled
        : _pressed && _hovered ? SelectableState.Pressed
        : _hovered ? SelectableState.Highlighted
        : SelectableState.Normal;

    protected internal override void OnEnabled() => RefreshLook(instant: true);

    protected internal override void OnDisabled()
    {
        _hovered = _pressed = false;
        _fade?.Kill();
        _fade = null;
        if (TintTarget is { } g) g._stateTint = Looks.Normal;
    }

    protected internal override void OnCopied(Component source)
    {
        _fade = null;
        _hovered = _pressed = false;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsUsable) return;
        _pressed = true;
        RefreshLook(instant: false);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        RefreshLook(instant: false);
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        _hovered = true;
        RefreshLook(instant: false);
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        RefreshLook(instant: false);
    }

    /// <summary>Applies the colour of the current state, fading over the colours' fade duration.</summary>
    internal void RefreshLook(bool instant)
    {
        if (Node == null || !IsActiveAndEnabled) return;
        var g = TintTarget;
        if (g == null) return;
        var c = Looks.For(State);
        float k = Looks.Brightness;
        var to = new Color(MathF.Min(c.R * k, 1), MathF.Min(c.G * k, 1), MathF.Min(c.B * k, 1), c.A);
        if (_fade is { IsActive: true } && _tintTo == to) return;
        _fade?.Kill();
        _fade = null;
        if (instant || Looks.FadeSeconds <= 0 || g._stateTint == to) { g._stateTint = to; return; }
        _tintFrom = g._stateTint;
        _tintTo = to;
        _fade = Tween.To(() => 0f, p => g._stateTint = Color.Lerp(_tintFrom, _tintTo, p), 1f, Looks.FadeSeconds)
            .SetEase(Ease.Linear).SetTarget(Node);
    }
}
