/*
 * Drives a phone-call panel with a simulated learner and checks the ring, the narrator's lines,
 * the chat bubbles and how often the lesson advances. Open builds the panel with a ring of known
 * length, lets the fixture show it, and only then adds the narrator dialog. Each test goes on from
 * the 0.6 s the fixture has already waited, so the waits below depend on that start, on the ring's
 * length and on the dialog's lines.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Chat;
using Vorlek.Tests.Framework;

namespace Vorlek.Tests.Atuq;

public class CallTests
{
    /// <summary>
    /// 2 * 22050 samples at 22050 per second on one channel make a ring of two seconds, which the
    /// waits in the tests count on.
    /// </summary>
    static readonly AudioClip Ring = AudioClip.Create("ring", 2 * 22050, 1, 22050);

    static (AtuqFixture f, Vorlek.Atuq.Dialog d) Open(string script)
    {
        Vorlek.Atuq.Dialog d = null!;
        var f = new AtuqFixture(panels =>
        {
            d = ChatTemplates.BuildPanel<Vorlek.Atuq.Dialog>(panels, "Call", new Vector2(1000, 900), Vector2.Zero);
            d.Avatars = new[] { new Picture(10, 10, null, "mateo"), new Picture(10, 10, null, "killa") };
            d._ringClip = Ring;
            return d;
        }, ("chat", script));
        // Put in after the fixture's 0.6 s wait, which is still in time because the narrator
        // speaks only once the two-second ring is over.
        LessonHarness.Dialog(f.Lesson, "chatdialog", "¡Suena el teléfono!|Toca el botón verde.", 2f, 2f);
        return (f, d);
    }

    [Fact]
    public void The_phone_rings_before_it_slides_in_and_answering_ends_the_whole_narrator_dialog()
    {
        var (f, d) = Open("tLlamada|d0¡Hola!|d1¡Hola, Mateo!");
        // The fixture waited 0.6 s: the ring is sounding, the phone still waits out of view.
        Assert.Same(Ring, f.Heard[^1]);
        Assert.Equal(d.InitPosition.X - 1600, d.Node.Rect!.AnchoredX, 1);
        Assert.Null(f.BubbleText);
        // 0.6 s have passed, so about 1.4 s of ring remain, and the limit of 2.5 s leaves room for
        // the slide.
        Assert.True(f.Learner.WaitUntil(() => f.BubbleText == "¡Suena el teléfono!", 2.5f), "the narrator did not speak after the ring");
        Assert.Equal(d.InitPosition.X, d.Node.Rect.AnchoredX, 1);
        Assert.True(f.Learner.WaitUntil(() => d._homeButton!.Interactable, 1));
        Assert.False(d._nextButton!.Interactable);

        f.DoublePress(d._homeButton!.Node);
        Assert.Single(d.Bubbles);                               // answered once
        Assert.Null(f.BubbleText);
        f.Learner.Wait(4f);
        Assert.Null(f.BubbleText);                              // the rest of the dialog never comes
        Assert.True(d._nextButton.Interactable);
    }

    [Fact]
    public void A_double_press_on_next_shows_one_bubble_and_the_end_moves_the_lesson_once()
    {
        var (f, d) = Open("tLlamada|d0¡Hola!|d1¡Hola, Mateo!");
        Assert.True(f.Learner.WaitUntil(() => d._homeButton!.Interactable, 4));
        f.Learner.Press(d._homeButton!.Node);
        f.Learner.Wait(0.6f);
        f.DoublePress(d._nextButton!.Node);
        Assert.Equal(2, d.Bubbles.Count);
        f.Learner.Wait(0.6f);
        // The script has three parts and the bubble count follows them: 1 on answering, 2 and 3 on
        // the next two presses. The press after that finds nothing left to show and moves the
        // lesson.
        f.Learner.Press(d._nextButton.Node);
        Assert.Equal(3, d.Bubbles.Count);
        f.Learner.Wait(0.6f);
        f.DoublePress(d._nextButton.Node);
        f.Settle();
        Assert.Equal(1, f.Advanced);
    }

    [Fact]
    public void A_call_the_lesson_leaves_while_it_rings_neither_comes_in_nor_speaks_over_what_follows()
    {
        var (f, d) = Open("tLlamada|d0¡Hola!");
        LessonHarness.Dialog(f.Lesson, "0", "¡Qué linda conversación!|Ahora las figuras.", 3f, 3f);
        // With the fixture's 0.6 s this makes 1.7 s, so the lesson is left about 0.3 s before the
        // ring ends.
        f.Learner.Wait(1.1f);
        f.Lesson.Next();                                         // the ring ends while the call slides out
        Assert.True(f.Learner.WaitUntil(() => f.BubbleText == "¡Qué linda conversación!", 2));
        f.Learner.Wait(2.5f);                                    // the ring would have ended: nothing slides in
        Assert.False(d.Node.ActiveInHierarchy);
        Assert.NotEqual("¡Suena el teléfono!", f.BubbleText);
        Assert.True(f.Learner.WaitUntil(() => f.Advanced == 1, 6), "the lesson did not go on after the call");
    }
}
