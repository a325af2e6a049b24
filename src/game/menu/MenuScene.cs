using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Scenes;

/// <summary>
/// Scene 0, the start menu: the sign-in (and, once in, a welcome with the start button), the registration
/// form, the units with a button per lesson, the about page, and the language chooser below them all.
/// Each page has its file in this folder.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>The lessons in menu order, three per unit: scene name, caption key, picture. A lesson whose
    /// scene is registered opens; the others say they are coming.</summary>
    public static readonly (string Scene, string Key, string Picture)[][] UnitLessons =
    {
        new[] { ("Abril", "abril", "Pictures/cooking"), ("Elian", "elian", "Pictures/books"), ("Atuq", "atuq", "Pictures/chocolate-bar") },
        new[] { ("Willakuq", "willakuq", "Pictures/newspaper"), ("Nikko", "nikko", "Pictures/magnifier"), ("Yanakuq", "yanakuq", "Pictures/wrapped-gift") },
        new[] { ("Theater", "teatro", "Pictures/clapping"), ("Tarpuq", "tarpuq", "Pictures/seedling"), ("SyllableBubbles", "sílabas", "Pictures/soap-bubble") },
        new[] { ("Galletas", "galletas", "Pictures/cookie"), ("Chacra", "chacra", "Pictures/corn-4") },
    };

    /// <summary>Translation key of what a lesson button says while its lesson is not in the game yet.</summary>
    public const string ComingSoonKey = "próximamente";

    /// <summary>What a lesson button says, in the chosen language, while its lesson is not in the game yet.</summary>
    public static string ComingSoon => Localization.Translator.Instance.GetText(ComingSoonKey);

    public static void Build(Scene scene)
    {
        var root = Canvas.CreateRoot(Name).Node;
        root.Backdrop(Name);

        var title = root.Card("Title").Place(Anchor.Top, new Vector2(0, -Style.Margin)).Size(640, 128);
        title.Node.Text("Text", Style.TitleSize, Style.Teal, style: FontStyle.Bold).Say("Vorlek").Fill();

        // The bar lies below the pages, so the registration's dimmed screen covers it too.
        var bar = root.Full("Bar");
        var main = root.Full("Main");
        var units = root.Full("Units");
        var info = root.Full("Information");

        var menu = root.Add<Menu>();
        menu.Main = main;
        menu.Units = units;
        menu.Information = info;

        SignInPage.Build(main, menu);
        UnitsPage.Build(units, menu);
        CreditsPage.Build(info, menu);
        LanguageBar.Build(bar, menu);
        root.Add<Exit>();
    }

    // ---- the menu's look, shared by its pages ----

    public const float FieldHeight = 100f;

    /// <summary>A menu button: regular caption, an optional picture at its left.</summary>
    internal static Button Button(Node parent, string name, string key, Color face, string? icon = null) =>
        parent.TextButton(name, key, face, icon: icon, style: FontStyle.Regular,
            caption: new Vector4(icon != null ? Style.GapSmall + 12 + 80 + Style.GapSmall : Style.Padding, 16, Style.GapSmall + 8, 0));

    /// <summary>The back button at the top-left of a page.</summary>
    internal static Button Back(Node page, Menu menu)
    {
        var back = Button(page, "Back", "atrás", Style.ButtonQuiet, Style.ArrowBack)
            .Place(Anchor.TopLeft, new Vector2(Style.Margin, -Style.Margin)).Size(Style.ButtonMinWidth, Style.ButtonHeight);
        back.Clicked.Add(menu.ShowMain);
        return back;
    }

    /// <summary>A card's heading, translated from <paramref name="key"/>.</summary>
    internal static TextLabel Heading(Node card, string key, float width) =>
        card.Text("Heading", Style.HeadingSize, Style.Teal, style: FontStyle.Bold)
            .Place(Anchor.Top, new Vector2(0, -Style.Padding)).Size(width, 72).Key(key);

    /// <summary>An input field whose placeholder is a translated caption.</summary>
    internal static InputField Field(Node parent, string name, string key, float width, ContentType type = ContentType.Standard)
    {
        var field = parent.Field(name, key, face: Style.White, focus: Color.FromBytes(214, 238, 236), type: type, caret: Style.Teal)
            .Key(key).Size(width, FieldHeight);
        return field.Tall(FieldHeight);
    }
}
