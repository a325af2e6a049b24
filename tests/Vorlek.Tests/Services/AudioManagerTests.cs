/*
 * Checks the audio manager: its three players for music, effects and voice, the ducking of the
 * music under a voice, and its life as a single instance across scenes. Manager creates it and
 * steps one frame, and the tests then call it and read the players' state. A voice lowers the
 * target DesidedBgmVolume to 0.15 and ShutUp puts it back to 1, while the music player's real
 * volume follows that target gradually, frame by frame. Tests of the volume therefore step the
 * host first, and tests of the target read it at once.
 */
using Vorlek.Platform;
using Vorlek.Platform.Audio;

namespace Vorlek.Tests.Services;

public class AudioManagerTests
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The length is given as a sample count, mono at 44100 per second, so half a second is 22050
    /// samples.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.Create(name, (int)(seconds * 44100), 1, 44100);

    AudioManager Manager()
    {
        var m = AudioManager.Create();
        _host.Step();
        return m;
    }

    [Fact]
    public void CreationRegistersTheManagerWithThreePlayersAndTheFiveEffects()
    {
        var m = Manager();
        Assert.Same(m, AudioManager.instance);
        Assert.NotNull(m.BgmSource);
        Assert.NotNull(m.EfxSource);
        Assert.NotNull(m.DialogSource);
        // Distinct proves that these are three separate players, so a voice or an effect cannot
        // take the place of the music.
        Assert.Equal(3, new[] { m.BgmSource, m.EfxSource, m.DialogSource }.Distinct().Count());
        Assert.All(new[] { m.Ok, m.Kk, m.Win, m.Lose, m.Click }, c => Assert.NotNull(c));
    }

    [Fact]
    public void SayStartsPartWayIntoTheClipAndReturnsWhatIsLeft()
    {
        var m = Manager();
        float left = m.Say(Clip(12), initTime: 5);
        // 12 s of clip less the 5 s skipped leaves 7 s, which a caller can use as the time to
        // wait.
        Assert.Equal(7f, left, 3);
        Assert.True(m.DialogSource!.IsPlaying);
        Assert.Equal(5f, m.DialogSource.Time, 2);
        Assert.False(m.DialogSource.Loop);
        Assert.Equal(0.15f, m.DesidedBgmVolume);
    }

    [Fact]
    public void SayWithoutDuckingLeavesTheMusicTargetAlone()
    {
        var m = Manager();
        m.Say(Clip(2), reduceBgm: false);
        Assert.Equal(1f, m.DesidedBgmVolume);
    }

    [Fact]
    public void ANewVoiceCutsThePreviousOne()
    {
        var m = Manager();
        var first = Clip(10, "first");
        var second = Clip(3, "second");
        m.Say(first);
        // The second of playing moves the voice's position away from zero, so the zero read below
        // must come from the new clip starting at its beginning.
        _host.StepSeconds(1);
        m.Say(second);
        Assert.Same(second, m.DialogSource!.Clip);
        Assert.True(m.DialogSource.IsPlaying);
        Assert.Equal(0f, m.DialogSource.Time, 2);
    }

    [Fact]
    public void MusicGlidesBackToFullVolumeOverAboutASecondWithoutAJump()
    {
        var m = Manager();
        m.PlayBgm(Clip(30, "music"));
        m.Say(Clip(10));
        // Three seconds let the volume settle at the ducked level, so the climb measured next
        // starts from a known 0.15.
        _host.StepSeconds(3);
        Assert.Equal(0.15f, m.BgmSource!.Volume, 2);

        m.ShutUp();
        var curve = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            curve.Add(m.BgmSource.Volume);
        }
        float previous = 0.15f;
        foreach (var v in curve)
        {
            Assert.True(v >= previous, "the music never dips while it climbs");
            // The first step is the largest: 5/60 of the missing 0.85 is about 0.071, just under
            // this limit. A volume set straight to 1 would fail.
            Assert.True(v - previous < 0.075f, $"jump from {previous} to {v}");
            previous = v;
        }
        // 1 - 0.85·(1 - 5/60)^n: about 0.78 after a quarter second, within 1 % after a second.
        Assert.InRange(curve[14], 0.70f, 0.85f);
        // Index 29 is the 30th frame, where the formula gives about 0.94; index 59, after 60
        // frames, gives about 0.995.
        Assert.InRange(curve[29], 0.90f, 0.97f);
        Assert.True(curve[59] > 0.99f);
        Assert.True(m.BgmSource.IsPlaying);
        Assert.False(m.DialogSource!.IsPlaying);
    }

    [Fact]
    public void AVoiceThatEndsKeepsTheMusicDuckedUntilShutUp()
    {
        var m = Manager();
        m.PlayBgm(Clip(30, "music"));
        m.Say(Clip(0.5f));
        // The voice lasts half a second, so for most of these three seconds nothing is speaking
        // and the music still has to stay low. This lets separate sentences follow each other
        // without the music swelling in between.
        _host.StepSeconds(3);
        Assert.False(m.DialogSource!.IsPlaying);
        Assert.Equal(0.15f, m.BgmSource!.Volume, 2);
    }

    [Fact]
    public void LoopSayRepeatsUntilShutUp()
    {
        var m = Manager();
        m.LoopSay(Clip(0.5f, "ring"));
        Assert.Equal(0.15f, m.DesidedBgmVolume);
        // Two seconds are four lengths of the clip, so a voice that is still playing must have
        // repeated.
        _host.StepSeconds(2);
        Assert.True(m.DialogSource!.IsPlaying);
        m.ShutUp();
        Assert.False(m.DialogSource.IsPlaying);
        Assert.Equal(1f, m.DesidedBgmVolume);
    }

    [Fact]
    public void PlainEffectsResetThePitchToExactlyOneAfterARandomisedOne()
    {
        var m = Manager();
        var clip = Clip(1.5f);
        // The pitch is random, so one call could land in the range by luck; twenty make a wrong
        // range likely to show. The returned length stays at 1.5 s whatever pitch was drawn.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(1.5f, m.PlayEfx(clip, randomizePitch: true), 3);
            Assert.InRange(m.EfxSource!.Pitch, 0.95f, 1.05f);
        }
        m.PlayEfx(clip);
        Assert.Equal(1f, m.EfxSource!.Pitch);
    }

    [Theory]
    [InlineData("feedback", true, "Ok")]
    [InlineData("feedback", false, "Kk")]
    [InlineData("win", true, "Win")]
    [InlineData("win", false, "Lose")]
    [InlineData("click", true, "Click")]
    public void TheStandardEffectsPlayTheirSound(string call, bool succes, string sound)
    {
        var m = Manager();
        var started = new List<AudioClip>();
        // Listening to the effects player alone keeps music and voices out of the list. The clip
        // is compared by reference, so the right sound has to start, and exactly once.
        Game.Audio.Started += (player, clip, oneShot) => { if (player == m.EfxSource) started.Add(clip); };
        switch (call)
        {
            case "feedback": m.PlayFeedback(succes); break;
            case "win": m.PlayWin(succes); break;
            default: m.PlayClick(); break;
        }
        var expected = sound switch { "Ok" => m.Ok, "Kk" => m.Kk, "Win" => m.Win, "Lose" => m.Lose, _ => m.Click };
        Assert.Same(expected, Assert.Single(started));
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsPlayingAcrossScenes()
    {
        // Both scenes build a manager, as happens when each scene must also work when started by
        // itself; the second has to give way.
        _host.Engine.Scenes.Register("A", _ => AudioManager.Create());
        _host.Engine.Scenes.Register("B", _ => AudioManager.Create());
        _host.Engine.Scenes.LoadNow("A");
        _host.Step();
        var first = AudioManager.instance!;
        var music = Clip(60, "music");
        first.PlayBgm(music);

        _host.Engine.Scenes.LoadNow("B");
        // The extra frames give the second manager time to remove itself before the managers are
        // counted.
        _host.Step(2);
        Assert.Same(first, AudioManager.instance);
        Assert.True(first.Node.ActiveInHierarchy);
        Assert.True(first.BgmSource!.IsPlaying);
        Assert.Same(music, first.BgmSource.Clip);
        Assert.Single(_host.Engine.Scenes.FindAll<AudioManager>());
    }

    [Fact]
    public void MusicGivenToTheBuilderStartsLooping()
    {
        var music = Clip(2, "music");
        AudioManager.Create(music);
        // The music is started by the manager's own creation, not by a PlayBgm call here, so a
        // frame must pass before the player is read.
        _host.Step();
        var m = AudioManager.instance!;
        Assert.Same(music, m.BgmSource!.Clip);
        Assert.True(m.BgmSource.Loop);
        Assert.True(m.BgmSource.IsPlaying);
    }
}
