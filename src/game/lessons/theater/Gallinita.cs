using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.World3D;
using static Vorlek.Theater.StageMaker;

namespace Vorlek.Theater;

/// <summary>
/// Tarpuq's play, La gallinita roja: the grains of wheat, the wheat that grows (and the windmill), the bread,
/// then the quiz. Tarpuq himself, a farmer boy in a chullo, stands at the front corner and tells it; the
/// lights over the stage's name glow with the first act only.
/// </summary>
public static class Gallinita
{
    static readonly Color Skin = Color.FromBytes(200, 146, 104), Hen = Color.FromBytes(196, 72, 48), Beak = Color.FromBytes(246, 180, 60);

    public static Play Build(Node root)
    {
        var play = new Play();
        var m = play.Maker;
        play.House = m.BuildHouse(root, Meadow(Color.FromBytes(150, 186, 84), Color.FromBytes(196, 150, 96)), Color.FromBytes(160, 214, 240), Color.FromBytes(255, 236, 196));
        var acts = Group(root, "Acts", Vector3.Zero);
        var holder = Group(root, "House fades", Vector3.Zero);
        play.AddHouseFades(holder);

        // The farm's sun, over every act.
        var sun = m.Mat("Sol", Style.Sun);
        Part(play.House.Root, "Sol", Ball, sun, new Vector3(-3.2f, 4.3f, -2.4f), new Vector3(1.0f, 1.0f, 0.2f));
        var sunGlow = holder.Add<EmissionFade>();
        // Before an act it melts into the dusk backdrop (a brown disc in the dark looked like a stain).
        sunGlow._mat = sun; sunGlow.InitAlbedoColor = Color.FromBytes(66, 58, 74); sunGlow.TargetAlbedoColor = Style.Sun;
        sunGlow.InitEmissionColor = Color.Black; sunGlow.TargetEmissionColor = Color.FromBytes(255, 190, 60);
        play.Items.Add(sunGlow);   // index 6

        // From index 7 on: the marquee bulbs over the stage and Tarpuq's light, with the first act only.
        var bulbs = m.Mat("Bombillas", Color.FromBytes(150, 130, 90));
        for (int i = 0; i < 15; i++)
            Part(play.House.Root, $"Bombilla {i}", Ball, bulbs, new Vector3(-3.5f + i * 0.5f, 5.35f, 2.35f), new Vector3(0.14f));
        var marquee = holder.Add<EmissionFade>();
        marquee._mat = bulbs; marquee.InitAlbedoColor = Color.FromBytes(150, 130, 90); marquee.TargetAlbedoColor = Color.White;
        marquee.InitEmissionColor = Color.Black; marquee.TargetEmissionColor = Color.FromBytes(255, 220, 120);
        play.Items.Add(marquee);   // index 7

        var tarpuq = Farmer(m, play.House.Root, new Vector3(-2.95f, 0, 0.95f), 35);
        Idle(tarpuq, 2.8f);
        tarpuq.Animator.SetTrigger("start");
        var onTarpuq = Light(play.House.Root, "Luz de Tarpuq", LightType.Spot, Color.FromBytes(255, 240, 210), 1.2f, new Vector3(-2.5f, 4.6f, 4f), new Vector3(-2.95f, 0.8f, 0.95f), 9, 26);
        play.Items.Add(Play.LightFade(onTarpuq.Node, 1.2f, 1.8f));   // index 8: brighter while he opens the play
        play.Items.Add(Play.Smile(tarpuq, 40, 100));                 // index 9

        // Act 1: the farm. The hen finds grains; her friends say no.
        var farm = Play.Act(acts, "El grano de trigo", play, "acto1");
        var barn = m.Cottage(farm.Node, "Granero", new Vector3(2.6f, 0, -1.4f), Color.FromBytes(190, 60, 48), Color.FromBytes(110, 70, 50), 1.1f);
        Fence(m, farm.Node, -3.6f, -1.9f, 5);
        var hen = m.Bird(farm.Node, "Gallinita", new Vector3(-0.6f, 0, 0.5f), Hen, Beak, 1.2f, 15, comb: true);
        hen.Animator = hen.Root.Add<Animator>().Bind("start", Peck(hen));
        // The learner walks the hen about the farmyard by tapping the stage: between Tarpuq and her friends, so
        // she never stands inside one of them (a tap beyond stops her at the edge).
        var walk = hen.Root.Add<NavAgent>();
        walk.Area = new RectF(-1.8f, -1.2f, 1.5f, 2.5f);
        walk.Speed = 1.4f;
        walk.RestForward = Vector3.UnitZ;
        hen.Root.Add<Player>();
        play.Walker = hen;
        var friends = Friends(m, farm.Node, new Vector3(1.7f, 0, 0.3f));
        for (int i = 0; i < 12; i++)
            Part(farm.Node, $"Grano {i}", Ball, m.Mat("Grano", Color.FromBytes(232, 186, 80)), new Vector3(-1.1f + (i % 4) * 0.14f, 0.03f, 1.1f + (i / 4) * 0.12f), new Vector3(0.07f, 0.05f, 0.1f));
        var farmLight = Light(farm.Node, "Luz", LightType.Point, Color.FromBytes(255, 220, 170), 0, new Vector3(0, 2.6f, 1.8f), range: 8);
        farm.Items = new Fade[]
        {
            Play.Smile(hen), Play.LightFade(farmLight.Node, 0, 1f),
            Play.Colour(barn, m["Granero walls"], Color.FromBytes(60, 40, 40), Color.FromBytes(190, 60, 48)),
        }.Concat(friends.Select(f => (Fade)Play.Smile(f, 0, 30))).ToArray();

        // Act 2: the field. The wheat grows and turns golden; the windmill turns.
        var field = Play.Act(acts, "El trigo crece", play, "acto2");
        var wheat = m.Mat("Trigo", Color.FromBytes(110, 170, 70));
        var stalks = MeshRenderer.Create<SkinnedMeshRenderer>("Trigal", field.Node, Wheat(), wheat, new Vector3(0.4f, 0, -0.9f));
        var grow = stalks.Node.Add<BlendshapeAnimator>();
        grow.OffsetTime = 2; grow.AnimationTime = 6;
        var windmill = Windmill(m, field.Node, new Vector3(-2.9f, 0, -1.4f));
        var hen2 = m.Bird(field.Node, "Gallinita", new Vector3(-0.8f, 0, 1.0f), Hen, Beak, 1.2f, 25, comb: true);
        hen2.Animator = hen2.Root.Add<Animator>().Bind("start", Peck(hen2));
        var can = Group(hen2.Body, "Regadera", new Vector3(0.46f, 0.4f, 0.25f), new Vector3(0, 0, -20));
        Part(can, "Tarro", Pole, m.Mat("Lata", Color.FromBytes(120, 170, 200)), Vector3.Zero, new Vector3(0.22f, 0.24f, 0.22f));
        Part(can, "Pico", Pole, m.Mat("Lata", Color.FromBytes(120, 170, 200)), new Vector3(0.16f, 0.06f, 0), new Vector3(0.04f, 0.26f, 0.04f), new Vector3(0, 0, -60));
        var friends2 = Friends(m, field.Node, new Vector3(1.7f, 0, 0.9f));
        field.Items = new Fade[]
        {
            Play.Smile(hen2), Play.Colour(stalks.Node, wheat, Color.FromBytes(90, 150, 70), Color.FromBytes(230, 186, 80)),
        }.Concat(friends2.Select(f => (Fade)Play.Smile(f, 0, 30))).ToArray();
        _ = windmill;

        // Act 3: the bread. The oven, the warm loaf, the chicks.
        var bakery = Play.Act(acts, "El pan", play, "acto3");
        var oven = Group(bakery.Node, "Horno", new Vector3(-2.5f, 0, -1.2f));
        var clay = m.Mat("Barro", Color.FromBytes(196, 120, 80));
        Part(oven, "Cúpula", Mesh.Lathe(Enumerable.Range(0, 9).Select(i => { float a = i / 8f * MathF.PI / 2; return new Vector2(MathF.Cos(a) * 1.1f, MathF.Sin(a) * 1.1f); }).Reverse().ToArray(), 24), clay, Vector3.Zero);
        var fire = m.Mat("Fuego", Color.FromBytes(255, 150, 60));
        Part(oven, "Boca", Mesh.Disc(0.34f, 20), fire, new Vector3(0, 0.38f, 1.13f));
        var table = Group(bakery.Node, "Mesa", new Vector3(0.6f, 0, -0.5f));
        Part(table, "Tabla", Cube, m.Mat("Madera", Style.Wood), new Vector3(0, 0.8f, 0), new Vector3(2.2f, 0.12f, 1.1f));
        for (int s = -1; s <= 1; s += 2) Part(table, "Pata", Cube, m.Mat("Madera", Style.Wood), new Vector3(s * 0.95f, 0.4f, 0), new Vector3(0.12f, 0.8f, 0.9f));
        var crust = m.Mat("Pan", Color.FromBytes(214, 150, 76));
        Part(table, "Pan", Ball, crust, new Vector3(0, 1.1f, 0), new Vector3(0.86f, 0.5f, 0.56f));
        var warm = bakery.Node.Add<EmissionFade>();
        warm._mat = crust; warm.InitAlbedoColor = Color.FromBytes(120, 90, 60); warm.TargetAlbedoColor = Color.FromBytes(214, 150, 76);
        warm.InitEmissionColor = Color.Black; warm.TargetEmissionColor = Color.FromBytes(90, 50, 10);
        var ember = bakery.Node.Add<EmissionFade>();
        ember._mat = fire; ember.InitAlbedoColor = Color.FromBytes(90, 40, 20); ember.TargetAlbedoColor = Color.FromBytes(255, 150, 60);
        ember.InitEmissionColor = Color.Black; ember.TargetEmissionColor = Color.FromBytes(255, 120, 30);
        var hen3 = m.Bird(bakery.Node, "Gallinita", new Vector3(-0.9f, 0, 0.7f), Hen, Beak, 1.2f, 20, comb: true);
        Idle(hen3, 2.2f);
        var chicks = new[] { -0.2f, 0.3f, 0.8f }.Select((x, i) =>
        {
            var c = m.Bird(bakery.Node, "Pollito " + i, new Vector3(x, 0, 1.3f), Style.Sun, Beak, 0.55f, -10 + i * 10);
            Idle(c, 1.4f + i * 0.2f, 0.04f, 6);
            return c;
        }).ToArray();
        var friends3 = Friends(m, bakery.Node, new Vector3(1.9f, 0, 0.8f));
        bakery.Items = new Fade[] { Play.Smile(hen3), warm, ember }
            .Concat(chicks.Select(c => (Fade)Play.Smile(c))).Concat(friends3.Select(f => (Fade)Play.Smile(f, 10, 100))).ToArray();

        // Act 4: the quiz, with the farm watching.
        var quiz = QuizStage.Build(play.House, acts);
        var watchers = Friends(m, quiz.Node, new Vector3(2.25f, 0, -1.5f));
        var watcherHen = m.Bird(quiz.Node, "Gallinita", new Vector3(-1.8f, 0, -1.5f), Hen, Beak, 1.1f, 20, comb: true);
        foreach (var p in watchers.Append(watcherHen)) p.Mouth.Node.Add<BlendshapeAnimator>().OffsetTime = 1.5f;
        var quizLight = Light(quiz.Node, "Luz de juego", LightType.Point, Color.FromBytes(255, 236, 200), 0, new Vector3(0, 3.4f, 2.6f), range: 10);
        quiz.Items = new Fade[] { Play.LightFade(quizLight.Node, 0, 0.9f) };
        play.Acts.Add(quiz);
        play.Quiz = quiz;
        return play;
    }

    /// <summary>Tarpuq: a farmer boy in a poncho and a chullo with its ear flaps and pompom.</summary>
    public static Puppet Farmer(StageMaker m, Node parent, Vector3 at, float turn)
    {
        var p = m.Person(parent, "Tarpuq", at, Color.FromBytes(196, 60, 70), Skin, Color.FromBytes(40, 30, 26), 0.95f, turn);
        var wool = m.Mat("Chullo", Color.FromBytes(60, 110, 170));
        Part(p.Head, "Chullo", Mesh.Sphere(0.5f, 20, 10), wool, new Vector3(0, 0.14f, -0.02f), new Vector3(0.62f, 0.46f, 0.6f));
        Part(p.Head, "Borla", Ball, m.Mat("Borla", Style.Sun), new Vector3(0, 0.42f, 0), new Vector3(0.12f));
        for (int s = -1; s <= 1; s += 2)
            Part(p.Head, "Orejera", Spike, wool, new Vector3(s * 0.25f, -0.12f, 0), new Vector3(0.12f, 0.26f, 0.1f), new Vector3(180, 0, 0));
        var stripe = m.Mat("Franja", Style.Sun);
        Part(p.Body, "Franja", Tube, stripe, new Vector3(0, 0.35f, 0), new Vector3(0.72f, 0.06f, 0.72f));
        return p;
    }

    /// <summary>The duck, the cat and the dog, side by side.</summary>
    static Puppet[] Friends(StageMaker m, Node parent, Vector3 at)
    {
        var duck = m.Bird(parent, "Pato", at + new Vector3(-0.9f, 0, 0), Color.White, Color.FromBytes(246, 160, 50), 1.05f, -15, flatBeak: true);
        var cat = m.Animal(parent, "Gato", at + new Vector3(0.2f, 0, -0.1f), Color.FromBytes(236, 150, 70), Color.FromBytes(250, 230, 200), 0.95f, -20, pointedEars: true, snout: 0.12f);
        var dog = m.Animal(parent, "Perro", at + new Vector3(1.3f, 0, 0), Color.FromBytes(160, 110, 70), Color.FromBytes(236, 214, 180), 1.1f, -25);
        foreach (var (p, period) in new[] { (duck, 1.6f), (cat, 1.8f), (dog, 2f) })
        {
            // "Yo no": each shakes its head.
            var clip = new AnimationClip(p.Root.Name + " no", loop: true) { Length = period }
                .Turn("Body/Head", (0, Vector3.Zero), (period / 4, new Vector3(0, 22, 0)), (period * 3 / 4, new Vector3(0, -22, 0)), (period, Vector3.Zero));
            p.Animator = p.Root.Add<Animator>().Bind("start", clip);
        }
        return new[] { duck, cat, dog };
    }

    /// <summary>The hen pecks at the ground now and then.</summary>
    static AnimationClip Peck(Puppet hen) => new AnimationClip("peck", loop: true) { Length = 2.4f }
        .Turn("Body", (0, Vector3.Zero), (1.4f, Vector3.Zero), (1.6f, new Vector3(28, 0, 0)), (1.8f, Vector3.Zero), (2.0f, new Vector3(28, 0, 0)), (2.4f, Vector3.Zero))
        .Move("Body", (0, Vector3.Zero), (0.3f, new Vector3(0, 0.05f, 0)), (0.6f, Vector3.Zero));

    static void Fence(StageMaker m, Node parent, float x, float z, int posts)
    {
        var wood = m.Mat("Cerca", Color.FromBytes(200, 160, 110));
        for (int i = 0; i < posts; i++) Part(parent, "Poste", Cube, wood, new Vector3(x + i * 0.55f, 0.4f, z), new Vector3(0.1f, 0.8f, 0.1f));
        for (int r = 0; r < 2; r++) Part(parent, "Travesaño", Cube, wood, new Vector3(x + (posts - 1) * 0.275f, 0.3f + r * 0.35f, z + 0.06f), new Vector3((posts - 1) * 0.55f + 0.2f, 0.08f, 0.04f));
    }

    /// <summary>Rows of wheat whose blend shape 0 grows them from sprouts to tall ears.</summary>
    static Mesh Wheat()
    {
        var stalk = Mesh.Cylinder(0.02f, 0.5f, 6, caps: false);
        var ear = Mesh.Ellipsoid(new Vector3(0.045f, 0.11f, 0.045f), 8, 6);
        var parts = new List<(Mesh, Matrix4x4)>();
        var rnd = new Random(11);
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 18; i++)
            {
                float x = -2.2f + i * 0.25f + (float)rnd.NextDouble() * 0.08f, z = row * 0.28f;
                float lean = ((float)rnd.NextDouble() - 0.5f) * 0.2f;
                var place = Matrix4x4.CreateRotationZ(lean) * Matrix4x4.CreateTranslation(x, 0, z);
                parts.Add((stalk, Matrix4x4.CreateTranslation(0, 0.25f, 0) * place));
                parts.Add((ear, Matrix4x4.CreateTranslation(0, 0.56f, 0) * place));
            }
        var mesh = Mesh.Combine("wheat", parts.ToArray());
        // Sprouts at first: the field is made tall and pressed down to a fifth; the blend shape stands it up.
        var tall = mesh.Vertices.ToArray();
        var shortV = tall.Select(v => new Vector3(v.X, v.Y * 0.2f, v.Z)).ToArray();
        var sprouts = new Mesh(shortV, mesh.Triangles, null, mesh.Uvs, "wheat");
        sprouts.AddBlendShape("crecer", tall.Zip(shortV, (a, b) => a - b).ToArray());
        return sprouts;
    }

    static Node Windmill(StageMaker m, Node parent, Vector3 at)
    {
        var w = Group(parent, "Molino", at);
        Part(w, "Torre", Mesh.Cone(0.7f, 0.45f, 2.8f, 16), m.Mat("Adobe", Color.FromBytes(236, 214, 180)), new Vector3(0, 1.4f, 0));
        Part(w, "Techo", Spike, m.Mat("Techo", Color.FromBytes(150, 80, 60)), new Vector3(0, 3.1f, 0), new Vector3(1.1f, 0.7f, 1.1f));
        // The hub faces the audience; the Fan turns about its own x axis, so the hub's x points at them.
        var hub = Group(w, "Aspas", new Vector3(0, 2.5f, 0.55f), new Vector3(0, -90, 0));
        hub.Add<Fan>();
        var sail = m.Mat("Vela", Color.FromBytes(250, 244, 230));
        for (int i = 0; i < 4; i++)
        {
            var arm = Group(hub, "Brazo " + i, Vector3.Zero, new Vector3(i * 90, 0, 0));
            Part(arm, "Palo", Cube, m.Mat("Madera", Style.Wood), new Vector3(0, 0.75f, 0), new Vector3(0.06f, 1.5f, 0.06f));
            Part(arm, "Lona", Cube, sail, new Vector3(0, 0.85f, 0.14f), new Vector3(0.02f, 1.1f, 0.26f));
        }
        Part(hub, "Eje", Ball, m.Mat("Madera", Style.Wood), Vector3.Zero, new Vector3(0.2f));
        return w;
    }
}
