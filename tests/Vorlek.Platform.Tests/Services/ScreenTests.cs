/*
 * Checks the headless screen capture, which queues requests and answers them through callbacks
 * when EndOfFrame runs. The picture comes from a renderer delegate if one is given and fits the
 * area, and otherwise from the clear colour. Either way it must come out opaque.
 */
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public class ScreenTests
{
    [Fact]
    public void Without_a_renderer_a_capture_is_the_clear_colour_at_the_area_size_served_at_end_of_frame()
    {
        var capture = new HeadlessScreenCapture(new Color(0.2f, 0.4f, 0.6f, 0.5f));
        Picture? got = null;
        capture.CaptureAtEndOfFrame(new RectInt(10, 20, 7, 3), p => got = p);

        // Asking alone must not call back, because the frame is not finished yet.
        Assert.Null(got);
        capture.EndOfFrame();

        Assert.NotNull(got);
        Assert.Equal((7, 3), (got.Width, got.Height));
        // 0.2, 0.4 and 0.6 of 255 are 51, 102 and 153, while the alpha of 0.5 is raised to 255.
        // The index walks the 7 * 3 = 21 pixels row by row.
        Assert.All(Enumerable.Range(0, 21), i => Assert.Equal(Color.FromBytes(51, 102, 153, 255), got.GetPixel(i % 7, i / 7)));
    }

    [Fact]
    public void A_renderer_draws_the_area_and_the_capture_is_opaque()
    {
        (int, int, int, int)? asked = null;
        var capture = new HeadlessScreenCapture(Color.Black, (x, y, w, h) =>
        {
            asked = (x, y, w, h);
            var p = new Picture(w, h);
            // Alpha 0 on purpose: the capture has to make it 255 and leave the red as it is.
            p.Fill(new Color(1, 0, 0, 0));
            return p;
        });
        Picture? got = null;
        capture.CaptureAtEndOfFrame(new RectInt(100, 50, 4, 2), p => got = p);
        capture.EndOfFrame();

        Assert.Equal((100, 50, 4, 2), asked);
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), got!.GetPixel(3, 1));
    }

    [Fact]
    public void A_renderer_of_the_wrong_size_falls_back_and_captures_asked_in_a_callback_wait_a_frame()
    {
        var log = Frames.QuietLog();
        // The renderer returns 1 by 1 for a 2 by 2 area, so its picture is set aside with a
        // warning.
        var capture = new HeadlessScreenCapture(Color.White, (_, _, _, _) => new Picture(1, 1), log);
        var got = new List<Picture>();
        capture.CaptureAtEndOfFrame(new RectInt(0, 0, 2, 2), p =>
        {
            got.Add(p);
            // Asked while callbacks are running. Serving it in the same pass could loop for ever
            // if a callback kept asking.
            capture.CaptureAtEndOfFrame(new RectInt(0, 0, 3, 3), got.Add);
        });

        capture.EndOfFrame();
        Assert.Single(got);
        Assert.Equal(Color.White, got[0].GetPixel(1, 1));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning);
        capture.EndOfFrame();
        Assert.Equal(3, got[1].Width);
    }
}
