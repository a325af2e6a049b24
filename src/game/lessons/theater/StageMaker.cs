/*
 * Builds node trees for the stage house, the puppets and the scenery out of unit meshes, loaded
 * meshes and textures painted pixel by pixel. Group makes the empty pivot nodes, Part hangs scaled
 * meshes under them, and Mat supplies materials from a dictionary that all builders of one
 * StageMaker share, so a material name decides which pieces look alike. Person, Bird and Animal
 * each call Begin for the Root and Body nodes, add their own parts, and call Head, which also sets
 * the mouth. Idle comes after that, because its clip finds the nodes by the names "Body" and
 * "Body/Head".
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World3D;

namespace Vorlek.Theater;

/// <summary>
/// Builds the puppet theater's pieces from primitives and the packaged stage meshes: the stage house (floor of
/// two textures, backdrop, arch, curtains, footlights, lights), puppets with a mouth whose blend shape 0 smiles,
/// and scenery. Materials are made once per name, so pieces of one colour share one material.
/// </summary>
public sealed class StageMaker
{
    /// <summary>
    /// Keyed by name alone: colour and textures are not part of the key. Each StageMaker has its
    /// own dictionary, so two makers do not share materials.
    /// </summary>
    readonly Dictionary<string, Material> _materials = new();

    /// <summary>Shared unit shapes; parts scale them.</summary>
    public static readonly Mesh Ball = Mesh.Sphere(0.5f, 20, 14, "ball"), Cube = Mesh.Box(1, 1, 1, "cube"),
        Pole = Mesh.Cylinder(0.5f, 1, 16, name: "pole"), Spike = Mesh.Cone(0.5f, 0, 1, 16, name: "spike"),
        Tube = Mesh.Cylinder(0.5f, 1, 16, caps: false, name: "tube"), Plate = Mesh.Disc(0.5f, 24, "plate");

    /// <summary>
    /// The first call for a name fixes its colour and textures; later calls with that name get the
    /// same object back and their other arguments are ignored. Where the colour varies, the caller
    /// must put something distinguishing in the name, as Tree does with the hex of its leaves.
    /// Changing a returned material changes every piece that wears it.
    /// </summary>
    public Material Mat(string name, Color colour, Picture? texture = null, Picture? second = null)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        m = new Material(name, colour, texture) { BlendTexture = second };
        _materials[name] = m;
        return m;
    }

    /// <summary>
    /// Reads a material that Mat has already made; a name not yet made throws KeyNotFoundException.
    /// </summary>
    public Material this[string name] => _materials[name];

    /// <summary>A piece: a mesh under <paramref name="parent"/> at a local place, size and turn (degrees).</summary>
    public static MeshRenderer Part(Node parent, string name, Mesh mesh, Material material, Vector3 at, Vector3? size = null, Vector3? turn = null)
    {
        // The shared shapes measure 1 across, so the size given for them is the final size in the
        // parent's units: Ball with 0.16 is a ball 0.16 wide. A null size or turn leaves that part
        // of the transform as Create set it.
        var r = MeshRenderer.Create(name, parent, mesh, material, at);
        if (size is Vector3 s) r.Transform.LocalScale = s;
        if (turn is Vector3 t) r.Transform.LocalEulerAngles = t;
        return r;
    }

    /// <summary>
    /// An empty pivot: what hangs under it follows its place, turn and uniform scale, so a whole
    /// piece can be moved or resized through one node.
    /// </summary>
    public static Node Group(Node parent, string name, Vector3 at, Vector3? turn = null, float scale = 1)
    {
        var n = new Node(name, parent, ui: false);
        n.Transform.LocalPosition = at;
        if (turn is Vector3 t) n.Transform.LocalEulerAngles = t;
        if (scale != 1) n.Transform.LocalScale = new Vector3(scale);
        return n;
    }

    public static Light3D Light(Node parent, string name, LightType type, Color colour, float intensity, Vector3 at, Vector3? lookAt = null, float range = 14, float angle = 50)
    {
        var n = new Node(name, parent, ui: false);
        n.Transform.LocalPosition = at;
        var l = n.Add<Light3D>();
        l.Type = type; l.Color = colour; l.Intensity = intensity; l.Range = range; l.SpotAngle = angle;
        // Aimed after the position is set, because the turn depends on where the light stands.
        // Without a target the light keeps its first turn and the caller may aim it.
        if (lookAt is Vector3 target) n.Transform.LookAt(target);
        return l;
    }

    // ---- pictures made in code (textures) ----

    /// <summary>Boards across the floor, with grain.</summary>
    public static Picture Planks(Color light, Color dark, int boards = 8, int size = 256)
    {
        var p = new Picture(size, size, name: "planks");
        // The fixed seed gives the boards the same shades at each call.
        var rnd = new Random(3);
        // One shade from 0 to 1 per board, stored in an array because every pixel of a board must
        // read the same number.
        var shade = Enumerable.Range(0, boards).Select(_ => (float)rnd.NextDouble()).ToArray();
        for (int y = 0; y < size; y++)
        {
            // Integer division maps rows to boards: with 8 boards in 256 rows, row 31 gives 0, row
            // 32 gives 1 and row 255 gives 7, so the index stays below the board count.
            int b = y * boards / size;
            for (int x = 0; x < size; x++)
            {
                // A wave along the board, bent by a slower one and shifted by the board's index so
                // that neighbours do not line up. The result stays between 0 and 1.
                float grain = 0.5f + 0.5f * MathF.Sin(x * 0.15f + b * 7 + MathF.Sin(x * 0.02f + b) * 3);
                // The share of the dark colour runs from 0.25 to at most 0.25 + 0.27 + 0.2 = 0.72,
                // so the boards stay lighter than the joints drawn next.
                var c = Color.Lerp(light, dark, 0.25f + 0.45f * shade[b] * 0.6f + 0.2f * grain);
                // Darkens the first two rows of each board, 32 rows apart by default. The joints
                // match the boards when size is a multiple of boards; more boards than rows would
                // make the divisor zero and throw.
                if (y % (size / boards) < 2) c = Color.Lerp(c, dark, 0.8f);   // the joint between boards
                p.SetPixel(x, y, c);
            }
        }
        p.Touch();
        return p;
    }

    /// <summary>A soft vertical gradient (a painted sky or wall).</summary>
    public static Picture Gradient(Color top, Color bottom, int height = 128)
    {
        var p = new Picture(4, height, name: "gradient");
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes row 0 exactly the top colour and the last row exactly
            // the bottom one (127 / 127 = 1). The height must be at least 2, or this is 0 / 0.
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (int x = 0; x < 4; x++) p.SetPixel(x, y, c);
        }
        p.Touch();
        return p;
    }

    /// <summary>Grass with soft tufts and a sandy path winding from the front to the back.</summary>
    public static Picture Meadow(Color grass, Color path, int size = 256)
    {
        var p = new Picture(size, size, name: "meadow");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                // The middle of the path swings between 0.32 and 0.68 of the width, in 1.1 waves
                // from the first row to the last.
                float centre = 0.5f + 0.18f * MathF.Sin(v * MathF.PI * 2.2f);
                float d = MathF.Abs(u - centre);
                float tuft = 0.5f + 0.5f * MathF.Sin(x * 0.9f) * MathF.Sin(y * 1.3f);
                // Tufts lighten the grass by at most 0.35 of a 25% step to white, under 9%.
                var g = Color.Lerp(grass, Color.Lerp(grass, Color.White, 0.25f), tuft * 0.35f);
                // 0 is pure path and 1 pure grass. Up to 0.07 from the middle it is sand, from
                // 0.10 on it is grass, and between them the two blend: a distance of 0.085 gives
                // 0.5.
                float edge = Math.Clamp((d - 0.07f) / 0.03f, 0, 1);
                p.SetPixel(x, y, Color.Lerp(path, g, edge));
            }
        p.Touch();
        return p;
    }

    // ---- the stage house ----

    public sealed class House
    {
        /// <summary>
        /// BuildHouse fills the null! fields before it returns the house, so code that gets a House
        /// from there finds them set.
        /// </summary>
        public Node Root = null!;
        public MeshRenderer Floor = null!;
        /// <summary>
        /// The floor starts with FloorMaterial; QuizFloor is made ready beside it but put on no
        /// piece by BuildHouse.
        /// </summary>
        public Material FloorMaterial = null!, QuizFloor = null!, Backdrop = null!, Footlights = null!, Curtain = null!;
        public Light3D[] Spots = Array.Empty<Light3D>();
        public Light3D Fill = null!;
        public Camera3D Camera = null!;
    }

    /// <summary>The theater around the acts: floor (planks, and a painted meadow blended in while an act is on),
    /// backdrop, arch, valance and side curtains, footlights, two spots, a fill light and the camera.</summary>
    public House BuildHouse(Node parent, Picture actFloor, Color backdropTop, Color backdropBottom)
    {
        var h = new House { Root = Group(parent, "Stage", Vector3.Zero) };
        var camera = new Node("Camera", h.Root, ui: false).Add<Camera3D>();
        camera.Transform.Position = new Vector3(0, 2.55f, 10.6f);
        // Aimed from where the camera now stands, so the position has to come first. It looks down
        // 0.8 over a distance of 10.6, a little over 4 degrees.
        camera.Transform.LookAt(new Vector3(0, 1.75f, 0));
        camera.FieldOfView = 38;
        camera.Background = Color.FromBytes(46, 30, 40);
        camera.Ambient = new Color(0.34f, 0.3f, 0.32f);
        h.Camera = camera;

        var planks = Planks(Color.FromBytes(196, 140, 92), Color.FromBytes(120, 78, 48));
        // One material carries both pictures: the planks as its texture and the act's floor as its
        // BlendTexture. How far they are blended is left to the code that drives the house.
        h.FloorMaterial = Mat("Floor", Color.White, planks, actFloor);
        h.FloorMaterial.TextureScale = new Vector2(2, 1);
        h.QuizFloor = Mat("Quiz floor", Color.White, Pictures.Checker(Style.Sun, Style.Orange, 8));
        h.QuizFloor.TextureScale = new Vector2(2, 1);
        // The box is 0.4 thick and centred at -0.2, which puts its top at y 0: pieces placed at
        // height 0 stand on the boards.
        h.Floor = Part(h.Root, "Floor", Mesh.Box(10, 0.4f, 5.2f), h.FloorMaterial, new Vector3(0, -0.2f, 0));
        // Gives the tap ray of Player a floor to hit. No other piece built by this class gets a
        // collider.
        h.Floor.Node.Add<BoxCollider3D>();
        var trim = Mat("Gold", Color.FromBytes(222, 172, 74));
        // The floor's front face lies at z 2.6, half of 5.2. The apron reaches from 2.58 to 2.66
        // and the skirt hangs at 2.61, so neither lies in the same plane as that face and flickers
        // against it.
        Part(h.Root, "Apron", Cube, trim, new Vector3(0, -0.05f, 2.62f), new Vector3(10.2f, 0.12f, 0.08f));
        var skirt = Mat("Skirt", Color.FromBytes(120, 34, 48));
        Part(h.Root, "Skirt", Mesh.Quad(10.4f, 1.6f), skirt, new Vector3(0, -1.05f, 2.61f));

        h.Backdrop = Mat("Backdrop", Color.White, Gradient(backdropTop, backdropBottom));
        // Six high around 2.9, it reaches from -0.1 to 5.9, and it stands just inside the floor's
        // back edge at -2.6, so no gap shows where floor and backdrop meet.
        Part(h.Root, "Backdrop", Mesh.Quad(10.4f, 6f), h.Backdrop, new Vector3(0, 2.9f, -2.55f));

        h.Curtain = Mat("Curtain", Color.FromBytes(158, 36, 54));
        var res = Game.Resources;
        // Arch and valance are left out when their mesh does not load, while the curtains below
        // fall back to a flat quad, so the house is built either way.
        if (res.LoadMesh("Models/arch") is { } arch) Part(h.Root, "Arch", arch, Mat("Arch", Color.FromBytes(112, 42, 58)), new Vector3(0, -0.02f, 2.45f));
        if (res.LoadMesh("Models/valance") is { } valance) Part(h.Root, "Valance", valance, h.Curtain, new Vector3(0, 4.45f, 2.25f));
        var cloth = res.LoadMesh("Models/curtain") ?? Mesh.Quad(2.4f, 5);
        // Runs for -1 and 1. The x scale of -side mirrors the one cloth mesh, so the right curtain
        // is the left one reflected.
        for (int side = -1; side <= 1; side += 2)
            Part(h.Root, side < 0 ? "Curtain left" : "Curtain right", cloth, h.Curtain, new Vector3(side * 3.75f, 2.5f, 2.15f), new Vector3(-side, 1, 1));
        // The pole stands along y, so its length of 9.6 goes in the y scale, and the 90 degree
        // turn about z then lays it across the stage.
        Part(h.Root, "Rail", Pole, trim, new Vector3(0, 5.02f, 2.3f), new Vector3(0.08f, 9.6f, 0.08f), new Vector3(0, 0, 90));

        h.Footlights = Mat("Footlights", Color.FromBytes(255, 236, 180));
        // Nine lamps, one unit apart from x -4 to 4. They share the material kept in
        // House.Footlights, so a change to it shows on all nine.
        for (int i = 0; i < 9; i++)
        {
            Part(h.Root, $"Footlight {i}", Ball, h.Footlights, new Vector3(-4 + i, 0.05f, 2.45f), new Vector3(0.16f));
            Part(h.Root, $"Footlight cup {i}", Mesh.Cone(0.12f, 0.06f, 0.1f, 12), trim, new Vector3(-4 + i, -0.02f, 2.45f));
        }

        var warm = Color.FromBytes(255, 232, 196);
        h.Spots = new[]
        {
            Light(h.Root, "Spot left", LightType.Spot, warm, 1.6f, new Vector3(-3.2f, 6.5f, 6), new Vector3(-1.2f, 0, 0), 16, 46),
            Light(h.Root, "Spot right", LightType.Spot, warm, 1.6f, new Vector3(3.2f, 6.5f, 6), new Vector3(1.2f, 0, 0), 16, 46),
        };
        h.Fill = Light(h.Root, "Fill", LightType.Directional, Color.FromBytes(200, 210, 255), 0.35f, Vector3.Zero);
        // The light stands at the origin, so the point it looks at is also its direction: down, to
        // the back and slightly to the right.
        h.Fill.Transform.LookAt(new Vector3(0.3f, -1, -0.8f));
        return h;
    }

    // ---- puppets ----

    /// <summary>The parts of a puppet the acts drive.</summary>
    public sealed class Puppet
    {
        /// <summary>
        /// Begin sets Root and Body, Head sets Mouth, and the animal or person method stores Head.
        /// Animator stays null until Idle is called for the puppet.
        /// </summary>
        public Node Root = null!, Body = null!, Head = null!;
        public SkinnedMeshRenderer Mouth = null!;
        public Animator Animator = null!;
    }

    static readonly Color Eye = Color.FromBytes(44, 34, 34), Blush = Color.FromBytes(240, 150, 140);

    /// <summary>A head: a ball of <paramref name="skin"/>, eyes with a spark, cheeks and the smiling mouth.</summary>
    Node Head(Node body, Puppet p, Color skin, float y, float radius = 0.3f, string skinName = "Skin")
    {
        // Bird and Animal pass the name of their body material as skinName, so Mat returns that
        // same material for the face; Person keeps "Skin", the name its hands use too.
        var head = Group(body, "Head", new Vector3(0, y, 0));
        Part(head, "Face", Ball, Mat(skinName, skin), Vector3.Zero, new Vector3(radius * 2));
        var eye = Mat("Eye", Eye);
        var spark = Mat("Spark", Color.White);
        spark.EmissionColor = new Color(0.6f, 0.6f, 0.6f);
        for (int s = -1; s <= 1; s += 2)
        {
            // The eye's centre lies about 0.97 of the radius from the middle of the head, so part
            // of the ball is sunk in the face and the rest stands out.
            Part(head, s < 0 ? "Eye left" : "Eye right", Ball, eye, new Vector3(s * radius * 0.36f, radius * 0.18f, radius * 0.88f), new Vector3(radius * 0.22f, radius * 0.3f, radius * 0.14f));
            // The 0.01 is not multiplied by s, so both sparks shift towards +x instead of
            // mirroring each other.
            Part(head, s < 0 ? "Spark left" : "Spark right", Ball, spark, new Vector3(s * radius * 0.33f + 0.01f, radius * 0.26f, radius * 0.95f), new Vector3(radius * 0.08f));
            Part(head, s < 0 ? "Cheek left" : "Cheek right", Ball, Mat("Blush", Blush), new Vector3(s * radius * 0.6f, -radius * 0.15f, radius * 0.72f), new Vector3(radius * 0.3f, radius * 0.2f, radius * 0.1f));
        }
        var mouthMesh = Game.Resources.LoadMesh("Models/mouth") ?? WorldDemo.Smile();
        // Created directly instead of through Part, because the smile is a blend shape and needs a
        // SkinnedMeshRenderer, the type BlendshapeAnimator looks for.
        p.Mouth = MeshRenderer.Create<SkinnedMeshRenderer>("Mouth", head, mouthMesh, Mat("Lips", Color.FromBytes(176, 52, 62)), new Vector3(0, -radius * 0.12f, radius * 0.93f));
        // Scales the mouth with the head: 0.72 at radius 0.3, 0.576 at the 0.24 of a bird of size
        // 1.
        p.Mouth.Transform.LocalScale = new Vector3(0.72f * radius / 0.3f);
        return head;
    }

    /// <summary>
    /// Keeps Root apart from Body: place and facing go on Root, while the idle clip moves Body, so
    /// bobbing does not disturb where the puppet stands.
    /// </summary>
    Puppet Begin(Node parent, string name, Vector3 at, float turn)
    {
        var p = new Puppet { Root = Group(parent, name, at, new Vector3(0, turn, 0)) };
        p.Body = Group(p.Root, "Body", Vector3.Zero);
        return p;
    }

    /// <summary>A person: a bell of a dress, arms, a head with hair; <paramref name="dress"/> colours the dress.</summary>
    public Puppet Person(Node parent, string name, Vector3 at, Color dress, Color skin, Color hair, float height = 1, float turn = 0)
    {
        var p = Begin(parent, name, at, turn);
        float k = height;
        var cloth = Mat(name + " dress", dress);
        // The profile runs from the neck to the hem as radius and height. Its top at 0.98 reaches
        // into the head, whose lowest point is 1.22 - 0.3 = 0.92, so no gap shows at the neck.
        Part(p.Body, "Dress", Mesh.Lathe(new[] { new Vector2(0.12f, 0.98f), new Vector2(0.2f, 0.86f), new Vector2(0.3f, 0.45f), new Vector2(0.44f, 0.02f), new Vector2(0.4f, 0) }, 24), cloth, Vector3.Zero, new Vector3(k));
        for (int s = -1; s <= 1; s += 2)
        {
            var arm = Part(p.Body, s < 0 ? "Arm left" : "Arm right", Pole, cloth, new Vector3(s * 0.26f * k, 0.66f * k, 0.02f), new Vector3(0.09f * k, 0.5f * k, 0.09f * k), new Vector3(0, 0, s * 24));
            // A child of the arm, so it is measured in the arm's stretched space: -0.55 is just
            // past the pole's lower end at -0.5, and 1.3 × 0.09 by 0.25 × 0.5 comes out nearly
            // round, about 0.12 each way.
            Part(arm.Node, "Hand", Ball, Mat("Skin", skin), new Vector3(0, -0.55f, 0), new Vector3(1.3f, 0.25f, 1.3f));
        }
        p.Head = Head(p.Body, p, skin, 1.22f * k, 0.3f * k);
        var hairMat = Mat(name + " hair", hair);
        // Slightly wider than the face but moved up and back: its front ends at 0.25 against the
        // face's 0.3, which leaves the eyes and mouth uncovered.
        Part(p.Head, "Hair", Mesh.Sphere(0.5f, 20, 12), hairMat, new Vector3(0, 0.08f * k, -0.05f * k), new Vector3(0.64f * k, 0.56f * k, 0.6f * k));
        return p;
    }

    /// <summary>Loops a gentle bob and sway on the body and a nod of the head, started by "start"; puppets
    /// with different periods never move in step.</summary>
    public static Animator Idle(Puppet p, float period = 2.4f, float bob = 0.05f, float sway = 4)
    {
        // Keys fall on quarters of the period. At 2.4 s the body is up at 0.6 and 1.8, leaning to
        // opposite sides, and the head is lowest at 1.2. First and last keys are equal, so the
        // loop closes without a jump.
        float q = period / 4;
        var clip = new AnimationClip(p.Root.Name + " idle", loop: true) { Length = period }
            .Move("Body", (0, Vector3.Zero), (q, new Vector3(0, bob, 0)), (2 * q, Vector3.Zero), (3 * q, new Vector3(0, bob, 0)), (period, Vector3.Zero))
            .Turn("Body", (0, Vector3.Zero), (q, new Vector3(0, 0, sway)), (2 * q, Vector3.Zero), (3 * q, new Vector3(0, 0, -sway)), (period, Vector3.Zero))
            .Turn("Body/Head", (0, Vector3.Zero), (2 * q, new Vector3(8, 0, 0)), (period, Vector3.Zero));
        // Each call adds another Animator to Root, so call it once per puppet.
        p.Animator = p.Root.Add<Animator>().Bind("start", clip);
        return p.Animator;
    }

    /// <summary>A round bird (hen, chick, duck): body, head, beak, wings, legs.</summary>
    public Puppet Bird(Node parent, string name, Vector3 at, Color feathers, Color beak, float size = 1, float turn = 0, bool comb = false, bool flatBeak = false)
    {
        var p = Begin(parent, name, at, turn);
        float k = size;
        var body = Mat(name + " feathers", feathers);
        Part(p.Body, "Belly", Ball, body, new Vector3(0, 0.42f * k, 0), new Vector3(0.72f * k, 0.64f * k, 0.66f * k));
        Part(p.Body, "Tail", Spike, body, new Vector3(0, 0.6f * k, -0.34f * k), new Vector3(0.3f * k, 0.34f * k, 0.14f * k), new Vector3(-35, 0, 0));
        for (int s = -1; s <= 1; s += 2)
        {
            Part(p.Body, s < 0 ? "Wing left" : "Wing right", Ball, body, new Vector3(s * 0.33f * k, 0.45f * k, -0.02f), new Vector3(0.14f * k, 0.36f * k, 0.44f * k), new Vector3(0, 0, s * 12));
            // The leg spans -0.01 to 0.15 of the size, so it touches the floor and ends inside the
            // belly, which starts at 0.10.
            Part(p.Body, s < 0 ? "Leg left" : "Leg right", Pole, Mat("Leg", Color.FromBytes(240, 170, 60)), new Vector3(s * 0.12f * k, 0.07f * k, 0.02f), new Vector3(0.05f * k, 0.16f * k, 0.05f * k));
        }
        p.Head = Head(p.Body, p, feathers, 0.86f * k, 0.24f * k, name + " feathers");
        var beakMat = Mat(name + " beak", beak);
        // The flat beak is a squashed ball. The pointed one is a cone whose length is its y scale,
        // turned 90 degrees about x to point forward.
        if (flatBeak) Part(p.Head, "Beak", Ball, beakMat, new Vector3(0, -0.02f * k, 0.26f * k), new Vector3(0.2f * k, 0.06f * k, 0.22f * k));
        else Part(p.Head, "Beak", Spike, beakMat, new Vector3(0, 0.0f, 0.27f * k), new Vector3(0.08f * k, 0.14f * k, 0.08f * k), new Vector3(90, 0, 0));
        if (comb)
            for (int i = 0; i < 3; i++)
                Part(p.Head, $"Comb {i}", Ball, Mat("Comb", Color.FromBytes(214, 46, 46)), new Vector3(0, 0.24f * k, (0.08f - i * 0.08f) * k), new Vector3(0.08f * k, 0.14f * k, 0.1f * k));
        // The beak sits where a mouth would: the smile stays small under it.
        p.Mouth.Transform.LocalPosition += new Vector3(0, -0.07f * k, 0);
        return p;
    }

    /// <summary>A four-legged animal (dog, cat, wolf): body, legs, head with ears and snout, tail.</summary>
    public Puppet Animal(Node parent, string name, Vector3 at, Color fur, Color belly, float size = 1, float turn = 0, bool pointedEars = false, float snout = 0.18f)
    {
        var p = Begin(parent, name, at, turn);
        float k = size;
        var coat = Mat(name + " fur", fur);
        Part(p.Body, "Trunk", Ball, coat, new Vector3(0, 0.45f * k, -0.05f), new Vector3(0.5f * k, 0.62f * k, 0.5f * k));
        Part(p.Body, "Chest", Ball, Mat(name + " belly", belly), new Vector3(0, 0.42f * k, 0.14f * k), new Vector3(0.32f * k, 0.44f * k, 0.24f * k));
        for (int s = -1; s <= 1; s += 2)
        {
            Part(p.Body, s < 0 ? "Leg left" : "Leg right", Pole, coat, new Vector3(s * 0.14f * k, 0.1f * k, 0.06f * k), new Vector3(0.12f * k, 0.22f * k, 0.12f * k));
            Part(p.Body, s < 0 ? "Paw left" : "Paw right", Ball, Mat(name + " belly", belly), new Vector3(s * 0.14f * k, 0.02f, 0.12f * k), new Vector3(0.14f * k, 0.08f * k, 0.18f * k));
        }
        Part(p.Body, "Tail", Pole, coat, new Vector3(0, 0.38f * k, -0.34f * k), new Vector3(0.08f * k, 0.36f * k, 0.08f * k), new Vector3(-55, 0, 0));
        p.Head = Head(p.Body, p, fur, 0.98f * k, 0.27f * k, name + " fur");
        Part(p.Head, "Snout", Ball, Mat(name + " belly", belly), new Vector3(0, -0.06f * k, 0.22f * k), new Vector3(0.26f * k, 0.2f * k, snout * 1.4f * k));
        // The snout's depth is 1.4 × snout around 0.22, so its tip is at 0.22 + 0.7 × snout, where
        // the nose goes: 0.346 by default. A longer snout carries the nose with it.
        Part(p.Head, "Nose", Ball, Mat("Eye", Eye), new Vector3(0, -0.01f * k, (0.22f + snout * 0.7f) * k), new Vector3(0.08f * k, 0.06f * k, 0.06f * k));
        for (int s = -1; s <= 1; s += 2)
        {
            if (pointedEars) Part(p.Head, s < 0 ? "Ear left" : "Ear right", Spike, coat, new Vector3(s * 0.16f * k, 0.26f * k, 0), new Vector3(0.14f * k, 0.22f * k, 0.08f * k), new Vector3(0, 0, -s * 14));
            else Part(p.Head, s < 0 ? "Ear left" : "Ear right", Ball, coat, new Vector3(s * 0.25f * k, 0.02f * k, -0.02f), new Vector3(0.1f * k, 0.3f * k, 0.16f * k), new Vector3(0, 0, s * 18));
        }
        // On an animal the smile sits under the snout, a little forward.
        p.Mouth.Transform.LocalPosition = new Vector3(0, -0.2f * k, (0.2f + snout * 0.55f) * k);
        return p;
    }

    // ---- scenery ----

    public Node Tree(Node parent, string name, Vector3 at, float height = 2.4f, Color? leaves = null)
    {
        var t = Group(parent, name, at);
        Part(t, "Trunk", Pole, Mat("Bark", Color.FromBytes(120, 80, 50)), new Vector3(0, height * 0.2f, 0), new Vector3(0.22f, height * 0.4f, 0.22f));
        var leaf = Mat("Leaves " + (leaves?.ToHex() ?? "green"), leaves ?? Color.FromBytes(84, 150, 70));
        // Three overlapping cones, each higher and narrower: they span 0.26 to 0.58, 0.44 to 0.76
        // and 0.62 to 0.94 of the height, so the tip ends a little below the given height.
        for (int i = 0; i < 3; i++)
            Part(t, $"Leaves {i}", Spike, leaf, new Vector3(0, height * (0.42f + i * 0.18f), 0), new Vector3(height * (0.55f - i * 0.12f), height * 0.32f, height * (0.55f - i * 0.12f)));
        return t;
    }

    public Node Flower(Node parent, string name, Vector3 at, Color petals)
    {
        var f = Group(parent, name, at);
        Part(f, "Stem", Pole, Mat("Stem", Color.FromBytes(90, 150, 60)), new Vector3(0, 0.12f, 0), new Vector3(0.025f, 0.24f, 0.025f));
        // With the colour in the name, flowers of one colour share a petal material and other
        // colours get their own.
        var petal = Mat("Petal " + petals.ToHex(), petals);
        for (int i = 0; i < 5; i++)
        {
            // Petals sit 72 degrees apart on a circle of radius 0.05 around the top of the stem.
            float a = i * MathF.Tau / 5;
            Part(f, $"Petal {i}", Ball, petal, new Vector3(MathF.Cos(a) * 0.05f, 0.26f + MathF.Sin(a) * 0.05f, 0.01f), new Vector3(0.07f, 0.07f, 0.03f));
        }
        Part(f, "Heart", Ball, Mat("Sun", Style.Sun), new Vector3(0, 0.26f, 0.02f), new Vector3(0.05f));
        return f;
    }

    /// <summary>A little house front: walls, a pitched roof, a door and a window.</summary>
    public Node Cottage(Node parent, string name, Vector3 at, Color walls, Color roof, float scale = 1)
    {
        // The scale goes on the group, so the parts below use plain numbers instead of multiplying
        // each one as the puppets do.
        var c = Group(parent, name, at, scale: scale);
        Part(c, "Walls", Cube, Mat(name + " walls", walls), new Vector3(0, 0.8f, 0), new Vector3(2, 1.6f, 1.2f));
        var roofMesh = Mesh.Cone(0.5f, 0, 1, 4, name: "roof");
        // Four sides make the cone a pyramid. It is 0.9 high around 2.05, so it starts at 1.6, the
        // top of the walls.
        Part(c, "Roof", roofMesh, Mat(name + " roof", roof), new Vector3(0, 2.05f, 0), new Vector3(3.2f, 0.9f, 2.0f), new Vector3(0, 45, 0));
        // The front wall is at z 0.6; door and window reach to 0.63, so they stand out from it and
        // are not hidden inside.
        Part(c, "Door", Cube, Mat("Door", Style.Wood), new Vector3(-0.45f, 0.5f, 0.61f), new Vector3(0.5f, 1f, 0.04f));
        var glow = Mat("Window", Color.FromBytes(255, 226, 150));
        glow.EmissionColor = new Color(0.5f, 0.4f, 0.2f);
        Part(c, "Window", Cube, glow, new Vector3(0.45f, 0.95f, 0.61f), new Vector3(0.5f, 0.45f, 0.04f));
        return c;
    }
}
