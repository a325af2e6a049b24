using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Vorlek.Platform.Desktop;

public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "";
    /// <summary>Quit after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Save the last frame drawn as PNG here.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Fixed frame time in seconds instead of the measured one.</summary>
    public float? FixedDt { get; init; }
    /// <summary>False runs and draws every display frame, as a game that always animates would (for comparison).</summary>
    public bool Waits { get; init; } = true;
}

/// <summary>A raylib window: reads input into the engine, runs a frame, draws the frame's draw list.</summary>
public sealed class DesktopHost : IDisposable
{
    readonly Engine _engine;
    readonly DesktopOptions _options;
    readonly InputFrame _input = new();
    readonly TextureCache _textures = new();
    readonly DesktopScreenCapture _capture;
    readonly World3D.WorldRenderer _world;
    bool _open;
    RawClicks? _raw;
    int _rawPresses, _rawReleases, _seenPresses, _seenReleases;
    long _missedSince = -1;

    /// <summary>Called after the draw list was drawn, before the frame is shown (3D and overlays hook here).</summary>
    public event Action? AfterDraw;
    /// <summary>Called after a drawn frame went to the screen.</summary>
    public event Action? FrameShown;
    /// <summary>Engine frames run and frames drawn since the window opened.</summary>
    public long FramesRun { get; private set; }
    public long FramesDrawn { get; private set; }
    /// <summary>Called with the framebuffer right after a frame was drawn, when someone asked for it.</summary>
    public Func<bool>? WantsCapture;

    public DesktopHost(Engine engine, DesktopOptions options)
    {
        _engine = engine;
        _options = options;
        _capture = new DesktopScreenCapture(engine.Log);
        engine.Capture = _capture;
        _world = new World3D.WorldRenderer(engine, _textures);
    }

    /// <summary>What draws the 3D world under the interface.</summary>
    public World3D.WorldRenderer World => _world;

    /// <summary>True when a window can be opened here (raylib crashes without a display on Linux).</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display: set DISPLAY (or run under xvfb-run -a)";
        return false;
    }

    /// <summary>
    /// Makes the X11 library safe for connections on several threads (the window's, the screen keeper's and
    /// the waker's): it must come before any other X11 call of the process.
    /// </summary>
    public static unsafe void PrepareNativeThreads()
    {
        if (!OperatingSystem.IsLinux() || _threadsPrepared) return;
        _threadsPrepared = true;
        if (NativeLibrary.TryLoad("libX11.so.6", out var lib) && NativeLibrary.TryGetExport(lib, "XInitThreads", out var init))
            ((delegate* unmanaged<int>)init)();
    }

    static bool _threadsPrepared;

    public void Open()
    {
        PrepareNativeThreads();
        if (!HasDisplay(out var why)) throw new InvalidOperationException(why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        _raw = RawClicks.Open(_engine.Log);
        // The host paces frames itself and polls input while it waits, so taps between two frames count.
        Raylib.SetTargetFPS(0);
        if (_options.Fullscreen) EnterFullscreen();
        Rlgl.DisableBackfaceCulling();
        _engine.Input.GetClipboard = () => Raylib.GetClipboardText_() ?? "";
        _engine.Input.SetClipboard = s => Raylib.SetClipboardText(s);
        _open = true;
    }

    /// <summary>Full screen at the monitor's own size: the window takes that size first, so the screen keeps
    /// its resolution instead of switching to the window's, and the whole canvas follows it.</summary>
    static void EnterFullscreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
        Raylib.ToggleFullscreen();
    }

    /// <summary>The size drawn into, in pixels: the framebuffer's. raylib keeps its "screen" size at the
    /// size asked for when full screen, so that size would leave the rest of a larger screen blank.</summary>
    public static Vector2 DrawableSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Runs frames until the window closes or the frame limit is reached. A frame runs at most 60 times a
    /// second and only when the engine needs one (something moves, a timed event is due) or input came;
    /// it is drawn only when its picture differs from the one on screen (or the window was resized or
    /// exposed, or a screenshot or capture wants it). In between the loop sleeps in the windowing
    /// library's event wait, so an idle window costs next to nothing.
    /// </summary>
    public void Run()
    {
        if (!_open) Open();
        var watch = Stopwatch.StartNew();
        // Ctrl+C or a stop request ends the loop like closing the window, so the game can save on the way out.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Quit(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Quit(); });
        _waker = _options.Waits ? X11Waker.Open(watch, _engine.Log) : null;
        Action wake = () => _waker?.WakeNow();
        _engine.MainThread.Posted += wake;
        try { Loop(watch); }
        finally
        {
            _engine.MainThread.Posted -= wake;
            _waker?.Dispose();
            _waker = null;
        }
    }

    X11Waker? _waker;

    void Quit()
    {
        QuitRequested = true;
        _waker?.WakeNow();
    }

    void Loop(Stopwatch watch)
    {
        double last = 0, next = 0;
        long ticks = 0;
        bool first = true, rested = false;
        long drawn = 0;
        double drawnAt = 0;
        ReadInput();
        var pointer = _input.PointerPosition;
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            double now = watch.Elapsed.TotalSeconds;
            bool input = _input.HasEvents || _input.PointerPosition != pointer || _input.PointerHeld || _input.Held.Count > 0;
            bool resized = DrawableSize != _engine.ScreenSize;
            if (_waker?.TakeExposed() == true) _redraw = true;
            bool forced = first || input || resized || _redraw || _capture.HasWaiting || !_options.Waits;
            double due = forced ? next : Math.Max(next, HostTime(_engine.NextFrameDue(), last));
            // With a frame limit, time spent waiting counts in display frames, so an idle run still ends.
            double end = _options.Frames > 0 ? last + (_options.Frames - ticks) * FrameSeconds : double.PositiveInfinity;
            if (!first && end < due) due = Math.Max(end, next);
            if (now < due)
            {
                WaitForEvents(due);
                continue;
            }
            // On time, frames keep the display's beat; after a late one the next still waits half a frame, so
            // two never run back to back (one in which next to no time passed, moving nothing it could draw).
            next = Math.Max(next + FrameSeconds, now + FrameSeconds / 2);
            double gap = now - last;
            // A long stall while animating is not a long frame; after a rest, frame time catches up with
            // real time, so waits on seconds end when their time has come.
            double real = first ? 0 : rested ? gap : Math.Min(gap, 0.25);
            ticks += first || !rested ? 1 : Math.Max(1, (long)Math.Round(gap / FrameSeconds));
            last = now;
            bool lastFrame = _options.Frames > 0 && ticks >= _options.Frames;
            pointer = _input.PointerPosition;
            RunFrame(_options.FixedDt ?? real, real, lastFrame ? _options.Screenshot : null, forceDraw: first || resized || !_options.Waits);
            rested = _engine.NextFrameDue() != Due.Now;
            if (FramesDrawn != drawn) { drawn = FramesDrawn; drawnAt = now; }
            else if (now - drawnAt > 0.5) CollectAtRest();
            first = false;
            if (lastFrame) break;
        }
    }

    bool _redraw;
    long _allocatedAtCollection;

    /// <summary>
    /// When the picture has stood still for half a second after a busy spell (a scene loaded, pictures
    /// uploaded), the garbage of that spell is collected, the heap compacted and its free memory returned:
    /// nobody sees the pause, and the memory goes back instead of waiting for the next collection, which a
    /// game that allocates little may not make for long.
    /// </summary>
    void CollectAtRest()
    {
        if (GC.GetTotalAllocatedBytes() - _allocatedAtCollection < 8 << 20) return;
        // Aggressive: compacts every generation and gives the free memory back to the system at once.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allocatedAtCollection = GC.GetTotalAllocatedBytes();
        Collections++;
    }

    /// <summary>Collections made at rest.</summary>
    public int Collections { get; private set; }

    /// <summary>The engine's real-clock due time on the loop's clock (the engine's real time was that of the last frame).</summary>
    double HostTime(double engineDue, double lastFrame) =>
        engineDue == Due.Now ? 0 : engineDue == Due.Never ? double.PositiveInfinity : lastFrame + (engineDue - _engine.Clock.RealTime);

    /// <summary>Sleeps until input, a post from another thread, an expose, or the time <paramref name="until"/>.</summary>
    void WaitForEvents(double until)
    {
        if (_waker != null)
        {
            _waker.WakeAt(until);
            Raylib.EnableEventWaiting();
            Raylib.PollInputEvents();
            Raylib.DisableEventWaiting();
        }
        else
        {
            // Polling about every millisecond: raylib compares button states poll by poll, so a press and
            // release between two polls would vanish.
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
        ReadInput();
    }

    /// <summary>Set from any thread to end <see cref="Run"/> after the current frame.</summary>
    public volatile bool QuitRequested;

    const double FrameSeconds = 1.0 / 60;

    /// <summary>
    /// Runs the first frame's engine step at the window's planned size before the window exists, on any
    /// thread that does nothing else with the engine meanwhile: building the first scene then overlaps
    /// opening the window. <see cref="Run"/> shows that frame first.
    /// </summary>
    public void PrepareFirstFrame()
    {
        _engine.ScreenSize = new Vector2(_options.Width, _options.Height);
        _engine.Frame(0, 0, _input);
        FramesRun++;
        _input.ClearEdges();
        // Pictures decode when first drawn: do it here, off the window's thread.
        foreach (var q in _engine.DrawList.Quads) _ = q.Picture?.Pixels;
        _prepared = true;
    }

    bool _prepared;

    /// <summary>One frame with the input gathered since the previous one; drawn when its picture changed.</summary>
    public void RunFrame(double dt, double realDt, string? screenshot = null, bool forceDraw = true)
    {
        var size = DrawableSize;
        if (_prepared && size == _engine.ScreenSize) _prepared = false; // that frame is this one
        else
        {
            _prepared = false;
            _engine.ScreenSize = size;
            _engine.Frame(dt, realDt, _input);
            FramesRun++;
            _input.ClearEdges();
        }
        SyncSystemPointer();
        bool draw = forceDraw || _redraw || _engine.FrameChanged || screenshot != null || _capture.HasWaiting;
        _redraw = false;
        if (draw)
        {
            Raylib.BeginDrawing();
            Draw(_engine.DrawList);
            AfterDraw?.Invoke();
            Rlgl.DrawRenderBatchActive();
            _capture.Serve();
            if (screenshot != null) SaveScreenshot(screenshot);
            Raylib.EndDrawing(); // polls input
            FramesDrawn++;
            FrameShown?.Invoke();
        }
        else Raylib.PollInputEvents();
        ReadInput();
        _textures.Sweep();
    }

    bool _systemPointerHidden;

    /// <summary>The system arrow is hidden while the game hides the pointer or draws a picture in its place.</summary>
    void SyncSystemPointer()
    {
        bool hide = _engine.Input.HidesSystemPointer;
        if (hide == _systemPointerHidden) return;
        if (hide) Raylib.HideCursor();
        else Raylib.ShowCursor();
        _systemPointerHidden = hide;
    }

    public static void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
    }

    /// <summary>Pixels of the framebuffer (row 0 at the top), for capture of a screen rectangle.</summary>
    public static unsafe Picture ReadScreen()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int w = img.Width, h = img.Height;
            var bytes = new byte[w * h * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Picture(w, h, bytes, "screen");
        }
        finally { Raylib.UnloadImage(img); }
    }

    void ReadInput()
    {
        float h = Raylib.GetRenderHeight();
        var m = Raylib.GetMousePosition();
        _input.PointerPosition = new Vector2(m.X, h - m.Y);
        _input.PointerInWindow = Raylib.IsCursorOnScreen();
        _input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        _input.PointerWentDown |= pressed;
        _input.PointerWentUp |= released;
        if (CatchLostClick(pressed, released, _input.PointerHeld)) _input.PointerWentDown = _input.PointerWentUp = true;
        var wheel = Raylib.GetMouseWheelMoveV();
        _input.Wheel += new Vector2(wheel.X, wheel.Y);
        _input.Held.Clear();
        foreach (var (key, rl) in KeyMap)
        {
            if (Raylib.IsKeyDown(rl)) _input.Held.Add(key);
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl)) _input.WentDown.Add(key);
            if (Raylib.IsKeyReleased(rl)) _input.WentUp.Add(key);
        }
        // raylib queues key presses as they happen, so a tap shorter than a frame still counts.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyByRaylib.TryGetValue((KeyboardKey)k, out var key)) _input.WentDown.Add(key);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) _input.Typed.Append(char.ConvertFromUtf32(c));
    }

    /// <summary>
    /// True when the server saw a press and a release of the primary button over the window that raylib
    /// did not: both came within one poll, so its state never changed (a touchpad tap, a synthetic click).
    /// The server hands raw events out before the window's own, so the counts here are never behind
    /// raylib's; they are compared as running totals, so a press seen here one poll before raylib sees it
    /// is no click of its own.
    /// </summary>
    bool CatchLostClick(bool pressed, bool released, bool held)
    {
        if (_raw == null) return false;
        var (presses, releases) = _raw.Read();
        _rawPresses += presses;
        _rawReleases += releases;
        if (pressed) _seenPresses++;
        if (released) _seenReleases++;
        int missedPresses = _rawPresses - _seenPresses, missedReleases = _rawReleases - _seenReleases;
        // Raw events come from the whole screen: only over the window can they stand for a lost click.
        if (!Raylib.IsCursorOnScreen() || missedPresses < 0 || missedReleases < 0 || (missedPresses == 0 && missedReleases == 0))
        {
            ResyncClicks();
            return false;
        }
        long now = Stopwatch.GetTimestamp();
        if (_missedSince < 0) _missedSince = now;
        if (missedPresses > 0 && missedReleases > 0 && !held)
        {
            _seenPresses++;
            _seenReleases++;
            _missedSince = -1;
            return true;
        }
        // Half a click (pressed elsewhere and released here, or the release still to come) is forgotten
        // after half a second.
        if ((now - _missedSince) / (double)Stopwatch.Frequency > 0.5) ResyncClicks();
        return false;
    }

    void ResyncClicks()
    {
        _rawPresses = _seenPresses;
        _rawReleases = _seenReleases;
        _missedSince = -1;
    }

    static readonly (Key, KeyboardKey)[] KeyMap = BuildKeyMap();
    static readonly Dictionary<KeyboardKey, Key> KeyByRaylib = KeyMap.ToDictionary(p => p.Item2, p => p.Item1);

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Return, KeyboardKey.Enter), (Key.Return, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    void Draw(DrawList list)
    {
        var c = list.ClearColor;
        Raylib.ClearBackground(new RlColor(c.R8, c.G8, c.B8, c.A8));
        float w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        _textures.ScreenSize = ((int)w, (int)h);
        _world.Draw();
        RectF? clip = null;
        uint texture = 0;
        bool open = false;
        foreach (var q in list.Quads)
        {
            if (q.Clip != clip)
            {
                if (open) { Rlgl.End(); open = false; }
                Rlgl.DrawRenderBatchActive();
                if (q.Clip is RectF r)
                    Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(h - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                else Raylib.EndScissorMode();
                clip = q.Clip;
            }
            uint tex = 0;
            bool opaque = false;
            if (q.Picture != null) (tex, opaque) = _textures.Get(q.Picture);
            if (tex == 0) { tex = Rlgl.GetTextureIdDefault(); opaque = true; }
            // A large opaque quad (a backdrop) needs no blending: without it the software rasteriser
            // only copies texels.
            if (opaque && q.Color.A8 == 255 && Covers(q, w * h / 4))
            {
                if (open) { Rlgl.End(); open = false; }
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Emit(q, tex, h);
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                texture = 0;
                continue;
            }
            if (!open || tex != texture)
            {
                if (open) Rlgl.End();
                Rlgl.SetTexture(tex);
                Rlgl.Begin(7); // quads
                open = true;
                texture = tex;
            }
            Quad(q, h);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        if (clip != null) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); }
    }

    static void Emit(in DrawQuad q, uint tex, float h)
    {
        Rlgl.SetTexture(tex);
        Rlgl.Begin(7);
        Quad(q, h);
    }

    static void Quad(in DrawQuad q, float h)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(q.Color.R8, q.Color.G8, q.Color.B8, q.Color.A8);
        // raylib's order for a quad: top-left, bottom-left, bottom-right, top-right (y down).
        Vertex(q.P1, q.T1, h); Vertex(q.P0, q.T0, h); Vertex(q.P3, q.T3, h); Vertex(q.P2, q.T2, h);
    }

    /// <summary>True for a quad covering at least this many pixels (by its corners' bounding box).</summary>
    static bool Covers(in DrawQuad q, float pixels)
    {
        float x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)), x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
        float y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)), y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
        return (x1 - x0) * (y1 - y0) >= pixels;
    }

    static void Vertex(Vector2 p, Vector2 t, float h)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    public void Dispose()
    {
        if (!_open) return;
        _raw?.Dispose();
        _raw = null;
        _world.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}

/// <summary>
/// GPU copies of pictures, uploaded again when a picture's version changes. A picture larger than the
/// window both ways (a backdrop) is uploaded at the window's size, averaged down, so the rasteriser reads
/// one texel per pixel and the copy takes a fraction of the memory. Whether a picture is opaque is
/// measured once per version.
/// </summary>
sealed class TextureCache : IDisposable
{
    sealed class Entry { public Texture2D Texture; public int Version, Width, Height; public long LastUsed; public bool Opaque; }
    readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    long _frame;

    /// <summary>The window's drawing area in pixels.</summary>
    public (int Width, int Height) ScreenSize { get; set; } = (1280, 720);

    /// <summary>Pictures uploaded at a smaller size than their own (tests and benchmarks look).</summary>
    public int Reduced { get; private set; }

    public unsafe (uint Id, bool Opaque) Get(Picture p)
    {
        if (p.Width == 0 || p.Height == 0) return (0, false);
        var (w, h) = UploadSize(p);
        if (_entries.TryGetValue(p, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == p.Version && e.Width == w && e.Height == h) return (e.Texture.Id, e.Opaque);
            if (e.Width == w && e.Height == h && w == p.Width && h == p.Height)
            {
                fixed (byte* data = p.Pixels) Raylib.UpdateTexture(e.Texture, data);
                e.Version = p.Version;
                e.Opaque = IsOpaque(p.Pixels);
                return (e.Texture.Id, e.Opaque);
            }
            Raylib.UnloadTexture(e.Texture);
            _entries.Remove(p);
        }
        var pixels = w == p.Width && h == p.Height ? p.Pixels : Downscale(p, w, h);
        Texture2D tex;
        fixed (byte* data = pixels)
        {
            var img = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (!ReferenceEquals(pixels, p.Pixels)) Reduced++;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var entry = new Entry { Texture = tex, Version = p.Version, Width = w, Height = h, LastUsed = _frame, Opaque = IsOpaque(pixels) };
        _entries[p] = entry;
        // The GPU copy is enough to draw; a picture read from a file reads its pixels again if asked.
        p.ReleasePixels();
        return (tex.Id, entry.Opaque);
    }

    (int, int) UploadSize(Picture p)
    {
        var (sw, sh) = ScreenSize;
        if (sw <= 0 || sh <= 0 || p.Width <= sw || p.Height <= sh) return (p.Width, p.Height);
        double s = Math.Max((double)sw / p.Width, (double)sh / p.Height);
        return (Math.Max(1, (int)Math.Round(p.Width * s)), Math.Max(1, (int)Math.Round(p.Height * s)));
    }

    static bool IsOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Area average: every target pixel is the mean of the source pixels under it (weighted at the edges).</summary>
    internal static byte[] Downscale(Picture p, int w, int h)
    {
        int sw = p.Width, sh = p.Height;
        var src = p.Pixels;
        var dst = new byte[w * h * 4];
        double fx = (double)sw / w, fy = (double)sh / h;
        var row = new double[w * 4];
        for (int y = 0; y < h; y++)
        {
            Array.Clear(row);
            double y0 = y * fy, y1 = y0 + fy, area = fx * fy;
            for (int sy = (int)y0; sy < Math.Min(sh, (int)Math.Ceiling(y1)); sy++)
            {
                double wy = Math.Min(y1, sy + 1) - Math.Max(y0, sy);
                int line = sy * sw * 4;
                for (int x = 0; x < w; x++)
                {
                    double x0 = x * fx, x1 = x0 + fx;
                    for (int sx = (int)x0; sx < Math.Min(sw, (int)Math.Ceiling(x1)); sx++)
                    {
                        double wgt = wy * (Math.Min(x1, sx + 1) - Math.Max(x0, sx));
                        int si = line + sx * 4, di = x * 4;
                        row[di] += src[si] * wgt; row[di + 1] += src[si + 1] * wgt;
                        row[di + 2] += src[si + 2] * wgt; row[di + 3] += src[si + 3] * wgt;
                    }
                }
            }
            for (int i = 0; i < row.Length; i++) dst[y * w * 4 + i] = (byte)Math.Clamp(Math.Round(row[i] / area), 0, 255);
        }
        return dst;
    }

    /// <summary>Frees textures of pictures unused for a while.</summary>
    public void Sweep()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (p, e) in _entries.ToArray())
            if (_frame - e.LastUsed > 600) { Raylib.UnloadTexture(e.Texture); _entries.Remove(p); }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}

/// <summary>Copies rectangles of the finished frame from the framebuffer.</summary>
sealed class DesktopScreenCapture(Log log) : Services.IScreenCapture
{
    readonly List<(RectInt Area, Action<Picture> Done)> _waiting = new();

    public void CaptureAtEndOfFrame(RectInt area, Action<Picture> done) => _waiting.Add((area, done));

    public bool HasWaiting => _waiting.Count > 0;

    public void Serve()
    {
        if (_waiting.Count == 0) return;
        var batch = _waiting.ToArray();
        _waiting.Clear();
        var screen = DesktopHost.ReadScreen();
        foreach (var (area, done) in batch)
        {
            try { done(Crop(screen, area)); }
            catch (Exception e) { log.Exception(e, "screen capture callback"); }
        }
    }

    /// <summary>The area is y-up from the bottom-left; the screen picture has row 0 at the top.</summary>
    static Picture Crop(Picture screen, RectInt a)
    {
        int w = Math.Max(0, a.Width), h = Math.Max(0, a.Height);
        var pic = new Picture(w, h, name: "capture");
        for (int y = 0; y < h; y++)
        {
            int sy = screen.Height - (a.Y + h) + y;
            for (int x = 0; x < w; x++)
            {
                int sx = a.X + x;
                int di = (y * w + x) * 4;
                if (sx < 0 || sy < 0 || sx >= screen.Width || sy >= screen.Height) { pic.Pixels[di + 3] = 255; continue; }
                int si = (sy * screen.Width + sx) * 4;
                pic.Pixels[di] = screen.Pixels[si]; pic.Pixels[di + 1] = screen.Pixels[si + 1];
                pic.Pixels[di + 2] = screen.Pixels[si + 2]; pic.Pixels[di + 3] = 255;
            }
        }
        return pic;
    }
}
