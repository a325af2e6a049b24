/*
 * Checks where Storage puts its folder and that files stay inside it. Paths are relative to that
 * folder, and PathOf shows the full path they lead to. Refused or absent files are reported
 * through false or null, not through exceptions.
 */
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public class StorageTests
{
    /// <summary>
    /// An absolute XDG_DATA_HOME is used as it is. A relative, empty or unset one is ignored in
    /// favour of .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ana", "/data/xdg/lector")]
    [InlineData("relative/xdg", "/home/ana", "/home/ana/.local/share/lector")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/lector")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/lector")]
    public void The_default_folder_follows_the_user_data_convention(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Variables are passed in as a lookup, so the test does not alter the environment of the
        // process.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, Storage.DefaultFolder("lector", k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Files_round_trip_under_the_folder_and_are_user_only()
    {
        using var dir = new TempFolder();
        var storage = new Storage(Path.Combine(dir.Path, "data"));

        Assert.False(storage.Exists("newspaperImage.png"));
        Assert.Null(storage.ReadAllBytes("newspaperImage.png"));
        Assert.True(storage.WriteAllBytes("newspaperImage.png", [1, 2, 3]));
        // The second content is shorter, so a write that did not replace the whole file would
        // leave the 3 at the end.
        Assert.True(storage.WriteAllBytes("newspaperImage.png", [4, 5]));
        Assert.Equal([4, 5], storage.ReadAllBytes("newspaperImage.png"));
        // The notes folder does not exist yet and has to be created by the write.
        Assert.True(storage.WriteAllText("notes/a.txt", "ñuqa\r\n"));
        Assert.Equal("ñuqa\r\n", storage.ReadAllText("notes/a.txt"));
        Assert.Equal(Path.Combine(dir.Path, "data", "notes", "a.txt"), storage.PathOf("notes/a.txt"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(Frames.UserOnly, Frames.ModeOf(storage.PathOf("newspaperImage.png")!));

        Assert.True(storage.Delete("newspaperImage.png"));
        Assert.False(storage.Exists("newspaperImage.png"));
        // Deleting a file that is already gone still counts as success. False is what a refused
        // path gives, as the next test shows.
        Assert.True(storage.Delete("newspaperImage.png"));
    }

    /// <summary>
    /// Backslashes and drive letters are refused on every system, even where they would be legal in
    /// a file name. The last path starts inside the folder and leaves it later.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/tmp/escape.txt")]
    [InlineData("a\\..\\..\\escape.txt")]
    [InlineData("C:/escape.txt")]
    [InlineData("notes/../../escape.txt")]
    public void Paths_that_leave_the_folder_are_refused(string path)
    {
        using var dir = new TempFolder();
        var storage = new Storage(Path.Combine(dir.Path, "data"), Frames.QuietLog());

        Assert.False(storage.WriteAllText(path, "x"));
        Assert.Null(storage.ReadAllText(path));
        Assert.False(storage.Exists(path));
        Assert.False(storage.Delete(path));
        Assert.Null(storage.PathOf(path));
        // The data folder must be the sole entry, which shows that no write landed beside it.
        Assert.Equal([Path.Combine(dir.Path, "data")], Directory.GetFileSystemEntries(dir.Path));
    }
}
