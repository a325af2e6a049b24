using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The about page: the credits of pictures, sounds and voices, and the font's licence, scrolling.</summary>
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
    }

    /// <summary>Credits of the pictures, sounds and voices, then the font licence word for word.</summary>
    public static string CreditsText()
    {
        string credits = Game.Resources.LoadText(CreditsResource) ?? "";
        string ofl = Game.Resources.LoadText(FontLicenceResource) ?? "";
        return (credits.TrimEnd() + "\n\n" + ofl.Trim()).Replace("\r\n", "\n");
    }
}
