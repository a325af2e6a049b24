/*
 * Runs a translation workbench with three pages (home, editor, packs), of which Show leaves one
 * active at a time. Picking a language and a lesson leads through OpenLesson to OpenFile or
 * OpenCaptions, which load a draft from StudioWork and build rows whose fields write straight into
 * that draft. Nothing reaches StudioWork's storage from the editor until SaveNow hands the draft
 * over, and Leaving guards the ways out while Unsaved is true. Pack reading and writing runs
 * through Background on a worker thread and comes back by the engine's main-thread queue.
 * Language, lesson, file and folder are also held in per-run statics, so OnStart can return to the
 * same place after another scene was loaded.
 */
using System.Numerics;
using Vorlek.ContentRules;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Studio;

/// <summary>
/// The studio's pages and what the teacher does on them: choose a language and a lesson (every lesson the
/// content holds, with its figures), translate its files sentence by sentence and record her voice, translate
/// the interface captions, try the lesson, and move her work between schools in a pack. Nothing is written
/// that the content rules refuse; a page with changes asks before they are left.
/// </summary>
public sealed class Studio : Behaviour
{
    public TextLabel? Title, Message, LessonsHeading, RowsHeading, PacksHeading;
    public Node? Home, Editor, Packs;
    public UiRect? LanguageList, LessonList, FileList, RowList, PackList;
    public ScrollView? LessonScroll, FileScroll, RowScroll;
    public Button? PlayButton;
    public InputField? FolderField;
    public Recorder? Recorder;
    public Confirm? Confirm;

    /// <summary>The pseudo-file of the interface captions in the editor's list.</summary>
    public const string CaptionsFile = "";

    // Where the teacher was, so a lesson she tried brings her back to it.
    static readonly PerRun<string> _language = new("shp");
    /// <summary>
    /// Null means no lesson is open, and OnStart then shows the home page. OpenLesson sets it,
    /// ShowHome clears it, and Play overwrites it just before the scene changes.
    /// </summary>
    static readonly PerRun<string?> _lesson = new((string?)null);
    static readonly PerRun<string?> _folder = new((string?)null);
    /// <summary>
    /// Set by OpenFile and cleared by ShowHome, so OpenLesson can reopen the file after a trial but
    /// starts at the first file when the lesson is picked from home.
    /// </summary>
    static readonly PerRun<string?> _fileOpen = new((string?)null);

    /// <summary>
    /// Filled in OnCreate and used without null checks from then on, so no page may be built before
    /// it.
    /// </summary>
    StudioWork _work = null!;
    string _code = "shp";
    string? _lessonName;
    /// <summary>
    /// At most one of _draft and _table is set: OpenFile clears the table, OpenCaptions clears the
    /// draft, and ShowHome clears both. SaveNow looks at the draft first, so with both set the
    /// captions would not be saved.
    /// </summary>
    TeskDraft? _draft;
    TableDraft? _table;
    string? _file;

    /// <summary>The work the studio shows (tests look at it).</summary>
    public StudioWork Work => _work;
    public string Language => _code;
    public string? Lesson => _lessonName;
    public TeskDraft? Draft => _draft;
    public TableDraft? Table => _table;
    /// <summary>
    /// A missing draft or table compares as null == true, which is false, so with nothing open
    /// there is nothing unsaved.
    /// </summary>
    public bool Unsaved => _draft?.Changed == true || _table?.Changed == true;

    protected override void OnCreate()
    {
        Translator.Initialize();
        _work = StudioWork.OfGame();
        _code = _language.Value;
        // The studio is quiet: music of a lesson left playing would also be heard by the microphone.
        if (AudioManager.instance?.BgmSource is { } bgm) bgm.Mute = true;
    }

    /// <summary>
    /// Goes back to the remembered lesson only if the content still lists it; otherwise the home
    /// page opens, which also clears what was remembered.
    /// </summary>
    protected override void OnStart()
    {
        if (FolderField != null) FolderField.SetTextWithoutNotify(_folder.Value ?? StudioWork.DefaultPackFolder);
        if (_lesson.Value is { } lesson && _work.Lessons().Contains(lesson)) OpenLesson(lesson);
        else ShowHome();
        // Said last because opening either page goes through Show, which empties the message.
        if (!_work.CanKeep) Say(StudioText.Get("estudio: no se puede guardar"), Style.Coral);
    }

    /// <summary>
    /// Undoes the mute from OnCreate, so the music can be heard again in the scene that follows.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (AudioManager.instance?.BgmSource is { } bgm) bgm.Mute = false;
    }

    // The studio only answers the teacher's presses; the recorder says when it animates.
    protected override double NextChange => Due.Never;

    /// <summary>
    /// Without a colour the text is in ink. An empty text also hides the message's parent, which is
    /// the paper card around it, so no blank card stays between the bar's buttons.
    /// </summary>
    void Say(string text, Color? color = null)
    {
        if (Message == null) return;
        Message.Text = text;
        Message.Color = color ?? Style.Ink;
        Message.Node.Parent?.SetActive(text.Length > 0);
    }

    /// <summary>
    /// Walks over a copy of the children, since destroying them changes the list being read. Each
    /// child is switched off first, so it is out of sight whether or not Destroy acts at once.
    /// </summary>
    static void Clear(UiRect? list)
    {
        if (list == null) return;
        foreach (var child in list.Node.Children.ToArray()) { child.SetActive(false); child.Destroy(); }
    }

    /// <summary>
    /// Compares each page with the one wanted, so one is switched on and the others off. It also
    /// wipes the message, so a caller with something to tell must call Say afterwards.
    /// </summary>
    void Show(Node? page)
    {
        foreach (var p in new[] { Home, Editor, Packs }) p?.SetActive(p == page);
        Say("");
    }

    /// <summary>Asks before changes are left: save them, drop them, or stay.</summary>
    void Leaving(Action then)
    {
        // With no changes the step runs at once and no question appears. Otherwise it is held in
        // the answers below and runs only after a successful save or a drop.
        if (!Unsaved) { then(); return; }
        // A refused save returns false, so the teacher stays on the page with her text intact and
        // SaveNow's message telling why.
        void Keep() { if (SaveNow()) then(); }
        // Both are cleared before moving on, so Unsaved is already false when the next step runs.
        void Drop() { _draft = null; _table = null; then(); }
        Confirm!.Ask(StudioText.Get("estudio: cambios"),
            ("estudio: guardar", Style.Teal, Keep), ("estudio: descartar", Style.Coral, Drop), ("cancelar", Style.ButtonQuiet, Stay));
    }

    /// <summary>
    /// Does nothing on purpose: Confirm has closed itself before it runs an answer, so the page is
    /// simply there again.
    /// </summary>
    static void Stay() { }

    // ---- home: languages and lessons ----

    public void ShowHome()
    {
        // Drops the open draft or table without asking, so a press that leads here has to pass
        // through Leaving, as BackHome does. The state is cleared before the lists are built anew.
        _fileOpen.Value = null;
        _draft = null;
        _table = null;
        _lessonName = null;
        _lesson.Value = null;
        Show(Home);
        Title?.Say(StudioText.Get("estudio"));
        BuildLanguages();
        BuildLessons();
    }

    public void BackHome() => Leaving(ShowHome);

    /// <summary>Back to the start menu.</summary>
    public void Leave() => Leaving(() => Game.Scenes.Load(0));

    void BuildLanguages()
    {
        Clear(LanguageList);
        foreach (var code in Languages.Codes)
        {
            var face = code == _code ? Style.Teal : Style.ButtonQuiet;
            // The caption is found by position, so StudioText.LanguageKeys must keep the same
            // order as Languages.Codes and be at least as long.
            var b = StudioScene.BarButton(LanguageList!.Node, code, StudioText.LanguageKeys[Array.IndexOf(Languages.Codes, code)], face, null, 480);
            b.Tall(88);
            string chosen = code;
            // Writes the choice to the field and to the per-run value together, then rebuilds both
            // lists: the languages to move the highlight, the lessons because their figures belong
            // to the language.
            b.Clicked.Add(() => { _code = chosen; _language.Value = chosen; BuildLanguages(); BuildLessons(); });
        }
    }

    void BuildLessons()
    {
        Clear(LessonList);
        var figures = _work.Figures();
        // The figures hold one row per language with no lesson, which is its total. First throws
        // if the chosen language has no such row.
        var total = figures.First(r => r.Code == _code && r.Lesson == null);
        bool source = _code == Languages.Source;
        LessonsHeading?.Say(StudioText.LanguageName(_code) + "\n" + Figures(total) + " · " + StudioText.Get("estudio: claves", total.Keys, total.KeysTotal));
        // The source language is what the others are translated from, so it gets a plain card
        // without buttons here, and its lessons below get neither translate nor play. Other
        // languages get the captions card in this place.
        if (source) Row(LessonList!, "Original", StudioText.Get("estudio: original"), "", null, null);
        else Row(LessonList!, "Captions", StudioText.Get("estudio: interfaz"), StudioText.Get("estudio: claves", total.Keys, total.KeysTotal),
            ("estudio: traducir", () => OpenLesson(CaptionsFile)), null);
        foreach (var row in figures.Where(r => r.Code == _code && r.Lesson != null))
        {
            string lesson = row.Lesson!;
            (string, Action)? translate = source ? null : ("estudio: traducir", () => OpenLesson(lesson));
            (string, Action)? play = Game.Scenes.Exists(lesson) && !source ? ("estudio: probar", () => Play(lesson)) : null;
            Row(LessonList!, lesson, LessonTitle(lesson), Figures(row), translate, play);
        }
        // A normalized position of 1 is the top of the list, 0 its end.
        if (LessonScroll != null) LessonScroll.VerticalNormalizedPosition = 1;
    }

    static string Figures(CoverageRow r) =>
        StudioText.Get("estudio: cifras", r.Files, r.FilesTotal, r.Sentences, r.SentencesTotal, r.Voices, r.VoicesTotal);

    /// <summary>A lesson's name as the menu says it when the table knows it, else its folder's name.</summary>
    static string LessonTitle(string lesson)
    {
        // A text equal to its key is taken as unknown to the table, and the name's first letter is
        // raised instead: "colores" becomes "Colores". The name must have at least one character,
        // so OpenLesson keeps the captions' pseudo-file away from here.
        var t = StudioText.Get(lesson);
        return t != lesson ? t : char.ToUpperInvariant(lesson[0]) + lesson[1..];
    }

    static void Row(UiRect list, string name, string title, string figures, (string Key, Action Then)? first, (string Key, Action Then)? second)
    {
        var card = list.Node.Card(name, Style.Cream).Tall(120);
        card.Node.Text("Name", 36, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).Fit(22, 36).OneLine()
            .Place(Anchor.TopLeft, new Vector2(28, -10)).Size(700, 56);
        card.Node.Text("Figures", StudioScene.SmallSize, Style.Ink, TextAnchor.MiddleLeft).Fit(20, StudioScene.SmallSize)
            .Place(Anchor.BottomLeft, new Vector2(28, 10)).Size(700, 50).Say(figures);
        card.Node.Find("Name")!.Get<TextLabel>()!.Say(title);
        // With no figures to show, the title takes the whole card and may wrap, as the note on the
        // original language does.
        if (figures.Length == 0) card.Node.Find("Name")!.Get<TextLabel>()!.Fill(28, 10, 28, 10).Wrap = true;
        // Buttons are laid from the right edge inwards, second before first. With both, second
        // sits at -20 and first at -20 - 232 = -252; without a second, first takes -20, so no gap
        // is left.
        float x = -20;
        foreach (var action in new[] { second, first })
        {
            if (action is not { } a) continue;
            var b = StudioScene.RowButton(card.Node, a.Key, a.Key, a.Key == "estudio: probar" ? Style.Orange : Style.Teal, 220, 88)
                .Place(Anchor.Right, new Vector2(x, 0));
            b.Clicked.Add(a.Then);
            x -= 220 + 12;
        }
    }

    /// <summary>Opens a lesson in the language being chosen, as a learner gets it.</summary>
    void Play(string lesson)
    {
        // The language is passed to the translator by its position in Languages.Codes, unlike the
        // saves and imports below, which pass the code.
        int index = Array.IndexOf(Languages.Codes, _code);
        // Pressed from the home page _lessonName is null, so coming back opens home; pressed from
        // the editor it is the lesson, so coming back opens that lesson again. The folder is kept
        // too, since its field goes with the scene.
        _lesson.Value = _lessonName;
        _folder.Value = FolderField?.Text;
        Translator.Instance.SetLanguage(index);
        Game.Scenes.Load(lesson);
    }

    public void PlayLesson()
    {
        // The length test turns away both no lesson and the captions, whose name is empty. The
        // scene is checked here as well, though OpenLesson hides the button when there is none.
        if (_lessonName is not { Length: > 0 } lesson || !Game.Scenes.Exists(lesson)) return;
        Leaving(() => Play(lesson));
    }

    // ---- the editor: a lesson's files, sentence by sentence ----

    public void OpenLesson(string lesson)
    {
        // The name is set before BuildFiles, which reads it to know whose files to list. Unsaved
        // work is not asked about here; the callers are the home page and OnStart, where no draft
        // is open.
        _lessonName = lesson;
        _lesson.Value = lesson;
        Show(Editor);
        Title?.Say(StudioText.LanguageName(_code) + " · " + (lesson == CaptionsFile ? StudioText.Get("estudio: interfaz") : LessonTitle(lesson)));
        PlayButton?.Node.SetActive(lesson != CaptionsFile && Game.Scenes.Exists(lesson));
        BuildFiles();
        var files = _work.Files(lesson);
        // Captions come first, then the remembered file if this lesson has it, then the first
        // file. A lesson without files opens none, and _draft stays null.
        if (lesson == CaptionsFile) OpenCaptions();
        else if (_fileOpen.Value is { } again && files.Contains(again))
        {
            // Opens the file before scrolling, because OpenFile rebuilds the list that is
            // scrolled. With five files and the third one open, the position is 1 - 2/4 = 0.5. A
            // single file is left out, as it would divide by zero.
            OpenFile(again);
            // Back from trying the lesson: the file she was on is in sight again.
            if (FileScroll != null && files.Count > 1) FileScroll.VerticalNormalizedPosition = 1 - files.IndexOf(again) / (float)(files.Count - 1);
        }
        else if (files.FirstOrDefault() is { } first) OpenFile(first);
    }

    /// <summary>
    /// Rebuilds the whole list each time, both to move the highlight to _file and to count anew
    /// after a save. It opens each file of the lesson to do so, so its cost grows with the lesson.
    /// </summary>
    void BuildFiles()
    {
        Clear(FileList);
        if (_lessonName == CaptionsFile)
        {
            FileButton(CaptionsFile, StudioText.Get("estudio: interfaz"), "", true);
            return;
        }
        foreach (var name in _work.Files(_lessonName!))
        {
            var draft = _work.Open(_code, _lessonName!, name);
            // Only slices with some Castilian text count towards the total. A file of six slices,
            // one of them blank in Castilian, with two translated, reads 2/5.
            int done = draft.Slices.Count(s => s.Translated), all = draft.Slices.Count(s => s.Castilian.Fields.Any(f => f.Length > 0));
            // The preview is the first field of the file's first Castilian slice, so the file must
            // have at least one slice.
            string first = TeskRules.Split(Tesk.Slices(draft.Castilian)[0], Tesk.IsChat(name)).Fields[0];
            FileButton(name, name + "  ·  " + done + "/" + all, first, name == _file);
        }
    }

    void FileButton(string name, string caption, string words, bool chosen)
    {
        // The captions' pseudo-file has an empty name, so its node is given a name of its own.
        var face = FileList!.Node.Shape(name.Length == 0 ? "Captions" : name, Style.Button, chosen ? Style.TealLight : Style.ButtonQuiet).Tall(104);
        face.Node.Text("Name", StudioScene.SmallSize, Style.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).Fit(18, StudioScene.SmallSize).OneLine()
            .Place(Anchor.TopLeft, new Vector2(20, -8)).Size(420, 44).Say(caption);
        face.Node.Text("Words", 24, Style.Ink, TextAnchor.MiddleLeft).Fit(18, 24).OneLine()
            .Place(Anchor.BottomLeft, new Vector2(20, 14)).Size(420, 40).Say(Shorten(words.Replace('\n', ' '), 34));
        var button = face.Node.Add<Button>();
        string file = name;
        button.Clicked.Add(() =>
        {
            // Pressing the file already on screen does nothing, so it neither reloads nor asks
            // about changes. _file keeps its value after ShowHome, so the test also wants a draft
            // or table to be open.
            if (file == _file && (_draft != null || _table != null)) return;
            Leaving(() => { if (file == CaptionsFile) OpenCaptions(); else OpenFile(file); });
        });
    }

    /// <summary>
    /// Cuts first, then trims the space the cut may leave: "uno dos tres" at 8 gives "uno dos…".
    /// The ellipsis comes on top of the length, so a result can be one character longer than asked.
    /// </summary>
    static string Shorten(string text, int length) => text.Length <= length ? text : text[..length].TrimEnd() + "…";

    /// <summary>
    /// Replaces the open draft without asking, so presses reach it through Leaving. _file must be
    /// set before BuildFiles, which marks the chosen entry by it.
    /// </summary>
    void OpenFile(string name)
    {
        _file = name;
        _fileOpen.Value = name;
        _table = null;
        _draft = _work.Open(_code, _lessonName!, name);
        BuildFiles();
        RowsHeading?.Say(name + (_draft.Dialog ? "  ·  " + StudioText.Get("estudio: diálogo") : ""));
        Clear(RowList);
        foreach (var slice in _draft.Slices) SliceRow(slice);
        if (RowScroll != null) RowScroll.VerticalNormalizedPosition = 1;
        Say("");
    }

    const float CastilianWidth = 560, FieldWidth = 600, RowGap = 16;
    // The Castilian text is read, not typed: a plain tint, no field's frame.
    static readonly Color SourceFace = Color.FromBytes(242, 230, 204);

    void SliceRow(SliceDraft slice)
    {
        // Keeps the field positions, not the texts, because the same index reads the Castilian
        // field and writes the translated one. A slice with nothing to edit gets no card, so
        // RefreshVoices cannot count on finding a row.
        var editable = Enumerable.Range(0, slice.Fields.Length).Where(slice.Editable).ToList();
        if (editable.Count == 0) return;
        var card = RowList!.Node.Card("Slice " + slice.Index, Style.Cream);
        card.Node.Column(8, new LayoutPadding(20, 20, 12, 12));
        var head = card.Node.Group("Head").Tall(44);
        head.Text("Number", StudioScene.SmallSize, Style.Teal, TextAnchor.MiddleLeft, FontStyle.Bold).Fill()
            .Say(StudioText.Get("estudio: oración", slice.Index + 1));
        // The listen button appears only when there is a Castilian clip for this slice, which is
        // looked up once as the row is built.
        if (_draft != null && _work.CastilianClip(_draft, slice) is { } castilian)
        {
            var hear = StudioScene.RowButton(head, "HearCastilian", "estudio: oír castellano", Style.ButtonQuiet, 300, 44)
                .Place(Anchor.Right, Vector2.Zero);
            hear.Clicked.Add(() => AudioManager.instance?.Say(castilian, reduceBgm: false));
        }
        // The card's height is added up by hand: 44 for the head, 8 for a gap, 24 for the padding
        // above and below. One field of 80 adds 88 and a voice row 80, which makes 244.
        float height = 44 + 8 + 24;
        foreach (int i in editable)
        {
            var pair = card.Node.Group("Field " + i);
            var source = pair.Shape("Castilian", null, SourceFace).Place(Anchor.TopLeft, Vector2.Zero);
            var text = source.Node.Text("Text", StudioScene.TextSize, Style.Ink, TextAnchor.UpperLeft).Say(slice.Castilian.Fields[i]);
            // Marks inside the text are shown as characters, so the teacher sees exactly what the
            // file holds.
            text.RichText = false;
            text.Place(Anchor.TopLeft, new Vector2(16, -12)).Size(CastilianWidth - 32, 100);
            // The label has its final width by now, 560 - 32 = 528, so its preferred height
            // already counts the wrapped lines. A height of 100 gives a box of 128; one of 40
            // would give 68 and is raised to 80.
            float h = MathF.Max(80, text.PreferredHeight + 28);
            text.Size(CastilianWidth - 32, h - 24);
            source.Size(CastilianWidth, h);
            var field = pair.Field("Translation", "", StudioScene.TextSize, face: Style.White, focus: Color.FromBytes(214, 238, 236), caret: Style.Teal, padding: 16)
                .Key("estudio: escribe aquí").Place(Anchor.TopLeft, new Vector2(CastilianWidth + RowGap, 0)).Size(FieldWidth, h);
            // The translation may take several lines when its source is taller than the smallest
            // box or has a line break of its own.
            if (h > 80 || slice.Castilian.Fields[i].Contains('\n')) field.MakeMultiLine();
            // Filled without notifying, so opening a file does not run the change handler and
            // announce unsaved work.
            field.SetTextWithoutNotify(slice.Fields[i]);
            int at = i;
            // Typing goes straight into the slice, so the draft holds the latest text at any
            // moment and a save has no fields to collect.
            field.ValueChanged.Add(v => { slice.Fields[at] = v; Say(StudioText.Get("estudio: sin guardar")); });
            pair.Tall(h);
            height += h + 8;
        }
        if (slice.Dialog)
        {
            // RefreshVoices finds this group and its "State" and "Hear" children by name, so the
            // names must change in both places or the rows keep their old state after a save.
            var voice = card.Node.Group("Voice").Tall(72);
            var record = StudioScene.RowButton(voice, "Record", "estudio: grabar", Style.Coral, 220, 72).Place(Anchor.Left, Vector2.Zero);
            var hear = StudioScene.RowButton(voice, "Hear", "estudio: escuchar", Style.Teal, 220, 72).Place(Anchor.Left, new Vector2(232, 0));
            var state = voice.Text("State", StudioScene.SmallSize, Style.Ink, TextAnchor.MiddleLeft).Fit(18, StudioScene.SmallSize)
                .Place(Anchor.Left, new Vector2(480, 0)).Size(CastilianWidth + FieldWidth + RowGap - 480, 72);
            ShowVoice(slice, state, hear);
            record.Clicked.Add(() => Record(slice, state, hear));
            // The clip is looked up at the press rather than when the row is built, because a
            // recording or a save may have changed it since.
            hear.Clicked.Add(() => { if (_draft != null && _work.VoiceClip(_draft, slice) is { } clip) AudioManager.instance?.Say(clip, reduceBgm: false); });
            height += 72 + 8;
        }
        card.Tall(height);
    }

    /// <summary>
    /// A new take is shown in coral because it is not saved yet. Listening is disabled when the
    /// slice has no voice. Record calls this after a take, RefreshVoices after a save.
    /// </summary>
    static void ShowVoice(SliceDraft slice, TextLabel state, Button hear)
    {
        state.Text = slice.Voice switch
        {
            VoiceState.New => StudioText.Get("estudio: voz nueva", StudioText.Seconds(slice.VoiceSeconds)),
            VoiceState.Own => StudioText.Get("estudio: voz propia", StudioText.Seconds(slice.VoiceSeconds)),
            VoiceState.Packaged => StudioText.Get("estudio: voz del juego"),
            _ => StudioText.Get("estudio: sin voz"),
        };
        state.Color = slice.Voice == VoiceState.New ? Style.Coral : Style.Ink;
        hear.Interactable = slice.Voice != VoiceState.None;
    }

    void Record(SliceDraft slice, TextLabel state, Button hear)
    {
        // A voice needs its sentence first, since the recorder is given the composed translation.
        if (!slice.Translated) { Say(StudioText.Get("estudio: escribe primero"), Style.Coral); return; }
        if (Recorder == null || Recorder.Busy) return;
        // Stops any voice still playing, which the microphone would otherwise pick up.
        AudioManager.instance?.ShutUp();
        Recorder.Begin(slice.Compose(), (take, why) =>
        {
            // No take with a reason shows that reason; no take without one ends quietly. Either
            // way the slice keeps the voice it had.
            if (take == null)
            {
                if (why != null) Say(StudioText.Get(why), Style.Coral);
                return;
            }
            // The take stays in the slice until SaveNow writes the draft, so dropping the changes
            // drops the recording as well.
            slice.Take = take;
            slice.Voice = VoiceState.New;
            slice.VoiceSeconds = take.Length;
            ShowVoice(slice, state, hear);
            Say(StudioText.Get("estudio: sin guardar"));
        });
    }

    /// <summary>
    /// The counterpart of OpenFile for captions. It leaves _fileOpen alone, as that names a
    /// lesson's file and the captions have none.
    /// </summary>
    void OpenCaptions()
    {
        _file = CaptionsFile;
        _draft = null;
        _table = _work.OpenTable(_code);
        BuildFiles();
        RowsHeading?.Say(StudioText.Get("estudio: interfaz"));
        Clear(RowList);
        foreach (var key in _table.Keys) CaptionRow(key);
        if (RowScroll != null) RowScroll.VerticalNormalizedPosition = 1;
        Say("");
    }

    void CaptionRow(KeyDraft key)
    {
        // Captions get a fixed height, 16 + 80 + 16 = 112, and the source text shrinks to fit
        // instead of making the card grow as in SliceRow.
        var card = RowList!.Node.Card("Key " + key.Key, Style.Cream).Tall(112);
        var source = card.Node.Shape("Castilian", null, SourceFace).Place(Anchor.TopLeft, new Vector2(20, -16)).Size(CastilianWidth, 80);
        var text = source.Node.Text("Text", StudioScene.TextSize, Style.Ink, TextAnchor.MiddleLeft).Fit(18, StudioScene.TextSize).Fill(16, 4, 16, 4)
            .Say(key.Castilian);
        text.RichText = false;
        var field = card.Node.Field("Translation", "", StudioScene.TextSize, face: Style.White, focus: Color.FromBytes(214, 238, 236), caret: Style.Teal, padding: 16)
            .Key("estudio: escribe aquí").Place(Anchor.TopLeft, new Vector2(20 + CastilianWidth + RowGap, -16)).Size(FieldWidth, 80);
        field.SetTextWithoutNotify(key.Value);
        field.ValueChanged.Add(v => { key.Value = v; Say(StudioText.Get("estudio: sin guardar")); });
    }

    /// <summary>Bound to the save button.</summary>
    public void Save() => SaveNow();

    /// <summary>
    /// Returns true when the page may be left: after a save, or when nothing is open. A refusal
    /// shows at most two of the problems and returns false, leaving the draft as it is.
    /// </summary>
    bool SaveNow()
    {
        StudioResult result;
        if (_draft != null) result = _work.Save(_draft);
        else if (_table != null) result = _work.SaveTable(_table);
        else return true;
        if (!result.Ok)
        {
            Say(StudioText.Get("estudio: no se guardó") + " " + string.Join("  ", result.Problems.Take(2).Select(p => StudioText.Describe("", p.Finding))), Style.Coral);
            return false;
        }
        // Sets the language again only if the captions just saved belong to the one the game is
        // using. The stored index is 1 when missing and is held within 0 to 5, so a stored 9 reads
        // as 5.
        if (_table != null && Translator.Codes[Math.Clamp(Game.Settings.GetInt(Translator.KEY, 1), 0, 5)] == _code)
            Translator.Instance.SetLanguage(_code);
        // The counts in the file list have to follow the save; the captions entry shows no count,
        // so it needs no rebuild.
        if (_draft != null) BuildFiles();
        RefreshVoices();
        Say(StudioText.Get("estudio: guardado"), Style.Teal);
        return true;
    }

    /// <summary>After a save the voice of every row says what was kept.</summary>
    void RefreshVoices()
    {
        if (_draft == null || RowList == null) return;
        foreach (var slice in _draft.Slices.Where(s => s.Dialog))
        {
            var row = RowList.Node.Find("Slice " + slice.Index + "/Voice");
            // Rows or labels that are not found are skipped, which covers dialogue slices that got
            // no card.
            if (row?.Find("State")?.Get<TextLabel>() is { } state && row.Find("Hear")?.Get<Button>() is { } hear) ShowVoice(slice, state, hear);
        }
    }

    // ---- packs ----

    public void ShowPacks() => Leaving(() =>
    {
        Show(Packs);
        Title?.Say(StudioText.Get("estudio: paquetes"));
        PacksHeading?.Say(StudioText.Get("estudio: paquete de", StudioText.LanguageName(_code)));
        ListPacks();
    });

    /// <summary>
    /// An empty or missing field falls back to the default folder, so callers always get a folder
    /// name to work with.
    /// </summary>
    string PackFolder => FolderField?.Text is { Length: > 0 } f ? f : StudioWork.DefaultPackFolder;

    public void ListPacks()
    {
        Clear(PackList);
        // The folder is remembered here, so a search counts as choosing it and the field shows it
        // again after another scene.
        _folder.Value = PackFolder;
        var packs = StudioWork.PacksIn(PackFolder);
        if (packs.Count == 0)
            PackList!.Node.Text("None", StudioScene.TextSize, Style.Ink, TextAnchor.MiddleLeft).Tall(80).Say(StudioText.Get("estudio: ninguno"));
        foreach (var path in packs)
        {
            var card = PackList!.Node.Card(System.IO.Path.GetFileName(path), Style.Cream).Tall(100);
            card.Node.Text("Name", StudioScene.TextSize, Style.Ink, TextAnchor.MiddleLeft).Fit(18, StudioScene.TextSize).OneLine()
                .Place(Anchor.Left, new Vector2(28, 0)).Size(1000, 80).Say(System.IO.Path.GetFileName(path));
            string file = path;
            StudioScene.RowButton(card.Node, "Import", "estudio: importar", Style.Teal, 300, 80).Place(Anchor.Right, new Vector2(-20, 0))
                .Clicked.Add(() => ImportPack(file));
        }
    }

    /// <summary>
    /// Set on the main thread and cleared by callbacks posted back to it, so it needs no lock.
    /// ExportPack and ImportPack return at once while it is true, which keeps pack jobs from
    /// overlapping.
    /// </summary>
    bool _busy;
    /// <summary>True while a pack is being written or read off the main thread.</summary>
    public bool Busy => _busy;

    /// <summary>Runs the pack's heavy part (reading, checking, zipping: seconds for a whole language) off the main
    /// thread; what it found comes back through the engine's queue.</summary>
    void Background<T>(Func<T> work, Action<T> then)
    {
        _busy = true;
        Say(StudioText.Get("estudio: revisando"));
        // The queue and the log are fetched before the task starts, so the worker does not have to
        // reach through the node, which may be destroyed by then.
        var queue = Node.Engine.MainThread;
        var log = Node.Engine.Log;
        Task.Run(() =>
        {
            try
            {
                var result = work();
                // The teacher may have left the studio in the meantime, so the result is dropped
                // once this object is destroyed. The busy mark is cleared first, so the follow-up
                // may start another pack job.
                queue.Post(() => { _busy = false; if (!IsDestroyed) then(result); });
            }
            catch (Exception e)
            {
                // Only failures of the work itself land here, as the follow-up runs later from the
                // queue. The log gets the type and message, the teacher a plain refusal.
                log.Error($"studio: {e.GetType().Name}: {e.Message}");
                queue.Post(() => { _busy = false; if (!IsDestroyed) Say(StudioText.Get("estudio: rechazado"), Style.Coral); });
            }
        });
    }

    public void ExportPack()
    {
        if (_busy) return;
        // The source language is refused before any work starts, as there is no translation of it
        // to pack.
        if (_code == Languages.Source) { Say(StudioText.Get("regla: packcastilian"), Style.Coral); return; }
        // Both are read now, on the main thread: the folder comes from a text field, and the
        // teacher may pick another language while the pack is being written.
        string code = _code, folder = PackFolder;
        Background(() => _work.Export(code, folder), done =>
        {
            var (path, result) = done;
            // A null path means no pack was made, and the problems say why. Otherwise the list is
            // read again, so the new pack shows up in it.
            if (path == null) { Say(string.Join("  ", result.Problems.Take(2).Select(p => StudioText.Describe(p.File, p.Finding))), Style.Coral); return; }
            ListPacks();
            Say(StudioText.Get("estudio: exportado", path), Style.Teal);
        });
    }

    /// <summary>
    /// Only reads the pack into a plan off the main thread. Checked then decides on the main thread
    /// whether the plan is applied.
    /// </summary>
    public void ImportPack(string path)
    {
        if (_busy) return;
        Background(() => _work.ReadPack(path), Checked);
    }

    /// <summary>
    /// Takes one of three ways: a pack with problems is refused with up to three of them named, one
    /// without conflicts is applied at once, and one with conflicts waits for the teacher's answer.
    /// </summary>
    void Checked(ImportPlan plan)
    {
        if (!plan.Contents.Ok)
        {
            var why = plan.Contents.Problems.Take(3).Select(p => StudioText.Describe(p.Entry, p.Finding));
            Say(StudioText.Get("estudio: rechazado") + " " + string.Join("  ", why), Style.Coral);
            return;
        }
        // The flag tells Apply whether the pack's version wins where it differs from her work.
        // Without conflicts it is called with false, so that path never asks for a replacement.
        void Take(bool replace)
        {
            var result = _work.Apply(plan, replace);
            if (!result.Ok) { Say(string.Join("  ", result.Problems.Take(2).Select(p => StudioText.Describe(p.File, p.Finding))), Style.Coral); return; }
            if (Translator.Codes[Math.Clamp(Game.Settings.GetInt(Translator.KEY, 1), 0, 5)] == plan.Code) Translator.Instance.SetLanguage(plan.Code);
            Say(StudioText.Get("estudio: importado", StudioText.LanguageName(plan.Code), result.Written), Style.Teal);
        }
        if (!plan.Conflicts) { Take(false); return; }
        // Counts all the conflicts but names only four, files before keys: with three files and
        // five keys it lists the three files and one key.
        Confirm!.Ask(StudioText.Get("estudio: conflicto", plan.ChangedFiles.Count, plan.ChangedKeys.Count, string.Join(", ", plan.ChangedFiles.Concat(plan.ChangedKeys).Take(4))),
            ("estudio: reemplazar", Style.Coral, () => Take(true)),
            ("estudio: conservar", Style.Teal, () => Take(false)),
            ("cancelar", Style.ButtonQuiet, () => Say(StudioText.Get("estudio: nada cambió"))));
    }
}
