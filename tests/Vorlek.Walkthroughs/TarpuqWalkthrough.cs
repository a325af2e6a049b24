using Vorlek.Platform;
using Vorlek.Platform.World3D;
using Vorlek.Theater;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Tarpuq's theater from its spoken introduction to the return to the menu: the introduction opens the first
/// act by itself, the lights over the stage's name glow with that act only, the wheat grows and the windmill
/// turns in the second, the child skips the third, then the roulette quiz (a wrong answer first).
/// </summary>
public sealed class TarpuqWalkthrough
{
    readonly TheaterAudience _a = new(TheaterScene.TarpuqName, TheaterScene.BuildTarpuq);

    [Fact]
    public void TheWholePlayFromTheIntroductionToTheMenu()
    {
        _a.Open();
        var learner = _a.Learner;
        var tarpuq = (Tarpuq)_a.Theater;
        var bulbs = Game.Scenes.FindAll<MeshRenderer>().First(r => r.Node.Name == "Bombilla 0").Material!;

        // The introduction: Tarpuq speaks before any act, and nothing is to be pressed.
        Assert.True(learner.WaitUntil(() => _a.HeardClip("introduccion"), 2));
        Assert.Null(learner.Find("Start"));
        _a.ReadsCaptions("introduccion", 3);
        Assert.False(_a.Act(0).Node.ActiveSelf);

        // Act 1 opens by itself; the marquee bulbs glow with it.
        _a.WaitUntilOpen(0, 10);
        Assert.True(_a.HeardClip("acto1"));
        Assert.True(bulbs.EmissionColor.R > 0.9f);
        _a.ReadsCaptions("acto1", 4, upTo: 2);
        // "Toca el piso": the hen walks where the child taps, and turns back to the audience there.
        var hen = _a.Act(0).Node.Find("Gallinita")!;
        var there = new System.Numerics.Vector3(-0.8f, 0, 1.0f);   // in the yard between Tarpuq and her friends
        learner.TapWorld(there);
        Assert.True(learner.WaitUntil(() => System.Numerics.Vector3.Distance(hen.Transform.Position, there) < 0.1f, 8), "the hen did not walk to the tap");
        _a.ReadsCaptions("acto1", 4, from: 2);

        // Act 2: the bulbs are dark again and stay so; the wheat grows to its full height and the windmill turns.
        _a.WaitUntilOpen(1);
        Assert.Equal(Color.Black, bulbs.EmissionColor);
        var field = _a.Act(1).Node;
        var wheat = field.Find("Trigal")!.Get<SkinnedMeshRenderer>()!;
        var sails = field.Find("Molino")!.Find("Aspas")!;
        var before = sails.Transform.Rotation;
        Assert.True(learner.WaitUntil(() => wheat.GetBlendShapeWeight(0) >= 100, 10), "the wheat did not grow");
        Assert.NotEqual(before, sails.Transform.Rotation);
        _a.ReadsCaptions("acto2", 4);

        // Act 3: the child skips it once the bread is out.
        _a.WaitUntilOpen(2);
        Assert.Equal(Color.Black, bulbs.EmissionColor);
        _a.ReadsCaptions("acto3", 5, upTo: 2);
        learner.Press(_a.SkipButton);
        Assert.False(_a.SkipButton.ActiveInHierarchy);   // one press skips one act
        Assert.True(learner.WaitUntil(() => tarpuq.CurrentActIndex == 3, 4));

        _a.PlayQuiz(3);
        _a.LeavesForTheMenu();
    }
}
