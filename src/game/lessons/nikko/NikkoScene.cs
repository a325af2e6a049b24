using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Nikko;

/// <summary>
/// The Nikko lesson: by the river in the forest Nikko wonders how plants eat; he reads a sheet, looks the key
/// word up on a tablet, writes what he found, completes sentences, learns the sheet's words and answers four
/// questions. docs/lessons/nikko.md describes the panels; positions are in units of the 1920×1080 canvas, y up,
/// from the centre unless said otherwise. The forest, the sheet and the tablet are built here, the panels in
/// NikkoScene.Panels.cs.
/// </summary>
public static partial class NikkoScene
{
    public const string Name = "Nikko";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files =
    {
        "title", "welcome", "0", "paper", "readdialog", "definitions", "1", "tabletdialog", "tablet", "writedialog", "write", "2",
        "drag", "dragtext", "dragdialog", "3", "4", "block0", "block1", "block2", "block3", "5",
    };

    // The sheet: a tall page left of the middle (its x comes from the sheet itself: −350 shown, −575 aside).
    public static readonly Vector2 SheetSize = new(900, 984);
    public const float SheetTitle = 80;
    public const int Paragraphs = 4;
    /// <summary>The sheet's right edge while it is read (canvas units from the left).</summary>
    public const float SheetRight = Style.ReferenceWidth / 2 + Paper.ShownX + 450;
    /// <summary>Lower right corner of the bubble beside the sheet: over the narrator, above the lying tablet.</summary>
    public static readonly Vector2 SheetBubble = new(Style.ReferenceWidth - Style.Margin - 60, 700);
    // The tablet lies at the right; from its anchor on the right edge it opens at −575, above the narrator.
    // Its top stays 46 under the screen's; it reaches down to just above the narrator's ears.
    public static readonly Vector2 TabletSize = new(660, 680);
    // Its anchor stands a little past the right edge, so the opened tablet begins right of the sheet's border.
    public static readonly Vector2 TabletAnchor = new(1 + 50f / 1920, 694f / 1080);
    public const float TabletBody = 28;   // the dark edge around its screen

    public static void Build(Scene scene)
    {
        var (root, lesson, _, _) = LessonScene.Begin<Nikko>(Name, Files);

        // Nikko's goodbye, once the questions have gone: left of the narrator's bubble, his plant grown into a flower.
        var farewell = root.Picture("Farewell", "Pictures/boy", 380).At(-560, -150);
        farewell.Node.Picture("Flower", "Pictures/sunflower", 220).At(-260, -90);
        farewell.Node.Picture("Joy", "Pictures/sparkles", 130).At(190, 200);
        farewell.Node.Add<Appear>();
        farewell.Node.SetActive(false);

        var sheet = BuildSheet(root);
        var tablet = BuildTablet(root);

        var panels = root.Full("Panels");
        BuildWelcome(panels);
        var read = panels.Full("Read");
        read.Add<Read>()._paper = sheet;
        read.Add<DialogOnShow>().Code = "readdialog";
        BubbleBesideSheet(read);   // the child reads while the narrator speaks
        BuildFindTablet(panels, tablet, sheet);
        BuildDrag(panels, sheet);
        var definitions = panels.Full("Definitions").Add<Definitions>();
        definitions._paper = sheet;
        BubbleBesideSheet(definitions.Node);   // its bubble stays up while the child searches the sheet
        BuildPaperBlock(panels, sheet);

        var goodbye = root.Add<Farewell>();
        goodbye.After = panels.Find("PaperBlock")!.Get<Panel>();
        goodbye.Figure = farewell.Node;

        // The narrator's skip button, beside the llama's head: there only while the narrator speaks, so it is
        // never taken for the sheet's own arrow.
        Skip.Build(root);

        if (LessonStart.Panel > 0)
        {
            var start = root.Add<StartAt>();
            start.Panel = Math.Min(LessonStart.Panel, panels.ChildCount - 1);
            start.Lesson = lesson;
            start.Sheet = sheet;
            start.Tablet = tablet;
        }

        LessonScene.Fader(root);
    }

    // ---- the sheet ----

    /// <summary>While the panel runs, the narrator's bubble stands right of the sheet, above the narrator.</summary>
    internal static void BubbleBesideSheet(Node panel)
    {
        var spot = panel.Add<KeepBubbleAt>();
        spot.Corner = SheetBubble;
        spot.MaxWidth = SheetBubble.X - SheetRight - Style.Gap;
    }

    static Paper BuildSheet(Node root)
    {
        var page = root.Shape("Sheet", Style.PanelFrame, Color.White).Size(SheetSize).At(Paper.ShownX, 0);
        var sheet = page.Node.Add<Paper>();
        var title = page.Node.Text("Title", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize)
            .TopBand(SheetTitle, Style.Padding, Style.Padding + 8, Style.Padding + 8);
        // One text a paragraph, all at one size, with a little air between them.
        var column = page.Node.Group("Paragraphs").Fill(Style.Padding + 8, Style.Padding, Style.Padding + 8, Style.Padding + SheetTitle + Style.GapSmall);
        column.Column(Style.Gap - 8);
        var paragraphs = Enumerable.Range(0, Paragraphs).Select(i =>
            column.Text("Paragraph" + i, Style.BodyMin, Style.Ink, TextAnchor.UpperLeft).Spacing(0.92f)).ToArray();
        sheet.Texts = paragraphs.Prepend(title).ToArray();
        // Invisible targets over the words the definitions ask for; they follow the words wherever the text puts them.
        sheet.Targets = Enumerable.Range(0, 4).Select(i =>
        {
            var t = page.Node.Shape("Target" + i, null, Utils.Transparent).Size(10, 10);
            return t.Node.Add<Button>();
        }).ToArray();
        page.Node.Add<WordTargets>().Sheet = sheet;
        // The next arrow stands beside the sheet's lower right corner (a card laid on the sheet leaves it free).
        sheet.Next = page.Node.RoundButton("Next", Style.ArrowNext, Style.ButtonNext, Style.White, Style.RoundButtonSize)
            .Place(Anchor.BottomRight, new Vector2(Style.RoundButtonSize + Style.GapSmall, 0));
        return sheet;
    }

    // ---- the tablet ----

    static Tablet BuildTablet(Node root)
    {
        var body = root.Shape("Tablet", Style.Panel, Style.Ink).Size(TabletSize).Place(TabletAnchor, Tablet.LyingAt, Anchor.Centre);
        body.Touchable();
        body.Node.Add<Button>();
        var tablet = body.Node.Add<Tablet>();

        var screen = body.Node.Shape("Screen", Style.Panel, Style.Cream).Slices(0.6f).Fill(TabletBody, TabletBody + 24, TabletBody, TabletBody);
        screen.RaycastTarget = false;
        var search = screen.Node.Group("SearchRow").TopBand(Style.ButtonHeight, Style.Gap, Style.Gap, Style.Gap);
        tablet.SearchField = search.Field("SearchField", face: Style.White, caret: Style.Teal)
            .Fill(0, 0, Style.ButtonHeight + Style.GapSmall, 0).Key("escribe aquí");
        tablet.SearchButton = search.RoundButton("SearchButton", "Pictures/magnifier", Style.ButtonPrimary, Style.White, Style.ButtonHeight)
            .Place(Anchor.Right);

        var list = screen.Node.Group("Results").Fill(Style.GapSmall, Style.GapSmall, Style.GapSmall, Style.Gap + Style.ButtonHeight + Style.Gap);
        var scroll = ScrollView.Create(list, "List");
        scroll.Content!.Node.Column(0, new LayoutPadding(0, 0, Style.GapSmall, Style.GapSmall), controlWidth: false, controlHeight: false,
            expandWidth: false, align: ChildAlignment.UpperCenter);
        for (int i = 0; i < 3; i++) Info(scroll.Content.Node, i);
        tablet.ScrollView = list;
        return tablet;
    }

    /// <summary>One fold-out block of the results: a teal title band with its arrow and the text under it.</summary>
    static void Info(Node content, int i)
    {
        var block = content.Group("Info" + i).Size(DropdownInfo.Width, 96).Pivot(new Vector2(0.5f, 1));
        var title = block.Group("Title").TopBand(96);
        title.Shape("Band", Style.Panel, Style.Teal).Slices(0.5f).Fill(0, 6, 0, 0).Touchable();
        title.Add<Button>();
        // DropdownInfo makes the title band as tall as this label and its gap above and below.
        title.Text("Text", Style.BodySize, Style.White, TextAnchor.MiddleLeft, FontStyle.Bold)
            .TopBand(0, 15, Style.GapSmall + 8, 64).Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        title.Picture("Arrow", Style.ArrowHint, 40).Place(Anchor.Right, new Vector2(-Style.GapSmall, 3)).Color = Style.White;
        var text = block.Text("Content", Style.BodyMin, Style.Ink, TextAnchor.UpperLeft).Spacing(0.92f)
            .TopBand(0, 0, Style.GapSmall, Style.GapSmall);
        text.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        block.Add<DropdownInfo>();
    }
}
