namespace Vorlek.Platform.Services;

/// <summary>Copies a rectangle of the finished frame into a picture.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// After the current frame has been drawn, copies <paramref name="area"/> (screen pixels,
    /// y-up, origin bottom-left) into a new picture — row 0 at the top, 24-bit colour so alpha
    /// is 255 — and passes it to <paramref name="done"/> on the main thread.
    /// </summary>
    void CaptureAtEndOfFrame(RectInt area, Action<Picture> done);
}

/// <summary>Keeps the display from dimming or locking while a scene runs.</summary>
public interface IScreenAwake
{
    void KeepAwake(bool on);
}

/// <summary>
/// Capture without a window. The host calls <see cref="EndOfFrame"/> after its draw step; each
/// waiting capture then asks <see cref="Renderer"/> (x, y, width, height → picture) when there is
/// one, and otherwise gets a picture filled with <see cref="ClearColor"/>, the colour the
/// headless screen is cleared to. An engine's own capture renders its draw list with
/// <see cref="DrawListRasterizer"/>, so a headless capture shows what the scene drew.
/// </summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    readonly List<(RectInt Area, Action<Picture> Done)> _waiting = new();
    readonly Log? _log;

    public HeadlessScreenCapture(Color clearColor, Func<int, int, int, int, Picture>? renderer = null, Log? log = null)
    {
        ClearColor = clearColor;
        Renderer = renderer;
        _log = log;
    }

    public Color ClearColor { get; set; }
    public Func<int, int, int, int, Picture>? Renderer { get; set; }
    public int Waiting => _waiting.Count;

    public void CaptureAtEndOfFrame(RectInt area, Action<Picture> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _waiting.Add((area, done));
    }

    /// <summary>Serves the captures asked for up to now; ones asked for inside a callback wait for the next frame.</summary>
    public void EndOfFrame()
    {
        if (_waiting.Count == 0) return;
        var batch = _waiting.ToArray();
        _waiting.Clear();
        foreach (var (area, done) in batch)
        {
            var picture = Render(area);
            try { done(picture); }
            catch (Exception e) when (_log != null) { _log.Exception(e, "screen capture callback"); }
        }
    }

    Picture Render(RectInt area)
    {
        int w = Math.Max(0, area.Width), h = Math.Max(0, area.Height);
        var renderer = Renderer;
        if (renderer != null)
        {
            var drawn = renderer(area.X, area.Y, w, h);
            if (drawn != null && drawn.Width == w && drawn.Height == h) return Png.MakeOpaque(drawn);
            _log?.Warn($"screen capture: the renderer gave {(drawn == null ? "nothing" : $"{drawn.Width}×{drawn.Height}")} for {w}×{h}; using the clear colour");
        }
        var picture = new Picture(w, h, name: "capture");
        picture.Fill(ClearColor with { A = 1f });
        return picture;
    }
}

/// <summary>Nothing to keep awake without a display; remembers the last wish for tests.</summary>
public sealed class HeadlessScreenAwake : IScreenAwake
{
    public bool IsKeptAwake { get; private set; }
    public void KeepAwake(bool on) => IsKeptAwake = on;
}
