using System.Numerics;
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Ui;

/// <summary>One choice of a <see cref="Dropdown"/>: its caption and an optional picture.</summary>
public sealed record DropdownOption(string Text, Picture? Picture = null);

/// <summary>
/// A button that shows the chosen option and, when clicked, opens the list of options over everything
/// (a canvas of its own at <see cref="ListSortOrder"/>, below which a see-through sheet covers the screen).
/// Choosing a row sets <see cref="Value"/> and closes the list; a press outside the list only closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int _value;
    bool _builtHere;
    const float CaptionRight = 76;   // room for the arrow
    Canvas? _list;
    readonly List<Button> _rows = new();

    /// <summary>The choices, in order. After changing the list from code call <see cref="RefreshShown"/> (the caption also follows by itself next frame).</summary>
    public List<DropdownOption> Options { get; private set; } = new();

    /// <summary>The label that shows the chosen option.</summary>
    public TextLabel? Caption { get; set; }
    /// <summary>Shows the chosen option's picture (hidden when it has none).</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Raised with the new index whenever <see cref="Value"/> changes (by code or by choosing a row).</summary>
    public UiEvent<int> ValueChanged { get; private set; } = new();

    // The look of the list; the defaults are big rows a finger can hit.
    public float RowHeight { get; set; } = 96f;
    public int RowTextSize { get; set; } = 40;
    public float ListPadding { get; set; } = 12f;
    /// <summary>Most rows shown at once; longer lists scroll.</summary>
    public int MaxVisibleRows { get; set; } = 6;
    public int ListSortOrder { get; set; } = 30000;
    public Picture? ListPicture { get; set; }
    public Color ListColor { get; set; } = Color.White;
    public Picture? RowPicture { get; set; }
    public Color RowColor { get; set; } = Color.White;
    /// <summary>Background of the row of the chosen option.</summary>
    public Color ChosenRowColor { get; set; } = Color.FromBytes(255, 201, 60, 140);
    public Color RowTextColor { get; set; } = Color.FromBytes(60, 60, 60);
    public Font? Font { get; set; }

    /// <summary>The index of the chosen option (clamped to the list; 0 when the list is empty).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) { RefreshShown(); return; }
        _value = value;
        RefreshShown();
        if (notify) ValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> captions)
    {
        foreach (var c in captions) Options.Add(new DropdownOption(c));
        RefreshShown();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShown();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShown();
    }

    /// <summary>The chosen option's caption, or "" when there are none.</summary>
    public string CaptionText => _value < Options.Count ? Options[_value].Text : "";

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShown()
    {
        if (Caption != null && Caption.Text != CaptionText) Caption.Text = CaptionText;
        if (CaptionImage != null)
        {
            var pic = _value < Options.Count ? Options[_value].Picture : null;
            CaptionImage.Picture = pic;
            if (CaptionImage.Enabled != (pic != null)) CaptionImage.Enabled = pic != null;
            // The built caption makes room for the picture.
            if (_builtHere && Caption?.Rect is { } cr)
            {
                float left = pic != null ? 100 : 28;
                if (cr.AnchoredX - cr.SizeDelta.X * cr.Pivot.X != left) cr.Stretch(left, 0, CaptionRight, 0);
            }
        }
    }

    public bool IsOpen => _list != null && !_list.IsDestroyed;

    /// <summary>The canvas of the open list (null while closed).</summary>
    public Canvas? List => IsOpen ? _list : null;

    /// <summary>The rows of the open list, one button per option.</summary>
    public IReadOnlyList<Button> Rows => _rows;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsUsable) return;
        if (IsOpen) Close(); else Open();
    }

    protected internal override double NextChange
    {
        get
        {
            if ((_value >= Options.Count && Options.Count > 0) || (IsOpen && !IsUsable)) return Due.Now;
            if (Caption != null && Caption.Text != CaptionText) return Due.Now;
            if (CaptionImage != null && CaptionImage.Picture != (_value < Options.Count ? Options[_value].Picture : null)) return Due.Now;
            return Due.Never;
        }
    }

    protected internal override void OnFrame()
    {
        if (_value >= Options.Count && Options.Count > 0) _value = Options.Count - 1;
        RefreshShown();
        if (IsOpen && !IsUsable) Close();
    }

    protected internal override void OnDisabled()
    {
        Close();
        base.OnDisabled();
    }

    protected internal override void OnDestroyed() => Close();

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        ValueChanged = new UiEvent<int>();
        Options = new List<DropdownOption>(((Dropdown)source).Options);
        _list = null;
        _rows.Clear();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Open()
    {
        if (IsOpen || !IsUsable) return;
        var rootCanvas = RootCanvas();
        if (rootCanvas == null) return;
        var root = rootCanvas.Node;

        var node = new Node("Dropdown List", root, ui: true);
        node.Rect!.Stretch();
        var canvas = node.Add<Canvas>();
        canvas.OwnSortOrder = true;
        canvas.SortOrder = ListSortOrder;
        _list = canvas;

        // A see-through sheet: a press outside the list lands here and only closes it.
        var sheet = new Node("Blocker", node, ui: true).Add<Image>();
        sheet.Rect!.Stretch();
        sheet.Color = new Color(0, 0, 0, 0);
        sheet.Node.Add<PressCatcher>().Pressed = Close;

        // Where the dropdown is, in the root canvas's units (y up from its bottom-left).
        Span<Vector3> corners = stackalloc Vector3[4];
        Rect!.GetWorldCorners(corners);
        var bl = rootCanvas.ScreenToCanvas(new Vector2(corners[0].X, corners[0].Y));
        var tr = rootCanvas.ScreenToCanvas(new Vector2(corners[2].X, corners[2].Y));
        float width = tr.X - bl.X;
        int shown = Math.Max(1, Math.Min(Options.Count, MaxVisibleRows));
        float height = shown * RowHeight + 2 * ListPadding;
        var canvasSize = rootCanvas.Size;
        bool below = bl.Y - height >= 0 || bl.Y >= canvasSize.Y - tr.Y;
        float top = below ? bl.Y - 4 : tr.Y + 4 + height;
        top = Math.Clamp(top, MathF.Min(height, canvasSize.Y), canvasSize.Y);

        var panel = new Node("List", node, ui: true).Add<Image>();
        var pr = panel.Rect!;
        pr.AnchorMin = pr.AnchorMax = Vector2.Zero;
        pr.Pivot = new Vector2(0, 1);
        pr.AnchoredPosition = new Vector2(bl.X, top);
        pr.SizeDelta = new Vector2(width, height);
        panel.Picture = ListPicture ?? Pictures.RoundedRect(64, 64, 20, Color.White, outline: 3, outlineColor: Color.FromBytes(60, 60, 60, 90));
        panel.Mode = ImageMode.Sliced;
        panel.Color = ListColor;

        var holder = new Node("Rows", panel.Node, ui: true);
        holder.Rect!.Stretch(ListPadding, ListPadding, ListPadding, ListPadding);
        Node parentOfRows = holder;
        if (Options.Count > shown)
        {
            var scroll = ScrollView.Create(holder, "Scroll");
            scroll.Movement = ScrollMovement.Clamped;
            scroll.Content!.SizeDelta = new Vector2(0, Options.Count * RowHeight);
            parentOfRows = scroll.Content.Node;
            float chosenTop = _value * RowHeight, view = shown * RowHeight;
            float max = Options.Count * RowHeight - view;
            scroll.Content.AnchoredY = Math.Clamp(chosenTop - view / 2 + RowHeight / 2, 0, max);
        }

        _rows.Clear();
        for (int i = 0; i < Options.Count; i++)
        {
            var opt = Options[i];
            var row = new Node($"Row {i}: {opt.Text}", parentOfRows, ui: true).Add<Image>();
            var rr = row.Rect!;
            rr.AnchorMin = new Vector2(0, 1); rr.AnchorMax = Vector2.One;
            rr.Pivot = new Vector2(0.5f, 1);
            rr.AnchoredPosition = new Vector2(0, -i * RowHeight);
            rr.SizeDelta = new Vector2(0, RowHeight);
            row.Picture = RowPicture ?? Pictures.RoundedRect(48, 48, 16, Color.White);
            row.Mode = ImageMode.Sliced;
            row.Color = i == _value ? ChosenRowColor : RowColor;
            float x = 24;
            if (opt.Picture != null)
            {
                var pic = new Node("Picture", row.Node, ui: true).Add<Image>();
                pic.Picture = opt.Picture;
                pic.KeepAspect = true;
                pic.RaycastTarget = false;
                var pr2 = pic.Rect!;
                pr2.AnchorMin = pr2.AnchorMax = new Vector2(0, 0.5f);
                pr2.Pivot = new Vector2(0, 0.5f);
                pr2.AnchoredPosition = new Vector2(x, 0);
                pr2.SizeDelta = new Vector2(RowHeight - 20, RowHeight - 20);
                x += RowHeight - 20 + 16;
            }
            var label = new Node("Text", row.Node, ui: true).Add<TextLabel>();
            label.Text = opt.Text;
            label.Font = Font ?? Caption?.Font;
            label.FontSize = RowTextSize;
            label.Color = RowTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Wrap = false;
            label.Rect!.Stretch(x, 0, 16, 0);
            var button = row.Node.Add<Button>();
            // A tinted row shows the pointer over it; the look's white is the row's own colour.
            button.Looks = StateColors.Default with
            {
                Highlighted = new Color(0.93f, 0.97f, 0.97f),
                Pressed = new Color(0.8f, 0.9f, 0.9f),
            };
            int index = i;
            button.Clicked.Add(() => Choose(index));
            _rows.Add(button);
        }
    }

    void Choose(int index)
    {
        Close();
        Value = index;
    }

    /// <summary>Closes the list (nothing when it is closed).</summary>
    public void Close()
    {
        if (_list != null && !_list.IsDestroyed)
        {
            // Off at once, so the list is gone from this frame's drawing and hits.
            _list.Node.SetActive(false);
            _list.Node.Destroy();
        }
        _list = null;
        _rows.Clear();
    }

    Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var n = Node; n != null; n = n.Parent)
            if (n.Get<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>
    /// Builds a dropdown under <paramref name="parent"/>: a rounded box (drawn in code; set the Image's picture
    /// for the game's look), the caption, an optional caption picture and a downward arrow on the right.
    /// </summary>
    public static Dropdown Create(Node parent, IEnumerable<string>? options = null, string name = "Dropdown", int fontSize = 40, Picture? arrow = null)
    {
        var node = new Node(name, parent, ui: true);
        node.Rect!.SizeDelta = new Vector2(480, 96);
        var box = node.Add<Image>();
        box.Picture = Pictures.RoundedRect(64, 64, 20, Color.White, outline: 3, outlineColor: Color.FromBytes(60, 60, 60, 120));
        box.Mode = ImageMode.Sliced;
        var image = new Node("Caption Picture", node, ui: true).Add<Image>();
        image.KeepAspect = true;
        image.RaycastTarget = false;
        var ir = image.Rect!;
        ir.AnchorMin = new Vector2(0, 0); ir.AnchorMax = new Vector2(0, 1);
        ir.Pivot = new Vector2(0, 0.5f);
        ir.AnchoredPosition = new Vector2(16, 0);
        ir.SizeDelta = new Vector2(64, -24);
        image.Enabled = false;
        var caption = new Node("Caption", node, ui: true).Add<TextLabel>();
        caption.FontSize = fontSize;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Wrap = false;
        caption.RichText = false;
        // Long captions shrink a little rather than run under the arrow.
        caption.BestFit = true;
        caption.MaxSize = fontSize;
        caption.MinSize = Math.Max(1, fontSize * 4 / 5);
        caption.Rect!.Stretch(28, 0, CaptionRight, 0);
        var chevron = new Node("Arrow", node, ui: true).Add<Image>();
        chevron.Picture = arrow ?? Pictures.Circle(32, Color.White);
        chevron.KeepAspect = true;
        chevron.RaycastTarget = false;
        chevron.Color = arrow != null ? Color.White : Color.FromBytes(17, 104, 119);
        var cr = chevron.Rect!;
        cr.AnchorMin = cr.AnchorMax = new Vector2(1, 0.5f);
        cr.Pivot = new Vector2(1, 0.5f);
        cr.AnchoredPosition = new Vector2(-20, 0);
        cr.SizeDelta = arrow != null ? new Vector2(44, 44) : new Vector2(24, 24);
        var d = node.Add<Dropdown>();
        d._builtHere = true;
        d.Caption = caption;
        d.CaptionImage = image;
        if (options != null) d.AddOptions(options);
        return d;
    }
}

/// <summary>Calls back at a press on its node (the sheet behind an open list).</summary>
public sealed class PressCatcher : Behaviour, IPointerDownHandler
{
    public Action? Pressed;
    public void OnPointerDown(PointerEvent e) => Pressed?.Invoke();
}
