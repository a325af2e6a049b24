using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Willakuq;

/// <summary>The eight panels of the Willakuq lesson, in order.</summary>
public static partial class WillakuqScene
{
    // ---- 0: the printing press ----

    // The press ends left of where the narrator's widest bubble begins (the whole press takes the touch).
    public static readonly Vector2 PressAt = new(-566, 10);
    public const float PressSize = 500;

    static void BuildPress(Node panels)
    {
        var image = panels.Picture("Press", "Pictures/press-0", PressSize).Touchable().At(PressAt);
        var node = image.Node;
        // Once pulled the press stops taking touches, but it does not grey out: it is printing.
        node.Add<Button>().Looks = StateColors.Default with { Disabled = Color.White };
        node.Add<PanelDialog>().Code = "papermachinehandledialog";
        // Newspapers come out at the right of the press bed and pile up there.
        var machine = node.Picture("Machine", "Pictures/press-sheet-0", 340).Place(Anchor.Right, new Vector2(250, -70));
        var sheets = machine.Node.Add<AnimatedImage>();
        sheets.Sprites = Kit.Pictures(Enumerable.Range(0, 7).Select(i => "Pictures/press-sheet-" + i).ToArray());
        sheets.Loop = false;
        sheets.FPS = 3;
        // A hand under the red knob of the handle, until it is pulled.
        // The knob is at (210, 70) of the 256-pixel picture; the fingertip (top, a little left of the middle) meets it.
        float k = PressSize / 256f;
        var hand = node.Picture("Hand", Style.Hand, 140).At((210 - 128) * k + 12, (128 - 70) * k - 92);
        hand.Node.Add<PointingHand>().Target = node.Get<Button>();
        var press = node.Add<PaperMachineHandle>();
        press.Sprites = Kit.Pictures("Pictures/press-1", "Pictures/press-2", "Pictures/press-3", "Pictures/press-2", "Pictures/press-1", "Pictures/press-0").ToList();
        press.NewspaperMachine = sheets;
    }

    // ---- 1: the newspaper ----

    static void BuildNewspaper(Node panels, Willakuq lesson)
    {
        var page = NewspaperPage(panels, "Newspaper");
        var paper = page.Node.Add<Newspaper>();
        paper.Texts = page.Texts;
        page.Photo.Node.Name = "Photo";
        page.ToA.Clicked.Add(paper.ShowA);
        page.ToB.Clicked.Add(paper.ShowB);
        var next = page.Node.RoundButton("NextButton", Style.ArrowNext, Style.ButtonNext, Style.White)
            .Place(Anchor.Right, new Vector2(PageNextAt.X - (PageAt.X + PageSize.X / 2), PageNextAt.Y - PageAt.Y), new Vector2(0.5f, 0.5f));
        next.Clicked.Add(() => lesson.Next());
    }

    // ---- 2: the newspaper's photo ----

    public static readonly Vector2 FrameAt = new(-480, 40);
    public static readonly Vector2 FrameSize = new(800, 450);
    static readonly string[] Backgrounds = { "Pictures/bg-school", "Pictures/bg-market", "Pictures/bg-farm", "Pictures/bg-forest" };
    static readonly string[] Stickers =
    {
        "Pictures/girl", "Pictures/boy", "Pictures/teacher", "Pictures/dancer", "Pictures/ear-of-corn", "Pictures/potato",
        "Pictures/cheese", "Pictures/balloon", "Pictures/flag",
    };

    static void BuildDrawing(Node panels)
    {
        var node = panels.Full("ImageDraw");
        var draw = node.Add<ImageDraw>();

        // The backgrounds to choose, above the frame (clear of the narrator's bubble while it explains them).
        var choices = node.Group("Backgrounds").Size(FrameSize.X + 40, 120).At(FrameAt.X, FrameAt.Y + FrameSize.Y / 2 + 20 + Style.Gap + 60);
        choices.Row(Style.GapSmall);
        var faces = new Image[Backgrounds.Length];
        for (int i = 0; i < Backgrounds.Length; i++)
        {
            int n = i;
            // The chosen background is framed in sun yellow.
            faces[i] = choices.Shape("Background" + i, Style.Panel, i == 0 ? Style.Sun : Style.Paper).Slices(0.4f);
            faces[i].Node.Shape("Picture", Backgrounds[i], Color.White).Fill(10, 10, 10, 10);
            faces[i].Node.Add<Button>().Clicked.Add(() =>
            {
                draw.SetBackground(n);
                for (int k = 0; k < faces.Length; k++) faces[k].Color = k == n ? Style.Sun : Style.Paper;
            });
        }

        var border = node.Shape("Border", Style.Panel, Style.Wood).Slices(0.4f).Size(FrameSize + new Vector2(40, 40)).At(FrameAt);
        border.RaycastTarget = false;
        var frame = node.Shape("Frame", Backgrounds[0], Color.White).Size(FrameSize).At(FrameAt);
        frame.Node.Add<RectMask>();
        var stickers = frame.Node.Full("Stickers");

        // Turning and sizing the sticker last placed (the arrow keys do the same).
        var tools = node.Group("Tools").Size(2 * 112 + Style.GapSmall, 2 * 112 + Style.GapSmall).At(90, 250);
        tools.Grid(new Vector2(112, 112), new Vector2(Style.GapSmall, Style.GapSmall), 2);
        tools.RoundButton("TurnLeft", "Pictures/turn-left", Style.ButtonPrimary, Style.White, 112).Node.Add<WhileHeld>().Held = () => draw.RotateDrag(-1);
        tools.RoundButton("TurnRight", "Pictures/turn-right", Style.ButtonPrimary, Style.White, 112).Node.Add<WhileHeld>().Held = () => draw.RotateDrag(1);
        tools.RoundButton("Bigger", "Pictures/bigger", Style.ButtonPrimary, Style.White, 112).Clicked.Add(() => draw.ScaleDrag(1));
        tools.RoundButton("Smaller", "Pictures/smaller", Style.ButtonPrimary, Style.White, 112).Clicked.Add(() => draw.ScaleDrag(-1));

        // The stickers to take, right of the tools.
        var palette = node.Shape("Palette", Style.Panel, Style.Paper).Size(3 * 136 + 4 * Style.GapSmall, 3 * 136 + 4 * Style.GapSmall).At(460, 250);
        var grid = palette.Node.Full("Grid").Fill(Style.GapSmall, Style.GapSmall, Style.GapSmall, Style.GapSmall);
        grid.Grid(new Vector2(136, 136), new Vector2(Style.GapSmall, Style.GapSmall), 3);
        foreach (var path in Stickers)
        {
            var source = grid.Picture(path[(path.LastIndexOf('/') + 1)..], path, 136).Touchable();
            source.Node.Add<StickerSource>();
        }

        // The camera takes the photo; it shows once a sticker lies on the frame.
        var camera = node.RoundButton("Camera", "Pictures/camera", Style.ButtonNext, Style.White, 160).At(90, 30);

        draw._frame = frame.Rect;
        draw._parent = stickers;
        draw.NextButton = camera.Node;
        draw.Backgrounds = Kit.Pictures(Backgrounds).ToList();
    }

    // ---- 3: reading aloud for the radio ----

    static void BuildRecorder(Node panels)
    {
        // The panel is a white wash over the room, left of the narrator; its own image fades in.
        var node = panels.Shape("VoiceRecorder", Style.Panel, Color.White).Size(1440, 960).At(-192, 20).Node;
        node.Get<Image>()!.RaycastTarget = false;
        node.Add<PanelDialog>().Code = "voicerecorderdialog";

        var card = node.Card("Reading").Size(1000, 500).At(-208, 160);
        card.Node.Picture("Radio", "Pictures/radio", 150).Place(Anchor.TopLeft, new Vector2(Style.Padding, -Style.Padding));
        var text = card.Node.Text("Text", Style.HeadingSize - 8, Style.Ink, TextAnchor.UpperLeft).Fit(Style.BodySize, Style.HeadingSize - 8)
            .Fill(150 + 2 * Style.Padding, 128 + Style.Gap, Style.Padding, Style.Padding);
        text.Node.Add<AutoTesk>().TeskFile = "readaloud";
        var note = card.Node.Shape("NoMicrophone", Style.Panel, Style.Coral.WithAlpha(0.18f)).Slices(0.5f).BottomBand(128, Style.GapSmall, Style.GapSmall, Style.GapSmall);
        note.Node.Picture("Muted", "Pictures/muted-speaker", 80).Place(Anchor.Left, new Vector2(Style.GapSmall, 0));
        note.Node.Text("Text", Style.BodyMin, Style.Ink, TextAnchor.MiddleLeft).Fit(Style.BodyMin, Style.BodyMin).Spacing(1)
            .Fill(80 + Style.Gap, 6, Style.GapSmall, 6).Node.Add<AutoTesk>().TeskFile = "nomicrophone";

        // The microphone rises into the top right; the record, listen and continue controls stand at the left.
        node.Picture("Mic", "Pictures/studio-microphone", 320).Place(new Vector2(0.5f + 520 / 1440f, 0.5f + 140 / 960f));
        var record = node.RoundButton("Record", "Pictures/studio-microphone", Style.Coral, Style.White, 180).At(-428, -290);
        var hand = node.Picture("Hand", Style.Hand, 120).At(-348, -390);
        hand.Node.Add<PointingHand>().Target = record;
        var recorder = node.Add<VoiceRecorder>();
        recorder.NoMicrophone = note.Node;
        recorder.PlayButton = node.RoundButton("Play", "Pictures/speaker-high-volume", Style.ButtonPrimary, Style.White, 160).At(-638, -290);
        recorder.ContinueButton = node.RoundButton("Continue", Style.ArrowNext, Style.ButtonNext, Style.White, 160).At(-218, -290);
    }

    // ---- 4: the vowel slot machine ----

    public const float BoardY = 70;
    static readonly string[] WordPictures = { "Pictures/sun", "Pictures/potato", "Pictures/ear-of-corn", "Pictures/bg-market" };
    static readonly string[] Notes = { "Pictures/sticky-note", "Pictures/sticky-note-pink", "Pictures/sticky-note-blue", "Pictures/sticky-note-green" };

    static void BuildSlots(Node panels)
    {
        var node = panels.Full("CharSlot");
        var board = node.Shape("Bg", Style.Panel, Style.Wood).Size(1240, 660).At(CharSlot.BoardOutX, BoardY);
        var cork = board.Node.Shape("Cork", Style.Panel, Style.Cream).Fill(24, 24, 24, 24);
        cork.RaycastTarget = false;
        board.Node.Text("Title", Style.TitleSize, Style.Teal, style: FontStyle.Bold).OneLine().TopBand(110, Style.Padding);
        board.Node.Text("Signature", Style.BodySize, Style.Plum, TextAnchor.MiddleRight, FontStyle.Italic).OneLine()
            .BottomBand(70, Style.Padding, Style.Padding, Style.Padding + 20);
        var row = board.Node.Group("Row").Size(160, CharSlot.RowHeight).At(0, -10);
        row.Row(0, controlWidth: false, controlHeight: false, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        var slots = node.Add<CharSlot>();
        // What each word of "words" means, in its order: sol, papa, choclo, feria.
        var picture = board.Node.Picture("WordPicture", null, 150).At(0, -10);
        picture.Enabled = false;
        slots.WordPicture = picture;
        slots.WordPictures = WordPictures.Select(Kit.Load).ToArray();
        var notes = Kit.Pictures(Notes).ToList();
        slots.SlotPrefab = new Template("Note", parent => Note(parent, notes));
    }

    /// <summary>One sticky note with a big letter.</summary>
    static Node Note(Node? parent, List<Picture> notes)
    {
        var node = new Node("Note", parent, ui: true);
        node.Skin("Pictures/sticky-note", Color.White).Size(160, 176);
        node.Text("Letter", Style.TitleSize + 24, Style.Ink, style: FontStyle.Bold).OneLine().Fill(0, 20, 12, 24);
        node.Add<Slot>().PostIts = notes;
        return node;
    }

    // ---- 5: synonyms on the newspaper ----

    static void BuildSynonyms(Node panels, Willakuq lesson)
    {
        var page = NewspaperPage(panels, "Synonyms");
        var synonyms = page.Node.Add<Synonyms>();
        synonyms.Texts = page.Texts;
        page.Photo.Node.Add<SavedPhoto>();
        page.ToA.Clicked.Add(() => { page.A.SetActive(true); page.B.SetActive(false); });
        page.ToB.Clicked.Add(() => { page.B.SetActive(true); page.A.SetActive(false); });
        synonyms.SynonymPrefab = new Template("Synonym", Mark);

        var next = page.Node.RoundButton("NextButton", Style.ArrowNext, Style.ButtonNext, Style.White)
            .Place(Anchor.Right, new Vector2(PageNextAt.X - (PageAt.X + PageSize.X / 2), PageNextAt.Y - PageAt.Y), new Vector2(0.5f, 0.5f));
        next.Clicked.Add(() => lesson.Next());

        // The choices, over the middle of the page.
        var popup = page.Node.Shape("Synonyms", Style.PanelFrame, Color.White).Size(640, 580).At(0, 20);
        popup.Node.Text("Question", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize)
            .TopBand(90, Style.Padding, Style.Padding, Style.Padding).Node.Add<AutoTesk>().TeskFile = "synonymspopup";
        var column = popup.Node.Group("Choices").Fill(Style.Padding, Style.Padding, Style.Padding, 90 + Style.Padding + Style.Gap);
        column.Column(Style.GapSmall);
        for (int k = 0; k < 3; k++)
        {
            var choice = column.TextButton("Choice" + k, "", Style.ButtonQuiet, Style.Ink).Tall(Style.ButtonHeight, min: Style.ButtonHeight);
            choice.Node.Add<SynonymSelector>();
        }
    }

    /// <summary>A marked word: a sun-coloured button over the word that shows the word itself.</summary>
    static Node Mark(Node? parent)
    {
        var node = new Node("Synonym", parent, ui: true);
        node.Skin(Style.Panel, Style.Sun).Slices(0.25f);
        var layout = node.Row(0, new LayoutPadding(8, 8, 0, 0), controlWidth: true, controlHeight: true);
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        // The word at the size of the page's text (best fit may have made it a little smaller there).
        node.Text("Word", Style.BodySize, Style.Ink).OneLine().Fit(Style.BodyMin - 8, Style.BodySize);
        node.Add<Button>();
        node.Add<Synonym>();
        return node;
    }

    // ---- 6: the paragraphs in order ----

    public static readonly Vector2 ParagraphsAt = new(312, 238);
    public static readonly Vector2 ParagraphsSize = new(1200, 508);

    static void BuildParagraphs(Node panels)
    {
        var node = panels.Full("ParagraphOrder");
        // Left: the news item's title and the start control; right, above the narrator: the paragraphs.
        var side = node.Card("Title card").Size(560, 900).At(-632, 45);
        side.RaycastTarget = false;
        side.Node.Picture("Corn", "Pictures/ear-of-corn", 200).Place(Anchor.Top, new Vector2(0, -Style.Padding));
        var seeds = side.Node.Text("Seeds", Style.TitleSize, Style.Teal, style: FontStyle.Bold).Fit(Style.HeadingSize, Style.TitleSize)
            .Spacing(1).TopBand(200, 240 + Style.Padding, Style.Padding, Style.Padding);
        node.Card("Paragraphs", Style.Cream).Size(ParagraphsSize).At(ParagraphsAt).RaycastTarget = false;
        // The panel finds these two by name among its children: the paragraphs' column and the start control.
        var left = node.Group("Left").Size(ParagraphsSize - new Vector2(2 * Style.GapSmall, 2 * Style.GapSmall)).At(ParagraphsAt);
        left.Column(12, align: ChildAlignment.UpperCenter);
        // The start control is drawn at 0.6 of its size: its caption is made large enough to read there.
        var init = node.TextButton("Init", "empezar", Style.ButtonNext, Style.White).Size(440, 190).At(-632, -280);
        init.Caption().FontSize = 76;
        init.Caption().Fit(Style.ButtonTextSize + 16, 76);
        init.Clicked.Add(() => Utils.DisappearButton(init));
        var order = node.Add<ParagraphOrder>();
        order.TextSeeds = seeds;
        order.ParagraphPrefab = new Template("Paragraph", Paragraph);
    }

    public const float ParagraphHeight = 110;

    /// <summary>One paragraph: a paper strip the learner drags up and down.</summary>
    static Node Paragraph(Node? parent)
    {
        var node = new Node("Paragraph", parent, ui: true);
        node.Skin(Style.Panel, Style.Paper).Slices(0.6f).Tall(ParagraphHeight, min: ParagraphHeight);
        node.Add<OrderDrag>().Axis = AXIS_2D.Y;
        var grip = node.Picture("Grip", "Pictures/arrow-down", 48).Place(Anchor.Left, new Vector2(24, 0));
        grip.Color = Style.TealLight;
        node.Text("Text", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().Spacing(1).Fill(88, 6, 28, 6);
        return node;
    }

    // ---- 7: the reporter's notebook ----

    static void BuildNotebook(Node panels)
    {
        var card = panels.Card("Notebook", Style.Paper).Size(760, 600).At(-300, 80);
        card.Node.Text("Text", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize)
            .TopBand(160, Style.Padding, Style.Padding, Style.Padding).Node.Add<AutoTesk>().TeskFile = "notebook";
        card.Node.Picture("Picture", "Pictures/notebook", 320).At(0, -60);
        card.Node.Add<Notebook>();
    }
}
