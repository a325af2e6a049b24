using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Ui;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any character.</summary>
    Standard,
    /// <summary>Digits with one optional leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Any character, shown as dots; <see cref="InputField.Text"/> keeps the real text.</summary>
    Password,
    /// <summary>Letters, digits and the signs an address may hold, one '@', no spaces.</summary>
    EmailAddress,
}

/// <summary>
/// A box the learner writes into. A press on it gives it the keyboard (and puts the caret where the press
/// was); a press anywhere else, Return (single line) or <see cref="Blur"/> takes it away and raises
/// <see cref="EndEdit"/>. Typed characters come from <see cref="InputState.Typed"/>, editing keys from the
/// key-down edges (the desktop repeats them while held), Ctrl+V pastes the clipboard.
/// Single-line fields scroll sideways to keep the caret in view; multi-line ones wrap and scroll down.
/// Setting <see cref="Text"/> from code raises <see cref="ValueChanged"/> like typing does
/// (use <see cref="SetTextWithoutNotify"/> to avoid that).
/// Caret stops are whole letters with their marks: the arrows and Delete never split "ɨ̈"; Backspace
/// removes the last code point typed, so a wrong mark can be taken off alone.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    static readonly ConditionalWeakTable<Engine, StrongBox<InputField?>> FocusedOf = new();

    string _text = "";
    int _caret;            // index into _text, always at a letter boundary
    bool _focused;
    float _blinkStart;
    string _shown = "";    // what the text label shows (dots for passwords)
    Vector2 _scroll;       // how far the text is moved left / up to keep the caret visible
    bool _dirty = true;

    /// <summary>The label showing the text; a child of <see cref="TextArea"/>.</summary>
    public TextLabel? TextComponent { get; set; }
    /// <summary>The label shown while the field is empty.</summary>
    public TextLabel? Placeholder { get; set; }
    /// <summary>The clipping area the text moves in (carries a <see cref="RectMask"/>).</summary>
    public UiRect? TextArea { get; set; }
    /// <summary>The caret bar (a child of the text label), shown while focused.</summary>
    public Image? Caret { get; set; }
    /// <summary>The box graphic; tinted <see cref="FocusColor"/> while focused when set.</summary>
    public Image? Box { get; set; }
    public Color? FocusColor { get; set; }
    Color _boxColor = Color.White;

    public ContentType ContentType { get; set; } = ContentType.Standard;
    /// <summary>Most letters the text may hold (letters with their marks count once); 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    /// <summary>Can be focused and its caret moved, but not changed by the learner.</summary>
    public bool ReadOnly { get; set; }
    /// <summary>Return inserts a line break and the text wraps; otherwise Return ends the edit.</summary>
    public bool MultiLine { get; set; }
    /// <summary>Seconds the caret stays on (and then off).</summary>
    public float CaretBlinkSeconds { get; set; } = 0.53f;
    public float CaretWidth { get; set; } = 4f;
    /// <summary>The character shown for each letter of a password.</summary>
    public char MaskCharacter { get; set; } = '•';

    /// <summary>Raised with the new text after every change (typing, deleting, pasting, or setting <see cref="Text"/>).</summary>
    public UiEvent<string> ValueChanged { get; private set; } = new();
    /// <summary>Raised with the text when the field loses the keyboard (press elsewhere, Return, <see cref="Blur"/>, disabled).</summary>
    public UiEvent<string> EndEdit { get; private set; } = new();

    public bool IsFocused => _focused;

    /// <summary>The field that has the keyboard in an engine, if any.</summary>
    public static InputField? FocusedIn(Engine engine) => FocusedOf.TryGetValue(engine, out var b) ? b.Value : null;

    /// <summary>The caret as an index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Snap(Math.Clamp(value, 0, _text.Length)); Touch(); }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0) value = Truncate(value, CharacterLimit);
        if (value == _text) return;
        _text = value;
        _caret = _focused ? Snap(Math.Min(_caret, _text.Length)) : _text.Length;
        Touch();
        if (notify) ValueChanged.Invoke(_text);
    }

    // ---- focus ----

    /// <summary>Gives the field the keyboard (if it can be used), caret at the end.</summary>
    public void Focus()
    {
        if (!IsUsable || _focused) return;
        var box = FocusedOf.GetValue(Node.Engine, static _ => new StrongBox<InputField?>());
        if (box.Value is { } other && other != this) other.Blur();
        box.Value = this;
        _focused = true;
        _caret = _text.Length;
        _boxColor = Box?.Color ?? Color.White;
        if (Box != null && FocusColor is { } fc) Box.Color = fc;
        Touch();
    }

    /// <summary>Takes the keyboard away and raises <see cref="EndEdit"/>; nothing when not focused.</summary>
    public void Blur()
    {
        if (!_focused) return;
        _focused = false;
        if (FocusedOf.TryGetValue(Node.Engine, out var box) && box.Value == this) box.Value = null;
        if (Box != null && FocusColor != null) Box.Color = _boxColor;
        Touch();
        EndEdit.Invoke(_text);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UiSystem.Of(Node.Engine).PressStarted += OnPressStarted;
        _dirty = true;
    }

    protected internal override void OnDisabled()
    {
        UiSystem.Of(Node.Engine).PressStarted -= OnPressStarted;
        Blur();
        if (Caret != null) Caret.Enabled = false;
        base.OnDisabled();
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        ValueChanged = new UiEvent<string>();
        EndEdit = new UiEvent<string>();
        _focused = false;
    }

    void OnPressStarted(Node? hit)
    {
        if (!_focused) return;
        for (var n = hit; n != null; n = n.Parent)
            if (n == Node) return;
        Blur();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsUsable) return;
        Focus();
        _caret = IndexAtScreen(e.Position);
        Touch();
    }

    public void OnPointerClick(PointerEvent e) { }

    // ---- editing ----

    // Typing arrives as input; by itself the field only blinks its caret while focused.
    protected internal override double NextChange
    {
        get
        {
            if (_dirty || (_focused && !IsUsable)) return Due.Now;
            if (Caret == null) return Due.Never;
            bool blinking = _focused && !ReadOnly;
            if (!blinking) return Caret.Enabled ? Due.Now : Due.Never;
            double now = Node.Engine.Clock.RealTime, period = 2 * CaretBlinkSeconds;
            double phase = ((now - _blinkStart) % period + period) % period;
            return now + (phase < CaretBlinkSeconds ? CaretBlinkSeconds - phase : period - phase);
        }
    }

    protected internal override void OnFrame()
    {
        if (_focused && !IsUsable) Blur();
        if (_focused) HandleKeys(Node.Engine.Input);
        if (_dirty) Refresh();
        if (Caret != null)
        {
            bool on = _focused && !ReadOnly &&
                      ((Node.Engine.Clock.RealTime - _blinkStart) % (2 * CaretBlinkSeconds)) < CaretBlinkSeconds;
            if (Caret.Enabled != on) Caret.Enabled = on;
        }
    }

    void HandleKeys(InputState input)
    {
        bool ctrl = input.Control;
        if (input.KeyWentDown(Key.Left)) Move(-1);
        if (input.KeyWentDown(Key.Right)) Move(+1);
        if (MultiLine && input.KeyWentDown(Key.Up)) MoveLine(-1);
        if (MultiLine && input.KeyWentDown(Key.Down)) MoveLine(+1);
        if (input.KeyWentDown(Key.Home)) { _caret = MultiLine ? LineStart(_caret) : 0; Touch(); }
        if (input.KeyWentDown(Key.End)) { _caret = MultiLine ? LineEnd(_caret) : _text.Length; Touch(); }
        if (ReadOnly)
        {
            if (input.KeyWentDown(Key.Return) && !MultiLine) Blur();
            return;
        }
        if (input.KeyWentDown(Key.Backspace) && _caret > 0)
        {
            int from = _caret - (_caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1);
            Replace(from, _caret, "");
        }
        if (input.KeyWentDown(Key.Delete) && _caret < _text.Length)
            Replace(_caret, NextStop(_caret), "");
        if (ctrl && input.KeyWentDown(Key.V)) Insert(input.GetClipboard() ?? "");
        if (!ctrl && input.Typed.Length > 0) Insert(input.Typed);
        if (input.KeyWentDown(Key.Return))
        {
            if (MultiLine) Insert("\n");
            else Blur();
        }
    }

    void Move(int dir)
    {
        _caret = dir < 0 ? PreviousStop(_caret) : NextStop(_caret);
        Touch();
    }

    /// <summary>Up and Down keep the caret's x on the line above or below (staying put at the first or last line).</summary>
    void MoveLine(int dir)
    {
        var label = TextComponent;
        if (label?.Rect == null) return;
        Refresh();
        var layout = label.Layout();
        var (x, _, height, line) = layout.CaretAt(ShownIndex(_caret));
        int target = line + dir;
        if (target < 0 || target >= layout.Lines.Count) return;
        _caret = TextIndex(layout.IndexAt(x, layout.Lines[target].Top + height / 2));
        Touch();
    }

    /// <summary>Inserts text at the caret as if typed: what the content type refuses and what goes over the limit is dropped.</summary>
    public void Insert(string typed)
    {
        if (ReadOnly || string.IsNullOrEmpty(typed)) return;
        var sb = new StringBuilder();
        string before = _text[.._caret], after = _text[_caret..];
        foreach (var rune in typed.EnumerateRunes())
        {
            var s = rune.ToString();
            if (!Accepts(rune, before + sb, after)) continue;
            if (CharacterLimit > 0 && Letters(before + sb + s + after) > CharacterLimit) continue;
            sb.Append(s);
        }
        if (sb.Length == 0) return;
        Replace(_caret, _caret, sb.ToString());
    }

    bool Accepts(Rune r, string before, string after)
    {
        if (r.Value == '\n') return MultiLine && ContentType is ContentType.Standard;
        if (Rune.IsControl(r)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                if (r.Value is >= '0' and <= '9') return !after.StartsWith('-');
                return r.Value == '-' && before.Length == 0 && !after.StartsWith('-');
            case ContentType.EmailAddress:
                if (r.Value == '@') return !before.Contains('@') && !after.Contains('@');
                return Rune.IsLetterOrDigit(r) || "!#$%&'*+-/=?^_`{|}~.".Contains((char)r.Value) ||
                       Rune.GetUnicodeCategory(r) == UnicodeCategory.NonSpacingMark;
            default:
                return true;
        }
    }

    void Replace(int from, int to, string with)
    {
        string next = _text[..from] + with + _text[to..];
        _caret = from + with.Length;
        if (next == _text) { Touch(); return; }
        _text = next;
        _caret = Snap(Math.Min(_caret, _text.Length));
        Touch();
        ValueChanged.Invoke(_text);
    }

    // ---- letters (a base character with its marks) ----

    static int Letters(string s) => new StringInfo(s).LengthInTextElements;

    static string Truncate(string s, int letters)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        int n = 0, end = 0;
        while (e.MoveNext())
        {
            if (++n > letters) break;
            end = e.ElementIndex + ((string)e.Current).Length;
        }
        return n > letters ? s[..end] : s;
    }

    int NextStop(int i)
    {
        if (i >= _text.Length) return _text.Length;
        return i + StringInfo.GetNextTextElementLength(_text, i);
    }

    int PreviousStop(int i)
    {
        int last = 0;
        for (int p = 0; p < i; p += StringInfo.GetNextTextElementLength(_text, p)) last = p;
        return i <= 0 ? 0 : last;
    }

    /// <summary>The letter boundary at or before an index.</summary>
    int Snap(int i)
    {
        int p = 0;
        while (p < _text.Length)
        {
            int n = p + StringInfo.GetNextTextElementLength(_text, p);
            if (n > i) return p;
            p = n;
        }
        return _text.Length;
    }

    int LineStart(int i)
    {
        int nl = i > 0 ? _text.LastIndexOf('\n', i - 1) : -1;
        return nl + 1;
    }

    int LineEnd(int i)
    {
        int nl = _text.IndexOf('\n', i);
        return nl < 0 ? _text.Length : nl;
    }

    // ---- showing ----

    void Touch()
    {
        _dirty = true;
        if (Node != null) _blinkStart = (float)Node.Engine.Clock.RealTime;
    }

    /// <summary>Index into the shown string for an index into the text (they differ only for passwords).</summary>
    int ShownIndex(int i) => ContentType == ContentType.Password ? Letters(_text[..i]) : i;

    int TextIndex(int shown)
    {
        if (ContentType != ContentType.Password) return Snap(Math.Clamp(shown, 0, _text.Length));
        int p = 0;
        for (int k = 0; k < shown && p < _text.Length; k++) p += StringInfo.GetNextTextElementLength(_text, p);
        return p;
    }

    int IndexAtScreen(Vector2 screen)
    {
        var label = TextComponent;
        if (label?.Rect == null) return _text.Length;
        Refresh();
        var local = label.Rect.InverseTransformPoint(new Vector3(screen, 0));
        var r = label.Rect.LocalRect;
        var layout = label.Layout();
        return TextIndex(layout.IndexAt(local.X - r.XMin, r.YMax - local.Y));
    }

    /// <summary>Puts the text, placeholder, scroll offset and caret where they belong now.</summary>
    public void Refresh()
    {
        _dirty = false;
        _shown = ContentType == ContentType.Password ? new string(MaskCharacter, Letters(_text)) : _text;
        if (Placeholder != null)
        {
            bool show = _text.Length == 0;
            if (Placeholder.Enabled != show) Placeholder.Enabled = show;
        }
        var label = TextComponent;
        if (label?.Rect == null) return;
        label.RichText = false;
        label.Text = _shown;
        label.Wrap = MultiLine;
        var view = TextArea ?? label.Rect.Node.Parent?.Rect;
        if (view == null) return;
        var lr = label.Rect;
        var size = view.Rect is { } ? view.Size : Vector2.Zero;
        // The label hangs from the top-left of the area; it grows past the area and moves to show the caret.
        if (lr.AnchorMin != new Vector2(0, 1) || lr.AnchorMax != new Vector2(0, 1)) { lr.AnchorMin = lr.AnchorMax = new Vector2(0, 1); }
        if (lr.Pivot != new Vector2(0, 1)) lr.Pivot = new Vector2(0, 1);
        if (MultiLine)
        {
            lr.SizeDelta = new Vector2(size.X, size.Y);
            float h = MathF.Max(size.Y, label.PreferredHeight);
            lr.SizeDelta = new Vector2(size.X, h);
        }
        else
        {
            lr.SizeDelta = new Vector2(size.X, size.Y);
            float w = MathF.Max(size.X, label.PreferredWidth + CaretWidth);
            lr.SizeDelta = new Vector2(w, size.Y);
        }
        var layout = label.Layout();
        var (cx, top, height, _) = layout.CaretAt(ShownIndex(_caret));
        if (MultiLine)
        {
            _scroll.X = 0;
            if (top - _scroll.Y < 0) _scroll.Y = top;
            if (top + height - _scroll.Y > size.Y) _scroll.Y = top + height - size.Y;
            _scroll.Y = Math.Clamp(_scroll.Y, 0, MathF.Max(0, lr.SizeDelta.Y - size.Y));
        }
        else
        {
            _scroll.Y = 0;
            if (cx - _scroll.X < 0) _scroll.X = cx;
            if (cx + CaretWidth - _scroll.X > size.X) _scroll.X = cx + CaretWidth - size.X;
            _scroll.X = Math.Clamp(_scroll.X, 0, MathF.Max(0, lr.SizeDelta.X - size.X));
        }
        lr.AnchoredPosition = new Vector2(-_scroll.X, _scroll.Y);
        if (Caret?.Rect is { } c)
        {
            if (c.AnchorMin != new Vector2(0, 1)) c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
            if (c.Pivot != new Vector2(0, 1)) c.Pivot = new Vector2(0, 1);
            float lineHeight = height > 0 ? height : label.FontSize;
            c.AnchoredPosition = new Vector2(cx, -top);
            c.SizeDelta = new Vector2(CaretWidth, lineHeight);
            Caret.Color = label.Color;
        }
    }

    /// <summary>Where the caret is drawn, in the text label's local units (x from its left, y down from its top).</summary>
    public Vector2 CaretLocal => Caret?.Rect is { } c ? new Vector2(c.AnchoredX, -c.AnchoredY) : Vector2.Zero;

    /// <summary>The text's horizontal (single line) or vertical (multi-line) offset that keeps the caret in view.</summary>
    public Vector2 ScrollOffset => _scroll;

    /// <summary>
    /// Builds a field under <paramref name="parent"/>: the box (a rounded picture drawn in code; set
    /// <see cref="Box"/>'s picture for the game's look), a clipped text area inset by <paramref name="padding"/>,
    /// the text, the placeholder and the caret.
    /// </summary>
    public static InputField Create(Node parent, string name = "Input Field", string placeholder = "", int fontSize = 40, float padding = 24)
    {
        var node = new Node(name, parent, ui: true);
        node.Rect!.SizeDelta = new Vector2(560, 96);
        var box = node.Add<Image>();
        box.Picture = Pictures.RoundedRect(64, 64, 20, Color.White, outline: 3, outlineColor: Color.FromBytes(60, 60, 60, 120));
        box.Mode = ImageMode.Sliced;
        var area = new Node("Text Area", node, ui: true);
        area.Rect!.Stretch(padding, 8, padding, 8);
        area.Add<RectMask>();
        var hint = new Node("Placeholder", area, ui: true).Add<TextLabel>();
        hint.Rect!.Stretch();
        hint.Text = placeholder;
        hint.FontSize = fontSize;
        hint.Style = FontStyle.Italic;
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Wrap = false;
        hint.Color = Color.FromBytes(60, 60, 60, 120);
        var text = new Node("Text", area, ui: true).Add<TextLabel>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        text.RichText = false;
        var caret = new Node("Caret", text.Node, ui: true).Add<Image>();
        caret.RaycastTarget = false;
        caret.Enabled = false;
        var field = node.Add<InputField>();
        field.Box = box;
        field.TextArea = area.Rect;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Caret = caret;
        return field;
    }

    /// <summary>Makes this a multi-line field: text from the top-left, wrapping.</summary>
    public InputField MakeMultiLine()
    {
        MultiLine = true;
        if (TextComponent != null) { TextComponent.Alignment = TextAnchor.UpperLeft; TextComponent.Wrap = true; }
        if (Placeholder != null) { Placeholder.Alignment = TextAnchor.UpperLeft; Placeholder.Wrap = true; }
        Touch();
        return this;
    }
}
