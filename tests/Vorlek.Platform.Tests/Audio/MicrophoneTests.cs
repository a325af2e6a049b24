/*
 * Drives a scripted microphone through its recording cycle without hardware: Start returns the
 * clip being filled, Update moves the recording on by the elapsed time, and End stops it. Known
 * input samples are then looked up in the recorded clip to prove position, wrapping and
 * resampling. The last test attaches the microphone to an AudioSystem, whose own updates then
 * drive it.
 */
using Vorlek.Platform.Audio;

namespace Vorlek.Platform.Tests.Audio;

public class MicrophoneTests
{
    const double Dt = 1.0 / 60;

    /// <summary>
    /// Each sample is (index + 1) / frames, so a recorded value tells which input frame it came
    /// from and only silence reads as 0.
    /// </summary>
    static AudioClip Counting(int frames, int rate)
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = (i + 1) / (float)frames;
        return AudioClip.FromSamples("input", s, 1, rate);
    }

    [Fact]
    public void Records_the_input_as_frames_go_by_and_stops_when_full()
    {
        var input = Counting(600, 600);
        var mic = new ScriptedMicrophone(input);
        var clip = mic.Start(null, loop: false, seconds: 2, frequency: 600)!;
        Assert.Equal((1200, 1, 600), (clip.Frames, clip.Channels, clip.Frequency));
        Assert.True(mic.IsRecording(null));
        Assert.True(mic.IsRecording("Scripted microphone"));

        // One update records 600 / 60 = 10 frames. After 119 of them the clip holds 1190 of 1200
        // frames, and the next one fills it and ends the recording.
        for (int i = 0; i < 30; i++) mic.Update(Dt);
        Assert.Equal(300, mic.GetPosition(null));
        for (int i = 0; i < 89; i++) mic.Update(Dt);
        Assert.True(mic.IsRecording(null));
        mic.Update(Dt);
        Assert.False(mic.IsRecording(null)); // exactly 2 × 600 samples written

        var data = new float[1200];
        clip.GetData(data, 0);
        Assert.Equal(1f / 600, data[0], 6);
        Assert.Equal(1f, data[599], 6);
        Assert.Equal(0f, data[600]); // the input was over: silence
    }

    [Fact]
    public void Looping_recording_wraps_until_ended_and_input_is_resampled()
    {
        var input = Counting(100, 300); // played into a recording at twice its rate
        var mic = new ScriptedMicrophone(input) { LoopInput = true };
        var clip = mic.Start("Scripted microphone", loop: true, seconds: 1, frequency: 600)!;
        for (int i = 0; i < 70; i++) mic.Update(Dt); // 700 frames into a 600-frame clip
        Assert.True(mic.IsRecording(null));
        Assert.Equal(100, mic.GetPosition(null));
        var data = new float[4];
        clip.GetData(data, 0); // overwritten by recording frame 600, which heard input frame 300 mod 100
        Assert.Equal(0.01f, data[0], 5);
        Assert.Equal(0.015f, data[1], 5); // halfway between input samples 0 and 1
        clip.GetData(data, 100); // still from the first pass: input frame 50
        Assert.Equal(0.51f, data[0], 5);
        mic.End(null);
        Assert.False(mic.IsRecording(null));
        // Once ended, the position reads 0 rather than the last 100.
        Assert.Equal(0, mic.GetPosition(null));
    }

    [Fact]
    public void No_device_or_unknown_device_gives_nothing_and_no_exception()
    {
        var none = new ScriptedMicrophone(null) { Devices = [] };
        Assert.Empty(none.Devices);
        Assert.Null(none.Start(null, true, 15, 44100));
        Assert.False(none.IsRecording(null));
        none.End(null);
        none.Update(Dt);

        var mic = new ScriptedMicrophone(null, "a", "b");
        Assert.Null(mic.Start("c", true, 1, 44100));
        // A length of zero seconds is refused with null, just like an unknown device name.
        Assert.Null(mic.Start("a", true, 0, 44100));
        Assert.NotNull(mic.Start("b", false, 1, 44100));
        // The recording belongs to the device it was started on, so asking about another name
        // gives false.
        Assert.False(mic.IsRecording("a"));
        Assert.True(mic.IsRecording("b"));
    }

    [Fact]
    public void Audio_system_advances_an_attached_microphone()
    {
        var sys = new AudioSystem();
        var mic = new ScriptedMicrophone(null);
        sys.Microphone = mic;
        mic.Start(null, true, 15, 44100);
        // 60 updates × 735 frames; the position moves even though there is no input clip.
        for (int i = 0; i < 60; i++) sys.Update(Dt);
        Assert.Equal(44100, mic.GetPosition(null));
    }
}
