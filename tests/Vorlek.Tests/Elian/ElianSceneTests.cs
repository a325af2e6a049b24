/*
 * Checks that parts of the Elian ordering stay put until its spoken introduction is over, even
 * when a previous lesson was left with dragging switched on. The learner first abandons Abril's
 * ordering, then opens Elian in the same engine, so the static OrderDrag.CanMove could carry over
 * between the two scenes. LessonStart.Panel is static too and is set before the LoadNow it applies
 * to.
 */
using Vorlek.Elian;
using Vorlek.Platform;

namespace Vorlek.Tests.Elian;

/// <summary>The Elian scene as the game builds it, with its real content.</summary>
public class ElianSceneTests
{
    [Fact]
    public void AfterAnOrderingLeftHalfwayInAnotherLessonThePartsStayFrozenUntilTheNarratorHasExplained()
    {
        var run = new LessonRun(Vorlek.Abril.AbrilScene.Name, Vorlek.Abril.AbrilScene.Build, LessonRun.GameContent);
        var engine = run.Engine;
        engine.Scenes.Register(ElianScene.Name, ElianScene.Build);
        var heard = run.Heard;
        var learner = run.Learner;
        learner.DragSteps = 12;

        // Abril's steps come loose; the learner leaves with the back key in the middle of ordering them.
        LessonStart.Panel = 3;
        engine.Scenes.LoadNow(Vorlek.Abril.AbrilScene.Name);
        // Dragging has to be on before the learner leaves; otherwise the later check that it is
        // off would prove nothing.
        Assert.True(learner.WaitUntil(() => OrderDrag.CanMove, 30), "Abril's ordering did not start");
        learner.Tap(Key.Escape);
        Assert.True(learner.WaitUntil(() => Game.Scenes.Active?.Name == "Menu", 2));

        LessonStart.Panel = 6;
        engine.Scenes.LoadNow(ElianScene.Name);
        var lesson = Game.Scenes.FindFirst<Vorlek.Elian.Elian>()!;
        var order = (Order)lesson.Panels[6];
        Assert.True(learner.WaitUntil(() => order.Node.ActiveInHierarchy && order.Node.Rect!.AnchoredX == order.InitPosition.X, 30));
        Assert.True(learner.WaitUntil(() => Talk.Instance.CurrentSpeechBubble != null, 2), "the introduction did not start");

        Assert.False(OrderDrag.CanMove);
        var first = order.Drags[0].Node;
        int place = first.SiblingIndex;
        // Aims at a direct neighbour: the second child when the part is first, else the one before
        // it, so place 2 is dragged onto place 1.
        learner.Drag(first, first.Parent!.GetChild(place == 0 ? 1 : place - 1));
        Assert.Equal(place, first.SiblingIndex);         // did not move
        // Only sounds heard from here on count, so earlier ones cannot upset the check after the
        // press.
        int mark = heard.Count;
        learner.Press(order.Node.Find("Check")!);
        Assert.DoesNotContain(AudioManager.instance!.Kk, heard.Skip(mark));
        Assert.True(order.Node.ActiveInHierarchy);

        Assert.True(run.SkipUntil(() => OrderDrag.CanMove, 30), "the parts did not come loose after the introduction");
        Assert.Equal("1", first.Parent!.GetChild(0).Name);
    }
}
