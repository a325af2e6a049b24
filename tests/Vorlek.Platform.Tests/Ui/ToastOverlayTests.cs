/*
 * Checks toasts by what reaches the draw list and by the overlay's last box: their place, order,
 * fading, wrapping and scaling. A test shows a message through the engine, steps time, then reads
 * the result, since the box exists only while a toast is up.
 */
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class ToastOverlayTests
{
    readonly UiFixture _f = new();
    /// <summary>
    /// Install runs on every read and must hand back the overlay already in use, or LastBox would
    /// not describe the toast just shown.
    /// </summary>
    ToastOverlay Overlay => ToastOverlay.Install(_f.Host.Engine);

    [Fact]
    public void AToastIsDrawnOverEveryCanvasNearTheBottomAndGoneAfterItsTime()
    {
        var top = Canvas.CreateRoot("Top", sortOrder: 1000);
        var cover = new Node("Cover", top.Node).Add<Image>();
        cover.Rect!.Stretch();
        cover.Color = new Color(1, 0, 0);
        _f.Host.Engine.Toasts.Show("¡Muy bien!");
        _f.Host.StepSeconds(0.5f);
        var box = Overlay.LastBox!.Value;
        Assert.InRange(box.Center.X, 950, 970);
        Assert.InRange(box.YMin, 60, 200);
        var quads = _f.Drawn.Quads.ToList();
        // Quads are listed in drawing order, so a glyph lies over the red cover only if its index
        // is higher.
        int coverAt = quads.FindIndex(q => q.Color == new Color(1, 0, 0));
        var glyphs = quads.Select((q, i) => (q, i)).Where(p => p.i > coverAt && p.q.Picture != null && box.Contains(p.q.P0) && p.q.Color == Color.White).ToList();
        Assert.True(glyphs.Count >= 8, $"{glyphs.Count} glyph quads over the cover");   // "¡Muy bien!" has 9 inked letters
        _f.Host.StepSeconds(1.6f);
        Assert.Null(Overlay.LastBox);
        Assert.DoesNotContain(_f.Drawn.Quads, q => q.P0.Y < 200 && q.Color != new Color(1, 0, 0));
    }

    [Fact]
    public void ItFadesInAndLongMessagesWrapInsideTheScreen()
    {
        _f.Host.Engine.Toasts.Show(string.Join(" ", Enumerable.Repeat("Allillanchu, wawqey", 20)));
        _f.Host.Step();
        // The strongest alpha of the first frame is kept, because later frames are more opaque.
        float early = _f.Drawn.Quads.Max(q => q.Color.A);
        _f.Host.StepSeconds(0.3f);
        var box = Overlay.LastBox!.Value;
        Assert.True(early < 0.5f, $"first frame alpha {early}");
        Assert.True(box.Width <= 1200 + 1 && box.XMin > 0, $"box {box}");
        Assert.True(box.Height > 3 * 40, $"box {box} is not several lines high");
    }

    [Fact]
    public void TheBoxScalesWithTheScreenLikeACanvas()
    {
        // Half of 1920 × 1080 in both directions, so the box must halve too.
        var small = new UiFixture(960, 540);
        small.Host.Engine.Toasts.Show("Hola");
        small.Host.StepSeconds(0.5f);
        _f.Host.Engine.Toasts.Show("Hola");
        _f.Host.StepSeconds(0.5f);
        var a = ToastOverlay.Install(small.Host.Engine).LastBox!.Value;
        var b = Overlay.LastBox!.Value;
        Assert.Equal(b.Width / 2, a.Width, 1);
        Assert.Equal(b.Height / 2, a.Height, 1);
    }
}
