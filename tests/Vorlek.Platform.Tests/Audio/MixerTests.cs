/*
 * Checks the mixer by playing small hand-made clips and comparing the rendered samples with values
 * worked out by hand or by a simpler mix. Play adds a voice, Render moves playback on and writes
 * the sum of the voices, and the returned voice is used to seek, pause, stop or inspect it. At an
 * output rate of 1000 Hz one frame is 1 ms, so seconds turn into frame numbers directly. Reference
 * is the separate calculation that the block-size test is held against.
 */
using Vorlek.Platform.Audio;

namespace Vorlek.Platform.Tests.Audio;

public class MixerTests
{
    const int Rate = 1000;

    /// <summary>
    /// Values run from 0.5 to just under 0.9: never 0, so SoundingFrames can take a zero as the
    /// end, and never high enough to be clipped.
    /// </summary>
    static AudioClip Ramp(int frames, int rate = Rate, string name = "ramp")
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = 0.5f + 0.4f * i / frames;
        return AudioClip.FromSamples(name, s, 1, rate);
    }

    static AudioClip Constant(int frames, float value, int channels = 1) =>
        AudioClip.FromSamples("k", Enumerable.Repeat(value, frames * channels).ToArray(), channels, Rate);

    static float[] Render(Mixer m, int frames)
    {
        var o = new float[frames * m.Channels];
        m.Render(o, frames);
        return o;
    }

    /// <summary>Frames rendered until the voice stops, counting the block it ends in as whole frames it sounded.</summary>
    static int SoundingFrames(Mixer m, int limit)
    {
        var o = new float[m.Channels];
        int n = 0;
        while (n < limit)
        {
            // One-frame blocks give an exact count. The silent frame that ends the loop is not
            // counted, but rendering it has taken the mixer past the end, so the voice is already
            // gone.
            m.Render(o, 1);
            if (o[0] == 0) break;
            n++;
        }
        return n;
    }

    [Fact]
    public void Volume_scales_the_amplitude_and_mono_reaches_both_channels()
    {
        var clip = Ramp(100);
        var m = new Mixer(Rate, 2);
        m.Play(clip, volume: 0.15f);
        var o = Render(m, 100);
        var src = new float[100];
        clip.GetData(src, 0);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(src[i] * 0.15f, o[2 * i], 6);
            Assert.Equal(o[2 * i], o[2 * i + 1]);
        }
    }

    /// <summary>
    /// The expected length is the clip's frames divided by the step, pitch × clip rate / output
    /// rate, rounded up: at pitch 1.05, 1000 / 1.05 = 952.4 gives 953.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1000, 1000)]
    [InlineData(1.05, 1000, 953)] // ceil(1000 / 1.05)
    [InlineData(0.5, 1000, 2000)]
    [InlineData(1.0, 500, 2000)] // a clip at half the output rate is stretched to keep its duration
    public void Pitch_and_clip_rate_set_how_long_a_clip_sounds(double pitch, int clipRate, int expectedFrames)
    {
        var m = new Mixer(Rate, 1);
        var v = m.Play(Ramp(1000, clipRate), pitch: (float)pitch);
        Assert.Equal(expectedFrames, SoundingFrames(m, 5000));
        Assert.False(v.IsPlaying);
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void Resampling_interpolates_between_samples()
    {
        // At half the output rate the positions are 0, 0.5, 1, 1.5, 2 and 2.5. At 2.5 there is no
        // next sample, so the last one is held; position 3 is past the end.
        var clip = AudioClip.FromSamples("two", [0f, 1f, 0.5f], 1, Rate / 2);
        var m = new Mixer(Rate, 1);
        m.Play(clip);
        Assert.Equal([0f, 0.5f, 1f, 0.75f, 0.5f, 0.5f, 0f], Render(m, 7));
    }

    [Fact]
    public void Looping_voice_wraps_and_keeps_playing()
    {
        var clip = AudioClip.FromSamples("l", [0.1f, 0.2f, 0.3f], 1, Rate);
        var m = new Mixer(Rate, 1);
        var v = m.Play(clip, loop: true, startSeconds: 0.002);
        // 0.002 s is sample 2, so 0.3 comes first and the wrap follows at once.
        Assert.Equal([0.3f, 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f], Render(m, 8));
        Assert.True(v.IsPlaying);
        Assert.Equal(0.001, v.Time, 9); // (2 + 8) mod 3
        // Loop can be cleared in mid-play: from position 1 the voice finishes this pass and then
        // ends.
        v.Loop = false;
        Assert.Equal([0.2f, 0.3f, 0f], Render(m, 3));
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void Voices_overlap_and_sum()
    {
        var m = new Mixer(Rate, 1);
        m.Play(Constant(10, 0.2f));
        Render(m, 5);
        m.Play(Constant(10, 0.3f)); // starts while the first still sounds
        // Frames 0 to 4 hold both clips, 5 to 9 only the second, and 10 and 11 neither.
        var o = Render(m, 12);
        Assert.Equal(0.5f, o[0], 6);
        Assert.Equal(0.5f, o[4], 6);
        Assert.Equal(0.3f, o[5], 6);
        Assert.Equal(0f, o[10]);
    }

    [Fact]
    public void Seek_stop_pause_and_clipping()
    {
        var clip = Ramp(1000);
        var m = new Mixer(Rate, 1);
        var v = m.Play(clip);
        v.Time = 0.5;
        var src = new float[1];
        clip.GetData(src, 500);
        Assert.Equal(src[0], Render(m, 1)[0]);
        // A paused voice is silent and keeps its place: one frame was played after the seek, so
        // Time stays at 0.501.
        v.Paused = true;
        Assert.Equal(0f, Render(m, 10)[9]);
        Assert.Equal(0.501, v.Time, 9);
        v.Paused = false;
        v.Stop();
        Assert.Equal(0f, Render(m, 1)[0]);

        m.Play(Constant(5, 0.8f));
        m.Play(Constant(5, 0.8f));
        Assert.Equal(1f, Render(m, 1)[0]); // the sum is kept in range
    }

    [Fact]
    public void Stereo_clip_keeps_its_sides_and_folds_to_mono()
    {
        var clip = AudioClip.FromSamples("st", [0.2f, -0.4f, 0.2f, -0.4f], 2, Rate);
        var stereo = new Mixer(Rate, 2);
        stereo.Play(clip);
        Assert.Equal([0.2f, -0.4f], Render(stereo, 1));
        // Folding averages the two sides: (0.2 - 0.4) / 2 = -0.1.
        var mono = new Mixer(Rate, 1);
        mono.Play(clip);
        Assert.Equal(-0.1f, Render(mono, 1)[0], 6);
    }

    [Fact]
    public void Rendering_allocates_nothing()
    {
        var m = new Mixer(44100, 2);
        // Half the voices loop and half run out after about 1.9 s, so the 33 s measured include
        // voices ending as well as wrapping.
        for (int i = 0; i < 8; i++) m.Play(Ramp(44100, 22050), pitch: 1.03f, loop: i % 2 == 0);
        var o = new float[735 * 2];
        m.Render(o, 735); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) m.Render(o, 735);
        // The runtime itself may allocate a few KB while it re-compiles hot code; 8 bytes a frame would show.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16_000);
    }

    /// <summary>The mixer's job written the plain way: one output frame at a time, no blocks.</summary>
    static float[] Reference(AudioClip clip, int outRate, int outFrames, double pitch, bool loop, double start)
    {
        var src = new float[clip.Frames * clip.Channels];
        clip.GetData(src, 0);
        int n = clip.Frames, ch = clip.Channels;
        var o = new float[outFrames * 2];
        double step = (double)(float)pitch * clip.Frequency / outRate, pos = start * clip.Frequency; // players hold pitch as float
        for (int f = 0; f < outFrames; f++, pos += step)
        {
            if (pos >= n)
            {
                if (!loop) break;
                pos %= n;
            }
            // The right-hand neighbour of the last sample is the first one when looping, otherwise
            // the last sample itself.
            int i0 = (int)pos, i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
            float t = (float)(pos - i0);
            for (int c = 0; c < 2; c++)
            {
                // Mono feeds both outputs from channel 0; stereo keeps left and right apart.
                int k = c % ch;
                o[2 * f + c] = src[i0 * ch + k] + (src[i1 * ch + k] - src[i0 * ch + k]) * t;
            }
        }
        return o;
    }

    [Theory]
    [InlineData(1.0, 1000, false, 1, 0.0)]
    [InlineData(1.05, 1000, true, 1, 0.0123)]
    [InlineData(0.73, 441, true, 2, 0.0)]
    [InlineData(2.5, 2205, false, 2, 0.1)]
    [InlineData(1.0, 3000, true, 1, 0.2)]
    [InlineData(0.01, 1000, true, 2, 0.0)]
    public void Blocks_of_any_size_give_what_a_frame_by_frame_mix_gives(double pitch, int clipRate, bool loop, int channels, double start)
    {
        var rnd = new Random(clipRate);
        // Dividing before multiplying by the channel count keeps whole frames: 441 / 4 gives 110
        // frames, hence 220 stereo samples.
        var samples = new float[(clipRate / 4) * channels]; // a quarter of a second
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(rnd.NextDouble() * 2 - 1);
        var clip = AudioClip.FromSamples("noise", samples, channels, clipRate);
        int total = 1000; // one second: past the end, or several loops
        var expected = Reference(clip, Rate, total, pitch, loop, start);

        var m = new Mixer(Rate, 2);
        var v = m.Play(clip, pitch: (float)pitch, loop: loop, startSeconds: start);
        var got = new float[total * 2];
        // Mixed sizes put block edges at uneven places in the clip, where an error in carrying the
        // position over would show. The last block is cut to what is left.
        int[] blocks = [1, 37, 2, 250, 64, 3];
        for (int f = 0, b = 0; f < total; b++)
        {
            int size = Math.Min(blocks[b % blocks.Length], total - f);
            m.Render(got.AsSpan(f * 2), size);
            f += size;
        }
        for (int i = 0; i < got.Length; i++) Assert.True(Math.Abs(expected[i] - got[i]) < 1e-6, $"sample {i}: {expected[i]} vs {got[i]}");
        // The non-looping cases need at most 250 of the 1000 frames, so only looping voices still
        // play.
        Assert.Equal(loop, v.IsPlaying);
    }

    [Fact]
    public void LoopingAFreshClipDecodesOnlyWhatTheBlockReads()
    {
        // The music loops from the moment a scene starts; waiting for the whole clip would stall the frame.
        var clip = AudioClip.FromOgg(OggFixture.Bytes, "music", background: false)!;
        var mixer = new Mixer(44100, 2);
        mixer.Play(clip, loop: true);
        mixer.Render(new float[2 * 64], 64);
        // Holds only while the fixture is longer than what one 64-frame block causes to be
        // decoded.
        Assert.True(clip.DecodedFrames < clip.Frames, $"{clip.DecodedFrames} of {clip.Frames} decoded for one small block");
    }
}
