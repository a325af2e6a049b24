using Vorlek.Platform;

namespace Vorlek.Yanakuq;

/// <summary>Ticks the necklace's written steps as they are done: tick k shows once step k is behind the learner.</summary>
public sealed class StepMarks : Behaviour
{
    public Necklace? Necklace;

    protected override void OnFrame()
    {
        if (Necklace?.Jewels == null) return;
        var ticks = Necklace.Jewels;
        for (int k = 0; k < ticks.ChildCount; k++)
        {
            bool done = Necklace.CurrentStep > k;
            if (ticks.GetChild(k).ActiveSelf != done) ticks.GetChild(k).SetActive(done);
        }
    }
}
