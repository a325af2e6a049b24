/*
 * Checks which sounds a lesson starts and on which player, how an achievement is stored and shown,
 * and that a lesson built without audio keeps its timing. The scene comes from LessonHarness.Host,
 * and its static Lesson and AudioManager.instance are used after that call.
 */
using Vorlek.Platform.Audio;
using static Vorlek.Tests.Framework.LessonHarness;

namespace Vorlek.Tests.Framework;

public class SoundAndPopupTests
{
    [Theory]
    [InlineData("click", "Click")]
    [InlineData("right", "Ok")]
    [InlineData("wrong", "Kk")]
    [InlineData("win", "Win")]
    [InlineData("lose", "Lose")]
    public void TheLessonsSoundsPlayOnTheEffectsPlayer(string what, string clip)
    {
        var host = Host();
        var started = new List<(string Player, AudioClip Clip)>();
        host.Engine.Audio.Started += (p, c, oneShot) => started.Add((p.Name, c));
        switch (what)
        {
            case "click": Lesson.PlayClick(); break;
            case "right": Lesson.PlayFeedback(true); break;
            case "wrong": Lesson.PlayFeedback(false); break;
            case "win": Lesson.PlayWin(true); break;
            case "lose": Lesson.PlayWin(false); break;
        }
        var audio = AudioManager.instance!;
        // The clip is looked up by field name, so renaming a field of AudioManager breaks these
        // cases at run time and not at compile time.
        var expected = typeof(AudioManager).GetField(clip)!.GetValue(audio) as AudioClip;
        Assert.NotNull(expected);
        // Comparing the whole list also proves that nothing else was started.
        Assert.Equal(new[] { (audio.EfxSource!.Name, expected!) }, started);
    }

    [Fact]
    public void AnOverlappingEffectKeepsTheOneThatPlays()
    {
        var host = Host();
        var audio = AudioManager.instance!;
        Lesson.PlayClick();
        Lesson.PlaySFX(Voice("pop", 1f));
        host.Step(1);
        Assert.True(audio.EfxSource!.IsPlaying);
        Assert.Equal(1, audio.EfxSource.OneShotsPlaying);
        // Passes as long as a null clip does not throw.
        Lesson.PlaySFX(null);
    }

    [Fact]
    public void AnAchievementIsStoredAndItsBadgeShownUnderTheLesson()
    {
        var host = Host();
        Lesson.WinAchievement("Notebook");
        host.Step(1);
        // The name is stored in capitals, with 1 for won; 0 is only the default when the key is
        // absent.
        Assert.Equal(1, host.Engine.Settings.GetInt("NOTEBOOK", 0));
        Assert.NotNull(Lesson.Node.GetInChildren<Achievement>());
    }

    [Fact]
    public void WithoutASoundDeskTheLessonStaysQuietAndKeepsItsPace()
    {
        var host = Host(withAudio: false);
        Lesson.PlayClick();
        Lesson.PlaySFX(Voice("pop", 1f));
        Dialog(Lesson, "d", "uno", 1f);
        bool? done = null;
        Lesson.ShowDialog("d", ok => done = ok);
        host.StepSeconds(1.5f);
        // The sentence still takes its clip's one second plus a pause: unfinished at 1.5 s,
        // finished by 2 s.
        Assert.Null(done);
        host.StepSeconds(0.5f);
        Assert.True(done);
        Assert.Empty(Errors(host));
    }
}
