/*
 * Exercises ContentRoot against real files in a temporary folder: which paths it refuses, when a
 * request completes, how bytes become text or decoded values, and how a layer folder overrides the
 * content. The constructor lays out a root with one small file in it, plus a file just outside the
 * root. Tests usually open a ContentRoot over that root, ask for a path, then drain the
 * MainThreadQueue until the request is done. The test's own thread does the draining and so plays
 * the main thread. xUnit builds a new instance for each case, so folder, queue and log are not
 * shared between cases.
 */
using System.Text;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public sealed class ContentRootTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly MainThreadQueue _queue = new();
    readonly Log _log = Frames.QuietLog();
    readonly string _root;

    public ContentRootTests()
    {
        _root = Path.Combine(_dir.Path, "content");
        // This lies where "../x" leads, so a path that climbs out would find a real file. A
        // refusal therefore can't be confused with a file that is merely missing.
        _dir.File("x", "outside the root");
        // Seven ASCII characters, so seven bytes: the slow read test below expects that number as
        // its decoded value.
        _dir.File("content/spa/abril/read.tesk", "Uno|Dos");
    }

    public void Dispose() => _dir.Dispose();

    ContentRoot Open(ContentReads reads = ContentReads.Background) => new(_root, _queue, _log, reads);

    /// <summary>
    /// The rows go beyond real escapes. "./spa/abril/read.tesk" and "spa//abril/read.tesk" would
    /// both normalise to the file that exists, yet they are refused too, so a path has to be
    /// written in its plain form. Backslashes and drive letters are refused on each platform the
    /// test runs on, not only where they have a meaning.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("..\\x")]
    [InlineData("C:/x")]
    [InlineData("a/../../x")]
    [InlineData("spa/../../x")]
    [InlineData("./spa/abril/read.tesk")]
    [InlineData("spa//abril/read.tesk")]
    [InlineData("spa/abril/read.tesk\0.ogg")]
    [InlineData("")]
    public void Paths_that_could_leave_the_root_are_failed_requests(string path)
    {
        using var content = Open();
        var request = content.ReadText(path);

        // Known at once: the request is finished as it is made.
        Assert.True(request.IsDone);
        Assert.True(request.Failed);
        Assert.StartsWith("refused path", request.Error);
        Assert.Null(request.Text);
        // A decoded read goes through the same check as a text read. A decoder that ran would give
        // a non-null string here, so the null Value below also shows that no result was kept.
        var decoded = content.Read(path, b => b.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(decoded.Failed);
        Assert.Null(decoded.Value);
    }

    [Theory]
    [InlineData(ContentReads.Background)]
    [InlineData(ContentReads.Inline)]
    public void A_missing_file_fails_as_it_is_asked_for_without_leaving_the_main_thread(ContentReads reads)
    {
        using var content = Open(reads);
        var request = content.ReadText("spa/abril/read/3.ogg");

        Assert.True(request.IsDone);
        Assert.True(request.Failed);
        Assert.Equal("not found: spa/abril/read/3.ogg", request.Error);
        Assert.Equal(0, content.InFlight); // answered from the index, no read queued
        Assert.Equal(0, _queue.Drain());
        Assert.Equal(0, content.ReadAheadCount);
    }

    [Theory]
    [InlineData(ContentReads.Background)]
    [InlineData(ContentReads.Inline)]
    public void Without_a_frame_budget_an_existing_file_completes_only_inside_a_drain_with_its_exact_text(ContentReads reads)
    {
        // Holds non-ASCII letters, two spaces before a line end, a tab, and both CRLF and LF, so
        // that any trimming or newline conversion would break the comparison.
        const string text = "¿Qué comes?|Papa  \r\nñuqa *kani*|\t ʼ\n";
        _dir.File("content/quy/elian/questions.tesk", text);
        using var content = Open(reads);
        content.FrameBudget = TimeSpan.Zero;

        var request = content.ReadText("quy/elian/questions.tesk");
        // Waits for the read itself to end without draining. The 20 ms after it give a completion
        // published too early the time to show up before IsDone is checked.
        SpinWait.SpinUntil(() => content.InFlight == 0, 5000);
        Thread.Sleep(20);

        Assert.False(request.IsDone); // the data is ready, but only a drain publishes it
        Frames.PumpUntil(_queue, () => request.IsDone);
        Assert.False(request.Failed);
        Assert.Null(request.Error);
        Assert.Equal(text, request.Text);
        // Bytes holds the file as stored, next to the decoded Text.
        Assert.Equal(Encoding.UTF8.GetBytes(text), request.Bytes);
    }

    [Fact]
    public void Inline_reads_complete_at_the_very_next_drain()
    {
        using var content = Open(ContentReads.Inline);
        var request = content.ReadText("spa/abril/read.tesk");
        Assert.False(request.IsDone);
        // A single Drain rather than PumpUntil: an inline read may not need a second drain or any
        // waiting.
        _queue.Drain();
        Assert.Equal("Uno|Dos", request.Text);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_dropped_and_nothing_else()
    {
        _dir.File("content/spa/bom.tesk", bytes: [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("\uFEFFHola |\r\n")]);
        using var content = Open();
        var request = content.ReadText("spa/bom.tesk");
        Frames.PumpUntil(_queue, () => request.IsDone);
        Assert.Equal("\uFEFFHola |\r\n", request.Text); // a second mark is text, and stays
        // 3 bytes for the dropped mark, 3 for the one that stays, and 8 for "Hola |" with its CR
        // and LF. Only Text loses the first mark; Bytes still has it.
        Assert.Equal(3 + 3 + 8, request.Bytes!.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    public void Decoding_errors_fail_the_request_and_without_a_budget_values_are_decoded_off_the_main_thread(int budgetMs)
    {
        _dir.File("content/spa/abril/read/0.ogg", bytes: [1, 2, 3, 4]);
        using var content = Open();
        content.FrameBudget = TimeSpan.FromMilliseconds(budgetMs);
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so a decoder that never ran would fail the NotEqual
        // check below instead of passing it.
        int decodedOn = mainThread;

        var good = content.Read("spa/abril/read/0.ogg", b => { decodedOn = Environment.CurrentManagedThreadId; return b.Sum(x => x); });
        var thrown = content.Read<string>("spa/abril/read/0.ogg", _ => throw new InvalidDataException("not vorbis"));
        // A decoder that returns null counts as a failure, just like one that throws, so a request
        // that did not fail has a value.
        var nothing = content.Read<string?>("spa/abril/read/0.ogg", _ => null);
        Frames.PumpUntil(_queue, () => good.IsDone && thrown.IsDone && nothing.IsDone);

        Assert.Equal(10, good.Value);
        // Only the zero budget fixes the thread. With 50 ms the test makes no claim about where
        // decoding happens.
        if (budgetMs == 0) Assert.NotEqual(mainThread, decodedOn);
        Assert.True(thrown.Failed);
        Assert.Contains("not vorbis", thrown.Error);
        Assert.True(nothing.Failed);
    }

    [Fact]
    public void A_released_request_drops_its_data_and_ignores_a_late_completion()
    {
        using var content = Open();
        content.FrameBudget = TimeSpan.Zero; // so that the first request is still pending when released
        var early = content.ReadText("spa/abril/read.tesk");
        // Released before any drain, so its data can only arrive when nobody wants it any more.
        // The second request for the same path must not be affected.
        early.Release();
        var late = content.ReadText("spa/abril/read.tesk");
        Frames.PumpUntil(_queue, () => late.IsDone);
        // One more drain gives the released request's completion another chance to land before the
        // assertions.
        _queue.Drain();

        // A released request stays not done for good, so code that waits on IsDone alone would
        // wait forever.
        Assert.False(early.IsDone);
        Assert.Null(early.Text);
        Assert.Equal("Uno|Dos", late.Text);
        // Dispose on a finished request also drops what it had already delivered, so Text and
        // Bytes have to be used or copied out before it.
        late.Dispose();
        Assert.Null(late.Text);
        Assert.Null(late.Bytes);
    }

    [Fact]
    public void A_host_waiting_on_a_slow_read_lets_no_frame_time_pass_until_it_is_in()
    {
        var host = new HeadlessHost(new Engine(_log));
        // Uses the engine's own queue instead of _queue, because here the host's steps have to
        // deliver the completion.
        using var content = host.Engine.Content = new ContentRoot(_root, host.Engine.MainThread, _log) { FrameBudget = TimeSpan.Zero };
        using var slow = new ManualResetEventSlim();
        // The decoder blocks until the event is set, which puts the length of the read under the
        // test's control.
        var request = content.Read("spa/abril/read.tesk", b => { slow.Wait(); return b.Length; });

        // Stepped on frame time alone, the read outlasts a short bound.
        Assert.False(host.StepUntil(() => request.IsDone, 3 * host.FrameTime));
        double began = host.Engine.Clock.Time;
        // Real time, counted on a pool thread: the main thread is inside StepUntilRead when the
        // event is set, so it could not set it itself.
        _ = Task.Delay(200).ContinueWith(_ => slow.Set(), TaskScheduler.Default);
        Assert.True(host.StepUntilRead(() => request.IsDone, 3 * host.FrameTime));
        // The clock must stand still while the host waits, though 200 ms of real time go by. Up to
        // two whole frames are allowed for the steps around the wait; three would fail, and the
        // half frame absorbs rounding.
        Assert.True(host.Engine.Clock.Time - began <= 2.5 * host.FrameTime, $"{(host.Engine.Clock.Time - began) / host.FrameTime} frames passed");
        Assert.Equal(7, request.Value);
    }

    [Fact]
    public void Files_added_or_removed_after_the_index_was_built_are_seen()
    {
        using var content = Open();
        // Asked before the files change, so that the answers below can't come from a first look at
        // the folder.
        Assert.True(content.Exists("spa/abril/read.tesk"));
        Assert.False(content.Exists("spa/abril/new.tesk"));

        _dir.File("content/spa/abril/new.tesk", "nuevo");
        File.Delete(Path.Combine(_root, "spa/abril/read.tesk"));
        // The folder watcher notices on its own; Refresh is the explicit way.
        SpinWait.SpinUntil(() => content.Exists("spa/abril/new.tesk"), 5000);
        // The result of the wait is ignored on purpose: if the watcher reports nothing within five
        // seconds, Refresh still brings the index up to date and the rest does not depend on
        // timing.
        content.Refresh();

        var added = content.ReadText("spa/abril/new.tesk");
        var removed = content.ReadText("spa/abril/read.tesk");
        Frames.PumpUntil(_queue, () => added.IsDone && removed.IsDone);
        Assert.Equal("nuevo", added.Text);
        Assert.True(removed.Failed);
    }

    [Fact]
    public void A_missing_root_fails_every_request()
    {
        // Opening a root that does not exist must not throw; the failure shows on the request
        // instead.
        using var content = new ContentRoot(Path.Combine(_dir.Path, "nothing"), _queue, _log);
        var request = content.ReadBytes("spa/abril/read.tesk");
        _queue.Drain();
        Assert.True(request.Failed);
    }

    // A layer of the user's lies over the content file by file, with the same paths; it may appear later.
    [Theory]
    [InlineData(ContentReads.Background, true)]
    [InlineData(ContentReads.Inline, true)]
    [InlineData(ContentReads.Background, false)]
    public void A_layer_is_read_before_the_content_file_by_file(ContentReads reads, bool layerAtStart)
    {
        string layer = Path.Combine(_dir.Path, "data", "studio", "content");
        _dir.File("content/spa/abril/0.tesk", "Hola.");
        // When layerAtStart is false, the layer's folder does not exist yet as the ContentRoot is
        // built, and is only created after it.
        if (layerAtStart) _dir.File("data/studio/content/spa/abril/read.tesk", "Huk|Iskay");
        using var content = new ContentRoot(_root, _queue, _log, reads, ContentRoot.FoldersAtDepth(2), layer);
        if (!layerAtStart) _dir.File("data/studio/content/spa/abril/read.tesk", "Huk|Iskay");
        content.Refresh();

        // Turns a failure into the text "(failed)", so that one Equal can check either outcome.
        string Read(string path, ContentSource from = ContentSource.Any)
        {
            var r = content.ReadText(path, from);
            Frames.PumpUntil(_queue, () => r.IsDone);
            return r.Failed ? "(failed)" : r.Text!;
        }
        Assert.Equal("Huk|Iskay", Read("spa/abril/read.tesk"));
        Assert.Equal("Hola.", Read("spa/abril/0.tesk"));                     // the layer lacks it: the content's
        // Package goes past the layer to the file it covers. Layer, on the next line, does not
        // fall back to the content.
        Assert.Equal("Uno|Dos", Read("spa/abril/read.tesk", ContentSource.Package));
        Assert.Equal("(failed)", Read("spa/abril/0.tesk", ContentSource.Layer));
        Assert.True(content.InLayer("spa/abril/read.tesk"));
        Assert.False(content.InLayer("spa/abril/0.tesk"));
        Assert.True(content.Exists("spa/abril/0.tesk") && content.Exists("spa/abril/read.tesk", ContentSource.Layer));
        Assert.Equal("(failed)", Read("../studio/content/spa/abril/read.tesk"));  // the layer's paths are refused the same way

        // Deleting the layer's copy uncovers the content's file again; the content itself was
        // never changed.
        File.Delete(Path.Combine(layer, "spa/abril/read.tesk"));
        content.Refresh();
        Assert.Equal("Uno|Dos", Read("spa/abril/read.tesk"));
        // Only the refused path may warn. A layer that is absent, appears late or lacks a file is
        // normal and must stay quiet in the log.
        Assert.DoesNotContain(_log.Recent, l => l.Level >= LogLevel.Warning && !l.Text.Contains("refused", StringComparison.Ordinal));
    }
}
