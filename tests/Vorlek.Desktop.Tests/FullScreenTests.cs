using System.Diagnostics;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Vorlek.Desktop.Tests;

/// <summary>
/// The game full screen on a 1920×1080 screen of its own (a private X server, so no one's desktop is
/// changed or clicked on): the whole screen is drawn, and a click whose press and release reach the
/// server together, as a touchpad tap does, still presses the button under it.
/// </summary>
public class FullScreenTests
{
    const int Width = 1920, Height = 1080;

    [XvfbFact]
    public void FullScreenDrawsTheWholeScreenAndAnInstantClickIsNotLost()
    {
        using var screen = PrivateScreen.Start(Width, Height);
        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-full-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
        var dll = Path.Combine(AppContext.BaseDirectory, "Vorlek.App.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --fullscreen --frames 360 --mute --data-dir \"{data}\" --screenshot \"{shot}\"")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = screen.Display;
        var log = new System.Text.StringBuilder();
        var menu = new ManualResetEventSlim();
        using var app = new Process { StartInfo = psi };
        app.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
            if (e.Data.StartsWith("scene 0", StringComparison.Ordinal)) menu.Set();
        };
        app.OutputDataReceived += (_, _) => { };
        app.Start();
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();
        Assert.True(menu.Wait(60_000), "the menu did not open: " + log);
        Thread.Sleep(1500);

        // "Registrarse" on the sign-in card, pressed and released in one burst.
        screen.InstantClick(736, 796);

        Assert.True(app.WaitForExit(60_000), "the app did not quit");
        app.WaitForExit();
        Assert.True(app.ExitCode == 0, log.ToString());
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        File.Delete(shot);
        Assert.Equal((Width, Height), (img.Width, img.Height));

        // The lower right quarter, past a window's 1280×720, is drawn: grass, the llama, not one blank colour.
        var colours = new HashSet<int>();
        for (int y = 760; y < Height; y += 7)
            for (int x = 1300; x < Width; x += 7) colours.Add(Pixel(img, x, y));
        Assert.True(colours.Count >= 20, $"only {colours.Count} colours past 1280×720: the full screen is not drawn");

        // The click opened the registration form, which dims the sky behind it.
        int sky = Pixel(img, 80, 40);
        int brightness = ((sky >> 16) + ((sky >> 8) & 255) + (sky & 255)) / 3;
        Assert.True(brightness < 150, $"the sky is not dimmed (brightness {brightness}): the quick click was lost");
    }

    static int Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2];
    }
}

/// <summary>A fact that runs where an X server can be started for the test (Xvfb and XTest are there).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "a private X server is a Linux matter";
        else if (PrivateScreen.FindXvfb() == null) Skip = "Xvfb is not installed";
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "libXtst is not installed";
    }
}

/// <summary>An X server of the test's own on a display number nobody uses, stopped with the test.</summary>
sealed class PrivateScreen : IDisposable
{
    readonly Process _server;
    public string Display { get; }

    PrivateScreen(Process server, string display) { _server = server; Display = display; }

    public static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    public static PrivateScreen Start(int width, int height)
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("no Xvfb");
        for (int n = 160 + Random.Shared.Next(40); n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            var server = Process.Start(psi)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            for (int i = 0; i < 100 && !server.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new PrivateScreen(server, ":" + n);
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no X server could be started");
    }

    /// <summary>Moves the pointer to (x, y) from the top-left and sends press and release with nothing between.</summary>
    public void InstantClick(int x, int y)
    {
        var display = XOpenDisplay(Display);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            Assert.NotEqual(0, XTestFakeMotionEvent(display, 0, x, y, 0));
            _ = XFlush(display);
            Thread.Sleep(200); // the pointer is seen over the button first, as a finger would rest
            Assert.NotEqual(0, XTestFakeButtonEvent(display, 1, true, 0));
            Assert.NotEqual(0, XTestFakeButtonEvent(display, 1, false, 0));
            _ = XFlush(display);
        }
        finally { _ = XCloseDisplay(display); }
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}
