using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;

namespace Vorlek.Templates;

/// <summary>
/// The loading screen of a lesson: the lesson's background over the whole screen, its character where the
/// narrator stands, and a card in the middle with the word "Cargando" and a row of dots that grows each second.
/// </summary>
public static class LoadingTemplate
{
    public const string Path = "Loading";
    /// <summary>Translation key of the caption.</summary>
    public const string CaptionKey = "cargando";

    public static void Register(Resources resources) =>
        resources.Register<Template>(Path, () => new Template(Path, Build));

    public static Node Build(Node? parent)
    {
        var root = new Node("Loading", parent, ui: true);
        var rect = root.Rect!;
        rect.Stretch();
        var wash = root.Add<Image>();
        wash.Color = Style.White;
        wash.Picture = Game.Resources.LoadPicture(Style.BackgroundOf("Menu"));
        wash.RaycastTarget = true; // the lesson underneath is not touchable while it loads

        var card = new Node("Card", root).Add<Image>();
        card.Picture = Sliced(Style.Panel);
        card.Mode = ImageMode.Sliced;
        card.Color = Style.Paper;
        var cr = card.Rect!;
        cr.AnchorMin = cr.AnchorMax = new Vector2(0.5f, 0.5f);
        cr.Pivot = new Vector2(0.5f, 0.5f);
        cr.SizeDelta = new Vector2(760, 240);
        cr.AnchoredPosition = new Vector2(0, 40);

        // The dots come first among the texts: they are the label the loading screen grows.
        var dots = Title(card.Node, "Dots", "", Style.Orange, TextAnchor.MiddleLeft, 0.66f, 1f);
        dots.Rect!.AnchoredPosition = new Vector2(4, 0);
        var caption = Title(card.Node, "Caption", "Cargando", Style.Teal, TextAnchor.MiddleRight, 0f, 0.66f);
        caption.Node.Add<Label>().key = CaptionKey;

        var character = new Node("Character", root).Add<Image>();
        character.Picture = Game.Resources.LoadPicture(Style.Narrator);
        var chr = character.Rect!;
        chr.AnchorMin = chr.AnchorMax = new Vector2(1, 0);
        chr.Pivot = new Vector2(1, 0);
        chr.SizeDelta = new Vector2(Style.NarratorSize, Style.NarratorSize);
        chr.AnchoredPosition = new Vector2(-Style.Margin, Style.Margin);

        root.Add<Loading>();
        return root;
    }

    /// <summary>A shape picture with its 9-slice border from the style.</summary>
    internal static Picture? Sliced(string path)
    {
        var p = Game.Resources.LoadPicture(path);
        if (p != null && p.Border == Vector4.Zero) p.Border = Style.BorderOf(path);
        return p;
    }

    /// <summary>A bold one-line title filling the card's height between two horizontal anchors.</summary>
    static TextLabel Title(Node card, string name, string text, Color color, TextAnchor alignment, float from, float to)
    {
        var label = new Node(name, card).Add<TextLabel>();
        label.Text = text;
        label.FontSize = Style.TitleSize;
        label.Style = Vorlek.Platform.Text.FontStyle.Bold;
        label.Color = color;
        label.Alignment = alignment;
        label.Wrap = false;
        var r = label.Rect!;
        r.AnchorMin = new Vector2(from, 0f); r.AnchorMax = new Vector2(to, 1f);
        r.SizeDelta = Vector2.Zero;
        return label;
    }
}
