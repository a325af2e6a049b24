using System.Numerics;
using Vorlek.Platform.World3D;
using Vorlek.Theater;

namespace Vorlek.Walkthroughs;

/// <summary>
/// The theater from its welcome to the return to the menu, as a child plays it: the curtain opens with its
/// button, the first act plays to its end, in the forest the child walks Caperucita by tapping the stage and
/// skips the rest of the act, the third act plays to its end, then the roulette quiz (a wrong answer first).
/// </summary>
public sealed class TheaterWalkthrough
{
    readonly TheaterAudience _a = new(TheaterScene.Name, TheaterScene.Build);

    [Fact]
    public void TheWholePlayFromTheCurtainToTheMenu()
    {
        _a.Open();
        var learner = _a.Learner;

        // The welcome, and the curtain's button; the stage waits in the half-light.
        Assert.True(learner.WaitUntil(() => _a.HeardClip("bienvenida"), 2));
        _a.ReadsCaptions("bienvenida", 2);
        Assert.InRange(_a.SpotIntensity, 0.2f, 0.4f);
        Assert.All(_a.Theater.Acts, act => Assert.False(act.Node.ActiveSelf));
        Assert.False(_a.SkipButton.ActiveInHierarchy);
        var open = learner.Find("Start")!.Find("Open")!;
        learner.Press(open);
        Assert.False(open.ActiveInHierarchy);

        // Act 1, at home: the lights come up, the puppets smile and move, every sentence shows as it is spoken.
        _a.WaitUntilOpen(0, 3);
        Assert.True(_a.SpotIntensity > 1.6f);
        var home = (Performance)_a.Act(0);
        Assert.True(home.Elements.Length >= 2 && home.Elements.All(e => e.IsPlaying));
        Assert.All(home.Node.GetAllInChildren<SkinnedMeshRenderer>(), m => Assert.True(m.GetBlendShapeWeight(0) >= 100));
        Assert.True(_a.HeardClip("acto1"));
        Assert.True(_a.SkipButton.ActiveInHierarchy);
        _a.ReadsCaptions("acto1", 4);

        // Act 2, the forest: tap the stage and Caperucita walks there, the follow spot with her; then skip.
        _a.WaitUntilOpen(1);
        var forest = (Performance)_a.Act(1);
        var girl = forest.Node.Find("Caperucita")!;
        var spot = forest.Node.Find("Seguidor")!;
        var there = new Vector3(1.4f, 0, 1.2f);
        learner.TapWorld(there);
        Assert.True(learner.WaitUntil(() => Vector2.Distance(Flat(girl.Transform.Position), Flat(there)) < 0.1f, 6), "Caperucita did not walk to the tap");
        Assert.True(Vector2.Distance(Flat(spot.Transform.Position), Flat(girl.Transform.Position)) < 0.01f);
        Assert.Equal(5.5f, spot.Transform.Position.Y, 3);
        _a.ReadsCaptions("acto2", 5, upTo: 2);
        learner.Press(_a.SkipButton);
        Assert.True(learner.WaitUntil(() => !forest.Node.ActiveSelf, 3));
        Assert.True(learner.WaitUntil(() => _a.Theater.CurrentActIndex == 2, 2));

        // Act 3, grandmother's house, to its end: the woodcutter comes in and the wolf runs away.
        _a.WaitUntilOpen(2);
        var cottage = (Performance)_a.Act(2);
        _a.ReadsCaptions("acto3", 6);
        Assert.True(cottage.Node.Find("Leñador")!.Transform.Position.X < 3.5f);

        // The quiz, to ten gems, and the menu.
        _a.PlayQuiz(3);
        _a.LeavesForTheMenu();
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
