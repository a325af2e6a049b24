using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World;

namespace Vorlek.Bench;

/// <summary>
/// Headless frames of a 2D world: 200 moving bodies (circles and boxes) bouncing in a walled room among 40
/// static posts and 20 triggers that listen, every body drawn as a sprite through a view. Prints the whole
/// frame, the world's step alone, and as the baseline the same scene with the world switched off (so what
/// is left is the per-frame steps and the drawing of the 200 sprites), all measured in this run.
/// </summary>
public static class World2DBench
{
    sealed class Counter : Behaviour, ITriggerEnter2D, ITriggerExit2D
    {
        public int Inside;
        public void OnTriggerEnter2D(Collider2D other) => Inside++;
        public void OnTriggerExit2D(Collider2D other) => Inside--;
    }

    public static void Run()
    {
        var (host, world) = Build();
        // Long enough a warm-up for the runtime to finish compiling the hot paths at full optimisation.
        BenchTiming.MsPerStep(0, 6000, () => host.Step());
        double full = BenchTiming.MsPerStep(300, 3000, () => host.Step());
        double step = BenchTiming.MsPerStep(300, 3000, world.Step);
        world.Enabled = false;
        double baseline = BenchTiming.MsPerStep(300, 3000, () => host.Step());
        Console.WriteLine($"world2d_frame: {BenchTiming.Ms(full)} ms (200 bodies, 40 posts, 20 triggers, 4 walls, drawn)");
        Console.WriteLine($"world2d_step: {BenchTiming.Ms(step)} ms (the solver and its notices alone)");
        Console.WriteLine($"world2d_baseline_world_off: {BenchTiming.Ms(baseline)} ms (same scene, world switched off)");
        Console.WriteLine($"world2d_ratio_to_baseline: {full / baseline:F1} x");
        Console.WriteLine($"world2d_bodies_in_room: {world.Bodies.Count}");
    }

    static (HeadlessHost, World2D) Build()
    {
        var host = new HeadlessHost(screen: new Vector2(1920, 1080));
        var canvas = Canvas.CreateRoot();
        var viewRect = new Node("view", canvas.Node).Rect!;
        viewRect.AnchorMin = Vector2.Zero; viewRect.AnchorMax = Vector2.One; viewRect.SizeDelta = Vector2.Zero;
        var view = viewRect.Node.Add<WorldView>();
        var world = World2D.Create();
        var cam = new Node("camera", world.Node).Add<Camera2D>();
        cam.Size = 11;
        cam.Transform.Position = new Vector3(20, 11, 0);
        view.Camera = cam;
        var pic = Pictures.Circle(32, Color.White);

        Node Put(string name, float x, float y)
        {
            var n = new Node(name, world.Node);
            n.Transform.Position = new Vector3(x, y, 0);
            return n;
        }
        void Wall(float x, float y, float w, float h)
        {
            var c = Put("wall", x, y).Add<BoxCollider2D>();
            c.Size = new Vector2(w, h);
            c.Bounciness = 1;
        }
        Wall(20, -0.5f, 42, 1); Wall(20, 22.5f, 42, 1); Wall(-0.5f, 11, 1, 24); Wall(40.5f, 11, 1, 24);
        for (int i = 0; i < 40; i++)
        {
            var c = Put("post", 2 + (i % 10) * 4, 3 + (i / 10) * 5).Add<CircleCollider2D>();
            c.Radius = 0.3f;
            c.Bounciness = 1;
        }
        for (int i = 0; i < 20; i++)
        {
            var n = Put("zone", 4 + (i % 5) * 8, 2.5f + (i / 5) * 5);
            var c = n.Add<BoxCollider2D>();
            c.Size = new Vector2(2, 2);
            c.IsTrigger = true;
            n.Add<Counter>();
        }
        var rng = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            var n = Put("body", 1 + (i % 20) * 1.95f, 1 + (i / 20) * 2.05f);
            Collider2D c = i % 4 == 0 ? n.Add<BoxCollider2D>() : n.Add<CircleCollider2D>();
            if (c is BoxCollider2D box) box.Size = new Vector2(0.5f, 0.5f); else ((CircleCollider2D)c).Radius = 0.25f;
            c.Bounciness = 1;
            var b = n.Add<Body2D>();
            b.Velocity = new Vector2((float)rng.NextDouble() * 12 - 6, (float)rng.NextDouble() * 12 - 6);
            var s = n.Add<Sprite2D>();
            s.Picture = pic;
            s.Size = new Vector2(0.5f, 0.5f);
        }
        host.Step(10);
        return (host, world);
    }
}
