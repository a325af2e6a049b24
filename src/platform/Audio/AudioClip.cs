using System.Collections.Concurrent;
using NVorbis;

namespace Vorlek.Platform.Audio;

/// <summary>
/// A sound in memory: interleaved float samples (−1…1), a channel count, a rate and a length in
/// sample frames. Clips decoded from OGG know their length at once and fill their samples in the
/// background; anything that reads samples (the mixer, <see cref="GetData"/>) waits only for the
/// part it needs, decoding it on the spot if the background has not got there yet.
/// </summary>
public sealed class AudioClip
{
    // Largest clip accepted from a file (128 Mi samples, 12 minutes of 44.1 kHz stereo): a hostile
    // length in a header must not exhaust memory.
    const long MaxSamples = 1L << 27;

    readonly float[] _samples;
    int _decoded; // frames ready in _samples; written under _decodeLock, read with Volatile
    readonly object _decodeLock = new();
    byte[]? _source;    // the file, until decoding is over
    VorbisReader? _reader;
    bool _open;         // decoding not finished (under _decodeLock)
    string? _error;

    public string Name { get; set; }
    public int Channels { get; }
    /// <summary>Samples per second of each channel.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Frames { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)Frames / Frequency : 0f;
    /// <summary>The streaming flag given at creation; kept for callers that pass it on, it does not change playback.</summary>
    public bool Stream { get; }

    /// <summary>True when every sample is in memory.</summary>
    public bool IsDecoded => Volatile.Read(ref _decoded) >= Frames;
    /// <summary>Frames decoded so far.</summary>
    public int DecodedFrames => Math.Min(Volatile.Read(ref _decoded), Frames);
    /// <summary>Set when the data turned out damaged part-way: the frames that could not be decoded stay silent.</summary>
    public string? DecodeError { get { lock (_decodeLock) return _error; } }

    /// <summary>Raw sample storage for the mixer; only frames below <see cref="DecodedFrames"/> are valid.</summary>
    internal float[] Samples => _samples;

    AudioClip(string name, int frames, int channels, int frequency, bool stream, bool decoded, float[]? samples = null)
    {
        Name = name;
        Frames = frames;
        Channels = channels;
        Frequency = frequency;
        Stream = stream;
        _samples = samples ?? new float[(long)frames * channels];
        _decoded = decoded ? frames : 0;
    }

    /// <summary>A silent clip of the given shape, ready to be filled with <see cref="SetData(ReadOnlySpan{float}, int)"/>.</summary>
    public static AudioClip Create(string name, int lengthFrames, int channels, int frequency, bool stream = false)
    {
        if (lengthFrames < 0) throw new ArgumentOutOfRangeException(nameof(lengthFrames));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, lengthFrames, channels, frequency, stream, decoded: true);
    }

    /// <summary>A clip holding a copy of the given interleaved samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var clip = Create(name, interleaved.Length / channels, channels, frequency);
        interleaved[..clip._samples.Length].CopyTo(clip._samples);
        return clip;
    }

    /// <summary>
    /// Reads an OGG Vorbis file. Returns null when the data is not a Vorbis stream with intact headers and some audio. The length is
    /// known on return (from the stream's pages, without decoding); samples are decoded on a pool
    /// thread when <paramref name="background"/> is true, and on demand as they are read in any
    /// case. Data found damaged while decoding leaves the rest of the clip silent and sets
    /// <see cref="DecodeError"/>; it never throws. The clip reads <paramref name="bytes"/> until it is
    /// decoded: do not reuse the array.
    /// </summary>
    public static AudioClip? FromOgg(byte[] bytes, string name = "", bool background = true)
    {
        if (bytes == null || !OggProbe.TryRead(bytes, out int channels, out int rate, out long total)) return null;
        if (total <= 0 || total * channels > MaxSamples) return null; // no intact audio page, or an absurd length
        var clip = new AudioClip(name, (int)total, channels, rate, stream: false, decoded: false);
        clip._source = bytes;
        clip._open = true;
        if (background) DecodeQueue.Add(clip);
        return clip;
    }

    /// <summary>Reads a RIFF/WAVE file (PCM 8/16/24/32-bit or float 32/64-bit). Returns null when it is not one.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name = "")
    {
        if (!WavReader.TryRead(bytes, out int channels, out int rate, out float[]? samples)) return null;
        return new AudioClip(name, samples!.Length / channels, channels, rate, stream: false, decoded: true, samples);
    }

    /// <summary>Blocks until every sample is decoded.</summary>
    public void WaitDecoded() => EnsureDecoded(Frames);

    /// <summary>
    /// Fills <paramref name="buffer"/> with interleaved samples starting at frame <paramref name="offsetFrames"/>;
    /// reading past the last frame continues at frame 0, as a looping recording is read. False for an empty clip.
    /// </summary>
    public bool GetData(float[] buffer, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (Frames == 0) return false;
        WaitDecoded();
        int total = _samples.Length;
        int pos = (int)(((long)offsetFrames % Frames + Frames) % Frames) * Channels;
        int done = 0;
        while (done < buffer.Length)
        {
            int n = Math.Min(buffer.Length - done, total - pos);
            Array.Copy(_samples, pos, buffer, done, n);
            done += n;
            pos = 0;
        }
        return true;
    }

    /// <summary>
    /// Writes interleaved samples starting at frame <paramref name="offsetFrames"/>, wrapping to frame 0
    /// past the end; samples beyond one whole clip length are ignored. False for an empty clip.
    /// </summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetFrames)
    {
        if (Frames == 0) return false;
        WaitDecoded(); // else the decoder would later overwrite what is written now
        int total = _samples.Length;
        int pos = (int)(((long)offsetFrames % Frames + Frames) % Frames) * Channels;
        int left = Math.Min(data.Length, total);
        int done = 0;
        while (done < left)
        {
            int n = Math.Min(left - done, total - pos);
            data.Slice(done, n).CopyTo(_samples.AsSpan(pos, n));
            done += n;
            pos = 0;
        }
        return true;
    }

    public bool SetData(float[] data, int offsetFrames) => SetData(data.AsSpan(), offsetFrames);

    /// <summary>Makes sure frames [0, endFrame) are decoded; cheap when they already are.</summary>
    internal void EnsureDecoded(int endFrame)
    {
        if (endFrame <= Volatile.Read(ref _decoded)) return;
        lock (_decodeLock)
        {
            while (_decoded < endFrame && _open) DecodeChunkLocked();
        }
    }

    /// <summary>
    /// Background decoding runs on a few pool threads (half the cores) that take clips in the order
    /// they were loaded, so a lesson loading a hundred voices leaves the pool free for file reads.
    /// </summary>
    static class DecodeQueue
    {
        static readonly ConcurrentQueue<AudioClip> Pending = new();
        static readonly int MaxWorkers = Math.Max(1, Environment.ProcessorCount / 2);
        static int _workers;

        public static void Add(AudioClip clip)
        {
            Pending.Enqueue(clip);
            if (TryTakeWorkerSlot()) ThreadPool.UnsafeQueueUserWorkItem(static _ => Work(), null);
        }

        static bool TryTakeWorkerSlot()
        {
            while (true)
            {
                int w = Volatile.Read(ref _workers);
                if (w >= MaxWorkers) return false;
                if (Interlocked.CompareExchange(ref _workers, w + 1, w) == w) return true;
            }
        }

        static void Work()
        {
            do
            {
                while (Pending.TryDequeue(out var clip)) clip.DecodeInBackground();
                Interlocked.Decrement(ref _workers);
                // A clip queued between the last look and the decrement must not be left behind.
            } while (!Pending.IsEmpty && TryTakeWorkerSlot());
        }
    }

    void DecodeInBackground()
    {
        while (true)
        {
            lock (_decodeLock)
            {
                if (!_open) return;
                DecodeChunkLocked();
            }
        }
    }

    const int ChunkFrames = 4096;

    void DecodeChunkLocked()
    {
        try { DecodeChunkCore(); }
        catch (Exception e) // never let damaged data throw, least of all on a pool thread
        {
            _error ??= $"{e.GetType().Name}: {e.Message}";
            FinishDecoding();
        }
    }

    void DecodeChunkCore()
    {
        if (_reader == null)
        {
            _reader = new VorbisReader(new MemoryStream(_source!, writable: false), closeOnDispose: true);
            if (_reader.Channels != Channels || _reader.SampleRate != Frequency)
                throw new InvalidDataException("the stream changes shape after its first page");
        }
        int want = Math.Min(ChunkFrames, Frames - _decoded) * Channels;
        int read = want > 0 ? _reader.ReadSamples(_samples, _decoded * Channels, want) : 0;
        int frames = read / Channels;
        if (frames == 0) { FinishDecoding(); return; } // end of data: a shorter stream than announced stays silent at the end
        Volatile.Write(ref _decoded, _decoded + frames);
        if (_decoded >= Frames) FinishDecoding();
    }

    void FinishDecoding()
    {
        try { _reader?.Dispose(); } catch (Exception) { /* nothing left to release that matters */ }
        _reader = null;
        _source = null;
        _open = false;
        Volatile.Write(ref _decoded, Frames);
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
