using System.Runtime.CompilerServices;

namespace Vorlek.Platform.Ui;

/// <summary>
/// Draws the pointer's picture (<see cref="InputState.SetCursor"/>) at the pointer, over everything, in
/// place of the system arrow: its hot spot stands at the pointer, the picture at its own pixel size, as a
/// system pointer would be. Nothing is drawn while the pointer is hidden, outside the window or has no
/// picture. Being part of the frame's drawing, it shows in screenshots and headless draw lists alike.
/// </summary>
public sealed class PointerOverlay
{
    static readonly ConditionalWeakTable<Engine, PointerOverlay> Overlays = new();

    /// <summary>Installs the overlay on an engine (once; the interface does it, after the toasts).</summary>
    public static PointerOverlay Install(Engine engine) => Overlays.GetValue(engine, static e => new PointerOverlay(e));

    readonly Engine _engine;

    PointerOverlay(Engine engine)
    {
        _engine = engine;
        engine.DrawPhase += Draw;
    }

    /// <summary>Where the picture was drawn in the last frame (screen pixels, y up); null when it was not.</summary>
    public RectF? LastRect { get; private set; }

    void Draw()
    {
        LastRect = null;
        var input = _engine.Input;
        if (input.CursorPicture is not { Width: > 0, Height: > 0 } picture || !input.PointerVisible || !input.PointerInWindow) return;
        // The hot spot is measured from the picture's top-left; the screen is y-up.
        var p = input.PointerPosition;
        var hot = input.CursorHotSpot;
        var rect = new RectF(p.X - hot.X, p.Y + hot.Y - picture.Height, picture.Width, picture.Height);
        _engine.DrawList.AddRect(rect, Color.White, picture);
        LastRect = rect;
    }
}
