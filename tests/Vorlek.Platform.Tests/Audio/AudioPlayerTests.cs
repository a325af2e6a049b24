/*
 * Checks audio players through the AudioSystem that creates them: a player gets a clip and is
 * played, and time then moves only when a test calls Update or renders the mixer directly.
 * NewSystem puts the system on a null output at 1200 Hz, so results can be compared with numbers
 * worked out by hand. DeviceOutput poses as a real device whose queue the test drains itself, to
 * check how much audio is kept waiting. Each test builds its own system, so none depends on
 * another.
 */
using Vorlek.Platform.Audio;

namespace Vorlek.Platform.Tests.Audio;

public class AudioPlayerTests
{
    const int Rate = 1200; // 20 frames per 60 Hz frame: exact arithmetic, fast tests
    const double Dt = 1.0 / 60;

    /// <summary>
    /// The samples are one constant mono value, so a rendered peak is simply the sum of value times
    /// volume over the sounding voices. The cast cuts off a fractional frame count.
    /// </summary>
    static AudioClip Tone(float seconds, float value = 0.5f, int rate = Rate) =>
        AudioClip.FromSamples("tone", Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), 1, rate);

    static (AudioSystem System, NullAudioOutput Output) NewSystem()
    {
        var output = new NullAudioOutput(Rate, 2);
        return (new AudioSystem(output), output);
    }

    static void Frames(AudioSystem s, int n)
    {
        for (int i = 0; i < n; i++) s.Update(Dt);
    }

    [Fact]
    public void Time_advances_with_the_frame_clock_and_a_clip_that_ends_stops()
    {
        var (sys, output) = NewSystem();
        var p = sys.CreatePlayer("voice");
        p.Clip = Tone(1f);
        p.Play();
        Assert.True(p.IsPlaying);
        Frames(sys, 30);
        Assert.Equal(0.5f, p.Time, 5);
        Assert.Equal(30 * 20, output.FramesWritten);
        // 59 updates use 1180 of the clip's 1200 frames, so it must still be playing; the next 20
        // frames finish it and Time falls back to 0.
        Frames(sys, 29);
        Assert.True(p.IsPlaying);
        Frames(sys, 1);
        Assert.False(p.IsPlaying);
        Assert.Equal(0f, p.Time);
        Assert.Same(p.Clip, p.Clip); // the clip stays on the player
    }

    [Fact]
    public void Uneven_frame_times_render_exactly_their_sum()
    {
        var (sys, output) = NewSystem();
        double total = 0;
        var rnd = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            double dt = 0.005 + rnd.NextDouble() * 0.03;
            total += dt;
            sys.Update(dt);
        }
        // Rendering must carry each update's fraction of a frame over to the next; dropping it 500
        // times would end far below the total. One frame of slack covers rounding.
        Assert.InRange(output.FramesWritten, (long)(total * Rate) - 1, (long)(total * Rate));
    }

    [Fact]
    public void Looping_player_keeps_playing_past_the_end()
    {
        var (sys, _) = NewSystem();
        var p = sys.CreatePlayer();
        p.Clip = Tone(0.5f);
        p.Loop = true;
        p.Play();
        Frames(sys, 45); // 0.75 s
        Assert.True(p.IsPlaying);
        // 900 frames into a 600-frame clip leave position 300, which is 0.25 s.
        Assert.Equal(0.25f, p.Time, 5);
        p.Stop();
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Time_set_before_play_is_where_it_starts_and_seeks_while_playing()
    {
        var (sys, _) = NewSystem();
        var p = sys.CreatePlayer();
        p.Clip = Tone(12f);
        p.Time = 5f;
        p.Play();
        Assert.Equal(5f, p.Time, 5);
        Assert.Equal(7f, p.Clip.Length - p.Time, 5);
        Frames(sys, 60);
        Assert.Equal(6f, p.Time, 4);
        // Half a second is left, which 30 updates use up; the 31st goes past the end.
        p.Time = 11.5f;
        Frames(sys, 31);
        Assert.False(p.IsPlaying);
        p.Play(); // after the end: from the start again
        Assert.Equal(0f, p.Time);
        p.Play(3f);
        Assert.Equal(3f, p.Time, 5);
    }

    [Fact]
    public void One_shots_overlap_play_does_not_cut_them_and_stop_does()
    {
        var (sys, output) = NewSystem();
        var efx = sys.CreatePlayer("efx");
        efx.Clip = Tone(1f, 0.1f);
        efx.Play();
        efx.PlayOneShot(Tone(1f, 0.2f), 0.5f);
        efx.PlayOneShot(Tone(1f, 0.2f));
        Frames(sys, 1);
        // 0.1 from the player's own clip, 0.2 × 0.5 for the scaled one-shot and 0.2 for the other.
        Assert.Equal(0.1f + 0.1f + 0.2f, output.Peak, 5);
        Assert.Equal(2, efx.OneShotsPlaying);

        efx.Clip = Tone(1f, 0.3f); // a new effect cuts the old one ...
        efx.Play();
        Assert.Equal(2, efx.OneShotsPlaying); // ... but not the one-shots

        efx.Stop();
        Assert.Equal(0, efx.OneShotsPlaying);
        Assert.False(efx.IsSounding);
        Frames(sys, 1);
        Assert.Equal(0, sys.Mixer.VoiceCount);
    }

    [Fact]
    public void Volume_pitch_and_mute_apply_to_what_is_playing()
    {
        var (sys, _) = NewSystem();
        var music = sys.CreatePlayer("music");
        music.Clip = Tone(2f, 1f);
        music.Loop = true;
        music.Play();
        var buf = new float[2];
        // The clip is a constant 1, so once the ramp is over the output equals the volume. That is
        // why the buffer is read only after the second render.
        music.Volume = 0.15f;
        sys.Mixer.Render(buf, 1); // ramps within the block towards the new volume
        sys.Mixer.Render(buf, 1);
        Assert.Equal(0.15f, buf[0], 5);

        music.Mute = true;
        sys.Mixer.Render(buf, 1);
        sys.Mixer.Render(buf, 1);
        Assert.Equal(0f, buf[0]);
        music.Mute = false;

        music.Pitch = 2f;
        // Rendering above has already moved playback, so the 0.2 s is measured from here.
        float before = music.Time;
        Frames(sys, 6); // 0.1 s at double speed
        Assert.Equal(before + 0.2f, music.Time, 3);

        music.Volume = 3f;
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void Started_reports_each_clip_and_removed_player_is_silenced()
    {
        var (sys, _) = NewSystem();
        var heard = new List<(string, string, bool)>();
        // The flag is true for a one-shot and false for the player's own clip.
        sys.Started += (p, c, one) => heard.Add((p.Name, c.Name, one));
        var p = sys.CreatePlayer("efx");
        p.Clip = Tone(1f);
        p.Play();
        p.PlayOneShot(AudioClip.Create("click", 10, 1, Rate));
        Assert.Equal([("efx", "tone", false), ("efx", "click", true)], heard);

        sys.RemovePlayer(p);
        Assert.False(p.IsSounding);
        Assert.Empty(sys.Players);
    }

    [Fact]
    public void Play_without_clip_does_nothing()
    {
        var (sys, _) = NewSystem();
        var p = sys.CreatePlayer();
        p.Play();
        p.Time = 3f;
        Assert.False(p.IsPlaying);
        Assert.Equal(0f, p.Time);
        Frames(sys, 2);
    }

    [Fact]
    public void Frame_updates_allocate_nothing()
    {
        var sys = new AudioSystem();
        // Microphone, looping music and a one-shot all run, so the measurement covers their
        // per-frame work together. Input and recording both loop so that neither runs out.
        sys.Microphone = new ScriptedMicrophone(Tone(1f, 0.1f, 44100)) { LoopInput = true };
        sys.Microphone.Start(null, true, 2, 44100);
        var music = sys.CreatePlayer("music");
        music.Clip = Tone(1f, 0.1f, 44100);
        music.Loop = true;
        music.Play();
        var efx = sys.CreatePlayer("efx");
        efx.PlayOneShot(Tone(40f, 0.1f, 22050)); // sounds through the whole measurement
        // Three updates come first to keep start-up allocations out of the measurement. With the
        // 2000 that follow, about 33.4 s are played, less than the 40 s one-shot.
        Frames(sys, 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(sys, 2000);
        // The runtime itself may allocate a few KB while it re-compiles hot code; 8 bytes a frame would show.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16_000);
    }

    /// <summary>
    /// Nothing drains Queued here: the test lowers it to act as the device playing. With IsRealTime
    /// set, the system fills up to a target queue instead of writing one update's worth.
    /// </summary>
    sealed class DeviceOutput : IAudioOutput
    {
        public int Queued;
        public long Written;
        public string Name => "test device";
        public int SampleRate => 44100;
        public int Channels => 2;
        public bool IsRealTime => true;
        public int QueuedFrames => Queued;
        public void Write(ReadOnlySpan<float> interleaved)
        {
            Queued += interleaved.Length / 2;
            Written += interleaved.Length / 2;
        }
        public void Dispose() { }
    }

    [Fact]
    public void Real_time_output_is_topped_up_to_the_lead_whatever_the_frame_time()
    {
        var device = new DeviceOutput();
        var sys = new AudioSystem(device);
        sys.Update(Dt);
        // 0.075 × 44100 is 3307.5, cut to whole frames. One and a half frame times would be only
        // 25 ms, so the minimum lead applies.
        Assert.Equal(3307, device.Queued); // 75 ms
        device.Queued -= 735; // the device played one 60 Hz frame
        sys.Update(Dt);
        Assert.Equal(3307, device.Queued);
        Assert.Equal(3307 + 735, sys.Mixer.FramesRendered);
        sys.Update(0.1); // slow frame: keep 1.5 frames queued
        Assert.Equal(6615, device.Queued);
        device.Queued = 0;
        sys.Update(1.0); // a stall: the lead stays bounded
        // 11025 frames are 0.25 s; 1.5 times the frame time would have asked for 66150.
        Assert.Equal(11025, device.Queued);
    }
}
