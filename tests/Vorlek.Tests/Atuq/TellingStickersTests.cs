/*
 * Tests the panel on which a child retells a story by dropping stickers on sheets. Open builds the
 * sheets, a palette sticker and the buttons, and returns a Book that holds the fixture and the
 * panel; Stick, Next and Back then act on it as the learner's hand would. The text
 * "tellingstickers" gives the recommendation and the hint, "stickers" one story part for each
 * sheet. Continue depends on two things together, being on the last sheet and having a sticker on
 * every sheet, so the tests visit the sheets out of order.
 */
using System.Numerics;
using Vorlek.Atuq;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Framework;
using static Vorlek.Tests.Atuq.AtuqFixture;

namespace Vorlek.Tests.Atuq;

public class TellingStickersTests
{
    /// <summary>
    /// What a test needs after Open. P and Palette are filled while the fixture builds its panel, F
    /// when its constructor returns, so L must not be used before that.
    /// </summary>
    sealed class Book
    {
        public AtuqFixture F = null!;
        public TellingStickers P = null!;
        public Node Palette = null!;
        public Learner L => F.Learner;
        /// <summary>
        /// Read anew at every use, so that Stick follows the panel when the sheet changes.
        /// </summary>
        public Sheet Shown => P.Sheets[P.CurrentSheet];

        /// <summary>A sticker from the palette onto the page of the sheet shown.</summary>
        public void Stick()
        {
            L.Hold(Palette);
            // The offset from the centre stays well within the target, which is 900 by 560.
            L.MoveTo(Learner.CentreOf(Shown.Target!.Node) + new Vector2(-80, 40));
            L.Release();
        }

        public void Next() { L.Press(P.NextButton!.Node); }
        public void Back() { L.Press(P.BackButton!.Node); }
    }

    /// <summary>
    /// Turns plain name and text pairs into lesson texts; a test that also needs a spoken dialog
    /// uses the other overload.
    /// </summary>
    static Book Open(int sheets, params (string, string)[] files) =>
        Open(sheets, lesson => { foreach (var (name, text) in files) lesson.Tesks[name] = text; });

    static Book Open(int sheets, Action<Vorlek.Atuq.Atuq> content)
    {
        var b = new Book();
        b.F = new AtuqFixture(panels =>
        {
            var node = Full(panels, "Stickers");
            var holder = Full(node, "Sheets");
            // With 0 sheets the holder stays empty, which one of the cases relies on.
            for (int i = 0; i < sheets; i++)
            {
                var page = Box(holder, "Sheet" + i, new Vector2(1000, 800), new Vector2(-300, 0));
                page.Get<Image>()!.RaycastTarget = false;
                var sheet = page.Add<Sheet>();
                sheet.MainText = Text(page, "Main", new Vector2(900, 120), new Vector2(0, 320));
                var target = Box(page, "Target", new Vector2(900, 560), new Vector2(0, -60));
                // The target's image takes no touches, so a drop cannot depend on that image being
                // hit.
                target.Get<Image>()!.RaycastTarget = false;
                sheet.Target = target.Rect;
                sheet.Placeholder = Text(target, "Hint", new Vector2(800, 80), Vector2.Zero);
            }
            // Added once the sheets stand under the node, since nobody assigns them to the panel.
            var p = node.Add<TellingStickers>();
            b.Palette = Box(node, "Fox", new Vector2(160, 160), new Vector2(700, 200));
            b.Palette.Get<Image>()!.Picture = new Picture(64, 64, null, "fox");
            b.Palette.Add<StickerSource>();
            p.Recomendation = Text(node, "Recomendation", new Vector2(1200, 80), new Vector2(0, 480));
            p.BackButton = Button(node, "Back", new Vector2(-860, -460), "<", new Vector2(140, 110));
            p.NextButton = Button(node, "Next", new Vector2(260, -460), ">", new Vector2(140, 110));
            p.ContinueButton = Button(node, "Continue", new Vector2(700, -300));
            b.P = p;
            return p;
        }, content);
        return b;
    }

    const string Info = "Decorate each sheet.|Drop your stickers here";

    [Fact]
    public void Continue_shows_on_the_last_sheet_once_every_sheet_has_a_sticker()
    {
        var b = Open(3, ("tellingstickers", Info), ("stickers", "One.|Two.|Three."));
        var p = b.P;
        Assert.Equal("Decorate each sheet.", p.Recomendation!.Text);
        Assert.Equal(new[] { "One.", "Two.", "Three." }, p.Sheets.Select(s => s.MainText!.Text));
        Assert.All(p.Sheets, s => Assert.Equal("Drop your stickers here", s.Placeholder!.Text));
        Assert.True(p.Sheets[0].Node.ActiveSelf);
        Assert.False(p.BackButton!.Node.ActiveSelf);
        Assert.True(p.NextButton!.Node.ActiveSelf);

        b.Stick();
        Assert.Equal(1, p.Sheets[0].StickerCount);
        Assert.False(p.Sheets[0].Placeholder!.Node.ActiveSelf);   // the hint goes with the first sticker
        var first = p.Sheets[0].Node.Children.Single(c => c.Has<Sticker>());
        // Sheet 1 is passed over without a sticker, so that the last sheet is reached with one
        // still missing.
        b.Next();
        b.Next();
        Assert.Equal(2, p.CurrentSheet);
        Assert.False(p.NextButton.Node.ActiveSelf);
        Assert.False(first.ActiveInHierarchy);                    // each sheet keeps its own stickers
        b.Stick();
        Assert.False(p.ContinueButton!.Node.ActiveSelf);          // sheet 2 is still empty

        b.Back();
        Assert.Equal(1, p.CurrentSheet);
        // StickerCount of the panel goes by the sheet shown: 0 on sheet 1, although sheets 0 and 2
        // hold one each.
        Assert.Equal(0, p.StickerCount);
        b.Stick();
        Assert.False(p.ContinueButton.Node.ActiveSelf);           // not the last sheet
        b.Next();
        // Coming back to the last sheet is enough: the missing sticker went on while another sheet
        // was shown, so the condition must be checked on a change of sheet too.
        Assert.True(p.ContinueButton.Node.ActiveSelf);
        Assert.Equal(new[] { 1, 1, 1 }, p.Sheets.Select(s => s.StickerCount));

        b.F.DoublePress(p.ContinueButton.Node);
        b.F.Settle();
        Assert.Equal(1, b.F.Advanced);
    }

    [Fact]
    public void More_story_parts_than_sheets_use_the_sheets_there_are()
    {
        var b = Open(3, ("tellingstickers", Info), ("stickers", "One.|Two.|Three.|Four."));
        Assert.Equal(3, b.P.Sheets.Count);
        // The fourth part has no sheet and is dropped without an error; the first three keep their
        // places.
        Assert.Equal("Three.", b.P.Sheets[2].MainText!.Text);
        Assert.Empty(LessonHarness.Errors(b.F.Host));
    }

    [Theory]
    [InlineData(0, true)]    // no sheets in the scene
    [InlineData(3, false)]   // no story file
    public void Without_sheets_the_learner_can_go_on(int sheets, bool withStory)
    {
        var files = withStory ? new[] { ("tellingstickers", Info), ("stickers", "One.|Two.") } : new[] { ("tellingstickers", Info) };
        var b = Open(sheets, files);
        // Both cases end alike: without a story file even the three sheets in the scene are not
        // used. Next would lead nowhere, so continue shows at once and the learner is not stuck.
        Assert.Empty(b.P.Sheets);
        Assert.False(b.P.NextButton!.Node.ActiveSelf);
        Assert.True(b.P.ContinueButton!.Node.ActiveSelf);
        b.L.Press(b.Palette);                                     // nothing to stick on
        Assert.Empty(LessonHarness.Errors(b.F.Host));
        b.L.Press(b.P.ContinueButton.Node);
        b.F.Settle();
        Assert.Equal(1, b.F.Advanced);
    }

    [Fact]
    public void The_next_sheet_ends_the_whole_introduction_not_only_its_sentence()
    {
        var b = Open(2, lesson =>
        {
            lesson.Tesks["tellingstickers"] = Info;
            lesson.Tesks["stickers"] = "One.|Two.";
            // Three sentences, so that dropping just the first would leave two that could still
            // pop up.
            LessonHarness.Dialog(lesson, "stickersdialog", "Now you tell it.|Put a sticker on each sheet.|Go!", 2, 2, 2);
        });
        Assert.Equal("Now you tell it.", b.F.BubbleText);
        b.Next();
        Assert.Null(b.F.BubbleText);
        // A silent bubble right after the press proves little; the wait gives a later sentence
        // time to appear if the dialog were still running.
        b.L.Wait(7f);
        Assert.Null(b.F.BubbleText);
    }
}
