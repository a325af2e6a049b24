/*
 * Checks the toast queue, which shows one message at a time and moves on solely through Update, so
 * the tests control time completely. Show displays a message at once if none is up and otherwise
 * lets it wait. Current gives the text with its fade, and History lists what has been shown so
 * far.
 */
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public class ToastsTests
{
    const double Frame = 1.0 / 60;

    /// <summary>
    /// Returns the time in whole frames, so it can run up to one frame over. Toasts in a row need
    /// different texts, or they would be measured as one.
    /// </summary>
    static double RunUntilGone(Toasts toasts, string text)
    {
        double t = 0;
        while (toasts.Current?.Text == text) { toasts.Update(Frame); t += Frame; }
        return t;
    }

    [Fact]
    public void A_toast_fades_in_stays_and_fades_out_in_about_two_seconds()
    {
        var toasts = new Toasts();
        toasts.Show("Complete los campos");

        Assert.Equal(new ToastView("Complete los campos", 0f), toasts.Current);
        toasts.Update(Toasts.FadeInSeconds / 2);
        Assert.Equal(0.5f, toasts.Current!.Value.Alpha, 3);
        toasts.Update(1.0);
        Assert.Equal(1f, toasts.Current!.Value.Alpha);
        // The steps so far add up to FadeInSeconds / 2 + 1.0, so this one lands half a fade before
        // the end.
        toasts.Update(Toasts.TotalSeconds - Toasts.FadeInSeconds / 2 - 1.0 - Toasts.FadeOutSeconds / 2);
        Assert.Equal(0.5f, toasts.Current!.Value.Alpha, 3);
        toasts.Update(Toasts.FadeOutSeconds);
        Assert.Null(toasts.Current);
        Assert.InRange(Toasts.TotalSeconds, 1.8, 2.2);
    }

    [Fact]
    public void Several_toasts_follow_one_another_in_order()
    {
        var toasts = new Toasts();
        toasts.Show("ERROR");
        toasts.Show("ERROR - NO DATA");
        toasts.Show("Usuario creado");
        // Waiting messages are not part of the history until their turn comes.
        Assert.Equal(["ERROR"], toasts.History);
        Assert.Equal(2, toasts.Waiting);

        // One decimal place leaves room for the partial frame at the end.
        Assert.Equal(Toasts.TotalSeconds, RunUntilGone(toasts, "ERROR"), 1);
        Assert.Equal("ERROR - NO DATA", toasts.Current!.Value.Text);
        Assert.Equal(Toasts.TotalSeconds, RunUntilGone(toasts, "ERROR - NO DATA"), 1);
        Assert.Equal(Toasts.TotalSeconds, RunUntilGone(toasts, "Usuario creado"), 1);
        Assert.Null(toasts.Current);
        Assert.Equal(["ERROR", "ERROR - NO DATA", "Usuario creado"], toasts.History);
    }

    [Fact]
    public void One_long_step_can_finish_several_toasts_and_odd_steps_are_ignored()
    {
        var toasts = new Toasts();
        foreach (var m in new[] { "a", "b", "c" }) toasts.Show(m);
        // NaN, negative and infinite steps must change nothing. An infinite one would otherwise
        // finish all three toasts.
        toasts.Update(double.NaN);
        toasts.Update(-5);
        toasts.Update(double.PositiveInfinity);
        Assert.Equal("a", toasts.Current!.Value.Text);

        // Time left over from one toast passes to the next: a and b use up two full durations, and
        // c is 0.5 seconds in, past its fade-in.
        toasts.Update(Toasts.TotalSeconds * 2 + 0.5);
        Assert.Equal("c", toasts.Current!.Value.Text);
        Assert.Equal(1f, toasts.Current!.Value.Alpha);
        Assert.Equal(["a", "b", "c"], toasts.History);
    }

    [Fact]
    public void A_burst_keeps_a_bounded_queue()
    {
        var toasts = new Toasts();
        // The first message goes straight on display, so MaxWaiting + 4 try to wait and 4 of them
        // are dropped.
        for (int i = 0; i < Toasts.MaxWaiting + 5; i++) toasts.Show($"m{i}");
        Assert.Equal(Toasts.MaxWaiting, toasts.Waiting);
        Assert.Equal(4, toasts.Dropped);
    }
}
