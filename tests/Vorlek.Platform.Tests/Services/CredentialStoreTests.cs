/*
 * Checks that CredentialStore keeps named secrets across reopens, leaves none of them readable on
 * disk or in the log, keeps its files private to the user and recovers when they are damaged. The
 * store works with a key file and a data file in one folder, and both are needed to read a secret
 * back. Tests call Open again on the same folder so that they see what reached the disk and not
 * what the first instance still holds in memory. Settings comes in as the place a secret may have
 * to be taken over from.
 */
using System.Text;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public class CredentialStoreTests
{
    const string Secret = "Contraseña-ñandú-Kallpa4711";
    // Serialisers may escape non-ASCII letters; the ASCII tail is looked for on its own too.
    const string SecretTail = "-Kallpa4711";

    /// <summary>
    /// Searches the raw bytes of the files in the folder, so the check does not depend on their
    /// format.
    /// </summary>
    static void AssertNowhereInClear(TempFolder dir, Log log, string secret)
    {
        // Three encodings of two strings make six needles. The tail alone still matches where a
        // serialiser wrote the ñ as an escape and so broke up the full secret.
        var needles = new[] { Encoding.UTF8, Encoding.Unicode, Encoding.BigEndianUnicode }
            .SelectMany(e => new[] { e.GetBytes(secret), e.GetBytes(SecretTail) }).ToArray();
        var files = dir.AllFiles();
        // Without this, an empty folder would pass the search below without anything having been
        // checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var needle in needles)
                Assert.True(bytes.AsSpan().IndexOf(needle) < 0, $"the secret is readable in {Path.GetFileName(file)}");
        }
        Assert.DoesNotContain(log.Recent, l => l.Text.Contains(secret) || l.Text.Contains(SecretTail));
    }

    [Fact]
    public void Secrets_survive_a_reopen_and_deletion_persists()
    {
        using var dir = new TempFolder();
        var store = CredentialStore.Open(dir.Path);
        Assert.True(store.SetString("PASS", Secret));
        store.SetString("OTHER", "x");

        // No save call comes before this: SetString has to write to disk by itself.
        var again = CredentialStore.Open(dir.Path);
        Assert.True(again.Has("PASS"));
        Assert.Equal(Secret, again.GetString("PASS"));

        again.Delete("PASS");
        var third = CredentialStore.Open(dir.Path);
        Assert.False(third.Has("PASS"));
        // A missing name gives an empty string and not null, so only Has tells an absent secret
        // from an empty one.
        Assert.Equal("", third.GetString("PASS"));
        Assert.Equal("x", third.GetString("OTHER"));
    }

    [Fact]
    public void Nothing_of_a_secret_is_in_clear_in_the_data_folder_or_the_log()
    {
        using var dir = new TempFolder();
        var log = Frames.QuietLog();
        var settings = Settings.Open(dir.Path, log);
        settings.SetString("MAIL", "ana@escuela.pe");
        settings.SetString("PASS", Secret); // as an older installation left it
        // Puts the secret on disk in clear first, so adopting it must clean the settings file too
        // and not just the copy in memory.
        settings.Save();

        var store = CredentialStore.Open(dir.Path, log);
        Assert.True(store.AdoptFromSettings(settings, "PASS"));

        Assert.Equal(Secret, store.GetString("PASS"));
        Assert.False(settings.HasKey("PASS"));
        // Read afresh from disk: the adoption must have saved the settings itself, as the test
        // does not call Save again.
        Assert.False(Settings.Open(dir.Path).HasKey("PASS"));
        Assert.Equal("ana@escuela.pe", Settings.Open(dir.Path).GetString("MAIL"));
        Assert.Equal(Secret, CredentialStore.Open(dir.Path, log).GetString("PASS"));
        AssertNowhereInClear(dir, log, Secret);
        // The key has left the settings, so a second call finds nothing to adopt and says so with
        // false.
        Assert.False(store.AdoptFromSettings(settings, "PASS"));
    }

    [Fact]
    public void Both_files_are_user_only_and_keys_differ_per_install()
    {
        if (OperatingSystem.IsWindows()) return;
        using var a = new TempFolder();
        using var b = new TempFolder();
        CredentialStore.Open(a.Path).SetString("PASS", Secret);
        CredentialStore.Open(b.Path).SetString("PASS", Secret);

        foreach (var name in new[] { CredentialStore.KeyFileName, CredentialStore.DataFileName })
            Assert.Equal(Frames.UserOnly, Frames.ModeOf(Path.Combine(a.Path, name)));
        // Both folders were given the same secret, so the difference has to come from the installs
        // themselves.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(a.Path, CredentialStore.KeyFileName)),
                        File.ReadAllBytes(Path.Combine(b.Path, CredentialStore.KeyFileName)));
    }

    [Fact]
    public void A_key_file_left_readable_by_others_is_narrowed_on_open()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        CredentialStore.Open(dir.Path).SetString("PASS", Secret);
        string key = Path.Combine(dir.Path, CredentialStore.KeyFileName);
        File.SetUnixFileMode(key, Frames.UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var log = Frames.QuietLog();

        // Narrowing must keep the key as it is: a new one would make the stored secret unreadable.
        Assert.Equal(Secret, CredentialStore.Open(dir.Path, log).GetString("PASS"));
        Assert.Equal(Frames.UserOnly, Frames.ModeOf(key));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// LostKey and OtherKey leave the data whole but without its key; FlippedByte and Truncated
    /// leave the key right and spoil the data.
    /// </summary>
    public enum Damage { LostKey, OtherKey, FlippedByte, Truncated }

    [Theory]
    [InlineData(Damage.LostKey)]
    [InlineData(Damage.OtherKey)]
    [InlineData(Damage.FlippedByte)]
    [InlineData(Damage.Truncated)]
    public void Unreadable_secrets_are_moved_aside_and_the_store_starts_empty(Damage damage)
    {
        using var dir = new TempFolder();
        using var other = new TempFolder();
        CredentialStore.Open(dir.Path).SetString("PASS", Secret);
        CredentialStore.Open(other.Path).SetString("PASS", "different");
        string key = Path.Combine(dir.Path, CredentialStore.KeyFileName);
        string data = Path.Combine(dir.Path, CredentialStore.DataFileName);
        switch (damage)
        {
            case Damage.LostKey: File.Delete(key); break;
            case Damage.OtherKey: File.Copy(Path.Combine(other.Path, CredentialStore.KeyFileName), key, overwrite: true); break;
            case Damage.FlippedByte:
                var bytes = File.ReadAllBytes(data);
                // Flips the lowest bit of the last byte. Even that much has to be noticed, instead
                // of giving back a slightly wrong secret.
                bytes[^1] ^= 1;
                File.WriteAllBytes(data, bytes);
                break;
            case Damage.Truncated: File.WriteAllBytes(data, File.ReadAllBytes(data)[..10]); break;
        }
        var log = Frames.QuietLog();

        var store = CredentialStore.Open(dir.Path, log);

        Assert.False(store.Has("PASS"));
        // The spoiled data is kept under another name rather than deleted, and exactly once.
        Assert.Single(Directory.GetFiles(dir.Path, CredentialStore.DataFileName + ".unreadable-*"));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("moved to"));
        Assert.True(store.SetString("PASS", "new"));
        // Reopening shows that the key and data now on disk belong together, whichever of them was
        // damaged.
        Assert.Equal("new", CredentialStore.Open(dir.Path).GetString("PASS"));
    }
}
