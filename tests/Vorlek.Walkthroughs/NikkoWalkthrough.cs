/*
 * Plays one whole lesson through simulated pointer and keyboard input, asserting after each step
 * on what is shown and heard. The single test opens the lesson and then calls one method per
 * panel. Each of them waits for its own panel through Panel<T> and finishes by bringing on the
 * next one, so the calls only work in this order. They share _sheet, looked up once after opening,
 * because the same reading sheet is used from the second panel to the last. Expected texts are
 * read from the lesson's slices, so an assertion ties a label to a slice index, not to fixed
 * wording.
 */
using System.Numerics;
using Vorlek.Nikko;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the Nikko lesson from its start to the return to the menu as a child would: through the pointer
/// and the keyboard only, wrong answers first where the lesson answers them, then right ones, skipping the
/// narrator with its button. At each step it checks what the child sees and hears.
/// </summary>
public sealed class NikkoWalkthrough : LessonWalk<Vorlek.Nikko.Nikko>
{
    /// <summary>
    /// Null until Open has built the scene and the test has looked the sheet up; every step after
    /// Welcome relies on it.
    /// </summary>
    Paper _sheet = null!;

    public NikkoWalkthrough() : base(NikkoScene.Name, NikkoScene.Build, screen: new Vector2(1920, 1080), dragSteps: 12)
    {
        EverySentenceVoiced = true;
        DialogsToTheEnd = true;
    }

    [Fact]
    public void TheWholeLessonFromTheRiverToNikkosGoodbye()
    {
        Open();
        // Inactive nodes are searched too, so the sheet is found even while hidden. Single makes
        // the test fail if the scene holds no sheet or more than one.
        _sheet = Game.Scenes.FindAll<Paper>(includeInactive: true).Single();

        Welcome();
        Read();
        FindTablet();
        Drag();
        Definitions();
        Questions();

        // A node that is not found and one that is inactive both count as not yet there, so the
        // wait goes on in either case.
        Assert.True(_learner.WaitUntil(() => _learner.Find("Farewell")?.ActiveInHierarchy == true, 10), "Nikko did not come back to say goodbye");
        Narrator("5", 3);
        BackAtTheMenu();
        // HasHandlers is asked of the types, not of an instance, so a handler left behind here
        // would outlive the scene.
        Assert.False(Paper.HasHandlers || Tablet.HasHandlers);
    }

    // ---- panel 0: Nikko by the river ----

    void Welcome()
    {
        var welcome = Panel<Vorlek.Nikko.Welcome>();
        Assert.Equal(SlicesOf("title")[0], _learner.Find("TitleCard")!.GetInChildren<TextLabel>()!.Text);
        Narrator("welcome", 3, clearOf: welcome.Character!.Node);
        Assert.Equal(-560, welcome.Character!.AnchoredX, 1);   // he came in while the narrator spoke
        Narrator("0", 2);
    }

    // ---- panel 1: the reading sheet ----

    void Read()
    {
        Panel<Vorlek.Nikko.Read>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(_sheet.Node.Rect!.AnchoredX - Paper.ShownX) < 0.5f, 2));
        Narrator("readdialog", 2, clearOf: _sheet.Node);
        var paper = SlicesOf("paper");
        for (int i = 0; i < paper.Length; i++) Assert.Equal(paper[i], _sheet.Texts[i].Text);
        Assert.All(_sheet.Texts, t => Assert.True(Visible(t), $"{t.Node.Path} is not all on the sheet"));

        // The tablet lies there, but it is not its turn: a tap does nothing.
        var tablet = TheTablet;
        _learner.Press(tablet.Node);
        // A check straight after the press could pass even if the tap had started the tablet
        // growing; the wait gives such a change time to show.
        _learner.Wait(1.2f);
        Assert.Equal(Tablet.LyingScale, tablet.Transform.LocalScale.X, 3);

        _learner.Press(_sheet.Next!.Node);
        Narrator("1", 3);
    }

    // ---- panel 2: the key word on the tablet, then the answers ----

    void FindTablet()
    {
        var find = Panel<Vorlek.Nikko.FindTablet>();
        var tablet = TheTablet;
        // The tablet hangs under this panel's node, which is why it is expected to vanish with the
        // panel at the end of this step.
        Assert.Same(find.Node, tablet.Node.Parent);
        Assert.False(_sheet.Next!.Node.ActiveInHierarchy, "no arrow that does nothing");
        _learner.Press(tablet.Node);             // where the tilted tablet is drawn
        Assert.True(_learner.WaitUntil(() => tablet.Transform.LocalScale.X > 0.999f, 2), "the tablet did not come up");
        Assert.Equal(Tablet.OpenAt, tablet.Node.Rect!.AnchoredPosition);
        Narrator("tabletdialog", 3);

        // A wrong word finds nothing, by Return or by the magnifier.
        var field = tablet.SearchField!;
        _learner.Type(field.Node, "fotografía");
        _learner.Tap(Key.Return);
        _host.Step(2);
        _learner.Press(tablet.SearchButton!.Node);
        // One check covers both tries, since it comes after Return and the magnifier have each
        // been used on the wrong word.
        Assert.False(tablet.ScrollView!.ActiveInHierarchy);

        // The key word with a capital and without its accent: the results come.
        field.Text = "";
        _learner.Type(field.Node, "Fotosintesis");
        _learner.Press(tablet.SearchButton.Node);
        Assert.True(tablet.ScrollView.ActiveInHierarchy);
        Narrator("writedialog", 3);

        var blocks = SlicesOf("tablet");
        Assert.Equal(blocks.Length, tablet.Infos.Count(i => i.Node.ActiveInHierarchy));
        for (int i = 0; i < blocks.Length; i++)
        {
            var info = tablet.Infos[i];
            // A slice holds a title and its text parted by an asterisk: piece 0 is on show from
            // the start, piece 1 only once the title is pressed.
            var pieces = blocks[i].Split('*');
            Assert.Equal(pieces[0], info.Title!.Node.GetInChildren<TextLabel>()!.Text);
            Assert.False(info.Content!.Node.ActiveInHierarchy);
        }
        var first = tablet.Infos[0];
        _learner.Press(first.Title!.Node);        // unfolds
        Assert.True(first.Content!.Node.ActiveInHierarchy);
        Assert.Equal(blocks[0].Split('*')[1], first.Content.Text);
        Assert.True(Visible(first.Content), "the unfolded text shows inside the tablet");

        Assert.True(_learner.WaitUntil(() => Math.Abs(find.WritePanel!.AnchoredX - Vorlek.Nikko.FindTablet.WriteX) < 0.5f, 2));
        var questions = SlicesOf("write");
        // The numbering is shifted by one: Question0 shows slice 1, not slice 0.
        Assert.Equal(questions[1], find.WritePanel!.Node.FindDeep("Question0")!.Get<TextLabel>()!.Text);
        var cont = find.ContinueButton!;
        Assert.False(cont.Node.ActiveInHierarchy);
        _learner.Type(find.Fields[0].Node, "Agua, aire y luz del sol.");
        Assert.False(cont.Node.ActiveInHierarchy);    // one answer is not enough
        _learner.Type(find.Fields[1].Node, "Oxígeno");
        Assert.True(cont.Node.ActiveInHierarchy);
        _learner.Press(cont.Node);
        Narrator("2", 2);
        Assert.False(tablet.Node.ActiveInHierarchy);   // it went with the panel
    }

    // ---- panel 3: the word gaps ----

    void Drag()
    {
        var drag = Panel<Vorlek.Nikko.Drag>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(drag.DragsPanel!.AnchoredY - Vorlek.Nikko.Drag.BankY) < 0.5f, 2));
        Narrator("dragdialog", 3, clearOf: drag.DragsPanel!.Node);
        var words = SlicesOf("drag");
        var sentences = SlicesOf("dragtext");
        Assert.Equal(words.Length, drag.Targets.Length);
        Assert.True(_sheet.Next!.Node.ActiveInHierarchy, "the sheet's arrow checks the gaps");

        // The first two words swapped: wrong, everything back.
        Put(drag, words[1], 0);
        Put(drag, words[0], 1);
        // The remaining gaps get their right words, so the swapped pair alone has to make the
        // check fail.
        for (int i = 2; i < words.Length; i++) Put(drag, words[i], i);
        _learner.Press(_sheet.Next.Node);
        // The sound is read as the last one heard, so this has to follow the press before anything
        // else plays.
        Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
        // All the gaps must be empty, not just the two wrong ones, and all the chips must be back,
        // because the next round drags the same chips again.
        Assert.All(drag.Targets, t => Assert.Equal("", t.Text));
        Assert.All(drag.Drags, d => Assert.True(d.Node.ActiveInHierarchy));

        for (int i = 0; i < words.Length; i++)
        {
            Put(drag, words[i], i);
            // The sentence for gap i is slice i + 1, so words[0] goes with sentences[1]. This
            // looks at the source slice, not at the text on the sheet.
            Assert.Contains("_", sentences[i + 1]);
        }
        _learner.Press(_sheet.Next.Node);
        Assert.Same(AudioManager.instance.Ok, _heard[^1]);
        Narrator("3", 3);
        Assert.False(_sheet.Next.Node.ActiveInHierarchy, "the arrow went with the word gaps");
    }

    /// <summary>
    /// Lays one word on one gap and checks that the gap took it and the chip went away. The chip is
    /// found by its text, so two chips with the same word would make Single throw.
    /// </summary>
    void Put(Vorlek.Nikko.Drag drag, string word, int gap)
    {
        var chip = drag.Drags.Single(d => d.GetText() == word);
        // The chip is dropped on the parent of the target's node, not on the target itself.
        _learner.Drag(chip.Node, drag.Targets[gap].Node.Parent!);
        Assert.True(word == drag.Targets[gap].Text,
            $"\"{word}\" laid on gap {gap} should fill it; the gaps hold: {string.Join(", ", drag.Targets.Select(t => $"\"{t.Text}\""))}");
        Assert.False(chip.Node.ActiveInHierarchy);
    }

    // ---- panel 4: the sheet's words ----

    void Definitions()
    {
        var definitions = Panel<Vorlek.Nikko.Definitions>();
        Assert.False(_sheet.Next!.Node.ActiveInHierarchy);
        var data = SlicesOf("definitions");
        var body = _sheet.Texts[1];

        // A tap on a word that is not asked for: nothing happens.
        Assert.True(_learner.WaitUntil(() => BubbleText == data[0].Split('*')[1], 2));
        _learner.PressAt(Learner.CentreOf(_sheet.Texts[0].Node));
        // The dialog index still at 0 shows that the tap did not move the lesson on to the next
        // definition.
        Assert.Equal(0, definitions.CurrentDialog);

        for (int i = 0; i < data.Length; i++)
        {
            // Piece 0 is the word to find on the sheet, piece 1 the definition the bubble gives
            // for it.
            var pieces = data[i].Split('*');
            Assert.True(_learner.WaitUntil(() => BubbleText == pieces[1], 2), $"the bubble should give the definition of {pieces[0]}");
            NarratorBubble.ClearOf(_learner, _sheet.Node);
            var target = _sheet.Targets[i];
            Assert.True(_learner.WaitUntil(() => target.Node.ActiveInHierarchy, 1));
            _learner.Press(target.Node);
            // A found word is wrapped in the green mark and its closing mark. It may stand in any
            // of the sheet's texts, so all of them are searched.
            Assert.Contains(_sheet.Texts, t => t.Text.Contains(Paper.Green + pieces[0] + Paper.Close, StringComparison.Ordinal));
        }
        // With every word found, no brown mark may be left on the sheet.
        Assert.DoesNotContain(_sheet.Texts, t => t.Text.Contains(Paper.Brown, StringComparison.Ordinal));
        Assert.True(_learner.WaitUntil(() => !_sheet.Node.ActiveInHierarchy, 2), "the sheet did not go");
        Assert.NotNull(body);
        Narrator("4", 3);
    }

    // ---- panel 5: four questions beside the sheet ----

    void Questions()
    {
        var paperBlock = Panel<PaperBlock>();
        var block = paperBlock.BlockPanel!;
        Assert.True(_learner.WaitUntil(() => Math.Abs(block.Node.Rect!.AnchoredX) < 0.5f, 3), "the questions did not come");
        Assert.True(_sheet.Node.ActiveInHierarchy);
        // The sheet that left at the end of the definitions is back, now at the scale and position
        // it has beside the questions.
        Assert.Equal(Paper.AsideScale, _sheet.Transform.LocalScale.X, 3);
        Assert.Equal(Paper.AsideX, _sheet.Node.Rect!.AnchoredX, 1);
        var cont = paperBlock.ContinueButton!;
        var field = block.WriteActivity!.GetInChildren<InputField>()!;

        for (int k = 0; k < Block.Count; k++)
        {
            var slices = SlicesOf("block" + k);
            Assert.Equal(slices[0], block.BlockTitle!.Text);
            // Questions 0 and 3 are answered by typing, the others by choosing a button. For a
            // choice, slice 1 is the right answer and slice 2 a wrong one.
            if (k is 0 or 3)
            {
                Assert.False(cont.Node.ActiveInHierarchy);
                _learner.Type(field.Node, "ab");
                Assert.False(cont.Node.ActiveInHierarchy);    // a word first
                // Typing goes on in the same field, so "ab" becomes "abúcar" for question 0 and
                // "ab nos dan oxígeno" for question 3. Two letters keep the button hidden; six in
                // one word are enough to show it.
                _learner.Type(k == 0 ? "úcar" : " nos dan oxígeno");
                Assert.True(cont.Node.ActiveInHierarchy);
                _learner.Press(cont.Node);
                continue;
            }
            Assert.False(block.WriteActivity.ActiveInHierarchy);
            PressChoice(block, slices[2]);
            Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
            // The title is unchanged after the wrong choice, so the same question can be answered
            // again.
            Assert.Equal(slices[0], block.BlockTitle.Text);
            PressChoice(block, slices[1]);
            Assert.Same(AudioManager.instance.Ok, _heard[^1]);
        }
        Assert.True(_learner.WaitUntil(() => !paperBlock.Node.ActiveInHierarchy, 3));
        Assert.False(_sheet.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// The button is found by its label, so the order in which the answers are laid out does not
    /// matter, but two equal labels would make Single throw.
    /// </summary>
    void PressChoice(Block block, string text)
    {
        var button = block.Answers.Single(a => a.GetInChildren<TextLabel>()!.Text == text);
        _learner.Press(button);
    }

    // ---- the narrator and the screen ----

    Tablet TheTablet => Game.Scenes.FindAll<Tablet>(includeInactive: true).Single();

    /// <summary>
    /// Waits until the lesson's current panel is of type T and active in the scene, then returns
    /// it. Both are needed, because the index alone could name a panel that is not on show yet.
    /// Panels are matched by type, so their numbers are not fixed here.
    /// </summary>
    T Panel<T>() where T : Vorlek.Panel
    {
        Assert.True(_learner.WaitUntil(() => _lesson.Panels[_lesson.CurrentPanel] is T && _lesson.Panels[_lesson.CurrentPanel].Node.ActiveInHierarchy, 30),
            $"panel {typeof(T).Name} did not come (now {_lesson.CurrentPanel})");
        return (T)_lesson.Panels[_lesson.CurrentPanel];
    }

    /// <summary>The whole text is laid out inside its rectangle (nothing cut at the bottom or the sides).</summary>
    static bool Visible(TextLabel label) => !label.Layout().Truncated && label.Layout().Height <= label.Rect!.Height + 1;
}
