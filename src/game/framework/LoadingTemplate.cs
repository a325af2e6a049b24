using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek;

/// <summary>
/// The loading screen of a lesson: the lesson's background over the whole screen, its character where the
/// narrator stands, and a card in the middle with the word "Cargando" and a row of dots that grows each second.
/// </summary>
public static class LoadingTemplate
{
    public const string Path = Activity.LoadingTemplate;
    /// <summary>Translation key of the caption.</summary>
    public const string CaptionKey = "cargando";

    public static void Register(Resources resources) =>
        resources.Register<Template>(Path, () => new Template(Path, Build));

    /// <summary>Registers the template on <paramref name="resources"/> unless that was done already.</summary>
    public static void EnsureRegistered(Resources resources)
    {
        if (!resources.IsRegistered(Path)) Register(resources);
    }

    public static Node Build(Node? parent)
    {
        var root = new Node("Loading", parent, ui: true).Fill();
        // The lesson underneath is not touchable while it loads.
        root.Skin(Style.BackgroundOf("Menu"), Style.White);

        var card = root.Card("Card").Place(Anchor.Centre, new Vector2(0, 40)).Size(760, 240);
        // The dots come first among the texts: they are the label the loading screen grows.
        Title(card.Node, "Dots", Style.Orange, TextAnchor.MiddleLeft, 0.66f, 1f).At(4, 0);
        Title(card.Node, "Caption", Style.Teal, TextAnchor.MiddleRight, 0f, 0.66f).Key(CaptionKey);

        root.Picture("Character", Style.Narrator, Style.NarratorSize).Place(Anchor.BottomRight, new Vector2(-Style.Margin, Style.Margin));
        root.Add<Loading>();
        return root;
    }

    /// <summary>A bold one-line title filling the card's height between two horizontal anchors.</summary>
    static TextLabel Title(Node card, string name, Color color, TextAnchor alignment, float from, float to) =>
        card.Text(name, Style.TitleSize, color, alignment, FontStyle.Bold).OneLine().Fill(new Vector2(from, 0), new Vector2(to, 1));
}
