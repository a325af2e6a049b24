/*
 * Builds the start menu as a tree of nodes under one canvas: the shared backdrop, a title, a
 * bottom bar and three pages that the Menu component refers to. Build makes the empty containers
 * first, in drawing order, hands the pages to Menu, and then lets the builders fill them, since
 * their buttons are wired to Menu's methods. MenuPages makes the sign-in page and the language
 * chooser, passing fields and buttons to the Login and Create components. Ui holds the builders
 * that place, skin and label the widgets; translated captions carry their key in a Label
 * component.
 */
using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Scenes;

/// <summary>
/// Scene 0, the start menu: the sign-in (and, once in, a welcome with the start button), the registration
/// form, the units with a button per lesson, the about page, and the language chooser below them all.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Used as the scene's registered name, as the canvas name and as the scene name Backdrop picks
    /// the background by, so a change here changes all three.
    /// </summary>
    public const string Name = "Menu";

    /// <summary>The lessons in menu order, three per unit: scene name, caption key, picture.</summary>
    public static readonly (string Scene, string Key, string Picture)[][] UnitLessons =
    {
        new[] { ("Abril", "abril", "Pictures/cooking"), ("Elian", "elian", "Pictures/books"), ("Atuq", "atuq", "Pictures/chocolate-bar") },
        new[] { ("Willakuq", "willakuq", "Pictures/newspaper"), ("Nikko", "nikko", "Pictures/magnifier"), ("Yanakuq", "yanakuq", "Pictures/wrapped-gift") },
        new[] { ("Theater", "teatro", "Pictures/clapping"), ("Tarpuq", "tarpuq", "Pictures/seedling"), ("SyllableBubbles", "sílabas", "Pictures/soap-bubble") },
    };

    /// <summary>What a lesson button says while its lesson is not in the game yet.</summary>
    public const string ComingSoon = "Próximamente";

    /// <summary>The packaged credits shown on the about page, followed by the font's licence.</summary>
    public const string CreditsResource = "About/credits";
    public const string FontLicenceResource = "Fonts/OFL";

    public static void Build(Scene scene)
    {
        var canvas = Canvas.CreateRoot(Name);
        var root = canvas.Node;

        Backdrop.Build(root, Name);

        var title = Ui.Card(root, "Title", new Vector2(0.5f, 1), new Vector2(0, -Style.Margin), new Vector2(640, 128), pivot: new Vector2(0.5f, 1));
        var titleText = Ui.Text(title.Node, "Text", "Vorlek", Style.TitleSize, Style.Teal, FontStyle.Bold);
        titleText.Rect!.Stretch();

        // The bar lies below the pages, so the registration's dimmed screen covers it too.
        var bar = new Node("Bar", root);
        bar.Rect!.Stretch();
        var main = new Node("Main", root);
        main.Rect!.Stretch();
        var units = new Node("Units", root);
        units.Rect!.Stretch();
        var info = new Node("Information", root);
        info.Rect!.Stretch();

        // Menu gets its three pages before any button is wired to ShowMain, ShowUnits or
        // ShowInformation, so a press finds them set.
        var menu = root.Add<Menu>();
        menu.Main = main;
        menu.Units = units;
        menu.Information = info;

        MenuPages.BuildMain(main, menu);
        BuildUnits(units, menu);
        BuildInformation(info, menu);
        BuildBar(bar, menu);
        root.Add<Exit>();
    }

    static void BuildUnits(Node page, Menu menu)
    {
        const float columnWidth = 520, columnHeight = 580, lessonWidth = 440;
        float totalWidth = UnitLessons.Length * columnWidth + (UnitLessons.Length - 1) * Style.Gap;
        for (int u = 0; u < UnitLessons.Length; u++)
        {
            // Column centres, measured from the middle of the page. With three columns they fall
            // at -(520 + gap), 0 and 520 + gap. The total width above counts one gap fewer than
            // columns, so the row stays centred when a unit is added.
            float x = -totalWidth / 2 + columnWidth / 2 + u * (columnWidth + Style.Gap);
            var column = Ui.Card(page, $"Unit {u + 1}", new Vector2(0.5f, 0.5f), new Vector2(x, 20), new Vector2(columnWidth, columnHeight));
            var heading = Ui.Text(column.Node, "Caption", "", Style.HeadingSize, Style.Teal, FontStyle.Bold);
            Ui.Place(heading.Rect!, new Vector2(0.5f, 1), new Vector2(0, -Style.Padding), new Vector2(columnWidth - 2 * Style.Padding, 72), pivot: new Vector2(0.5f, 1));
            var unitLabel = heading.Node.Add<UnitLabel>();
            unitLabel.key = "unidad";
            // Only the number differs between units, counting from 1, so it is kept apart from the
            // key they share.
            unitLabel._sufix = (u + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

            var lessons = UnitLessons[u];
            for (int i = 0; i < lessons.Length; i++)
            {
                var (sceneName, key, picture) = lessons[i];
                // Distance down from the card's top: the padding, the 72 of the heading and a gap,
                // then one button, a gap and 8 more for each lesson above.
                float y = -Style.Padding - 72 - Style.Gap - i * (Style.ButtonHeight + Style.Gap + 8);
                // Teal when lesson and unit index are both even or both odd, orange otherwise,
                // which makes a chequered pattern: unit 0 reads teal, orange, teal and unit 1
                // orange, teal, orange. The node is named after the scene, and the check below
                // asks at build time whether that name is registered, so a lesson must be
                // registered before the menu is built to get a button that opens it.
                var button = Ui.Button(column.Node, sceneName, key, i % 2 == 0 && u % 2 == 0 || i % 2 == 1 && u % 2 == 1 ? Style.Teal : Style.Orange,
                    new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(lessonWidth, Style.ButtonHeight), picture, pivot: new Vector2(0.5f, 1));
                // A lesson not in the game yet says so instead of failing to load.
                if (Game.Scenes.Exists(sceneName)) button.Node.Add<AutoScene>();
                else button.Node.Add<PrintButton>().Sms = ComingSoon;
            }
        }
        var back = Ui.Button(page, "Back", "atrás", Style.ButtonQuiet, new Vector2(0, 1), new Vector2(Style.Margin, -Style.Margin),
            new Vector2(Style.ButtonMinWidth, Style.ButtonHeight), Style.ArrowBack, pivot: new Vector2(0, 1));
        back.Clicked.Add(menu.ShowMain);
    }

    static void BuildInformation(Node page, Menu menu)
    {
        var card = Ui.Card(page, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1500, 700));
        var heading = Ui.Text(card.Node, "Heading", "", Style.HeadingSize, Style.Teal, FontStyle.Bold);
        Ui.Place(heading.Rect!, new Vector2(0.5f, 1), new Vector2(0, -Style.Padding), new Vector2(1400, 72), pivot: new Vector2(0.5f, 1));
        heading.Node.Add<Label>().key = "créditos";

        var scroll = ScrollView.Create(card.Node, "Scroll");
        var sr = scroll.Rect!;
        sr.AnchorMin = Vector2.Zero; sr.AnchorMax = Vector2.One;
        // The insets go left, bottom, right, top. The top one also clears the 72 unit heading, so
        // the text scrolls below it and not over it.
        sr.Stretch(Style.Padding, Style.Padding, Style.Padding, Style.Padding + 72 + Style.GapSmall);
        var content = scroll.Content!;
        var text = Ui.Text(content.Node, "Text", CreditsText(), 32, Style.Ink);
        text.Alignment = TextAnchor.UpperLeft;
        // The text is shown as written: with rich text on, something in angle brackets could be
        // taken for a tag.
        text.RichText = false;
        text.Wrap = true;
        var tr = text.Rect!;
        tr.AnchorMin = new Vector2(0, 1); tr.AnchorMax = new Vector2(1, 1); tr.Pivot = new Vector2(0.5f, 1);
        // As wide as the content less 24, with no height of its own; the layout group and the size
        // fitter below set that from the wrapped text.
        tr.SizeDelta = new Vector2(-24, 0);
        tr.AnchoredPosition = Vector2.Zero;
        // These two work as a pair: the group gives the text its preferred height and the fitter
        // makes the content as tall, so the scroll range follows the length of the credits.
        content.Node.Add<VerticalLayoutGroup>().ControlChildHeight = true;
        content.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;

        var back = Ui.Button(page, "Back", "atrás", Style.ButtonQuiet, new Vector2(0, 1), new Vector2(Style.Margin, -Style.Margin),
            new Vector2(Style.ButtonMinWidth, Style.ButtonHeight), Style.ArrowBack, pivot: new Vector2(0, 1));
        back.Clicked.Add(menu.ShowMain);
    }

    /// <summary>Credits of the pictures, sounds and voices, then the font licence word for word.</summary>
    public static string CreditsText()
    {
        // A missing resource counts as empty text, so the page still opens with the other half.
        string credits = Game.Resources.LoadText(CreditsResource) ?? "";
        string ofl = Game.Resources.LoadText(FontLicenceResource) ?? "";
        // Joins the halves with one blank line whatever line ends they had: credits A ending in
        // CRLF and a licence B with blank lines round it become A, an empty line, B. The
        // replacement comes last, so it covers both texts.
        return (credits.TrimEnd() + "\n\n" + ofl.Trim()).Replace("\r\n", "\n");
    }

    static void BuildBar(Node bar, Menu menu)
    {
        MenuPages.BuildLanguageChooser(bar);
        // Starts one gap to the right of the language chooser, which is why that width is a shared
        // constant; both sit on the bottom margin.
        var about = Ui.Button(bar, "About", "acerca de", Style.ButtonQuiet, new Vector2(0, 0),
            new Vector2(Style.Margin + MenuPages.LanguageWidth + Style.Gap, Style.Margin), new Vector2(Style.ButtonWideWidth - 80, Style.ButtonHeight),
            "Pictures/light-bulb", pivot: Vector2.Zero);
        about.Clicked.Add(menu.ShowInformation);
    }
}

/// <summary>Small builders that keep the scene code reading like a layout.</summary>
public static class Ui
{
    /// <summary>
    /// Fixes both anchors to one point of the parent, given in fractions from 0,0 at the bottom
    /// left to 1,1 at the top right. The size is then the real size, and the position runs from
    /// that point to the pivot. With anchor and pivot both at 0.5,1, a position of 0,-140 puts the
    /// top edge 140 below the parent's top.
    /// </summary>
    public static void Place(UiRect r, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
    }

    public static Image Image(Node parent, string name, string? picture, Color? color = null)
    {
        var image = new Node(name, parent, ui: true).Add<Image>();
        Skin(image, picture, color ?? Color.White);
        return image;
    }

    /// <summary>Gives an image a style picture (sliced when the style says so) and a tint.</summary>
    public static void Skin(Image image, string? picture, Color color)
    {
        image.Color = color;
        // A null picture leaves a block of plain colour; the tint is set before this so that it
        // counts in both cases.
        if (picture == null) return;
        var p = Game.Resources.LoadPicture(picture);
        image.Picture = p;
        var border = Style.BorderOf(picture);
        if (p != null && border != Vector4.Zero)
        {
            p.Border = border; // the shared picture: every user slices it the same way
            image.Mode = ImageMode.Sliced;
        }
    }

    /// <summary>A white panel tinted as a card.</summary>
    public static Image Card(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Vector2? pivot = null)
    {
        var card = Image(parent, name, Style.Panel, color ?? Style.Paper);
        Place(card.Rect!, anchor, position, size, pivot);
        return card;
    }

    /// <summary>
    /// Text is centred unless the caller changes the alignment afterwards, as the credits and the
    /// toggle captions do.
    /// </summary>
    public static TextLabel Text(Node parent, string name, string text, int size, Color color, FontStyle style = FontStyle.Regular)
    {
        var label = new Node(name, parent, ui: true).Add<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Style = style;
        label.Alignment = TextAnchor.MiddleCenter;
        label.LineSpacing = Style.LineSpacing;
        return label;
    }

    /// <summary>A rounded button with an optional picture on the left and a translated caption.</summary>
    public static Button Button(Node parent, string name, string key, Color face, Vector2 anchor, Vector2 position, Vector2 size,
        string? picture = null, Vector2? pivot = null)
    {
        var image = Image(parent, name, Style.Button, face);
        Place(image.Rect!, anchor, position, size, pivot);
        var button = image.Node.Add<Button>();
        button.TintTarget = image;
        // Quiet and sun coloured faces count as light, so their caption is in ink; other faces get
        // white.
        bool light = face == Style.ButtonQuiet || face == Style.Sun;
        float textLeft = Style.Padding;
        if (picture != null)
        {
            var icon = Image(image.Node, "Icon", picture);
            icon.RaycastTarget = false;
            icon.KeepAspect = true;
            // Raised by 6 to sit on the face above the lip. The caption starts after these 80
            // units and one small gap.
            Place(icon.Rect!, new Vector2(0, 0.5f), new Vector2(Style.GapSmall + 12, 6), new Vector2(80, 80), pivot: new Vector2(0, 0.5f));
            textLeft = Style.GapSmall + 12 + 80 + Style.GapSmall;
        }
        // The key is also the first text, and stands there until the Label component added below
        // supplies the translation.
        var caption = Text(image.Node, "Caption", key, Style.ButtonTextSize, light ? Style.Ink : Style.White);
        var cr = caption.Rect!;
        cr.AnchorMin = Vector2.Zero; cr.AnchorMax = Vector2.One;
        cr.Stretch(textLeft, 16, Style.GapSmall + 8, 0); // the face sits above the button's lip
        caption.BestFit = true;
        caption.MinSize = Style.BodyMin;
        caption.MaxSize = Style.ButtonTextSize;
        // Kept to one line: a long translation shrinks, down to the smallest body size, and does
        // not break.
        caption.Wrap = false;
        if (key.Length > 0) caption.Node.Add<Label>().key = key;
        return button;
    }
}

/// <summary>The main page (sign-in, welcome, registration) and the language chooser.</summary>
public static class MenuPages
{
    public const float FieldHeight = 100f;
    public const float LanguageWidth = 620f;

    /// <summary>
    /// Builds three layers on the page in drawing order: the sign-in (Close), the welcome (Open)
    /// and the registration on top. Login and Create get their fields as these are made, and the
    /// links between the two forms come at the end, once both sides exist.
    /// </summary>
    public static void BuildMain(Node page, Menu menu)
    {
        var login = page.Add<Login>();

        // The sign-in form.
        var close = new Node("Close", page);
        close.Rect!.Stretch();
        var card = Ui.Card(close, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(1000, 700));
        Heading(card.Node, "iniciar sesión", 920);
        const float w = 860;
        login.Mail = Field(card.Node, "Mail", "correo", new Vector2(0, -140), w, ContentType.EmailAddress);
        login.Pass = Field(card.Node, "Pass", "contraseña", new Vector2(0, -140 - FieldHeight - Style.Gap), w, ContentType.Password);
        login.Log = Ui.Button(card.Node, "Log", "iniciar sesión", Style.ButtonPrimary, new Vector2(0.5f, 1),
            new Vector2(0, -140 - 2 * (FieldHeight + Style.Gap) - 8), new Vector2(w, Style.ButtonHeight), "Pictures/key", pivot: new Vector2(0.5f, 1));
        // The form is laid out by adding up downwards: 140 to the first field, two fields with
        // their gaps, 8 more, then the sign-in button and a gap.
        float rowY = -140 - 2 * (FieldHeight + Style.Gap) - 8 - Style.ButtonHeight - Style.Gap;
        // Two buttons and one gap fill the 860 of the fields, so the outer edges line up: with a
        // gap of 20 each would be 420 wide, centred at -220 and 220.
        float half = (w - Style.Gap) / 2;
        var register = Ui.Button(card.Node, "Register", "registrarse", Style.Sun, new Vector2(0.5f, 1),
            new Vector2(-(half + Style.Gap) / 2, rowY), new Vector2(half, Style.ButtonHeight), "Pictures/memo", pivot: new Vector2(0.5f, 1));
        var forget = Ui.Button(card.Node, "Forget", "olvidar cuenta", Style.ButtonQuiet, new Vector2(0.5f, 1),
            new Vector2((half + Style.Gap) / 2, rowY), new Vector2(half, Style.ButtonHeight), pivot: new Vector2(0.5f, 1));
        forget.Clicked.Add(login.ForgetForm);

        // What the learner sees once in: a welcome and a big start button.
        var open = new Node("Open", page);
        open.Rect!.Stretch();
        var welcome = Ui.Card(open, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1000, 600));
        Heading(welcome.Node, "hola", 920); // the greeting in the learner's language
        var sub = Ui.Text(welcome.Node, "Welcome", "bienvenida", Style.BodySize, Style.Ink);
        Ui.Place(sub.Rect!, new Vector2(0.5f, 1), new Vector2(0, -Style.Padding - 72), new Vector2(920, 56), pivot: new Vector2(0.5f, 1));
        sub.Node.Add<Label>().key = "bienvenida";
        var wave = Ui.Image(welcome.Node, "Picture", "Pictures/waving-hand");
        wave.RaycastTarget = false;
        Ui.Place(wave.Rect!, new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(140, 140), pivot: new Vector2(0.5f, 1));
        var start = Ui.Button(welcome.Node, "Start", "empezar", Style.ButtonNext, new Vector2(0.5f, 1), new Vector2(0, -330),
            new Vector2(600, 140), "Pictures/point-right", pivot: new Vector2(0.5f, 1));
        start.Clicked.Add(menu.ShowUnits);
        var signOut = Ui.Button(welcome.Node, "SignOut", "cerrar sesión", Style.ButtonQuiet, new Vector2(0.5f, 1), new Vector2(0, -330 - 140 - Style.Gap),
            new Vector2(Style.ButtonWideWidth, Style.ButtonHeight - 16), "Pictures/door", pivot: new Vector2(0.5f, 1));
        // Swaps the two panels, which share the page: one goes on as the other goes off.
        signOut.Clicked.Add(() => { open.SetActive(false); close.SetActive(true); });
        // The welcome starts hidden, which leaves the sign-in as the panel in view; Login is then
        // handed both nodes.
        open.SetActive(false);
        login.Open = open;
        login.Close = close;

        // The registration form, over a dimmed screen; closing it closes its container.
        var container = new Node("Registration", page);
        container.Rect!.Stretch();
        var dim = container.Add<Image>();
        dim.Color = Style.Dim; // also keeps presses from reaching the sign-in below
        var form = Ui.Card(container, "Form", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1360, 840));
        var create = form.Node.Add<Create>();
        Heading(form.Node, "registrarse", 1280);
        const float col = 600;
        // Column centres either side of the middle; the inner edges are half a gap from it, so one
        // gap lies between the columns.
        float left = -(col + Style.Gap) / 2, right = (col + Style.Gap) / 2;
        // Top edge of row i, counted down from the form's top: row 0 at -130 and each next one a
        // field height, a small gap and 8 lower. Rows 0 to 2 hold fields and row 3 the two
        // toggles.
        float Row(int i) => -130 - i * (FieldHeight + Style.GapSmall + 8);
        create.Name = Field(form.Node, "Name", "nombre", new Vector2(left, Row(0)), col);
        create.Lastname = Field(form.Node, "Lastname", "apellido", new Vector2(right, Row(0)), col);
        create.Mail = Field(form.Node, "Mail", "correo", new Vector2(left, Row(1)), col, ContentType.EmailAddress);
        create.Pass = Field(form.Node, "Pass", "contraseña", new Vector2(right, Row(1)), col, ContentType.Password);
        create.Age = Field(form.Node, "Age", "edad", new Vector2(left, Row(2)), col, ContentType.IntegerNumber);
        create.Code = Field(form.Node, "Code", "código", new Vector2(right, Row(2)), col);

        var sex = new Node("Sex", form.Node).Add<ToggleGroup>();
        sex.AllowNone = true; // nothing chosen for the child in advance
        Ui.Place(sex.Rect!, new Vector2(0.5f, 1), new Vector2(0, Row(3) - 8), new Vector2(2 * col + Style.Gap, Style.ButtonHeight), pivot: new Vector2(0.5f, 1));
        // The value becomes the name of the toggle's node, which tells the two choices apart
        // whatever language the caption is in. The anchors put them at a quarter and three
        // quarters of a group as wide as both columns.
        SexToggle(sex, "F", "niña", "Pictures/girl", new Vector2(0.25f, 0.5f));
        SexToggle(sex, "M", "niño", "Pictures/boy", new Vector2(0.75f, 0.5f));
        create.Sex = sex;

        float buttonsY = Row(3) - 8 - Style.ButtonHeight - Style.Gap;
        var cancel = Ui.Button(form.Node, "Cancel", "cancelar", Style.ButtonQuiet, new Vector2(0.5f, 1), new Vector2(left, buttonsY),
            new Vector2(col, Style.ButtonHeight), Style.ArrowBack, pivot: new Vector2(0.5f, 1));
        cancel.Clicked.Add(create.Hide);
        create.CreateButton = Ui.Button(form.Node, "CreateButton", "registrarse", Style.ButtonPrimary, new Vector2(0.5f, 1), new Vector2(right, buttonsY),
            new Vector2(col, Style.ButtonHeight), Style.Check, pivot: new Vector2(0.5f, 1));
        create.LoginPanel = login;
        register.Clicked.Add(() => container.SetActive(true));
    }

    /// <summary>
    /// Takes the 72 units below the card's padding; the welcome line is placed right under it by
    /// the same sum, so change both together.
    /// </summary>
    static void Heading(Node card, string key, float width)
    {
        var heading = Ui.Text(card, "Heading", key, Style.HeadingSize, Style.Teal, FontStyle.Bold);
        Ui.Place(heading.Rect!, new Vector2(0.5f, 1), new Vector2(0, -Style.Padding), new Vector2(width, 72), pivot: new Vector2(0.5f, 1));
        heading.Node.Add<Label>().key = key;
    }

    /// <summary>An input field in the game's look whose placeholder is a translated caption.</summary>
    public static InputField Field(Node parent, string name, string key, Vector2 top, float width, ContentType type = ContentType.Standard)
    {
        var field = InputField.Create(parent, name, key, Style.BodySize);
        // The given point is where the field's upper edge goes, measured from the top centre of
        // the parent, so y is negative.
        Ui.Place(field.Rect!, new Vector2(0.5f, 1), top, new Vector2(width, FieldHeight), pivot: new Vector2(0.5f, 1));
        if (field.Box != null) Ui.Skin(field.Box, Style.Field, Style.White);
        field.FocusColor = Color.FromBytes(214, 238, 236); // a pale teal wash while it has the keyboard
        field.ContentType = type;
        if (field.TextComponent != null) field.TextComponent.Color = Style.Ink;
        if (field.Placeholder != null) field.Placeholder.Node.Add<Label>().key = key;
        if (field.Caret != null) field.Caret.Color = Style.Teal;
        return field;
    }

    static void SexToggle(ToggleGroup group, string value, string key, string picture, Vector2 anchor)
    {
        var face = Ui.Image(group.Node, value, Style.Button, Style.ButtonQuiet);
        Ui.Place(face.Rect!, anchor, Vector2.Zero, new Vector2(420, Style.ButtonHeight));
        // The empty box stays in place and the mark lies over it at the same spot and size; the
        // Toggle is given only the mark, so picking a choice looks like ticking the box. Both let
        // presses through to the face, which carries the Toggle.
        var off = Ui.Image(face.Node, "Off", Style.ToggleOff);
        off.RaycastTarget = false;
        Ui.Place(off.Rect!, new Vector2(0, 0.5f), new Vector2(Style.GapSmall + 8, 6), new Vector2(64, 64), pivot: new Vector2(0, 0.5f));
        var on = Ui.Image(face.Node, "Mark", Style.ToggleOn);
        on.RaycastTarget = false;
        Ui.Place(on.Rect!, new Vector2(0, 0.5f), new Vector2(Style.GapSmall + 8, 6), new Vector2(64, 64), pivot: new Vector2(0, 0.5f));
        var icon = Ui.Image(face.Node, "Icon", picture);
        icon.RaycastTarget = false;
        icon.KeepAspect = true;
        Ui.Place(icon.Rect!, new Vector2(0, 0.5f), new Vector2(Style.GapSmall + 8 + 64 + Style.GapSmall, 6), new Vector2(80, 80), pivot: new Vector2(0, 0.5f));
        var caption = Ui.Text(face.Node, "Caption", key, Style.ButtonTextSize, Style.Ink);
        caption.Alignment = TextAnchor.MiddleLeft;
        // Adds up what stands to the left: the 64 box, the 80 icon and the small gaps round them.
        caption.Rect!.Stretch(Style.GapSmall + 8 + 64 + Style.GapSmall + 80 + Style.GapSmall, 16, Style.GapSmall, 0);
        caption.Node.Add<Label>().key = key;
        var toggle = face.Node.Add<Toggle>();
        toggle.TintTarget = face;
        toggle.Mark = on;
        toggle.Group = group;
        // Set to off explicitly, so neither choice is preselected; the group already has AllowNone
        // on by then.
        toggle.IsOn = false;
    }

    /// <summary>The five languages a learner can choose, each captioned in its own name from its table.</summary>
    public static string[] LanguageNames()
    {
        // Codes[0] is left out, so option 0 is Codes[1], and anything that turns a choice back
        // into a code must add 1.
        var names = new string[Localization.Translator.Codes.Length - 1];
        for (int i = 1; i < Localization.Translator.Codes.Length; i++)
        {
            string code = Localization.Translator.Codes[i];
            string? table = Game.Resources.LoadText("Localization/" + code);
            // The bare code is the fallback when the table is missing or has no such entry; the
            // first match ends the search.
            string name = code;
            if (table != null)
                foreach (var (key, value) in Localization.Translator.ParseTable(table))
                    if (key == "nombre del idioma") { name = value; break; }
            names[i - 1] = name;
        }
        return names;
    }

    public static void BuildLanguageChooser(Node bar)
    {
        // The names are read when the bar is built, each from its own language's table, so they do
        // not depend on the language in use.
        var combo = Dropdown.Create(bar, LanguageNames(), "Language", Style.ButtonTextSize, Game.Resources.LoadPicture(Style.Chevron));
        Ui.Place(combo.Rect!, Vector2.Zero, new Vector2(Style.Margin, Style.Margin), new Vector2(LanguageWidth, Style.ButtonHeight), pivot: Vector2.Zero);
        if (combo.Node.Get<Image>() is { } box) Ui.Skin(box, Style.Button, Style.ButtonQuiet);
        // Our own globe stands for every option, so the caption keeps the room we give it.
        if (combo.CaptionImage != null) { combo.CaptionImage.Node.SetActive(false); combo.CaptionImage = null; }
        // The globe says "language" to a child who cannot read the caption yet.
        var globe = Ui.Image(combo.Node, "Globe", "Pictures/globe");
        globe.RaycastTarget = false;
        globe.KeepAspect = true;
        // Same place and size as the icon of Ui.Button, so the chooser matches the buttons; the
        // caption below starts after it by the same sum.
        Ui.Place(globe.Rect!, new Vector2(0, 0.5f), new Vector2(Style.GapSmall + 12, 6), new Vector2(80, 80), pivot: new Vector2(0, 0.5f));
        if (combo.Caption != null)
        {
            combo.Caption.Rect!.Stretch(Style.GapSmall + 12 + 80 + Style.GapSmall, 16, 96, 0);
            combo.Caption.Color = Style.Ink;
            combo.Caption.BestFit = true;
            combo.Caption.MinSize = Style.BodyMin;
            combo.Caption.MaxSize = Style.ButtonTextSize;
        }
        combo.RowHeight = Style.ButtonHeight - 16;
        combo.RowTextSize = Style.BodySize;
        // Added last, when the dropdown already has its options and its look.
        combo.Node.Add<LanguageSelector>();
    }
}
