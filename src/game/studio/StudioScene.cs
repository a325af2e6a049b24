/*
 * Builds the studio's node tree in code and wires it to the Studio behaviour. Build makes the
 * background and title, adds Studio, then lets one method per page create the lists, fields and
 * buttons and store them in Studio's public fields, binding presses to its methods. The recorder
 * and the question come last, as layers over the pages. Studio finds its controls only through
 * those fields, so they must be filled before its OnStart opens a page. Confirm, at the end, is
 * the question layer that Studio calls through Ask.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Studio;

/// <summary>
/// The scene "Studio", where a teacher writes a lesson in her language beside the Castilian text and records her
/// voice for it: the languages and lessons with their figures, a lesson's files sentence by sentence, the
/// interface captions, and the language packs. Reached from the start menu's about page.
/// </summary>
public static class StudioScene
{
    /// <summary>
    /// Names the canvas root and also picks the background picture, so changing it affects both.
    /// </summary>
    public const string Name = "Studio";

    /// <summary>
    /// The title ends at 36 + 110 = 146, so cards starting at 170 leave 24 below it. They reach 170
    /// + 760 = 930, and the bar takes 28 + 104 = 132 from the bottom, so a page needs a height of
    /// 1062 to keep the two apart.
    /// </summary>
    public const float Top = 170, CardHeight = 760, BarHeight = 104, Bottom = 28;
    public const int TextSize = 32, SmallSize = 28;

    public static void Build(Scene scene)
    {
        // Comes before Studio is added, because Studio.OnCreate looks for the audio manager's
        // instance to mute the music.
        AudioManager.Create();
        var root = Canvas.CreateRoot(Name).Node;
        var bg = root.Group("Background").Add<Image>();
        bg.Picture = Kit.Load(Style.BackgroundOf(Name));
        // The picture covers the whole canvas and is only looked at, so it must not catch presses.
        bg.RaycastTarget = false;
        bg.Fill();

        var title = root.Card("Title").Place(Anchor.Top, new Vector2(0, -36)).Size(1200, 110);
        var titleText = title.Node.Text("Text", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit(32, Style.HeadingSize).OneLine().Fill(32, 8, 32, 8);

        var studio = root.Add<Studio>();
        studio.Title = titleText;
        BuildHome(root.Full("Home"), studio);
        BuildEditor(root.Full("Editor"), studio);
        BuildPacks(root.Full("Packs"), studio);
        // Between the bar's buttons, on paper: the grass below would swallow green or grey words.
        var note = root.Card("Note").Place(Anchor.BottomLeft, new Vector2(412, Bottom)).Size(820, BarHeight);
        // The label has to stay a direct child of the note card: Studio.Say switches the label's
        // parent on and off, and with a node in between the empty card would remain.
        studio.Message = note.Node.Text("Message", SmallSize, Style.Ink, TextAnchor.MiddleCenter).Fit(18, SmallSize).Fill(20, 6, 20, 6);
        // Made after the pages and the note, so that these two layers lie over them.
        studio.Recorder = BuildRecorder(root.Full("Recorder"));
        studio.Confirm = BuildConfirm(root.Full("Confirm"));
        root.Add<Exit>();
    }

    // ---- shapes the pages share ----

    /// <summary>A button of the studio's bar: a caption from the table, an optional icon, a teacher's size.</summary>
    internal static Button BarButton(Node parent, string name, string key, Color face, string? icon = null, float width = 340) =>
        parent.TextButton(name, key, face, icon: icon, style: FontStyle.Regular,
            caption: new Vector4(icon != null ? Style.GapSmall + 12 + 80 + Style.GapSmall : 24, 16, 24, 6)).Size(width, BarHeight);

    /// <summary>A smaller button inside a row.</summary>
    internal static Button RowButton(Node parent, string name, string key, Color face, float width = 220, float height = 72)
    {
        var b = parent.TextButton(name, key, face, style: FontStyle.Regular, caption: new Vector4(16, 12, 16, 4)).Size(width, height);
        // The caption may shrink from 28 down to 20, so longer wordings still fit a small button.
        b.Caption().Fit(20, SmallSize);
        return b;
    }

    /// <summary>A card with a heading at its top and a scrolling column below it; returns the heading and the column.</summary>
    static (TextLabel Heading, UiRect Column, ScrollView Scroll) ListCard(Node page, string name, Vector2 anchor, float x, float width, float headingHeight = 72)
    {
        var card = page.Card(name).Place(anchor, new Vector2(x, -Top)).Size(width, CardHeight);
        var heading = card.Node.Text("Heading", 40, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Fit(24, 40)
            .TopBand(headingHeight, 24, Style.Padding, Style.Padding);
        var scroll = ScrollView.Create(card.Node, "Scroll");
        // The last value is the distance from the top: 24 above the heading, the heading itself
        // and 8 below it. The usual heading of 72 gives 104, the lessons' heading of 110 gives
        // 142.
        scroll.Fill(24, 24, 24, 24 + headingHeight + 8);
        scroll.Movement = ScrollMovement.Clamped;
        var content = scroll.Content!;
        content.Node.Column(12, new LayoutPadding(8, 8, 8, 8));
        // Lets the column grow with its rows, which gives the scroll view its length. Rows
        // therefore need a height of their own, which Studio sets with Tall.
        content.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        return (heading, content, scroll);
    }

    static void BuildHome(Node page, Studio studio)
    {
        var (langHeading, langs, _) = ListCard(page, "Languages", Anchor.TopLeft, Style.Margin, 560);
        langHeading.Key("estudio: idioma");
        studio.LanguageList = langs;
        // The heading is higher here because Studio.BuildLessons writes two lines into it, the
        // language's name and its figures. It gets no key, since that text changes with the
        // language.
        var (lessonsHeading, lessons, lessonScroll) = ListCard(page, "Lessons", Anchor.TopRight, -Style.Margin, 1240, 110);
        studio.LessonsHeading = lessonsHeading;
        studio.LessonList = lessons;
        studio.LessonScroll = lessonScroll;
        BarButton(page, "Back", "atrás", Style.ButtonQuiet, Style.ArrowBack).Place(Anchor.BottomLeft, new Vector2(Style.Margin, Bottom))
            .Clicked.Add(studio.Leave);
        BarButton(page, "PackButton", "estudio: paquetes", Style.Sun, "Pictures/wrapped-gift", 540).Place(Anchor.BottomRight, new Vector2(-Style.Margin, Bottom))
            .Clicked.Add(studio.ShowPacks);
        studio.Home = page;
    }

    static void BuildEditor(Node page, Studio studio)
    {
        var (filesHeading, files, fileScroll) = ListCard(page, "Files", Anchor.TopLeft, Style.Margin, 500);
        filesHeading.Key("estudio: archivos");
        studio.FileList = files;
        studio.FileScroll = fileScroll;
        // A sentence row needs 20 + 560 + 16 + 600 + 20 = 1216. This card offers 1300 less 48 for
        // the scroll's margins and 16 for the column's padding, which is 1236, so wider fields in
        // Studio need a wider card.
        var (rowsHeading, rows, rowScroll) = ListCard(page, "Sentences", Anchor.TopRight, -Style.Margin, 1300);
        studio.RowsHeading = rowsHeading;
        studio.RowList = rows;
        studio.RowScroll = rowScroll;
        BarButton(page, "Back", "atrás", Style.ButtonQuiet, Style.ArrowBack).Place(Anchor.BottomLeft, new Vector2(Style.Margin, Bottom))
            .Clicked.Add(studio.BackHome);
        var play = BarButton(page, "Play", "estudio: probar", Style.Orange, "Pictures/open-book", 300)
            .Place(Anchor.BottomRight, new Vector2(-Style.Margin, Bottom));
        play.Clicked.Add(studio.PlayLesson);
        // Studio.OpenLesson hides this button for the captions and for lessons without a scene, so
        // it has to be handed over.
        studio.PlayButton = play;
        // Stands left of the play button: the 300 in its offset is that button's width and must
        // change with it. The place is fixed, so Save does not move when Play is hidden.
        BarButton(page, "Save", "estudio: guardar", Style.Teal, Style.Check, 300)
            .Place(Anchor.BottomRight, new Vector2(-Style.Margin - 300 - Style.GapSmall, Bottom)).Clicked.Add(studio.Save);
        studio.Editor = page;
    }

    static void BuildPacks(Node page, Studio studio)
    {
        var card = page.Card("Card").Place(Anchor.Top, new Vector2(0, -Top)).Size(1500, CardHeight);
        studio.PacksHeading = card.Node.Text("Heading", 40, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Fit(24, 40)
            .TopBand(72, 24, Style.Padding, Style.Padding);
        card.Node.Text("FolderCaption", TextSize, Style.Ink, TextAnchor.MiddleLeft).Key("estudio: carpeta")
            .Place(Anchor.TopLeft, new Vector2(Style.Padding, -120)).Size(200, 96);
        var folder = card.Node.Field("Folder", "", TextSize, face: Style.White, caret: Style.Teal, padding: 16)
            .Place(Anchor.TopLeft, new Vector2(Style.Padding + 200, -120)).Size(860, 96);
        // Has no change handler: Studio reads the text when it lists or exports packs, or opens a
        // lesson to try, so typing alone does nothing.
        studio.FolderField = folder;
        RowButton(card.Node, "Look", "estudio: buscar", Style.ButtonQuiet, 300, 96)
            .Place(Anchor.TopRight, new Vector2(-Style.Padding, -120)).Clicked.Add(studio.ListPacks);
        BarButton(card.Node, "Export", "estudio: exportar", Style.Teal, "Pictures/envelope", 620)
            .Place(Anchor.TopLeft, new Vector2(Style.Padding, -240)).Clicked.Add(studio.ExportPack);
        card.Node.Text("Found", TextSize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Key("estudio: paquetes en la carpeta")
            .Place(Anchor.TopLeft, new Vector2(Style.Padding, -370)).Size(1400, 60);
        var scroll = ScrollView.Create(card.Node, "Scroll");
        // The list starts 440 from the card's top, just below the "Found" caption, which ends at
        // 370 + 60 = 430. Moving the rows above means moving this value too.
        scroll.Fill(24, 24, 24, 440);
        scroll.Movement = ScrollMovement.Clamped;
        var content = scroll.Content!;
        content.Node.Column(12, new LayoutPadding(8, 8, 8, 8));
        content.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        studio.PackList = content;
        BarButton(page, "Back", "atrás", Style.ButtonQuiet, Style.ArrowBack).Place(Anchor.BottomLeft, new Vector2(Style.Margin, Bottom))
            .Clicked.Add(studio.BackHome);
        studio.Packs = page;
    }

    static Recorder BuildRecorder(Node layer)
    {
        // The dimmed layer covers the page and takes the touches, so nothing below can be pressed
        // while a recording is going on.
        layer.Skin(null, Style.Dim).Touchable();
        var card = layer.Card("Card").Place(Anchor.Centre, new Vector2(0, 0)).Size(1200, 720);
        var rec = layer.Add<Recorder>();
        card.Node.Picture("Mic", "Pictures/microphone", 120).Place(Anchor.TopLeft, new Vector2(Style.Padding, -Style.Padding));
        rec.Prompt = card.Node.Text("Prompt", 40, Style.Ink, TextAnchor.UpperLeft).Fit(24, 40)
            .Place(Anchor.TopLeft, new Vector2(Style.Padding + 150, -Style.Padding)).Size(1200 - 2 * Style.Padding - 150, 150);
        rec.Count = card.Node.Text("Count", 160, Style.Teal, style: FontStyle.Bold).Fit(60, 160).OneLine()
            .Place(Anchor.Top, new Vector2(0, -200)).Size(600, 190);
        const float meterWidth = 900;
        var meter = card.Node.Shape("Meter", Style.Field, Style.Cream).Place(Anchor.Top, new Vector2(0, -410)).Size(meterWidth + 16, 56);
        // The level bar starts 8 wide and 8 in from the left. The frame is 900 + 16 = 916 wide, so
        // a bar grown to the full 900 still has 8 free on both sides; the recorder receives that
        // 900 as MeterWidth.
        var fill = meter.Node.Shape("Level", Style.Field, Style.Leaf).Place(Anchor.Left, new Vector2(8, 0)).Size(8, 40);
        fill.RaycastTarget = false;
        rec.Meter = meter.Rect;
        rec.MeterFill = fill;
        rec.MeterWidth = meterWidth;
        rec.Status = card.Node.Text("Status", TextSize, Style.Ink).Fit(22, TextSize).Place(Anchor.Top, new Vector2(0, -486)).Size(1100, 64);
        // Stop and Cancel have the same place and size, so with both active one would cover the
        // other. Both go to the recorder.
        rec.Stop = BarButton(card.Node, "Stop", "estudio: detener", Style.Coral, null, 360).Place(Anchor.Bottom, new Vector2(0, Style.Padding));
        rec.Cancel = BarButton(card.Node, "Cancel", "cancelar", Style.ButtonQuiet, null, 360).Place(Anchor.Bottom, new Vector2(0, Style.Padding));
        return rec;
    }

    static Confirm BuildConfirm(Node layer)
    {
        layer.Skin(null, Style.Dim).Touchable();
        var card = layer.Card("Card").Place(Anchor.Centre, Vector2.Zero).Size(1300, 560);
        var confirm = layer.Add<Confirm>();
        // The 180 at the bottom keeps the question clear of the row of answers, which is 104 high
        // and sits above the card's padding.
        confirm.Text = card.Node.Text("Text", 36, Style.Ink, TextAnchor.UpperLeft).Fit(24, 36).Fill(Style.Padding, 180, Style.Padding, Style.Padding);
        var row = card.Node.Group("Buttons").BottomBand(BarHeight, Style.Padding, Style.Padding, Style.Padding);
        // Ask makes each answer 380 wide, so three take 1140 plus two gaps of the card's 1300. A
        // fourth would need 1520 and not fit.
        row.Row(Style.GapSmall, align: ChildAlignment.MiddleCenter);
        confirm.Buttons = row;
        return confirm;
    }
}

/// <summary>A question with a few answers over the studio; each answer runs its action and closes it.</summary>
public sealed class Confirm : Behaviour
{
    public TextLabel? Text;
    public Node? Buttons;

    /// <summary>
    /// The layer starts hidden, as it would otherwise dim the studio before anything was asked.
    /// </summary>
    protected override void OnCreate() => Node.SetActive(false);

    /// <summary>
    /// The node's active flag is the only record of an open question, so hiding the node by any
    /// means also closes the question.
    /// </summary>
    public bool Open => Node.ActiveSelf;

    /// <summary>
    /// Shows the question and returns at once without waiting; what follows has to be in the
    /// answers' actions. A second call while one is open replaces its text and answers, and the
    /// earlier actions are not run.
    /// </summary>
    public void Ask(string message, params (string Key, Color Face, Action Then)[] answers)
    {
        Text?.Say(message);
        // Removes the answers of the last question, going over a copy because destroying them
        // changes the list.
        foreach (var old in Buttons!.Children.ToArray()) { old.SetActive(false); old.Destroy(); }
        foreach (var (key, face, then) in answers)
        {
            var b = StudioScene.BarButton(Buttons, key, key, face, null, 380);
            // Closes before running the action, so an action that asks another question leaves the
            // new one open. In the other order the new question would be hidden straight away.
            b.Clicked.Add(() => { Node.SetActive(false); then(); });
        }
        Node.SetActive(true);
        // Moves the layer behind its siblings in order, which puts it on top of the pages and the
        // recorder.
        Node.SetAsLastSibling();
    }
}
