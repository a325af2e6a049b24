/*
 * Tests how a lesson speaks: sentences shown in a bubble, timed by their voices, with the music
 * lowered meanwhile. A test builds a bare lesson with Host, puts text and silent voices into it
 * with Dialog, starts it and steps frames while watching the bubble, the voice player and the
 * callbacks. A sentence with a voice lasts the voice's length plus 0.75 seconds; one without waits
 * for Skip. Host comes first, since Lesson and AudioManager.instance belong to the scene it loads.
 */
using Vorlek.Platform;
using static Vorlek.Tests.Framework.LessonHarness;

namespace Vorlek.Tests.Framework;

public class DialogTests
{
    [Fact]
    public void SentencesFollowTheirVoicesAndTheMusicComesBackAfterwards()
    {
        var host = Host();
        var lesson = Lesson;
        Dialog(lesson, "intro", "Uno|Dos|Tres", 2f, 3f, 1f);
        var audio = AudioManager.instance!;
        var starts = new List<(string Text, double At)>();
        var repetitions = new List<(int N, double At)>();
        var results = new List<(bool Flag, double At)>();
        // Taken before the dialog starts, so the times recorded below are seconds since the
        // request.
        double t0 = host.Engine.Clock.Time;
        string? last = null;
        lesson.ShowDialog("intro", ok => results.Add((ok, Game.Clock.Time - t0)), n => repetitions.Add((n, Game.Clock.Time - t0)));
        bool ducked = false;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            host.Step(1);
            var text = BubbleText;
            // Notes a sentence only when the text changes, so one that stays up for many frames is
            // recorded once.
            if (text != null && text != last) { starts.Add((text, Game.Clock.Time - t0)); last = text; }
            // Has to be sampled while the dialog runs, because the target is back at 1 by the end.
            if (audio.DesidedBgmVolume < 1) ducked = true;
        }
        Assert.True(ducked);
        Assert.Equal(new[] { "Uno", "Dos", "Tres" }, starts.Select(s => s.Text));
        Assert.Equal(0, starts[0].At, 0.1);
        // The first voice of 2 s plus 0.75 gives 2.75. The second adds 3.75 and makes 6.5, and the
        // last adds 1.75, so the dialog ends at 8.25.
        Assert.Equal(2.75, starts[1].At, 0.1);
        Assert.Equal(6.5, starts[2].At, 0.1);
        Assert.Equal(new[] { 0, 1, 2 }, repetitions.Select(r => r.N));
        var result = Assert.Single(results);
        Assert.True(result.Flag);
        Assert.InRange(result.At, 8.25, 8.25 + 0.15); // a frame per sentence and end-of-frame start
        Assert.Equal(1f, audio.DesidedBgmVolume);
        Assert.Null(LessonHarness.Bubble);
        Assert.False(audio.DialogSource!.IsPlaying);
    }

    [Fact]
    public void EachVoiceStartsWithItsSentenceOnTheVoicePlayer()
    {
        var host = Host();
        Dialog(Lesson, "d", "a|b", 0.5f, 0.5f);
        var started = new List<string>();
        // Keeps only clips started on the voice player, so music or effects on other players do
        // not count.
        host.Engine.Audio.Started += (player, clip, oneShot) => { if (player == AudioManager.instance!.DialogSource) started.Add(clip.Name); };
        Lesson.ShowDialog("d");
        // Two voices of 0.5 s need 2 × 1.25 = 2.5 s, so both have been spoken by then.
        host.StepSeconds(3);
        Assert.Equal(new[] { "d/0", "d/1" }, started);
    }

    [Fact]
    public void AMissingDialogReportsFalseOnceAfterOneFrameAndShowsNothing()
    {
        var host = Host();
        var calls = new List<bool>();
        // The sentence callback throws, so calling it for a missing dialog could not go unnoticed.
        Lesson.ShowDialog("nothing", calls.Add, n => throw new Exception("no sentence"));
        // The answer is not given inside the call itself; it takes a frame, so a caller can finish
        // its own set-up first.
        Assert.Empty(calls);
        host.Step(1);
        Assert.Equal(new[] { false }, calls);
        host.Step(30);
        Assert.Single(calls);
        Assert.Null(LessonHarness.Bubble);
    }

    /// <summary>
    /// Three sentences make 0 to 2 the valid numbers. Others, negative ones included, report false
    /// and show no bubble.
    /// </summary>
    [Theory]
    [InlineData(0, true, "uno")]
    [InlineData(2, true, "tres")]
    [InlineData(3, false, null)]
    [InlineData(5, false, null)]
    [InlineData(-1, false, null)]
    public void ASingleSentenceIsShownOnlyWhenItExists(int i, bool expected, string? shown)
    {
        var host = Host();
        Dialog(Lesson, "d", "uno|dos|tres", 0.5f, 0.5f, 0.5f);
        var calls = new List<bool>();
        string? seen = null;
        Lesson.ShowSingleDialog("d", i, calls.Add);
        // Keeps the first text seen, as the bubble is gone again by the end. One sentence takes
        // 0.5 + 0.75 = 1.25 s, well within these frames.
        for (int f = 0; f < 120; f++) { host.Step(1); seen ??= BubbleText; }
        Assert.Equal(new[] { expected }, calls);
        Assert.Equal(shown, seen);
        Assert.Null(LessonHarness.Bubble);
    }

    [Fact]
    public void ASentenceWithoutVoiceWaitsForSkipAndSkipMovesOnWithinAFrame()
    {
        var host = Host();
        // A length of 0 stores no clip, so there is no voice to time the sentence by and it stays
        // until skipped.
        Dialog(Lesson, "d", "espera|sigue", 0f, 0f);
        bool? done = null;
        Lesson.ShowDialog("d", ok => done = ok);
        host.StepSeconds(20);
        Assert.Equal("espera", BubbleText);
        Assert.True(Activity.Bubble);
        Lesson.Skip();
        host.Step(3);
        Assert.Equal("sigue", BubbleText);
        Lesson.Skip();
        host.Step(3);
        Assert.True(done);
        Assert.Null(LessonHarness.Bubble);
    }

    /// <summary>
    /// Only the bubble changes here: a sentence without a voice has nothing to start, and the voice
    /// before it is not stopped. Half a second into a 3 s clip it must still be playing.
    /// </summary>
    [Fact]
    public void SkippingToASilentSentenceLetsTheVoicePlayOn()
    {
        var host = Host();
        Dialog(Lesson, "d", "habla|calla", 3f, 0f);
        Lesson.ShowDialog("d");
        host.StepSeconds(0.5f);
        Lesson.Skip();
        host.Step(3);
        Assert.Equal("calla", BubbleText);
        Assert.True(AudioManager.instance!.DialogSource!.IsPlaying);
    }

    [Fact]
    public void ANewDialogCancelsTheOneSpeaking()
    {
        var host = Host();
        Dialog(Lesson, "first", "primero|otro", 3f, 3f);
        Dialog(Lesson, "second", "segundo", 0f);
        var firstCalls = new List<string>();
        Lesson.ShowDialog("first", ok => firstCalls.Add("done"), n => firstCalls.Add("sentence " + n));
        host.StepSeconds(1);
        Assert.Equal("primero", BubbleText);
        Assert.True(AudioManager.instance!.DialogSource!.IsPlaying);
        var oldBubble = LessonHarness.Bubble!;
        Lesson.ShowDialog("second");
        // The old voice stops within the call, before a frame passes, whereas the old bubble is
        // gone only after the next step.
        Assert.False(AudioManager.instance!.DialogSource!.IsPlaying);
        host.Step(1);
        Assert.True(oldBubble.IsDestroyed);
        host.Step(2);
        Assert.Equal("segundo", BubbleText);
        host.StepSeconds(8);
        // The sentence callback comes when a sentence ends, not when it starts, so even the one
        // that was on screen for a second reports nothing. The wait outlasts the 2 × 3.75 = 7.5 s
        // the first dialog would have needed.
        Assert.Empty(firstCalls);
    }

    /// <summary>
    /// An expected 0 is no font size but means the size of the bubble's template.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]  // nothing stored: Castilian content keeps the bubble's own size
    [InlineData(0, 0)]
    [InlineData(3, 38)]
    [InlineData(5, 38)]
    public void OtherLanguagesShowSentencesAtSize38(int language, int expected)
    {
        var host = Host(language: language);
        // Read from a fresh copy of the prefab, so the test follows the template if its size
        // changes.
        var templateSize = Talk.Instance.SpeechBubblePrefab!.Instantiate(null).GetInChildren<SpeechBubble>(true)!.TextField!.FontSize;
        Dialog(Lesson, "d", "hola", 0.5f);
        Lesson.ShowDialog("d");
        host.Step(2);
        Assert.Equal(expected == 0 ? templateSize : expected, LessonHarness.Bubble!.TextField!.FontSize);
    }

    [Fact]
    public void WhileTheNarratorIsHiddenItsBubbleHasNoTailAndItsWordsSitInTheMiddle()
    {
        var host = Host();
        var lesson = Lesson;
        // Height difference between the middle of the words and the middle of the bubble, taken
        // from the bubble showing at the time of the call.
        float WordsOffCentre()
        {
            var b = LessonHarness.Bubble!;
            return MathF.Abs(b.TextField!.Rect!.WorldBounds.Center.Y - b.Rect!.WorldBounds.Center.Y);
        }

        lesson.Say("Mira la mesa.");
        host.StepSeconds(1);
        Assert.True(LessonHarness.Bubble!.HasTail);
        Assert.True(WordsOffCentre() > 10, "the tail takes a band under the words");

        lesson.NPC!.SetActive(false);
        // Spoken again after the change, so that the check looks at a bubble made while the
        // narrator is hidden.
        lesson.Say("Mira la mesa.");
        host.StepSeconds(1);
        Assert.False(LessonHarness.Bubble!.HasTail);
        Assert.True(WordsOffCentre() < 1);

        lesson.NPC.SetActive(true);
        lesson.Say("Mira la mesa.");
        host.StepSeconds(1);
        Assert.True(LessonHarness.Bubble!.HasTail);
    }

    [Fact]
    public void PlayReturnsTheVoicePlusThreeQuartersOrTheDefault()
    {
        Host();
        Lesson.Dialogs["v/0"] = Voice("v/0", 2f);
        // 2 s of voice plus 0.75 gives 2.75, and the default of 9 is ignored. Playing also lowers
        // the music target to 0.15.
        Assert.Equal(2.75f, Lesson.Play("v/0", 9f), 3);
        Assert.Equal(0.15f, AudioManager.instance!.DesidedBgmVolume);
        // No clip is stored under "v/1", so the caller's default comes back unchanged.
        Assert.Equal(9f, Lesson.Play("v/1", 9f));
    }

    [Fact]
    public void ShutUpWithNothingPlayingOnlyRaisesTheMusicTarget()
    {
        var host = Host();
        var audio = AudioManager.instance!;
        // Lowered by hand, since no voice has played; ShutUp must raise it even though there is
        // nothing to stop.
        audio.DesidedBgmVolume = 0.15f;
        Lesson.ShutUp();
        host.Step(1);
        Assert.Equal(1f, audio.DesidedBgmVolume);
        Assert.Null(LessonHarness.Bubble);
        Assert.Empty(Errors(host));
    }

    [Fact]
    public void ShutUpStopsALoopingVoice()
    {
        var host = Host();
        AudioManager.instance!.LoopSay(Voice("ring", 1f));
        // Longer than two rounds of the 1 s clip, so a voice still playing can only be looping.
        host.StepSeconds(2.5f);
        Assert.True(AudioManager.instance.DialogSource!.IsPlaying);
        Lesson.ShutUp();
        Assert.False(AudioManager.instance.DialogSource.IsPlaying);
    }
}
