using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Yanakuq;

/// <summary>
/// The Yanakuq lesson: the materials of a bead necklace picked from a shelf onto the instructions card,
/// the necklace made (first acted out the wrong ways, then by the learner), the gift to Killa and the steps
/// put in order on the card, two more necklaces, Killa's necklace piece by piece, riddles on an endless
/// row of words, and instructions of the learner's own. docs/lessons/yanakuq.md describes the panels;
/// positions are in units of the 1920×1080 canvas, y up. The room and the card are built here, the panels
/// in YanakuqScene.Panels.cs.
/// </summary>
public static partial class YanakuqScene
{
    public const string Name = "Yanakuq";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files =
    {
        "instructions", "materials", "wrong1", "itemselectiondialog", "0",
        "badsteps", "goodsteps", "wrong2", "1",
        "killacongrats", "orderrecipe", "2",
        "3",
        "sixsteps", "4",
        "carousel", "riddles", "wrong3", "5",
        "writecount", "6",
    };

    public const float CardWidth = 500f;
    public const float CardHeight = 1040f;
    public const float StepHeight = 114f;

    public static void Build(Scene scene)
    {
        var (root, lesson, bg, _) = LessonScene.Begin<Yanakuq>(Name, Files);

        var panels = root.Full("Panels");
        // The card is drawn over the panels: its steps are dragged while the gift panel is current.
        var card = BuildCard(root);

        var market = bg.Picture;
        var table = Kit.Load(CraftBackground);
        BuildItemSelection(panels);
        BuildNecklace(panels, "Necklace", 1, market, table);
        BuildGift(panels);
        BuildNecklace(panels, "Practice", PracticeQuantity, market, table);
        BuildSixNecklace(panels, market, table);
        BuildRiddles(panels);
        BuildWriting(panels);

        // The hint arrow: a hand whose fingertip is the point it carries things by.
        var hand = root.Picture("Arrow", Style.Hand, 160).Pivot(new Vector2(104f / 256, 1 - 18f / 256)).At(0, -700);
        hand.Node.Add<Arrow>().velocity = 900;

        // The narrator's skip button, beside the llama's head.
        Skip.Build(root); // there only while the narrator speaks

        if (LessonStart.Panel > 0)
        {
            var start = root.Add<StartAt>();
            start.Panel = Math.Min(LessonStart.Panel, panels.ChildCount - 1);
            start.Lesson = lesson;
            start.Card = card;
        }

        LessonScene.Fader(root);
    }

    // ---- the card ----

    /// <summary>The instructions card at the left edge: its title, the list of materials (eight empty lines
    /// that fill as they are picked) and, later, the steps to put in order.</summary>
    static Instructions BuildCard(Node root)
    {
        var img = root.Shape("Instructions", Style.PanelFrame, Color.White).Place(Anchor.Left, Vector2.Zero, Anchor.Centre).Size(CardWidth, CardHeight);
        var node = img.Node;
        var title = node.Text("Title", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize).OneLine()
            .TopBand(72, 28, Style.Padding, Style.Padding);
        title.Node.Add<AutoTeskX>().TeskFile = "instructions";
        var heading = node.Text("MaterialsHeading", Style.BodySize, Style.Plum, TextAnchor.MiddleLeft, FontStyle.Bold).OneLine()
            .TopBand(48, 104, Style.Padding, Style.Padding);
        var ht = heading.Node.Add<AutoTeskX>();
        ht.TeskFile = "instructions";
        ht.Position = 1;

        var materials = node.Group("Materials").TopBand(8 * 44, 156, Style.Padding, Style.Padding);
        materials.Column(0);
        for (int i = 0; i < ItemSelection.RightCount; i++)
            materials.Text("Line" + i, Style.BodyMin, Style.Ink, TextAnchor.MiddleLeft).OneLine().Tall(44);

        // The steps: a column of strips the learner drags up and down; it stays empty until the gift panel.
        var order = node.Group("Order").Fill(28, 24, 28, 156 + 8 * 44 + 20);
        order.Column(10, expandHeight: false);
        var o = order.Add<Order>();
        o.ParagraphPrefab = new Template("Step", BuildStep);
        order.SetActive(false);

        var card = node.Add<Instructions>();
        node.SetActive(false);
        return card;
    }

    /// <summary>One step on the card: a paper strip with a grip, dragged up and down.</summary>
    static Node BuildStep(Node? parent)
    {
        var node = new Node("Step", parent, ui: true);
        node.Skin(Style.Panel, Style.Cream).Slices(0.5f).Tall(StepHeight, min: StepHeight);
        node.Add<OrderDrag>().Axis = AXIS_2D.Y;
        var grip = node.Picture("Grip", "Pictures/arrow-down", 40).Place(Anchor.Left, new Vector2(12, 0));
        grip.Color = Style.TealLight;
        node.Text("Text", Style.BodyMin, Style.Ink, TextAnchor.MiddleLeft).Spacing(1).Fill(60, 6, 12, 6);
        return node;
    }
}
