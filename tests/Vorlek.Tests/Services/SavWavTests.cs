/*
 * Checks the WAV writer by saving small clips and reading the bytes of the file back, so the
 * assertions rest on the file format and not on the writer's own view of it. The header tests pick
 * fields out by their fixed offsets, and the sample tests decode 16-bit values from byte 44 on.
 * The trimming tests work on lists and clips in memory and touch no file. Most saves go to a
 * temporary folder unique to the test, which Dispose removes together with the host's own storage
 * folder.
 */
using System.Buffers.Binary;
using System.Text;
using Vorlek.Platform;
using Vorlek.Platform.Audio;

namespace Vorlek.Tests.Services;

public sealed class SavWavTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid keeps cases apart. The folder is
    /// not created here: Save has to make it, and Dispose must cope with tests that never save.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlek-savwav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        // Saves without a directory land in private storage, outside _dir, so that folder is
        // removed as well.
        var own = _host.Engine.Storage.Folder;
        if (Directory.Exists(own)) Directory.Delete(own, recursive: true);
    }

    /// <summary>
    /// Values are interleaved (left, right, left, right for stereo). Without values the clip keeps
    /// what Create gave it, which is enough for tests that look only at sizes.
    /// </summary>
    static AudioClip Clip(int frames, int channels, int hz, params float[] values)
    {
        var clip = AudioClip.Create("rec", frames, channels, hz);
        if (values.Length > 0) clip.SetData(values, 0);
        return clip;
    }

    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
    static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    static string Tag(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);

    /// <summary>
    /// Bytes per second are hz * channels * 2, so 22050 * 2 * 2 = 88200, and the block is channels
    /// * 2 = 4 bytes. The third row has just 10 frames but still expects 8000 * 2 = 16000: the rate
    /// must not depend on the clip's length.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 44100, 88200u, 2)]
    [InlineData(22050, 2, 22050, 88200u, 4)]
    [InlineData(8000, 1, 10, 16000u, 2)]
    public void TheHeaderDescribesTheSamples(int hz, int channels, int frames, uint bytesPerSecond, int blockAlign)
    {
        SavWav.Save(Clip(frames, channels, hz), "rec", _dir);
        var b = File.ReadAllBytes(Path.Combine(_dir, "rec.wav"));
        int data = frames * channels * 2;
        Assert.Equal(SavWav.HEADER_SIZE + data, b.Length);
        Assert.Equal("RIFF", Tag(b, 0));
        // The RIFF size leaves out the tag and the size field themselves, hence 8 less than the
        // file.
        Assert.Equal((uint)(b.Length - 8), U32(b, 4));
        Assert.Equal("WAVE", Tag(b, 8));
        Assert.Equal("fmt ", Tag(b, 12));
        Assert.Equal(16u, U32(b, 16));
        Assert.Equal(1, U16(b, 20));
        Assert.Equal(channels, U16(b, 22));
        Assert.Equal((uint)hz, U32(b, 24));
        Assert.Equal(bytesPerSecond, U32(b, 28));
        Assert.Equal(blockAlign, U16(b, 32));
        Assert.Equal(16, U16(b, 34));
        Assert.Equal("data", Tag(b, 36));
        Assert.Equal((uint)data, U32(b, 40));
    }

    [Fact]
    public void ASecondOfMonoAt44100HasTheDocumentedSizes()
    {
        SavWav.Save(Clip(44100, 1, 44100), "rec", _dir);
        var b = File.ReadAllBytes(Path.Combine(_dir, "rec.wav"));
        Assert.Equal(44 + 88200, b.Length);
        // 44 bytes of header and 88200 of samples make 88244, less the first 8 gives 88236.
        Assert.Equal(88236u, U32(b, 4));
        Assert.Equal(88200u, U32(b, 28));
        Assert.Equal(2, U16(b, 32));
    }

    [Fact]
    public void SamplesAreScaledBy32767AndTruncatedInTheirInterleavedOrder()
    {
        var clip = Clip(3, 2, 8000, 1f, -1f, 0.5f, -0.5f, 0f, 0.99999f);
        SavWav.Save(clip, "rec", _dir);
        var b = File.ReadAllBytes(Path.Combine(_dir, "rec.wav"));
        // 32767 is 0x7FFF and -32767 is 0x8001, both stored low byte first. Full negative volume
        // therefore stops one short of -32768.
        Assert.Equal(new byte[] { 0xFF, 0x7F, 0x01, 0x80 }, b[44..48]);
        var values = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        // Truncation goes towards zero on both sides: 0.5 * 32767 = 16383.5 becomes 16383, and
        // -0.5 gives -16383. 0.99999 gives about 32766.67 and is stored as 32766, where rounding
        // would give 32767.
        Assert.Equal(new short[] { 32767, -32767, 16383, -16383, 0, 32766 }, values);
    }

    /// <summary>
    /// 1.5 * 32767 is about 49150, which does not fit in a short and could turn into a loud
    /// negative value. Infinity is held at the limit as well, and NaN is stored as silence.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 32767)]
    [InlineData(-2f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NaN, 0)]
    public void LoudValuesAreClippedNotWrappedRound(float value, short stored)
    {
        SavWav.Save(Clip(1, 1, 8000, value), "rec", _dir);
        var b = File.ReadAllBytes(Path.Combine(_dir, "rec.wav"));
        Assert.Equal(stored, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44)));
    }

    [Fact]
    public void TheFileReadsBackAsTheSameSound()
    {
        var values = new[] { 0.25f, -0.75f, 0.5f, 0f };
        SavWav.Save(Clip(4, 1, 16000, values), "rec", _dir);
        var back = AudioClip.FromWav(File.ReadAllBytes(Path.Combine(_dir, "rec.wav")))!;
        Assert.Equal((1, 16000, 4), (back.Channels, back.Frequency, back.Frames));
        var read = new float[4];
        back.GetData(read, 0);
        // Three decimals leave room for the 16-bit step of about 0.00003: 0.25 is stored as 8191
        // and comes back slightly below 0.25.
        for (int i = 0; i < 4; i++) Assert.Equal(values[i], read[i], 3);
    }

    [Fact]
    public void WithoutADirectoryTheFileGoesIntoThePrivateDataFolder()
    {
        Assert.True(SavWav.Save(Clip(10, 1, 8000), "rec"));
        Assert.True(File.Exists(Path.Combine(Game.Storage.Folder, "rec.wav")));
    }

    [Fact]
    public void AnUpperCaseEndingIsKeptAndMissingFoldersAreMade()
    {
        // Neither level of this folder exists yet, and the name brings a third one, "voz".
        // Assert.Single also rules out a second file such as one with an added ending, and
        // comparing the listed name checks its case even where the file system ignores case.
        var dir = Path.Combine(_dir, "new", "deeper");
        SavWav.Save(Clip(10, 1, 8000), "voz/rec.WAV", dir);
        var written = Directory.GetFiles(Path.Combine(dir, "voz"));
        Assert.Equal("rec.WAV", Path.GetFileName(Assert.Single(written)));
    }

    [Fact]
    public void ASecondSaveReplacesTheFirst()
    {
        SavWav.Save(Clip(1000, 1, 8000), "rec", _dir);
        SavWav.Save(Clip(10, 1, 8000), "rec", _dir);
        // 10 frames are 20 bytes. Writing over the first file without shortening it would leave
        // its 2044 bytes in place.
        Assert.Equal(44 + 20, new FileInfo(Path.Combine(_dir, "rec.wav")).Length);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/../../escape")]
    [InlineData("/tmp/escape")]
    public void ANameLeadingOutOfTheDirectoryIsRefused(string name)
    {
        Assert.Throws<UnauthorizedAccessException>(() => SavWav.Save(Clip(10, 1, 8000), name, _dir));
        Assert.Throws<UnauthorizedAccessException>(() => SavWav.Save(Clip(10, 1, 8000), name));
        // _dir lies directly under the temporary folder, so a climb of one level from it would
        // have put the file here.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.wav")));
    }

    [Theory]
    [InlineData(new[] { 0f, 0.05f, 0.3f, -0.5f, 0.02f, 0f }, 0.1f, new[] { 0.3f, -0.5f })]
    [InlineData(new[] { 0.1f, 0.2f, -0.1f }, 0.1f, new[] { 0.2f })]                 // equal to min is silence
    [InlineData(new[] { 0.5f, 0f, 0f, -0.5f }, 0.1f, new[] { 0.5f, 0f, 0f, -0.5f })] // quiet inside stays
    [InlineData(new[] { 0f, 0.01f, -0.1f }, 0.1f, new float[0])]                      // nothing loud
    public void TrimmingDropsQuietValuesAtBothEnds(float[] values, float min, float[] kept)
    {
        var samples = new List<float>(values);
        // The list is trimmed in place as well as turned into a clip, so both are compared. In the
        // first row 0 and 0.05 go at the front, 0.02 and 0 at the back.
        var clip = SavWav.TrimSilence(samples, min, 1, 8000);
        Assert.Equal(kept, samples);
        Assert.Equal("TempClip", clip.Name);
        Assert.Equal(kept.Length, clip.Frames);
        if (kept.Length == 0) return;
        var data = new float[kept.Length];
        clip.GetData(data, 0);
        Assert.Equal(kept, data);
    }

    // Stereo frames (left, right): a frame is quiet only when both values are.
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0.5f, 0.3f, 0f, 0f, 0f }, new[] { 0f, 0.5f, 0.3f, 0f })]
    [InlineData(new[] { 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0.5f }, new[] { 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0.5f })]
    [InlineData(new[] { 0f, 0f, 0.5f, 0.5f, 0f }, new[] { 0.5f, 0.5f })] // a value after the last whole frame goes
    [InlineData(new[] { 0f, 0.05f, 0.01f, 0f }, new float[0])]
    public void TrimmingAStereoListKeepsWholeFramesAndTheClipIsAsLongAsTheSound(float[] values, float[] kept)
    {
        var samples = new List<float>(values);
        // The first row reads as the frames (0, 0) (0, 0.5) (0.3, 0) (0, 0). The middle two stay
        // whole, quiet halves included, because cutting single values would swap left and right
        // for the rest of the sound.
        var clip = SavWav.TrimSilence(samples, 0.1f, 2, 8000);
        Assert.Equal(kept, samples);
        Assert.Equal((kept.Length / 2, 2), (clip.Frames, clip.Channels));
        var data = new float[kept.Length];
        clip.GetData(data, 0);
        Assert.Equal(kept, data);
    }

    [Fact]
    public void TrimmingAClipKeepsItsShapeAndTheStreamFlagReachesTheNewClip()
    {
        var clip = Clip(5, 1, 22050, 0f, 0.4f, 0.6f, 0f, 0f);
        var trimmed = SavWav.TrimSilence(clip, 0.1f);
        // Channels and frequency come from the clip itself in this overload; just the frame count
        // drops, from 5 to 2.
        Assert.Equal((2, 1, 22050, false), (trimmed.Frames, trimmed.Channels, trimmed.Frequency, trimmed.Stream));
        // Two values over two channels are a single frame, loud on both sides, so nothing is
        // trimmed here.
        var streamed = SavWav.TrimSilence(new List<float> { 0.5f, 0.5f }, 0.1f, 2, 44100, true);
        Assert.True(streamed.Stream);
        Assert.Equal(2, streamed.Channels);
    }
}
