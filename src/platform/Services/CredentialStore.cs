/*
 * Keeps string values in a dictionary that serves every read, with an encrypted file as its
 * lasting copy. Open builds the store and runs Load once, which reads the key file, decrypts the
 * data file and fills the dictionary from its JSON. After that, reads and changes take the lock,
 * and a change ends in Persist, which encrypts the whole dictionary again and replaces the file. A
 * store from InMemory has no paths, so Persist reports success without touching the disk.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Vorlek.Platform.Services;

/// <summary>
/// Secrets by key (the remembered password), encrypted at rest with AES-256-GCM. The key is
/// random per install and lives in its own file beside the data ("credentials.key"); both files
/// are created user-only (0600) on Unix. Nothing of a value is ever logged. Every change is
/// written at once, atomically.
/// </summary>
public sealed class CredentialStore
{
    public const string KeyFileName = "credentials.key";
    public const string DataFileName = "credentials.bin";

    static readonly byte[] KeyMagic = "VKK1"u8.ToArray();
    static readonly byte[] DataMagic = "VKC1"u8.ToArray();
    /// <summary>
    /// Sizes in bytes, which also fix the offsets in both files: changing one makes existing files
    /// unreadable.
    /// </summary>
    const int KeySize = 32, NonceSize = 12, TagSize = 16;

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive, so "Password" and "password" are two entries.
    /// </summary>
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    readonly object _lock = new();
    readonly Log? _log;
    /// <summary>
    /// Both are null for an in-memory store and both are set otherwise; Persist tests only the data
    /// path.
    /// </summary>
    readonly string? _keyPath, _dataPath;
    /// <summary>
    /// Null until ReadKey finds a valid key file or the first successful Persist creates one.
    /// </summary>
    byte[]? _key;

    CredentialStore(string? folder, Log? log)
    {
        _log = log;
        if (folder == null) return;
        folder = Path.GetFullPath(folder);
        _keyPath = Path.Combine(folder, KeyFileName);
        _dataPath = Path.Combine(folder, DataFileName);
    }

    /// <summary>A store that forgets everything with this object (tests, runs without a data folder).</summary>
    public static CredentialStore InMemory() => new(null, null);

    /// <summary>Opens the store in <paramref name="dataFolder"/>; damaged files are moved aside and logged.</summary>
    public static CredentialStore Open(string dataFolder, Log? log = null)
    {
        var store = new CredentialStore(dataFolder, log);
        // Load takes no lock because no other thread can hold the store before Open returns it.
        store.Load();
        return store;
    }

    public bool Has(string key) { lock (_lock) return _values.ContainsKey(key); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Stores and writes at once; false (and a log line) when the disk refused it.</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // A null value is kept as an empty string, so Has is true for it afterwards.
            _values[key] = value ?? "";
            return Persist();
        }
    }

    public bool Delete(string key)
    {
        lock (_lock)
        {
            // An absent key already counts as deleted, so this succeeds without a write.
            if (!_values.Remove(key)) return true;
            return Persist();
        }
    }

    public bool DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            // Writes an encrypted empty object; the data file and its key both stay in place.
            return Persist();
        }
    }

    /// <summary>
    /// Moves a secret that an older installation kept in the plain settings into this store and
    /// removes it there (the settings are saved at once). True when something was moved.
    /// </summary>
    public bool AdoptFromSettings(Settings settings, string key)
    {
        if (!settings.HasKey(key)) return false;
        // The key is known to exist, so getting this marker back is taken to mean the value is not
        // text, and it is read as an integer instead: 1234 becomes "1234".
        const string none = "\0absent";
        string plain = settings.GetString(key, none);
        if (plain == none) plain = settings.GetInt(key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The plain copy is deleted only after the encrypted one is written, so a failed write
        // leaves the secret in the settings for a later try.
        if (!SetString(key, plain)) return false;
        settings.DeleteKey(key);
        settings.Save();
        _log?.Info($"credentials: moved \"{key}\" out of the plain settings");
        return true;
    }

    void Load()
    {
        PrivateFiles.RemoveStaleTemps(_keyPath!);
        PrivateFiles.RemoveStaleTemps(_dataPath!);
        foreach (var p in new[] { _keyPath!, _dataPath! })
        {
            try
            {
                // Runs before either file is read; a failure here is only logged and loading goes
                // on.
                if (PrivateFiles.Tighten(p)) _log?.Warn($"credentials: {Path.GetFileName(p)} was readable by others; now user-only");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warn($"credentials: could not restrict {Path.GetFileName(p)}: {e.Message}");
            }
        }

        _key = ReadKey();
        if (!File.Exists(_dataPath)) return;
        if (_key == null)
        {
            Discard("no key to read it with");
            return;
        }
        try
        {
            var plain = Decrypt(File.ReadAllBytes(_dataPath!), _key);
            try
            {
                using var doc = JsonDocument.Parse(plain);
                // A JSON null loads as an empty string; a value of another non-string kind throws
                // InvalidOperationException, which is caught below.
                foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.GetString() ?? "";
            }
            finally { CryptographicOperations.ZeroMemory(plain); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException
                                      or JsonException or InvalidOperationException)
        {
            // Parsing may fail after some entries were added, so they are dropped to keep the
            // store from starting half filled.
            _values.Clear();
            Discard(e is CryptographicException ? "it does not match its key" : e.GetType().Name);
        }
    }

    byte[]? ReadKey()
    {
        if (!File.Exists(_keyPath)) return null;
        try
        {
            var bytes = File.ReadAllBytes(_keyPath!);
            // A valid file is exactly 36 bytes, 4 of magic and 32 of key; only the key part is
            // returned.
            if (bytes.Length == KeyMagic.Length + KeySize && bytes.AsSpan(0, KeyMagic.Length).SequenceEqual(KeyMagic))
                return bytes[KeyMagic.Length..];
            CryptographicOperations.ZeroMemory(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"credentials: could not read {KeyFileName}: {e.Message}");
            return null;
        }
        // Reached only when the size or magic is wrong; a file that could not be read has returned
        // above and stays where it is.
        var aside = PrivateFiles.MoveAside(_keyPath!, "corrupt");
        _log?.Warn($"credentials: {KeyFileName} is damaged; moved to {(aside == null ? "nowhere" : Path.GetFileName(aside))}");
        return null;
    }

    void Discard(string why)
    {
        // Moving the file keeps its bytes from being overwritten by the next Persist.
        var aside = PrivateFiles.MoveAside(_dataPath!, "unreadable");
        _log?.Warn($"credentials: {DataFileName} cannot be read ({why}); moved to " +
                   $"{(aside == null ? "nowhere" : Path.GetFileName(aside))}, starting empty");
    }

    /// <summary>
    /// Callers hold the lock, so the dictionary and key cannot change during the write.
    /// </summary>
    bool Persist()
    {
        if (_dataPath == null) return true;
        try
        {
            if (_key == null)
            {
                var key = RandomNumberGenerator.GetBytes(KeySize);
                var file = new byte[KeyMagic.Length + KeySize];
                KeyMagic.CopyTo(file, 0);
                key.CopyTo(file, KeyMagic.Length);
                // The key reaches the disk before any data encrypted with it: a crash in between
                // leaves a key without data, which loads as empty, whereas the reverse would leave
                // data nobody can decrypt. The field is set only after this succeeds, so a failed
                // write makes the next call try again with a fresh key.
                PrivateFiles.WriteAtomic(_keyPath!, file);
                CryptographicOperations.ZeroMemory(file);
                _key = key;
            }
            byte[] plain = JsonSerializer.SerializeToUtf8Bytes(_values);
            try { PrivateFiles.WriteAtomic(_dataPath, Encrypt(plain, _key)); }
            finally { CryptographicOperations.ZeroMemory(plain); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            _log?.Error($"credentials: could not save: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    // Layout: magic | nonce | tag | ciphertext; the magic is authenticated as associated data.
    static byte[] Encrypt(byte[] plain, byte[] key)
    {
        var output = new byte[DataMagic.Length + NonceSize + TagSize + plain.Length];
        DataMagic.CopyTo(output, 0);
        var nonce = output.AsSpan(DataMagic.Length, NonceSize);
        // GCM must not reuse a nonce under the same key, and the key outlives many writes, so each
        // write draws a new one.
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(DataMagic.Length + NonceSize + TagSize),
            output.AsSpan(DataMagic.Length + NonceSize, TagSize), DataMagic);
        return output;
    }

    static byte[] Decrypt(byte[] data, byte[] key)
    {
        int head = DataMagic.Length + NonceSize + TagSize;
        // The head is 4 + 12 + 16 = 32 bytes, so an empty store, "{}", makes a 34-byte file;
        // anything under 32 is refused before slicing.
        if (data.Length < head || !data.AsSpan(0, DataMagic.Length).SequenceEqual(DataMagic))
            throw new CryptographicException("not a credentials file");
        var plain = new byte[data.Length - head];
        using var aes = new AesGcm(key, TagSize);
        // Throws a CryptographicException when the key, nonce, tag, ciphertext or magic does not
        // match, which Load reports as a key mismatch.
        aes.Decrypt(data.AsSpan(DataMagic.Length, NonceSize), data.AsSpan(head),
            data.AsSpan(DataMagic.Length + NonceSize, TagSize), plain, DataMagic);
        return plain;
    }
}
