/*
 * Checks the pieces that lessons share on a small lesson built in code. Fixture lays out a mode
 * panel and a reading panel under a canvas root, gives the lesson one text, lets the test add
 * nodes of its own, and then steps until the first panel shows. Creation is deferred meanwhile, so
 * the components start only when the whole tree is in place.
 */
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.StartMenu;

public class LessonPiecesTests
{
    sealed class Lesson : Activity { }

    sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly Lesson Lesson;
        public readonly Node Root;

        public Fixture(Action<Node>? more = null)
        {
            using (Host.Engine.DeferCreation())
            {
                Root = Canvas.CreateRoot("Lesson").Node;
                new Node("Background", Root).Add<Image>();
                _ = new Node("Character", Root);
                var panels = new Node("Panels", Root);
                var mode = new Node("Mode", panels);
                mode.Add<GameMenu>();
                foreach (var name in new[] { "Test", "Exam" }) new Node(name, mode).Add<Button>();
                new Node("Reading", panels).Add<FakePanel>();
                Lesson = Root.Add<Lesson>();
                // Slices are parted by | and counted from 0, so this text has positions 0 to 2.
                Lesson.Tesks["cuento"] = "Había una vez|una llama|que leía";
                // Runs inside the deferred block, so the components a test adds can still be
                // configured and find the lesson's text already there.
                more?.Invoke(Root);
            }
            Assert.True(Host.StepUntil(() => Lesson.GetPanel(0).Node.ActiveSelf, 5), "the lesson did not show its first panel");
        }

    }

    [Theory]
    [InlineData("Test", Activity.ACTIVITY_MODE.TEST)]
    [InlineData("Exam", Activity.ACTIVITY_MODE.EXAM)]
    public void TheModeChoiceStartsTheLessonInTheChosenMode(string button, Activity.ACTIVITY_MODE mode)
    {
        var f = new Fixture();
        // Starts in the opposite mode, so the check below proves that the click changed it.
        f.Lesson.Mode = mode == Activity.ACTIVITY_MODE.TEST ? Activity.ACTIVITY_MODE.EXAM : Activity.ACTIVITY_MODE.TEST;
        f.Lesson.GetPanel(0).Node.Find(button)!.Get<Button>()!.Click();
        Assert.Equal(mode, f.Lesson.Mode);
        Assert.Contains(f.Host.Engine.Log.Recent, l => l.Text == "Mode: " + mode);
        Assert.True(f.Host.StepUntil(() => f.Lesson.CurrentPanel == 1, 5));
        Assert.True(f.Lesson.GetPanel(1).Node.ActiveSelf);
        Assert.Throws<NotImplementedException>(() => f.Lesson.GetPanel(0).Completed());
    }

    [Fact]
    public void SkipEndsTheSentenceAndTheStartButtonGoesAwayWhenPressed()
    {
        var f = new Fixture(root =>
        {
            new Node("Skip", root).Add<Button>().Node.Add<Skip>();
            new Node("Start", root).Add<Button>().Node.Add<InitButton>();
        });
        // Bubble is static and outlives a test, so it is set here instead of trusting the value it
        // happens to have.
        Activity.Bubble = true;
        f.Root.Find("Skip")!.Get<Button>()!.Click();
        Assert.False(Activity.Bubble);
        f.Root.Find("Start")!.Get<Button>()!.Click();
        Assert.False(f.Root.Find("Start")!.ActiveSelf);
    }

    /// <summary>
    /// Position 1 gives the second slice. Position 3 lies past the last one and nada names no text,
    /// so in those cases the label keeps escena.
    /// </summary>
    [Theory]
    [InlineData("cuento", 1, "una llama", "Había una vez|una llama|que leía")]
    [InlineData("cuento", 3, "escena", "Había una vez|una llama|que leía")]
    [InlineData("nada", 0, "escena", "escena")]
    public void SelfFillingTextsShowTheFileOrOneSliceAndKeepTheirTextOtherwise(string file, int slice, string sliceShown, string wholeShown)
    {
        TextLabel? one = null, whole = null;
        var f = new Fixture(root =>
        {
            var n = new Node("Slice", root);
            one = n.Add<TextLabel>();
            one.Text = "escena";
            var x = n.Add<AutoTeskX>();
            x.TeskFile = file;
            x.Position = slice;
            var w = new Node("Whole", root);
            whole = w.Add<TextLabel>();
            whole.Text = "escena";
            w.Add<AutoTesk>().TeskFile = file;
        });
        Assert.Equal(sliceShown, one!.Text);
        Assert.Equal(wholeShown, whole!.Text);
    }
}
