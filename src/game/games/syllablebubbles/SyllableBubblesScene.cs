using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek;

/// <summary>
/// The syllable game's scene: the word list on the left, the row of slots at the top, the clock at the
/// top-right, and the sky where the bubbles float, a 2D world whose walls keep them clear of the list, the
/// slots and the narrator. One world unit is 100 canvas units (the camera shows the whole 1920×1080 canvas),
/// so the world's places read like the canvas's: (4.8, 0.48) is 480 units from the left, 48 from the bottom.
/// </summary>
public static class SyllableBubblesScene
{
    public const string Name = "SyllableBubbles";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files = { "introduction", "introductiondialog", "syllablesresult" };

    /// <summary>Seconds the child has to build every word.</summary>
    public const int TimeLimit = 180;
    public const float TimeBarHeight = 16;

    // The canvas (1920×1080, y up) in world units of 100 canvas units.
    public const float UnitsPerWorld = 100f;
    public static readonly RectF Sky = new(4.8f, 0.48f, 18.72f - 4.8f, 8.7f - 0.48f);
    /// <summary>The corner the narrator and the skip button stand in: no bubble floats there.</summary>
    public static readonly RectF NarratorCorner = new(15.0f, 0f, 4.2f, 5.2f);
    public const float BubbleRadius = 0.72f;

    public static readonly Vector2 ListSize = new(400, 984);
    public const float ItemHeight = 96;
    public static readonly Vector2 SlotSize = new(220, 130);
    public const float SlotRowWidth = 1000, SlotRowX = 1010 - 960;   // spans 510 … 1510

    public static void Build(Scene scene)
    {
        var (root, game, bg, narrator) = LessonScene.Begin<SyllableBubbles>(Name, Files);

        var world = BuildWorld(out var container, out var camera);
        game.Container = container;
        game.BubbleArea = new RectF(Sky.X + 0.9f, Sky.Y + 0.9f, NarratorCorner.X - Sky.X - 1.6f, Sky.Height - 1.6f);
        game.BubblePrefab = new Template("Bubble", BuildBubble);

        // The sky is seen through a view over the whole screen, drawn over the background and under the rest.
        var view = root.Full("Sky").Add<WorldView>();
        view.Camera = camera;

        var left = root.Card("Left").Size(ListSize).Place(Anchor.TopLeft, new Vector2(Style.Margin, -Style.Margin));
        left.Node.Column(Style.GapSmall, LayoutPadding.All(Style.GapSmall + 8), controlWidth: true, controlHeight: false,
            expandWidth: true, expandHeight: false, align: ChildAlignment.UpperCenter);
        // The words of the list are read as equals: one size for all, not "mariposa" smaller than the rest.
        var listWords = new FitGroup();
        game.ListItemPrefab = new Template("Word", parent => BuildListItem(parent, listWords));

        // Between the list and the clock: room for the four slots of the longest word.
        var slots = root.Group("Syllables").Size(SlotRowWidth, SlotSize.Y).Place(Anchor.Top, new Vector2(SlotRowX, -Style.Margin));
        slots.Row(Style.GapSmall, default, controlWidth: false, controlHeight: false, expandWidth: false, expandHeight: false,
            align: ChildAlignment.MiddleCenter);
        game.SyllablePrefab = new Template("Slot", BuildSlot);

        var clock = root.Card("Clock").Size(330, SlotSize.Y).Place(Anchor.TopRight, new Vector2(-Style.Margin, -Style.Margin));
        clock.Node.Picture("Stopwatch", "Pictures/stopwatch", 96).Place(Anchor.Left, new Vector2(Style.GapSmall, 0));
        root.Text("Timer", Style.HeadingSize, Style.Teal, TextAnchor.MiddleRight, FontStyle.Bold).OneLine()
            .Size(200, SlotSize.Y - 20).Place(Anchor.TopRight, new Vector2(-Style.Margin - Style.Padding + 8, -Style.Margin));
        // The time left as a bar that empties, for a child who does not read the numbers yet.
        var track = clock.Node.Shape("TimeTrack", Style.Panel, Style.Cream).Slices(0.25f).BottomBand(TimeBarHeight, 20, 124, 28);
        var bar = track.Node.Shape("TimeBar", Style.Panel, Style.Teal).Slices(0.25f).Place(Anchor.Left, Vector2.Zero);
        var clockShow = root.Add<SyllablesBoardLook>();
        clockShow.Game = game;
        clockShow.List = left.Node.Add<CanvasGroup>();
        clockShow.ClockCard = clock.Node.Add<CanvasGroup>();
        clockShow.Bar = bar;
        clockShow.TimeLimit = TimeLimit;

        var panels = root.Full("Panels");
        BuildIntroduction(panels);
        panels.Full("Board").Add<SyllablesBoard>().TimeLimit = TimeLimit;
        BuildResult(panels);

        // The hint arrow: its picture points along its turn, tip at the node, so the game's 100° turn points it
        // down onto the current word's check mark.
        var arrow = root.Group("Arrow").Size(1, 1);
        arrow.Picture("Picture", Style.ArrowBack, 110).At(55, 0).Color = Style.Orange;
        arrow.Add<Arrow>();

        Skip.Build(root); // there only while the narrator speaks

        if (LessonStart.Panel > 0)
        {
            var start = root.Add<SyllablesStartAt>();
            start.Panel = Math.Min(LessonStart.Panel, panels.ChildCount - 1);
            start.Game = game;
        }

        LessonScene.Fader(root);
    }

    static World2D BuildWorld(out Node container, out Camera2D cam)
    {
        var world = World2D.Create("Bubbles World");
        cam = new Node("Camera", world.Node).Add<Camera2D>();
        cam.Size = 5.4f;
        cam.Position = new Vector2(9.6f, 5.4f);

        void Wall(string name, RectF r)
        {
            var n = new Node(name, world.Node);
            n.Transform.Position = new Vector3(r.Center, 0);
            var c = n.Add<BoxCollider2D>();
            c.Size = r.Size;
            c.Bounciness = 1;
        }
        const float t = 2f;   // thick walls: nothing gets round them
        Wall("Floor", new RectF(Sky.X - t, Sky.Y - t, Sky.Width + 2 * t, t));
        Wall("Top", new RectF(Sky.X - t, Sky.YMax, Sky.Width + 2 * t, t));
        Wall("Left", new RectF(Sky.X - t, Sky.Y, t, Sky.Height));
        Wall("Right", new RectF(Sky.XMax, Sky.Y, t, Sky.Height));
        Wall("Narrator", NarratorCorner);
        container = new Node("Bubbles", world.Node);
        return world;
    }

    /// <summary>One floating syllable: a see-through bubble with its syllable, a round body that drifts.</summary>
    static Node BuildBubble(Node? parent)
    {
        var node = new Node("Bubble", parent, ui: false);
        var shape = node.Add<CircleCollider2D>();
        shape.Radius = BubbleRadius;
        shape.Bounciness = 1;
        var body = node.Add<Body2D>();
        body.Drag = 0.8f;   // the push of 0.5 a second levels off near 0.6 units a second: easy to follow
        var sprite = node.Add<Sprite2D>();
        sprite.Size = new Vector2(2 * BubbleRadius + 0.06f);
        var word = new Node("Word", node, ui: false).Add<Text2D>();
        word.FontSize = 0.62f;
        word.Style = FontStyle.Bold;
        word.Color = Style.Ink;
        word.Order = 1;
        var bubble = node.Add<MovingBubble>();
        bubble.Word = word;
        bubble.Bgs = Kit.Pictures("Pictures/soap-bubble", "Pictures/soap-bubble-pink", "Pictures/soap-bubble-sun").ToList();
        return node;
    }

    /// <summary>A word of the list: its text, and the check mark at its right that shows once it is built.</summary>
    static Node BuildListItem(Node? parent, FitGroup words)
    {
        var node = new Node("Word", parent, ui: true);
        node.Skin(Style.Panel, Style.Cream).Slices(0.5f).Tall(ItemHeight, min: ItemHeight);
        var text = node.Text("Text", Style.HeadingSize - 4, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).OneLine().Fit(Style.BodyMin, Style.HeadingSize - 4)
            .Fill(Style.GapSmall + 8, 0, 110, 0);
        text.FitGroup = words;
        node.Picture("Check", Style.Check, 76).Place(Anchor.Right, new Vector2(-Style.GapSmall - 4, 0));
        node.Add<ListItem>();
        return node;
    }

    /// <summary>An empty place for one syllable of the current word.</summary>
    static Node BuildSlot(Node? parent)
    {
        var node = new Node("Slot", parent, ui: true);
        node.Skin(Style.Panel, Style.Paper).Slices(0.6f).Size(SlotSize);
        node.Text("Text", Style.TitleSize - 8, Style.Teal, style: FontStyle.Bold).OneLine().Fit(Style.HeadingSize, Style.TitleSize - 8).Fill(8, 8, 8, 8);
        return node;
    }

    static void BuildIntroduction(Node panels)
    {
        var card = panels.Shape("Introduction", Style.PanelFrame, Color.White).Size(960, 600).At(60, 190);
        var intro = card.Node.Add<Introduction>();
        intro.Title = card.Node.Text("Title", Style.TitleSize, Style.Teal, style: FontStyle.Bold).Fit(Style.HeadingSize, Style.TitleSize)
            .TopBand(110, Style.Padding, Style.Padding, Style.Padding);
        card.Node.Picture("Bubbles", "Pictures/soap-bubble", 150).Place(Anchor.TopLeft, new Vector2(Style.Padding, -Style.Padding - 110));
        intro.Text = card.Node.Text("Text", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit()
            .Fill(Style.Padding + 180, Style.ButtonHeight + 2 * Style.Padding, Style.Padding, 110 + Style.Padding + 16);
        intro.StartButton = card.Node.TextButton("Play", "jugar", Style.ButtonNext, icon: "Pictures/soap-bubble")
            .Size(Style.ButtonWideWidth, Style.ButtonHeight).Place(Anchor.Bottom, new Vector2(0, Style.Padding));
    }

    static void BuildResult(Node panels)
    {
        var card = panels.Shape("Result", Style.PanelFrame, Color.White).Size(960, 420).At(60, 250);
        var result = card.Node.Add<SyllablesResult>();
        result.Picture = card.Node.Picture("Picture", "Pictures/trophy", 200).Place(Anchor.Left, new Vector2(Style.Padding, 40));
        result.Text = card.Node.Text("Text", Style.HeadingSize, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).Fit(Style.BodyMin, Style.HeadingSize)
            .Fill(Style.Padding + 240, Style.ButtonHeight + 2 * Style.Padding, Style.Padding, Style.Padding);
        result.ContinueButton = card.Node.TextButton("Continue", "continuar", Style.ButtonNext, icon: Style.ArrowNext)
            .Size(Style.ButtonWideWidth, Style.ButtonHeight).Place(Anchor.Bottom, new Vector2(0, Style.Padding));
        result.TimeUp = Kit.Load("Pictures/hourglass");
        result.Won = result.Picture.Picture;
    }
}
