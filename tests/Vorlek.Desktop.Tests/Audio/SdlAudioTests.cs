/*
 * Checks sound output, fallback and recording against the real SDL library, using its "dummy"
 * driver so that no sound hardware is needed. The tests play the part of the game loop: they call
 * Update about every 16 ms and watch queue length, rendered frames or recording state in real
 * time. Another class that opens SDL audio in this process has to join the same collection.
 */
using System.Diagnostics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Desktop.Audio;

namespace Vorlek.Desktop.Tests.Audio;

// SDL's audio driver is process-wide: these run one after another.
[Collection("SDL audio")]
public class SdlAudioTests
{
    /// <summary>
    /// Keeps messages off stderr; the tests read them from Recent instead.
    /// </summary>
    static Log QuietLog() => new() { ToStderr = false };

    [Fact]
    public void Dummy_driver_plays_through_the_audio_system_without_crashing()
    {
        var log = QuietLog();
        using var output = SdlAudioOutput.Open(log, drivers: ["dummy"]);
        // Open can also hand back a NullAudioOutput, so the type check proves that SDL itself was
        // opened.
        var sdl = Assert.IsType<SdlAudioOutput>(output);
        Assert.Equal("dummy", sdl.Driver);
        Assert.Contains(log.Recent, l => l.Text.Contains("\"dummy\""));

        using var sys = new AudioSystem(output);
        var p = sys.CreatePlayer();
        p.Clip = AudioClip.Create("silence", 44100, 1, 22050);
        p.Play();
        var sw = Stopwatch.StartNew();
        int maxQueued = 0;
        // The clip has to outlast these 400 ms, or the final IsPlaying check would fail.
        while (sw.ElapsedMilliseconds < 400)
        {
            sys.Update(1.0 / 60);
            maxQueued = Math.Max(maxQueued, output.QueuedFrames);
            Thread.Sleep(16);
        }
        // The queue is kept topped up to the lead (75 ms) and the device drains it in real time.
        Assert.InRange(maxQueued, 1, (int)(0.1 * 44100));
        // Asks for 8,820 frames, half of what 400 ms holds at 44,100 Hz, which leaves room for a
        // slow start.
        Assert.True(sys.Mixer.FramesRendered > 0.2 * 44100, $"rendered {sys.Mixer.FramesRendered}");
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void Fallback_chain_always_gives_an_output()
    {
        var log = QuietLog();
        // The default drivers depend on the machine, so this only requires that some output exists
        // and accepts samples.
        using (var output = SdlAudioOutput.Open(log))
        {
            Assert.NotNull(output);
            output.Write(new float[2 * 441]);
        }
        // A driver that does not exist, then nothing: silence, with one warning.
        var log2 = QuietLog();
        using var none = SdlAudioOutput.Open(log2, drivers: ["no-such-driver"]);
        Assert.IsType<NullAudioOutput>(none);
        Assert.Contains(log2.Recent, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Microphone_lists_no_pretend_devices_and_records_by_sample_count()
    {
        // Start SDL on the dummy driver, as a machine without sound ends up.
        using var output = SdlAudioOutput.Open(QuietLog(), drivers: ["dummy"]);
        using (var mic = new SdlMicrophone(QuietLog()))
        {
            Assert.Empty(mic.Devices);
            // With no device listed, Start gives null, and End and Update must still be harmless
            // with nothing recording.
            Assert.Null(mic.Start(null, true, 15, 44100));
            Assert.False(mic.IsRecording(null));
            mic.End(null);
            mic.Update(1.0 / 60);
        }

        using var dummyMic = new SdlMicrophone(QuietLog(), includeDummyDevices: true);
        Assert.NotEmpty(dummyMic.Devices);
        var clip = dummyMic.Start(null, false, 1, 8000)!;
        Assert.NotNull(clip);
        // One second at 8,000 Hz makes 8,000 frames.
        Assert.Equal(8000, clip.Frames);
        var sw = Stopwatch.StartNew();
        // Recording should stop by itself when the clip is full; the 5 seconds only keep a failure
        // from hanging the test.
        while (dummyMic.IsRecording(null) && sw.ElapsedMilliseconds < 5000)
        {
            dummyMic.Update(1.0 / 60);
            Thread.Sleep(16);
        }
        Assert.False(dummyMic.IsRecording(null), "recording should end once the clip is full");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Desktop_audio_starts_on_any_machine(bool mute)
    {
        using var sys = DesktopAudio.Create(QuietLog(), mute);
        // Only the muted case has a known output type; unmuted, it depends on the machine's sound
        // devices.
        if (mute) Assert.IsType<NullAudioOutput>(sys.Output);
        Assert.NotNull(sys.Microphone);
        // Reading the list is the check: it may be empty but must not throw.
        _ = sys.Microphone!.Devices;
        sys.Update(1.0 / 60);
    }
}
