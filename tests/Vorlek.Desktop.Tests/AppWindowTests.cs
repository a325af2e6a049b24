/*
 * Tests the desktop game from outside by starting Vorlek.App.dll as a separate process and judging
 * its exit code, output and screenshot. RunApp is the common path for these tests; it can take the
 * display away or drop root's rights through the prefix found by Unprivileged. Tests that need a
 * window carry attributes that skip them with a reason where the machine cannot run them.
 * ServiceAddressTests is the exception: it calls the address check directly, in this process.
 */
using System.Diagnostics;
using StbImageSharp;
using Vorlek.Platform.Desktop;

namespace Vorlek.Desktop.Tests;

public class AppWindowTests
{
    /// <summary>
    /// Runs the built app found beside the test assembly and returns its exit code and both
    /// outputs. After 60 seconds the whole process tree is killed and a TimeoutException is thrown.
    /// Asking for an unprivileged run changes nothing when Prefix is null.
    /// </summary>
    internal static (int Code, string Out, string Err) RunApp(string args, bool withDisplay = true, bool unprivileged = false)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vorlek.App.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (unprivileged && Unprivileged.Prefix is { } prefix)
        {
            // The prefix's first word becomes the program and the rest goes in front of the old
            // command: unshare --user --map-user=1000 dotnet "…/Vorlek.App.dll" followed by the
            // arguments.
            psi.Arguments = $"{string.Join(' ', prefix[1..])} dotnet {psi.Arguments}";
            psi.FileName = prefix[0];
            psi.Environment["MESA_SHADER_CACHE_DISABLE"] = "true";
        }
        // Both variables have to go, since either X11 or Wayland alone would be enough to open a
        // window.
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using var p = Process.Start(psi)!;
        // Both pipes are read while the app runs; if one filled up unread, the app would block on
        // writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the app did not quit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [DisplayFact]
    public void OpensTheStartSceneAndSavesAScreenshotThatIsNotBlank()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
        var (code, _, err) = RunApp($"--frames 30 --screenshot \"{shot}\" --data-dir \"{data}\" --mute");
        Assert.True(code == 0, err);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        var colours = new HashSet<int>();
        // Samples every 97th pixel, about 9,500 of the 921,600, and packs its red, green and blue
        // into one int. As 97 does not divide the width of 1280, the samples move across the
        // columns from row to row.
        for (int i = 0; i < img.Data.Length; i += 3 * 97) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count >= 4, $"only {colours.Count} colours: the frame looks blank");
        File.Delete(shot);
    }

    [DisplayFact]
    public void ADataFolderThatIsAFileIsSaidInOneLineAndTheGamePlaysWithNothingKept()
    {
        if (!OperatingSystem.IsWindows()) PlaysOnWithABadDataFolder("a file");
    }

    [UnprivilegedDisplayTheory]
    [InlineData("read-only")]
    [InlineData("unreadable")]
    public void ADataFolderWithoutRightsIsSaidInOneLineAndTheGamePlaysWithNothingKept(string what)
    {
        if (!OperatingSystem.IsWindows()) PlaysOnWithABadDataFolder(what);
    }

    /// <summary>
    /// Makes an unusable data folder in one of three ways, runs the game on it and expects a normal
    /// exit, one warning line and nothing written. The parent folder is removed at the end.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void PlaysOnWithABadDataFolder(string what)
    {
        var root = Directory.CreateTempSubdirectory("vorlek-bad-data-").FullName;
        try
        {
            // Mode 755 on the parent, so that only the state of "data" itself stands in the way.
            File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
            var bad = Path.Combine(root, "data");
            if (what == "a file") File.WriteAllText(bad, "mine");
            else
            {
                Directory.CreateDirectory(bad);
                // Mode 555 lets the folder be listed but not written to; None (000) forbids
                // reading as well.
                File.SetUnixFileMode(bad, what == "read-only" ? (UnixFileMode)0b101_101_101 : UnixFileMode.None);
            }

            // A file in the folder's place blocks root too, so only the two permission cases need
            // the rights dropped.
            var (code, _, err) = RunApp($"--frames 20 --mute --data-dir \"{bad}\"", unprivileged: what != "a file");

            Assert.True(code == 0, err);
            // Fails on no matching line as well as on two, so the warning must be given exactly
            // once.
            var line = Assert.Single(err.Split('\n'), l => l.Contains("data folder"));
            Assert.Contains($"{bad} cannot be used", line);
            Assert.Contains("nothing will be kept", line);
            Assert.DoesNotContain("Unhandled", err);
            Assert.Contains("scene 0 'Menu'", err); // it played
            if (what == "a file") Assert.Equal("mine", File.ReadAllText(bad));
            else
            {
                // Gives the owner full rights back (700), as listing the folder here and deleting
                // it afterwards need them.
                File.SetUnixFileMode(bad, (UnixFileMode)0b111_000_000);
                Assert.Empty(Directory.GetFileSystemEntries(bad));
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndFails()
    {
        var (code, _, err) = RunApp("--frames 5", withDisplay: false);
        Assert.NotEqual(0, code);
        // Trimming first keeps the final line break from counting as a second, empty line.
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains("display", err);
    }

    [Theory]
    [InlineData("--window 10x10")]
    [InlineData("--frames none")]
    [InlineData("--bogus")]
    [InlineData("--scene NoSuchScene")]
    [InlineData("--lang xx")]
    [InlineData("--service http://escuela.example/app/")]
    public void BadOptionsAreRefusedWithAMessage(string args)
    {
        // With no display, an option that was wrongly accepted still could not open a window.
        var (code, _, err) = RunApp(args, withDisplay: false);
        Assert.Equal(2, code);
        Assert.StartsWith("vorlek:", err);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var (code, output, _) = RunApp("--help", withDisplay: false);
        Assert.Equal(0, code);
        foreach (var o in new[] { "--scene", "--lang", "--data-dir", "--window", "--fullscreen", "--frames", "--screenshot", "--fixed-dt" })
            Assert.Contains(o, output);
    }
}

/// <summary>
/// Runs the game as a user without rights over the test's files: as is for an ordinary user; for root
/// (whom no folder mode stops) inside a user namespace where it is an ordinary user.
/// </summary>
static class Unprivileged
{
    /// <summary>
    /// Find fills both fields in this one initializer. Problem must stay without an initializer of
    /// its own, which would run afterwards and overwrite the reason. Both null means an ordinary
    /// user, a prefix means root with a working namespace, and a problem means the tests are
    /// skipped.
    /// </summary>
    public static readonly string[]? Prefix = Find(out Problem);
    public static readonly string? Problem;

    static string[]? Find(out string? problem)
    {
        problem = null;
        if (!Environment.IsPrivilegedProcess) return null;
        string[] prefix = ["unshare", "--user", "--map-user=1000"];
        try
        {
            // Tries the prefix on the harmless command "true", because unshare can be installed
            // while user namespaces are forbidden. A missing unshare raises Win32Exception and
            // ends in the same problem text.
            var start = new ProcessStartInfo(prefix[0], string.Join(' ', prefix[1..]) + " true")
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0) return prefix;
        }
        catch (System.ComponentModel.Win32Exception) { }
        problem = "running as root and no user namespace to drop the rights in (unshare --user)";
        return null;
    }
}

/// <summary>A table of window cases that need a user folder modes apply to; skipped, with the reason, otherwise.</summary>
public sealed class UnprivilegedDisplayTheoryAttribute : TheoryAttribute
{
    public UnprivilegedDisplayTheoryAttribute()
    {
        // The first obstacle found becomes the skip reason; if none applies, Skip stays null and
        // the cases run.
        if (!DesktopHost.HasDisplay(out var why)) Skip = why;
        else if (OperatingSystem.IsWindows()) Skip = "folder modes are a Unix matter";
        else if (Unprivileged.Problem is { } problem) Skip = problem;
    }
}

public class ServiceAddressTests
{
    /// <summary>
    /// Pairs an address and the permission for plain HTTP with the expected verdict. HTTPS passes,
    /// and HTTP passes for loopback; HTTP to another host needs the permission, which does not help
    /// ftp or text that is no URL.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/app/", false, true)]
    [InlineData("http://localhost:5080/app/", false, true)]
    [InlineData("https://escuela.example/app/", false, true)]
    [InlineData("http://escuela.example/app/", false, false)]
    [InlineData("http://escuela.example/app/", true, true)]
    [InlineData("ftp://escuela.example/app/", true, false)]
    [InlineData("not a url", false, false)]
    public void PlainHttpOnlyToThisMachineUnlessAllowed(string url, bool allow, bool ok) =>
        Assert.Equal(ok, Vorlek.App.AppMain.ServiceAddressIsSafe(url, allow, out _));
}
