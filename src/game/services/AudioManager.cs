using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Audio;

/// <summary>
/// The app's sound desk: music, effects and the narrator's voice on three players. While the narrator
/// speaks the music glides down to 15 % and back up after <see cref="ShutUp"/>. One manager serves the
/// whole run: the first one created wins and is kept across scenes, later ones remove themselves.
/// </summary>
public sealed class AudioManager : Behaviour
{
    static readonly PerRun<AudioManager?> _instance = new((AudioManager?)null);

    /// <summary>The registered manager, or null before a scene made one.</summary>
    public static AudioManager? instance
    {
        get => _instance.Value.Exists() ? _instance.Value : null;
        private set => _instance.Value = value;
    }

    public AudioPlayer? BgmSource;
    public AudioPlayer? EfxSource;
    public AudioPlayer? DialogSource;

    public float lowPitchRange = 0.95f;
    public float hightPitchRange = 1.05f;
    /// <summary>Volume (0…1) the music glides towards.</summary>
    public float DesidedBgmVolume = 1f;

    public AudioClip? Ok, Kk, Win, Lose, Click;

    /// <summary>Music started when this manager becomes the registered one (scene content).</summary>
    public AudioClip? Music;

    const float DuckedVolume = 0.15f;
    const float GlideRate = 5f;
    readonly List<AudioPlayer> _made = new();

    /// <summary>
    /// Makes the manager's object with its three players. Scenes call it; when a manager already serves
    /// the run, the new object removes itself and the running one (with its music) stays.
    /// </summary>
    public static AudioManager Create(AudioClip? music = null)
    {
        var node = new Node("AudioManager");
        var m = node.Add<AudioManager>();
        m.Music = music;
        return m;
    }

    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            Node.Destroy();
            return;
        }
        instance = this;
        Node.KeepAcrossScenes();
        BgmSource ??= MakePlayer("Bgm");
        EfxSource ??= MakePlayer("Efx");
        DialogSource ??= MakePlayer("Dialog");
        Ok = LoadClip("Sounds/Ok");
        Kk = LoadClip("Sounds/Kk");
        Win = LoadClip("Sounds/Win");
        Lose = LoadClip("Sounds/Lose");
        Click = LoadClip("Sounds/Click");
    }

    protected override void OnStart()
    {
        if (instance == this && Music != null && BgmSource is { IsPlaying: false }) PlayBgm(Music);
    }

    AudioPlayer MakePlayer(string name)
    {
        var p = Game.Audio.CreatePlayer(name);
        _made.Add(p);
        return p;
    }

    static AudioClip? LoadClip(string path) => Game.Resources.LoadClip(path);

    protected override double NextChange =>
        BgmSource != null && MathF.Abs(DesidedBgmVolume - BgmSource.Volume) > 1e-4f ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        if (BgmSource == null) return;
        float k = MathF.Min(1f, GlideRate * Game.Clock.Delta);
        BgmSource.Volume += (DesidedBgmVolume - BgmSource.Volume) * k;
    }

    protected override void OnDestroyed()
    {
        if (_instance.Value != this) return;
        instance = null;
        foreach (var p in _made)
        {
            p.Stop();
            Game.Audio.RemovePlayer(p);
        }
        _made.Clear();
    }

    public void PlayBgm(AudioClip clip)
    {
        if (BgmSource == null) return;
        BgmSource.Loop = true;
        BgmSource.Clip = clip;
        BgmSource.Play(0f);
    }

    public void StopBgm() => BgmSource?.Stop();

    /// <summary>Speaks a voice from <paramref name="initTime"/> seconds in, cutting the previous one;
    /// returns the seconds left to play.</summary>
    public float Say(AudioClip clip, bool reduceBgm = true, float initTime = 0)
    {
        if (reduceBgm) DesidedBgmVolume = DuckedVolume;
        if (DialogSource == null || clip == null) return 0f;
        DialogSource.Loop = false;
        DialogSource.Clip = clip;
        DialogSource.Play(initTime);
        return clip.Length - initTime;
    }

    public void ShutUp()
    {
        DesidedBgmVolume = 1f;
        DialogSource?.Stop();
    }

    /// <summary>A voice that repeats until <see cref="ShutUp"/> or another <see cref="Say"/> (a ring tone).</summary>
    public void LoopSay(AudioClip clip)
    {
        DesidedBgmVolume = DuckedVolume;
        if (DialogSource == null || clip == null) return;
        DialogSource.Loop = true;
        DialogSource.Clip = clip;
        DialogSource.Play(0f);
    }

    /// <summary>Plays an effect, cutting the one that plays; returns its length in seconds.</summary>
    public float PlayEfx(AudioClip? clip, bool randomizePitch = false)
    {
        if (EfxSource == null) return 0f;
        EfxSource.Pitch = randomizePitch ? Game.Random.Range(lowPitchRange, hightPitchRange) : 1f;
        if (clip == null) return 0f;
        EfxSource.Loop = false;
        EfxSource.Clip = clip;
        EfxSource.Play(0f);
        return clip.Length;
    }

    public void PlayFeedback(bool succes) => PlayEfx(succes ? Ok : Kk);

    public void PlayWin(bool succes) => PlayEfx(succes ? Win : Lose);

    public void PlayClick() => PlayEfx(Click);
}
