/*
 * Checks when routines resume, how they stop and what happens when one throws, by stepping a
 * headless engine frame by frame. Routines are started on one Recorder component, whose AtFrame
 * callback lets a test act during a frame's steps. Starting a routine runs its body at once up to
 * the first wait, so counters raised before a yield are one ahead of the number of frames stepped.
 */
using System.Collections;

namespace Vorlek.Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time the
    /// owner node is made. Steps of 0.1 s keep the expected times easy to count.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    readonly Recorder _owner;

    public RoutineTests() => _owner = new Node("owner").Add<Recorder>();

    sealed class FakeRequest : IRequest { public bool IsDone { get; set; } }

    /// <summary>The frame in which the routine got past its wait, for each kind of wait.</summary>
    public static TheoryData<string, long> Waits => new()
    {
        { "null", 2 },          // started in frame 1's steps, resumes in frame 2
        { "nextframe", 2 },
        { "seconds0.3", 4 },    // 0.1 s frames: time 0.4 is the first ≥ 0.1 + 0.3
        { "seconds0", 2 },
        { "endofframe", 1 },    // same frame
        { "until", 3 },         // the flag turns true during frame 3's steps
        { "donerequest", 1 },   // no extra frame when already done
        { "request", 3 },
        { "nested", 3 },        // a nested routine of two frames
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsResumeInTheExpectedFrame(string kind, long expectedFrame)
    {
        // Stays −1 if the routine never gets past its wait, which matches no expected frame.
        long resumed = -1;
        bool flag = false;
        var req = new FakeRequest { IsDone = kind == "donerequest" };
        IEnumerator Inner() { yield return null; yield return null; }
        IEnumerator Body()
        {
            yield return kind switch
            {
                "null" => null,
                "nextframe" => Wait.NextFrame,
                "seconds0.3" => Wait.Seconds(0.3f),
                "seconds0" => Wait.Seconds(0f),
                "endofframe" => Wait.EndOfFrame,
                "until" => Wait.Until(() => flag),
                "donerequest" or "request" => req,
                "nested" => Inner(),
                _ => throw new ArgumentException(kind),
            };
            resumed = _host.Engine.Clock.Frame;
        }
        // Starting inside frame 1 fixes the origin of the expected numbers. The flag and the
        // request turn true during frame 3's steps, and the waiting routine must notice within
        // that same frame.
        _owner.AtFrame = r => { if (_host.Engine.Clock.Frame == 1) r.StartRoutine(Body()); if (_host.Engine.Clock.Frame == 3) { flag = true; req.IsDone = true; } };
        // Six frames outlast the longest expected wait, which ends in frame 4.
        _host.Step(6);
        Assert.Equal(expectedFrame, resumed);
    }

    [Fact]
    public void RealSecondsIgnoreTheFrameClock()
    {
        _host.Engine.Clock.FixedStep = 1f; // frame time races ahead; real time does not
        bool done = false;
        IEnumerator Body() { yield return Wait.RealSeconds(0.25f); done = true; }
        _owner.StartRoutine(Body());
        // Two frames move the frame clock by 2 s but real time by only 0.2 s, short of 0.25 s. The
        // third brings real time to 0.3 s.
        _host.Step(2, dt: 0.1f);
        Assert.False(done);
        _host.Step(1, dt: 0.1f);
        Assert.True(done);
    }

    [Fact]
    public void StoppedRoutineCallsNothingMoreAndStopAllEndsEveryOne()
    {
        int a = 0, b = 0;
        // Yields before it ticks, so the start itself counts nothing and each later frame counts
        // one.
        IEnumerator Count(Action tick) { while (true) { yield return null; tick(); } }
        var ra = _owner.StartRoutine(Count(() => a++));
        _owner.StartRoutine(Count(() => b++));
        _host.Step(2);
        // Both counters stand at 2 here. Only b goes on, reaching 4 after two more frames.
        ra.Stop();
        _host.Step(2);
        Assert.Equal(2, a);
        Assert.Equal(4, b);
        _owner.StopAllRoutines();
        _host.Step(2);
        Assert.Equal(4, b);
        Assert.Equal(0, _host.Engine.RoutineCount);
    }

    [Fact]
    public void RoutinesEndWithTheirOwner()
    {
        bool after = false;
        IEnumerator Body() { yield return Wait.Seconds(1); after = true; }
        var r = _owner.StartRoutine(Body());
        _owner.Node.Destroy();
        // Twenty frames are 2 s, twice the wait, so a surviving routine would have set the flag.
        _host.Step(20);
        Assert.False(after);
        Assert.True(r.WasStopped);
    }

    [Fact]
    public void ExceptionEndsOnlyThatRoutine()
    {
        int other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = _owner.StartRoutine(Bad());
        _owner.StartRoutine(Good());
        _host.Step(3);
        Assert.False(bad.IsRunning);
        // One count comes from the start and three from the frames, so the failing neighbour cost
        // this routine no turn.
        Assert.Equal(4, other);
        Assert.Contains(_host.Engine.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("bad routine"));
    }

    [Fact]
    public void RoutineRunsAtOnceUpToItsFirstWait()
    {
        var steps = new List<int>();
        IEnumerator Body() { steps.Add(1); yield return null; steps.Add(2); }
        _owner.StartRoutine(Body());
        Assert.Equal(new[] { 1 }, steps);
    }

    /// <summary>
    /// A routine can switch off its owner while its own body is still running. The body then
    /// carries on to its next yield, and cleanup must run the finally block exactly once, without
    /// logging an error.
    /// </summary>
    [Fact]
    public void RoutineThatDeactivatesItsOwnerRunsItsFinallyOnce()
    {
        int finallies = 0, after = 0;
        IEnumerator Body()
        {
            try
            {
                yield return null;
                _owner.Node.SetActive(false); // e.g. a callback closing the form that owns the request
                after++;
                yield return null;
                after++;
            }
            finally { finallies++; }
        }
        _owner.StartRoutine(Body());
        _host.Step(3);
        Assert.Equal(1, finallies);
        // The line after SetActive still runs, but the one after the second yield does not.
        Assert.Equal(1, after);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AThrowingWaitConditionEndsOnlyItsRoutine()
    {
        string? text = null;
        int other = 0;
        // The condition throws a null reference when it is evaluated, which happens in the wait
        // and not in the routine's own body.
        IEnumerator Bad() { yield return Wait.Until(() => text!.Length > 0); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = _owner.StartRoutine(Bad());
        _owner.StartRoutine(Good());
        _host.Step(3);
        Assert.True(bad.WasStopped);
        Assert.Equal(4, other);
        // One error over three frames shows that the failed condition is not evaluated again each
        // frame.
        Assert.Equal(1, _host.Engine.Log.ErrorCount);
    }
}
