/*
 * Drives one running lesson through its twelve panels, one method for each kind of panel, with the
 * three story pages sharing StoryPage. Each method fetches its panel by index through Panel,
 * compares the labels with text read from the lesson's own files, acts through _learner, and then
 * looks at the newest entries of _heard for the right or wrong sound. Expected words therefore
 * come from the text files, and what is fixed here is the position of each slice within them. The
 * methods share the lesson's state and can't be reordered: each ends with the action that lets the
 * next narrator dialog or panel come.
 */
using System.Numerics;
using Vorlek.Atuq;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the Atuq lesson from its start to the return to the menu as a child would: through the pointer
/// only, wrong answers first where the lesson answers them, then right ones, skipping the narrator with
/// its button. At each step it checks what the child sees and hears, and that the narrator's bubble
/// covers nothing of the panel the child reads or touches.
/// </summary>
public sealed class AtuqWalkthrough : LessonWalk<Vorlek.Atuq.Atuq>
{
    public AtuqWalkthrough() : base(AtuqScene.Name, AtuqScene.Build, dragSteps: 12) { }

    /// <summary>
    /// The steps form one long test because each starts from the state the last one left. The
    /// number given to Narrator here is that of the panel just finished, so "3" is spoken between
    /// panels 3 and 4; the second argument is how many sentences to expect, and it must change with
    /// the dialog.
    /// </summary>
    [Fact]
    public void TheWholeLessonFromTheFoxOnTheHillToTheStickerStory()
    {
        Open();

        // Only this story page has a dialog of its own spoken over it. The calls for panels 3 and
        // 5 leave dialog null, and StoryPage then goes straight to the continue button.
        StoryPage(0, "story1", "story1dialog", 2);
        Narrator("0", 2);
        Capitals();
        Narrator("1", 2);
        Letters();
        Narrator("2", 1);
        StoryPage(3, "story2");
        Narrator("3", 2);
        Cards();
        Narrator("4", 2);
        StoryPage(5, "story3");
        Narrator("5", 2);
        Questions();
        Narrator("6", 1);
        WhatHeDoes();
        Narrator("7", 1);
        WhyNotChocolate();
        Narrator("8", 1);
        Chocolatada();
        Narrator("9", 1);
        Call();
        Narrator("10", 2);
        Stickers();
        Narrator("11", 2);

        BackAtTheMenu();
    }

    // ---- panels 0, 3, 5: the story ----

    void StoryPage(int index, string code, string? dialog = null, int sentences = 0)
    {
        var page = Panel<SimpleInfo>(index);
        Assert.Equal(code, page.TeskCode);
        Assert.Equal(SlicesOfWhole(code), page.Node.Find("Content")!.Get<TextLabel>()!.Text);
        if (dialog != null) Narrator(dialog, sentences);
        WaitPressable(page.ContinueButton!);
        _learner.Press(page.ContinueButton!.Node);
    }

    // ---- panel 1: tap the words that need a capital ----

    void Capitals()
    {
        var capitals = Panel<CapitalLetters>(1);
        var check = capitals.CheckButton!;
        // The title is compared with the whole file, while the exercises below are the slices of
        // theirs.
        Assert.Equal(SlicesOfWhole("capitaltitle"), capitals.Node.FindDeep("Instructions")!.Get<TextLabel>()!.Text);
        var exercises = SlicesOf("capital");
        WaitPressable(check);

        for (int e = 0; e < exercises.Length; e++)
        {
            Assert.Equal(e, capitals.Current);
            // A star ends a line and a space ends a word, so "Ana va*a Lima" gives Ana, va, a,
            // Lima. Empty pieces are kept: a double space in the text would add an empty word to
            // the expected list.
            var words = exercises[e].Split('*').SelectMany(l => l.Split(' ')).ToArray();
            // Every word is shown small at first, in the order of the text; OriginalText keeps the
            // capital that the child has to find.
            Assert.Equal(words.Select(w => w.ToLowerInvariant()), capitals.Capitals.Select(c => c.Texto!.Text));
            if (e == 0)
            {
                // Wrong first: nothing tapped, then a word that stays small made big as well.
                int mark = _heard.Count;
                _learner.Press(check.Node);
                Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
                // The extra tenth of a second carries the clock just past the hold, so the next
                // taps come after the checked words are released.
                _host.StepSeconds(CapitalLetters.Hold + 0.1f);      // the checked words stay a moment
                var small = capitals.Capitals.First(c => char.IsLower(c.OriginalText[0]));
                // All the true capitals are tapped along with one word too many, so the extra word
                // is the only reason for the wrong sound. The first exercise must hold at least
                // one word that stays small, or First throws.
                foreach (var c in capitals.Capitals.Where(c => char.IsUpper(c.OriginalText[0])).Append(small)) _learner.Press(c.Node);
                // A tap raises the first letter only: "casa" becomes "Casa".
                Assert.Equal(small.OriginalText[..1].ToUpperInvariant() + small.OriginalText[1..], small.Texto!.Text);
                _learner.Press(check.Node);
                Assert.Same(AudioManager.instance.Kk, _heard[^1]);
                _host.StepSeconds(CapitalLetters.Hold + 0.1f);
                // A wrong check makes every word small again without moving on, which is why the
                // right round below taps all the capitals anew.
                Assert.All(capitals.Capitals, c => Assert.Equal(c.OriginalText.ToLowerInvariant(), c.Texto!.Text));
                Assert.Equal(0, capitals.Current);
            }
            foreach (var c in capitals.Capitals.Where(c => char.IsUpper(c.OriginalText[0])).ToArray()) _learner.Press(c.Node);
            // This covers the untapped words too: a word that stays small is correct when left
            // alone.
            Assert.All(capitals.Capitals, c => Assert.True(c.IsCorrect()));
            _learner.Press(check.Node);
            Assert.Same(AudioManager.instance!.Ok, _heard[^1]);
            _host.StepSeconds(CapitalLetters.Hold + 0.1f);
            // After the last exercise there is no further check to wait for, as the panel is done
            // and the narrator comes next.
            if (e < exercises.Length - 1) WaitPressable(check);
        }
    }

    // ---- panel 2: the rule and the missing letters ----

    void Letters()
    {
        // View 0 shows the rule and has nothing to fill in; each later child of Contents is a view
        // with letters missing, whose text is in the file "capitalinfo" plus the view's number.
        var info = Panel<CapitalInfo>(2);
        var rule = SlicesOf("capitalinfo0");
        Assert.Equal(rule[0], info.Title!.Text);
        Assert.Equal(rule[1], info.Contents!.GetChild(0).Find("Text")!.Get<TextLabel>()!.Text);
        Assert.False(info.Instructions!.Node.ActiveInHierarchy);
        WaitPressable(info.ContinueButton!);
        _learner.Press(info.ContinueButton!.Node);
        Narrator("capitalinfodialog", 2);

        var inst = SlicesOf("capitalinfoinst");
        for (int v = 1; v < info.Contents.ChildCount; v++)
        {
            Assert.True(_learner.WaitUntil(() => info.CurrentView == v, 2), $"view {v} did not come");
            _host.Step(2);
            var data = SlicesOf("capitalinfo" + v);
            // Slice 0 is the title, slice 1 the text, and the rest are the missing letters, one
            // for each slot in order. A file of four slices thus has two slots.
            var expected = data[2..];
            Assert.Equal(data[0], info.Title.Text);
            Assert.Equal(data[1], info.Contents.GetChild(v).Find("Text")!.Get<TextLabel>()!.Text);
            // The first instruction is for a single missing letter, the second for several: with
            // four slices expected has length 2, so inst[1] is due.
            Assert.Equal(inst[expected.Length > 1 ? 1 : 0], info.Instructions.Text);
            Assert.Equal(expected, info.Answers.Select(a => a.Node.Name));
            Assert.False(info.ContinueButton.Node.ActiveInHierarchy);
            if (v == 1)
            {
                // The right letter in the wrong case fills the slot but is not right.
                DropLetter(info, SwapCase(expected[0]), 0);
                WaitPressable(info.ContinueButton);
                _learner.Press(info.ContinueButton.Node);
                Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
                _learner.Wait(1f);
                // The wrong letter must not move the lesson on. The loop below then drops the
                // right letter into the same slot 0, so that slot has to accept a letter again.
                Assert.Equal(1, info.CurrentView);
            }
            for (int s = 0; s < expected.Length; s++) DropLetter(info, expected[s], s);
            Assert.All(info.Answers, a => Assert.True(a.IsCorrect));
            WaitPressable(info.ContinueButton);
            _learner.Press(info.ContinueButton.Node);
            Assert.Same(AudioManager.instance!.Ok, _heard[^1]);
        }
    }

    /// <summary>
    /// Finds the tile by its node name, which tells capital from small, and checks that the slot
    /// took that very letter and that the click was the last sound.
    /// </summary>
    void DropLetter(CapitalInfo info, string letter, int slot)
    {
        var tile = info.Drags.First(d => d.Node.Name == letter);
        _learner.Drag(tile.Node, info.Answers[slot].Node);
        Assert.Equal(letter, info.Answers[slot].Texto!.Text);
        Assert.Same(AudioManager.instance!.Click, _heard[^1]);
    }

    /// <summary>
    /// Looks at the first character only and changes the whole string, so "M" gives "m" and "m"
    /// gives "M". It needs at least one character.
    /// </summary>
    static string SwapCase(string s) => char.IsUpper(s[0]) ? s.ToLowerInvariant() : s.ToUpperInvariant();

    // ---- panel 4: the chocolate cards ----

    void Cards()
    {
        var game = Panel<Chocolate>(4);
        // Each slice is one stage, its fields parted by stars. Stage one holds title, instruction,
        // right word, wrong word; in stage two field 0 is the title and the card texts start at
        // field 2, the right one first.
        var stages = SlicesOf("chocolate").Select(s => s.Split('*')).ToArray();
        Assert.Equal(stages[0][0], game.Title1!.Text);
        Assert.Equal(stages[0][1], game.Instr1!.Text);
        Assert.False(game.ContinueButton!.Node.ActiveInHierarchy);
        // Stage two waits out of view.
        Assert.False(_learner.IsReachable(game.Buttons[0].Node));

        DropWord(game, stages[0][3]);
        WaitPressable(game.ContinueButton);
        _learner.Press(game.ContinueButton.Node);
        Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
        _host.StepSeconds(Chocolate.WrongHold + 0.1f);    // the wrong word shakes in the gap a moment
        Assert.Equal("", game.Target!.Text);
        // Space is the gap shown while no word is in place. It must be back before the second
        // drop, since DropWord checks that the drop hides it.
        Assert.True(game.Space!.ActiveInHierarchy);
        DropWord(game, stages[0][2]);
        WaitPressable(game.ContinueButton);
        _learner.Press(game.ContinueButton.Node);
        Assert.Same(AudioManager.instance.Ok, _heard[^1]);

        Assert.True(_learner.WaitUntil(() => game.Buttons.All(b => b.Interactable), 4), "the cards did not come");
        Assert.Equal(stages[1][0], game.Title2!.Text);
        Assert.True(game.Instructions!.Node.ActiveInHierarchy);
        // The captions follow the order of the file, so Buttons[0] is the right card. The guesses
        // after the shuffle rely on this, when the captions can no longer be seen.
        Assert.Equal(stages[1][2..], game.Buttons.Select(b => b.Caption().Text));
        PressCard(game, stages[1][3], right: false);        // before the game: only the sound
        // The right card starts the game: the instructions go, the cards turn over and the shuffle
        // runs until all can be pressed again.
        PressCard(game, stages[1][2], right: true);
        Assert.False(game.Instructions.Node.ActiveInHierarchy);
        Assert.True(_learner.WaitUntil(() => game.Buttons.All(b => !b.Caption().Node.ActiveInHierarchy), 3), "the cards did not turn");
        Assert.True(_learner.WaitUntil(() => game.Buttons.All(b => b.Interactable), 8), "the shuffle did not end");

        // A wrong guess shows every card, and they are shuffled again.
        _learner.Press(game.Buttons[2].Node);
        Assert.Same(AudioManager.instance.Kk, _heard[^1]);
        // The order of these three waits matters. The captions are still hidden when the guess is
        // made, so waiting for hidden cards first could pass before they were ever shown.
        Assert.True(_learner.WaitUntil(() => game.Buttons.All(b => b.Caption().Node.ActiveInHierarchy), 2), "the cards did not show");
        Assert.True(_learner.WaitUntil(() => game.Buttons.All(b => !b.Caption().Node.ActiveInHierarchy), 5));
        Assert.True(_learner.WaitUntil(() => game.Buttons.All(b => b.Interactable), 8));
        // The shuffle moves the cards on the screen but not in the list, so index 0 is still the
        // right one.
        _learner.Press(game.Buttons[0].Node);
        Assert.Same(AudioManager.instance.Ok, _heard[^1]);
    }

    void DropWord(Chocolate game, string word)
    {
        var chip = game.Drags.First(d => d.GetText() == word);
        _learner.Drag(chip.Node, game.Target!.Node);
        Assert.Equal(word, game.Target.Text);
        Assert.False(game.Space!.ActiveInHierarchy);
    }

    /// <summary>
    /// Picks the card by its caption, and right says which sound to expect, not which card to
    /// press.
    /// </summary>
    void PressCard(Chocolate game, string text, bool right)
    {
        _learner.Press(game.Buttons.First(b => b.Caption().Text == text).Node);
        Assert.Same(right ? AudioManager.instance!.Ok : AudioManager.instance!.Kk, _heard[^1]);
    }

    // ---- panel 6: questions about the story ----

    void Questions()
    {
        var panel = Panel<Questionnaire>(6);
        var cont = panel.ContinueButton!;
        Assert.Equal(3, panel.Questions.Length);

        // The casts fix the order of the kinds of question: click, counter, click. A different
        // order in the scene fails here.
        var first = (ClickQuestion)panel.Questions[0];
        ClickWrongThenRight(first, cont, "question0");

        var counter = (CounterQuestion)panel.Questions[1];
        Assert.True(counter.Node.ActiveInHierarchy);
        Assert.Equal(SlicesOf("question1")[0], counter.Title!.Text);
        var plus = counter.Node.Find("Plus")!;
        var minus = counter.Node.Find("Minus")!;
        // One press more than the limit shows that the count stops there: with a MaxCount of 5,
        // six presses must leave 5.
        for (int i = 0; i < counter.MaxCount + 1; i++) _learner.Press(plus);
        Assert.Equal(counter.MaxCount, counter.Count);
        WaitPressable(cont);
        _learner.Press(cont.Node);
        // The greatest count serves as the wrong answer, so MaxCount has to be above Answer. The
        // minus presses then bring the count down to it.
        Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
        while (counter.Count > counter.Answer) _learner.Press(minus);
        _learner.Press(cont.Node);
        Assert.Same(AudioManager.instance.Ok, _heard[^1]);
        // The next question comes only after the hold for the right answer has passed.
        _host.StepSeconds(AtuqScene.AnswerHold + 0.1f);

        ClickWrongThenRight((ClickQuestion)panel.Questions[2], cont, "question2");
    }

    /// <summary>
    /// Slice 0 of the file is the question, slice 1 the right word and slice 2 a wrong one. The
    /// continue button must be hidden while the gap is empty and come once a word is chosen.
    /// </summary>
    void ClickWrongThenRight(ClickQuestion q, Button cont, string code)
    {
        var s = SlicesOf(code);
        Assert.True(_learner.WaitUntil(() => q.Node.ActiveInHierarchy, 2));
        Assert.Equal(s[0], q.Title!.Text);
        Assert.Equal(ClickQuestion.Empty, q.Target!.Text);
        Assert.False(cont.Node.ActiveInHierarchy);
        Choose(q, s[2]);
        WaitPressable(cont);
        _learner.Press(cont.Node);
        Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
        _host.StepSeconds(ClickQuestion.WrongHold + 0.1f);   // the wrong word shakes in the gap a moment
        Assert.Equal(ClickQuestion.Empty, q.Target.Text);
        Choose(q, s[1]);
        WaitPressable(cont);
        _learner.Press(cont.Node);
        Assert.Same(AudioManager.instance.Ok, _heard[^1]);
        // The right word stays on the screen a moment before the next question.
        _host.StepSeconds(AtuqScene.AnswerHold / 2);
        Assert.True(q.Node.ActiveInHierarchy);
        // The two halves add up to the full hold and a tenth of a second more, so the question
        // seen at the halfway check has had its time.
        _host.StepSeconds(AtuqScene.AnswerHold / 2 + 0.1f);
    }

    void Choose(ClickQuestion q, string word)
    {
        _learner.Press(q.Buttons.First(b => b.Caption().Text == word).Node);
        Assert.Equal(word, q.Target!.Text);
    }

    // ---- panels 7, 8, 9: what the fox does, why, what a chocolatada is ----

    void WhatHeDoes()
    {
        var p = Panel<StoryActions>(7);
        var s = SlicesOf("storyactions");
        // Slice 0 is a sentence with a *space* mark, slices 1 to 3 are what can fill it, and
        // slices 4 to 6 are the answers to press. With CorrectAnswer 1 the title is filled from
        // slice 2 and the right answer is slice 5.
        Assert.Equal(s[0].Replace("*space*", s[p.CorrectAnswer + 1]), p.Title!.Text);
        var right = s[4 + p.CorrectAnswer];
        // The next answer along is a wrong one, and the remainder wraps it round: with
        // CorrectAnswer 2 it is slice 4.
        PressAnswer(p.Answers, s[4 + (p.CorrectAnswer + 1) % 3], ok: false);
        PressAnswer(p.Answers, right, ok: true);
    }

    void WhyNotChocolate()
    {
        var p = Panel<StoryActs>(8);
        var s = SlicesOf("storyacts");
        Assert.Equal(s[0], p.Title!.Text);
        // Single throws when no answer or more than one is visible, so each call also checks that
        // the answers are shown one at a time.
        string Shown() => p.Answers.Single(a => a.Node.ActiveInHierarchy).Text;
        Assert.Equal(s[1], Shown());
        WaitPressable(p.ContinueButton!);
        _learner.Press(p.ContinueButton!.Node);
        // The answer shown first is confirmed as the wrong one, so CorrectAnswer can't be 0 here.
        Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
        // Each press of next shows the following slice: with CorrectAnswer 2 the child sees slice
        // 2, then slice 3, and confirms that.
        for (int i = 0; i < p.CorrectAnswer; i++)
        {
            _learner.Press(p.NextButton!.Node);
            Assert.Equal(s[i + 2], Shown());
        }
        _learner.Press(p.ContinueButton.Node);
        Assert.Same(AudioManager.instance.Ok, _heard[^1]);
    }

    void Chocolatada()
    {
        var p = Panel<WhatIs>(9);
        var s = SlicesOf("whatis");
        Assert.Equal(s[0], p.Title!.Text);
        PressAnswer(p.Answers, s[3], ok: false);
        PressAnswer(p.Answers, s[1], ok: true);
    }

    /// <summary>
    /// The list holds the labels, but the press goes to the button above the label in the tree.
    /// </summary>
    void PressAnswer(List<TextLabel> answers, string text, bool ok)
    {
        var button = answers.First(a => a.Text == text).Node.GetInParent<Button>()!;
        WaitPressable(button);
        _learner.Press(button.Node);
        Assert.Same(ok ? AudioManager.instance!.Ok : AudioManager.instance!.Kk, _heard[^1]);
    }

    // ---- panel 10: Mateo calls Killa ----

    void Call()
    {
        var call = Panel<Vorlek.Atuq.Dialog>(10);
        var home = call._homeButton!;
        var next = call._nextButton!;
        // It rang before it came in, and the narrator speaks once it is there.
        Assert.Same(call._ringClip, _heard[^2]);
        // These two checks count back from the end of _heard, so they must come before anything
        // else in this method makes a sound.
        Assert.Same(_lesson.Dialogs["chatdialog/0"], _heard[^1]);
        Assert.Equal(SlicesOfWhole("caller"), call.Node.FindDeep("Contact")!.Get<TextLabel>()!.Text);
        Assert.True(call.Caller!.ActiveInHierarchy);
        Narrator("chatdialog", 1);
        WaitPressable(home);
        _learner.Press(home.Node);                              // answered while the narrator still speaks
        Assert.False(call.Caller.ActiveInHierarchy);
        Assert.Single(call.Bubbles);
        _learner.Wait(4f);
        Assert.Null(BubbleText);                                 // the rest of the narrator's dialog does not come

        var script = call.Data;
        int blanks = 0;
        // Count is the index of the script line now on show. The loop stops at the last line,
        // which has no bubble after it and is left by the final press below.
        while (call.Count < script.Length - 1)
        {
            var last = call.Bubbles[^1];
            // A line of the script also carries its marker and the answers, so the bubble's text
            // is only a part of it.
            Assert.True(script[call.Count].Contains(TextOf(last), StringComparison.Ordinal),
                $"bubble shows \"{TextOf(last)}\" for \"{script[call.Count]}\"");
            if (last is QuestionDialog or ActivityDialog)
            {
                // The marker in front is two characters long for an activity and one for a
                // question. "qText*yes*no" gives Text, yes, no: field 1 is the right answer and
                // field 2 a wrong one.
                var fields = script[call.Count][(last is ActivityDialog ? 2 : 1)..].Split('*');
                Answer(last, fields[2], right: false);
                Answer(last, fields[1], right: true);
                if (last is ActivityDialog) blanks++;
                // Next is not pressed here: the right answer itself has to move the call on, or
                // the loop would meet the same line again.
                continue;
            }
            WaitPressable(next);
            int before = call.Bubbles.Count;
            _learner.Press(next.Node);
            // One press brings exactly one bubble, never two lines at once.
            Assert.Equal(before + 1, call.Bubbles.Count);
            _learner.Wait(0.6f);
        }
        Assert.Equal(2, blanks);
        Assert.Contains(call.Bubbles.SelectMany(b => b.Node.GetAllInChildren<Image>()), i => i.Picture == call.Images![0]);
        // The marker sits in field 0 with the text, so field 1 is the right answer here without
        // cutting the marker off. Only right answers may be recorded, in script order, although a
        // wrong one was tried each time.
        var answers = script.Where(l => l[0] is 'q' or 's').Select(l => l.Split('*')[1]).ToArray();
        Assert.Equal(answers, call.Answers);
        WaitPressable(next);
        _learner.Press(next.Node);                              // past the last bubble: the call ends
    }

    // ---- panel 11: the story told with stickers ----

    void Stickers()
    {
        var book = Panel<TellingStickers>(11);
        var parts = SlicesOf("stickers");
        Assert.Equal(SlicesOf("tellingstickers")[0], book.Recomendation!.Text);
        Narrator("stickersdialog", 2);
        Assert.Equal(parts, book.Sheets.Select(s => s.MainText!.Text));
        // The stickers are picked by their place in the palette, so the indexes below depend on
        // the order of its children.
        var palette = book.Node.Find("Palette")!.Children.ToArray();
        Assert.Equal(AtuqScene.StickerPictures.Length, palette.Length);

        Stick(book, palette[0]);                                 // the fox on sheet 1
        _learner.Press(book.NextButton!.Node);
        _learner.Press(book.NextButton.Node);
        // Two presses lead from sheet 0 to sheet 2, so a bare sheet may be passed over.
        Assert.Equal(2, book.CurrentSheet);
        Stick(book, palette[4]);                                 // the cup on sheet 3: sheet 2 is still bare
        Assert.False(book.ContinueButton!.Node.ActiveInHierarchy);
        _learner.Press(book.BackButton!.Node);
        Stick(book, palette[5]);                                 // the cards on sheet 2
        // Each sheet now has its sticker, yet the button stays hidden because the middle sheet is
        // open. It comes only once the last sheet is open as well.
        Assert.False(book.ContinueButton.Node.ActiveInHierarchy);
        _learner.Press(book.NextButton.Node);
        Assert.True(book.ContinueButton.Node.ActiveInHierarchy);
        Assert.All(book.Sheets, s => Assert.Equal(1, s.StickerCount));
        _learner.Press(book.ContinueButton.Node);
    }

    /// <summary>
    /// Works on the sheet now open, and checks that its count rises by one and its placeholder
    /// goes.
    /// </summary>
    void Stick(TellingStickers book, Node source)
    {
        var sheet = book.Sheets[book.CurrentSheet];
        int before = sheet.StickerCount;
        _learner.Hold(source);
        // The drop lands off the centre of the target, so the sheet has to take a sticker anywhere
        // near there, not just in the middle.
        _learner.MoveTo(Learner.CentreOf(sheet.Target!.Node) + new Vector2(-60, -20));
        _learner.Release();
        Assert.Equal(before + 1, sheet.StickerCount);
        Assert.False(sheet.Placeholder!.Node.ActiveInHierarchy);
    }

    // ---- the learner's habits ----

    T Panel<T>(int index) where T : Panel
    {
        // The index picks the panel and T checks its kind, with derived types allowed. Standing
        // still means within half a unit of the panel's resting X, reached in at most five
        // seconds.
        var panel = Shown(Assert.IsAssignableFrom<T>(_lesson.Panels[index]), $"{typeof(T).Name} {index}");
        // The child waits for the panel to stand still.
        Assert.True(_learner.WaitUntil(() => Math.Abs(panel.Node.Rect!.AnchoredX - panel.InitPosition.X) < 0.5f, 5),
            $"{typeof(T).Name} {index} did not slide into place");
        return panel;
    }

    /// <summary>Once the bubble has popped up to its size, it covers nothing of the panel shown.</summary>
    protected override void WhileSaid(string sentence)
    {
        _learner.Wait(0.4f);
        NarratorBubble.CoversNothingOfTheCurrentPanel(_lesson, sentence);
    }

    /// <summary>
    /// Gives the text of a lesson file in one piece, for labels that show all of it, and fails the
    /// test by name when the file is not there.
    /// </summary>
    string SlicesOfWhole(string code)
    {
        Assert.True(_lesson.GetTesk(code, out var text), $"no file {code}");
        return text;
    }
}
