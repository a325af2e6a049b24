using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>The fonts the interface draws with: Andika from the packaged resources, else from the machine.</summary>
public static class Fonts
{
    static readonly object Sync = new();
    static Font? _default;
    static readonly ConditionalWeakTable<Font, StrongBox<float>> EmRatios = new();

    /// <summary>Folders searched for Andika-*.ttf, in order.</summary>
    public static List<string> SearchPaths { get; } = new()
    {
        Path.Combine(AppContext.BaseDirectory, "resources", "Fonts"),
        "/usr/share/fonts/truetype/andika",
    };

    /// <summary>The default family, loaded once; null when no font file exists anywhere.</summary>
    public static Font? Default
    {
        get
        {
            lock (Sync)
            {
                if (_default != null) return _default;
                foreach (var dir in SearchPaths)
                {
                    var regular = Path.Combine(dir, "Andika-Regular.ttf");
                    if (!File.Exists(regular)) continue;
                    _default = Font.LoadFamily(dir, "Andika");
                    SetEmRatio(_default, File.ReadAllBytes(regular));
                    return _default;
                }
                return null;
            }
        }
        set { lock (Sync) _default = value; }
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

    /// <summary>The em size used by the last layout (the best-fit choice when best fit is on).</summary>
    public int ChosenSize { get; private set; }

    /// <summary>The last layout (positions y-down from the rectangle's top-left, in line-height pixels).</summary>
    public TextLayoutResult Layout()
    {
        var font = Font ?? Fonts.Default;
        var r = Rect?.LocalRect ?? default;
        float ratio = font == null ? 1f : Fonts.EmRatio(font);
        var s = new TextSettings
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
            MaxSize = Px(MaxSize, ratio),
            RichText = RichText || Style != FontStyle.Regular,
            Color = Color,
        };
        _last = _layout.Layout(s);
        ChosenSize = (int)MathF.Round(_last.ChosenSize / ratio);
        return _last;
    }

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

    // Texts size themselves through fitters and groups: preferred width unwrapped, height at the current width.
    public float MinWidth => 0;
    public float PreferredWidth => string.IsNullOrEmpty(Text) ? 0 : Layout().PreferredWidth;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => string.IsNullOrEmpty(Text) ? 0 : Layout().PreferredHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
