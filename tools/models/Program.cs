using System.Globalization;
using System.Numerics;
using System.Text;
using Vorlek.Platform.World3D;

// Writes the stage's meshes into resources/Models. The shapes are made here from the platform's mesh
// builders; the output is deterministic, so running it on an unchanged tree changes no file.
string root = args.Length > 0 ? args[0] : FindRepoRoot();
string dir = Path.Combine(root, "resources", "Models");
Directory.CreateDirectory(dir);
Write("curtain.obj", Obj(Shapes.Curtain()));
Write("valance.obj", Obj(Shapes.Valance()));
Write("arch.obj", Obj(Shapes.Arch()));
Write("mouth.gltf", Gltf(Shapes.Mouth()));
return 0;

void Write(string name, string text)
{
    var path = Path.Combine(dir, name);
    if (File.Exists(path) && File.ReadAllText(path) == text) return;
    File.WriteAllText(path, text);
    Console.WriteLine($"wrote {Path.GetRelativePath(root, path)}");
}

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Vorlek.sln"))) return d.FullName;
    throw new InvalidOperationException("run from inside the repository or pass its folder");
}

static string N(float f) => MathF.Round(f, 5).ToString("0.#####", CultureInfo.InvariantCulture);

static string Obj(Mesh m)
{
    var sb = new StringBuilder();
    sb.Append("# ").Append(m.Name).Append(", written by tools/models\n");
    foreach (var v in m.Vertices) sb.Append($"v {N(v.X)} {N(v.Y)} {N(v.Z)}\n");
    foreach (var t in m.Uvs) sb.Append($"vt {N(t.X)} {N(1 - t.Y)}\n");
    foreach (var n in m.Normals) sb.Append($"vn {N(n.X)} {N(n.Y)} {N(n.Z)}\n");
    for (int i = 0; i < m.Triangles.Length; i += 3)
    {
        sb.Append('f');
        for (int k = 0; k < 3; k++) { int x = m.Triangles[i + k] + 1; sb.Append($" {x}/{x}/{x}"); }
        sb.Append('\n');
    }
    return sb.ToString();
}

// A self-contained glTF 2.0 file: one mesh, one primitive, its blend shapes as morph targets.
static string Gltf(Mesh m)
{
    var data = new List<byte>();
    var views = new List<string>();
    var accessors = new List<string>();
    int Vec3(Vector3[] values, bool bounds)
    {
        int offset = data.Count;
        foreach (var v in values) { data.AddRange(BitConverter.GetBytes(v.X)); data.AddRange(BitConverter.GetBytes(v.Y)); data.AddRange(BitConverter.GetBytes(v.Z)); }
        views.Add($"{{\"buffer\":0,\"byteOffset\":{offset},\"byteLength\":{values.Length * 12}}}");
        string extra = "";
        if (bounds)
        {
            var b = Bounds3.Of(values);
            extra = $",\"min\":[{N(b.Min.X)},{N(b.Min.Y)},{N(b.Min.Z)}],\"max\":[{N(b.Max.X)},{N(b.Max.Y)},{N(b.Max.Z)}]";
        }
        accessors.Add($"{{\"bufferView\":{views.Count - 1},\"componentType\":5126,\"count\":{values.Length},\"type\":\"VEC3\"{extra}}}");
        return accessors.Count - 1;
    }
    int pos = Vec3(m.Vertices, true);
    int nor = Vec3(m.Normals, false);
    int uvOffset = data.Count;
    foreach (var t in m.Uvs) { data.AddRange(BitConverter.GetBytes(t.X)); data.AddRange(BitConverter.GetBytes(t.Y)); }
    views.Add($"{{\"buffer\":0,\"byteOffset\":{uvOffset},\"byteLength\":{m.VertexCount * 8}}}");
    accessors.Add($"{{\"bufferView\":{views.Count - 1},\"componentType\":5126,\"count\":{m.VertexCount},\"type\":\"VEC2\"}}");
    int uv = accessors.Count - 1;
    var targets = new List<string>();
    foreach (var s in m.BlendShapes)
    {
        int dp = Vec3(s.DeltaVertices, true);
        int dn = Vec3(s.DeltaNormals ?? new Vector3[m.VertexCount], false);
        targets.Add($"{{\"POSITION\":{dp},\"NORMAL\":{dn}}}");
    }
    int indexOffset = data.Count;
    foreach (var i in m.Triangles) data.AddRange(BitConverter.GetBytes(checked((ushort)i)));
    while (data.Count % 4 != 0) data.Add(0);
    views.Add($"{{\"buffer\":0,\"byteOffset\":{indexOffset},\"byteLength\":{m.Triangles.Length * 2}}}");
    accessors.Add($"{{\"bufferView\":{views.Count - 1},\"componentType\":5123,\"count\":{m.Triangles.Length},\"type\":\"SCALAR\"}}");
    int idx = accessors.Count - 1;
    string names = string.Join(",", m.BlendShapes.Select(s => $"\"{s.Name}\""));
    var sb = new StringBuilder();
    sb.Append("{\"asset\":{\"version\":\"2.0\",\"generator\":\"tools/models\"},\n");
    sb.Append("\"scene\":0,\"scenes\":[{\"nodes\":[0]}],\"nodes\":[{\"mesh\":0,\"name\":\"").Append(m.Name).Append("\"}],\n");
    sb.Append("\"meshes\":[{\"name\":\"").Append(m.Name).Append("\",\"extras\":{\"targetNames\":[").Append(names).Append("]},");
    sb.Append("\"weights\":[").Append(string.Join(",", m.BlendShapes.Select(_ => "0"))).Append("],");
    sb.Append($"\"primitives\":[{{\"attributes\":{{\"POSITION\":{pos},\"NORMAL\":{nor},\"TEXCOORD_0\":{uv}}},\"indices\":{idx},\"mode\":4");
    if (targets.Count > 0) sb.Append(",\"targets\":[").Append(string.Join(",", targets)).Append(']');
    sb.Append("}]}],\n");
    sb.Append("\"accessors\":[\n").Append(string.Join(",\n", accessors)).Append("],\n");
    sb.Append("\"bufferViews\":[\n").Append(string.Join(",\n", views)).Append("],\n");
    sb.Append($"\"buffers\":[{{\"byteLength\":{data.Count},\"uri\":\"data:application/octet-stream;base64,{Convert.ToBase64String(data.ToArray())}\"}}]}}\n");
    return sb.ToString();
}

/// <summary>The stage's shapes, in metres, y up, the audience towards +z.</summary>
static class Shapes
{
    /// <summary>A side curtain 2.4 wide and 5 high: deep folds, gathered towards a tie-back at a third of its
    /// height on its inner (+x) edge, hem curving up to it.</summary>
    public static Mesh Curtain()
    {
        const float width = 2.4f, height = 5f;
        return Mesh.Surface(72, 30, (u, v) =>
        {
            float y = (0.5f - v) * height;
            // Below the tie-back (v ≈ 0.66) the cloth is pulled in towards the outer edge; above it hangs open.
            float tie = 0.66f;
            float pull = v < tie ? MathF.Pow(v / tie, 2.2f) * 0.45f : 0.45f * (1 - (v - tie) / (1 - tie) * 0.55f);
            float x = (u - 0.5f) * width * (1 - pull * u);
            float depth = 0.12f * (0.5f + 0.5f * MathF.Sin(v * MathF.PI));
            float z = MathF.Sin(u * 9 * MathF.Tau) * depth * (1 - 0.4f * u) + pull * u * 0.25f;
            // The hem rises towards the inner edge.
            if (v > tie) y += (v - tie) / (1 - tie) * u * 0.9f;
            return new Vector3(x, y, z);
        }, 1, "curtain");
    }

    /// <summary>The border along the top of the stage: 9 wide, scalloped swags at its lower edge.</summary>
    public static Mesh Valance()
    {
        const float width = 9f, height = 1.1f;
        const int swags = 6;
        return Mesh.Surface(swags * 16, 8, (u, v) =>
        {
            float s = u * swags % 1;
            float sag = MathF.Sin(s * MathF.PI) * 0.35f;
            float y = 0.5f * height - v * (height - 0.35f + sag);
            float z = MathF.Sin(u * swags * 4 * MathF.Tau) * 0.04f + v * sag * 0.25f;
            return new Vector3((u - 0.5f) * width, y, z);
        }, 1, "valance");
    }

    /// <summary>The proscenium: a frame 10 wide and 6.2 high around an opening 8 by 5 with rounded upper
    /// corners, 0.4 deep; the front faces +z.</summary>
    public static Mesh Arch()
    {
        const float outerW = 10f, outerH = 6.2f, innerW = 8f, innerH = 5f, radius = 1.2f, depth = 0.4f;
        // The opening's outline from the bottom-left corner, going up, over and down.
        var inner = new List<Vector2> { new(-innerW / 2, 0) };
        for (int i = 0; i <= 12; i++)
        {
            float a = MathF.PI - i * MathF.PI / 2 / 12;
            inner.Add(new Vector2(-innerW / 2 + radius + MathF.Cos(a) * radius, innerH - radius + MathF.Sin(a) * radius));
        }
        for (int i = 0; i <= 12; i++)
        {
            float a = MathF.PI / 2 - i * MathF.PI / 2 / 12;
            inner.Add(new Vector2(innerW / 2 - radius + MathF.Cos(a) * radius, innerH - radius + MathF.Sin(a) * radius));
        }
        inner.Add(new Vector2(innerW / 2, 0));
        // Each inner point pairs with the point of the outer rectangle straight out from it.
        Vector2 Out(Vector2 p)
        {
            if (p.Y < innerH - radius - 1e-3f) return new Vector2(p.X < 0 ? -outerW / 2 : outerW / 2, p.Y);
            float x = Math.Clamp(p.X * (outerW / innerW), -outerW / 2, outerW / 2);
            return new Vector2(x, outerH);
        }
        var parts = new List<(Mesh, Matrix4x4)>();
        int n = inner.Count;
        // Front face (a strip between the two outlines), the opening's inner band, and the outer edge.
        var front = Mesh.Surface(n - 1, 1, (u, v) =>
        {
            float f = u * (n - 1);
            int k = Math.Min((int)f, n - 2);
            var a = Vector2.Lerp(inner[k], inner[k + 1], f - k);
            var b = Vector2.Lerp(Out(inner[k]), Out(inner[k + 1]), f - k);
            var p = Vector2.Lerp(b, a, v);
            return new Vector3(p, depth / 2);
        }, 1, "front");
        parts.Add((front, Matrix4x4.Identity));
        var band = Mesh.Surface(n - 1, 1, (u, v) =>
        {
            float f = u * (n - 1);
            int k = Math.Min((int)f, n - 2);
            var a = Vector2.Lerp(inner[k], inner[k + 1], f - k);
            return new Vector3(a, depth / 2 - v * depth);
        }, 1, "band");
        parts.Add((band, Matrix4x4.Identity));
        var mesh = Mesh.Combine("arch", parts.ToArray());
        return mesh;
    }

    /// <summary>A puppet's mouth: a thin closed arc; blend shape 0 ("sonrisa") opens it into a wide smile.</summary>
    public static Mesh Mouth()
    {
        var m = Mesh.Torus(0.12f, 0.022f, 28, 10, arcDegrees: 100, name: "mouth");
        m.AddBlendShape("sonrisa", p =>
        {
            float x = p.X * 1.45f;
            float lift = (p.X / 0.12f) * (p.X / 0.12f) * 0.06f;
            return new Vector3(x, p.Y + lift - 0.015f, p.Z + MathF.Abs(p.X) * 0.1f);
        });
        return m;
    }
}
