/*
 * Exercises a text field through simulated typing, keys, paste and presses, and checks its text,
 * caret, focus and events. The constructor places it at 100–700 by 100–196, attaches both
 * listeners and steps once before a test starts. `Play` sets up text and caret and runs a short
 * script of keys; letters handed to `Type` are followed by a `Step`, in which the field takes them
 * in. `_changes` and `_ends` record what the field raises, in order. Caret positions are indexes
 * into the string, so a letter with a combining mark spans more than one.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class InputFieldTests
{
    readonly UiFixture _f = new();
    readonly InputField _field;
    readonly List<string> _changes = new(), _ends = new();

    public InputFieldTests()
    {
        _field = InputField.Create(_f.Canvas.Node, placeholder: "Escribe aquí");
        var r = _field.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(100, 100);
        r.SizeDelta = new Vector2(600, 96);
        _field.ValueChanged.Add(_changes.Add);
        _field.EndEdit.Add(_ends.Add);
        _f.Host.Step();
    }

    static readonly Vector2 Inside = new(400, 148);

    /// <summary>Runs a script on a focused field that holds <paramref name="start"/> with the caret at <paramref name="caret"/>.
    /// Letters type themselves; «L» «R» «H» «E» «B» «D» «V» «N» are Left, Right, Home, End, Backspace, Delete, Ctrl+V, Return.</summary>
    void Play(string start, int caret, string script)
    {
        // Set silently, so that `_changes` holds only what the script causes. The caret is set
        // last, so that neither the new text nor the focus decides where it starts.
        _field.SetTextWithoutNotify(start);
        _field.Focus();
        _field.CaretPosition = caret;
        var keys = new Dictionary<char, Key> { ['L'] = Key.Left, ['R'] = Key.Right, ['H'] = Key.Home, ['E'] = Key.End, ['B'] = Key.Backspace, ['D'] = Key.Delete, ['N'] = Key.Return };
        for (int i = 0; i < script.Length; i++)
        {
            if (script[i] == '«')
            {
                // A token is three characters long. Adding 2 leaves i on the closing mark, and the
                // loop's own increment passes it.
                char k = script[i + 1];
                i += 2;
                // Paste needs Ctrl held around the V, so it is not in the key table. A letter that
                // is in neither place throws at the lookup.
                if (k == 'V') { _f.Host.KeyDown(Key.LeftControl); _f.Host.Tap(Key.V); _f.Host.KeyUp(Key.LeftControl); _f.Host.Step(); }
                else _f.Host.Tap(keys[k]);
            }
            else
            {
                // Everything up to the next token is typed within one frame, so a run of letters
                // raises one change and not one per letter.
                int j = script.IndexOf('«', i);
                string run = j < 0 ? script[i..] : script[i..j];
                _f.Host.Type(run);
                _f.Host.Step();
                i += run.Length - 1;
            }
        }
    }

    [Theory]
    [InlineData("", 0, "hola", "hola", 4)]
    [InlineData("hola", 4, "«B»«B»", "ho", 2)]
    [InlineData("hola", 0, "«B»", "hola", 0)]                  // nothing before the caret
    [InlineData("hola", 4, "«D»", "hola", 4)]                  // nothing after it
    [InlineData("hola", 0, "«D»", "ola", 0)]
    [InlineData("hola", 2, "«L»«L»«L»x", "xhola", 1)]          // Left stops at the start
    [InlineData("hola", 2, "«R»«R»«R»!", "hola!", 5)]          // Right stops at the end
    [InlineData("hola", 2, "«H»¡«E»!", "¡hola!", 6)]
    [InlineData("ñandú", 5, "«L»«B»", "ñanú", 3)]
    [InlineData("kɨ̈ri", 1, "«R»«L»«R»a", "kɨ̈ari", 4)]            // arrows step over a letter with its mark
    [InlineData("kɨ̈", 0, "«R»«D»", "k", 1)]                       // Delete takes the letter and its mark
    [InlineData("kɨ̈", 3, "«B»", "kɨ", 2)]                         // Backspace takes the mark alone
    [InlineData("a😀b", 1, "«D»«R»c", "abc", 3)]                   // a character outside the basic plane is one stop
    public void EditingKeysChangeTheTextAndMoveTheCaret(string start, int caret, string script, string text, int caretAfter)
    {
        // In "kɨ̈ri" the second letter is ɨ plus a combining mark, two indexes: the arrows go from
        // 1 to 3, back to 1 and to 3 again, and the typed a leaves the caret at 4. The emoji is a
        // surrogate pair: Delete removes both halves, Right passes the b to 2, and c ends at 3.
        Play(start, caret, script);
        Assert.Equal(text, _field.Text);
        Assert.Equal(caretAfter, _field.CaretPosition);
    }

    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3.4", "-1234")]
    [InlineData(ContentType.IntegerNumber, 3, "«H»--5", "-5")]         // only one minus, only in front
    [InlineData(ContentType.IntegerNumber, 0, "12«H»-", "-12")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]             // the limit keeps the first letters
    [InlineData(ContentType.Standard, 3, "kɨ̈ñ", "kɨ̈ñ")]                // a letter with its mark counts once
    [InlineData(ContentType.EmailAddress, 0, "ana maría@@x.pe", "anamaría@x.pe")]
    public void ContentTypeAndLimitFilterWhatIsTyped(ContentType type, int limit, string script, string text)
    {
        _field.ContentType = type;
        // A limit of 0 sets no bound, as the cases with 0 show. Type and limit are set before the
        // typing because they filter what comes in: "-12a-3.4" loses the a, the second minus and
        // the dot.
        _field.CharacterLimit = limit;
        Play("", 0, script);
        Assert.Equal(text, _field.Text);
    }

    [Fact]
    public void PasteInsertsTheClipboardAtTheCaretThroughTheSameFilters()
    {
        _f.Host.Engine.Input.SetClipboard("12x34");
        _field.ContentType = ContentType.IntegerNumber;
        _field.CharacterLimit = 5;
        // The x is filtered out first, leaving 1234. Two of the five places are taken, so only 123
        // fits between 9 and 0, and the caret ends behind it at 1 + 3 = 4. The whole paste raises
        // one change.
        Play("90", 1, "«V»");
        Assert.Equal("91230", _field.Text);
        Assert.Equal(4, _field.CaretPosition);
        Assert.Equal(new[] { "91230" }, _changes);
    }

    [Fact]
    public void PasswordShowsDotsButKeepsTheText()
    {
        _field.ContentType = ContentType.Password;
        Play("", 0, "sëcrɨ̈t");
        _f.Host.Step();
        Assert.Equal("sëcrɨ̈t", _field.Text);
        Assert.Equal("••••••", _field.TextComponent!.Text);
        // The caret sits after the sixth dot.
        var layout = _field.TextComponent.Layout();
        // The real text is longer than its six dots, because ɨ̈ is one letter but two characters.
        // The caret's index therefore has to be converted to a count of letters before it is
        // looked up in the layout of the dots.
        Assert.Equal(layout.CaretAt(6).X, _field.CaretLocal.X, 2);
    }

    [Fact]
    public void ReadOnlyFieldsMoveTheCaretButNeverChange()
    {
        _field.ReadOnly = true;
        _f.Host.Engine.Input.SetClipboard("zz");
        // Only Left has an effect, from 4 to 3; the other keys, the letters and the paste are
        // dropped without raising a change.
        Play("fijo", 4, "«B»«L»«D»abc«V»");
        Assert.Equal("fijo", _field.Text);
        Assert.Equal(3, _field.CaretPosition);
        Assert.Empty(_changes);
    }

    [Fact]
    public void EventsFollowEveryChangeAndTheEndOfTheEdit()
    {
        Play("", 0, "ab«B»");
        Assert.Equal(new[] { "ab", "a" }, _changes);   // "ab" arrives in one frame: one change per frame of typing
        Assert.Empty(_ends);
        _field.Text = "nuevo";                              // from code: raises the change too
        _field.Text = "nuevo";                              // the same text again: nothing
        Assert.Equal("nuevo", _changes[^1]);
        Assert.Equal(3, _changes.Count);
        _field.SetTextWithoutNotify("callado");
        Assert.Equal(3, _changes.Count);
        // Return in a single-line field ends the edit: it raises the current text, even one that
        // was set silently, and drops the focus.
        _f.Host.Tap(Key.Return);
        Assert.Equal(new[] { "callado" }, _ends);
        Assert.False(_field.IsFocused);
        _field.Blur();                                      // already blurred: no second end
        Assert.Single(_ends);
    }

    [Fact]
    public void APressFocusesAndAPressElsewhereEndsTheEdit()
    {
        var other = _f.Box("other", 1000, 600, 200, 200);
        _f.Click(Inside);
        Assert.True(_field.IsFocused);
        Assert.Same(_field, InputField.FocusedIn(_f.Host.Engine));
        _f.Host.Type("hola");
        _f.Host.Step();
        _f.Click(new Vector2(1100, 700));
        Assert.False(_field.IsFocused);
        Assert.Equal(new[] { "hola" }, _ends);
        // The press elsewhere took the focus away, so this letter reaches no field.
        _f.Host.Type("x");
        _f.Host.Step();
        Assert.Equal("hola", _field.Text);
        Assert.NotNull(other);
    }

    [Fact]
    public void APressPlacesTheCaretNearestToIt()
    {
        _field.Text = "abcdefgh";
        _f.Host.Step();
        var label = _field.TextComponent!;
        var layout = label.Layout();
        // Screen x of the boundary between "abc" and "def", slightly to the right.
        var r = label.Rect!;
        // The label's left edge on screen plus the layout's offset for index 3 gives the boundary
        // before the d. Two pixels further on the press is still closer to that boundary than to
        // the next one, so the caret lands on 3.
        var left = r.TransformPoint(new Vector3(r.LocalRect.XMin, 0, 0)).X;
        float x = left + layout.CaretAt(3).X + 2;
        _f.Click(new Vector2(x, 148));
        Assert.Equal(3, _field.CaretPosition);
    }

    [Fact]
    public void ProgrammaticFocusMovesTheKeyboardFromOneFieldToAnother()
    {
        var second = InputField.Create(_f.Canvas.Node, "Second");
        _f.Host.Step();
        _field.Focus();
        // Focus moves at once, without a step. Taking it from the first field ends that field's
        // edit, which is raised even though nothing was typed.
        second.Focus();
        Assert.False(_field.IsFocused);
        Assert.True(second.IsFocused);
        Assert.Single(_ends);
        _f.Host.Type("z");
        _f.Host.Step();
        Assert.Equal("z", second.Text);
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void ADisabledOrNonInteractableFieldCannotBeTypedInto()
    {
        _field.Enabled = false;
        _f.Click(Inside);
        // A disabled field refuses the focus, so no edit begins and none ends. The single entry in
        // `_ends` further down comes from the edit that is cut short by disabling.
        _field.Focus();
        _f.Host.Type("a");
        _f.Host.Step();
        Assert.False(_field.IsFocused);
        _field.Enabled = true;
        _field.Focus();
        _field.Enabled = false;                             // disabling while focused ends the edit
        Assert.False(_field.IsFocused);
        Assert.Single(_ends);
        _field.Enabled = true;
        _field.Interactable = false;
        _f.Click(Inside);
        _f.Host.Type("b");
        _f.Host.Step();
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmptyAndTheCaretBlinksWhileFocused()
    {
        Assert.True(_field.Placeholder!.Enabled);
        Assert.False(_field.Caret!.Enabled);
        _field.Focus();
        _f.Host.Step();
        Assert.True(_field.Caret.Enabled);
        // One blink period and a small margin reach the hidden phase without running on into the
        // next visible one.
        _f.Host.StepSeconds(_field.CaretBlinkSeconds + 0.05f);
        Assert.False(_field.Caret.Enabled);
        _f.Host.Type("a");
        _f.Host.Step();
        Assert.True(_field.Caret.Enabled);                 // typing shows it again at once
        Assert.False(_field.Placeholder.Enabled);
    }

    [Fact]
    public void LongSingleLineTextScrollsToKeepTheCaretInsideTheBox()
    {
        _field.Focus();
        _f.Host.Type(new string('m', 60));
        _f.Host.Step();
        var area = _field.TextArea!;
        // `CaretLocal` is measured in the text, which slides under the box; subtracting the scroll
        // gives the caret's place in the visible area, where it must lie between 0 and the area's
        // width.
        float caretInArea = _field.CaretLocal.X - _field.ScrollOffset.X;
        Assert.True(_field.ScrollOffset.X > 0);
        Assert.InRange(caretInArea, 0, area.Width);
        _f.Host.Tap(Key.Home);
        Assert.Equal(0, _field.ScrollOffset.X);
    }

    [Fact]
    public void UpAndDownKeepTheColumnInMultiLineFields()
    {
        _field.MakeMultiLine();
        _field.Rect!.SizeDelta = new Vector2(600, 300);
        // The lines start at 0, 7 and 14, and the text ends at 16. With an empty script `Play`
        // only sets up the text, the focus and the caret.
        Play("abcdef\nabcdef\nab", 3, "");
        _f.Host.Tap(Key.Down);
        Assert.Equal(10, _field.CaretPosition);              // the same column on the second line
        _f.Host.Tap(Key.Down);
        Assert.Equal(16, _field.CaretPosition);              // the last line is shorter: its end
        _f.Host.Tap(Key.Down);
        Assert.Equal(16, _field.CaretPosition);
        // The column is taken from where the caret now stands, not from where the moves began: 16
        // is column 2 of the last line, so Up leads to 9 and then to 2, not back to 3.
        _f.Host.Tap(Key.Up);
        _f.Host.Tap(Key.Up);
        Assert.Equal(2, _field.CaretPosition);
    }

    [Fact]
    public void ACopiedFieldIsIndependentAndADisabledCopyCanBeSwitchedOn()
    {
        _field.Enabled = false;
        var copy = NodeCopier.Copy(_field.Node, _f.Canvas.Node).Get<InputField>()!;
        var r = copy.Rect!;
        r.AnchoredPosition = new Vector2(100, 500);
        _f.Host.Step();
        Assert.NotSame(_field.TextComponent, copy.TextComponent);
        // The label's grandparent is the copy's own node, so the copied field refers to the label
        // in its own subtree and not to the one it was copied from.
        Assert.Same(copy.Node, copy.TextComponent!.Node.Parent!.Parent);
        // The first field stays disabled. The copy now covers 500–596 in height, so the click at
        // 548 falls on it.
        copy.Enabled = true;
        _f.Click(new Vector2(400, 548));
        _f.Host.Type("pegado");
        _f.Host.Step();
        Assert.Equal("pegado", copy.Text);
        Assert.Equal("", _field.Text);
        Assert.Empty(_changes);                               // the copy has no listeners of the original
    }

    [Fact]
    public void MultiLineFieldsTakeReturnAsALineBreakAndWrap()
    {
        _field.MakeMultiLine();
        _field.Rect!.SizeDelta = new Vector2(400, 300);
        // Here Return inserts a break and the edit goes on. "uno" and the break take indexes 0 to
        // 3, so the second line starts at 4, where Home puts the caret; the trailing space is
        // kept.
        Play("", 0, "uno«N»dos «H»");
        Assert.Equal("uno\ndos ", _field.Text);
        Assert.True(_field.IsFocused);
        Assert.Equal(4, _field.CaretPosition);              // Home goes to the start of the second line
        Assert.True(_field.CaretLocal.Y > 0);
    }
}
