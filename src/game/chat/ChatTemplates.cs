using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Chat;

/// <summary>
/// The five chat bubble templates and the conversation panel they live in. Bubbles span the column's
/// width, anchored to its top; the other person's bubbles stand on the left (white, tail top-left), the
/// learner's on the right (light teal, tail top-right).
/// </summary>
public static class ChatTemplates
{
    /// <summary>Share of the column a bubble may take; the rest shows which side it belongs to.</summary>
    public const float BubbleShare = 0.8f;
    public const float TextHeight = 150f;
    public const float ImageHeight = 320f;
    public const float AnswerHeight = 96f;   // a fingertip at 1080p

    public static readonly Template Text = new("ChatText", p => BuildText(p));
    public static readonly Template Image = new("ChatImage", p => BuildImage(p));
    public static readonly Template Avatar = new("ChatAvatar", p => BuildAvatar(p));
    public static readonly Template Question = new("ChatQuestion", p => BuildQuestion(p));
    public static readonly Template Activity = new("ChatActivity", p => BuildActivity(p));

    /// <summary>Gives a conversation panel the five bubble templates.</summary>
    public static void Use(DialogManager m)
    {
        m.TextDialogPrefab = Text;
        m.ImageDialogPrefab = Image;
        m.SimpleDialogPrefab = Avatar;
        m.QuestionDialogPrefab = Question;
        m.ActivityDialogPrefab = Activity;
    }

    // ---- bubbles ----

    static Node Root(Node? parent, string name, float height) => new Node(name, parent, ui: true).TopBand(height);

    /// <summary>A bubble picture over the left share of its parent, inset from the left by <paramref name="left"/>;
    /// without a <paramref name="tail"/> for a line no one beside it says.</summary>
    static Image LeftBubble(Node parent, float left, float vertical = 8, bool tail = true)
    {
        var img = parent.Shape("Bubble", tail ? Style.ChatLeft : Style.ChatPlain, Style.White).Fill(Vector2.Zero, new Vector2(BubbleShare, 1), left, vertical, 0, vertical);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>An answer button: teal face, white caption.</summary>
    public static Button AnswerButton(Node parent, string name)
    {
        var b = parent.TextButton(name, "", Style.ButtonPrimary, style: FontStyle.Regular, caption: new Vector4(24, 12, 24, 12))
            .Tall(AnswerHeight, min: AnswerHeight).Wide(-1, flexible: 1);
        b.Face().Slices(AnswerHeight / 144f);
        b.Caption().Fit(Style.BodyMin - 8, Style.ButtonTextSize);
        return b;
    }

    static Node BuildText(Node? parent)
    {
        var root = Root(parent, "ChatText", TextHeight);
        root.Add<TextDialog>();
        var bubble = LeftBubble(root, Style.GapSmall, tail: false);
        bubble.Node.Text("Text", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().Fill(56, 24, 128, 24);
        // The incoming-call line shows a ringing phone at the bubble's end.
        bubble.Node.Picture("Ring", "Pictures/telephone-receiver", 88).Place(Anchor.Right, new Vector2(-32, 0)).Node.SetActive(false);
        return root;
    }

    static Node BuildImage(Node? parent)
    {
        var root = Root(parent, "ChatImage", ImageHeight);
        root.Add<ImageDialog>();
        LeftBubble(root, Style.GapSmall, tail: false).Node.Name = "Background";
        // Centre of the bubble: with a caption the picture stands left of it, without one it is centred.
        root.Picture("Picture", null, Style.PictureSize).Place(new Vector2(BubbleShare / 2, 0.5f), new Vector2(-Style.GapSmall, 0), Anchor.Right);
        root.Text("Caption", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit()
            .Fill(new Vector2(BubbleShare / 2, 0), new Vector2(BubbleShare, 1), Style.GapSmall, 32, 40, 32);
        return root;
    }

    static Node BuildAvatar(Node? parent)
    {
        var root = Root(parent, "ChatAvatar", 128);
        root.Add<SimpleDialog>();
        root.Picture("Avatar", null, Style.AvatarSize - 16).Place(Anchor.TopLeft, new Vector2(Style.GapSmall, -8));
        var bubble = LeftBubble(root, Style.AvatarSize + Style.GapSmall);
        var text = bubble.Node.Text("Text", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).TopBand(0, 40 - 8, 56, 40);
        text.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        return root;
    }

    static Node BuildQuestion(Node? parent)
    {
        var root = Root(parent, "ChatQuestion", 300);
        root.Add<QuestionDialog>();
        LeftBubble(root, Style.GapSmall, 0, tail: false).Node.Name = "Background";
        // Title and answers stand inside the bubble, top-anchored; the bubble places them.
        var title = InBubble(root.Text("Title", Style.BodySize, Style.Teal, TextAnchor.UpperLeft, FontStyle.Bold));
        title.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        var content = InBubble(root.Group("Content"));
        content.Column(Style.GapSmall);
        content.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) AnswerButton(content, "Answer" + i);
        return root;
    }

    static T InBubble<T>(T c) where T : Component => c.TopBand(0, 0, Style.GapSmall + 56, 40, BubbleShare);
    static Node InBubble(Node n) => n.TopBand(0, 0, Style.GapSmall + 56, 40, BubbleShare);

    static Node BuildActivity(Node? parent)
    {
        var root = Root(parent, "ChatActivity", 300);
        var dialog = root.Add<ActivityDialog>();
        var up = root.Group("Up").TopBand(100);
        dialog.Avatar = up.Picture("Avatar", null, Style.AvatarSize - 16).Place(Anchor.TopLeft, new Vector2(Style.GapSmall, -8));
        var bubble = LeftBubble(up, Style.AvatarSize + Style.GapSmall, 4);
        dialog.Title = bubble.Node.Text("Title", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).TopBand(0, 40 - 4, 56, 40);
        dialog.Title.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;

        var down = root.Group("Down").BottomBand(200, 0, Style.AvatarSize + Style.GapSmall, 0, BubbleShare);
        down.Row(Style.GapSmall, new LayoutPadding(Style.GapSmall, Style.GapSmall, 52, 52), expandHeight: false, align: ChildAlignment.MiddleCenter);
        var answers = new Button[3];
        for (int i = 0; i < 3; i++) answers[i] = AnswerButton(down, "Answer" + i);
        dialog.Answers = answers;
        return root;
    }

    // ---- the conversation panel ----

    /// <summary>Height kept free under the column for the next and home buttons.</summary>
    public const float ButtonBand = 200f;

    /// <summary>
    /// Builds a conversation panel under <paramref name="parent"/>: a cream card with the scrolling column
    /// (its first child, as the panel expects: scroll view → viewport → content), a round orange next
    /// button at the bottom-right and a round green phone button (answers a call) in the middle. For a
    /// call screen the caller's picture ("Avatar") and name ("Info") stand over the column.
    /// </summary>
    public static T BuildPanel<T>(Node parent, string name, Vector2 size, Vector2 position) where T : DialogManager, new()
    {
        var node = parent.Card(name, Style.Cream).Place(Anchor.Centre, position).Size(size).Node;

        var scroll = ScrollView.Create(node, "Scroll View").Fill(Style.Padding, ButtonBand, Style.Padding, Style.Padding);
        scroll.Horizontal = false;
        scroll.Movement = ScrollMovement.Clamped;
        var m = node.Add<T>();
        if (m is not CallReceiver)
        {
            // Until the first bubble: who is writing, and a new message on its way.
            var waiting = node.Full("Waiting").Fill(Style.Padding, ButtonBand, Style.Padding, Style.Padding);
            var empty = waiting.Add<EmptyScreen>();
            empty.Conversation = m;
            empty.Photo = waiting.Picture("Photo", null, 280).At(0, 40);
            waiting.Picture("Sign", "Pictures/incoming-envelope", 120).At(120, -90).Node.Add<Appear>();
        }
        else
        {
            scroll.Node.Picture("Avatar", null, 320).Place(Anchor.Top, new Vector2(0, -Style.Padding));
            scroll.Node.Text("Info", Style.HeadingSize, Style.Teal, TextAnchor.UpperCenter, FontStyle.Bold)
                .TopBand(160, Style.Padding + 256 + Style.Gap, Style.Padding, Style.Padding);
        }
        m._nextButton = RoundButton(node, "Next", Style.ArrowNext, Style.ButtonNext, Anchor.BottomRight,
            new Vector2(-Style.Padding - Style.RoundButtonSize / 2, ButtonBand / 2));
        m._homeButton = RoundButton(node, "Home", "Pictures/telephone-receiver", Style.Leaf, Anchor.Bottom, new Vector2(0, ButtonBand / 2));
        Use(m);
        return m;
    }

    /// <summary>A round icon button of the chat's size, centred at an anchored position.</summary>
    public static Button RoundButton(Node parent, string name, string icon, Color color, Vector2 anchor, Vector2 position) =>
        parent.RoundButton(name, icon, color, square: false).Place(anchor, position, Anchor.Centre);
}
