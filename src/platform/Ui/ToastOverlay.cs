using System.Numerics;
using System.Runtime.CompilerServices;
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Ui;

/// <summary>
/// Draws the engine's current toast (<see cref="Engine.Toasts"/>) over everything: a rounded teal box with
/// white text near the bottom of the screen, wrapped when long, faded by the toast's alpha. It draws in the
/// draw phase right after the canvases (the interface installs it), in reference units of a 1920×1080
/// screen scaled like a canvas, so it reads the same on every window size.
/// </summary>
public sealed class ToastOverlay
{
    static readonly ConditionalWeakTable<Engine, ToastOverlay> Overlays = new();

    /// <summary>Installs the overlay on an engine (once; the interface does it when it is installed).</summary>
    public static ToastOverlay Install(Engine engine) => Overlays.GetValue(engine, static e => new ToastOverlay(e));

    readonly Engine _engine;
    readonly TextLayout _layout = new();
    readonly QuadBuilder _builder = new();
    Picture? _box;

    public int FontSize { get; set; } = 40;
    /// <summary>Widest the box gets (reference units); longer messages wrap.</summary>
    public float MaxWidth { get; set; } = 1200f;
    /// <summary>Distance from the bottom of the screen to the bottom of the box (reference units).</summary>
    public float Bottom { get; set; } = 120f;
    /// <summary>When set, the box hangs this far below the top of the screen instead (reference units): for
    /// a scene whose buttons are along the bottom.</summary>
    public float? Top { get; set; }
    public Vector2 Padding { get; set; } = new(44, 24);
    public Color BoxColor { get; set; } = Color.FromBytes(17, 104, 119, 242);
    public Color TextColor { get; set; } = Color.White;
    public Color ShadowColor { get; set; } = Color.FromBytes(0, 0, 0, 38);

    /// <summary>The box drawn in the last frame, in screen pixels (y up); null when no toast was shown.</summary>
    public RectF? LastBox { get; private set; }

    ToastOverlay(Engine engine)
    {
        _engine = engine;
        engine.DrawPhase += Draw;
    }

    void Draw()
    {
        LastBox = null;
        if (_engine.Toasts.Current is not { } view || view.Alpha <= 0f || string.IsNullOrWhiteSpace(view.Text)) return;
        var screen = _engine.ScreenSize;
        float scale = Canvas.ComputeScale(screen, new Vector2(1920, 1080), 0.5f);
        var units = screen / scale;
        var font = _engine.DefaultFont;
        TextLayoutResult? text = null;
        float textW = 0, textH = FontSize;
        float maxText = MathF.Min(MaxWidth, units.X - 2 * 48) - 2 * Padding.X;
        if (font != null)
        {
            float ratio = Fonts.EmRatio(font);
            var settings = new TextSettings
            {
                Text = view.Text,
                Font = font,
                FontSize = Math.Max(1, (int)MathF.Round(FontSize * ratio)),
                Width = maxText,
                Height = 0,
                Align = TextAlign.Center,
                Wrap = true,
                LineSpacing = 1.1f,
                RichText = false,
                Color = TextColor,
            };
            var first = _layout.Layout(settings);
            // Lay out again at the width it needs, so centred lines sit in a snug box.
            textW = MathF.Min(maxText, MathF.Ceiling(first.Width) + 1);
            text = _layout.Layout(settings with { Width = textW });
            textH = MathF.Max(text.Height, settings.FontSize);
        }
        float w = textW + 2 * Padding.X, h = textH + 2 * Padding.Y;
        float x0 = (units.X - w) / 2, y0 = Top is float top ? units.Y - top - h : Bottom;
        _box ??= Pictures.RoundedRect(96, 96, 36, Color.White);
        _builder.Begin(_engine.DrawList, Matrix4x4.CreateScale(scale, scale, 1), new Color(1, 1, 1, view.Alpha), null, scale);
        Sliced(x0 + 2, y0 - 6, w, h, ShadowColor);
        Sliced(x0, y0, w, h, BoxColor);
        if (text != null)
        {
            float left = x0 + Padding.X, textTop = y0 + h - Padding.Y;
            foreach (var g in text.Glyphs)
            {
                float gx = left + g.X, gy = textTop - g.Y;
                _builder.AddLocalRect(gx, gy - g.Height, gx + g.Width, gy, g.Color, g.Atlas.Picture, g.Uv);
            }
        }
        LastBox = new RectF(x0 * scale, y0 * scale, w * scale, h * scale);
    }

    void Sliced(float x, float y, float w, float h, Color color)
    {
        var pic = _box!;
        float b = MathF.Min(pic.Border.X, MathF.Min(w, h) / 2);
        float u = pic.Border.X / pic.Width;
        Span<float> xs = stackalloc float[4] { x, x + b, x + w - b, x + w };
        Span<float> ys = stackalloc float[4] { y, y + b, y + h - b, y + h };
        Span<float> us = stackalloc float[4] { 0, u, 1 - u, 1 };
        Span<float> vs = stackalloc float[4] { 1, 1 - u, u, 0 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                _builder.AddLocalRect(xs[i], ys[j], xs[i + 1], ys[j + 1], color, pic, new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]));
    }
}
