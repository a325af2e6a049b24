using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Chacra;

/// <summary>
/// The farm lesson: the farmer's welcome card, then the field, a 2D world seen through a view over the whole
/// screen. World units: the camera shows 10 units of height around (0, 0), so the basket's range −6 … 3.4 lies
/// between the screen's left margin and the farmer; plots sit on the soil at the bottom of the background,
/// spawn points above the top edge, the ground strip just under the plots.
/// </summary>
public static class ChacraScene
{
    public const string Name = "Chacra";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files = { "introduction", "introductiondialog", "farmer", "1" };

    public const float CameraSize = 5f;
    public static readonly float[] PlotXs = { -5.2f, -2.4f, 0.4f, 3.2f };
    public const float PlotY = -3.6f;
    /// <summary>Things fall only over the plots: every one matters to a plant, so two plants grow in a minute or two
    /// of play rather than several, and the four lanes are easy to follow.</summary>
    public static readonly float[] SpawnXs = PlotXs;
    public const float SpawnY = 5.7f;
    public const float BasketY = -2.4f;
    public const float GroundY = -4.9f;

    public static void Build(Scene scene)
    {
        var (root, lesson, _, farmer) = LessonScene.Begin<Chacra>(Name, Files);
        farmer.Picture = lesson.Character = Kit.Load("Pictures/farmer");   // the farmer narrates here

        var map = BuildMap(out var camera);
        var view = root.Full("Field").Add<WorldView>();
        view.Camera = camera;

        var panels = root.Full("Panels");
        BuildIntroduction(panels);
        var farm = panels.Full("Farm").Add<FarmGarbage>();
        farm.Map = map;

        // The harvest so far: two ears of corn that light up.
        var counter = root.Group("Harvest").Add<Harvest>();
        var harvest = counter.Node.Card("Card").Size(300, 150).Place(Anchor.TopLeft, new Vector2(Style.Margin, -Style.Margin));
        counter.Node.Fill();
        counter.Farm = farm;
        counter.Card = harvest.Node;
        counter.Ears = new[]
        {
            harvest.Node.Picture("Ear0", "Pictures/corn-4", 130).Place(Anchor.Left, new Vector2(Style.GapSmall, 0)),
            harvest.Node.Picture("Ear1", "Pictures/corn-4", 130).Place(Anchor.Right, new Vector2(-Style.GapSmall, 0)),
        };
        harvest.Node.SetActive(false);

        // The skip button at the top-right: the farmer's bubble stands above her head, where it would stand.
        Skip.Build(root).Place(Anchor.TopRight, new Vector2(-Style.Margin, -Style.Margin));

        // --panel 1 opens the game, --panel 2 the goodbye after it.
        if (LessonStart.Panel > 0) lesson.CurrentPanel = Math.Min(LessonStart.Panel, panels.ChildCount - 1);
        if (LessonStart.Panel > 1) root.Add<HarvestNow>().Farm = farm;

        LessonScene.Fader(root);
    }

    static Node BuildMap(out Camera2D camera)
    {
        var world = World2D.Create("Map");
        camera = new Node("Camera", world.Node).Add<Camera2D>();
        camera.Size = CameraSize;

        Node Put(string name, float x, float y, Node? parent = null)
        {
            var n = new Node(name, parent ?? world.Node, ui: false);
            n.Transform.Position = new Vector3(x, y, 0);
            return n;
        }

        var ground = Put("Ground", 0, GroundY);
        var strip = ground.Add<BoxCollider2D>();
        strip.Size = new Vector2(30, 0.8f);
        strip.IsTrigger = true;
        ground.Add<Ground>();

        for (int i = 0; i < PlotXs.Length; i++)
        {
            var plot = Put("Plot" + i, PlotXs[i], PlotY);
            plot.Tag = "Planta";
            var soil = plot.Add<Sprite2D>();
            soil.Picture = Kit.Load("Pictures/plot");
            soil.Size = new Vector2(1.9f, 0.95f);
            var area = plot.Add<BoxCollider2D>();
            area.Size = new Vector2(1.1f, 1.6f);   // up into the basket's reach; with its 1.3 no spot touches two plots
            area.IsTrigger = true;
        }

        var spawner = Put("Spawner", 0, SpawnY).Add<Spawner>();
        foreach (var (x, i) in SpawnXs.Select((x, i) => (x, i))) Put("Point" + i, x, SpawnY, spawner.Node);
        spawner.ItemPrefab = new Template("Item", BuildItem);
        spawner.OkMaterials = Kit.Pictures("Pictures/droplet", "Pictures/fertiliser");
        spawner.KkMaterials = Kit.Pictures("Pictures/plastic-bottle", "Pictures/canned-food", "Pictures/battery");
        spawner.ItemsParent = world.Node;

        var basketNode = Put("Basket", -1f, BasketY);
        var look = basketNode.Add<Sprite2D>();
        look.Picture = Kit.Load("Pictures/basket");
        look.Size = new Vector2(1.8f, 1.8f);
        look.Order = 3;
        var mouth = basketNode.Add<BoxCollider2D>();
        mouth.Size = new Vector2(1.3f, 1.2f);
        mouth.IsTrigger = true;
        basketNode.Add<Basket>().PlantPrefab = new Template("Plant", BuildPlant);

        world.Node.SetActive(false);   // shown with the game's panel
        return world.Node;
    }

    /// <summary>Something that falls: water, fertiliser or garbage (the spawner chooses).</summary>
    static Node BuildItem(Node? parent)
    {
        var node = new Node("Item", parent, ui: false) { Tag = "Item" };
        var shape = node.Add<CircleCollider2D>();
        shape.Radius = 0.42f;
        shape.IsTrigger = true;
        var look = node.Add<Sprite2D>();
        look.Size = new Vector2(0.95f, 0.95f);
        look.Order = 2;
        node.Add<FallItem>();
        return node;
    }

    /// <summary>A young corn plant in a plot; it takes what lands at its foot.</summary>
    static Node BuildPlant(Node? parent)
    {
        var node = new Node("Plant", parent, ui: false);
        var stages = Kit.Pictures("Pictures/corn-0", "Pictures/corn-1", "Pictures/corn-2", "Pictures/corn-3", "Pictures/corn-4");
        var look = node.Add<Sprite2D>();
        look.Picture = stages[0];
        look.Size = new Vector2(2.3f, 2.3f);
        look.Pivot = new Vector2(0.5f, 0.08f);
        look.Order = 1;
        var foot = node.Add<BoxCollider2D>();
        foot.Size = new Vector2(1.2f, 0.8f);
        foot.Offset = new Vector2(0, 0.3f);
        foot.IsTrigger = true;
        var plant = node.Add<IncreasePlant>();
        plant.increasePlant = stages;
        return node;
    }

    static void BuildIntroduction(Node panels)
    {
        var card = panels.Shape("Introduction", Style.PanelFrame, Color.White).Size(1160, 660).At(-250, 150);
        var intro = card.Node.Add<Introduction>();
        intro.Title = card.Node.Text("Title", Style.TitleSize, Style.Teal, style: FontStyle.Bold).Fit(Style.HeadingSize, Style.TitleSize)
            .TopBand(110, Style.Padding, Style.Padding, Style.Padding);
        intro.Text = card.Node.Text("Text", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit()
            .Fill(Style.Padding, Style.ButtonHeight + 2 * Style.Padding + 120, Style.Padding, 110 + Style.Padding + 8);
        // What falls and what catches it, in pictures for those who do not read yet.
        var row = card.Node.Group("Pictures").Size(900, 110).Place(Anchor.Bottom, new Vector2(0, Style.ButtonHeight + 2 * Style.Padding - 8));
        row.Row(Style.Gap, default, controlWidth: false, controlHeight: false, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        foreach (var p in new[] { "basket", "plastic-bottle", "canned-food", "droplet", "fertiliser", "corn-2" })
            row.Picture(p, "Pictures/" + p, 100);
        intro.StartButton = card.Node.TextButton("Start", "empezar", Style.ButtonNext, icon: Style.ArrowNext)
            .Size(Style.ButtonWideWidth, Style.ButtonHeight).Place(Anchor.Bottom, new Vector2(0, Style.Padding));
    }
}
