/*
 * Plays a panel of two stages: first a word is dragged into a gap, then the right card is followed
 * through a shell game. Open builds both stages by hand and feeds them one content text, in which
 * the first word and the first card caption are the right answers. StageTwo solves the gap and
 * waits until the cards can be pressed, which the card tests need before they do anything else.
 * Much of the checking is by time, since the panels slide, the cards turn and the shuffle runs in
 * simulated seconds.
 */
using System.Numerics;
using Vorlek.Atuq;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Atuq.AtuqFixture;

namespace Vorlek.Tests.Atuq;

public class ChocolateTests
{
    /// <summary>
    /// "|" parts the two stages and "*" the fields of each: title, instruction, then the choices
    /// with the right one first. Here "cacao" and "En la selva" are right.
    /// </summary>
    const string File = "El chocolate se hace con semillas de*Arrastra la palabra.*cacao*maíz*trigo|¿Dónde crece el cacao?*Encuéntrala.*En la selva*En la nieve*En el mar";

    static readonly Picture Front = new(24, 33, null, "front"), Back = new(24, 33, null, "back");

    /// <summary>
    /// The number of cards should match the number of captions in the second stage of the content,
    /// as the one-card and two-card cases do.
    /// </summary>
    static (AtuqFixture f, Chocolate c) Open(int cards = 3, string file = File)
    {
        Chocolate c = null!;
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "Chocolate");
            c = node.Add<Chocolate>();
            c.Title1 = Text(node, "Title1", new Vector2(900, 80), new Vector2(-200, 350));
            c.Instr1 = Text(node, "Instr1", new Vector2(1200, 60), new Vector2(0, 450));
            var gap = Box(node, "Gap", new Vector2(300, 100), new Vector2(450, 350));
            c.Target = Text(gap, "Target", new Vector2(280, 80), Vector2.Zero);
            // Space shares the gap with the target text: it shows while the gap is empty and is
            // hidden as soon as a word is in.
            c.Space = Text(gap, "Space", new Vector2(280, 80), Vector2.Zero).Node;
            var words = Box(node, "DragsPanel", new Vector2(1200, 120), new Vector2(0, 0));
            words.Get<Image>()!.RaycastTarget = false;
            var row = words.Add<HorizontalLayoutGroup>();
            row.Spacing = 60;
            row.ChildAlignment = ChildAlignment.MiddleCenter;
            c.DragsPanel = words.Rect;
            for (int i = 0; i < 3; i++)
            {
                var w = Box(words, "Word" + i, new Vector2(240, 100), Vector2.Zero);
                Text(w, "Text", new Vector2(220, 80), Vector2.Zero);
                c.Drags.Add(w.Add<DragString>());
            }
            var title = Box(node, "TitlePanel", new Vector2(1400, 160), new Vector2(0, 380));
            c.TitlePanel = title.Rect;
            c.Title2 = Text(title, "Title2", new Vector2(1300, 70), new Vector2(0, 40));
            c.Instr2 = Text(title, "Instr2", new Vector2(1300, 60), new Vector2(0, -40));
            var cardsRow = Box(node, "ButtonsPanel", new Vector2(1400, 360), new Vector2(0, -150));
            cardsRow.Get<Image>()!.RaycastTarget = false;
            var layout = cardsRow.Add<HorizontalLayoutGroup>();
            layout.Spacing = 80;
            layout.ChildAlignment = ChildAlignment.MiddleCenter;
            c.ButtonsPanel = cardsRow.Rect;
            for (int i = 0; i < cards; i++) c.Buttons.Add(Button(cardsRow, "Card" + i, Vector2.Zero, "", new Vector2(240, 330)));
            c.Instructions = Text(node, "Instructions", new Vector2(1200, 60), new Vector2(0, -450));
            c.ContinueButton = Button(node, "Continue", new Vector2(700, -450));
            c.CardFront = Front;
            c.CardBack = Back;
            return c;
        }, ("chocolate", file));
        return (f, c);
    }

    static DragString Word(Chocolate c, string text) => c.Drags.First(d => d.GetText() == text);
    static Button Card(Chocolate c, string text) => c.Buttons.First(b => b.Node.GetInChildren<TextLabel>(true)!.Text == text);
    /// <summary>
    /// A card counts as face up only when picture and caption agree. The label search includes
    /// inactive nodes, because a card that lies face down has its caption switched off.
    /// </summary>
    static bool FaceUp(Button card) => card.Node.Get<Image>()!.Picture == Front && card.Node.GetInChildren<TextLabel>(true)!.Node.ActiveSelf;
    static bool FaceDown(Button card) => card.Node.Get<Image>()!.Picture == Back && !card.Node.GetInChildren<TextLabel>(true)!.Node.ActiveSelf;

    /// <summary>
    /// The cards being pressable is the sign that stage two is ready, since they stay locked
    /// through stage one. The 4 s cover the two-second pause before they come and their slide.
    /// </summary>
    static void StageTwo(AtuqFixture f, Chocolate c)
    {
        f.Learner.Drag(Word(c, "cacao").Node, c.Target!.Node);
        f.Learner.Wait(0.6f);
        f.Learner.Press(c.ContinueButton!.Node);
        Assert.True(f.Learner.WaitUntil(() => c.Buttons.All(b => b.Interactable), 4), "the cards did not come");
    }

    [Fact]
    public void Stage_one_checks_the_gap_against_the_first_word_whatever_its_place()
    {
        var (f, c) = Open();
        Assert.Equal("El chocolate se hace con semillas de", c.Title1!.Text);
        Assert.Equal("Arrastra la palabra.", c.Instr1!.Text);
        Assert.Equal(new[] { "cacao", "maíz", "trigo" }, c.Drags.Select(d => d.GetText()));
        Assert.Equal("¿Dónde crece el cacao?", c.Title2!.Text);
        Assert.False(c.ContinueButton!.Node.ActiveSelf);
        Assert.All(c.Buttons, b => Assert.False(b.Interactable));
        // Kept now and compared further down, once the panel has moved: 380 - 600 = -220 is its
        // starting height, from which it rises to 0.
        float titleY = c.TitlePanel!.AnchoredY;

        f.Learner.Drag(Word(c, "maíz").Node, c.Target!.Node);
        Assert.Equal("maíz", c.Target.Text);
        Assert.False(c.Space!.ActiveSelf);
        f.Learner.Drag(Word(c, "trigo").Node, c.Target.Node);     // the second word replaces the first
        Assert.Equal("trigo", c.Target.Text);
        Assert.Equal(2, f.Clicks);
        f.Learner.DragTo(Word(c, "cacao").Node, new Vector2(100, 100));   // dropped elsewhere: nothing
        Assert.Equal("trigo", c.Target.Text);
        f.Learner.Wait(0.6f);
        f.Learner.Press(c.ContinueButton.Node);
        Assert.Equal(1, f.Kks);
        Assert.Equal("trigo", c.Target.Text);                     // a moment in the gap, shaking
        Assert.True(c.Target.Node.Parent!.Get<AnswerReaction>()!.ShowsWrong);
        // The wrong word stays in the gap for this time; only then is the gap emptied, Space shown
        // again and Continue hidden.
        f.Host.StepSeconds(Chocolate.WrongHold);
        Assert.Equal("", c.Target.Text);
        Assert.True(c.Space.ActiveSelf);
        Assert.False(c.ContinueButton.Node.ActiveSelf);

        f.Learner.Drag(Word(c, "cacao").Node, c.Target.Node);
        f.Learner.Wait(0.6f);
        f.Learner.Press(c.ContinueButton.Node);
        Assert.Equal(1, f.Oks);
        Assert.All(c.Drags, d => Assert.False(d.CanDrag));
        f.Learner.Wait(0.6f);
        Assert.Equal(0, c.TitlePanel.AnchoredY, 1);
        Assert.Equal(75, c.DragsPanel!.AnchoredY, 1);
        Assert.NotEqual(0, c.ButtonsPanel!.AnchoredY, 1);          // the cards wait two seconds
        Assert.Equal(380 - 600, titleY, 1);                         // it came up from out of view
        // Together with the 0.6 s above this is 3.2 s after the right answer, enough for the
        // two-second pause and the slide of the cards.
        f.Learner.Wait(2.6f);
        Assert.Equal(0, c.ButtonsPanel.AnchoredY, 1);
        Assert.All(c.Buttons, b => Assert.True(b.Interactable));
    }

    [Fact]
    public void The_shell_game_hides_the_right_card_among_the_others_and_a_right_guess_moves_on_once()
    {
        var (f, c) = Open();
        StageTwo(f, c);
        // Taken before the game starts, so that the places after the shuffle can be compared with
        // them.
        var places = c.Buttons.Select(b => b.Transform.Position).ToArray();

        f.Learner.Press(Card(c, "En la nieve").Node);              // wrong before the game: only the sound
        Assert.Equal(1, f.Kks);
        Assert.All(c.Buttons, b => Assert.True(FaceUp(b) && b.Interactable));
        Assert.True(c.Instructions!.Node.ActiveSelf);

        f.Learner.Press(Card(c, "En la selva").Node);
        Assert.True(c.Initialized);
        Assert.False(c.Instructions.Node.ActiveSelf);
        Assert.All(c.Buttons, b => Assert.False(b.Interactable));
        f.Learner.Wait(2.6f);
        Assert.All(c.Buttons, b => Assert.True(FaceDown(b)));
        Assert.True(f.Learner.WaitUntil(() => c.Buttons.All(b => b.Interactable), 6), "the shuffle did not end");
        // The cards only traded places.
        var now = c.Buttons.Select(b => b.Transform.Position).ToArray();
        // Which card lies where depends on the shuffle, so each card only has to be within 0.01 of
        // one of the old places.
        Assert.All(now, p => Assert.Contains(places, q => Vector3.Distance(p, q) < 0.01f));
        Assert.All(c.Buttons, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));

        // A wrong guess shows every card, then the shuffle starts again.
        f.Learner.Press(c.Buttons[2].Node);
        // The count includes the wrong press before the game, so this guess adds one.
        Assert.Equal(2, f.Kks);
        f.Learner.Wait(1.1f);
        Assert.All(c.Buttons, b => Assert.True(FaceUp(b)));
        Assert.All(c.Buttons, b => Assert.False(b.Interactable));
        f.Learner.Wait(3.5f);
        Assert.All(c.Buttons, b => Assert.True(FaceDown(b)));
        Assert.True(f.Learner.WaitUntil(() => c.Buttons.All(b => b.Interactable), 6));

        // Buttons keeps its order while the cards trade places on screen, so index 0 is still the
        // right card wherever it lies now.
        f.DoublePress(c.Buttons[0].Node);
        f.Learner.Wait(3.5f);
        Assert.Equal(1, f.Advanced);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_shuffle_ends_with_one_card_and_with_two_every_swap_trades_them(int cards)
    {
        // Gives the captions "A" or "A*B", so the first card is right in both cases.
        var file = "Uno*Arrastra.*cacao*maíz*trigo|¿Cuál?*Mira.*A" + (cards == 2 ? "*B" : "");
        var (f, c) = Open(cards, file);
        StageTwo(f, c);
        var places = c.Buttons.Select(b => b.Transform.Position).ToArray();
        f.Learner.Press(c.Buttons[0].Node);
        // The cards need about 2.6 s to turn over and each swap takes 0.35 s, so this stops just
        // after the fifth of ten swaps. Five is odd, which leaves two cards in each other's place.
        f.Learner.Wait(2.6f + 0.35f * 5 + 0.1f);
        if (cards == 2) Assert.NotEqual(places[0].X, c.Buttons[0].Transform.Position.X, 1);  // mid-shuffle: swapped
        Assert.True(f.Learner.WaitUntil(() => c.Buttons.All(b => b.Interactable), 6), "the shuffle did not end");
        // Ten trades of the same two cards put them back where they began.
        for (int i = 0; i < cards; i++) Assert.Equal(places[i], c.Buttons[i].Transform.Position);
    }
}
