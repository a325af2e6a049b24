/*
 * Drives one pass through the lesson and asserts, panel by panel, what is on screen and what was
 * heard. The single fact calls one method per panel in lesson order; each begins by waiting in
 * Panel<T> until its panel is the current one and ends with the narrator dialog numbered after
 * that panel, which leads on to the next, so the calls can't be reordered or run alone. The
 * methods share the inherited lesson, learner, host and the growing list _heard, whose last entry
 * is read right after a press to tell a right answer from a wrong one. Expected texts come from
 * SlicesOf, so what is compared is the lesson's content, not copies kept here.
 */
using System.Globalization;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using Vorlek.Tests;
using Vorlek.Willakuq;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the Willakuq lesson from its start to the return to the menu as a child would: through the pointer
/// and the keyboard only, wrong answers first where the lesson answers them, then right ones, skipping the
/// narrator with its button. The microphone hears a steady tone, so the recording she plays back is real
/// sound; the photo is a real capture of the frame saved in the lesson's data folder.
/// </summary>
public sealed class WillakuqWalkthrough : LessonWalk<Vorlek.Willakuq.Willakuq>
{
    /// <summary>
    /// Kept so that Radio can ask whether a recording is running; the engine is given this same
    /// object, so the test and the lesson look at one state.
    /// </summary>
    readonly ScriptedMicrophone _microphone;

    /// <summary>
    /// The microphone goes into the engine here, before the fact calls Open, so it is already in
    /// place when the lesson reaches its recorder.
    /// </summary>
    public WillakuqWalkthrough() : base(WillakuqScene.Name, WillakuqScene.Build, dragSteps: 12)
    {
        EverySentenceVoiced = true;
        // Thirty seconds of mono sound, 1,323,000 samples, twice as long as the fifteen-second
        // recording made in Radio.
        var voice = new float[44100 * 30];
        // A 220 Hz sine, about 200 samples to a cycle, with a peak of 0.4. Radio looks for that
        // peak in the recorded clip, so a change of this factor must be matched by the range
        // there.
        for (int i = 0; i < voice.Length; i++) voice[i] = 0.4f * MathF.Sin(i * 2 * MathF.PI * 220 / 44100);
        _microphone = new ScriptedMicrophone(AudioClip.FromSamples("voice", voice, 1, 44100));
        _host.Engine.Audio.Microphone = _microphone;
    }

    [Fact]
    public void TheWholeLessonFromThePressToTheReportersNotebook()
    {
        Open();

        Press();
        Reading();
        Photo();
        Radio();
        Vowels();
        SameMeaning();
        Paragraphs();
        Reward();

        BackAtTheMenu();
    }

    // ---- panel 0: the printing press ----

    void Press()
    {
        var press = Panel<PaperMachineHandle>();
        // The dialog is taken in two parts: two sentences now, and the one at index 2 only after
        // the press has risen.
        Narrator("papermachinehandledialog", 2);
        var hand = press.Node.Find("Hand")!.Get<Image>()!;
        Assert.True(_learner.WaitUntil(() => Math.Abs(press.Node.Rect!.AnchoredY - press.InitPosition.Y) < 0.5f, 3), "the press did not rise");
        Narrator("papermachinehandledialog", 1, from: 2);
        Assert.True(hand.Enabled);                      // a hand shows where to touch
        _learner.Press(press.Node);
        Assert.True(press.Pulled);
        Assert.True(_learner.WaitUntil(() => press.Imagen!.Picture == press.Sprites[2], 1), "the handle did not go down");
        // The fanfare is waited for, as it need not sound in the frame where the handle's picture
        // changes; the count guards the index from the end against an empty list.
        Assert.True(_learner.WaitUntil(() => _heard.Count > 0 && _heard[^1] == AudioManager.instance!.Win, 1.5f), "no fanfare for the print");
        Assert.False(hand.Enabled);
        var sheets = press.NewspaperMachine!;
        // Reaching the last index of Sprites means that the animation of the sheets has run
        // through to its end.
        Assert.True(_learner.WaitUntil(() => sheets.CurrentSprite == sheets.Sprites.Length - 1, 4), "no newspapers came out");
        Narrator("0", 2);
    }

    // ---- panel 1: reading the newspaper ----

    void Reading()
    {
        var paper = Panel<Newspaper>();
        Assert.True(_learner.WaitUntil(() => paper.Transform.LocalScale.X > 0.999f, 3), "the newspaper did not spin in");
        Narrator("newspaperdialog", 3);
        var slices = SlicesOf("newspaper");
        // Compared as a sequence, so a missing, extra or swapped slice fails, not just a wrong
        // word.
        Assert.Equal(slices, paper.Texts.Select(t => t.Text));
        Assert.False(paper.Photo!.Node.ActiveInHierarchy);    // the frame is still empty
        Assert.True(paper.PanelA!.ActiveInHierarchy);
        Assert.False(paper.NextButton!.ActiveInHierarchy);

        _learner.Press(paper.Node.FindDeep("ToB")!);
        Assert.True(paper.PanelB!.ActiveInHierarchy);
        Assert.False(paper.PanelA.ActiveInHierarchy);
        // The way on was hidden while side A alone had been seen; opening side B brings it out.
        // The learner then goes back to A and leaves from there, so the button has to work on that
        // side too.
        Assert.True(paper.NextButton.ActiveInHierarchy);
        _learner.Press(paper.Node.FindDeep("ToA")!);
        Assert.True(paper.PanelA.ActiveInHierarchy);
        _learner.Press(paper.NextButton);
        Narrator("1", 2);
    }

    // ---- panel 2: the newspaper's photo ----

    void Photo()
    {
        var draw = Panel<ImageDraw>();
        Assert.True(_learner.WaitUntil(() => Math.Abs(draw.Node.Rect!.AnchoredX - draw.InitPosition.X) < 0.5f, 2));
        var frame = draw._frame!;
        var camera = draw.NextButton!;
        Narrator("imagedrawdialog", 4);
        // The flag is awaited after the dialog and before the first hold, since a sticker taken
        // earlier might not follow the pointer.
        Assert.True(_learner.WaitUntil(() => draw._canDrag, 1));

        // A sticker let go beside the frame is thrown away.
        var girl = Source(draw, "girl");
        _learner.Hold(girl);
        _learner.MoveTo(new Vector2(1300, 120));
        _learner.Release();
        Assert.Equal(0, draw.StickerCount);
        // With no sticker in the frame there is nothing to photograph, so the camera stays hidden;
        // it shows after the first one lands.
        Assert.False(camera.ActiveInHierarchy);

        _learner.Press(_learner.Find("Background2")!);
        Assert.Same(draw.Backgrounds[2], frame.Node.Get<Image>()!.Picture);

        _learner.Hold(girl);
        _learner.MoveTo(Learner.CentreOf(frame.Node) + new Vector2(-200, -40));
        _learner.Release();
        Assert.Equal(1, draw.StickerCount);
        Assert.True(camera.ActiveInHierarchy);
        // The sticker just let go remains the current one, so the size button, the turn button and
        // the key below act on it without its being picked up again.
        var placed = draw._currentDrag!;
        _learner.Press(_learner.Find("Bigger")!);
        // One press adds 0.1 to the scale of 1. The Down key further on takes off 0.2, from 1.1 to
        // 0.9, so the two checks depend on each other.
        Assert.Equal(1.1f, placed.Transform.LocalScale.X, 3);
        _learner.Hold(_learner.Find("TurnRight")!);
        _host.Step(30);
        _learner.Release();
        // Angles are read from 0 to 360, so a clockwise turn of 75° from zero reads as 285, the
        // middle of this range.
        Assert.InRange(placed.Transform.EulerAngles.Z, 270, 300);   // about 75° clockwise in half a second
        _learner.HoldKey(Key.Down, 2);                               // the keys work as well
        Assert.Equal(0.9f, placed.Transform.LocalScale.X, 3);

        // Placed 220 to the right of the centre, while the first sticker went 200 to the left, so
        // the two are dropped well apart.
        _learner.Hold(Source(draw, "ear-of-corn"));
        _learner.MoveTo(Learner.CentreOf(frame.Node) + new Vector2(220, 0));
        _learner.Release();
        Assert.Equal(2, draw.StickerCount);

        _learner.Press(camera);
        var paper = _lesson.GetPanel(Vorlek.Willakuq.Willakuq.NewspaperPanel) as Newspaper;
        Assert.True(_learner.WaitUntil(() => paper!.Full, 1), "the photo did not reach the newspaper");
        Assert.False(draw.Node.ActiveInHierarchy);
        // Read back from storage and decoded, which proves that a valid picture was written, not
        // merely handed to the newspaper in memory.
        var file = Png.Decode(_host.Engine.Storage.ReadAllBytes(ImageDraw.FileName));
        Assert.NotNull(file);
        Assert.Equal((800, 450), (file!.Width, file.Height));     // the frame's size on this 1920×1080 screen
        // A blank capture would give a single colour; background and stickers together must give
        // more than 50 among the sampled pixels.
        Assert.True(Colours(file) > 50, $"the photo shows the drawing, not a flat colour ({Colours(file)} colours)");
        Assert.True(paper!.Photo!.Node.ActiveInHierarchy);
        Assert.Equal((800, 450), (paper.Photo.Picture!.Width, paper.Photo.Picture.Height));
        Narrator("2", 2);
    }

    /// <summary>
    /// Single makes the lookup strict: a name that is missing or used by two sources throws instead
    /// of picking some sticker.
    /// </summary>
    static Node Source(ImageDraw draw, string name) =>
        draw.Node.GetAllInChildren<StickerSource>().Single(s => s.Node.Name == name).Node;

    /// <summary>
    /// Counts distinct colours in a sample of the picture: one pixel in 97, four bytes to a pixel.
    /// For 800×450 that is 3712 samples, and as 97 does not divide the width, the sampled columns
    /// shift from row to row. The first three bytes are packed into one int as the key; the fourth
    /// is ignored.
    /// </summary>
    static int Colours(Picture p)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < p.Pixels.Length; i += 4 * 97) seen.Add(p.Pixels[i] << 16 | p.Pixels[i + 1] << 8 | p.Pixels[i + 2]);
        return seen.Count;
    }

    // ---- panel 3: reading aloud for the radio ----

    void Radio()
    {
        var recorder = Panel<VoiceRecorder>();
        Assert.Equal(SlicesOf("readaloud")[0], recorder.Node.FindDeep("Reading")!.GetInChildren<TextLabel>()!.Text);
        Assert.False(recorder.NoMicrophone!.ActiveInHierarchy);       // this machine has a microphone
        Narrator("voicerecorderdialog", 3);
        var record = recorder.RecBtn!.Get<Button>()!;
        WaitPressable(record, 4);
        _learner.Press(record.Node);
        // The number in the bubble and its clip are checked at the same moment, so the sound has
        // to start no later than the text appears.
        foreach (var n in new[] { "3", "2", "1" })
        {
            Assert.True(_learner.WaitUntil(() => BubbleText == n, 1.5f), $"the countdown should show {n}");
            Assert.Same(_lesson.Dialogs["count/" + n], _heard[^1]);
        }
        Assert.True(_learner.WaitUntil(() => _lesson.IsGame, 1.5f), "the timer did not start");
        Assert.True(_microphone.IsRecording(null));
        // The timer counts down in seconds and hundredths, not minutes: fifteen seconds read as
        // 15:00.
        Assert.Equal("15:00", _lesson.Timer!.Text);
        Assert.True(_lesson.Timer.Enabled);
        // Half-way through, about 07:50 is left. Stopping in the middle of a second leaves room
        // for a few frames of delay before the prefix 07: would change.
        _learner.Wait(7.5f);
        Assert.StartsWith("07:", _lesson.Timer.Text, StringComparison.Ordinal);
        Assert.True(_learner.WaitUntil(() => !_lesson.IsGame, 8), "the recording did not end");
        Assert.False(_microphone.IsRecording(null));
        Narrator("voicerecorder", 1);
        Narrator("listendialog", 2);

        var clip = recorder.Audio!;
        var samples = new float[clip.Frames];
        clip.GetData(samples, 0);
        // The tone peaks at 0.4 and silence would give 0, so this range shows that the
        // microphone's samples reached the clip at nearly full strength.
        Assert.InRange(samples.Max(), 0.35f, 0.41f);                   // her voice is in the recording
        _learner.Press(recorder.PlayButton!.Node);
        Assert.Same(clip, _heard[^1]);
        _learner.Wait(1);
        _learner.Press(recorder.ContinueButton!.Node);
        Narrator("3", 1);
    }

    // ---- panel 4: the vowel slot machine ----

    void Vowels()
    {
        var slots = Panel<CharSlot>();
        // The pop-up comes before the panel's own dialog and has to be read and closed first; the
        // narrator's sentences are expected after its continue button.
        Assert.True(_learner.WaitUntil(() => Talk.Instance.HaveInformation, 2), "the pop-up on vowels did not open");
        var info = Talk.Instance.CurrentInformation!.Get<Information>()!;
        var text = SlicesOf("synonyminfo");
        var title = info.Title!;
        Assert.Equal(text[0], title.Caption().Text);
        _learner.Wait(1.2f);
        _learner.Press(title.Node);                              // the title opens the text
        _learner.Wait(0.6f);
        // The length test passes over short labels under the body, such as captions, and takes the
        // first long one; the expected text must therefore exceed 20 characters.
        Assert.Equal(text[1], info.Body!.Node.GetAllInChildren<TextLabel>().First(t => t.Text.Length > 20).Text);
        _learner.Press(info.Continue!.Node);
        Narrator("charslotdialog", 3);
        Assert.True(_learner.WaitUntil(() => Math.Abs(slots.Bg!.AnchoredX - CharSlot.BoardX) < 0.5f, 2), "the board did not come in");
        var board = SlicesOf("charslot");
        Assert.Equal(board[0], slots.Bg!.Node.Find("Title")!.Get<TextLabel>()!.Text);
        Assert.Equal(board[1], slots.Bg.Node.Find("Signature")!.Get<TextLabel>()!.Text);

        var words = SlicesOf("words");
        for (int w = 0; w < words.Length; w++)
        {
            // Both conditions are needed: the word's number alone does not show that its notes
            // have been created.
            Assert.True(_learner.WaitUntil(() => slots.CurrentWord == w && slots.Slots.Count > 0, 2), $"word {w} was not laid out");
            string word = words[w].ToUpperInvariant();
            // Plain vowels alone become notes, left to right and with repeats; an accented one is
            // not in the list. A word like PERIÓDICO would give E, I, I, O.
            var vowels = word.Where(c => "AEIOU".Contains(c)).ToArray();
            Assert.Equal(vowels, slots.Slots.Select(s => s.Value));
            Assert.True(_lesson.PointingArrow!.Node.ActiveInHierarchy);
            if (w == 0)
            {
                // A wrong vowel first: the word starts again.
                var first = slots.Slots[0];
                // The note cycles through letters, so the learner waits for a moment when it shows
                // a wrong one; pressing at once might hit the right vowel by chance.
                Assert.True(_learner.WaitUntil(() => first.Shown != first.Value.ToString(), 1));
                _learner.Press(first.Node);
                Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
                _host.Step();
                // After a mistake the word gets new notes, which is why the loop below takes its
                // notes from the list again and does not reuse this one.
                Assert.DoesNotContain(first, slots.Slots);
            }
            for (int v = 0; v < vowels.Length; v++)
            {
                var note = slots.Slots[v];
                Assert.True(_learner.WaitUntil(() => note.Shown == vowels[v].ToString(), 5), $"{word}: the note never showed {vowels[v]}");
                // The index that the next sound will get, so the check looks at the first sound
                // after the press even if others follow it.
                int mark = _heard.Count;
                _learner.Press(note.Node);
                // After the last vowel of the last word the narrator may already be speaking.
                Assert.Same(AudioManager.instance!.Ok, _heard[mark]);
                Assert.False(note.IsAnimation);
            }
        }
        Narrator("4", 3);
    }

    // ---- panel 5: words with the same meaning ----

    void SameMeaning()
    {
        var page = Panel<Synonyms>();
        var marks = page.SynonymsList;
        Assert.Equal(SlicesOf("synonyms").Length, marks.Count);
        Assert.Equal(SlicesOf("newspaper"), page.Texts.Select(t => t.Text));
        Assert.False(page.NextButton!.ActiveInHierarchy);
        for (int i = 0; i < marks.Count; i++)
        {
            var mark = marks[i];
            // Marks before SideASlices belong to side A and the others to side B; the page is
            // turned only if the mark is hidden.
            if (!mark.Node.ActiveInHierarchy) _learner.Press(page.Node.FindDeep(i < Synonyms.SideASlices ? "ToA" : "ToB")!);
            // Must come before the answer: a right choice replaces the label's text, and the
            // original word could then no longer be found on the page.
            CoversItsWord(page, mark);
            // The first option is the right one and the second serves as a wrong one. The pop-up
            // may show them in another order, so the lists are sorted before they are compared.
            var options = mark.Options.ToArray();
            _learner.Press(mark.Node);
            Assert.True(page.PopUp!.ActiveInHierarchy);
            _learner.Wait(0.8f);
            Assert.Equal(options.Order(), Choices(page).Select(c => c.Text).Order());
            if (i == 0)
            {
                _learner.Press(Choices(page).First(c => c.Text == options[1]).Node);
                Assert.Same(AudioManager.instance!.Kk, _heard[^1]);
                Assert.False(mark.Ok);
                // The wrong choice leaves the mark unanswered, so the learner opens it again; the
                // choices are then looked up afresh.
                _learner.Press(mark.Node);
                _learner.Wait(0.8f);
            }
            _learner.Press(Choices(page).First(c => c.Text == options[0]).Node);
            Assert.Same(AudioManager.instance!.Ok, _heard[^1]);
            Assert.True(mark.Ok);
            Assert.Equal(options[0], mark.Label!.Text);
            // The way on appears with the last mark, not before: with three marks it would be
            // false, false, true.
            Assert.Equal(i == marks.Count - 1, page.NextButton.ActiveInHierarchy);
        }
        _learner.Press(page.NextButton);
        Narrator("5", 1);
    }

    static SynonymSelector[] Choices(Synonyms page) => page.PopUp!.GetAllInChildren<SynonymSelector>();

    /// <summary>The marked word's button lies over its word in the page's text, on screen.</summary>
    static void CoversItsWord(Synonyms page, Synonym mark)
    {
        string word = mark.Label!.Text;
        var side = mark.Node.Parent!;
        // Finds the page text that holds the word, leaving out the labels of the marks themselves,
        // which would match trivially. Word boundaries stop a short word from matching inside a
        // longer one, and escaping keeps punctuation literal.
        var label = side.GetAllInChildren<TextLabel>().Where(t => t.Node != mark.Label.Node && !t.Node.GetInParent<Synonym>().Exists())
            .First(t => System.Text.RegularExpressions.Regex.IsMatch(t.Text, $@"\b{System.Text.RegularExpressions.Regex.Escape(word)}\b"));
        var layout = label.Layout();
        int at = System.Text.RegularExpressions.Regex.Match(label.Text, $@"\b{System.Text.RegularExpressions.Regex.Escape(word)}\b").Index;
        // Picks the laid-out characters that stem from the word: a four-letter word at index 10
        // takes source indexes 10 to 13. Position and line are read from the first, the right edge
        // from the last, so the word is taken to stand on one line.
        var chars = layout.Characters.Where(c => c.SourceIndex >= at && c.SourceIndex < at + word.Length).ToList();
        var line = layout.Lines[chars[0].Line];
        var local = label.Rect!.LocalRect;
        var p = label.Transform.Position;
        // Layout distances grow downwards from the label's top while screen Y grows upwards, so
        // both are subtracted from YMax: the baseline gives the lower edge and the line's top the
        // upper one.
        var wordMin = new Vector2(p.X + local.XMin + chars[0].X, p.Y + local.YMax - line.Baseline);
        var wordMax = new Vector2(p.X + local.XMin + chars[^1].X + chars[^1].Advance, p.Y + local.YMax - line.Top);
        var button = mark.Node.Rect!.WorldBounds;
        // Two units of slack on each side allow for rounding; beyond that the button has to
        // enclose the whole word.
        Assert.True(button.XMin <= wordMin.X + 2 && button.XMax >= wordMax.X - 2 && button.YMin <= wordMin.Y + 2 && button.YMax >= wordMax.Y - 2,
            $"the button of \"{word}\" ({button}) does not cover the word ({wordMin}…{wordMax})");
    }

    // ---- panel 6: the paragraphs in order ----

    void Paragraphs()
    {
        var order = Panel<ParagraphOrder>();
        var column = order.parent!;
        Assert.True(_learner.WaitUntil(() => Math.Abs(order.Node.Rect!.AnchoredX - order.InitPosition.X) < 0.5f, 2));
        var slices = SlicesOf("paragraphs");
        // The first slice is the text shown apart from the column; the remaining ones are the
        // paragraphs to sort, hence the Skip(1) here and after the sorting.
        Assert.Equal(slices[0], order.TextSeeds!.Text);
        Assert.Equal(slices.Skip(1).Order(), column.Children.Select(c => c.GetInChildren<TextLabel>()!.Text).Order());
        Assert.False(order.Complete());
        Narrator("paragraphsdialog", 4);
        var init = order.InitButton!;
        Assert.True(_learner.WaitUntil(() => Math.Abs(init.Transform.LocalScale.X - ParagraphOrder.InitScale) < 0.01f, 2), "the start control did not grow");

        // A paragraph's name is its right place as a number, so one named 2 belongs at sibling
        // index 2. As the order is not complete yet, at least one stands wrong.
        var wrongPlace = column.Children.First(c => c.Name != c.SiblingIndex.ToString(CultureInfo.InvariantCulture));
        int before = wrongPlace.SiblingIndex;
        // The top paragraph is pulled down and any other up, towards a neighbour it could change
        // places with, so staying put shows the lock and not a lack of room.
        _learner.DragBy(wrongPlace, new Vector2(0, before == 0 ? -200 : 200));   // before the start: nothing moves
        Assert.Equal(before, wrongPlace.SiblingIndex);

        _learner.Press(init.Node);
        Assert.True(OrderDrag.CanMove);
        PutInOrder(column, column.ChildCount, eachLands: false, done: order.Complete);
        Assert.True(order.Complete());
        Assert.Equal(slices.Skip(1), column.Children.Select(c => c.GetInChildren<TextLabel>()!.Text));
        Assert.Same(AudioManager.instance!.Ok, _heard[^1]);
        // CanMove belongs to the type, not to one paragraph, so a single flag frees the column at
        // the start and locks it again once the order is right.
        Assert.False(OrderDrag.CanMove);
        Narrator("6", 2);
    }

    // ---- panel 7: the reporter's notebook ----

    void Reward()
    {
        var notebook = Panel<Notebook>();
        Assert.Equal(SlicesOf("notebook")[0], notebook.Node.GetChild(0).Get<TextLabel>()!.Text);
        // The default of 0 makes a setting that was never written fail, so this proves that the
        // reward was stored.
        Assert.Equal(1, _host.Engine.Settings.GetInt("NOTEBOOK", 0));
        Assert.True(_learner.WaitUntil(() => notebook.Transform.LocalScale.X > 0.999f, 3), "the notebook did not grow");
        // Growing and fading are awaited in this order; the fade counts as done when the image's
        // alpha is under 0.01.
        Assert.True(_learner.WaitUntil(() => notebook.Node.Get<Image>()!.Color.A < 0.01f, 8), "the notebook did not fade");
        Narrator("7", 2);
    }

    // ---- the learner's habits ----

    T Panel<T>() where T : Panel
    {
        // Single fails if the lesson has no panel of this type or several. Being visible is not
        // enough: the lesson must also call the panel its current one, and two more frames run
        // before it is used.
        var panel = _lesson.Panels.OfType<T>().Single();
        Assert.True(_learner.WaitUntil(() => panel.Node.ActiveInHierarchy && _lesson.GetCurrentPanel() == panel, 10), $"{typeof(T).Name} was not shown");
        _host.Step(2);
        return panel;
    }

    /// <summary>The bubble, once still, leaves every panel shown readable.</summary>
    protected override void WhileSaid(string sentence) => NarratorBubble.LeavesThePanelsReadable(_learner, _lesson, sentence);
}
