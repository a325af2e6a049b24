using StbImageSharp;

namespace Vorlek.Desktop.Tests;

/// <summary>Every scene opens in the real window, draws something and logs no error.</summary>
public class SceneWindowTests
{
    [DisplayTheory]
    [InlineData("Menu", "")]
    [InlineData("showcase", "")]
    [InlineData("Overlays", "")]
    [InlineData("Abril", "--panel 2")]
    [InlineData("Abril", "--panel 6")]
    [InlineData("Elian", "--panel 1")]
    [InlineData("Elian", "--panel 4")]
    [InlineData("Theater", "--panel 2")]
    [InlineData("Tarpuq", "--panel 4")]
    [InlineData("Yanakuq", "--panel 1")]
    public void SceneOpensDrawsAndLogsNoError(string scene, string extra)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-{scene}-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
        var (code, _, err) = AppWindowTests.RunApp($"--scene {scene} {extra} --frames 90 --mute --data-dir \"{data}\" --screenshot \"{shot}\"");
        Assert.True(code == 0, err);
        var errors = err.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 101) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count >= 20, $"only {colours.Count} colours: {scene} looks blank");
        File.Delete(shot);
    }
}
