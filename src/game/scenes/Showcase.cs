/*
 * Builds the showcase lesson entirely in code and runs its panels. Build creates the canvas, has
 * ShowcasePanels and the chat templates make nine panels, then adds the Showcase activity with its
 * list of content files and a row of buttons that call GoTo. Panel components such as
 * ShowcaseOrder fetch their texts from the lesson controller in Show, start the dialog in
 * OnInitialize and call Next on the controller once the exercise is done. The builders fill a
 * component's fields after adding it, so building has to be complete before a panel is shown.
 * OrderDrag.CanMove is static state: the ordering panel turns it on, and a correct check or a jump
 * turns it off.
 */
using System.Numerics;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;
using Vorlek.Templates;

namespace Vorlek.Scenes;

/// <summary>
/// The exercise pieces, one panel each, fed by content/&lt;lang&gt;/showcase: drag a word into a gap and
/// pick a picture, order steps, decorate a page with stickers, chat with a question, answer a call, read
/// and play (multiple choice, hidden word, feeding the dog, drawer, unfolding title), a closed book. The
/// numbered buttons at the top jump to a panel.
/// </summary>
public sealed class Showcase : Activity
{
    /// <summary>Leaves the current panel at once and shows another one (the numbered buttons).</summary>
    public void GoTo(int panel)
    {
        // Until the first panel is up the lesson is still loading its files.
        if (panel < 0 || panel >= Panels.Length || panel == CurrentPanel || LoadingScreen != null) return;
        // With no panel active in its own right there is nothing to leave, so the request is
        // dropped here, before the dialog, the drag flag or CurrentPanel is touched.
        if (!Panels.Any(p => p.Exists() && p.Node.ActiveSelf)) return;
        StopDialog();
        // The flag belongs to the OrderDrag type, not to one panel. Leaving the ordering panel by
        // a jump skips the branch of OnCheck that clears it, so it is cleared here as well.
        OrderDrag.CanMove = false;
        foreach (var p in Panels)
        {
            // A panel still sliding would start its exercise after it was left.
            Game.Tweens.KillTweensOf(p.Node);
            p.Node.SetActive(false);
        }
        // ShowCurrentPanel takes no argument, so the new index has to be stored before the call.
        CurrentPanel = panel;
        ShowCurrentPanel();
    }

    /// <summary>
    /// One name for each panel, in the order in which Build creates them. Button i asks GoTo for
    /// panel i, so a panel added to Build needs a name at the same position. Build uses just the
    /// length, for the width of the bar and the number of buttons; the captions are the numbers 1
    /// to 9.
    /// </summary>
    public static readonly string[] Names = { "Palabras", "Orden", "Álbum", "Chat", "Llamada", "Lectura", "Libro", "Libros", "Juegos" };

    public static void Build(Scene scene)
    {
        AudioManager.Create(Game.Resources.LoadClip("Sounds/Music"));
        var canvas = Canvas.CreateRoot("Showcase");
        var root = new Node("Lesson", canvas.Node, ui: true);
        root.Rect!.Stretch();
        Backdrop.Build(root, "showcase");

        var panels = new Node("Panels", root, ui: true);
        panels.Rect!.Stretch();
        ShowcasePanels.Words(panels);
        ShowcasePanels.Order(panels);
        ShowcasePanels.Stickers(panels);
        // The chat and call panels come from a shared template instead of Card. They receive the
        // same size and position as the cards, so a jump swaps one panel for another in the same
        // place.
        var chat = ChatTemplates.BuildPanel<DialogManager>(panels, "Chat", PanelSize, PanelPosition);
        chat.Avatars = Avatars();
        chat.Images = new[] { ChatTemplates.Pic("Pictures/chicken")! };
        chat._ringClip = Game.Resources.LoadClip("Sounds/Ring");
        var call = ChatTemplates.BuildPanel<CallReceiver>(panels, "Call", PanelSize, PanelPosition);
        call.TeskCode = "call";
        call.Avatars = Avatars();
        call.AvatarSprite = ChatTemplates.Pic("Pictures/grandmother");
        call._ringClip = Game.Resources.LoadClip("Sounds/Ring");
        call.Bgm = Game.Resources.LoadClip("Sounds/Music");
        ShowcasePanels.Reading(panels);
        ShowcasePanels.Book(panels);
        ShowcasePanels.Books(panels);
        ShowcasePanels.Playground(panels);

        var lesson = root.Add<Showcase>();
        // Names of the content files this lesson loads. The panels refer to the same names later,
        // either as a TeskCode ("order", "multidrag") or in a lookup ("ordertitle", "albumtitle",
        // "twopoints"), so a name changed here has to change there too.
        lesson.Files = new[]
        {
            "0", "1", "2", "3", "4", "5", "6", "questionnairedialog", "dragquestion", "selector", "order", "ordertitle",
            "albumtitle", "chat", "call", "caller", "calldialog", "simplequestion", "twopoints", "bonedialog",
            "collapsedinfo", "dropdown", "closedbook", "closedbook0", "closedbook1", "closedbook2", "closedbook3",
            "closedbookdialog", "7", "8", "books", "multidrag", "playground",
        };
        lesson.Character = ChatTemplates.Pic(Style.Narrator);

        // Numbered jumps along the top, so each piece can be tried at once.
        var bar = new Node("Jumps", root, ui: true);
        // Each button takes 96 plus a gap of 8, which is 104, and nine names give a bar 936 wide.
        // Nine buttons have just eight gaps between them (9 * 96 + 8 * 8 = 928), so the last 8
        // units are shared out among the expanding buttons.
        Place(bar.Rect!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(Names.Length * 104, 96), new Vector2(Style.Margin, -Style.GapSmall));
        var row = bar.Add<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ControlChildWidth = row.ControlChildHeight = true;
        row.ChildForceExpandWidth = true;
        for (int i = 0; i < Names.Length; i++)
        {
            // The handler needs its own copy of the index. A for loop has a single variable i, so
            // handlers that captured it directly would all ask for panel 9, the value it holds
            // once the loop has ended.
            int target = i;
            var b = ShowcasePanels.Pill(bar, "Jump" + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Style.TealLight, 96);
            b.Clicked.Add(() => lesson.GoTo(target));
        }
    }

    /// <summary>
    /// Size and offset from the centre that all panels share. Heading derives its width from
    /// PanelSize.X, while the builders place their parts with fixed numbers chosen for 1360 by 880,
    /// so a new size means checking those numbers as well.
    /// </summary>
    internal static readonly Vector2 PanelSize = new(1360, 880);
    internal static readonly Vector2 PanelPosition = new(-220, -50);

    /// <summary>
    /// Builds a new array on each call, so the chat and the call panel do not share one.
    /// Grandmother is index 0 and the child index 1 in both.
    /// </summary>
    static Picture[] Avatars() => new[]
    {
        ChatTemplates.Pic("Pictures/grandmother")!,
        ChatTemplates.Pic("Pictures/child")!,
    };

    /// <summary>
    /// Pins a rectangle to one point of its parent. Because both anchors are equal, SizeDelta is
    /// the size itself and not an addition to a stretched span, and position runs from the anchor
    /// point to the pivot. The jump bar uses (0, 1) for both, so its top left corner lies Margin to
    /// the right of the parent's top left corner and GapSmall below it.
    /// </summary>
    internal static void Place(UiRect r, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
    }
}

/// <summary>The first panel of the showcase: the narrator explains, then the questions run.</summary>
public sealed class ShowcaseWords : Questionnaire
{
    public override void Show()
    {
        base.Show();
        // The right word comes first in the file; on screen the words are mixed.
        foreach (var q in Questions)
        {
            // The questionnaire also holds a Selector, which has no words to mix; such questions
            // are passed over.
            if (q is not DragQuestion dq) continue;
            dq.SortNow();
            // SortNow changes the order of the words, but the row's layout group moves them only
            // when layout runs. Forcing it now makes the next line record the places after mixing;
            // without it each word would keep its old place as its initial position.
            LayoutSystem.ForceAll();
            foreach (var word in dq._drags) word.SetPositionAsInitPosition();
        }
    }

    public override void OnInitialize() => _gameController?.ShowDialog("questionnairedialog");
}

/// <summary>The ordering panel of the showcase: the handles move from its start until the steps are in order.</summary>
public sealed class ShowcaseOrder : AnimatedPanel
{
    /// <summary>
    /// ShowcasePanels.Order fills these fields after it has added the component. Check must be set
    /// before OnCreate, which skips the click handler when it is null, and Manager must be set
    /// before Show, which uses it without a null test.
    /// </summary>
    public OrderManager? Manager;
    public Button? Check;
    public TextLabel? Title;

    protected override void OnCreate()
    {
        base.OnCreate();
        Check?.Clicked.Add(OnCheck);
    }

    public override void Show()
    {
        base.Show();
        // Steps of an earlier visit leave at once: destruction waits for the frame's end, and the new
        // steps must be checked for order alone.
        foreach (var old in Manager!.Node.Children.ToArray())
        {
            // The loop walks a ToArray copy, because detaching a step changes the very child list
            // that is being read.
            old.SetParent(null, keepWorld: false);
            old.Destroy();
        }
        Manager.Show();
        // When there is no controller or the file is not found, the heading keeps the text it had.
        if (Title != null && _gameController != null && _gameController.GetTesk("ordertitle", out var t)) Title.Text = t;
    }

    public override void OnInitialize()
    {
        // Dragging is allowed from here and not from Show, so the handles stay still until the
        // panel is initialised.
        OrderDrag.CanMove = true;
        _gameController?.ShowDialog("ordertitle");
    }

    /// <summary>
    /// Checks the order when the learner presses the button. A missing Manager counts as a wrong
    /// answer. Feedback plays in both cases, but a wrong order returns early and leaves dragging
    /// and the button active for another try. A right one blocks both before Next, so neither a
    /// late drag nor a second click can act while the lesson moves on.
    /// </summary>
    void OnCheck()
    {
        bool ok = Manager != null && Manager.Complete();
        _gameController?.PlayFeedback(ok);
        if (!ok) return;
        OrderDrag.CanMove = false;
        if (Check != null) Check.Interactable = false;
        _gameController?.Next();
    }

    /// <summary>
    /// Asks the manager afresh on each call, so the answer follows the steps as they lie now;
    /// without a manager the panel counts as not completed.
    /// </summary>
    public override bool Completed() => Manager?.Complete() ?? false;
}

/// <summary>The sticker page of the showcase: three stickers on the page let the learner go on.</summary>
public sealed class ShowcaseAlbum : Album
{
    public Button? Continue;
    public TextLabel? Counter;
    public TextLabel? Title;
    /// <summary>
    /// Both the counter text and Completed read this value, so changing it keeps the display and
    /// the condition in step. The panel's summary names the number too.
    /// </summary>
    public const int Needed = 3;

    protected override void OnCreate()
    {
        base.OnCreate();
        Continue?.Clicked.Add(() =>
        {
            // Feedback is positive without a test, because Show and OnDrop bring the button up
            // only when Completed is true.
            _gameController?.PlayFeedback(true);
            // Clears the album's current sticker before the lesson moves on, so the album does not
            // keep hold of it after the page is left.
            _currentDrag = null;
            _gameController?.Next();
        });
    }

    public override void Show()
    {
        base.Show();
        // Sets the button from the sticker count as it stands after base.Show. With two stickers
        // it is hidden; with three or more it is there at once, without the animation that OnDrop
        // plays.
        Continue?.Node.SetActive(Completed());
        if (Title != null && _gameController != null && _gameController.GetTesk("albumtitle", out var t)) Title.Text = t;
        Refresh();
    }

    public override void OnInitialize() => _gameController?.ShowDialog("albumtitle");

    /// <summary>
    /// Expects _stickerCount to include the sticker just dropped. On the third one the counter
    /// reads "3 / 3", Completed turns true and the hidden button pops up. On a fourth the counter
    /// reads "4 / 3", and the ActiveSelf test keeps the animation from playing again.
    /// </summary>
    public override void OnDrop()
    {
        Refresh();
        if (Completed() && Continue != null && !Continue.Node.ActiveSelf) Utils.Appear(Continue.Node, Ease.OutBack, Style.PopTime * 2);
    }

    void Refresh()
    {
        if (Counter != null) Counter.Text = _stickerCount + " / " + Needed;
    }

    public override bool Completed() => _stickerCount >= Needed;
}

/// <summary>The reading panel of the showcase: its views are a choice, a hidden word and the hungry dog;
/// a drawer and an unfolding title stand beside them.</summary>
public sealed class ShowcaseReading : Multiview
{
    public DropdownInfo? Dropdown;
    public TwoPointsDrag? Hidden;

    public override void Show()
    {
        // Showing activates the panel, whose creation step finds the controller: texts come after.
        base.Show();
        // The empty array is needed because the ?. call is skipped altogether when there is no
        // controller, and then the out argument assigns nothing.
        string[] words = Array.Empty<string>();
        _gameController?.GetSlicedTesk("twopoints", out words);
        if (Hidden != null)
        {
            // The file is cut into parts: part 0 becomes the sentence, part 1 the caption of the
            // word card that is dragged onto it.
            if (Hidden.Text != null) Utils.SetText(Hidden.Text, words, 0);
            var label = Hidden.Node.GetInChildren<TextLabel>(true);
            if (label != null) Utils.SetText(label, words, 1);
        }
        string[] data = Array.Empty<string>();
        _gameController?.GetSlicedTesk("dropdown", out data);
        // Show runs on each visit, but the drawer title is configured just once. While Dropdown or
        // its Title is still null the flag stays false, so a later Show tries again.
        if (Dropdown != null && Dropdown.Title != null && !_configured)
        {
            _configured = true;
            Dropdown.Configure(data);
        }
    }

    bool _configured;

    /// <summary>
    /// Hides the button for view 0 (the choice) and view 2 (the feeding). For view 1 it is left as
    /// it is, because the TwoPointsDrag there holds the same button node in its ContinueButton.
    /// </summary>
    public override void OnView()
    {
        // Only the hidden-word view shows the continue button, once the word is found.
        if (_currentView != 1) _continueButton?.Node.SetActive(false);
    }
}

/// <summary>The last panel of the showcase: small pieces side by side. Tokens dropped into the basket are
/// counted; a list reorders by dragging; a star goes wherever it is carried.</summary>
public sealed class ShowcasePlayground : FakeAnimatedPanel, IDropeable
{
    public UiRect? Basket;
    public TextLabel? Count;
    public Button? Continue;
    public MultiDragQuestion? Gaps;
    /// <summary>
    /// Number of tokens dropped into the basket. Drop adds one for each hit and Refresh displays
    /// the value; nothing in this class lowers it.
    /// </summary>
    int _inBasket;

    protected override void OnCreate()
    {
        base.OnCreate();
        Continue?.Clicked.Add(() =>
        {
            // The gap question alone decides whether the learner may go on; the basket, the list
            // and the star are not checked. Without a gap question the answer counts as right.
            bool ok = Gaps == null || Gaps.IsCorrect();
            _gameController?.PlayFeedback(ok);
            if (ok) _gameController?.Next();
        });
    }

    public override void Show()
    {
        base.Show();
        // Takes the continue button away from the gap question, so that the handler added in
        // OnCreate, which asks IsCorrect, is what decides. It is repeated after each base.Show.
        if (Gaps != null) Gaps._continueButton = null;
        Refresh();
    }

    /// <summary>
    /// Decides what becomes of a token when it is let go. If it overlaps the basket it is counted,
    /// a click plays and it is hidden, so the first hit changes the label from "0" to "1".
    /// Otherwise it returns to its place and the label is redrawn unchanged. With no Basket set,
    /// each token goes back.
    /// </summary>
    public void Drop(DropItem item)
    {
        if (Basket != null && item.Overlaps(Basket))
        {
            _inBasket++;
            _gameController?.PlayClick();
            item.Hide();
        }
        else item.ResetPosition();
        Refresh();
    }

    void Refresh()
    {
        if (Count != null) Count.Text = _inBasket.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Builders of the showcase panels, in the game's style.</summary>
static class ShowcasePanels
{
    /// <summary>
    /// Makes the background that seven of the panels are built on. The cards lie exactly on top of
    /// one another and are not hidden here, so the lesson has to keep just one of them active.
    /// </summary>
    static Node Card(Node panels, string name)
    {
        var node = new Node(name, panels, ui: true);
        Showcase.Place(node.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Showcase.PanelSize, Showcase.PanelPosition);
        var img = node.Add<Image>();
        img.Picture = ChatTemplates.Pic(Style.Panel);
        img.Mode = ImageMode.Sliced;
        img.Color = Style.Cream;
        return node;
    }

    /// <summary>
    /// Sets the text and its look but neither size nor position. The caller has to place the label,
    /// stretch it or leave it to a size fitter.
    /// </summary>
    static TextLabel Label(Node parent, string name, string text, int size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = new Node(name, parent, ui: true).Add<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = anchor;
        t.Style = bold ? FontStyle.Bold : FontStyle.Regular;
        t.LineSpacing = Style.LineSpacing;
        return t;
    }

    /// <summary>
    /// Makes an empty title across the top of a card, to be filled when the panel is shown. The
    /// width is the panel's less one Padding on each side, and a long title shrinks from
    /// HeadingSize down to BodyMin.
    /// </summary>
    static TextLabel Heading(Node card, string name = "Title")
    {
        var t = Label(card, name, "", Style.HeadingSize, Style.Teal, TextAnchor.MiddleCenter, bold: true);
        t.BestFit = true;
        t.MinSize = Style.BodyMin;
        t.MaxSize = Style.HeadingSize;
        Showcase.Place(t.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(Showcase.PanelSize.X - 2 * Style.Padding, 120), new Vector2(0, -Style.Padding));
        return t;
    }

    /// <summary>A rounded button with a caption (a translation key or a plain text).</summary>
    public static Button Pill(Node parent, string name, string caption, Color face, float width, string? key = null, Color? ink = null)
    {
        // Face makes the look and the Button is added on top. They are separate because word
        // cards, ordering steps and list items use the same face with a drag component and must
        // not be buttons.
        var node = Face(parent, name, caption, face, width, key, ink);
        return node.Add<Button>();
    }

    /// <summary>The look of a button without its behaviour: a rounded face with a caption.</summary>
    static Node Face(Node parent, string name, string caption, Color face, float width, string? key = null, Color? ink = null)
    {
        var node = new Node(name, parent, ui: true);
        node.Rect!.SizeDelta = new Vector2(width, Style.ButtonHeight);
        var img = node.Add<Image>();
        img.Picture = ChatTemplates.Pic(Style.Button);
        img.Mode = ImageMode.Sliced;
        img.BorderScale = 0.8f;
        img.Color = face;
        var t = Label(node, "Text", caption, Style.ButtonTextSize, ink ?? Style.White);
        t.BestFit = true;
        t.MinSize = Style.BodyMin - 8;
        t.MaxSize = Style.ButtonTextSize;
        // With wrapping off, a long caption stays on one line and shrinks from ButtonTextSize to
        // no less than BodyMin - 8.
        t.Wrap = false;
        t.Rect!.Stretch(16, 18, 16, 8);
        // With a key, the localisation component sits on the same node as the caption, which then
        // is just the starting text. Without one the caption stays as given.
        if (key != null) t.Node.Add<Vorlek.Localization.Label>().key = key;
        return node;
    }

    /// <summary>
    /// Same button, placed in its parent. The pivot is the centre, so position names the button's
    /// middle: at anchor (1, 0), a height of Padding + ButtonHeight / 2 leaves the lower edge
    /// exactly one Padding above the card's bottom.
    /// </summary>
    static Button Pill(Node parent, string name, string caption, Color face, float width, Vector2 anchor, Vector2 position, string? key = null, Color? ink = null)
    {
        var b = Pill(parent, name, caption, face, width, key, ink);
        Showcase.Place(b.Rect!, anchor, new Vector2(0.5f, 0.5f), new Vector2(width, Style.ButtonHeight), position);
        return b;
    }

    /// <summary>
    /// Fits a picture into a square of the given size without distorting it. It returns the Image,
    /// so callers can add a drag component to its Node or use its Rect as a drop area.
    /// </summary>
    static Image Picture(Node parent, string name, string picture, float size, Vector2 position)
    {
        var img = new Node(name, parent, ui: true).Add<Image>();
        img.Picture = ChatTemplates.Pic(picture);
        img.KeepAspect = true;
        Showcase.Place(img.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
        return img;
    }

    /// <summary>A paper word card that can be dragged.</summary>
    static T WordCard<T>(Node parent, string name, Vector2 position) where T : DragItem, new()
    {
        // The caption starts empty and is filled later by the question that owns the card.
        var node = Face(parent, name, "", Style.Paper, 260, ink: Style.Ink);
        Showcase.Place(node.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(260, Style.ButtonHeight), position);
        return node.Add<T>();
    }

    /// <summary>
    /// Makes a drop field and hands out its label through gap. The questions keep that label in
    /// _targets, not the node; "--" marks a gap that is still empty.
    /// </summary>
    static Node Slot(Node parent, string name, Vector2 position, out TextLabel gap)
    {
        var node = new Node(name, parent, ui: true);
        Showcase.Place(node.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, Style.ButtonHeight), position);
        var img = node.Add<Image>();
        img.Picture = ChatTemplates.Pic(Style.Field);
        img.Mode = ImageMode.Sliced;
        img.Color = Style.White;
        gap = Label(node, "Gap", "--", Style.BodySize, Style.Teal, TextAnchor.MiddleCenter, bold: true);
        gap.Rect!.Stretch(12, 8, 12, 8);
        return node;
    }

    public static void Words(Node panels)
    {
        var card = Card(panels, "Words");
        var holder = new Node("Questions", card, ui: true);
        holder.Rect!.Stretch();

        var q0 = new Node("DragQuestion", holder, ui: true);
        q0.Rect!.Stretch();
        var dq = q0.Add<DragQuestion>();
        dq.TeskCode = "dragquestion";
        var statement = Label(q0, "Statement", "", Style.HeadingSize, Style.Ink);
        Showcase.Place(statement.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1200, 140), new Vector2(0, -80));
        Picture(q0, "Llama", Style.Narrator, 220, new Vector2(-420, 90));
        Slot(q0, "Slot", new Vector2(60, 90), out var gap);
        dq.Texts = new[] { statement };
        dq._targets = new[] { gap };
        // The words stand in a row, so mixing their order mixes their places.
        var row = new Node("Words", q0, ui: true);
        // Three cards of 260 with two gaps of 80 make 940, so the row fits them exactly. The
        // layout group does not control the children's size, so each card keeps its own 260.
        Showcase.Place(row.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(3 * 260 + 2 * 80, Style.ButtonHeight), new Vector2(0, -170));
        var wordRow = row.Add<HorizontalLayoutGroup>();
        wordRow.Spacing = 80;
        wordRow.ControlChildWidth = wordRow.ControlChildHeight = false;
        wordRow.ChildForceExpandWidth = wordRow.ChildForceExpandHeight = false;
        wordRow.ChildAlignment = ChildAlignment.MiddleCenter;
        // The zero positions have no effect on screen, since the row's layout group places the
        // cards. The order matters instead: the first card receives the right word, and
        // ShowcaseWords mixes them when the panel is shown.
        dq._drags = new[]
        {
            WordCard<DragString>(row, "Word0", Vector2.Zero),
            WordCard<DragString>(row, "Word1", Vector2.Zero),
            WordCard<DragString>(row, "Word2", Vector2.Zero),
        };
        dq._resetButton = ChatTemplates.RoundButton(q0, "Reset", Style.ArrowBack, Style.Coral, new Vector2(0, 0), new Vector2(Style.Padding + Style.RoundButtonSize / 2, 100));

        var q1 = new Node("Selector", holder, ui: true);
        q1.Rect!.Stretch();
        var sel = q1.Add<Selector>();
        sel.TeskCode = "selector";
        sel.Characters = new[] { "Pictures/narrator", "Pictures/ewe", "Pictures/chicken", "Pictures/farmer" }
            .Select(p => ChatTemplates.Pic(p)!).ToArray();
        sel.Title = Label(q1, "Title", "", Style.HeadingSize, Style.Ink);
        Showcase.Place(sel.Title.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1200, 140), new Vector2(0, -80));
        var frame = new Node("Frame", q1, ui: true);
        Showcase.Place(frame.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(320, 320), new Vector2(0, 20));
        var disc = frame.Add<Image>();
        disc.Picture = ChatTemplates.Pic(Style.Circle);
        disc.Color = Style.Paper;
        sel.Character = new Node("Character", frame, ui: true).Add<Image>();
        sel.Character.RaycastTarget = false;
        var back = ChatTemplates.RoundButton(q1, "Back", Style.ArrowBack, Style.ButtonPrimary, new Vector2(0.5f, 0.5f), new Vector2(-300, 20));
        back.Clicked.Add(sel.Back);
        var next = ChatTemplates.RoundButton(q1, "Forward", Style.ArrowNext, Style.ButtonPrimary, new Vector2(0.5f, 0.5f), new Vector2(300, 20));
        next.Clicked.Add(sel.Next);

        Pill(card, "Continue", "Continuar", Style.ButtonNext, Style.ButtonMinWidth + 40, new Vector2(1, 0), new Vector2(-Style.Padding - 160, Style.Padding + Style.ButtonHeight / 2), key: "continuar");
        // Unlike the other builders here, this one gives its panel component no references. Check
        // how Questionnaire finds its questions and its button before renaming "Questions" or
        // "Continue" or moving them.
        card.Add<ShowcaseWords>();
    }

    public static void Order(Node panels)
    {
        var card = Card(panels, "Order");
        var panel = card.Add<ShowcaseOrder>();
        panel.Title = Heading(card);
        var list = new Node("Steps", card, ui: true);
        // Room for four steps at 110 each. A step is 94 high, which leaves 16 for each gap; more
        // steps need a taller list.
        Showcase.Place(list.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760, 4 * 110), new Vector2(0, 10));
        var column = list.Add<VerticalLayoutGroup>();
        column.Spacing = Style.GapSmall;
        column.ControlChildWidth = true;
        // The column sets the width of the steps but leaves their height alone, so the 94 given in
        // the template below holds.
        column.ControlChildHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        panel.Manager = list.Add<OrderManager>();
        panel.Manager.TeskCode = "order";
        // The lambda is the recipe for one step and makes new nodes under the parent p each time
        // it runs. ShowcaseOrder.Show throws the old steps away and calls Manager.Show for new
        // ones, so anything set on a step by hand is lost on the next visit.
        panel.Manager.OrderPrefab = new Template("Step", p =>
        {
            var node = Face(p!, "Step", "", Style.Paper, 760, ink: Style.Ink);
            // Replaces the ButtonHeight that Face has just set; the list's height is reckoned with
            // 94.
            node.Rect!.SizeDelta = new Vector2(760, 94);
            node.Add<OrderDrag>().Axis = AXIS_2D.Y;
            var grip = new Node("Grip", node, ui: true).Add<Image>();
            grip.Picture = ChatTemplates.Pic("Pictures/chevron-down");
            grip.Color = Style.TealLight;
            // The grip is drawn over the step but does not take the pointer, so a drag that begins
            // on it reaches the step, which carries the OrderDrag.
            grip.RaycastTarget = false;
            Showcase.Place(grip.Rect!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(24, 0));
            return node;
        });
        panel.Check = Pill(card, "Check", "Aceptar", Style.ButtonNext, Style.ButtonMinWidth + 40, new Vector2(1, 0), new Vector2(-Style.Padding - 160, Style.Padding + Style.ButtonHeight / 2), key: "aceptar");
    }

    public static void Stickers(Node panels)
    {
        var card = Card(panels, "Stickers");
        var album = card.Add<ShowcaseAlbum>();
        album.Title = Heading(card);
        var page = new Node("Page", card, ui: true);
        Showcase.Place(page.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(860, 560), new Vector2(-180, -20));
        var paper = page.Add<Image>();
        paper.Picture = ChatTemplates.Pic(Style.PanelFrame);
        paper.Mode = ImageMode.Sliced;
        paper.Color = Style.White;
        var placed = new Node("Placed", page, ui: true);
        placed.Rect!.Stretch();
        // The album gets the page's rectangle as its frame and a node stretched over the same area
        // as the parent of placed stickers, so positions on the two agree.
        album._frame = page.Rect;
        album._parent = placed;

        var palette = new Node("Palette", card, ui: true);
        Showcase.Place(palette.Rect!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(300, 600), new Vector2(-Style.Padding, -40));
        var shelf = palette.Add<Image>();
        shelf.Picture = ChatTemplates.Pic(Style.Panel);
        shelf.Mode = ImageMode.Sliced;
        shelf.Color = Style.Paper;
        string[] stickers = { "Pictures/sticker-star", "Pictures/sticker-heart", "Pictures/sticker-sun" };
        for (int i = 0; i < stickers.Length; i++)
        {
            var s = new Node("Source" + i, palette, ui: true).Add<Image>();
            s.Picture = ChatTemplates.Pic(stickers[i]);
            s.KeepAspect = true;
            // Stickers are 130 high and 150 apart, so their tops lie 28, 178 and 328 below the
            // shelf's top and the last one ends at 458. The name tag starts 492 down (600 - 24 -
            // 84), which leaves 34 free; a fourth sticker would lie on top of it.
            Showcase.Place(s.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(130, 130), new Vector2(0, -28 - 150 * i));
            s.Node.Add<StickerSource>();
        }
        // A composed sticker: a name tag the learner can write on once it lies on the page.
        var tag = new Node("NameTag", palette, ui: true);
        Showcase.Place(tag.Rect!, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(260, 84), new Vector2(0, 24));
        var tagFace = tag.Add<Image>();
        tagFace.Picture = ChatTemplates.Pic(Style.Field);
        tagFace.Mode = ImageMode.Sliced;
        tagFace.Color = Style.Sun;
        var field = InputField.Create(tag, "Name", "Mi nombre", Style.BodyMin);
        field.Rect!.Stretch(8, 8, 8, 8);
        tag.Add<ComplexSticker>();

        album.Counter = Label(card, "Counter", "", Style.HeadingSize, Style.Teal, TextAnchor.MiddleLeft, bold: true);
        Showcase.Place(album.Counter.Rect!, new Vector2(0, 0), new Vector2(0, 0), new Vector2(300, Style.ButtonHeight), new Vector2(Style.Padding + 40, Style.Padding - 10));
        album.Continue = Pill(card, "Continue", "Continuar", Style.ButtonNext, Style.ButtonMinWidth + 40, new Vector2(1, 0), new Vector2(-Style.Padding - 160, Style.Padding + Style.ButtonHeight / 2 - 20), key: "continuar");
        var help = Label(card, "Keys", "← → girar   ↑ ↓ tamaño", Style.BodyMin, Style.Ink);
        Showcase.Place(help.Rect!, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(520, 60), new Vector2(-180, Style.Padding - 20));
    }

    public static void Reading(Node panels)
    {
        var card = Card(panels, "Reading");
        var views = new Node("Views", card, ui: true);
        Showcase.Place(views.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(740, 700), new Vector2(270, 0));

        // View 0: multiple choice.
        var v0 = new Node("Choice", views, ui: true);
        v0.Rect!.Stretch();
        var title = Label(v0, "Title", "", Style.HeadingSize, Style.Ink);
        Showcase.Place(title.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(720, 140), new Vector2(0, -20));
        Picture(v0, "Cat", "Pictures/thinking-face", 200, new Vector2(0, 120));
        var answers = new Node("Answers", v0, ui: true);
        Showcase.Place(answers.Rect!, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(720, Style.ButtonHeight), new Vector2(0, 80));
        var answerRow = answers.Add<HorizontalLayoutGroup>();
        answerRow.Spacing = Style.Gap;
        answerRow.ControlChildWidth = answerRow.ControlChildHeight = true;
        answerRow.ChildForceExpandWidth = true;
        for (int i = 0; i < 3; i++) Pill(answers, "Answer" + i, "", Style.ButtonPrimary, 240);
        v0.Add<SimpleQuestion>().TeskCode = "simplequestion";

        // View 1: the hidden word.
        var v1 = new Node("Hidden", views, ui: true);
        v1.Rect!.Stretch();
        var sentence = Label(v1, "Sentence", "", Style.HeadingSize, Style.Ink);
        Showcase.Place(sentence.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(720, 140), new Vector2(0, -60));
        // The whole sentence line is the target: the word may land anywhere on it.
        var target = new Node("Target", v1, ui: true);
        // Must stay the same rectangle as the sentence above. If one of them moves or changes
        // size, the word would be accepted somewhere other than on the visible text.
        Showcase.Place(target.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(720, 140), new Vector2(0, -60));
        var word = WordCard<TwoPointsDrag>(v1, "Word", new Vector2(0, -160));
        word.Text = sentence;
        word.Target = target.Rect;
        Picture(v1, "Sun", "Pictures/sunflower", 160, new Vector2(320, -160));

        // View 2: the hungry dog.
        var v2 = new Node("Hen", views, ui: true);
        v2.Rect!.Stretch();
        // The variables speak of a dog and a bone, but what is drawn is a chicken that is given an
        // ear of corn and then an egg.
        var dog = new Node("Character", v2, ui: true);
        Showcase.Place(dog.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(260, 260), Vector2.Zero);
        var dogImage = dog.Add<Image>();
        dogImage.KeepAspect = true;
        var anim = dog.Add<AnimatedImage>();
        anim.Loop = false;
        anim.FPS = 4;
        // Four frames at 4 per second run for one second, once. The chicken is listed twice, so it
        // stays for half a second before the egg and the sparkles. The first frame is also set by
        // hand below, so there is a picture before the animation plays.
        anim.Sprites = new[] { "Pictures/chicken", "Pictures/chicken", "Pictures/egg", "Pictures/sparkles" }
            .Select(p => ChatTemplates.Pic(p)!).ToArray();
        dogImage.Picture = anim.Sprites[0];
        var bone = new Node("Corn", v2, ui: true);
        Showcase.Place(bone.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(250, -120));
        var boneImage = bone.Add<Image>();
        boneImage.Picture = ChatTemplates.Pic("Pictures/ear-of-corn");
        boneImage.KeepAspect = true;
        bone.Add<Bone>().Target = anim;
        // Views wait hidden: the panel shows them one at a time (the hen's dialog starts when its view does).
        foreach (var v in new[] { v0, v1, v2 }) v.SetActive(false);

        // Beside the views: a drawer with information and a title that unfolds.
        var drawerHolder = new Node("Drawer", card, ui: true);
        Showcase.Place(drawerHolder.Rect!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(420, 600), new Vector2(Style.Padding, -Style.Padding));
        // Clips the content to the holder. Without the mask, whatever the drawer slides beyond
        // these 420 by 600 units would show over the rest of the card.
        drawerHolder.Add<RectMask>();
        var drawerContent = new Node("Content", drawerHolder, ui: true);
        // The content fills the lower 440 of the holder's 600 units, which leaves 160 at the top
        // for the open button. That button hangs on the holder, so it does not move with the
        // content.
        Showcase.Place(drawerContent.Rect!, new Vector2(0, 0), new Vector2(0, 0), new Vector2(420, 440), Vector2.Zero);
        var paper = drawerContent.Add<Image>();
        paper.Picture = ChatTemplates.Pic(Style.PanelFrame);
        paper.Mode = ImageMode.Sliced;
        var info = Label(drawerContent, "Text", "", Style.BodySize, Style.Ink, TextAnchor.UpperLeft);
        info.Rect!.Stretch(40, 40, 40, 120);
        var drawer = drawerHolder.Add<CollapsedInfo>();
        drawer.Content = drawerContent.Rect;
        drawer.OpenButton = ChatTemplates.RoundButton(drawerHolder, "Open", "Pictures/light-bulb", Style.Sun, new Vector2(0, 1), new Vector2(Style.RoundButtonSize / 2, -Style.RoundButtonSize / 2));
        // The close button slides in and out with the drawer.
        drawer.CloseButton = ChatTemplates.RoundButton(drawerContent, "Close", Style.Cross, Style.Coral, new Vector2(1, 1), new Vector2(-Style.RoundButtonSize / 2 - 8, -Style.RoundButtonSize / 2 + 24));

        var dropdown = new Node("Dropdown", card, ui: true);
        Showcase.Place(dropdown.Rect!, new Vector2(0, 0), new Vector2(0, 0), new Vector2(500, 70), new Vector2(Style.Padding, Style.Padding));
        var dCard = dropdown.Add<Image>();
        dCard.Picture = ChatTemplates.Pic(Style.Panel);
        dCard.Mode = ImageMode.Sliced;
        dCard.BorderScale = 0.5f;
        dCard.Color = Style.Paper;
        var dTitle = new Node("Title", dropdown, ui: true);
        var dtr = dTitle.Rect!;
        // Here the anchors span the parent's width, so SizeDelta.X is a difference and not a
        // width: 0 gives the full 500. The pivot at the top keeps the strip at the upper edge, 70
        // high.
        dtr.AnchorMin = new Vector2(0, 1); dtr.AnchorMax = Vector2.One; dtr.Pivot = new Vector2(0.5f, 1);
        dtr.SizeDelta = new Vector2(0, 70);
        var dFace = dTitle.Add<Image>();
        dFace.Picture = ChatTemplates.Pic(Style.Field);
        dFace.Mode = ImageMode.Sliced;
        dFace.Color = Style.TealLight;
        dTitle.Add<Button>();
        var dLabel = Label(dTitle, "Label", "", Style.BodySize, Style.White, TextAnchor.MiddleLeft, bold: true);
        var dlr = dLabel.Rect!;
        dlr.AnchorMin = new Vector2(0, 0.5f); dlr.AnchorMax = new Vector2(1, 0.5f);
        // Stretched across the 500 wide title, -48 leaves 452 for the text, 24 free on either
        // side.
        dlr.SizeDelta = new Vector2(-48, 50);
        var dContent = Label(dropdown, "Content", "", Style.BodyMin, Style.Ink, TextAnchor.UpperLeft);
        var dcr = dContent.Rect!;
        dcr.AnchorMin = new Vector2(0, 1); dcr.AnchorMax = Vector2.One; dcr.Pivot = new Vector2(0.5f, 1);
        // -32 leaves a text width of 468. The height starts at 0 and comes from the size fitter,
        // and the pivot at the top makes the text grow downwards.
        dcr.SizeDelta = new Vector2(-32, 0);
        dContent.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        var dd = dropdown.Add<DropdownInfo>();

        var panel = card.Add<ShowcaseReading>();
        panel.Dropdown = dd;
        panel.Hidden = word;
        panel._continueButton = Pill(card, "Continue", "Continuar", Style.ButtonNext, Style.ButtonMinWidth + 40, new Vector2(0.5f, 0), new Vector2(270, Style.Padding + Style.ButtonHeight / 2), key: "continuar");
        // The word card and the panel share this one button: the card holds it for when the word
        // is found, while ShowcaseReading.OnView hides it in the other views. Replacing it means
        // setting both references.
        word.ContinueButton = panel._continueButton.Node;
    }

    public static void Book(Node panels)
    {
        var card = Card(panels, "Book");
        var book = card.Add<ClosedBook>();
        var cover = new Node("Cover", card, ui: true);
        // Cover and block stand side by side through their anchors. On a 1360 wide card the
        // cover's centre is at 326.4 and it spans about 66 to 586, while the block's centre is at
        // 952 and it spans 592 to 1312. Widening either by more than a few units makes them
        // overlap.
        Showcase.Place(cover.Rect!, new Vector2(0.24f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(520, 700), Vector2.Zero);
        var coverFace = cover.Add<Image>();
        coverFace.Picture = ChatTemplates.Pic(Style.Panel);
        coverFace.Mode = ImageMode.Sliced;
        coverFace.Color = Style.Wood;
        book.Book = cover.Rect;
        book.ClosedBookTitle = Label(cover, "Title", "", Style.HeadingSize, Style.White, bold: true);
        Showcase.Place(book.ClosedBookTitle.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(440, 200), new Vector2(0, -60));
        Picture(cover, "Picture", "Pictures/closed-book", 200, new Vector2(0, 0));
        book.ClosedBookInformation = Label(cover, "Info", "", Style.BodyMin, Style.Cream);
        Showcase.Place(book.ClosedBookInformation.Rect!, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(440, 200), new Vector2(0, 40));

        var block = new Node("Block", card, ui: true);
        Showcase.Place(block.Rect!, new Vector2(0.7f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(720, 700), Vector2.Zero);
        var blockFace = block.Add<Image>();
        blockFace.Picture = ChatTemplates.Pic(Style.PanelFrame);
        blockFace.Mode = ImageMode.Sliced;
        book.Block = block.Rect;
        book.BlockTitle = Label(block, "Title", "", Style.HeadingSize - 8, Style.Teal, bold: true);
        book.BlockTitle.BestFit = true;
        book.BlockTitle.MinSize = Style.BodyMin;
        book.BlockTitle.MaxSize = Style.HeadingSize - 8;
        Showcase.Place(book.BlockTitle.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(640, 180), new Vector2(0, -40));

        var write = new Node("Write", block, ui: true);
        write.Rect!.Stretch(40, 160, 40, 240);
        var field = InputField.Create(write, "Field", "", Style.BodySize);
        field.MultiLine = true;
        field.Rect!.Stretch();
        book.WriteActivity = write;

        var choices = new Node("Choices", block, ui: true);
        choices.Rect!.Stretch(60, 160, 60, 240);
        var column = choices.Add<VerticalLayoutGroup>();
        column.Spacing = Style.GapSmall;
        column.ControlChildWidth = column.ControlChildHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        for (int i = 0; i < 3; i++)
        {
            var b = Pill(choices, "Answer" + i, "", Style.ButtonPrimary, 600);
            // This column controls the height of its children, so the size set by Face does not
            // count and the height has to be given as a preferred height.
            b.Node.Add<LayoutElement>().PreferredHeight = Style.ButtonHeight - 12;
        }
        // The writing field and the choices cover nearly the same area of the block, and neither
        // is hidden here. ClosedBook receives both nodes, so it can show the one that a page
        // needs.
        book.ButtonActivity = choices;
        // Two components hold this button: the book itself, and the CharCounter on the writing
        // field, which gets it as NextButton with a minimum of 10 characters.
        book.ContinueButton = Pill(block, "Continue", "Continuar", Style.ButtonNext, Style.ButtonMinWidth + 40, new Vector2(0.5f, 0), new Vector2(0, 40 + Style.ButtonHeight / 2), key: "continuar");
        // Writing blocks: a few letters bring the continue button back.
        var counter = field.Node.AddComponent(new CharCounter { MinCharacters = 10, NextButton = book.ContinueButton.Node }) as CharCounter;
        counter!.CountLabel = Label(block, "Count", "", Style.BodyMin, Style.Ink, TextAnchor.MiddleRight);
        Showcase.Place(counter.CountLabel.Rect!, new Vector2(1, 0), new Vector2(1, 0), new Vector2(200, 60), new Vector2(-40, 110));
    }

    public static void Books(Node panels)
    {
        var card = Card(panels, "Books");
        var books = card.Add<Books>();
        var title = Heading(card);
        var row = new Node("Row", card, ui: true);
        Showcase.Place(row.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1100, 360), new Vector2(0, -40));
        var h = row.Add<HorizontalLayoutGroup>();
        h.Spacing = Style.Gap * 2;
        h.ControlChildWidth = h.ControlChildHeight = true;
        h.ChildForceExpandWidth = true;
        var captions = new List<TextLabel>();
        var buttons = new List<Button>();
        string[] pictures = { "Pictures/open-book", "Pictures/notebook", "Pictures/newspaper" };
        for (int i = 0; i < pictures.Length; i++)
        {
            var node = new Node("Book" + i, row, ui: true);
            var face = node.Add<Image>();
            face.Picture = ChatTemplates.Pic(Style.Panel);
            face.Mode = ImageMode.Sliced;
            face.Color = Style.Paper;
            var b = node.Add<Button>();
            // The first book, the open one, is the right answer, and the books are not mixed here.
            // The variable is declared inside the loop, so each handler keeps its own value.
            bool right = i == 0;
            b.Clicked.Add(() => books.Answer(right));
            buttons.Add(b);
            Picture(node, "Picture", pictures[i], 180, new Vector2(0, 50));
            var caption = Label(node, "Caption", "", Style.BodySize, Style.Ink);
            Showcase.Place(caption.Rect!, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(320, 90), new Vector2(0, 24));
            captions.Add(caption);
        }
        // The heading is text 0 and the captions are texts 1 to 3, from left to right. The order
        // has to match that of the texts in the content file.
        books.Texts = new[] { title }.Concat(captions).ToArray();
        books.Buttons = buttons.ToArray();
    }

    public static void Playground(Node panels)
    {
        var card = Card(panels, "Playground");
        var play = card.Add<ShowcasePlayground>();
        var title = Heading(card);
        title.Text = "";

        // Two gaps, each with its own word.
        var gaps = new Node("Gaps", card, ui: true);
        Showcase.Place(gaps.Rect!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(640, 420), new Vector2(Style.Padding, -150));
        var mq = gaps.Add<MultiDragQuestion>();
        mq.TeskCode = "multidrag";
        var line0 = Label(gaps, "Line0", "", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft);
        line0.BestFit = true;
        line0.MinSize = Style.BodyMin;
        line0.MaxSize = Style.BodySize;
        Showcase.Place(line0.Rect!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(640, 90), new Vector2(0, 0));
        mq.Texts = new[] { line0 };
        Slot(gaps, "Slot0", new Vector2(-160, 50), out var g0);
        Slot(gaps, "Slot1", new Vector2(160, 50), out var g1);
        mq._targets = new[] { g0, g1 };
        mq._drags = new[]
        {
            WordCard<DragString>(gaps, "Word0", new Vector2(-160, -100)),
            WordCard<DragString>(gaps, "Word1", new Vector2(160, -100)),
        };
        play.Gaps = mq;

        // Tokens for the basket.
        var basket = Picture(card, "Basket", "Pictures/basket", 200, new Vector2(380, 200));
        play.Basket = basket.Rect;
        play.Count = Label(card, "Count", "0", Style.HeadingSize, Style.Teal, bold: true);
        Showcase.Place(play.Count.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120, 80), new Vector2(540, 200));
        string[] fruits = { "Pictures/mango", "Pictures/banana", "Pictures/strawberry" };
        // The fruits are 120 wide and stand 140 apart, at 160, 300 and 440, so 20 stays free
        // between them.
        for (int i = 0; i < fruits.Length; i++)
            Picture(card, "Fruit" + i, fruits[i], 120, new Vector2(160 + 140 * i, 30)).Node.Add<DropItem>();

        // A list that reorders by dragging, and a star that goes anywhere.
        var list = new Node("List", card, ui: true);
        Showcase.Place(list.Rect!, new Vector2(0, 0), new Vector2(0, 0), new Vector2(420, 300), new Vector2(Style.Padding + 40, 40));
        string[] steps = { "Siembro", "Riego", "Cosecho" };
        for (int i = 0; i < steps.Length; i++)
        {
            var item = Face(list, steps[i], steps[i], Style.TealLight, 380);
            // No layout group is used here; the items are placed by hand at 0, -100 and -200. At
            // 90 high they take up 290 of the list's 300 units.
            Showcase.Place(item.Rect!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(380, 90), new Vector2(0, -100 * i));
            item.Add<DragParent>().currentTransform = item.Transform;
        }
        Picture(card, "Star", "Pictures/glowing-star", 140, new Vector2(120, -260)).Node.Add<SimpleDrag>();

        // A label whose card follows its width.
        var tag = new Node("Tag", card, ui: true);
        Showcase.Place(tag.Rect!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 80), new Vector2(400, -120));
        var tagFace = tag.Add<Image>();
        tagFace.Picture = ChatTemplates.Pic(Style.Field);
        tagFace.Mode = ImageMode.Sliced;
        tagFace.Color = Style.Sun;
        var tagText = Label(tag, "Text", "¡Muy bien!", Style.BodySize, Style.Ink);
        tagText.Wrap = false;
        // The width passes from the text to the card: with wrapping off, the preferred width is
        // that of the whole line, the fitter applies it to the text, and ResizeLikeChild below
        // makes the card follow on the X axis with a margin of 60. The starting widths of 0 and
        // 100 are therefore replaced.
        tagText.Node.Add<SizeFitter>().HorizontalFit = FitMode.PreferredSize;
        tagText.Rect!.SizeDelta = new Vector2(0, 60);
        tag.AddComponent(new ResizeLikeChild { Axis = AXIS_2D.X, ChildRt = tagText.Rect, Margin = 60 });

        play.Continue = Pill(card, "Continue", "Continuar", Style.ButtonNext, Style.ButtonMinWidth + 40, new Vector2(1, 0), new Vector2(-Style.Padding - 160, Style.Padding + Style.ButtonHeight / 2), key: "continuar");
        // Fills the heading that was left empty above. OnEnabled reads TeskFile, so the name has
        // to be set before the heading is enabled.
        title.Node.Add<ShowcaseTitle>().TeskFile = "playground";
    }
}

/// <summary>Shows the whole text of a tesk file each time it is enabled (the showcase's headings).</summary>
public sealed class ShowcaseTitle : Entity
{
    public string TeskFile = "";

    /// <summary>
    /// Looks the text up anew each time, so the heading is refreshed whenever its panel comes back.
    /// If the controller, the file or a TextLabel on the same node is missing, nothing changes.
    /// </summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_gameController != null && _gameController.GetTesk(TeskFile, out var text) && Get<TextLabel>() is { } label) label.Text = text;
    }
}
