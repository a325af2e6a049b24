using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek;

/// <summary>
/// The scene-building kit: the shapes every scene is made of, in the look of <see cref="Style"/>. Each maker
/// adds a child under the node it is called on and returns its main component; the placing and text helpers
/// return what they were called on, so a builder reads like the tree it makes:
/// <code>
/// var card = panels.Card("Book").Size(1400, 780).At(-140, 70);
/// card.Node.Text("Title", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit().TopBand(100, Style.Padding);
/// card.Node.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.Bottom, new(0, 30));
/// </code>
/// src/game/kit/README.md has a whole panel.
/// </summary>
public static class Kit
{
    // ---- pictures ----

    /// <summary>A packaged picture with the 9-slice border the style gives it (shared by every user of it).</summary>
    public static Picture? Load(string? path)
    {
        if (path == null) return null;
        var p = Game.Resources.LoadPicture(path);
        if (p != null && p.Border == Vector4.Zero) p.Border = Style.BorderOf(path);
        return p;
    }

    /// <summary>The pictures that exist among <paramref name="paths"/>, in order.</summary>
    public static Picture[] Pictures(params string[] paths) =>
        paths.Select(Load).Where(p => p != null).Select(p => p!).ToArray();

    // ---- nodes and graphics ----

    /// <summary>A plain interface rectangle (100×100 at the parent's centre until placed).</summary>
    public static Node Group(this Node parent, string name) => new(name, parent, ui: true);

    /// <summary>A plain rectangle over the whole parent: a page, a panel's layer.</summary>
    public static Node Full(this Node parent, string name) => parent.Group(name).Fill();

    /// <summary>A wrapping text in the style's line spacing.</summary>
    public static TextLabel Text(this Node parent, string name, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        FontStyle style = FontStyle.Regular)
    {
        var t = parent.Group(name).Add<TextLabel>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Style = style;
        t.Wrap = true;
        t.LineSpacing = Style.LineSpacing;
        return t;
    }

    /// <summary>A square picture that keeps its aspect and lets touches through (see <see cref="Touchable{T}"/>).</summary>
    public static Image Picture(this Node parent, string name, string? picture, float size)
    {
        var img = parent.Group(name).Add<Image>();
        img.Picture = Load(picture);
        img.KeepAspect = true;
        img.RaycastTarget = false;
        img.Rect!.SizeDelta = new Vector2(size, size);
        return img;
    }

    /// <summary>A shape picture tinted <paramref name="color"/>, 9-sliced when the style gives it a border.</summary>
    public static Image Shape(this Node parent, string name, string? picture, Color color) => parent.Group(name).Skin(picture, color);

    /// <summary>Gives the node itself a shape picture (a panel that is its own card).</summary>
    public static Image Skin(this Node node, string? picture, Color color)
    {
        var img = node.Add<Image>();
        img.Picture = Load(picture);
        img.Mode = picture != null && Style.BorderOf(picture) != Vector4.Zero ? ImageMode.Sliced : ImageMode.Simple;
        img.Color = color;
        return img;
    }

    /// <summary>A rounded panel, paper-coloured unless told otherwise.</summary>
    public static Image Card(this Node parent, string name, Color? color = null) => parent.Shape(name, Style.Panel, color ?? Style.Paper);

    /// <summary>The scene's background (child 0) and the narrator at the bottom-right (child 1): the places a
    /// lesson controller looks for them.</summary>
    public static (Image Background, Image Narrator) Backdrop(this Node root, string scene)
    {
        var bg = root.Group("Background").Add<Image>();
        bg.Picture = Load(Style.BackgroundOf(scene));
        bg.RaycastTarget = false;
        bg.Fill();
        var narrator = root.Picture("Narrator", Style.Narrator, Style.NarratorSize).Place(Anchor.BottomRight, new Vector2(-Style.Margin, 0));
        return (bg, narrator);
    }

    // ---- controls ----

    /// <summary>Where a button's caption sits by default: clear of the grey lip at the bottom of the face.</summary>
    public static readonly Vector4 CaptionInsets = new(28, 20, 28, 10);

    /// <summary>
    /// A large rounded button with a caption translated from <paramref name="key"/> (an empty key leaves the
    /// caption to code) and, when given, an icon at its left. The caption shrinks to fit, never below
    /// <see cref="Style.BodyMin"/>.
    /// </summary>
    public static Button TextButton(this Node parent, string name, string key, Color face, Color? ink = null,
        string? icon = null, FontStyle style = FontStyle.Bold, Vector4? caption = null)
    {
        var chip = parent.Chip(name, face, ink, icon, style, caption);
        var button = chip.Node.Add<Button>();
        if (key.Length > 0) chip.Caption().Key(key);
        return button;
    }

    /// <summary>The look of a button without its behaviour: a rounded face with a one-line caption (and an
    /// icon at its left when given). Words the learner drags are chips.</summary>
    public static Image Chip(this Node parent, string name, Color face, Color? ink = null, string? icon = null,
        FontStyle style = FontStyle.Bold, Vector4? caption = null)
    {
        var img = parent.Shape(name, Style.Button, face).Size(Style.ButtonMinWidth + 80, Style.ButtonHeight);
        var insets = caption ?? CaptionInsets;
        if (icon != null)
        {
            img.Node.Picture("Icon", icon, 80).Place(Anchor.Left, new Vector2(Style.GapSmall + 12, 6));
            if (caption == null) insets.X = Style.GapSmall + 12 + 80 + Style.GapSmall;
        }
        img.Node.Text("Text", Style.ButtonTextSize, ink ?? InkOn(face), style: style)
            .Fit(Style.BodyMin, Style.ButtonTextSize).OneLine().Fill(insets);
        return img;
    }

    /// <summary>Ink that reads on a button face: dark on the light faces, white on the others.</summary>
    public static Color InkOn(Color face) => face == Style.ButtonQuiet || face == Style.Sun || face == Style.Paper ? Style.Ink : Style.White;

    /// <summary>A round icon button (back, next, skip). By default it fits a <paramref name="size"/> square;
    /// with <paramref name="square"/> off it is <paramref name="size"/> wide and stands as high as its picture,
    /// lip included (the chat's buttons).</summary>
    public static Button RoundButton(this Node parent, string name, string icon, Color face, Color? iconColor = null,
        float size = Style.RoundButtonSize, bool square = true)
    {
        var img = parent.Picture(name, Style.ButtonRound, size).Touchable();
        img.Color = face;
        if (!square)
        {
            img.KeepAspect = false;
            img.Size(size, size * RoundButtonAspect);
        }
        var button = img.Node.Add<Button>();
        var pic = img.Node.Picture("Icon", icon, size * Style.IconSize / Style.RoundButtonSize).At(0, square ? size * 0.04f : 6);
        pic.Color = iconColor ?? Color.White;
        return button;
    }

    /// <summary>Height over width of the round button picture (160×168: the lip is below the face).</summary>
    public const float RoundButtonAspect = 168f / 160f;

    /// <summary>A one-line input field on the style's field picture; <paramref name="placeholder"/> shows while it is empty.</summary>
    public static InputField Field(this Node parent, string name, string placeholder = "", int size = Style.BodySize,
        Color? face = null, Color? focus = null, ContentType type = ContentType.Standard, float padding = 24, Color? caret = null)
    {
        var field = InputField.Create(parent, name, placeholder, size, padding);
        if (field.Box is { } box)
        {
            box.Picture = Load(Style.Field);
            box.Mode = ImageMode.Sliced;
            box.Color = face ?? Style.White;
        }
        field.FocusColor = focus;
        field.ContentType = type;
        if (field.TextComponent != null) field.TextComponent.Color = Style.Ink;
        if (caret != null && field.Caret != null) field.Caret.Color = caret.Value;
        return field;
    }

    /// <summary>A toggle of <paramref name="group"/>: a face with the off disc, the on mark over it, an icon and a
    /// translated caption, all from the left.</summary>
    public static Toggle Toggle(this ToggleGroup group, string name, string key, string? icon, float width)
    {
        var face = group.Node.Shape(name, Style.Button, Style.ButtonQuiet).Size(width, Style.ButtonHeight);
        const float left = Style.GapSmall + 8, disc = 64;
        face.Node.Shape("Off", Style.ToggleOff, Color.White).Size(disc, disc).Place(Anchor.Left, new Vector2(left, 6)).RaycastTarget = false;
        var on = face.Node.Shape("Mark", Style.ToggleOn, Color.White).Size(disc, disc).Place(Anchor.Left, new Vector2(left, 6));
        on.RaycastTarget = false;
        float textLeft = left + disc + Style.GapSmall;
        if (icon != null)
        {
            face.Node.Picture("Icon", icon, 80).Place(Anchor.Left, new Vector2(textLeft, 6));
            textLeft += 80 + Style.GapSmall;
        }
        face.Node.Text("Caption", Style.ButtonTextSize, Style.Ink, TextAnchor.MiddleLeft).Fill(textLeft, 16, Style.GapSmall, 0).Key(key);
        var toggle = face.Node.Add<Toggle>();
        toggle.TintTarget = face;
        toggle.Mark = on;
        toggle.Group = group;
        toggle.IsOn = false;
        return toggle;
    }

    // ---- rows, columns and grids ----

    /// <summary>Lays the node's children out top-down. By default they take the width and their preferred
    /// height (<see cref="Tall{T}"/>); spare height stays at the bottom.</summary>
    public static VerticalLayoutGroup Column(this Node node, float spacing, LayoutPadding padding = default,
        bool controlWidth = true, bool controlHeight = true, bool expandWidth = true, bool expandHeight = false,
        ChildAlignment align = ChildAlignment.UpperLeft)
    {
        var g = node.Add<VerticalLayoutGroup>();
        Linear(g, spacing, padding, controlWidth, controlHeight, expandWidth, expandHeight, align);
        return g;
    }

    /// <summary>Lays the node's children out left to right, sharing the width; they take the row's height.</summary>
    public static HorizontalLayoutGroup Row(this Node node, float spacing, LayoutPadding padding = default,
        bool controlWidth = true, bool controlHeight = true, bool expandWidth = true, bool expandHeight = true,
        ChildAlignment align = ChildAlignment.UpperLeft)
    {
        var g = node.Add<HorizontalLayoutGroup>();
        Linear(g, spacing, padding, controlWidth, controlHeight, expandWidth, expandHeight, align);
        return g;
    }

    static void Linear(LinearLayoutGroup g, float spacing, LayoutPadding padding, bool controlWidth, bool controlHeight,
        bool expandWidth, bool expandHeight, ChildAlignment align)
    {
        g.Spacing = spacing;
        g.Padding = padding;
        g.ControlChildWidth = controlWidth;
        g.ControlChildHeight = controlHeight;
        g.ChildForceExpandWidth = expandWidth;
        g.ChildForceExpandHeight = expandHeight;
        g.ChildAlignment = align;
    }

    /// <summary>Lays the node's children out in cells of <paramref name="cell"/>, <paramref name="columns"/> a row.</summary>
    public static GridLayoutGroup Grid(this Node node, Vector2 cell, Vector2 spacing, int columns,
        ChildAlignment align = ChildAlignment.UpperCenter)
    {
        var g = node.Add<GridLayoutGroup>();
        g.CellSize = cell;
        g.Spacing = spacing;
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = columns;
        g.ChildAlignment = align;
        return g;
    }

    /// <summary>How high a child of a column wants to be (and, when given, at least and how flexibly).</summary>
    public static T Tall<T>(this T c, float preferred, float min = -1, float flexible = -1) where T : Component
    {
        var le = c.Node.Get<LayoutElement>() ?? c.Node.Add<LayoutElement>();
        le.PreferredHeight = preferred;
        if (min >= 0) le.MinHeight = min;
        if (flexible >= 0) le.FlexibleHeight = flexible;
        return c;
    }

    /// <summary>How wide a child of a row wants to be (and, when given, how flexibly).</summary>
    public static T Wide<T>(this T c, float preferred, float flexible = -1) where T : Component
    {
        var le = c.Node.Get<LayoutElement>() ?? c.Node.Add<LayoutElement>();
        le.PreferredWidth = preferred;
        if (flexible >= 0) le.FlexibleWidth = flexible;
        return c;
    }

    /// <summary>Leaves the node out of its parent's layout group (a heading over a column, a corner button).</summary>
    public static T Apart<T>(this T c) where T : Component
    {
        (c.Node.Get<LayoutElement>() ?? c.Node.Add<LayoutElement>()).IgnoreLayout = true;
        return c;
    }

    public static Node Tall(this Node n, float preferred, float min = -1, float flexible = -1) { Tall(RectOf(n), preferred, min, flexible); return n; }
    public static Node Wide(this Node n, float preferred, float flexible = -1) { Wide(RectOf(n), preferred, flexible); return n; }
    public static Node Apart(this Node n) { Apart(RectOf(n)); return n; }

    // ---- placing (on any component of an interface node; the Node forms follow) ----

    /// <summary>Puts the pivot (by default the same point of the rectangle as the anchor) at
    /// <paramref name="offset"/> from the anchor point of the parent.</summary>
    public static T Place<T>(this T c, Vector2 anchor, Vector2 offset = default, Vector2? pivot = null) where T : Component
    {
        var r = RectOf(c);
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot ?? anchor;
        r.AnchoredPosition = offset;
        return c;
    }

    /// <summary>Which point of the rectangle its anchored position places (fractions, y up).</summary>
    public static T Pivot<T>(this T c, Vector2 pivot) where T : Component
    {
        RectOf(c).Pivot = pivot;
        return c;
    }

    public static T Size<T>(this T c, float width, float height) where T : Component
    {
        RectOf(c).SizeDelta = new Vector2(width, height);
        return c;
    }

    public static T Size<T>(this T c, Vector2 size) where T : Component => c.Size(size.X, size.Y);

    /// <summary>Moves the rectangle to <paramref name="x"/>, <paramref name="y"/> from its anchor point.</summary>
    public static T At<T>(this T c, float x, float y) where T : Component
    {
        RectOf(c).AnchoredPosition = new Vector2(x, y);
        return c;
    }

    public static T At<T>(this T c, Vector2 position) where T : Component => c.At(position.X, position.Y);

    /// <summary>Stretches over the parent, inset by left, bottom, right, top.</summary>
    public static T Fill<T>(this T c, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component =>
        c.Fill(Vector2.Zero, Vector2.One, left, bottom, right, top);

    /// <summary>Stretches over the parent, inset by (left, bottom, right, top).</summary>
    public static T Fill<T>(this T c, Vector4 insets) where T : Component => c.Fill(insets.X, insets.Y, insets.Z, insets.W);

    /// <summary>Stretches over the share of the parent between the anchors <paramref name="min"/> and
    /// <paramref name="max"/> (fractions), inset by left, bottom, right, top.</summary>
    public static T Fill<T>(this T c, Vector2 min, Vector2 max, float left = 0, float bottom = 0, float right = 0, float top = 0)
        where T : Component
    {
        var r = RectOf(c);
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.SizeDelta = new Vector2(-(left + right), -(bottom + top));
        r.AnchoredPosition = new Vector2(left - (left + right) * r.Pivot.X, bottom - (bottom + top) * r.Pivot.Y);
        return c;
    }

    /// <summary>Covers an area given in pixels of a picture of <paramref name="picture"/> pixels, from its
    /// top-left corner, so it follows the picture when the card changes size.</summary>
    public static T Area<T>(this T c, Vector2 picture, float x0, float y0, float x1, float y1) where T : Component =>
        c.Fill(new Vector2(x0 / picture.X, 1 - y1 / picture.Y), new Vector2(x1 / picture.X, 1 - y0 / picture.Y));

    /// <summary>A band across the top of the parent, <paramref name="height"/> high, <paramref name="top"/>
    /// below the top edge, inset at the sides.</summary>
    public static T TopBand<T>(this T c, float height, float top = 0, float left = 0, float right = 0, float share = 1) where T : Component =>
        c.Band(1, height, top, left, right, share);

    /// <summary>A band across the bottom of the parent, <paramref name="height"/> high, <paramref name="bottom"/>
    /// above the bottom edge, inset at the sides.</summary>
    public static T BottomBand<T>(this T c, float height, float bottom = 0, float left = 0, float right = 0, float share = 1) where T : Component =>
        c.Band(0, height, bottom, left, right, share);

    /// <summary>The band spans the parent's width up to <paramref name="share"/> of it, from the left.</summary>
    static T Band<T>(this T c, float edge, float height, float from, float left, float right, float share) where T : Component
    {
        var r = RectOf(c);
        r.AnchorMin = new Vector2(0, edge);
        r.AnchorMax = new Vector2(share, edge);
        r.Pivot = new Vector2(0.5f, edge);
        r.SizeDelta = new Vector2(-(left + right), height);
        r.AnchoredPosition = new Vector2((left - right) / 2, edge == 1 ? -from : from);
        return c;
    }

    public static Node Place(this Node n, Vector2 anchor, Vector2 offset = default, Vector2? pivot = null) { Place(RectOf(n), anchor, offset, pivot); return n; }
    public static Node Size(this Node n, float width, float height) { Size(RectOf(n), width, height); return n; }
    public static Node Size(this Node n, Vector2 size) { Size(RectOf(n), size); return n; }
    public static Node At(this Node n, float x, float y) { At(RectOf(n), x, y); return n; }
    public static Node At(this Node n, Vector2 position) { At(RectOf(n), position); return n; }
    public static Node Fill(this Node n, float left = 0, float bottom = 0, float right = 0, float top = 0) { Fill(RectOf(n), left, bottom, right, top); return n; }
    public static Node Fill(this Node n, Vector2 min, Vector2 max, float left = 0, float bottom = 0, float right = 0, float top = 0) { Fill(RectOf(n), min, max, left, bottom, right, top); return n; }
    public static Node Area(this Node n, Vector2 picture, float x0, float y0, float x1, float y1) { Area(RectOf(n), picture, x0, y0, x1, y1); return n; }
    public static Node TopBand(this Node n, float height, float top = 0, float left = 0, float right = 0, float share = 1) { TopBand(RectOf(n), height, top, left, right, share); return n; }
    public static Node BottomBand(this Node n, float height, float bottom = 0, float left = 0, float right = 0, float share = 1) { BottomBand(RectOf(n), height, bottom, left, right, share); return n; }
    public static Node Pivot(this Node n, Vector2 pivot) { Pivot(RectOf(n), pivot); return n; }

    static UiRect RectOf(Component c) => c.Node.Rect ?? throw new InvalidOperationException($"{c.Node.Path} is not an interface node");
    static UiRect RectOf(Node n) => n.Rect ?? throw new InvalidOperationException($"{n.Path} is not an interface node");

    // ---- texts ----

    /// <summary>Shows <paramref name="text"/>.</summary>
    public static TextLabel Say(this TextLabel t, string text) { t.Text = text; return t; }

    /// <summary>Shrinks to fit its rectangle between <paramref name="min"/> (never below what a child reads,
    /// unless a builder says so) and <paramref name="max"/> (its own size when 0).</summary>
    public static TextLabel Fit(this TextLabel t, int min = Style.BodyMin, int max = 0)
    {
        t.BestFit = true;
        t.MinSize = min;
        t.MaxSize = max > 0 ? max : t.FontSize;
        return t;
    }

    /// <summary>Keeps to one line.</summary>
    public static TextLabel OneLine(this TextLabel t) { t.Wrap = false; return t; }

    public static TextLabel Spacing(this TextLabel t, float lineSpacing) { t.LineSpacing = lineSpacing; return t; }

    /// <summary>Shows the translation of <paramref name="key"/> in the chosen language (and follows a change of it).</summary>
    public static TextLabel Key(this TextLabel t, string key)
    {
        t.Node.Add<Label>().key = key;
        return t;
    }

    /// <summary>The field's placeholder shows the translation of <paramref name="key"/>.</summary>
    public static InputField Key(this InputField f, string key)
    {
        if (f.Placeholder != null) f.Placeholder.Node.Add<Label>().key = key;
        return f;
    }

    /// <summary>The face of a button made by the kit (the image on its node).</summary>
    public static Image Face(this Button b) =>
        b.Node.Get<Image>() ?? throw new InvalidOperationException($"{b.Node.Path} has no face");

    /// <summary>The caption of a button or chip made by the kit (the first text below it).</summary>
    public static TextLabel Caption(this Component c) =>
        c.Node.GetInChildren<TextLabel>(includeInactive: true) ?? throw new InvalidOperationException($"{c.Node.Path} has no caption");

    // ---- graphics ----

    /// <summary>Lets the graphic take touches (pictures are see-through for touches by default).</summary>
    public static T Touchable<T>(this T g) where T : Graphic { g.RaycastTarget = true; return g; }

    /// <summary>Scales the 9-slice border (thinner corners on small shapes).</summary>
    public static Image Slices(this Image img, float scale) { img.BorderScale = scale; return img; }
}

/// <summary>Anchor points of a parent rectangle, as fractions (y up).</summary>
public static class Anchor
{
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
}
