/*
 * Runs the app once for each named scene, with a fresh data folder, and judges it by its exit
 * code, its error output and its screenshot. The cases of both classes go through one shared
 * check, which counts colours to tell a drawn scene from a blank one. A further test photographs
 * the 2D world at two frame counts and compares the pictures, to show that it moves.
 */
using StbImageSharp;

namespace Vorlek.Desktop.Tests;

/// <summary>Every scene opens in the real window, draws something and logs no error.</summary>
public class SceneWindowTests
{
    [DisplayTheory]
    [InlineData("Menu", "")]
    [InlineData("showcase", "")]
    [InlineData("Overlays", "")]
    [InlineData("world2d", "")]
    [InlineData("Abril", "--panel 2")]
    [InlineData("Abril", "--panel 6")]
    [InlineData("Atuq", "--panel 4")]
    public void SceneOpensDrawsAndLogsNoError(string scene, string extra) => OpensDrawsAndLogsNoError(scene, extra);

    /// <summary>More lessons, in a class of their own: xunit runs one class's cases one after another, and these
    /// run beside the ones above.</summary>
    public class MoreLessons
    {
        [DisplayTheory]
        [InlineData("Atuq", "--panel 11")]
        [InlineData("Elian", "--panel 1")]
        [InlineData("Elian", "--panel 4")]
        [InlineData("Theater", "--panel 2")]
        [InlineData("Tarpuq", "--panel 4")]
        [InlineData("Yanakuq", "--panel 1")]
        [InlineData("Willakuq", "--panel 2")]
        [InlineData("Willakuq", "--panel 5")]
        public void SceneOpensDrawsAndLogsNoError(string scene, string extra) => OpensDrawsAndLogsNoError(scene, extra);
    }

    static void OpensDrawsAndLogsNoError(string scene, string extra)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-{scene}-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
        var (code, _, err) = AppWindowTests.RunApp($"--scene {scene} {extra} --frames 90 --mute --data-dir \"{data}\" --screenshot \"{shot}\"");
        Assert.True(code == 0, err);
        // The exit code alone does not tell: an error can be logged by a run that ends with 0.
        // Only lines that begin with the mark count, so the word inside a message does no harm.
        var errors = err.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        // Looks at one pixel in 101; the step is a multiple of 3, so it stays on a pixel's first
        // byte. The three bytes are packed into one number: (17, 104, 119) becomes 0x116877.
        for (int i = 0; i < img.Data.Length; i += 3 * 101) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count >= 20, $"only {colours.Count} colours: {scene} looks blank");
        File.Delete(shot);
    }

    [DisplayFact]
    public void TheWorldMovesFromFrameToFrameInTheWindow()
    {
        byte[] Shot(int frames)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"vorlek-world-{frames}-{Guid.NewGuid():N}.png");
            var data = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
            // The fixed step ties the world's time to the frame count and not to the machine's
            // speed, so the two runs differ by 40 equal steps.
            var (code, _, err) = AppWindowTests.RunApp($"--scene world2d --frames {frames} --fixed-dt 0.0166667 --mute --data-dir \"{data}\" --screenshot \"{shot}\"");
            Assert.True(code == 0, err);
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            File.Delete(shot);
            return img.Data;
        }
        var early = Shot(20);
        var late = Shot(60);
        int changed = 0;
        // Red and green decide; a pixel that differs in blue alone is not counted.
        for (int i = 0; i < early.Length; i += 3) if (early[i] != late[i] || early[i + 1] != late[i + 1]) changed++;
        // One pixel in 200 must differ: for 1280 by 720 that is more than 4608 of 921600.
        Assert.True(changed > early.Length / 3 / 200, $"only {changed} pixels changed between frame 20 and 60");
    }
}
