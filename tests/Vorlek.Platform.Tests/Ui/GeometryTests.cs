/*
 * Checks `UiGeometry`: overlap and pixel bounds of elements, and conversion between screen points
 * and an element's own space. The expected values are worked out by hand from the rectangles.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class GeometryTests
{
    readonly UiFixture _f = new();

    UiRect Square(float x, float y, float size, float degrees = 0, float scaleX = 1)
    {
        var r = _f.Box("sq", 0, 0, size, size).Rect!;
        // With the pivot in the middle, (x, y) is the square's centre, and turning or mirroring
        // leaves it in place.
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(x, y);
        r.LocalEulerAngles = new Vector3(0, 0, degrees);
        r.LocalScale = new Vector3(scaleX, 1, 1);
        return r;
    }

    /// <summary>A 100-unit square at (500, 500), possibly turned or mirrored, against a second square.</summary>
    [Theory]
    [InlineData(0, 1, 600, 500, false)]    // edges touch at x = 550
    [InlineData(0, 1, 599, 500, true)]
    [InlineData(45, 1, 619, 500, true)]    // turned, its bounds reach 500 + 70.7 (570 in whole pixels)
    [InlineData(45, 1, 620, 500, false)]
    [InlineData(180, 1, 599, 500, true)]   // upside down: corners come in another order
    [InlineData(90, -1, 599, 500, true)]   // mirrored and turned
    [InlineData(0, 1, 500, 601, false)]
    public void OverlapUsesTheNormalisedPixelBoundsOfTheCorners(float degrees, float scaleX, float ox, float oy, bool overlaps)
    {
        var a = Square(500, 500, 100, degrees, scaleX);
        var b = Square(ox, oy, 100);
        // Touching is not overlapping: turned by 45° the first square ends at pixel 570, so one
        // centred on 620, starting at 570, misses it, and one on 619, starting at 569, does not.
        Assert.Equal(overlaps, UiGeometry.Overlaps(a, b));
        Assert.Equal(overlaps, UiGeometry.Overlaps(b, a));
        var pb = UiGeometry.PixelBounds(a);
        Assert.True(pb.Width > 0 && pb.Height > 0);
    }

    [Fact]
    public void PixelBoundsRoundInwards()
    {
        var r = _f.Box("r", 10.4f, 20.6f, 100.3f, 50.2f).Rect!;
        // Lower edges round up, 10.4 to 11, so the width is 110 − 11 = 99.
        Assert.Equal(new RectInt(11, 21, 99, 49), UiGeometry.PixelBounds(r));   // 110.7 → 110, 70.8 → 70
    }

    [Fact]
    public void ScreenPointsMapIntoAnElementsOwnSpace()
    {
        var f = new UiFixture(1280, 720);
        var r = f.Box("r", 0, 0, 300, 150).Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        // On this smaller screen a unit is two thirds of a pixel: 300×150 units cover 200×100
        // pixels round the centre (640, 360). Local points count from the pivot in unscaled units,
        // hence (150, 75).
        var local = UiGeometry.ScreenToLocal(r, new Vector2(740, 410));   // the top-right corner
        Assert.Equal(150, local.X, 3); Assert.Equal(75, local.Y, 3);
        var n = UiGeometry.ScreenToNormalized(r, new Vector2(540, 410));
        Assert.Equal(0, n.X, 4); Assert.Equal(1, n.Y, 4);
        var back = UiGeometry.LocalToScreen(r, local);
        Assert.Equal(740, back.X, 3); Assert.Equal(410, back.Y, 3);
    }
}
