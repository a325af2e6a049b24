using System.Numerics;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.World;

/// <summary>Something drawn in a world, in its node's place (it moves, turns and scales with the node).</summary>
public abstract class WorldGraphic : Behaviour
{
    /// <summary>Higher orders are drawn later (on top); equal orders keep the tree's order.</summary>
    public int Order { get; set; }
    public Color Color { get; set; } = Color.White;

    internal long _drawnAt = -1;   // when a view last drew it: taps go to what was drawn last

    /// <summary>The world rectangle it covers (for leaving out what the camera cannot see).</summary>
    public abstract RectF Bounds { get; }

    internal bool MayShow(RectF visible) => Bounds.Overlaps(visible) || Bounds.Width <= 0;

    /// <summary>Adds its quads.</summary>
    protected internal abstract void Paint(Painter painter);

    protected internal override void OnCopied(Component source) => _drawnAt = -1;

    /// <summary>A point of the node's local plane in world units.</summary>
    protected Vector2 ToWorld(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    protected RectF BoundsOf(float x0, float y0, float x1, float y1)
    {
        var m = Transform.WorldMatrix;
        var a = ToWorld(m, x0, y0); var b = ToWorld(m, x0, y1); var c = ToWorld(m, x1, y1); var d = ToWorld(m, x1, y0);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}

/// <summary>A picture in the world, <see cref="Size"/> world units across (before the node's scale).</summary>
public sealed class Sprite2D : WorldGraphic
{
    public Picture? Picture { get; set; }
    /// <summary>The box it is drawn in, in the node's units; 1×1 by default.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Where the node's origin is in the box: (0, 0) bottom-left … (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Draw the picture as large as fits the box without stretching it.</summary>
    public bool PreserveAspect { get; set; } = true;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    (float X0, float Y0, float X1, float Y1) Box()
    {
        float w = Size.X, h = Size.Y;
        if (PreserveAspect && Picture is { Width: > 0, Height: > 0 } p && w > 0 && h > 0)
        {
            float aspect = (float)p.Width / p.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
        }
        float x0 = -Pivot.X * w, y0 = -Pivot.Y * h;
        return (x0, y0, x0 + w, y0 + h);
    }

    public override RectF Bounds { get { var (x0, y0, x1, y1) = Box(); return BoundsOf(x0, y0, x1, y1); } }

    protected internal override void Paint(Painter painter)
    {
        var (x0, y0, x1, y1) = Box();
        var m = Transform.WorldMatrix;
        painter.Quad(ToWorld(m, x0, y0), ToWorld(m, x0, y1), ToWorld(m, x1, y1), ToWorld(m, x1, y0),
            new Vector4(0, 0, 1, 1), Color, Picture, FlipX, FlipY);
    }
}

/// <summary>
/// A text in the world, centred on its node. Its em size is in world units, so it grows and shrinks with the
/// camera like the sprites around it; glyphs are made at the size it has on the interface's reference screen.
/// </summary>
public sealed class Text2D : WorldGraphic
{
    readonly TextLayout _layout = new();

    public string Text { get; set; } = "";
    /// <summary>Em size in world units.</summary>
    public float FontSize { get; set; } = 0.5f;
    public Font? Font { get; set; }
    public FontStyle Style { get; set; }
    /// <summary>Wrap at this width (world units); 0 keeps each line whole.</summary>
    public float Width { get; set; }
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public float LineSpacing { get; set; } = 1f;

    public Text2D() { Color = Color.FromBytes(60, 60, 60); }

    float _lastUnitsPerPx = 0.01f;   // world units per layout pixel at the last paint
    TextLayoutResult? _last;
    float _blockWidth;

    /// <summary>The layout at the given scale (reference pixels per world unit).</summary>
    TextLayoutResult? Lay(float pxPerUnit)
    {
        var font = Font ?? Node?.Engine.DefaultFont;
        if (font == null || string.IsNullOrEmpty(Text) || pxPerUnit <= 0) return null;
        float ratio = Fonts.EmRatio(font);
        var s = new TextSettings
        {
            Text = Style switch
            {
                FontStyle.Bold => "<b>" + Text + "</b>",
                FontStyle.Italic => "<i>" + Text + "</i>",
                FontStyle.BoldItalic => "<b><i>" + Text + "</i></b>",
                _ => Text,
            },
            Font = font,
            FontSize = Math.Max(1, (int)MathF.Round(FontSize * pxPerUnit * ratio)),
            Wrap = Width > 0,
            Width = Width > 0 ? Width * pxPerUnit : 100_000f,
            Align = Width > 0 ? Alignment : TextAlign.Left,
            LineSpacing = LineSpacing,
            RichText = true,
            Color = Color,
        };
        var res = _layout.Layout(s);
        if (Width <= 0)
        {
            // Measured on one long line, then laid out in a box just as wide so the alignment means something.
            _blockWidth = MathF.Ceiling(res.PreferredWidth);
            res = _layout.Layout(s with { Width = _blockWidth, Align = Alignment });
        }
        else _blockWidth = s.Width;
        return res;
    }

    public override RectF Bounds
    {
        get
        {
            var res = _last;
            if (res == null) return new RectF(Transform.Position.X, Transform.Position.Y, 0, 0);
            float k = _lastUnitsPerPx;
            float w = _blockWidth * k, h = res.PreferredHeight * k;
            return BoundsOf(-w / 2, -h / 2, w / 2, h / 2);
        }
    }

    protected internal override void Paint(Painter painter)
    {
        float pxPerUnit = painter.PixelsPerUnit / MathF.Max(painter.CanvasScale, 1e-6f);
        var res = Lay(pxPerUnit);
        _last = res;
        if (res == null) return;
        float k = 1f / pxPerUnit;
        _lastUnitsPerPx = k;
        float left = -_blockWidth * k / 2, top = res.PreferredHeight * k / 2;
        var m = Transform.WorldMatrix;
        foreach (var g in res.Glyphs)
        {
            float x0 = left + g.X * k, x1 = x0 + g.Width * k;
            float y1 = top - g.Y * k, y0 = y1 - g.Height * k;
            painter.Quad(ToWorld(m, x0, y0), ToWorld(m, x0, y1), ToWorld(m, x1, y1), ToWorld(m, x1, y0), g.Uv,
                g.Color, g.Atlas.Picture);
        }
    }

    /// <summary>The text's size in world units as last drawn (zero before its first draw).</summary>
    public Vector2 DrawnSize => _last == null ? Vector2.Zero : new Vector2(_blockWidth, _last.PreferredHeight) * _lastUnitsPerPx;
}
