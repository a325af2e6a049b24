/*
 * Plays the capital-letter panel, whose first view explains a rule and whose later views are
 * exercises where a letter is dragged onto each blank of a text. Open builds the layout by hand
 * and passes one content file per view, "capitalinfo0" for the explanation and the following
 * numbers for the exercises. Most tests then call Read to get past the explanation, because the
 * slots and letters they look at belong to the view now shown. From there the tests drag letters,
 * press Continue and check the sounds, the current view and the lesson's progress.
 */
using System.Numerics;
using Vorlek.Atuq;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Atuq.AtuqFixture;

namespace Vorlek.Tests.Atuq;

public class CapitalInfoTests
{
    /// <summary>
    /// More slots than the test texts have blanks (three at most), so there is at least one spare
    /// slot the panel has to hide.
    /// </summary>
    const int SlotsPerView = 4;

    /// <summary>
    /// Builds one upper and lower case pair for the tray. Both letters start with the name
    /// "Letter"; the panel renames them after the character they show, and the lookup in Letter and
    /// the name checks rely on that.
    /// </summary>
    internal static Node Pair(Node? parent)
    {
        var n = new Node("Pair", parent, ui: true);
        n.Rect!.SizeDelta = new Vector2(230, 110);
        n.Add<DragPair>();
        for (int i = 0; i < 2; i++)
        {
            // The centres lie at -58 and 58, so two letters 100 wide leave a gap of 16 between
            // them.
            var letter = Box(n, "Letter", new Vector2(100, 100), new Vector2(-58 + 116 * i, 0));
            Text(letter, "Text", new Vector2(90, 90), Vector2.Zero);
            letter.Add<DragChar>();
        }
        return n;
    }

    static (AtuqFixture f, CapitalInfo panel) Open(int views, params (string, string)[] files)
    {
        CapitalInfo panel = null!;
        var f = new AtuqFixture(panels =>
        {
            var node = Full(panels, "CapitalInfo");
            var contents = new Node("Contents", node, ui: true);
            contents.Rect!.Stretch();
            for (int v = 0; v < views; v++)
            {
                var view = Full(contents, "View" + v);
                var text = Text(view, "Text", new Vector2(1200, 300), new Vector2(0, 150));
                text.FontSize = 56;
                view.Add<SlotsOnText>().Text = text;
                for (int s = 0; s < SlotsPerView; s++)
                {
                    // These places (-600, -300, 0, 300) are only a start: the panel moves the
                    // slots it uses over the blanks of the text.
                    var slot = Box(view, "Slot" + s, new Vector2(60, 70), new Vector2(-600 + 300 * s, 0));
                    Text(slot, "Text", new Vector2(56, 66), Vector2.Zero);
                    slot.Add<CharAnswer>();
                }
            }
            panel = node.Add<CapitalInfo>();
            panel.Title = Text(node, "Title", new Vector2(1200, 80), new Vector2(0, 450));
            panel.Instructions = Text(node, "Instructions", new Vector2(1200, 80), new Vector2(0, -150));
            var tray = Box(node, "Tray", new Vector2(1400, 140), new Vector2(0, -320));
            // The tray's own image must not take pointer hits, as it is only the background of the
            // letters.
            tray.Get<Image>()!.RaycastTarget = false;
            var row = tray.Add<HorizontalLayoutGroup>();
            row.Spacing = 40;
            row.ChildAlignment = ChildAlignment.MiddleCenter;
            panel.DragPanel = row;
            panel.DragPair = new Template("Pair", Pair);
            panel.ContinueButton = Button(node, "Continue", new Vector2(700, -450));
            return panel;
        }, files);
        f.Host.Step(2);
        return (f, panel);
    }

    static Node View(CapitalInfo p) => p.Contents!.GetChild(p.CurrentView);
    /// <summary>
    /// The match is by exact case, so "m" and "M" find different letters. First throws when the
    /// current view has no such letter.
    /// </summary>
    static DragChar Letter(CapitalInfo p, string name) => p.Drags.First(d => d.Node.Name == name);

    /// <summary>
    /// Leaves the explanation for the first exercise. The 0.6 s let Continue become pressable, and
    /// the 3 s limit fits only content without a "capitalinfodialog", whose lines would come first.
    /// </summary>
    static void Read(AtuqFixture f, CapitalInfo p)
    {
        f.Learner.Wait(0.6f);
        f.Learner.Press(p.ContinueButton!.Node);
        Assert.True(f.Learner.WaitUntil(() => p.CurrentView == 1, 3), "the first exercise did not come");
        f.Learner.Wait(0.1f);
    }

    /// <summary>
    /// A file holds a title, a text and then one letter for each "__" in the text. One blank takes
    /// the first part of "capitalinfoinst", several take the second, and each letter gives two
    /// draggables, so M, P and L give six.
    /// </summary>
    [Theory]
    [InlineData("Nombres|__aría|M", 0, new[] { "M" }, new[] { "M", "m" })]
    [InlineData("Nombres|__aría y __edro en __ima|M|P|L", 1, new[] { "M", "P", "L" }, new[] { "M", "m", "P", "p", "L", "l" })]
    public void A_view_offers_one_pair_per_slot_and_the_instruction_for_one_or_more(string file, int instruction, string[] slots, string[] letters)
    {
        var (f, p) = Open(2, ("capitalinfo0", "La regla|Los nombres van con mayúscula."), ("capitalinfo1", file),
            ("capitalinfoinst", "Arrastra la letra.|Arrastra las letras."));
        Assert.Equal("La regla", p.Title!.Text);
        Assert.False(p.Instructions!.Node.ActiveSelf);         // the explanation has no instruction
        Read(f, p);

        Assert.Equal("Nombres", p.Title.Text);
        Assert.Equal(new[] { "Arrastra la letra.", "Arrastra las letras." }[instruction], p.Instructions.Text);
        Assert.True(p.Instructions.Node.ActiveSelf);
        Assert.Equal(slots, p.Answers.Select(a => a.Node.Name));
        // The search includes inactive nodes, since the unused slots are hidden rather than
        // removed: with four slots, one blank leaves three hidden and three blanks leave one.
        Assert.Equal(SlotsPerView - slots.Length, View(p).GetAllInChildren<CharAnswer>(true).Count(a => !a.Node.ActiveSelf));
        Assert.All(p.Answers, a => Assert.Equal("_", a.Texto!.Text));
        var pairs = p.DragPanel!.Node.Children.Where(c => !c.IsDestroyed).ToArray();
        Assert.Equal(slots.Length, pairs.Length);
        // Both sides are sorted because the order of the pairs in the tray is not part of the
        // rule. Ordinal order keeps "M" and "m" apart in the same way on any machine.
        Assert.Equal(letters.OrderBy(l => l, StringComparer.Ordinal), p.Drags.Select(d => d.Node.Name).OrderBy(l => l, StringComparer.Ordinal));
        // Each pair shows its upper case first.
        Assert.All(pairs, pair => Assert.Equal(pair.Children.Select(c => c.Name), pair.Children.Select(c => c.GetInChildren<TextLabel>()!.Text)));
        Assert.All(pairs, pair => Assert.True(char.IsUpper(pair.GetChild(0).Name[0])));
        Assert.False(p.ContinueButton!.Node.ActiveSelf);
    }

    [Fact]
    public void The_explanation_leads_through_the_narrator_to_the_exercise()
    {
        var (f, p) = Open(2, ("capitalinfo0", "La regla|Texto"), ("capitalinfo1", "Uno|__tuq|A"),
            ("capitalinfodialog", "¿Viste?|Ahora tú."));
        f.Learner.Wait(0.6f);
        f.Learner.Press(p.ContinueButton!.Node);
        Assert.False(p.ContinueButton.Node.ActiveSelf);
        Assert.True(f.Learner.WaitUntil(() => f.BubbleText == "¿Viste?", 1));
        Assert.Equal(0, p.CurrentView);                         // the narrator first
        // Skipping ends the narrator's line at once, so the test does not depend on how long a
        // line lasts.
        f.Lesson.Skip();
        Assert.True(f.Learner.WaitUntil(() => f.BubbleText == "Ahora tú.", 1));
        f.Lesson.Skip();
        Assert.True(f.Learner.WaitUntil(() => p.CurrentView == 1, 1));
        Assert.True(View(p).ActiveSelf);
        Assert.False(p.Contents!.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void A_letter_of_the_wrong_case_fills_the_slot_but_is_wrong_and_the_right_one_moves_on_once()
    {
        var (f, p) = Open(3, ("capitalinfo0", "La regla|Texto"), ("capitalinfo1", "Uno|__aría y __ima|M|L"),
            ("capitalinfo2", "Dos|__usco|C"));
        Read(f, p);
        var slots = p.Answers;
        f.Learner.Drag(Letter(p, "m").Node, slots[0].Node);
        Assert.Equal("m", slots[0].Texto!.Text);
        Assert.Equal(1, f.Clicks);
        Assert.False(p.ContinueButton!.Node.ActiveSelf);        // one slot still empty
        // "L" is right and "m" has the wrong case. Continue still comes, because it asks only that
        // every slot is filled; the case is judged when it is pressed.
        f.Learner.Drag(Letter(p, "L").Node, slots[1].Node);
        // The letter went back to its pair, which is still whole.
        Assert.Equal(2, p.DragPanel!.Node.Children.Count(c => !c.IsDestroyed));
        Assert.True(f.Learner.WaitUntil(() => p.ContinueButton.Interactable, 1));

        f.Learner.Press(p.ContinueButton.Node);
        Assert.Equal(1, f.Kks);
        f.Learner.Wait(1f);
        Assert.Equal(1, p.CurrentView);                          // nothing moves on a wrong check

        f.Learner.Drag(Letter(p, "M").Node, slots[0].Node);       // a letter over a filled slot replaces it
        Assert.Equal("M", slots[0].Texto!.Text);
        // The second press falls on a button the first one has already hidden, so there is one
        // right sound and one move to the next view.
        f.DoublePress(p.ContinueButton.Node);
        Assert.Equal(1, f.Oks);
        Assert.False(p.ContinueButton.Node.ActiveSelf);
        Assert.All(p.Drags, d => Assert.False(d.CanDrag));
        f.Learner.Wait(0.5f);
        Assert.Equal(1, p.CurrentView);                          // 0.75 s later, not at once
        // 0.5 s and 0.4 s make 0.9 s, just past the 0.75 s hold, while the check before it lies
        // short of it.
        f.Learner.Wait(0.4f);
        Assert.Equal(2, p.CurrentView);                          // one view on, not two
        f.Learner.Wait(1f);
        Assert.Equal(2, p.CurrentView);

        f.Learner.Drag(Letter(p, "C").Node, p.Answers[0].Node);
        Assert.True(f.Learner.WaitUntil(() => p.ContinueButton.Interactable, 1));
        f.DoublePress(p.ContinueButton.Node);
        f.Learner.Wait(2f);
        Assert.Equal(1, f.Advanced);
    }

    [Fact]
    public void Slots_cover_the_blanks_of_the_text_also_on_a_wrapped_line()
    {
        var (f, p) = Open(2, ("capitalinfo0", "La regla|Texto"),
            ("capitalinfo1", "Uno|__illa y el zorro juegan en la plaza de __llantaytambo con sus amigos.|K|O"));
        Read(f, p);
        var text = View(p).Find("Text")!.Get<TextLabel>()!;
        var layout = text.Layout();
        var markers = new[] { text.Text.IndexOf("__", StringComparison.Ordinal), text.Text.LastIndexOf("__", StringComparison.Ordinal) };
        // Makes sure the text really wraps between its two blanks; on one line the test would
        // prove nothing about wrapped text.
        Assert.NotEqual(layout.CaretAt(markers[0]).Line, layout.CaretAt(markers[1]).Line);
        var local = text.Rect!.LocalRect;
        for (int k = 0; k < 2; k++)
        {
            // Both ends of the blank lie under the slot.
            foreach (int end in new[] { markers[k], markers[k] + 2 })
            {
                // The caret is measured from the text's left edge and downwards from its top,
                // while the rectangle's y grows upwards. YMax - top - height / 2 is therefore the
                // middle of the line, which is then taken to world space to compare with the slot.
                var (x, top, height, _) = layout.CaretAt(end);
                var world = text.Rect.TransformPoint(new Vector3(local.XMin + x, local.YMax - top - height / 2, 0));
                Assert.True(p.Answers[k].Node.Rect!.WorldBounds.Contains(new Vector2(world.X, world.Y)),
                    $"slot {k} at {p.Answers[k].Node.Rect!.WorldBounds} does not cover its blank at {world}");
            }
        }
    }
}
