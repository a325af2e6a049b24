/*
 * Checks the geometry that Mesh builds and the way SkinnedMeshRenderer morphs it. Primitives lists
 * shape names and Make turns each into a mesh, so one theory covers winding, normals and uvs for
 * all of them. The blend shape tests place a renderer in a WorldFixture, set weights and read
 * MorphedMesh, comparing it with the mesh it came from. Stepping the host is what brings the
 * morphed mesh into the frame's opaque list.
 */
using System.Numerics;
using Vorlek.Platform.World3D;
using static Vorlek.Platform.Tests.World3D.WorldFixture;

namespace Vorlek.Platform.Tests.World3D;

public class MeshTests
{
    /// <summary>
    /// A name added here also needs an arm in Make, which throws ArgumentException for one it does
    /// not know.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "plane", "quad", "sphere", "ellipsoid", "cylinder", "cone", "disc", "torus", "arc", "lathe" };

    static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(1, 2, 3),
        "plane" => Mesh.Plane(4, 2, 3, 2),
        "quad" => Mesh.Quad(2, 1),
        "sphere" => Mesh.Sphere(0.5f),
        "ellipsoid" => Mesh.Ellipsoid(new Vector3(0.3f, 0.6f, 0.2f)),
        "cylinder" => Mesh.Cylinder(0.5f, 2),
        "cone" => Mesh.Cone(0.6f, 0.2f, 1.5f),
        "disc" => Mesh.Disc(1),
        "torus" => Mesh.Torus(1, 0.2f),
        "arc" => Mesh.Torus(0.2f, 0.03f, arcDegrees: 120),
        "lathe" => Mesh.Lathe(new[] { new Vector2(0.1f, 1), new Vector2(0.5f, 0.5f), new Vector2(0.3f, 0) }),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryShapeWindsItsTrianglesTheWayItsNormalsPoint(string name)
    {
        var m = Make(name);
        Assert.True(m.TriangleCount > 0);
        int against = 0;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            // The cross product of two edges points to the side from which the corners run
            // counterclockwise, and its length is twice the triangle's area.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            if (face.LengthSquared() < 1e-14f) continue;   // the poles' collapsed triangles
            // The sum is not divided by three because only the sign of the dot product matters.
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            if (Vector3.Dot(face, n) <= 0) against++;
        }
        Assert.Equal(0, against);
        foreach (var n in m.Normals) Assert.Equal(1, n.Length(), 3);
        // The small slack lets rounding carry a uv just past 0 or 1.
        foreach (var uv in m.Uvs) Assert.True(uv.X is >= -1e-5f and <= 1.00001f && uv.Y is >= -1e-5f and <= 1.00001f, $"{uv}");
    }

    [Fact]
    public void ClosedShapesHaveNormalsPointingOutward()
    {
        // This works because these shapes are convex and centred on the origin, so a vertex's
        // position also points outward. For a box corner at (0.5, 1, 1.5) with normal +x the
        // product is 0.5.
        foreach (var m in new[] { Mesh.Box(1, 2, 3), Mesh.Sphere(0.5f), Mesh.Cylinder(0.4f, 1), Mesh.Ellipsoid(new Vector3(1, 2, 0.5f)) })
            for (int i = 0; i < m.VertexCount; i++)
                Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0, $"{m.Name} vertex {i}");
    }

    [Fact]
    public void CombiningPlacesEachPartAndFlipsMirroredOnes()
    {
        var quad = Mesh.Quad(1, 1);
        // A scale of -1 on one axis mirrors the quad and would reverse its winding, so Combine has
        // to turn those triangles round.
        var m = Mesh.Combine("pair", (quad, Matrix4x4.CreateTranslation(2, 0, 0)), (quad, Matrix4x4.CreateScale(-1, 1, 1)));
        Assert.Equal(8, m.VertexCount);
        // A quad one unit wide reaches x = 0.5, and moved by 2 it reaches 2.5.
        Assert.Equal(2.5f, m.Bounds.Max.X, 4);
        // The mirrored copy still faces +z and winds that way.
        int t = 6;
        // The first quad takes indices 0 to 5, so 6 starts the mirrored one.
        var face = Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 2]] - m.Vertices[m.Triangles[t]]);
        Assert.True(face.Z > 0);
        // Three vertices allow indices 0 to 2, so the constructor must refuse 3.
        Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[3], new[] { 0, 1, 3 }));
    }

    /// <summary>
    /// Pairs the weight set with the share of the morph that shows: it is held between 0 and 1, so
    /// 150 shows as 1 and -20 as 0.
    /// </summary>
    public static TheoryData<float, float> Weights => new()
    {
        { 0, 0 }, { 25, 0.25f }, { 50, 0.5f }, { 100, 1 }, { 100.4f, 1 }, { 150, 1 }, { -20, 0 },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void BlendShapeZeroMovesEveryVertexByItsWeightOutOfAHundred(float weight, float fraction)
    {
        var f = new WorldFixture();
        var mesh = Mesh.Quad(2, 2);
        // The function maps each old position to its new one. The quad runs from x = -1 to 1, so
        // the left edge stays and the right edge rises by 2; at weight 25 it rises by 0.5.
        mesh.AddBlendShape("lift", p => p + new Vector3(0, 1, 0) * (p.X + 1));
        var r = MeshRenderer.Create<SkinnedMeshRenderer>("mouth", f.Root, mesh, new Material("m"));
        // A copy is needed, since a reference to the same array would hide a change made in place.
        var before = (Vector3[])mesh.Vertices.Clone();
        r.SetBlendShapeWeight(0, weight);
        Assert.Equal(weight, r.GetBlendShapeWeight(0));   // kept as set
        var shown = r.MorphedMesh!;
        for (int i = 0; i < mesh.VertexCount; i++)
            Near(before[i] + new Vector3(0, 1, 0) * (before[i].X + 1) * fraction, shown.Vertices[i], 1e-5f);
        Assert.Equal(before, mesh.Vertices);             // the shared mesh never changes
        // With nothing to morph the renderer hands out the shared mesh itself.
        if (fraction == 0) Assert.Same(mesh, shown);
        f.Host.Step();
        Assert.Same(shown, f.Frame.Opaque.Single().Mesh);
    }

    [Fact]
    public void AMorphIsRedoneOnlyWhenAWeightChangesAndAMeshWithoutShapesIgnoresWeights()
    {
        var f = new WorldFixture();
        var mesh = Mesh.Quad(1, 1);
        mesh.AddBlendShape("a", p => p * 2);
        var r = MeshRenderer.Create<SkinnedMeshRenderer>("m", f.Root, mesh, new Material("m"));
        r.SetBlendShapeWeight(0, 40);
        // Version tells whether the morph was worked out again: reading twice or setting 40 again
        // must keep it, and 41 must change it.
        int version = r.MorphedMesh!.Version;
        Assert.Equal(version, r.MorphedMesh!.Version);
        r.SetBlendShapeWeight(0, 40);
        Assert.Equal(version, r.MorphedMesh!.Version);
        r.SetBlendShapeWeight(0, 41);
        Assert.NotEqual(version, r.MorphedMesh!.Version);

        var plain = MeshRenderer.Create<SkinnedMeshRenderer>("plain", f.Root, Mesh.Box(1, 1, 1), new Material("m"));
        plain.SetBlendShapeWeight(0, 80);
        // The weight is dropped rather than stored, so it reads back as 0 and not 80.
        Assert.Equal(0, plain.GetBlendShapeWeight(0));
        Assert.Same(plain.Mesh, plain.MorphedMesh);
    }
}
