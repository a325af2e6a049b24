using System.Numerics;
using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

/// <summary>
/// Builders of the overlay templates <see cref="Talk"/> loads: "SpeechBubble" (the narrator's bubble),
/// "Information" (title bar, sliding body, continue button) and "Achievement" (a badge at the top-right).
/// </summary>
public static class OverlayTemplates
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

    /// <summary>Registers the three templates on <paramref name="r"/> unless that was done already.</summary>
    public static void EnsureRegistered(Resources r)
    {
        if (!r.IsRegistered(SpeechBubblePath) || !r.IsRegistered(InformationPath) || !r.IsRegistered(AchievementPath)) Register(r);
    }

    // Room between the bubble's outline and its text; the bottom includes the tail.
    static readonly Vector4 BubblePadding = new(56, 96, 56, 40); // left, bottom, right, top

    /// <summary>The narrator's bubble: its tail points at the narrator standing at the bottom-right.</summary>
    public static Node BuildSpeechBubble(Node? parent)
    {
        var root = new Node("SpeechBubble", parent, ui: true)
            .Place(Anchor.BottomRight, new Vector2(Style.BubbleAnchor.X - Style.ReferenceWidth, Style.BubbleAnchor.Y))
            .Size(Style.BubbleMaxWidth, 260);
        root.Skin(Style.BubbleRight, Color.White).RaycastTarget = false;
        var text = root.Text("Text", Style.BubbleSize, Style.Ink, TextAnchor.MiddleLeft).Spacing(1).Fill(BubblePadding);

        var bubble = root.Add<SpeechBubble>();
        bubble.TextField = text;
        bubble.FitText = true;
        bubble.MaxWidth = Style.BubbleMaxWidth;
        bubble.Padding = BubblePadding;
        bubble.Away = Kit.Load(Style.BubbleAway);
        return root;
    }

    const float InfoWidth = 1200f;
    const float InfoHeight = 760f;
    const float TitleHeight = Style.ButtonHeight;

    /// <summary>The information pop-up, centred: a teal title bar with a close button over a paper card
    /// that waits above its mask until the title is touched.</summary>
    public static Node BuildInformation(Node? parent)
    {
        var root = new Node("Information", parent, ui: true).Place(Anchor.Centre).Size(InfoWidth, InfoHeight);

        // Dims the lesson and keeps its touches away while the pop-up is open.
        root.Shape("Dim", null, Style.Dim).Size(Style.ReferenceWidth * 3, Style.ReferenceHeight * 3);

        // Title bar: the whole width but the close button.
        var title = root.Shape("Title", Style.Button, Style.ButtonPrimary).TopBand(TitleHeight, right: TitleHeight + Style.GapSmall);
        var titleButton = title.Node.Add<Button>();
        // Once opened the title is only a heading: it keeps its colour instead of looking switched off.
        titleButton.Looks = titleButton.Looks with { Disabled = Color.White };
        title.Node.Text("Text", Style.HeadingSize, Style.White, style: FontStyle.Bold).Spacing(1).OneLine()
            .Fill(Style.GapSmall * 2, 16, Style.GapSmall * 2, 0).Fit(Style.BodyMin, Style.HeadingSize);

        var close = root.Shape("Close", Style.ButtonRound, Style.ButtonQuiet).Place(Anchor.TopRight).Size(TitleHeight, TitleHeight);
        close.Node.Add<Button>();
        close.Node.Picture("Icon", Style.Cross, 0).Fill(26, 30, 26, 22);

        // The body's window: everything under the title bar.
        var mask = root.Full("Bodymask").Fill(0, 0, 0, TitleHeight + Style.GapSmall);
        mask.Add<RectMask>();
        var body = mask.Full("Body");
        body.Skin(Style.PanelFrame, Color.White);
        body.Text("Text", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Spacing(1).Fit()
            .Fill(Style.Padding + 8, Style.ButtonHeight + Style.Padding + Style.GapSmall, Style.Padding + 8, Style.Padding + 8);
        body.TextButton("Continue", "continuar", Style.ButtonNext, caption: new Vector4(Style.GapSmall * 2, 16, Style.GapSmall * 2, 0))
            .Place(Anchor.Bottom, new Vector2(0, Style.Padding - 8)).Size(Style.ButtonWideWidth, Style.ButtonHeight)
            .Caption().Spacing(1);

        root.Add<Information>();
        return root;
    }

    const float BadgeSize = 240f;

    /// <summary>The achievement badge; anchored position (0, 0) is its resting place near the top-right.</summary>
    public static Node BuildAchievement(Node? parent)
    {
        var root = new Node("Achievement", parent, ui: true).Place(Anchor.TopRight).Size(BadgeSize + Style.Margin, BadgeSize + Style.Margin);
        var logo = root.Picture("Logo", null, BadgeSize).Place(Anchor.TopRight, new Vector2(-Style.Margin, -Style.Margin));
        root.Add<Achievement>().Logo = logo;
        return root;
    }
}
