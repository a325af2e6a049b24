/*
 * Builds node trees for chat bubbles and for the panel that shows them. Each template wraps a
 * private builder that runs only when the template is instantiated. A builder starts with Root for
 * the top-anchored row, adds the dialog component, then composes LeftBubble, Label, Picture and
 * AnswerButton, so shared sizes and raycast rules live in those helpers. BuildPanel makes the
 * card, the scroll view and two round buttons, then calls Use to hand the manager the shared
 * templates. Every bubble is built in its left-hand form here, and child names are set explicitly
 * as the trees are built.
 */
using System.Numerics;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Templates;

/// <summary>
/// The five chat bubble templates and the conversation panel they live in. Bubbles span the column's
/// width, anchored to its top; the other person's bubbles stand on the left (white, tail top-left), the
/// learner's on the right (light teal, tail top-right).
/// </summary>
public static class ChatTemplates
{
    /// <summary>Share of the column a bubble may take; the rest shows which side it belongs to.</summary>
    public const float BubbleShare = 0.8f;
    /// <summary>
    /// Height passed to Root for a text row. The image row has its own constant below, while the
    /// avatar, question and activity builders pass literals (128, 300 and 300).
    /// </summary>
    public const float TextHeight = 150f;
    public const float ImageHeight = 320f;
    public const float AnswerHeight = 96f;   // a fingertip at 1080p

    /// <summary>
    /// These five instances are shared: every manager given to Use holds the same Template objects,
    /// so changing one would affect all panels.
    /// </summary>
    public static readonly Template Text = new("ChatText", p => BuildText(p));
    /// <summary>
    /// Shares its name with the Image component type. In type positions such as Add&lt;Image&gt;()
    /// the compiler looks only for types, so both can coexist; the same goes for the Picture method
    /// and the Picture type.
    /// </summary>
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

    /// <summary>A packaged picture with its 9-slice border from the style (shapes are stretched by it).</summary>
    public static Picture? Pic(string path)
    {
        // A missing picture comes back as null and is passed on, so callers assign it unchecked. A
        // border is filled in only when it is exactly zero; one that the picture already carries
        // wins over the style. The write is made on the loaded object itself.
        var p = Game.Resources.LoadPicture(path);
        if (p != null && p.Border == Vector4.Zero) p.Border = Style.BorderOf(path);
        return p;
    }

    // ---- bubbles ----

    static Node Root(Node? parent, string name, float height)
    {
        var root = new Node(name, parent, ui: true);
        var r = root.Rect!;
        // Anchors at x 0 and 1 with a width delta of 0 give the parent's full width. With both y
        // anchors and the pivot at the top, a change of height moves only the lower edge.
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(0, height);
        return root;
    }

    static Image Shape(Node parent, string name, string picture, Color color)
    {
        // The picture is sliced so its corners keep their shape at any bubble size, and raycasts
        // are off so the decoration does not take touches meant for something else.
        var img = new Node(name, parent, ui: true).Add<Image>();
        img.Picture = Pic(picture);
        img.Mode = ImageMode.Sliced;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A bubble picture over the left share of its parent, inset from the left by <paramref name="left"/>.</summary>
    static Image LeftBubble(Node parent, float left, float vertical = 8)
    {
        var img = Shape(parent, "Bubble", Style.ChatLeft, Style.White);
        var r = img.Rect!;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(BubbleShare, 1);
        r.SizeDelta = Vector2.Zero;
        r.Stretch(left, vertical, 0, vertical);
        // Set again after Stretch so that the 0.8 share is what holds, whatever Stretch does to
        // the anchors. Without it the bubble could run across the whole column.
        r.AnchorMax = new Vector2(BubbleShare, 1);
        return img;
    }

    static TextLabel Label(Node parent, string name, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        // Text is left unset. Wrapping is on by default here, and a caller that needs a single
        // line, such as AnswerButton, turns it off afterwards.
        var t = new Node(name, parent, ui: true).Add<TextLabel>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.LineSpacing = Style.LineSpacing;
        t.Wrap = true;
        return t;
    }

    static Image Picture(Node parent, string name, float size)
    {
        // A square box in which KeepAspect lets a picture of another shape fit undistorted. No
        // picture is assigned: callers either set one or leave it to be filled in later.
        var img = new Node(name, parent, ui: true).Add<Image>();
        img.KeepAspect = true;
        img.RaycastTarget = false;
        img.Rect!.SizeDelta = new Vector2(size, size);
        return img;
    }

    /// <summary>An answer button: teal face, white caption.</summary>
    public static Button AnswerButton(Node parent, string name)
    {
        var node = new Node(name, parent, ui: true);
        var face = node.Add<Image>();
        face.Picture = Pic(Style.Button);
        face.Mode = ImageMode.Sliced;
        // Ties the border to the button's height: 96 / 144 draws it at two thirds, and a new
        // AnswerHeight rescales it in proportion.
        face.BorderScale = AnswerHeight / 144f;
        face.Color = Style.ButtonPrimary;
        var b = node.Add<Button>();
        // Minimum and preferred height are equal, so a layout group that controls height has no
        // room to squeeze the button below 96. The equal flexible width lets answers in a row
        // share the spare space evenly.
        var le = node.Add<LayoutElement>();
        le.PreferredHeight = AnswerHeight;
        le.MinHeight = AnswerHeight;
        le.FlexibleWidth = 1;
        var caption = Label(node, "Text", Style.ButtonTextSize, Style.White, TextAnchor.MiddleCenter);
        // With wrapping off, a long caption must shrink to stay on its line, and may go 8 below
        // the usual body minimum before it stops.
        caption.BestFit = true;
        caption.MinSize = Style.BodyMin - 8;
        caption.MaxSize = Style.ButtonTextSize;
        caption.Wrap = false;
        caption.Rect!.Stretch(24, 12, 24, 12);
        return b;
    }

    static Node BuildText(Node? parent)
    {
        var root = Root(parent, "ChatText", TextHeight);
        root.Add<TextDialog>();
        var bubble = LeftBubble(root, Style.GapSmall);
        var text = Label(bubble.Node, "Text", Style.BodySize, Style.Ink);
        text.BestFit = true;
        text.MinSize = Style.BodyMin;
        text.MaxSize = Style.BodySize;
        // The right inset leaves room for the ring picture: 88 wide plus its 32 offset takes 120,
        // so 8 remain between text and phone. Change these together.
        text.Rect!.Stretch(56, 24, 128, 24);
        // The incoming-call line shows a ringing phone at the bubble's end.
        var ring = Picture(bubble.Node, "Ring", 88);
        ring.Picture = Pic("Pictures/telephone-receiver");
        var rr = ring.Rect!;
        rr.AnchorMin = rr.AnchorMax = new Vector2(1, 0.5f);
        rr.Pivot = new Vector2(1, 0.5f);
        rr.AnchoredPosition = new Vector2(-32, 0);
        // Hidden at build time, so an ordinary text bubble shows no phone until other code
        // activates the node.
        ring.Node.SetActive(false);
        return root;
    }

    static Node BuildImage(Node? parent)
    {
        var root = Root(parent, "ChatImage", ImageHeight);
        root.Add<ImageDialog>();
        var bg = LeftBubble(root, Style.GapSmall);
        bg.Node.Name = "Background";
        // Parented to the root, not to the background, so the anchors below are shares of the
        // whole column: 0.8 / 2 puts the bubble's middle at 0.4.
        var pic = Picture(root, "Picture", Style.PictureSize);
        var pr = pic.Rect!;
        // Centre of the bubble: with a caption the picture stands left of it, without one it is centred.
        pr.AnchorMin = pr.AnchorMax = new Vector2(BubbleShare / 2, 0.5f);
        pr.Pivot = new Vector2(1, 0.5f);
        pr.AnchoredPosition = new Vector2(-Style.GapSmall, 0);
        var caption = Label(root, "Caption", Style.BodySize, Style.Ink);
        caption.BestFit = true;
        caption.MinSize = Style.BodyMin;
        caption.MaxSize = Style.BodySize;
        var cr = caption.Rect!;
        cr.AnchorMin = new Vector2(BubbleShare / 2, 0);
        cr.AnchorMax = new Vector2(BubbleShare, 1);
        cr.Stretch(Style.GapSmall, 32, 40, 32);
        // Repeated after Stretch, as in LeftBubble, to keep the caption in the right half of the
        // bubble, from 0.4 to 0.8 of the column.
        cr.AnchorMin = new Vector2(BubbleShare / 2, 0);
        cr.AnchorMax = new Vector2(BubbleShare, 1);
        return root;
    }

    static Node BuildAvatar(Node? parent)
    {
        var root = Root(parent, "ChatAvatar", 128);
        root.Add<SimpleDialog>();
        var avatar = Picture(root, "Avatar", Style.AvatarSize - 16);
        var ar = avatar.Rect!;
        ar.AnchorMin = ar.AnchorMax = new Vector2(0, 1);
        ar.Pivot = new Vector2(0, 1);
        ar.AnchoredPosition = new Vector2(Style.GapSmall, -8);
        var bubble = LeftBubble(root, Style.AvatarSize + Style.GapSmall);
        var text = Label(bubble.Node, "Text", Style.BodySize, Style.Ink, TextAnchor.UpperLeft);
        // The fitter takes the label's height from its wrapped text, which is why TopBand leaves
        // the height delta at 0.
        text.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The bubble already sits 8 below the row's top, so 40 - 8 puts the text 40 below the
        // row's top. BuildActivity does the same with its inset of 4.
        TopBand(text.Rect!, 56, 40, 40 - 8);
        return root;
    }

    /// <summary>Anchors a rectangle to the top of its parent across its width, with side insets.</summary>
    static void TopBand(UiRect r, float left, float right, float top)
    {
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        // With insets 56 and 40 the width is the parent's minus 96, and the centre moves right by
        // (56 - 40) / 2 = 8. The left edge then lands at 56 and the right edge 40 short of the
        // parent's.
        r.SizeDelta = new Vector2(-(left + right), 0);
        r.AnchoredPosition = new Vector2((left - right) / 2, -top);
    }

    static Node BuildQuestion(Node? parent)
    {
        var root = Root(parent, "ChatQuestion", 300);
        root.Add<QuestionDialog>();
        // No vertical inset, so the background is as tall as the root and follows its height.
        // Title and answers are its siblings, and added later, so they draw over it.
        var bg = LeftBubble(root, Style.GapSmall, 0);
        bg.Node.Name = "Background";
        var title = Label(root, "Title", Style.BodySize, Style.Teal, TextAnchor.UpperLeft);
        title.Style = FontStyle.Bold;
        title.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        Column(title.Rect!);
        var content = new Node("Content", root, ui: true);
        Column(content.Rect!);
        var list = content.Add<VerticalLayoutGroup>();
        list.Spacing = Style.GapSmall;
        list.ControlChildWidth = true;
        // The group takes each button's height from its LayoutElement and does not stretch it, so
        // the fitter sizes the content to three times 96 plus two gaps, 288 + 2 × GapSmall.
        list.ControlChildHeight = true;
        list.ChildForceExpandWidth = true;
        list.ChildForceExpandHeight = false;
        content.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) AnswerButton(content, "Answer" + i);
        return root;
    }

    /// <summary>Title and answers of a question bubble: inside the bubble, top-anchored (the bubble places them).</summary>
    static void Column(UiRect r)
    {
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(BubbleShare, 1);
        r.Pivot = new Vector2(0.5f, 1);
        // The background starts GapSmall from the left, so adding 56 to it keeps the text 56
        // inside the bubble. The right inset counts from the bubble's edge, at 0.8 of the column.
        float left = Style.GapSmall + 56, right = 40;
        r.SizeDelta = new Vector2(-(left + right), 0);
        r.AnchoredPosition = new Vector2((left - right) / 2, 0);
    }

    static Node BuildActivity(Node? parent)
    {
        var root = Root(parent, "ChatActivity", 300);
        var dialog = root.Add<ActivityDialog>();
        var up = new Node("Up", root, ui: true);
        var ur = up.Rect!;
        ur.AnchorMin = new Vector2(0, 1);
        ur.AnchorMax = new Vector2(1, 1);
        ur.Pivot = new Vector2(0.5f, 1);
        // The upper band's 100 and the lower band's 200 add up to the root's 300, so they meet
        // without overlapping. Changing one height means changing the others.
        ur.SizeDelta = new Vector2(0, 100);
        var avatar = Picture(up, "Avatar", Style.AvatarSize - 16);
        var ar = avatar.Rect!;
        ar.AnchorMin = ar.AnchorMax = new Vector2(0, 1);
        ar.Pivot = new Vector2(0, 1);
        ar.AnchoredPosition = new Vector2(Style.GapSmall, -8);
        var bubble = LeftBubble(up, Style.AvatarSize + Style.GapSmall, 4);
        var title = Label(bubble.Node, "Title", Style.BodySize, Style.Ink, TextAnchor.UpperLeft);
        title.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        TopBand(title.Rect!, 56, 40, 40 - 4);

        var down = new Node("Down", root, ui: true);
        var dr = down.Rect!;
        dr.AnchorMin = new Vector2(0, 0);
        dr.AnchorMax = new Vector2(BubbleShare, 0);
        dr.Pivot = new Vector2(0.5f, 0);
        // The same inset as the bubble above, so the answer row starts under its left edge.
        // Narrowing by this amount and shifting by half of it moves only the left side; the right
        // stays at the 0.8 share.
        float left = Style.AvatarSize + Style.GapSmall;
        dr.SizeDelta = new Vector2(-left, 200);
        dr.AnchoredPosition = new Vector2(left / 2, 0);
        var row = down.Add<HorizontalLayoutGroup>();
        row.Spacing = Style.GapSmall;
        // The vertical padding leaves 200 - 52 - 52 = 96, exactly AnswerHeight, for the buttons.
        row.Padding = new LayoutPadding(Style.GapSmall, Style.GapSmall, 52, 52);
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        var answers = new Button[3];
        for (int i = 0; i < 3; i++) answers[i] = AnswerButton(down, "Answer" + i);
        // The dialog gets its parts as direct references, and the array order matches the names
        // Answer0 to Answer2.
        dialog.Title = title;
        dialog.Avatar = avatar;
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
        var node = new Node(name, parent, ui: true);
        var r = node.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        var card = node.Add<Image>();
        card.Picture = Pic(Style.Panel);
        card.Mode = ImageMode.Sliced;
        card.Color = Style.Cream;

        // Must stay the first child node created: the manager finds its column by position, so a
        // node added before this one would break it. The card image is a component and does not
        // count.
        var scroll = ScrollView.Create(node, "Scroll View");
        scroll.Rect!.Stretch(Style.Padding, ButtonBand, Style.Padding, Style.Padding);
        scroll.Horizontal = false;
        scroll.Movement = ScrollMovement.Clamped;
        // Added once the scroll view is in place, but before the buttons and templates are
        // assigned below, so code that runs while T is being added cannot rely on those.
        var m = node.Add<T>();
        // Only call screens get these two nodes. They go inside the scroll view's node but outside
        // its content, so they do not scroll with the bubbles.
        if (m is CallReceiver)
        {
            var disc = Picture(scroll.Node, "Avatar", 320);
            var dr = disc.Rect!;
            dr.AnchorMin = dr.AnchorMax = new Vector2(0.5f, 1);
            dr.Pivot = new Vector2(0.5f, 1);
            dr.AnchoredPosition = new Vector2(0, -Style.Padding);
            var info = Label(scroll.Node, "Info", Style.HeadingSize, Style.Teal, TextAnchor.UpperCenter);
            info.Style = FontStyle.Bold;
            var ir = info.Rect!;
            ir.AnchorMin = new Vector2(0, 1);
            ir.AnchorMax = new Vector2(1, 1);
            ir.Pivot = new Vector2(0.5f, 1);
            ir.SizeDelta = new Vector2(-2 * Style.Padding, 160);
            ir.AnchoredPosition = new Vector2(0, -(Style.Padding + 256 + Style.Gap));
        }
        // RoundButton places by centre, so half the button's size is added to the padding to leave
        // its right edge exactly Padding from the card's. Half of ButtonBand, 100, centres it
        // vertically in the free strip.
        m._nextButton = RoundButton(node, "Next", Style.ArrowNext, Style.ButtonNext, new Vector2(1, 0),
            new Vector2(-Style.Padding - Style.RoundButtonSize / 2, ButtonBand / 2));
        m._homeButton = RoundButton(node, "Home", "Pictures/telephone-receiver", Style.Leaf, new Vector2(0.5f, 0),
            new Vector2(0, ButtonBand / 2));
        Use(m);
        return m;
    }

    /// <summary>A round icon button centred at an anchored position.</summary>
    public static Button RoundButton(Node parent, string name, string icon, Color color, Vector2 anchor, Vector2 position)
    {
        var node = new Node(name, parent, ui: true);
        var r = node.Rect!;
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        // The face is slightly taller than wide, by 168 / 160 = 1.05, so a width of 100 would give
        // a height of 105.
        r.SizeDelta = new Vector2(Style.RoundButtonSize, Style.RoundButtonSize * 168f / 160f);
        r.AnchoredPosition = position;
        var face = node.Add<Image>();
        face.Picture = Pic(Style.ButtonRound);
        face.Color = color;
        var b = node.Add<Button>();
        // Picture turns raycasts off, so a touch on the icon is left for the button's face behind
        // it.
        var pic = Picture(node, "Icon", Style.IconSize);
        pic.Picture = Pic(icon);
        pic.Rect!.AnchoredPosition = new Vector2(0, 6);
        return b;
    }
}
