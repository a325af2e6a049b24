using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.World3D;

namespace Vorlek.Theater;

/// <summary>A thing on the stage: it knows the scene's controller and can be shown and hidden.</summary>
public class Entity : Behaviour
{
    /// <summary>The one controller of the scene, found at creation.</summary>
    protected GameController? _gameController;

    public GameController? Controller => _gameController;

    public virtual void Show() => Node.SetActive(true);

    public virtual void Hide() => Node.SetActive(false);

    protected override void OnCreate() => _gameController = Game.Scenes.FindFirst<GameController>();
}

/// <summary>One act of the play: its fades follow the theater's percent while it opens and closes.</summary>
public abstract class Act : Entity, IPercenteable
{
    /// <summary>The act's own fades (scene content).</summary>
    public Fade[] Items = Array.Empty<Fade>();

    /// <summary>Called once the opening fade has ended.</summary>
    public virtual void Initialize() { }

    public virtual void SetPercent(float value)
    {
        foreach (var item in Items) item.SetPercent(value);
    }
}

/// <summary>
/// An animated scene with one narrated dialog: when shown it sets "start" on every animator below it and
/// plays its dialog from 5 s in; when the dialog has played it closes itself.
/// </summary>
public class Performance : Act
{
    /// <summary>Every animator of the act, found when it is shown.</summary>
    public Animator[] Elements = Array.Empty<Animator>();
    /// <summary>The narrated dialog (scene content); its first 5 seconds are not played.</summary>
    public AudioClip? Dialog;

    public const float DialogStart = 5f;

    /// <summary>Seconds the act waited for its dialog when it was last shown.</summary>
    public float DialogWait { get; private set; }

    public override void Show()
    {
        base.Show();
        Elements = Node.GetAllInChildren<Animator>();
        foreach (var animator in Elements) animator.SetTrigger("start");
        float length = AudioManager.instance?.Say(Dialog!, true, DialogStart) ?? 0f;
        // A dialog shorter than its skipped start would give a negative wait.
        DialogWait = MathF.Max(0, length);
        StartRoutine(Utils.DelayedCallback(DialogWait, Theater.CloseCurrentAct));
    }
}
