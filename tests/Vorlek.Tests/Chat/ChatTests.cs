/*
 * Covers the chat lessons in four steps: reading one script slice, running a conversation, the
 * height of the bubbles, and the phone call that opens some conversations. A script is split at
 * "|", the first letter of a slice tells its kind, and "*" parts a question from its answers, the
 * right one first. Make builds a DialogManager, or a type derived from it, in a LessonFixture and
 * returns a Chat, through which the tests press next and home and look at the bubbles made so far.
 * Gap is the running height of the column and the place of the next bubble, so many checks come
 * back to it.
 */
using System.Numerics;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Components;

namespace Vorlek.Tests.Chat;

public class ChatScriptTests
{
    /// <summary>
    /// The columns are the slice, the expected kind, the speaker's index, the content and whether a
    /// problem is noted. An index of -1 means no avatar. After "d" a 0 is the first speaker, and
    /// even the "x" of "dxHola" gives the second without a problem.
    /// </summary>
    [Theory]
    [InlineData("tHola, Atuq.", ChatKind.Text, -1, "Hola, Atuq.", false)]
    [InlineData("d1Soy tu abuela.", ChatKind.Avatar, 1, "Soy tu abuela.", false)]
    [InlineData("d0Hola", ChatKind.Avatar, 0, "Hola", false)]
    [InlineData("dxHola", ChatKind.Avatar, 1, "Hola", false)]
    [InlineData("i", ChatKind.Image, -1, "", false)]
    [InlineData("iMi gallina", ChatKind.Image, -1, "Mi gallina", false)]
    [InlineData("q¿Qué come?*maíz*piedras", ChatKind.Question, -1, "¿Qué come?*maíz*piedras", false)]
    [InlineData("s0Me gusta el _____.*pan*sol", ChatKind.Activity, 0, "Me gusta el _____.*pan*sol", false)]
    [InlineData("rTe llama la abuela", ChatKind.Ring, -1, "Te llama la abuela", false)]
    // Slices that break the rules: shown as far as they can be, never a stop.
    [InlineData("", ChatKind.Skip, -1, "", true)]
    [InlineData("d", ChatKind.Skip, -1, "", true)]
    [InlineData("s", ChatKind.Skip, -1, "", true)]
    [InlineData("q¿Sin respuestas?", ChatKind.Text, -1, "¿Sin respuestas?", true)]
    [InlineData("s1¿Sin respuestas?", ChatKind.Avatar, 1, "¿Sin respuestas?", true)]
    public void Slices_are_read_by_their_key(string slice, ChatKind kind, int avatar, string content, bool problem)
    {
        // The 2 is the number of avatars at hand, so both speakers exist and a noted problem comes
        // from the slice itself.
        var line = ChatScript.Parse(slice, 2);
        Assert.Equal(kind, line.Kind);
        Assert.Equal(avatar, line.Avatar);
        Assert.Equal(content, line.Content);
        Assert.Equal(problem, line.Problem != null);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    public void A_second_speaker_without_a_second_avatar_falls_back(int avatars, int expected)
    {
        // The slice asks for avatar 1. With one avatar it falls back to index 0, with none to -1;
        // the line stays an avatar line either way and the problem is noted.
        var line = ChatScript.Parse("d1Hola", avatars);
        Assert.Equal(ChatKind.Avatar, line.Kind);
        Assert.Equal(expected, line.Avatar);
        Assert.NotNull(line.Problem);
    }
}

public class DialogManagerTests
{
    /// <summary>
    /// One running conversation with the assets it was given, so that tests can compare pictures
    /// and clips by reference.
    /// </summary>
    internal sealed class Chat
    {
        public LessonFixture F = null!;
        public DialogManager M = null!;
        /// <summary>
        /// The two avatars differ in size and name, and the single picture in Images lets a second
        /// image line run out of pictures.
        /// </summary>
        public Picture[] Avatars = { new(10, 10, null, "a0"), new(12, 12, null, "a1") };
        public Picture[] Images = { new(40, 30, null, "img0") };
        public AudioClip Ring = AudioClip.Create("ring", 22050, 1, 22050);
        public Learner L => F.Learner;
        public Button Next => M._nextButton!;
        public Button Home => M._homeButton!;
        public void PressNext() => L.Press(Next.Node);
        /// <summary>
        /// The newest bubble; it throws while none has been made.
        /// </summary>
        public DialogBase Last => M.Bubbles[^1];
    }

    /// <summary>
    /// The script goes in under "chat", further texts through more. The type parameter lets the
    /// call tests build a CallReceiver with the same helper.
    /// </summary>
    internal static Chat Make<T>(string script, Action<T>? setup = null, params (string, string)[] more) where T : DialogManager, new()
    {
        var c = new Chat();
        var tesks = new[] { ("chat", script) }.Concat(more).ToArray();
        c.F = new LessonFixture(panels =>
        {
            var m = ChatTemplates.BuildPanel<T>(panels, "Chat", new Vector2(1200, 1000), Vector2.Zero);
            m.Avatars = c.Avatars;
            m.Images = c.Images;
            m._ringClip = c.Ring;
            // Runs after the defaults, so a test can replace avatars, templates or the code, and
            // does so while the panel is still being built.
            setup?.Invoke(m);
            c.M = m;
            return m;
        }, tesks);
        c.L.Wait(1.2f);   // slide in, then the next button grows
        return c;
    }

    [Fact]
    public void Each_key_makes_its_bubble_and_questions_hide_the_next_button()
    {
        var c = Make<DialogManager>("tHola, soy Killa.|d1Hola, Killa.|i|q¿Qué comen las gallinas?*maíz*piedras");
        Assert.True(c.Next.IsUsable);
        // No bubble comes by itself: the first line waits for a press on next.
        Assert.Empty(c.M.Bubbles);

        c.PressNext();
        var text = Assert.IsType<TextDialog>(c.Last);
        Assert.Equal("Hola, soy Killa.", text.Node.GetInChildren<TextLabel>()!.Text);
        Assert.False(text.Node.FindDeep("Ring")!.ActiveSelf);
        // After one bubble Gap is just that bubble's height, and the next bubble hangs at minus
        // that value.
        Assert.Equal(ChatTemplates.TextHeight, c.M.Gap);

        c.PressNext();
        var avatar = Assert.IsType<SimpleDialog>(c.Last);
        Assert.Same(c.Avatars[1], avatar.Node.Find("Avatar")!.Get<Image>()!.Picture);
        Assert.Equal(new Vector2(0, -ChatTemplates.TextHeight), avatar.Rect!.AnchoredPosition);

        c.PressNext();
        var image = Assert.IsType<ImageDialog>(c.Last);
        var picture = image.Node.Find("Picture")!.Get<Image>()!;
        Assert.Same(c.Images[0], picture.Picture);
        Assert.Equal(Vector2.Zero, picture.Rect!.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), picture.Rect.Pivot);
        // The picture is shown at its own size, 40 by 30, centred in its frame.
        Assert.Equal(new Vector2(40, 30), picture.Rect.SizeDelta);

        c.PressNext();
        var question = Assert.IsType<QuestionDialog>(c.Last);
        // Two answers leave two buttons active, however many the template has.
        Assert.Equal(2, question.Buttons.Count(b => b.Node.ActiveSelf));

        // Only a line someone beside it says has a tail pointing at them.
        Picture? Shape(DialogBase d) => (d.Node.FindDeep("Bubble") ?? d.Node.Find("Background"))!.Get<Image>()!.Picture;
        Assert.NotNull(Kit.Load(Style.ChatPlain));
        Assert.All(new DialogBase[] { text, image, question }, d => Assert.Same(Kit.Load(Style.ChatPlain), Shape(d)));
        Assert.NotSame(Kit.Load(Style.ChatPlain), Shape(avatar));
        // Next is off while a question is open, or it could be passed without an answer.
        Assert.False(c.Next.Interactable);
        // The column is exactly as high as the bubbles stacked in it; its width is left to the
        // anchors.
        Assert.Equal(c.M.Gap, c.M.Parent!.SizeDelta.Y);
        Assert.Equal(0, c.M.Parent.SizeDelta.X);
    }

    [Fact]
    public void The_right_answer_is_the_first_wherever_it_stands_and_goes_on_without_next()
    {
        var c = Make<DialogManager>("q¿Qué comen las gallinas?*maíz*piedras|tMuy bien.");
        // The question is the first line, so it takes one press on next before there is anything
        // to answer.
        c.PressNext();
        c.L.Wait(0.6f);
        var q = (QuestionDialog)c.Last;
        Button Labelled(string s) => q.Buttons.Single(b => b.Node.GetInChildren<TextLabel>(true)!.Text == s);
        c.L.Press(Labelled("piedras").Node);
        Assert.Equal(1, c.F.Kks);
        // A wrong answer counts a Kk and adds no bubble, so the question can be tried again.
        Assert.Single(c.M.Bubbles);
        c.L.Press(Labelled("maíz").Node);
        Assert.Equal(1, c.F.Oks);
        Assert.Equal(new[] { "maíz" }, c.M.Answers);
        // The following line is already there though next was not pressed: the right answer itself
        // moves the script on.
        Assert.IsType<TextDialog>(c.Last);
        // Both buttons go dead, so an answered question cannot move the script a second time.
        Assert.All(q.Buttons, b => Assert.False(b.Interactable));
        Assert.True(c.L.WaitUntil(() => c.Next.IsUsable, 1));
    }

    [Fact]
    public void Pictures_are_used_in_script_order_and_a_missing_one_still_counts()
    {
        var c = Make<DialogManager>("iLa chacra|i");
        c.PressNext();
        c.PressNext();
        // The counter rises for the second image line too, although Images holds one picture. Were
        // it not to count, later lines would take the wrong pictures.
        Assert.Equal(2, c.M.ImageCounter);
        var second = (ImageDialog)c.Last;
        Assert.Null(second.Node.Find("Picture")!.Get<Image>()!.Picture);
    }

    [Fact]
    public void A_ringing_line_loops_the_tone_until_home_is_pressed_and_then_goes_on()
    {
        var c = Make<DialogManager>("rTe llama la abuela...|d0¡Hola!");
        c.PressNext();
        Assert.True(c.Last.Node.FindDeep("Ring")!.ActiveSelf);
        // A ringing line within a conversation uses the dialog source, unlike the opening call,
        // which rings on the music source.
        var voice = AudioManager.instance!.DialogSource!;
        Assert.Same(c.Ring, voice.Clip);
        Assert.True(voice.Loop && voice.IsPlaying);
        // With next off, home is the one way on; it stops the tone and brings the next line in one
        // press.
        Assert.False(c.Next.Interactable);
        Assert.True(c.L.WaitUntil(() => c.Home.IsUsable, 1.5f));
        c.L.Press(c.Home.Node);
        Assert.False(voice.IsPlaying);
        Assert.IsType<SimpleDialog>(c.Last);
        Assert.Equal(2, c.M.Bubbles.Count);
    }

    [Fact]
    public void One_more_press_after_the_last_bubble_ends_the_conversation_once()
    {
        var c = Make<DialogManager>("tUno|tDos");
        c.PressNext();
        c.PressNext();
        // Two lines take three presses: the third finds nothing left to show and ends the
        // conversation.
        c.PressNext();
        Assert.False(c.Next.Node.ActiveSelf);
        // Called directly, because the hidden button could not be pressed any more.
        c.M.Next();   // a late call changes nothing
        Assert.True(c.L.WaitUntil(() => c.F.Advanced == 1, 3));
        // Leaves time for a second move of the lesson to show itself before the count is read
        // again.
        c.L.Wait(2);
        Assert.Equal(1, c.F.Advanced);
    }

    [Fact]
    public void A_script_that_breaks_the_rules_is_shown_as_far_as_it_can_be_and_never_stops_the_lesson()
    {
        // Eight slices in four presses: the empty one, "d" and "s" are skipped and the question
        // without answers comes as text; then "s1" becomes an avatar line; then "d1Hola" falls
        // back to the single avatar; the last press skips the two empty ends and closes the chat.
        var c = Make<DialogManager>("|d|s|q¿Sin respuestas?|s1¿Tampoco?|d1Hola||", m => m.Avatars = new[] { new Picture(8, 8) });
        c.PressNext();
        Assert.IsType<TextDialog>(c.Last);   // the empty, 'd' and 's' slices are passed over
        Assert.True(c.Next.IsUsable);
        c.PressNext();
        Assert.IsType<SimpleDialog>(c.Last);
        c.PressNext();
        var hello = Assert.IsType<SimpleDialog>(c.Last);
        Assert.NotNull(hello.Node.Find("Avatar")!.Get<Image>()!.Picture);
        c.PressNext();
        Assert.True(c.L.WaitUntil(() => c.F.Advanced == 1, 3));
        // Broken slices may leave a milder note in the log, but not an error.
        Assert.DoesNotContain(c.F.Host.Engine.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_script_ends_at_the_first_press()
    {
        // No text is stored under "nada", so the conversation has no lines and the first press is
        // already the one that ends it.
        var c = Make<DialogManager>("x", m => m.TeskCode = "nada");
        c.PressNext();
        Assert.Empty(c.M.Bubbles);
        Assert.True(c.L.WaitUntil(() => c.F.Advanced == 1, 3));
    }

    /// <summary>
    /// Taking 30 from 100 leaves 70; taking 250 would give -150 and is held at 0, as a negative gap
    /// would place the next bubble above the column.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, 70f)]
    [InlineData(100f, 250f, 0f)]
    public void Reducing_the_gap_never_goes_below_zero(float gap, float by, float left)
    {
        var c = Make<DialogManager>("t");
        c.M.Gap = gap;
        c.M.ReduceGap(by);
        Assert.Equal(left, c.M.Gap);
    }
}

/// <summary>
/// Uses small templates with fixed heights in place of the usual ones, so that the expected numbers
/// can be added up by hand.
/// </summary>
public class BubbleHeightTests
{
    /// <summary>
    /// A child whose height comes from the layout: the fitter takes the preferred height given
    /// here. Anchored to the top edge and with its pivot there, it spans the parent's width and
    /// grows downwards.
    /// </summary>
    static UiRect Fitted(Node parent, string name, float height, bool top = true)
    {
        var n = new Node(name, parent, ui: true);
        var r = n.Rect!;
        if (top)
        {
            r.AnchorMin = new Vector2(0, 1); r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.5f, 1);
        }
        n.Add<LayoutElement>().PreferredHeight = height;
        n.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        return r;
    }

    /// <summary>
    /// The bubble's root hangs from the top of the column like the real ones. Its height of 50 is a
    /// mere start, so a test that finds another height knows the dialog set it.
    /// </summary>
    static Node Root(Node? parent, string name)
    {
        var root = new Node(name, parent, ui: true);
        var r = root.Rect!;
        r.AnchorMin = new Vector2(0, 1); r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(0, 50);
        return root;
    }

    /// <summary>
    /// The label must be a child, since the tests find an answer by the text of the button's
    /// children.
    /// </summary>
    static Button AnswerButton(Node parent, string name, float x = 0)
    {
        var n = LessonFixture.Box(parent, name, new Vector2(200, 60), new Vector2(x, 0));
        LessonFixture.Text(n, "Text", new Vector2(180, 50), Vector2.Zero);
        return n.Add<Button>();
    }

    [Fact]
    public void An_avatar_bubble_of_one_short_line_is_128_high()
    {
        var c = DialogManagerTests.Make<DialogManager>("d0Hola", m => m.SimpleDialogPrefab = new Template("S", p =>
        {
            var root = Root(p, "S");
            root.Add<SimpleDialog>();
            new Node("Avatar", root, ui: true).Add<Image>();
            LessonFixture.Text(root, "Text", new Vector2(100, 30), Vector2.Zero);
            Fitted(root, "Fit", 30);
            return root;
        }));
        c.PressNext();
        // The short text is just 30 high, yet the bubble comes out at 128, neither the text's
        // height nor the root's 50. Being the first bubble, it also sets Gap to 128.
        Assert.Equal(128, c.Last.Rect!.Height);
        Assert.Equal(128, c.M.Gap);
    }

    [Fact]
    public void A_question_bubble_stacks_its_title_and_answers_with_margins()
    {
        var c = DialogManagerTests.Make<DialogManager>("q¿Sí?*sí*no", m => m.QuestionDialogPrefab = new Template("Q", p =>
        {
            var root = Root(p, "Q");
            var title = Fitted(root, "Title", 60);
            title.Node.Add<TextLabel>();
            var content = Fitted(root, "Content", 200);
            AnswerButton(content.Node, "A", -110);
            AnswerButton(content.Node, "B", 110);
            // The template does not assign Title or Content, so the dialog has to find both among
            // the children.
            root.Add<QuestionDialog>();
            return root;
        }));
        c.PressNext();
        var q = (QuestionDialog)c.Last;
        // Margins of 40 lie above, between and below the parts: 40 + 60 + 40 + 200 + 40 = 380. So
        // the title starts at -40 and the answers at -(40 + 60 + 40) = -140.
        Assert.Equal(380, q.Rect!.Height);
        Assert.Equal(new Vector2(0, -40), q.Title!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -140), q.Content!.AnchoredPosition);
        Assert.Equal("¿Sí?", q.Title.Node.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void A_fill_the_blank_bubble_shrinks_to_its_upper_part_after_the_right_answer()
    {
        var c = DialogManagerTests.Make<DialogManager>("s0Como _____ con mi abuela.*pan*sopa|tRico.", m => m.ActivityDialogPrefab = new Template("A", p =>
        {
            var root = Root(p, "A");
            var d = root.Add<ActivityDialog>();
            var up = new Node("Up", root, ui: true);
            var ur = up.Rect!;
            // The upper part stays pinned to the top, so that it keeps its place when the answers
            // below it go.
            ur.AnchorMin = new Vector2(0, 1); ur.AnchorMax = Vector2.One; ur.Pivot = new Vector2(0.5f, 1);
            d.Avatar = new Node("Avatar", up, ui: true).Add<Image>();
            var fit = Fitted(up, "Fit", 10);
            d.Title = fit.Node.Add<TextLabel>();
            var down = new Node("Down", root, ui: true);
            down.Rect!.SizeDelta = new Vector2(600, 200);
            // Three buttons for two answers; the third must be hidden.
            d.Answers = new[] { AnswerButton(down, "A", -110), AnswerButton(down, "B", 110), AnswerButton(down, "C", 400) };
            return root;
        }));
        c.PressNext();
        var a = (ActivityDialog)c.Last;
        // The upper part takes 100, though its text is just 10 high, and the answers below take
        // 200.
        Assert.Equal(300, a.Rect!.Height);
        Assert.Equal(100, a.Up!.Height);
        Assert.False(a.Answers[2].Node.ActiveSelf);
        Assert.Same(c.Avatars[0], a.Avatar!.Picture);
        Assert.Equal(300, c.M.Gap);

        c.L.Press(a.Answers.Single(b => b.Node.GetInChildren<TextLabel>(true)!.Text == "sopa").Node);
        Assert.Equal(1, c.F.Kks);
        // A wrong answer leaves the height alone, as the answer area is still needed.
        Assert.Equal(300, c.M.Gap);
        c.L.Press(a.Answers.Single(b => b.Node.GetInChildren<TextLabel>(true)!.Text == "pan").Node);
        // Gap drops from 300 to 100 as soon as the answer is right, before the next bubble is
        // made; otherwise that bubble would hang 200 too low.
        Assert.Equal(100, c.M.Gap);   // the column shrank by the answer area
        // The blank is replaced by the right word, bold and coloured, with the rest of the
        // sentence kept.
        Assert.Equal("Como <b><color=#23701c>pan</color></b> con mi abuela.", a.Title!.Text);
        Assert.Single(c.M.Bubbles);
        // Unlike a plain question, this one brings the next line after a short while, which leaves
        // time for the bubble to shrink.
        Assert.True(c.L.WaitUntil(() => c.M.Bubbles.Count == 2, 1));
        Assert.Equal(100, a.Rect.Height, 2);
        Assert.Equal(new Vector2(0, -100), c.Last.Rect!.AnchoredPosition);
        Assert.Equal(new[] { "pan" }, c.M.Answers);
    }
}

/// <summary>
/// A CallReceiver is a DialogManager with a call screen before it: home answers the call, and only
/// then does the script begin.
/// </summary>
public class CallReceiverTests
{
    [Fact]
    public void The_call_rings_shows_the_caller_and_is_answered_once()
    {
        var c = DialogManagerTests.Make<CallReceiver>("d0¡Hola, soy tu abuela!|tVen a la cocina.", m =>
        {
            m.AvatarSprite = new Picture(200, 200, null, "grandmother");
            m.Bgm = AudioClip.Create("music", 44100, 1, 22050);
        }, ("caller", "Abuela Rosa"));
        var call = (CallReceiver)c.M;
        var music = AudioManager.instance!.BgmSource!;
        // The ring takes the place of the music, and the panel's own Bgm starts once the call is
        // answered.
        Assert.Same(c.Ring, music.Clip);
        Assert.Equal("Abuela Rosa", call.Info!.Text);
        Assert.Same(call.AvatarSprite, call.Avatar!.Picture);
        Assert.False(c.Next.IsUsable);
        Assert.True(c.L.WaitUntil(() => c.Home.IsUsable, 3));
        Assert.False(c.Next.IsUsable);   // the conversation waits for the answer

        // A double press answers once.
        c.L.Press(c.Home.Node);
        // The second press may find the button already out of reach, so it need not hit; the
        // direct call to OnHome then tries the same thing past the button.
        c.L.Press(c.Home.Node, mustHit: false);
        call.OnHome();
        Assert.Same(call.Bgm, music.Clip);
        Assert.True(c.L.WaitUntil(() => !call.Info.Node.ActiveSelf, 1));
        Assert.False(call.Avatar.Node.ActiveSelf);
        c.L.Wait(0.5f);
        // Answering brings the first line without a press on next. One bubble and a Count of 0
        // show that three attempts to answer moved the script a single time.
        Assert.Single(c.M.Bubbles);
        Assert.Equal(0, c.M.Count);
        Assert.True(c.L.WaitUntil(() => c.Next.IsUsable, 1));
        c.PressNext();
        Assert.Equal(2, c.M.Bubbles.Count);
    }

    [Fact]
    public void A_later_ringing_line_is_answered_with_home_after_the_call_screen_has_gone()
    {
        // Home has two jobs here: it answers the opening call and later the ringing line. The
        // second must still work when the call screen is gone, and must go on with the script and
        // not begin it again.
        var c = DialogManagerTests.Make<CallReceiver>("tHola|rOtra llamada|d0Sigue", m =>
        {
            m.AvatarSprite = new Picture(200, 200, null, "g");
            m.Bgm = AudioClip.Create("music", 44100, 1, 22050);
        }, ("caller", "Abuela"));
        Assert.True(c.L.WaitUntil(() => c.Home.IsUsable, 3));
        c.L.Press(c.Home.Node);
        Assert.True(c.L.WaitUntil(() => c.Next.IsUsable, 2));
        c.PressNext();                      // the ringing line
        Assert.Equal(2, c.M.Bubbles.Count);
        Assert.True(c.L.WaitUntil(() => c.Home.IsUsable, 2));
        c.L.Press(c.Home.Node);
        c.L.Wait(1f);
        // The greeting, the ringing line and the one after it: the press on home added exactly one
        // bubble.
        Assert.Equal(3, c.M.Bubbles.Count);
    }
}
