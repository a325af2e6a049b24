using System.Collections;
using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>
/// A flip-book on an interface image: shows its pictures one after another at <see cref="FPS"/>, once or
/// in a loop, and reports every frame shown and the end. Frames follow real time, so a paused game
/// (a scaled clock) does not stop them.
/// </summary>
public class AnimatedImage : UIEntity
{
    public bool PlayOnAwake;
    public Picture[] Sprites = Array.Empty<Picture>();
    public bool Loop = true;
    public int FPS = 10;
    public int CurrentSprite;
    public Image? Imagen;

    protected override void OnCreate()
    {
        base.OnCreate();
        Imagen = Node.Get<Image>();
        if (PlayOnAwake) StartRoutine(Animate(null, null));
    }

    /// <summary>Plays on from the frame shown; a second call without Pause or Stop runs beside the first.</summary>
    public void Play(Callbacks.OnComplete? onComplete = null, Callbacks.OnRepetition? onRepetition = null) =>
        StartRoutine(Animate(onComplete, onRepetition));

    /// <summary>Stops every routine of the image; the frame shown stays.</summary>
    public void Pause() => StopAllRoutines();

    public void Stop()
    {
        CurrentSprite = 0;
        Refresh();
        StopAllRoutines();
    }

    public void Refresh()
    {
        if (Imagen == null || Sprites.Length == 0) return;
        Imagen.Picture = Sprites[Math.Clamp(CurrentSprite, 0, Sprites.Length - 1)];
    }

    public IEnumerator Animate(Callbacks.OnComplete? onComplete, Callbacks.OnRepetition? onRepetition)
    {
        yield return Wait.EndOfFrame;
        float d = 1f / Math.Max(1, FPS);
        int last = Sprites.Length - 1;
        while (true)
        {
            int next;
            if (Loop) next = CurrentSprite + 1;
            else if (CurrentSprite >= last)
            {
                onComplete?.Invoke();
                yield break;
            }
            else next = CurrentSprite + 1;
            CurrentSprite = next > last ? 0 : next;
            Refresh();
            onRepetition?.Invoke(CurrentSprite);
            yield return Wait.RealSeconds(d);
        }
    }
}
