/*
 * Plays two panels of a lesson, the newspaper and the photo drawing, through a simulated learner
 * and checks what is on screen, in storage and in the log. Make builds a small scene with three
 * panels in a fixed order: newspaper (1), drawing (2) and a still panel (3) that shows whether the
 * lesson advanced. Each test opens one panel by number, then lets time pass with Wait, WaitUntil
 * or Step before asserting, because the animations and dialogs run over simulated frames. The
 * tests share no scene: what they need travels in a Setup, which Make fills while the harness
 * builds its panels.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using Vorlek.Willakuq;
using static Vorlek.Tests.Willakuq.WillakuqHarness;

namespace Vorlek.Tests.Willakuq;

/// <summary>The newspaper's two visits, and the drawing whose photo goes into it.</summary>
public class NewspaperTests
{
    /// <summary>
    /// Holds the nodes and components a test touches later. The null! fields are filled by the
    /// scene callback in Make, so they can be read only after Make has returned.
    /// </summary>
    sealed class Setup
    {
        public WillakuqHarness W = null!;
        public Newspaper Paper = null!;
        public ImageDraw Draw = null!;
        public Node Frame = null!, Star = null!, Camera = null!, After = null!;
        public Learner L => W.Learner;
    }

    static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1), Green = new(0, 1, 0, 1);

    /// <summary>
    /// Gives a single-colour picture, so that one pixel read back from the saved photo is enough to
    /// tell which layer was drawn there. The default size is only a convenience; the frame's size
    /// decides the size of the photo.
    /// </summary>
    static Picture Solid(Color c, int w = 32, int h = 18)
    {
        var p = new Picture(w, h);
        p.Fill(c);
        return p;
    }

    /// <summary>
    /// Builds the scene without opening a panel. The engine callback runs after the scene exists
    /// but before any Open, which is where a test can swap the storage or plant an earlier photo. A
    /// null frameSize means 500 by 300.
    /// </summary>
    static Setup Make(Action<Engine>? engine = null, Vector2? frameSize = null)
    {
        var s = new Setup();
        s.W = new WillakuqHarness(panels =>
        {
            var page = Box(panels, "Newspaper", new Vector2(1400, 900));
            var a = Box(page, "A", new Vector2(1400, 800), image: false);
            var b = Box(page, "B", new Vector2(1400, 800), image: false);
            // PanelA, PanelB, Photo and NextButton are not assigned here although the tests read
            // them, so the component has to pick them out of this page itself. Only the Texts list
            // is filled by hand, and its order decides which slice each label receives.
            s.Paper = page.Add<Newspaper>();
            s.Paper.Texts.Add(Text(page, "Masthead", new Vector2(800, 80), new Vector2(0, 400)));
            s.Paper.Texts.Add(Text(a, "Headline", new Vector2(800, 80), new Vector2(0, 300)));
            s.Paper.Texts.Add(Text(b, "River", new Vector2(800, 80), new Vector2(0, 300)));
            Box(a, "Photo", new Vector2(480, 270), new Vector2(0, -100));
            // The handler reads s.W when it is clicked, not now: s.W is assigned only once the
            // harness constructor has returned.
            WillakuqHarness.Button(page, "NextButton", new Vector2(160, 120), new Vector2(600, -380)).Clicked.Add(() => s.W.Lesson.Next());
            WillakuqHarness.Button(page, "ToA", new Vector2(120, 120), new Vector2(-600, -380)).Clicked.Add(() => s.Paper.ShowA());
            WillakuqHarness.Button(page, "ToB", new Vector2(120, 120), new Vector2(-450, -380)).Clicked.Add(() => s.Paper.ShowB());

            var draw = Box(panels, "ImageDraw", new Vector2(1600, 900), image: false);
            s.Frame = Box(draw, "Frame", frameSize ?? new Vector2(500, 300), new Vector2(-200, 0));
            // Stickers is a child of the frame with the same size, so a dropped sticker belongs to
            // the frame and appears in its capture.
            var stickers = Box(s.Frame, "Stickers", frameSize ?? new Vector2(500, 300), image: false);
            s.Star = Box(draw, "Star", new Vector2(100, 100), new Vector2(600, 200));
            s.Star.Get<Image>()!.Picture = Solid(Green, 8, 8);
            s.Star.Add<StickerSource>();
            s.Camera = WillakuqHarness.Button(draw, "Camera", new Vector2(160, 120), new Vector2(600, -300)).Node;
            s.Draw = draw.Add<ImageDraw>();
            s.Draw._frame = s.Frame.Rect;
            s.Draw._parent = stickers;
            s.Draw.NextButton = s.Camera;
            // Two backgrounds make 0 and 1 the valid indexes. Red and blue differ from the green
            // star, so the pixel checks cannot confuse them.
            s.Draw.Backgrounds = new List<Picture> { Solid(Red), Solid(Blue) };
            s.After = Box(panels, "After", new Vector2(100, 100));
            s.After.Add<Vorlek.Tests.Framework.StillPanel>();
        });
        engine?.Invoke(s.W.Host.Engine);
        s.W.Dialog("newspaperdialog", "Este es nuestro periódico.");
        s.W.Dialog("imagedrawdialog", "Decora la foto.");
        s.W.Dialog("2", "¡Qué linda foto!", 1f);
        // Slices are separated by a bar and go to Texts by index: 0 to the masthead, 1 to the
        // headline. There is no slice 2, so the third label must end up empty.
        s.W.Lesson.Tesks["newspaper"] = "El Willakuq|¡Gran feria!";
        return s;
    }

    [Fact]
    public void The_first_visit_fills_the_texts_spins_in_and_offers_next_once_side_B_was_seen()
    {
        var s = Make();
        s.W.Open(1);
        var paper = s.Paper;
        Assert.Equal(new[] { "El Willakuq", "¡Gran feria!", "" }, paper.Texts.Select(t => t.Text)); // a text without a slice is emptied
        Assert.True(paper.PanelA!.ActiveSelf);
        Assert.False(paper.PanelB!.ActiveSelf);
        Assert.False(paper.Photo!.Node.ActiveSelf);
        Assert.InRange(paper.Transform.LocalScale.X, 0, 0.1f);
        Assert.Equal("Este es nuestro periódico.", BubbleText);
        // The spin is sampled at three moments: near 0 on opening, about half size after 0.75 s,
        // and full size after 0.75 + 0.8 = 1.55 s. Changing its duration in the component means
        // changing these waits too.
        s.L.Wait(0.75f);
        Assert.InRange(paper.Transform.LocalScale.X, 0.3f, 0.7f);
        s.L.Wait(0.8f);
        Assert.Equal(1, paper.Transform.LocalScale.X, 3);

        // The next control stays hidden until side B has been shown, so the learner cannot leave
        // having read only one side.
        Assert.False(paper.NextButton!.ActiveSelf);
        s.L.Press(s.W.Panels.FindDeep("ToB")!);
        Assert.True(paper.PanelB.ActiveSelf);
        Assert.False(paper.PanelA.ActiveSelf);
        Assert.True(paper.NextButton.ActiveSelf);
        s.L.Press(s.W.Panels.FindDeep("ToA")!);
        Assert.True(paper.NextButton.ActiveSelf);           // stays once side B was seen
        s.L.Press(paper.NextButton);
        Assert.True(s.L.WaitUntil(() => s.W.Lesson.CurrentPanel == 2, 3));
        Assert.False(paper.Node.ActiveSelf);                // slid out to the left
    }

    [Fact]
    public void The_camera_shows_only_while_a_sticker_lies_on_the_frame_and_backgrounds_outside_the_list_change_nothing()
    {
        var s = Make();
        s.W.Open(2);
        Assert.True(s.L.WaitUntil(() => BubbleText == "Decora la foto.", 1));
        // _canDrag is still false here, so the same gesture that works further down must leave the
        // sticker count at 0.
        s.L.Hold(s.Star);                                   // before the narrator has explained: no sticker
        s.L.MoveTo(Learner.CentreOf(s.Frame));
        s.L.Release();
        Assert.Equal(0, s.Draw.StickerCount);
        Assert.True(s.L.WaitUntil(() => s.Draw._canDrag, 2));

        var image = s.Frame.Get<Image>()!;
        s.Draw.SetBackground(1);
        Assert.Same(s.Draw.Backgrounds[1], image.Picture);
        // -1 and 2 are the nearest indexes outside a list of two. Picture 1 was set beforehand, so
        // an index that was clamped to 0 or wrapped round to 0 would show as a change.
        foreach (var n in new[] { -1, 2 })
        {
            s.Draw.SetBackground(n);
            Assert.Same(s.Draw.Backgrounds[1], image.Picture);
        }

        s.L.Hold(s.Star);
        s.L.MoveTo(Learner.CentreOf(s.Frame));
        s.L.Release();
        Assert.True(s.Camera.ActiveSelf);
        // Single also checks that one drag made exactly one sticker; it throws if there are none
        // or several. The star itself is not a child of this node.
        var sticker = s.Draw._parent!.Children.Single(c => c.Has<Sticker>());
        s.L.Hold(sticker);                                  // the only sticker leaves the frame
        s.L.MoveTo(new Vector2(1800, 1000));
        s.L.Release();
        Assert.False(s.Camera.ActiveSelf);
    }

    [Fact]
    public void The_photo_is_a_capture_of_the_frame_saved_as_png_and_the_finished_newspaper_shows_it_before_moving_on()
    {
        var s = Make();
        s.W.Open(2);
        Assert.True(s.L.WaitUntil(() => s.Draw._canDrag, 3));
        s.Draw.SetBackground(1);
        s.L.Hold(s.Star);
        s.L.MoveTo(Learner.CentreOf(s.Frame));
        s.L.Release();
        // One frame passes between dropping the sticker and pressing the camera.
        s.W.Host.Step();
        s.L.Press(s.Camera);

        Assert.True(s.L.WaitUntil(() => s.Paper.Node.ActiveSelf, 1));
        Assert.False(s.Draw.Node.ActiveSelf);               // the drawing goes at once
        var bytes = s.W.Host.Engine.Storage.ReadAllBytes(ImageDraw.FileName)!;
        // Byte 25 follows from the PNG layout: 8 bytes of signature, 4 of chunk length, 4 of chunk
        // type, 4 of width, 4 of height and 1 of bit depth come before it.
        Assert.Equal(2, bytes[25]);                          // colour type 2: 24-bit RGB, no alpha
        var file = Png.Decode(bytes)!;
        Assert.Equal((500, 300), (file.Width, file.Height)); // the frame's size on screen
        // The star is 100 by 100 and was dropped on the centre of a 500 by 300 frame, so it covers
        // (250, 150) while (10, 10) near the corner still shows the background.
        Assert.Equal(Blue, file.GetPixel(10, 10));           // the background it was given
        Assert.Equal(Green, file.GetPixel(250, 150));        // the sticker in the middle
        Assert.Equal(ImageDraw.ImagePath, Path.Combine(s.W.Host.Engine.Storage.Folder, "newspaperImage.png"));

        var paper = s.Paper;
        // The finished newspaper appears while the drawing is still the current panel:
        // CurrentPanel stays 2 until the lesson moves on by itself, without a press.
        Assert.True(paper.Full);
        Assert.True(paper.Photo!.Node.ActiveSelf);
        Assert.Equal((500, 300), (paper.Photo.Picture!.Width, paper.Photo.Picture.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), paper.Photo.Picture.Pivot);
        Assert.True(paper.PanelA!.ActiveSelf);
        Assert.Equal("¡Gran feria!", paper.Texts[1].Text);
        Assert.Equal(1, paper.Transform.LocalScale.X, 3);   // no spin the second time…
        Assert.True(s.L.WaitUntil(() => BubbleText == "¡Qué linda foto!", 1)); // …and dialog "2", not its own
        paper.ShowB();
        Assert.False(paper.NextButton!.ActiveSelf);         // side B brings no next control back
        Assert.Equal(2, s.W.Lesson.CurrentPanel);

        Assert.True(s.L.WaitUntil(() => s.W.Lesson.CurrentPanel == 3, 3));
        Assert.True(s.After.ActiveSelf);
        Assert.True(s.L.WaitUntil(() => !paper.Node.ActiveSelf, 1)); // the newspaper slides out
        // The extra two seconds would reveal a second advance triggered by the slide-out.
        s.L.Wait(2);
        Assert.Equal(3, s.W.Lesson.CurrentPanel);
        Assert.Empty(s.W.Errors);
    }

    /// <summary>
    /// The shows text is both the label of the case and the key of the switch below. Rewording one
    /// of the first two without its case label would send it to the default branch, which expects a
    /// hidden photo.
    /// </summary>
    [Theory]
    [InlineData(false, true, "the new photo")]
    [InlineData(true, true, "the earlier photo (nothing to encode)")]
    [InlineData(false, false, "an empty frame (the folder cannot be written)")]
    public void What_the_finished_newspaper_shows_when_the_photo_cannot_be_made(bool emptyFrame, bool writable, string shows)
    {
        // Declared outside the callback so that the finally block can delete the temporary file
        // even when an assertion fails.
        string? blocker = null;
        var s = Make(engine =>
        {
            if (!writable)
            {
                // A file where the data folder should be: nothing can be written there, even as root.
                blocker = Path.GetTempFileName();
                engine.Storage = new Storage(Path.Combine(blocker, "data"), engine.Log);
            }
            else if (emptyFrame) engine.Storage.WriteAllBytes(ImageDraw.FileName, Png.Encode(Solid(Red, 7, 5), PngChannels.Rgb));
        }, frameSize: emptyFrame ? Vector2.Zero : null);
        try
        {
            s.W.Open(2);
            Assert.True(s.L.WaitUntil(() => s.Draw._canDrag, 3));
            // Called directly instead of pressing the camera, because no sticker has been dropped
            // in this test and the camera is shown only while one lies on the frame.
            s.Draw.TakeScreenshot();
            Assert.True(s.L.WaitUntil(() => s.Paper.Node.ActiveSelf, 1));
            var photo = s.Paper.Photo!;
            Assert.True(s.Paper.Full, shows);
            switch (shows)
            {
                case "the new photo": Assert.Equal(500, photo.Picture!.Width); break;
                // The planted photo is 7 by 5, a size no capture here would have, so the size
                // alone proves that the earlier file was read back.
                case "the earlier photo (nothing to encode)": Assert.Equal((7, 5), (photo.Picture!.Width, photo.Picture.Height)); break;
                default:
                    Assert.False(photo.Node.ActiveSelf);
                    Assert.Contains(s.W.Host.Engine.Log.Recent, l => l.Text.Contains("could not be saved", StringComparison.Ordinal));
                    break;
            }
            // Whatever happened to the photo, the lesson must not get stuck on this panel.
            Assert.True(s.L.WaitUntil(() => s.W.Lesson.CurrentPanel == 3, 4), "the lesson goes on");
        }
        finally
        {
            if (blocker != null) File.Delete(blocker);
        }
    }
}
