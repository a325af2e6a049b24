using System.Diagnostics;
using System.Runtime.InteropServices;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Desktop;

/// <summary>
/// Keeps the display from blanking while a scene asks for it, best effort and without touching the
/// game window. On X11 it opens a connection of its own (the window's library keeps its own, and no
/// shared Xlib state such as input methods is changed), suspends the server's screen saver through
/// the screen-saver extension when the library for it is there, and resets the idle timer every
/// <see cref="ResetInterval"/> from the frame loop, which also holds off idle watchers that read that
/// timer. On Windows it sets the thread's execution state. Elsewhere, or when nothing can be loaded,
/// it only remembers the wish and says so once in the log.
/// </summary>
public sealed class DesktopScreenAwake : IScreenAwake, IDisposable
{
    readonly Log? _log;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    TimeSpan _lastReset = TimeSpan.MinValue;
    X11? _x11;
    bool _triedX11, _saidUnsupported;

    public DesktopScreenAwake(Engine engine)
    {
        _log = engine.Log;
        engine.LatePhase += OnFrame;
    }

    public bool IsKeptAwake { get; private set; }
    public TimeSpan ResetInterval { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>How the screen is kept awake here: "x11", "x11+suspend", "windows" or "none".</summary>
    public string Method { get; private set; } = "none";

    public void KeepAwake(bool on)
    {
        if (on == IsKeptAwake) return;
        IsKeptAwake = on;
        try
        {
            if (OperatingSystem.IsWindows()) { Windows(on); return; }
            var x = on ? OpenX11() : _x11;
            if (x != null)
            {
                x.Suspend(on);
                if (on) Reset(x);
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _log?.Info($"screen: cannot keep the display awake ({e.Message})");
        }
        if (on && !_saidUnsupported)
        {
            _saidUnsupported = true;
            _log?.Info("screen: no way to keep the display awake here; it may dim");
        }
    }

    void OnFrame()
    {
        if (!IsKeptAwake || _x11 == null) return;
        if (_clock.Elapsed - _lastReset >= ResetInterval) Reset(_x11);
    }

    void Reset(X11 x)
    {
        x.Reset();
        _lastReset = _clock.Elapsed;
    }

    X11? OpenX11()
    {
        if (_triedX11) return _x11;
        _triedX11 = true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        _x11 = X11.Open();
        if (_x11 != null) Method = _x11.CanSuspend ? "x11+suspend" : "x11";
        return _x11;
    }

    void Windows(bool on)
    {
        const uint continuous = 0x80000000, displayRequired = 0x00000002, systemRequired = 0x00000001;
        // Zero is the call's only failure report: the display will dim as usual.
        if (SetThreadExecutionState(on ? continuous | displayRequired | systemRequired : continuous) == 0)
        {
            _log?.Info("screen: Windows refused to keep the display awake");
            Method = "none";
            return;
        }
        Method = "windows";
    }

    [DllImport("kernel32.dll")]
    static extern uint SetThreadExecutionState(uint flags);

    public void Dispose()
    {
        if (IsKeptAwake) KeepAwake(false);
        _x11?.Dispose();
        _x11 = null;
    }

    /// <summary>The few Xlib calls needed, loaded at run time so that machines without X never see them.</summary>
    sealed unsafe class X11 : IDisposable
    {
        readonly IntPtr _display;
        readonly delegate* unmanaged<IntPtr, int> _reset, _flush, _close;
        readonly delegate* unmanaged<IntPtr, int, void> _suspend;

        X11(IntPtr lib, IntPtr xss, IntPtr display)
        {
            _display = display;
            _reset = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XResetScreenSaver");
            _flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XFlush");
            _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            // The suspend call is only safe to make when the server has the extension.
            if (xss != IntPtr.Zero && NativeLibrary.TryGetExport(xss, "XScreenSaverSuspend", out var s)
                && NativeLibrary.TryGetExport(xss, "XScreenSaverQueryExtension", out var q))
            {
                int ev, err;
                if (((delegate* unmanaged<IntPtr, int*, int*, int>)q)(display, &ev, &err) != 0)
                    _suspend = (delegate* unmanaged<IntPtr, int, void>)s;
            }
        }

        public bool CanSuspend => _suspend != null;

        public static X11? Open()
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) return null;
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            NativeLibrary.TryLoad("libXss.so.1", out var xss);
            return new X11(lib, xss, display);
        }

        /// <summary>While suspended the server's saver and power saving stay off; the connection closing ends it.</summary>
        public void Suspend(bool on)
        {
            if (_suspend == null) return;
            _suspend(_display, on ? 1 : 0);
            _flush(_display);
        }

        public void Reset()
        {
            _reset(_display);
            _flush(_display);
        }

        public void Dispose() => _close(_display);
    }
}
