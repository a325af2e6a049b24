/*
 * Checks how DataFolder.Open settles on the folder the game writes to, and which permissions it
 * leaves there. A usable folder is kept and made private, a shared one stays open while the game's
 * own files in it are narrowed, and an unusable one is replaced by a temporary folder that Dispose
 * deletes. Open also points the given log at a file in the folder, so tests detach it with
 * SetFile(null) once they are done with it. The permission tests return early on Windows, which
 * has no Unix file modes.
 */
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public class DataFolderTests
{
    /// <summary>
    /// In octal, Folder700 is 0700, Wide is 0044 and WideFolder is 0055. The last two are added to
    /// a private mode to open it to others: 0700 with WideFolder gives 0755.
    /// </summary>
    const UnixFileMode Folder700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode Wide = UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    const UnixFileMode WideFolder = Wide | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>
    /// Two ways to fail: the path itself is a file, or its parent is one, so that the folder can't
    /// be created.
    /// </summary>
    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    public void A_folder_that_cannot_be_used_gives_one_line_and_a_temporary_folder_that_goes_away(string what)
    {
        using var dir = new TempFolder();
        string file = dir.File("taken", "not a folder");
        string asked = what == "a file" ? file : Path.Combine(file, "data");
        var log = Frames.QuietLog();

        var data = DataFolder.Open(asked, log)!;

        Assert.True(data.Temporary);
        Assert.NotEqual(asked, data.Path);
        // Exactly one entry, so the fallback may not log its separate steps as well. Settings is
        // opened only after this check.
        var line = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(asked + " cannot be used", line.Text);
        Assert.Contains("nothing will be kept", line.Text);
        // The file in the way belongs to the user and must not be deleted or overwritten to make
        // room.
        Assert.Equal("not a folder", File.ReadAllText(file));
        if (!OperatingSystem.IsWindows()) Assert.Equal(Folder700, Frames.ModeOf(data.Path));

        // Everything the game writes goes to the temporary folder and is gone after the run.
        var settings = Settings.Open(data.Path, log);
        settings.SetInt("LANGUAGE", 2);
        Assert.True(settings.Save());
        // The folder has a settings file in it by now, so Dispose has to remove the contents too.
        data.Dispose();
        Assert.False(Directory.Exists(data.Path));
    }

    [Fact]
    public void A_new_folder_and_its_log_are_the_user_s_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // Neither "share" nor "vorlek" exists yet; Open has to create both levels.
        string asked = Path.Combine(dir.Path, "share", "vorlek");
        var log = Frames.QuietLog();

        using (var data = DataFolder.Open(asked, log)!)
        {
            log.Info("hola");
            Assert.False(data.Temporary);
            Assert.Equal(asked, data.Path);
        }
        // Detaches the log from the file before the test reads it.
        log.SetFile(null);

        Assert.Equal(Folder700, Frames.ModeOf(asked));
        Assert.Equal(Frames.UserOnly, Frames.ModeOf(Path.Combine(asked, DataFolder.LogFileName)));
        Assert.Contains("hola", File.ReadAllText(Path.Combine(asked, DataFolder.LogFileName)));
        Assert.DoesNotContain(log.Recent, l => l.Level != LogLevel.Info);
        Assert.True(Directory.Exists(asked)); // the real folder stays
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_older_folder_open_to_others_is_narrowed_with_a_log_line()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string asked = Path.Combine(dir.Path, "vorlek");
        string settings = Path.Combine(asked, "settings.json"), logFile = Path.Combine(asked, DataFolder.LogFileName);
        string picture = Path.Combine(asked, "pictures", "newspaperImage.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        foreach (var f in new[] { settings, logFile, picture }) File.WriteAllText(f, "{}");
        // Modes are set explicitly after writing, because those of newly created files depend on
        // the umask of whoever runs the tests.
        foreach (var f in new[] { settings, logFile, picture }) File.SetUnixFileMode(f, Frames.UserOnly | Wide);
        File.SetUnixFileMode(Path.GetDirectoryName(picture)!, Folder700 | WideFolder);
        File.SetUnixFileMode(asked, Folder700 | WideFolder);
        var log = Frames.QuietLog();

        using var data = DataFolder.Open(asked, log)!;

        Assert.False(data.Temporary);
        Assert.Equal(Folder700, Frames.ModeOf(asked));
        Assert.Equal(Folder700, Frames.ModeOf(Path.GetDirectoryName(picture)!));
        Assert.All(new[] { settings, logFile, picture }, f => Assert.Equal(Frames.UserOnly, Frames.ModeOf(f)));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("vorlek.log was readable by other users"));
        // Five entries were opened up above: two folders and three files. The log file has a line
        // of its own, and the summary must say 4.
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("4 item(s) were open to other users"));
        log.SetFile(null);
    }

    [Fact]
    public void A_shared_folder_is_left_open_but_the_game_s_files_in_it_are_private()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string shared = Path.Combine(dir.Path, "shared");
        Directory.CreateDirectory(shared);
        string theirs = Path.Combine(shared, "notes.txt"), ours = Path.Combine(shared, "settings.json");
        File.WriteAllText(theirs, "x");
        File.WriteAllText(ours, "{}");
        File.SetUnixFileMode(theirs, Frames.UserOnly | Wide);
        File.SetUnixFileMode(ours, Frames.UserOnly | Wide);
        // This is 1777 in octal: anybody may create files here, but the sticky bit lets only a
        // file's owner, the folder's owner or root delete or rename them.
        var sticky = Folder700 | WideFolder | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.StickyBit; // like /tmp
        File.SetUnixFileMode(shared, sticky);
        var log = Frames.QuietLog();

        using var data = DataFolder.Open(shared, log)!;
        log.SetFile(null);

        Assert.Equal(sticky, Frames.ModeOf(shared));
        // Both files have the same owner and the same mode, so neither can be what tells the
        // game's file from a foreign one.
        Assert.Equal(Frames.UserOnly | Wide, Frames.ModeOf(theirs));
        Assert.Equal(Frames.UserOnly, Frames.ModeOf(ours));
        Assert.Equal(Frames.UserOnly, Frames.ModeOf(Path.Combine(shared, DataFolder.LogFileName)));
        Assert.Contains(log.Recent, l => l.Text.Contains("is left as it is"));
    }
}
