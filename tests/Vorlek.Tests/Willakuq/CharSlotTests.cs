/*
 * Plays the vowel slot machine as a learner would: Make builds a small lesson, opens it, closes
 * the pop-up and returns with the first word laid out, after which the tests tap notes, let time
 * pass and read the row. The row holds a note for each letter, while Slots.Slots holds just the
 * spinning vowels, with CurrentSlot as the index of the one to tap. A wrong tap or a solved word
 * replaces the notes, so references to them must be fetched again.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Willakuq;
using static Vorlek.Tests.Willakuq.WillakuqHarness;

namespace Vorlek.Tests.Willakuq;

/// <summary>The vowel slot machine: notes that spin, taps from left to right, words passed over or rebuilt.</summary>
public class CharSlotTests
{
    /// <summary>
    /// What Make hands to a test. Row and Letters are looked up on each access because the notes
    /// change with each word; destroyed notes are left out, and a blank note counts as a space.
    /// </summary>
    sealed class Setup
    {
        public WillakuqHarness W = null!;
        public CharSlot Slots = null!;
        public TextLabel Title = null!, Signature = null!;
        public Image Picture = null!;
        public Learner L => W.Learner;
        public Node Row => Slots.Bg!.Node.Find("Row")!;
        public string Letters => string.Concat(Row.Children.Where(c => !c.IsDestroyed).Select(c => c.Get<Slot>()!.Shown));
    }

    static readonly Picture[] Notes = { new(4, 4, name: "yellow"), new(4, 4, name: "pink") };
    /// <summary>
    /// In the order of the words: the first word gets the first picture. The tests compare by
    /// reference, so these very objects must reach the panel.
    /// </summary>
    static readonly Picture[] WordPictures = { new(4, 4, name: "sun"), new(4, 4, name: "table") };

    /// <summary>
    /// Builds one note for the slot template. The width of 120 matters, since the expected row
    /// width is a multiple of it; the Image carries the post-it and the label the letter.
    /// </summary>
    static Node Note(Node? parent)
    {
        var note = new Node("Note", parent, ui: true);
        note.Rect!.SizeDelta = new Vector2(120, 100);
        note.Add<Image>();
        new Node("Letter", note, ui: true).Add<TextLabel>().Rect!.Stretch();
        note.Add<Slot>().PostIts = Notes.ToList();
        return note;
    }

    /// <summary>The panel with its board; the information pop-up is closed and the dialog spoken, so the
    /// first word is laid out when this returns.</summary>
    static Setup Make(string words, int language = 0, bool board = true)
    {
        var s = new Setup();
        s.W = new WillakuqHarness(panels =>
        {
            var panel = Box(panels, "CharSlot", new Vector2(1600, 800), image: false);
            var bg = Box(panel, "Bg", new Vector2(1300, 700), new Vector2(0, 0));
            s.Title = Text(bg, "Title", new Vector2(800, 80), new Vector2(0, 250));
            s.Signature = Text(bg, "Signature", new Vector2(800, 60), new Vector2(0, -250));
            Box(bg, "Row", new Vector2(100, 100), image: false).Add<HorizontalLayoutGroup>();
            s.Slots = panel.Add<CharSlot>();
            s.Slots.SlotPrefab = new Template("Note", Note);
            s.Picture = Box(bg, "WordPicture", new Vector2(100, 100)).Get<Image>()!;
            s.Slots.WordPicture = s.Picture;
            s.Slots.WordPictures = WordPictures;
            // Gives the lesson a panel to go on to; the tests see its turn as CurrentPanel 2.
            Box(panels, "After", new Vector2(100, 100)).Add<Vorlek.Tests.Framework.StillPanel>();
        });
        // Set before Open, because the language decides which vowels spin when the words are laid
        // out.
        s.W.Host.Engine.Settings.SetInt("LANGUAGE", language);
        s.W.Dialog("charslotdialog", "Atrapa las vocales.");
        var files = new List<(string, string)> { ("words", words), ("synonyminfo", "Las vocales|A, E, I, O, U.") };
        if (board) files.Add(("charslot", "¡Atrapa la vocal!|Juegos de El Willakuq"));
        s.W.Open(1, files.ToArray());
        // The order from here on is itself checked: the board waits outside, the pop-up opens, the
        // dialog is spoken only once the pop-up is closed, and then the board slides in.
        Assert.Equal(CharSlot.BoardOutX, s.Slots.Bg!.AnchoredX);
        Assert.True(s.L.WaitUntil(() => Talk.Instance.HaveInformation, 1), "the pop-up on the vowels comes first");
        s.L.Wait(1.2f);
        // After 1.2 s with the pop-up open there must still be no speech bubble.
        Assert.Null(BubbleText);
        s.L.Press(Talk.Instance.CurrentInformation!.Get<Information>()!.Close!.Node);
        Assert.True(s.L.WaitUntil(() => BubbleText == "Atrapa las vocales.", 1));
        s.L.WaitUntil(() => Math.Abs(s.Slots.Bg.AnchoredX - CharSlot.BoardX) < 0.01f, 3);
        s.W.Host.Step(2);
        return s;
    }

    /// <summary>Waits until the note shows the letter (it has just turned to it) and taps it.</summary>
    static void TapWhen(Setup s, Slot note, char letter)
    {
        // A letter stays about 0.75 s, so a press right after the change has nearly all of that
        // time to land. The limit of 5 s covers six changes.
        Assert.True(s.L.WaitUntil(() => note.Shown == letter.ToString(), 5), $"the note never showed {letter}");
        s.L.Press(note.Node);
    }

    [Fact]
    public void Mesa_spins_e_then_a_a_right_tap_freezes_a_wrong_one_starts_the_word_again()
    {
        var s = Make("mesa|sol");
        Assert.Equal("¡Atrapa la vocal!", s.Title.Text);
        Assert.Equal("Juegos de El Willakuq", s.Signature.Text);
        Assert.Equal(new Vector2(4 * 120, CharSlot.RowHeight), s.Row.Rect!.SizeDelta);
        var notes = s.Row.Children.Select(c => c.Get<Slot>()!).ToArray();
        Assert.Equal("M", notes[0].Shown);
        Assert.Equal("S", notes[2].Shown);
        // Row and slot indexes differ: E is note 1 but slot 0, A is note 3 but slot 1.
        Assert.Equal(new[] { notes[1], notes[3] }, s.Slots.Slots);
        Assert.All(s.Slots.Slots, n => Assert.True(n.IsAnimation));
        Assert.Contains(notes[1].Node.Get<Image>()!.Picture, Notes);
        Assert.True(notes[1].Node.Has<Button>());            // only the E reacts at first
        Assert.False(notes[3].Node.Has<Button>());
        Assert.True(s.W.Lesson.PointingArrow!.Node.ActiveSelf);

        string before = notes[3].Shown;
        s.L.Wait(0.8f);
        Assert.NotEqual(before, notes[3].Shown);            // a vowel every 0.75 s
        Assert.Contains(notes[3].Shown[0], CharSlot.Vocals);

        TapWhen(s, notes[1], 'E');
        Assert.Same(AudioManager.instance!.Ok, s.W.Heard[^1]);
        Assert.False(notes[1].IsAnimation);
        s.L.Wait(1);
        Assert.Equal("E", notes[1].Shown);                   // the right vowel stays
        Assert.True(notes[3].Node.Has<Button>());            // now the A reacts

        // The tap is wrong only while the note shows another letter; if it shows A now, the next
        // change comes within 0.75 s.
        Assert.True(s.L.WaitUntil(() => notes[3].Shown != "A", 1));
        s.L.Press(notes[3].Node);
        Assert.Same(AudioManager.instance.Kk, s.W.Heard[^1]);
        // The rebuilt row is read a frame after the tap. The E that was already right goes too, so
        // a mistake costs the whole word.
        s.W.Host.Step();
        var again = s.Row.Children.Select(c => c.Get<Slot>()!).ToArray();
        Assert.Equal(4, again.Length);
        Assert.DoesNotContain(notes[1], again);              // the same word, built anew
        Assert.Equal(0, s.Slots.CurrentWord);
        Assert.True(s.Slots.Slots[0].IsAnimation);           // E spins again
        Assert.Equal('E', s.Slots.Slots[0].Value);

        TapWhen(s, s.Slots.Slots[0], 'E');
        TapWhen(s, s.Slots.Slots[1], 'A');
        s.W.Host.Step();
        Assert.Equal(1, s.Slots.CurrentWord);
        // The O in the middle is spinning, so only the letters around it can be foretold.
        Assert.Equal(("S", "L"), (s.Letters[..1], s.Letters[2..]));
        TapWhen(s, s.Slots.Slots[0], 'O');
        Assert.True(s.L.WaitUntil(() => s.W.Lesson.CurrentPanel == 2, 2), "after the last word the lesson goes on");
        Assert.False(s.W.Lesson.PointingArrow.Node.ActiveSelf);
        Assert.Empty(s.W.Errors);
    }

    [Theory]
    [InlineData("mesa", 0, "M_S_", "AEIOU")]
    [InlineData("árbol", 0, "ÁRB_L", "AEIOU")]    // an accented vowel stands still like a consonant
    [InlineData("luna", 4, "LUN_", "AEIO")]       // in Ashaninka U stands still and does not spin
    [InlineData("brr|pan", 0, "P_N", "AEIOU")]    // a word without a vowel is passed over
    [InlineData("ñandú", 1, "Ñ_NDÚ", "AEIOU")]
    public void Which_letters_spin(string words, int language, string shown, string vocals)
    {
        var s = Make(words, language);
        // Read after Make, which sets the language: 4 leaves out U, while 0 and 1 give all five
        // vowels.
        Assert.Equal(vocals, string.Concat(CharSlot.Vocals));
        var notes = s.Row.Children.Select(c => c.Get<Slot>()!).ToArray();
        Assert.Equal(shown.Length, notes.Length);
        // For example, árbol gives five notes, of which only O at index 3 spins; Á keeps its
        // accent and is compared as a fixed letter.
        for (int i = 0; i < shown.Length; i++)
        {
            // '_' is a spinning vowel; any other letter stands still.
            Assert.Equal(shown[i] == '_', notes[i].IsAnimation);
            if (shown[i] != '_') Assert.Equal(shown[i].ToString(), notes[i].Shown);
        }
    }

    [Fact]
    public void Each_word_shows_its_picture_left_of_its_notes_and_none_after_the_last()
    {
        var s = Make("sol|mesa");
        var row = s.Row.Rect!.WorldBounds;
        Assert.True(s.Picture.Enabled);
        Assert.Same(WordPictures[0], s.Picture.Picture);
        var picture = s.Picture.Rect!.WorldBounds;
        Assert.True(picture.XMax < row.XMin, "the picture stands left of the notes");
        Assert.Equal(row.Center.Y, picture.Center.Y, 1);

        TapWhen(s, s.Slots.Slots[0], 'O');
        // The row grows from 3 × 120 = 360 to 480, so its bounds and the picture's are read afresh
        // once the new word is laid out.
        s.W.Host.Step(2);
        Assert.Same(WordPictures[1], s.Picture.Picture);
        Assert.True(s.Picture.Rect!.WorldBounds.XMax < s.Row.Rect!.WorldBounds.XMin, "it moves with the longer word");

        TapWhen(s, s.Slots.Slots[0], 'E');
        TapWhen(s, s.Slots.Slots[1], 'A');
        Assert.True(s.L.WaitUntil(() => !s.Picture.Enabled, 1));
    }

    [Fact]
    public void Words_without_any_vowel_leave_nothing_to_wait_for()
    {
        var s = Make("brr|pst", board: false);
        // Neither word has a note to tap, so both are passed over and the lesson goes on without a
        // press.
        Assert.True(s.L.WaitUntil(() => s.W.Lesson.CurrentPanel == 2, 1));
        Assert.Empty(s.Title.Text);                           // the board keeps its own texts without "charslot"
    }

    [Fact]
    public void The_arrow_points_below_right_of_the_note_to_tap_and_at_nothing_past_the_notes()
    {
        var s = Make("mesa");
        var e = s.Slots.Slots[0];
        // Seen from the centre of a note of 120 by 100, 50 to the right is still inside its edge
        // at 60, and 75 down is 25 below its lower edge.
        Assert.Equal(e.Transform.Position + new Vector3(50, -75, 0), s.Slots.ArrowDesiredPosition);
        // The word has slots 0 and 1, so 2 and −1 are the nearest indexes outside the range; both
        // must give the zero vector and not throw.
        s.Slots.CurrentSlot = s.Slots.Slots.Count;            // past the last note
        Assert.Equal(Vector3.Zero, s.Slots.ArrowDesiredPosition);
        s.Slots.CurrentSlot = -1;
        Assert.Equal(Vector3.Zero, s.Slots.ArrowDesiredPosition);
    }

    [Fact]
    public void When_the_time_is_up_every_note_stops_blank()
    {
        var s = Make("mesa");
        s.W.Lesson.CUE(1);
        s.L.Wait(1.2f);
        Assert.All(s.Slots.Slots, n => Assert.False(n.IsAnimation));
        // The consonants stay and each vowel becomes a space, so M, E, S, A reads as M, space, S,
        // space.
        Assert.Equal("M S ", s.Letters);
        // Passes if the button is gone or if it is there but takes no taps.
        Assert.False(s.Slots.Slots[0].Node.Has<Button>() && s.Slots.Slots[0].Node.Get<Button>()!.Interactable);
    }
}
