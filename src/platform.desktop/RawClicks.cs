using System.Runtime.InteropServices;

namespace Vorlek.Platform.Desktop;

/// <summary>
/// Counts presses and releases of the primary button as the X server sees them, on a connection of our
/// own (X Input 2 raw events on the root window). raylib keeps only the button's state at each poll, so a
/// press and its release that arrive together (a touchpad tap, which the driver sends as one burst, or a
/// synthetic click) leave no trace there; these counts show the click was made. Only on X11, and only
/// where the server has X Input 2; elsewhere <see cref="Open"/> gives null and nothing changes.
/// </summary>
sealed unsafe class RawClicks : IDisposable
{
    const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    const int PrimaryButton = 1;

    readonly IntPtr _display;
    readonly int _opcode;
    readonly delegate* unmanaged<IntPtr, int> _pending, _close;
    readonly delegate* unmanaged<IntPtr, byte*, int> _next;
    readonly delegate* unmanaged<IntPtr, byte*, int> _getData;
    readonly delegate* unmanaged<IntPtr, byte*, void> _freeData;

    RawClicks(IntPtr x11, IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _next = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
    }

    /// <summary>A connection listening to raw button events, or null where that cannot be had.</summary>
    public static RawClicks? Open(Log? log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            int opcode, ev, err;
            fixed (byte* name = "XInputExtension\0"u8)
                if (query(display, name, &opcode, &ev, &err) == 0) { close(display); return null; }
            var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            // From 2.1 on raw events come during grabs too, and a press grabs the pointer until its release.
            int major = 2, minor = 2;
            if (version(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1)) { close(display); return null; }
            var root = ((delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
            var select = (delegate* unmanaged<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            byte* bits = stackalloc byte[3];
            bits[0] = 0; bits[1] = 1 << (XIRawButtonPress - 8); bits[2] = 1 << (XIRawButtonRelease - 16);
            var mask = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            select(display, root, &mask, 1);
            ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
            return new RawClicks(x11, display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log?.Info($"input: no raw button events ({e.Message}); a press and release between two frames may be missed");
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>Presses and releases of the primary button since the last call.</summary>
    public (int Presses, int Releases) Read()
    {
        int presses = 0, releases = 0;
        byte* e = stackalloc byte[192]; // an XEvent
        while (_pending(_display) > 0)
        {
            _next(_display, e);
            // The generic-event cookie: type at 0, extension at 32, event type at 36, data at 48.
            if (*(int*)e != GenericEvent || *(int*)(e + 32) != _opcode) continue;
            if (_getData(_display, e) == 0) continue;
            try
            {
                int type = *(int*)(e + 36);
                var data = *(byte**)(e + 48);
                if (data == null || *(int*)(data + 56) != PrimaryButton) continue; // the raw event's detail
                if (type == XIRawButtonPress) presses++;
                else if (type == XIRawButtonRelease) releases++;
            }
            finally { _freeData(_display, e); }
        }
        return (presses, releases);
    }

    public void Dispose() => _close(_display);
}
