using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

/// <summary>A headless engine with one full-screen canvas and short ways to place images on it.</summary>
public class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly List<string> Journal = new();

    public UiFixture(float width = 1920, float height = 1080)
    {
        Host = new HeadlessHost(screen: new Vector2(width, height));
        Canvas = Canvas.CreateRoot();
    }

    public UiSystem Ui => UiSystem.Of(Host.Engine);
    public DrawList Drawn => Host.Engine.DrawList;

    /// <summary>An image with its bottom-left corner at (x, y) of the parent's bottom-left corner, in canvas units.</summary>
    public Image Box(string name, float x, float y, float w, float h, Node? parent = null, Color? color = null)
    {
        var img = new Node(name, parent ?? Canvas.Node).Add<Image>();
        var r = img.Rect!;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        if (color is Color c) img.Color = c;
        return img;
    }

    public Events Listen(Node node, string? id = null)
    {
        var e = node.Add<Events>();
        e.Journal = Journal;
        e.Id = id ?? node.Name;
        return e;
    }

    public void Press(Vector2 p) { Host.MovePointer(p); Host.PointerDown(); Host.Step(); }
    public void MoveTo(Vector2 p) { Host.MovePointer(p); Host.Step(); }
    public void Release() { Host.PointerUp(); Host.Step(); }
    public void Click(Vector2 p) => Host.Click(p);

    public string Said() { var s = string.Join(" ", Journal); Journal.Clear(); return s; }
}

/// <summary>Writes every pointer event it gets as "id:kind".</summary>
public sealed class Events : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Journal = new();
    public string Id = "?";
    public PointerEvent? Last;
    public Action<PointerEvent>? OnDragged;
    /// <summary>Enter and exit are noted only when asked, to keep other journals short.</summary>
    public bool NoteHover;

    void Note(string kind, PointerEvent e) { Journal.Add($"{Id}:{kind}"); Last = e; }
    public void OnPointerDown(PointerEvent e) => Note("down", e);
    public void OnPointerUp(PointerEvent e) => Note("up", e);
    public void OnPointerClick(PointerEvent e) => Note("click", e);
    public void OnPointerEnter(PointerEvent e) { if (NoteHover) Note("enter", e); }
    public void OnPointerExit(PointerEvent e) { if (NoteHover) Note("exit", e); }
    public void OnBeginDrag(PointerEvent e) => Note("begin", e);
    public void OnDrag(PointerEvent e) { Note("drag", e); OnDragged?.Invoke(e); }
    public void OnEndDrag(PointerEvent e) => Note("end", e);
    public void OnScroll(PointerEvent e) => Note("scroll", e);
}

/// <summary>Only takes presses and releases, like a palette entry that starts a carry.</summary>
public sealed class PressOnly : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public List<string> Journal = new();
    public void OnPointerDown(PointerEvent e) => Journal.Add("press:down");
    public void OnPointerUp(PointerEvent e) => Journal.Add("press:up");
}
