using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The about page: the credits of pictures, sounds and voices, and the font's licence, scrolling; and the
/// way to the teachers' studio.</summary>
public static class CreditsPage
{
    /// <summary>The packaged credits shown on the about page, followed by the font's licence.</summary>
    public const string CreditsResource = "About/credits";
    public const string FontLicenceResource = "Fonts/OFL";

    public static void Build(Node page, Menu menu)
    {
        var card = page.Card("Card").Place(Anchor.Centre, new Vector2(0, 10)).Size(1500, 700);
        MenuScene.Heading(card.Node, "créditos", 1400);

        var scroll = ScrollView.Create(card.Node, "Scroll");
        scroll.Fill(Style.Padding, Style.Padding, Style.Padding, Style.Padding + 72 + Style.GapSmall);
        var content = scroll.Content!;
        var text = content.Node.Text("Text", 32, Style.Ink, TextAnchor.UpperLeft).Say(CreditsText()).TopBand(0, 0, 12, 12);
        text.RichText = false;
        content.Node.Column(0, controlWidth: false, expandHeight: true);
        content.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;

        MenuScene.Back(page, menu);
        // For teachers, out of a child's way: the studio where a lesson is written and spoken in her language.
        var studio = MenuScene.Button(page, "Studio", "estudio", Style.ButtonQuiet, "Pictures/microphone")
            .Place(Anchor.TopRight, new Vector2(-Style.Margin, -Style.Margin)).Size(Style.ButtonWideWidth, Style.ButtonHeight);
        studio.Node.Add<AutoScene>();
    }

    /// <summary>Credits of the pictures, sounds and voices, then the font licence word for word.</summary>
    public static string CreditsText()
    {
        string credits = Game.Resources.LoadText(CreditsResource) ?? "";
        string ofl = Game.Resources.LoadText(FontLicenceResource) ?? "";
        return (credits.TrimEnd() + "\n\n" + ofl.Trim()).Replace("\r\n", "\n");
    }
}
