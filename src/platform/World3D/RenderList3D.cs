using System.Numerics;

namespace Vorlek.Platform.World3D;

/// <summary>One mesh to draw: what, with which look, where; <see cref="Distance"/> from the camera sorts the blended ones.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    public float Distance;
    /// <summary>Index into <see cref="RenderList3D.Canvases"/> when this blended entry is a world canvas, else −1.</summary>
    public int Canvas;
}

/// <summary>A light as the shader takes it: world position and direction, colour × intensity, range and cone.</summary>
public struct LightDraw
{
    public LightType Type;
    public Vector3 Position;
    public Vector3 Direction;
    public Color Color;
    public float Intensity;
    public float Range;
    /// <summary>Cosines of the spot's half-angle where it ends and where its soft edge begins.</summary>
    public float CosOuter, CosInner;
}

/// <summary>A world canvas's quads in the units of its own plane, and the matrix that places that plane.</summary>
public sealed class CanvasDraw
{
    public Ui.Canvas Canvas = null!;
    public Matrix4x4 World;
    public readonly DrawList Quads = new();
}

/// <summary>
/// What the world draws this frame, filled in the draw phase: the camera, the lights, the opaque meshes, then
/// the blended meshes and world canvases far to near. Hosts draw it before the screen's interface; tests read it.
/// </summary>
public sealed class RenderList3D
{
    public const int MaxLights = 8;

    public bool HasCamera;
    public Camera3D? Camera;
    public Matrix4x4 View, Projection;
    public Vector3 CameraPosition;
    public Color Background;
    public bool ClearsBackground;
    public Color Ambient;
    public readonly List<LightDraw> Lights = new();
    public readonly List<MeshDraw> Opaque = new();
    public readonly List<MeshDraw> Blended = new();
    public readonly List<CanvasDraw> Canvases = new();
    int _canvasesUsed;

    public int CanvasCount => _canvasesUsed;

    internal void Clear()
    {
        HasCamera = false;
        Camera = null;
        Lights.Clear();
        Opaque.Clear();
        Blended.Clear();
        for (int i = 0; i < _canvasesUsed; i++) Canvases[i].Quads.Clear();
        _canvasesUsed = 0;
    }

    internal CanvasDraw NextCanvas()
    {
        if (_canvasesUsed == Canvases.Count) Canvases.Add(new CanvasDraw());
        return Canvases[_canvasesUsed++];
    }

    /// <summary>Every mesh drawn this frame, opaque first.</summary>
    public IEnumerable<MeshDraw> Meshes => Opaque.Concat(Blended.Where(b => b.Canvas < 0));
}
