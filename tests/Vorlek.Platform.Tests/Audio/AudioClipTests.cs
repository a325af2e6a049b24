/*
 * Tests how audio clips are made from Ogg and WAV bytes, read back and played through a mixer.
 * NVorbis decodes the whole Ogg fixture at once to give the expected samples, and the clip's lazy
 * decoding must match them in whatever order it is read. Broken input is made by cutting or
 * flipping fixture bytes, and WAV input is written here byte by byte. Samples are interleaved
 * throughout: buffers are sized in floats, while clip offsets count frames.
 */
using System.Buffers.Binary;
using NVorbis;
using Vorlek.Platform.Audio;

namespace Vorlek.Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// The reference for the lazy tests. TotalSamples counts per channel, hence the product; the
    /// loop goes on because one read may give fewer samples than asked, and it ends when a read
    /// gives none, as it does once the buffer is full.
    /// </summary>
    static float[] EagerDecode(byte[] ogg)
    {
        using var r = new VorbisReader(new MemoryStream(ogg), true);
        var all = new float[r.TotalSamples * r.Channels];
        int done = 0, n;
        while ((n = r.ReadSamples(all, done, all.Length - done)) > 0) done += n;
        return all;
    }

    /// <summary>
    /// Reads the whole clip from frame 0, which also brings its decoding to the end.
    /// </summary>
    static float[] Data(AudioClip clip)
    {
        var buf = new float[clip.Frames * clip.Channels];
        Assert.True(clip.GetData(buf, 0));
        return buf;
    }

    [Fact]
    public void Ogg_knows_its_shape_at_once_and_decodes_the_tone()
    {
        var clip = AudioClip.FromOgg(OggFixture.Bytes, "tone", background: false)!;
        Assert.Equal((OggFixture.Frames, OggFixture.Channels, OggFixture.Rate), (clip.Frames, clip.Channels, clip.Frequency));
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal("tone", clip.Name);
        Assert.False(clip.IsDecoded); // nothing read yet: decoding waits for a reader

        var data = Data(clip);
        Assert.True(clip.IsDecoded);
        // 440 Hz left and 660 Hz right over 0.5 s: 440 and 660 zero crossings, amplitude about 0.5.
        Assert.InRange(Crossings(data, 0, 2), 436, 444);
        // A tone crosses zero twice a cycle: 660 * 2 * 0.5 s = 660. The range leaves room for the
        // edges and for lossy coding.
        Assert.InRange(Crossings(data, 1, 2), 655, 665);
        Assert.InRange(data.Max(), 0.4f, 0.6f);
    }

    /// <summary>
    /// Counts sign changes in one channel of interleaved samples: first picks the channel and
    /// stride is the channel count. Zero counts as positive, so 0.1, 0, -0.1 is one crossing and
    /// not two.
    /// </summary>
    static int Crossings(float[] s, int first, int stride)
    {
        int n = 0;
        for (int i = first + stride; i < s.Length; i += stride)
            if ((s[i - stride] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lazy_decoding_gives_the_samples_of_an_eager_decode(bool background)
    {
        var expected = EagerDecode(OggFixture.Bytes);
        var clip = AudioClip.FromOgg(OggFixture.Bytes, background: background)!;
        // Read a piece from the middle first: it must not depend on what was decoded before.
        var piece = new float[200];
        // The offset is in frames and the buffer in floats: with two channels, frame 6000 is float
        // 12000, and 200 floats are 100 frames.
        clip.GetData(piece, 6000);
        Assert.Equal(expected.AsSpan(12000, 200).ToArray(), piece);
        Assert.Equal(expected, Data(clip));
    }

    [Fact]
    public void Mixer_reading_a_clip_still_decoding_hears_the_decoded_samples()
    {
        var expected = EagerDecode(OggFixture.Bytes);
        var clip = AudioClip.FromOgg(OggFixture.Bytes, background: false)!;
        // The mixer has the clip's own rate and channel count, so its output can be compared
        // sample for sample.
        var mixer = new Mixer(OggFixture.Rate, 2);
        mixer.Play(clip);
        var outBuf = new float[OggFixture.Frames * 2];
        // The last block is cut to the frames that are left, so Render is not asked for more than
        // the buffer holds.
        for (int f = 0; f < OggFixture.Frames; f += 1000) // small blocks: decoding stays just ahead
            mixer.Render(outBuf.AsSpan(f * 2), Math.Min(1000, OggFixture.Frames - f));
        Assert.Equal(expected, outBuf);
    }

    // The fixture's pages: identification header at 0, comment and set-up headers at 58, audio at 3710.
    const int AudioPage = 3710;

    /// <summary>
    /// XOR with a value other than zero changes each byte in the range. It is done in place, so
    /// OggFixture.Bytes must give a new array at each call, or the damage would spread to other
    /// tests.
    /// </summary>
    static byte[] Damaged(int from, int count, bool fixChecksum = false)
    {
        var b = OggFixture.Bytes;
        for (int i = from; i < from + count; i++) b[i] ^= 0x5A;
        if (fixChecksum) FixCrc(b, AudioPage);
        return b;
    }

    /// <summary>Recomputes the Ogg checksum of the page at <paramref name="at"/>, so damage inside it reaches the decoder.</summary>
    static void FixCrc(byte[] b, int at)
    {
        // A page header has 27 bytes, the last being the number of segments; a table of their
        // lengths follows, then the data. Two segments of 255 and 10 bytes end the page at 27 + 2
        // + 265 = 294 bytes from its start.
        int segments = b[at + 26], end = at + 27 + segments;
        for (int i = 0; i < segments; i++) end += b[at + 27 + i];
        // Ogg takes the checksum with its own four bytes at zero, so they are cleared before the
        // sum and written after it.
        b.AsSpan(at + 22, 4).Clear();
        uint crc = 0;
        for (int i = at; i < end; i++)
        {
            // Ogg's CRC runs from the highest bit down, starts at 0 and is not inverted at the
            // end, so the common zip CRC-32 would give another value.
            uint r = (crc >> 24 ^ b[i]) << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? r << 1 ^ 0x04C11DB7 : r << 1;
            crc = crc << 8 ^ r;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at + 22), crc);
    }

    /// <summary>
    /// Each case has to be refused by FromOgg itself, before a sample is asked for. The damaged
    /// ones keep their old checksum, which then no longer fits the page.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenOgg => new()
    {
        { "empty", [] },
        { "text", "not a sound at all"u8.ToArray() },
        { "first page only", OggFixture.Bytes[..58] },
        { "cut inside the audio page", OggFixture.Bytes[..4200] },
        { "damaged set-up header", Damaged(500, 100) },
        { "damaged audio page, checksum wrong", Damaged(4000, 50) },
        { "wav given as ogg", Wav16([0.1f, 0.2f], 1, 8000) },
    };

    [Theory]
    [MemberData(nameof(BrokenOgg))]
    public void Unreadable_ogg_gives_null(string what, byte[] bytes)
    {
        Assert.True(AudioClip.FromOgg(bytes, what) == null, what);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Audio_damaged_behind_intact_headers_never_throws(bool background)
    {
        // All three places lie behind the start of the audio page at 3710, so the headers stay
        // whole and the clip still opens with its full frame count. The mixer reads it first, then
        // Data; both must get through the damage.
        foreach (int at in new[] { 3780, 4000, 4500 })
        {
            var clip = AudioClip.FromOgg(Damaged(at, 60, fixChecksum: true), background: background);
            Assert.NotNull(clip);
            Assert.Equal(OggFixture.Frames, clip.Frames);
            var mixer = new Mixer(OggFixture.Rate, 2);
            mixer.Play(clip);
            mixer.Render(new float[OggFixture.Frames * 2], OggFixture.Frames);
            var data = Data(clip);
            Assert.True(clip.IsDecoded);
            Assert.All(data, x => Assert.InRange(x, -1f, 1f));
        }
    }

    internal static byte[] Wav16(float[] samples, int channels, int rate) => Wav(samples, channels, rate, 1, 16);

    /// <summary>
    /// Writes a small WAV file; format 1 is whole-number PCM and 3 is float. The RIFF size goes in
    /// as 0 and is set at the end, when the length is known. A new pair of format and bits needs
    /// its own case in the switch, or the header announces data that is not written.
    /// </summary>
    static byte[] Wav(float[] samples, int channels, int rate, int format, int bits)
    {
        int bytesPer = bits / 8;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        // A reader that steps over 3 bytes and forgets the pad looks for the next chunk one byte
        // too early and misses the data.
        w.Write("LIST"u8); w.Write(3); w.Write("abc"u8); w.Write((byte)0); // odd chunk with its pad byte
        w.Write("data"u8); w.Write(samples.Length * bytesPer);
        foreach (var s in samples)
        {
            switch ((format, bits))
            {
                // 8-bit WAV is unsigned with silence at 128: 0.5 is stored as 191 and -1 as 1.
                // Steps this coarse need the wide tolerance of 0.02.
                case (1, 8): w.Write((byte)(s * 127 + 128)); break;
                case (1, 16): w.Write((short)(s * 32767)); break;
                // Lowest byte first: 0.5 becomes 4194303, or 0x3FFFFF, written as FF FF 3F.
                case (1, 24): int v = (int)(s * 8388607); w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16)); break;
                case (3, 32): w.Write(s); break;
            }
        }
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Theory]
    [InlineData(1, 8, 0.02)]
    [InlineData(1, 16, 1e-4)]
    [InlineData(1, 24, 1e-6)]
    [InlineData(3, 32, 0)]
    public void Wav_round_trip(int format, int bits, double tolerance)
    {
        float[] samples = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.999f];
        var clip = AudioClip.FromWav(Wav(samples, 2, 16000, format, bits), "w")!;
        Assert.Equal((3, 2, 16000), (clip.Frames, clip.Channels, clip.Frequency));
        var data = Data(clip);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], data[i], tolerance);
    }

    [Theory]
    [InlineData("RIFF....WAVE")]
    [InlineData("RIFF....WAVEfmt ")]
    [InlineData("not a wav file at all")]
    public void Unreadable_wav_gives_null(string text)
    {
        Assert.Null(AudioClip.FromWav(System.Text.Encoding.ASCII.GetBytes(text)));
        // 12 bytes of RIFF header, 24 of format chunk and 8 of LIST header make 44, so the cut
        // falls before the data chunk.
        var noData = Wav16([0.5f], 1, 8000)[..44]; // header, no data chunk
        Assert.Null(AudioClip.FromWav(noData));
    }

    [Fact]
    public void Data_reads_and_writes_wrap_at_the_end()
    {
        var clip = AudioClip.Create("c", 4, 2, 100);
        // Frame 2 is not written and stays 0, which shows in the full read below.
        Assert.True(clip.SetData([1, 1, 2, 2, 3, 3], 3)); // frames 3, 0, 1
        var all = new float[8];
        clip.GetData(all, 0);
        Assert.Equal([2, 2, 3, 3, 0, 0, 1, 1], all);
        var wrapped = new float[6];
        // Reading from the offset of the write gives the values back in the order they were
        // written.
        clip.GetData(wrapped, 3);
        Assert.Equal([1, 1, 2, 2, 3, 3], wrapped);

        var empty = AudioClip.Create("e", 0, 1, 100);
        // With no frames there is nothing to wrap around to, so the read reports false.
        Assert.False(empty.GetData(new float[2], 0));
        Assert.Equal(0f, empty.Length);
    }
}
