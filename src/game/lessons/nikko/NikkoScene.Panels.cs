using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Nikko;

/// <summary>The six panels of the Nikko lesson, in order: welcome, read, tablet, word gaps, definitions, questions.</summary>
public static partial class NikkoScene
{
    // The right half, beside the sheet and above the narrator: where the writing, the gaps and the questions go.
    public static readonly Vector2 WriteSize = SheetSize;
    // The gaps' card above the word bank; the bank stays left of the skip button and above the narrator's bubble.
    // The gaps' card lies on the sheet, whose arrow (the check) stands beside its corner, so the right half
    // stays free for the narrator's bubble. Sentences stand far enough apart that a word laid on one gap never
    // touches the next one; the bank is on the card under them.
    public static readonly Vector2 ClozeSize = SheetSize, ClozeAt = new(Paper.ShownX, 0);
    public static readonly Vector2 BankAnchor = new(0.5f, 440f / 1080), BankAt = new(Paper.ShownX, Vorlek.Nikko.Drag.BankY);
    public const float BankWidth = 820, ChipHeight = 96, SentenceHeight = 84;
    public static readonly Vector2 BlockSize = new(1000, 600);
    /// <summary>Anchor of the question block: right of the sheet aside, left of the skip button, above the narrator.</summary>
    public static readonly Vector2 BlockAnchor = new(1230f / 1920, 690f / 1080);
    /// <summary>Anchor of the writing card: at x 300 from it, the card lies on the sheet.</summary>
    public static readonly Vector2 WriteAnchor = new((Style.ReferenceWidth / 2 + Paper.ShownX - FindTablet.WriteX) / Style.ReferenceWidth, 0.5f);
    public const int WrittenLetters = 3;

    // ---- 0: Nikko by the river ----

    static void BuildWelcome(Node panels)
    {
        var node = panels.Full("Welcome");
        var welcome = node.Add<Welcome>();
        var card = node.Card("TitleCard").Size(1100, 160).At(-200, 380);
        card.Node.Text("Title", Style.TitleSize, Style.Teal, style: FontStyle.Bold).Fit(Style.HeadingSize, Style.TitleSize)
            .Fill(Style.Padding, Style.GapSmall, Style.Padding, Style.GapSmall).Node.Add<AutoTeskX>().TeskFile = "title";
        // Nikko stands left of the narrator's bubble, beside a young plant, wondering.
        var nikko = node.Picture("Nikko", "Pictures/boy", 380).At(-1700, -150);
        nikko.Node.Picture("Plant", "Pictures/seedling", 200).At(-250, -110);
        nikko.Node.Picture("Wonder", "Pictures/thinking-face", 130).At(190, 200);
        welcome.Character = nikko.Rect;
        welcome.CharacterX = -560;
    }

    // ---- 2: the tablet, then the answers ----

    static void BuildFindTablet(Node panels, Tablet tablet, Paper sheet)
    {
        var node = panels.Full("FindTablet");
        var find = node.Add<FindTablet>();
        Arrow(node, sheet, false);   // the sheet's arrow has nothing to do here
        find._tablet = tablet;
        find.MinCharacters = 1;

        var card = node.Shape("WritePanel", Style.PanelFrame, Color.White).Size(WriteSize).Place(WriteAnchor, new Vector2(FindTablet.WriteX, 0), Anchor.Centre);
        find.WritePanel = card.Rect;
        var column = card.Node.Group("Column").Fill(Style.Padding + 8, Style.Padding + Style.ButtonHeight + Style.Gap, Style.Padding + 8, Style.Padding);
        column.Column(Style.GapSmall);
        column.Text("Title", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize).Tall(90)
            .Node.Add<AutoTeskX>().TeskFile = "write";
        var fields = new InputField[2];
        for (int i = 0; i < fields.Length; i++)
        {
            var q = column.Text("Question" + i, Style.BodySize, Style.Ink, TextAnchor.LowerLeft).Spacing(0.92f).Fit().Tall(110);
            var auto = q.Node.Add<AutoTeskX>();
            auto.TeskFile = "write";
            auto.Position = i + 1;
            var field = column.Field("Answer" + i, face: Style.White, caret: Style.Teal).Key("escribe aquí").Tall(230);
            field.MakeMultiLine();
            fields[i] = field;
        }
        find.Fields = fields;
        find.ContinueButton = card.Node.TextButton("Continue", "continuar", Style.ButtonNext, Style.White)
            .Place(Anchor.BottomRight, new Vector2(-Style.Padding, Style.Padding));
    }

    // ---- 3: the word gaps ----

    static void BuildDrag(Node panels, Paper sheet)
    {
        var node = panels.Full("Drag");
        var drag = node.Add<Drag>();
        Arrow(node, sheet, true);    // the sheet's arrow checks the gaps
        BubbleBesideSheet(node);
        drag.Empty = Kit.Load(Style.Field);
        drag.Filled = Kit.Load(Style.Panel);

        var card = node.Shape("Cloze", Style.PanelFrame, Color.White).Size(ClozeSize).At(ClozeAt);
        var column = card.Node.Group("Column").Fill(Style.Padding + 8, Style.Padding, Style.Padding + 8, Style.Padding);
        column.Column(Style.GapSmall);
        column.Text("Title", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize).Tall(100)
            .Node.Add<AutoTeskX>().TeskFile = "dragtext";
        var sentences = new TextLabel[4];
        var slots = new UiRect[4];
        var gaps = new TextLabel[4];
        for (int i = 0; i < sentences.Length; i++)
        {
            sentences[i] = column.Text("Sentence" + i, Style.BodyMin, Style.Ink, TextAnchor.MiddleLeft).Spacing(1f).Tall(SentenceHeight);
            var auto = sentences[i].Node.Add<AutoTeskX>();
            auto.TeskFile = "dragtext";
            auto.Position = i + 1;
        }
        // The gaps lie over the blanks of the sentences, above the column so that its layout leaves them alone.
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = card.Node.Shape("Slot" + i, Style.Field, Color.White).Size(10, 10);
            slot.Touchable();
            slots[i] = slot.Rect!;
            gaps[i] = slot.Node.Text("Gap", Style.BodySize, Style.Teal, style: FontStyle.Bold).Fit(28, Style.BodySize).OneLine().Fill(8, 0, 8, 0);
        }
        drag.Targets = gaps;
        var spots = card.Node.Add<GapSpots>();
        spots.Sentences = sentences;
        spots.Slots = slots;

        // The word bank under the card; it comes up from further down (from its anchor, −150 is its place).
        var row = node.Group("DragsPanel").Size(BankWidth, ChipHeight).Place(BankAnchor, BankAt, Anchor.Centre);
        row.Row(Style.GapSmall, controlHeight: false, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        drag.DragsPanel = row.Rect;
        drag.Drags = Enumerable.Range(0, 4).Select(i => WordChip(row, "Word" + i).Node.Add<DragString>()).ToArray();
    }

    static void Arrow(Node panel, Paper sheet, bool shown)
    {
        var b = panel.Add<SheetButton>();
        b.Sheet = sheet;
        b.Shown = shown;
    }

    /// <summary>A word to drag: as wide as its word, every word at one size (a smaller word would give it away).</summary>
    static Image WordChip(Node row, string name)
    {
        var chip = row.Shape(name, Style.Button, Style.Teal).Size(160, ChipHeight);
        chip.Touchable();
        chip.Node.Row(0, new LayoutPadding(28, 28, 8, 18), expandWidth: false, align: ChildAlignment.MiddleCenter);
        chip.Node.Text("Text", Style.BodySize, Style.White, style: FontStyle.Bold).OneLine();
        return chip;
    }

    // ---- 5: four questions beside the sheet ----

    static void BuildPaperBlock(Node panels, Paper sheet)
    {
        var node = panels.Full("PaperBlock");
        var paperBlock = node.Add<PaperBlock>();
        paperBlock._paper = sheet;

        var card = node.Shape("Block", Style.PanelFrame, Color.White).Size(BlockSize).Place(BlockAnchor, Vector2.Zero, Anchor.Centre);
        var block = card.Node.Add<Block>();
        block.BlockTitle = card.Node.Text("Question", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize)
            .TopBand(130, Style.Padding, Style.Padding, Style.Padding);
        const float top = Style.Padding + 130 + Style.GapSmall;

        var write = card.Node.Full("WriteActivity").Fill(Style.Padding, Style.Padding, Style.Padding, top);
        var field = write.Field("Answer", face: Style.White, caret: Style.Teal).Key("escribe aquí")
            .Fill(0, Style.ButtonHeight + Style.Gap, 0, 0);
        field.MakeMultiLine();
        block.WriteActivity = write;

        var buttons = card.Node.Full("ButtonActivity").Fill(Style.Padding, Style.Padding, Style.Padding, top);
        buttons.Column(Style.GapSmall, align: ChildAlignment.UpperCenter);
        for (int a = 0; a < 3; a++)
            buttons.TextButton("Answer" + a, "", Style.ButtonQuiet, Style.Ink).Tall(Style.ButtonHeight, min: Style.ButtonHeight);
        block.ButtonActivity = buttons;

        var cont = card.Node.TextButton("Continue", "continuar", Style.ButtonNext, Style.White)
            .Place(Anchor.BottomRight, new Vector2(-Style.Padding, Style.Padding));
        block.ContinueButton = paperBlock.ContinueButton = cont;
        // The written answers: continue shows once a word is there.
        var counter = field.Node.Add<CharCounter>();
        counter.MinCharacters = WrittenLetters;
        counter.NextButton = cont.Node;
        paperBlock.BlockPanel = block;
    }
}
