using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Abril;

/// <summary>
/// The Abril lesson: grandmother Rosa's message, the box with the recipe card, the card's parts and steps,
/// the fruit book, questions, the learner's own recipe and grandmother's call. docs/lessons/abril.md
/// describes the panels; positions are in units of the 1920×1080 canvas, y up. The kitchen and the card
/// are built here, the panels in AbrilScene.Panels.cs.
/// </summary>
public static partial class AbrilScene
{
    public const string Name = "Abril";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files =
    {
        "messagedialog", "grandmachat", "0", "instructions", "deliverydialog", "1", "titles", "titlesdialog", "2",
        "procedure", "orderdialog", "3", "booktitle", "book", "4", "qinstructions", "question0", "question1",
        "question2", "question3", "5", "recipe", "6", "chat", "caller", "dialogdialog", "7",
    };

    // Where things stand (anchored to the canvas centre unless said otherwise).
    public static readonly Vector2 CardStart = new(-1500, 105);  // waits off screen with the box; high, clear of the narrator's bubble
    public static readonly Vector2 BoxStart = new(-1500, -90);
    public const float BoxSize = 300;
    public static readonly Vector2 BlenderAt = new(-500, -112);
    public static readonly Vector2 PhoneAt = new(430, -150);   // between the message and the narrator
    public const float PhoneSize = 200;
    public const float AbrilSize = 240;
    public static readonly Vector2 AbrilAt = new(210, -120);
    public static readonly Vector2 PhotoAt = new(232, 392);
    public static readonly Vector2 PanelAt = new(-140, 70);      // reading cards, clear of the narrator
    public static readonly Vector2 PanelSize = new(1400, 780);
    public static readonly Vector2 ChatAt = new(-420, 0);
    public static readonly Vector2 ChatSize = new(1000, 1010);
    public const float StepHeight = 120;
    /// <summary>Seconds a right answer stays marked before the next question comes.</summary>
    public const float QuestionHold = 0.9f;
    public const float SideButtonWidth = 372;   // beside the turned card, which ends 400 from the edge
    public const float TargetHeight = 72;
    /// <summary>The smallest size of the materials on the back, where every item must keep to one line.</summary>
    public const int MaterialsMin = 28;

    public static void Build(Scene scene)
    {
        var (root, lesson, _, _) = LessonScene.Begin<Abril>(Name, Files);

        // Scene elements that live across panels, behind the panels. Abril herself stands in the kitchen
        // with the phone while the narrator introduces her; both go when the message is read.
        var atHome = root.Full("AtHome");
        atHome.Picture("Abril", "Pictures/girl", AbrilSize).At(AbrilAt).KeepClear();
        var phone = atHome.Picture("Phone", "Pictures/phone", PhoneSize).At(PhoneAt);
        phone.Node.Picture("Badge", "Pictures/incoming-envelope", 96).Place(Anchor.TopRight, new Vector2(24, 24)).Node.Add<Appear>();

        var photo = root.Shape("GrandmaPhoto", Style.Panel, Style.Wood).Size(150, 170).At(PhotoAt);
        photo.Node.Picture("Face", "Pictures/grandmother", 112);
        photo.Node.SetActive(false);

        var blender = root.Picture("Blender", "Pictures/blender-papaya", Style.PictureSize).At(BlenderAt);
        blender.Node.Add<Appear>();
        blender.Node.SetActive(false);

        var box = root.Picture("Box", "Pictures/box", BoxSize).At(BoxStart);

        var card = BuildCard(root, out var procedure);

        var panels = root.Full("Panels");
        BuildMessage(panels, atHome, photo.Node);
        var delivery = panels.Full("Delivery").Add<Delivery>();
        delivery.Box = box.Rect;
        delivery.Instructions = card;
        BuildTitles(panels, card);
        BuildOrder(panels, box.Rect!, blender.Node, procedure);
        BuildBook(panels);
        BuildQuestions(panels);
        BuildRecipe(panels);
        BuildCall(panels);

        // Grandmother at the door once her call has ended, Abril beside her: the narrator's last words are about them.
        var visit = root.Group("Visit").Size(720, 360).At(-20, -60); // right of the blender
        visit.Picture("Grandmother", "Pictures/grandmother", 320).Place(Anchor.Left).KeepClear();
        visit.Picture("Abril", "Pictures/girl", AbrilSize).Place(Anchor.Right, new Vector2(0, -40)).KeepClear();
        visit.Add<Appear>();
        visit.SetActive(false);
        var arrival = root.Add<Arrival>();
        arrival.Figure = visit;
        arrival.After = panels.Find("Dialog")!.Get<Panel>();
        // Order matters for drawing: she stands in front of the kitchen, behind the narrator's bubble.
        visit.SiblingIndex = panels.SiblingIndex;

        // The narrator's skip button, beside the llama's head, there while the narrator speaks.
        Skip.Build(root);

        if (LessonStart.Panel > 0)
        {
            var start = root.Add<StartAt>();
            start.Panel = Math.Min(LessonStart.Panel, panels.ChildCount - 1);
            start.Lesson = lesson;
            start.Phone = atHome;
            start.Photo = photo.Node;
            start.Blender = blender.Node;
            start.Box = box.Rect;
            start.Card = card;
            start.Titles = panels.Find("Titles")!.Get<Titles>();
        }

        LessonScene.Fader(root);
    }

    // ---- the card ----

    static Instructions BuildCard(Node root, out OrderManager procedure)
    {
        var front = Kit.Load("Pictures/recipe-front");
        var img = root.Shape("Card", "Pictures/recipe-front", Color.White).Size(600, 800).At(CardStart);
        var card = img.Node.Add<Instructions>();
        card.FrontFace = front;
        card.BackFace = Kit.Load("Pictures/recipe-back");

        // Front: areas in pixels of the picture, from its top-left.
        var frontPanel = img.Node.Full("Front");
        card.FrontPanel = frontPanel;
        var size = new Vector2(600, 800);
        card.Title = frontPanel.Text("Title", Style.TitleSize, Style.Ink, style: FontStyle.Bold).Fit(Style.HeadingSize, Style.TitleSize - 8)
            .Area(size, 40, 24, 560, 164);
        card.Content = frontPanel.Text("Content", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().Spacing(1)
            .Area(size, 48, 176, 552, 364);
        // One item a ruled line: the lines of the picture are 60 pixels apart.
        card.Materials = frontPanel.Text("Materials", Style.BodyMin + 2, Style.Ink, TextAnchor.UpperLeft).Spacing(1)
            .Area(size, 44, 364, 568, 764);

        // Back: the three parts of a recipe, each with its empty target at the top.
        var backPanel = img.Node.Full("Back");
        card.BackPanel = backPanel;
        var content = backPanel.Full("Content");
        card.HideElements = new[] { content };
        var bsize = new Vector2(1120, 840);

        var top = content.Group("NameArea").Area(bsize, 36, 40, 476, 210);
        Slot(top, "Target0");
        var name = top.Text("Name", Style.HeadingSize, Style.Ink, style: FontStyle.Bold).Fit()
            .Fill(Style.GapSmall, Style.GapSmall, Style.GapSmall, TargetHeight + Style.GapSmall);
        name.Node.Add<AutoTeskX>().TeskFile = Instructions.TeskCode;

        var lower = content.Group("MaterialsArea").Area(bsize, 36, 240, 476, 788);
        Slot(lower, "Target1");
        // The column is narrower than the front: one item a line, smaller, rather than items that wrap
        // and read as two (the list is read on the front; here it shows what "Materiales" names).
        var materials = lower.Text("Materials", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit(MaterialsMin).OneLine().Spacing(1.1f)
            .Fill(Style.GapSmall, Style.Gap, Style.GapSmall, TargetHeight + Style.Gap);
        var ms = materials.Node.Add<AutoTeskX>();
        ms.TeskFile = Instructions.TeskCode;
        ms.Position = 2;

        var right = content.Group("ProcedureArea").Area(bsize, 516, 40, 1084, 788);
        Slot(right, "Target2");
        var steps = right.Group("Procedure").Fill(Style.GapSmall, Style.GapSmall, Style.GapSmall, TargetHeight + Style.GapSmall);
        steps.Column(12, new LayoutPadding(Style.GapSmall, Style.GapSmall, 0, 0));
        procedure = steps.Add<OrderManager>();
        procedure.TeskCode = "procedure";
        procedure.OrderPrefab = new Template("Step", BuildStep);
        card.Procedure = procedure;
        return card;
    }

    /// <summary>One step of the procedure: a paper strip the learner drags up and down.</summary>
    static Node BuildStep(Node? parent)
    {
        var node = new Node("Step", parent, ui: true);
        node.Skin(Style.Panel, Style.Paper).Slices(0.6f).Tall(StepHeight, min: StepHeight);
        node.Add<OrderDrag>().Axis = AXIS_2D.Y;
        var grip = node.Picture("Grip", "Pictures/arrow-down", 48).Place(Anchor.Left, new Vector2(24, 0));
        grip.Color = Style.TealLight;
        node.Text("Text", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().Spacing(1).Fill(88, 8, 28, 8);
        return node;
    }

    /// <summary>The empty place of a section title: a light teal band at the top of its area.</summary>
    static TextLabel Slot(Node area, string name)
    {
        var band = area.Shape("Slot", Style.Panel, Style.TealLight.WithAlpha(0.35f)).Slices(0.5f)
            .TopBand(TargetHeight, Style.GapSmall, Style.GapSmall, Style.GapSmall);
        return band.Node.Text(name, Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit().Say(Titles.Empty).Fill();
    }
}
