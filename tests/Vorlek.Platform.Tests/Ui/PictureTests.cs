/*
 * Checks the generated rounded rectangle by sampling single pixels for coverage and colour, and by
 * reading the border that lets it be stretched without distorting its corners.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class PictureTests
{
    [Fact]
    public void RoundedRectangleIsClearOutsideItsCornersSolidInsideAndSliceable()
    {
        var blue = new Color(0, 0, 1);
        var p = Pictures.RoundedRect(64, 40, 12, blue);
        Assert.Equal(0, p.GetPixel(0, 0).A8);
        Assert.Equal(0, p.GetPixel(63, 39).A8);
        Assert.Equal(blue, p.GetPixel(32, 20));
        Assert.Equal(255, p.GetPixel(0, 20).A8);    // straight edges are solid to the border
        Assert.Equal(255, p.GetPixel(32, 0).A8);
        var edge = p.GetPixel(3, 3).A8;             // near the curve: partly covered
        Assert.InRange(edge, 1, 254);
        Assert.Equal(new Vector4(12, 12, 12, 12), p.Border);

        // Pixel x = 1 lies inside the 4 wide outline, while the centre is well past it and shows
        // the fill.
        var framed = Pictures.RoundedRect(64, 64, 10, Color.White, outline: 4, outlineColor: blue);
        Assert.Equal(blue, framed.GetPixel(1, 32));
        Assert.Equal(Color.White, framed.GetPixel(32, 32));
        // A radius of 40 cannot fit in 63, so the border stops at 31 a side, leaving one middle
        // pixel to stretch.
        Assert.Equal(new Vector4(31, 31, 31, 31), Pictures.RoundedRect(63, 63, 40, Color.White).Border);
    }
}
