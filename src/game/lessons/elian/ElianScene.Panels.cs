/*
 * Builds the lesson's panels as node trees: the method for a panel lays out its nodes, adds the
 * component that runs it and hands that component the labels, buttons and rects it works with.
 * Array order is the contract between the two sides, since a component such as Drag pairs words
 * and gaps by index alone. Two measures are in use: Sheet and At count from the centre with y
 * upwards, while Area counts from a card's top-left corner with y downwards and takes the card's
 * size. Later nodes are drawn over earlier ones, so the order of calls matters too.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Elian;

/// <summary>The eight panels of the Elian lesson, in order.</summary>
public static partial class ElianScene
{
    /// <summary>Body text of the encyclopedia: small print, never below what a child reads.</summary>
    const int PrintSize = Style.BodyMin;
    const float Inset = Style.Padding;
    /// <summary>
    /// A gap's slot is 8 lower than its line (76 in 84), so slots in neighbouring lines never
    /// touch.
    /// </summary>
    public const float SlotWidth = 230, RowHeight = 84;
    /// <summary>Placed stickers are this much of their picture (the palette's pictures are 256 pixels).</summary>
    public const float StickerScale = 0.55f;

    /// <summary>A reading card between two corners given in canvas units from the centre.</summary>
    static Image Sheet(Node parent, string name, float left, float bottom, float right, float top) =>
        parent.Shape(name, Style.PanelFrame, Color.White).Size(right - left, top - bottom).At((left + right) / 2, (bottom + top) / 2);

    /// <summary>
    /// Aligned to the bottom of its band, so a subtitle sits close to the text that starts right
    /// under it.
    /// </summary>
    static TextLabel Heading(Node parent, string name) =>
        parent.Text(name, Style.HeadingSize - 12, Style.Teal, TextAnchor.LowerLeft, FontStyle.Bold);

    /// <summary>
    /// Aligned to the top, so a text shorter than the lines reserved for it leaves its spare room
    /// below, not under the subtitle.
    /// </summary>
    static TextLabel Print(Node parent, string name) =>
        parent.Text(name, PrintSize, Style.Ink, TextAnchor.UpperLeft).Spacing(1);

    /// <summary>Where the continue or check button of a spoken-over panel stands: bottom-left, beside the
    /// narrator's bubble.</summary>
    static readonly Vector2 SideButtonAt = new(StageLeft + 180, ZoneTop - 80);

    // ---- 0: Elian comes in ----

    static void BuildWelcome(Node panels)
    {
        var node = panels.Full("Welcome");
        var welcome = node.Add<Welcome>();
        // He comes in from beyond the left edge and stops where he waits between the panels.
        welcome.Dino = node.Picture("Elian", ElianPicture, ElianSize).At(-1400, ElianAt.Y).Rect;
    }

    // ---- 1: the encyclopedia page ----

    static void BuildRead(Node panels, Activity lesson)
    {
        // The card is the panel itself here: the Read component goes on the card's own node, not
        // on a full-size node around it.
        var card = Sheet(panels, "Read", StageLeft, StageBottom, StageRight, StageTop);
        var node = card.Node;
        var read = node.Add<Read>();
        // Must be the card's true width and height, because the corners given to Area below are
        // measured against it.
        var size = new Vector2(StageRight - StageLeft, StageTop - StageBottom);
        // Three single labels (header, title, introduction) and five sections of two make 13; the
        // index is the slice a label stands for, so a new section shifts the ones after it.
        var texts = new TextLabel[13];
        texts[0] = node.Text("Header", Style.BodyMin, Style.Teal, TextAnchor.MiddleLeft).OneLine().Area(size, 48, 24, 400, 70);
        texts[1] = node.Text("Title", Style.TitleSize, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).OneLine().Area(size, 44, 70, 400, 160);
        node.Picture("Vicuna", "Pictures/vicuna", 160).Area(size, 400, 16, 560, 176);

        // Three columns of sections, each a subtitle and its text in the place its lines need. The narrator's
        // short bubble stands below the right column while it speaks; the puna is drawn there.
        texts[2] = Print(node, "Introduction").Area(size, 48, 176, 560, 176 + 3 * PrintLine);
        // The introduction ends at 176 + 3 * 58 = 350 and this section starts a small gap below,
        // so changing the introduction's line count moves both.
        float y = Section(node, texts, 3, size, 48, 560, 176 + 3 * PrintLine + Style.GapSmall, 4);
        // Each column starts again at 40, and y then carries the end of one section to the next:
        // this one ends at 40 + 72 + 4 * 58 = 344.
        y = Section(node, texts, 5, size, 600, 1060, 40, 4);
        y = Section(node, texts, 7, size, 600, 1060, y + Style.GapSmall, 2);
        Section(node, texts, 9, size, 600, 1060, y + Style.GapSmall, 4);
        // The right column's only section ends at 40 + 72 + 5 * 58 = 402, and the drawing below
        // takes its top edge from that y.
        y = Section(node, texts, 11, size, 1100, size.X - 48, 40, 5);
        read.Texts = texts;

        var puna = node.Group("Puna").Area(size, 1100, y + Style.Gap, size.X - 48, size.Y - 24);
        puna.Picture("Mountain", "Pictures/mountain", 230).Place(Anchor.BottomLeft);
        puna.Picture("Grass", "Pictures/herb", 110).Place(Anchor.BottomLeft, new Vector2(200, 0));
        puna.Picture("Family", "Pictures/vicuna-family", 280).Place(Anchor.BottomRight, new Vector2(0, -10));

        // Nothing has to be answered on this page, so the button goes straight to the lesson's
        // next step without asking the Read component.
        node.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomLeft, new Vector2(48, 40))
            .Clicked.Add(() => lesson.Next());
    }

    /// <summary>Height of a line of the page's print.</summary>
    const float PrintLine = 58, SubtitleHeight = 72;

    /// <summary>A subtitle (slice <paramref name="slice"/>) and its text (the next slice) from <paramref name="top"/>
    /// down, the text <paramref name="lines"/> lines high; returns where the section ends.</summary>
    static float Section(Node page, TextLabel[] texts, int slice, Vector2 size, float x0, float x1, float top, int lines)
    {
        // Both nodes are named after the subtitle's slice: section 3 makes "Subtitle3" and
        // "Text3", although that text is held at index 4.
        texts[slice] = Heading(page, "Subtitle" + slice).Area(size, x0, top, x1, top + SubtitleHeight);
        // With top 40 and 4 lines the subtitle fills 40 to 112 and the text 112 to 344.
        float end = top + SubtitleHeight + lines * PrintLine;
        texts[slice + 1] = Print(page, "Text" + slice).Area(size, x0, top + SubtitleHeight, x1, end);
        return end;
    }

    // ---- 2: the words that are missing ----

    static void BuildDrag(Node panels)
    {
        // The card stops at -100 instead of StageBottom, which leaves room under it for the row of
        // words.
        var card = Sheet(panels, "Drag", StageLeft, -100, StageRight, StageTop);
        var node = card.Node;
        var drag = node.Add<Drag>();
        // The sentences go by this code, set on a field Drag inherits; the words to drag are read
        // separately, under Drag.WordsCode.
        drag._teskCode = "gaps";
        // The card's bottom is at -100, so its height is StageTop + 100; the two numbers must
        // change together.
        var size = new Vector2(StageRight - StageLeft, StageTop + 100);
        // One picture serves all five slots and is also the one Drag.Clear puts back when the gaps
        // are emptied.
        var empty = Slot("Pictures/slot-empty");
        drag.Empty = empty;
        drag.Filled = Slot("Pictures/slot-filled");

        var texts = new List<TextLabel> { node.Text("Title", Style.HeadingSize, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).Area(size, 48, 24, 1200, 100) };
        var lines = node.Group("Lines").Area(size, 48, 112, 1260, size.Y - 32);
        lines.Column(6);
        var gaps = new TextLabel[5];
        for (int i = 0; i < gaps.Length; i++)
        {
            var line = lines.Group("Line" + i).Tall(RowHeight);
            // Without expansion the slot keeps its fixed width and the rest of the sentence
            // follows right behind it, whatever the length of the first part.
            line.Row(Style.GapSmall, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleLeft);
            texts.Add(Sentence(line, "Before"));
            var slot = line.Shape("Slot", "Pictures/slot-empty", Color.White).Wide(SlotWidth).Tall(RowHeight - 8);
            // Replaces the picture the shape was made with by the one that has borders, which the
            // sliced mode needs to keep the corners unstretched.
            slot.Picture = empty;
            slot.Mode = ImageMode.Sliced;
            // The label has to stay inside the slot's node: Drag finds the image to change or
            // shake by searching upwards from the gap. An empty text is also what marks the gap as
            // free.
            gaps[i] = slot.Node.Text("Gap", Style.BodySize, Style.Teal, style: FontStyle.Bold).Fit().OneLine().Fill(12, 6, 12, 6);
            texts.Add(Sentence(line, "After"));
        }
        drag.Texts = texts.ToArray();
        // Gap i is right only with the text of Drags[i]. Both arrays have five entries; a sixth
        // gap without a word would make Completed fail every time.
        drag.Targets = gaps;

        // Five chips of 220 and the four gaps between them fill the width exactly. The height is
        // only a start: Drag.Show lowers the row by RowDrop, from -350 to -500, and OnInitialize
        // slides it up to RowY.
        drag.DragsPanel = node.Group("DragsPanel").Place(Anchor.Bottom, new Vector2(0, -350), Anchor.Centre)
            .Size(5 * 220 + 4 * Style.Gap, Style.ButtonHeight).Rect;
        // Drag.Show searches from this node upwards for a horizontal layout and switches off the
        // first it finds, so the remaining words do not close up when one leaves.
        drag.DragsPanel!.Node.Row(Style.Gap, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        // The array index, not the place in the row, says which gap a word belongs to, so the
        // nodes can be reordered without changing the answer.
        drag.Drags = Enumerable.Range(0, 5).Select(i =>
            drag.DragsPanel.Node.Chip("Word" + i, Style.Teal, Style.White, caption: new Vector4(20, 20, 20, 12)).Wide(220).Tall(Style.ButtonHeight)
                .Node.Add<DragString>()).ToArray();

        // Drag.Validate does the whole step: it moves the lesson on when the words are right and
        // otherwise starts the gaps over.
        node.TextButton("Check", "revisar", Style.ButtonNext, icon: Style.Check).Place(Anchor.BottomRight, new Vector2(-Inset, Inset))
            .Clicked.Add(drag.Validate);

        static TextLabel Sentence(Node line, string name) => line.Text(name, Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).OneLine();
    }

    /// <summary>A gap's slot picture, stretched by its corners (32 pixels each side).</summary>
    static Picture? Slot(string path)
    {
        // A picture that does not load gives null, and Drag.SetSlot then leaves the slot's image
        // as it is. The border is set on the picture itself, so it holds for each image that shows
        // this object.
        var p = Kit.Load(path);
        if (p != null) p.Border = new Vector4(32, 32, 32, 32);
        return p;
    }

    // ---- 3: the closed encyclopedia ----

    /// <summary>Seconds a right choice stays marked before the next question takes its buttons.</summary>
    public const float AnswerHold = 0.9f;

    /// <summary>
    /// The descriptive page and the question block fill the same slot. ClosedEncyclopedia.ShowBlock
    /// brings in the page first, and only the page's continue button leads on to the questions.
    /// </summary>
    static void BuildClosedEncyclopedia(Node panels)
    {
        var node = panels.Full("ClosedEncyclopedia");
        var book = node.Add<ClosedEncyclopedia>();
        book.Hold = AnswerHold;

        // The closed book on the left; the descriptive page and the questions take turns on the right.
        var bookSlot = node.Group("BookSlot").At(StageLeft + 240, 130).Size(430, 580);
        var cover = bookSlot.Picture("Book", "Pictures/encyclopedia", 0).Size(430, 580);
        book.Book = cover.Rect;
        // The label corners below are measured on a cover of 520 by 700, not the 430 by 580 it is
        // shown at. The two shapes nearly agree (0.743 and 0.741 wide for each unit of height), so
        // keep new labels in this same measure.
        var coverSize = new Vector2(520, 700);
        book.ClosedBookTitle = cover.Node.Text("Title", Style.HeadingSize, Style.Ink, style: FontStyle.Bold).Fit(Style.BodyMin, Style.HeadingSize)
            .Area(coverSize, 124, 160, 448, 310);
        book.ClosedBookInformation = cover.Node.Text("Information", Style.BodySize, Style.White, style: FontStyle.Bold).Fit().Spacing(1)
            .Area(coverSize, 96, 360, 476, 470);

        // The slot is given by its edges: the centre is half their sum and the size their
        // difference, so moving slotLeft also changes the widths worked out from it below.
        float slotLeft = -380, slotBottom = ZoneTop - 20;
        var slot = node.Group("Slot").At((slotLeft + StageRight) / 2, (slotBottom + StageTop) / 2).Size(StageRight - slotLeft, StageTop - slotBottom);
        // Built before the question block, so it lies beneath the block wherever the two overlap.
        BuildDescriptivePage(slot, book);

        var block = slot.Shape("Block", Style.PanelFrame, Color.White).Fill();
        book.Block = block.Rect;
        book.BlockTitle = block.Node.Text("Question", Style.HeadingSize, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold)
            .Fit(Style.BodySize, Style.HeadingSize).TopBand(120, 24, Inset + 8, Inset);

        var write = block.Node.Full("Write");
        // The width is the slot's own, less an inset on both sides.
        var field = write.Field("Answer", "", Style.BodySize, Style.Paper, Color.Lerp(Style.Paper, Style.TealLight, 0.3f))
            .Place(Anchor.Top, new Vector2(0, -170)).Size(StageRight - slotLeft - 2 * Inset, 170);
        field.MakeMultiLine();
        book.WriteActivity = write;

        // Exactly three buttons and the two gaps of 12 between them; a fourth answer needs a
        // taller group.
        var choices = block.Node.Group("Choices").Place(Anchor.Bottom, new Vector2(0, 28)).Size(900, 3 * Style.ButtonHeight + 2 * 12);
        choices.Column(12);
        for (int a = 0; a < 3; a++)
            choices.TextButton("Answer" + a, "", Style.ButtonQuiet, Style.Ink).Tall(Style.ButtonHeight, min: Style.ButtonHeight);
        book.ButtonActivity = choices;

        // The button itself is handed to the book and no click is added here, unlike on the
        // descriptive page.
        book.ContinueButton = block.Node.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomRight, new Vector2(-Inset, Inset));
        // A written answer of a few letters lets the learner go on.
        var counter = field.Node.Add<CharCounter>();
        counter.MinCharacters = 3;
        counter.NextButton = book.ContinueButton.Node;
    }

    /// <summary>What a descriptive text is, with the four things the vicuña's page told.</summary>
    static void BuildDescriptivePage(Node slot, ClosedEncyclopedia book)
    {
        var page = slot.Shape("Descriptive", Style.PanelFrame, Color.White).Fill();
        // ClosedEncyclopedia moves this rect to OutX when it is created and later slides it back
        // to x = 0, which is the filled position set here.
        book.DescriptiveTextPanel = page.Rect;
        var node = page.Node;
        // The bands follow each other without touching: 24 to 96, 104 to 232 and 236 to 292. The
        // last argument is the position in the "descriptive" text, so 0 to 2 are taken before the
        // captions.
        Slice(node.Text("Title", Style.HeadingSize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).TopBand(72, 24, Inset, Inset), 0);
        Slice(node.Text("Definition", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit().Spacing(1).TopBand(128, 104, Inset, Inset), 1);
        Slice(node.Text("LeadIn", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().OneLine().TopBand(56, 236, Inset, Inset), 2);

        // The four things it told, two by two, each a picture and its words.
        var things = node.Group("Things").Place(Anchor.BottomLeft, new Vector2(Inset, 28)).Size(2 * 320 + Style.GapSmall, 2 * 104 + 12);
        things.Grid(new Vector2(320, 104), new Vector2(Style.GapSmall, 12), 2, ChildAlignment.UpperLeft);
        // Picture i goes with text position 3 + i, so the herb (i = 2) gets position 5; reordering
        // these means reordering the text as well.
        string[] pictures = { "Pictures/yarn", "Pictures/mountain", "Pictures/herb", "Pictures/vicuna-family" };
        for (int i = 0; i < pictures.Length; i++)
        {
            var thing = things.Card("Thing" + i, Style.Cream).Node;
            thing.Picture("Picture", pictures[i], 84).Place(Anchor.Left, new Vector2(12, 0));
            // The caption starts at 108, which is the picture's 12 margin and 84 width plus
            // another 12.
            Slice(thing.Text("Caption", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).Fit().OneLine().Fill(108, 8, 12, 8), 3 + i);
        }
        // Leads to the book's own Continue, which slides this page out and then shows the
        // questions; the lesson does not advance yet.
        node.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomRight, new Vector2(-Inset, 28))
            .Clicked.Add(book.Continue);

        static void Slice(TextLabel label, int position)
        {
            var auto = label.Node.Add<AutoTeskX>();
            auto.TeskFile = "descriptive";
            auto.Position = position;
        }
    }

    // ---- 4 and 5: the two organisers ----

    static readonly string[] GraphicStickers =
        { "Pictures/yarn", "Pictures/mountain", "Pictures/herb", "Pictures/vicuna-family", "Pictures/snowflake", "Pictures/droplet" };
    static readonly string[] InfographicStickers =
        { "Pictures/mountain", "Pictures/calendar", "Pictures/vicuna-family", "Pictures/artist-palette", "Pictures/yarn", "Pictures/herb" };

    /// <summary>The stickers to take, two a row at the right of the page, above the narrator.</summary>
    static void Palette(Node node, string[] pictures)
    {
        // Spans StageRight - 310 to StageRight + 10, which leaves 20 beside pages that end at
        // StageRight - 330. Six pictures make three rows; a fourth row would take 520 of the 530
        // height before any gap.
        var palette = node.Shape("Palette", Style.Panel, Style.Cream).At(StageRight - 160 + 10, 225).Size(320, 530);
        palette.Node.Grid(new Vector2(130, 130), new Vector2(Style.GapSmall, Style.GapSmall * 2), 2, ChildAlignment.MiddleCenter);
        foreach (var picture in pictures)
            palette.Node.Picture(System.IO.Path.GetFileName(picture), picture, 130).Touchable().Node.Add<StickerSource>();
    }

    /// <summary>Where placed stickers live: over the whole panel, above its page and palette, smaller than
    /// the palette's pictures.</summary>
    static Node StickerLayer(Node node)
    {
        var layer = node.Full("Stickers");
        // The scale is on the layer, so stickers inherit it, and so do their positions: a local
        // move of 100 shifts a sticker by 55 on the canvas.
        layer.Transform.LocalScale = new Vector3(StickerScale, StickerScale, 1);
        return layer;
    }

    static void BuildEmptyGraphic(Node panels)
    {
        var node = panels.Full("EmptyGraphic");
        var graphic = node.Add<EmptyGraphic>();
        float right = StageRight - 330;
        var page = Sheet(node, "Page", StageLeft, ZoneTop, right, StageTop);
        // The frame is the page alone, without the palette beside it.
        graphic._frame = page.Rect;
        var size = new Vector2(right - StageLeft, StageTop - ZoneTop);

        var texts = new TextLabel[5];
        // The centre card is 340 wide; the side boxes stop 194 from the middle, which leaves 24
        // between them and its edge at 170.
        var centre = page.Node.Card("Centre", Style.Sun.WithAlpha(0.35f)).Area(size, size.X / 2 - 170, 40, size.X / 2 + 170, size.Y - 40);
        texts[0] = centre.Node.Text("Name", Style.HeadingSize, Style.Ink, style: FontStyle.Bold).TopBand(80, 16);
        centre.Node.Picture("Vicuna", "Pictures/vicuna", 300).At(0, -40);
        (float x0, float y0)[] boxes = { (24, 24), (24, size.Y / 2 + 8), (size.X / 2 + 194, 24), (size.X / 2 + 194, size.Y / 2 + 8) };
        // Boxes run down the left side and then down the right: 0 is top left, 1 bottom left, 2
        // top right, 3 bottom right. Their headings take texts 1 to 4, after the name in the
        // centre.
        for (int i = 0; i < boxes.Length; i++)
        {
            var (x0, y0) = boxes[i];
            var box = page.Node.Card("Box" + i, Style.Cream).Area(size, x0, y0, x0 + size.X / 2 - 218, y0 + size.Y / 2 - 32);
            texts[i + 1] = box.Node.Text("Heading", Style.BodySize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).TopBand(56, 8, 24, 16);
        }
        graphic.Texts = texts;

        Palette(node, GraphicStickers);
        // Made after the page and the palette so that stickers are drawn over both, and before the
        // continue button so that the button stays on top.
        graphic._parent = StickerLayer(node);
        var cont = node.TextButton("Continue", "continuar", Style.ButtonNext).At(SideButtonAt);
        cont.Clicked.Add(graphic.Next);
        graphic.ContinueButton = cont.Node;
    }

    static void BuildInfographic(Node panels, Activity lesson)
    {
        var node = panels.Full("Infographic");
        var info = node.Add<Infographic>();
        float right = StageRight - 330;
        // This page reaches down to StageBottom, so its continue button stands inside it and not
        // at SideButtonAt.
        var page = Sheet(node, "Page", StageLeft, StageBottom, right, StageTop);
        info._frame = page.Rect;
        var size = new Vector2(right - StageLeft, StageTop - StageBottom);

        // The title comes first and the four facts follow, so fact i is target i + 1.
        var targets = new List<Node>();
        var title = page.Node.Group("Title").TopBand(96, 24, Inset, Inset);
        title.Text("Text", Style.TitleSize - 8, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Fit(Style.HeadingSize, Style.TitleSize - 8).OneLine().Fill();
        targets.Add(title);
        // Two cards and a gap fill the width between the insets. The height leaves a strip for the
        // button: the second row ends Gap + 10 above the button's top edge.
        float w = (size.X - 2 * Inset - Style.Gap) / 2, h = (size.Y - 150 - Inset - Style.ButtonHeight - 2 * Style.Gap) / 2;
        for (int i = 0; i < 4; i++)
        {
            // Facts run row by row: i = 1 is top right, i = 2 bottom left and i = 3 bottom right.
            // The division is a whole-number one.
            float x0 = Inset + (i % 2) * (w + Style.Gap), y0 = 140 + (i / 2) * (h + Style.Gap);
            var fact = page.Node.Card("Fact" + i, Style.Cream).Area(size, x0, y0, x0 + w, y0 + h).Node;
            // The figure has the upper 45 percent of the card and the caption the rest. The right
            // margin of 190 keeps both clear of the sticker spot, which takes 160 plus its 20
            // margin.
            fact.Text("Figure", Style.TitleSize, Style.Plum, TextAnchor.MiddleLeft, FontStyle.Bold).Fit(Style.HeadingSize, Style.TitleSize)
                .OneLine().Fill(new Vector2(0, 0.55f), Vector2.One, 28, 0, 190, 16);
            fact.Text("Caption", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit()
                .Fill(Vector2.Zero, new Vector2(1, 0.55f), 28, 16, 190, 4);
            // Where a sticker could go: a dashed place beside the fact.
            var spot = fact.Shape("Spot", null, Color.White).Place(Anchor.Right, new Vector2(-20, 0)).Size(160, 160);
            spot.Picture = Slot("Pictures/slot-empty");
            spot.Mode = ImageMode.Sliced;
            // The spot is only drawn: pointer events pass through it, and the target is the whole
            // fact card.
            spot.RaycastTarget = false;
            targets.Add(fact);
        }
        info.Targets = targets.ToArray();

        Palette(node, InfographicStickers);
        info._parent = StickerLayer(node);
        var cont = page.Node.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomRight, new Vector2(-Inset, Inset));
        cont.Clicked.Add(() => lesson.Next());
        info.ContinueButton = cont.Node;
    }

    // ---- 6: the parts of the text in order ----

    public const float PartHeight = 96;
    /// <summary>The parts from the top before they come loose: none in its place.</summary>
    static readonly string[] StartOrder = { "2", "4", "0", "3", "1" };

    static void BuildOrder(Node panels)
    {
        var node = panels.Full("Order");
        var order = node.Add<Order>();
        const float titleRight = StageLeft + 340;
        var side = Sheet(node, "Side", StageLeft, ZoneTop, titleRight, StageTop).Node;
        // The bottom margin of 200 keeps the title above the picture, which reaches up to 12 + 180
        // = 192.
        order.Title = side.Text("Title", Style.HeadingSize, Style.Teal, TextAnchor.UpperLeft, FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize)
            .Fill(Inset, 200, Inset, Inset);
        side.Picture("Vicuna", "Pictures/vicuna", 180).Place(Anchor.Bottom, new Vector2(0, 12));

        var column = node.Group("Parts").At((titleRight + Style.Gap + StageRight) / 2, (ZoneTop - 4 + StageTop) / 2)
            .Size(StageRight - titleRight - Style.Gap, StageTop - ZoneTop + 4);
        column.Column(12);
        var drags = new OrderDrag[5];
        for (int i = 0; i < drags.Length; i++)
        {
            // The node's name is its part number, and the reordering below finds it by that name;
            // the invariant culture keeps the digits the same as those in StartOrder.
            var part = column.Group(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            part.Skin(Style.Panel, Style.Paper).Slices(0.6f).Tall(PartHeight, min: PartHeight);
            drags[i] = part.Add<OrderDrag>();
            drags[i].Axis = AXIS_2D.Y;
            var grip = part.Picture("Grip", "Pictures/arrow-down", 48).Place(Anchor.Left, new Vector2(24, 0));
            grip.Color = Style.TealLight;
            part.Text("Text", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().Spacing(1).Fill(88, 6, 28, 6);
        }
        // The array stays in part order 0 to 4; the loop below moves only the nodes. Each named
        // part goes last in turn, which gives 2, 4, 0, 3, 1 from the top. A part missing from
        // StartOrder would stay above them all, and a name without a node would throw.
        order.Drags = drags;
        // While the narrator explains, the parts stand mixed up as they arrived: the answer is never on show.
        foreach (var name in StartOrder) column.Find(name)!.SetAsLastSibling();

        node.TextButton("Check", "revisar", Style.ButtonNext, icon: Style.Check).At(SideButtonAt).Clicked.Add(order.Validate);
    }

    // ---- 7: the learner's own entry ----

    static readonly string[] WriteIcons = { "Pictures/pencil", "Pictures/magnifier", "Pictures/house", "Pictures/herb" };

    static void BuildWrite(Node panels)
    {
        var card = Sheet(panels, "Write", StageLeft, ZoneTop, StageRight, StageTop);
        var node = card.Node;
        var write = node.Add<Write>();
        var size = new Vector2(StageRight - StageLeft, StageTop - ZoneTop);
        node.Picture("Notebook", "Pictures/notebook", 150).Place(Anchor.BottomLeft, new Vector2(Inset, Inset));
        write.Side = node.Text("Task", Style.BodySize, Style.Teal, TextAnchor.UpperLeft, FontStyle.Bold).Fit()
            .Area(size, 48, 40, 520, size.Y - 200);

        var column = node.Group("Fields").Area(size, 560, 36, size.X - 48, size.Y - 36);
        column.Column(Style.GapSmall + 4);
        // Field i stands beside WriteIcons[i], so the number of fields must not exceed the number
        // of icons.
        var fields = new InputField[4];
        for (int i = 0; i < fields.Length; i++)
        {
            var line = column.Group("Line" + i).Tall(100);
            line.Picture("Icon", WriteIcons[i], 80).Place(Anchor.Left);
            fields[i] = line.Field("Field", "", Style.BodySize, Style.Paper, Color.Lerp(Style.Paper, Style.TealLight, 0.3f))
                .Fill(80 + Style.GapSmall, 0, 0, 0);
        }
        write.Fields = fields;

        // Below the card, where the other spoken-over panels have theirs.
        var cont = node.TextButton("Continue", "continuar", Style.ButtonNext)
            .Place(Anchor.BottomLeft, SideButtonAt - new Vector2(StageLeft, ZoneTop), Anchor.Centre);
        // The button is a child of the card, so the card's corner is taken off SideButtonAt: that
        // leaves (180, -80), which is 80 below the card's bottom edge and the same canvas point as
        // on the other panels.
        cont.Clicked.Add(write.Next);
        write.ContinueButton = cont.Node;
    }
}
