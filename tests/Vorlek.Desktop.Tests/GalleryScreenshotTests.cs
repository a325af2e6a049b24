using System.Diagnostics;
using StbImageSharp;
using Vorlek.Platform;
using Vorlek.Scenes;

namespace Vorlek.Desktop.Tests;

public class GalleryScreenshotTests
{
    const int W = 1280, H = 720;
    const float Scale = H / 1080f;   // a 16:9 window shows the 1920×1080 canvas scaled evenly

    static ImageResult Shoot()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-gallery-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
        var dll = Path.Combine(AppContext.BaseDirectory, "Vorlek.App.dll");
        var psi = new ProcessStartInfo("dotnet",
            $"\"{dll}\" --scene gallery --frames 30 --window {W}x{H} --screenshot \"{shot}\" --data-dir \"{data}\" --mute")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the app did not quit"); }
        Assert.True(p.ExitCode == 0, err.Result);
        try { return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue); }
        finally
        {
            File.Delete(shot);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Share of pixels inside a canvas rectangle (y up, reference units) that are dark like text.</summary>
    static double DarkShare(ImageResult img, RectF canvas)
    {
        int x0 = (int)(canvas.XMin * Scale), x1 = (int)(canvas.XMax * Scale);
        int y0 = (int)(H - canvas.YMax * Scale), y1 = (int)(H - canvas.YMin * Scale);
        int dark = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 3;
                // Ink and teal text are both well below the light panels in red and green.
                if (img.Data[i] < 110 && img.Data[i + 1] < 160) dark++;
                all++;
            }
        return (double)dark / all;
    }

    [DisplayFact]
    public void TheGalleryShowsItsTitleAndPanelsInTheScreenshot()
    {
        var img = Shoot();
        Assert.Equal(W, img.Width);
        Assert.Equal(H, img.Height);
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 61) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count >= 50, $"only {colours.Count} colours: the frame looks blank");

        double title = DarkShare(img, Gallery.TitleRect);
        Assert.True(title > 0.04, $"title area has {title:P1} text pixels");
        // The spare room at the bottom of the first panel is plain white: no stray drawing there.
        var panel = Gallery.PanelRect(0);
        double empty = DarkShare(img, new RectF(panel.X + 60, panel.Y + 40, panel.Width - 120, 50));
        Assert.True(empty < 0.001, $"empty panel area has {empty:P1} dark pixels");
        // Each panel heading (teal, bold) sits in the panel's top band.
        for (int i = 0; i < 4; i++)
        {
            var p = Gallery.PanelRect(i);
            double heading = DarkShare(img, new RectF(p.X + 36, p.YMax - 36 - 70, 220, 70));
            Assert.True(heading > 0.05, $"heading of panel {i} has {heading:P1} text pixels");
        }
    }
}
