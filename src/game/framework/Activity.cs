using System.Collections;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>
/// The controller of a panel lesson: loads the tesk files and a voice for every slice, runs the panels one
/// after another with the narrator's dialog between each two, and offers a countdown, a pointing arrow, a
/// fader, a loading screen, achievements and information pop-ups. After the last panel it leaves the lesson.
/// Its object is the root of the lesson's interface: child 0 the background image, child 1 the character,
/// then "Panels" (the panels in order) and optionally "Timer" and "Fader".
/// </summary>
public abstract partial class Activity : GameController
{
    public enum ACTIVITY_MODE { TEST = 0, EXAM = 1 }

    /// <summary>The mode chosen on the mode-choice panel; stored and logged only.</summary>
    public ACTIVITY_MODE Mode;
    /// <summary>Recorded voices by tesk file name + "/" + slice number.</summary>
    public Dictionary<string, AudioClip> Dialogs = new();
    /// <summary>Names of the voices to load, built while the tesk files arrive.</summary>
    protected List<string> _audioFiles = new();
    /// <summary>The dialog routine started last, or null.</summary>
    public Routine? CurrentDialog;
    /// <summary>The lesson's background image (child 0).</summary>
    public Image? Bg;
    /// <summary>The lesson's character (child 1).</summary>
    public Node? NPC;
    /// <summary>True while the countdown runs.</summary>
    protected bool _isGame;
    public Panel[] Panels = Array.Empty<Panel>();
    public int CurrentPanel;
    /// <summary>Countdown value in seconds.</summary>
    public float CurrentTime;
    /// <summary>The countdown display (child "Timer"), may be absent.</summary>
    public TextLabel? Timer;
    protected Arrow? _arrow;
    /// <summary>Full-screen fading image (child "Fader"), may be absent.</summary>
    public SceneFader? Fader;
    /// <summary>Vertical scale of the controller's rectangle; the arrow's speed follows it.</summary>
    public float canvasScale = 1f;
    /// <summary>Shown on the loading screen; may be absent.</summary>
    public Picture? Character, Background;

    static readonly PerRun<bool> _bubble = new(false);
    /// <summary>True while a sentence waits for its end; <see cref="Skip"/> clears it.</summary>
    public static bool Bubble { get => _bubble.Value; set => _bubble.Value = value; }

    /// <summary>The packaged template of the loading screen.</summary>
    public const string LoadingTemplate = "Loading";

    Loading? _loading;

    /// <summary>The loading screen while the lesson loads; null once panel 0 is shown.</summary>
    public Loading? LoadingScreen => _loading.Exists() ? _loading : null;

    /// <summary>True while the countdown runs.</summary>
    public bool IsGame => _isGame;

    public Arrow? PointingArrow => _arrow;

    /// <summary>Voices still to load, in order (for tests and diagnostics).</summary>
    public IReadOnlyList<string> AudioFiles => _audioFiles;

    protected override void OnCreate()
    {
        base.OnCreate();
        Fader = Node.Find("Fader")?.Get<SceneFader>();
        Bg = Node.ChildCount > 0 ? Node.GetChild(0).Get<Image>() : null;
        NPC = Node.ChildCount > 1 ? Node.GetChild(1) : null;
        Timer = Node.Find("Timer")?.Get<TextLabel>();
        _arrow = Game.Scenes.FindFirst<Arrow>();
        _arrow?.Hide();
        RefreshLabel();
        HideTimer();
        var panels = Node.Find("Panels");
        if (panels == null)
        {
            Game.Log.Warn($"{Node.Path}: the lesson has no \"Panels\"");
            return;
        }
        Panels = new Panel[panels.ChildCount];
        for (int i = 0; i < panels.ChildCount; i++)
        {
            var child = panels.GetChild(i);
            var panel = child.Get<Panel>();
            if (panel == null) { Game.Log.Error($"{child.Path}: a child of \"Panels\" without a panel"); continue; }
            Panels[i] = panel;
            child.SetActive(false);
        }
    }

    protected override IEnumerator Starting()
    {
        canvasScale = Transform.LocalScale.Y;
        var template = Game.Resources.Load<Template>(LoadingTemplate);
        if (template != null)
        {
            var screen = template.Instantiate(Node);
            _loading = screen.Get<Loading>() ?? screen.GetInChildren<Loading>(true);
            _loading?.Configure(Background, Character);
        }
        foreach (var name in Files)
        {
            string file = name;
            yield return Utils.Load(Path + file + ".tesk", (request, failed) =>
            {
                if (failed) return;
                if (Tesks.ContainsKey(file))
                {
                    Game.Log.Info("Duplicated Tesk: " + file);
                    return;
                }
                Tesks[file] = request.Text;
                int slices = request.Text.Split('|').Length;
                for (int k = 0; k < slices; k++) _audioFiles.Add(file + "/" + k);
            });
        }
        foreach (var entry in _audioFiles.ToArray())
        {
            string key = entry;
            yield return Utils.LoadAudioClip(Path + key + ".ogg", (request, failed) =>
            {
                if (failed || request.Clip == null) return;
                Dialogs.TryAdd(key, request.Clip);
            });
        }
        ShowCurrentPanel();
        if (_loading.Exists()) _loading!.Node.Destroy();
        _loading = null;
    }

    // The countdown runs every frame during a game.
    protected override double NextChange => _isGame ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_isGame)
        {
            CurrentTime -= DeltaTime;
            if (CurrentTime <= 0)
            {
                CurrentTime = 0;
                OnEnd(false);
            }
            RefreshLabel();
        }
    }

    // ---- sequencing ----

    /// <summary>Called by the mode-choice panel: stores the mode and moves on.</summary>
    public void Initialize(ACTIVITY_MODE activityMode)
    {
        Game.Log.Info("Mode: " + activityMode);
        Mode = activityMode;
        Next();
    }

    public void Next() => Next(null);

    /// <summary>Hides the current panel, lets the narrator speak the dialog named after its number, then
    /// shows the next panel; <paramref name="onSucess"/> gets the dialog's flag.</summary>
    public void Next(Callbacks.OnSucess? onSucess)
    {
        // After the last panel there is nothing to leave; a late press must not ask for a panel.
        if (!HasPanel(CurrentPanel)) return;
        HideArrow();
        HideTimer();
        int code = CurrentPanel;
        StartRoutine(HideCurrentPanel(() =>
            ShowDialog(code.ToString(System.Globalization.CultureInfo.InvariantCulture), flag => ActiveNextPanel(onSucess, flag))));
    }

    public void ShowCurrentPanel()
    {
        // A slot without a live panel (a child of "Panels" that carries none) is passed over, so the
        // lesson goes on instead of waiting at it for ever.
        bool skipped = false;
        while (CurrentPanel >= 0 && CurrentPanel < Panels.Length && !HasPanel(CurrentPanel))
        {
            Game.Log.Warn($"{Node.Path}: no panel at {CurrentPanel}; going on to the next one");
            CurrentPanel++;
            skipped = true;
        }
        if (!HasPanel(CurrentPanel))
        {
            if (skipped) OnPanelsComplete();
            return;
        }
        var panel = Panels[CurrentPanel];
        panel.Show();
        panel.Initialize();
    }

    /// <summary>Hides the current panel and completes once its object is inactive.</summary>
    public IEnumerator HideCurrentPanel(Callbacks.OnComplete? onComplete)
    {
        var panel = HasPanel(CurrentPanel) ? Panels[CurrentPanel] : null;
        if (panel != null)
        {
            panel.Hide();
            while (panel.Exists() && panel.Node.ActiveInHierarchy) yield return null;
        }
        onComplete?.Invoke();
    }

    /// <summary>Goes to the next panel, or ends the lesson after the last one; then <paramref name="onSucess"/>(<paramref name="error"/>).</summary>
    public void ActiveNextPanel(Callbacks.OnSucess? onSucess, bool error)
    {
        CurrentPanel += 1;
        if (CurrentPanel < Panels.Length) ShowCurrentPanel();
        else OnPanelsComplete();
        onSucess?.Invoke(error);
    }

    /// <summary>After the last panel: leaves the lesson one second later.</summary>
    public virtual void OnPanelsComplete()
    {
        StartRoutine(Utils.DelayedCallback(1f, Exit));
    }

    public Panel GetPanel(int pos) => Panels[pos];

    public Panel GetCurrentPanel() => Panels[CurrentPanel];

    bool HasPanel(int i) => i >= 0 && i < Panels.Length && Panels[i].Exists();

    // ---- countdown ----

    /// <summary>Starts a countdown of <paramref name="time"/> seconds and shows it.</summary>
    public void CUE(int time)
    {
        CurrentTime = time;
        RefreshLabel();
        _isGame = true;
        ShowTimer();
    }

    public void ShowTimer() { if (Timer != null) Timer.Enabled = true; }

    public void HideTimer() { if (Timer != null) Timer.Enabled = false; }

    /// <summary>Writes the countdown into the display.</summary>
    public void RefreshLabel()
    {
        if (Timer == null) return;
        Timer.Text = CountdownText(CurrentTime);
    }

    /// <summary>The countdown as shown: whole seconds and hundredths, a stopwatch's look. A game whose clock
    /// runs for minutes shows it the way a child reads a clock instead.</summary>
    protected virtual string CountdownText(float time)
    {
        double seconds = Math.Floor(time);
        double hundredths = Math.Floor((time * 100.0) % 100.0);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds, hundredths);
    }

    /// <summary>The countdown is over (or the lesson declares its game over).</summary>
    public virtual void OnEnd(bool succes)
    {
        HideTimer();
        HideArrow();
        _isGame = false;
        if (HasPanel(CurrentPanel)) Panels[CurrentPanel].OnEnd();
    }

    // ---- arrow ----

    public void ShowArrow() => _arrow?.Show();

    public void HideArrow() => _arrow?.Hide();

    /// <summary>Where the arrow heads: the current panel's wish, or zero when no live panel is current.</summary>
    public virtual Vector3 ArrowDesiredPosition => HasPanel(CurrentPanel) ? Panels[CurrentPanel].ArrowDesiredPosition : Vector3.Zero;

    public Vector3 GetArrowPos() => _arrow != null ? _arrow.Transform.Position : Vector3.Zero;

    // ---- screen and scene ----

    public void FadeIn(float delay, float wait, Callbacks.OnComplete? onComplete) => Fade(1f, delay, wait, onComplete);

    public void FadeOut(float delay, float wait, Callbacks.OnComplete? onComplete) => Fade(0f, delay, wait, onComplete);

    public void Fade(float alpha, float delay, float wait, Callbacks.OnComplete? onComplete)
    {
        if (Fader.Exists() && Fader!.Node.ActiveInHierarchy) Fader.ActivateFade(alpha, delay, wait, onComplete);
        // A lesson without a fader keeps its pace: the callback comes when the fade would have ended.
        else StartRoutine(Utils.DelayedCallback(delay + 1f + wait, () => onComplete?.Invoke()));
    }

    public void ChangeBackground(Picture? sp)
    {
        if (Bg != null) Bg.Picture = sp;
    }

    public Node? GetNPC() => NPC;

    // ---- sounds ----

    public void PlayClick() => AudioManager.instance?.PlayClick();

    /// <summary>The right or wrong sound, and the same answer shown on the element just pressed
    /// (<see cref="AnswerFeedback"/>), for a child who plays without sound.</summary>
    public void PlayFeedback(bool succes)
    {
        AudioManager.instance?.PlayFeedback(succes);
        AnswerFeedback.Show(succes, AnswerFeedback.Pressed);
    }

    public void PlayWin(bool succes) => AudioManager.instance?.PlayWin(succes);

    /// <summary>Plays <paramref name="clip"/> once over whatever effect is playing.</summary>
    public void PlaySFX(AudioClip? clip)
    {
        if (clip == null) return;
        AudioManager.instance?.EfxSource?.PlayOneShot(clip, 1f);
    }

    // ---- pop-ups ----

    public void WinAchievement(string code) => Talk.Instance.WinAchievement(Node, code);

    /// <summary>Shows slice 0 of the file as title and slice 1 as text; nothing with fewer than two slices.</summary>
    public void ShowInformation(string code)
    {
        GetSlicedTesk(code, out var datas);
        if (datas.Length >= 2) Talk.Instance.ShowInformation(Node, datas[0], datas[1]);
    }
}
