using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The bar at the bottom of every menu page: the language chooser and the about button.</summary>
public static class LanguageBar
{
    public const float LanguageWidth = 620f;

    public static void Build(Node bar, Menu menu)
    {
        BuildLanguageChooser(bar);
        var about = MenuScene.Button(bar, "About", "acerca de", Style.ButtonQuiet, "Pictures/light-bulb")
            .Place(Anchor.BottomLeft, new Vector2(Style.Margin + LanguageWidth + Style.Gap, Style.Margin))
            .Size(Style.ButtonWideWidth - 80, Style.ButtonHeight);
        about.Clicked.Add(menu.ShowInformation);
    }

    /// <summary>The five languages a learner can choose, each captioned in its own name from its table.</summary>
    public static string[] LanguageNames()
    {
        var names = new string[Translator.Codes.Length - 1];
        for (int i = 1; i < Translator.Codes.Length; i++)
        {
            string code = Translator.Codes[i];
            string? table = Game.Resources.LoadText("Localization/" + code);
            string name = code;
            if (table != null)
                foreach (var (key, value) in Translator.ParseTable(table))
                    if (key == "nombre del idioma") { name = value; break; }
            names[i - 1] = name;
        }
        return names;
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
