using System.Numerics;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests;

/// <summary>
/// A walkthrough: a child plays the lesson, with its real content, from its start to the return to the menu,
/// through the pointer and the keys only, and listens to the narrator, skipping each sentence with its button.
/// The habits every walkthrough shares are here; the walkthrough itself is the lesson's own steps.
/// </summary>
/// <typeparam name="TLesson">The lesson's controller.</typeparam>
public abstract class LessonWalk<TLesson> where TLesson : Activity
{
    protected readonly LessonRun _run;
    protected readonly HeadlessHost _host;
    protected readonly Learner _learner;
    /// <summary>Every clip started, in order.</summary>
    protected readonly List<AudioClip> _heard;
    protected TLesson _lesson = null!;
    /// <summary>The narrator's skip button.</summary>
    protected Node _skip = null!;

    /// <summary>Every sentence the walk listens to has its voice (else a voice is checked where there is one).</summary>
    protected bool EverySentenceVoiced { get; init; }

    /// <summary><see cref="Narrator"/> listens to the end of each dialog: the sentences it is told are the dialog's last.</summary>
    protected bool DialogsToTheEnd { get; init; }

    /// <summary>The lesson's scene with the game's content; <paramref name="dragSteps"/> pointer moves per drag (a
    /// slower hand for lessons whose pieces trade places on the way).</summary>
    protected LessonWalk(string scene, SceneBuilder build, Vector2? screen = null, int dragSteps = 8)
    {
        _run = new LessonRun(scene, build, LessonRun.GameContent, screen);
        _host = _run.Host;
        _learner = _run.Learner;
        _learner.DragSteps = dragSteps;
        _heard = _run.Heard;
    }

    /// <summary>Opens the lesson as the menu does and waits for it to load.</summary>
    /// <param name="what">What loads, for the message.</param>
    protected void Open(string what = "the lesson")
    {
        _lesson = _run.Open<TLesson>(what: what);
        _skip = _learner.Find("Skip")!;
    }

    /// <summary>The lesson has gone back to the menu with no error logged.</summary>
    protected void BackAtTheMenu(string what = "the lesson") => _run.EndsAtTheMenu(what);

    // ---- the narrator ----

    /// <summary>
    /// Waits for each sentence of a narrator dialog in the bubble and checks its voice; <paramref name="clearOf"/>,
    /// when given, is checked to lie clear of the bubble; <see cref="WhileSaid"/> looks at the screen; then the
    /// sentence is skipped with the narrator's button.
    /// </summary>
    protected void Narrator(string code, int count, int from = 0, Node? clearOf = null)
    {
        var sentences = SlicesOf(code);
        if (DialogsToTheEnd) Assert.Equal(from + count, sentences.Length);
        for (int i = from; i < from + count; i++)
        {
            string expected = sentences[i];
            Assert.True(_learner.WaitUntil(() => BubbleText == expected, 20),
                $"the narrator should say {code}/{i} \"{expected}\" but shows \"{BubbleText}\"");
            if (_lesson.Dialogs.TryGetValue($"{code}/{i}", out var voice)) Assert.Same(voice, _heard[^1]);
            else Assert.False(EverySentenceVoiced, $"{code}/{i} has no voice");
            if (clearOf != null) NarratorBubble.ClearOf(_learner, clearOf);
            WhileSaid($"{code}/{i}");
            _learner.Press(_skip);
        }
    }

    /// <summary>What the child does while a sentence is said, before skipping it: by default lets three frames
    /// pass; a walkthrough that checks the bubble at every sentence does it here.</summary>
    protected virtual void WhileSaid(string sentence) => _host.Step(3);

    protected static string? BubbleText => NarratorBubble.Text;

    /// <summary>The slices of one of the lesson's files (it must have some).</summary>
    protected string[] SlicesOf(string code)
    {
        _lesson.GetSlicedTesk(code, out var slices);
        Assert.NotEmpty(slices);
        return slices;
    }

    // ---- panels and buttons ----

    /// <summary>Waits for the panel to be shown, and checks it is the lesson's current one.</summary>
    protected TPanel Shown<TPanel>(TPanel panel, string what) where TPanel : Panel
    {
        Assert.True(_learner.WaitUntil(() => panel.Node.ActiveInHierarchy, 10), $"{what} was not shown");
        Assert.Same(panel, _lesson.GetCurrentPanel());
        return panel;
    }

    /// <summary>Waits until panel <paramref name="index"/> is the current one and shown.</summary>
    protected Panel WaitForPanel(int index)
    {
        Assert.True(_learner.WaitUntil(() => _lesson.CurrentPanel == index && _lesson.GetCurrentPanel().Node.ActiveInHierarchy, 10),
            $"panel {index} was not shown");
        return _lesson.GetCurrentPanel();
    }

    /// <summary>Waits until the button can be pressed: on, shown and grown to its size.</summary>
    protected void WaitPressable(Button button, float seconds = 3) =>
        Assert.True(_learner.WaitUntil(() => button.Interactable && button.Node.ActiveInHierarchy && button.Transform.LocalScale.X > 0.99f, seconds),
            $"{button.Node.Path} did not become pressable");

    /// <summary>
    /// Drags the first <paramref name="count"/> items of a column, named "0", "1", … by their right places, each
    /// into its place from the top, in small moves so that it passes close enough to each neighbour to trade
    /// places with it. With <paramref name="eachLands"/> each item must be in its place once let go; it stops
    /// once <paramref name="done"/> holds (a column that locks when it is right).
    /// </summary>
    protected void PutInOrder(Node column, int count, bool eachLands = true, Func<bool>? done = null)
    {
        for (int slot = 0; slot < count && done?.Invoke() != true; slot++)
        {
            var item = column.Children.First(c => c.Name == slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var goal = Learner.CentreOf(column.GetChild(slot));
            var from = Learner.CentreOf(item);
            if (Vector2.Distance(goal, from) < 1) continue;
            _learner.Hold(item);
            _learner.MoveTo(goal, (int)MathF.Ceiling(Vector2.Distance(goal, from) / 6));
            _learner.Release();
            if (eachLands) Assert.Equal(slot, item.SiblingIndex);
        }
    }

    // ---- chats ----

    /// <summary>The first text a chat bubble shows.</summary>
    protected static string TextOf(DialogBase bubble) =>
        bubble.Node.GetAllInChildren<TextLabel>().Where(t => !string.IsNullOrEmpty(t.Text)).Select(t => t.Text).FirstOrDefault() ?? "";

    /// <summary>Presses the answer of a chat bubble and hears it called right or wrong.</summary>
    protected void Answer(DialogBase bubble, string answer, bool right)
    {
        var button = bubble.Node.GetAllInChildren<Button>().First(b => b.Node.GetInChildren<TextLabel>()!.Text == answer);
        _learner.Press(button.Node);
        Assert.Same(right ? AudioManager.instance!.Ok : AudioManager.instance!.Kk, _heard[^1]);
        _learner.Wait(0.7f);
    }
}
