/*
 * Builds the whole node tree of one lesson in code: scenery, the two-sided card, eight panels, and
 * the skip button and fader on top. Build runs once from top to bottom, and its order carries
 * meaning, because later siblings are drawn over earlier ones and a panel's place under "Panels"
 * is its number. The panels' builders create the layout and hand nodes, buttons and pictures to
 * behaviours such as Titles, Order or Book, which run the lesson afterwards. Several parts are
 * shared: the card, its procedure, the box and the blender live outside the panels and are passed
 * to those that use them. LessonStart.Panel is read only while building, so it has to be set
 * before Build is called.
 */
using System.Numerics;
using Vorlek.Abril;
using Vorlek.Chat;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;
using Vorlek.Templates;

namespace Vorlek.Scenes;

/// <summary>The panel a lesson scene opens at, for looking at one panel (the app's --panel option);
/// 0 plays the lesson from its start.</summary>
public static class LessonStart
{
    static readonly PerRun<int> _panel = new(0);

    /// <summary>
    /// A negative number becomes 0, so -3 plays the lesson from its start. There is no upper limit
    /// here, because the number of panels is known only once they are built; Build lowers a number
    /// that is too high to the last panel.
    /// </summary>
    public static int Panel { get => _panel.Value; set => _panel.Value = Math.Max(0, value); }
}

/// <summary>
/// The Abril lesson: grandmother Rosa's message, the box with the recipe card, the card's parts and steps,
/// the fruit book, questions, the learner's own recipe and grandmother's call. docs/lessons/abril.md
/// describes the panels; positions are in units of the 1920×1080 canvas, y up.
/// </summary>
public static class AbrilScene
{
    public const string Name = "Abril";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files =
    {
        "messagedialog", "grandmachat", "0", "instructions", "deliverydialog", "1", "titles", "titlesdialog", "2",
        "procedure", "orderdialog", "3", "booktitle", "book", "4", "qinstructions", "question0", "question1",
        "question2", "question3", "5", "recipe", "6", "chat", "caller", "7",
    };

    // Where things stand (anchored to the canvas centre unless said otherwise).
    public static readonly Vector2 CardStart = new(-1500, 105);  // waits off screen with the box; high, clear of the narrator's bubble
    /// <summary>
    /// The 1920-wide canvas ends 960 to the left of its centre. Centred on -1500, the 300-wide box
    /// reaches only to -1350 and the 600-wide card at the same x only to -1200, so both start out
    /// of sight. A much larger box or card would need a start further left.
    /// </summary>
    public static readonly Vector2 BoxStart = new(-1500, -90);
    public const float BoxSize = 300;
    public static readonly Vector2 BlenderAt = new(-500, -112);
    public static readonly Vector2 PhoneAt = new(250, -150);
    public const float PhoneSize = 200;
    public static readonly Vector2 PhotoAt = new(232, 392);
    public static readonly Vector2 PanelAt = new(-140, 70);      // reading cards, clear of the narrator
    /// <summary>
    /// Around PanelAt this covers x from -840 to 560 and y from -320 to 460, inside the canvas's
    /// ±960 by ±540. The free strip on the right and at the bottom is the narrator's, so check
    /// these edges when changing either value.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1400, 780);
    public static readonly Vector2 ChatAt = new(-420, 0);
    /// <summary>
    /// At ChatAt the phone covers x from -920 to 80 and, 1010 high, leaves 35 units free above and
    /// below. The small phone (from x 150) and grandmother's photo (from x 157) stand just to its
    /// right, so widening it by more than 140 makes it overlap them.
    /// </summary>
    public static readonly Vector2 ChatSize = new(1000, 1010);
    public const float StepHeight = 120;
    public const float SideButtonWidth = 320;   // beside the turned card, which ends 340 from the edge
    /// <summary>
    /// Slot gives its band this height and the texts under the bands start from it through Below,
    /// so one change moves both. A band begins GapSmall below the top of its area and ends at
    /// TargetHeight + GapSmall, exactly where the name and the steps begin.
    /// </summary>
    public const float TargetHeight = 72;

    public static void Build(Scene scene)
    {
        AudioManager.Create(Game.Resources.LoadClip("Sounds/Music"));
        var canvas = Canvas.CreateRoot(Name);
        var root = canvas.Node;
        // The full name is needed: inside Vorlek.Scenes a plain "Abril" finds the namespace
        // Vorlek.Abril before the class of the same name.
        var lesson = root.Add<Vorlek.Abril.Abril>();
        lesson.Files = Files;
        var (bg, narrator) = Backdrop.Build(root, Name);
        lesson.Background = bg.Picture;
        lesson.Character = narrator.Picture;

        // Scene elements that live across panels, behind the panels.
        var phone = Picture(root, "Phone", "Pictures/phone", PhoneSize);
        phone.Rect!.AnchoredPosition = PhoneAt;
        var badge = Picture(phone.Node, "Badge", "Pictures/incoming-envelope", 96);
        // Anchor and pivot are both the top-right corner, so the envelope's own corner lands 24
        // units outside the phone's, like a notification badge.
        Corner(badge.Rect!, new Vector2(1, 1), new Vector2(24, 24));
        badge.Node.Add<Appear>();

        var photo = Shape(root, "GrandmaPhoto", Style.Panel, Style.Wood);
        photo.Rect!.SizeDelta = new Vector2(150, 170);
        photo.Rect.AnchoredPosition = PhotoAt;
        var face = Picture(photo.Node, "Face", "Pictures/grandmother", 112);
        face.Color = Color.White;
        // Hidden until the conversation needs it: BuildMessage passes the photo as the node to
        // activate and the phone as the one to deactivate.
        photo.Node.SetActive(false);

        var blender = Picture(root, "Blender", "Pictures/blender-papaya", Style.PictureSize);
        blender.Rect!.AnchoredPosition = BlenderAt;
        blender.Node.Add<Appear>();
        blender.Node.SetActive(false);

        var box = Picture(root, "Box", "Pictures/box", BoxSize);
        box.Rect!.AnchoredPosition = BoxStart;

        // Has to come before the panels. BuildTitles searches the finished card for its three
        // slots, BuildOrder needs the procedure made in here, and as an earlier sibling the card
        // is drawn behind what the panels show.
        var card = BuildCard(root, out var procedure);

        // Each builder below adds exactly one child, so the order of the calls numbers the panels:
        // GrandmaMessage 0, Delivery 1, Titles 2, Order 3, Book 4, Questions 5, Recipe 6, Dialog
        // 7. Inserting or moving a call changes which panel LessonStart.Panel means, and Files has
        // its entries in the same order, with "0" to "7" between them.
        var panels = new Node("Panels", root);
        panels.Rect!.Stretch();
        BuildMessage(panels, phone.Node, photo.Node);
        var delivery = Full(panels, "Delivery").Add<Delivery>();
        delivery.Box = box.Rect;
        delivery.Instructions = card;
        BuildTitles(panels, card);
        BuildOrder(panels, box.Rect!, blender.Node, procedure);
        BuildBook(panels);
        BuildQuestions(panels);
        BuildRecipe(panels);
        BuildCall(panels);

        // Grandmother at the door once her call has ended.
        var rosa = Picture(root, "Grandmother", "Pictures/grandmother", 320);
        rosa.Rect!.AnchoredPosition = new Vector2(-300, -60);
        rosa.Node.Add<Appear>();
        rosa.Node.SetActive(false);
        root.Add<Arrival>().Figure = rosa.Node;
        // Finds the call's panel by the name BuildCall gives it, so this must follow BuildCall,
        // and renaming that node breaks the building of the scene here.
        root.Get<Arrival>()!.After = panels.Find("Dialog")!.Get<Panel>();
        // Order matters for drawing: she stands in front of the kitchen, behind the narrator's bubble.
        rosa.Node.SiblingIndex = panels.SiblingIndex;

        // The narrator's skip button, beside the llama's head.
        var skip = RoundButton(root, "Skip", Style.ArrowNext, Style.ButtonQuiet, Style.Teal, 120);
        // Measured from the bottom-right corner of the canvas: Margin in from the side, and high
        // enough to clear the narrator's picture by GapSmall.
        Corner(skip.Rect!, new Vector2(1, 0), new Vector2(-Style.Margin, Style.NarratorSize + Style.GapSmall));
        skip.Clicked.Add(() => lesson.Skip());

        if (LessonStart.Panel > 0)
        {
            var start = root.Add<StartAt>();
            // The last index is ChildCount - 1, so with eight panels a request for 20 opens panel
            // 7. In a normal run, with Panel at 0, StartAt is not added at all.
            start.Panel = Math.Min(LessonStart.Panel, panels.ChildCount - 1);
            start.Lesson = lesson;
            start.Phone = phone.Node;
            start.Photo = photo.Node;
            start.Blender = blender.Node;
            start.Box = box.Rect;
            start.Card = card;
            start.Titles = panels.Find("Titles")!.Get<Titles>();
        }

        // Created last so that it is drawn over everything else. It starts fully transparent and
        // takes no raycasts; otherwise this full-screen image would catch every click meant for
        // the lesson.
        var fader = new Node("Fader", root).Add<Image>();
        fader.Color = new Color(0, 0, 0, 0);
        fader.RaycastTarget = false;
        fader.Rect!.Stretch();
        fader.Node.Add<SceneFader>().curve = Curve.Linear();
    }

    // ---- the card ----

    static Instructions BuildCard(Node root, out OrderManager procedure)
    {
        // Both faces belong to one image: the front and back panels are children of the same node,
        // each with the texts of its side. Their texts are placed as fractions of the picture
        // through Area, so they stay on their spots when the card changes size.
        var front = Load("Pictures/recipe-front");
        var back = Load("Pictures/recipe-back");
        var img = new Node("Card", root).Add<Image>();
        img.Picture = front;
        var cr = img.Rect!;
        cr.SizeDelta = new Vector2(600, 800);
        cr.AnchoredPosition = CardStart;
        var card = img.Node.Add<Instructions>();
        card.FrontFace = front;
        card.BackFace = back;

        // Front: areas in pixels of the picture, from its top-left.
        var frontPanel = new Node("Front", img.Node);
        frontPanel.Rect!.Stretch();
        card.FrontPanel = frontPanel;
        var size = new Vector2(600, 800);
        card.Title = Text(frontPanel, "Title", Style.TitleSize, Style.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        card.Title.BestFit = true; card.Title.MinSize = Style.HeadingSize; card.Title.MaxSize = Style.TitleSize - 8;
        Area(card.Title.Rect!, size, 40, 24, 560, 164);
        card.Content = Text(frontPanel, "Content", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft);
        Fit(card.Content);
        card.Content.LineSpacing = 1f;
        Area(card.Content.Rect!, size, 48, 176, 552, 364);
        card.Materials = Text(frontPanel, "Materials", Style.BodyMin + 2, Style.Ink, TextAnchor.UpperLeft);
        Fit(card.Materials);
        // One item a ruled line: the lines of the picture are 60 pixels apart.
        card.Materials.BestFit = false;
        // With the font size fixed as well, the distance between lines does not depend on the
        // length of the list. With BestFit on, a long list would shrink and its items would slip
        // off the ruled lines.
        card.Materials.LineSpacing = 1f;
        // From 364 to 764 is 400 pixels, room for six of the 60-pixel rows (360) but not for a
        // seventh (420).
        Area(card.Materials.Rect!, size, 44, 364, 568, 764);

        // Back: the three parts of a recipe, each with its empty target at the top.
        var backPanel = new Node("Back", img.Node);
        backPanel.Rect!.Stretch();
        card.BackPanel = backPanel;
        var content = new Node("Content", backPanel);
        content.Rect!.Stretch();
        // Everything written on the back hangs under this one node, so hiding it clears the whole
        // side. New elements for the back belong under it too.
        card.HideElements = new[] { content };
        // The back is measured on a picture of 1240×840 although the card is created at 600×800.
        // Area keeps only fractions: NameArea, from 40 to 540 of 1240, becomes 0.03 to 0.44 of
        // whatever width the card has.
        var bsize = new Vector2(1240, 840);

        var top = new Node("NameArea", content);
        Area(top.Rect!, bsize, 40, 40, 540, 210);
        // The label that Slot returns is not kept. BuildTitles looks it up later by this name, so
        // "Target0" to "Target2" must stay the same in both places.
        Slot(top, "Target0");
        var name = Text(top, "Name", Style.HeadingSize, Style.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.BestFit = true; name.MinSize = Style.BodyMin; name.MaxSize = Style.HeadingSize;
        Below(name.Rect!, TargetHeight + Style.GapSmall, Style.GapSmall);
        name.Node.Add<AutoTeskX>().TeskFile = Instructions.TeskCode;

        var lower = new Node("MaterialsArea", content);
        Area(lower.Rect!, bsize, 40, 240, 540, 788);
        Slot(lower, "Target1");
        var materials = Text(lower, "Materials", Style.BodySize, Style.Ink, TextAnchor.UpperLeft);
        Fit(materials);
        materials.LineSpacing = 1f;
        Below(materials.Rect!, TargetHeight + Style.Gap, Style.Gap);
        var ms = materials.Node.Add<AutoTeskX>();
        ms.TeskFile = Instructions.TeskCode;
        // The name above and these materials read the same tesk file; Position picks the part that
        // belongs here.
        ms.Position = 2;

        var right = new Node("ProcedureArea", content);
        Area(right.Rect!, bsize, 580, 40, 1192, 788);
        Slot(right, "Target2");
        var steps = new Node("Procedure", right);
        Below(steps.Rect!, TargetHeight + Style.GapSmall, Style.GapSmall);
        // The column sets the width of the steps but does not stretch their height, so each keeps
        // its StepHeight and they stack with 12 units between them. Four steps, for example, take
        // 4 × 120 + 3 × 12 = 516 units.
        var column = steps.Add<VerticalLayoutGroup>();
        column.Spacing = 12;
        column.Padding = new LayoutPadding(Style.GapSmall, Style.GapSmall, 0, 0);
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        procedure = steps.Add<OrderManager>();
        procedure.TeskCode = "procedure";
        // No step is built here. The manager receives a template that calls BuildStep for each
        // strip it needs, so a change in the look of a step belongs in BuildStep.
        procedure.OrderPrefab = new Template("Step", BuildStep);
        // The same manager also leaves through the out parameter, and Build passes it to the Order
        // panel: the steps the learner sorts there are the ones lying on this card.
        card.Procedure = procedure;
        return card;
    }

    /// <summary>One step of the procedure: a paper strip the learner drags up and down.</summary>
    static Node BuildStep(Node? parent)
    {
        // The parent may be null when a template makes the node, hence the explicit ui: true,
        // which the nodes created here under a known parent do without.
        var node = new Node("Step", parent, ui: true);
        var face = node.Add<Image>();
        face.Picture = Load(Style.Panel);
        face.Mode = ImageMode.Sliced;
        face.BorderScale = 0.6f;
        face.Color = Style.Paper;
        var le = node.Add<LayoutElement>();
        le.PreferredHeight = StepHeight;
        // The minimum equals the preferred height, so the column cannot squeeze the strips when
        // space runs short.
        le.MinHeight = StepHeight;
        node.Add<OrderDrag>().Axis = AXIS_2D.Y;
        var grip = new Node("Grip", node).Add<Image>();
        grip.Picture = Load("Pictures/arrow-down");
        grip.Color = Style.TealLight;
        grip.KeepAspect = true;
        // The arrow is only a sign. Without raycasts, a press on it reaches the strip, which
        // carries the OrderDrag.
        grip.RaycastTarget = false;
        var gr = grip.Rect!;
        gr.AnchorMin = gr.AnchorMax = new Vector2(0, 0.5f);
        gr.Pivot = new Vector2(0, 0.5f);
        gr.SizeDelta = new Vector2(48, 48);
        gr.AnchoredPosition = new Vector2(24, 0);
        var text = Text(node, "Text", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft);
        Fit(text);
        text.LineSpacing = 1f;
        // The insets run left, bottom, right, top. The 88 on the left clears the grip, which
        // starts at 24 and is 48 wide, and leaves 16 units between them.
        text.Rect!.Stretch(88, 8, 28, 8);
        return node;
    }

    /// <summary>The empty place of a section title: a light teal band at the top of its area.</summary>
    static TextLabel Slot(Node area, string name)
    {
        // The band is anchored across the full width of its area, so its negative width of -2 ×
        // GapSmall means an inset of GapSmall on each side, whatever size the area takes.
        var band = Shape(area, "Slot", Style.Panel, Style.TealLight.WithAlpha(0.35f));
        band.BorderScale = 0.5f;
        var r = band.Rect!;
        r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1); r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(-2 * Style.GapSmall, TargetHeight);
        r.AnchoredPosition = new Vector2(0, -Style.GapSmall);
        var label = Text(band.Node, name, Style.HeadingSize, Style.Teal, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.BestFit = true; label.MinSize = Style.BodyMin; label.MaxSize = Style.HeadingSize;
        // The shared mark of an unfilled slot, taken from Titles so that the builder and the code
        // that fills the slots agree on it.
        label.Text = Titles.Empty;
        label.Rect!.Stretch();
        return label;
    }

    // ---- panels ----

    static void BuildMessage(Node panels, Node phone, Node photo)
    {
        var m = Phone(panels, "GrandmaMessage").Add<GrandmaMessage>();
        m.TeskCode = "grandmachat";
        m.Images = Pictures("Pictures/papaya");
        Wire(m);
        m.Deactivate = phone;
        m.Activate = photo;
    }

    /// <summary>
    /// Builds the last panel, the call. It uses the same phone as the first message, with the extra
    /// receiver button that home: true adds. Its node name "Dialog" is what Build searches for when
    /// it sets up Arrival.
    /// </summary>
    static void BuildCall(Node panels)
    {
        var node = Phone(panels, "Dialog", home: true);
        var d = node.Add<Vorlek.Abril.Dialog>();
        d.TeskCode = "chat";
        d.Images = Pictures("Pictures/juice-papaya");
        d._ringClip = Game.Resources.LoadClip("Sounds/Ring");
        d.Knock = Game.Resources.LoadClip("Sounds/Knock");
        Wire(d);
    }

    /// <summary>
    /// Connects a conversation to the phone it sits on, for the message and the call alike. The
    /// parts are found by the names Phone gives them, and a missing one simply leaves null: the
    /// message's phone has no "Home", so its _homeButton stays null. A part renamed in Phone has to
    /// be renamed here as well. The waiting screen learns its conversation here because Phone
    /// builds it before the conversation exists.
    /// </summary>
    static void Wire(DialogManager m)
    {
        if (m.Node.Find("Waiting")?.Get<EmptyScreen>() is { } waiting) waiting.Conversation = m;
        m.Avatars = Pictures("Pictures/grandmother", "Pictures/girl");
        ChatTemplates.Use(m);
        m._nextButton = m.Node.Find("Next")?.Get<Button>();
        m._homeButton = m.Node.Find("Home")?.Get<Button>();
    }

    /// <summary>A phone: dark body, the conversation's scrolling screen (child 0, as the conversation
    /// expects), the contact at the top and the round buttons at the bottom.</summary>
    static Node Phone(Node panels, string name, bool home = false)
    {
        var body = Shape(panels, name, Style.Panel, Style.Ink);
        var r = body.Rect!;
        r.SizeDelta = ChatSize;
        r.AnchoredPosition = ChatAt;
        var node = body.Node;

        var scroll = ScrollView.Create(node, "Screen");
        // The top inset of 128 clears the header, which ends 12 + 112 = 124 below the edge; the
        // 176 at the bottom keeps the round buttons free. The waiting screen repeats these four
        // numbers to cover the same area, so change both together.
        scroll.Node.Rect!.Stretch(28, 176, 28, 128);
        var screen = scroll.Node.Add<Image>();
        screen.Color = Style.Cream;
        scroll.Content!.Node.Add<RectMask>().Enabled = false;

        // Until the first bubble, the screen shows who is writing or calling.
        var waiting = new Node("Waiting", node);
        waiting.Rect!.Stretch(28, 176, 28, 128);
        waiting.Add<EmptyScreen>();
        var photo = Picture(waiting, "Photo", "Pictures/grandmother", 280);
        photo.Rect!.AnchoredPosition = new Vector2(0, 40);
        var sign = Picture(waiting, "Sign", home ? "Pictures/telephone-receiver" : "Pictures/incoming-envelope", 120);
        sign.Rect!.AnchoredPosition = new Vector2(120, -90);
        sign.Node.Add<Appear>();

        var header = new Node("Header", node);
        var hr = header.Rect!;
        hr.AnchorMin = new Vector2(0, 1); hr.AnchorMax = Vector2.One; hr.Pivot = new Vector2(0.5f, 1);
        hr.SizeDelta = new Vector2(-56, 112);
        hr.AnchoredPosition = new Vector2(0, -12);
        var avatar = Shape(header, "Avatar", Style.Circle, Style.Paper);
        var ar = avatar.Rect!;
        ar.AnchorMin = ar.AnchorMax = ar.Pivot = new Vector2(0, 0.5f);
        ar.SizeDelta = new Vector2(96, 96);
        ar.AnchoredPosition = new Vector2(Style.GapSmall, 0);
        var face = Picture(avatar.Node, "Face", "Pictures/grandmother", 80);
        face.Color = Color.White;
        var contact = Text(header, "Contact", Style.HeadingSize, Style.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        contact.Text = "Abuela Rosa";
        contact.Rect!.Stretch(96 + 2 * Style.Gap, 0, 0, 0);
        contact.Node.Add<AutoTeskX>().TeskFile = "caller";

        var next = RoundButton(node, "Next", Style.ArrowNext, Style.ButtonNext, Style.White, Style.RoundButtonSize);
        Corner(next.Rect!, new Vector2(0.5f, 0), new Vector2(0, 16), pivot: new Vector2(0.5f, 0));
        if (home)
        {
            var call = RoundButton(node, "Home", "Pictures/telephone-receiver", Style.Leaf, Style.Ink, Style.RoundButtonSize);
            // The very spot of the Next button, and drawn over it because it is made later. The
            // conversation receives both through Wire, so their visibility has to be managed
            // there.
            Corner(call.Rect!, new Vector2(0.5f, 0), new Vector2(0, 16), pivot: new Vector2(0.5f, 0));
        }
        return node;
    }

    static void BuildTitles(Node panels, Instructions card)
    {
        var node = Full(panels, "Titles");
        var titles = node.Add<Titles>();
        titles.Instructions = card;
        // The slots are searched for in the card, not in this panel, and the array keeps the order
        // name, materials, procedure. A slot that is not found stops the build here with an
        // exception.
        titles.Targets = new[] { "Target0", "Target1", "Target2" }
            .Select(n => card.Node.FindDeep(n)!.Get<TextLabel>()!).ToArray();

        var row = new Node("DragsPanel", node);
        var rr = row.Rect!;
        rr.AnchorMin = rr.AnchorMax = rr.Pivot = new Vector2(0.5f, 0);
        rr.SizeDelta = new Vector2(1240, 230);
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.Spacing = Style.Gap;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        titles.DragsPanel = rr;
        var drags = new DragString[3];
        for (int i = 0; i < drags.Length; i++)
        {
            var chip = Shape(row, "Word" + i, Style.Button, Style.Teal);
            var le = chip.Node.Add<LayoutElement>();
            // The row shares out the preferred sizes without stretching them: three words take 3 ×
            // 360 = 1080 units plus two gaps, out of the row's 1240.
            le.PreferredWidth = 360; le.PreferredHeight = Style.ButtonHeight;
            var word = Text(chip.Node, "Text", Style.ButtonTextSize, Style.White, TextAnchor.MiddleCenter, FontStyle.Bold);
            word.BestFit = true; word.MinSize = Style.BodyMin; word.MaxSize = Style.ButtonTextSize;
            // A title stays on one line, so a long one shrinks towards BodyMin instead of breaking
            // in two.
            word.Wrap = false;
            word.Rect!.Stretch(24, 20, 24, 12);
            drags[i] = chip.Node.Add<DragString>();
        }
        titles.Drags = drags;

        // Beside the card, above the narrator: check and start again.
        titles.ContinueButton = TextButton(node, "Continue", "continuar", Style.ButtonNext, Style.White);
        titles.ContinueButton.Rect!.SizeDelta = new Vector2(SideButtonWidth, Style.ButtonHeight);
        // The button's right edge is 8 units from the screen's and it is 320 wide, so it begins
        // 328 from the edge, 12 clear of the turned card, which ends at 340. The reset button
        // stands 140 higher in the same column.
        Corner(titles.ContinueButton.Rect, new Vector2(1, 0), new Vector2(-8, 520));
        titles.ResetButton = TextButton(node, "Reset", "volver a intentar", Style.ButtonQuiet, Style.Teal);
        titles.ResetButton.Rect!.SizeDelta = new Vector2(SideButtonWidth, Style.ButtonHeight);
        Corner(titles.ResetButton.Rect, new Vector2(1, 0), new Vector2(-8, 660));
    }

    /// <summary>
    /// Of all this panel works with, only the continue button is its own child. The box, the
    /// blender and the card's procedure are scenery that other panels also see, so they are passed
    /// in rather than built.
    /// </summary>
    static void BuildOrder(Node panels, UiRect box, Node blender, OrderManager procedure)
    {
        var node = Full(panels, "Order");
        var order = node.Add<Vorlek.Abril.Order>();
        order.Box = box;
        order.Blender = blender;
        order.Procedure = procedure;
        order.ContinueButton = TextButton(node, "Continue", "continuar", Style.ButtonNext, Style.White);
        Corner(order.ContinueButton.Rect!, new Vector2(0.5f, 0), new Vector2(0, 30), pivot: new Vector2(0.5f, 0));
    }

    static void BuildBook(Node panels)
    {
        var card = ReadingCard(panels, "Book");
        var book = card.Node.Add<Book>();
        var node = card.Node;
        var pageSize = new Vector2(PanelSize.X / 2, PanelSize.Y);

        var fold = Shape(node, "Fold", Style.Panel, Style.TealLight.WithAlpha(0.5f));
        var fr = fold.Rect!;
        fr.AnchorMin = new Vector2(0.5f, 0); fr.AnchorMax = new Vector2(0.5f, 1);
        fr.SizeDelta = new Vector2(8, -2 * Style.Padding);

        var left = new Node("LeftPage", node);
        left.Rect!.AnchorMin = Vector2.Zero; left.Rect.AnchorMax = new Vector2(0.5f, 1);
        left.Rect.Stretch(Style.Padding, Style.Padding, Style.Gap, Style.Padding);
        // Assigned again after Stretch so that the page surely ends at the fold, whatever anchors
        // Stretch leaves behind. The right page, the main text and the note follow the same order;
        // keep the anchor line last in each.
        left.Rect.AnchorMax = new Vector2(0.5f, 1);
        var right = new Node("RightPage", node);
        right.Rect!.AnchorMin = new Vector2(0.5f, 0); right.Rect.AnchorMax = Vector2.One;
        right.Rect.Stretch(Style.Gap, Style.Padding, Style.Padding, Style.Padding);
        right.Rect.AnchorMin = new Vector2(0.5f, 0);

        var titleRow = new Node("TitleRow", left);
        var tr = titleRow.Rect!;
        tr.AnchorMin = new Vector2(0, 1); tr.AnchorMax = Vector2.One; tr.Pivot = new Vector2(0.5f, 1);
        tr.SizeDelta = new Vector2(0, 100);
        var cover = Picture(titleRow, "Cover", "Pictures/open-book", 96);
        Corner(cover.Rect!, new Vector2(0, 0.5f), Vector2.Zero, pivot: new Vector2(0, 0.5f));
        book.Title = Text(titleRow, "Title", Style.HeadingSize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold);
        book.Title.Rect!.Stretch(96 + Style.Gap, 0, 0, 0);
        // The cover picture belongs to the title: it goes with it after page 0.
        cover.Node.SetParent(book.Title.Node, keepWorld: true);

        book.Photo = Picture(left, "Photo", "Pictures/papaya", 320);
        book.Photo.Rect!.AnchoredPosition = new Vector2(0, -30);

        book.Main = Text(right, "Main", Style.BodySize, Style.Ink, TextAnchor.UpperLeft);
        Fit(book.Main);
        var mr = book.Main.Rect!;
        mr.AnchorMin = new Vector2(0, 0.5f); mr.AnchorMax = Vector2.One; mr.SizeDelta = Vector2.Zero;
        mr.Stretch(0, 0, 0, Style.GapSmall);
        mr.AnchorMin = new Vector2(0, 0.5f);
        var note = Shape(right, "Note", Style.Panel, Style.Cream);
        var nr = note.Rect!;
        // The note ends at 48% of the page and the main text begins at 50%, which leaves a thin
        // gap between them. Its bottom inset, set just below, keeps the row of buttons free.
        nr.AnchorMin = new Vector2(0, 0); nr.AnchorMax = new Vector2(1, 0.48f); nr.SizeDelta = Vector2.Zero;
        nr.Stretch(0, Style.ButtonHeight + Style.GapSmall, 0, 0);
        nr.AnchorMax = new Vector2(1, 0.48f);
        book.Side = Text(note.Node, "Side", Style.BodySize, Style.Plum, TextAnchor.MiddleLeft, FontStyle.Italic);
        book.Side.BestFit = true; book.Side.MinSize = Style.BodyMin; book.Side.MaxSize = Style.BodyMin + 2;
        book.Side.LineSpacing = 1f;
        book.Side.Rect!.Stretch(Style.Padding, Style.GapSmall, Style.Padding, Style.GapSmall);

        book.Images = Pictures("Pictures/papaya", "Pictures/banana", "Pictures/mango", "Pictures/pineapple", "Pictures/tangerine");
        book.Back = RoundButton(left, "Back", Style.ArrowBack, Style.ButtonPrimary, Style.White, Style.ButtonHeight);
        Corner(book.Back.Rect!, Vector2.Zero, Vector2.Zero, pivot: Vector2.Zero);
        book.Next = RoundButton(right, "Next", Style.ArrowNext, Style.ButtonPrimary, Style.White, Style.ButtonHeight);
        Corner(book.Next.Rect!, new Vector2(1, 0), Vector2.Zero, pivot: new Vector2(1, 0));
        book.Continue = TextButton(right, "Continue", "continuar", Style.ButtonNext, Style.White);
        // Continue takes the same corner as Next and is drawn over it, so the two are not meant to
        // stand side by side; Book holds both.
        Corner(book.Continue.Rect!, new Vector2(1, 0), Vector2.Zero, pivot: new Vector2(1, 0));
    }

    static void BuildQuestions(Node panels)
    {
        var card = ReadingCard(panels, "Questions");
        var node = card.Node;
        var row = new Node("InstructionRow", node);
        var rr = row.Rect!;
        rr.AnchorMin = new Vector2(0, 1); rr.AnchorMax = Vector2.One; rr.Pivot = new Vector2(0.5f, 1);
        rr.SizeDelta = new Vector2(-2 * Style.Padding, 120);
        rr.AnchoredPosition = new Vector2(0, -Style.Padding);
        var thinking = Picture(row, "Thinking", "Pictures/thinking-face", 104);
        Corner(thinking.Rect!, new Vector2(0, 0.5f), Vector2.Zero, pivot: new Vector2(0, 0.5f));
        var instructions = Text(row, "Instructions", Style.BodySize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold);
        Fit(instructions);
        instructions.Rect!.Stretch(104 + Style.Gap, 0, 0, 0);

        var views = new Node("Views", node);
        // The instruction row starts Padding below the top and is 120 high, so the views begin a
        // Gap under it. The 120 has to match the row's height above.
        views.Rect!.Stretch(Style.Padding, Style.Padding, Style.Padding, Style.Padding + 120 + Style.Gap);
        // The four views lie on top of one another in the same place. The number in each name also
        // picks its tesk file, "question0" to "question3", so another question needs an entry in
        // Files as well as a higher count here.
        for (int v = 0; v < 4; v++)
        {
            var view = new Node("Question" + v, views);
            view.Rect!.Stretch();
            var title = Text(view, "Title", Style.HeadingSize, Style.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            title.BestFit = true; title.MinSize = Style.BodySize; title.MaxSize = Style.HeadingSize;
            var tr = title.Rect!;
            tr.AnchorMin = new Vector2(0, 1); tr.AnchorMax = Vector2.One; tr.Pivot = new Vector2(0.5f, 1);
            tr.SizeDelta = new Vector2(0, 120);
            var answers = new Node("Answers", view);
            var ar = answers.Rect!;
            ar.AnchorMin = ar.AnchorMax = new Vector2(0.5f, 0); ar.Pivot = new Vector2(0.5f, 0);
            ar.SizeDelta = new Vector2(900, 3 * Style.ButtonHeight + 2 * Style.GapSmall + 16);
            var list = answers.Add<VerticalLayoutGroup>();
            list.Spacing = Style.GapSmall;
            list.ControlChildWidth = true;
            list.ControlChildHeight = true;
            list.ChildForceExpandWidth = true;
            list.ChildForceExpandHeight = false;
            for (int a = 0; a < 3; a++)
            {
                // The empty key means that no translation is attached to the caption, which leaves
                // it free for the text of the question's answers.
                var b = TextButton(answers, "Answer" + a, "", Style.ButtonQuiet, Style.Ink);
                var le = b.Node.Add<LayoutElement>();
                le.PreferredHeight = Style.ButtonHeight;
                le.MinHeight = Style.ButtonHeight;
            }
            view.Add<SimpleQuestion>().TeskCode = "question" + v;
        }
        // The views move on by themselves when answered right, so the continue button stays hidden.
        var cont = TextButton(node, "Continue", "continuar", Style.ButtonNext, Style.White);
        cont.Node.SetActive(false);
        var q = node.Add<Questions>();
        q.Instructions = instructions;
        q._continueButton = cont;
    }

    static void BuildRecipe(Node panels)
    {
        var card = ReadingCard(panels, "Recipe");
        var node = card.Node;
        var recipe = node.Add<Recipe>();
        var notebook = Picture(node, "Notebook", "Pictures/notebook", 120);
        Corner(notebook.Rect!, new Vector2(0, 1), new Vector2(-30, 40), pivot: new Vector2(0, 1));
        var pencil = Picture(node, "Pencil", "Pictures/pencil", 120);
        Corner(pencil.Rect!, new Vector2(1, 1), new Vector2(30, 40), pivot: new Vector2(1, 1));

        float inner = PanelSize.Y - 2 * Style.Padding;
        var subtitles = new TextLabel[3];
        var fields = new InputField[3];
        // Left column: the title (one line) and the materials; right column: the steps.
        (float x0, float x1, float top, float height, bool multi)[] places =
        {
            (0, 0.5f, 0, 96, false),
            (0, 0.5f, 76 + 96 + Style.Gap, inner - (76 + 96 + Style.Gap) - 76, true),
            (0.5f, 1, 0, inner - 76 - Style.ButtonHeight - Style.Gap, true),
        };
        for (int i = 0; i < 3; i++)
        {
            // A part is 76 units for its subtitle plus the field's height. For the materials that
            // makes inner - top, so the field ends exactly at the bottom padding; the steps stop
            // ButtonHeight + Gap earlier to leave room for the next button.
            var (x0, x1, top, height, multi) = places[i];
            var column = new Node("Part" + i, node);
            var cr = column.Rect!;
            cr.AnchorMin = new Vector2(x0, 1); cr.AnchorMax = new Vector2(x1, 1); cr.Pivot = new Vector2(0.5f, 1);
            float l = x0 == 0 ? Style.Padding + 60 : Style.Gap / 2, r = x1 == 1 ? Style.Padding + 60 : Style.Gap / 2;
            cr.SizeDelta = new Vector2(-(l + r), 76 + height);
            // The pivot is in the middle, so unequal insets need a shift of half their difference.
            // With l = 100 and r = 20 the column is 120 narrower, 60 a side, and moving it 40 to
            // the right gives 100 and 20.
            cr.AnchoredPosition = new Vector2((l - r) / 2, -Style.Padding - top);
            var subtitle = Text(column, "Subtitle", Style.HeadingSize, Style.Teal, TextAnchor.LowerLeft, FontStyle.Bold);
            var sr = subtitle.Rect!;
            sr.AnchorMin = new Vector2(0, 1); sr.AnchorMax = Vector2.One; sr.Pivot = new Vector2(0.5f, 1);
            // Eight less than the 76 reserved for the subtitle, which keeps the letters off the
            // field below.
            sr.SizeDelta = new Vector2(0, 68);
            subtitles[i] = subtitle;
            var field = InputField.Create(column, "Field", "", Style.BodySize);
            var box = field.Box!;
            box.Picture = Load(Style.Field);
            box.Mode = ImageMode.Sliced;
            box.Color = Style.Paper;
            // A light teal wash while the child writes here (the field picture is tinted whole).
            field.FocusColor = Color.Lerp(Style.Paper, Style.TealLight, 0.3f);
            if (multi) field.MakeMultiLine();
            var fr = field.Node.Rect!;
            fr.AnchorMin = Vector2.Zero; fr.AnchorMax = new Vector2(1, 0); fr.Pivot = new Vector2(0.5f, 0);
            fr.SizeDelta = new Vector2(0, height);
            fr.AnchoredPosition = Vector2.Zero;
            fields[i] = field;
        }
        recipe.Subtitles = subtitles;
        recipe.Fields = fields;
        recipe.NextButton = TextButton(node, "Next", "continuar", Style.ButtonNext, Style.White);
        // The 60 beyond the padding repeats the outer inset of the columns, so the button lines up
        // with the right edge of the steps field.
        Corner(recipe.NextButton.Rect!, new Vector2(1, 0), new Vector2(-Style.Padding - 60, Style.Padding), pivot: new Vector2(1, 0));
        recipe.NextButton.Node.SetActive(false);
    }

    // ---- building blocks ----

    static Node Full(Node parent, string name)
    {
        // Covers the whole canvas but has no image of its own, so the card, the box and the
        // blender behind the panel stay visible.
        var n = new Node(name, parent);
        n.Rect!.Stretch();
        return n;
    }

    /// <summary>A paper card with a teal outline for reading and writing, clear of the narrator.</summary>
    static Image ReadingCard(Node panels, string name)
    {
        var card = Shape(panels, name, Style.PanelFrame, Color.White);
        card.Rect!.SizeDelta = PanelSize;
        card.Rect.AnchoredPosition = PanelAt;
        return card;
    }

    /// <summary>
    /// Gives a picture the border that Style lists for its path, which slicing needs, but keeps a
    /// border it already has. The border is written to the picture object itself, so others holding
    /// that object see it too. A missing picture comes back as null.
    /// </summary>
    static Picture? Load(string path)
    {
        var p = Game.Resources.LoadPicture(path);
        if (p != null && p.Border == Vector4.Zero) p.Border = Style.BorderOf(path);
        return p;
    }

    /// <summary>
    /// Missing pictures are left out instead of leaving a hole, so the array can be shorter than
    /// the list and later ones move up: without the second of five, the third takes index 1. Code
    /// that picks by index depends on all of them being there.
    /// </summary>
    static Picture[] Pictures(params string[] paths) =>
        paths.Select(p => Game.Resources.LoadPicture(p)).Where(p => p != null).Select(p => p!).ToArray();

    /// <summary>
    /// The path decides how the picture is drawn: sliced when Style lists a border for it, so the
    /// corners keep their shape at any size, and simple otherwise. Size and position are left to
    /// the caller.
    /// </summary>
    static Image Shape(Node parent, string name, string picture, Color color)
    {
        var img = new Node(name, parent).Add<Image>();
        img.Picture = Load(picture);
        img.Mode = Style.BorderOf(picture) == Vector4.Zero ? ImageMode.Simple : ImageMode.Sliced;
        img.Color = color;
        return img;
    }

    /// <summary>
    /// For decoration: raycasts are off, so a picture on a button or a strip does not take the
    /// press meant for what lies under it. The size is a square box in which the picture keeps its
    /// proportions.
    /// </summary>
    static Image Picture(Node parent, string name, string picture, float size)
    {
        var img = new Node(name, parent).Add<Image>();
        img.Picture = Game.Resources.LoadPicture(picture);
        img.KeepAspect = true;
        img.RaycastTarget = false;
        img.Rect!.SizeDelta = new Vector2(size, size);
        return img;
    }

    /// <summary>
    /// Sets the common defaults, wrapping and Style's line spacing among them. Callers that want
    /// best fit, tighter lines or a single line change the label after this returns.
    /// </summary>
    static TextLabel Text(Node parent, string name, int size, Color color, TextAnchor align, FontStyle style = FontStyle.Regular)
    {
        var t = new Node(name, parent).Add<TextLabel>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Style = style;
        t.Wrap = true;
        t.LineSpacing = Style.LineSpacing;
        return t;
    }

    /// <summary>Body text that shrinks to fit, never below the smallest size a child reads.</summary>
    static void Fit(TextLabel t)
    {
        t.BestFit = true;
        t.MinSize = Style.BodyMin;
        t.MaxSize = Style.BodySize;
    }

    /// <summary>Places a rectangle on an area given in pixels of a picture (from its top-left), so it
    /// follows the picture when the card changes size.</summary>
    static void Area(UiRect r, Vector2 picture, float x0, float y0, float x1, float y1)
    {
        // Pixels count down from the top and anchors up from the bottom, so y is turned round and
        // y1, the lower edge, gives the minimum. The card's title, 40, 24 to 560, 164 on 600×800,
        // gets anchors from (0.07, 0.795) to (0.93, 0.97).
        r.AnchorMin = new Vector2(x0 / picture.X, 1 - y1 / picture.Y);
        r.AnchorMax = new Vector2(x1 / picture.X, 1 - y0 / picture.Y);
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Fills its parent below a band of <paramref name="top"/> units, with side insets.</summary>
    static void Below(UiRect r, float top, float side)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.Stretch(side, side, side, top);
    }

    /// <summary>
    /// Without a pivot the anchor serves as one, so the element's own corner sits on the parent's
    /// corner and the offset moves it from there. On a right or top edge a negative offset moves it
    /// inwards and a positive one outwards.
    /// </summary>
    static void Corner(UiRect r, Vector2 anchor, Vector2 offset, Vector2? pivot = null)
    {
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot ?? anchor;
        r.AnchoredPosition = offset;
    }

    static Button RoundButton(Node parent, string name, string icon, Color face, Color iconColor, float size)
    {
        var img = new Node(name, parent).Add<Image>();
        img.Picture = Game.Resources.LoadPicture(Style.ButtonRound);
        img.KeepAspect = true;
        img.Color = face;
        img.Rect!.SizeDelta = new Vector2(size, size);
        var b = img.Node.Add<Button>();
        // The icon keeps its share of the face at any size. As size is a float, the division loses
        // no fraction.
        var pic = Picture(img.Node, "Icon", icon, size * Style.IconSize / Style.RoundButtonSize);
        pic.Color = iconColor;
        // Raises the icon by 4% of the button's size, 4.8 units on the 120-wide skip button.
        pic.Rect!.AnchoredPosition = new Vector2(0, size * 0.04f);
        return b;
    }

    /// <summary>A large rounded button with a translated caption (an empty key leaves the caption to code).</summary>
    static Button TextButton(Node parent, string name, string key, Color face, Color ink)
    {
        var img = Shape(parent, name, Style.Button, face);
        // A default width only; the buttons beside the card replace it afterwards. The caption is
        // stretched over the face, so it follows the new size.
        img.Rect!.SizeDelta = new Vector2(Style.ButtonMinWidth + 80, Style.ButtonHeight);
        var b = img.Node.Add<Button>();
        var caption = Text(img.Node, "Text", Style.ButtonTextSize, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        caption.BestFit = true; caption.MinSize = Style.BodyMin; caption.MaxSize = Style.ButtonTextSize;
        caption.Wrap = false;
        caption.Rect!.Stretch(28, 20, 28, 10);
        if (key.Length > 0) caption.Node.Add<Label>().key = key;
        return b;
    }
}
