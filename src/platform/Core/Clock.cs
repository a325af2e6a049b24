namespace Vorlek.Platform;

/// <summary>Frame time and real time, advanced once per frame by the host.</summary>
public sealed class Clock
{
    /// <summary>Seconds of frame time since the previous frame.</summary>
    public float Delta { get; private set; }
    /// <summary>Seconds of real (wall) time since the previous frame.</summary>
    public float RealDelta { get; private set; }
    /// <summary>Frame time since the start.</summary>
    public double Time { get; private set; }
    /// <summary>Real time since the start.</summary>
    public double RealTime { get; private set; }
    /// <summary>Number of the current frame, counting from 1.</summary>
    public long Frame { get; private set; }
    /// <summary>When set, every frame advances frame time by exactly this step.</summary>
    public float? FixedStep { get; set; }
    /// <summary>Frame time runs this many times faster than real time.</summary>
    public float Scale { get; set; } = 1f;

    internal void Advance(double dt, double realDt)
    {
        if (dt < 0 || double.IsNaN(dt)) dt = 0;
        if (realDt < 0 || double.IsNaN(realDt)) realDt = 0;
        Delta = FixedStep ?? (float)(dt * Scale);
        RealDelta = (float)realDt;
        Time += Delta;
        RealTime += realDt;
        Frame++;
    }
}
