using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Templates;

/// <summary>
/// Builders of the overlay templates <see cref="Talk"/> loads: "SpeechBubble" (the narrator's bubble),
/// "Information" (title bar, sliding body, continue button) and "Achievement" (a badge at the top-right).
/// </summary>
public static class Overlays
{
    public const string SpeechBubblePath = "SpeechBubble";
    public const string InformationPath = "Information";
    public const string AchievementPath = "Achievement";

    public static void Register(Resources r)
    {
        r.Register<Template>(SpeechBubblePath, () => new Template(SpeechBubblePath, BuildSpeechBubble));
        r.Register<Template>(InformationPath, () => new Template(InformationPath, BuildInformation));
        r.Register<Template>(AchievementPath, () => new Template(AchievementPath, BuildAchievement));
    }

    // Room between the bubble's outline and its text; the bottom includes the tail.
    static readonly Vector4 BubblePadding = new(56, 96, 56, 40); // left, bottom, right, top

    /// <summary>The narrator's bubble: its tail points at the narrator standing at the bottom-right.</summary>
    public static Node BuildSpeechBubble(Node? parent)
    {
        var root = new Node("SpeechBubble", parent, ui: true);
        var rt = root.Rect!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(1, 0);
        rt.AnchoredPosition = new Vector2(Style.BubbleAnchor.X - Style.ReferenceWidth, Style.BubbleAnchor.Y);
        rt.SizeDelta = new Vector2(Style.BubbleMaxWidth, 260);
        var image = root.Add<Image>();
        image.Picture = Picture(Style.BubbleRight);
        image.Mode = ImageMode.Sliced;
        image.RaycastTarget = false;

        var text = new Node("Text", root).Add<TextLabel>();
        text.FontSize = Style.BubbleSize;
        text.Color = Style.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = true;
        text.Rect!.Stretch(BubblePadding.X, BubblePadding.Y, BubblePadding.Z, BubblePadding.W);

        var bubble = root.Add<SpeechBubble>();
        bubble.TextField = text;
        bubble.FitText = true;
        bubble.MaxWidth = Style.BubbleMaxWidth;
        bubble.Padding = BubblePadding;
        return root;
    }

    const float InfoWidth = 1200f;
    const float InfoHeight = 760f;
    const float TitleHeight = Style.ButtonHeight;

    /// <summary>The information pop-up, centred: a teal title bar with a close button over a paper card
    /// that waits above its mask until the title is touched.</summary>
    public static Node BuildInformation(Node? parent)
    {
        var root = new Node("Information", parent, ui: true);
        var rt = root.Rect!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(InfoWidth, InfoHeight);

        // Dims the lesson and keeps its touches away while the pop-up is open.
        var dim = new Node("Dim", root).Add<Image>();
        dim.Color = Style.Dim;
        dim.Rect!.AnchorMin = dim.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        dim.Rect.SizeDelta = new Vector2(Style.ReferenceWidth * 3, Style.ReferenceHeight * 3);

        // Title bar: the whole width but the close button.
        var title = MakeButton("Title", root, Style.ButtonPrimary);
        // Once opened the title is only a heading: it keeps its colour instead of looking switched off.
        var titleButton = title.Get<Button>()!;
        titleButton.Looks = titleButton.Looks with { Disabled = Color.White };
        var tr = title.Rect!;
        tr.AnchorMin = new Vector2(0, 1); tr.AnchorMax = new Vector2(1, 1); tr.Pivot = new Vector2(0.5f, 1);
        tr.SizeDelta = new Vector2(-(TitleHeight + Style.GapSmall), TitleHeight);
        tr.AnchoredPosition = new Vector2(-(TitleHeight + Style.GapSmall) / 2, 0);
        var titleText = Caption(title, Style.HeadingSize, Style.White);
        titleText.Style = FontStyle.Bold;
        titleText.BestFit = true; titleText.MinSize = Style.BodyMin; titleText.MaxSize = Style.HeadingSize;

        var close = MakeButton("Close", root, Style.ButtonQuiet, Style.ButtonRound, sliced: false);
        var cr = close.Rect!;
        cr.AnchorMin = cr.AnchorMax = cr.Pivot = new Vector2(1, 1);
        cr.SizeDelta = new Vector2(TitleHeight, TitleHeight);
        var cross = new Node("Icon", close).Add<Image>();
        cross.Picture = Picture(Style.Cross);
        cross.KeepAspect = true;
        cross.RaycastTarget = false;
        cross.Rect!.Stretch(26, 30, 26, 22);

        // The body's window: everything under the title bar.
        var mask = new Node("Bodymask", root);
        mask.Add<RectMask>();
        mask.Rect!.Stretch(0, 0, 0, TitleHeight + Style.GapSmall);

        var body = new Node("Body", mask);
        body.Rect!.Stretch();
        var card = body.Add<Image>();
        card.Picture = Picture(Style.PanelFrame);
        card.Mode = ImageMode.Sliced;
        var content = new Node("Text", body).Add<TextLabel>();
        content.FontSize = Style.BodySize;
        content.Color = Style.Ink;
        content.BestFit = true; content.MinSize = Style.BodyMin; content.MaxSize = Style.BodySize;
        content.Alignment = TextAnchor.UpperLeft;
        content.Rect!.Stretch(Style.Padding + 8, Style.ButtonHeight + Style.Padding + Style.GapSmall, Style.Padding + 8, Style.Padding + 8);

        var cont = MakeButton("Continue", body, Style.ButtonNext);
        var kr = cont.Rect!;
        kr.AnchorMin = kr.AnchorMax = kr.Pivot = new Vector2(0.5f, 0);
        kr.SizeDelta = new Vector2(Style.ButtonWideWidth, Style.ButtonHeight);
        kr.AnchoredPosition = new Vector2(0, Style.Padding - 8);
        var contText = Caption(cont, Style.ButtonTextSize, Style.White);
        contText.Style = FontStyle.Bold;
        contText.Text = "Continuar";
        var label = contText.Node.Add<Label>();
        label.key = "continuar";

        root.Add<Information>();
        return root;
    }

    const float BadgeSize = 240f;

    /// <summary>The achievement badge; anchored position (0, 0) is its resting place near the top-right.</summary>
    public static Node BuildAchievement(Node? parent)
    {
        var root = new Node("Achievement", parent, ui: true);
        var rt = root.Rect!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(BadgeSize + Style.Margin, BadgeSize + Style.Margin);
        var logo = new Node("Logo", root).Add<Image>();
        logo.KeepAspect = true;
        logo.RaycastTarget = false;
        var lr = logo.Rect!;
        lr.AnchorMin = lr.AnchorMax = lr.Pivot = new Vector2(1, 1);
        lr.SizeDelta = new Vector2(BadgeSize, BadgeSize);
        lr.AnchoredPosition = new Vector2(-Style.Margin, -Style.Margin);
        var a = root.Add<Achievement>();
        a.Logo = logo;
        return root;
    }

    static Node MakeButton(string name, Node parent, Color face, string picture = Style.Button, bool sliced = true)
    {
        var n = new Node(name, parent);
        var image = n.Add<Image>();
        image.Picture = Picture(picture);
        image.Mode = sliced ? ImageMode.Sliced : ImageMode.Simple;
        image.Color = face;
        n.Add<Button>();
        return n;
    }

    static TextLabel Caption(Node button, int size, Color color)
    {
        var text = new Node("Text", button).Add<TextLabel>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        // Leave the button's grey lip below the caption.
        text.Rect!.Stretch(Style.GapSmall * 2, 16, Style.GapSmall * 2, 0);
        return text;
    }

    /// <summary>A shape picture with its 9-slice border set from the style.</summary>
    static Picture? Picture(string path)
    {
        var p = Game.Resources.LoadPicture(path);
        if (p != null && p.Border == Vector4.Zero) p.Border = Style.BorderOf(path);
        return p;
    }

    /// <summary>A look at the three overlays over a lesson background: the narrator speaks, an information
    /// pop-up opens by itself after a second and a half, and a badge slides in.</summary>
    public static void BuildDemo(Scene scene)
    {
        var canvas = Canvas.CreateRoot("Overlays");
        var root = canvas.Node;
        Vorlek.Scenes.Backdrop.Build(root, "Abril");
        AudioManager.Create(Game.Resources.LoadClip("Sounds/Music"));
        root.Add<DemoScript>();
    }

    sealed class DemoScript : Behaviour
    {
        protected override void OnStart()
        {
            var talk = Talk.Instance;
            talk.InBubble(Node, "¡Hola! Hoy vamos a preparar una receta con la abuela. ¿Me ayudas?", 0, 0);
            talk.ShowInformation(Node, "¿Qué es una receta?",
                "Una receta nos dice qué <color=#116877>ingredientes</color> usar y en qué orden hacer los pasos. Léela con calma antes de empezar.");
            talk.WinAchievement(Node, "Notebook");
            StartRoutine(Utils.DelayedCallback(1.5f, () =>
            {
                if (talk.CurrentInformation?.Get<Information>()?.Title is { } title) title.Click();
            }));
        }
    }
}
