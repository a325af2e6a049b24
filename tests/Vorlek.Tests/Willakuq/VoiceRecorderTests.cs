/*
 * Follows a voice recording panel from its entrance through the spoken countdown, the 15 seconds
 * of recording and the closing words to listening back. Make builds the panel with a scripted
 * microphone that plays a known tone, or with none, so the recorded clip can be checked without
 * hardware. Lesson.IsGame marks the stretch in which the timer runs, and the tests wait on it to
 * find the start and end of the recording. With a recording the panel waits for the learner to
 * continue; without one it moves on by itself.
 */
using System.Numerics;
using System.Globalization;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;
using Vorlek.Willakuq;
using static Vorlek.Tests.Willakuq.WillakuqHarness;

namespace Vorlek.Tests.Willakuq;

/// <summary>The voice recorder: countdown, recording while the timer runs, the closing words, listening back.</summary>
public class VoiceRecorderTests
{
    /// <summary>
    /// Mic stays null when the panel is built without a microphone, so only tests that asked Make
    /// for one may read it.
    /// </summary>
    sealed class Setup
    {
        public WillakuqHarness W = null!;
        public VoiceRecorder Recorder = null!;
        public Button Record = null!;
        public ScriptedMicrophone? Mic;
    }

    /// <summary>A tone the scripted microphone "hears": the learner's voice.</summary>
    static AudioClip Voice()
    {
        // Twenty seconds of sound outlast the 15 seconds of recording, so the tone does not run
        // out. Its peak of 0.5 is what the recorded samples are compared with later.
        var samples = new float[44100 * 20];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100);
        return AudioClip.FromSamples("voice", samples, 1, 44100);
    }

    /// <summary>
    /// micY is the microphone's height in the scene before the panel opens. The entrance is
    /// computed from it, so a test can choose a value other than the final one.
    /// </summary>
    static Setup Make(bool microphone, float micY = 120)
    {
        var s = new Setup { Mic = microphone ? new ScriptedMicrophone(Voice()) : null };
        s.W = new WillakuqHarness(panels =>
        {
            var panel = Box(panels, "VoiceRecorder", new Vector2(1600, 900));
            Box(panel, "Mic", new Vector2(200, 300), new Vector2(0, micY));
            s.Record = WillakuqHarness.Button(panel, "Record", new Vector2(200, 200), new Vector2(0, -300));
            s.Recorder = panel.Add<VoiceRecorder>();
            s.Recorder.NoMicrophone = Text(panel, "NoMicrophone", new Vector2(600, 100), new Vector2(0, 380)).Node;
            s.Recorder.PlayButton = WillakuqHarness.Button(panel, "Play", new Vector2(200, 160), new Vector2(-300, -300));
            s.Recorder.ContinueButton = WillakuqHarness.Button(panel, "Continue", new Vector2(200, 160), new Vector2(300, -300));
            Box(panels, "After", new Vector2(100, 100)).Add<Vorlek.Tests.Framework.StillPanel>();
        }, s.Mic);
        // The closing words and the listening hints are separate dialogs. The bar splits the
        // second into two parts, of which the first is the one on show when the play button
        // appears.
        s.W.Dialog("voicerecorder", "¡Se acabó el tiempo!");
        s.W.Dialog("listendialog", "Toca el parlante.|Toca la flecha.");
        s.W.Open(1);
        return s;
    }

    [Fact]
    public void The_lesson_loads_the_spoken_countdown_with_its_voices()
    {
        var s = Make(microphone: false);
        Assert.Equal(new[] { "count/1", "count/2", "count/3" }, s.W.Lesson.AudioFiles.Take(3));
        // A clip longer than 0.2 s shows that real sound was loaded and not an empty entry under
        // the right name.
        foreach (var n in new[] { "1", "2", "3" })
            Assert.True(s.W.Lesson.Dialogs["count/" + n].Length > 0.2f, $"the voice of {n} is loaded from the lesson's folder");
    }

    [Fact]
    public void The_microphone_rises_from_400_below_to_its_place_and_the_record_control_comes_with_it()
    {
        var s = Make(microphone: true, micY: 120);
        var mic = s.Recorder.Mic!;
        Assert.Equal(-280, mic.AnchoredY, 1);              // 400 below the 120 it had in the scene
        Assert.False(s.Record.Node.ActiveSelf);
        Assert.InRange(s.Recorder.Bg!.Color.A, 0, 0.01f);    // transparent, just starting to fade in
        // At 1.9 s the background is still fading in, at 2.1 s the record control is there, and at
        // 3.7 s the microphone has finished rising.
        s.W.Learner.Wait(1.9f);
        Assert.False(s.Record.Node.ActiveSelf);            // the wash fades in first
        s.W.Learner.Wait(0.2f);
        Assert.True(s.Record.Node.ActiveSelf);
        Assert.Equal(VoiceRecorder.BgAlpha, s.Recorder.Bg.Color.A, 2);
        s.W.Learner.Wait(1.6f);
        Assert.Equal(0, mic.AnchoredY, 1);                 // at anchored y 0, whatever y it had before
        Assert.False(s.Recorder.NoMicrophone!.ActiveSelf);
    }

    [Fact]
    public void Three_two_one_then_the_recording_runs_with_the_timer_and_the_learner_can_listen_before_going_on()
    {
        var s = Make(microphone: true);
        var w = s.W;
        // Three separate clips of 11025 / 22050 = 0.5 s replace the loaded voices, so each number
        // can be recognised by reference among the sounds heard. They must be in place before
        // record is pressed.
        var count = Enumerable.Range(1, 3).Select(i => AudioClip.Create("count/" + i, 11025, 1, 22050)).ToArray();
        for (int i = 0; i < 3; i++) w.Lesson.Dialogs["count/" + (i + 1)] = count[i];
        w.Learner.Wait(3.6f);

        w.Learner.Press(s.Record.Node);
        // mustHit is false because the control may no longer be there to hit after the first
        // press. The checks at the end show that the press started nothing.
        w.Learner.Press(s.Record.Node, mustHit: false);   // a second press counts for nothing
        foreach (var n in new[] { 3, 2, 1 })
        {
            Assert.True(w.Learner.WaitUntil(() => BubbleText == n.ToString(CultureInfo.InvariantCulture), 1.2f), $"the bubble should show {n}");
            // The voice for n sits at index n - 1. A count of exactly 1 would fail if the second
            // press had started another countdown.
            Assert.Equal(1, w.Count(count[n - 1]));
            Assert.False(s.Mic!.IsRecording(null));
        }
        Assert.True(w.Learner.WaitUntil(() => w.Lesson.IsGame, 1.2f));
        Assert.True(s.Mic!.IsRecording(null));
        Assert.Equal("15:00", w.Lesson.Timer!.Text);
        Assert.True(w.Lesson.Timer.Enabled);
        var clip = s.Recorder.Audio!;
        // Mono sound at 44100 a second for 15 seconds makes 661500 frames, and the sample buffer
        // below relies on one value for each frame.
        Assert.Equal(15 * 44100, clip.Frames);
        Assert.Equal(44100, clip.Frequency);

        // Recording is still on at 14.5 s and has ended by 15.5 s, which brackets the 15 seconds
        // of the timer.
        w.Learner.Wait(14.5f);
        Assert.True(s.Mic.IsRecording(null));
        Assert.True(w.Learner.WaitUntil(() => !w.Lesson.IsGame, 1));
        Assert.False(s.Mic.IsRecording(null));
        Assert.False(w.Lesson.Timer.Enabled);
        var samples = new float[clip.Frames];
        clip.GetData(samples, 0);
        Assert.InRange(samples.Max(), 0.45f, 0.5f);          // what the microphone heard is in the clip

        Assert.True(w.Learner.WaitUntil(() => BubbleText == "¡Se acabó el tiempo!", 1));
        Assert.False(s.Recorder.PlayButton!.Node.ActiveSelf);   // the closing words come first
        Assert.True(w.Learner.WaitUntil(() => s.Recorder.PlayButton.Node.ActiveSelf, 2));
        Assert.Equal("Toca el parlante.", BubbleText);
        Assert.Equal(1, w.Lesson.CurrentPanel);               // it waits for the learner

        w.Learner.Press(s.Recorder.PlayButton.Node);
        Assert.Same(clip, w.Heard[^1]);                       // her own voice
        Assert.Null(BubbleText);
        w.Learner.Press(s.Recorder.ContinueButton!.Node);
        Assert.True(w.Learner.WaitUntil(() => w.Lesson.CurrentPanel == 2, 2));
        // A second run would take about 3 s of countdown and 15 s of recording, so 20 s is long
        // enough to expose a late extra advance.
        w.Learner.Wait(20);
        Assert.Equal(2, w.Lesson.CurrentPanel);               // one press of record, one advance
        Assert.Equal(3, w.Heard.Count(c => count.Contains(c)));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Without_a_microphone_the_panel_says_so_and_the_lesson_goes_on_after_the_closing_words()
    {
        var s = Make(microphone: false);
        var w = s.W;
        Assert.True(s.Recorder.NoMicrophone!.ActiveSelf);
        w.Learner.Wait(3.6f);
        w.Learner.Press(s.Record.Node);
        Assert.True(w.Learner.WaitUntil(() => w.Lesson.IsGame, 3.5f));
        // No clip is made, but the countdown and the timer run as usual, so the learner can still
        // speak aloud.
        Assert.Null(s.Recorder.Audio);
        Assert.Equal("15:00", w.Lesson.Timer!.Text);
        // The limit of 16 s leaves room for the full 15 seconds of the timer before the closing
        // words.
        Assert.True(w.Learner.WaitUntil(() => BubbleText == "¡Se acabó el tiempo!", 16));
        Assert.Equal(1, w.Lesson.CurrentPanel);               // only after the closing words
        Assert.True(w.Learner.WaitUntil(() => w.Lesson.CurrentPanel == 2, 2));
        Assert.False(s.Recorder.PlayButton!.Node.ActiveSelf); // nothing to listen to
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_listed_microphone_that_will_not_start_is_told_like_a_missing_one()
    {
        // Built by hand because Make accepts only the scripted microphone. The play and continue
        // buttons are left out, since this test ends as soon as the timer starts.
        var mic = new BrokenMicrophone();
        var s = new Setup();
        s.W = new WillakuqHarness(panels =>
        {
            var panel = Box(panels, "VoiceRecorder", new Vector2(1600, 900));
            Box(panel, "Mic", new Vector2(200, 300));
            s.Record = WillakuqHarness.Button(panel, "Record", new Vector2(200, 200), new Vector2(0, -300));
            s.Recorder = panel.Add<VoiceRecorder>();
            s.Recorder.NoMicrophone = Text(panel, "NoMicrophone", new Vector2(600, 100), new Vector2(0, 380)).Node;
            Box(panels, "After", new Vector2(100, 100)).Add<Vorlek.Tests.Framework.StillPanel>();
        }, mic);
        s.W.Open(1);
        // The device is listed, so on opening there is no reason for the notice. It may appear
        // only once Start has returned null.
        Assert.False(s.Recorder.NoMicrophone!.ActiveSelf);
        // Calls Record directly, which avoids waiting about two seconds for the control to appear.
        s.Recorder.Record();
        Assert.True(s.W.Learner.WaitUntil(() => s.W.Lesson.IsGame, 3.5f));
        Assert.True(s.Recorder.NoMicrophone.ActiveSelf);
        Assert.Null(s.Recorder.Audio);
    }

    /// <summary>
    /// Lists a device but returns null from Start, the one combination that tells a failed start
    /// apart from having no microphone.
    /// </summary>
    sealed class BrokenMicrophone : IMicrophone
    {
        public string[] Devices => ["USB microphone"];
        public AudioClip? Start(string? device, bool loop, int seconds, int frequency) => null;
        public bool IsRecording(string? device) => false;
        public int GetPosition(string? device) => 0;
        public void End(string? device) { }
        public void Update(double frameSeconds) { }
    }
}
