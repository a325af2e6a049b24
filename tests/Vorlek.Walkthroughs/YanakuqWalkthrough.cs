/*
 * Drives one pass through the necklace lesson and asserts, after nearly each action, the sound,
 * the sentence in the bubble and the state of the pieces. The fact calls one method per panel in
 * lesson order; each waits for its panel through Panel<T> and plays it until the dialog numbered
 * after it, so a method depends on those before it having finished. Some state crosses panels: the
 * materials picked first are listed again on the card in the gift panel, and the cursor picture
 * set for the craft table must be gone by the end. On the craft tables the pieces are moved
 * through NecklaceHands, which the demonstration and the practice share.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests;
using Vorlek.Tests.Yanakuq;
using Vorlek.Yanakuq;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the Yanakuq lesson from its start to the return to the menu as a child would: through the pointer
/// and the keyboard only, wrong answers first where the lesson answers them, then right ones, skipping the
/// narrator with its button where it can be skipped. At each step it checks what the child sees and hears.
/// </summary>
public sealed class YanakuqWalkthrough : LessonWalk<Vorlek.Yanakuq.Yanakuq>
{
    public YanakuqWalkthrough() : base(YanakuqScene.Name, YanakuqScene.Build, dragSteps: 12)
    {
        EverySentenceVoiced = true;
        DialogsToTheEnd = true;
    }

    /// <summary>
    /// Looked up at each use and not stored, as this object is built before Open loads the lesson;
    /// the same goes for Card.
    /// </summary>
    AudioManager Sounds => AudioManager.instance!;
    Instructions Card => _lesson.instructions!;

    [Fact]
    public void TheWholeLessonFromTheShelfToTheLearnersOwnInstructions()
    {
        Open();

        Materials();
        Demonstration();
        Gift();
        Practice();
        KillasNecklace();
        Riddles();
        Writing();

        BackAtTheMenu();
        // The craft panels put their own picture on the pointer, and it must not follow the child
        // into the menu.
        Assert.Null(_host.Engine.Input.CursorPicture);
    }

    // ---- panel 0: the materials ----

    void Materials()
    {
        var shelf = Panel<ItemSelection>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(Card.Rt!.AnchoredX - Instructions.ShownX) < 0.5f, 2), "the card did not come in");
        Assert.Equal("Collar de cuentas", Card.Node.Find("Title")!.Get<TextLabel>()!.Text);
        Assert.All(Card.MaterialList, l => Assert.Equal("", l.Text));
        Narrator("itemselectiondialog", 5);

        // Sorting by Code undoes the mixing, so an index into items is also an index into the
        // material names.
        var items = shelf.Selector!.GetAllInChildren<Item>().OrderBy(i => i.Code).ToArray();   // mixed on the shelf
        var names = SlicesOf("materials");
        Assert.Equal(names, items.Select(i => i.Node.GetInChildren<TextLabel>()!.Text));

        _learner.Press(items[9].Node);                        // a ball is no material for a necklace
        Assert.Same(Sounds.Kk, _heard[^1]);
        Assert.True(_learner.WaitUntil(() => BubbleText == SlicesOf("wrong1")[0], 1));
        Assert.Equal(0, Card.Counter);

        // The indexes 0 to 7, one time each, in an order that is not the shelf's. The card lists
        // materials as they are picked: the first press writes names[1] on its first line, the
        // seventh names[2] on its seventh.
        int[] picks = { 1, 0, 3, 4, 5, 6, 2, 7 };
        for (int k = 0; k < picks.Length; k++)
        {
            _learner.Press(items[picks[k]].Node);
            Assert.Same(Sounds.Ok, _heard[^1]);
            Assert.Equal(names[picks[k]], Card.MaterialList[k].Text);
            if (k == 0)
            {
                _learner.Press(items[picks[0]].Node);         // a material is picked once
                // The counter stays at 1 after the second press on the same material, so a repeat
                // can't use up a line of the card.
                Assert.Equal(1, Card.Counter);
                _learner.Press(items[11].Node);               // a pot neither; it stays to be tried again
                Assert.Same(Sounds.Kk, _heard[^1]);
                // Unlike a picked material, a wrong item remains pressable after the mistake.
                Assert.True(items[11].Node.Get<Button>()!.Interactable);
            }
        }
        Assert.True(_learner.WaitUntil(() => !Card.Node.ActiveSelf, 3), "the card did not go away");
        Narrator("0", 2);
    }

    // ---- panel 1: the wrong ways shown, then the first necklace ----

    void Demonstration()
    {
        var necklace = Panel<Necklace>(0);
        var input = _host.Engine.Input;
        var hands = new NecklaceHands(_learner, necklace);
        Assert.False(_lesson.NPC!.ActiveSelf);               // the llama steps aside for the craft table
        // While the wrong ways are shown the table is blocked and the pointer hidden, with the
        // arrow in its place; all three are checked again in reverse when the learner's turn
        // comes.
        Assert.True(necklace.PanelBlock!.ActiveSelf);
        Assert.False(input.PointerVisible);
        Assert.True(_lesson.PointingArrow!.Node.ActiveSelf);
        Assert.False(necklace.Counter!.Node.ActiveSelf);

        var bad = SlicesOf("badsteps");
        for (int i = 0; i < bad.Length; i++)
        {
            string sentence = bad[i];
            // The demonstration runs by itself, so the loop follows it sentence by sentence; one
            // that is skipped or out of order is never matched within its 20 seconds.
            Assert.True(_learner.WaitUntil(() => BubbleText == sentence, 20), $"the demonstration should say \"{sentence}\"");
            Assert.Same(_lesson.Dialogs[$"badsteps/{i}"], _heard[^1]);
            // There may be fewer pictures than sentences; the guard leaves the picture unchecked
            // for those beyond the last frame.
            if (i < necklace.BadFrames.Length) Assert.Same(necklace.BadFrames[i], necklace.Craft!.Picture);
        }
        // Every piece the hand carried is back on the tray.
        Assert.True(_learner.WaitUntil(() => !necklace.PanelBlock.ActiveSelf, 10), "the learner never got the necklace");
        Assert.False(_lesson.PointingArrow.Node.ActiveSelf);
        Assert.True(input.PointerVisible);
        Assert.Same(necklace.CursorTexture, input.CursorPicture);
        Assert.False(necklace.Craft!.Enabled);
        // Exact equality, not nearness: a piece left slightly off by the demonstration would fail
        // here.
        Assert.All(necklace.SimulationTargets, t => Assert.Equal(t.Node.Get<DragBase>()!.InitPosition, t.AnchoredPosition));

        var good = SlicesOf("goodsteps");
        var wrong = SlicesOf("wrong2")[0];
        // The clasp is tried at step 0 though its turn is step 3: it stays on the tray and the
        // step does not advance.
        hands.Clasp();                                        // the clasp goes last
        Assert.Same(Sounds.Kk, _heard[^1]);
        Assert.Equal(wrong, BubbleText);
        Assert.True(hands.Piece("Clasp").ActiveSelf);
        Assert.Equal(0, necklace.CurrentStep);

        hands.Cord();
        Assert.Same(Sounds.Ok, _heard[^1]);
        Assert.Equal(good[0], BubbleText);
        Assert.False(hands.Piece("Cord").ActiveSelf);
        Assert.Same(necklace.GoodFrames[0], necklace.Craft.Picture);
        // The tick on the card is looked at one frame later, whereas sound, sentence and picture
        // are checked directly after the drop.
        _host.Step();
        Assert.True(necklace.Jewels!.GetChild(0).ActiveSelf); // step 1 ticked on the card of steps

        _learner.DragBy(hands.Piece("Scissors"), new Vector2(0, -300));   // cutting the tray: no
        Assert.Same(Sounds.Kk, _heard[^1]);
        // Still 1, the step reached with the cord: a right tool used in the wrong place does not
        // count, and the cut that follows brings it to 2.
        Assert.Equal(1, necklace.CurrentStep);
        hands.Cut();
        Assert.Equal(good[1], BubbleText);
        Assert.Equal(2, necklace.CurrentStep);
        // The pattern appears only through the cut and grows in; the beads need it at nearly full
        // size as a place to land.
        Assert.True(_learner.WaitUntil(() => hands.Pattern.ActiveSelf && hands.Pattern.Transform.LocalScale.X > 0.99f, 2));

        _learner.DragBy(hands.Piece("Bead0"), new Vector2(0, 250));       // a bead beside the pattern
        Assert.Same(Sounds.Kk, _heard[^1]);
        Assert.True(hands.Piece("Bead0").ActiveSelf);
        hands.Beads();
        Assert.True(necklace.Sequence!.Complete);
        // The pattern must hold the beads' pictures in the same order as the jewels among the
        // items, not just the same set.
        Assert.Equal(necklace.Items.OfType<Jewel>().Select(j => j.Cuenta), necklace.Sequence.Images.Select(i => i.Picture));

        // Remembered to prove silence: letting the pattern go on the tray is neither right nor
        // wrong, so no sound may be added.
        int heard = _heard.Count;
        hands.LayPatternAt(Learner.CentreOf(hands.Piece("Tray")));        // let go on the tray: it vanishes
        _host.Step(2);
        Assert.Equal(heard, _heard.Count);
        Assert.Null(necklace.Sequence.CurrentDrag);
        for (int laid = 1; laid <= Sequence.Layings; laid++)
        {
            hands.LayPattern();
            // Each laying shows four more beads on the cord: 4 after the first, 8 after the
            // second, and so on up to Layings.
            Assert.Equal(4 * laid, hands.Used.Children.Count(c => c.ActiveSelf));
        }
        // The laying counts as one step however many times it is repeated; it moves from 2 to 3
        // with the last one, and then the clasp refused earlier is accepted.
        Assert.Equal(3, necklace.CurrentStep);
        Assert.False(hands.Pattern.ActiveSelf);
        hands.Clasp();
        Assert.Equal(good[3], BubbleText);
        Assert.Same(necklace.GoodFrames[3], necklace.Craft.Picture);
        Assert.Equal(1, necklace.NecklaceCount);
        Narrator("1", 2);
        Assert.Null(input.CursorPicture);                     // the usual pointer again
        Assert.True(_lesson.NPC.ActiveSelf);
    }

    // ---- panel 2: the gift, then the steps in order ----

    void Gift()
    {
        var gift = Panel<GiftToKilla>();
        var killa = gift.Killa!;
        var present = gift.Necklace!;
        Assert.True(_learner.WaitUntil(() => present.Transform.LocalScale.X > 0.99f, 3), "the gift did not appear");
        Assert.Equal(GiftToKilla.KillaX, killa.AnchoredX, 1);

        // Taken after the gift has finished appearing, so it is the resting place to which a
        // missed drop must return.
        var start = present.AnchoredPosition;
        _learner.DragBy(present.Node, new Vector2(300, 0));  // not to Killa: back where it was
        // Checked without a wait, so the gift has to be back by the time the drag call returns.
        Assert.Equal(start, present.AnchoredPosition);
        _learner.Drag(present.Node, killa.Node);
        // The gift becomes a child of Killa's first child, and so goes along when she walks off
        // below.
        Assert.Same(killa.Node.GetChild(0), present.Node.Parent);
        Assert.Same(gift.HappyKilla, killa.Node.GetChild(1).Get<Image>()!.Picture);
        Assert.True(_learner.WaitUntil(() => Math.Abs(killa.AnchoredX - GiftToKilla.KillaGoneX) < 0.5f, 4), "Killa did not leave");

        Narrator("killacongrats", 2);
        var order = Card.OrderActivity!;
        Assert.True(_learner.WaitUntil(() => Card.Node.ActiveSelf, 1), "the card did not come back");
        // Both sides are sorted because the card keeps the order in which the materials were
        // picked. Take leaves out the items that don't belong to a necklace.
        Assert.Equal(SlicesOf("materials").Take(ItemSelection.RightCount).OrderBy(s => s), Card.MaterialList.Select(l => l.Text).OrderBy(s => s));
        Assert.Equal(4, order.Node.ChildCount);
        Assert.False(order.Complete());
        Narrator("orderrecipe", 2);
        // Moving is unlocked after the dialog, so the steps must not be dragged before this flag
        // is set.
        Assert.True(_learner.WaitUntil(() => OrderDrag.CanMove, 1));
        Assert.True(_learner.WaitUntil(() => Math.Abs(Card.Rt!.AnchoredX - Instructions.ShownX) < 0.5f, 2), $"card at {Card.Rt!.AnchoredX}");

        var steps = SlicesOf("goodsteps");
        // The right-answer sound is searched among all sounds from here on, since others may come
        // after it while the steps are being sorted.
        int mark = _heard.Count;
        PutInOrder(order.Node, steps.Length);
        Assert.True(_learner.WaitUntil(() => !OrderDrag.CanMove, 1), "the right order was not seen");
        Assert.Contains(Sounds.Ok, _heard.Skip(mark));
        Assert.Equal(steps, order.Node.Children.Select(c => c.GetInChildren<TextLabel>()!.Text));
        Narrator("2", 2);
        Assert.True(_learner.WaitUntil(() => !Card.Node.ActiveSelf, 3));
    }

    // ---- panel 3: two more necklaces ----

    void Practice()
    {
        // Two panels have the type Necklace; index 1 is the second, where the learner works
        // without a demonstration.
        var necklace = Panel<Necklace>(1);
        var hands = new NecklaceHands(_learner, necklace);
        Assert.Equal(YanakuqScene.PracticeQuantity, necklace.Quantity);
        Assert.True(necklace.Counter!.Node.ActiveSelf);
        Assert.Equal("0", necklace.Counter.Texto!.Text);
        Assert.False(_lesson.PointingArrow!.Node.ActiveSelf);  // nothing is shown first
        Assert.Same(necklace.CursorTexture, _host.Engine.Input.CursorPicture);

        hands.MakeOne();
        Assert.Null(BubbleText);                               // no step sentences when practising
        Assert.True(_learner.WaitUntil(() => necklace.Counter.Texto.Text == "1", 2), "the counter did not count the first");
        // The table has to be reset before the second necklace: back at step 0, with the pieces on
        // the tray again and the ticks gone. Starting sooner would find pieces missing.
        Assert.True(_learner.WaitUntil(() => necklace.CurrentStep == 0, 1));
        Assert.All(necklace.Items, p => Assert.True(p.Node.ActiveSelf));
        Assert.All(necklace.Jewels!.Children, t => Assert.False(t.ActiveSelf));
        hands.MakeOne();
        Assert.True(_learner.WaitUntil(() => necklace.Counter.Texto.Text == "2", 2));
        Narrator("3", 2);
    }

    // ---- panel 4: Killa's necklace, piece by piece ----

    void KillasNecklace()
    {
        var six = Panel<SixNecklace>();
        var frame = six.Frame!.Node;
        Assert.True(_learner.WaitUntil(() => six.TextNecklaces!.Text == "x0", 1));
        // Items are in the order of the steps, so piece i is the right one at step i.
        var pieces = six.Items.Select(i => i.Node).ToArray();
        var wrong = SlicesOf("wrong2")[0];

        _learner.Drag(pieces[1], frame);                      // the beads before the cord
        Assert.Equal(wrong, BubbleText);
        // A piece offered too early goes back exactly to where it lay.
        Assert.Equal(six.Items[1].Node.Get<DropItem>()!.InitPosition, six.Items[1].AnchoredPosition);
        _learner.DragBy(pieces[0], new Vector2(0, -200));      // the cord, but not on the frame
        // Here the piece is right but the place is not, which must not advance the step either.
        Assert.Equal(0, six.CurrentStep);
        for (int i = 0; i < pieces.Length; i++)
        {
            _learner.Drag(pieces[i], frame);
            Assert.Same(Sounds.Ok, _heard[^1]);
            // The first three pieces vanish into the picture. The end of a necklace brings all
            // pieces back at once, so that case is checked after the loop instead.
            if (i < 3)
            {
                Assert.False(pieces[i].ActiveSelf);
                Assert.Same(six.GoodFrames[i], six.ImageChange!.Picture);
            }
        }
        Assert.Equal("x1", six.TextNecklaces!.Text);
        Assert.All(pieces, p => Assert.True(p.ActiveSelf));
        Assert.True(_learner.WaitUntil(() => Math.Abs(six.PanelBuildNecklace!.AnchoredX - SixNecklace.BoardGoneX) < 0.5f, 3));
        Narrator("4", 2);
    }

    // ---- panel 5: riddles on the endless row ----

    void Riddles()
    {
        var riddles = Panel<Vorlek.Yanakuq.Riddles>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(riddles.Node.Rect!.AnchoredX - riddles.InitPosition.X) < 0.5f, 2));
        // Riddles and answers alternate: riddle r is at 2r and its answer at 2r + 1, so six slices
        // make three riddles.
        var data = SlicesOf("riddles");
        var words = SlicesOf("carousel");
        Assert.Equal(words.OrderBy(w => w), riddles.Words.Select(b => b.Caption().Text).OrderBy(w => w));

        // Picks a word that is surely wrong for the first riddle: the first of the row, or the
        // second if the first happens to be the answer.
        PressWord(riddles, data[1] == words[0] ? words[1] : words[0]);
        Assert.Same(Sounds.Kk, _heard[^1]);
        Assert.Equal(SlicesOf("wrong3")[0], BubbleText);
        // A mistake keeps the same riddle, so the loop can start from the first one.
        Assert.Equal(0, riddles.Current);
        for (int r = 0; r < data.Length / 2; r++)
        {
            Assert.Equal(data[2 * r], riddles.Question!.Text);
            PressWord(riddles, data[2 * r + 1]);
            Assert.Same(Sounds.Ok, _heard[^1]);
        }
        Narrator("5", 2);
    }

    /// <summary>Scrolls the row until the word is near the middle, then taps it.</summary>
    void PressWord(Vorlek.Yanakuq.Riddles riddles, string word)
    {
        var button = riddles.Words.First(b => b.Caption().Text == word).Node;
        var centre = riddles.Node.FindDeep("Center")!;
        // At most eight drags, ending early once the word is within 60 of the middle. Distances
        // are measured again on each pass; if the tries run out, the scale check below reports it.
        for (int tries = 0; tries < 8 && MathF.Abs(Learner.CentreOf(button).X - Learner.CentreOf(centre).X) > 60; tries++)
        {
            var at = Learner.CentreOf(centre);
            float gap = Learner.CentreOf(centre).X - Learner.CentreOf(button).X;
            // Moving and pressing get a frame each, so the press is registered at the centre
            // before the row is dragged.
            _learner.Host.MovePointer(at);
            _learner.Host.Step();
            _learner.Host.PointerDown();
            _learner.Host.Step();
            // A word left of the middle gives a positive gap and pulls the row to the right. No
            // drag exceeds 300: if the row keeps pace with the pointer, a gap of 750 takes 300,
            // 300 and 150.
            _learner.MoveTo(at + new Vector2(Math.Clamp(gap, -300, 300), 0), 30);
            _host.Step(10);                                    // holding still: no fling
            _learner.Release();
            _learner.Wait(0.5f);
        }
        // Words near the middle are drawn larger, so the scale tells that this one can be tapped;
        // the message gives the positions needed to see where the row stopped.
        Assert.True(button.Transform.LocalScale.X > 0.8f, $"\"{word}\" did not come to the middle: {Learner.CentreOf(button)} {Learner.CentreOf(centre)} row {riddles.Node.FindDeep("Scrollbar")!.Rect!.AnchoredX} {string.Join(",", riddles.Words.Select(w => w.Node.Rect!.AnchoredX))}");
        _learner.Press(button);
    }

    // ---- panel 6: my own instructions ----

    void Writing()
    {
        var write = Panel<WriteCount>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(write.Node.Rect!.AnchoredX - WriteCount.PlaceX) < 0.5f, 3), "the sheet did not slide in");
        var button = write.ButtonRT!;
        Assert.Equal("Título", write.Node.FindDeep("TitleLabel")!.Get<TextLabel>()!.Text);

        _learner.Type(write.Tittle!.Node, "Pulsera");         // 7 letters: not a title yet
        // All the other fields are filled first, so the short title is the one thing that can hold
        // the button back.
        foreach (var slot in write.Ingredients!.Children) _learner.Type(slot.GetInChildren<InputField>()!.Node, "hilo");
        foreach (var slot in write.Preparation!.Children) _learner.Type(slot.GetInChildren<InputField>()!.Node, "Ensarto las cuentas.");
        _learner.HoldKey(Key.End, 2);
        // Gives the button time to grow if it were going to; checking at once would pass even with
        // the title wrongly accepted.
        _learner.Wait(0.6f);
        Assert.Equal(0, button.Transform.LocalScale.X, 3);

        // Typing adds to what is there, hence the leading space: the title becomes Pulsera de
        // colores, 18 characters.
        _learner.Type(write.Tittle.Node, " de colores");
        _learner.HoldKey(Key.End, 2);
        Assert.True(_learner.WaitUntil(() => button.Transform.LocalScale.X > 0.99f, 1), "the continue button did not grow in");
        _learner.Press(button.Node);
        // The button is switched off by its first press, so the sheet can't be handed in twice
        // while the narrator speaks.
        Assert.False(button.Node.Get<Button>()!.Interactable);
        Narrator("6", 3);
    }

    // ---- the learner's habits ----

    T Panel<T>(int nth = 0) where T : Panel => Shown(_lesson.Panels.OfType<T>().ElementAt(nth), typeof(T).Name);
}
