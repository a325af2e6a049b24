/*
 * Checks how a UiRect turns anchors, pivot, offset and size into a world rectangle, and how Euler
 * angles survive conversion to a quaternion and back. The layout tests hang a child under the
 * rectangle built by Parent, so expected numbers can be worked out from a 1000 × 500 area. The
 * constructor has to run first, because nodes need a current engine.
 */
using System.Numerics;

namespace Vorlek.Platform.Tests.Core;

public class RectTests
{
    public RectTests() => _ = new HeadlessHost(); // nodes are made in the current engine

    /// <summary>
    /// With anchors and pivot at zero, the parent's bottom-left corner sits at the world origin, so
    /// a child's world bounds equal its offsets inside the parent.
    /// </summary>
    UiRect Parent()
    {
        var root = new Node("root", ui: true).Rect!;
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        root.Pivot = Vector2.Zero;
        root.SizeDelta = new Vector2(1000, 500);
        return root;
    }

    /// <summary>anchorMin, anchorMax, pivot, anchored position, size delta → world bottom-left and size.</summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 450, 225, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 890, 430, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 980, 460)]   // stretched with insets
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 80, 0, 420, 1000, 80)]       // top bar
    [InlineData(0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 30, 200, 60, 400, 30, 200, 60)]
    public void AnchorsPivotAndPositionGiveTheWorldRectangle(
        float amx, float amy, float aMx, float aMy, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var p = Parent();
        var r = new Node("r", p.Node).Rect!;
        r.AnchorMin = new(amx, amy); r.AnchorMax = new(aMx, aMy); r.Pivot = new(px, py);
        r.AnchoredPosition = new(x, y); r.SizeDelta = new(w, h);
        // In the third row the anchor is (1000, 500), the offset puts the pivot at (990, 480), and
        // a pivot of (1, 1) leaves the bottom-left at (890, 430).
        var b = r.WorldBounds;
        Assert.Equal(new RectF(ex, ey, ew, eh), b);
        // Height is the resolved size, not the size delta: the stretched row has a delta of −40
        // and a height of 500 − 40 = 460.
        Assert.Equal(eh, r.Height);
    }

    [Fact]
    public void CornersFollowScaleRotationAndParentsAndWorldPositionRoundTrips()
    {
        var p = Parent();
        p.LocalScale = new Vector3(2, 2, 1);
        var r = new Node("r", p.Node).Rect!;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.SizeDelta = new(100, 50);
        r.AnchoredPosition = new(100, 100);
        var c = r.GetWorldCorners();
        Assert.Equal(new Vector3(100, 150, 0), c[0]);   // bottom-left: (100 − 50) × 2, (100 − 25) × 2
        Assert.Equal(new Vector3(300, 250, 0), c[2]);   // top-right
        // The rectangle turns about its pivot, so its position stays at (100, 100) × 2 = (200,
        // 200).
        r.LocalEulerAngles = new Vector3(0, 0, 90);
        var b = r.WorldBounds;
        Assert.Equal(100, b.Width, 3);   // a quarter turn swaps width and height
        Assert.Equal(200, b.Height, 3);
        Assert.Equal(new Vector2(200, 200), new Vector2(r.Position.X, r.Position.Y));
        // Setting the world position has to undo the parent's scale: 500 / 2 = 250 and 400 / 2 =
        // 200.
        r.Position = new Vector3(500, 400, 0);
        Assert.Equal(250, r.AnchoredX, 3);
        Assert.Equal(200, r.AnchoredY, 3);
    }

    [Fact]
    public void SetSizeKeepsAnchorsAndParentResizeMovesChildren()
    {
        var p = Parent();
        var r = new Node("r", p.Node).Rect!;
        r.AnchorMin = new(0, 0); r.AnchorMax = new(1, 0); r.Pivot = new(0.5f, 0);
        r.SizeDelta = Vector2.Zero;
        // Axis 1 is vertical. Both vertical anchors are 0, so the delta becomes the full 120,
        // while the width stays stretched to the parent.
        r.SetSizeWithCurrentAnchors(1, 120);
        Assert.Equal(new Vector2(0, 120), r.SizeDelta);
        Assert.Equal(1000, r.Width);
        p.SizeDelta = new(2000, 500);
        Assert.Equal(2000, r.Width);
        Assert.Equal(1000, r.Position.X, 3);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 90)]
    [InlineData(0, 0, 270)]
    [InlineData(10, 200, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. Comparing angles directly would reject equivalent triples.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
