using Vorlek.Platform.Ui;
using Vorlek.Tests;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the syllable game from its start to the return to the menu as a child would: listens to the
/// narrator (skipping with its button), presses Play, taps a syllable of a later word first, then builds every
/// word by tapping its bubbles in the sky (the last syllable first, to show the order is free), and leaves
/// from the result card.
/// </summary>
public sealed class SyllableBubblesWalkthrough : LessonWalk<SyllableBubbles>
{
    public SyllableBubblesWalkthrough() : base(SyllableBubblesScene.Name, SyllableBubblesScene.Build) => _host.Engine.Random.Seed(21);

    [Fact]
    public void EveryWordFromThePlayButtonToTheTrophy()
    {
        Open("the game");

        // The card and its narrator.
        var intro = Assert.IsType<Introduction>(_lesson.GetCurrentPanel());
        Assert.Equal("Burbujas de sílabas", intro.Title!.Text);
        Assert.Contains("sílabas", intro.Text!.Text);
        Narrator("introductiondialog", 3);
        Assert.False(_lesson.IsGame);
        _learner.Press(intro.StartButton!.Node);   // a child who has understood need not hear the rest

        // The board: eight words, one bubble per syllable, the clock running and the arrow at the first word.
        Assert.True(_learner.WaitUntil(() => _lesson.WordItems.Count > 0 && _lesson.SlotsShownFor == _lesson.WordItems[0], 3), "the board was not built");
        Assert.Equal(new[] { "casa", "mesa", "papa", "llama", "choclo", "pelota", "zapato", "mariposa" },
            _lesson.WordItems.Select(w => w.MainWord!.ToString()));
        Assert.Equal(_lesson.WordItems.Sum(w => w.Sylables.Count), Bubbles().Count);
        Assert.True(_lesson.IsGame);
        Assert.True(_lesson.Timer!.Enabled);
        float clock = _lesson.CurrentTime;
        Assert.True(_learner.WaitUntil(() => _lesson.PointingArrow!.Node.ActiveInHierarchy, 1));
        _learner.Wait(1);
        Assert.True(_lesson.CurrentTime < clock);

        // Wrong first: "ma" belongs to a later word.
        var ma = Bubbles().First(b => b.Text == "ma");
        Tap(ma);
        Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
        Assert.True(ma.Node.ActiveSelf);

        foreach (var word in _lesson.WordItems)
        {
            Assert.Same(word, _lesson.CurrentWord);
            Assert.True(_learner.WaitUntil(() => _lesson.SlotsShownFor == word, 1), $"no slots for {word.MainWord}");
            Assert.Equal(word.Sylables.Count, SlotTexts().Length);
            // Last syllable first, then the rest in order: the slots fill where each syllable belongs.
            var order = new[] { word.Sylables.Count - 1 }.Concat(Enumerable.Range(0, word.Sylables.Count - 1)).ToArray();
            foreach (int i in order)
            {
                var bubble = Bubbles().First(b => b.Text == word.Sylables[i]);
                // A repeated syllable ("papa") fills the first of its slots still empty.
                int slot = Enumerable.Range(0, word.Sylables.Count).First(j => word.States[j] && word.Sylables[j] == word.Sylables[i]);
                Tap(bubble);
                Assert.Same(AudioManager.instance!.Ok, _heard[^1]);
                Assert.False(bubble.Node.ActiveSelf);
                if (word.States.Contains(true)) Assert.Equal(word.Sylables[i], SlotTexts()[slot]);
            }
            Assert.True(word.MainWord!.IsComplete, $"{word.MainWord} was not checked off");
        }

        // All built: the result card with the trophy, said by the narrator.
        var result = Assert.IsType<SyllablesResult>(WaitForPanel(2));
        Assert.True(result.AllBuilt);
        Assert.False(_lesson.IsGame);
        Assert.False(_lesson.PointingArrow!.Node.ActiveSelf);
        Assert.Equal(SlicesOf("syllablesresult")[0], result.Text!.Text);
        Assert.True(_learner.WaitUntil(() => BubbleText == SlicesOf("syllablesresult")[0], 3));
        _learner.Press(result.ContinueButton!.Node);
        BackAtTheMenu("the game");
    }

    List<MovingBubble> Bubbles() => _lesson.Container!.GetAllInChildren<MovingBubble>().ToList();

    string[] SlotTexts() => _lesson.Syllables!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetInChildren<TextLabel>()!.Text).ToArray();

    /// <summary>Taps a bubble where it floats; if another bubble drifts over it, waits a moment and tries again.</summary>
    void Tap(MovingBubble bubble)
    {
        for (int tries = 0; ; tries++)
        {
            try { _learner.TapInWorld(bubble.Node); return; }
            catch (InvalidOperationException) when (tries < 50) { _learner.Wait(0.2f); }
        }
    }
}
