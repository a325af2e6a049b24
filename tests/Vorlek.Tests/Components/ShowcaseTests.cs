/*
 * Plays the "showcase" scene from start to end on a headless host. Open registers the game scenes,
 * loads the lesson and steps frames until its first panel can be used; each test starts there,
 * with a host of its own. The tests then move about with GoTo and read the panels' state, or act
 * through a Learner that drags and presses on the nodes.
 */
using Vorlek.Platform;
using Vorlek.Scenes;

namespace Vorlek.Tests.Components;

public class ShowcaseTests
{
    internal static (HeadlessHost host, Showcase lesson) Open()
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadNow("showcase");
        // Ready writes this variable on each call, so it holds the scene found by the latest
        // check.
        Showcase? lesson = null;
        // Voices decode off the main thread, in real time: give them real time, not only frames.
        bool Ready() => (lesson = host.Engine.Scenes.FindFirst<Showcase>()) != null && lesson.LoadingScreen == null && lesson.Panels[0].Node.ActiveSelf;
        // The limit is wall-clock time, since the number of frames says nothing about how far the
        // decoding has come.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!Ready() && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(1);
        }
        // The loop may also end at the deadline, so the state is asked once more. A true result
        // also means that lesson is not null on return.
        bool ready = Ready();
        Assert.True(ready, $"lesson {lesson != null}, loading {lesson?.LoadingScreen != null}, files {lesson?.Tesks.Count}, errors: " + string.Join("; ", host.Engine.Log.Recent.Select(l => l.Text).TakeLast(5)));
        return (host, lesson!);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void The_numbered_buttons_jump_to_a_panel_even_while_one_slides_in(float after)
    {
        var (host, lesson) = Open();
        host.StepSeconds(after);
        lesson.GoTo(5);
        host.StepSeconds(1);
        Assert.Equal(5, lesson.CurrentPanel);
        Assert.True(lesson.Panels[5].Node.ActiveSelf);
        // Compared without a tolerance: after the jump the panel must rest exactly at its place,
        // not stop part of the way in.
        Assert.Equal(lesson.Panels[5].InitPosition, lesson.Panels[5].Node.Rect!.AnchoredPosition);
        Assert.All(lesson.Panels.Where((_, i) => i != 5), p => Assert.False(p.Node.ActiveSelf));
        Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Level == LogLevel.Error);
    }
}

public class ShowcaseReadingTests
{
    [Fact]
    public void Coming_back_to_the_ordering_makes_four_fresh_steps_out_of_order()
    {
        var (host, lesson) = ShowcaseTests.Open();
        var order = (ShowcaseOrder)lesson.Panels[1];
        // Each visit must replace the steps of the one before: if they were only added, the second
        // visit would count 8 children instead of 4.
        for (int visit = 0; visit < 3; visit++)
        {
            lesson.GoTo(1);
            host.Step();
            Assert.Equal(4, order.Manager!.Node.ChildCount);
            Assert.False(order.Manager.Complete());
            lesson.GoTo(0);
            host.Step();
        }
    }

    [Fact]
    public void The_reading_panel_fills_its_views_from_the_lesson_folder()
    {
        var (host, lesson) = ShowcaseTests.Open();
        lesson.GoTo(5);
        host.StepSeconds(1);
        var reading = (ShowcaseReading)lesson.Panels[5];
        // The last digit of the colour is its alpha, 0 here, so the word keeps its room in the
        // sentence without being seen.
        Assert.Equal("El <color=#fff0>sol</color> sale por la mañana.", reading.Hidden!.Text!.Text);
        Assert.Equal("sol", reading.Hidden.Node.GetInChildren<Vorlek.Platform.Ui.TextLabel>(true)!.Text);
        Assert.Equal("¿Qué es una vicuña?", reading.Dropdown!.Title!.Node.GetInChildren<Vorlek.Platform.Ui.TextLabel>(true)!.Text);
    }
}

/// <summary>The showcase played like a learner: through the pointer on the laid-out screen.</summary>
public class ShowcasePlayTests
{
    [Fact]
    public void A_word_into_the_gap_and_a_chat_question_answered_by_pointer()
    {
        var (host, lesson) = ShowcaseTests.Open();
        var learner = new Learner(host);
        var words = (Questionnaire)lesson.Panels[0];
        var dq = (DragQuestion)words.Questions[0];
        learner.Wait(0.6f);
        // Wait for the narrator's bubble to leave the words free.
        Assert.True(learner.WaitUntil(() => dq._drags.All(d => learner.IsReachable(d.Node)), 15));
        var pasto = dq._drags.Single(d => d.GetText() == "pasto");
        learner.Drag(pasto.Node, dq._targets[0].Node);
        Assert.Equal("pasto", dq._targets[0].Text);
        learner.Press(words.ContinueButton!.Node);
        Assert.Equal(1, words.CurrentQuestion);

        lesson.GoTo(3);
        var chat = (Vorlek.Chat.DialogManager)lesson.Panels[3];
        Assert.True(learner.WaitUntil(() => chat._nextButton!.IsUsable, 3));
        // Before its first bubble the screen shows who writes, not an empty page.
        var waiting = chat.Node.Find("Waiting")!;
        Assert.True(waiting.ActiveInHierarchy);
        Assert.Same(chat.Avatars[0], waiting.Find("Photo")!.Get<Vorlek.Platform.Ui.Image>()!.Picture);
        // The 0.6 s after each press lets its bubble arrive before the next press. After four
        // presses the last bubble is the question.
        for (int i = 0; i < 4; i++)
        {
            learner.Press(chat._nextButton!.Node);
            learner.Wait(0.6f);
        }
        Assert.False(waiting.ActiveInHierarchy);
        var question = Assert.IsType<Vorlek.Chat.QuestionDialog>(chat.Bubbles[^1]);
        var right = question.Buttons.Single(b => b.Node.GetInChildren<Vorlek.Platform.Ui.TextLabel>(true)!.Text == "dos");
        learner.Press(right.Node);
        Assert.Equal(new[] { "dos" }, chat.Answers);
        // The right answer adds a bubble of its own, so the last one is no longer the question.
        Assert.IsType<Vorlek.Chat.ActivityDialog>(chat.Bubbles[^1]);
    }
}
