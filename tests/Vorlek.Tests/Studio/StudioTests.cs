/*
 * Walks through whole editing sessions in a headless game: open a file, type or record, save, then
 * read the written files or play the lesson to see what came of it. A fixture holds the data
 * folder, the pointer and keys, the scripted microphone and the list of clips that have started,
 * and it is created anew for each test case. Work goes from the draft in memory to disk when it is
 * saved, and from there to the lesson or into a zip pack. Refusals are checked twice, by the
 * message shown and by the studio's folder staying as it was.
 */
using System.IO.Compression;
using Vorlek.Abril;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Studio;

namespace Vorlek.Tests.Studio;

/// <summary>
/// A teacher's path through the studio, with the pointer, the keys and a scripted microphone: what she types
/// and records is what the lesson shows and says, what does not fit is refused with its reason, and a pack
/// carries her work to another school.
/// </summary>
public sealed class StudioTests : IDisposable
{
    // Not Shipibo-Konibo (nobody here writes it): marked test texts in its place.
    const string First = "(shp) Primera oración de la maestra.";
    const string Second = "(shp) Segunda oración.";

    readonly StudioFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the staged content directly, past the studio's own layer, so it gives the Castilian
    /// text even after a translation was saved. The index in the result is the slice number used in
    /// the editor.
    /// </summary>
    string[] Castilian(string file) =>
        File.ReadAllText(Path.Combine(Vorlek.Platform.Services.ContentRoot.DefaultRoot, "spa", "abril", file + ".tesk")).Split('|');

    /// <summary>Records a take of the scripted voice for a sentence, and returns it.</summary>
    AudioClip Record(int slice)
    {
        // The voice is put in before the press, so it is ready when the countdown ends. The
        // sentence must already have text, or the studio refuses to record.
        _f.Mic.Input = StudioFixture.Voice();
        _f.Press($"Slice {slice}/Voice/Record");
        var recorder = _f.Studio.Recorder!;
        Assert.True(recorder.Busy);
        Assert.Equal("3", recorder.Count!.Text);          // the shown countdown
        // Four seconds cover the three of the countdown with one to spare.
        Assert.True(_f.Learner.WaitUntil(() => _f.Mic.IsRecording(null), 4), "recording did not start after 3, 2, 1");
        // The meter is read halfway through, while the voice is still being heard; after the end
        // it would have nothing to show.
        _f.Learner.Wait(_f.Mic.Input.Length / 2);
        Assert.True(recorder.MeterFill!.Rect!.SizeDelta.X > 300, "the level meter did not rise while the voice was heard");
        // The rest of the voice and half a second more. This tail of silence is what the trimming
        // has to remove.
        _f.Learner.Wait(_f.Mic.Input.Length / 2 + 0.5f);
        _f.Press("Recorder/Card/Stop");
        // The take lives in the draft at this point and no file has been written; saving is a
        // separate press by the caller.
        var take = _f.Studio.Draft!.Slices[slice].Take;
        Assert.NotNull(take);
        return take;
    }

    /// <summary>Opens Abril from the editor ("Probar") and waits for the narrator's first sentence.</summary>
    Vorlek.Abril.Abril TryAbril()
    {
        _f.Press("Editor/Play");
        // The wait ends when the lesson exists and its loading screen is gone. The first sentence
        // may come later, so callers wait for the bubble themselves.
        Assert.True(_f.Learner.WaitUntil(() => Game.Scenes.FindFirst<Vorlek.Abril.Abril>() is { LoadingScreen: null }, 30), "Abril did not load");
        var lesson = Game.Scenes.FindFirst<Vorlek.Abril.Abril>()!;
        // The path shows that the lesson opened in the language being edited and not in Castilian.
        Assert.Equal("shp/abril/", lesson.Path);
        return lesson;
    }

    [Fact]
    public void A_translation_typed_and_saved_is_what_the_lesson_says_and_an_untranslated_sentence_keeps_its_voice()
    {
        _f.OpenFile("abril", "messagedialog");
        _f.Type(_f.TranslationField(0), First);
        Assert.Contains("sin guardar", _f.Message);
        _f.Press("Editor/Save");
        Assert.Contains("Guardado", _f.Message);
        // The file is written whole: slices without a translation carry their Castilian text,
        // which keeps the number of slices equal to the original's.
        Assert.Equal(First + "|" + string.Join("|", Castilian("messagedialog").Skip(1)),
            File.ReadAllText(Path.Combine(_f.Data, "studio/content/shp/abril/messagedialog.tesk")));
        Assert.EndsWith("1/3", _f.Find("Files/messagedialog/Name").Get<Vorlek.Platform.Ui.TextLabel>()!.Text);
        _f.Press("Editor/Back");
        // Going back and opening the file again also shows that the saved work is found from the
        // start page. Play is a button of the editor, so the editor must be open for the next
        // step.
        Assert.Contains("Oraciones 1/", _f.Find("abril/Figures").Get<Vorlek.Platform.Ui.TextLabel>()!.Text);
        _f.Press("abril/estudio: traducir");

        var lesson = TryAbril();
        Assert.True(_f.Learner.WaitUntil(() => StudioFixture.Bubble == First, 10), $"the narrator shows \"{StudioFixture.Bubble}\"");
        // Translated and not recorded: no Castilian voice for it, the bubble waits for the learner.
        Assert.False(lesson.Dialogs.ContainsKey("messagedialog/0"));
        // With no voice there is nothing whose end could move the lesson on. Three seconds later
        // the same bubble must still stand, until Skip is pressed.
        _f.Learner.Wait(3);
        Assert.Equal(First, StudioFixture.Bubble);
        _f.Press("Skip");
        // Left in Castilian: it speaks with the Castilian voice, as before.
        Assert.True(_f.Learner.WaitUntil(() => StudioFixture.Bubble == Castilian("messagedialog")[1], 5));
        // The last clip started must be the very one the lesson holds for this sentence. The next
        // check compares its length with the staged file, decoded separately.
        Assert.Same(lesson.Dialogs["messagedialog/1"], _f.Heard[^1]);
        Assert.Equal(VoiceLength("spa/abril/messagedialog/1.ogg"), _f.Heard[^1].Length, 3);
    }

    /// <summary>
    /// Decodes a voice of the staged content afresh and returns its length in seconds, so the
    /// comparison does not depend on what the lesson loaded.
    /// </summary>
    static float VoiceLength(string path)
    {
        var clip = AudioClip.FromOgg(File.ReadAllBytes(Path.Combine(Vorlek.Platform.Services.ContentRoot.DefaultRoot, path)), "", background: false)!;
        return clip.Length;
    }

    [Fact]
    public void A_recording_made_with_the_microphone_is_what_the_narrator_plays()
    {
        _f.OpenFile("abril", "messagedialog");
        _f.Press($"Slice 0/Voice/Record");
        Assert.Contains("Escribe primero", _f.Message);   // a sentence is written before it is spoken
        // The refused press must not leave a countdown running.
        Assert.False(_f.Studio.Recorder!.Busy);

        _f.Type(_f.TranslationField(0), First);
        _f.Type(_f.TranslationField(1), Second);
        var first = Record(0);
        var second = Record(1);
        // Both takes use the same voice file, so the input of the second serves to measure the
        // first. The take may be up to 0.1 s shorter than the voice, and longer by two margins and
        // a little.
        var spoken = _f.Mic.Input!;
        // The silence after the voice is trimmed, a breath of it kept.
        Assert.InRange(first.Length, spoken.Length - 0.1f, spoken.Length + 2 * Recorder.Margin + 0.05f);
        _f.Press($"Slice 0/Voice/Hear");
        // Nothing is saved yet, so the clip played must be the take itself and not a copy read
        // from a file.
        Assert.Same(first, _f.Heard[^1]);                   // played back before it is kept
        _f.Press("Editor/Save");
        Assert.Contains("Guardado", _f.Message);
        var wav = Path.Combine(_f.Data, "studio/content/shp/abril/messagedialog/0.wav");
        Assert.True(File.Exists(wav));
        // Readable and writable by the owner alone. Windows has no such modes and asking for them
        // there throws, hence the condition.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(wav));

        var lesson = TryAbril();
        Assert.True(_f.Learner.WaitUntil(() => StudioFixture.Bubble == First, 10));
        var heard = _f.Heard[^1];
        Assert.Same(lesson.Dialogs["messagedialog/0"], heard);
        // The lesson plays a clip read back from the WAV file, a different object from the take,
        // so the samples are compared and not the references.
        SameSound(first, heard);
        // The second bubble may take as long as the first voice plus two seconds, because the
        // lesson moves on once the voice has ended.
        Assert.True(_f.Learner.WaitUntil(() => StudioFixture.Bubble == Second, heard.Length + 2));
        SameSound(second, _f.Heard[^1]);
        // The third sentence was left in Castilian and keeps its voice.
        Assert.True(_f.Learner.WaitUntil(() => StudioFixture.Bubble == Castilian("messagedialog")[2], 10));
    }

    /// <summary>The same samples, to the 16-bit step the WAV file keeps.</summary>
    static void SameSound(AudioClip take, AudioClip heard)
    {
        // Equal shape comes first: the arrays below are sized by frames, and the loop uses one
        // index for both.
        Assert.Equal((take.Frames, take.Frequency, take.Channels), (heard.Frames, heard.Frequency, heard.Channels));
        var a = new float[take.Frames];
        var b = new float[heard.Frames];
        take.GetData(a, 0);
        heard.GetData(b, 0);
        // Two silent clips would match perfectly, so the take must contain something to hear.
        Assert.True(a.Max(MathF.Abs) > 0.05f, "the take is silent");
        // The tolerance is two 16-bit steps, about 0.00006, since storing a sample cuts it down to
        // a whole step.
        for (int i = 0; i < a.Length; i++) Assert.True(MathF.Abs(a[i] - b[i]) <= 2f / 32767, $"sample {i}: {a[i]} was recorded, {b[i]} is played");
    }

    // What a teacher might type that the lesson cannot read: refused with its reason, nothing written.
    [Theory]
    [InlineData("messagedialog", 0, 0, "(shp) uno|dos", "no escribas «|»")]
    [InlineData("messagedialog", 0, 0, "(shp) uno * dos", "el «*» separa las respuestas")]
    [InlineData("chat", 3, 1, "(shp) jugo & papaya", "el «&» separa las respuestas")]
    [InlineData("titles", 0, 0, "(shp) <b>título", "debe llevar las marcas —")]
    [InlineData("instructions", 2, 0, "(shp) papaya\n", "termina con un salto de línea")]
    public void What_does_not_fit_is_refused_with_its_reason(string file, int slice, int field, string typed, string reason)
    {
        _f.OpenFile("abril", file);
        _f.Type(_f.TranslationField(slice, field), typed);
        _f.Press("Editor/Save");
        Assert.Contains("No se guardó", _f.Message);
        Assert.Contains(reason, _f.Message);
        // The folder has no file at all, so the refusal came before anything was written, even for
        // the slices that were fine.
        Assert.Empty(_f.Snapshot());
    }

    [Fact]
    public void Changes_are_not_left_behind_without_asking()
    {
        _f.OpenFile("abril", "messagedialog");
        _f.Type(_f.TranslationField(0), First);
        // Another file is chosen while the draft has unsaved text. The three answers are tried in
        // turn: cancel stays with file and text intact, save writes and then moves on, discard
        // moves on without writing.
        _f.Press("Files/0");
        Assert.True(_f.Studio.Confirm!.Open);
        _f.Press("Confirm/cancelar");
        Assert.Equal("messagedialog", _f.Studio.Draft!.Name);
        Assert.Equal(First, _f.Studio.Draft.Slices[0].Fields[0]);
        _f.Press("Files/0");
        _f.Press("Confirm/estudio: guardar");
        // After saving, the studio carries out the choice that was put off, and the teacher does
        // not have to press the file again.
        Assert.Equal("0", _f.Studio.Draft!.Name);
        Assert.StartsWith(First, File.ReadAllText(Path.Combine(_f.Data, "studio/content/shp/abril/messagedialog.tesk")));
        _f.Type(_f.TranslationField(0), First);
        _f.Press("Editor/Back");
        _f.Press("Confirm/estudio: descartar");
        // This file was never saved before, so a discarded draft must leave no trace of it on
        // disk.
        Assert.False(File.Exists(Path.Combine(_f.Data, "studio/content/shp/abril/0.tesk")));
    }

    [Fact]
    public void A_conversation_keeps_its_bubble_kinds_and_answers_while_its_words_are_translated()
    {
        _f.OpenFile("abril", "chat");
        var question = Castilian("chat")[3];                 // q¿Qué jugo preparaste, Abril?*Jugo de papaya*…
        // Field 0 is the question without its leading q, and the fields after it are the answers
        // in order. Field 2 is therefore the second answer, parts[2] of the split slice.
        _f.Type(_f.TranslationField(3, 0), "(shp) ¿Jugo?");
        _f.Type(_f.TranslationField(3, 2), "(shp) naranja");
        _f.Press("Editor/Save");
        Assert.Contains("Guardado", _f.Message);
        var saved = File.ReadAllText(Path.Combine(_f.Data, "studio/content/shp/abril/chat.tesk")).Split('|');
        var parts = question.Split('*');
        // The q and the separators return although the teacher never saw or typed them, and the
        // two answers she left alone stay in Castilian.
        Assert.Equal($"q(shp) ¿Jugo?*{parts[1]}*(shp) naranja*{parts[3]}", saved[3]);
        Assert.Equal(Castilian("chat").Length, saved.Length);
    }

    [Fact]
    public void Captions_translated_in_the_studio_are_the_ones_the_game_shows()
    {
        // The game already runs in the language being translated, so a saved caption can be
        // checked on the studio's own buttons.
        Translator.Instance.SetLanguage((int)Translator.LANGUAGE.SHIPIBO_KONIBO);
        _f.OpenStudio();
        _f.Press("shp");
        _f.Press("Captions/estudio: traducir");
        _f.Type("Key atrás/Translation", "(shp) atrás");
        _f.Type("Key siguiente/Translation", "(shp) {0} siguiente");
        _f.Press("Editor/Save");
        Assert.Contains("debe llevar —", _f.Message);        // a place the Castilian caption has not
        // Emptying the field takes the misfit away, and the save then goes through: a caption
        // without a translation is allowed.
        _f.Find("Key siguiente/Translation").Get<Vorlek.Platform.Ui.InputField>()!.Text = "";
        _f.Press("Editor/Save");
        Assert.Contains("Guardado", _f.Message);
        Assert.Equal("(shp) atrás", Translator.Instance.GetText("atrás"));
        // The button was on screen before the save and shows the new caption without the scene
        // being loaded again.
        Assert.Equal("(shp) atrás", _f.Find("Editor/Back").Get<Vorlek.Platform.Ui.Button>()!.Caption().Text);
        _f.Press("Editor/Back");
        Assert.Contains("Textos de botones 2/", _f.Find("Captions/Figures").Get<Vorlek.Platform.Ui.TextLabel>()!.Text);
    }

    /// <summary>Translates and records the first sentence, then exports the pack into <paramref name="folder"/>.</summary>
    (string Pack, AudioClip Take) MakePack(string folder)
    {
        // Record needs the text typed first, and the pack is made after the save, when text and
        // voice are on disk.
        _f.OpenFile("abril", "messagedialog");
        _f.Type(_f.TranslationField(0), First);
        var take = Record(0);
        _f.Press("Editor/Save");
        _f.Press("Editor/Back");
        _f.Press("Home/PackButton");
        var field = _f.Find("Packs/Card/Folder").Get<Vorlek.Platform.Ui.InputField>()!;
        field.Text = folder;
        _f.Press("Packs/Card/Export");
        // The pack is written off the main thread, so the message is read after the work has
        // ended.
        _f.Settle();
        Assert.Contains("Paquete guardado", _f.Message);
        return (Assert.Single(Directory.GetFiles(folder, "vorlek-shp-*.zip")), take);
    }

    [Fact]
    public void A_pack_exported_and_imported_on_a_fresh_data_folder_plays_the_same_and_asks_before_it_replaces_her_work()
    {
        var folder = Directory.CreateTempSubdirectory("vorlek-packs-").FullName;
        try
        {
            var (pack, take) = MakePack(folder);
            // The second fixture has a data folder of its own and so none of the first one's work:
            // what it shows must have come through the pack. The rest of the test drives this one.
            using var school = new StudioFixture();
            school.OpenStudio();
            school.Press("Home/PackButton");
            school.Find("Packs/Card/Folder").Get<Vorlek.Platform.Ui.InputField>()!.Text = folder;
            school.Press("Packs/Card/Look");
            school.Press(Path.GetFileName(pack) + "/Import");
            school.Settle();
            Assert.Contains("importado", school.Message);

            // Importing does not choose a language here; the test does so before loading the
            // lesson directly, without going through the editor.
            Translator.Instance.SetLanguage((int)Translator.LANGUAGE.SHIPIBO_KONIBO);
            school.Host.Engine.Scenes.LoadNow(AbrilScene.Name);
            Assert.True(school.Learner.WaitUntil(() => StudioFixture.Bubble == First, 30));
            // The voice passed through a WAV file and a zip, and must still match the take made in
            // the first studio.
            SameSound(take, school.Heard[^1]);

            // Her own change, then the same pack again: she is asked, and keeps hers unless she says otherwise.
            school.OpenFile("abril", "messagedialog");
            school.Type(school.TranslationField(0), " (otra escuela)");
            school.Press("Editor/Save");
            // Kept as written to disk, so that the answer "conservar" can be checked against the
            // exact text.
            var mine = File.ReadAllText(Path.Combine(school.Data, "studio/content/shp/abril/messagedialog.tesk"));
            school.Press("Editor/Back");
            school.Press("Home/PackButton");
            school.Press(Path.GetFileName(pack) + "/Import");
            school.Settle();
            var confirm = school.Studio.Confirm!;
            Assert.True(confirm.Open);
            // The question names the file in conflict, so she knows what she would lose.
            Assert.Contains("abril/messagedialog", confirm.Text!.Text);
            school.Press("Confirm/estudio: conservar");
            Assert.Equal(mine, File.ReadAllText(Path.Combine(school.Data, "studio/content/shp/abril/messagedialog.tesk")));
            // Keeping her own work changes nothing on disk, so the same pack brings up the same
            // question, this time answered the other way.
            school.Press(Path.GetFileName(pack) + "/Import");
            school.Settle();
            school.Press("Confirm/estudio: reemplazar");
            Assert.StartsWith(First + "|", File.ReadAllText(Path.Combine(school.Data, "studio/content/shp/abril/messagedialog.tesk")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// A row holds the zip's name, its bad entry, the entry's bytes and the reason expected. The
    /// first entry climbs four levels from a folder three deep and ends one above the pack's root.
    /// The last is no complete WAV either, but the reason expected is the missing text, since the
    /// pack has no 0.tesk beside it.
    /// </summary>
    public static TheoryData<string, string, byte[], string> BadPacks => new()
    {
        { "out.zip", "content/shp/abril/../../../../settings.json", "{}"u8.ToArray(), "saldría del paquete" },
        { "short.zip", "content/shp/abril/messagedialog.tesk", "(shp) uno|dos"u8.ToArray(), "hay 2 oraciones y el castellano tiene 3" },
        { "spa.zip", "content/spa/abril/0.tesk", "¡Hola!|Otra"u8.ToArray(), "el castellano es el texto original" },
        { "voice.zip", "content/shp/abril/0/0.wav", "RIFF"u8.ToArray(), "voz sin su texto" },
    };

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void A_bad_pack_is_refused_with_its_reason_and_changes_nothing(string zipName, string entry, byte[] bytes, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("vorlek-packs-").FullName;
        try
        {
            // Some work of hers first, which the refused pack must leave as it is.
            _f.OpenFile("abril", "0");
            _f.Type(_f.TranslationField(0), First);
            _f.Press("Editor/Save");
            var before = _f.Snapshot();
            // An empty snapshot would make the later comparison say very little, so her saved work
            // must be in it.
            Assert.NotEmpty(before);
            // The inner block closes the archive before the import, because the zip's directory is
            // written at that moment.
            using (var zip = ZipFile.Open(Path.Combine(folder, zipName), ZipArchiveMode.Create))
            {
                // A good entry goes in ahead of the bad one. An import that wrote files as it read
                // them would leave this one behind and change the snapshot. Its stream is closed
                // before the next opens, as a zip being created allows one open entry at a time.
                using (var s = zip.CreateEntry("content/shp/abril/1.tesk").Open()) s.Write("(shp) Bien.|Otra vez."u8);
                using (var s = zip.CreateEntry(entry).Open()) s.Write(bytes);
            }
            _f.Press("Editor/Back");
            _f.Press("Home/PackButton");
            _f.Find("Packs/Card/Folder").Get<Vorlek.Platform.Ui.InputField>()!.Text = folder;
            _f.Press("Packs/Card/Look");
            _f.Press(zipName + "/Import");
            _f.Settle();
            Assert.Contains("no se importó y nada cambió", _f.Message);
            Assert.Contains(reason, _f.Message);
            // The snapshots map relative paths to hashes, so an added, missing or altered file
            // shows up as a difference.
            Assert.Equal(before, _f.Snapshot());
            // The climbing entry aims at the data folder itself, which the snapshot of the
            // studio's folder does not cover. A settings file may exist there for other reasons,
            // so it is its content that must not be the pack's.
            Assert.False(File.Exists(Path.Combine(_f.Data, "settings.json")) && File.ReadAllText(Path.Combine(_f.Data, "settings.json")) == "{}");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
