/*
 * Turns OBJ text, glTF JSON and glb containers into Mesh objects, and keeps the results per
 * Resources instance. Read picks a parser by file extension; the parsers report bad data by
 * throwing, and Read turns the listed exceptions into null plus a message. ReadGlb only unpacks
 * the container and hands its JSON and binary chunk to ReadGltf. ReadGltf fetches its vertex and
 * index numbers through Floats and Ints, which both rely on View for locating and bounds-checking
 * the bytes. LoadMesh sits on top: it tries the extensions in order and caches the outcome,
 * failures included.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.World3D;

/// <summary>
/// Reads meshes from files: Wavefront OBJ (positions, uvs, normals, polygons) and glTF 2.0 (a .gltf with its
/// buffers inside as data addresses, or a .glb): the primitives of the first mesh, its morph targets as blend
/// shapes (named by the mesh's "targetNames" extra). Broken files give null and a reason, never an exception.
/// </summary>
public static class MeshFile
{
    public static Mesh? Read(byte[] bytes, string fileName, out string? error)
    {
        error = null;
        try
        {
            if (fileName.EndsWith(".obj", StringComparison.OrdinalIgnoreCase)) return ReadObj(Encoding.UTF8.GetString(bytes), Path.GetFileNameWithoutExtension(fileName));
            if (fileName.EndsWith(".glb", StringComparison.OrdinalIgnoreCase)) return ReadGlb(bytes, Path.GetFileNameWithoutExtension(fileName));
            // With null as the binary buffer, a .gltf whose buffer has no "uri" ends in a
            // FormatException.
            if (fileName.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase)) return ReadGltf(Encoding.UTF8.GetString(bytes), null, Path.GetFileNameWithoutExtension(fileName));
            error = "unknown mesh format";
            return null;
        }
        catch (Exception e) when (e is FormatException or JsonException or ArgumentException or IndexOutOfRangeException or KeyNotFoundException or InvalidOperationException or OverflowException)
        {
            // Exception types missing from the filter above pass through to the caller, so a
            // parser that starts throwing a new kind needs it added there.
            error = e.Message;
            return null;
        }
    }

    // ---- OBJ ----

    public static Mesh ReadObj(string text, string name = "obj")
    {
        // These three are the file's own pools, which faces point into; the lists on the next line
        // are the output, where v, uv and n stay equal in length because one index addresses all
        // three.
        var pos = new List<Vector3>(); var tex = new List<Vector2>(); var nor = new List<Vector3>();
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var n = new List<Vector3>(); var tri = new List<int>();
        // Maps each (position, uv, normal) combination to its output vertex. Corners "1/1/1" and
        // "1/2/1" share a position but become two vertices, while a repeated "1/1/1" reuses the
        // first.
        var seen = new Dictionary<(int, int, int), int>();
        bool anyNormal = false;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v": pos.Add(new Vector3(F(parts, 1), F(parts, 2), F(parts, 3))); break;
                // A v of 0.25 is stored as 0.75; a missing second number counts as 0 and is stored
                // as 1.
                case "vt": tex.Add(new Vector2(F(parts, 1), 1 - (parts.Length > 2 ? F(parts, 2) : 0))); break;   // OBJ's v goes up
                case "vn": nor.Add(new Vector3(F(parts, 1), F(parts, 2), F(parts, 3))); break;
                case "f":
                    // parts[0] is the keyword, so three corners make four parts.
                    if (parts.Length < 4) throw new FormatException($"line {lineNo}: a face needs three corners");
                    var corners = new int[parts.Length - 1];
                    for (int i = 1; i < parts.Length; i++)
                    {
                        var ids = parts[i].Split('/');
                        // Indices resolve against what has been read so far, so a face can only
                        // use positions, uvs and normals from lines above it.
                        int pi = Index(ids[0], pos.Count, lineNo);
                        // An absent or empty slot, like the uv in "3//2", becomes −1, which also
                        // keeps it distinct from real indices in the key.
                        int ti = ids.Length > 1 && ids[1].Length > 0 ? Index(ids[1], tex.Count, lineNo) : -1;
                        int ni = ids.Length > 2 && ids[2].Length > 0 ? Index(ids[2], nor.Count, lineNo) : -1;
                        if (!seen.TryGetValue((pi, ti, ni), out int k))
                        {
                            k = v.Count;
                            seen[(pi, ti, ni)] = k;
                            v.Add(pos[pi]);
                            uv.Add(ti >= 0 ? tex[ti] : Vector2.Zero);
                            n.Add(ni >= 0 ? nor[ni] : Vector3.Zero);
                            // One corner with a normal is enough to pass the whole normal array
                            // on, with zero vectors for corners that lack one; with none at all
                            // the mesh gets null.
                            anyNormal |= ni >= 0;
                        }
                        corners[i - 1] = k;
                    }
                    // Splits the polygon as a fan around its first corner: corners 0,1,2,3 give
                    // (0,1,2) and (0,2,3). This suits convex polygons.
                    for (int i = 1; i + 1 < corners.Length; i++) { tri.Add(corners[0]); tri.Add(corners[i]); tri.Add(corners[i + 1]); }
                    break;
            }
        }
        if (tri.Count == 0) throw new FormatException("no faces");
        return new Mesh(v.ToArray(), tri.ToArray(), anyNormal ? n.ToArray() : null, uv.ToArray(), name);
    }

    /// <summary>
    /// Parses with the invariant culture, so "0.5" reads the same on a machine that writes decimals
    /// with a comma.
    /// </summary>
    static float F(string[] parts, int i) =>
        i < parts.Length ? float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture) : throw new FormatException("a number is missing");

    /// <summary>
    /// Turns an OBJ index into a zero-based one: positive counts from 1, negative counts back from
    /// the latest entry. With 8 given, 1 becomes 0 and −1 becomes 7; 0 becomes 8 and is rejected by
    /// the range check.
    /// </summary>
    static int Index(string s, int count, int line)
    {
        int i = int.Parse(s, CultureInfo.InvariantCulture);
        int k = i > 0 ? i - 1 : count + i;
        if (k < 0 || k >= count) throw new FormatException($"line {line}: index {i} outside the {count} given");
        return k;
    }

    // ---- glTF ----

    public static Mesh ReadGlb(byte[] bytes, string name = "glb")
    {
        // 20 bytes is the 12-byte file header plus one 8-byte chunk header, the least that can
        // hold a chunk.
        if (bytes.Length < 20 || BitConverter.ToUInt32(bytes, 0) != 0x46546C67) throw new FormatException("not a glb file");
        int offset = 12;
        string? json = null; byte[]? bin = null;
        while (offset + 8 <= bytes.Length)
        {
            int len = BitConverter.ToInt32(bytes, offset);
            uint type = BitConverter.ToUInt32(bytes, offset + 4);
            // The sign check matters for progress too: a length of −8 would leave offset unchanged
            // on a chunk of unknown type and loop forever.
            if (len < 0 || offset + 8 + len > bytes.Length) throw new FormatException("a chunk runs past the end");
            // Chunks of other types are skipped, and a repeated type replaces the earlier one.
            if (type == 0x4E4F534A) json = Encoding.UTF8.GetString(bytes, offset + 8, len);
            else if (type == 0x004E4942) bin = bytes.AsSpan(offset + 8, len).ToArray();
            offset += 8 + len;
        }
        return ReadGltf(json ?? throw new FormatException("no JSON chunk"), bin, name);
    }

    /// <summary>
    /// Merges all primitives of the first mesh into one Mesh. A required property that is absent
    /// throws KeyNotFoundException, which only Read translates, so direct callers must expect
    /// exceptions.
    /// </summary>
    public static Mesh ReadGltf(string json, byte[]? glbBuffer = null, string name = "gltf")
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var buffers = new List<byte[]>();
        if (root.TryGetProperty("buffers", out var bufs))
            foreach (var b in bufs.EnumerateArray())
            {
                if (b.TryGetProperty("uri", out var uri))
                {
                    var s = uri.GetString() ?? "";
                    int comma = s.IndexOf(',');
                    // Accepts only base64 data addresses; a path to a separate file is refused
                    // because no folder is known here.
                    if (!s.StartsWith("data:", StringComparison.Ordinal) || comma < 0 || !s[..comma].EndsWith(";base64", StringComparison.Ordinal))
                        throw new FormatException("only buffers inside the file are read");
                    buffers.Add(Convert.FromBase64String(s[(comma + 1)..]));
                }
                else buffers.Add(glbBuffer ?? throw new FormatException("a buffer without data"));
            }
        var views = root.GetProperty("bufferViews");
        var accessors = root.GetProperty("accessors");
        var meshJson = root.GetProperty("meshes")[0];
        if (meshJson.TryGetProperty("name", out var mn) && mn.GetString() is { Length: > 0 } meshName) name = meshName;

        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        List<Vector3>[]? targetV = null, targetN = null;
        // A single primitive without normals turns this off for the whole merged mesh, unlike OBJ,
        // where one normal keeps the array.
        bool normals = true;
        foreach (var prim in meshJson.GetProperty("primitives").EnumerateArray())
        {
            // An absent mode counts as triangles, the glTF default of 4.
            if (prim.TryGetProperty("mode", out var mode) && mode.GetInt32() != 4) throw new FormatException("only triangles are read");
            var attr = prim.GetProperty("attributes");
            var p = Floats(accessors, views, buffers, attr.GetProperty("POSITION").GetInt32(), 3);
            // POSITION sets the vertex count. Longer attribute arrays are cut to it; shorter ones
            // fail with IndexOutOfRangeException in the loops below.
            int count = p.Length / 3;
            int start = v.Count;
            for (int i = 0; i < count; i++) v.Add(new Vector3(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]));
            if (attr.TryGetProperty("NORMAL", out var na))
            {
                var q = Floats(accessors, views, buffers, na.GetInt32(), 3);
                for (int i = 0; i < count; i++) n.Add(new Vector3(q[i * 3], q[i * 3 + 1], q[i * 3 + 2]));
            }
            else { normals = false; for (int i = 0; i < count; i++) n.Add(Vector3.Zero); }
            if (attr.TryGetProperty("TEXCOORD_0", out var ta))
            {
                var q = Floats(accessors, views, buffers, ta.GetInt32(), 2);
                for (int i = 0; i < count; i++) uv.Add(new Vector2(q[i * 2], q[i * 2 + 1]));
            }
            else for (int i = 0; i < count; i++) uv.Add(Vector2.Zero);
            if (prim.TryGetProperty("indices", out var ia))
                foreach (var k in Ints(accessors, views, buffers, ia.GetInt32())) tri.Add(start + k);
            else for (int i = 0; i < count; i++) tri.Add(start + i);
            if (prim.TryGetProperty("targets", out var targets))
            {
                int tc = targets.GetArrayLength();
                if (targetV == null)
                {
                    // The first primitive with targets fixes the number of shapes; extra targets
                    // in later primitives are ignored.
                    targetV = new List<Vector3>[tc]; targetN = new List<Vector3>[tc];
                    for (int t = 0; t < tc; t++) { targetV[t] = new(); targetN![t] = new(); }
                }
                for (int t = 0; t < Math.Min(tc, targetV.Length); t++)
                {
                    var tj = targets[t];
                    var dp = tj.TryGetProperty("POSITION", out var tp) ? Floats(accessors, views, buffers, tp.GetInt32(), 3) : new float[count * 3];
                    var dn = tj.TryGetProperty("NORMAL", out var tn) ? Floats(accessors, views, buffers, tn.GetInt32(), 3) : new float[count * 3];
                    // Fills in zero offsets for earlier primitives that lacked this target, so
                    // entry i still belongs to vertex i.
                    Pad(targetV[t], start); Pad(targetN![t], start);
                    for (int i = 0; i < count; i++)
                    {
                        targetV[t].Add(new Vector3(dp[i * 3], dp[i * 3 + 1], dp[i * 3 + 2]));
                        targetN[t].Add(new Vector3(dn[i * 3], dn[i * 3 + 1], dn[i * 3 + 2]));
                    }
                }
            }
        }
        var mesh = new Mesh(v.ToArray(), tri.ToArray(), normals ? n.ToArray() : null, uv.ToArray(), name);
        if (targetV != null)
        {
            string[] names = Array.Empty<string>();
            if (meshJson.TryGetProperty("extras", out var ex) && ex.TryGetProperty("targetNames", out var tnames))
                names = tnames.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
            for (int t = 0; t < targetV.Length; t++)
            {
                // Covers primitives after the last one that had this target, giving both lists
                // exactly one entry per vertex.
                Pad(targetV[t], v.Count); Pad(targetN![t], v.Count);
                // Shapes beyond the name list are called by position, such as "shape2" for the
                // third.
                mesh.AddBlendShape(t < names.Length ? names[t] : "shape" + t, targetV[t].ToArray(), targetN[t].ToArray());
            }
        }
        return mesh;
    }

    static void Pad(List<Vector3> list, int count) { while (list.Count < count) list.Add(Vector3.Zero); }

    /// <summary>
    /// Finds an accessor's bytes and checks that they lie inside the buffer. Callers step through
    /// the span by stride, which exceeds elementSize when attributes are interleaved.
    /// </summary>
    static ReadOnlySpan<byte> View(JsonElement accessors, JsonElement views, List<byte[]> buffers, int accessor, int elementSize, out int count, out int stride, out JsonElement acc)
    {
        acc = accessors[accessor];
        count = acc.GetProperty("count").GetInt32();
        var view = views[acc.GetProperty("bufferView").GetInt32()];
        var buffer = buffers[view.GetProperty("buffer").GetInt32()];
        int start = (view.TryGetProperty("byteOffset", out var vo) ? vo.GetInt32() : 0) + (acc.TryGetProperty("byteOffset", out var ao) ? ao.GetInt32() : 0);
        stride = view.TryGetProperty("byteStride", out var bs) ? bs.GetInt32() : elementSize;
        // The last element needs only its own size, not a full stride: 3 elements of 12 bytes at
        // stride 16 span 2 × 16 + 12 = 44 bytes. The long arithmetic keeps a huge count from
        // wrapping past the check.
        long end = start + (long)stride * Math.Max(0, count - 1) + elementSize;
        if (count < 0 || start < 0 || end > buffer.Length) throw new FormatException("an accessor runs past its buffer");
        return buffer.AsSpan(start, (int)(end - start));
    }

    static float[] Floats(JsonElement accessors, JsonElement views, List<byte[]> buffers, int accessor, int components)
    {
        var data = View(accessors, views, buffers, accessor, components * 4, out int count, out int stride, out var acc);
        if (acc.GetProperty("componentType").GetInt32() != 5126) throw new FormatException("vertex data must be floats");
        // The result is tightly packed whatever the stride, so callers index it as i * components
        // + c.
        var result = new float[count * components];
        for (int i = 0; i < count; i++)
            for (int c = 0; c < components; c++)
                result[i * components + c] = BitConverter.ToSingle(data.Slice(i * stride + c * 4, 4));
        return result;
    }

    static int[] Ints(JsonElement accessors, JsonElement views, List<byte[]> buffers, int accessor)
    {
        var acc0 = accessors[accessor];
        int type = acc0.GetProperty("componentType").GetInt32();
        // The size must be known before View is called, since it is both the default stride and
        // part of the bounds check.
        int size = type switch { 5121 => 1, 5123 => 2, 5125 => 4, _ => throw new FormatException("indices must be whole numbers") };
        var data = View(accessors, views, buffers, accessor, size, out int count, out int stride, out _);
        var result = new int[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * stride, size);
            // A 32-bit index above int.MaxValue throws OverflowException instead of turning
            // negative.
            result[i] = size switch { 1 => s[0], 2 => BitConverter.ToUInt16(s), _ => checked((int)BitConverter.ToUInt32(s)) };
        }
        return result;
    }
}

/// <summary>Meshes among the packaged resources.</summary>
public static class MeshResources
{
    /// <summary>
    /// Weak keys let a Resources instance be collected together with its cached meshes.
    /// </summary>
    static readonly ConditionalWeakTable<Resources, Dictionary<string, Mesh?>> Cache = new();

    /// <summary>The mesh "path.gltf", "path.glb" or "path.obj" (shared: clone it before changing it); null when missing or broken.</summary>
    public static Mesh? LoadMesh(this Resources resources, string path, Log? log = null)
    {
        var cache = Cache.GetOrCreateValue(resources);
        // A cached null also returns here, so a missing or broken mesh is neither loaded nor
        // warned about again.
        if (cache.TryGetValue(path, out var known)) return known;
        Mesh? mesh = null;
        foreach (var ext in new[] { ".gltf", ".glb", ".obj" })
        {
            var bytes = resources.LoadBytes(path + ext);
            if (bytes == null) continue;
            mesh = MeshFile.Read(bytes, path + ext, out var error);
            if (mesh == null) log?.Warn($"resources: \"{path}{ext}\" is not a readable mesh: {error}");
            // The first extension that has bytes decides: a broken .gltf gives null even if a
            // readable .glb lies beside it.
            break;
        }
        cache[path] = mesh;
        return mesh;
    }
}
