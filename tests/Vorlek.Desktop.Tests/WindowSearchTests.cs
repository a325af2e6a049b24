using System.Runtime.InteropServices;
using Vorlek.Platform.Desktop;

namespace Vorlek.Desktop.Tests;

/// <summary>
/// The window's loop finds its own window among every window on the display, while other programs (on a
/// shared display: the other game windows of a test run) open and close theirs. The window sought carries a
/// process number above any the system hands out, so no window of a real process (a game window of another
/// test) is it.
/// </summary>
[Collection("alone on the display")]
public unsafe class WindowSearchTests
{
    const long NoSuchProcess = 0x7FFF_FFF0; // Linux hands out numbers up to 2^22

    [DisplayFact]
    public void The_search_outlives_windows_that_close_under_it_and_finds_the_one_of_this_process()
    {
        DesktopHost.PrepareNativeThreads();
        Assert.True(NativeLibrary.TryLoad("libX11.so.6", out var lib));
        var x = new X11(lib);
        IntPtr churning = x.Open(IntPtr.Zero), seeking = x.Open(IntPtr.Zero);
        Assert.True(churning != IntPtr.Zero && seeking != IntPtr.Zero, "no connection to the display");
        var root = x.DefaultRoot(churning);
        nuint own = 0, pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = x.InternAtom(churning, name, 0); // as any window of the game names it
        try
        {
            // No window of that process yet: every window is asked about.
            WhileWindowsComeAndGo(x, churning, root, () =>
            {
                for (int pass = 0; pass < 100; pass++) Assert.Equal((nuint)0, X11Waker.WindowOfProcess(lib, seeking, NoSuchProcess));
            });

            own = x.CreateSimpleWindow(churning, root, 0, 0, 8, 8, 0, 0, 0);
            long pid = NoSuchProcess;
            x.ChangeProperty(churning, own, pidAtom, 6 /* CARDINAL */, 32, 0 /* replace */, (byte*)&pid, 1);
            x.Sync(churning, 0);
            WhileWindowsComeAndGo(x, churning, root, () =>
            {
                for (int pass = 0; pass < 50; pass++) Assert.Equal(own, X11Waker.WindowOfProcess(lib, seeking, NoSuchProcess));
            });
        }
        finally
        {
            if (own != 0) x.DestroyWindow(churning, own);
            x.Close(churning);
            x.Close(seeking);
        }
    }

    /// <summary>Runs <paramref name="body"/> while another connection opens and closes windows as fast as the
    /// server takes them, so that some close between the search's listing and its question about them.</summary>
    static void WhileWindowsComeAndGo(X11 x, IntPtr display, nuint root, Action body)
    {
        bool stop = false;
        int rounds = 0;
        var churn = new Thread(() =>
        {
            // Many windows stand at any time, and one at a time closes and another opens in its place.
            var made = new nuint[64];
            for (int i = 0; i < made.Length; i++) made[i] = x.CreateSimpleWindow(display, root, 0, 0, 8, 8, 0, 0, 0);
            x.Sync(display, 0);
            for (int i = 0; !Volatile.Read(ref stop); i = (i + 1) % made.Length)
            {
                Interlocked.Increment(ref rounds);
                x.DestroyWindow(display, made[i]);
                made[i] = x.CreateSimpleWindow(display, root, 0, 0, 8, 8, 0, 0, 0);
                x.Flush(display);
            }
            foreach (var w in made) x.DestroyWindow(display, w);
            x.Sync(display, 0);
        })
        { IsBackground = true, Name = "windows come and go" };
        churn.Start();
        SpinWait.SpinUntil(() => Volatile.Read(ref rounds) > 10);
        try { body(); }
        finally
        {
            Volatile.Write(ref stop, true);
            churn.Join();
        }
    }

    sealed class X11(IntPtr lib)
    {
        public readonly delegate* unmanaged<IntPtr, IntPtr> Open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        public readonly delegate* unmanaged<IntPtr, int> Close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        public readonly delegate* unmanaged<IntPtr, int> Flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XFlush");
        public readonly delegate* unmanaged<IntPtr, int, int> Sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XSync");
        public readonly delegate* unmanaged<IntPtr, nuint> DefaultRoot = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(lib, "XDefaultRootWindow");
        public readonly delegate* unmanaged<IntPtr, nuint, int, int, uint, uint, uint, nuint, nuint, nuint> CreateSimpleWindow =
            (delegate* unmanaged<IntPtr, nuint, int, int, uint, uint, uint, nuint, nuint, nuint>)NativeLibrary.GetExport(lib, "XCreateSimpleWindow");
        public readonly delegate* unmanaged<IntPtr, nuint, int> DestroyWindow = (delegate* unmanaged<IntPtr, nuint, int>)NativeLibrary.GetExport(lib, "XDestroyWindow");
        public readonly delegate* unmanaged<IntPtr, byte*, int, nuint> InternAtom = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(lib, "XInternAtom");
        public readonly delegate* unmanaged<IntPtr, nuint, nuint, nuint, int, int, byte*, int, int> ChangeProperty =
            (delegate* unmanaged<IntPtr, nuint, nuint, nuint, int, int, byte*, int, int>)NativeLibrary.GetExport(lib, "XChangeProperty");
    }
}
