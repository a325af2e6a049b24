/*
 * Checks two lesson panels that run on a timetable, a printing press started by one pull and a
 * notebook that needs no input at all. Each test builds its own panel followed by a still one,
 * opens panel 1 and then advances simulated time, comparing positions, scales, colours and
 * pictures at chosen moments. The waits add up along a single timeline, so changing one of them
 * shifts every later check in the same test. Reaching panel 2 is the sign that the sequence has
 * finished.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Willakuq;
using static Vorlek.Tests.Willakuq.WillakuqHarness;

namespace Vorlek.Tests.Willakuq;

/// <summary>The printing press and the notebook: two panels that play by themselves once started.</summary>
public class PressAndNotebookTests
{
    [Fact]
    public void The_press_rises_the_pulled_handle_prints_with_the_win_sound_and_the_press_sinks_away_once()
    {
        PaperMachineHandle press = null!;
        // The pictures are compared by identity with what the handle shows, so each frame needs an
        // object of its own.
        var frames = Enumerable.Range(0, 3).Select(i => new Picture(4, 4, name: "handle" + i)).ToArray();
        var w = new WillakuqHarness(panels =>
        {
            var node = Box(panels, "Press", new Vector2(500, 500), new Vector2(0, 50));
            node.Add<Button>();
            var machine = Box(node, "Machine", new Vector2(300, 200)).Add<AnimatedImage>();
            machine.Sprites = Enumerable.Range(0, 4).Select(i => new Picture(2, 2, name: "sheet" + i)).ToArray();
            // Without looping the machine stops on its last sheet, which the test reads a second
            // after the pull.
            machine.Loop = false;
            press = node.Add<PaperMachineHandle>();
            press.Sprites = frames.ToList();
            press.NewspaperMachine = machine;
            Box(panels, "After", new Vector2(100, 100)).Add<Vorlek.Tests.Framework.StillPanel>();
        });
        w.Open(1);
        var rect = press.Node.Rect!;
        // The press rests at y 50 and starts 700 below it, at -650. It returns to that same
        // position when it sinks away.
        Assert.Equal(50 - 700, rect.AnchoredY, 1);
        w.Learner.Wait(0.9f);
        Assert.Equal(50 - 700, rect.AnchoredY, 1);         // it waits a second, then rises in one
        // 0.9 + 1.2 = 2.1 s since opening, just past the one second of waiting and the one second
        // of rising.
        w.Learner.Wait(1.2f);
        Assert.Equal(50, rect.AnchoredY, 1);

        w.Learner.Press(press.Node);
        var button = press.Node.Get<Button>()!;
        Assert.False(button.Interactable);
        var shown = new List<Picture?>();
        // Twenty single steps are a third of a second, enough to see the three 0.1 s frames.
        // Distinct keeps the order of first appearance, so the comparison below also checks that
        // they play in sequence.
        for (int i = 0; i < 20; i++) { shown.Add(press.Imagen!.Picture); w.Host.Step(); }
        Assert.Equal(frames, shown.Where(p => p != null && frames.Contains(p)).Distinct());
        Assert.InRange(shown.Count(p => p == frames[1]), 5, 7);   // 0.1 s a frame at 60 frames a second
        Assert.Same(AudioManager.instance!.Win, w.Heard[^1]);
        press.PlayHandle();                                  // a second pull prints nothing more
        w.Learner.Wait(1);
        Assert.Equal(Machine(press).Sprites[^1], Machine(press).Imagen!.Picture);
        Assert.Equal(1, w.Count(AudioManager.instance.Win));

        // The pull is now 0.33 + 1 + 3.5, or about 4.8 s old, and the panel must still be the
        // current one.
        w.Learner.Wait(3.5f);
        Assert.Equal(1, w.Lesson.CurrentPanel);
        Assert.True(w.Learner.WaitUntil(() => w.Lesson.CurrentPanel == 2, 2));
        Assert.Equal(50 - 700, rect.AnchoredY, 1);
        // A second advance would need a panel after the still one or a repeated win sound; eight
        // quiet seconds leave room for a sequence started twice to show itself.
        w.Learner.Wait(8);
        Assert.Equal(2, w.Lesson.CurrentPanel);
        Assert.Equal(1, w.Count(AudioManager.instance.Win));

        static AnimatedImage Machine(PaperMachineHandle p) => p.NewspaperMachine!;
    }

    [Fact]
    public void The_notebook_grows_earns_its_achievement_fades_and_moves_the_lesson_on()
    {
        Notebook notebook = null!;
        TextLabel text = null!;
        Image picture = null!;
        var w = new WillakuqHarness(panels =>
        {
            var node = Box(panels, "Notebook", new Vector2(600, 500));
            text = Text(node, "Text", new Vector2(500, 100), new Vector2(0, 150));
            picture = Box(node, "Picture", new Vector2(256, 256)).Get<Image>()!;
            notebook = node.Add<Notebook>();
            Box(panels, "After", new Vector2(100, 100)).Add<Vorlek.Tests.Framework.StillPanel>();
        });
        // Reads 0 through the default before the panel opens, so the 1 afterwards can come only
        // from opening it.
        Assert.Equal(0, w.Host.Engine.Settings.GetInt("NOTEBOOK", 0));
        w.Open(1);
        Assert.Equal(1, w.Host.Engine.Settings.GetInt("NOTEBOOK", 0));
        Assert.InRange(notebook.Transform.LocalScale.X, 0, 0.05f);
        // The timeline is about 2 s of growing, 5 s of standing still and then the fade: 2.05 s is
        // full size, 6.95 s still opaque, and 7.55 s part of the way through the fade.
        w.Learner.Wait(2.05f);
        Assert.Equal(1, notebook.Transform.LocalScale.X, 3);
        w.Learner.Wait(4.9f);
        Assert.Equal(1, text.Color.A, 2);                    // five seconds to look at it
        w.Learner.Wait(0.6f);
        Assert.InRange(picture.Color.A, 0.2f, 0.8f);
        Assert.Equal(1, w.Lesson.CurrentPanel);
        Assert.True(w.Learner.WaitUntil(() => w.Lesson.CurrentPanel == 2, 1));
        // The fade has to reach the label, the child picture and the notebook's own background, so
        // each of them is sampled once.
        Assert.Equal(0, text.Color.A, 2);
        Assert.Equal(0, notebook.Node.Get<Image>()!.Color.A, 2);
    }
}
