using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Willakuq;

/// <summary>
/// The Willakuq lesson: the learner makes the newspaper of her community — the press prints it, she reads it,
/// makes its photo, reads its news aloud for the radio, catches its vowels, puts synonyms in and orders a
/// news item's paragraphs, and earns the reporter's notebook. docs/lessons/willakuq.md describes the panels;
/// positions are in units of the 1920×1080 canvas, y up, from its centre. The room and the newspaper page
/// are built here, the panels in WillakuqScene.Panels.cs.
/// </summary>
public static partial class WillakuqScene
{
    public const string Name = "Willakuq";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files =
    {
        "papermachinehandledialog", "0", "newspaper", "sides", "newspaperdialog", "1", "imagedrawdialog", "2",
        "voicerecorderdialog", "readaloud", "nomicrophone", "voicerecorder", "listendialog", "3",
        "synonyminfo", "charslotdialog", "words", "charslot", "4", "synonyms", "synonymspopup", "5",
        "paragraphs", "paragraphsdialog", "6", "notebook", "7",
    };

    // The narrator's bubble grows up and left from beside the llama's head, at most to about x −310 and up
    // to about y −40 for three lines: what the learner reads or touches while the narrator speaks stays
    // left of it or above it.
    public static readonly Vector2 PageAt = new(-292, 50);
    public static readonly Vector2 PageSize = new(1240, 900);
    public const float MastheadHeight = 150;
    public const float TabRowHeight = 120;
    /// <summary>Width of a text column of the page (two of them, or one beside the photo).</summary>
    public const float ColumnWidth = 560;
    public static readonly Vector2 PhotoSize = new(480, 270);
    /// <summary>The next control of the newspaper pages: right of the page, above the narrator.</summary>
    public static readonly Vector2 PageNextAt = new(440, 60);

    public static void Build(Scene scene)
    {
        var (root, lesson, _, _) = LessonScene.Begin<Willakuq>(Name, Files);

        var panels = root.Full("Panels");
        BuildPress(panels);
        BuildNewspaper(panels, lesson);
        BuildDrawing(panels);
        BuildRecorder(panels);
        BuildSlots(panels);
        BuildSynonyms(panels, lesson);
        BuildParagraphs(panels);
        BuildNotebook(panels);

        // The recording's countdown, top-right above the microphone (shown only while it runs).
        root.Text("Timer", Style.TitleSize, Style.Teal, TextAnchor.MiddleRight, FontStyle.Bold).OneLine()
            .Size(360, 100).Place(Anchor.TopRight, new Vector2(-Style.Margin, -Style.Margin));

        // The hint arrow of the vowel notes: it stands below-right of the note and points up-left at it.
        var arrow = root.Picture("Arrow", Style.ArrowHint, 110);
        arrow.Color = Style.Orange;
        arrow.Node.Add<Arrow>().Rotate(-135);

        // The narrator's skip button, beside the llama's head.
        Skip.Build(root); // there only while the narrator speaks

        if (LessonStart.Panel > 0)
        {
            var start = root.Add<StartAt>();
            start.Panel = LessonStart.Panel;
            start.Lesson = lesson;
        }

        LessonScene.Fader(root);
    }

    /// <summary>What a newspaper page is made of, for the panel that reads it and the one that marks its words.</summary>
    sealed record Page(Node Node, Node A, Node B, List<TextLabel> Texts, Image Photo, Button ToA, Button ToB);

    /// <summary>
    /// The newspaper page: the masthead over both sides; side A with the fair (headline, text) on the
    /// left and the photo frame on the right; side B with the river and the harvest. The page's lower right
    /// stays plain paper (the narrator's bubble may come over it). The tabs for the two sides are at the
    /// bottom-left. Texts are "newspaper" slices 0…8 in this order.
    /// </summary>
    static Page NewspaperPage(Node panels, string name)
    {
        var node = panels.Shape(name, Style.Panel, Style.Paper).Size(PageSize).At(PageAt).Node;
        var texts = new List<TextLabel>();

        var masthead = node.Group("Masthead").TopBand(MastheadHeight, Style.Padding - 8, Style.Padding, Style.Padding);
        texts.Add(masthead.Text("Title", Style.TitleSize + 8, Style.Ink, style: FontStyle.Bold).OneLine().TopBand(92));
        texts.Add(masthead.Text("Subtitle", Style.BodyMin, Style.Teal, style: FontStyle.Italic).OneLine().BottomBand(48, 4));
        masthead.Shape("Rule", null, Style.Ink).BottomBand(4, -10);
        masthead.Picture("Newspaper", "Pictures/newspaper", 96).Place(Anchor.Left, new Vector2(0, 20));
        masthead.Picture("Pencil", "Pictures/pencil", 96).Place(Anchor.Right, new Vector2(0, 20));

        float top = MastheadHeight + Style.Padding + Style.Gap;
        var a = node.Group("A").Fill(Style.Padding, TabRowHeight + Style.GapSmall, Style.Padding, top);
        var b = node.Group("B").Fill(Style.Padding, TabRowHeight + Style.GapSmall, Style.Padding, top);

        // Side A: the fair at the left, the photo frame at the right. The left column ends where the
        // narrator's bubble may begin; the right one keeps above it.
        var fair = a.Group("Fair").Fill(Vector2.Zero, new Vector2(0, 1), 0, 0, -ColumnWidth, 0);
        texts.Add(fair.Text("Headline", Style.HeadingSize, Style.Teal, TextAnchor.UpperLeft, FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize).OneLine().TopBand(76));
        texts.Add(fair.Text("Story", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit().Fill(0, 0, 0, 88));
        float photoWidth = PhotoSize.X + 24;
        var photoSide = a.Group("PhotoSide").Fill(new Vector2(1, 0), Vector2.One, -photoWidth, 0, 0, 0);
        // The narrator speaks of the photo ("¡Qué linda foto!"): the bubble never stands over it.
        var frame = photoSide.Shape("Frame", Style.Panel, Style.Wood).Slices(0.4f).Size(PhotoSize + new Vector2(24, 24)).Place(Anchor.Top).KeepClear();
        var empty = frame.Node.Shape("Empty", null, Style.Cream).Fill(12, 12, 12, 12);
        var camera = empty.Node.Picture("Camera", "Pictures/camera", 110);
        camera.Color = new Color(1, 1, 1, 0.35f);
        var photo = frame.Node.Group("Photo").Fill(12, 12, 12, 12).Add<Image>();
        photo.KeepAspect = true;
        photo.RaycastTarget = false;
        // Close under the photo, so the bubble that keeps off the photo finds room under its caption.
        texts.Add(photoSide.Text("Caption", Style.BodyMin, Style.Ink, TextAnchor.UpperCenter, FontStyle.Italic).OneLine()
            .TopBand(50, PhotoSize.Y + 24 + 4));

        // Side B: the river at the left, the harvest at the right (short, above the bubble).
        var river = b.Group("River").Fill(Vector2.Zero, new Vector2(0, 1), 0, 0, -ColumnWidth, 0);
        river.Picture("Fish", "Pictures/fish", 80).Place(Anchor.TopLeft, new Vector2(0, -4));
        texts.Add(river.Text("Headline", Style.HeadingSize, Style.Teal, TextAnchor.UpperLeft, FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize).OneLine().TopBand(76, 0, 96));
        texts.Add(river.Text("Story", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit().Fill(0, 0, 0, 88));
        var harvest = b.Group("Harvest").Fill(new Vector2(1, 0), Vector2.One, -ColumnWidth, 0, 0, 0);
        harvest.Picture("Corn", "Pictures/ear-of-corn", 80).Place(Anchor.TopLeft, new Vector2(0, -4));
        texts.Add(harvest.Text("Headline", Style.HeadingSize, Style.Teal, TextAnchor.UpperLeft, FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize).OneLine().TopBand(76, 0, 96));
        texts.Add(harvest.Text("Story", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit().TopBand(300, 88));

        // The tabs of the two sides, translated from "sides".
        var tabs = node.Group("Tabs").Size(2 * 260 + Style.GapSmall, Style.ButtonHeight).Place(Anchor.BottomLeft, new Vector2(Style.Padding, Style.GapSmall));
        tabs.Row(Style.GapSmall);
        var toA = Tab(tabs, "ToA", 0, a);
        var toB = Tab(tabs, "ToB", 1, b);
        return new Page(node, a, b, texts, photo, toA, toB);

        static Button Tab(Node row, string name, int n, Node side)
        {
            var button = row.TextButton(name, "", Style.ButtonPrimary, Style.White);
            var caption = button.Caption().Node.Add<AutoTeskX>();
            caption.TeskFile = "sides";
            caption.Position = n;
            var tab = button.Node.Add<SideTab>();
            tab.Side = side;
            tab.Face = button.Face();
            tab.Caption = button.Caption();
            return button;
        }
    }
}
