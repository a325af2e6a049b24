/*
 * Starts the built app as a process of its own on a chosen data folder and looks for the
 * remembered sign-in in the picture it saves. The test prepares one folder with an account and
 * names another that holds none, has Shoot photograph the app on each, and compares the dark
 * pixels that InkInMailField counts. The pixel positions are fixed numbers, so they follow the
 * size of the app's window and the layout of its card.
 */
using System.Diagnostics;
using StbImageSharp;
using Vorlek.Platform.Services;

namespace Vorlek.Desktop.Tests;

public class MenuWindowTests
{
    static ImageResult Shoot(string dataDir)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-menu-{Guid.NewGuid():N}.png");
        var dll = Path.Combine(AppContext.BaseDirectory, "Vorlek.App.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --frames 40 --screenshot \"{shot}\" --data-dir \"{dataDir}\" --mute")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the app runs: a full pipe would block its next write, and
        // it would not exit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the app did not quit"); }
        Assert.True(p.ExitCode == 0, err.Result);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        File.Delete(shot);
        return img;
    }

    /// <summary>Pixels as dark as the ink of typed text inside the e-mail field of the sign-in card.</summary>
    static int InkInMailField(ImageResult img)
    {
        int dark = 0;
        for (int y = 230; y < 280; y++)
            for (int x = 370; x < 900; x++)
            {
                // Three bytes a pixel, row after row: in a picture 1280 wide, (370, 230) starts at
                // (230 * 1280 + 370) * 3 = 884310.
                int i = (y * img.Width + x) * 3;
                if (img.Data[i] < 100 && img.Data[i + 1] < 100 && img.Data[i + 2] < 100) dark++;
            }
        return dark;
    }

    [DisplayFact]
    public void TheSignInShowsTheRememberedAccountOfTheDataFolder()
    {
        string remembered = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
        // The settings are saved before the app starts, since another process sees only what is on
        // disk.
        var settings = Settings.Open(remembered);
        settings.SetString("MAIL", "rosa@escuela.pe");
        settings.Save();
        CredentialStore.Open(remembered).SetString("PASS", "llama123");
        string empty = Path.Combine(Path.GetTempPath(), $"vorlek-data-{Guid.NewGuid():N}");
        try
        {
            var filled = Shoot(remembered);
            var blank = Shoot(empty);
            // The card is there in both: paper-coloured between the fields.
            int c = (300 * filled.Width + 640) * 3;
            Assert.True(filled.Data[c] > 240 && filled.Data[c + 1] > 235 && filled.Data[c + 2] > 220, "no sign-in card in the middle");
            Assert.True(InkInMailField(filled) > 100, "the remembered e-mail is not shown");
            Assert.True(InkInMailField(blank) < 20, "an empty form shows text in the e-mail field");
        }
        finally
        {
            // DirectoryNotFoundException is an IOException, so a folder that was not made fails
            // nothing here.
            foreach (var d in new[] { remembered, empty }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }
}
