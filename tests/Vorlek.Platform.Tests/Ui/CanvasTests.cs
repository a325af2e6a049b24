/*
 * Checks how a canvas fits its reference size of 1920×1080 to the screen and where its rectangles
 * land. The scale comes from the screen and MatchHeight, the canvas size is the screen divided by
 * it, and world positions are screen pixels with Y growing upwards. Tests set the screen or
 * properties, usually step the host so that sizes are brought up to date, then read the result.
 * The last ones cover scenes, parents and sorting.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class CanvasTests
{
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 0f, 0.6666667f)]
    [InlineData(1280, 720, 1f, 0.6666667f)]
    [InlineData(2560, 1080, 0f, 1.3333334f)]
    [InlineData(2560, 1080, 1f, 1f)]
    [InlineData(2560, 1080, 0.5f, 1.1547005f)]   // √(4/3): the blend is in log space
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1920, 0f, 0.5625f)]
    public void ScaleBlendsWidthAndHeightRatios(float w, float h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        // 0 takes the width ratio, 1 the height ratio, and values between blend them as powers.
        // For 2560×1080 the ratios are 1.3333 and 1, so 0.5 gives √1.3333 = 1.1547; for 1080×1920
        // they are 0.5625 and 1.7778, which cancel out to 1.
        f.Canvas.MatchHeight = match;
        f.Host.Step();
        Assert.Equal(expected, f.Canvas.Scale, 5);
        // A larger scale means a smaller canvas: 2560 / 1.3333 = 1920 units across.
        Assert.Equal(w / expected, f.Canvas.Size.X, 2);
        Assert.Equal(h / expected, f.Canvas.Size.Y, 2);
        // World units of the canvas are screen pixels: its corners are the screen's.
        var b = f.Canvas.Rect!.WorldBounds;
        Assert.Equal(0, b.XMin, 3); Assert.Equal(0, b.YMin, 3);
        Assert.Equal(w, b.XMax, 2); Assert.Equal(h, b.YMax, 2);
    }

    [Theory]
    [InlineData(1920, 1080, 960, 540, 960, 540)]
    [InlineData(1280, 720, 640, 360, 960, 540)]
    [InlineData(1280, 720, 1280, 720, 1920, 1080)]
    [InlineData(1280, 720, 100, 50, 150, 75)]
    [InlineData(2560, 1080, 2560, 1080, 1920, 810)]   // match width: the canvas is shorter than the reference
    public void ScreenAndCanvasCoordinatesMapBothWays(float w, float h, float sx, float sy, float cx, float cy)
    {
        var f = new UiFixture(w, h);
        f.Canvas.MatchHeight = 0;
        f.Host.Step();
        // Divides by the scale, with both origins in the same corner: at 2/3, screen (100, 50) is
        // canvas (150, 75). Going back multiplies.
        var c = f.Canvas.ScreenToCanvas(new Vector2(sx, sy));
        Assert.Equal(cx, c.X, 2); Assert.Equal(cy, c.Y, 2);
        var s = f.Canvas.CanvasToScreen(new Vector2(cx, cy));
        Assert.Equal(sx, s.X, 2); Assert.Equal(sy, s.Y, 2);
    }

    [Fact]
    public void CanvasFollowsTheWindowWhenItIsResized()
    {
        var f = new UiFixture();
        var corner = f.Box("corner", 0, 0, 100, 100);
        var r = corner.Rect!;
        // Anchors and pivot in the top right corner with no offset, so the box's own corner must
        // stay on the window's.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One;
        r.AnchoredPosition = Vector2.Zero;
        f.Host.Step();
        Assert.Equal(new Vector2(1920, 1080), Top(r));
        f.Host.Engine.ScreenSize = new Vector2(1280, 720);
        f.Host.Step();
        var t = Top(r);
        Assert.Equal(1280, t.X, 3); Assert.Equal(720, t.Y, 3);
        // The box is still 100 canvas units wide; the new scale of 2/3 makes that 66.67 pixels.
        Assert.Equal(100 * 2 / 3f, r.WorldBounds.Width, 3);
    }

    static Vector2 Top(UiRect r) => r.WorldBounds.Max;

    /// <summary>At 1280×720 (scale 2/3): anchors, pivot, anchored position and size → screen corners.</summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 300, 150, 540, 310, 740, 410)]
    [InlineData(0, 0, 0, 0, 0, 0, 30, 60, 300, 150, 20, 40, 220, 140)]
    [InlineData(1, 1, 1, 1, 1, 1, -30, -60, 300, 150, 1060, 580, 1260, 680)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -60, -120, 20, 40, 1260, 680)]    // stretched with insets
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 120, 0, 640, 1280, 720)]          // a top bar
    [InlineData(0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 90, 600, 150, 440, 60, 840, 160)]  // bottom-centre
    public void RectanglesOnACanvasLandOnScreenPixels(
        float amx, float amy, float aMx, float aMy, float px, float py, float x, float y, float w, float h,
        float x0, float y0, float x1, float y1)
    {
        var f = new UiFixture(1280, 720);
        var r = new Node("r", f.Canvas.Node).Rect!;
        // Second row: position (30, 60) times 2/3 gives the corner (20, 40), and 300 × 150 becomes
        // 200 × 100. When the anchors are apart, SizeDelta is added to the span between them: 1920
        // − 60 = 1860 units, or 1240 pixels, from 20 to 1260.
        r.AnchorMin = new(amx, amy); r.AnchorMax = new(aMx, aMy); r.Pivot = new(px, py);
        r.AnchoredPosition = new(x, y); r.SizeDelta = new(w, h);
        var c = r.GetWorldCorners();
        // Corners come in the order bottom left, top left, top right, bottom right.
        AssertNear(new Vector2(x0, y0), c[0]);
        AssertNear(new Vector2(x0, y1), c[1]);
        AssertNear(new Vector2(x1, y1), c[2]);
        AssertNear(new Vector2(x1, y0), c[3]);
        // The pivot is the world position.
        AssertNear(new Vector2(x0 + (x1 - x0) * px, y0 + (y1 - y0) * py), r.Position);
    }

    /// <summary>
    /// Compares on the screen plane and leaves Z out.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Fact]
    public void CanvasBuiltInASceneIsSizedBeforeTheFirstLayoutAndUnderAPlainNode()
    {
        var host = new HeadlessHost(screen: new Vector2(1280, 720));
        Vector2 seenAtLayout = default;
        Canvas? canvas = null;
        host.Engine.Scenes.Register("s", _ =>
        {
            var holder = new Node("holder");
            // Moved and doubled on purpose: a root canvas has to cover the screen whatever its
            // parent's transform.
            holder.Transform.LocalPosition = new Vector3(50, 70, 0);
            holder.Transform.LocalScale = new Vector3(2, 2, 1);
            canvas = Canvas.CreateRoot("c", parent: holder);
        });
        // Notes the size during the layout phase itself, as content laid out then would see it.
        // The canvas is null until the scene has been built.
        host.Engine.LayoutPhase += () => { if (canvas != null) seenAtLayout = canvas.Size; };
        host.Engine.Scenes.Load("s");
        host.Step();
        Assert.Equal(new Vector2(1920, 1080), seenAtLayout);
        var b = canvas!.Rect!.WorldBounds;
        Assert.Equal(0, b.XMin, 2); Assert.Equal(1280, b.XMax, 2); Assert.Equal(720, b.YMax, 2);
    }

    [Fact]
    public void CanvasesSortByOrderThenByWhenTheyCameAndNestedOnesOnlyWhenOverriding()
    {
        var f = new UiFixture();
        var top = Canvas.CreateRoot("top", sortOrder: 5);
        var low = Canvas.CreateRoot("low", sortOrder: -1);
        var nested = new Node("nested", f.Canvas.Node).Add<Canvas>();
        // Sort order comes first, then age: the nested canvas shares its parent's order and
        // follows it, ahead of "top" although that one was made earlier.
        Assert.Equal(new[] { low, f.Canvas, nested, top }, f.Ui.Canvases);
        Assert.False(nested.IsRoot);
        // The order alone moves it in the list, but it keeps drawing with its parent until
        // OwnSortOrder is set.
        nested.SortOrder = 10;
        Assert.Equal(nested, f.Ui.Canvases[^1]);
        Assert.False(nested.DrawsSeparately);
        nested.OwnSortOrder = true;
        Assert.True(nested.DrawsSeparately);
    }
}
