using System.Numerics;

namespace Vorlek.Platform.World3D;

/// <summary>An axis-aligned box in some space.</summary>
public readonly record struct Bounds3(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) / 2;
    public Vector3 Size => Max - Min;

    public static Bounds3 Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return new Bounds3(min, max);
    }

    /// <summary>Distance along the ray to where it enters the box (0 when it starts inside), or null.</summary>
    public float? Intersect(Vector3 origin, Vector3 direction)
    {
        float tMin = 0, tMax = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float o = origin[a], d = direction[a], lo = Min[a], hi = Max[a];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            if (tMin > tMax) return null;
        }
        return tMin;
    }
}

/// <summary>A morph target: offsets of every vertex (and optionally of every normal) at full weight.</summary>
public sealed class BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
{
    public string Name { get; } = name;
    public Vector3[] DeltaVertices { get; } = deltaVertices;
    public Vector3[]? DeltaNormals { get; } = deltaNormals;
}

/// <summary>
/// Triangles with positions, normals and texture coordinates (v down, as pictures are stored), counter-clockwise
/// seen from the front, plus blend shapes. Renderers share meshes; a change is drawn after <see cref="Touch"/>.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public int[] Triangles { get; private set; }
    public List<BlendShape> BlendShapes { get; } = new();
    /// <summary>Grows whenever vertices change, so drawing hosts upload them again.</summary>
    public int Version { get; private set; }

    Bounds3 _bounds;
    int _boundsVersion = -1;

    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, string name = "mesh")
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles come in threes", nameof(triangles));
        foreach (var i in triangles)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"triangle index {i} outside {vertices.Length} vertices", nameof(triangles));
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("one uv per vertex", nameof(uvs));
        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        Uvs = uvs ?? new Vector2[vertices.Length];
        Normals = normals ?? new Vector3[vertices.Length];
        if (normals == null) RecalculateNormals();
    }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Triangles.Length / 3;

    public Bounds3 Bounds
    {
        get
        {
            if (_boundsVersion != Version) { _bounds = Bounds3.Of(Vertices); _boundsVersion = Version; }
            return _bounds;
        }
    }

    /// <summary>Marks vertices, normals or uvs as changed.</summary>
    public void Touch() => Version++;

    /// <summary>Replaces the positions (and normals) keeping the topology: what a CPU morph writes.</summary>
    public void SetVertices(Vector3[] vertices, Vector3[]? normals = null)
    {
        if (vertices.Length != Vertices.Length) throw new ArgumentException("same vertex count needed", nameof(vertices));
        Vertices = vertices;
        if (normals != null) Normals = normals;
        Touch();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Touch();
    }

    /// <summary>Adds a morph target; returns its index.</summary>
    public int AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != Vertices.Length) throw new ArgumentException("one offset per vertex", nameof(deltaVertices));
        if (deltaNormals != null && deltaNormals.Length != Vertices.Length) throw new ArgumentException("one normal offset per vertex", nameof(deltaNormals));
        BlendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));
        return BlendShapes.Count - 1;
    }

    /// <summary>A morph target whose full-weight shape is where <paramref name="move"/> sends each vertex
    /// (normals are recomputed for the moved shape).</summary>
    public int AddBlendShape(string name, Func<Vector3, Vector3> move)
    {
        var target = new Vector3[Vertices.Length];
        for (int i = 0; i < target.Length; i++) target[i] = move(Vertices[i]);
        var shaped = new Mesh(target, Triangles, null, Uvs);
        var dv = new Vector3[target.Length];
        var dn = new Vector3[target.Length];
        for (int i = 0; i < target.Length; i++) { dv[i] = target[i] - Vertices[i]; dn[i] = shaped.Normals[i] - Normals[i]; }
        return AddBlendShape(name, dv, dn);
    }

    public int GetBlendShapeIndex(string name) => BlendShapes.FindIndex(b => b.Name == name);

    /// <summary>A deep copy (its own arrays), blend shapes included.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh((Vector3[])Vertices.Clone(), (int[])Triangles.Clone(), (Vector3[])Normals.Clone(), (Vector2[])Uvs.Clone(), name ?? Name);
        foreach (var b in BlendShapes) m.BlendShapes.Add(b);
        return m;
    }

    /// <summary>The same mesh with every vertex moved by a matrix (normals turned with it).</summary>
    public Mesh Transformed(Matrix4x4 m, string? name = null)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var v = new Vector3[Vertices.Length];
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Transform(Vertices[i], m);
            var t = Vector3.TransformNormal(Normals[i], nm);
            n[i] = t.LengthSquared() > 0 ? Vector3.Normalize(t) : Normals[i];
        }
        bool flip = m.GetDeterminant() < 0;
        var tri = (int[])Triangles.Clone();
        if (flip) for (int i = 0; i < tri.Length; i += 3) (tri[i + 1], tri[i + 2]) = (tri[i + 2], tri[i + 1]);
        return new Mesh(v, tri, n, (Vector2[])Uvs.Clone(), name ?? Name);
    }

    /// <summary>One mesh of several placed parts (fewer draws for one material). Blend shapes are dropped.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Place)[] parts)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        foreach (var (mesh, place) in parts)
        {
            var m = place.IsIdentity ? mesh : mesh.Transformed(place);
            int start = v.Count;
            v.AddRange(m.Vertices); n.AddRange(m.Normals); uv.AddRange(m.Uvs);
            foreach (var i in m.Triangles) t.Add(start + i);
        }
        return new Mesh(v.ToArray(), t.ToArray(), n.ToArray(), uv.ToArray(), name);
    }

    // ---- shapes made in code (centred on the origin, y up, the front towards +z) ----

    /// <summary>A box of the given size with one flat face per side.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size / 2;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            int s = v.Count;
            var c = normal * h;
            var r = right * h; var u = up * h;
            v.Add(c - r - u); v.Add(c + r - u); v.Add(c + r + u); v.Add(c - r + u);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            t.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
        }
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return new Mesh(v.ToArray(), t.ToArray(), n.ToArray(), uv.ToArray(), name);
    }

    public static Mesh Box(float x, float y, float z, string name = "box") => Box(new Vector3(x, y, z), name);

    /// <summary>A flat rectangle in the x-z plane facing up, split into a grid; uvs repeat <paramref name="tiles"/> times.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, float tiles = 1, string name = "plane") =>
        Surface(cellsX, cellsZ, (u, w) => new Vector3((u - 0.5f) * width, 0, (w - 0.5f) * depth), tiles, name);

    /// <summary>A flat rectangle in the x-y plane facing +z (a wall, a card, a backdrop).</summary>
    public static Mesh Quad(float width, float height, string name = "quad") =>
        Surface(1, 1, (u, w) => new Vector3((u - 0.5f) * width, (0.5f - w) * height, 0), 1, name);

    /// <summary>
    /// A grid surface: <paramref name="shape"/> maps (u, v) in [0, 1]² to a point; v = 0 is the top row
    /// of the texture. Triangles face the side where (∂p/∂v × ∂p/∂u) points; normals are smooth.
    /// </summary>
    public static Mesh Surface(int cellsU, int cellsV, Func<float, float, Vector3> shape, float tiles = 1, string name = "surface")
    {
        cellsU = Math.Max(1, cellsU); cellsV = Math.Max(1, cellsV);
        int cols = cellsU + 1;
        var v = new Vector3[cols * (cellsV + 1)];
        var uv = new Vector2[v.Length];
        for (int j = 0; j <= cellsV; j++)
            for (int i = 0; i <= cellsU; i++)
            {
                float u = i / (float)cellsU, w = j / (float)cellsV;
                v[j * cols + i] = shape(u, w);
                uv[j * cols + i] = new Vector2(u * tiles, w * tiles);
            }
        var t = new List<int>(cellsU * cellsV * 6);
        for (int j = 0; j < cellsV; j++)
            for (int i = 0; i < cellsU; i++)
            {
                int a = j * cols + i, b = a + 1, c = a + cols, d = c + 1;
                t.AddRange(new[] { c, d, b, c, b, a });
            }
        return new Mesh(v, t.ToArray(), null, uv, name);
    }

    public static Mesh Sphere(float radius, int slices = 24, int stacks = 16, string name = "sphere") =>
        Ellipsoid(new Vector3(radius), slices, stacks, name);

    /// <summary>A sphere stretched along the axes (heads, bodies, noses).</summary>
    public static Mesh Ellipsoid(Vector3 radii, int slices = 24, int stacks = 16, string name = "ellipsoid")
    {
        var m = Surface(slices, stacks, (u, w) =>
        {
            float theta = u * MathF.Tau, phi = w * MathF.PI;
            return new Vector3(MathF.Sin(phi) * MathF.Sin(theta) * radii.X, MathF.Cos(phi) * radii.Y, MathF.Sin(phi) * MathF.Cos(theta) * radii.Z);
        }, 1, name);
        return WithRadialNormals(m, radii);
    }

    static Mesh WithRadialNormals(Mesh m, Vector3 radii)
    {
        // The seam and the poles repeat vertices: exact normals avoid a visible crease there.
        var n = new Vector3[m.VertexCount];
        for (int i = 0; i < n.Length; i++)
        {
            var p = m.Vertices[i] / (radii * radii);
            n[i] = p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitY;
        }
        return new Mesh(m.Vertices, m.Triangles, n, m.Uvs, m.Name);
    }

    /// <summary>A surface of revolution about the y axis through the profile points (radius, height), top to bottom.</summary>
    public static Mesh Lathe(Vector2[] profile, int slices = 24, string name = "lathe")
    {
        if (profile.Length < 2) throw new ArgumentException("two profile points at least", nameof(profile));
        var m = Surface(slices, profile.Length - 1, (u, w) =>
        {
            float f = w * (profile.Length - 1);
            int k = Math.Min((int)f, profile.Length - 2);
            var p = Vector2.Lerp(profile[k], profile[k + 1], f - k);
            float theta = u * MathF.Tau;
            return new Vector3(MathF.Sin(theta) * p.X, p.Y, MathF.Cos(theta) * p.X);
        }, 1, name);
        return WeldSeamNormals(m, slices + 1);
    }

    static Mesh WeldSeamNormals(Mesh m, int cols)
    {
        var n = (Vector3[])m.Normals.Clone();
        for (int row = 0; row < n.Length / cols; row++)
        {
            int a = row * cols, b = row * cols + cols - 1;
            var avg = n[a] + n[b];
            avg = avg.LengthSquared() > 0 ? Vector3.Normalize(avg) : n[a];
            n[a] = n[b] = avg;
        }
        return new Mesh(m.Vertices, m.Triangles, n, m.Uvs, m.Name);
    }

    /// <summary>An upright cylinder centred on the origin, with flat caps unless <paramref name="caps"/> is false.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 24, bool caps = true, string name = "cylinder") =>
        Cone(radius, radius, height, slices, caps, name);

    /// <summary>A cut cone from <paramref name="bottom"/> radius to <paramref name="top"/> radius (0 for a point).</summary>
    public static Mesh Cone(float bottom, float top, float height, int slices = 24, bool caps = true, string name = "cone")
    {
        float h = height / 2;
        var side = Lathe(new[] { new Vector2(top, h), new Vector2(bottom, -h) }, slices);
        // The lathe's normals average two rows of one quad: set the exact slanted normals.
        var n = new Vector3[side.VertexCount];
        float slope = (bottom - top) / height;
        for (int i = 0; i < n.Length; i++)
        {
            var p = side.Vertices[i];
            var r = new Vector2(p.X, p.Z);
            var dir = r.LengthSquared() > 0 ? Vector2.Normalize(r) : Vector2.UnitY;
            n[i] = Vector3.Normalize(new Vector3(dir.X, slope, dir.Y));
        }
        side = new Mesh(side.Vertices, side.Triangles, n, side.Uvs);
        if (!caps) { side.Name = name; return side; }
        var parts = new List<(Mesh, Matrix4x4)> { (side, Matrix4x4.Identity) };
        if (top > 0) parts.Add((Disc(top, slices), Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, h, 0)));
        if (bottom > 0) parts.Add((Disc(bottom, slices), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -h, 0)));
        return Combine(name, parts.ToArray());
    }

    /// <summary>A flat disc in the x-y plane facing +z (uvs map the square around it).</summary>
    public static Mesh Disc(float radius, int slices = 24, string name = "disc")
    {
        var v = new Vector3[slices + 1];
        var uv = new Vector2[slices + 1];
        var n = new Vector3[slices + 1];
        v[0] = Vector3.Zero; uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < slices; i++)
        {
            float a = i * MathF.Tau / slices;
            v[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            uv[i + 1] = new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f - MathF.Sin(a) / 2);
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.UnitZ;
        var t = new int[slices * 3];
        for (int i = 0; i < slices; i++) { t[i * 3] = 0; t[i * 3 + 1] = i + 1; t[i * 3 + 2] = (i + 1) % slices + 1; }
        return new Mesh(v, t, n, uv, name);
    }

    /// <summary>A ring around the z axis (in the x-y plane); <paramref name="arcDegrees"/> below 360 makes an arc
    /// starting at the bottom and opening symmetrically (a smile).</summary>
    public static Mesh Torus(float radius, float thickness, int segments = 32, int sides = 12, float arcDegrees = 360, string name = "torus")
    {
        float arc = arcDegrees * MathF.PI / 180f;
        float start = -MathF.PI / 2 - arc / 2;
        var m = Surface(segments, sides, (u, w) =>
        {
            float a = start + u * arc, b = w * MathF.Tau;
            var centre = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            return centre + (outward * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b)) * thickness;
        }, 1, name);
        var n = new Vector3[m.VertexCount];
        for (int i = 0; i < n.Length; i++)
        {
            var p = m.Vertices[i];
            var ring = new Vector2(p.X, p.Y);
            var c = ring.LengthSquared() > 0 ? Vector2.Normalize(ring) * radius : Vector2.Zero;
            var d = p - new Vector3(c, 0);
            n[i] = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
        // The grid winds towards the tube's axis; turn it outwards like the normals.
        var t = (int[])m.Triangles.Clone();
        for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        return new Mesh(m.Vertices, t, n, m.Uvs, name);
    }
}
