using System.Numerics;

namespace Vorlek.Platform;

public enum Key
{
    None, Escape, Return, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// What the host saw since the previous frame. Hosts fill one, the engine applies it at the start of a frame.
/// Pointer coordinates are screen pixels, y-up from the bottom-left corner.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    /// <summary>False while the pointer is outside the window (nothing is drawn for it then).</summary>
    public bool PointerInWindow = true;
    public bool PointerHeld;
    public bool PointerWentDown;
    public bool PointerWentUp;
    public Vector2 Wheel;
    public readonly HashSet<Key> Held = new();
    public readonly HashSet<Key> WentDown = new();
    public readonly HashSet<Key> WentUp = new();
    public readonly System.Text.StringBuilder Typed = new();

    /// <summary>A press, release, wheel turn, key or typed text since the edges were last cleared.</summary>
    public bool HasEvents => PointerWentDown || PointerWentUp || Wheel != Vector2.Zero || WentDown.Count > 0 || WentUp.Count > 0 || Typed.Length > 0;

    public void ClearEdges()
    {
        PointerWentDown = PointerWentUp = false;
        Wheel = Vector2.Zero;
        WentDown.Clear(); WentUp.Clear(); Typed.Clear();
    }
}

/// <summary>The input of the current frame.</summary>
public sealed class InputState
{
    Vector2 _lastPointer;
    readonly HashSet<Key> _held = new(), _down = new(), _up = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public Vector2 Wheel { get; private set; }
    /// <summary>Characters typed this frame (full Unicode, as text).</summary>
    public string Typed { get; private set; } = "";

    public bool KeyHeld(Key k) => _held.Contains(k);
    public bool KeyWentDown(Key k) => _down.Contains(k);
    public bool KeyWentUp(Key k) => _up.Contains(k);
    public bool AnyKeyHeld => _held.Count > 0 || PointerHeld;
    public bool Shift => KeyHeld(Key.LeftShift) || KeyHeld(Key.RightShift);
    public bool Control => KeyHeld(Key.LeftControl) || KeyHeld(Key.RightControl);

    /// <summary>The system clipboard (the desktop host sets it; headless keeps a string).</summary>
    public Func<string> GetClipboard { get; set; } = () => _clipboard;
    public Action<string> SetClipboard { get; set; } = s => _clipboard = s;
    static string _clipboard = "";

    /// <summary>The picture drawn as the pointer (null = the system arrow), with its hot spot in pixels from
    /// the picture's top-left corner: the point of the picture that stands at the pointer.</summary>
    public Picture? CursorPicture { get; private set; }
    public Vector2 CursorHotSpot { get; private set; }
    public void SetCursor(Picture? picture, Vector2 hotSpot = default) { CursorPicture = picture; CursorHotSpot = hotSpot; }

    /// <summary>Whether the pointer is shown at all (its picture or the system arrow). Hiding it does not stop
    /// pointer input.</summary>
    public bool PointerVisible { get; set; } = true;

    /// <summary>False while the pointer is outside the window.</summary>
    public bool PointerInWindow { get; private set; } = true;

    /// <summary>Whether the system's own arrow should be hidden: the pointer is hidden, or a picture stands in for it.</summary>
    public bool HidesSystemPointer => !PointerVisible || CursorPicture != null;

    /// <summary>When false the frame sees no input at all (a host without focus).</summary>
    internal void Apply(InputFrame f)
    {
        PointerPosition = f.PointerPosition;
        PointerInWindow = f.PointerInWindow;
        PointerDelta = f.PointerPosition - _lastPointer;
        _lastPointer = f.PointerPosition;
        PointerWentDown = f.PointerWentDown;
        PointerWentUp = f.PointerWentUp;
        PointerHeld = f.PointerHeld;
        Wheel = f.Wheel;
        _held.Clear(); _held.UnionWith(f.Held);
        _down.Clear(); _down.UnionWith(f.WentDown);
        _up.Clear(); _up.UnionWith(f.WentUp);
        Typed = f.Typed.ToString();
    }
}
