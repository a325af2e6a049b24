/*
 * Drives the real Yanakuq scene as a learner would and checks what each panel shows and when it
 * moves on. Apart from the check of RouletteController.Scale, a test opens its own YanakuqLesson
 * at a panel index, optionally with lesson files replaced or removed, then presses, drags or types
 * through Learner. NecklaceHands adds the necklace steps on top of that, and SkipTo and SkipUntil
 * pass over the narrator. Keep the using on each lesson: its Dispose sets the static
 * OrderDrag.CanMove back to false and deletes the temporary content copy, so nothing carries into
 * the next test.
 */
using System.Globalization;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Yanakuq;

namespace Vorlek.Tests.Yanakuq;

/// <summary>The Yanakuq panels in the real scene, opened at the panel under test.</summary>
public class YanakuqPanelTests
{
    // ---- the shelf and the card ----

    [Theory]
    [InlineData("hilo encerado|tijeras|regla")]   // names for three things only
    [InlineData(null)]                             // no names at all
    public void AThingWithoutANameOnTheShelfWritesAnEmptyLineAndTheShelfStillEnds(string? materials)
    {
        // A null here deletes the materials file in every language, while a string replaces its
        // text.
        using var y = new YanakuqLesson(0, ("materials", materials));
        var shelf = y.Panel<ItemSelection>().Selector!;
        var items = shelf.GetAllInChildren<Item>().OrderBy(i => i.Code).ToArray();   // mixed on the shelf
        var card = y.Lesson.instructions!;
        // Seeing a scale below 1 first proves the growth has begun; a scale still at 1 beforehand
        // would satisfy the second wait at once.
        Assert.True(y.Learner.WaitUntil(() => shelf.Transform.LocalScale.X < 1, 2));     // the shelf grows in
        Assert.True(y.Learner.WaitUntil(() => shelf.Transform.LocalScale.X == 1, 2));
        // Names go to things by code: of the three, index 2 gets "regla", and index 5 has none
        // left, so its label must be empty.
        Assert.Equal(materials == null ? "" : "regla", items[2].Node.GetInChildren<TextLabel>()!.Text);
        Assert.Equal("", items[5].Node.GetInChildren<TextLabel>()!.Text);

        // The nameless thing still takes a line on the card, so the counter rises to 1 though the
        // line's text is empty.
        y.Learner.Press(items[5].Node);
        Assert.Equal(1, card.Counter);
        Assert.Equal("", card.MaterialList[0].Text);
        // With the press above this makes RightCount + 1 presses, yet the counter must end at
        // RightCount, so one of them has to add nothing.
        for (int i = 0; i < ItemSelection.RightCount; i++) y.Learner.Press(items[i].Node);
        Assert.Equal(ItemSelection.RightCount, card.Counter);
        Assert.True(y.SkipTo(1), "the shelf did not end");
        Assert.Empty(y.Errors);
    }

    /// <summary>
    /// Add returns the count after the call: 1 for the first line, up to RightCount. One call more
    /// returns RightCount again and its text appears on no line.
    /// </summary>
    [Fact]
    public void AFullCardWritesNoMoreLines()
    {
        using var y = new YanakuqLesson(0);
        var card = y.Lesson.instructions!;
        for (int i = 0; i < ItemSelection.RightCount; i++) Assert.Equal(i + 1, card.Add("cuenta " + i));
        Assert.Equal(ItemSelection.RightCount, card.Add("una más"));
        Assert.DoesNotContain(card.MaterialList, l => l.Text == "una más");
    }

    // ---- the gift and the steps in order ----

    static void Give(YanakuqLesson y, GiftToKilla gift)
    {
        // The necklace grows in, so the drag waits until it is nearly full size. Given is checked
        // straight after the drop, with no wait for the dialogs that follow.
        Assert.True(y.Learner.WaitUntil(() => gift.Necklace!.Transform.LocalScale.X > 0.99f, 3));
        y.Learner.Drag(gift.Necklace!.Node, gift.Killa!.Node);
        Assert.True(gift.Given);
    }

    /// <summary>
    /// An order area with no steps in it must not pass for a finished one. CanMove is static, so it
    /// can be true while the area is still empty; the panel must then stay at 2.
    /// </summary>
    [Fact]
    public void TheOrderIsNotTakenForRightBeforeItsStepsAreThere()
    {
        using var y = new YanakuqLesson(2);
        var gift = y.Panel<GiftToKilla>();
        OrderDrag.CanMove = true;                      // as another exercise might have left it
        y.Learner.Wait(2.5f);
        Give(y, gift);
        y.Learner.Wait(2f);
        Assert.Equal(2, y.Lesson.CurrentPanel);
        Assert.True(gift.Node.ActiveSelf);
        Assert.Equal(0, y.Lesson.instructions!.OrderActivity!.Node.ChildCount);
    }

    [Fact]
    public void ASecondDropOfTheGiftStartsNothingAgain()
    {
        using var y = new YanakuqLesson(2);
        var gift = y.Panel<GiftToKilla>();
        Give(y, gift);
        var present = gift.Necklace!.Node;
        y.Learner.Wait(0.2f);
        y.Learner.DragBy(present, new Vector2(400, 0));   // taken back out of Killa's hands: she keeps it
        // The drag of 400 must leave the present as Killa's first child, at offset zero from its
        // anchor.
        Assert.Same(gift.Killa!.Node.GetChild(0), present.Parent);
        Assert.Equal(Vector2.Zero, present.Rect!.AnchoredPosition);
        Assert.True(y.SkipUntil(() => OrderDrag.CanMove), "the steps were never ready to order");

        // Drop is called directly because the pointer can no longer take the present out of her
        // hands.
        gift.Drop(present.Get<DropItem>()!);                // the gift reported once more, with the steps out
        // Four steps are out by now. A sequence started again would change that number, so the
        // watch has to run its 12 seconds without seeing anything but 4.
        Assert.False(y.SkipUntil(() => y.Lesson.instructions!.OrderActivity!.Node.ChildCount != 4, 12));
        Assert.True(OrderDrag.CanMove);
        Assert.Equal(2, y.Lesson.CurrentPanel);
    }

    /// <summary>
    /// One slice gives one step and a removed file gives none. Neither leaves anything to order, so
    /// the lesson must reach panel 3 without a step being dragged.
    /// </summary>
    [Theory]
    [InlineData("Primero, mide 60 centímetros de hilo.")]
    [InlineData(null)]
    public void WithOneStepOrNoneTheGiftPanelGoesOnAfterTheDialogs(string? goodsteps)
    {
        using var y = new YanakuqLesson(2, ("goodsteps", goodsteps));
        Give(y, y.Panel<GiftToKilla>());
        Assert.True(y.SkipTo(3), "the lesson stayed at the gift");
        Assert.Equal(goodsteps == null ? 0 : 1, y.Lesson.instructions!.OrderActivity!.Node.ChildCount);
        Assert.Empty(y.Errors);
    }

    [Fact]
    public void TheStepsNeverStartInOrderAndOneStepStaysAsItIs()
    {
        using var y = new YanakuqLesson(0);
        var order = y.Lesson.instructions!.OrderActivity!;
        order.Node.SetActive(true);
        for (int i = 0; i < 4; i++) _ = new Node(i.ToString(CultureInfo.InvariantCulture), order.Node, ui: true);
        // Shuffling is random, hence the many runs: an even shuffle of 4 steps hits the right
        // order once in 24, about 8 times in 200. The sorted names show that no step is lost or
        // doubled.
        for (int run = 0; run < 200; run++)
        {
            order.MessChildren();
            Assert.False(order.Complete());
            Assert.Equal(new[] { "0", "1", "2", "3" }, order.Node.Children.Select(c => c.Name).OrderBy(n => n));
        }
        // ToArray fixes the list before SetParent(null) starts taking nodes out of it.
        foreach (var extra in order.Node.Children.Where(c => c.Name != "0").ToArray()) extra.SetParent(null);
        order.MessChildren();                          // would shuffle for ever if it tried
        Assert.True(order.Complete());
    }

    // ---- the necklace ----

    [Fact]
    public void PracticeCountsEachNecklaceBringsThePiecesBackAndGoesOnThreeSecondsAfterTheLast()
    {
        using var y = new YanakuqLesson(3);
        // The index counts from zero among panels of this type, so this is the second Necklace.
        var necklace = y.Panel<Necklace>(1);
        necklace.Quantity = 3;
        var hands = new NecklaceHands(y.Learner, necklace);
        var counter = necklace.Counter!;
        y.Host.Step();
        // Start positions are kept before the first drag, to compare with where the pieces stand
        // after each necklace.
        var starts = necklace.Items.ToDictionary(p => p, p => p.InitPosition);
        for (int n = 1; n <= 3; n++)
        {
            hands.MakeOne();
            // Taken as soon as the clasp is dropped; the three seconds at the end are measured
            // from here.
            double done = y.Host.Engine.Clock.Time;
            float peak = 0;
            // The condition also samples the counter's scale each time it is checked, so peak
            // holds the largest value seen up to the moment the number changes. It must have
            // swelled to 1.2 by then.
            Assert.True(y.Learner.WaitUntil(() =>
            {
                peak = MathF.Max(peak, counter.Transform.LocalScale.X);
                return counter.Texto!.Text == n.ToString(CultureInfo.InvariantCulture);
            }, 2));
            Assert.Equal(1.2f, peak, 2);
            if (n < 3)
            {
                // After necklaces 1 and 2 the step returns to 0 within a second, with the pieces
                // active and back at their starts. Only the third closes the panel.
                Assert.True(y.Learner.WaitUntil(() => necklace.CurrentStep == 0, 1));
                Assert.All(necklace.Items, p => Assert.True(p.Node.ActiveSelf && p.Rect!.AnchoredPosition == starts[p], $"{p.Node.Name} {p.Node.ActiveSelf} {p.Rect!.AnchoredPosition} {starts[p]}"));
                continue;
            }
            Assert.True(y.Learner.WaitUntil(() => !necklace.Node.ActiveSelf, 5));
            Assert.Equal(3f, y.Host.Engine.Clock.Time - done, 1);
        }
    }

    [Fact]
    public void ScissorsCarriedShowTheirLastFrameForTwoTicksBeforeStartingOver()
    {
        using var y = new YanakuqLesson(3);
        var necklace = y.Panel<Necklace>(1);
        var scissors = necklace.Items.OfType<Scissors>().Single();
        y.Host.FrameTime = 0.05f;                      // two frames a tick of the animation
        y.Learner.Hold(scissors.Node);
        y.Learner.MoveTo(Learner.CentreOf(scissors.Node) + new Vector2(40, 0), 2);
        // A run of the same picture for each tick of the animation, frame by frame over 1.5 s.
        var seen = new List<Picture?>();
        for (int frame = 0; frame < 30; frame++)
        {
            y.Host.Step();
            seen.Add(scissors.Imagen!.Picture);
        }
        // Joins equal neighbours into runs with their lengths: open, open, closed, closed, closed,
        // closed becomes (open, 2), (closed, 4).
        var runs = new List<(Picture? Picture, int Frames)>();
        foreach (var p in seen)
            if (runs.Count > 0 && runs[^1].Picture == p) runs[^1] = (p, runs[^1].Frames + 1);
            else runs.Add((p, 1));
        var (open, closed) = (scissors.Frames[0], scissors.Frames[1]);
        var whole = runs.Skip(1).SkipLast(1).ToArray();   // the first and last runs are cut by the window
        // A full cycle is 2 + 4 = 6 frames, so 30 frames hold five cycles, about ten runs; six
        // whole ones is a bound with room to spare.
        Assert.True(whole.Length >= 6, string.Join(",", runs.Select(r => r.Frames)));
        // At two frames a tick, the closed picture lasts two ticks, 4 frames, and any other lasts
        // one tick, 2 frames.
        Assert.All(whole, r => Assert.Equal(r.Picture == closed ? 4 : 2, r.Frames));
        y.Learner.Release();
        Assert.Same(open, scissors.Imagen!.Picture);   // refused there: back, open
    }

    [Fact]
    public void WithoutItsWrongWaysTheDemonstrationIsSkipped()
    {
        using var y = new YanakuqLesson(1, ("badsteps", null));
        // The first wait lets the panel go on by itself; SkipTo is tried only if that runs out.
        Assert.True(y.Learner.WaitUntil(() => y.Lesson.CurrentPanel == 2, 30) || y.SkipTo(2), "the necklace was not skipped");
        Assert.Contains(y.Host.Engine.Log.Recent, l => l.Text == "NO DATA");
    }

    /// <summary>
    /// The pointer picture belongs to the engine's input, not to the scene, so leaving has to clear
    /// it or the menu would keep it.
    /// </summary>
    [Fact]
    public void LeavingInTheMiddleOfANecklaceGivesTheMenuItsUsualPointer()
    {
        using var y = new YanakuqLesson(3);
        Assert.NotNull(y.Host.Engine.Input.CursorPicture);
        y.Learner.Tap(Key.Escape);
        Assert.True(y.Learner.WaitUntil(() => Game.Scenes.Active?.Name == "Menu", 5));
        Assert.Null(y.Host.Engine.Input.CursorPicture);
        Assert.True(y.Host.Engine.Input.PointerVisible);
    }

    // ---- the endless row ----

    [Theory]
    [InlineData(0, 1)]
    [InlineData(300, 0.55)]
    [InlineData(-300, 0.55)]
    [InlineData(600, 0.1)]
    public void AWordShrinksWithItsDistanceFromTheMiddle(float distance, float scale) =>
        Assert.Equal(scale, RouletteController.Scale(distance), 4);

    [Fact]
    public void TheRowNeverRunsOutOfWords()
    {
        using var y = new YanakuqLesson(5);
        var riddles = y.Panel<Vorlek.Yanakuq.Riddles>();
        var roulette = riddles.Node.FindDeep("Carousel")!.Get<RouletteController>()!;
        var row = riddles.Node.FindDeep("Scrollbar")!.Rect!;
        // Waits until the panel has slid to its place before positions are read.
        Assert.True(y.Learner.WaitUntil(() => Math.Abs(riddles.Node.Rect!.AnchoredX - riddles.InitPosition.X) < 0.5f, 2));
        // The shuffle shows: the words stand left to right in their shuffled order, a spacing apart.
        var shown = row.Node.Children.Select(c => c.Rect!.AnchoredX).ToArray();
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.Equal(roulette.bttnDistance, p.Second - p.First, 1));
        // Four drags of 500 to the left ask for about 2000 in all; the row must have moved past
        // 1500.
        for (int drag = 0; drag < 4; drag++)
        {
            y.Learner.DragBy(roulette.Node, new Vector2(-500, 0));
            y.Learner.Wait(1f);
        }
        Assert.True(row.AnchoredX < -1500, $"the row moved to {row.AnchoredX}");
        // The row itself keeps travelling, but each word's distance stays within change of the
        // middle, which is what keeps words in view.
        Assert.All(roulette.distances, d => Assert.InRange(d, -roulette.change, roulette.change));
        Assert.Contains(roulette.Btns, b => b.Transform.LocalScale.X > 0.8f);   // a word stands in the middle still
    }

    // ---- the learner's own instructions ----

    [Theory]
    [InlineData("Pulsera d", "hilo", "Ensarto todo.", false)]     // a title of 9 letters
    [InlineData("Pulsera de", "hilo", "Ensarto todo.", true)]
    [InlineData("Pulsera de", "h", "Ensarto todo.", false)]       // a material of one letter
    [InlineData("Pulsera de", "hi", "Ensarto todo.", true)]
    [InlineData("Pulsera de", "hilo", "Corto hil", false)]        // a step of 9 letters
    [InlineData("Pulsera de", "hilo", "Corto hilo", true)]
    public void TheContinueButtonGrowsInOnlyWhenEveryFieldHoldsEnough(string title, string material, string step, bool shown)
    {
        using var y = new YanakuqLesson(6);
        var write = y.Panel<WriteCount>();
        Assert.True(y.Learner.WaitUntil(() => Math.Abs(write.Node.Rect!.AnchoredX - WriteCount.PlaceX) < 0.5f, 3));
        y.Learner.Type(write.Tittle!.Node, title);
        // Every slot gets the same text, so a short material or step leaves all slots of its kind
        // short. The cases put the limits at 10 letters for title and step, and 2 for a material.
        foreach (var slot in write.Ingredients!.Children) y.Learner.Type(slot.GetInChildren<InputField>()!.Node, material);
        foreach (var slot in write.Preparation!.Children) y.Learner.Type(slot.GetInChildren<InputField>()!.Node, step);
        y.Learner.HoldKey(Key.End, 2);
        y.Learner.Wait(0.6f);
        // A button held back is at scale 0, so the scale tells the two outcomes apart once the 0.6
        // seconds have let the growth finish.
        Assert.Equal(shown ? 1f : 0f, write.ButtonRT!.Transform.LocalScale.X, 2);
    }
}
