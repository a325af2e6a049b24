/*
 * Checks where the narrator's speech bubble is placed when something already stands, or later
 * appears, in its usual spot. HomeRect first measures the undisturbed place, Obstacle then puts a
 * node there, and Say speaks again so that the new place can be compared. Rectangles are in screen
 * pixels throughout, and Obstacle converts them to canvas units. The size given to the constructor
 * lets the derived class repeat the inherited tests on a smaller window.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Services;

/// <summary>The narrator's bubble never covers what a child must read or touch, wherever a panel put it.</summary>
public class BubbleRoomTests
{
    readonly HeadlessHost _host;
    readonly Node _lesson;

    public BubbleRoomTests() : this(1920, 1080) { }

    protected BubbleRoomTests(int width, int height)
    {
        _host = new HeadlessHost(screen: new Vector2(width, height));
        _lesson = Canvas.CreateRoot("Lesson").Node;
        _lesson.Backdrop("Abril");
        _host.Step();
    }

    /// <summary>
    /// The time of 0 keeps the bubble up until it is shut up, and the 0.6 s wait lets its pop-up
    /// and any move finish before it is measured.
    /// </summary>
    SpeechBubble Say(string text = "Lee con atención el título, el texto y los materiales.")
    {
        Talk.Instance.InBubble(_lesson, text, 0, 0);
        var bubble = Talk.Instance.CurrentSpeechBubble!;
        _host.StepSeconds(0.6f);
        return bubble;
    }

    /// <summary>Where the bubble stands when nothing is in its way.</summary>
    RectF HomeRect()
    {
        var bubble = Say();
        var home = bubble.FullSizeScreenRect();
        // The measuring bubble must be gone before the test proper starts, or the next sentence
        // would begin with an old one on the screen.
        Talk.Instance.ShutUp();
        _host.Step();
        return home;
    }

    Node Obstacle(string kind, RectF at)
    {
        Node node;
        switch (kind)
        {
            case "text":
                var text = _lesson.Text("Materials", Style.BodySize, Style.Ink, TextAnchor.UpperLeft);
                text.Text = "• Media papaya madura\n• 1 plátano de seda\n• 3 vasos de agua hervida fría";
                node = text.Node;
                break;
            case "button":
                node = _lesson.TextButton("Continue", "", Style.ButtonNext).Node;
                // The label is emptied so that the button itself has to push the bubble away, not
                // the text on it.
                node.GetInChildren<TextLabel>()!.Text = "";
                break;
            case "figure":
                // This is the same picture as the decoration below; KeepClear is the difference
                // that makes the bubble avoid it.
                node = _lesson.Picture("Grandmother", "Pictures/grandmother", 100).KeepClear().Node;
                break;
            default:
                node = _lesson.Picture("Pot", "Pictures/grandmother", 100).Node; // decoration
                break;
        }
        // Placing works in canvas units, so pixels are divided by the scale: at a scale of 2/3, 80
        // pixels become 120 units.
        float scale = _lesson.Get<Canvas>()!.Scale; // screen pixels per canvas unit
        node.Place(Anchor.BottomLeft, at.Min / scale, Vector2.Zero).Size(at.Width / scale, at.Height / scale);
        return node;
    }

    /// <summary>
    /// A text's box can be larger than its letters, so for labels the drawn ink is what must stay
    /// uncovered; other nodes count with their whole rectangle.
    /// </summary>
    static RectF Drawn(Node n) => n.Get<TextLabel>()?.ScreenInkBounds() ?? n.Rect!.WorldBounds;

    [Theory]
    [InlineData("text", true)]
    [InlineData("button", true)]
    [InlineData("figure", true)]
    [InlineData("decoration", false)]
    public void WhatMustStayVisibleAtTheBubblesPlacePushesItAwayDecorationDoesNot(string kind, bool moves)
    {
        var home = HomeRect();
        // Inset by 40 pixels at the left and right and 20 at the top and bottom, the obstacle lies
        // inside the bubble's usual place and would surely be covered if nothing moved.
        var obstacle = Obstacle(kind, new RectF(home.X + 40, home.Y + 20, home.Width - 80, home.Height - 40));
        _host.Step();
        var bubble = Say();
        var now = bubble.FullSizeScreenRect();
        if (moves)
        {
            Assert.False(now.Overlaps(Drawn(obstacle)), $"the bubble at {now} covers the {kind} at {Drawn(obstacle)}");
            var screen = _host.Engine.ScreenSize;
            Assert.True(now.XMin >= 0 && now.YMin >= 0 && now.XMax <= screen.X && now.YMax <= screen.Y, $"off the screen: {now}");
        }
        else Assert.Equal(home, now);
        // Pushed away, its tail would point at no one: it wears the shape without one.
        Assert.Equal(moves, bubble.Tailless);
        // It never stands on the narrator either.
        Assert.False(now.Overlaps(_lesson.Find("Narrator")!.Rect!.WorldBounds));
    }

    [Fact]
    public void ATextThatAppearsUnderTheBubbleMakesItGlideAwayWithinHalfASecond()
    {
        var bubble = Say();
        var home = bubble.FullSizeScreenRect();
        var late = Obstacle("text", new RectF(home.X, home.Y, home.Width, home.Height));
        _host.StepSeconds(0.1f);
        // The overlap is still there after 0.1 s, which shows that the bubble glides instead of
        // jumping; 0.7 s after the text appeared it must be clear.
        Assert.True(bubble.FullSizeScreenRect().Overlaps(Drawn(late)));
        _host.StepSeconds(0.6f);
        Assert.False(bubble.FullSizeScreenRect().Overlaps(Drawn(late)));
        Assert.True(bubble.Tailless);
        // The next sentence, once the text has gone, is said from the narrator's side, tail and all.
        late.Destroy();
        _host.Step();
        Assert.False(Say().Tailless);
    }

    [Fact]
    public void WithNoFreePlaceAtAllTheBubbleStaysAtItsOwnCornerAndCoversAsLittleAsItCan()
    {
        var home = HomeRect();
        var everything = _lesson.Shape("Board", null, Style.Paper);
        // The button makes the board something to touch, so covering the whole canvas with it
        // leaves no free place.
        everything.Node.Add<Button>();
        everything.Fill();
        _host.Step();
        var now = Say().FullSizeScreenRect();
        // The right and bottom edges stay where they were, so the bubble can shrink only from its
        // left and top.
        Assert.Equal((home.XMax, home.YMin), (now.XMax, now.YMin));
        Assert.True(now.Width * now.Height < home.Width * home.Height, $"{now} is not smaller than {home}");
    }
}

/// <summary>The same on a small window, where the canvas is scaled down to fit.</summary>
public sealed class BubbleRoomOnASmallWindowTests() : BubbleRoomTests(1280, 720);
