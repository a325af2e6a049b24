using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using Vorlek.Tests;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the syllable game from its start to the return to the menu as a child would: listens to the
/// narrator (skipping with its button), presses Play, taps a syllable of a later word first, then builds every
/// word by tapping its bubbles in the sky (the last syllable first, to show the order is free), and leaves
/// from the result card.
/// </summary>
public sealed class SyllableBubblesWalkthrough
{
    readonly HeadlessHost _host = new();
    readonly Learner _learner;
    readonly List<AudioClip> _heard = new();
    SyllableBubbles _game = null!;
    Node _skip = null!;

    public SyllableBubblesWalkthrough()
    {
        var engine = _host.Engine;
        engine.Random.Seed(21);
        engine.Content = new ContentRoot(ContentRoot.DefaultRoot, engine.MainThread, engine.Log, ContentReads.Inline);
        engine.Scenes.Register(0, "Menu", s => _ = new Node("Menu"));
        engine.Scenes.Register(1, SyllableBubblesScene.Name, SyllableBubblesScene.Build);
        engine.Audio.Started += (_, clip, _) => _heard.Add(clip);
        _learner = new Learner(_host);
    }

    [Fact]
    public void EveryWordFromThePlayButtonToTheTrophy()
    {
        _host.Engine.Scenes.LoadNow(1);
        _host.Step();
        _game = Game.Scenes.FindFirst<SyllableBubbles>()!;
        _skip = _learner.Find("Skip")!;
        Assert.True(_learner.WaitUntil(() => _game.LoadingScreen == null, 30), "the game did not finish loading");

        // The card and its narrator.
        var intro = Assert.IsType<Introduction>(_game.GetCurrentPanel());
        Assert.Equal("Burbujas de sílabas", intro.Title!.Text);
        Assert.Contains("sílabas", intro.Text!.Text);
        Narrator("introductiondialog", 3);
        Assert.False(_game.IsGame);
        _learner.Press(intro.StartButton!.Node);   // a child who has understood need not hear the rest

        // The board: eight words, one bubble per syllable, the clock running and the arrow at the first word.
        Assert.True(_learner.WaitUntil(() => _game.WordItems.Count > 0 && _game.SlotsShownFor == _game.WordItems[0], 3), "the board was not built");
        Assert.Equal(new[] { "casa", "mesa", "papa", "llama", "choclo", "pelota", "zapato", "mariposa" },
            _game.WordItems.Select(w => w.MainWord!.ToString()));
        Assert.Equal(_game.WordItems.Sum(w => w.Sylables.Count), Bubbles().Count);
        Assert.True(_game.IsGame);
        Assert.True(_game.Timer!.Enabled);
        float clock = _game.CurrentTime;
        Assert.True(_learner.WaitUntil(() => _game.PointingArrow!.Node.ActiveInHierarchy, 1));
        _learner.Wait(1);
        Assert.True(_game.CurrentTime < clock);

        // Wrong first: "ma" belongs to a later word.
        var ma = Bubbles().First(b => b.Text == "ma");
        Tap(ma);
        Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
        Assert.True(ma.Node.ActiveSelf);

        foreach (var word in _game.WordItems)
        {
            Assert.Same(word, _game.CurrentWord);
            Assert.True(_learner.WaitUntil(() => _game.SlotsShownFor == word, 1), $"no slots for {word.MainWord}");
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
        Assert.False(_game.IsGame);
        Assert.False(_game.PointingArrow!.Node.ActiveSelf);
        Assert.Equal(SlicesOf("syllablesresult")[0], result.Text!.Text);
        Assert.True(_learner.WaitUntil(() => BubbleText == SlicesOf("syllablesresult")[0], 3));
        _learner.Press(result.ContinueButton!.Node);
        Assert.True(_learner.WaitUntil(() => Game.Scenes.Active?.Name == "Menu", 5), "the game did not return to the menu");
        var errors = _host.Engine.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    List<MovingBubble> Bubbles() => _game.Container!.GetAllInChildren<MovingBubble>().ToList();

    string[] SlotTexts() => _game.Syllables!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetInChildren<TextLabel>()!.Text).ToArray();

    /// <summary>Taps a bubble where it floats; if another bubble drifts over it, waits a moment and tries again.</summary>
    void Tap(MovingBubble bubble)
    {
        for (int tries = 0; ; tries++)
        {
            try { _learner.TapInWorld(bubble.Node); return; }
            catch (InvalidOperationException) when (tries < 50) { _learner.Wait(0.2f); }
        }
    }

    Panel WaitForPanel(int index)
    {
        Assert.True(_learner.WaitUntil(() => _game.CurrentPanel == index && _game.GetCurrentPanel().Node.ActiveInHierarchy, 10),
            $"panel {index} was not shown");
        return _game.GetCurrentPanel();
    }

    void Narrator(string code, int count)
    {
        var sentences = SlicesOf(code);
        for (int i = 0; i < count; i++)
        {
            string expected = sentences[i];
            Assert.True(_learner.WaitUntil(() => BubbleText == expected, 20),
                $"the narrator should say {code}/{i} \"{expected}\" but shows \"{BubbleText}\"");
            if (_game.Dialogs.TryGetValue($"{code}/{i}", out var voice)) Assert.Same(voice, _heard[^1]);
            _host.Step(3);
            _learner.Press(_skip);
        }
    }

    static string? BubbleText =>
        Talk.Instance.CurrentSpeechBubble.Exists() ? Talk.Instance.CurrentSpeechBubble!.TextField?.Text : null;

    string[] SlicesOf(string code)
    {
        _game.GetSlicedTesk(code, out var slices);
        Assert.NotEmpty(slices);
        return slices;
    }
}
