/*
 * Checks the two geometry functions that collision rests on against hand-worked cases: a sweep of
 * a point along a path towards a box or circle centred at the origin, and the signed distance to
 * the same shapes. Half extents of zero with a radius make a circle; both together make a box with
 * rounded corners.
 */
using System.Numerics;
using Vorlek.Platform.World;

namespace Vorlek.Platform.Tests.World;

public class GeometryTests
{
    // origin, delta, half extents, radius → hit, t, normal
    public static TheoryData<string, Vector2, Vector2, Vector2, float, bool, float, Vector2> Sweeps => new()
    {
        { "circle met head on", new(-3, 0), new(4, 0), Vector2.Zero, 1f, true, 0.5f, new(-1, 0) },
        { "circle out of reach", new(-3, 0), new(1, 0), Vector2.Zero, 1f, false, 0f, default },
        { "box face from above", new(0, 3), new(0, -4), new(1, 1), 0f, true, 0.5f, new(0, 1) },
        { "rounded corner on the diagonal", new(3, 3), new(-2, -2), new(1, 1), 0.5f, true, 0.8232233f, new(0.70710677f, 0.70710677f) },
        { "through the corner square, past the rounding", new(3, -0.2f), new(-3, 3), new(1, 1), 0.5f, false, 0f, default },
        { "along a face just outside", new(-3, 1.5f), new(6, 0), new(1, 1), 0f, false, 0f, default },
        { "grazing a face exactly", new(-3, 1f), new(6, 0), new(1, 1), 0f, true, 0.33333334f, new(-1, 0) },
        { "starting inside: the way out", new(0.2f, 0.1f), new(5, 0), new(1, 1), 0f, true, 0f, new(1, 0) },
        { "starting on the edge", new(1, 0), new(-1, 0), new(1, 1), 0f, true, 0f, new(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void ShapesCastAlongAPathMeetWhereTheyFirstTouch(string why, Vector2 origin, Vector2 delta, Vector2 half, float radius,
        bool hit, float t, Vector2 normal)
    {
        // The hit time is a fraction of delta. Head on, the circle's edge at -1 is 2 of 4 units
        // away, giving 0.5.
        Assert.True(hit == Geometry2D.Sweep(origin, delta, half, radius, out float gotT, out var gotN), why);
        // After a miss the time and normal are not checked.
        if (!hit) return;
        Assert.Equal(t, gotT, 4);
        Assert.Equal(normal.X, gotN.X, 4);
        Assert.Equal(normal.Y, gotN.Y, 4);
    }

    [Theory]
    [InlineData(3, 0, 1, 1, 0, 2)]
    [InlineData(0, 0, 1, 1, 0, -1)]
    [InlineData(2, 2, 1, 1, 0, 1.4142135f)]
    [InlineData(2, 2, 1, 1, 0.5f, 0.9142135f)]
    [InlineData(0, 0.5f, 0, 0, 1, -0.5f)]
    [InlineData(1.5f, 0, 1, 1, 0.5f, 0)]
    public void SignedDistanceIsNegativeInsideAndZeroOnTheEdge(float x, float y, float hx, float hy, float r, float expected)
    {
        // The radius is added outside the half extents: from (2, 2) the corner (1, 1) is √2 =
        // 1.4142 away, and a radius of 0.5 leaves 0.9142.
        Assert.Equal(expected, Geometry2D.SignedDistance(new Vector2(x, y), new Vector2(hx, hy), r, out _), 5);
    }
}
