using System.Collections;
using System.Text;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

/// <summary>A lesson asks for its files one after another; read-ahead must make that quick without changing answers.</summary>
public sealed class ContentRootReadAheadTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly MainThreadQueue _queue = new();
    readonly string _root;
    static readonly string[] Lesson = ["quy/elian/a.tesk", "quy/elian/b.tesk", "quy/elian/c.tesk", "quy/elian/a/0.ogg", "quy/elian/a/1.ogg"];

    public ContentRootReadAheadTests()
    {
        _root = Path.Combine(_dir.Path, "content");
        foreach (var f in Lesson) _dir.File("content/" + f, "text of " + f + " ñ|x");
        _dir.File("content/quy/otro/x.tesk", "otro");
        _dir.File("content/syllables.tesk", "ma|me");
    }

    public void Dispose() => _dir.Dispose();

    ContentRoot Open()
    {
        // The budget is not under test here: generous, so that a slow machine still completes at once.
        var content = new ContentRoot(_root, _queue, Frames.QuietLog(), readAheadFolder: ContentRoot.FoldersAtDepth(2)) { FrameBudget = TimeSpan.FromSeconds(2) };
        return content;
    }

    static string Expected(string path) => "text of " + path + " ñ|x";

    /// <summary>Starts the read-ahead of the lesson with its first file and waits until it has read the whole folder.</summary>
    static void StartLesson(ContentRoot content, MainThreadQueue queue)
    {
        var first = content.ReadText(Lesson[0]);
        Frames.PumpUntil(queue, () => first.IsDone);
        Assert.Equal(Expected(Lesson[0]), first.Text);
        Assert.True(SpinWait.SpinUntil(() => content.ReadAheadCount == Lesson.Length, 5000));
        queue.Drain(); // a new frame: a new budget
    }

    [Fact]
    public void Later_files_of_the_lesson_folder_complete_as_they_are_asked_for_with_the_same_bytes()
    {
        using var content = Open();
        StartLesson(content, _queue);

        foreach (var path in Lesson.Skip(1))
        {
            var text = content.ReadText(path);
            Assert.True(text.IsDone, path);
            Assert.Equal(Expected(path), text.Text);
            Assert.Equal(Encoding.UTF8.GetBytes(Expected(path)), text.Bytes);
        }
        Assert.Equal(0, content.InFlight);
        Assert.Equal(1, _queue.Drain()); // nothing queued but the budget's reset for the next frame

        // Files near the root are read when asked, not ahead.
        var root = content.ReadText("syllables.tesk");
        Frames.PumpUntil(_queue, () => root.IsDone);
        Assert.Equal("ma|me", root.Text);
        Assert.Equal(Lesson.Length, content.ReadAheadCount);

        // Asked again (a repeated name in a lesson): read again, and just as right.
        var twice = content.Read(Lesson[1], b => Encoding.UTF8.GetString(b).ToUpperInvariant());
        Frames.PumpUntil(_queue, () => twice.IsDone);
        Assert.Equal(Expected(Lesson[1]).ToUpperInvariant(), twice.Value);
    }

    public static TheoryData<string, string?, int> Rules() => new()
    {
        // rule, folder the rule names for the lesson's first file, files read ahead
        { "none", null, 0 },
        { "depth 1", "quy/", Lesson.Length + 1 },    // the whole language: the lesson and quy/otro
        { "depth 2", "quy/elian/", Lesson.Length },
        { "not a parent", "spa/", 0 },               // an answer above another file is ignored
        { "the file itself", "quy/elian/a.tesk", 0 },
        { "no slash", "quy/elian", 0 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_programs_rule_decides_which_folder_is_read_ahead_and_a_wrong_answer_reads_nothing(string rule, string? folder, int readAhead)
    {
        Func<string, string?>? named = rule switch
        {
            "none" => null,
            "depth 1" => ContentRoot.FoldersAtDepth(1),
            "depth 2" => ContentRoot.FoldersAtDepth(2),
            _ => _ => folder,
        };
        using var content = new ContentRoot(_root, _queue, Frames.QuietLog(), readAheadFolder: named) { FrameBudget = TimeSpan.FromSeconds(2) };

        var first = content.ReadText(Lesson[0]);
        Frames.PumpUntil(_queue, () => first.IsDone);
        Assert.Equal(Expected(Lesson[0]), first.Text);
        if (readAhead > 0) Assert.True(SpinWait.SpinUntil(() => content.ReadAheadCount == readAhead, 5000));
        Thread.Sleep(50); // a pass that wrongly started would have read something by now
        Assert.Equal(readAhead, content.ReadAheadCount);
        var second = content.ReadText(Lesson[1]);
        Frames.PumpUntil(_queue, () => second.IsDone);
        Assert.Equal(Expected(Lesson[1]), second.Text);
    }

    [Fact]
    public void Another_lesson_and_a_lesson_loading_again_are_read_ahead_anew()
    {
        using var content = Open();
        StartLesson(content, _queue);
        int before = content.ReadAheadCount;

        var other = content.ReadText("quy/otro/x.tesk");
        Frames.PumpUntil(_queue, () => other.IsDone);
        Assert.Equal("otro", other.Text);
        Assert.Equal(before + 1, content.ReadAheadCount); // the other folder holds one file

        // Back to the first lesson, whose files were dropped when the other one began.
        var again = content.ReadText(Lesson[2]);
        Frames.PumpUntil(_queue, () => again.IsDone);
        Assert.Equal(Expected(Lesson[2]), again.Text);
        Assert.True(SpinWait.SpinUntil(() => content.ReadAheadCount == before + 1 + Lesson.Length, 5000));
    }

    [Fact]
    public void Refresh_drops_bytes_read_ahead_so_a_changed_file_is_read_again()
    {
        using var content = Open();
        StartLesson(content, _queue);
        File.WriteAllText(Path.Combine(_root, "quy/elian/b.tesk"), "nuevo");
        content.Refresh();

        var changed = content.ReadText("quy/elian/b.tesk");
        Frames.PumpUntil(_queue, () => changed.IsDone);
        Assert.Equal("nuevo", changed.Text);
    }

    [Fact]
    public void Files_past_the_read_ahead_limit_or_deleted_since_are_answered_as_before()
    {
        using var content = Open();
        content.ReadAheadLimit = 0;
        var first = content.ReadText(Lesson[0]);
        Frames.PumpUntil(_queue, () => first.IsDone);
        File.Delete(Path.Combine(_root, "quy/elian/a/1.ogg"));

        foreach (var path in Lesson.Skip(1).SkipLast(1))
        {
            var r = content.ReadText(path);
            Frames.PumpUntil(_queue, () => r.IsDone);
            Assert.Equal(Expected(path), r.Text);
        }
        Assert.True(content.ReadAheadCount < Lesson.Length);
        // Listed, but gone before it was read: a plain failure, as a missing file always was.
        var gone = content.ReadText("quy/elian/a/1.ogg");
        Frames.PumpUntil(_queue, () => gone.IsDone);
        Assert.True(gone.Failed);
        Assert.Null(gone.Text);
    }

    [Fact]
    public void Past_the_frame_budget_a_ready_file_completes_at_the_next_drain()
    {
        using var content = Open();
        StartLesson(content, _queue);
        content.FrameBudget = TimeSpan.FromMilliseconds(10);
        int onMain = Environment.CurrentManagedThreadId;
        var decodedOn = new List<int>();
        string Slow(byte[] b) { Thread.Sleep(15); lock (decodedOn) decodedOn.Add(Environment.CurrentManagedThreadId); return Encoding.UTF8.GetString(b); }

        var first = content.Read(Lesson[1], Slow);
        var second = content.Read(Lesson[2], Slow);

        Assert.True(first.IsDone); // within the budget when it began
        Assert.False(second.IsDone); // the budget is spent: it waits for the next frame
        _queue.Drain();
        Assert.True(second.IsDone);
        Assert.Equal(Expected(Lesson[2]), second.Value);
        Assert.Equal([onMain, onMain], decodedOn);
    }

    sealed class Loader : Behaviour { }

    [Fact]
    public void A_routine_asking_for_many_missing_voices_and_read_ahead_files_goes_on_without_waiting_frames()
    {
        var host = new HeadlessHost();
        using var content = Open();
        host.Engine.Content = content;
        StartLesson(content, host.Engine.MainThread);
        var seen = new List<string>();

        IEnumerator Load()
        {
            for (int k = 0; k < 200; k++)
            {
                var missing = Game.Content.ReadBytes($"quy/elian/b/{k}.ogg");
                yield return missing;
                seen.Add(missing.Failed ? "failed" : "?");
                missing.Release();
            }
            foreach (var path in Lesson.Skip(1))
            {
                var r = Game.Content.ReadText(path);
                yield return r;
                seen.Add(r.Text!);
                r.Release();
            }
        }

        var routine = new Node("lesson").Add<Loader>().StartRoutine(Load());
        Assert.True(routine.IsDone); // all of it inside the start, without a single frame
        Assert.Equal(Enumerable.Repeat("failed", 200).Concat(Lesson.Skip(1).Select(Expected)), seen);
    }
}
