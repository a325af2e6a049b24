/*
 * Builds a single screen of sample widgets in code and leaves three small behaviours running on
 * it. Build makes the canvas root, the background and the title banner, then calls Column for each
 * of the four panels and hands the returned node to Images, Texts, Choices or Writing, which stack
 * their samples in it. Once Build returns, the gallery's own updates come from event handlers that
 * hold the widgets as captured locals, and from FillSwing, FadeSwing and ShowChosenSize, which do
 * nothing until their target field is assigned.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>
/// Every interface widget in use on one screen, in the game's style: four panels (pictures, texts, buttons
/// and choices, writing and scrolling) under a title. People look at it to check the look; the desktop
/// test takes a screenshot of it.
/// </summary>
public static class Gallery
{
    /// <summary>The title's rectangle in canvas units (bottom-left origin, y up), for screenshot checks.</summary>
    public static readonly RectF TitleRect = new(Style.Margin + 40, Style.ReferenceHeight - Style.Margin - 84, 720, 84);
    /// <summary>The four panels' rectangles in canvas units.</summary>
    public static RectF PanelRect(int i) => new(Style.Margin + i * (PanelW + Style.Gap), Style.Margin, PanelW, PanelH);

    const float Top = 120f;   // room for the title
    /// <summary>
    /// Four panels, the three gaps between them and a margin at each side add up to exactly the
    /// reference width, so a fifth panel needs both the 3 and the 4 changed.
    /// </summary>
    static readonly float PanelW = (Style.ReferenceWidth - 2 * Style.Margin - 3 * Style.Gap) / 4;
    /// <summary>
    /// Panels start one margin up and end 120 below the top margin line; the banner's lower edge is
    /// 92 below that line (84 + 8), which leaves 28 units between them.
    /// </summary>
    static readonly float PanelH = Style.ReferenceHeight - 2 * Style.Margin - Top;

    static readonly string[] Languages = { "Quechua sureño", "Quechua central", "Shipibo-Konibo", "Asháninka", "Shawi" };
    /// <summary>
    /// Picture is the file name under "Pictures/", Name the Spanish word shown beside it. Order
    /// matters: the grid shows the first six entries, while the scrolling list shows them all.
    /// </summary>
    static readonly (string Picture, string Name)[] Things =
    {
        ("banana", "plátano"), ("carrot", "zanahoria"), ("egg", "huevo"), ("chicken", "gallina"), ("grapes", "uvas"),
        ("house", "casa"), ("key", "llave"), ("lemon", "limón"), ("mango", "mango"), ("potato", "papa"),
        ("pineapple", "piña"), ("sunflower", "girasol"), ("teapot", "tetera"), ("tomato", "tomate"),
    };

    public static void Build(Scene scene)
    {
        var root = Canvas.CreateRoot("Gallery").Node;
        var bg = root.Shape("Background", Style.BackgroundOf("gallery"), Color.White).Fill();
        bg.RaycastTarget = false;

        // The banner reaches 40 past TitleRect at each side and 8 above and below, and the label
        // is inset by the same amounts, so the text area is TitleRect itself. Change these numbers
        // together or the screenshot checks look in the wrong place.
        var banner = Panel(root, "Title", Style.Paper)
            .Place(Anchor.BottomLeft, new Vector2(TitleRect.X - 40, TitleRect.Y - 8)).Size(TitleRect.Width + 80, TitleRect.Height + 16);
        Label(banner.Node, "Galería de controles", Style.TitleSize, Style.Teal, TextAnchor.MiddleCenter, bold: true)
            .Fill(40, 8, 40, 8).Fit(Style.BodyMin, Style.TitleSize);

        Images(Column(root, 0, "Imágenes"));
        Texts(Column(root, 1, "Textos"));
        Choices(Column(root, 2, "Botones"));
        Writing(Column(root, 3, "Escribir"));
    }

    // ---- the four panels ----

    static void Images(Node col)
    {
        var row = Row(col, "Simple and sliced", 190);
        var simple = Captioned(row, "sencilla");
        simple.Picture("Star", "Pictures/star", 130).Tall(130, flexible: 0);
        var sliced = Captioned(row, "en 9 partes");
        sliced.Shape("Frame", Style.PanelFrame, Color.White).Slices(0.6f).Tall(130, flexible: 0);

        // 120 holds the 64 track, the spacing of 4 and the 46 caption, 114 in all.
        var fillBox = Captioned(col, "relleno", 120);
        var track = fillBox.Shape("Track", Style.Field, Style.Cream).Tall(64, flexible: 0);
        var bar = track.Node.Shape("Bar", null, Style.Leaf).Fill(12, 12, 12, 12);
        // The shape was made without a picture, so a plain white one is supplied for the filled
        // mode to cut.
        bar.Picture = Pictures.Solid(8, 8, Color.White);
        bar.Mode = ImageMode.Filled;
        // Only a starting value: FillSwing overwrites it on each frame it runs.
        bar.FillFraction = 0.6f;
        track.Node.Add<FillSwing>().Bar = bar;

        Label(col, "cuadrícula", Style.BodyMin, Style.Ink, TextAnchor.MiddleLeft).Tall(48);
        // Six cells in three columns make two rows, hence two cell heights and one gap. Showing
        // more things or using fewer columns needs a new height here.
        var grid = col.Group("Grid").Tall(2 * 110 + Style.GapSmall);
        grid.Grid(new Vector2(110, 110), new Vector2(Style.GapSmall, Style.GapSmall), columns: 3);
        foreach (var (p, _) in Things.Take(6))
        {
            var cell = grid.Shape(p, Style.Panel, Color.White).Slices(0.4f);
            cell.Node.Picture("Picture", "Pictures/" + p, 110).Fill(14, 14, 14, 14);
        }
    }

    static void Texts(Node col)
    {
        var frame = col.Shape("Alignment", Style.PanelFrame, Color.White).Slices(0.6f).Tall(170, flexible: 0);
        string[] words = { "izquierda", "centro", "derecha" };
        TextAnchor[] anchors = { TextAnchor.UpperLeft, TextAnchor.MiddleCenter, TextAnchor.LowerRight };
        // The three labels share one frame and the same insets; only their anchors (upper left,
        // centre, lower right) keep the words apart.
        for (int i = 0; i < 3; i++) Label(frame.Node, words[i], Style.BodyMin, Style.Ink, anchors[i]).Fill(28, 16, 28, 16);

        var fitBox = col.Shape("Best fit", Style.Field, Style.Paper).Tall(110, flexible: 0);
        var fit = Label(fitBox.Node, "Este texto largo se achica solo hasta caber en su caja.", Style.HeadingSize, Style.Ink, TextAnchor.MiddleCenter)
            .Fill(20, 8, 20, 8).Fit(20, Style.HeadingSize);
        // Starts empty; ShowChosenSize writes into this label the size that the fitted text above
        // settled on.
        var chosen = Label(col, "", Style.BodyMin, Style.Teal, TextAnchor.MiddleLeft).Tall(48, flexible: 0);
        chosen.Node.Add<ShowChosenSize>().Source = fit;

        Label(col, "<b>negrita</b>, <i>cursiva</i>, <color=#E85D4A>coral</color> y <color=#116877><b>teal</b></color>",
            Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Tall(110, flexible: 0);

        // The ɨ̈ has no single code point: it is ɨ followed by a combining diaeresis, so this line
        // shows whether the font places marks properly.
        Label(col, "kɨ̈ ɨ̈ñ ë ã", Style.HeadingSize, Style.Ink, TextAnchor.MiddleCenter).Tall(80, flexible: 0);

        var group = col.Group("Fading card").Add<CanvasGroup>().Tall(100, flexible: 0);
        var card = group.Node.Shape("Card", Style.Panel, Style.Sun).Fill().Slices(0.6f);
        Label(card.Node, "¡me desvanezco!", Style.BodySize, Style.Ink, TextAnchor.MiddleCenter).Fill(16, 0, 16, 0);
        group.Node.Add<FadeSwing>().Group = group;
    }

    static void Choices(Node col)
    {
        var yes = MakeButton(col, "Aceptar", Style.Check, Style.ButtonPrimary, Style.White);
        yes.Clicked.Add(() => Game.Toasts.Show("¡Muy bien! Tocaste «Aceptar»."));
        var next = MakeButton(col, "Seguir", Style.ArrowNext, Style.ButtonNext, Style.White);
        next.Clicked.Add(() => Game.Toasts.Show("Seguimos con la próxima lección."));
        var off = MakeButton(col, "Todavía no", Style.Hand, Style.ButtonQuiet, Style.Ink);
        off.Interactable = false;
        // Replaces the disabled colour alone; the other states keep their defaults.
        off.Looks = StateColors.Default with { Disabled = new Color(0.85f, 0.84f, 0.82f, 0.8f) };
        var status = Label(col, "Toca un botón", Style.BodyMin, Style.Teal, TextAnchor.MiddleLeft).OneLine().Fit(28, Style.BodyMin).Tall(48, flexible: 0);

        var row = col.Group("Toggles").Tall(130, flexible: 0);
        row.Row(0);
        var group = row.Add<ToggleGroup>();
        string[] names = { "sol", "luna", "mar" };
        foreach (var name in names)
        {
            var cell = row.Group(name);
            var box = cell.Shape("Box", Style.ToggleOff, Color.White).Size(76, 76).Place(Anchor.Top);
            var mark = box.Node.Picture("Mark", Style.ToggleOn, 76).Fill();
            Label(cell, name, Style.BodyMin, Style.Ink, TextAnchor.LowerCenter).Fill();
            var toggle = box.Node.Add<Toggle>();
            toggle.Mark = mark;
            // Sharing one group is what lets Say ask for a single chosen toggle.
            toggle.Group = group;
        }

        var drop = Dropdown.Create(col, Languages, "Languages", Style.BodySize, Kit.Load(Style.Chevron)).Tall(Style.ButtonHeight - 8, flexible: 0);
        var dropBox = drop.Node.Get<Image>()!;
        dropBox.Picture = Kit.Load(Style.Field);
        dropBox.BorderScale = 1f;
        drop.ListPicture = Kit.Load(Style.Panel);
        drop.RowHeight = Style.ButtonHeight - 16;
        drop.RowTextSize = Style.BodySize;
        drop.ChosenRowColor = Style.Sun with { A = 0.55f };
        drop.Caption!.MinSize = Style.BodyMin;

        // Reads both widgets afresh, so either event writes the whole line, such as "luna ·
        // Quechua central". Until one of them changes, the label keeps its first hint.
        void Say()
        {
            // The toggle sits on the "Box" node, whose parent is the cell named after the word. A
            // node put between them, or a renamed cell, would change the text shown; with no
            // toggle chosen it reads "nada".
            string chosen = group.Chosen?.Node.Parent?.Name ?? "nada";
            status.Text = $"{chosen} · {drop.CaptionText}";
        }
        group.ChosenChanged.Add(_ => Say());
        drop.ValueChanged.Add(_ => Say());
    }

    static void Writing(Node col)
    {
        var name = Field(col, "Name", "Tu nombre", ContentType.Standard);
        Field(col, "Age", "Tu edad", ContentType.IntegerNumber).CharacterLimit = 3;
        Field(col, "Password", "Tu clave", ContentType.Password);
        // Leaving the field empty gives no greeting.
        name.EndEdit.Add(t => { if (t.Length > 0) Game.Toasts.Show($"¡Hola, {t}!"); });
        var story = Field(col, "Story", "Un cuento…", ContentType.Standard).MakeMultiLine();
        story.TextArea!.Stretch(28, 14, 28, 14);
        story.Tall(136, flexible: 0);
        // The heading counts the letters of the story as it is written.
        var heading = col.GetChild(0).Get<TextLabel>()!;
        story.ValueChanged.Add(t =>
        {
            // Counts text elements rather than chars, so ɨ̈ is one letter although it takes two
            // chars. Line breaks are removed first, but spaces count: "un sol" gives 6.
            int letters = new System.Globalization.StringInfo(t.Replace("\n", "")).LengthInTextElements;
            // An emptied story brings back the plain heading, which must match the one Build
            // passes to Column.
            heading.Text = letters == 0 ? "Escribir" : $"Escribir · {letters}";
        });

        // The one flexible item in this column: it takes the height the heading and fields leave
        // over, with 200 as its base.
        var holder = col.Shape("List", Style.PanelFrame, Color.White).Slices(0.6f).Tall(200, flexible: 1);
        var scroll = ScrollView.Create(holder.Node.Full("Inner").Fill(10, 14, 10, 14), "Scroll");
        scroll.Horizontal = false;
        var content = scroll.Content!.Node;
        content.Column(8, new LayoutPadding(12, 12, 6, 6));
        // Lets the content grow with its rows, so there is something to scroll: 14 rows of 84 and
        // 13 gaps of 8 come to 1280 units before padding.
        content.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        foreach (var (p, word) in Things)
        {
            var item = content.Group(word).Tall(84);
            item.Row(Style.GapSmall, expandWidth: false, align: ChildAlignment.MiddleLeft);
            item.Picture("Picture", "Pictures/" + p, 76).Node.Add<LayoutElement>().Preferred(76, 76);
            // The picture keeps its preferred 76 and the word takes the rest of the row, because
            // the row itself does not expand its children.
            Label(item, word, Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Wide(-1, flexible: 1);
        }
    }

    // ---- the gallery's pieces ----

    /// <summary>A panel with a heading; its children are stacked by a vertical layout group.</summary>
    static Node Column(Node root, int i, string heading)
    {
        var r = PanelRect(i);
        var panel = Panel(root, heading, Style.White).Place(Anchor.BottomLeft, new Vector2(r.X, r.Y)).Size(r.Width, r.Height);
        panel.Node.Column(Style.GapSmall, LayoutPadding.All(Style.Padding - 4));
        // Must stay the first child: Writing fetches it with GetChild(0) to show the letter count.
        Label(panel.Node, heading, Style.HeadingSize, Style.Teal, TextAnchor.MiddleLeft, bold: true).Tall(70, flexible: 0);
        return panel.Node;
    }

    static Image Panel(Node parent, string name, Color color)
    {
        var img = parent.Card(name, color);
        // The card is only a backdrop, so it must not catch touches.
        img.RaycastTarget = false;
        return img;
    }

    static Node Row(Node parent, string name, float height)
    {
        var row = parent.Group(name).Tall(height, flexible: 0);
        row.Row(Style.Gap);
        return row;
    }

    /// <summary>A vertical pair: whatever goes in it, then a caption below.</summary>
    static Node Captioned(Node parent, string caption, float height = -1)
    {
        var v = parent.Group(caption);
        v.Column(4);
        // The default of -1 sets no height, leaving it to the surrounding row; a pair placed
        // straight in a column passes its own.
        if (height > 0) v.Tall(height, flexible: 0);
        Label(v, caption, Style.BodyMin, Style.Ink, TextAnchor.MiddleCenter).Tall(46);
        return v;
    }

    static Button MakeButton(Node parent, string caption, string icon, Color face, Color ink)
    {
        var img = parent.Shape(caption, Style.Button, face).Slices(0.8f).Tall(Style.ButtonHeight, flexible: 0);
        var b = img.Node.Add<Button>();
        // The icon runs from 28 to 92, clear of the label that begins at 100. Its lift of 6
        // matches the label, whose insets of 16 below and 4 above move its middle up by 6.
        img.Node.Picture("Icon", icon, 64).Place(Anchor.Left, new Vector2(28, 6));
        Label(img.Node, caption, Style.ButtonTextSize, ink, TextAnchor.MiddleCenter, bold: true).Fill(100, 16, 28, 4); // above the lip
        return b;
    }

    /// <summary>
    /// Calls the node's own Field method, not itself, and adds the gallery's colours and a height
    /// of 96, which a caller can set again as the story does.
    /// </summary>
    static InputField Field(Node parent, string name, string placeholder, ContentType type) =>
        parent.Field(name, placeholder, face: Style.Paper, focus: Color.FromBytes(230, 246, 245), type: type, padding: 28).Tall(96, flexible: 0);

    /// <summary>The gallery's texts are set solid and named after what they say.</summary>
    static TextLabel Label(Node parent, string text, int size, Color color, TextAnchor anchor, bool bold = false) =>
        parent.Text(text.Length > 24 ? text[..24] : text, size, color, anchor, bold ? FontStyle.Bold : FontStyle.Regular).Say(text).Spacing(1);
}

/// <summary>Fills and empties a bar slowly, to show a filled image moving.</summary>
public sealed class FillSwing : Behaviour
{
    public Image? Bar;
    protected override void OnFrame()
    {
        // Swings between 0.15 and 0.95, so the bar is never quite empty or full; one cycle takes
        // 2π / 1.2, about 5.2 seconds.
        if (Bar != null) Bar.FillFraction = 0.55f + 0.4f * MathF.Sin((float)Game.Clock.Time * 1.2f);
    }
}

/// <summary>Fades a group out and in again, to show a whole subtree fading.</summary>
public sealed class FadeSwing : Behaviour
{
    public CanvasGroup? Group;
    protected override void OnFrame()
    {
        // Swings between 0.2 and 1, so the card stays faintly visible at its lowest; one cycle
        // takes about 4.2 seconds.
        if (Group != null) Group.Alpha = 0.6f + 0.4f * MathF.Cos((float)Game.Clock.Time * 1.5f);
    }
}

/// <summary>Writes the size best fit chose for a label.</summary>
public sealed class ShowChosenSize : Behaviour
{
    public TextLabel? Source;
    /// <summary>
    /// No real size equals -1, so the first size found is written.
    /// </summary>
    int _shown = -1;
    protected override void OnFrame()
    {
        var label = Get<TextLabel>();
        // Rewrites the text only when the size changes. With the source or label missing, nothing
        // is recorded and the next frame tries again.
        if (Source == null || label == null || Source.ChosenSize == _shown) return;
        _shown = Source.ChosenSize;
        label.Text = $"tamaño elegido: {_shown}";
    }
}
