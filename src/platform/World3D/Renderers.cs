using System.Numerics;

namespace Vorlek.Platform.World3D;

/// <summary>Draws a mesh with a material at its node's place in the world, while enabled and active.</summary>
public class MeshRenderer : Behaviour
{
    Mesh? _mesh;
    Material? _material;

    /// <summary>The shared mesh.</summary>
    public Mesh? Mesh { get => _mesh; set { _mesh = value; MeshChanged(); } }
    /// <summary>The shared material; assigning another one swaps the look.</summary>
    public Material? Material { get => _material; set => _material = value; }

    internal virtual Mesh? MeshToDraw => _mesh;
    internal virtual void MeshChanged() { }

    protected internal override void OnEnabled() => WorldSystem.Of(Node.Engine).Add(this);
    protected internal override void OnDisabled() => WorldSystem.Of(Node.Engine).Remove(this);

    /// <summary>Makes a node under <paramref name="parent"/> that draws <paramref name="mesh"/>.</summary>
    public static T Create<T>(string name, Node? parent, Mesh mesh, Material material, Vector3 position = default) where T : MeshRenderer, new()
    {
        var node = new Node(name, parent, ui: false);
        node.Transform.LocalPosition = position;
        var r = node.Add<T>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static MeshRenderer Create(string name, Node? parent, Mesh mesh, Material material, Vector3 position = default) =>
        Create<MeshRenderer>(name, parent, mesh, material, position);
}

/// <summary>
/// A mesh renderer whose mesh bends by its blend shapes: the weight of each is on a 0…100 scale (100 = the
/// whole offset). The morph is done on the CPU into a copy of the mesh when weights change; weights outside
/// 0…100 are kept as set and shaped as their nearest end.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    float[] _weights = Array.Empty<float>();
    Mesh? _morphed;
    bool _dirty;

    public int BlendShapeCount => Mesh?.BlendShapes.Count ?? 0;

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        EnsureWeights();
        if (index < 0 || index >= _weights.Length) return;   // a mesh without that shape stays as it is
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _dirty = true;
    }

    internal override void MeshChanged()
    {
        _morphed = null;
        _dirty = true;
        EnsureWeights();
    }

    void EnsureWeights()
    {
        int n = BlendShapeCount;
        if (_weights.Length != n) Array.Resize(ref _weights, n);
    }

    /// <summary>The shape drawn now: the mesh itself while every weight is 0, else its morphed copy.</summary>
    public Mesh? MorphedMesh => MeshToDraw;

    internal override Mesh? MeshToDraw
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return null;
            if (_dirty) { Morph(mesh); _dirty = false; }
            return _morphed != null && AnyWeight() ? _morphed : mesh;
        }
    }

    bool AnyWeight()
    {
        foreach (var w in _weights) if (w > 0) return true;   // below 0 shapes as 0
        return false;
    }

    void Morph(Mesh mesh)
    {
        EnsureWeights();
        if (!AnyWeight()) return;
        int n = mesh.VertexCount;
        if (_morphed == null || _morphed.VertexCount != n) _morphed = mesh.Clone(mesh.Name + " (morphed)");
        var v = new Vector3[n];
        var nn = new Vector3[n];
        Array.Copy(mesh.Vertices, v, n);
        Array.Copy(mesh.Normals, nn, n);
        bool normalsMoved = false;
        for (int s = 0; s < _weights.Length; s++)
        {
            float k = Math.Clamp(_weights[s], 0f, 100f) / 100f;
            if (k == 0) continue;
            var shape = mesh.BlendShapes[s];
            for (int i = 0; i < n; i++) v[i] += shape.DeltaVertices[i] * k;
            if (shape.DeltaNormals != null)
            {
                normalsMoved = true;
                for (int i = 0; i < n; i++) nn[i] += shape.DeltaNormals[i] * k;
            }
        }
        if (normalsMoved)
            for (int i = 0; i < n; i++) if (nn[i].LengthSquared() > 1e-12f) nn[i] = Vector3.Normalize(nn[i]);
        _morphed.SetVertices(v, nn);
    }
}

/// <summary>Where the world is seen from: a perspective camera looking along its node's forward (−z).
/// The enabled camera with the highest <see cref="Depth"/> draws the world over the whole window.</summary>
public sealed class Camera3D : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;
    public int Depth { get; set; }
    /// <summary>What is behind everything (the window is cleared with it when <see cref="ClearsBackground"/>).</summary>
    public Color Background { get; set; } = Color.FromBytes(40, 30, 40);
    public bool ClearsBackground { get; set; } = true;
    /// <summary>Light that reaches every surface from everywhere.</summary>
    public Color Ambient { get; set; } = new(0.3f, 0.3f, 0.3f);

    internal long _enableSeq;

    /// <summary>The camera that draws the world of the current engine, if any.</summary>
    public static Camera3D? Main => WorldSystem.Find(Engine.Current)?.MainCamera;

    protected internal override void OnEnabled() => WorldSystem.Of(Node.Engine).Add(this);
    protected internal override void OnDisabled() => WorldSystem.Of(Node.Engine).Remove(this);

    Vector2 Screen => Node.Engine.ScreenSize;
    float Aspect => Screen.Y > 0 ? Screen.X / Screen.Y : 1f;

    /// <summary>World → camera (the camera at the origin looking down −z, y up).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateLookAt(t.Position, t.Position + t.Forward, t.Up);
        }
    }

    /// <summary>Camera → clip space, OpenGL style (depth −1…1), for this aspect ratio.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float n = Near, fr = Far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fr + n) / (n - fr), -1,
            0, 0, 2 * fr * n / (n - fr), 0);
    }

    public Matrix4x4 ProjectionMatrix() => ProjectionMatrix(Aspect);

    /// <summary>The ray from the near plane through a screen point (pixels, y up from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Screen;
        float x = s.X > 0 ? 2 * screen.X / s.X - 1 : 0, y = s.Y > 0 ? 2 * screen.Y / s.Y - 1 : 0;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(), out var inv);
        var near = Vector4.Transform(new Vector4(x, y, -1, 1), inv);
        var far = Vector4.Transform(new Vector4(x, y, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }

    /// <summary>Where a world point shows on the screen (pixels, y up); z is its distance in front of the
    /// camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Screen;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix());
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, -view.Z);
        return new Vector3((clip.X / clip.W + 1) / 2 * s.X, (clip.Y / clip.W + 1) / 2 * s.Y, -view.Z);
    }
}

/// <summary>A half-line: a start and a direction of length 1.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ * -1;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

public enum LightType { Directional, Point, Spot }

/// <summary>A light of the world. Directional and spot lights shine along their node's forward (−z); point and
/// spot lights fade out at <see cref="Range"/>. The world's shader takes up to eight lights (the brightest).</summary>
public sealed class Light3D : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full width of a spot's cone in degrees (its edge softens over the outer fifth).</summary>
    public float SpotAngle { get; set; } = 40f;

    protected internal override void OnEnabled() => WorldSystem.Of(Node.Engine).Add(this);
    protected internal override void OnDisabled() => WorldSystem.Of(Node.Engine).Remove(this);
}

/// <summary>Helpers for placing 3D nodes.</summary>
public static class Transform3D
{
    /// <summary>Turns the node so its forward (−z) points at <paramref name="target"/>.</summary>
    public static void LookAt(this Transform t, Vector3 target, Vector3? up = null)
    {
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        var u = up ?? Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(dir), Vector3.Normalize(u))) > 0.9999f) u = Vector3.UnitZ;
        // CreateLookAt is world → view; its inverse places the node.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, u);
        Matrix4x4.Invert(view, out var world);
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }
}
