/*
 * Builds a playable sample scene: an interface canvas holds the background and a view, and a
 * separate world root holds the camera, walls, trigger zone and bodies that the view shows. Build
 * runs once and only sets things up; from then on the world's steps drive everything. Each step
 * moves the bodies and sends enter and exit notices to Zone, while a tap on a body's collider
 * reaches Fling on the same node.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.World;

/// <summary>
/// A room of bouncing balls and crates to look at the 2D world in the window: walls and posts, a trigger zone
/// that lights up while something is inside, labels in world space, and a tap on a ball that flings it.
/// </summary>
public static class World2DDemo
{
    static readonly Color[] Palette =
    {
        Color.FromBytes(231, 111, 81), Color.FromBytes(244, 162, 97), Color.FromBytes(233, 196, 106),
        Color.FromBytes(42, 157, 143), Color.FromBytes(38, 70, 83), Color.FromBytes(17, 104, 119),
    };

    sealed class Zone : Behaviour, ITriggerEnter2D, ITriggerExit2D
    {
        public Sprite2D? Light;
        public Text2D? Count;
        /// <summary>
        /// Colliders now inside. An exit is also told when the other collider was destroyed or
        /// disabled, so the count comes back down.
        /// </summary>
        int _inside;
        public void OnTriggerEnter2D(Collider2D other) => Show(++_inside);
        public void OnTriggerExit2D(Collider2D other) => Show(--_inside);
        void Show(int n)
        {
            if (Light != null) Light.Color = n > 0 ? Color.FromBytes(233, 196, 106) : Color.FromBytes(233, 196, 106, 90);
            if (Count != null) Count.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    sealed class Fling : Behaviour, ITap2D
    {
        public void OnTap2D(Tap2D tap)
        {
            // Sends the body towards the room's centre at speed 14: from (16, 2) the direction is
            // about (0, -1), giving about (0, 14). The 0.01 keeps a body exactly at the centre
            // from normalizing a zero vector.
            if (Node.Get<Body2D>() is { } b) b.Velocity = Vector2.Normalize(b.Position - new Vector2(16, 9) + new Vector2(0.01f, 0)) * -14f;
        }
    }

    public static void Build(Scene scene)
    {
        var canvas = Canvas.CreateRoot("World Canvas");
        var back = new Node("Background", canvas.Node).Add<Image>();
        back.Rect!.Stretch();
        back.Color = Color.FromBytes(250, 243, 230);
        var viewRect = new Node("World View", canvas.Node).Rect!;
        viewRect.Stretch();
        var view = viewRect.Node.Add<WorldView>();

        var world = World2D.Create("World");
        var cam = new Node("Camera", world.Node).Add<Camera2D>();
        cam.Size = 9;
        // Centre of the 32 by 18 room. Fling repeats this point, so change both together.
        cam.Position = new Vector2(16, 9);
        view.Camera = cam;

        var square = Pictures.RoundedRect(64, 64, 10, Color.White);
        var solid = Pictures.Solid(4, 4, Color.White);
        var dot = Pictures.Circle(64, Color.White);

        // Nodes go under the world's node because components find their world by looking up
        // through their parents.
        Node Put(string name, Vector2 at)
        {
            var n = new Node(name, world.Node);
            n.Transform.Position = new Vector3(at, 0);
            return n;
        }
        // Without a Body2D the wall stays put. A pair bounces with the larger of its two values,
        // so 1 here overrides a body's 0.95.
        void Wall(string name, Vector2 at, Vector2 size)
        {
            var n = Put(name, at);
            var c = n.Add<BoxCollider2D>();
            c.Size = size;
            c.Bounciness = 1;
            var s = n.Add<Sprite2D>();
            s.Picture = solid; s.Size = size; s.PreserveAspect = false; s.Color = Palette[4];
        }
        // Positions are centres: the ceiling at 17.75, 0.5 high, covers 17.5 to 18.
        Wall("Floor", new Vector2(16, 0.25f), new Vector2(32, 0.5f));
        Wall("Ceiling", new Vector2(16, 17.75f), new Vector2(32, 0.5f));
        Wall("Left", new Vector2(0.25f, 9), new Vector2(0.5f, 18));
        Wall("Right", new Vector2(31.75f, 9), new Vector2(0.5f, 18));
        Wall("Shelf", new Vector2(10, 6), new Vector2(6, 0.4f));

        var zoneNode = Put("Zone", new Vector2(23, 11));
        var zone = zoneNode.Add<BoxCollider2D>();
        zone.Size = new Vector2(6, 4);
        zone.IsTrigger = true;
        var light = zoneNode.Add<Sprite2D>();
        light.Picture = square; light.Size = zone.Size; light.PreserveAspect = false; light.Order = -1;
        light.Color = Color.FromBytes(233, 196, 106, 90);
        var count = Put("Zone Count", new Vector2(23, 11)).Add<Text2D>();
        count.FontSize = 1.6f;
        count.Text = "0";
        // Must share the trigger collider's node, as notices go only to behaviours there.
        var z = zoneNode.Add<Zone>();
        z.Light = light; z.Count = count;

        var title = Put("Title", new Vector2(8, 15.5f)).Add<Text2D>();
        title.Text = "Toca una pelota";
        title.FontSize = 1.1f;

        // The fixed seed gives the same starting velocities every run.
        var rng = new Random(5);
        for (int i = 0; i < 24; i++)
        {
            // Rows of eight: i = 10 is column 2, row 1, at (9, 4.7).
            var n = Put("Body " + i, new Vector2(2 + (i % 8) * 3.5f, 2.5f + (i / 8) * 2.2f));
            bool crate = i % 3 == 0;
            Collider2D c = crate ? n.Add<BoxCollider2D>() : n.Add<CircleCollider2D>();
            c.Bounciness = 0.95f;
            var b = n.Add<Body2D>();
            b.Velocity = new Vector2((float)rng.NextDouble() * 10 - 5, (float)rng.NextDouble() * 10 - 5);
            b.Mass = crate ? 2 : 1;
            var s = n.Add<Sprite2D>();
            s.Picture = crate ? square : dot;
            s.Color = Palette[i % Palette.Length];
            n.Add<Fling>();
            if (i % 4 == 1)
            {
                // A child of the body's node, so it travels with it.
                var label = new Node("Label", n).Add<Text2D>();
                label.Text = ((char)('a' + i % 5)).ToString();
                label.FontSize = 0.6f;
                label.Color = Color.White;
                label.Order = 1;
            }
        }
        world.Gravity = new Vector2(0, -3f);
    }
}
