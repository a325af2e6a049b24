using System.Collections;
using Vorlek.Localization;
using Vorlek.Platform;

namespace Vorlek;

/// <summary>
/// The controller of a lesson scene: fixes the language of the content, loads the lesson's tesk files into
/// memory and answers look-ups of them; silences the narrator and leaves the lesson (back key included).
/// </summary>
public abstract class GameController : Behaviour
{
    static readonly PerRun<bool> _editorMode = new(false);

    /// <summary>When set (an app option), <see cref="DefaultLanguage"/> forces the content language.
    /// Off by default: the stored language decides.</summary>
    public static bool EditorMode { get => _editorMode.Value; set => _editorMode.Value = value; }

    /// <summary>Language code of this scene's content.</summary>
    protected string _lang = "spa";
    /// <summary>Names of the lesson's tesk files, without folder and extension.</summary>
    public string[] Files = Array.Empty<string>();
    /// <summary>File name → whole text, filled by the start routine.</summary>
    public Dictionary<string, string> Tesks = new();
    /// <summary>Language forced when <see cref="EditorMode"/> is on; AUTO forces nothing.</summary>
    public Translator.LANGUAGE DefaultLanguage = Translator.LANGUAGE.AUTO;

    /// <summary>The folder of this lesson's content: language code, "/", class name in lower case, "/".</summary>
    public string Path => _lang + "/" + GetType().Name.ToLowerInvariant() + "/";

    /// <summary>The language code of the scene's content.</summary>
    public string Lang => _lang;

    protected override void OnCreate()
    {
        LoadingTemplate.EnsureRegistered(Game.Resources);
        Game.ScreenAwake.KeepAwake(true);
        int stored = Game.Settings.GetInt(Translator.KEY, 0);
        _lang = stored >= 0 && stored < Translator.Codes.Length ? Translator.GetCode(stored) : Translator.GetCode(0);
        if (EditorMode && DefaultLanguage != Translator.LANGUAGE.AUTO)
            _lang = Translator.GetCode((int)DefaultLanguage);
        if (!Translator.Initialized)
            Translator.Instance.SetLanguage(_lang);
    }

    protected override void OnStart() => StartRoutine(Starting());

    /// <summary>The start routine: the tesk files, strictly one after another.</summary>
    protected virtual IEnumerator Starting()
    {
        foreach (var name in Files)
        {
            string file = name;
            yield return Utils.Load(Path + file + ".tesk", (request, failed) =>
            {
                if (!failed) Tesks.TryAdd(file, request.Text);
            });
        }
    }

    protected override void OnFrame()
    {
        if (Game.Input.KeyWentDown(Key.Escape)) Exit();
    }

    // Only a key changes anything here.
    protected override double NextChange => Due.Never;

    /// <summary>Silences the narrator: the voice stops, the music comes back, the bubble goes.</summary>
    public void ShutUp()
    {
        AudioManager.instance?.ShutUp();
        Talk.Instance.ShutUp();
    }

    /// <summary>Leaves the lesson for the start menu (scene 0).</summary>
    public virtual void Exit()
    {
        ShutUp();
        Game.Scenes.Load(0);
    }

    public bool GetTesk(string code, out string data)
    {
        if (code != null && Tesks.TryGetValue(code, out var text)) { data = text; return true; }
        data = null!;
        return false;
    }

    /// <summary>The '|'-slices of a loaded file (empty ones included); none when it was not loaded.</summary>
    public void GetSlicedTesk(string code, out string[] datas)
    {
        datas = GetTesk(code, out var text) ? text.Split('|') : Array.Empty<string>();
    }
}

/// <summary>A plain controller that loads its files from the lesson folder "demo".</summary>
public sealed class Demo : GameController { }
