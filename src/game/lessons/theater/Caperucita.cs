/*
 * Builds a whole play in code and returns it as a Play: the stage, the acts in order, the
 * theater-wide fades, the dialog names and the quiz. Build sets the house first, then its fades,
 * then each act, because the later steps use what the earlier ones stored in the Play. Motion and
 * light are prepared here but run later: Performance.Show sets "start" on the animators below an
 * act, and SetPercent moves the fades in the act's Items. Materials are reached by name through
 * the shared StageMaker, so a mesh and a fade can hold the same one.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.World3D;
using static Vorlek.Theater.StageMaker;

namespace Vorlek.Theater;

/// <summary>What a play builder hands to the scene: the house, the acts in order, the theater-wide fades, the quiz.</summary>
public sealed class Play
{
    public StageMaker Maker = new();
    /// <summary>
    /// Has to be set before AddHouseFades, which reads the house's lights and materials at once and
    /// would fail on null.
    /// </summary>
    public House House = null!;
    public List<Act> Acts = new();
    public List<Fade> Items = new();
    /// <summary>
    /// The quiz is also the last entry of Acts; this field gives direct access to it with its own
    /// type.
    /// </summary>
    public Slumdog Quiz = null!;
    /// <summary>The spoken file of each performance, by act.</summary>
    public Dictionary<Performance, string> Dialogs = new();
    /// <summary>A puppet the learner walks by tapping the floor, if a play has one.</summary>
    public Puppet? Walker;

    /// <summary>The fades every play has: the two spots, the footlights, the floor's two textures, the backdrop, the fill.</summary>
    public void AddHouseFades(Node holder)
    {
        // The order of these additions is a contract: two spots, footlights, floor, backdrop and
        // fill take indexes 0 to 5, and Gallinita counts its own fades from index 6. Insert
        // nothing in between. At percent 0.5 a spot stands at 0.3 + 1.4 × 0.5 = 1.0.
        foreach (var spot in House.Spots) Items.Add(LightFade(spot.Node, 0.3f, 1.7f));
        // A material fade works through its material reference and not through a mesh on its node,
        // so an empty node under the holder is enough to carry it.
        var foot = new Node("Footlights fade", holder, ui: false).Add<EmissionFade>();
        foot._mat = House.Footlights;
        foot.InitAlbedoColor = Color.FromBytes(120, 110, 90); foot.TargetAlbedoColor = Color.White;
        foot.InitEmissionColor = Color.Black; foot.TargetEmissionColor = Color.FromBytes(255, 214, 140);
        Items.Add(foot);
        var floor = new Node("Floor fade", holder, ui: false).Add<TextureBlend>();
        floor.Mat = House.FloorMaterial;
        Items.Add(floor);
        var back = new Node("Backdrop fade", holder, ui: false).Add<FadeMaterial>();
        back._mat = House.Backdrop;
        back.InitAlbedoColor = Color.FromBytes(64, 56, 76); back.TargetAlbedoColor = Color.White;
        Items.Add(back);
        Items.Add(LightFade(House.Fill.Node, 0.08f, 0.4f));
        // Shared materials start every visit in a known state, whatever a previous visit left.
        var pre = new Node("Curtain look", holder, ui: false).Add<MaterialPreconfigurator>();
        // The curtain's present colour is read now and written back when the component is created,
        // with its emission set to black. This is no Fade and stays out of Items, so the percent
        // does not move the curtain.
        pre.Mat = House.Curtain; pre.AlbedoColor = House.Curtain.Color; pre.EmissionColor = Color.Black;
    }

    /// <summary>
    /// The node must carry the Light3D itself: the fade looks for it on its own object and does
    /// nothing if it finds none. Creation does not apply InitValue, so the light keeps the
    /// intensity it was built with until the first SetPercent or SetInitValue.
    /// </summary>
    public static LightFadeItem LightFade(Node light, float from, float to)
    {
        var f = light.Add<LightFadeItem>();
        f.InitValue = from; f.TargetValue = to;
        return f;
    }

    /// <summary>
    /// Drives blend shape 0 of the mouth mesh, with weights from 0 to 100. With from 0 and to 70,
    /// percent 0.5 gives weight 35. The caller must put the result in an act's Items, or no percent
    /// reaches it.
    /// </summary>
    public static BlendShapeFadeItem Smile(Puppet p, float from = 0, float to = 100)
    {
        var f = p.Mouth.Node.Add<BlendShapeFadeItem>();
        f.InitValue = from; f.TargetValue = to;
        return f;
    }

    /// <summary>
    /// The holder just carries the component; the colour goes to the material, so everything drawn
    /// with it changes together. The first colour is written at creation if the material is set by
    /// then.
    /// </summary>
    public static FadeMaterial Colour(Node holder, Material m, Color from, Color to)
    {
        var f = holder.Add<FadeMaterial>();
        f._mat = m; f.InitAlbedoColor = from; f.TargetAlbedoColor = to;
        return f;
    }

    /// <summary>
    /// Makes a performance and registers it twice: in Acts, where the order of calls becomes the
    /// order of play, and in Dialogs, under its spoken file. Items stays empty until the caller
    /// fills it, and an act with no Items simply has no fades of its own.
    /// </summary>
    public static Performance Act(Node parent, string name, Play play, string dialog)
    {
        var act = new Node(name, parent, ui: false).Add<Performance>();
        // Acts wait in the wings: what is inside one is created when the act is first shown (its start steps then).
        act.Node.SetActive(false);
        play.Acts.Add(act);
        play.Dialogs[act] = dialog;
        return act;
    }
}

/// <summary>The theater's play, Caperucita Roja: at home, in the forest, at grandmother's house, then the quiz.</summary>
public static class Caperucita
{
    static readonly Color Skin = Color.FromBytes(236, 190, 150), Red = Color.FromBytes(214, 48, 52), Brown = Color.FromBytes(110, 66, 40);

    public static Play Build(Node root)
    {
        var play = new Play();
        var m = play.Maker;
        play.House = m.BuildHouse(root, Meadow(Color.FromBytes(120, 178, 84), Color.FromBytes(222, 190, 130)), Color.FromBytes(150, 206, 236), Color.FromBytes(250, 232, 200));
        var acts = Group(root, "Acts", Vector3.Zero);
        play.AddHouseFades(Group(root, "House fades", Vector3.Zero));

        // Act 1: at home. Mother gives Caperucita the basket.
        var home = Play.Act(acts, "En casa", play, "acto1");
        // The returned node later holds the wall fade, and the name matters too: the fade fetches
        // the material "Casa walls", the cottage's name plus " walls". Rename both together.
        var cottage = m.Cottage(home.Node, "Casa", new Vector3(-2.4f, 0, -1.2f), Color.FromBytes(250, 226, 176), Color.FromBytes(196, 84, 60));
        var mother = m.Person(home.Node, "Mamá", new Vector3(-0.9f, 0, 0.4f), Color.FromBytes(84, 150, 120), Skin, Color.FromBytes(60, 40, 30), 1.05f, 25);
        var girl = Girl(m, home.Node, new Vector3(0.9f, 0, 0.6f), -25);
        // Hung on the body and not on the root, so the basket follows the body's own movement; the
        // position is relative to the body.
        Basket(m, girl.Body, new Vector3(0.32f, 0.45f, 0.2f));
        Idle(mother, 2.6f); Idle(girl, 2.2f);
        var homeLight = Light(home.Node, "Lámpara", LightType.Point, Color.FromBytes(255, 210, 150), 0, new Vector3(-2.2f, 2.2f, 0.4f), range: 6);
        // The wall colour ends at the same value that was passed to Cottage, so at percent 1 the
        // house has its built colour. Change the two together.
        home.Items = new Fade[]
        {
            Play.Smile(mother), Play.Smile(girl), Play.LightFade(homeLight.Node, 0, 1.2f),
            Play.Colour(cottage, m["Casa walls"], Color.FromBytes(60, 50, 50), Color.FromBytes(250, 226, 176)),
        };

        // Act 2: the forest. The learner walks Caperucita; a spot follows her; the wolf comes and goes.
        var forest = Play.Act(acts, "En el bosque", play, "acto2");
        // Each entry is x, z and height; y is 0 for all, so the trees stand on the floor.
        var trees = new[] { (-3.6f, -1.7f, 2.8f), (-2.2f, -2.0f, 2.2f), (2.6f, -1.9f, 2.6f), (3.7f, -1.2f, 2.2f), (0.4f, -2.1f, 2.0f), (-3.8f, 0.6f, 1.6f) };
        foreach (var (x, z, h) in trees) m.Tree(forest.Node, "Árbol", new Vector3(x, 0, z), h);
        var petals = new[] { Style.Sun, Style.Plum, Color.White, Style.Orange, Style.Sky };
        // Nine flowers from x -3.2 to 3.2, over three depths and five colours in turn. Flower 7
        // stands at x 2.4, z 0.35 (7 % 3 = 1) and is white (7 % 5 = 2).
        for (int i = 0; i < 9; i++)
            m.Flower(forest.Node, "Flor " + i, new Vector3(-3.2f + i * 0.8f, 0, (i % 3) * 0.55f - 0.2f), petals[i % petals.Length]);
        var walker = Girl(m, forest.Node, new Vector3(-2f, 0, 0.8f), 0);
        Basket(m, walker.Body, new Vector3(0.32f, 0.45f, 0.2f));
        Idle(walker, 2.0f, 0.06f, 3);
        var agent = walker.Root.Add<NavAgent>();
        // Covers x from -4.2 to 4.2 and z from -1.6 to 2; her start at (-2, 0.8) lies inside.
        agent.Area = new RectF(-4.2f, -1.6f, 8.4f, 3.6f);
        agent.Speed = 1.6f;
        agent.RestForward = Vector3.UnitZ;   // she turns back to the audience where she stops
        walker.Root.Add<Player>();
        play.Walker = walker;
        var wolf = Wolf(m, forest.Node, new Vector3(5.5f, 0, 0.2f), -60);
        // Times are seconds of the clip. A position given twice in a row holds the wolf still: off
        // to the right until 9, at x 1.8 from 12 to 29, gone by 32. Without the repeated key he
        // would drift slowly between the distant ones. The head tilts once he has arrived.
        wolf.Animator = wolf.Root.Add<Animator>().Bind("start", new AnimationClip("wolf") { Smooth = true }
            .Move("", (0, new Vector3(5.5f, 0, 0.2f)), (9, new Vector3(5.5f, 0, 0.2f)), (12, new Vector3(1.8f, 0, 0.2f)), (29, new Vector3(1.8f, 0, 0.2f)), (32, new Vector3(6, 0, -0.8f)))
            .Turn("Body/Head", (12, Vector3.Zero), (14, new Vector3(0, 0, 10)), (16, new Vector3(0, 0, -10)), (18, Vector3.Zero)));
        // Position and aim share the walker's starting x and z, so the light stands straight above
        // her at the start.
        var follow = Light(forest.Node, "Seguidor", LightType.Spot, Color.FromBytes(255, 246, 214), 0, new Vector3(-2f, 5.5f, 0.8f), new Vector3(-2f, 0, 0.8f), 9, 28);
        follow.Node.Add<FollowXZ>().Target = walker.Root.Transform;
        walker.Root.Add<KeepLeftOf>().Other = wolf.Root.Transform;
        var sun = m.Mat("Sol", Style.Sun);
        Part(forest.Node, "Sol", Ball, sun, new Vector3(3.2f, 4.4f, -2.3f), new Vector3(0.9f));
        // The fade sits on the act's node but works on the sun's material, the one given to the
        // ball above.
        var sunGlow = forest.Node.Add<EmissionFade>();
        sunGlow._mat = sun; sunGlow.InitAlbedoColor = Color.FromBytes(120, 90, 40); sunGlow.TargetAlbedoColor = Style.Sun;
        sunGlow.InitEmissionColor = Color.Black; sunGlow.TargetEmissionColor = Color.FromBytes(255, 190, 60);
        forest.Items = new Fade[] { Play.Smile(walker), Play.Smile(wolf, 0, 70), Play.LightFade(follow.Node, 0, 1.4f), sunGlow };

        // Act 3: grandmother's house. The wolf in bed, the wardrobe, the woodcutter comes in. The moves are timed
        // to the sentences of acto3 (the woodcutter's at 35 s, grandmother's at 45 s of the dialog).
        var house = Play.Act(acts, "En la casa de la abuelita", play, "acto3");
        var wall = m.Mat("Pared", Color.FromBytes(240, 214, 176));
        Part(house.Node, "Piso", Mesh.Box(9.6f, 0.02f, 4.6f), m.Mat("Piso de casa", Color.White, Planks(Color.FromBytes(214, 170, 120), Color.FromBytes(150, 104, 70), 10)), new Vector3(0, 0.01f, -0.2f));
        Part(house.Node, "Alfombra", Mesh.Disc(1, 32), m.Mat("Alfombra", Style.TealLight), new Vector3(-0.6f, 0.03f, 0.7f), new Vector3(1.6f, 1f, 1f), new Vector3(-90, 0, 0));
        Part(house.Node, "Pared", Mesh.Quad(9.6f, 4.6f), wall, new Vector3(0, 2.3f, -2.3f));
        // The wall is at z -2.3 and the window's back face at -2.28, so the two surfaces do not
        // coincide and flicker.
        Part(house.Node, "Ventana", Cube, m.Mat("Cielo", Style.Sky), new Vector3(0.6f, 2.6f, -2.27f), new Vector3(1.2f, 1f, 0.02f));
        // The bed's parts are placed relative to this group, but the wolf's keys below are in the
        // act's space. Moving the bed means moving his lying position (1.3, 0.3, -0.55) as well.
        var bed = Group(house.Node, "Cama", new Vector3(1.4f, 0, -0.8f));
        Part(bed, "Base", Cube, m.Mat("Madera", Style.Wood), new Vector3(0, 0.3f, 0), new Vector3(2.2f, 0.5f, 1.3f));
        Part(bed, "Cabecera", Cube, m.Mat("Madera", Style.Wood), new Vector3(1.1f, 0.75f, 0), new Vector3(0.12f, 1.3f, 1.3f));
        Part(bed, "Colcha", Cube, m.Mat("Colcha", Style.Plum), new Vector3(-0.25f, 0.78f, 0.02f), new Vector3(1.6f, 0.5f, 1.34f));
        Part(bed, "Almohada", Ball, m.Mat("Almohada", Color.White), new Vector3(0.75f, 0.7f, 0), new Vector3(0.5f, 0.22f, 0.8f));
        var wardrobe = Group(house.Node, "Ropero", new Vector3(-3.1f, 0, -1.4f));
        Part(wardrobe, "Cuerpo", Cube, m.Mat("Ropero", Color.FromBytes(160, 104, 66)), new Vector3(0, 1.2f, 0), new Vector3(1.3f, 2.4f, 0.8f));
        Part(wardrobe, "Puerta", Cube, m.Mat("Madera", Style.Wood), new Vector3(0, 1.2f, 0.41f), new Vector3(0.05f, 2.1f, 0.02f));
        // The wolf lies under the blanket with grandmother's cap on: only his head and shoulders show.
        // The story as told: the wolf comes in first and stands by the bed, puts on the cap and gets into bed at the
        // second sentence; Caperucita comes in at the third ("Cuando llegó Caperucita").
        var bedWolf = Wolf(m, house.Node, new Vector3(1.3f, 0.3f, -0.55f), 25);
        // Used both as the cap's built scale and as the last key of its clip, so the cap grows to
        // exactly its built size.
        var cap = new Vector3(0.6f, 0.36f, 0.6f);
        Part(bedWolf.Head, "Gorro", Ball, m.Mat("Gorro", Color.White), new Vector3(0, 0.2f, -0.04f), cap);
        var byTheBed = new Vector3(2.9f, 0, 0.5f);
        // The cap is full size at 9.3, while he moves from the bedside into bed between 9 and 10.
        // He gets up at 37 and is off the stage at 41, as the woodcutter reaches his place at 38.
        // The path "Body/Head/Gorro" must match the names of the nodes.
        bedWolf.Animator = bedWolf.Root.Add<Animator>().Bind("start", new AnimationClip("wolf in bed")
            .Move("", (0, new Vector3(6.5f, 0, 0.6f)), (0.5f, new Vector3(6.5f, 0, 0.6f)), (3, byTheBed), (9, byTheBed), (10, new Vector3(1.3f, 0.3f, -0.55f)),
                (37, new Vector3(1.3f, 0.3f, -0.55f)), (38, new Vector3(2.6f, 0, 0.4f)), (41, new Vector3(6.5f, 0, 0.6f)))
            .Scale("Body/Head/Gorro", (0, Vector3.Zero), (8.8f, Vector3.Zero), (9.3f, cap)));
        var visitor = Girl(m, house.Node, new Vector3(-1.2f, 0, 0.7f), 20);
        Basket(m, visitor.Body, new Vector3(0.32f, 0.45f, 0.2f));
        // Shares z 0.7 with her final place, so she walks in a straight line along x.
        var door = new Vector3(-6f, 0, 0.7f);
        // She covers 4.8 units in 3 s, that is 1.6 a second, the speed she has in the forest. She
        // faces along her path at 90 degrees, then turns to 20, the angle she was built with. The
        // two bobs move Body, leaving the root's keys to the walk.
        visitor.Animator = visitor.Root.Add<Animator>().Bind("start", new AnimationClip("Caperucita arrives")
            .Move("", (0, door), (13.5f, door), (16.5f, new Vector3(-1.2f, 0, 0.7f)))
            .Turn("", (0, new Vector3(0, 90, 0)), (16.5f, new Vector3(0, 90, 0)), (17.3f, new Vector3(0, 20, 0)))
            .Move("Body", (13.5f, Vector3.Zero), (14.25f, new Vector3(0, 0.06f, 0)), (15, Vector3.Zero), (15.75f, new Vector3(0, 0.06f, 0)), (16.5f, Vector3.Zero)));
        var grandma = m.Person(house.Node, "Abuelita", new Vector3(-3.1f, 0, -0.4f), Color.FromBytes(150, 120, 196), Skin, Color.FromBytes(235, 235, 235), 0.95f, 25);
        // She waits 3 units below the floor at the wardrobe's place. The rise takes 0.1 s, so she
        // seems to appear in front of the wardrobe, whose front is at z -1.0, and then steps
        // forward.
        grandma.Animator = grandma.Root.Add<Animator>().Bind("start", new AnimationClip("grandma")
            .Move("", (0, new Vector3(-3.1f, -3, -1.4f)), (45.5f, new Vector3(-3.1f, -3, -1.4f)), (45.6f, new Vector3(-3.1f, 0, -0.5f)), (47.5f, new Vector3(-2.2f, 0, 0.5f))));
        var woodcutter = m.Person(house.Node, "Leñador", new Vector3(5.5f, 0, 0.6f), Color.FromBytes(180, 60, 50), Skin, Brown, 1.15f, -40);
        Part(woodcutter.Head, "Barba", Ball, m.Mat("Leñador hair", Brown), new Vector3(0, -0.2f, 0.14f), new Vector3(0.5f, 0.34f, 0.38f));
        // He stops at z 0.9 while the wolf passes x 2.6 at z 0.4, both at second 38; shift one
        // clip and the other must follow.
        woodcutter.Animator = woodcutter.Root.Add<Animator>().Bind("start", new AnimationClip("woodcutter")
            .Move("", (0, new Vector3(5.5f, 0, 0.6f)), (35, new Vector3(5.5f, 0, 0.6f)), (38, new Vector3(2.6f, 0, 0.9f))));
        var lamp = Light(house.Node, "Vela", LightType.Point, Color.FromBytes(255, 200, 140), 0, new Vector3(-0.5f, 2.4f, 0.6f), range: 7);
        house.Items = new Fade[]
        {
            Play.Smile(visitor), Play.Smile(bedWolf, 0, 100), Play.Smile(grandma), Play.Smile(woodcutter),
            Play.LightFade(lamp.Node, 0, 1.1f), Play.Colour(house.Node, wall, Color.FromBytes(70, 60, 60), Color.FromBytes(240, 214, 176)),
        };

        // Act 4: the quiz, with the whole cast watching from the back.
        var quiz = QuizStage.Build(play.House, acts);
        // The names choose the colours in the loop, matching the earlier acts; any name but the
        // first two gets the woodcutter's. The sign of x turns each figure toward the middle.
        var cast = new (string Name, float X)[] { ("Mamá", -3.4f), ("Abuelita", -2.3f), ("Leñador", 2.3f) };
        foreach (var (name, x) in cast)
        {
            var p = m.Person(quiz.Node, name, new Vector3(x, 0, -1.6f), name == "Mamá" ? Color.FromBytes(84, 150, 120) : name == "Abuelita" ? Color.FromBytes(150, 120, 196) : Color.FromBytes(180, 60, 50),
                Skin, name == "Abuelita" ? Color.FromBytes(235, 235, 235) : Brown, 1, x < 0 ? 20 : -20);
            p.Mouth.Node.Add<BlendshapeAnimator>().OffsetTime = 1.5f;
        }
        var fan = Girl(m, quiz.Node, new Vector3(3.4f, 0, -1.6f), -20);
        fan.Mouth.Node.Add<BlendshapeAnimator>().OffsetTime = 2f;
        var quizLight = Light(quiz.Node, "Luz de juego", LightType.Point, Color.FromBytes(255, 236, 200), 0, new Vector3(0, 3.4f, 2.6f), range: 10);
        quiz.Items = new Fade[] { Play.LightFade(quizLight.Node, 0, 0.9f) };
        // The quiz does not come from Play.Act, so it is added by hand, after the performances to
        // be played last, and it has no entry in Dialogs.
        play.Acts.Add(quiz);
        play.Quiz = quiz;
        return play;
    }

    /// <summary>Caperucita: a red cape with its hood, brown hair.</summary>
    public static Puppet Girl(StageMaker m, Node parent, Vector3 at, float turn)
    {
        var g = m.Person(parent, "Caperucita", at, Color.FromBytes(250, 240, 220), Skin, Brown, 0.92f, turn);
        var cape = m.Mat("Capa", Red);
        // The profile is radius and height from neck to hem: 0.14 at 0.95 widening to 0.46 at
        // 0.12, turned around the body.
        Part(g.Body, "Capa", Mesh.Lathe(new[] { new Vector2(0.14f, 0.95f), new Vector2(0.26f, 0.82f), new Vector2(0.4f, 0.3f), new Vector2(0.46f, 0.12f) }, 24), cape, new Vector3(0, 0, -0.03f), new Vector3(0.94f, 0.92f, 0.94f));
        // The hood frames the face from behind: its front stays back of the face's.
        Part(g.Head, "Capucha", Mesh.Sphere(0.5f, 20, 12), cape, new Vector3(0, 0.05f, -0.13f), new Vector3(0.68f, 0.66f, 0.62f));
        return g;
    }

    public static Puppet Wolf(StageMaker m, Node parent, Vector3 at, float turn)
    {
        var w = m.Animal(parent, "Lobo", at, Color.FromBytes(120, 124, 136), Color.FromBytes(210, 210, 214), 1.25f, turn, pointedEars: true, snout: 0.26f);
        // Finds the eyes by the start of their node names; if none match, they keep the material
        // Animal gave them. A matching node must have a MeshRenderer.
        foreach (var eye in w.Head.Children.Where(c => c.Name.StartsWith("Eye", StringComparison.Ordinal)).ToArray())
            eye.Get<MeshRenderer>()!.Material = m.Mat("Ojo de lobo", Color.FromBytes(240, 190, 40));
        return w;
    }

    public static void Basket(StageMaker m, Node body, Vector3 at)
    {
        var straw = m.Mat("Mimbre", Color.FromBytes(200, 150, 80));
        var b = Group(body, "Canasta", at);
        Part(b, "Cesto", Mesh.Cone(0.14f, 0.18f, 0.16f, 16), straw, Vector3.Zero);
        // The basket is 0.16 high and centred on the group, so its rim is at 0.08, where the
        // handle is placed.
        Part(b, "Asa", Mesh.Torus(0.13f, 0.015f, 20, 6, 180), straw, new Vector3(0, 0.08f, 0), turn: new Vector3(0, 90, 180));
        Part(b, "Pan", Ball, m.Mat("Pan", Color.FromBytes(214, 160, 90)), new Vector3(0.03f, 0.09f, 0), new Vector3(0.16f, 0.08f, 0.1f));
    }
}
