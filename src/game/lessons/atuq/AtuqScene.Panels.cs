/*
 * Builds the node trees of the lesson's panels in code: each Build method makes one card under the
 * shared panels node, adds the behaviour that runs it, and fills that behaviour's fields with the
 * labels, buttons and templates it drives. Build, in the other half of the class, calls these
 * methods in lesson order, and that order becomes the child order which the start option counts
 * by. Most links go through fields, but some go by node name or child index, so renaming or
 * reordering nodes can change how a panel runs. Sizes and offsets are canvas units and often
 * depend on each other within a card.
 */
using System.Numerics;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Atuq;

/// <summary>The twelve panels of the Atuq lesson, in order.</summary>
public static partial class AtuqScene
{
    const float Pad = Style.Padding;
    const int WordSize = 52;
    const int LetterSize = 56;

    // ---- 0, 3, 5: the story ----

    static void BuildStory(Node panels, string name, string code, string picture, string second)
    {
        var card = ReadingCard(panels, name).Node;
        var page = card.Add<SimpleInfo>();
        page.TeskCode = code;
        // The right inset of 400 keeps the text off the pictures: the second reaches 350 + Pad in
        // from the card's edge, the first 300 + Pad, so this holds while Pad is at most 50.
        card.Text("Content", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit().Spacing(1.1f).Fill(Pad + 16, Pad, 400, Pad);
        card.Picture("Picture", picture, 260).Place(Anchor.TopRight, new Vector2(-Pad - 40, -Pad));
        // 280 down is the first picture's 260 plus a gap of 20; change one with the other.
        card.Picture("Second", second, 170).Place(Anchor.TopRight, new Vector2(-Pad - 180, -Pad - 280));
        page.ContinueButton = card.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomRight, new Vector2(-Pad, Pad));
    }

    // ---- 1: tap the words that need a capital ----

    static void BuildCapitals(Node panels)
    {
        var card = ReadingCard(panels, "CapitalLetters").Node;
        var capitals = card.Add<CapitalLetters>();
        InstructionRow(card, Fox, "capitaltitle");
        // Fill takes its insets as left, bottom, right, top: here 180 clears the check button
        // below and 170 the instruction row above.
        var container = card.Group("Container").Fill(Pad, 180, Pad, 170);
        // The lines are centred at y 80 and -90; at 130 high each, 40 units stay free between
        // them.
        for (int k = 0; k < 2; k++)
        {
            var line = container.Group("Line" + k).Place(Anchor.Centre, new Vector2(0, 80 - 170 * k)).Size(1500, 130);
            line.Row(Style.GapSmall + 8, controlWidth: false, controlHeight: false, expandWidth: false, expandHeight: false,
                align: ChildAlignment.MiddleCenter);
        }
        // BuildWord is handed over, not called: the words are not known while the scene is built.
        capitals.CapitalPrefab = new Template("Word", BuildWord);
        capitals.CheckButton = card.TextButton("Check", "revisar", Style.ButtonNext).Place(Anchor.Bottom, new Vector2(0, Pad));
    }

    /// <summary>One word to tap: a paper chip as wide as its word.</summary>
    static Node BuildWord(Node? parent)
    {
        var node = new Node("Word", parent, ui: true);
        node.Skin(Style.Button, Style.ButtonQuiet).Rect!.SizeDelta = new Vector2(200, Style.ButtonHeight);
        node.Add<Button>();
        // The width of 10 is only a start: the fitter below sets it from the word. Height is not
        // fitted and stays 80.
        var text = node.Text("Text", WordSize, Style.Ink).OneLine().Place(Anchor.Centre, new Vector2(0, 6)).Size(10, 80);
        text.Node.Add<SizeFitter>().HorizontalFit = FitMode.PreferredSize;
        node.Add<Capital>().Margin = 64;
        return node;
    }

    /// <summary>A picture and the panel's instruction (from a tesk file) across the top of a card.</summary>
    static TextLabel InstructionRow(Node card, string picture, string file)
    {
        var row = card.Group("InstructionRow").TopBand(110, Pad, Pad, Pad);
        row.Picture("Picture", picture, 110).Place(Anchor.Left);
        // The text starts after the 110-wide picture and one gap, so the picture's size stands in
        // three places here: band height, picture and this inset.
        var text = row.Text("Instructions", Style.BodySize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Fit().Fill(110 + Style.Gap, 0, 0, 0);
        text.Node.Add<AutoTeskX>().TeskFile = file;
        return text;
    }

    // ---- 2: the rule and the missing letters ----

    static void BuildCapitalInfo(Node panels)
    {
        var card = ReadingCard(panels, "CapitalInfo").Node;
        var info = card.Add<CapitalInfo>();
        info.Title = card.Text("Title", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit().TopBand(90, Pad, Pad, Pad);
        // CapitalInfo finds this group by the name "Contents" and steps through its children by
        // index, child i reading the file "capitalinfo" + i. A renamed group leaves it without
        // views, and an extra child becomes an extra view that needs a file.
        var contents = card.Group("Contents").Fill(Pad + 16, 270, Pad + 16, 140);
        for (int v = 0; v < 4; v++)
        {
            var view = contents.Full("View" + v);
            // The explanation shrinks to fit. The exercises keep LetterSize, the size also used in
            // slots and tiles, so a dropped letter matches the words around it.
            var text = v == 0
                ? view.Text("Text", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().Fill()
                : view.Text("Text", LetterSize, Style.Ink).Fill();
            // View 0 has no slots: CapitalInfo.Next returns for it before it looks for slots or
            // makes letters.
            if (v == 0) continue;
            // This goes on the view itself, because SlotsOnText searches for slots below its own
            // node; until Text is set it places nothing.
            view.Add<SlotsOnText>().Text = text;
            // Four is the most blanks a view can have. CapitalInfo.Next shows slot s only if the
            // file has a slice s + 2: with five slices, slots 0 to 2 show and slot 3 is hidden. A
            // fifth answer would get a pair of tiles but no slot.
            for (int s = 0; s < 4; s++)
            {
                // No position is given, as SlotsOnText moves each active slot onto its blank. It
                // also replaces the width of 66 with the blank's width plus its overlap; the
                // height of 82 stays.
                var slot = view.Shape("Slot" + s, Style.Panel, Style.Cream).Slices(0.4f).Size(66, 82);
                // The label comes before CharAnswer, whose OnCreate looks for it once and writes
                // "_" into it. Without a label the slot would ignore letters and never count as
                // correct.
                slot.Node.Text("Text", LetterSize, Style.Ink, style: FontStyle.Bold).Fill(0, 6, 0, 0);
                slot.Node.Add<CharAnswer>();
            }
        }
        // Sits just above the 130-high tray. Its top is at Pad + GapSmall + 194, which must stay
        // under the 270 left free below the views.
        info.Instructions = card.Text("Instructions", Style.BodySize, Style.Teal, style: FontStyle.Bold).Fit()
            .BottomBand(64, Pad + 130 + Style.GapSmall, Pad, Pad);
        // Four pairs of 236 take 944 of the 1120, leaving 176 for the three gaps between them.
        var tray = card.Group("Tray").Place(Anchor.BottomLeft, new Vector2(Pad, Pad)).Size(1120, 130);
        // CapitalInfo.Next removes all children of this panel before each view, so nothing
        // permanent may be put in the tray.
        info.DragPanel = tray.Row(Style.Gap, controlWidth: false, controlHeight: false, expandWidth: false, expandHeight: false,
            align: ChildAlignment.MiddleCenter);
        info.DragPair = new Template("Pair", BuildPair);
        info.ContinueButton = card.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomRight, new Vector2(-Pad, Pad + 9));
    }

    /// <summary>The two forms of one letter, side by side: tiles to drag onto the slots.</summary>
    static Node BuildPair(Node? parent)
    {
        var node = new Node("Pair", parent, ui: true);
        // The tray's row does not control sizes, so the pair must bring its own: two tiles of 108
        // and 20 between them make 236.
        node.Rect!.SizeDelta = new Vector2(236, 112);
        node.Add<DragPair>();
        // Child order matters: DragPair.Configure picks upper or lower case by a tile's index.
        for (int i = 0; i < 2; i++)
        {
            var tile = node.Shape("Letter" + i, Style.Button, Style.Teal).Size(108, 112).Place(Anchor.Left, new Vector2(i * 128, 0));
            tile.Node.Text("Text", LetterSize, Style.White, style: FontStyle.Bold).Fill(0, 18, 0, 4);
            // DragChar looks up its CapitalInfo among its parents when created, so a pair belongs
            // under that panel's card; elsewhere its drops would not be reported.
            tile.Node.Add<DragChar>();
        }
        return node;
    }

    // ---- 4: the chocolate cards ----

    // The card is 600 high and clips what it holds, so what waits 600 below (stage two) is out of view.
    static readonly Vector2 GameSize = new(1600, 600);
    const float GameTop = 440;   // the card's lower edge, from the screen's bottom

    /// <summary>
    /// Lays out both stages at their resting places in one card; the Chocolate behaviour gets the
    /// rects of the parts that move, the words, the title band and the cards.
    /// </summary>
    static void BuildChocolate(Node panels)
    {
        // At counts from the screen's centre, GameTop from its bottom, hence the 540, half the
        // canvas height: 440 + 300 - 540 puts the centre at y 200 and the lower edge at -100,
        // which is 440 above the bottom.
        var card = panels.Shape("Chocolate", Style.PanelFrame, Color.White).Size(GameSize).At(CardAt.X, GameTop + GameSize.Y / 2 - 540).Node;
        card.Add<RectMask>();
        var c = card.Add<Chocolate>();
        c.CardFront = Kit.Load("Pictures/card-front");
        c.CardBack = Kit.Load("Pictures/card-back");

        // Stage one: the sentence with its gap, the words under it.
        c.Instr1 = card.Text("Instr1", Style.BodySize, Style.Teal, style: FontStyle.Bold).Fit().TopBand(70, Pad, Pad, Pad);
        // Across the 1520 units, the text takes 0 to 800, the gap 820 to 1140 and the button 1180
        // to 1520. The text is right-aligned so that it ends beside the gap.
        var sentence = card.Group("Sentence").Place(Anchor.Top, new Vector2(0, -130)).Size(1520, 110);
        c.Title1 = sentence.Text("Title1", Style.HeadingSize, Style.Ink, TextAnchor.MiddleRight, FontStyle.Bold).Fit()
            .Place(Anchor.Left).Size(800, 110);
        var gap = sentence.Shape("Gap", Style.Panel, Style.Cream).Place(Anchor.Left, new Vector2(820, 0)).Size(320, 110);
        c.Space = gap.Node.Shape("Space", Style.Panel, Style.Teal).Slices(0.1f).Size(240, 8).At(0, -28).Node;
        c.Target = gap.Node.Text("Target", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit().OneLine().Fill(12, 8, 12, 8);
        c.ContinueButton = sentence.TextButton("Continue", "continuar", Style.ButtonNext).Size(340, Style.ButtonHeight).Place(Anchor.Right);
        // Waits 100 lower than this at the start; flies up out of the card when the gap is right.
        var words = card.Group("DragsPanel").Place(Anchor.Top, new Vector2(0, -380), pivot: new Vector2(0.5f, 0)).Size(1300, Style.ButtonHeight);
        words.Row(Style.Gap * 2, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        c.DragsPanel = words.Rect;
        for (int i = 0; i < 3; i++)
        {
            // Three chips of 320 take 960 of the row's 1300, leaving 340 for the two spaces
            // between them.
            var chip = words.Chip("Word" + i, Style.Teal, Style.White).Wide(320).Tall(Style.ButtonHeight);
            c.Drags.Add(chip.Node.Add<DragString>());
        }

        // Stage two comes up over stage one: its title (an opaque band inside the frame), then the cards.
        var title = card.Group("TitlePanel").Place(Anchor.Top).Size(GameSize.X, 250);
        // Made after the sentence, since later siblings are drawn on top. The sentence ends 240
        // below the card's top and the cover reaches 250, so it is hidden completely; a lower
        // sentence would show beneath the band.
        title.Shape("Cover", Style.Panel, Style.Paper).Fill(12, 0, 12, 12);
        c.TitlePanel = title.Rect;
        c.Title2 = title.Text("Title2", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit().TopBand(64, Pad - 16, Pad, Pad);
        // The two lower texts take 92 to 172 and 178 to 224 of the band's 250, so a taller text
        // must push the next one down.
        c.Instr2 = title.Text("Instr2", Style.BodySize, Style.Ink).Fit().Spacing(1).TopBand(80, 92, Pad, Pad);
        c.Instructions = title.Text("Instructions", Style.BodySize, Style.Teal, style: FontStyle.Bold).Fit().TopBand(46, 178, Pad, Pad);
        c.Instructions.Node.Add<AutoTeskX>().TeskFile = "chocolateinst";
        // 330 for the cards and 250 for the title leave 20 of the card's 600 between them.
        var cards = card.Group("ButtonsPanel").Place(Anchor.Bottom).Size(1400, 330);
        cards.Row(Style.Gap * 3, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        c.ButtonsPanel = cards.Rect;
        for (int i = 0; i < 3; i++)
        {
            var face = cards.Group("Card" + i).Wide(218).Tall(300).Skin("Pictures/card-front", Color.White);
            var button = face.Node.Add<Button>();
            face.Node.Text("Text", Style.BodySize, Style.Ink, style: FontStyle.Bold).Fit().Spacing(1).Fill(28, 60, 28, 60);
            c.Buttons.Add(button);
        }
    }

    // ---- 6: questions about the story ----

    static void BuildQuestions(Node panels)
    {
        var card = ReadingCard(panels, "Questions").Node;
        InstructionRow(card, "Pictures/thinking-face", "questionsinst");
        card.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomRight, new Vector2(-Pad, Pad));
        // The bottom inset keeps the questions above the continue button, the top one of 170 below
        // the instruction row.
        var questions = card.Group("Questions").Fill(Pad, Pad + Style.ButtonHeight + Style.GapSmall, Pad, 170);
        ClickQuestion(questions, "Question0", "question0");
        var counter = questions.Full("Question1").Add<CounterQuestion>();
        counter.TeskCode = "question1";
        // The answer must not exceed MaxCount, or it could not be reached. Five units of 132 take
        // 660 of the container's 900, so a higher maximum needs a wider container.
        counter.Answer = 3;
        counter.MaxCount = 5;
        var node = counter.Node;
        node.Text("Title", Style.HeadingSize, Style.Ink, style: FontStyle.Bold).Fit(Style.BodySize).TopBand(140);
        var units = node.Group("Container").Place(Anchor.Bottom, new Vector2(0, 10)).Size(900, 200);
        units.Row(Style.Gap, controlWidth: false, controlHeight: false, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        // Unlike BuildWord and BuildPair, this builder needs a parent, because the picture is
        // created through it.
        counter.UnitPrefab = new Template("Unit", p => p!.Picture("Unit", "Pictures/card-back", 180).Size(132, 180).Node);
        // The buttons stand at 560 either side of the centre, outside the units' container, which
        // ends at 450.
        node.RoundButton("Minus", "Pictures/minus", Style.ButtonQuiet).Place(Anchor.Bottom, new Vector2(-560, 40))
            .Clicked.Add(counter.Rest);
        node.RoundButton("Plus", "Pictures/plus", Style.ButtonQuiet).Place(Anchor.Bottom, new Vector2(560, 40))
            .Clicked.Add(counter.Add);
        ClickQuestion(questions, "Question2", "question2");
        card.Add<Questionnaire>().Hold = AnswerHold;
    }

    /// <summary>The start of a sentence, its gap, and three buttons with the words for it.</summary>
    static void ClickQuestion(Node questions, string name, string code)
    {
        // As a type argument, ClickQuestion means the behaviour and not this method of the same
        // name.
        var q = questions.Full(name).Add<ClickQuestion>();
        q.TeskCode = code;
        var node = q.Node;
        var sentence = node.Group("Sentence").Place(Anchor.Top, new Vector2(0, -20)).Size(1400, 110);
        q.Title = sentence.Text("Title", Style.HeadingSize, Style.Ink, TextAnchor.MiddleRight, FontStyle.Bold).Fit()
            .Place(Anchor.Left).Size(960, 110);
        // The gap runs from 990 to 1350 in a sentence 1400 wide, 30 after the text's end at 960;
        // move both together.
        var gap = sentence.Shape("Gap", Style.Panel, Style.Cream).Place(Anchor.Left, new Vector2(990, 0)).Size(360, 110);
        q.Target = gap.Node.Text("Target", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit().OneLine().Fill(12, 8, 12, 8);
        var row = node.Group("Answers").Place(Anchor.Bottom, new Vector2(0, 20)).Size(1300, Style.ButtonHeight);
        row.Row(Style.Gap * 2, expandWidth: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        // The captions start empty, as the words depend on the question; the buttons are handed
        // over in order from left to right.
        for (int i = 0; i < 3; i++)
            q.Buttons.Add(row.TextButton("Answer" + i, "", Style.ButtonQuiet).Wide(340).Tall(Style.ButtonHeight));
    }

    // ---- 7, 8, 9: what the fox does, why, and what a chocolatada is ----

    static void BuildStoryActions(Node panels)
    {
        var card = ReadingCard(panels, "StoryActions").Node;
        var p = card.Add<StoryActions>();
        card.Picture("Picture", Fox, 260).Place(Anchor.Left, new Vector2(Pad + 20, -40));
        p.Title = card.Text("Title", Style.HeadingSize, Style.Ink, style: FontStyle.Bold).Fit().TopBand(120, Pad, Pad, Pad);
        // The panel passes its Answer method in and keeps the captions it gets back, so it can
        // write the answers' texts itself.
        p.Answers = AnswerColumn(card, p.Answer);
    }

    /// <summary>
    /// Laid out like the StoryActions panel, with a picture at the left and the shared answer
    /// column, but run by its own behaviour.
    /// </summary>
    static void BuildWhatIs(Node panels)
    {
        var card = ReadingCard(panels, "WhatIs").Node;
        var p = card.Add<WhatIs>();
        card.Picture("Picture", "Pictures/hot-beverage", 240).Place(Anchor.Left, new Vector2(Pad + 30, -40));
        p.Title = card.Text("Title", Style.HeadingSize, Style.Ink, style: FontStyle.Bold).Fit().TopBand(120, Pad, Pad, Pad);
        p.Answers = AnswerColumn(card, p.Answer);
    }

    /// <summary>Three answer buttons in a column right of the card's picture; button i answers i.</summary>
    static List<TextLabel> AnswerColumn(Node card, Action<int> answer)
    {
        // The height is exactly three buttons and two gaps. Shifted 150 right of centre, the
        // column starts 390 from the card's left edge, past pictures that end at Pad + 280 at
        // most.
        var column = card.Group("Answers").Place(Anchor.Bottom, new Vector2(150, Pad)).Size(1120, 3 * Style.ButtonHeight + 2 * Style.Gap);
        column.Column(Style.Gap);
        var labels = new List<TextLabel>();
        for (int i = 0; i < 3; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by all the lambdas, so
            // without it every button would answer 3.
            int n = i;
            var b = column.TextButton("Answer" + i, "", Style.ButtonQuiet).Tall(Style.ButtonHeight, min: Style.ButtonHeight);
            b.Clicked.Add(() => answer(n));
            labels.Add(b.Caption());
        }
        return labels;
    }

    static void BuildStoryActs(Node panels)
    {
        var card = ReadingCard(panels, "StoryActs").Node;
        var p = card.Add<StoryActs>();
        p.CorrectAnswer = 2;
        p.Title = card.Text("Title", Style.HeadingSize, Style.Ink, style: FontStyle.Bold).Fit().TopBand(100, Pad, Pad, Pad);
        card.Picture("Picture", Fox, 200).Place(Anchor.BottomLeft, new Vector2(Pad + 10, Pad));
        for (int i = 0; i < 3; i++)
        {
            // All three answers lie on the same spot, so they are readable only while a single one
            // is active; the arrows at either side are for turning through them.
            var answer = card.Shape("Answer" + i, Style.Panel, Style.Cream).Place(Anchor.Centre, new Vector2(0, 10)).Size(1000, 300);
            p.Answers.Add(answer.Node.Text("Text", Style.HeadingSize, Style.Ink).Fit().Fill(Pad, Pad, Pad, Pad));
        }
        p.BackButton = card.RoundButton("Back", Style.ArrowBack, Style.ButtonPrimary).Place(Anchor.Centre, new Vector2(-620, 10));
        p.NextButton = card.RoundButton("Next", Style.ArrowNext, Style.ButtonPrimary).Place(Anchor.Centre, new Vector2(620, 10));
        p.ContinueButton = card.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomRight, new Vector2(-Pad, Pad));
    }

    // ---- 10: Mateo calls Killa ----

    // A tablet in the card's place: the conversation column wide enough for the chat's bubbles and their
    // answer buttons, the round buttons in a band at its right, all above the narrator's bubble.
    const float SideBand = 200;

    /// <summary>
    /// Takes the place and size of a reading card but draws its own dark frame, so changes to
    /// ReadingCard's look do not reach it.
    /// </summary>
    static void BuildCall(Node panels)
    {
        var node = panels.Shape("Dialog", Style.Panel, Style.Ink).Size(CardSize).At(CardAt).Node;
        // The top inset of 128 leaves room for the header, which ends at 12 + 112 = 124. The
        // waiting picture below uses the same insets and must follow any change.
        var scroll = ScrollView.Create(node, "Screen").Fill(28, 28, SideBand, 128);
        scroll.Node.Skin(null, Style.Cream);
        scroll.Content!.Node.Add<RectMask>().Enabled = false;

        // While it rings, the screen shows who is calling.
        var waiting = node.Full("Waiting").Fill(28, 28, SideBand, 128);
        // The waiting node comes after the scroll view and so is drawn over the conversation. It
        // has no background of its own: the cream behind the photo is the scroll view's.
        waiting.Picture("Photo", "Pictures/boy", 300).At(0, 20);
        waiting.Picture("Sign", "Pictures/telephone-receiver", 130).At(140, -110).Node.Add<Appear>();

        var header = node.Group("Header").TopBand(112, 12, 28, SideBand);
        var avatar = header.Shape("Avatar", Style.Circle, Style.Paper).Size(96, 96).Place(Anchor.Left, new Vector2(Style.GapSmall, 0));
        avatar.Node.Picture("Face", "Pictures/boy", 80);
        var contact = header.Text("Contact", Style.HeadingSize, Style.White, TextAnchor.MiddleLeft, FontStyle.Bold).Fill(96 + 2 * Style.Gap, 0, 0, 0);
        contact.Node.Add<AutoTeskX>().TeskFile = "caller";

        // Half of what the button leaves free in the side band centres it there: a button of 120
        // would stand 40 from the edge. The home button has the same place, so only one of the two
        // can be shown at a time.
        var next = node.RoundButton("Next", Style.ArrowNext, Style.ButtonNext, Style.White).Place(Anchor.Right, new Vector2(-(SideBand - Style.RoundButtonSize) / 2, 0));
        var home = node.RoundButton("Home", "Pictures/telephone-receiver", Style.Leaf, Style.Ink).Place(Anchor.Right, new Vector2(-(SideBand - Style.RoundButtonSize) / 2, 0));

        var d = node.Add<Dialog>();
        d.TeskCode = "chat";
        d.Avatars = Kit.Pictures("Pictures/boy", "Pictures/girl");
        d.Images = Kit.Pictures(Fox);
        d._ringClip = Game.Resources.LoadClip("Sounds/Ring");
        d._nextButton = next;
        d._homeButton = home;
        d.Caller = waiting;
        ChatTemplates.Use(d);
    }

    // ---- 11: the story told with stickers ----

    public static readonly string[] StickerPictures =
    {
        Fox, "Pictures/girl", "Pictures/boy", "Pictures/grandmother", "Pictures/hot-beverage", "Pictures/card-back",
        "Pictures/christmas-tree", "Pictures/house", "Pictures/red-apple",
    };

    static void BuildStickers(Node panels)
    {
        var card = ReadingCard(panels, "Stickers").Node;
        var p = card.Add<TellingStickers>();
        p.Recomendation = card.Text("Recomendation", Style.BodySize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Fit()
            .TopBand(80, Pad - 8, Pad, Pad);
        // The sheets' 1060 and the palette's 460 make 1520 of the card's 1600, so the two stay
        // apart only while Pad is under 40.
        var sheets = card.Group("Sheets").Place(Anchor.TopLeft, new Vector2(Pad, -130)).Size(1060, 530);
        for (int k = 0; k < 3; k++)
        {
            // Each sheet fills the group, so they lie on top of one another and only one should be
            // active.
            var page = sheets.Shape("Sheet" + k, Style.Panel, Style.Paper).Fill();
            var sheet = page.Node.Add<Sheet>();
            sheet.MainText = page.Node.Text("Main", Style.BodySize, Style.Ink, TextAnchor.MiddleLeft).Fit().Spacing(1).TopBand(110, 16, 32, 32);
            // The top inset of 140 clears the main text, which ends at 16 + 110 = 126.
            var area = page.Node.Shape("Page", Style.Panel, Style.Sky.WithAlpha(0.25f)).Slices(0.6f).Fill(24, 24, 24, 140);
            // The area is only a background and a target rect; it must not catch presses meant for
            // what lies behind it.
            area.RaycastTarget = false;
            sheet.Target = area.Rect;
            sheet.Placeholder = area.Node.Text("Hint", Style.BodySize, Style.Teal.WithAlpha(0.7f), style: FontStyle.Italic).Fill(Pad, Pad, Pad, Pad);
        }
        // Page arrows in the sheet's lower corners, over the stickers.
        p.BackButton = card.RoundButton("Back", Style.ArrowBack, Style.ButtonPrimary, size: 100).Place(Anchor.BottomLeft, new Vector2(Pad + 12, Pad + 12));
        // 112 is the button's 100 plus the same 12 the back arrow keeps from the sheet's edge.
        p.NextButton = card.RoundButton("Next", Style.ArrowNext, Style.ButtonPrimary, size: 100)
            .Place(Anchor.BottomLeft, new Vector2(Pad + 1060 - 112, Pad + 12));

        var palette = card.Group("Palette").Place(Anchor.TopRight, new Vector2(-Pad, -130)).Size(460, 420);
        // Nine pictures make three rows of three, 390 high before spacing in a palette of 420. A
        // tenth would start a fourth row and run out of the palette.
        palette.Grid(new Vector2(140, 130), new Vector2(Style.GapSmall, Style.GapSmall), 3);
        foreach (var picture in StickerPictures)
        {
            // The node is named after the last part of the path, so "Pictures/girl" becomes
            // "girl". Touchable lets the picture receive the press that picks it up.
            var sticker = palette.Picture(System.IO.Path.GetFileName(picture), picture, 128).Touchable();
            sticker.Node.Add<StickerSource>();
        }
        p.ContinueButton = card.TextButton("Continue", "continuar", Style.ButtonNext).Place(Anchor.BottomRight, new Vector2(-Pad, Pad));
    }
}
