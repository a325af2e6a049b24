/*
 * Exercises two word puzzles: replacing marked words with synonyms, and dragging shuffled
 * paragraphs back into order. The synonym tests check the slice parser alone first, then a whole
 * page built by MakePage, where a tapped word opens a pop-up and the choice is judged. The
 * paragraph tests use MakeOrder, which seeds the engine's random generator before opening the
 * panel so that each deal can be repeated. Both builders pass the lesson's texts as named files to
 * Open and add a still panel behind, so reaching panel 2 proves that the puzzle was finished.
 */
using System.Globalization;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Willakuq;
using static Vorlek.Tests.Willakuq.WillakuqHarness;

namespace Vorlek.Tests.Willakuq;

/// <summary>Synonyms over the newspaper's words, and the paragraphs put back in order.</summary>
public class SynonymsAndParagraphsTests
{
    // ---- synonyms ----

    [Theory]
    [InlineData("bonita,linda,fea,triste,-120.5,40,140,52", true, -120.5f, 40f)]
    [InlineData(" bonita , linda , fea , triste , 10 , 20 , 140 , 52 ", true, 10f, 20f)]
    [InlineData("bonita,linda,fea,triste,1e2,0,140,52", true, 100f, 0f)]
    [InlineData("bonita,linda,fea,triste,10,20,140", false, 0f, 0f)]          // seven fields
    [InlineData("bonita,linda,fea,triste,diez,20,140,52", false, 0f, 0f)]     // not a number
    [InlineData("bonita,linda,fea,triste,10,20,NaN,52", false, 0f, 0f)]
    [InlineData("bonita,linda,fea,triste,10,20,0,52", false, 0f, 0f)]         // a button nobody can tap
    [InlineData("bonita,,fea,triste,10,20,140,52", false, 0f, 0f)]            // no synonym
    [InlineData("", false, 0f, 0f)]
    public void A_marked_word_is_read_with_a_decimal_point_in_every_language_or_left_out(string slice, bool ok, float x, float y)
    {
        // The current culture is restored in the finally block, so a failing case cannot change
        // how later code on this thread reads numbers.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes decimals with a comma and groups with a point.
            CultureInfo.CurrentCulture = new CultureInfo("es-ES");
            // Under es-ES the point is a group separator, so a parse that followed the culture
            // could read -120.5 as -1205. The expected -120.5 catches that.
            Assert.Equal(ok, Synonyms.TryParse(slice, out var words, out var at, out var size));
            // For a rejected slice only the result counts; the zeros in those rows are never
            // compared.
            if (!ok) return;
            Assert.Equal(new[] { "bonita", "linda", "fea", "triste" }, words);
            Assert.Equal(new Vector2(x, y), at);
            Assert.Equal(new Vector2(140, 52), size);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    sealed class Page
    {
        public WillakuqHarness W = null!;
        public Synonyms Panel = null!;
        public Learner L => W.Learner;
        /// <summary>
        /// Finds a choice by its word because the tests do not rely on which button holds it.
        /// Single throws if the word is on no button or on two, and ignoring case keeps the lookup
        /// working after a test has changed the letters to capitals.
        /// </summary>
        public Node Choice(string text) => Panel.PopUp!.GetAllInChildren<SynonymSelector>().Single(c => c.Text.Equals(text, StringComparison.OrdinalIgnoreCase)).Node;
    }

    /// <summary>
    /// Builds one marked word, as the template does for each slice it is given. The layout group
    /// leaves 10 on the left and right of the word, which counts towards the width when a longer
    /// synonym is put in.
    /// </summary>
    static Node Mark(Node? parent)
    {
        var n = new Node("Synonym", parent, ui: true);
        n.Add<Image>().Color = Style.Sun;
        var row = n.Add<HorizontalLayoutGroup>();
        row.Padding = new LayoutPadding(10, 10, 0, 0);
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        new Node("Word", n, ui: true).Add<TextLabel>().Alignment = TextAnchor.MiddleCenter;
        n.Add<Button>();
        n.Add<Synonym>();
        return n;
    }

    /// <summary>
    /// Opens the page with two files: newspaper fills the Texts labels and synonyms supplies the
    /// marked words. Each slice holds the word, its synonym, two wrong words, x, y, width and
    /// height, separated by commas.
    /// </summary>
    static Page MakePage(string synonyms)
    {
        var p = new Page();
        p.W = new WillakuqHarness(panels =>
        {
            var page = Box(panels, "Synonyms page", new Vector2(1400, 900));
            Box(page, "A", new Vector2(1400, 800), image: false);
            Box(page, "B", new Vector2(1400, 800), image: false);
            p.Panel = page.Add<Synonyms>();
            p.Panel.Texts.Add(Text(page, "Masthead", new Vector2(800, 80), new Vector2(0, 400)));
            p.Panel.SynonymPrefab = new Template("Synonym", Mark);
            var next = WillakuqHarness.Button(page, "NextButton", new Vector2(160, 120), new Vector2(600, -380));
            next.Clicked.Add(() => p.W.Lesson.Next());
            var popup = Box(page, "Synonyms", new Vector2(600, 500));
            // One button for each of the three options, the synonym and two wrong words. The
            // heights come out as 140, 0 and -140, which leaves a gap of 30 between buttons 110
            // tall.
            for (int k = 0; k < 3; k++)
                WillakuqHarness.Button(popup, "Choice" + k, new Vector2(400, 110), new Vector2(0, 140 - 140 * k)).Node.Add<SynonymSelector>();
            Box(panels, "After", new Vector2(100, 100)).Add<Vorlek.Tests.Framework.StillPanel>();
        });
        p.W.Open(1, ("newspaper", "El Willakuq"), ("synonyms", synonyms));
        return p;
    }

    [Fact]
    public void The_first_three_slices_mark_side_A_and_a_skipped_slice_keeps_its_place_in_the_count()
    {
        // Slice 1 has only three fields and is left out. The side goes by the slice's place in the
        // file: 0 and 2 fall on side A and 3 on side B. Counting only the readable slices would
        // put all three on side A.
        var p = MakePage("comenzó,empezó,terminó,durmió,-300,100,160,52|roto,7,campos|bonita,linda,fea,triste,50,0,140,60|ayudó,colaboró,olvidó,lloró,0,-100,130,52");
        var panel = p.Panel;
        Assert.Equal("El Willakuq", panel.Texts[0].Text);
        Assert.Equal(3, panel.SynonymsList.Count);
        Assert.Equal(new[] { "A", "A", "B" }, panel.SynonymsList.Select(s => s.Node.Parent!.Name));
        // Index 1 of the list is slice 2 of the file, since the skipped slice leaves no entry
        // behind.
        var bonita = panel.SynonymsList[1];
        Assert.Equal("bonita", bonita.Label!.Text);
        Assert.Equal(new Vector2(140, 60), bonita.Node.Rect!.SizeDelta);
        Assert.Equal(new Vector2(50, 0), bonita.Node.Rect.AnchoredPosition);
        Assert.Equal(new[] { "linda", "fea", "triste" }, bonita.Options);
        Assert.True(panel.PanelA!.ActiveSelf);
        Assert.False(panel.PanelB!.ActiveSelf);              // side A shows first
        Assert.False(panel.PopUp!.ActiveSelf);
        Assert.False(panel.NextButton!.ActiveSelf);
        // The log names the slice by its zero-based place, so whoever writes the lesson can find
        // the faulty one.
        Assert.Contains(p.W.Host.Engine.Log.Recent, l => l.Text.Contains("slice 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_choice_only_closes_the_pop_up_the_right_one_in_any_letter_case_takes_the_words_place()
    {
        // Two words are needed to see that the next control waits for the last one. The second has
        // a synonym longer than itself, to test the widening.
        var p = MakePage("bonita,linda,fea,triste,-200,100,140,52|contentos,muy felices,tristes,cansados,100,100,200,52");
        var (bonita, contentos) = (p.Panel.SynonymsList[0], p.Panel.SynonymsList[1]);

        p.L.Press(bonita.Node);
        Assert.True(p.Panel.PopUp!.ActiveSelf);
        Assert.Equal(p.Panel.PopUp.Parent!.ChildCount - 1, p.Panel.PopUp.SiblingIndex); // drawn over the page
        // Sorting both sides leaves the order of the buttons open; only the set of words matters.
        Assert.Equal(new[] { "fea", "linda", "triste" }, p.Panel.PopUp.GetAllInChildren<SynonymSelector>().Select(c => c.Text).Order());
        p.L.Wait(0.8f);
        p.L.Press(p.Choice("fea"));
        Assert.Same(AudioManager.instance!.Kk, p.W.Heard[^1]);
        Assert.False(p.Panel.PopUp.ActiveSelf);
        Assert.False(bonita.Ok);
        Assert.Equal("bonita", bonita.Label!.Text);

        p.L.Press(bonita.Node);                               // the word can be tapped again
        p.L.Wait(0.8f);
        // Only the button's text is put in capitals. The word must still be accepted, and it must
        // then read linda, the spelling of the lesson's text and not that of the button.
        p.Choice("linda").Get<SynonymSelector>()!.Text = "LINDA";
        p.L.Press(p.Choice("linda"));
        Assert.Same(AudioManager.instance.Ok, p.W.Heard[^1]);
        Assert.True(bonita.Ok);
        Assert.Equal("linda", bonita.Label.Text);
        Assert.Equal(Synonym.Done, bonita.Node.Get<Image>()!.Color);
        Assert.Equal(Color.Black, bonita.Label.Color);
        Assert.Equal(Vorlek.Platform.Text.FontStyle.Bold, bonita.Label.Style);
        Assert.False(bonita.Btn!.Interactable);
        // linda is shorter than bonita, yet the button keeps the 140 from the slice, because it
        // lies over the printed word and has to go on hiding it.
        Assert.Equal(140, bonita.Node.Rect!.SizeDelta.X);     // never narrower than the word it covers
        Assert.False(p.Panel.NextButton!.ActiveSelf);         // one word still to do

        p.L.Press(contentos.Node);
        p.L.Wait(0.8f);
        p.L.Press(p.Choice("muy felices"));
        Assert.True(contentos.Node.Rect!.SizeDelta.X > 200, "a longer synonym widens its button");
        Assert.True(p.Panel.NextButton.ActiveSelf);
        p.L.Press(p.Panel.NextButton);
        Assert.True(p.L.WaitUntil(() => p.W.Lesson.CurrentPanel == 2, 2));
        Assert.False(p.Panel.Node.ActiveSelf);
        Assert.Empty(p.W.Errors);
    }

    // ---- paragraph order ----

    sealed class Order
    {
        public WillakuqHarness W = null!;
        public ParagraphOrder Panel = null!;
        public Learner L => W.Learner;
        public Node Left => Panel.parent!;
    }

    /// <summary>
    /// Builds one draggable paragraph. It is 120 high, and with the column's spacing of 20
    /// neighbouring slots lie 140 apart.
    /// </summary>
    static Node Paragraph(Node? parent)
    {
        var n = new Node("Paragraph", parent, ui: true);
        n.Rect!.SizeDelta = new Vector2(900, 120);
        n.Add<Image>();
        new Node("Text", n, ui: true).Add<TextLabel>().Rect!.Stretch();
        n.Add<OrderDrag>();
        return n;
    }

    /// <summary>
    /// Calling it without files opens the panel with no paragraphs text at all, which is a
    /// different case from an empty one.
    /// </summary>
    static Order MakeOrder(int seed, params (string, string)[] files)
    {
        var o = new Order();
        o.W = new WillakuqHarness(panels =>
        {
            var panel = Box(panels, "ParagraphOrder", new Vector2(1400, 900), image: false);
            var seeds = Text(panel, "Seeds", new Vector2(900, 80), new Vector2(0, 380));
            var left = Box(panel, "Left", new Vector2(900, 600), new Vector2(-200, 0), image: false);
            var column = left.Add<VerticalLayoutGroup>();
            column.Spacing = 20;
            column.ChildAlignment = ChildAlignment.UpperCenter;
            WillakuqHarness.Button(panel, "Init", new Vector2(300, 150), new Vector2(500, 0));
            o.Panel = panel.Add<ParagraphOrder>();
            o.Panel.TextSeeds = seeds;
            o.Panel.ParagraphPrefab = new Template("Paragraph", Paragraph);
            Box(panels, "After", new Vector2(100, 100)).Add<Vorlek.Tests.Framework.StillPanel>();
        });
        o.W.Dialog("paragraphsdialog", "Ordena los párrafos.");
        // Must come before Open, because the paragraphs are dealt while the panel opens.
        o.W.Host.Engine.Random.Seed(seed);
        o.W.Open(1, files);
        return o;
    }

    [Fact]
    public void Three_paragraphs_never_start_in_order_move_only_after_start_and_end_the_panel_in_order()
    {
        // Three paragraphs have six orders. Leaving out the right one gives five, so 40 runs
        // average 8 for each.
        const int runs = 40;
        var dealt = new Dictionary<string, int>();
        for (int seed = 0; seed < runs; seed++)
        {
            var o = MakeOrder(seed, ("paragraphs", "La cosecha|Uno.|Dos.|Tres."));
            Assert.False(o.Panel.Complete(), $"run {seed} started in order");
            Assert.Equal(3, o.Left.ChildCount);
            // A paragraph's name is its place in the right order, counted from 0, so a deal is
            // recorded as a string such as 120. The right order would be 012.
            var order = string.Concat(o.Left.Children.Select(c => c.Name));
            dealt[order] = dealt.GetValueOrDefault(order) + 1;
            // Every seed adds to the tally, but only seed 0 is played through to the end.
            if (seed > 0) continue;

            Assert.Equal("La cosecha", o.Panel.TextSeeds!.Text);
            // The first slice is the title and goes to TextSeeds; the remaining slices are the
            // paragraphs. Sorting hides the shuffled order.
            Assert.Equal(new[] { "Dos.", "Tres.", "Uno." }, o.Left.Children.Select(c => c.GetInChildren<TextLabel>()!.Text).Order());
            var init = o.Panel.InitButton!;
            Assert.Equal(0, init.Transform.LocalScale.X);
            Assert.True(o.L.WaitUntil(() => BubbleText == "Ordena los párrafos.", 2));
            Assert.True(o.L.WaitUntil(() => Math.Abs(init.Transform.LocalScale.X - ParagraphOrder.InitScale) < 0.001f, 2));

            var first = o.Left.Children.First(c => c.Name != "0");
            int index = first.SiblingIndex;
            o.L.DragBy(first, new Vector2(0, 300));             // before start: nothing moves
            Assert.Equal(index, first.SiblingIndex);

            o.L.Press(init.Node);
            Assert.True(OrderDrag.CanMove);
            // Puts paragraph 0 in slot 0, then 1 in slot 1. After that the third is already in
            // place, so the last round drags it onto itself.
            for (int slot = 0; slot < 3; slot++)
            {
                var p = o.Left.Children.First(c => c.Name == slot.ToString(CultureInfo.InvariantCulture));
                var goal = Learner.CentreOf(o.Left.GetChild(slot));
                o.L.Hold(p);
                // The number of steps grows with the distance, so the pointer moves 6 at most in
                // each: 140 gives 24 + 1 = 25 steps. The added 1 keeps the count above zero when
                // the paragraph already lies on its goal.
                o.L.MoveTo(goal, (int)MathF.Ceiling(Vector2.Distance(goal, Learner.CentreOf(p)) / 6) + 1);
                o.L.Release();
            }
            Assert.True(o.Panel.Complete());
            Assert.Same(AudioManager.instance!.Ok, o.W.Heard[^1]);
            Assert.False(OrderDrag.CanMove);
            // The solved order stays on view for a while: the panel is still current after 1.8 s
            // and must have moved on within another 1.5 s.
            o.L.Wait(1.8f);
            Assert.Equal(1, o.W.Lesson.CurrentPanel);
            Assert.True(o.L.WaitUntil(() => o.W.Lesson.CurrentPanel == 2, 1.5f));
        }
        // Each of the five wrong orders about as often as another (8 in 40 runs each on average).
        Assert.Equal(5, dealt.Count);
        // The seeds are fixed, so this result does not vary between runs. The upper limit is twice
        // the average of 8, and the lower one catches an order that is hardly ever dealt.
        Assert.True(dealt.Values.All(n => n is >= 2 and <= 16), string.Join(", ", dealt.Select(d => $"{d.Key}: {d.Value}")));
    }

    /// <summary>
    /// Covers no file, a title without paragraphs, and a title with one paragraph. None of them can
    /// be put out of order, so a shuffle that insisted on a wrong order would never end.
    /// </summary>
    [Theory]
    [InlineData(false, "", 0)]
    [InlineData(true, "La cosecha", 0)]
    [InlineData(true, "La cosecha|Uno solo.", 1)]
    public void Fewer_than_two_paragraphs_are_left_as_they_are_and_the_lesson_still_goes_on(bool file, string text, int paragraphs)
    {
        var o = file ? MakeOrder(0, ("paragraphs", text)) : MakeOrder(0);
        Assert.Equal(paragraphs, o.Left.ChildCount);
        Assert.True(o.L.WaitUntil(() => o.Panel.InitButton!.Transform.LocalScale.X > 0.59f, 3));
        // Start is still needed; with nothing to drag, pressing it is what lets the panel finish.
        o.L.Press(o.Panel.InitButton!.Node);
        Assert.True(o.L.WaitUntil(() => o.W.Lesson.CurrentPanel == 2, 3));
    }
}
