/*
 * Checks how a picture sequence advances, wraps, pauses, stops and reports its end, and how an
 * element with Appear grows into view. Make builds the image on a canvas in the test's own host,
 * Play starts it and records into _shown and _completedAt, and the tests then step the host's
 * clock and compare. Times are measured from the call to Play, so the frame spent in Make does not
 * count.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Services;

public class AnimatedImageTests
{
    readonly HeadlessHost _host = new();
    readonly Picture[] _frames = Enumerable.Range(0, 4).Select(i => new Picture(2, 2, name: "f" + i)).ToArray();
    readonly List<(double At, int Frame)> _shown = new();
    /// <summary>
    /// Stays null until the sequence reports its end, which is how a test tells a running loop from
    /// a finished one.
    /// </summary>
    double? _completedAt;

    AnimatedImage Make(bool loop, bool playOnAwake = false)
    {
        var canvas = Canvas.CreateRoot("Canvas").Node;
        var node = new Node("Flip", canvas);
        node.Add<Image>();
        AnimatedImage image;
        // The frames and flags are set while creation is deferred, so they are in place before the
        // component starts; PlayOnAwake would otherwise be read too early.
        using (_host.Engine.DeferCreation())
        {
            image = node.Add<AnimatedImage>();
            image.Sprites = _frames;
            image.Loop = loop;
            image.PlayOnAwake = playOnAwake;
        }
        _host.Step();
        return image;
    }

    void Play(AnimatedImage image)
    {
        double start = _host.Engine.Clock.RealTime;
        image.Play(() => _completedAt = _host.Engine.Clock.RealTime - start,
                   n => _shown.Add((_host.Engine.Clock.RealTime - start, n)));
    }

    [Fact]
    public void AnOnceThroughSequenceShowsTheOtherFramesOneEveryTenthAndThenEnds()
    {
        var image = Make(loop: false);
        _host.Engine.Clock.Scale = 0; // frames run on real time: a paused game does not stop them
        Play(image);
        // 40 frames are about 0.67 s, well past the expected end at 0.3 s, so a surplus frame
        // change would show up in the list.
        _host.Step(40);

        Assert.Equal(new[] { 1, 2, 3 }, _shown.Select(s => s.Frame));
        const double frame = 1.0 / 60;
        // Changes are due at 0, 0.1 and 0.2 s, because the first one does not wait; each may come
        // up to two frames late.
        for (int i = 0; i < 3; i++) Assert.InRange(_shown[i].At, 0.1 * i - 1e-6, 0.1 * i + 2 * frame);
        Assert.NotNull(_completedAt);
        Assert.InRange(_completedAt!.Value, 0.3 - 1e-6, 0.3 + 2 * frame);
        Assert.Equal(3, image.CurrentSprite);
        Assert.Same(_frames[3], image.Imagen!.Picture);
    }

    [Fact]
    public void ALoopWrapsToTheFirstFrameAndNeverCompletesUntilPaused()
    {
        var image = Make(loop: true);
        Play(image);
        // With changes at 0, 0.1 and so on up to 0.7 s, eight fit into 0.75 s: two full rounds of
        // four.
        _host.StepSeconds(0.75f);
        Assert.Equal(new[] { 1, 2, 3, 0, 1, 2, 3, 0 }, _shown.Select(s => s.Frame).Take(8));
        Assert.Null(_completedAt);

        image.Pause();
        int kept = image.CurrentSprite;
        int count = _shown.Count;
        _host.StepSeconds(0.5f);
        Assert.Equal(count, _shown.Count);
        Assert.Equal(kept, image.CurrentSprite);
        Assert.Same(_frames[kept], image.Imagen!.Picture);
    }

    [Fact]
    public void PlayingAFinishedSequenceCompletesAfterOneFrameWithoutChangingThePicture()
    {
        var image = Make(loop: false);
        // Index 3 is the last of four frames, so a sequence that does not loop has nothing left to
        // show.
        image.CurrentSprite = 3;
        image.Refresh();
        Play(image);
        _host.Step(2);
        Assert.NotNull(_completedAt);
        Assert.Empty(_shown);
        Assert.Same(_frames[3], image.Imagen!.Picture);
    }

    [Fact]
    public void StopShowsTheFirstFrameAtOnce()
    {
        var image = Make(loop: true);
        Play(image);
        _host.StepSeconds(0.25f);
        Assert.NotEqual(0, image.CurrentSprite);
        image.Stop();
        Assert.Equal(0, image.CurrentSprite);
        Assert.Same(_frames[0], image.Imagen!.Picture);
        // Three more tenths would have moved a sequence that was still running, so staying at 0
        // shows that Stop also ended the play.
        _host.StepSeconds(0.3f);
        Assert.Equal(0, image.CurrentSprite);
    }

    [Fact]
    public void TwoPlaysRunSideBySideAndAdvanceTwiceAsOften()
    {
        var image = Make(loop: true);
        int steps = 0;
        image.Play(null, _ => steps++);
        image.Play(null, _ => steps++);
        _host.StepSeconds(0.45f);
        // One play makes five changes in 0.45 s, at 0, 0.1, 0.2, 0.3 and 0.4, so two make ten;
        // nine allows for rounding at the edge.
        Assert.InRange(steps, 9, 10);
    }

    [Fact]
    public void PlayOnAwakeStartsAtCreation()
    {
        var image = Make(loop: true, playOnAwake: true);
        _host.StepSeconds(0.15f);
        // The changes at 0 and 0.1 s have happened and the one at 0.2 s has not, which leaves
        // index 2.
        Assert.Equal(2, image.CurrentSprite);
    }

    [Fact]
    public void AnElementWithAppearPopsUpAgainEachTimeItIsEnabled()
    {
        var canvas = Canvas.CreateRoot("Canvas").Node;
        var node = new Node("Card", canvas);
        node.Add<Appear>();
        _host.Step();
        _host.StepSeconds(0.8f);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);

        node.SetActive(false);
        _host.Step();
        node.SetActive(true);
        // Read before the next step: the scale must be zero at the moment of enabling, or the
        // element would flash at full size for a frame.
        Assert.Equal(Vector3.Zero, node.Transform.LocalScale);
        _host.StepSeconds(0.375f);
        Assert.InRange(node.Transform.LocalScale.X, 0.6f, 0.9f); // quadratic ease-out: 0.75 at half time
        _host.StepSeconds(0.4f);
        Assert.Equal(1f, node.Transform.LocalScale.X, 3);
    }
}
