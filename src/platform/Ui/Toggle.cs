namespace Vorlek.Platform.Ui;

/// <summary>
/// An on/off widget: a click flips it (if interactable); <see cref="Mark"/> is shown only while it is on.
/// In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;
    Graphic? _mark;

    /// <summary>Listeners get the new value whenever it changes through <see cref="IsOn"/> or a click.</summary>
    public UiEvent<bool> Changed { get; private set; } = new();

    /// <summary>The graphic shown while on (a check mark, a highlight).</summary>
    public Graphic? Mark
    {
        get => _mark;
        set { if (_mark != null && _mark != value) _mark._shownAlpha = 1f; _mark = value; ShowMark(); }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without calling the listeners (the group still keeps one on).</summary>
    public void SetSilently(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value != null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn) value.TurnedOn(this, notify: true);
            }
        }
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // In a group that must keep one on, the last one on cannot be turned off directly.
        if (!value && _group != null && IsActiveAndEnabled && !_group.AllowNone && _group.IsOnlyOneOn(this)) return;
        _isOn = value;
        ShowMark();
        if (value && _group != null && IsActiveAndEnabled) _group.TurnedOn(this, notify);
        if (notify) Changed.Invoke(value);
    }

    internal void SetGroupSilently(ToggleGroup? g) => _group = g;

    void ShowMark()
    {
        if (_mark != null) _mark._shownAlpha = _isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsUsable) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowMark();
        if (_group != null)
        {
            _group.Register(this);
            if (_isOn) _group.TurnedOn(this, notify: true);
        }
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Unregister(this);
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        Changed = new UiEvent<bool>();
    }
}

/// <summary>Keeps at most one of its toggles on; unless <see cref="AllowNone"/>, exactly one once any is.</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on can be clicked off, leaving none on.</summary>
    public bool AllowNone { get; set; }

    /// <summary>Listeners get the toggle that turned on (with the group's notify rules of that change).</summary>
    public UiEvent<Toggle> ChosenChanged { get; private set; } = new();

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? Chosen
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public int ChosenIndex => Chosen is { } c ? _toggles.IndexOf(c) : -1;

    public bool AnyOn => Chosen != null;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return false;
        return _toggles.Contains(t);
    }

    internal void TurnedOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) ForceOff(t, notify);
        if (notify) ChosenChanged.Invoke(on);
    }

    static void ForceOff(Toggle t, bool notify)
    {
        // Bypasses the keep-one-on rule: another toggle has just been turned on.
        var g = t.Group;
        t.SetGroupSilently(null);
        t.Set(false, notify);
        t.SetGroupSilently(g);
    }

    /// <summary>Turns every toggle off (even when switching off is not allowed).</summary>
    public void TurnAllOff(bool notify = true)
    {
        foreach (var t in _toggles.ToArray()) if (t.IsOn) ForceOff(t, notify);
    }

    protected internal override void OnStart()
    {
        // A group that must keep one on starts with its first toggle on when none is.
        if (!AllowNone && Chosen == null && _toggles.Count > 0) _toggles[0].IsOn = true;
    }

    protected internal override void OnCopied(Component source)
    {
        _toggles.Clear();
        ChosenChanged = new UiEvent<Toggle>();
    }
}
