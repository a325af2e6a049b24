/*
 * Runs each Elian panel in a bare lesson, from the moment it is shown until the lesson moves on. A
 * test hands Open a builder that lays out the panel in code, along with the texts it reads; Open
 * builds the host, stores the texts and steps until the panel is current. The test then steps time
 * and acts through the Learner, checking bubbles, sounds and positions, and usually ends with
 * MovesOn. Host, learner and heard clips are fields that Open fills, so Open has to come before
 * anything that uses them.
 */
using System.Globalization;
using System.Numerics;
using Vorlek.Elian;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Framework;
using static Vorlek.Tests.Framework.LessonHarness;

namespace Vorlek.Tests.Elian;

/// <summary>The Elian panels on small hand-made layouts inside a bare lesson: panel 0 waits, the panel under
/// test is panel 1 (shown after the test has put its files in) and panel 2 waits after it.</summary>
public class ElianPanelTests
{
    HeadlessHost _host = null!;
    Learner _learner = null!;
    /// <summary>
    /// Clips in the order they started, so the last entry is the latest sound. Tests compare them
    /// by reference with the clips held by Audio.
    /// </summary>
    readonly List<AudioClip> _heard = new();

    /// <summary>
    /// Read anew on each use, so no test keeps an instance from before Open built its host.
    /// </summary>
    static AudioManager Audio => AudioManager.instance!;

    void Open(Action<Node> build, params (string code, string text)[] files) => Open(build, null, files);

    /// <summary><paramref name="before"/> runs just before the panel is shown (for what it reads at once).</summary>
    void Open(Action<Node> build, Action? before, params (string code, string text)[] files)
    {
        _host = LessonHarness.Host(panels =>
        {
            AddPanel<StillPanel>(panels, "Waiting");
            build(panels);
            AddPanel<StillPanel>(panels, "After");
        });
        _learner = new Learner(_host) { DragSteps = 10 };
        _host.Engine.Audio.Started += (_, clip, _) => _heard.Add(clip);
        // Texts go in first, then whatever the before action adds, and only then is the panel
        // shown, so it finds them all at its start.
        foreach (var (code, text) in files) Lesson.Tesks[code] = text;
        before?.Invoke();
        Lesson.Next();
        // This stops at the first frame where panel 1 is current, while it may still be sliding
        // in. Tests that need it in place step on for 0.6 s or more.
        Assert.True(_host.StepUntil(() => Lesson.CurrentPanel == 1, 2));
    }

    /// <summary>
    /// Returns true at the first frame where panel 2 is current, and false if the seconds run out
    /// before that.
    /// </summary>
    bool MovesOn(float seconds = 2) => _host.StepUntil(() => Lesson.CurrentPanel == 2, seconds);

    static TextLabel Label(Node parent, string name, Vector2 at, Vector2 size)
    {
        var t = new Node(name, parent).Add<TextLabel>();
        t.Rect!.SizeDelta = size;
        t.Rect.AnchoredPosition = at;
        return t;
    }

    /// <summary>
    /// Image and button share one node of 200 by 100, and the label is a child stretched over it.
    /// The click handler is left to the caller.
    /// </summary>
    static Button Button(Node parent, string name, Vector2 at)
    {
        var img = new Node(name, parent).Add<Image>();
        img.Rect!.SizeDelta = new Vector2(200, 100);
        img.Rect.AnchoredPosition = at;
        new Node("Text", img.Node).Add<TextLabel>().Rect!.Stretch();
        return img.Node.Add<Button>();
    }

    static Node Full(Node parent, string name)
    {
        var n = new Node(name, parent);
        n.Rect!.Stretch();
        return n;
    }

    // ---- Welcome and Read ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWelcomeBringsElianInAndGoesOnOnlyOnceItHasAllBeenSaid(bool withFile)
    {
        Welcome welcome = null!;
        Open(p =>
        {
            var node = Full(p, "Welcome");
            welcome = node.Add<Welcome>();
            welcome.Dino = new Node("Elian", node).Rect;
            // The start is far to the left, so standing at DinoX later shows that the panel itself
            // moved the figure.
            welcome.Dino!.AnchoredPosition = new Vector2(-1400, 0);
        }, () => { if (withFile) Dialog(Lesson, "welcome", "Hola.|Él es Elian.", 1f, 2f); });
        // The sentences last 1 s and 2 s. At 0.6 s the first is up; 2.5 s later, at 3.1 s, the
        // second is up and the lesson still waits; it must then go on within 1.6 s.
        _host.StepSeconds(0.6f);
        Assert.Equal(Welcome.DinoX, welcome.Dino!.AnchoredX, 1);
        if (!withFile)
        {
            Assert.True(MovesOn(0.2f), "without a welcome the lesson still goes on");
            return;
        }
        Assert.Equal("Hola.", BubbleText);
        _host.StepSeconds(2.5f);
        Assert.Equal("Él es Elian.", BubbleText);
        Assert.Equal(1, Lesson.CurrentPanel);
        Assert.True(MovesOn(1.6f), "the lesson goes on after the last sentence");
    }

    /// <summary>
    /// An empty code falls back to the "read" text and "readdialog"; the code "page" takes the text
    /// "page" and "pagedialog". The drag case shows the same fallback text but must leave the
    /// bubble empty, although "readdialog" is there to be found.
    /// </summary>
    [Theory]
    [InlineData("read", "", "readdialog")]
    [InlineData("read", "page", "pagedialog")]
    [InlineData("drag", "", null)]
    public void OnlyAPlainReadingPanelLetsTheNarratorIntroduceItsText(string kind, string code, string? dialog)
    {
        Read read = null!;
        Open(p =>
        {
            var node = Full(p, "Read");
            // Drag derives from Read, so one variable serves both kinds and the same fields are
            // set on either.
            read = kind == "read" ? node.Add<Read>() : node.Add<Drag>();
            read._teskCode = code;
            read.Texts = new[] { Label(node, "Title", new Vector2(0, 300), new Vector2(600, 80)), Label(node, "Body", Vector2.Zero, new Vector2(600, 300)) };
        }, ("read", "La vicuña|Vive en la puna."), ("page", "Otra página|Su texto."),
           ("readdialog", "Lee la página."), ("pagedialog", "Lee la otra página."));
        _host.Step(3);
        Assert.Equal(code == "page" ? "Otra página" : "La vicuña", read.Texts[0].Text);
        // A null dialog in the case means that no bubble may be showing at all.
        Assert.Equal(dialog == null ? null : Lesson.Tesks[dialog], BubbleText);
    }

    // ---- Drag ----

    sealed class Gaps
    {
        /// <summary>
        /// What a gap test needs to reach, filled in by OpenGaps. Empty and Filled are separate
        /// picture objects, so a slot's state can be told by reference.
        /// </summary>
        public Drag Panel = null!;
        public UiRect Row = null!;
        public Picture Empty = Pictures.Solid(8, 8, Color.White), Filled = Pictures.Solid(8, 8, Color.Black);
        public DragString Word(string text) => Panel.Drags.First(d => d.GetText() == text);
    }

    /// <summary>
    /// Lays out a Drag panel with the given numbers of gaps and chips, which may differ. The file
    /// holds the words split by "|"; null leaves the "drag" text out, while the "gaps" text is
    /// there in both cases.
    /// </summary>
    Gaps OpenGaps(int gaps, int words, string? file)
    {
        var g = new Gaps();
        Open(p =>
        {
            var node = Full(p, "Drag");
            var drag = g.Panel = node.Add<Drag>();
            drag._teskCode = "gaps";
            drag.Empty = g.Empty;
            drag.Filled = g.Filled;
            drag.Texts = new[] { Label(node, "Line", new Vector2(0, 350), new Vector2(1200, 80)) };
            drag.Targets = Enumerable.Range(0, gaps).Select(i =>
            {
                // The picture sits on the slot and the word on a label below it, so tests go from
                // a target to its parent to see the picture.
                var slot = new Node("Slot" + i, node).Add<Image>();
                slot.Picture = g.Empty;
                slot.Rect!.SizeDelta = new Vector2(260, 90);
                // Slots are 260 wide and 320 apart, which leaves 60 between them: four gaps stand
                // at -600, -280, 40 and 360.
                slot.Rect.AnchoredPosition = new Vector2(-600 + 320 * i, 150);
                var gap = new Node("Gap", slot.Node).Add<TextLabel>();
                gap.Rect!.Stretch();
                return gap;
            }).ToArray();
            var row = new Node("DragsPanel", node);
            row.Rect!.SizeDelta = new Vector2(1500, 120);
            row.Rect.AnchoredPosition = new Vector2(0, -100);
            var layout = row.Add<HorizontalLayoutGroup>();
            layout.Spacing = 40;
            layout.ChildAlignment = ChildAlignment.MiddleCenter;
            g.Row = row.Rect;
            drag.DragsPanel = row.Rect;
            // The chips start with no word of their own; the panel gives them the words from the
            // file.
            drag.Drags = Enumerable.Range(0, words).Select(i =>
            {
                var chip = new Node("Word" + i, row).Add<Image>();
                chip.Rect!.SizeDelta = new Vector2(220, 100);
                new Node("Text", chip.Node).Add<TextLabel>();
                return chip.Node.Add<DragString>();
            }).ToArray();
        }, file == null ? new[] { ("gaps", "Completa el texto.") } : new[] { ("gaps", "Completa el texto."), ("drag", file) });
        return g;
    }

    [Fact]
    public void TheWordsComeUpInARowThatKeepsItsPlacesAndFillOnlyEmptyGaps()
    {
        var g = OpenGaps(3, 3, "lana|puna|pasto");
        Assert.Equal(new[] { "lana", "puna", "pasto" }, g.Panel.Drags.Select(d => d.GetText()));
        Assert.Equal(-250, g.Row.AnchoredY, 1);   // lowered 150 below its place in the scene
        // With the layout still on, a chip that is hidden after use would let the others close up,
        // and a returned word would lose its place.
        Assert.False(g.Row.Node.Get<HorizontalLayoutGroup>()!.Enabled);
        _host.StepSeconds(1.1f);                     // the panel slides in, then the row comes up
        Assert.Equal(Drag.RowY, g.Row.AnchoredY, 1);

        var lana = g.Word("lana");
        _learner.Drag(lana.Node, g.Panel.Targets[0].Node);
        Assert.Equal("lana", g.Panel.Targets[0].Text);
        Assert.Same(g.Filled, g.Panel.Targets[0].Node.Parent!.Get<Image>()!.Picture);
        Assert.Same(Audio.Click, _heard[^1]);
        Assert.False(lana.Node.ActiveSelf);

        // A filled gap takes no second word: it goes back to its place in the row.
        var puna = g.Word("puna");
        // Taken after the row has come up and "lana" is gone, so this is the place the chip must
        // return to, exactly.
        var home = puna.Node.Rect!.AnchoredPosition;
        _learner.Drag(puna.Node, g.Panel.Targets[0].Node);
        Assert.Equal("lana", g.Panel.Targets[0].Text);
        Assert.True(puna.Node.ActiveSelf);
        Assert.Equal(home, puna.Node.Rect.AnchoredPosition);
        Assert.Equal("", g.Panel.Targets[1].Text);
    }

    /// <summary>
    /// The shown text is split at the commas into one text for each gap. A comma at the end gives
    /// an empty last gap: "lana,puna,pasto," fills three of four gaps. The file has no word for
    /// that fourth gap, yet the check is still wrong, as it also is for "Lana" with a capital.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "lana|puna|pasto", "lana,puna,pasto", true)]
    [InlineData(3, 3, "lana|puna|pasto", "puna,lana,pasto", false)]
    [InlineData(3, 3, "lana|puna|pasto", "Lana,puna,pasto", false)]
    [InlineData(3, 3, "lana|puna|pasto", "lana,puna,", false)]
    [InlineData(4, 3, "lana|puna|pasto", "lana,puna,pasto,", false)]
    [InlineData(4, 3, "lana|puna|pasto", "lana,puna,pasto,crías", false)]
    public void CheckingNeedsEveryWordInItsOwnGapAndAWrongCheckStartsOver(int gaps, int words, string file, string shown, bool right)
    {
        var g = OpenGaps(gaps, words, file);
        _host.StepSeconds(1.1f);
        var texts = shown.Split(',');
        // Writing straight to the labels skips the dragging, so a gap can hold texts that no chip
        // carries, such as "Lana" or "crías".
        for (int i = 0; i < gaps; i++) g.Panel.Targets[i].Text = texts[i];
        // One chip is hidden and moved far away, so that the start-over has something to bring
        // back in the last assertions.
        g.Panel.Drags[0].Hide();
        g.Panel.Drags[0].Node.Rect!.AnchoredPosition = new Vector2(999, 999);

        g.Panel.Validate();
        _host.Step(2);

        Assert.Same(right ? Audio.Ok : Audio.Kk, _heard[^1]);
        if (right)
        {
            Assert.True(MovesOn(), "a right text moves the lesson on");
            return;
        }
        // For a moment the words stay, the gaps with a word not their own shaking; a second check then does nothing.
        bool Shakes(int i) => g.Panel.Targets[i].Node.GetInParent<Image>()!.Node.Get<AnswerReaction>()?.ShowsWrong == true;
        // With "puna,lana,pasto" gaps 0 and 1 shake and gap 2 does not. An empty gap never shakes,
        // though it makes the check wrong. The test i >= words comes before the lookup, because
        // the file has no entry for a fourth gap.
        for (int i = 0; i < gaps; i++)
            Assert.Equal(texts[i].Length > 0 && (i >= words || texts[i] != file.Split('|')[i]), Shakes(i));
        Assert.Equal(texts[0], g.Panel.Targets[0].Text);
        // A second check during the hold must not start another round, so the wrong sound is still
        // heard only once.
        g.Panel.Validate();
        Assert.Single(_heard, c => c == Audio.Kk);
        // Once the hold is over the panel clears the gaps, shows the chips again and puts the
        // moved one back at its InitPosition.
        _host.StepSeconds(Drag.WrongHold);
        Assert.All(g.Panel.Targets, t => Assert.Equal("", t.Text));
        Assert.All(g.Panel.Targets, t => Assert.Same(g.Empty, t.Node.Parent!.Get<Image>()!.Picture));
        Assert.All(g.Panel.Drags, d => Assert.True(d.Node.ActiveSelf));
        Assert.Equal(g.Panel.Drags[0].InitPosition, g.Panel.Drags[0].Node.Rect!.AnchoredPosition);
        Assert.Equal(1, Lesson.CurrentPanel);
    }

    // ---- ClosedEncyclopedia ----

    sealed class Encyclopedia
    {
        public ClosedEncyclopedia Panel = null!;
        public Button Continue = null!, PageContinue = null!;
        public InputField Field = null!;
    }

    /// <summary>
    /// Builds the book, the question block with both its activities, and the descriptive page, then
    /// hands them to the panel. The before action runs ahead of showing the panel, in time for
    /// dialogs that it reads at once.
    /// </summary>
    Encyclopedia OpenEncyclopedia(Action? before, params (string code, string text)[] files)
    {
        var e = new Encyclopedia();
        Open(p =>
        {
            var node = Full(p, "ClosedEncyclopedia");
            var book = new Node("Book", node);
            book.Rect!.SizeDelta = new Vector2(400, 600);
            var block = new Node("Block", node);
            block.Rect!.SizeDelta = new Vector2(900, 700);
            var write = new Node("Write", block);
            write.Rect!.Stretch();
            e.Field = InputField.Create(write, "Answer");
            e.Field.Node.Rect!.AnchoredPosition = new Vector2(0, 150);
            var buttons = new Node("Buttons", block);
            buttons.Rect!.Stretch();
            for (int k = 0; k < 3; k++) Button(buttons, "Answer" + k, new Vector2(0, 200 - 150 * k));
            e.Continue = Button(block, "Continue", new Vector2(300, -300));
            // With a minimum of 1, a single character is enough for the counter that governs the
            // block's Continue button.
            var counter = e.Field.Node.Add<CharCounter>();
            counter.MinCharacters = 1;
            counter.NextButton = e.Continue.Node;
            var page = new Node("Descriptive", node);
            page.Rect!.SizeDelta = new Vector2(900, 700);
            e.PageContinue = Button(page, "Continue", new Vector2(300, -300));

            var panel = e.Panel = node.Add<ClosedEncyclopedia>();
            panel.Book = book.Rect;
            panel.Block = block.Rect;
            panel.BlockTitle = Label(block, "Title", new Vector2(0, 300), new Vector2(800, 80));
            panel.ClosedBookTitle = Label(book, "Title", Vector2.Zero, new Vector2(300, 80));
            panel.WriteActivity = write;
            panel.ButtonActivity = buttons;
            panel.ContinueButton = e.Continue;
            panel.DescriptiveTextPanel = page.Rect;
            // Only the page's button is wired here. The block's own Continue gets no handler in
            // this layout and is just handed over as ContinueButton.
            e.PageContinue.Clicked.Add(panel.Continue);
        }, before, files);
        return e;
    }

    [Fact]
    public void TheDescriptivePageComesBetweenTheCoverAndTheQuestionsAndItsButtonBringsThem()
    {
        // One text for the cover and one for the first question. The four sentences of 1 s each
        // mark the stages: book, question about it, page, and block.
        var e = OpenEncyclopedia(() => Dialog(Lesson, ClosedEncyclopedia.DialogCode, "Cerró.|¿Recuerdas?|Mira.|Responde.", 1, 1, 1, 1),
            ("closedbook", "Enciclopedia|Los animales del Perú"), ("closedbook0", "¿Dónde vive?"));
        _host.Step();
        var page = e.Panel.DescriptiveTextPanel!;
        // After a single frame the page is already parked outside, although the layout placed it
        // in the middle.
        Assert.Equal(ClosedEncyclopedia.OutX, page.AnchoredX);
        Assert.Equal("Enciclopedia", e.Panel.ClosedBookTitle!.Text);

        Assert.Equal("Cerró.", BubbleText);
        Assert.Equal(-2000, e.Panel.Book!.AnchoredX);
        _host.StepSeconds(2.5f);                      // sentence 0 said, the book has come in
        Assert.Equal(0, e.Panel.Book.AnchoredX, 1);
        _host.StepSeconds(2.6f);                      // the closed book is looked at for 3 s first
        // About 5.1 s in, the first sentence has gone and the second has not come, which is the
        // quiet time for looking at the cover. The next one must follow within 0.5 s.
        Assert.Null(BubbleText);
        Assert.True(_host.StepUntil(() => BubbleText == "¿Recuerdas?", 0.5f));
        Assert.True(_host.StepUntil(() => BubbleText == "Mira.", 2.5f));
        Assert.Equal(ClosedEncyclopedia.OutX, page.AnchoredX);   // the page waits for its sentence
        Assert.True(_host.StepUntil(() => Math.Abs(page.AnchoredX) < 0.5f, 2.5f));
        // The questions stay outside until the learner presses the button on the page, however
        // long the page has been in.
        Assert.Equal(-2000, e.Panel.Block!.AnchoredX);

        _learner.Press(e.PageContinue.Node);
        // The last sentence starts at once, with the page still in the middle; the page leaves and
        // the block comes in only afterwards.
        Assert.True(_host.StepUntil(() => BubbleText == "Responde.", 0.2f));
        Assert.Equal(0, page.AnchoredX, 1);
        Assert.True(_host.StepUntil(() => Math.Abs(e.Panel.Block.AnchoredX) < 0.5f, 3f));
        Assert.Equal(ClosedEncyclopedia.OutX, page.AnchoredX, 1);
        Assert.Equal("¿Dónde vive?", e.Panel.BlockTitle!.Text);
        Assert.True(e.Panel.WriteActivity!.ActiveInHierarchy);
    }

    // ---- EmptyGraphic and Infographic ----

    sealed class Page
    {
        /// <summary>
        /// The nodes an organiser test works with. OnPage is worked out from the frame on each use,
        /// so it follows the frame if the panel is still moving.
        /// </summary>
        public Album Album = null!;
        public Node Frame = null!, Source = null!, Continue = null!;
        public Vector2 OnPage => Learner.CentreOf(Frame);
    }

    /// <summary>
    /// Builds what the album panels share: a frame to stick on, a parent for the stickers, a source
    /// and a Continue button. Then configure runs, last of all, so it can set the fields of the
    /// concrete type and already use pg.Continue.
    /// </summary>
    static Page Organiser<T>(Node panels, Action<T, Node, Page> configure) where T : Album, new()
    {
        var pg = new Page();
        var node = Full(panels, typeof(T).Name);
        var frame = new Node("Frame", node).Add<Image>();
        frame.Rect!.SizeDelta = new Vector2(900, 700);
        // The frame reaches from -750 to 150 across and the source from 620 to 780, so a sticker
        // starts off the page and counts only once it is carried over.
        frame.Rect.AnchoredPosition = new Vector2(-300, 0);
        pg.Frame = frame.Node;
        var stickers = Full(node, "Stickers");
        var source = new Node("Source", node).Add<Image>();
        source.Picture = Pictures.Solid(64, 64, Color.White);
        source.Rect!.SizeDelta = new Vector2(160, 160);
        source.Rect.AnchoredPosition = new Vector2(700, 200);
        source.Node.Add<StickerSource>();
        pg.Source = source.Node;
        var cont = Button(node, "Continue", new Vector2(700, -300));
        pg.Continue = cont.Node;
        var album = node.Add<T>();
        album._frame = frame.Rect;
        album._parent = stickers;
        pg.Album = album;
        configure(album, node, pg);
        return pg;
    }

    /// <summary>
    /// One whole drag from the source. The release at the given point decides whether the sticker
    /// lies on the frame.
    /// </summary>
    void Stick(Page pg, Vector2 at)
    {
        _learner.Hold(pg.Source);
        _learner.MoveTo(at);
        _learner.Release();
    }

    [Fact]
    public void TheOrganiserGoesOnOnceAStickerLiesOnItAndLetsTheStickerGoBeforeItsLastSentence()
    {
        Page pg = null!;
        EmptyGraphic graphic = null!;
        Open(p => pg = Organiser<EmptyGraphic>(p, (g, node, pg) =>
        {
            graphic = g;
            g.Texts = new[] { Label(node, "Centre", Vector2.Zero, new Vector2(300, 80)), Label(node, "Box", new Vector2(0, 200), new Vector2(300, 80)) };
            g.Texts[1].Text = "scene";
            g.ContinueButton = pg.Continue;
            pg.Continue.Get<Button>()!.Clicked.Add(g.Next);
        }), ("emptygraphic", "La vicuña"));
        // Added after Open, which is early enough here: the introduction comes only when the panel
        // has slid in.
        Dialog(Lesson, EmptyGraphic.DialogCode, "Arrastra.|¡Qué lindo!", 1, 1);
        // The file has one slice for two labels, so the second label keeps the text it had in the
        // scene.
        Assert.Equal(new[] { "La vicuña", "scene" }, graphic.Texts.Select(t => t.Text));
        Assert.False(pg.Continue.ActiveSelf);
        _host.StepSeconds(0.6f);
        Assert.True(_host.StepUntil(() => BubbleText == "Arrastra.", 0.2f));

        Stick(pg, pg.OnPage);
        Assert.True(pg.Continue.ActiveSelf);
        // The sticker just placed is the current one. It is kept here because it is about to be
        // pulled off the page by its own node.
        var placed = graphic._currentDrag!;
        _learner.Hold(placed);
        _learner.MoveTo(new Vector2(1800, 1000));
        _learner.Release();
        Assert.False(pg.Continue.ActiveSelf);          // the last sticker left the page
        Stick(pg, pg.OnPage);
        Assert.True(pg.Continue.ActiveSelf);

        _learner.Press(pg.Continue);
        Assert.Null(graphic._currentDrag);
        // The first sticker may still be listed although it is destroyed, so only live children
        // count, and there must be exactly one. Its angles must stay as they are while the arrow
        // key is held, since Continue has let go of it.
        var turned = graphic._parent!.Children.Single(c => !c.IsDestroyed).Transform.EulerAngles;
        _learner.HoldKey(Key.Right, 10);
        Assert.Equal(turned, graphic._parent!.Children.Single(c => !c.IsDestroyed).Transform.EulerAngles);
        Assert.True(_host.StepUntil(() => BubbleText == "¡Qué lindo!", 0.2f));
        // The closing sentence is still being said, so the lesson has to wait for it before moving
        // on.
        Assert.Equal(1, Lesson.CurrentPanel);
        Assert.True(MovesOn(3));
    }

    /// <summary>
    /// In the file "|" parts the boxes and "*" the fields within a box. "11 meses*crece la cría"
    /// fills two fields of the second box and leaves its third as it was.
    /// </summary>
    [Fact]
    public void TheInfographicFillsEachBoxFieldByFieldAndGoesOnOnceAStickerLiesOnIt()
    {
        Page pg = null!;
        Infographic info = null!;
        Open(p => pg = Organiser<Infographic>(p, (g, node, pg) =>
        {
            info = g;
            g.Targets = Enumerable.Range(0, 3).Select(t =>
            {
                var box = new Node("Box" + t, node);
                // The same word in every field shows afterwards which ones the panel has not
                // touched.
                for (int k = 0; k < 3; k++) Label(box, "L" + k, new Vector2(0, -40 * k), new Vector2(300, 40)).Text = "scene";
                return box;
            }).ToArray();
            g.ContinueButton = pg.Continue;
            pg.Continue.Get<Button>()!.Clicked.Add(() => Lesson.Next());
        }), ("infographic", "La vicuña en números|11 meses*crece la cría"));
        string[] Box(int t) => info.Targets[t].GetAllInChildren<TextLabel>(true).Select(l => l.Text).ToArray();
        Assert.Equal(new[] { "La vicuña en números", "scene", "scene" }, Box(0));
        Assert.Equal(new[] { "11 meses", "crece la cría", "scene" }, Box(1));
        Assert.Equal(new[] { "", "scene", "scene" }, Box(2));     // a box with no slice: its first field is empty
        Assert.False(pg.Continue.ActiveSelf);
        _host.StepSeconds(0.6f);
        Stick(pg, pg.OnPage);
        Assert.True(pg.Continue.ActiveSelf);
        _learner.Press(pg.Continue);
        Assert.True(MovesOn());
    }

    // ---- Order ----

    static Vorlek.Elian.Order OrderPanel(Node panels, int handles)
    {
        var node = Full(panels, "Order");
        var column = new Node("Parts", node);
        column.Rect!.SizeDelta = new Vector2(1200, 600);
        var layout = column.Add<VerticalLayoutGroup>();
        layout.ControlChildHeight = true;
        layout.ControlChildWidth = true;
        var order = node.Add<Vorlek.Elian.Order>();
        order.Title = Label(node, "Title", new Vector2(0, 400), new Vector2(1000, 80));
        order.Drags = Enumerable.Range(0, handles).Select(i =>
        {
            var part = new Node(i.ToString(CultureInfo.InvariantCulture), column).Add<Image>();
            part.Node.Add<LayoutElement>().PreferredHeight = 100;
            new Node("Text", part.Node).Add<TextLabel>();
            return part.Node.Add<OrderDrag>();
        }).ToArray();
        return order;
    }

    [Fact]
    public void ThePartsComeLooseOnlyAfterTheIntroductionStartingWithTheSecondPartOnTop()
    {
        Vorlek.Elian.Order order = null!;
        // The first slice is the title and the other five go to the parts in order, so part 4
        // reads "Cierre".
        Open(p => order = OrderPanel(p, 5), ("order", "Ordena.|La vicuña|Qué es|Cómo es|Dónde vive|Cierre"));
        Dialog(Lesson, Vorlek.Elian.Order.DialogCode, "Un texto tiene un orden.", 1.5f);
        Assert.Equal("Ordena.", order.Title!.Text);
        Assert.Equal("Cierre", order.Drags[4].Node.GetInChildren<TextLabel>()!.Text);

        _host.StepSeconds(1f);                       // in place, the narrator explains
        // A check during the introduction, 1 s into its first seconds, must be ignored: neither
        // the right nor the wrong sound plays, though the parts are in order.
        order.Validate();
        _host.Step();
        Assert.DoesNotContain(Audio.Kk, _heard);
        Assert.DoesNotContain(Audio.Ok, _heard);
        Assert.False(OrderDrag.CanMove);
        Assert.True(order.Completed());              // still frozen as laid out

        Assert.True(_host.StepUntil(() => OrderDrag.CanMove, 3));
        // The part named "1" now lies first, so the column can no longer be complete.
        Assert.Equal("1", order.Drags[0].Node.Parent!.GetChild(0).Name);
        Assert.False(order.Completed());

        order.Validate();
        _host.Step();
        Assert.Same(Audio.Kk, _heard[^1]);
        // A wrong check leaves the parts loose, so the learner can go on sorting.
        Assert.True(OrderDrag.CanMove);
        Assert.Equal(1, Lesson.CurrentPanel);

        // Going upward from 0, each part moves in just after those already set and does not
        // disturb them. The order 1, 0, 2 becomes 0, 1, 2 with the first move.
        foreach (var d in order.Drags) d.Node.SiblingIndex = int.Parse(d.Node.Name, CultureInfo.InvariantCulture);
        order.Validate();
        _host.Step();
        Assert.Same(Audio.Ok, _heard[^1]);
        // After a right check the parts are locked again while the lesson moves on.
        Assert.False(OrderDrag.CanMove);
        Assert.True(MovesOn());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void TheStartShuffleUnsettlesTheFirstPartsWhateverTheirNumber(int handles)
    {
        Vorlek.Elian.Order order = null!;
        Open(p => order = OrderPanel(p, handles));
        // Each run starts from the full right order, so a shuffle that works only some of the time
        // has twenty chances to be caught.
        for (int run = 0; run < 20; run++)
        {
            foreach (var d in order.Drags) d.Node.SiblingIndex = int.Parse(d.Node.Name, CultureInfo.InvariantCulture);
            order.FixedSort();
            // With two parts or more the first ones are never all in place; one part alone cannot move.
            Assert.Equal(handles < 2, order.FixedCompleted());
        }
        _host.StepSeconds(1f);
        Assert.True(OrderDrag.CanMove);              // no introduction file: loose at once, nothing failed
        // The missing introduction must not be logged as an error either.
        Assert.Empty(Errors(_host));
    }

    // ---- Write ----

    static Write WritePanel(Node panels, int fields)
    {
        var node = Full(panels, "Write");
        var write = node.Add<Write>();
        write.Side = Label(node, "Side", new Vector2(-700, 0), new Vector2(300, 400));
        write.Side.Text = "scene side";
        write.Fields = Enumerable.Range(0, fields).Select(i =>
        {
            var f = InputField.Create(node, "Field" + i, "scene hint");
            f.Node.Rect!.AnchoredPosition = new Vector2(100, 300 - 200 * i);
            return f;
        }).ToArray();
        var cont = Button(node, "Continue", new Vector2(700, -400));
        write.ContinueButton = cont.Node;
        cont.Clicked.Add(write.Next);
        return write;
    }

    [Fact]
    public void WritingOpensAfterBothSentencesAndContinueShowsWhileEveryFieldHoldsText()
    {
        Write write = null!;
        // Three fields take the first three slices as their hints, and the slice after them
        // becomes the side text.
        Open(p => write = WritePanel(p, 3), ("write", "¿Cómo se llama?|¿Cómo es?|¿Dónde vive?|Escribe sobre un animal."));
        Dialog(Lesson, Write.DialogCode, "Piensa.|Escribe.|¡Muy bien!", 1, 1, 1);
        Assert.Equal("Escribe sobre un animal.", write.Side!.Text);
        Assert.Equal(new[] { "¿Cómo se llama?", "¿Cómo es?", "¿Dónde vive?" }, write.Fields.Select(f => f.Placeholder!.Text));

        _host.StepSeconds(1f);
        Assert.Equal("Piensa.", BubbleText);
        // Typing is tried during each of the two opening sentences, and both times the field must
        // stay empty.
        _learner.Type(write.Fields[0].Node, "cuy");
        Assert.Equal("", write.Fields[0].Text);      // nothing can be written while the narrator explains
        Assert.True(_host.StepUntil(() => BubbleText == "Escribe.", 2));
        _learner.Type(write.Fields[0].Node, "cuy");
        Assert.Equal("", write.Fields[0].Text);
        // The fields open only when the second sentence has ended, not when it starts.
        Assert.True(_host.StepUntil(() => !write.Fields[0].ReadOnly, 2));

        var cont = write.ContinueButton!;
        _learner.Type(write.Fields[0].Node, "c");
        _learner.Type(write.Fields[1].Node, "é");
        // Two of three fields hold text, which is not enough; a single character in the last one
        // brings the button.
        Assert.False(cont.ActiveSelf);
        _learner.Type(write.Fields[2].Node, "ñ");
        Assert.True(cont.ActiveSelf);
        // The third field still has the focus, so the key empties it and the button has to go
        // again. Typing without a node then writes into the same field.
        _learner.Tap(Key.Backspace);
        _host.Step();
        Assert.False(cont.ActiveSelf);
        _learner.Type("ñ");
        Assert.True(cont.ActiveSelf);

        _learner.Press(cont);
        // The fields are locked as soon as Continue is pressed, so the text cannot change during
        // the closing sentence.
        Assert.All(write.Fields, f => Assert.True(f.ReadOnly));
        Assert.True(_host.StepUntil(() => BubbleText == "¡Muy bien!", 0.2f));
        Assert.Equal(1, Lesson.CurrentPanel);
        Assert.True(MovesOn(3));
    }

    // ---- missing files ----

    /// <summary>Each panel with none of its files (no texts, no words, no dialogs): the learner can still
    /// finish it and the lesson goes on.</summary>
    [Theory]
    [InlineData("welcome")]
    [InlineData("read")]
    [InlineData("drag")]
    [InlineData("closedencyclopedia")]
    [InlineData("emptygraphic")]
    [InlineData("infographic")]
    [InlineData("order")]
    [InlineData("write")]
    public void WithoutItsFilesEveryPanelCanStillBeFinished(string panel)
    {
        // Each case shows its panel and does what a learner would do to finish it. The two
        // assertions after the switch then hold for all of them.
        switch (panel)
        {
            case "welcome":
                // Not even a Dino is set here, so the panel has neither a figure to move nor a
                // sentence to wait for.
                Open(p => Full(p, "Welcome").Add<Welcome>());
                break;
            case "read":
                // Assigned inside the builder, which Open runs before it returns, so the button is
                // there when it is pressed below.
                Button read = null!;
                Open(p =>
                {
                    var node = Full(p, "Read");
                    node.Add<Read>();
                    read = Button(node, "Continue", new Vector2(600, -300));
                    read.Clicked.Add(() => Lesson.Next());
                });
                _host.StepSeconds(0.6f);
                _learner.Press(read);
                break;
            case "drag":
            {
                var g = OpenGaps(3, 3, null);
                Assert.All(g.Panel.Drags, d => Assert.False(d.Node.ActiveSelf));   // no empty chips
                _host.StepSeconds(0.6f);
                // No word was asked for, so checking with all the gaps empty has to count as
                // right.
                g.Panel.Validate();
                break;
            }
            case "closedencyclopedia":
            {
                var e = OpenEncyclopedia(null);
                // No button is pressed up to here: the cover and its pause pass by themselves, and
                // 6 s is the most they may take.
                Assert.True(_host.StepUntil(() => Math.Abs(e.Panel.DescriptiveTextPanel!.AnchoredX) < 0.5f, 6));
                _learner.Press(e.PageContinue.Node);
                Assert.True(_host.StepUntil(() => Math.Abs(e.Panel.Block!.AnchoredX) < 0.5f, 2));
                // Four questions in turn. The panel chooses between writing and choosing, so the
                // test looks at which activity is active and answers that one; without files any
                // first button will do.
                for (int block = 0; block < 4; block++)
                {
                    if (e.Panel.WriteActivity!.ActiveSelf)
                    {
                        _learner.Type(e.Field.Node, "puna");
                        _learner.Press(e.Continue);
                    }
                    else _learner.Press(e.Panel.Answers[0]);
                }
                break;
            }
            case "emptygraphic":
            {
                Page pg = null!;
                // No Texts are set, so the panel has no label to fill. Placing a sticker must
                // still bring the Continue button.
                Open(p => pg = Organiser<EmptyGraphic>(p, (g, _, pg) =>
                {
                    g.ContinueButton = pg.Continue;
                    pg.Continue.Get<Button>()!.Clicked.Add(g.Next);
                }));
                _host.StepSeconds(0.6f);
                Stick(pg, pg.OnPage);
                _learner.Press(pg.Continue);
                break;
            }
            case "infographic":
            {
                Page pg = null!;
                Open(p => pg = Organiser<Infographic>(p, (g, node, pg) =>
                {
                    // A box without a single label below it: filling it must not fail for lack of
                    // a field.
                    g.Targets = new[] { new Node("Box", node) };
                    g.ContinueButton = pg.Continue;
                    pg.Continue.Get<Button>()!.Clicked.Add(() => Lesson.Next());
                }));
                _host.StepSeconds(0.6f);
                Stick(pg, pg.OnPage);
                _learner.Press(pg.Continue);
                break;
            }
            case "order":
            {
                Vorlek.Elian.Order order = null!;
                Open(p => order = OrderPanel(p, 3));
                Assert.True(_host.StepUntil(() => OrderDrag.CanMove, 1));
                // The parts were shuffled when they came loose, so they are put back by name
                // before the check.
                foreach (var d in order.Drags) d.Node.SiblingIndex = int.Parse(d.Node.Name, CultureInfo.InvariantCulture);
                order.Validate();
                break;
            }
            case "write":
            {
                Write write = null!;
                Open(p => write = WritePanel(p, 2));
                Assert.True(_host.StepUntil(() => !write.Fields[0].ReadOnly, 1), "the fields open without the file");
                // Without a file the side text from the scene stays, rather than being emptied.
                Assert.Equal("scene side", write.Side!.Text);
                _learner.Type(write.Fields[0].Node, "El cuy");
                _learner.Type(write.Fields[1].Node, "Es pequeño");
                _learner.Press(write.ContinueButton!);
                break;
            }
        }
        Assert.True(MovesOn(3), $"the lesson did not go on past {panel}");
        // Getting past the panel is not enough: a missing file must not leave an error in the log.
        Assert.Empty(Errors(_host));
    }
}
