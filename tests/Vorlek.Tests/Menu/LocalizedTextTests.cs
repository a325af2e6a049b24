/*
 * Checks the components that choose their text or place by language. The language is a number kept
 * under KEY in the engine's settings, and the components look it up there or go through the shared
 * Translator. Setup prepares a host, the stored number and known translations, and Text then adds
 * a label under a canvas; tests of components that act on being enabled build their node by hand
 * and switch it on last.
 */
using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Localization.Translator;

namespace Vorlek.Tests.StartMenu;

public class LocalizedTextTests
{
    /// <summary>An engine with a translation table holding the given entries, and a canvas to put texts on.</summary>
    static (HeadlessHost Host, Node Canvas) Setup(int? stored, params (string Key, string Value)[] entries)
    {
        var host = new HeadlessHost();
        // Stored before Initialize, so that the translator starts with the language the test asks
        // for.
        if (stored is int s) host.Engine.Settings.SetInt(KEY, s);
        Initialize();
        if (stored is int again) host.Engine.Settings.SetInt(KEY, again); // the translator never stores 0
        // Written over the loaded table, so the expected texts do not depend on the translations
        // that come with it.
        foreach (var (k, v) in entries) Translator.Instance.CurrentLanguageStrings[k] = v;
        return (host, Canvas.CreateRoot().Node);
    }

    static T Text<T>(Node parent, Action<T> configure) where T : Label, new()
    {
        var node = new Node("Text", parent);
        var text = node.Add<TextLabel>();
        // Deferring holds the new label back until configure has set its key and rules. The
        // TextLabel is added before it because that is where the label writes.
        using (parent.Engine.DeferCreation()) configure(node.Add<T>());
        return node.Get<T>()!;
    }

    /// <summary>
    /// The rule works on translation and suffix joined together. FIRS_TO_UPPER lowers everything
    /// but the first letter, DEFAULT leaves both parts as they came, and _forceUpperCase wins even
    /// over LOWER_CASE.
    /// </summary>
    [Theory]
    [InlineData(Label.STRING_CASE.FIRS_TO_UPPER, false, "Casa del cóndor de la unidad")]
    [InlineData(Label.STRING_CASE.UPPER_CASE, false, "CASA DEL CÓNDOR DE LA UNIDAD")]
    [InlineData(Label.STRING_CASE.LOWER_CASE, false, "casa del cóndor de la unidad")]
    [InlineData(Label.STRING_CASE.DEFAULT, false, "CASA DEL CÓNDOR De La Unidad")]
    [InlineData(Label.STRING_CASE.LOWER_CASE, true, "CASA DEL CÓNDOR DE LA UNIDAD")]
    public void TheCaseRuleAppliesToTheTranslationAndTheSuffix(Label.STRING_CASE rule, bool forceUpper, string shown)
    {
        var (host, canvas) = Setup(3, ("casa", "CASA DEL CÓNDOR"));
        var label = Text<Label>(canvas, l => { l.key = "casa"; l._sufix = " De La Unidad"; l._stringCase = rule; l._forceUpperCase = forceUpper; });
        host.Step();
        Assert.Equal(shown, label.Node.Get<TextLabel>()!.Text);
    }

    /// <summary>
    /// The suffix " 1" must not appear. Forcing upper case changes the markup too, so color becomes
    /// COLOR in the tags.
    /// </summary>
    [Theory]
    [InlineData(false, "<color=#116877>Hola</color> amigo")]
    [InlineData(true, "<COLOR=#116877>HOLA</COLOR> AMIGO")]
    public void ARichTextLabelShowsTheTranslationAloneWithoutItsSuffix(bool forceUpper, string shown)
    {
        var (host, canvas) = Setup(3, ("saludo", "<color=#116877>Hola</color> amigo"));
        var label = Text<LabelTMP>(canvas, l => { l.key = "saludo"; l._sufix = " 1"; l._forceUpperCase = forceUpper; });
        host.Step();
        Assert.Equal(shown, label.Node.Get<TextLabel>()!.Text);
    }

    /// <summary>
    /// Only a stored 1 puts the number first. With nothing stored the caption reads as for the
    /// other languages, although the translator itself falls back to Southern Quechua.
    /// </summary>
    [Theory]
    [InlineData(1, "2 UNIDAD")]
    [InlineData(2, "UNIDAD 2")]
    [InlineData(5, "UNIDAD 2")]
    [InlineData(null, "UNIDAD 2")]
    public void AUnitCaptionPutsItsNumberFirstOnlyInSouthernQuechua(int? stored, string shown)
    {
        var (host, canvas) = Setup(stored, ("unidad", "Unidad"));
        // Removed after Initialize, so the label finds no stored language whatever the translator
        // did while starting.
        if (stored == null) host.Engine.Settings.DeleteKey(KEY);
        var label = Text<UnitLabel>(canvas, l => { l.key = "unidad"; l._sufix = "2"; });
        host.Step();
        label.Refresh();
        Assert.Equal(shown, label.Node.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void ALabelShowsItsKeyUntilATableIsLoadedAndThenTheTranslation()
    {
        var host = new HeadlessHost();
        var canvas = Canvas.CreateRoot().Node;
        var node = new Node("Text", canvas);
        var text = node.Add<TextLabel>();
        var label = node.Add<Label>(); // enabled at once, before any table exists
        label.key = "empezar";
        label._sufix = "!";
        // With no table loaded the key takes the place of the translation, and the suffix is still
        // added: empezar and ! give empezar!
        label.Refresh();
        Assert.Equal("empezar!", text.Text);
        host.Step(); // its start step loads the table
        Assert.True(Initialized);
        Assert.Equal("Empezar!", text.Text);
    }

    /// <summary>
    /// Number 2 matches the QUECHUA_CENTRA entry. Number 4 has no entry in the array, so the label
    /// keeps the text it had.
    /// </summary>
    [Theory]
    [InlineData(2, "Runa shimi")]
    [InlineData(4, "unchanged")]
    public void AMultiLanguageTextShowsTheTextOfTheStoredLanguage(int stored, string shown)
    {
        var host = new HeadlessHost();
        host.Engine.Settings.SetInt(KEY, stored);
        var node = new Node("Text", Canvas.CreateRoot().Node);
        node.Add<TextLabel>().Text = "unchanged";
        // The component applies its texts on being enabled, so the node is off while they are
        // assigned and no frame is needed afterwards.
        node.SetActive(false);
        var multi = node.Add<AutoTextMultiLang>();
        multi.Texts = new[] { new CustomText(LANGUAGE.QUECHUA_SUR, "Runasimi"), new CustomText(LANGUAGE.QUECHUA_CENTRA, "Runa shimi"), new CustomText(LANGUAGE.SHAWI, "Shawi") };
        node.SetActive(true);
        Assert.Equal(shown, node.Get<TextLabel>()!.Text);
    }

    /// <summary>
    /// Number 3 has two records, (10, 20) and (30, 40), and the later one wins. Number 4 has none,
    /// so the element stays at (1, 2).
    /// </summary>
    [Theory]
    [InlineData(3, 30, 40)]
    [InlineData(1, 5, 6)]
    [InlineData(4, 1, 2)]
    public void APositionPerLanguageTakesTheLastRecordOfTheStoredLanguage(int stored, float x, float y)
    {
        var host = new HeadlessHost();
        host.Engine.Settings.SetInt(KEY, stored);
        var node = new Node("Element", Canvas.CreateRoot().Node);
        node.Rect!.AnchoredPosition = new Vector2(1, 2);
        node.SetActive(false);
        var place = node.Add<CustomAnchoredPosition>();
        place.Positions = new[]
        {
            new Language2DPosition(LANGUAGE.SHIPIBO_KONIBO, new Vector2(10, 20)),
            new Language2DPosition(LANGUAGE.QUECHUA_SUR, new Vector2(5, 6)),
            new Language2DPosition(LANGUAGE.SHIPIBO_KONIBO, new Vector2(30, 40)),
        };
        node.SetActive(true);
        Assert.Equal(new Vector2(x, y), node.Rect!.AnchoredPosition);
    }

    /// <summary>
    /// Forcing CASTELLANO does not end in a stored 0: the translator turns it into 1 and loads the
    /// Southern Quechua table.
    /// </summary>
    [Theory]
    [InlineData(LANGUAGE.SHAWI, 5, "Shawi")]
    [InlineData(LANGUAGE.CASTELLANO, 1, "Runasimi")]
    public void AForcedLanguageIsStoredAndItsTableLoaded(LANGUAGE forced, int stored, string name)
    {
        var host = new HeadlessHost();
        // Differs from both expected numbers, so either case must really change the setting.
        host.Engine.Settings.SetInt(KEY, 3);
        // Deferred so that Language is set before the component starts; it does its work as the
        // block ends, without a frame.
        using (host.Engine.DeferCreation()) new Node("Scene").Add<ForcedLanguage>().Language = forced;
        Assert.Equal(stored, host.Engine.Settings.GetInt(KEY));
        Assert.Equal(name, Translator.Instance.GetText("nombre del idioma"));
    }
}
