/*
 * Checks the settings store: typed values under string keys, held in memory and written to one
 * file by Save. Most tests save or plant a file and then call Settings.Open again on the same
 * folder, since a fresh instance shows what is really on disk. Saving writes a temporary file
 * first and then replaces the old one. Opening must cope with leftovers, unreadable files and
 * single bad values without losing the good ones, and keeps a copy of any file it could not read
 * in full.
 */
using System.Text;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public class SettingsTests
{
    [Fact]
    public void Values_survive_a_save_and_reload_with_their_types()
    {
        using var dir = new TempFolder();
        var s = Settings.Open(dir.Path);
        s.SetInt("LANGUAGE", 5);
        s.SetInt("NOTEBOOK", 1);
        s.SetFloat("Volume", 0.15f);
        // JSON has no number for NaN, so this value needs a form of its own in the file to
        // survive.
        s.SetFloat("Odd", float.NaN);
        s.SetString("MAIL", "ñandú@escuela.pe \"x\"\n");
        s.SetString("Empty", "");
        s.SetInt("Changed", 1);
        // Setting a key with another type must remove the old value, or the file would hold the
        // key twice.
        s.SetString("Changed", "now text");
        Assert.True(s.Save());

        var r = Settings.Open(dir.Path);
        Assert.Equal(5, r.GetInt("LANGUAGE"));
        Assert.Equal(1, r.GetInt("NOTEBOOK"));
        Assert.Equal(0.15f, r.GetFloat("Volume"));
        Assert.True(float.IsNaN(r.GetFloat("Odd")));
        Assert.Equal("ñandú@escuela.pe \"x\"\n", r.GetString("MAIL"));
        // An empty string is a stored value and must not be mistaken for an absent key.
        Assert.True(r.HasKey("Empty"));
        Assert.Equal("", r.GetString("Empty", "default"));
        // One value per key: the last type set wins, other types read as the default.
        Assert.Equal("now text", r.GetString("Changed"));
        Assert.Equal(-1, r.GetInt("Changed", -1));
        Assert.Equal(7, r.GetInt("MAIL", 7));
        Assert.Equal(3, r.GetInt("absent", 3));
        Assert.False(r.HasKey("absent"));
    }

    [Fact]
    public void Deletions_reach_the_disk_only_when_saved()
    {
        using var dir = new TempFolder();
        var s = Settings.Open(dir.Path);
        s.SetInt("A", 1);
        s.SetInt("B", 2);
        s.Save();

        s.DeleteKey("A");
        Assert.False(s.HasKey("A"));
        // A second instance reads the disk, where the key remains until s is saved.
        Assert.True(Settings.Open(dir.Path).HasKey("A"));
        s.Save();
        Assert.False(Settings.Open(dir.Path).HasKey("A"));
        Assert.True(Settings.Open(dir.Path).HasKey("B"));

        s.DeleteAll();
        s.Save();
        Assert.Empty(Settings.Open(dir.Path).Keys);
    }

    [Fact]
    public void A_crash_between_writing_and_replacing_leaves_the_old_file()
    {
        using var dir = new TempFolder();
        var log = Frames.QuietLog();
        var s = Settings.Open(dir.Path, log);
        s.SetInt("LANGUAGE", 2);
        s.Save();
        // Compared byte by byte later, so even a harmless rewrite of the file would be noticed.
        byte[] before = File.ReadAllBytes(Path.Combine(dir.Path, Settings.FileName));

        s.SetInt("LANGUAGE", 4);
        string? tempSeen = null;
        // The hook runs after the temporary file is written and before it takes the place of the
        // real one. Throwing here stands for a crash at that moment.
        s.BeforeReplace = temp => { tempSeen = temp; throw new IOException("power lost"); };
        // A failed save is reported by the return value and the log, not by an exception.
        Assert.False(s.Save());

        Assert.NotNull(tempSeen);
        Assert.Equal(Path.GetDirectoryName(tempSeen), dir.Path); // same folder, so the rename is atomic
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir.Path, Settings.FileName)));
        Assert.Equal(2, Settings.Open(dir.Path).GetInt("LANGUAGE"));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("could not save"));
    }

    [Fact]
    public void A_half_written_temporary_file_from_a_killed_process_is_ignored_and_removed()
    {
        using var dir = new TempFolder();
        var s = Settings.Open(dir.Path);
        s.SetString("MAIL", "a@b.pe");
        s.Save();
        // The name follows the pattern of the store's own temporary files, which is how Open
        // recognises it as a leftover. The content breaks off in the middle of a string.
        string stale = dir.File($".{Settings.FileName}.0123456789abcdef.tmp", "{\"string\":{\"MAIL\":\"half");

        var r = Settings.Open(dir.Path);
        Assert.Equal("a@b.pe", r.GetString("MAIL"));
        Assert.False(File.Exists(stale));
    }

    /// <summary>
    /// Cut off, empty, valid JSON whose root is not an object, and no JSON at all: none of these
    /// leaves a value to rescue.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"LANGUAGE\":")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\uFFFD\u0000garbage")]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_with_defaults(string content)
    {
        using var dir = new TempFolder();
        dir.File(Settings.FileName, bytes: Encoding.UTF8.GetBytes(content));
        var log = Frames.QuietLog();

        var s = Settings.Open(dir.Path, log);

        Assert.Empty(s.Keys);
        Assert.Equal(1, s.GetInt("LANGUAGE", 1));
        // Exactly one file is set aside, and its content is unchanged, so the user's data can
        // still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, Settings.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains(Path.GetFileName(aside)));

        // The store must stay usable after the loss and be able to write a new file.
        s.SetInt("LANGUAGE", 3);
        Assert.True(s.Save());
        Assert.Equal(3, Settings.Open(dir.Path).GetInt("LANGUAGE"));
    }

    // One bad value among good ones: only what is named goes; LANGUAGE, Volume and MAIL stay.
    const string Good = "\"float\":{\"Volume\":0.5},\"string\":{\"MAIL\":\"a@b.pe\"}";

    /// <summary>
    /// The bad values are text for an int, a number above 2147483647, a fraction, an array for a
    /// float and a number for a string. The last two cases repeat a section, and the bad second one
    /// must not wipe out what the first one gave.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"LANGUAGE\":3,\"NOTEBOOK\":\"yes\"}," + Good + "}", "\"NOTEBOOK\"")]
    [InlineData("{\"int\":{\"LANGUAGE\":3,\"NOTEBOOK\":99999999999}," + Good + "}", "\"NOTEBOOK\"")]
    [InlineData("{\"int\":{\"LANGUAGE\":3,\"NOTEBOOK\":1.5}," + Good + "}", "\"NOTEBOOK\"")]
    [InlineData("{\"int\":{\"LANGUAGE\":3},\"float\":{\"Volume\":0.5,\"Pitch\":[1]},\"string\":{\"MAIL\":\"a@b.pe\"}}", "\"Pitch\"")]
    [InlineData("{\"int\":{\"LANGUAGE\":3}," + Good + ",\"string\":{\"PASS\":1234}}", "\"PASS\"")]
    [InlineData("{\"int\":{\"LANGUAGE\":3}," + Good + ",\"int\":[7]}", "section \"int\"")]
    public void A_value_of_the_wrong_type_drops_only_that_key_and_the_file_is_kept_aside(string content, string dropped)
    {
        using var dir = new TempFolder();
        dir.File(Settings.FileName, content);
        var log = Frames.QuietLog();

        var s = Settings.Open(dir.Path, log);

        Assert.Equal((3, 0.5f, "a@b.pe"), (s.GetInt("LANGUAGE"), s.GetFloat("Volume"), s.GetString("MAIL")));
        Assert.Equal(["LANGUAGE", "MAIL", "Volume"], s.Keys.Order(StringComparer.Ordinal));
        // Assert.Single also proves that one bad value causes one log line, which has to name what
        // was dropped.
        Assert.Contains("dropped " + dropped, Assert.Single(log.Recent).Text);
        // Unlike a file that cannot be read at all, this one is copied: the copy and the file in
        // place both hold the old content.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, Settings.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir.Path, Settings.FileName))); // untouched until saved

        Assert.True(s.Save());
        // Uses the same log, so a second complaint about the saved file would break the count
        // below.
        Assert.Equal(3, Settings.Open(dir.Path, log).GetInt("LANGUAGE"));
        Assert.Single(log.Recent); // the saved file is clean
    }

    [Fact]
    public void Unknown_sections_from_a_later_version_do_not_lose_the_known_ones()
    {
        using var dir = new TempFolder();
        // Neither the higher version number nor the unknown section counts as damage, so no copy
        // is set aside.
        dir.File(Settings.FileName, "{\"version\":2,\"int\":{\"LANGUAGE\":3},\"colour\":{\"x\":\"#fff\"}}");
        Assert.Equal(3, Settings.Open(dir.Path).GetInt("LANGUAGE"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void The_file_is_private_to_the_user()
    {
        // Windows has no Unix mode bits to read, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var s = Settings.Open(dir.Path);
        s.SetString("MAIL", "a@b.pe");
        s.Save();
        Assert.Equal(Frames.UserOnly, Frames.ModeOf(Path.Combine(dir.Path, Settings.FileName)));
    }

    [Fact]
    public void The_in_memory_store_writes_nothing()
    {
        var s = Settings.InMemory();
        s.SetInt("LANGUAGE", 2);
        // Save reports success although there is no file, so callers need no special case for this
        // store.
        Assert.True(s.Save());
        Assert.Null(s.FilePath);
        Assert.Equal(2, s.GetInt("LANGUAGE"));
    }
}
