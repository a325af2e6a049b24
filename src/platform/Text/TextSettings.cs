namespace Vorlek.Platform.Text;

public enum TextAlign { Left, Center, Right, Justified }

public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>What happens to a line wider than the rectangle when wrapping is off.</summary>
public enum HorizontalOverflow { Overflow, Clip }

/// <summary>What happens to lines below the rectangle's bottom.</summary>
public enum VerticalOverflow { Overflow, Truncate }

/// <summary>
/// Everything a text layout depends on. Sizes and rectangle are in reference units of the interface
/// (1 unit = 1 pixel at the reference resolution). Equal settings give the same layout, which
/// <see cref="TextLayout"/> caches. Create with <c>new TextSettings { … }</c> so the defaults apply.
/// </summary>
public record struct TextSettings
{
    public TextSettings() { }

    public string Text { get; set; } = "";
    public Font? Font { get; set; }
    public int FontSize { get; set; } = 14;
    public float Width { get; set; }
    public float Height { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Left;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Top;
    /// <summary>Wrap at spaces; a word longer than a line breaks between letters.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Multiplies the distance from one line to the next (1 = the font size).</summary>
    public float LineSpacing { get; set; } = 1f;
    public HorizontalOverflow HorizontalOverflow { get; set; } = HorizontalOverflow.Overflow;
    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Overflow;
    /// <summary>
    /// Ignore <see cref="FontSize"/> and use the largest whole size in [MinSize, MaxSize] at which the
    /// text fits the rectangle without breaking a word; MinSize when none does.
    /// </summary>
    public bool BestFit { get; set; }
    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;
    public bool RichText { get; set; } = true;
    /// <summary>Colour of untagged text; tagged colours keep their own RGB and are multiplied by its alpha.</summary>
    public Color Color { get; set; } = Color.Black;
}
