using System.Collections;
using Vorlek.Platform;
using Vorlek.Platform.Audio;

namespace Vorlek.Theater;

/// <summary>
/// A lesson played as acts on a 3D stage. Exactly one act is current; opening it raises one percent from 0 to
/// 1 over 2 s that every fade of the act and of the theater follows, then the act runs; closing runs the
/// percent back down, hides the act, waits 1 s and opens the next one. After the last act the lesson leaves.
/// </summary>
public class Theater : GameController
{
    /// <summary>Index of the current act in <see cref="Acts"/>.</summary>
    protected int _currentAct;
    /// <summary>The acts in playing order (scene content).</summary>
    public Act[] Acts = Array.Empty<Act>();
    /// <summary>Theater-wide fades, driven with the current act's own ones at every opening and closing (scene content).</summary>
    public Fade[] _items = Array.Empty<Fade>();

    public const float FadeTime = 2f;

    public int CurrentActIndex => _currentAct;

    // The act a close is running for (−1 for none): a second close of the same act would skip the next one.
    int _closing = -1;

    /// <summary>True while the current act is closing.</summary>
    public bool IsClosing => _closing >= 0 && _closing == _currentAct;

    /// <summary>Every act shows nothing and is put away, the theater's fades take their first values, then the
    /// tesk files load. A plain theater then waits for <see cref="Initialize"/>.</summary>
    protected override IEnumerator Starting()
    {
        foreach (var act in Acts)
        {
            act.SetPercent(0);
            act.Node.SetActive(false);
        }
        foreach (var item in _items) item.SetInitValue();
        yield return base.Starting();
    }

    /// <summary>Makes act <paramref name="value"/> current and opens it (a control of the scene calls it).</summary>
    public virtual void Initialize(int value) => OpenAct(value);

    /// <summary>Makes act <paramref name="value"/> current and opens it, whatever the theater's own start does.</summary>
    public void OpenAct(int value)
    {
        _currentAct = value;
        StartRoutine(Open(FadeTime));
    }

    public Act GetCurrentAct() => Acts[_currentAct];

    /// <summary>Skips the rest of the current act.</summary>
    public void Next() => StartRoutine(Close(FadeTime));

    /// <summary>Shows the current act a frame later and raises the percent over <paramref name="time"/>
    /// seconds; the last percent applied is a little above 1. Then the act starts.</summary>
    public virtual IEnumerator Open(float time) => Opening(time, static (_, _) => true);

    /// <summary>The opening, driving only the theater-wide fades <paramref name="drives"/> lets through (by index).</summary>
    protected IEnumerator Opening(float time, Func<Theater, int, bool> drives)
    {
        yield return null;
        var act = GetCurrentAct();
        act.Show();
        float elapsed = 0;
        while (elapsed <= time)
        {
            yield return null;
            elapsed += Game.Clock.Delta;
            float p = elapsed / time;
            act.SetPercent(p);
            for (int i = 0; i < _items.Length; i++)
                if (drives(this, i)) _items[i].SetPercent(p);
        }
        act.Initialize();
    }

    /// <summary>Runs the percent down to a little below 0, hides the act, waits 1 s and opens the next act,
    /// or leaves after the last one.</summary>
    public virtual IEnumerator Close(float time)
    {
        // A skip pressed as the act was ending on its own (or pressed twice) closes it once.
        if (IsClosing) yield break;
        _closing = _currentAct;
        try
        {
            float elapsed = time;
            yield return null;
            var act = GetCurrentAct();
            while (true)
            {
                elapsed -= Game.Clock.Delta;
                float p = elapsed / time;
                act.SetPercent(p);
                foreach (var item in _items) item.SetPercent(p);
                if (elapsed < 0) break;
                yield return null;
            }
            act.Hide();
            yield return Wait.Seconds(1);
            _currentAct++;
        }
        finally { _closing = -1; }
        if (_currentAct < Acts.Length) StartRoutine(Open(FadeTime));
        else Exit();
    }

    /// <summary>The theater of the scene starts closing its current act (what an act does when it is over).</summary>
    public static void CloseCurrentAct()
    {
        var theater = Game.Scenes.FindFirst<Theater>();
        theater?.StartRoutine(theater.Close(FadeTime));
    }
}

/// <summary>A theater that starts itself: after loading it speaks its introduction, then opens the first act.
/// Its theater-wide fades from index 7 on fade in with the first act only.</summary>
public class Tarpuq : Theater
{
    /// <summary>The spoken introduction (scene content).</summary>
    public AudioClip? InitVoice;

    /// <summary>Theater-wide fades below this index follow every opening; the others only the first.</summary>
    public const int AlwaysDriven = 7;

    protected override IEnumerator Starting()
    {
        yield return base.Starting();
        yield return null;
        Initialize(0);
    }

    public override void Initialize(int value)
    {
        if (value != 0)
        {
            _currentAct = value;
            StartRoutine(Open(FadeTime));
            return;
        }
        float length = AudioManager.instance?.Say(InitVoice!, true, 0) ?? 0f;
        StartRoutine(Utils.DelayedCallback(MathF.Max(0, length), () =>
        {
            _currentAct = 0;
            StartRoutine(Open(FadeTime));
        }));
    }

    public override IEnumerator Open(float time) =>
        Opening(time, static (t, i) => i < AlwaysDriven || t.CurrentActIndex == 0);
}
