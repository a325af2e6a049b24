using System.Numerics;

namespace Vorlek.Platform.World;

/// <summary>
/// The shape tests the solver needs. Every pair of shapes (box–box, box–circle, circle–circle, boxes axis-aligned)
/// is one question about a point and a rounded rectangle: the set of centres of A at which A touches B is B's box
/// grown by A's half extents with corners rounded by the sum of the radii (a box has radius 0, a circle half
/// extents 0). So overlaps are a signed distance and sweeps are a ray cast against that rounded rectangle.
/// </summary>
public static class Geometry2D
{
    /// <summary>
    /// Signed distance from <paramref name="p"/> (relative to the rounded rectangle's centre) to a rectangle of
    /// half extents <paramref name="half"/> with corners rounded by <paramref name="radius"/>: negative inside.
    /// <paramref name="normal"/> points from the shape towards the point (the way out when inside).
    /// </summary>
    public static float SignedDistance(Vector2 p, Vector2 half, float radius, out Vector2 normal)
    {
        float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
        float qx = ax - half.X, qy = ay - half.Y;
        float sx = p.X < 0 ? -1f : 1f, sy = p.Y < 0 ? -1f : 1f;
        if (qx > 0 && qy > 0)
        {
            float len = MathF.Sqrt(qx * qx + qy * qy);
            normal = new Vector2(sx * qx / len, sy * qy / len);
            return len - radius;
        }
        // Inside the box or beside one of its faces: the nearest face decides (x wins a tie, which keeps it stable).
        if (qx >= qy) { normal = new Vector2(sx, 0); return qx - radius; }
        normal = new Vector2(0, sy);
        return qy - radius;
    }

    /// <summary>
    /// The first time t in [0, 1] at which <c>origin + t·delta</c> touches the rounded rectangle (centred at the
    /// origin of its coordinates), with the surface normal there. A ray that starts inside (or touching) reports
    /// t = 0 with the normal of the way out. False when the path misses it.
    /// </summary>
    public static bool Sweep(Vector2 origin, Vector2 delta, Vector2 half, float radius, out float t, out Vector2 normal)
    {
        if (SignedDistance(origin, half, radius, out normal) <= 0f) { t = 0f; return true; }
        t = 0f;
        // Slab test against the box grown by the radius.
        float tMin = 0f, tMax = 1f;
        int axis = -1;
        if (!Slab(origin.X, delta.X, half.X + radius, ref tMin, ref tMax, ref axis, 0)) return false;
        if (!Slab(origin.Y, delta.Y, half.Y + radius, ref tMin, ref tMax, ref axis, 1)) return false;
        var hit = origin + delta * tMin;
        if (radius > 0f && MathF.Abs(hit.X) > half.X && MathF.Abs(hit.Y) > half.Y)
        {
            // The path enters the grown box in a corner square (or starts there): the shape there is the corner's
            // circle, and since the shape is convex, a path that misses that circle misses the shape.
            var corner = new Vector2(hit.X < 0 ? -half.X : half.X, hit.Y < 0 ? -half.Y : half.Y);
            if (!RayCircle(origin - corner, delta, radius, out t)) return false;
            normal = Vector2.Normalize(origin + delta * t - corner);
            return true;
        }
        if (axis < 0) return false;
        t = tMin;
        normal = axis == 0 ? new Vector2(delta.X > 0 ? -1 : 1, 0) : new Vector2(0, delta.Y > 0 ? -1 : 1);
        return true;
    }

    static bool Slab(float o, float d, float e, ref float tMin, ref float tMax, ref int axis, int which)
    {
        if (MathF.Abs(d) < 1e-12f)
            return o >= -e && o <= e;
        float inv = 1f / d;
        float t0 = (-e - o) * inv, t1 = (e - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tMin) { tMin = t0; axis = which; }
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }

    /// <summary>First t in [0, 1] at which <c>o + t·d</c> is at distance <paramref name="r"/> from the origin.</summary>
    static bool RayCircle(Vector2 o, Vector2 d, float r, out float t)
    {
        t = 0;
        float a = Vector2.Dot(d, d);
        if (a < 1e-20f) return false;
        float b = Vector2.Dot(o, d);
        float c = Vector2.Dot(o, o) - r * r;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f && t <= 1f;
    }

    /// <summary>The Minkowski shape of two colliders' shapes: half extents and corner radius summed.</summary>
    internal static (Vector2 Half, float Radius) Sum(in Shape2D a, in Shape2D b) => (a.Half + b.Half, a.Radius + b.Radius);
}

/// <summary>A collider's shape in world units at one moment: an axis-aligned box or a circle.</summary>
public readonly record struct Shape2D(Vector2 Center, Vector2 Half, float Radius)
{
    public Vector2 Min => Center - Half - new Vector2(Radius);
    public Vector2 Max => Center + Half + new Vector2(Radius);

    /// <summary>Whether a world point is inside the shape or on its edge.</summary>
    public bool Contains(Vector2 p) => Geometry2D.SignedDistance(p - Center, Half, Radius, out _) <= 0f;

    /// <summary>Signed distance between two shapes (negative when they overlap) and the normal from b towards a.</summary>
    public static float Distance(in Shape2D a, in Shape2D b, out Vector2 normal)
    {
        var (half, radius) = Geometry2D.Sum(a, b);
        return Geometry2D.SignedDistance(a.Center - b.Center, half, radius, out normal);
    }
}
