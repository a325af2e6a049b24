using System.Numerics;

namespace Vorlek.Platform.World3D;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit3D
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider3D Collider;
    public readonly Node Node => Collider.Node;
}

/// <summary>A shape rays can hit, at its node's place (turned and scaled with it), while enabled and active.</summary>
public abstract class Collider3D : Behaviour
{
    protected internal override void OnEnabled() => WorldSystem.Of(Node.Engine).Add(this);
    protected internal override void OnDisabled() => WorldSystem.Of(Node.Engine).Remove(this);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(in Ray ray, float maxDistance, out RaycastHit3D hit)
    {
        hit = default;
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        // In the shape's own space the ray is o + t·d with the same t as in the world.
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        if (!HitLocal(o, d, out float t, out var localNormal) || t < 0 || t > maxDistance) return false;
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv));
        hit = new RaycastHit3D
        {
            Point = ray.GetPoint(t),
            Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY,
            Distance = t,
            Collider = this,
        };
        return true;
    }

    /// <summary>The first crossing of o + t·d (t ≥ 0) with the shape in its own space.</summary>
    protected abstract bool HitLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the node's space; unless both are set, the
/// bounds of the mesh its node draws (or a unit cube).</summary>
public sealed class BoxCollider3D : Collider3D
{
    Vector3? _center, _size;

    public Vector3 Center { get => _center ?? MeshBounds()?.Center ?? Vector3.Zero; set => _center = value; }
    public Vector3 Size { get => _size ?? MeshBounds()?.Size ?? Vector3.One; set => _size = value; }

    Bounds3? MeshBounds() => Node == null ? null : Get<MeshRenderer>()?.Mesh?.Bounds;

    protected override bool HitLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        normal = default;
        var centre = Center; var size = Size;
        var box = new Bounds3(centre - size / 2, centre + size / 2);
        var hit = box.Intersect(o, d);
        t = hit ?? 0;
        if (hit == null) return false;
        // The face the entry point lies on (the largest relative offset from the centre).
        var p = o + d * t - centre;
        var rel = new Vector3(size.X > 0 ? p.X / size.X : 0, size.Y > 0 ? p.Y / size.Y : 0, size.Z > 0 ? p.Z / size.Z : 0);
        var a = Vector3.Abs(rel);
        normal = a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(rel.X), 0, 0)
            : a.Y >= a.Z ? new Vector3(0, MathF.Sign(rel.Y), 0) : new Vector3(0, 0, MathF.Sign(rel.Z));
        return true;
    }
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/> in the node's space.</summary>
public sealed class SphereCollider3D : Collider3D
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    protected override bool HitLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var oc = o - Center;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(oc, d), c = Vector3.Dot(oc, oc) - Radius * Radius;
        if (a <= 0) return false;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        float s = MathF.Sqrt(disc);
        t = (-b - s) / a;
        if (t < 0) t = (-b + s) / a;   // starting inside: where it leaves
        if (t < 0) return false;
        normal = o + d * t - Center;
        return true;
    }
}

/// <summary>The triangles of a mesh (by default the one its node's renderer draws).</summary>
public sealed class MeshCollider3D : Collider3D
{
    Mesh? _mesh;

    public Mesh? Mesh { get => _mesh ?? Get<MeshRenderer>()?.Mesh; set => _mesh = value; }

    protected override bool HitLocal(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity; normal = default;
        var mesh = Mesh;
        if (mesh == null || mesh.Bounds.Intersect(o, d) == null) return false;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        bool any = false;
        for (int i = 0; i < tri.Length; i += 3)
        {
            var a = v[tri[i]]; var b = v[tri[i + 1]]; var c = v[tri[i + 2]];
            if (Triangle(o, d, a, b, c, out float ti) && ti < t)
            {
                t = ti;
                normal = Vector3.Cross(b - a, c - a);
                any = true;
            }
        }
        if (any && Vector3.Dot(normal, d) > 0) normal = -normal;   // the side the ray came from
        return any;
    }

    /// <summary>Möller–Trumbore, both sides.</summary>
    static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1 / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}

/// <summary>Ray casts into the colliders of the current engine's world.</summary>
public static class Physics3D
{
    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit3D hit, float maxDistance = float.PositiveInfinity)
    {
        var world = WorldSystem.Find(Engine.Current);
        if (world != null) return world.Raycast(ray, out hit, maxDistance);
        hit = default;
        return false;
    }

    /// <summary>Every collider the ray hits, nearest first.</summary>
    public static List<RaycastHit3D> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity) =>
        WorldSystem.Find(Engine.Current)?.RaycastAll(ray, maxDistance) ?? new List<RaycastHit3D>();

    /// <summary>What the pointer points at through the main camera.</summary>
    public static bool RaycastFromPointer(out RaycastHit3D hit)
    {
        hit = default;
        var cam = Camera3D.Main;
        return cam != null && Raycast(cam.ScreenPointToRay(Engine.Current.Input.PointerPosition), out hit);
    }
}
