/*
 * Plays the panel where the learner taps words to give them a capital and then presses Check. In
 * the content "|" parts the exercises, "*" parts the two rows and blanks part the words, and the
 * case written there is the right answer while the words are first shown in small letters. Open
 * waits until Check can be pressed, and the tests tap words by the text they show at that moment.
 * After a check they step through CapitalLetters.Hold, because the panel moves on or resets only
 * when that time is over.
 */
using System.Numerics;
using Vorlek.Atuq;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Atuq.AtuqFixture;

namespace Vorlek.Tests.Atuq;

public class CapitalLettersTests
{
    /// <summary>A word button that sizes itself to its text, as the scene's template does.</summary>
    internal static Node Word(Node? parent)
    {
        var n = new Node("Word", parent, ui: true);
        n.Rect!.SizeDelta = new Vector2(100, 90);
        n.Add<Image>();
        n.Add<Button>();
        var text = new Node("Text", n, ui: true).Add<TextLabel>();
        text.Rect!.SizeDelta = new Vector2(10, 80);
        text.FontSize = 48;
        text.Wrap = false;
        // The fitter replaces the starting width of 10 with the width of the text, so a short word
        // makes a narrow button.
        text.Node.Add<SizeFitter>().HorizontalFit = FitMode.PreferredSize;
        n.Add<Capital>().Margin = 40;
        return n;
    }

    static (AtuqFixture f, CapitalLetters panel) Open(params (string, string)[] files)
    {
        CapitalLetters panel = null!;
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "Capitals");
            var container = new Node("Container", node, ui: true);
            container.Rect!.Stretch();
            for (int k = 0; k < 2; k++)
            {
                var row = Box(container, "Row" + k, new Vector2(1600, 100), new Vector2(0, 150 - 200 * k));
                var layout = row.Add<HorizontalLayoutGroup>();
                layout.Spacing = 30;
                layout.ChildAlignment = ChildAlignment.MiddleCenter;
                // The row must not set the size of its children, or it would override the width
                // each word takes from its own text.
                layout.ControlChildWidth = layout.ControlChildHeight = false;
            }
            panel = node.Add<CapitalLetters>();
            panel.CapitalPrefab = new Template("Word", Word);
            panel.CheckButton = Button(node, "Check", new Vector2(0, -400));
            return panel;
        }, files);
        Assert.True(f.Learner.WaitUntil(() => panel.CheckButton!.Interactable, 2), "the check did not come");
        return (f, panel);
    }

    /// <summary>
    /// Reads the words as shown, from left to right. Destroyed nodes are left out so that words of
    /// an earlier exercise are not counted.
    /// </summary>
    static string[] Row(CapitalLetters panel, int k) =>
        panel.Node.Find("Container")!.GetChild(k).Children.Where(c => !c.IsDestroyed)
            .Select(c => c.Get<Capital>()!.Texto!.Text).ToArray();

    /// <summary>
    /// Finds the word by its present text, case included, so a word that has been tapped must be
    /// named with its capital the next time.
    /// </summary>
    static void Tap(AtuqFixture f, CapitalLetters panel, string shown) =>
        f.Learner.Press(panel.Capitals.First(c => c.Texto!.Text == shown).Node);

    /// <summary>
    /// For "la casa*Juan vive" only "juan" may be tapped. "juan,Juan" taps the same word twice,
    /// which ends as "juan" and is wrong, and the empty case checks the words untouched, where the
    /// capital is still missing.
    /// </summary>
    [Theory]
    [InlineData("juan", true)]
    [InlineData("juan,la", false)]     // a word that must stay small was made big
    [InlineData("juan,Juan", false)]   // a second tap takes the capital back
    [InlineData("", false)]
    public void Words_are_right_when_they_show_the_case_the_content_gives_them(string taps, bool right)
    {
        var (f, panel) = Open(("capital", "la casa*Juan vive"));
        Assert.Equal(new[] { "la", "casa" }, Row(panel, 0));
        Assert.Equal(new[] { "juan", "vive" }, Row(panel, 1));

        foreach (var shown in taps.Split(',', StringSplitOptions.RemoveEmptyEntries)) Tap(f, panel, shown);
        f.Learner.Press(panel.CheckButton!.Node);

        Assert.Equal(right ? 1 : 0, f.Oks);
        Assert.Equal(right ? 0 : 1, f.Kks);
        f.Host.StepSeconds(CapitalLetters.Hold);
        f.Settle();
        Assert.Equal(right ? 1 : 0, f.Advanced);
        if (!right)
        {
            // Every tap undone once the wrong words have shaken, the exercise stays.
            Assert.Equal(new[] { "la", "casa" }, Row(panel, 0));
            Assert.Equal(new[] { "juan", "vive" }, Row(panel, 1));
        }
    }

    [Fact]
    public void A_double_press_on_check_takes_one_exercise_and_the_last_one_moves_the_lesson_once()
    {
        var (f, panel) = Open(("capital", "Uno  dos|Tres"));
        Assert.Equal(new[] { "uno", "dos" }, Row(panel, 0));   // two blanks make no empty word
        Tap(f, panel, "uno");
        f.DoublePress(panel.CheckButton!.Node);
        // The checked words stay a moment, their capital green and the taps locked, then the next come.
        Assert.Equal(0, panel.Current);
        Assert.True(panel.Capitals[0].Node.Get<AnswerReaction>()!.ShowsRight);
        Assert.False(panel.Capitals[1].Node.Get<Button>()!.Interactable);
        // The extra 0.05 s takes the clock past the end of the hold, so the next exercise is
        // certainly in place.
        f.Host.StepSeconds(CapitalLetters.Hold + 0.05f);
        Assert.Equal(1, panel.Current);
        Assert.Equal(new[] { "tres" }, Row(panel, 0));
        Assert.Empty(Row(panel, 1));
        Assert.Equal((1, 0), (f.Oks, f.Kks));                 // the new words were not checked untouched

        f.Learner.Wait(0.6f);                                  // the check is back
        Tap(f, panel, "tres");
        f.DoublePress(panel.CheckButton.Node);
        f.Host.StepSeconds(CapitalLetters.Hold);
        f.Settle();
        Assert.Equal((2, 0), (f.Oks, f.Kks));
        Assert.Equal(1, f.Advanced);
    }

    [Fact]
    public void Without_exercises_the_check_lets_the_lesson_go_on()
    {
        // No "capital" file is given, so there are no words, and one press on Check is enough to
        // finish the panel.
        var (f, panel) = Open();
        Assert.Empty(panel.Capitals);
        f.Learner.Press(panel.CheckButton!.Node);
        f.Host.StepSeconds(CapitalLetters.Hold);
        f.Settle();
        Assert.Equal(1, f.Advanced);
    }
}
