using System.Runtime.InteropServices;

namespace Vorlek.Platform.Desktop;

/// <summary>
/// Lets the window's loop sleep in the windowing library's event wait until input, a set time, a post
/// from another thread, or an expose. On its own X11 connection and thread it watches the game window for
/// Expose and Map events (each client may select events on any window) and, when the wait should end,
/// sends the window an empty client message that the library ignores but that ends its wait. Null where
/// there is no X11 (the loop then polls).
/// </summary>
sealed unsafe class X11Waker : IDisposable
{
    const int ClientMessage = 33, Expose = 12, MapNotify = 19;
    const long ExposureMask = 1L << 15, StructureNotifyMask = 1L << 17;
    const int PollIn = 1;

    readonly IntPtr _display;
    readonly nuint _window;
    readonly nuint _wakeAtom;
    readonly int _pipeRead, _pipeWrite;
    readonly Thread _thread;
    readonly object _lock = new();
    readonly System.Diagnostics.Stopwatch _clock;
    double _deadline = double.PositiveInfinity; // seconds on _clock
    volatile bool _stop;
    int _exposed;

    readonly delegate* unmanaged<IntPtr, int> _pending, _flush, _close, _connection;
    readonly delegate* unmanaged<IntPtr, byte*, int, nuint> _internAtom;
    readonly delegate* unmanaged<IntPtr, nuint, int, long, void*, int> _sendEvent;
    readonly delegate* unmanaged<IntPtr, void*, int> _nextEvent;
    readonly delegate* unmanaged<IntPtr, nuint, long, int> _selectInput;

    X11Waker(IntPtr lib, IntPtr display, nuint window, System.Diagnostics.Stopwatch clock, int[] pipe)
    {
        _display = display;
        _window = window;
        _clock = clock;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XPending");
        _flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XFlush");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        _connection = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XConnectionNumber");
        _internAtom = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(lib, "XInternAtom");
        _sendEvent = (delegate* unmanaged<IntPtr, nuint, int, long, void*, int>)NativeLibrary.GetExport(lib, "XSendEvent");
        _nextEvent = (delegate* unmanaged<IntPtr, void*, int>)NativeLibrary.GetExport(lib, "XNextEvent");
        _selectInput = (delegate* unmanaged<IntPtr, nuint, long, int>)NativeLibrary.GetExport(lib, "XSelectInput");
        fixed (byte* name = "VORLEK_WAKE\0"u8) _wakeAtom = _internAtom(display, name, 0);
        _selectInput(display, window, ExposureMask | StructureNotifyMask);
        _flush(display);
        _pipeRead = pipe[0];
        _pipeWrite = pipe[1];
        _thread = new Thread(Loop) { IsBackground = true, Name = "window waker" };
        _thread.Start();
    }

    /// <summary>Watches the window of this process; null when there is no X11 display or no such window.</summary>
    public static X11Waker? Open(System.Diagnostics.Stopwatch clock, Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var window = WindowOfThisProcess(lib, display);
            var pipe = new int[2];
            if (window == 0 || PipeOf(pipe) != 0)
            {
                ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay"))(display);
                return null;
            }
            return new X11Waker(lib, display, window, clock, pipe);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException)
        {
            log.Info($"window: waits by polling ({e.Message})");
            return null;
        }
    }

    /// <summary>True once after the window was exposed or mapped again: its picture must be drawn again.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    /// <summary>Ends the current or next event wait at this time (seconds on the loop's clock), or at once.</summary>
    public void WakeAt(double seconds)
    {
        lock (_lock) _deadline = seconds;
        Nudge();
    }

    /// <summary>From any thread: ends the event wait now.</summary>
    public void WakeNow() => WakeAt(0);

    void Nudge()
    {
        byte b = 1;
        write(_pipeWrite, &b, 1);
    }

    void Loop()
    {
        var fds = stackalloc PollFd[2];
        var ev = stackalloc byte[192];
        var drain = stackalloc byte[64];
        int xfd = _connection(_display);
        while (!_stop)
        {
            double wait;
            lock (_lock) wait = _deadline - _clock.Elapsed.TotalSeconds;
            if (wait <= 0)
            {
                lock (_lock) _deadline = double.PositiveInfinity;
                SendWake(ev);
                continue;
            }
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, ev);
                int type = *(int*)ev;
                if (type == Expose || type == MapNotify) { Interlocked.Exchange(ref _exposed, 1); SendWake(ev); }
            }
            fds[0] = new PollFd { Fd = xfd, Events = PollIn };
            fds[1] = new PollFd { Fd = _pipeRead, Events = PollIn };
            int timeout = double.IsPositiveInfinity(wait) ? -1 : (int)Math.Ceiling(wait * 1000);
            if (poll(fds, 2, timeout) > 0 && (fds[1].Revents & PollIn) != 0)
                read(_pipeRead, drain, 64);
        }
    }

    void SendWake(byte* ev)
    {
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = ClientMessage;
        *(nuint*)(ev + 32) = _window;   // window
        *(nuint*)(ev + 40) = _wakeAtom; // message type
        *(int*)(ev + 48) = 32;          // format
        // With an empty mask the event goes to the client that made the window: the game's own connection.
        _sendEvent(_display, _window, 0, 0, ev);
        _flush(_display);
    }

    public void Dispose()
    {
        _stop = true;
        Nudge();
        // Closed only once the thread is out of it: a connection freed under an Xlib call would crash.
        if (_thread.Join(10_000)) _close(_display);
        _ = close(_pipeRead);
        _ = close(_pipeWrite);
    }

    /// <summary>The top-level window whose _NET_WM_PID is this process, searched two levels below the root.</summary>
    static nuint WindowOfThisProcess(IntPtr lib, IntPtr display) => WindowOfProcess(lib, display, Environment.ProcessId);

    /// <summary>The top-level window whose _NET_WM_PID is <paramref name="pid"/>, searched two levels below the root.</summary>
    /// <remarks>The search asks about every window on the display, and another program may close one of
    /// them between the listing and the question. Xlib's default answer to that BadWindow ends the process,
    /// so while searching, errors on this connection are ignored (a vanished window is simply not ours);
    /// errors on any other connection still go to the handler that was there before.</remarks>
    internal static nuint WindowOfProcess(IntPtr lib, IntPtr display, long pid)
    {
        var setHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>>)
            NativeLibrary.GetExport(lib, "XSetErrorHandler");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XSync");
        lock (SearchLock)
        {
            _searching = display;
            _before = setHandler(&IgnoreErrorsWhileSearching);
            try { return FindWindowOf(lib, display, pid); }
            finally
            {
                sync(display, 0); // every answer to the search is in before the handler goes back
                setHandler(_before);
                _searching = IntPtr.Zero;
            }
        }
    }

    static readonly object SearchLock = new();
    static IntPtr _searching;
    static delegate* unmanaged<IntPtr, IntPtr, int> _before;

    [UnmanagedCallersOnly]
    static int IgnoreErrorsWhileSearching(IntPtr display, IntPtr error) =>
        display == _searching || _before == null ? 0 : _before(display, error);

    static nuint FindWindowOf(IntPtr lib, IntPtr display, long pid)
    {
        var defaultRoot = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(lib, "XDefaultRootWindow");
        var queryTree = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(lib, "XQueryTree");
        var getProperty = (delegate* unmanaged<IntPtr, nuint, nuint, long, long, int, nuint, nuint*, int*, ulong*, ulong*, byte**, int>)
            NativeLibrary.GetExport(lib, "XGetWindowProperty");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(lib, "XFree");
        var intern = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(lib, "XInternAtom");
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = intern(display, name, 1);
        if (pidAtom == 0) return 0;

        bool IsOurs(nuint w)
        {
            nuint type; int format; ulong count, after; byte* data = null;
            const nuint cardinal = 6; // XA_CARDINAL
            if (getProperty(display, w, pidAtom, 0, 1, 0, cardinal, &type, &format, &count, &after, &data) != 0 || data == null) return false;
            bool ours = count == 1 && format == 32 && *(long*)data == pid;
            free(data);
            return ours;
        }

        nuint Search(nuint parent, int depth)
        {
            nuint root, up, found = 0; nuint* children; uint n;
            if (queryTree(display, parent, &root, &up, &children, &n) == 0) return 0;
            for (uint i = 0; i < n && found == 0; i++)
            {
                if (IsOurs(children[i])) found = children[i];
                else if (depth > 0) found = Search(children[i], depth - 1);
            }
            if (children != null) free(children);
            return found;
        }

        return Search(defaultRoot(display), 2);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd { public int Fd; public short Events; public short Revents; }

    [DllImport("libc", SetLastError = true)] static extern int poll(PollFd* fds, nuint count, int timeout);
    [DllImport("libc", EntryPoint = "pipe")] static extern int PipeRaw(int* fds);
    [DllImport("libc")] static extern nint read(int fd, byte* buffer, nuint count);
    [DllImport("libc")] static extern nint write(int fd, byte* buffer, nuint count);
    [DllImport("libc")] static extern int close(int fd);

    static int PipeOf(int[] fds)
    {
        fixed (int* p = fds) return PipeRaw(p);
    }
}
