/*
 * Builds one canvas that shows the interface widgets side by side. Build places the background,
 * the title and four columns by fixed coordinates, then passes each column to the method that
 * fills it. Within a column a vertical layout group stacks the children, so a widget gets its
 * height from Grow or its own LayoutElement and not from a position. The small helpers further
 * down create a node, add its component and style it. Three behaviours attached during building
 * then run each frame: they move a bar, fade a card and report a label's fitted size.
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

    /// <summary>
    /// Taken off the panel height. The title banner reaches 92 units below the top margin (84 plus
    /// 8 of padding), so 120 leaves 28 units between it and the panels.
    /// </summary>
    const float Top = 120f;   // room for the title
    /// <summary>
    /// What is left of the width after two margins and the three gaps between columns, split in
    /// four. PanelRect steps by this width plus one gap, so the fourth panel ends exactly at the
    /// right margin.
    /// </summary>
    static readonly float PanelW = (Style.ReferenceWidth - 2 * Style.Margin - 3 * Style.Gap) / 4;
    static readonly float PanelH = Style.ReferenceHeight - 2 * Style.Margin - Top;

    static readonly string[] Languages = { "Quechua sureño", "Quechua central", "Shipibo-Konibo", "Asháninka", "Shawi" };
    /// <summary>
    /// Picture name under Pictures/ and the Spanish word. Images shows only the first six and
    /// Writing lists them all, so the order decides which ones reach the grid.
    /// </summary>
    static readonly (string Picture, string Name)[] Things =
    {
        ("banana", "plátano"), ("carrot", "zanahoria"), ("egg", "huevo"), ("chicken", "gallina"), ("grapes", "uvas"),
        ("house", "casa"), ("key", "llave"), ("lemon", "limón"), ("mango", "mango"), ("potato", "papa"),
        ("pineapple", "piña"), ("sunflower", "girasol"), ("teapot", "tetera"), ("tomato", "tomate"),
    };

    /// <summary>
    /// The order of creation is also the drawing order: the background comes first and so lies
    /// behind the rest. The columns do not depend on each other, because each filler adds only to
    /// the node it is given.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = Canvas.CreateRoot("Gallery");
        var root = canvas.Node;
        var bg = new Node("Background", root).Add<Image>();
        bg.Picture = Pic(Style.BackgroundOf("gallery"));
        bg.Rect!.Stretch();
        bg.RaycastTarget = false;

        var banner = Panel(root, "Title", Style.Panel, Style.Paper);
        // The banner is TitleRect grown by 40 at the sides and 8 above and below; the label is
        // stretched with the same insets, so its box comes back to exactly TitleRect (720 + 80 -
        // 80 wide).
        Place(banner.Rect!, TitleRect.X - 40, TitleRect.Y - 8, TitleRect.Width + 80, TitleRect.Height + 16);
        var title = Label(banner.Node, "Galería de controles", Style.TitleSize, Style.Teal, TextAnchor.MiddleCenter, bold: true);
        title.Rect!.Stretch(40, 8, 40, 8);
        title.BestFit = true; title.MinSize = Style.BodyMin; title.MaxSize = Style.TitleSize;

        Images(Column(root, 0, "Imágenes"));
        Texts(Column(root, 1, "Textos"));
        Choices(Column(root, 2, "Botones"));
        Writing(Column(root, 3, "Escribir"));
    }

    // ---- the four panels ----

    static void Images(Node col)
    {
        // The row is 190 high and each pair in it needs 46 for the caption, 4 of spacing and 130
        // for the picture, 180 in all. Raise the row when a picture grows.
        var row = Row(col, "Simple and sliced", 190);
        var simple = Captioned(row, "sencilla");
        var star = Img(simple, "Star", Pic("Pictures/star"));
        star.KeepAspect = true;
        Grow(star.Node, 130);
        var sliced = Captioned(row, "en 9 partes");
        var frame = Img(sliced, "Frame", Pic(Style.PanelFrame), ImageMode.Sliced);
        frame.BorderScale = 0.6f;
        Grow(frame.Node, 130);

        var fillBox = Captioned(col, "relleno", 120);
        var track = Img(fillBox, "Track", Pic(Style.Field), ImageMode.Sliced, Style.Cream);
        Grow(track.Node, 64);
        var bar = Img(track.Node, "Bar", Pictures.Solid(8, 8, Color.White), ImageMode.Filled, Style.Leaf);
        // Inset by 12 on each side, so the track shows as a rim round the bar: 64 high outside, 40
        // inside.
        bar.Rect!.Stretch(12, 12, 12, 12);
        bar.FillFraction = 0.6f;
        track.Node.Add<FillSwing>().Bar = bar;

        Label(col, "cuadrícula", Style.BodyMin, Style.Ink, TextAnchor.MiddleLeft).Node.Add<LayoutElement>().PreferredHeight = 48;
        var grid = new Node("Grid", col).Add<GridLayoutGroup>();
        grid.CellSize = new Vector2(110, 110);
        grid.Spacing = new Vector2(Style.GapSmall, Style.GapSmall);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = ChildAlignment.UpperCenter;
        // Six cells in three columns make two rows of 110 with one gap between them. Change this
        // together with the number taken below or the column count, since the height is not worked
        // out from the cells.
        grid.Node.Add<LayoutElement>().PreferredHeight = 2 * 110 + Style.GapSmall;
        foreach (var (p, _) in Things.Take(6))
        {
            var cell = Img(grid.Node, p, Pic(Style.Panel), ImageMode.Sliced);
            cell.BorderScale = 0.4f;
            var pic = Img(cell.Node, "Picture", Pic("Pictures/" + p));
            pic.KeepAspect = true;
            pic.Rect!.Stretch(14, 14, 14, 14);
            pic.RaycastTarget = false;
        }
    }

    static void Texts(Node col)
    {
        var frame = Img(col, "Alignment", Pic(Style.PanelFrame), ImageMode.Sliced);
        frame.BorderScale = 0.6f;
        Grow(frame.Node, 170);
        string[] words = { "izquierda", "centro", "derecha" };
        TextAnchor[] anchors = { TextAnchor.UpperLeft, TextAnchor.MiddleCenter, TextAnchor.LowerRight };
        // All three labels fill the same box inside the frame and differ in their anchor, which
        // sends each to its own corner or the middle.
        for (int i = 0; i < 3; i++)
        {
            var l = Label(frame.Node, words[i], Style.BodyMin, Style.Ink, anchors[i]);
            l.Rect!.Stretch(28, 16, 28, 16);
        }

        var fitBox = Img(col, "Best fit", Pic(Style.Field), ImageMode.Sliced, Style.Paper);
        Grow(fitBox.Node, 110);
        var fit = Label(fitBox.Node, "Este texto largo se achica solo hasta caber en su caja.", Style.HeadingSize, Style.Ink, TextAnchor.MiddleCenter);
        fit.Rect!.Stretch(20, 8, 20, 8);
        fit.BestFit = true; fit.MinSize = 20; fit.MaxSize = Style.HeadingSize;
        var chosen = Label(col, "", Style.BodyMin, Style.Teal, TextAnchor.MiddleLeft);
        Grow(chosen.Node, 48);
        // Sits on the label it writes to and reads the size from the other one; until it has run,
        // the label is empty.
        chosen.Node.Add<ShowChosenSize>().Source = fit;

        var rich = Label(col, "<b>negrita</b>, <i>cursiva</i>, <color=#E85D4A>coral</color> y <color=#116877><b>teal</b></color>",
            Style.BodySize, Style.Ink, TextAnchor.MiddleLeft);
        Grow(rich.Node, 110);

        var marks = Label(col, "kɨ̈ ɨ̈ñ ë ã", Style.HeadingSize, Style.Ink, TextAnchor.MiddleCenter);
        Grow(marks.Node, 80);

        // The group's alpha acts on its whole subtree, so the card and its text fade together
        // while their own colours stay as set.
        var group = new Node("Fading card", col).Add<CanvasGroup>();
        Grow(group.Node, 100);
        var card = Img(group.Node, "Card", Pic(Style.Panel), ImageMode.Sliced, Style.Sun);
        card.Rect!.Stretch();
        card.BorderScale = 0.6f;
        Label(card.Node, "¡me desvanezco!", Style.BodySize, Style.Ink, TextAnchor.MiddleCenter).Rect!.Stretch(16, 0, 16, 0);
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
        // A copy of the default state colours with just the disabled one replaced, so the other
        // states keep their usual look.
        off.Looks = StateColors.Default with { Disabled = new Color(0.85f, 0.84f, 0.82f, 0.8f) };
        var status = Label(col, "Toca un botón", Style.BodyMin, Style.Teal, TextAnchor.MiddleLeft);
        // Kept to one line: a longer choice makes the text smaller, down to 28, and does not wrap
        // out of its 48 units.
        status.Wrap = false;
        status.BestFit = true; status.MinSize = 28; status.MaxSize = Style.BodyMin;
        Grow(status.Node, 48);

        var row = new Node("Toggles", col).Add<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = true;
        row.ControlChildWidth = row.ControlChildHeight = true;
        Grow(row.Node, 130);
        var group = row.Node.Add<ToggleGroup>();
        string[] names = { "sol", "luna", "mar" };
        foreach (var name in names)
        {
            var cell = new Node(name, row.Node);
            var box = Img(cell, "Box", Pic(Style.ToggleOff));
            // Place sets the size, but its bottom-left anchor and position are replaced at once:
            // the box hangs from the top centre of the cell, whatever width the row gives that
            // cell.
            Place(box.Rect!, 0, 0, 76, 76);
            box.Rect!.AnchorMin = box.Rect.AnchorMax = box.Rect.Pivot = new Vector2(0.5f, 1);
            box.Rect.AnchoredPosition = Vector2.Zero;
            var mark = Img(box.Node, "Mark", Pic(Style.ToggleOn));
            mark.Rect!.Stretch();
            mark.RaycastTarget = false;
            var caption = Label(cell, name, Style.BodyMin, Style.Ink, TextAnchor.LowerCenter);
            caption.Rect!.Stretch();
            var toggle = box.Node.Add<Toggle>();
            toggle.Mark = mark;
            toggle.Group = group;
        }

        var drop = Dropdown.Create(col, Languages, "Languages", Style.BodySize, Pic(Style.Chevron));
        var dropBox = drop.Node.Get<Image>()!;
        dropBox.Picture = Pic(Style.Field);
        dropBox.BorderScale = 1f;
        drop.ListPicture = Pic(Style.Panel);
        drop.RowHeight = Style.ButtonHeight - 16;
        drop.RowTextSize = Style.BodySize;
        drop.ChosenRowColor = Style.Sun with { A = 0.55f };
        drop.Caption!.MinSize = Style.BodyMin;
        Grow(drop.Node, Style.ButtonHeight - 8);

        // The chosen toggle sits on the node called Box, so the word is the name of its parent
        // cell; with no toggle chosen it reads nada. After choosing luna with the first language
        // showing, the status is: luna · Quechua sureño.
        void Say()
        {
            string chosen = group.Chosen?.Node.Parent?.Name ?? "nada";
            status.Text = $"{chosen} · {drop.CaptionText}";
        }
        // Hooked up after the toggles and the dropdown are in place, so the status keeps its
        // invitation until the first change.
        group.ChosenChanged.Add(_ => Say());
        drop.ValueChanged.Add(_ => Say());
    }

    static void Writing(Node col)
    {
        var name = Field(col, "Name", "Tu nombre", ContentType.Standard);
        Field(col, "Age", "Tu edad", ContentType.IntegerNumber).CharacterLimit = 3;
        Field(col, "Password", "Tu clave", ContentType.Password);
        name.EndEdit.Add(t => { if (t.Length > 0) Game.Toasts.Show($"¡Hola, {t}!"); });
        var story = Field(col, "Story", "Un cuento…", ContentType.Standard).MakeMultiLine();
        story.TextArea!.Stretch(28, 14, 28, 14);
        Grow(story.Node, 136);
        // The heading counts the letters of the story as it is written.
        var heading = col.GetChild(0).Get<TextLabel>()!;
        story.ValueChanged.Add(t =>
        {
            // Counts text elements, not chars, with line breaks left out: a letter with a
            // combining mark counts once, and sol and mar on two lines give 6. Spaces and
            // punctuation count too.
            int letters = new System.Globalization.StringInfo(t.Replace("\n", "")).LengthInTextElements;
            heading.Text = letters == 0 ? "Escribir" : $"Escribir · {letters}";
        });

        var holder = Img(col, "List", Pic(Style.PanelFrame), ImageMode.Sliced);
        holder.BorderScale = 0.6f;
        var le = holder.Node.Add<LayoutElement>();
        // The flexible height makes the list take the panel's spare room; the children sized by
        // Grow have 0 there and stay at their height.
        le.PreferredHeight = 200; le.FlexibleHeight = 1;
        var inner = new Node("Inner", holder.Node);
        inner.Rect!.Stretch(10, 14, 10, 14);
        var scroll = ScrollView.Create(inner, "Scroll");
        scroll.Horizontal = false;
        var content = scroll.Content!;
        var list = content.Node.Add<VerticalLayoutGroup>();
        list.Padding = new LayoutPadding(12, 12, 6, 6);
        list.Spacing = 8;
        list.ControlChildWidth = list.ControlChildHeight = true;
        list.ChildForceExpandHeight = false;
        // Makes the content as tall as its rows, which is what gives the scroll view something to
        // move: 14 rows of 84 and 13 gaps of 8 come to 1280 units, plus the padding.
        var fit = content.Node.Add<SizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        foreach (var (p, word) in Things)
        {
            var item = new Node(word, content.Node).Add<HorizontalLayoutGroup>();
            item.Spacing = Style.GapSmall;
            item.ControlChildWidth = item.ControlChildHeight = true;
            item.ChildForceExpandWidth = false;
            item.ChildAlignment = ChildAlignment.MiddleLeft;
            item.Node.Add<LayoutElement>().PreferredHeight = 84;
            var pic = Img(item.Node, "Picture", Pic("Pictures/" + p));
            pic.KeepAspect = true;
            pic.RaycastTarget = false;
            pic.Node.Add<LayoutElement>().Preferred(76, 76);
            var l = Label(item.Node, word, Style.BodySize, Style.Ink, TextAnchor.MiddleLeft);
            // The label takes the width left beside the 76 unit picture, as the row itself does
            // not stretch its children.
            l.Node.Add<LayoutElement>().FlexibleWidth = 1;
        }
    }

    // ---- pieces ----

    /// <summary>A panel with a heading; its children are stacked by a vertical layout group.</summary>
    static Node Column(Node root, int i, string heading)
    {
        var panel = Panel(root, heading, Style.Panel, Style.White);
        var r = PanelRect(i);
        Place(panel.Rect!, r.X, r.Y, r.Width, r.Height);
        var v = panel.Node.Add<VerticalLayoutGroup>();
        v.Padding = LayoutPadding.All(Style.Padding - 4);
        v.Spacing = Style.GapSmall;
        v.ControlChildWidth = v.ControlChildHeight = true;
        v.ChildForceExpandHeight = false;
        // Must stay the first child: Writing finds the heading as child 0 of the column to put the
        // letter count in it.
        var h = Label(panel.Node, heading, Style.HeadingSize, Style.Teal, TextAnchor.MiddleLeft, bold: true);
        Grow(h.Node, 70);
        return panel.Node;
    }

    static Image Panel(Node parent, string name, string picture, Color color)
    {
        var img = Img(parent, name, Pic(picture), ImageMode.Sliced, color);
        img.RaycastTarget = false;
        return img;
    }

    static Node Row(Node parent, string name, float height)
    {
        var h = new Node(name, parent).Add<HorizontalLayoutGroup>();
        h.Spacing = Style.Gap;
        h.ControlChildWidth = h.ControlChildHeight = true;
        Grow(h.Node, height);
        return h.Node;
    }

    /// <summary>A vertical pair: whatever goes in it, then a caption below.</summary>
    static Node Captioned(Node parent, string caption, float height = -1)
    {
        var v = new Node(caption, parent).Add<VerticalLayoutGroup>();
        v.Spacing = 4;
        v.ControlChildWidth = v.ControlChildHeight = true;
        v.ChildForceExpandHeight = false;
        // Without a height the pair takes what its row gives it; a pair placed straight in a
        // column passes one.
        if (height > 0) Grow(v.Node, height);
        var l = Label(v.Node, caption, Style.BodyMin, Style.Ink, TextAnchor.MiddleCenter);
        l.Node.Add<LayoutElement>().PreferredHeight = 46;
        return v.Node;
    }

    static Button MakeButton(Node parent, string caption, string icon, Color face, Color ink)
    {
        var img = Img(parent, caption, Pic(Style.Button), ImageMode.Sliced, face);
        img.BorderScale = 0.8f;
        Grow(img.Node, Style.ButtonHeight);
        var b = img.Node.Add<Button>();
        var i = Img(img.Node, "Icon", Pic(icon));
        i.KeepAspect = true;
        i.RaycastTarget = false;
        var ir = i.Rect!;
        // Hung from the middle of the left edge and raised by 6 because of the lip. It covers 28
        // to 92 across, and the caption starts at 100.
        ir.AnchorMin = ir.AnchorMax = ir.Pivot = new Vector2(0, 0.5f);
        ir.AnchoredPosition = new Vector2(28, 6);
        ir.SizeDelta = new Vector2(64, 64);
        var l = Label(img.Node, caption, Style.ButtonTextSize, ink, TextAnchor.MiddleCenter, bold: true);
        l.Rect!.Stretch(100, 16, 28, 4);   // the lip of the button picture is at the bottom
        return b;
    }

    static InputField Field(Node parent, string name, string placeholder, ContentType type)
    {
        var f = InputField.Create(parent, name, placeholder, Style.BodySize, padding: 28);
        f.ContentType = type;
        f.Box!.Picture = Pic(Style.Field);
        f.Box.Color = Style.Paper;
        f.FocusColor = Color.FromBytes(230, 246, 245);
        f.TextComponent!.Color = Style.Ink;
        Grow(f.Node, 96);
        return f;
    }

    static TextLabel Label(Node parent, string text, int size, Color color, TextAnchor anchor, bool bold = false)
    {
        var l = new Node(text.Length > 24 ? text[..24] : text, parent).Add<TextLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = anchor;
        if (bold) l.Style = FontStyle.Bold;
        return l;
    }

    static Image Img(Node parent, string name, Picture? picture, ImageMode mode = ImageMode.Simple, Color? color = null)
    {
        var img = new Node(name, parent).Add<Image>();
        img.Picture = picture;
        img.Mode = mode;
        img.Color = color ?? Color.White;
        return img;
    }

    static void Grow(Node n, float height)
    {
        // Uses the layout element already there, so a later call replaces the height of an earlier
        // one: the story field gets 96 in Field and then 136 in Writing.
        var le = n.Get<LayoutElement>() ?? n.Add<LayoutElement>();
        le.PreferredHeight = height;
        le.FlexibleHeight = 0;   // spare room stays at the bottom of the panel
    }

    static void Place(UiRect r, float x, float y, float w, float h)
    {
        // With anchors and pivot at the bottom-left corner, the position is the rectangle's lower
        // left and SizeDelta its full size, which is the form PanelRect and TitleRect give.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
    }

    /// <summary>A packaged picture with the 9-slice border the style gives it.</summary>
    static Picture? Pic(string path)
    {
        var p = Game.Resources.LoadPicture(path);
        // Only a picture without a border gets the style's one, so a border already set is kept. A
        // null picture is passed on as null, which Img accepts.
        if (p != null && p.Border == Vector4.Zero) p.Border = Style.BorderOf(path);
        return p;
    }
}

/// <summary>Fills and empties a bar slowly, to show a filled image moving.</summary>
public sealed class FillSwing : Behaviour
{
    public Image? Bar;
    protected override void OnFrame()
    {
        // Swings between 0.15 and 0.95, so the bar is never quite empty or full; one swing takes
        // 2π / 1.2, about 5.2 on the clock.
        if (Bar != null) Bar.FillFraction = 0.55f + 0.4f * MathF.Sin((float)Game.Clock.Time * 1.2f);
    }
}

/// <summary>Fades a group out and in again, to show a whole subtree fading.</summary>
public sealed class FadeSwing : Behaviour
{
    public CanvasGroup? Group;
    protected override void OnFrame()
    {
        // Goes between 1 and 0.2, so the card is never fully gone; one turn takes 2π / 1.5, about
        // 4.2 on the clock.
        if (Group != null) Group.Alpha = 0.6f + 0.4f * MathF.Cos((float)Game.Clock.Time * 1.5f);
    }
}

/// <summary>Writes the size best fit chose for a label.</summary>
public sealed class ShowChosenSize : Behaviour
{
    public TextLabel? Source;
    /// <summary>
    /// The size last written; -1 matches no real font size, so the first one found gets written.
    /// </summary>
    int _shown = -1;
    protected override void OnFrame()
    {
        var label = Get<TextLabel>();
        // Checked each frame, but written only when the size has changed, which spares the label a
        // new text every frame.
        if (Source == null || label == null || Source.ChosenSize == _shown) return;
        _shown = Source.ChosenSize;
        label.Text = $"tamaño elegido: {_shown}";
    }
}
