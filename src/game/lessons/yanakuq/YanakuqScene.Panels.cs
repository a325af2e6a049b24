/*
 * Builds the lesson's panels as node trees in code. Each Build method adds a node under the given
 * parent, attaches the panel's component and fills in its references. Some links go by node name
 * instead: SixNecklace and RouletteController search for theirs, so renaming such a node breaks
 * them without a compile error. Written text mostly comes through AutoTeskX, which gets a tesk
 * file and a slice position, so the order of the slices in those files must match the positions
 * set here.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Yanakuq;

/// <summary>The seven panels of the Yanakuq lesson, in order.</summary>
public static partial class YanakuqScene
{
    public const string CraftBackground = "Pictures/bg-room";
    public const int PracticeQuantity = 2;
    public const int ShelfColumns = 4;
    /// <summary>
    /// Four cells and three gaps take 4 * 310 + 3 * 12 = 1276 of the shelf's 1320 units, and three
    /// rows take 3 * 150 + 2 * 12 = 474 of its 510. That leaves 22 at each side and 18 above and
    /// below for the margins, so a larger cell or a thirteenth picture needs a larger shelf.
    /// </summary>
    public static readonly Vector2 ShelfCell = new(310, 150);

    /// <summary>What is on the shelf, in the order of "materials": eight right materials, then distractors.</summary>
    public static readonly string[] ShelfPictures =
    {
        "Pictures/thread", "Pictures/scissors", "Pictures/straight-ruler", "Pictures/bead-red",
        "Pictures/bead-yellow", "Pictures/bead-green", "Pictures/bead-purple", "Pictures/necklace-clasp",
        "Pictures/spoon", "Pictures/soccer-ball", "Pictures/banana", "Pictures/pot-of-food",
    };

    /// <summary>
    /// The order gives the beads their places on the tray from left to right, and the first one
    /// also serves as a simulation target.
    /// </summary>
    public static readonly string[] Beads = { "Pictures/bead-red", "Pictures/bead-yellow", "Pictures/bead-green", "Pictures/bead-purple" };

    // ---- 0: the materials ----

    static void BuildItemSelection(Node panels)
    {
        var node = panels.Full("ItemSelection");
        var selection = node.Add<ItemSelection>();
        node.Add<SpeakOnShow>().Dialog = "itemselectiondialog";
        // The shelf stands right of the card and above the narrator's bubble.
        var shelf = node.Shape("Selector", Style.Panel, Style.Wood).Place(Anchor.TopRight, new Vector2(-40, -30)).Size(1320, 510);
        var grid = shelf.Node.Group("Grid").Fill(Style.GapSmall, Style.GapSmall, Style.GapSmall, Style.GapSmall);
        grid.Grid(ShelfCell, new Vector2(12, 12), ShelfColumns);
        foreach (var picture in ShelfPictures)
        {
            // The picture at the left, the name beside it on up to two lines.
            var button = grid.TextButton("Item", "", Style.ButtonQuiet, Style.Ink, caption: new Vector4(118, 22, 12, 10));
            var caption = button.Caption();
            caption.Wrap = true;
            caption.Spacing(1).Fit(Style.BodyMin, Style.BodySize).Alignment = TextAnchor.MiddleLeft;
            // The picture ends at 14 + 96 = 110, 8 units before the caption's left margin of 118;
            // a bigger one would run under the words.
            button.Node.Picture("Picture", picture, 96).Place(Anchor.Left, new Vector2(14, 6));
            button.Node.Add<Item>().Controller = selection;
        }
    }

    // ---- 1 and 3: the necklace, shown once and then made twice more ----

    static void BuildNecklace(Node panels, string name, int quantity, Picture? market, Picture? table)
    {
        var node = panels.Full(name);
        var necklace = node.Add<Necklace>();
        necklace.Quantity = quantity;
        necklace.Backgrounds = new[] { market, table };
        necklace.CursorTexture = Kit.Load("Pictures/cursor-bead");

        // The work mat in the middle; the necklace is made on it.
        var mat = node.Shape("Mat", Style.Panel, Style.Cream).Place(Anchor.Top, new Vector2(0, -40)).Size(800, 480);
        var craft = mat.Node.Group("Craft").Place(Anchor.Centre).Size(512, 384).Add<Image>();
        craft.RaycastTarget = false;
        craft.Enabled = false;
        necklace.Craft = craft;
        // Entries 1 and 2 are the same bare cord, since the beads have pictures of their own in
        // the "Used" group.
        necklace.GoodFrames = Kit.Pictures("Pictures/cord-measured", "Pictures/necklace-cord", "Pictures/necklace-cord", "Pictures/necklace-closed");
        necklace.BadFrames = Kit.Pictures("Pictures/necklace-clasp", "Pictures/cord-short", "Pictures/necklace-messy");
        // Same size and centre as "Craft", so a point measured on the 512 by 384 cord picture
        // falls on the same point here.
        var used = mat.Node.Group("Used").Place(Anchor.Centre).Size(512, 384);
        foreach (var place in BeadPlaces())
        {
            // BeadPlaces measures y downwards from the top of the picture while offsets here grow
            // upwards, so y changes sign: the first place, about (91, 279), becomes (91, -279).
            // The centre pivot puts the middle of the bead on the cord, not its corner.
            var bead = used.Picture("Bead", null, 40).Place(Anchor.TopLeft, new Vector2(place.X, -place.Y), Anchor.Centre);
            bead.Node.SetActive(false);
        }

        // The tray of pieces at the left, the pattern under it.
        var tray = node.Shape("Tray", Style.Panel, Style.Paper).Place(Anchor.TopLeft, new Vector2(40, -40)).Size(480, 620);
        var cord = Piece<SimpleDrop>(tray.Node, "Cord", "Pictures/thread", 160, new Vector2(-110, 170));
        cord.Code = 0;
        // The cord gets the whole 800 by 480 mat as its target; the scissors and the clasp get the
        // 512 by 384 craft area in its middle.
        cord.Target = mat.Rect;
        var scissors = Piece<Scissors>(tray.Node, "Scissors", "Pictures/scissors-open", 160, new Vector2(110, 170));
        scissors.Frames = Kit.Pictures("Pictures/scissors-open", "Pictures/scissors-closed");
        scissors.Target = craft.Rect;
        var clasp = Piece<SimpleDrop>(tray.Node, "Clasp", "Pictures/necklace-clasp", 140, new Vector2(0, -10));
        clasp.Code = 3;
        clasp.Target = craft.Rect;

        var pattern = node.Shape("Sequence", Style.Panel, Style.Wood.WithAlpha(0.35f)).Place(Anchor.BottomLeft, new Vector2(40, 90)).Size(480, 150);
        // The padding leaves 480 - 48 = 432 by 150 - 54 = 96 units: exactly the height of a slot,
        // and room for four slots of 96 with 48 left over for the three gaps.
        pattern.Node.Row(Style.GapSmall, new LayoutPadding(24, 24, 27, 27), expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        for (int i = 0; i < Sequence.Slots; i++) pattern.Node.Shape("Slot" + i, null, Sequence.EmptySlot).Wide(96).Tall(96);
        var sequence = pattern.Node.Add<Sequence>();
        sequence.Used = used.Rect;
        // The template receives the building method, not a finished node, so a pattern can be made
        // under the parent it is asked for.
        sequence.Prefab = new Template("Pattern", BuildPattern);

        var jewels = new Jewel[Beads.Length];
        for (int i = 0; i < Beads.Length; i++)
        {
            // The x positions are -165, -55, 55 and 165, even about the tray's middle. Beads 96
            // wide leave 14 between them, and the outer ones end at 213, inside the tray's half
            // width of 240.
            jewels[i] = Piece<Jewel>(tray.Node, "Bead" + i, Beads[i], 96, new Vector2(-165 + 110 * i, -190));
            jewels[i].Cuenta = Kit.Load(Beads[i]);
            // Beads aim at the pattern, not at the mat like the other pieces.
            jewels[i].Target = sequence;
        }
        necklace.Items = new DragBase[] { cord, scissors, clasp }.Concat(jewels).ToArray();
        // Clasp, scissors, bead: the same order as BadFrames above, with its clasp, short cord and
        // messy necklace. Change the two lists together.
        necklace.SimulationTargets = new[] { clasp.Rect!, scissors.Rect!, jewels[0].Rect! };

        // The steps at the right, each ticked when done; the ticks go when a new necklace starts.
        // As tall as the tray: two lines a step, held closer together than one step to the next.
        // The bubble keeps off the whole card: its ticks are what the learner looks at after each step.
        var steps = node.Shape("Steps", Style.PanelFrame, Color.White).Place(Anchor.TopRight, new Vector2(-40, -40)).Size(480, 620).KeepClear();
        var heading = steps.Node.Text("Heading", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).OneLine().TopBand(72, 24, Style.Padding, Style.Padding);
        var h = heading.Node.Add<AutoTeskX>();
        h.TeskFile = "instructions";
        h.Position = 2;
        // The ticks have a group of their own because StepMarks takes child k for step k; any
        // other child in here would shift the ticks against the lines.
        var ticks = steps.Node.Group("Jewels").Fill();
        for (int i = 0; i < 4; i++)
        {
            // Tops are 104, 226, 348 and 470. A line is 110 high, so 12 units part it from the
            // next, and the last ends at 580 of the card's 620.
            float top = 104 + i * 122;
            var line = steps.Node.Text("Step" + i, Style.BodyMin, Style.Ink, TextAnchor.MiddleLeft).Spacing(0.85f)
                .TopBand(110, top, 88, 24);
            var auto = line.Node.Add<AutoTeskX>();
            auto.TeskFile = "goodsteps";
            auto.Position = i;
            // The tick covers 24 to 80 from the left and the text begins at 88, so showing it
            // hides no words. It starts inactive, and StepMarks turns it on once CurrentStep is
            // greater than i.
            ticks.Picture("Tick" + i, Style.Check, 56).Place(Anchor.TopLeft, new Vector2(24, -top - 22), Anchor.TopLeft).Node.SetActive(false);
        }
        necklace.Jewels = ticks;
        // StepMarks reads both the ticks and the current step from the necklace, so it does
        // nothing until Jewels is set.
        node.Add<StepMarks>().Necklace = necklace;

        // How many are done (shown only when there are several to make), over the mat's corner.
        var counter = node.Shape("Counter", Style.Panel, Style.Sun).Place(Anchor.Top, new Vector2(300, -56)).Size(150, 100);
        counter.Node.Text("Count", Style.TitleSize, Style.Ink, style: FontStyle.Bold).Say("0").Fill(56, 0, 8, 0);
        counter.Node.Picture("Icon", "Pictures/necklace-full", 64).Place(Anchor.Left, new Vector2(8, 0));
        counter.Node.Add<Counter>();

        // While the arrow shows the wrong ways, nothing answers the learner.
        var block = node.Shape("PanelBlock", null, new Color(0, 0, 0, 0)).Fill();
        // The block is transparent but is the last child of the panel, so it lies over the pieces
        // when active. It must start inactive or the pieces could not be picked up, and a node
        // added after it would not be covered.
        block.Node.SetActive(false);
        necklace.PanelBlock = block.Node;
    }

    static T Piece<T>(Node tray, string name, string picture, float size, Vector2 at) where T : DragBase, new()
    {
        // The drag component sits on the picture's own node, so the picture itself is what moves.
        // No target is set here: each caller has to give one to the piece it gets back.
        var img = tray.Picture(name, picture, size).Touchable().At(at);
        return img.Node.Add<T>();
    }

    /// <summary>The dragged copy of the full pattern: four beads side by side.</summary>
    static Node BuildPattern(Node? parent)
    {
        var node = new Node("Pattern", parent, ui: true).Size(400, 100);
        // The beads start at 6, 104, 202 and 300, with 10 units between them, and the last ends at
        // 388 of the 400. They have no picture yet; whoever uses the copy has to set them.
        for (int i = 0; i < Sequence.Slots; i++)
            node.Picture("Bead" + i, null, 88).Place(Anchor.Left, new Vector2(6 + 98 * i, 0), Anchor.Left);
        return node;
    }

    /// <summary>Sixteen places along the cord of Pictures/necklace-cord (512×384, from its top-left), in
    /// four groups of four from one end to the other.</summary>
    public static Vector2[] BeadPlaces()
    {
        // Cubic Bezier curve: it starts at a for t = 0 and ends at d for t = 1, while b and c only
        // pull it towards themselves.
        static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
        {
            float u = 1 - t;
            return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
        }
        var places = new Vector2[16];
        for (int i = 0; i < places.Length; i++)
        {
            // Along the lower part of the U, from the left arm round to the right one.
            float s = 0.22f + 0.56f * i / (places.Length - 1);
            // The U is two curves that meet at (256, 360), and s runs from 0.22 to 0.78 over both.
            // Each half of s is stretched to a full 0 to 1: i = 0 gives t = 0.44 on the left
            // curve, i = 7 gives s = 0.481 and t = 0.963, and i = 8 gives s = 0.519 and t = 0.037
            // on the right one. So eight places fall on each side, mirrored about the middle.
            places[i] = s < 0.5f
                ? Bezier(new(40, 40), new(40, 300), new(140, 360), new(256, 360), s * 2)
                : Bezier(new(256, 360), new(372, 360), new(472, 300), new(472, 40), s * 2 - 1);
        }
        return places;
    }

    // ---- 2: the gift ----

    static void BuildGift(Node panels)
    {
        var node = panels.Full("GiftToKilla");
        var gift = node.Add<GiftToKilla>();
        gift.HappyKilla = Kit.Load("Pictures/smiling-face-with-hearts");

        // The pivot (0.5, 0) makes KillaStart the position of the middle of her lower edge, not of
        // her centre.
        var killa = node.Picture("Killa", "Pictures/girl", 420).Place(Anchor.Centre, GiftToKilla.KillaStart, new Vector2(0.5f, 0));
        killa.Node.Group("Hands").Place(Anchor.Bottom, new Vector2(0, -10)).Size(10, 10);   // under her chin
        // How she feels, in a little thought above her head.
        killa.Node.Picture("Face", "Pictures/slightly-smiling-face", 120).Place(Anchor.TopRight, new Vector2(90, 60));

        var necklace = node.Picture("Necklace", "Pictures/necklace-full", 320).Touchable().At(250, 180);
        necklace.Node.Add<DropItem>();
    }

    // ---- 4: Killa's necklace, piece by piece ----

    static void BuildSixNecklace(Node panels, Picture? market, Picture? table)
    {
        var node = panels.Full("SixNecklace");
        var six = node.Add<SixNecklace>();
        // SixNecklace shows index 1 while the necklace is made and puts index 0 back when it ends,
        // so the order matters.
        six.Backgrounds = new[] { market, table };
        // SixNecklace finds this group by name and slides it away at the end. The frame, tray,
        // steps and Killa all hang under it and leave together; a node put directly under the
        // panel would stay behind.
        var board = node.Group("PanelBuildNecklaceSix").Fill();

        // Found by this name too: without it SixNecklace has no frame and refuses every piece.
        var frame = board.Shape("FrameSix", Style.Panel, Style.Cream).Place(Anchor.Top, new Vector2(-20, -40)).Size(720, 540);
        // A faint picture of the finished necklace shows where the pieces go and what they make.
        var ghost = frame.Node.Picture("Ghost", "Pictures/necklace-full", 512).Place(Anchor.Centre).Size(512, 384);
        ghost.Color = new Color(1, 1, 1, 0.22f);
        // Added after the ghost and at the same size, so the growing necklace is drawn exactly
        // over the faint one.
        var picture = frame.Node.Group("Picture").Place(Anchor.Centre).Size(512, 384).Add<Image>();
        picture.RaycastTarget = false;
        // Nothing to show yet: Drop enables the image together with its first picture.
        picture.Enabled = false;
        six.ImageChange = picture;
        // Entry k is the necklace after piece k: cord, first beads, all beads, clasp closed. It
        // must keep the order of the pieces below.
        six.GoodFrames = Kit.Pictures("Pictures/necklace-cord", "Pictures/necklace-half", "Pictures/necklace-beads", "Pictures/necklace-full");
        six.TextNecklaces = frame.Node.Text("Count", Style.TitleSize, Style.Teal, style: FontStyle.Bold).OneLine()
            .Place(Anchor.TopRight, new Vector2(-24, -12)).Size(160, 90);

        // The pieces on a tray at the left, in code order among their siblings but not on screen.
        var tray = board.Shape("Tray", Style.Panel, Style.Paper).Place(Anchor.TopLeft, new Vector2(40, -40)).Size(480, 620);
        string[] pictures = { "Pictures/thread", "Pictures/bead-row-warm", "Pictures/bead-row-cool", "Pictures/necklace-clasp" };
        Vector2[] places = { new(110, -130), new(-110, 170), new(110, 170), new(-110, -130) };
        var items = new UiRect[pictures.Length];
        // i is the piece's place among the tray's children, its step in the necklace and its index
        // in GoodFrames. A node added to the tray before this loop would shift the first of these
        // against the others.
        for (int i = 0; i < pictures.Length; i++)
        {
            var piece = tray.Node.Picture("Piece" + i, pictures[i], 170).Touchable().At(places[i]);
            piece.Node.Add<DropItem>();
            // The label hangs from the piece's lower edge and moves with it. For the lower pieces
            // it ends at -130 - 85 + 4 - 96 = -307, just inside the tray's edge at -310.
            var label = piece.Node.Text("Name", Style.BodyMin, Style.Ink, TextAnchor.UpperCenter, FontStyle.Bold).Spacing(1)
                .Place(Anchor.Bottom, new Vector2(0, 4), Anchor.Top).Size(200, 96);
            // The label must not catch the pointer in place of the piece or of what lies behind
            // it.
            label.RaycastTarget = false;
            var auto = label.Node.Add<AutoTeskX>();
            auto.TeskFile = "sixsteps";
            // Slices 0 to 4 of the same file are the heading and the four steps on the card, so
            // the names of the pieces are slices 5 to 8.
            auto.Position = 5 + i;
            items[i] = piece.Rect!;
        }
        // Drop activates these again after a finished necklace; a piece missing from the list
        // would stay hidden.
        six.Items = items;

        // Killa's written steps at the right.
        // Two lines a step, held closer together than one step to the next.
        var steps = board.Shape("Steps", Style.PanelFrame, Color.White).Place(Anchor.TopRight, new Vector2(-40, -40)).Size(480, 620);
        for (int i = 0; i < 5; i++)
        {
            var line = i == 0
                ? steps.Node.Text("Heading", Style.BodySize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Spacing(1).TopBand(100, 24, Style.Padding, Style.Padding)
                : steps.Node.Text("Step" + i, Style.BodyMin, Style.Ink, TextAnchor.MiddleLeft).Spacing(0.85f).TopBand(108, 120 + 120 * (i - 1), Style.Padding, 24);
            var auto = line.Node.Add<AutoTeskX>();
            auto.TeskFile = "sixsteps";
            auto.Position = i;
        }

        // Killa herself, making it for her grandmother.
        board.Picture("Killa", "Pictures/girl", 300).Place(Anchor.BottomLeft, new Vector2(130, 20));
    }

    // ---- 5: riddles on the endless row ----

    static void BuildRiddles(Node panels)
    {
        var card = panels.Shape("Riddles", Style.PanelFrame, Color.White).Place(Anchor.Top, new Vector2(-150, -40)).Size(1500, 560);
        var riddles = card.Node.Add<Riddles>();
        var row = card.Node.Group("QuestionRow").TopBand(140, 24, Style.Padding, Style.Padding);
        row.Picture("Thinking", "Pictures/thinking-face", 104).Place(Anchor.Left);
        riddles.Question = row.Text("Question", Style.HeadingSize, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize)
            .Fill(104 + Style.Gap, 0, 0, 0);

        // The carousel begins 180 below the card's top, clear of the question row, which ends at
        // 24 + 140 = 164.
        var carousel = card.Node.Group("Carousel").Fill(Style.Padding, Style.Padding, Style.Padding, 180);
        carousel.Skin(Style.Panel, Style.Cream);
        var viewport = carousel.Group("Viewport").Fill(12, 12, 12, 12);
        viewport.Add<RectMask>();
        // An invisible image still catches the pointer, so the row can also be dragged by the
        // space between the buttons.
        var surface = viewport.Add<Image>();
        surface.Color = new Color(1, 1, 1, 0);
        string[] pictures = { "Pictures/thread", "Pictures/scissors", "Pictures/straight-ruler", "Pictures/bead-red", "Pictures/necklace-clasp", "Pictures/wrapped-gift" };
        const float wordWidth = 190, wordHeight = 250;
        // RouletteController looks for this name and takes the children as its row, so only word
        // buttons belong in here.
        var content = viewport.Group("Scrollbar").Place(Anchor.Centre).Size(0, 0);
        // The fixed point from which RouletteController measures distances. It stays outside the
        // scrolled content, or it would travel with the buttons and the distances would not
        // change.
        carousel.Group("Center").Place(Anchor.Centre).Size(0, 0);
        var scroll = carousel.Add<ScrollView>();
        scroll.Content = content.Rect;
        scroll.Viewport = viewport.Rect;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // The row has no ends, since buttons jump from one side to the other; a movement with
        // limits would hold it back.
        scroll.Movement = ScrollMovement.Unrestricted;
        var controller = carousel.Add<RouletteController>();
        controller.change = CarouselChange;

        var words = new Button[pictures.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            // Six words stand at -500, -300, -100, 100, 300 and 500. RouletteController takes its
            // spacing from the first two and then deals these places out again in shuffled order.
            var button = content.TextButton("Word" + i, "", Style.ButtonQuiet, Style.Ink, caption: new Vector4(12, 22, 12, 150))
                .Place(Anchor.Centre, new Vector2((i - (pictures.Length - 1) / 2f) * CarouselSpacing, 0)).Size(wordWidth, wordHeight);
            button.Node.Picture("Picture", pictures[i], 120).Place(Anchor.Top, new Vector2(0, -14));
            // Riddles reads the word back from this caption and compares it exactly with the
            // answer, so a word in "carousel" must be spelled as in "riddles", capitals included.
            var auto = button.Caption().Node.Add<AutoTeskX>();
            auto.TeskFile = "carousel";
            auto.Position = i;
            words[i] = button;
        }
        riddles.Words = words;
    }

    /// <summary>
    /// Keep this a whole number: RouletteController cuts the spacing to an int before it works out
    /// the row's length.
    /// </summary>
    public const float CarouselSpacing = 200f;
    /// <summary>
    /// Half the row's length, 6 * 200 / 2. A button that drifts past 600 moves by 1200 and lands
    /// just inside 600 on the other side. With a longer row it would land beyond 600 there and be
    /// sent straight back, so change this along with the spacing or the number of words.
    /// </summary>
    public const int CarouselChange = 600;

    // ---- 6: the learner's own instructions ----

    static void BuildWriting(Node panels)
    {
        // The card's centre starts 750 left of the parent's edge, so its right side is at -750 +
        // 700 = -50, out of view. WriteCount then slides it to 750, where its left side stands at
        // 50.
        var card = panels.Shape("WriteCount", Style.PanelFrame, Color.White).Place(Anchor.Left, new Vector2(-WriteCount.PlaceX, 60), Anchor.Centre).Size(1400, 880);
        var write = card.Node.Add<WriteCount>();
        var node = card.Node;
        Caption(node.Text("Heading", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).OneLine().Fit(Style.BodySize, Style.HeadingSize)
            .TopBand(80, 24, Style.Padding, Style.Padding), 0);
        node.Picture("Pencil", "Pictures/pencil", 110).Place(Anchor.TopRight, new Vector2(20, 30));

        var left = node.Group("Left").Fill(Vector2.Zero, new Vector2(0.5f, 1), Style.Padding, Style.Padding, Style.GapSmall, 120);
        // The larger bottom margin keeps the steps above the continue button in the corner.
        var right = node.Group("Right").Fill(new Vector2(0.5f, 0), Vector2.One, Style.GapSmall, Style.Padding + Style.ButtonHeight + Style.GapSmall, Style.Padding, 120);

        Caption(left.Text("TitleLabel", Style.BodySize, Style.Plum, TextAnchor.LowerLeft, FontStyle.Bold).OneLine().TopBand(56), 1);
        write.Tittle = left.Field("Tittle", face: Style.Paper, focus: FieldFocus).TopBand(96, 60);
        Placeholder(write.Tittle, 4);
        Caption(left.Text("IngredientsLabel", Style.BodySize, Style.Plum, TextAnchor.LowerLeft, FontStyle.Bold).OneLine().TopBand(56, 180), 2);
        // Begins at 244, below the label that ends at 180 + 56 = 236.
        var ingredients = left.Group("Ingredients").Fill(0, 0, 0, 244);
        ingredients.Column(Style.GapSmall);
        for (int i = 0; i < 3; i++)
        {
            // WriteCount looks for one input field in each direct child of the group, so a child
            // without one would keep the continue button away. The same holds for the preparation
            // steps.
            var slot = ingredients.Group("Ingredient" + i).Tall(96);
            Placeholder(slot.Field("Field", face: Style.Paper, focus: FieldFocus).Fill(), 5);
        }
        write.Ingredients = ingredients;

        Caption(right.Text("PreparationLabel", Style.BodySize, Style.Plum, TextAnchor.LowerLeft, FontStyle.Bold).OneLine().TopBand(56), 3);
        var preparation = right.Group("Preparation").Fill(0, 0, 0, 60);
        preparation.Column(Style.GapSmall);
        for (int i = 0; i < 3; i++)
        {
            var slot = preparation.Group("Step" + i).Tall(128);
            var field = slot.Field("Field", size: Style.BodyMin, face: Style.Paper, focus: FieldFocus).Fill();
            field.MakeMultiLine();
            Placeholder(field, 6);
        }
        write.Preparation = preparation;

        var next = node.TextButton("Continue", "continuar", Style.ButtonNext, Style.White).Place(Anchor.BottomRight, new Vector2(-Style.Padding, Style.Padding));
        // At scale zero the button cannot be seen; WriteCount grows it to full size when the
        // fields hold enough text.
        next.Transform.LocalScale = Vector3.Zero;
        next.Clicked.Add(write.NextPanel);
        write.ButtonRT = next.Rect;

        static void Caption(TextLabel label, int slice)
        {
            var auto = label.Node.Add<AutoTeskX>();
            auto.TeskFile = "writecount";
            auto.Position = slice;
        }

        // The hint is itself a label, so it takes its text like the captions do. A field without
        // one is left as it is.
        static void Placeholder(InputField field, int slice)
        {
            if (field.Placeholder != null) Caption(field.Placeholder, slice);
        }
    }

    static readonly Color FieldFocus = Color.Lerp(Style.Paper, Style.TealLight, 0.3f);
}
