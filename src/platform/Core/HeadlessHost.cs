using System.Numerics;

namespace Vorlek.Platform;

/// <summary>
/// Runs an engine without a window: tests step frames with a given frame time and inject pointer,
/// keys and typed text, which the next frame sees exactly as the desktop host delivers them.
/// </summary>
public sealed class HeadlessHost
{
    readonly InputFrame _input = new();

    public Engine Engine { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>
    /// The options of the engines hosts make for themselves; a test assembly sets the program's own once
    /// at start, so its headless engines know what the app's do.
    /// </summary>
    public static PlatformOptions DefaultOptions { get; set; } = PlatformOptions.Neutral;

    public HeadlessHost(Engine? engine = null, Vector2? screen = null)
    {
        Engine = engine ?? new Engine(new Log { ToStderr = false }, DefaultOptions);
        if (screen is Vector2 s) Engine.ScreenSize = s;
        Engine.MakeCurrent();
    }

    /// <summary>Runs frames; input injected before is seen by the first of them.</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(dt ?? FrameTime, null, _input);
            _input.ClearEdges();
            if (Engine.Capture is Services.HeadlessScreenCapture capture) capture.EndOfFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30)
    {
        double end = Engine.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.Time >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>
    /// Like <see cref="StepUntil"/> for a condition that waits on the content's reads in the background: before
    /// each frame, the reads under way are waited for in real time (up to <paramref name="realSeconds"/> in all),
    /// so frame time passes only for the game however busy the machine is, and <paramref name="maxSeconds"/>
    /// bounds what the game itself takes.
    /// </summary>
    public bool StepUntilRead(Func<bool> condition, float maxSeconds = 30, float realSeconds = 60)
    {
        double end = Engine.Clock.Time + maxSeconds;
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            SpinWait.SpinUntil(() => Engine.Content.InFlight == 0, TimeSpan.FromSeconds(Math.Max(0, realSeconds - patience.Elapsed.TotalSeconds)));
            if (Engine.Clock.Time >= end) return false;
            Step();
        }
        return true;
    }

    public Vector2 Pointer => _input.PointerPosition;

    public void MovePointer(Vector2 screen) => _input.PointerPosition = screen;

    public void PointerDown()
    {
        _input.PointerWentDown = true;
        _input.PointerHeld = true;
    }

    public void PointerUp()
    {
        _input.PointerWentUp = true;
        _input.PointerHeld = false;
    }

    /// <summary>Press and release at a point over two frames, as a quick tap.</summary>
    public void Click(Vector2 screen)
    {
        MovePointer(screen);
        PointerDown();
        Step();
        PointerUp();
        Step();
    }

    public void Scroll(Vector2 wheel) => _input.Wheel += wheel;

    public void KeyDown(Key k) { _input.Held.Add(k); _input.WentDown.Add(k); }
    public void KeyUp(Key k) { _input.Held.Remove(k); _input.WentUp.Add(k); }

    /// <summary>Press and release a key over two frames.</summary>
    public void Tap(Key k)
    {
        KeyDown(k);
        Step();
        KeyUp(k);
        Step();
    }

    /// <summary>Typed characters arrive in the next frame.</summary>
    public void Type(string text) => _input.Typed.Append(text);
}
