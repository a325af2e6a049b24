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
}

/// <summary>A raylib window: reads input into the engine, runs a frame, draws the frame's draw list.</summary>
public sealed class DesktopHost : IDisposable
{
    readonly Engine _engine;
    readonly DesktopOptions _options;
    readonly InputFrame _input = new();
    readonly TextureCache _textures = new();
    readonly DesktopScreenCapture _capture;
    bool _open;

    /// <summary>Called after the draw list was drawn, before the frame is shown (3D and overlays hook here).</summary>
    public event Action? AfterDraw;
    /// <summary>Called with the framebuffer right after a frame was drawn, when someone asked for it.</summary>
    public Func<bool>? WantsCapture;

    public DesktopHost(Engine engine, DesktopOptions options)
    {
        _engine = engine;
        _options = options;
        _capture = new DesktopScreenCapture(engine.Log);
        engine.Capture = _capture;
    }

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

    public void Open()
    {
        if (!HasDisplay(out var why)) throw new InvalidOperationException(why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        // The host paces frames itself and polls input while it waits, so taps between two frames count.
        Raylib.SetTargetFPS(0);
        if (_options.Fullscreen) Raylib.ToggleFullscreen();
        Rlgl.DisableBackfaceCulling();
        _engine.Input.GetClipboard = () => Raylib.GetClipboardText_() ?? "";
        _engine.Input.SetClipboard = s => Raylib.SetClipboardText(s);
        _open = true;
    }

    /// <summary>Runs frames until the window closes or the frame limit is reached.</summary>
    public void Run()
    {
        if (!_open) Open();
        var watch = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        // Ctrl+C or a stop request ends the loop like closing the window, so the game can save on the way out.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; QuitRequested = true; });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; QuitRequested = true; });
        double next = 0;
        ReadInput();
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            // Wait for the next frame, polling input about every millisecond: raylib compares button
            // states poll by poll, so a press and release between two frames would otherwise vanish.
            while (watch.Elapsed.TotalSeconds < next)
            {
                Raylib.PollInputEvents();
                ReadInput();
                Thread.Sleep(1);
            }
            double now = watch.Elapsed.TotalSeconds;
            next = Math.Max(next + FrameSeconds, now);
            double real = Math.Min(now - last, 0.25); // a long stall is not a long frame
            last = now;
            frame++;
            bool lastFrame = _options.Frames > 0 && frame >= _options.Frames;
            RunFrame(_options.FixedDt ?? real, real, lastFrame ? _options.Screenshot : null);
            if (lastFrame) break;
        }
    }

    /// <summary>Set from any thread to end <see cref="Run"/> after the current frame.</summary>
    public volatile bool QuitRequested;

    const double FrameSeconds = 1.0 / 60;

    /// <summary>One frame with the input gathered since the previous one.</summary>
    public void RunFrame(double dt, double realDt, string? screenshot = null)
    {
        _engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _engine.Frame(dt, realDt, _input);
        _input.ClearEdges();
        Raylib.BeginDrawing();
        Draw(_engine.DrawList);
        AfterDraw?.Invoke();
        Rlgl.DrawRenderBatchActive();
        _capture.Serve();
        if (screenshot != null) SaveScreenshot(screenshot);
        Raylib.EndDrawing(); // polls input
        ReadInput();
        _textures.Sweep();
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
        float h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        _input.PointerPosition = new Vector2(m.X, h - m.Y);
        _input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        _input.PointerWentDown |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        _input.PointerWentUp |= Raylib.IsMouseButtonReleased(MouseButton.Left);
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
        float h = Raylib.GetScreenHeight();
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
            uint tex = q.Picture != null ? _textures.Get(q.Picture) : 0;
            if (tex == 0) tex = Rlgl.GetTextureIdDefault();
            if (!open || tex != texture)
            {
                if (open) Rlgl.End();
                Rlgl.SetTexture(tex);
                Rlgl.Begin(7); // quads
                open = true;
                texture = tex;
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(q.Color.R8, q.Color.G8, q.Color.B8, q.Color.A8);
            // raylib's order for a quad: top-left, bottom-left, bottom-right, top-right (y down).
            Vertex(q.P1, q.T1, h); Vertex(q.P0, q.T0, h); Vertex(q.P3, q.T3, h); Vertex(q.P2, q.T2, h);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        if (clip != null) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); }
    }

    static void Vertex(Vector2 p, Vector2 t, float h)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    public void Dispose()
    {
        if (!_open) return;
        _textures.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}

/// <summary>GPU copies of pictures, uploaded again when a picture's version changes.</summary>
sealed class TextureCache : IDisposable
{
    sealed class Entry { public Texture2D Texture; public int Version, Width, Height; public long LastUsed; }
    readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    long _frame;

    public unsafe uint Get(Picture p)
    {
        if (p.Width == 0 || p.Height == 0) return 0;
        if (_entries.TryGetValue(p, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == p.Version) return e.Texture.Id;
            if (e.Width == p.Width && e.Height == p.Height)
            {
                fixed (byte* data = p.Pixels) Raylib.UpdateTexture(e.Texture, data);
                e.Version = p.Version;
                return e.Texture.Id;
            }
            Raylib.UnloadTexture(e.Texture);
            _entries.Remove(p);
        }
        Texture2D tex;
        fixed (byte* data = p.Pixels)
        {
            var img = new Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _entries[p] = new Entry { Texture = tex, Version = p.Version, Width = p.Width, Height = p.Height, LastUsed = _frame };
        return tex.Id;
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
