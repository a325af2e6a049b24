/*
 * Builds the lesson's panels as node trees and hands each panel's script the labels, buttons,
 * pictures and scene nodes it works on; what happens during play is left to those scripts. Build
 * calls these methods in playing order and adds the delivery panel itself as child 1, so a panel's
 * place under "Panels" is its number. The two phones go through Phone and then Wire, in that
 * order, because Wire finds nodes by the names Phone gave them. The titles and order panels work
 * on the card, the box and the blender, which stand outside the panels and must exist first.
 */
using System.Numerics;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Abril;

/// <summary>The eight panels of the Abril lesson, in order.</summary>
public static partial class AbrilScene
{
    // ---- 0 and 7: the phone ----

    static void BuildMessage(Node panels, Node phone, Node photo)
    {
        // Build passes the whole "AtHome" group as `phone`, so Deactivate covers Abril as well as
        // her phone; `photo` is the framed portrait, which starts inactive.
        var m = Phone(panels, "GrandmaMessage").Add<GrandmaMessage>();
        m.TeskCode = "grandmachat";
        m.Images = Kit.Pictures("Pictures/papaya");
        Wire(m);
        m.Deactivate = phone;
        m.Activate = photo;
    }

    static void BuildCall(Node panels)
    {
        // Build looks this node up by the name "Dialog" and takes its Panel for Arrival.After, so
        // a new name here must be changed there too.
        var d = Phone(panels, "Dialog", home: true).Add<Dialog>();
        d.TeskCode = "chat";
        d.Images = Kit.Pictures("Pictures/juice-papaya");
        d._ringClip = Game.Resources.LoadClip("Sounds/Ring");
        d.Knock = Game.Resources.LoadClip("Sounds/Knock");
        Wire(d);
    }

    /// <summary>
    /// Shared wiring of both conversations. It relies on the child names "Waiting", "Next" and
    /// "Home" from Phone; a name that is not found leaves its field null instead of throwing.
    /// </summary>
    static void Wire(DialogManager m)
    {
        // The waiting screen is made before the conversation component exists, so it only learns
        // here which conversation it belongs to.
        if (m.Node.Find("Waiting")?.Get<EmptyScreen>() is { } waiting) waiting.Conversation = m;
        m.Avatars = Kit.Pictures("Pictures/grandmother", "Pictures/girl");
        ChatTemplates.Use(m);
        m._nextButton = m.Node.Find("Next")?.Get<Button>();
        // Null for grandmother's message, whose phone is built without a Home button.
        m._homeButton = m.Node.Find("Home")?.Get<Button>();
    }

    /// <summary>A phone: dark body, the conversation's scrolling screen (child 0, as the conversation
    /// expects), the contact at the top and the round buttons at the bottom.</summary>
    static Node Phone(Node panels, string name, bool home = false)
    {
        var node = panels.Shape(name, Style.Panel, Style.Ink).Size(ChatSize).At(ChatAt).Node;

        // The insets (left, bottom, right, top) leave room for the other parts: 176 below for a
        // 144 button standing 16 up (160), and 128 above for the header, which ends at 12 + 112 =
        // 124. With ChatSize 1000×1010 the screen is 944×706.
        var scroll = ScrollView.Create(node, "Screen").Fill(28, 176, 28, 128);
        scroll.Node.Skin(null, Style.Cream);
        scroll.Content!.Node.Add<RectMask>().Enabled = false;

        // Until the first bubble, the screen shows who is writing or calling.
        var waiting = node.Full("Waiting").Fill(28, 176, 28, 128);
        waiting.Add<EmptyScreen>();
        waiting.Picture("Photo", "Pictures/grandmother", 280).At(0, 40);
        // Overlaps the lower right of the photo like a badge: the photo reaches 140 to the right
        // of the centre, the sign covers 60 to 180.
        waiting.Picture("Sign", home ? "Pictures/telephone-receiver" : "Pictures/incoming-envelope", 120).At(120, -90).Node.Add<Appear>();

        // The contact: grandmother's face in a disc and her name from the lesson's "caller".
        var header = node.Group("Header").TopBand(112, 12, 28, 28);
        var avatar = header.Shape("Avatar", Style.Circle, Style.Paper).Size(96, 96).Place(Anchor.Left, new Vector2(Style.GapSmall, 0));
        avatar.Node.Picture("Face", "Pictures/grandmother", 80);
        // The disc ends at 16 + 96 = 112 and the name starts at 96 + 2 × 32 = 160, which leaves 48
        // between them.
        var contact = header.Text("Contact", Style.HeadingSize, Style.White, TextAnchor.MiddleLeft, FontStyle.Bold).Fill(96 + 2 * Style.Gap, 0, 0, 0);
        contact.Node.Add<AutoTeskX>().TeskFile = "caller";

        node.RoundButton("Next", Style.ArrowNext, Style.ButtonNext, Style.White).Place(Anchor.Bottom, new Vector2(0, 16));
        // Home takes exactly the same spot as Next and is added later, so it is drawn over Next
        // when both are active.
        if (home) node.RoundButton("Home", "Pictures/telephone-receiver", Style.Leaf, Style.Ink).Place(Anchor.Bottom, new Vector2(0, 16));
        return node;
    }

    // ---- 2: the card's titles ----

    static void BuildTitles(Node panels, Instructions card)
    {
        var node = panels.Full("Titles");
        var titles = node.Add<Titles>();
        titles.Instructions = card;
        // The labels come from the card's back, where BuildCard named them through Slot: 0 the
        // name, 1 the materials, 2 the procedure. The lookup has no fallback: a renamed slot
        // throws here while the scene is being built.
        titles.Targets = new[] { "Target0", "Target1", "Target2" }.Select(n => card.Node.FindDeep(n)!.Get<TextLabel>()!).ToArray();

        // Wide enough for three chips: 3 × 360 + 2 × 32 = 1144 of 1240.
        var row = node.Group("DragsPanel").Place(Anchor.Bottom).Size(1240, 230);
        row.Row(Style.Gap, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        titles.DragsPanel = row.Rect;
        var drags = new DragString[3];
        for (int i = 0; i < drags.Length; i++)
        {
            var chip = row.Chip("Word" + i, Style.Teal, Style.White, caption: new Vector4(24, 20, 24, 12)).Wide(360).Tall(Style.ButtonHeight);
            drags[i] = chip.Node.Add<DragString>();
        }
        titles.Drags = drags;

        // Beside the card, above the narrator: check and start again.
        titles.ContinueButton = node.TextButton("Continue", "continuar", Style.ButtonNext, Style.White)
            .Size(SideButtonWidth, Style.ButtonHeight).Place(Anchor.BottomRight, new Vector2(-8, 520));
        // Stands above Continue: that button covers 520 to 632, so 660 leaves 28 between them.
        // Both end 8 + 372 = 380 from the edge, inside the 400 the card leaves free.
        titles.ResetButton = node.TextButton("Reset", "volver a intentar", Style.ButtonQuiet, Style.Teal)
            .Size(SideButtonWidth, Style.ButtonHeight).Place(Anchor.BottomRight, new Vector2(-8, 660));
    }

    // ---- 3: the steps in order ----

    static void BuildOrder(Node panels, UiRect box, Node blender, OrderManager procedure)
    {
        var node = panels.Full("Order");
        var order = node.Add<Order>();
        // Box, blender and step list are not children of this panel, so they are passed in; the
        // list is the OrderManager that BuildCard put on the card's back.
        order.Box = box;
        order.Blender = blender;
        order.Procedure = procedure;
        order.ContinueButton = node.TextButton("Continue", "continuar", Style.ButtonNext, Style.White).Place(Anchor.Bottom, new Vector2(0, 30));
    }

    // ---- 4: the book of fruits ----

    static void BuildBook(Node panels)
    {
        var node = ReadingCard(panels, "Book").Node;
        var book = node.Add<Book>();

        // The fold between the pages: 8 units wide, inset from the top and bottom.
        node.Shape("Fold", Style.Panel, Style.TealLight.WithAlpha(0.5f))
            .Fill(new Vector2(0.5f, 0), new Vector2(0.5f, 1), -4, Style.Padding, -4, Style.Padding);
        // Half of the 1400 wide card, less 40 at the outer edge and 32 at the fold, gives a page
        // of 628×700; the right page mirrors it.
        var left = node.Group("LeftPage").Fill(Vector2.Zero, new Vector2(0.5f, 1), Style.Padding, Style.Padding, Style.Gap, Style.Padding);
        var right = node.Group("RightPage").Fill(new Vector2(0.5f, 0), Vector2.One, Style.Gap, Style.Padding, Style.Padding, Style.Padding);

        var titleRow = left.Group("TitleRow").TopBand(100);
        var cover = titleRow.Picture("Cover", "Pictures/open-book", 96).Place(Anchor.Left);
        book.Title = titleRow.Text("Title", Style.HeadingSize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Fill(96 + Style.Gap, 0, 0, 0);
        // The cover picture belongs to the title: it goes with it after page 0.
        cover.Node.SetParent(book.Title.Node, keepWorld: true);

        // With 30 down from the centre, the photo ends 160 above the page's foot, clear of the 112
        // high Back button.
        book.Photo = left.Picture("Photo", "Pictures/papaya", 320).At(0, -30);

        book.Main = right.Text("Main", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit()
            .Fill(new Vector2(0, 0.5f), Vector2.One, 0, 0, 0, Style.GapSmall);
        // Takes the lower 48% of the page (336) less 112 + 16 kept free for the buttons, so the
        // note is 208 high.
        var note = right.Shape("Note", Style.Panel, Style.Cream).Fill(Vector2.Zero, new Vector2(1, 0.48f), 0, Style.ButtonHeight + Style.GapSmall, 0, 0);
        book.Side = note.Node.Text("Side", Style.BodySize, Style.Plum, TextAnchor.MiddleLeft, FontStyle.Italic)
            .Fit(Style.BodyMin, Style.BodyMin + 2).Spacing(1).Fill(Style.Padding, Style.GapSmall, Style.Padding, Style.GapSmall);

        book.Images = Kit.Pictures("Pictures/papaya", "Pictures/banana", "Pictures/mango", "Pictures/pineapple", "Pictures/tangerine");
        book.Back = left.RoundButton("Back", Style.ArrowBack, Style.ButtonPrimary, Style.White, Style.ButtonHeight).Place(Anchor.BottomLeft);
        book.Next = right.RoundButton("Next", Style.ArrowNext, Style.ButtonPrimary, Style.White, Style.ButtonHeight).Place(Anchor.BottomRight);
        // Shares the bottom-right corner with Next, so the two are meant for different moments and
        // would overlap if shown together.
        book.Continue = right.TextButton("Continue", "continuar", Style.ButtonNext, Style.White).Place(Anchor.BottomRight);
    }

    // ---- 5: questions about the book ----

    static void BuildQuestions(Node panels)
    {
        var node = ReadingCard(panels, "Questions").Node;
        var row = node.Group("InstructionRow").TopBand(120, Style.Padding, Style.Padding, Style.Padding);
        row.Picture("Thinking", "Pictures/thinking-face", 104).Place(Anchor.Left);
        var instructions = row.Text("Instructions", Style.BodySize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Fit()
            .Fill(104 + Style.Gap, 0, 0, 0);

        // The top inset is 40 + 120 + 32 = 192, which clears the instruction row; 780 - 192 - 40
        // leaves 548 for a question.
        var views = node.Group("Views").Fill(Style.Padding, Style.Padding, Style.Padding, Style.Padding + 120 + Style.Gap);
        // Four views, matching "question0" to "question3" in Files; another question needs its
        // tesk file listed there as well.
        for (int v = 0; v < 4; v++)
        {
            var view = views.Full("Question" + v);
            view.Text("Title", Style.HeadingSize, Style.Ink, style: FontStyle.Bold).Fit(Style.BodySize, Style.HeadingSize).TopBand(120);
            // Three buttons and two gaps need 3 × 112 + 2 × 16 = 368, plus 16 spare, 384 in all.
            // With the 120 title that is 504 of the 548 available.
            var answers = view.Group("Answers").Place(Anchor.Bottom).Size(900, 3 * Style.ButtonHeight + 2 * Style.GapSmall + 16);
            answers.Column(Style.GapSmall);
            for (int a = 0; a < 3; a++)
                answers.TextButton("Answer" + a, "", Style.ButtonQuiet, Style.Ink).Tall(Style.ButtonHeight, min: Style.ButtonHeight);
            var question = view.Add<SimpleQuestion>();
            question.TeskCode = "question" + v;
            question.Hold = QuestionHold;
        }
        // The views move on by themselves when answered right (after a moment with the right one marked
        // green), so the continue button stays hidden.
        var cont = node.TextButton("Continue", "continuar", Style.ButtonNext, Style.White);
        cont.Node.SetActive(false);
        var q = node.Add<Questions>();
        q.Instructions = instructions;
        q._continueButton = cont;
    }

    // ---- 6: the learner's own recipe ----

    static void BuildRecipe(Node panels)
    {
        var node = ReadingCard(panels, "Recipe").Node;
        var recipe = node.Add<Recipe>();
        node.Picture("Notebook", "Pictures/notebook", 120).Place(Anchor.TopLeft, new Vector2(-30, 40));
        node.Picture("Pencil", "Pictures/pencil", 120).Place(Anchor.TopRight, new Vector2(30, 40));

        // Left column: the title (one line) and the materials; right column: the steps, above the button.
        const float side = Style.Padding + 60, middle = Style.Gap / 2, subtitle = 76;
        // The side inset of 100 keeps the fields clear of the notebook and pencil, which hang 30
        // outside the card and so reach 90 into it.
        var left = node.Group("Left").Fill(Vector2.Zero, new Vector2(0.5f, 1), side, Style.Padding, middle, Style.Padding);
        left.Column(Style.Gap);
        var right = node.Group("Right").Fill(new Vector2(0.5f, 0), Vector2.One, middle, Style.Padding, side, Style.Padding);
        right.Column(Style.Gap);
        // Height for a column: 780 - 80 = 700. On the left, 76 + 96, a gap of 32 and 76 + 420 fill
        // it exactly. On the right, 76 + 480 = 556 leaves 144, the 112 button and a 32 gap.
        float inner = PanelSize.Y - 2 * Style.Padding;
        var parts = new[]
        {
            Part(left, 0, 96, multiLine: false),
            Part(left, 1, inner - (subtitle + 96 + Style.Gap) - subtitle, multiLine: true),
            Part(right, 2, inner - subtitle - Style.ButtonHeight - Style.Gap, multiLine: true),
        };
        // Subtitles and Fields come from the same array, so an index means the same part in both:
        // 0 title, 1 materials, 2 steps.
        recipe.Subtitles = parts.Select(p => p.Subtitle).ToArray();
        recipe.Fields = parts.Select(p => p.Field).ToArray();
        recipe.NextButton = node.TextButton("Next", "continuar", Style.ButtonNext, Style.White)
            .Place(Anchor.BottomRight, new Vector2(-Style.Padding - 60, Style.Padding));
        recipe.NextButton.Node.SetActive(false);

        // Can be static although it uses `subtitle`, because that is a constant; making it a
        // variable would break the build.
        static (TextLabel Subtitle, InputField Field) Part(Node column, int i, float height, bool multiLine)
        {
            var part = column.Group("Part" + i).Tall(subtitle + height);
            // The band is 68 of the 76 reserved, which leaves 8 between the heading and its field.
            var title = part.Text("Subtitle", Style.HeadingSize, Style.Teal, TextAnchor.LowerLeft, FontStyle.Bold).TopBand(68);
            // A light teal wash while the child writes here (the field picture is tinted whole).
            var field = part.Field("Field", face: Style.Paper, focus: Color.Lerp(Style.Paper, Style.TealLight, 0.3f)).BottomBand(height);
            if (multiLine) field.MakeMultiLine();
            return (title, field);
        }
    }

    /// <summary>A paper card with a teal outline for reading and writing, clear of the narrator.</summary>
    static Image ReadingCard(Node panels, string name) => panels.Shape(name, Style.PanelFrame, Color.White).Size(PanelSize).At(PanelAt);
}
