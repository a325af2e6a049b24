using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Fonts found by family name in folders, each loaded once per process (glyph atlases are shared).</summary>
public static class Fonts
{
    static readonly object Sync = new();
    static readonly Dictionary<string, Font?> Found = new(StringComparer.Ordinal);
    static readonly ConditionalWeakTable<Font, StrongBox<float>> EmRatios = new();

    /// <summary>The family from the first folder holding its regular face; null when no folder does.</summary>
    public static Font? Find(string? family, IReadOnlyList<string> folders)
    {
        if (string.IsNullOrEmpty(family)) return null;
        string key = family + "\n" + string.Join("\n", folders);
        lock (Sync)
        {
            if (Found.TryGetValue(key, out var known)) return known;
            Font? font = null;
            foreach (var dir in folders)
            {
                var regular = Path.Combine(dir, family + "-Regular.ttf");
                if (!File.Exists(regular)) continue;
                font = Font.LoadFamily(dir, family);
                SetEmRatio(font, File.ReadAllBytes(regular));
                break;
            }
            Found[key] = font;
            return font;
        }
    }

    /// <summary>Records how tall a line is against the em square, read from the font's header.</summary>
    public static void SetEmRatio(Font font, byte[] ttf)
    {
        int upem = UnitsPerEm(ttf);
        var face = font.Regular;
        float ratio = upem > 0 ? (face.Ascent - face.Descent) / (float)upem : 1f;
        EmRatios.AddOrUpdate(font, new StrongBox<float>(ratio));
    }

    /// <summary>Line height per em: sizes of texts are em sizes, the layout engine wants line heights.</summary>
    public static float EmRatio(Font font) => EmRatios.TryGetValue(font, out var r) ? r.Value : 1f;

    static int UnitsPerEm(byte[] ttf)
    {
        if (ttf.Length < 12) return 0;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > ttf.Length) break;
            if (ttf[rec] == 'h' && ttf[rec + 1] == 'e' && ttf[rec + 2] == 'a' && ttf[rec + 3] == 'd')
            {
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
                return off + 20 <= ttf.Length ? BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(off + 18)) : 0;
            }
        }
        return 0;
    }
}

/// <summary>
/// A text drawn from the font's glyph atlas. <see cref="FontSize"/> is the em size in interface units,
/// as designers give sizes; best fit picks a size between <see cref="MinSize"/> and <see cref="MaxSize"/>
/// and reports it in <see cref="ChosenSize"/>. Rich-text tags are understood unless switched off.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    readonly TextLayout _layout = new();
    TextLayoutResult? _last;

    public string Text { get; set; } = "";
    public Font? Font { get; set; }
    public int FontSize { get; set; } = 40;
    public FontStyle Style { get; set; } = FontStyle.Regular;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Justified { get; set; }
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    public bool BestFit { get; set; }
    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;
    public HorizontalOverflow HorizontalOverflow { get; set; } = HorizontalOverflow.Overflow;
    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Overflow;

    public TextLabel() { Color = Color.FromBytes(60, 60, 60); RaycastTarget = false; }

    FitGroup? _fitGroup;
    readonly TextLayout _ownFit = new();

    /// <summary>Labels of one group (the captions of a row of choices) share one best-fit size: the largest
    /// at which every one of them fits. Only labels with <see cref="BestFit"/> take part.</summary>
    public FitGroup? FitGroup
    {
        get => _fitGroup;
        set
        {
            if (_fitGroup == value) return;
            _fitGroup?.Remove(this);
            _fitGroup = value;
            value?.Add(this);
        }
    }

    /// <summary>The size best fit would choose for this label alone (its group left out), or null when it
    /// has nothing to fit: no text, no room, or best fit off.</summary>
    internal int? OwnFitSize()
    {
        if (!BestFit || string.IsNullOrEmpty(Text) || IsDestroyed || Rect is not { } rect) return null;
        var r = rect.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return null;
        var font = Font ?? Node?.Engine.DefaultFont;
        if (font == null) return null;
        float ratio = Fonts.EmRatio(font);
        var res = _ownFit.Layout(Settings(font, r, ratio, MaxSize));
        return (int)MathF.Round(res.ChosenSize / ratio);
    }

    /// <summary>The em size used by the last layout (the best-fit choice when best fit is on).</summary>
    public int ChosenSize { get; private set; }

    /// <summary>The last layout (positions y-down from the rectangle's top-left, in line-height pixels).</summary>
    public TextLayoutResult Layout()
    {
        var font = Font ?? Node?.Engine.DefaultFont;
        var r = Rect?.LocalRect ?? default;
        float ratio = font == null ? 1f : Fonts.EmRatio(font);
        int max = MaxSize;
        if (BestFit && _fitGroup != null && _fitGroup.SharedSize() is int shared) max = Math.Max(MinSize, Math.Min(max, shared));
        _last = _layout.Layout(Settings(font, r, ratio, max));
        ChosenSize = (int)MathF.Round(_last.ChosenSize / ratio);
        return _last;
    }

    TextSettings Settings(Font? font, RectF r, float ratio, int maxSize) => new()
    {
        Text = Style switch
        {
            FontStyle.Bold => "<b>" + Text + "</b>",
            FontStyle.Italic => "<i>" + Text + "</i>",
            FontStyle.BoldItalic => "<b><i>" + Text + "</i></b>",
            _ => Text ?? "",
        },
        Font = font,
        FontSize = Px(FontSize, ratio),
        Width = r.Width,
        Height = r.Height,
        Align = Justified ? TextAlign.Justified : ((int)Alignment % 3) switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right },
        VerticalAlign = ((int)Alignment / 3) switch { 0 => TextVerticalAlign.Top, 1 => TextVerticalAlign.Middle, _ => TextVerticalAlign.Bottom },
        Wrap = Wrap,
        LineSpacing = LineSpacing,
        HorizontalOverflow = HorizontalOverflow,
        VerticalOverflow = VerticalOverflow,
        BestFit = BestFit,
        MinSize = Px(MinSize, ratio),
        MaxSize = Px(maxSize, ratio),
        RichText = RichText || Style != FontStyle.Regular,
        Color = Color,
    };

    static int Px(int em, float ratio) => Math.Max(1, (int)MathF.Round(em * ratio));

    protected internal override void Build(QuadBuilder quads)
    {
        if (Rect == null || string.IsNullOrEmpty(Text)) return;
        var res = Layout();
        var r = Rect.LocalRect;
        foreach (var g in res.Glyphs)
        {
            float x0 = r.XMin + g.X, y1 = r.YMax - g.Y;
            quads.AddLocalRect(x0, y1 - g.Height, x0 + g.Width, y1, g.Color, g.Atlas.Picture, g.Uv);
        }
    }

    /// <summary>Where the drawn letters are on the screen (their bounds), or null when nothing is drawn.</summary>
    public RectF? ScreenInkBounds()
    {
        if (Rect == null || string.IsNullOrEmpty(Text)) return null;
        var res = Layout();
        if (res.Glyphs.Count == 0) return null;
        var r = Rect.LocalRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in res.Glyphs)
        {
            if (g.Width <= 0 || g.Height <= 0) continue;
            float gx = r.XMin + g.X, gy = r.YMax - g.Y;
            x0 = MathF.Min(x0, gx); x1 = MathF.Max(x1, gx + g.Width);
            y0 = MathF.Min(y0, gy - g.Height); y1 = MathF.Max(y1, gy);
        }
        if (x1 <= x0 || y1 <= y0) return null;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        corners[0] = Rect.TransformPoint(new(x0, y0, 0));
        corners[1] = Rect.TransformPoint(new(x0, y1, 0));
        corners[2] = Rect.TransformPoint(new(x1, y1, 0));
        corners[3] = Rect.TransformPoint(new(x1, y0, 0));
        return RectF.Bounding(corners);
    }

    // Texts size themselves through fitters and groups: preferred width unwrapped, height at the current width.
    public float MinWidth => 0;
    public float PreferredWidth => string.IsNullOrEmpty(Text) ? 0 : Layout().PreferredWidth;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => string.IsNullOrEmpty(Text) ? 0 : Layout().PreferredHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
