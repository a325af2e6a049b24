using System.Diagnostics;
using StbImageSharp;

namespace Vorlek.Desktop.Tests;

public class AppWindowTests
{
    internal static (int Code, string Out, string Err) RunApp(string args, bool withDisplay = true)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vorlek.App.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using var p = Process.Start(psi)!;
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
        for (int i = 0; i < img.Data.Length; i += 3 * 97) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count >= 4, $"only {colours.Count} colours: the frame looks blank");
        File.Delete(shot);
    }

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndFails()
    {
        var (code, _, err) = RunApp("--frames 5", withDisplay: false);
        Assert.NotEqual(0, code);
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

public class ServiceAddressTests
{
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
