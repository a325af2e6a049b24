/*
 * Covers the joining of voices into one clip and the run of a lesson on that clip. The first test
 * calls Playbill.Join directly with made-up tones and checks starts, ends and single samples. The
 * second lets a Playbill fetch its scripts while the controller is disabled, then steps the host
 * through the introduction into the first act and watches the caption change with the lines.
 */
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Theater;
using static Vorlek.Tests.Theater.TheaterFixture;

namespace Vorlek.Tests.Theater;

public class PlaybillTests
{
    /// <summary>
    /// Each sample is 0.5, so a voice is told from silence by one sample. Channels are interleaved:
    /// half a second of stereo at 44100 is 22050 frames and 44100 floats.
    /// </summary>
    static AudioClip Tone(string name, float seconds, int rate = Playbill.Rate, int channels = 1)
    {
        int frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f;
        return AudioClip.FromSamples(name, data, channels, rate);
    }

    [Fact]
    public void APerformancesVoicesAreJoinedAfterTheFiveSecondsItSkipsWithReadingTimeWhereAVoiceIsMissing()
    {
        var script = new Script { Code = "acto1", Lines = new[] { "Había una vez.", "Una niña con capa roja fue al bosque.", "Fin." } };
        Playbill.Join(script, new AudioClip?[] { Tone("a", 1.5f), null, Tone("c", 0.5f, 44100, 2) }, Performance.DialogStart);
        var clip = script.Clip!;
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Playbill.Rate, clip.Frequency);
        float reading = Playbill.ReadingTime(script.Lines[1]);
        // The sentence has eight words at half a second each, so it gets 1.5 + 4 = 5.5 seconds.
        Assert.Equal(1.5f + 0.5f * 8, reading, 3);                      // eight words
        // Each start is the previous end plus one gap: with 5.5 seconds of reading the third line
        // starts at 12 seconds plus two gaps.
        Assert.Equal(new[] { 5f, 5 + 1.5f + Playbill.Gap, 5 + 1.5f + 2 * Playbill.Gap + reading }, script.Starts, new Tolerance());
        Assert.Equal(script.Starts[2] + 0.5f, script.Ends[2], 3);       // a stereo 44.1 kHz voice keeps its length
        // One more gap follows the last voice, so the clip outlasts the last end.
        Assert.Equal(script.Ends[2] + Playbill.Gap, clip.Length, 2);
        var data = new float[clip.Frames];
        clip.GetData(data, 0);
        Assert.All(data.Take(5 * Playbill.Rate), v => Assert.Equal(0f, v));   // the skipped lead is silent
        // The first voice runs from 5 to 6.5 seconds, so 5.5 lies well inside it.
        Assert.Equal(0.5f, data[(int)(5.5f * Playbill.Rate)], 3);
        Assert.Equal(0f, data[(int)((script.Starts[1] + 1) * Playbill.Rate)]);  // the missing voice's reading time
    }

    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the value, so all floats share
    /// one hash code and Equals alone decides.
    /// </summary>
    sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void ThePlayStartsOnlyWhenItsVoicesAreInTheirActsAndTheCaptionFollowsTheVoice()
    {
        Performance play = null!;
        // The controller begins disabled and the test never enables it: the Playbill must do so
        // once it is ready, which keeps the play from starting without voices.
        var host = Host<Tarpuq>(root => new Act[] { play = new Node("Play", root).Add<Performance>() }, configure: t => t.Enabled = false);
        var tarpuq = Controller<Tarpuq>();
        var bill = tarpuq.Node.Add<Playbill>();
        bill.Controller = tarpuq;
        var box = new Node("Caption", ui: true);
        bill.CaptionBox = box;
        bill.Caption = new Node("Line", box).Add<Vorlek.Platform.Ui.TextLabel>();
        // Only the code, the use and the act are given; lines and clip must be filled in by the
        // time the bill is ready.
        bill.Scripts.Add(new Script { Code = "introduccion", Use = ScriptUse.Introduction });
        bill.Scripts.Add(new Script { Code = "acto1", Use = ScriptUse.PerformanceDialog, Act = play });
        Assert.False(tarpuq.Enabled);
        Assert.True(host.StepUntilRead(() => bill.Ready, 5), "the voices were not in");
        Assert.True(tarpuq.Enabled);
        // The lesson's real files (content/spa/tarpuq): three sentences of introduction, four in act 1.
        Assert.Equal(3, bill.Scripts[0].Lines.Length);
        Assert.Same(bill.Scripts[0].Clip, tarpuq.InitVoice);
        Assert.Same(bill.Scripts[1].Clip, play.Dialog);
        Assert.True(play.Dialog!.Length > Performance.DialogStart + 5);
        // The captions are awaited in playing order: first and last line of the introduction, then
        // the act's node becoming active, then the act's own first line.
        Assert.True(host.StepUntil(() => bill.Caption.Text == bill.Scripts[0].Lines[0] && box.ActiveSelf, 2));
        Assert.True(host.StepUntil(() => bill.Caption.Text == bill.Scripts[0].Lines[2], 30));
        Assert.True(host.StepUntil(() => play.Node.ActiveSelf, 20));
        Assert.True(host.StepUntil(() => bill.Caption.Text == bill.Scripts[1].Lines[0], 2));
        Assert.Empty(Errors(host));
    }
}
