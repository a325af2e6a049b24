using System.Numerics;

namespace Vorlek.Platform.Ui;

/// <summary>
/// A small scene of coloured images, a sliced panel, buttons that change colour when clicked, a toggle
/// group, a faded group and a clipped area, to look at the interface drawing in the window.
/// </summary>
public static class UiDemo
{
    static readonly Color[] Palette =
    {
        Color.FromBytes(231, 111, 81), Color.FromBytes(244, 162, 97), Color.FromBytes(233, 196, 106),
        Color.FromBytes(42, 157, 143), Color.FromBytes(38, 70, 83), Color.FromBytes(17, 104, 119),
    };

    public static void Build(Scene scene)
    {
        var canvas = Canvas.CreateRoot("Demo Canvas");
        var root = canvas.Node;
        var rounded = Pictures.RoundedRect(64, 64, 22, Color.White);
        var framed = Pictures.RoundedRect(64, 64, 22, Color.White, outline: 6, outlineColor: Color.FromBytes(38, 70, 83));
        var dot = Pictures.Circle(48, Color.White);

        var background = Image(root, "Background", null, Color.FromBytes(250, 243, 230));
        background.Rect!.Stretch();
        background.RaycastTarget = false;

        // A row of tiles across the top, the last ones turned.
        for (int i = 0; i < Palette.Length; i++)
        {
            var tile = Image(root, $"Tile {i}", rounded, Palette[i], ImageMode.Sliced);
            Place(tile.Rect!, new Vector2(0.5f, 1), new Vector2(-500 + i * 200, -120), new Vector2(150, 150));
            tile.Rect!.LocalEulerAngles = new Vector3(0, 0, i >= 4 ? (i - 3) * 15 : 0);
        }

        // The panel: one small picture sliced to a large size.
        var panel = Image(root, "Panel", framed, Color.White, ImageMode.Sliced);
        Place(panel.Rect!, new Vector2(0.5f, 0.5f), new Vector2(-380, -120), new Vector2(760, 560));

        for (int i = 0; i < 3; i++)
        {
            var image = Image(panel.Node, $"Button {i}", rounded, Palette[i], ImageMode.Sliced);
            Place(image.Rect!, new Vector2(0.5f, 1), new Vector2(0, -110 - i * 150), new Vector2(520, 110));
            var button = image.Node.Add<Button>();
            int next = i;
            button.Clicked.Add(() => { next = (next + 1) % Palette.Length; image.Color = Palette[next]; });
            var knob = Image(image.Node, "Knob", dot, Color.White);
            Place(knob.Rect!, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(60, 60));
            knob.RaycastTarget = false;
        }

        // A toggle group on the right: exactly one box shows its mark.
        var group = new Node("Choices", root).Add<ToggleGroup>();
        Place(group.Rect!, new Vector2(0.5f, 0.5f), new Vector2(420, 60), new Vector2(520, 140));
        for (int i = 0; i < 3; i++)
        {
            var box = Image(group.Node, $"Choice {i}", framed, Color.White, ImageMode.Sliced);
            Place(box.Rect!, new Vector2(0, 0.5f), new Vector2(90 + i * 170, 0), new Vector2(130, 130));
            var mark = Image(box.Node, "Mark", dot, Palette[3 + i]);
            Place(mark.Rect!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
            mark.RaycastTarget = false;
            var toggle = box.Node.Add<Toggle>();
            toggle.Mark = mark;
            toggle.Group = group;
            toggle.IsOn = i == 0;
        }

        // A faded group and a clipped window with a picture larger than it.
        var faded = new Node("Faded", root).Add<CanvasGroup>();
        faded.Alpha = 0.45f;
        Place(faded.Rect!, new Vector2(0.5f, 0.5f), new Vector2(300, -260), new Vector2(300, 220));
        var fadedTile = Image(faded.Node, "Faded Tile", rounded, Palette[4], ImageMode.Sliced);
        fadedTile.Rect!.Stretch();

        var window = Image(root, "Window", rounded, Color.White, ImageMode.Sliced);
        window.Node.Add<RectMask>();
        Place(window.Rect!, new Vector2(0.5f, 0.5f), new Vector2(620, -260), new Vector2(260, 220));
        var big = Image(window.Node, "Big Dot", dot, Palette[0]);
        Place(big.Rect!, new Vector2(0.5f, 0.5f), new Vector2(130, 0), new Vector2(170, 170));
        big.RaycastTarget = false;
        // The outline goes over the clipped content: a sliced frame without its centre.
        var rim = Image(window.Node, "Rim", framed, Color.White, ImageMode.Sliced);
        rim.DrawCentre = false;
        rim.Rect!.Stretch();
        rim.RaycastTarget = false;
    }

    static Image Image(Node parent, string name, Picture? picture, Color color, ImageMode type = ImageMode.Simple)
    {
        var image = new Node(name, parent).Add<Image>();
        image.Picture = picture;
        image.Color = color;
        image.Mode = type;
        return image;
    }

    static void Place(UiRect r, Vector2 anchor, Vector2 position, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }
}
