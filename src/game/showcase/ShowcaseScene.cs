/*
 * Builds the whole scene in code: Build makes the canvas, hangs nine panels under one node, adds
 * the Showcase lesson to their common root and ends with the row of jump buttons. Each panel has a
 * method of its own, or a chat template, that creates the nodes, adds the behaviour and hands it
 * the nodes it works with through fields. The small helpers in the middle give cards, buttons and
 * words one look. Nothing is played here: the behaviours run the exercises later, when the lesson
 * shows their panel. The order of the panel calls matters, since a jump button knows its panel
 * only by number.
 */
using System.Globalization;
using System.Numerics;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Scenes;

/// <summary>The showcase scene: its nine panels in a row and the numbered jumps along the top.</summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Build also passes this name to Backdrop, so changing it changes which backdrop is asked for.
    /// </summary>
    public const string Name = "showcase";

    /// <summary>
    /// Used by Card and by both chat templates, so the nine panels cover the same area and a jump
    /// changes only what is inside it.
    /// </summary>
    internal static readonly Vector2 PanelSize = new(1360, 880);
    /// <summary>
    /// Measured from the centre with y pointing up: 220 to the left of the middle and 50 below it.
    /// </summary>
    internal static readonly Vector2 PanelPosition = new(-220, -50);

    /// <summary>The showcase's tesk files, in loading order.</summary>
    public static readonly string[] Files =
    {
        "0", "1", "2", "3", "4", "5", "6", "questionnairedialog", "dragquestion", "selector", "order", "ordertitle",
        "albumtitle", "albumhelp", "chat", "call", "caller", "calldialog", "simplequestion", "twopoints", "bonedialog",
        "collapsedinfo", "dropdown", "closedbook", "closedbook0", "closedbook1", "closedbook2", "closedbook3",
        "closedbookdialog", "7", "8", "books", "multidrag", "playground", "playgroundsteps",
    };

    /// <summary>
    /// The panels come first because the bar reads panels.ChildCount, both for its width and for
    /// the number of buttons. The lesson must exist before the loop too, as the click handlers
    /// capture it.
    /// </summary>
    public static void Build(Scene scene)
    {
        AudioManager.Create(Game.Resources.LoadClip("Sounds/Music"));
        var canvas = Canvas.CreateRoot("Showcase");
        var root = canvas.Node.Full("Lesson");
        root.Backdrop(Name);

        // Only panels belong directly under this node: any other child would get a jump button and
        // shift the numbers after it. GoTo uses the same number as an index into the lesson's
        // Panels.
        var panels = root.Full("Panels");
        Words(panels);
        Order(panels);
        Stickers(panels);
        var chat = ChatTemplates.BuildPanel<DialogManager>(panels, "Chat", PanelSize, PanelPosition);
        chat.Avatars = Avatars();
        chat.Images = Kit.Pictures("Pictures/chicken");
        chat._ringClip = Game.Resources.LoadClip("Sounds/Ring");
        var call = ChatTemplates.BuildPanel<CallReceiver>(panels, "Call", PanelSize, PanelPosition);
        call.TeskCode = "call";
        call.Avatars = Avatars();
        call.AvatarSprite = Kit.Load("Pictures/grandmother");
        call._ringClip = Game.Resources.LoadClip("Sounds/Ring");
        call.Bgm = Game.Resources.LoadClip("Sounds/Music");
        Reading(panels);
        Book(panels);
        Books(panels);
        Playground(panels);

        var lesson = root.Add<Showcase>();
        // The tesk names given to the panels' TeskCode and TeskFile fields are listed in Files as
        // well, so a new name has to be added in both places.
        lesson.Files = Files;
        lesson.Character = Kit.Load(Style.Narrator);

        // Numbered jumps along the top, so each piece can be tried at once.
        var bar = root.Group("Jumps").Place(Anchor.TopLeft, new Vector2(Style.Margin, -Style.GapSmall)).Size(panels.ChildCount * 104, 96);
        // A pill of 96 and a gap of 8 make the 104 counted per panel. Nine panels give a bar of
        // 936, of which the pills and the eight gaps between them need 928.
        bar.Row(8);
        for (int i = 0; i < panels.ChildCount; i++)
        {
            // A for loop has one variable for all its rounds, so handlers capturing i would all
            // see 9 once the loop ends, and GoTo turns away an index past the last panel. The copy
            // gives each button its own number.
            int target = i;
            var jump = Pill(bar, "Jump" + i, Style.TealLight, 96);
            // Captions count from 1 and GoTo from 0: the button marked 3 asks for panel 2, the
            // stickers.
            jump.Caption().Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            jump.Clicked.Add(() => lesson.GoTo(target));
        }
    }

    static Picture[] Avatars() => Kit.Pictures("Pictures/grandmother", "Pictures/child");

    // ---- the showcase's look ----

    /// <summary>A cream card where every panel stands.</summary>
    static Node Card(Node panels, string name) => panels.Card(name, Style.Cream).Place(Anchor.Centre, PanelPosition).Size(PanelSize).Node;

    /// <summary>
    /// The label is left without text and each caller settles who fills it: Order and Stickers pass
    /// it to their behaviour's Title, Books makes it the first of its Texts, and Playground puts a
    /// ShowcaseTitle on it.
    /// </summary>
    static TextLabel Heading(Node card) =>
        card.Text("Title", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit().TopBand(120, Style.Padding, Style.Padding, Style.Padding);

    /// <summary>The showcase's face of a button or a word: thinner corners, a caption that may shrink more.</summary>
    static Image Face(Node parent, string name, Color face, float width, Color? ink = null)
    {
        // A null ink means white, which suits the coloured faces; the paper ones pass Style.Ink to
        // stay readable.
        var chip = parent.Chip(name, face, ink ?? Style.White, style: FontStyle.Regular, caption: new Vector4(16, 18, 16, 8))
            .Slices(0.8f).Size(width, Style.ButtonHeight);
        chip.Caption().Fit(Style.BodyMin - 8, Style.ButtonTextSize);
        return chip;
    }

    /// <summary>
    /// Without a key the caption is not set here: Build writes the jump numbers itself, and the
    /// answer pills of Reading and Book leave this file's hands with no text. The Button sits on
    /// the same node as the face, so Node can be used to place, show or hide the whole pill.
    /// </summary>
    static Button Pill(Node parent, string name, Color face, float width, string? key = null)
    {
        var chip = Face(parent, name, face, width);
        if (key != null) chip.Caption().Key(key);
        return chip.Node.Add<Button>();
    }

    /// <summary>The orange button at the bottom-right of a panel that checks it or moves on.</summary>
    static Button Continue(Node card, string key = "continuar", float lift = 0) =>
        Pill(card, "Continue", Style.ButtonNext, Style.ButtonMinWidth + 40, key)
            .Place(Anchor.BottomRight, new Vector2(-Style.Padding - 160, Style.Padding + Style.ButtonHeight / 2 + lift), Anchor.Centre);

    /// <summary>A paper word card that can be dragged.</summary>
    static T WordCard<T>(Node parent, string name, Vector2 position) where T : DragItem, new() =>
        Face(parent, name, Style.Paper, 260, Style.Ink).At(position).Node.Add<T>();

    /// <summary>A gap a word is dropped on; <paramref name="gap"/> is its text.</summary>
    static Node Slot(Node parent, string name, Vector2 position, out TextLabel gap)
    {
        var slot = parent.Shape(name, Style.Field, Style.White).Size(300, Style.ButtonHeight).At(position);
        // Callers keep this label and not the returned node: it is what goes into a question's
        // _targets. The dashes mark the gap as long as no other text is set.
        gap = slot.Node.Text("Gap", Style.BodySize, Style.Teal, style: FontStyle.Bold).Say("--").Fill(12, 8, 12, 8);
        return slot.Node;
    }

    // ---- the panels ----

    static void Words(Node panels)
    {
        var card = Card(panels, "Words");
        var holder = card.Full("Questions");

        var q0 = holder.Full("DragQuestion");
        var dq = q0.Add<DragQuestion>();
        dq.TeskCode = "dragquestion";
        var statement = q0.Text("Statement", Style.HeadingSize, Style.Ink).Place(Anchor.Top, new Vector2(0, -80)).Size(1200, 140);
        q0.Picture("Llama", Style.Narrator, 220).Touchable().At(-420, 90);
        Slot(q0, "Slot", new Vector2(60, 90), out var gap);
        dq.Texts = new[] { statement };
        dq._targets = new[] { gap };
        // The words stand in a row, so mixing their order mixes their places.
        var row = q0.Group("Words").At(0, -170).Size(3 * 260 + 2 * 80, Style.ButtonHeight);
        // The cards keep their own width of 260, so three of them and two gaps of 80 fill the 940
        // of the row. Their places come from this layout and not from the Vector2.Zero below,
        // which is why ShowcaseWords.Show forces the layout after mixing and only then saves each
        // word's position as its starting one.
        row.Row(80, controlWidth: false, controlHeight: false, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        dq._drags = new[]
        {
            WordCard<DragString>(row, "Word0", Vector2.Zero),
            WordCard<DragString>(row, "Word1", Vector2.Zero),
            WordCard<DragString>(row, "Word2", Vector2.Zero),
        };
        dq._resetButton = ChatTemplates.RoundButton(q0, "Reset", Style.ArrowBack, Style.Coral, Anchor.BottomLeft,
            new Vector2(Style.Padding + Style.RoundButtonSize / 2, 100));

        var q1 = holder.Full("Selector");
        var sel = q1.Add<Selector>();
        sel.TeskCode = "selector";
        sel.Characters = Kit.Pictures("Pictures/narrator", "Pictures/ewe", "Pictures/chicken", "Pictures/farmer");
        sel.Title = q1.Text("Title", Style.HeadingSize, Style.Ink).Place(Anchor.Top, new Vector2(0, -80)).Size(1200, 140);
        var frame = q1.Shape("Frame", Style.Circle, Style.Paper).Size(320, 320).At(0, 20);
        sel.Character = frame.Node.Group("Character").Add<Image>();
        // The portrait lies on top of the frame and is only looked at, so it must not catch the
        // pointer.
        sel.Character.RaycastTarget = false;
        ChatTemplates.RoundButton(q1, "Back", Style.ArrowBack, Style.ButtonPrimary, Anchor.Centre, new Vector2(-300, 20)).Clicked.Add(sel.Back);
        ChatTemplates.RoundButton(q1, "Forward", Style.ArrowNext, Style.ButtonPrimary, Anchor.Centre, new Vector2(300, 20)).Clicked.Add(sel.Next);

        Continue(card);
        // Unlike the order and sticker behaviours, this one is handed neither its questions nor
        // the continue button, so take care when renaming or moving the nodes above.
        card.Add<ShowcaseWords>();
    }

    /// <summary>
    /// Builds the panel with an empty list. ShowcaseOrder.Show removes the steps of the last visit
    /// and calls Manager.Show, which works from the template given here, so a change to a step's
    /// look belongs in the template.
    /// </summary>
    static void Order(Node panels)
    {
        var card = Card(panels, "Order");
        var panel = card.Add<ShowcaseOrder>();
        panel.Title = Heading(card);
        // Room for four steps of 110. A step is 94 high, which leaves 16 each for Style.GapSmall;
        // a fifth step or a wider gap outgrows the list.
        var list = card.Group("Steps").At(0, 10).Size(760, 4 * 110);
        list.Column(Style.GapSmall, controlHeight: false);
        panel.Manager = list.Add<OrderManager>();
        panel.Manager.TeskCode = "order";
        // The delegate runs for each step made, not now. Face needs a parent, hence the p!: a step
        // must be created under a node.
        panel.Manager.OrderPrefab = new Template("Step", p =>
        {
            // The second Size replaces the button height set by Face, and it lasts because the
            // column was told not to control heights.
            var step = Face(p!, "Step", Style.Paper, 760, Style.Ink).Size(760, 94);
            // Steps move up and down only. Whether they move at all hangs on the static
            // OrderDrag.CanMove, which ShowcaseOrder.OnInitialize turns on and a right answer or a
            // jump turns off.
            step.Node.Add<OrderDrag>().Axis = AXIS_2D.Y;
            var grip = step.Node.Picture("Grip", "Pictures/chevron-down", 48).Place(Anchor.Left, new Vector2(24, 0));
            grip.KeepAspect = false;
            grip.Color = Style.TealLight;
            return step.Node;
        });
        // ShowcaseOrder.OnCreate binds the click through Check?., so this field must be set before
        // the creation step runs; were it still null then, the button would do nothing and no
        // error would tell. The continue buttons of the album and the playground depend on the
        // same order.
        panel.Check = Continue(card, "aceptar");
    }

    static void Stickers(Node panels)
    {
        var card = Card(panels, "Stickers");
        var album = card.Add<ShowcaseAlbum>();
        album.Title = Heading(card);
        var page = card.Shape("Page", Style.PanelFrame, Style.White).Size(860, 560).At(-180, -20);
        album._frame = page.Rect;
        // This node fills the page, so moving or resizing the page carries along whatever is
        // placed in it.
        album._parent = page.Node.Full("Placed");

        var palette = card.Card("Palette").Place(Anchor.Right, new Vector2(-Style.Padding, -40)).Size(300, 600);
        string[] stickers = { "Pictures/sticker-star", "Pictures/sticker-heart", "Pictures/sticker-sun" };
        // Sources of 130 stand 150 apart, the first 28 below the top, so the third ends at 458.
        // The name tag begins at 492 (600 - 24 - 84), and a fourth picture, from 478 to 608, would
        // run into it.
        for (int i = 0; i < stickers.Length; i++)
            palette.Node.Picture("Source" + i, stickers[i], 130).Touchable().Place(Anchor.Top, new Vector2(0, -28 - 150 * i)).Node.Add<StickerSource>();
        // A composed sticker: a name tag the learner can write on once it lies on the page.
        var tag = palette.Node.Shape("NameTag", Style.Field, Style.Sun).Place(Anchor.Bottom, new Vector2(0, 24)).Size(260, 84);
        var field = InputField.Create(tag.Node, "Name", "", Style.BodyMin).Fill(8, 8, 8, 8);
        // The hint goes on the placeholder, which shows only while the field is empty, so the
        // learner never has to delete it. It takes Position 1 of "albumhelp"; the help line at the
        // bottom of the card reads the same file with the default Position, so an edit to that
        // file can touch both.
        var name = field.Placeholder!.Node.Add<AutoTeskX>();
        name.TeskFile = "albumhelp";
        name.Position = 1;
        tag.Node.Add<ComplexSticker>();

        album.Counter = card.Text("Counter", Style.HeadingSize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold)
            .Place(Anchor.BottomLeft, new Vector2(Style.Padding + 40, Style.Padding - 10)).Size(300, Style.ButtonHeight);
        // ShowcaseAlbum.Show hides this button until three stickers lie on the page, and OnDrop
        // makes it pop up at the third. The negative lift sets it 20 lower than on the other
        // cards.
        album.Continue = Continue(card, lift: -20);
        var help = card.Text("Keys", Style.BodyMin, Style.Ink).Place(Anchor.Bottom, new Vector2(-180, Style.Padding - 20)).Size(520, 60);
        help.Node.Add<AutoTeskX>().TeskFile = "albumhelp";
    }

    /// <summary>
    /// The order of the three views is part of the logic: ShowcaseReading.OnView hides the continue
    /// button unless _currentView is 1, so the hidden word has to stay second.
    /// </summary>
    static void Reading(Node panels)
    {
        var card = Card(panels, "Reading");
        // The views reach from -100 to 640 on a card that runs from -680 to 680, which leaves the
        // 580 on the left to the drawer and the dropdown.
        var views = card.Group("Views").At(270, 0).Size(740, 700);

        // View 0: multiple choice.
        var v0 = views.Full("Choice");
        v0.Text("Title", Style.HeadingSize, Style.Ink).Place(Anchor.Top, new Vector2(0, -20)).Size(720, 140);
        v0.Picture("Cat", "Pictures/thinking-face", 200).Touchable().At(0, 120);
        var answers = v0.Group("Answers").Place(Anchor.Bottom, new Vector2(0, 80)).Size(720, Style.ButtonHeight);
        answers.Row(Style.Gap);
        for (int i = 0; i < 3; i++) Pill(answers, "Answer" + i, Style.ButtonPrimary, 240);
        v0.Add<SimpleQuestion>().TeskCode = "simplequestion";

        // View 1: the hidden word.
        var v1 = views.Full("Hidden");
        var sentence = v1.Text("Sentence", Style.HeadingSize, Style.Ink).Place(Anchor.Top, new Vector2(0, -60)).Size(720, 140);
        // The whole sentence line is the target: the word may land anywhere on it.
        var target = v1.Group("Target").Place(Anchor.Top, new Vector2(0, -60)).Size(720, 140);
        var word = WordCard<TwoPointsDrag>(v1, "Word", new Vector2(0, -160));
        // ShowcaseReading.Show fills both texts from "twopoints": part 0 goes into this sentence
        // and part 1 onto the word card itself.
        word.Text = sentence;
        // The target repeats the offset and size of the sentence, so the two must be moved or
        // resized together, or the word would be accepted beside the line.
        word.Target = target.Rect;
        v1.Picture("Sun", "Pictures/sunflower", 160).Touchable().At(320, -160);

        // View 2: the hungry hen.
        var v2 = views.Full("Hen");
        var hen = v2.Group("Character").Size(260, 260);
        var henImage = hen.Add<Image>();
        henImage.KeepAspect = true;
        var anim = hen.Add<AnimatedImage>();
        anim.Loop = false;
        anim.FPS = 4;
        // Four frames at 4 a second last one second, and play once since Loop is off. Naming the
        // hen twice holds her for half a second before the egg and the sparkles get a quarter
        // each.
        anim.Sprites = Kit.Pictures("Pictures/chicken", "Pictures/chicken", "Pictures/egg", "Pictures/sparkles");
        // Gives the hen a picture to stand with before the animation has run.
        henImage.Picture = anim.Sprites[0];
        var corn = v2.Picture("Corn", "Pictures/ear-of-corn", 180).Touchable().At(250, -120);
        corn.Node.Add<Bone>().Target = anim;
        // Views wait hidden: the panel shows them one at a time (the hen's dialog starts when its view does).
        foreach (var v in new[] { v0, v1, v2 }) v.SetActive(false);

        // Beside the views: a drawer with information and a title that unfolds.
        var drawerHolder = card.Group("Drawer").Place(Anchor.TopLeft, new Vector2(Style.Padding, -Style.Padding)).Size(420, 600);
        // The mask cuts off what leaves the holder, so the content vanishes at its edge as it
        // slides. The open button hangs on the holder and stays put; the content takes 440 of the
        // 600 and leaves the top 160 free for it.
        drawerHolder.Add<RectMask>();
        var drawerContent = drawerHolder.Shape("Content", Style.PanelFrame, Color.White).Place(Anchor.BottomLeft).Size(420, 440);
        drawerContent.Node.Text("Text", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fill(40, 40, 40, 120);
        var drawer = drawerHolder.Add<CollapsedInfo>();
        drawer.Content = drawerContent.Rect;
        drawer.OpenButton = ChatTemplates.RoundButton(drawerHolder, "Open", "Pictures/light-bulb", Style.Sun, Anchor.TopLeft,
            new Vector2(Style.RoundButtonSize / 2, -Style.RoundButtonSize / 2));
        // The close button slides in and out with the drawer.
        drawer.CloseButton = ChatTemplates.RoundButton(drawerContent.Node, "Close", Style.Cross, Style.Coral, Anchor.TopRight,
            new Vector2(-Style.RoundButtonSize / 2 - 8, -Style.RoundButtonSize / 2 + 24));

        var dropdown = card.Card("Dropdown").Slices(0.5f).Place(Anchor.BottomLeft, new Vector2(Style.Padding, Style.Padding)).Size(500, 70).Node;
        var title = dropdown.Shape("Title", Style.Field, Style.TealLight).TopBand(70);
        title.Node.Add<Button>();
        // The anchors span the title's width at half its height, so -48 means 48 narrower than the
        // title, while 50 is the real height.
        title.Node.Text("Label", Style.BodySize, Style.White, TextAnchor.MiddleLeft, FontStyle.Bold)
            .Fill(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Size(-48, 50);
        var content = dropdown.Text("Content", Style.BodyMin, Style.Ink, TextAnchor.UpperLeft).TopBand(0, 0, 16, 16);
        // The band starts with no height and the fitter takes it from the text, so longer
        // information needs no new number here.
        content.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Added once the title and the content exist, and with no texts: ShowcaseReading.Show
        // passes those to Configure on the first visit only, guarded by _configured.
        var dd = dropdown.Add<DropdownInfo>();

        var panel = card.Add<ShowcaseReading>();
        panel.Dropdown = dd;
        panel.Hidden = word;
        panel._continueButton = Pill(card, "Continue", Style.ButtonNext, Style.ButtonMinWidth + 40, "continuar")
            .Place(Anchor.Bottom, new Vector2(270, Style.Padding + Style.ButtonHeight / 2), Anchor.Centre);
        // One button with two users: the panel hides it outside the hidden-word view, and the word
        // holds its node for when it is found. Both fields must point to the same button.
        word.ContinueButton = panel._continueButton.Node;
    }

    static void Book(Node panels)
    {
        var card = Card(panels, "Book");
        var book = card.Add<ClosedBook>();
        // The anchor is a fraction of the card's 1360: 0.24 centres the cover at 326, so it runs
        // from 66 to 586. The block, centred at 0.7, runs from 592 to 1312. Only about 6 lie
        // between them, so neither can grow without moving the other.
        var cover = card.Shape("Cover", Style.Panel, Style.Wood).Place(new Vector2(0.24f, 0.5f), pivot: Anchor.Centre).Size(520, 700).Node;
        book.Book = cover.Rect;
        book.ClosedBookTitle = cover.Text("Title", Style.HeadingSize, Style.White, style: FontStyle.Bold)
            .Place(Anchor.Top, new Vector2(0, -60)).Size(440, 200);
        cover.Picture("Picture", "Pictures/closed-book", 200).Touchable();
        book.ClosedBookInformation = cover.Text("Info", Style.BodyMin, Style.Cream).Place(Anchor.Bottom, new Vector2(0, 40)).Size(440, 200);

        var block = card.Shape("Block", Style.PanelFrame, Color.White).Place(new Vector2(0.7f, 0.5f), pivot: Anchor.Centre).Size(720, 700).Node;
        book.Block = block.Rect;
        book.BlockTitle = block.Text("Title", Style.HeadingSize - 8, Style.Teal, style: FontStyle.Bold).Fit()
            .Place(Anchor.Top, new Vector2(0, -40)).Size(640, 180);

        // The writing field and the answer pills take the same part of the block, so only one of
        // them can be shown at a time. ClosedBook gets both, as WriteActivity and ButtonActivity.
        var write = block.Full("Write").Fill(40, 160, 40, 240);
        var field = InputField.Create(write, "Field", "", Style.BodySize).Fill();
        field.MultiLine = true;
        book.WriteActivity = write;

        var choices = block.Full("Choices").Fill(60, 160, 60, 240);
        choices.Column(Style.GapSmall);
        // This column is not told to leave heights alone, as the one in Order is, so the wanted
        // height is given through a LayoutElement and not through the pill's own size.
        for (int i = 0; i < 3; i++) Pill(choices, "Answer" + i, Style.ButtonPrimary, 600).Node.Add<LayoutElement>().PreferredHeight = Style.ButtonHeight - 12;
        book.ButtonActivity = choices;
        // Made before the counter below, which takes its node as NextButton. The same button
        // serves the choices, which have no counter of their own.
        book.ContinueButton = Pill(block, "Continue", Style.ButtonNext, Style.ButtonMinWidth + 40, "continuar")
            .Place(Anchor.Bottom, new Vector2(0, 40 + Style.ButtonHeight / 2), Anchor.Centre);
        // Writing blocks: a few letters bring the continue button back.
        var counter = (CharCounter)field.Node.AddComponent(new CharCounter { MinCharacters = 10, NextButton = book.ContinueButton.Node });
        counter.CountLabel = block.Text("Count", Style.BodyMin, Style.Ink, TextAnchor.MiddleRight)
            .Place(Anchor.BottomRight, new Vector2(-40, 110)).Size(200, 60);
    }

    static void Books(Node panels)
    {
        var card = Card(panels, "Books");
        var books = card.Add<Books>();
        var title = Heading(card);
        var row = card.Group("Row").At(0, -40).Size(1100, 360);
        row.Row(Style.Gap * 2);
        var captions = new List<TextLabel>();
        var buttons = new List<Button>();
        string[] pictures = { "Pictures/open-book", "Pictures/notebook", "Pictures/newspaper" };
        for (int i = 0; i < pictures.Length; i++)
        {
            var node = row.Card("Book" + i).Node;
            var b = node.Add<Button>();
            // The right answer is tied to the place in the list, here the open book, so reordering
            // the pictures moves it. Being declared inside the loop, the value is separate for
            // each handler.
            bool right = i == 0;
            b.Clicked.Add(() => books.Answer(right));
            buttons.Add(b);
            node.Picture("Picture", pictures[i], 180).Touchable().At(0, 50);
            captions.Add(node.Text("Caption", Style.BodySize, Style.Ink).Place(Anchor.Bottom, new Vector2(0, 24)).Size(320, 90));
        }
        // The heading comes first, which shifts the captions by one: Texts[i + 1] belongs to
        // Buttons[i]. Keep that when adding a text.
        books.Texts = new[] { title }.Concat(captions).ToArray();
        books.Buttons = buttons.ToArray();
    }

    /// <summary>
    /// Only the gaps decide whether the learner may go on: the continue handler asks
    /// Gaps.IsCorrect() and looks at neither the basket, the list nor the star.
    /// </summary>
    static void Playground(Node panels)
    {
        var card = Card(panels, "Playground");
        var play = card.Add<ShowcasePlayground>();
        var title = Heading(card);

        // Two gaps, each with its own word.
        var gaps = card.Group("Gaps").Place(Anchor.TopLeft, new Vector2(Style.Padding, -150)).Size(640, 420);
        var mq = gaps.Add<MultiDragQuestion>();
        mq.TeskCode = "multidrag";
        var line0 = gaps.Text("Line0", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().Place(Anchor.TopLeft).Size(640, 90);
        mq.Texts = new[] { line0 };
        Slot(gaps, "Slot0", new Vector2(-160, 50), out var g0);
        Slot(gaps, "Slot1", new Vector2(160, 50), out var g1);
        mq._targets = new[] { g0, g1 };
        mq._drags = new[]
        {
            WordCard<DragString>(gaps, "Word0", new Vector2(-160, -100)),
            WordCard<DragString>(gaps, "Word1", new Vector2(160, -100)),
        };
        // ShowcasePlayground.Show sets the question's own _continueButton to null, so the card's
        // button stays under the panel's control and the answer is checked when it is pressed.
        play.Gaps = mq;

        // Tokens for the basket.
        play.Basket = card.Picture("Basket", "Pictures/basket", 200).Touchable().At(380, 200).Rect;
        play.Count = card.Text("Count", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Say("0").At(540, 200).Size(120, 80);
        string[] fruits = { "Pictures/mango", "Pictures/banana", "Pictures/strawberry" };
        // The fruits stand at 160, 300 and 440 and reach up to y 90, while the basket begins at y
        // 100, so none overlaps it before being dragged.
        for (int i = 0; i < fruits.Length; i++)
            card.Picture("Fruit" + i, fruits[i], 120).Touchable().At(160 + 140 * i, 30).Node.Add<DropItem>();

        // A list that reorders by dragging (its steps come from "playgroundsteps"), and a star that goes anywhere.
        var list = card.Group("List").Place(Anchor.BottomLeft, new Vector2(Style.Padding + 40, 40)).Size(420, 300);
        for (int i = 0; i < 3; i++)
        {
            // These are placed by hand, 90 high and 100 apart, with no column and no OrderManager,
            // so their order is never checked.
            var item = Face(list, "Step" + i, Style.TealLight, 380).Place(Anchor.Top, new Vector2(0, -100 * i)).Size(380, 90);
            var words = item.Caption().Node.Add<AutoTeskX>();
            words.TeskFile = "playgroundsteps";
            words.Position = i;
            item.Node.Add<DragParent>().currentTransform = item.Node.Transform;
        }
        card.Picture("Star", "Pictures/glowing-star", 140).Touchable().At(120, -260).Node.Add<SimpleDrag>();

        // A label whose card follows its width.
        var tag = card.Shape("Tag", Style.Field, Style.Sun).At(400, -120).Size(100, 80);
        var tagText = tag.Node.Text("Text", Style.BodySize, Style.Ink).Key("muy bien");
        // The width travels in a chain: without wrapping the text asks for its full line, the
        // fitter gives the label that width, and ResizeLikeChild sizes the card after it along X
        // with a margin of 60.
        tagText.Wrap = false;
        tagText.Node.Add<SizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // Only the 60 of height counts here, as the fitter sets the width.
        tagText.Rect!.SizeDelta = new Vector2(0, 60);
        tag.Node.AddComponent(new ResizeLikeChild { Axis = AXIS_2D.X, ChildRt = tagText.Rect, Margin = 60 });

        play.Continue = Continue(card);
        // ShowcasePlayground has no Title field, so the heading loads its own text whenever it is
        // enabled. ShowcaseTitle looks for the TextLabel on its own node, so it must sit on the
        // heading itself.
        title.Node.Add<ShowcaseTitle>().TeskFile = "playground";
    }
}
