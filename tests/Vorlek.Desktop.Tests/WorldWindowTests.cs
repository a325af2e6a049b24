/*
 * Checks the 3D side against raylib's real output in two ways. The first class builds the demo
 * stage headless, asks its camera where two objects fall on the screen, then runs the app and
 * reads the colours at those points of its screenshot. The second reads each packaged mesh with
 * MeshFile and with raylib and compares triangle counts and bounds; its raylib part runs through
 * WindowProcess, so no window opens in the test process.
 */
using System.Numerics;
using Raylib_cs;
using StbImageSharp;
using Vorlek.Platform;
using Vorlek.Platform.Desktop;
using Vorlek.Platform.World3D;

namespace Vorlek.Desktop.Tests;

/// <summary>The 3D world in the real window: drawn where its camera says.</summary>
public class WorldWindowTests
{
    [DisplayFact]
    public void TheDemoStageIsDrawnWhereItsCameraProjectsItAndLogsNoError()
    {
        // Where the puppet's dress and the sign's board should show, from the same scene built headless.
        var host = new HeadlessHost(screen: new Vector2(1280, 720));
        host.Engine.Scenes.Register("world", WorldDemo.Build);
        host.Engine.Scenes.Load("world");
        host.Step(2);
        var cam = Vorlek.Platform.World3D.Camera3D.Main!;
        var dress = host.Engine.Scenes.FindAll<MeshRenderer>().Single(r => r.Node.Name == "Body");
        var board = host.Engine.Scenes.FindAll<Vorlek.Platform.Ui.Image>().Single(i => i.Node.Name == "Board");
        // Pixel uses these points unscaled, so the headless screen must have the size of the app's
        // screenshot, or the wrong pixels are read.
        var dressAt = cam.WorldToScreenPoint(dress.Transform.Position);
        // The point is given in the board's own space, off its origin, and goes to the world
        // before the camera projects it.
        var boardAt = cam.WorldToScreenPoint(board.Rect!.TransformPoint(new Vector3(-250, 120, 0)));

        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-world-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
        var (code, _, err) = AppWindowTests.RunApp($"--scene world --frames 20 --mute --data-dir \"{data}\" --screenshot \"{shot}\"");
        Assert.True(code == 0, err);
        // Stricter than a look at line starts: the mark may not stand anywhere in the error
        // output.
        Assert.DoesNotContain("error:", err);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        (int R, int G, int B) Pixel(Vector3 s)
        {
            // Screen points count up from the bottom edge: in a picture 720 high, a point at 0 is
            // read from row 719 and one at 700 from row 19.
            int x = (int)s.X, y = img.Height - 1 - (int)s.Y;   // the picture's rows go down
            int i = (y * img.Width + x) * 3;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }
        var teal = Pixel(dressAt);
        // Compares the channels with each other and not with one exact colour, so shading may
        // change the brightness.
        Assert.True(teal.G > teal.R + 30 && teal.B > teal.R + 30, $"the dress at {dressAt} shows {teal}");
        var cream = Pixel(boardAt);
        Assert.True(cream.R > 200 && cream.G > 190 && cream.B > 170, $"the board at {boardAt} shows {cream}");
        File.Delete(shot);
    }
}

/// <summary>The packaged meshes read by raylib's own loaders exactly as the world reads them, in a small
/// hidden window of a process of their own.</summary>
public class MeshWindowTests
{
    static readonly string Models = Path.Combine(AppContext.BaseDirectory, "resources", "Models");

    [DisplayTheory]
    [InlineData("curtain.obj")]
    [InlineData("valance.obj")]
    [InlineData("arch.obj")]
    [InlineData("mouth.gltf")]
    public void RaylibReadsEachPackagedMeshWithTheSameTrianglesAndBounds(string file) => WindowProcess.Run(ReadWithRaylib, file);

    /// <summary>
    /// Has to stay a static method of this assembly: WindowProcess passes on its name and the child
    /// finds it by reflection. A failed assertion there ends the child with exit code 1.
    /// </summary>
    static void ReadWithRaylib(string file)
    {
        var path = Path.Combine(Models, file);
        var ours = MeshFile.Read(File.ReadAllBytes(path), file, out var error);
        Assert.True(ours != null, error);
        DesktopHost.PrepareNativeThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags count only when set before InitWindow; later, the window would already have been
        // shown.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "models");
        try
        {
            // LoadModel uploads the meshes to the graphics card, so it needs the open window. For
            // the same reason the model is unloaded in the inner finally, before the outer one
            // closes the window.
            var model = Raylib.LoadModel(path);
            try
            {
                Assert.True(model.MeshCount >= 1);
                int triangles = 0;
                // A file may come in as several meshes, so their triangles are summed before the
                // comparison with the one count of MeshFile.
                unsafe { for (int i = 0; i < model.MeshCount; i++) triangles += model.Meshes[i].TriangleCount; }
                Assert.Equal(ours!.TriangleCount, triangles);
                var box = Raylib.GetModelBoundingBox(model);
                Assert.True(Vector3.Distance(ours.Bounds.Min, box.Min) < 1e-3f, $"{ours.Bounds.Min} vs {box.Min}");
                Assert.True(Vector3.Distance(ours.Bounds.Max, box.Max) < 1e-3f, $"{ours.Bounds.Max} vs {box.Max}");
            }
            finally { Raylib.UnloadModel(model); }
        }
        finally { Raylib.CloseWindow(); }
    }
}
