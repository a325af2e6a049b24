/*
 * Feeds MeshFile.Read small models written as text and checks either the mesh it returns or the
 * reason it gives for returning none. Square holds an OBJ polygon, and Gltf builds a glTF document
 * around a buffer encoded in the text, so no test touches the disk. The broken cases reuse Gltf
 * with one thing spoiled at a time, which ties them to its byte layout. One test carries the mesh
 * on into a SkinnedMeshRenderer to see the morph target move a vertex.
 */
using System.Numerics;
using System.Text;
using Vorlek.Platform.World3D;

namespace Vorlek.Platform.Tests.World3D;

public class MeshFileTests
{
    /// <summary>
    /// The last corner counts back from the end of each list: -1/-1/-1 is the fourth position, the
    /// fourth uv and the only normal, so relative indices are covered too.
    /// </summary>
    const string Square = """
        # a square made of one polygon, with uvs and one normal
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        vt 0 0
        vt 1 0
        vt 1 1
        vt 0 1
        vn 0 0 1
        f 1/1/1 2/2/1 3/3/1 -1/-1/-1
        """;

    [Fact]
    public void AnObjPolygonBecomesAFanOfTrianglesWithUvsTurnedDown()
    {
        var m = MeshFile.Read(Encoding.UTF8.GetBytes(Square), "square.obj", out var error)!;
        Assert.Null(error);
        Assert.Equal(4, m.VertexCount);
        // The fan starts at corner 0: corners 0 to 3 give 0,1,2 and then 0,2,3.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.Triangles);
        Assert.Equal(new Vector2(0, 1), m.Uvs[0]);   // OBJ's v goes up, ours down
        Assert.Equal(new Vector2(1, 0), m.Uvs[2]);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal("square", m.Name);
    }

    /// <summary>A triangle with a morph target that lifts its top corner, buffers inside the file.</summary>
    static string Gltf(byte[]? bufferOverride = null, int count = 3)
    {
        // The order and sizes here must match the offsets typed into the accessors: positions at
        // 0, normals at 36, uvs at 72, morph at 96, and the indices at 132 in their own view.
        var data = new List<byte>();
        void F(params float[] fs) { foreach (var f in fs) data.AddRange(BitConverter.GetBytes(f)); }
        F(0, 0, 0, 1, 0, 0, 0, 1, 0);          // positions, 36 bytes
        F(0, 0, 1, 0, 0, 1, 0, 0, 1);          // normals
        F(0, 1, 1, 1, 0, 0);                   // uvs, 24 bytes
        F(0, 0, 0, 0, 0, 0, 0, 0.5f, 0);       // morph: top corner up
        foreach (ushort i in new ushort[] { 0, 1, 2 }) data.AddRange(BitConverter.GetBytes(i));
        // The buffer's byteLength follows the override but the views keep asking for 132 and 6
        // bytes, so ten bytes leave both reaching beyond the end.
        var bytes = bufferOverride ?? data.ToArray();
        string b64 = Convert.ToBase64String(bytes);
        return $$"""
            {"asset":{"version":"2.0"},
             "buffers":[{"byteLength":{{bytes.Length}},"uri":"data:application/octet-stream;base64,{{b64}}"}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":132},{"buffer":0,"byteOffset":132,"byteLength":6}],
             "accessors":[
               {"bufferView":0,"byteOffset":0,"componentType":5126,"count":{{count}},"type":"VEC3"},
               {"bufferView":0,"byteOffset":36,"componentType":5126,"count":3,"type":"VEC3"},
               {"bufferView":0,"byteOffset":72,"componentType":5126,"count":3,"type":"VEC2"},
               {"bufferView":0,"byteOffset":96,"componentType":5126,"count":3,"type":"VEC3"},
               {"bufferView":1,"componentType":5123,"count":3,"type":"SCALAR"}],
             "meshes":[{"name":"mouth","extras":{"targetNames":["open"]},
               "primitives":[{"attributes":{"POSITION":0,"NORMAL":1,"TEXCOORD_0":2},"indices":4,"targets":[{"POSITION":3}]}]}]}
            """;
    }

    [Fact]
    public void AGltfMeshBringsItsMorphTargetAsBlendShapeZero()
    {
        var m = MeshFile.Read(Encoding.UTF8.GetBytes(Gltf()), "mouth.gltf", out var error)!;
        Assert.Null(error);
        Assert.Equal("mouth", m.Name);
        Assert.Equal(3, m.VertexCount);
        Assert.Equal(new[] { 0, 1, 2 }, m.Triangles);
        // Unlike the OBJ case the v is taken as written: the first uv in the buffer is already (0,
        // 1).
        Assert.Equal(new Vector2(0, 1), m.Uvs[0]);
        var shape = Assert.Single(m.BlendShapes);
        Assert.Equal("open", shape.Name);
        Assert.Equal(new Vector3(0, 0.5f, 0), shape.DeltaVertices[2]);

        var f = new WorldFixture();
        var r = MeshRenderer.Create<SkinnedMeshRenderer>("mouth", f.Root, m, new Material("m"));
        r.SetBlendShapeWeight(0, 50);
        // The corner rests at y = 1 and its delta is 0.5, so weight 50 of 100 gives 1 + 0.25.
        Assert.Equal(new Vector3(0, 1.25f, 0), r.MorphedMesh!.Vertices[2]);
    }

    /// <summary>
    /// Count 99 needs 99 × 12 = 1188 bytes from a view of 132. The "outside" row turns the embedded
    /// data into the name of a separate file.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "face.obj", "v 0 0 0\nv 1 0 0\nf 1 2 3\n", "index" },
        { "empty.obj", "# nothing\n", "no faces" },
        { "words.obj", "v zero 0 0\n", "" },
        { "short.gltf", Gltf(count: 99), "past" },
        { "cut.gltf", Gltf(bufferOverride: new byte[10]), "past" },
        { "outside.gltf", Gltf().Replace("data:application/octet-stream;base64,", "mouth.bin#"), "inside the file" },
        { "text.gltf", "{ not json", "" },
        { "mesh.fbx", "whatever", "unknown" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileGivesNoMeshAndAReason(string name, string text, string reason)
    {
        var m = MeshFile.Read(Encoding.UTF8.GetBytes(text), name, out var error);
        Assert.Null(m);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(reason, error);
    }
}
