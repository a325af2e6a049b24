using System.Text;
using Vorlek.Platform;
using Vorlek.Platform.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files and trims silence from the ends of sample lists.</summary>
public static class SavWav
{
    public const int HEADER_SIZE = 44;

    /// <summary>
    /// Writes <paramref name="clip"/> as a WAV file; ".wav" is added when the name lacks it. Without a
    /// directory the file goes into the app's private data folder. The name may hold sub-folders, but
    /// never ones that lead out of the directory: such a name is refused with an I/O error.
    /// </summary>
    public static bool Save(AudioClip clip, string fileName, string fileDirectory = "")
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(fileName);
        if (!fileName.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) fileName += ".wav";
        string directory = fileDirectory == "" ? Game.Storage.Folder : fileDirectory;
        string filepath = Inside(directory, fileName);
        Game.Log.Info(filepath);
        Directory.CreateDirectory(Path.GetDirectoryName(filepath)!);
        using (var stream = CreateEmpty(filepath)) Fill(stream, clip);
        return true;
    }

    /// <summary>Writes the whole WAV file into <paramref name="stream"/> (empty, at its start): header, then samples.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        stream.Write(new byte[HEADER_SIZE]);
        Fill(stream, clip);
    }

    static void Fill(Stream stream, AudioClip clip)
    {
        ConvertAndWrite(stream, clip);
        WriteHeader(stream, clip);
    }

    /// <summary>The full path of <paramref name="name"/> under <paramref name="directory"/>; a name that
    /// is absolute or climbs out of the directory is refused.</summary>
    static string Inside(string directory, string name)
    {
        string root = Path.GetFullPath(directory);
        string full = Path.GetFullPath(Path.Combine(root, name));
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(name) || !full.StartsWith(prefix, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"\"{name}\" leads out of {root}");
        return full;
    }

    /// <summary>A new file (replacing an old one) opened for writing, after a zeroed header. The file is the user's
    /// alone (0600), as everything in the data folder.</summary>
    public static FileStream CreateEmpty(string filepath)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(filepath, options);
        try
        {
            // A file that was there before keeps its mode through the truncation: narrow it.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            for (int i = 0; i < HEADER_SIZE; i++) stream.WriteByte(0);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return stream;
    }

    /// <summary>
    /// Appends the samples as signed 16-bit little-endian values (scaled by 32767, truncated). Values beyond
    /// −1…1 (a loud mix) are clipped to the loudest sample instead of wrapping round to the other sign.
    /// </summary>
    public static void ConvertAndWrite(Stream fileStream, AudioClip clip)
    {
        var samples = new float[clip.Frames * clip.Channels];
        clip.GetData(samples, 0);
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float value = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            short v = (short)(int)(value * 32767f);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        fileStream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Rewinds and writes the RIFF/WAVE header; the samples must already be written.</summary>
    public static void WriteHeader(Stream fileStream, AudioClip clip)
    {
        int hz = clip.Frequency, channels = clip.Channels, frames = clip.Frames;
        fileStream.Seek(0, SeekOrigin.Begin);
        Write(fileStream, Encoding.UTF8.GetBytes("RIFF"));
        Write(fileStream, BitConverter.GetBytes(checked((uint)(fileStream.Length - 8))));
        Write(fileStream, Encoding.UTF8.GetBytes("WAVE"));
        Write(fileStream, Encoding.UTF8.GetBytes("fmt "));
        Write(fileStream, LittleEndian32(16));
        Write(fileStream, LittleEndian16(1));
        Write(fileStream, LittleEndian16((ushort)channels));
        Write(fileStream, LittleEndian32((uint)hz));
        Write(fileStream, LittleEndian32((uint)(hz * channels * 2)));
        Write(fileStream, LittleEndian16((ushort)(channels * 2)));
        Write(fileStream, LittleEndian16(16));
        Write(fileStream, Encoding.UTF8.GetBytes("data"));
        Write(fileStream, LittleEndian32((uint)(frames * channels * 2)));
    }

    static void Write(Stream s, byte[] b) => s.Write(b, 0, b.Length);

    static byte[] LittleEndian16(ushort v) => new[] { (byte)v, (byte)(v >> 8) };

    static byte[] LittleEndian32(uint v) => new[] { (byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24) };

    public static AudioClip TrimSilence(AudioClip clip, float min)
    {
        var samples = new float[clip.Frames * clip.Channels];
        clip.GetData(samples, 0);
        return TrimSilence(new List<float>(samples), min, clip.Channels, clip.Frequency, false);
    }

    public static AudioClip TrimSilence(List<float> samples, float min, int channels, int hz) =>
        TrimSilence(samples, min, channels, hz, false);

    /// <summary>
    /// Drops the quiet frames (every value |v| ≤ <paramref name="min"/>) before the first and after the last
    /// loud one, in place, and returns a clip of what is left. Whole frames go, so the channels stay in step
    /// and the clip is as long as the sound; values after the last whole frame go too. All quiet: the list
    /// empties and the clip has no frames.
    /// </summary>
    public static AudioClip TrimSilence(List<float> samples, float min, int channels, int hz, bool stream)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        int frames = samples.Count / channels;
        samples.RemoveRange(frames * channels, samples.Count - frames * channels);
        bool Loud(int frame)
        {
            for (int c = 0; c < channels; c++)
                if (MathF.Abs(samples[frame * channels + c]) > min) return true;
            return false;
        }
        int first = 0;
        while (first < frames && !Loud(first)) first++;
        if (first == frames) samples.Clear();
        else
        {
            int last = frames - 1;
            while (!Loud(last)) last--;
            samples.RemoveRange((last + 1) * channels, (frames - last - 1) * channels);
            samples.RemoveRange(0, first * channels);
        }
        var clip = AudioClip.Create("TempClip", samples.Count / channels, channels, hz, stream);
        clip.SetData(samples.ToArray(), 0);
        return clip;
    }
}
