/*
 * Sets up the small world that the 3D tests share: a headless host, a root node and a camera, with
 * helpers to place boxes, find screen points and compare with a tolerance. A test makes its own
 * fixture, hangs nodes under Root, and steps Host before it reads what was gathered in Frame.
 */
using System.Numerics;
using Vorlek.Platform.World3D;

namespace Vorlek.Platform.Tests.World3D;

/// <summary>A headless engine with a 1280×720 screen and a camera at (0, 2, 8) looking at (0, 1, 0).</summary>
public class WorldFixture
{
    public readonly HeadlessHost Host;
    public readonly Camera3D Camera;
    public readonly Node Root;

    public WorldFixture()
    {
        Host = new HeadlessHost(screen: new Vector2(1280, 720));
        Root = new Node("World");
        Camera = new Node("Camera", Root).Add<Camera3D>();
        Camera.Transform.Position = new Vector3(0, 2, 8);
        // The position has to be set first, because the direction to the target depends on where
        // the camera stands.
        Camera.Transform.LookAt(new Vector3(0, 1, 0));
    }

    public WorldSystem World => WorldSystem.Of(Host.Engine);
    public RenderList3D Frame => World.Frame;

    /// <summary>
    /// Without a material the box gets a new one carrying its own name, and without a parent it
    /// hangs under Root.
    /// </summary>
    public MeshRenderer Box(string name, Vector3 position, Vector3 size, Material? material = null, Node? parent = null) =>
        MeshRenderer.Create(name, parent ?? Root, Mesh.Box(size), material ?? new Material(name), position);

    /// <summary>Where a world point shows on the screen (pixels, y up).</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each channel, alpha included, must be within the tolerance by itself, whereas vectors are
    /// compared by distance.
    /// </summary>
    public static void Near(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
}
