using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.World3D;

/// <summary>
/// A small stage to look at the 3D world in the window: a floor whose two textures blend, a back wall,
/// folded curtains, a puppet whose smile is a blend shape and who walks where the floor is tapped, a fan,
/// a spot, a point and a directional light, and a sign in the world with a picture, a text fitted to its
/// box and a button that switches the spot.
/// </summary>
public static class WorldDemo
{
    public static readonly Color Wine = Color.FromBytes(142, 45, 60), Sun = Color.FromBytes(244, 162, 97),
        Teal = Color.FromBytes(17, 104, 119), Cream = Color.FromBytes(250, 243, 230), Wood = Color.FromBytes(176, 120, 74);

    public static void Build(Scene scene)
    {
        var root = new Node("World");
        var camera = new Node("Camera", root).Add<Camera3D>();
        camera.Transform.Position = new Vector3(0, 2.6f, 9f);
        camera.Transform.LookAt(new Vector3(0, 1.9f, 0));
        camera.Background = Color.FromBytes(38, 30, 44);
        camera.Ambient = new Color(0.35f, 0.32f, 0.34f);

        // Floor: planks and tiles, half and half.
        var floorMat = new Material("Floor") { MainTexture = Pictures.Checker(Wood, Color.FromBytes(150, 96, 60), 8), BlendTexture = Pictures.Checker(Cream, Sun, 8), Blend = 0.5f };
        var floor = MeshRenderer.Create("Floor", root, Mesh.Box(10, 0.3f, 5), floorMat, new Vector3(0, -0.15f, 0));
        floor.Node.Add<BoxCollider3D>();

        var wall = MeshRenderer.Create("Wall", root, Mesh.Quad(10, 5), new Material("Wall", Color.FromBytes(92, 60, 80)), new Vector3(0, 2.5f, -2.5f));

        // The packaged stage meshes when they are there, else the same shapes made here.
        var res = Engine.Current.Resources;
        var curtainMesh = res.LoadMesh("Models/curtain") ?? Curtain(2.4f, 5f);
        var curtain = new Material("Curtain", Wine);
        for (int side = -1; side <= 1; side += 2)
        {
            var c = MeshRenderer.Create(side < 0 ? "Curtain Left" : "Curtain Right", root, curtainMesh, curtain, new Vector3(side * 3.6f, 2.5f, -1.6f));
            c.Transform.LocalScale = new Vector3(side, 1, 1);
        }
        var gold = new Material("Gold", Color.FromBytes(214, 168, 72));
        if (res.LoadMesh("Models/arch") is { } arch) MeshRenderer.Create("Arch", root, arch, gold, new Vector3(0, 0, -1.3f));
        if (res.LoadMesh("Models/valance") is { } valance) MeshRenderer.Create("Valance", root, valance, curtain, new Vector3(0, 4.55f, -1.45f));

        // The puppet: body, head, eyes and a smile that grows (blend shape 0).
        var puppet = new Node("Puppet", root);
        puppet.Transform.LocalPosition = new Vector3(-1.5f, 0, 0.5f);
        var agent = puppet.Add<NavAgent>();
        agent.Area = new RectF(-4.5f, -2, 9, 4);
        agent.Speed = 2f;
        MeshRenderer.Create("Body", puppet, Mesh.Cone(0.5f, 0.25f, 1.1f), new Material("Dress", Teal), new Vector3(0, 0.55f, 0));
        var skin = new Material("Skin", Color.FromBytes(224, 172, 125));
        MeshRenderer.Create("Head", puppet, Mesh.Sphere(0.38f), skin, new Vector3(0, 1.45f, 0));
        var eye = new Material("Eye", Color.FromBytes(40, 30, 30));
        MeshRenderer.Create("Eye L", puppet, Mesh.Sphere(0.05f, 10, 8), eye, new Vector3(-0.13f, 1.55f, 0.34f));
        MeshRenderer.Create("Eye R", puppet, Mesh.Sphere(0.05f, 10, 8), eye, new Vector3(0.13f, 1.55f, 0.34f));
        var smile = MeshRenderer.Create<SkinnedMeshRenderer>("Smile", puppet, res.LoadMesh("Models/mouth") ?? Smile(), new Material("Mouth", Wine), new Vector3(0, 1.38f, 0.35f));
        puppet.Add<TapToWalk>();
        var anim = puppet.Add<Animator>();
        anim.Bind("start", new AnimationClip("wave", loop: true)
            .Turn("Head", (0, Vector3.Zero), (0.6f, new Vector3(0, 0, 12)), (1.2f, Vector3.Zero), (1.8f, new Vector3(0, 0, -12)), (2.4f, Vector3.Zero))
            .Shape("Smile", 0, (0, 0), (1.2f, 100), (2.4f, 0)));
        anim.SetTrigger("start");

        // A fan in the corner, turning about its own x axis.
        var fan = new Node("Fan", root);
        fan.Transform.LocalPosition = new Vector3(3.6f, 0.9f, 0.8f);
        fan.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var blades = new Node("Blades", fan);
        blades.Add<Turn>();
        var blade = new Material("Blade", Sun);
        for (int i = 0; i < 4; i++)
        {
            var b = MeshRenderer.Create($"Blade {i}", blades, Mesh.Box(0.05f, 0.5f, 0.12f), blade, Vector3.Zero);
            b.Transform.LocalEulerAngles = new Vector3(i * 90, 0, 0);
            b.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0.25f, 0), b.Transform.LocalRotation);
        }
        MeshRenderer.Create("Stand", fan, Mesh.Cylinder(0.04f, 0.9f), new Material("Metal", Color.FromBytes(120, 120, 130)), new Vector3(0, -0.45f, 0));

        // Lights.
        var spot = new Node("Spot", root).Add<Light3D>();
        spot.Type = LightType.Spot; spot.Intensity = 2.2f; spot.Range = 14; spot.SpotAngle = 50; spot.Color = Color.FromBytes(255, 236, 200);
        spot.Transform.Position = new Vector3(0, 6, 4);
        spot.Transform.LookAt(new Vector3(0, 0, 0));
        var fill = new Node("Fill", root).Add<Light3D>();
        fill.Type = LightType.Point; fill.Intensity = 0.8f; fill.Range = 9; fill.Color = Sun;
        fill.Transform.Position = new Vector3(-3, 2.5f, 2.5f);
        var moon = new Node("Key", root).Add<Light3D>();
        moon.Type = LightType.Directional; moon.Intensity = 0.35f; moon.Color = Color.FromBytes(190, 200, 255);
        moon.Transform.LookAt(new Vector3(0.4f, -1, -0.6f));

        // A sign standing in the world: a picture, a fitted text and a button.
        var sign = new Node("Sign", root, ui: true);
        var canvas = sign.Add<Canvas>();
        canvas.WorldSpace = true;
        sign.Rect!.SizeDelta = new Vector2(800, 420);
        sign.Transform.LocalPosition = new Vector3(1.9f, 2.9f, -1.2f);
        sign.Transform.LocalScale = new Vector3(0.004f);
        sign.Transform.LocalEulerAngles = new Vector3(0, -12, 0);
        var board = Picture(sign, "Board", Pictures.RoundedRect(64, 64, 20, Color.White), Cream, ImageMode.Sliced);
        board.Rect!.Stretch();
        var text = new Node("Title", sign).Add<TextLabel>();
        text.Rect!.Stretch(40, 180, 40, 30);
        text.Text = "Un escenario con luces, telón y un títere que sonríe";
        text.BestFit = true; text.MinSize = 20; text.MaxSize = 90;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Teal;
        var buttonImage = Picture(sign, "Switch", Pictures.RoundedRect(64, 64, 28, Color.White), Sun, ImageMode.Sliced);
        buttonImage.Rect!.AnchorMin = buttonImage.Rect.AnchorMax = new Vector2(0.5f, 0);
        buttonImage.Rect.AnchoredPosition = new Vector2(0, 90);
        buttonImage.Rect.SizeDelta = new Vector2(360, 110);
        var button = buttonImage.Node.Add<Button>();
        button.Clicked.Add(() => spot.Enabled = !spot.Enabled);
        var caption = new Node("Caption", buttonImage.Node).Add<TextLabel>();
        caption.Rect!.Stretch();
        caption.Text = "Luz";
        caption.FontSize = 56;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Color = Color.White;
        _ = smile; _ = wall;
    }

    static Image Picture(Node parent, string name, Picture picture, Color color, ImageMode mode)
    {
        var image = new Node(name, parent).Add<Image>();
        image.Picture = picture;
        image.Color = color;
        image.Mode = mode;
        return image;
    }

    /// <summary>A hanging cloth with soft vertical folds, its inner edge gathered a little higher.</summary>
    public static Mesh Curtain(float width, float height, int folds = 7) =>
        Mesh.Surface(folds * 8, 12, (u, v) =>
        {
            float x = (u - 0.5f) * width;
            float y = (0.5f - v) * height + u * v * 0.25f;
            float z = MathF.Sin(u * folds * MathF.Tau) * 0.09f * (0.6f + 0.4f * v);
            return new Vector3(x, y, z);
        }, 1, "curtain");

    /// <summary>A thin arc whose blend shape 0 bends it into a wide smile.</summary>
    public static Mesh Smile()
    {
        var mesh = Mesh.Torus(0.14f, 0.025f, 24, 8, arcDegrees: 120, name: "smile");
        mesh.AddBlendShape("smile", p => new Vector3(p.X * 1.35f, p.Y - (0.18f - MathF.Abs(p.X)) * 0.5f, p.Z));
        return mesh;
    }

    /// <summary>Walks the node's agent to where the floor is tapped.</summary>
    sealed class TapToWalk : Behaviour
    {
        protected internal override void OnFrame()
        {
            if (!Engine.Current.Input.PointerWentDown) return;
            if (Physics3D.RaycastFromPointer(out var hit)) Get<NavAgent>()?.SetDestination(hit.Point);
        }
    }

    /// <summary>Turns its node 75 degrees a second about its own x axis.</summary>
    sealed class Turn : Behaviour
    {
        protected internal override void OnFrame() =>
            Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, DeltaTime * 75 * MathF.PI / 180);
    }
}
