using System.Globalization;
using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The bar at the bottom of every menu page: the language chooser and the about button.</summary>
public static class LanguageBar
{
    public const float LanguageWidth = 760f; // room for a name and its Castilian name

    public static void Build(Node bar, Menu menu)
    {
        BuildLanguageChooser(bar);
        var about = MenuScene.Button(bar, "About", "acerca de", Style.ButtonQuiet, "Pictures/light-bulb")
            .Place(Anchor.BottomLeft, new Vector2(Style.Margin + LanguageWidth + Style.Gap, Style.Margin))
            .Size(Style.ButtonWideWidth - 80, Style.ButtonHeight);
        about.Clicked.Add(menu.ShowInformation);
    }

    /// <summary>The Castilian table's key of each language's name, in code order after Castilian.</summary>
    static readonly string[] CastilianNameKeys = { "quechua sureño", "quechua central", "shipibo-konibo", "asháninka", "shawi" };

    /// <summary>
    /// The five languages a learner can choose, each in its own name (its table's "nombre del idioma") and,
    /// where that is not the same word, its Castilian name after it: "Runasimi · quechua sureño", so the two
    /// Quechuas, whose own names look alike, can be told apart.
    /// </summary>
    public static string[] LanguageNames()
    {
        var castilian = Table("spa");
        var names = new string[Translator.Codes.Length - 1];
        for (int i = 1; i < Translator.Codes.Length; i++)
        {
            string code = Translator.Codes[i];
            string own = Table(code).GetValueOrDefault("nombre del idioma") ?? code;
            string? inCastilian = castilian.GetValueOrDefault(CastilianNameKeys[i - 1])?.ToLower(Spanish);
            bool same = inCastilian == null || string.Compare(own, inCastilian, Spanish, CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace) == 0;
            names[i - 1] = same ? own : own + " · " + inCastilian;
        }
        return names;
    }

    static readonly CultureInfo Spanish = CultureInfo.GetCultureInfo("es-PE");

    static Dictionary<string, string> Table(string code)
    {
        var table = new Dictionary<string, string>();
        string? text = Game.Resources.LoadText("Localization/" + code);
        if (text != null)
            foreach (var (key, value) in Translator.ParseTable(text)) table.TryAdd(key, value);
        return table;
    }

    public static void BuildLanguageChooser(Node bar)
    {
        var combo = Dropdown.Create(bar, LanguageNames(), "Language", Style.ButtonTextSize, Kit.Load(Style.Chevron))
            .Place(Anchor.BottomLeft, new Vector2(Style.Margin, Style.Margin)).Size(LanguageWidth, Style.ButtonHeight);
        if (combo.Node.Get<Image>() is { } box)
        {
            box.Picture = Kit.Load(Style.Button);
            box.Mode = ImageMode.Sliced;
            box.Color = Style.ButtonQuiet;
        }
        // Our own globe stands for every option, so the caption keeps the room we give it.
        if (combo.CaptionImage != null) { combo.CaptionImage.Node.SetActive(false); combo.CaptionImage = null; }
        // The globe says "language" to a child who cannot read the caption yet.
        combo.Node.Picture("Globe", "Pictures/globe", 80).Place(Anchor.Left, new Vector2(Style.GapSmall + 12, 6));
        if (combo.Caption != null)
        {
            combo.Caption.Fill(Style.GapSmall + 12 + 80 + Style.GapSmall, 16, 96, 0).Fit(Style.BodyMin, Style.ButtonTextSize);
            combo.Caption.Color = Style.Ink;
        }
        combo.RowHeight = Style.ButtonHeight - 16;
        combo.RowTextSize = Style.BodySize;
        combo.Node.Add<LanguageSelector>();
    }
}
