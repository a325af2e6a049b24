/*
 * Checks what Talk lays over a scene: speech bubbles, information pop-ups and achievement badges.
 * The tests call the single Talk.Instance with a node to attach to, step the headless host, and
 * then look at the resulting nodes, their animation and the references Talk keeps. Talk tracks one
 * current bubble and one current pop-up, so a new bubble replaces the old one, whereas pop-ups can
 * pile up with the newest as current. Removal is checked after a step, and touches are made as
 * real clicks at screen positions.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Services;

public class OverlayTests
{
    readonly HeadlessHost _host = new();
    readonly Node _lesson;

    public OverlayTests()
    {
        _lesson = Canvas.CreateRoot("Lesson").Node;
        _host.Step();
    }

    /// <summary>
    /// Clicks need a screen position, and taking it from the node's current bounds means the click
    /// follows the layout; the node must have reached its place first.
    /// </summary>
    static Vector2 Centre(Node n) => n.Rect!.WorldBounds.Center;

    SpeechBubble[] Bubbles() => _host.Engine.Scenes.FindAll<SpeechBubble>();

    [Fact]
    public void ABubbleWithATimeGoesAwayAfterThatMuchFrameTime()
    {
        Talk.Instance.InBubble(_lesson, "Hola", 2.75f, 0);
        var bubble = Talk.Instance.CurrentSpeechBubble!;
        // The two waits bracket the limit: 2.7 s is just short of 2.75 and 2.8 s is just past it.
        _host.StepSeconds(2.7f);
        Assert.True(bubble.Exists());
        _host.StepSeconds(0.1f);
        Assert.False(bubble.Exists());
    }

    [Fact]
    public void ABubbleWithoutATimeStaysUntilShutUp()
    {
        Talk.Instance.InBubble(_lesson, "Hola", 0, 0);
        var bubble = Talk.Instance.CurrentSpeechBubble!;
        _host.StepSeconds(30);
        Assert.True(bubble.Exists());
        Talk.Instance.ShutUp();
        _host.Step();
        Assert.False(bubble.Exists());
        Assert.Null(Talk.Instance.CurrentSpeechBubble);
    }

    [Fact]
    public void TheBubblePopsUpFromNothingInAboutHalfASecond()
    {
        Talk.Instance.InBubble(_lesson, "Hola", 0, 0);
        var bubble = Talk.Instance.CurrentSpeechBubble!;
        // Read before any step, so the bubble must start at nothing in the call itself and not
        // flash at full size first.
        Assert.Equal(0f, bubble.Transform.LocalScale.X);
        _host.StepSeconds(0.1f);
        Assert.InRange(bubble.Transform.LocalScale.X, 0.3f, 0.7f);
        _host.StepSeconds(0.5f);
        Assert.True(bubble.Transform.LocalScale.X > 0.97f);
    }

    [Fact]
    public void TwoBubblesInARowLeaveOneWithTheSecondMessage()
    {
        Talk.Instance.InBubble(_lesson, "primero", 0, 0);
        // Both calls fall in the same frame, so the first bubble is replaced before it has had a
        // frame of its own.
        Talk.Instance.InBubble(_lesson, "segundo", 0, 0);
        _host.Step();
        var only = Assert.Single(Bubbles());
        Assert.Equal("segundo", only.TextField!.Text);
        Assert.Same(only, Talk.Instance.CurrentSpeechBubble);
    }

    /// <summary>
    /// Zero and negative sizes both mean that no size was asked for, so -3 falls back to the
    /// template just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(0, Style.BubbleSize)]
    [InlineData(-3, Style.BubbleSize)]
    [InlineData(38, 38)]
    public void ASizeAboveZeroSetsTheTextSizeOtherwiseTheTemplateKeepsIts(int size, int expected)
    {
        Talk.Instance.InBubble(_lesson, "Hola", 0, size);
        Assert.Equal(expected, Talk.Instance.CurrentSpeechBubble!.TextField!.FontSize);
    }

    [Fact]
    public void TheBubbleGrowsWithItsTextButNoWiderThanItsLimit()
    {
        Talk.Instance.InBubble(_lesson, "Sí", 0, 0);
        // The size follows from the text's layout, so it is read after two frames and not straight
        // after the call.
        _host.Step(2);
        var small = Talk.Instance.CurrentSpeechBubble!.Rect!.Size;
        Talk.Instance.InBubble(_lesson, string.Join(" ", Enumerable.Repeat("palabra", 40)), 0, 0);
        _host.Step(2);
        var big = Talk.Instance.CurrentSpeechBubble!.Rect!.Size;
        Assert.True(small.X < big.X && small.Y < big.Y);
        // Forty words are far too long for one line, so the width stops exactly at the limit and
        // the rest must go into height: more than three text sizes tall means the text has
        // wrapped.
        Assert.Equal(Style.BubbleMaxWidth, big.X);
        Assert.True(big.Y > 3 * Style.BubbleSize);
    }

    [Fact]
    public void ABubbleWithItsOwnPictureTakesThePictureSizeAndPlace()
    {
        var picture = new Picture(300, 180);
        Talk.Instance.InBubble(_lesson, "Hola", 0, 36, picture, new Vector2(-500, 320));
        // A given picture fixes the bubble's size, here 300 by 180, and the position is taken as
        // given, so neither depends on the text.
        _host.Step(3);
        var bubble = Talk.Instance.CurrentSpeechBubble!;
        Assert.Same(picture, bubble.Node.GetInChildren<Image>()!.Picture);
        Assert.Equal(new Vector2(300, 180), bubble.Rect!.Size);
        Assert.Equal(new Vector2(-500, 320), bubble.Rect.AnchoredPosition);
        Assert.Equal(36, bubble.TextField!.FontSize);
    }

    [Fact]
    public void OverlaysUnderAPlainNodeGetACanvasOfTheirOwnAndAreDrawn()
    {
        // This node has no canvas above it, and without one the bubble would have nothing to be
        // drawn on.
        var controller = new Node("Controller");
        Talk.Instance.InBubble(controller, "Hola", 0, 0);
        _host.Step(40);
        var bubble = Talk.Instance.CurrentSpeechBubble!;
        Assert.NotNull(bubble.Node.GetInParent<Canvas>());
        // The bubble's parent is the added canvas and the canvas hangs under the controller, so
        // the overlay still belongs to the node that asked for it.
        Assert.Same(controller, bubble.Node.Parent!.Parent);
        // Existing as a node is not enough: the bubble's picture has to be among the quads really
        // sent to the screen, after 40 frames of growing.
        Assert.Contains(_host.Engine.DrawList.Quads.ToArray(), q => q.Picture?.Name == Style.BubbleRight);
    }

    [Fact]
    public void TheOverlaysDemoBubbleGoesLikeASpokenSentence()
    {
        var host = new HeadlessHost();
        Vorlek.Scenes.GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadNow(OverlaysDemo.Name);
        host.Step(2);
        var bubble = Talk.Instance.CurrentSpeechBubble;
        Assert.True(bubble.Exists());
        // The margin of 0.2 s goes past the demo's own time, so the test follows that constant if
        // it changes.
        host.StepSeconds(OverlaysDemo.BubbleTime + 0.2f);
        Assert.False(bubble.Exists());
    }

    [Fact]
    public void HidingInformationRemovesOnlyTheNewestPopUp()
    {
        Talk.Instance.ShowInformation(_lesson, "Uno", "primero");
        var first = Talk.Instance.CurrentInformation!;
        Talk.Instance.ShowInformation(_lesson, "Dos", "segundo");
        var second = Talk.Instance.CurrentInformation!;
        Assert.NotSame(first, second);
        Assert.True(Talk.Instance.HaveInformation);

        Talk.Instance.HideInformation();
        _host.Step();
        // The older pop-up stays on the screen, but Talk does not fall back to it: HaveInformation
        // is false although one is still there.
        Assert.True(first.Exists());
        Assert.False(second.Exists());
        Assert.False(Talk.Instance.HaveInformation);
        Assert.Null(Talk.Instance.CurrentInformation);
    }

    [Fact]
    public void TheInformationOpensWhenItsTitleIsTouchedAndContinueClosesIt()
    {
        Talk.Instance.ShowInformation(_lesson, "¿Qué es?", "Una receta.");
        var info = Talk.Instance.CurrentInformation!.Get<Information>()!;
        Assert.Equal(0f, info.Transform.LocalScale.X);
        Assert.Equal("¿Qué es?", info.Title!.Node.GetInChildren<TextLabel>()!.Text);
        Assert.Equal("Una receta.", info.Body!.Node.Find("Text")!.Get<TextLabel>()!.Text);
        // The pop-up needs about a second to grow, and its positions and sizes on the screen mean
        // little until it has.
        _host.StepSeconds(1.1f);
        Assert.Equal(1f, info.Transform.LocalScale.X, 3);

        // Closed: the body waits one body height up, outside its mask.
        Assert.True(info.Body.Height > 0);
        // An offset of exactly one body height leaves the body just above its mask with no
        // overlap, which is what hides it.
        Assert.Equal(info.Body.Height, info.Body.AnchoredY);
        var mask = info.Node.Find("Bodymask")!;
        Assert.NotNull(mask.Get<RectMask>());
        Assert.False(mask.Rect!.WorldBounds.Overlaps(info.Body.WorldBounds));
        // NodeAt may find nothing, or a node inside another button, so the nearest button above
        // the hit is compared with Continue.
        var hit = UiSystem.Of(_host.Engine).NodeAt(Centre(info.Continue!.Node))?.GetInParent<Button>();
        Assert.NotSame(info.Continue, hit); // hidden by the mask: it cannot be touched yet

        // Kept in a variable because opening removes the close button, and the test has to ask
        // about that same object afterwards.
        var close = info.Close!;
        _host.Click(Centre(info.Title.Node));
        _host.Step();
        // A title that stayed touchable could start the slide a second time while the body is
        // already moving.
        Assert.False(info.Title.Interactable);
        Assert.False(close.Exists());
        _host.StepSeconds(0.25f);
        // With an ease-out of 1 - (1 - t)², half the time leaves a quarter of the way, so the
        // offset should be near 0.25 of the height; the lower bound shows it has not arrived yet.
        Assert.InRange(info.Body.AnchoredY, 1, info.Body.Height * 0.5f); // quadratic ease-out: past half way
        _host.StepSeconds(0.3f);
        Assert.Equal(0f, info.Body.AnchoredY, 3);

        _host.Click(Centre(info.Continue.Node));
        _host.Step(2);
        Assert.False(info.Node.Exists());
        Assert.False(Talk.Instance.HaveInformation);
    }

    [Fact]
    public void TheCloseButtonClosesTheClosedPopUp()
    {
        Talk.Instance.ShowInformation(_lesson, "Título", "Texto");
        var node = Talk.Instance.CurrentInformation!;
        // The click is aimed at the button's centre, so the pop-up must have grown to full size
        // before that point is taken.
        _host.StepSeconds(1.1f);
        _host.Click(Centre(node.Get<Information>()!.Close!.Node));
        _host.Step(2);
        Assert.False(node.Exists());
    }

    [Fact]
    public void ClosingAnOlderPopUpRemovesThatOneAndKeepsTheNewest()
    {
        Talk.Instance.ShowInformation(_lesson, "Uno", "primero");
        var first = Talk.Instance.CurrentInformation!;
        Talk.Instance.ShowInformation(_lesson, "Dos", "segundo");
        var second = Talk.Instance.CurrentInformation!;
        // The older pop-up is closed through its own component, not through Talk, so Talk must not
        // drop its reference to the newer one.
        first.Get<Information>()!.Hide();
        _host.Step();
        Assert.False(first.Exists());
        Assert.True(second.Exists());
        Assert.Same(second, Talk.Instance.CurrentInformation);
    }

    [Fact]
    public void AnAchievementStoresItsKeyAndItsBadgeSlidesInStaysAndFades()
    {
        Talk.Instance.WinAchievement(_lesson, "Notebook");
        // The name is stored in capitals, so whoever reads the setting must use NOTEBOOK and not
        // the name passed in.
        Assert.Equal(1, Game.Settings.GetInt("NOTEBOOK"));
        var badge = Assert.Single(_host.Engine.Scenes.FindAll<Achievement>());
        Assert.NotNull(badge.Logo!.Picture);
        // The badge starts 200 units to the right of its resting place, and a second later less
        // than 2 units remain.
        Assert.Equal(new Vector2(200, 0), badge.Rt!.AnchoredPosition);

        _host.StepSeconds(1);
        Assert.True(badge.Rt.AnchoredPosition.X < 2f);
        // At rest the badge sits inside the screen's top-right corner.
        var logo = badge.Logo.Rect!.WorldBounds;
        Assert.True(logo.XMax <= _host.Engine.ScreenSize.X && logo.YMax <= _host.Engine.ScreenSize.Y);
        // Together with the check above, this puts the whole logo inside the upper right quarter
        // of the screen, with y growing upwards.
        Assert.True(logo.XMin > _host.Engine.ScreenSize.X / 2 && logo.YMin > _host.Engine.ScreenSize.Y / 2);

        // At 4.9 s in all the badge is still fully opaque, so fading starts later; at 6.5 s it
        // must have faded and been removed.
        _host.StepSeconds(3.9f);
        Assert.True(badge.Exists());
        Assert.Equal(1f, badge.Logo.Color.A);
        _host.StepSeconds(1.6f);
        Assert.False(badge.Exists());
    }

    [Fact]
    public void AnAchievementWithoutAPictureStoresItsKeyAndShowsNothing()
    {
        // No picture belongs to this name, so the badge is left out, but the achievement itself
        // must still be stored.
        Talk.Instance.WinAchievement(_lesson, "Nadador");
        _host.Step();
        Assert.Equal(1, Game.Settings.GetInt("NADADOR"));
        Assert.Empty(_host.Engine.Scenes.FindAll<Achievement>());
    }

    [Fact]
    public void TalkIsOneObjectForTheRunAndItsBubbleEndsWithTheScene()
    {
        _host.Engine.Scenes.Register("A", _ => Canvas.CreateRoot("A"));
        _host.Engine.Scenes.Register("B", _ => Canvas.CreateRoot("B"));
        _host.Engine.Scenes.LoadNow("A");
        var talk = Talk.Instance;
        // The bubble hangs under scene A's canvas and so goes with that scene, while Talk itself
        // lives on outside it.
        talk.InBubble(_host.Engine.Scenes.Active.Roots[0], "Hola", 0, 0);
        _host.Engine.Scenes.LoadNow("B");
        _host.Step();
        Assert.Same(talk, Talk.Instance);
        Assert.True(talk.Exists());
        Assert.False(talk.CurrentSpeechBubble.Exists());
        // Talk must cope with its bubble having vanished without a ShutUp: the next call in the
        // new scene has to make a fresh one.
        talk.InBubble(_host.Engine.Scenes.Active.Roots[0], "Otra vez", 0, 0);
        Assert.True(talk.CurrentSpeechBubble.Exists());
    }
}
