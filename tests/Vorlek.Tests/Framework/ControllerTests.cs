/*
 * Covers what a GameController does by itself: choosing the language and content path, loading
 * tesk files, slicing them at the bars and leaving on the back key. Make prepares a fixture host,
 * stores a language if asked, adds the controller and steps one frame so that it starts. The tests
 * then read the controller's state, stepping further where files have to load.
 */
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Tests.Fixtures;

namespace Vorlek.Tests.Framework;

public sealed class Atuq : GameController { }

public class ControllerTests
{
    /// <summary>
    /// The language is stored before the controller exists and the files are set before the first
    /// step, because starting reads both. A negative language stores nothing, and null files leave
    /// the controller's own list.
    /// </summary>
    static (HeadlessHost Host, T Controller) Make<T>(int language = -1, string[]? files = null) where T : GameController, new()
    {
        var host = FixtureLesson.NewHost();
        if (language >= 0) host.Engine.Settings.SetInt("LANGUAGE", language);
        var c = new Node("Controller").Add<T>();
        if (files != null) c.Files = files;
        host.Step(1);
        return (host, c);
    }

    [Theory]
    [InlineData(3, "shp/atuq/")]
    [InlineData(1, "quy/atuq/")]
    [InlineData(-1, "spa/atuq/")]
    public void PathIsTheLanguageCodeAndTheLowerCaseClassName(int language, string path)
    {
        var (_, c) = Make<Atuq>(language);
        Assert.Equal(path, c.Path);
    }

    [Fact]
    public void WithNothingStoredTheContentIsCastilianWhileTheTranslatorTakesQuechua()
    {
        var (host, c) = Make<Atuq>();
        Assert.Equal("spa", c.Lang);
        Assert.True(Translator.Initialized);
        // Reading 1 instead of the fallback -1 shows that a value was really stored at start,
        // while the content language above stays "spa".
        Assert.Equal(1, host.Engine.Settings.GetInt("LANGUAGE", -1));
        Assert.True(((HeadlessScreenAwake)host.Engine.ScreenAwake).IsKeptAwake);
    }

    [Theory]
    [InlineData(false, "spa")]
    [InlineData(true, "cbt")]
    public void TheDefaultLanguageIsHonouredOnlyInEditorMode(bool editor, string expected)
    {
        var host = FixtureLesson.NewHost();
        GameController.EditorMode = editor;
        Atuq c;
        // Creation is held back until the block ends, so DefaultLanguage is set before the
        // controller starts and reads it.
        using (host.Engine.DeferCreation())
        {
            c = new Node("Controller").Add<Atuq>();
            c.DefaultLanguage = Translator.LANGUAGE.SHAWI;
        }
        host.Step(1);
        Assert.Equal(expected, c.Lang);
    }

    [Fact]
    public void TeskFilesAreLoadedOneAfterAnotherAndSliced()
    {
        var (host, c) = Make<Fixture>(files: new[] { "info", "missing", "fixturepanel" });
        // Three names give two entries, since "missing" adds none. As "fixturepanel" comes after
        // it, reaching two also shows that loading goes on past a missing file.
        Assert.True(host.StepUntil(() => c.Tesks.Count == 2, 2));
        Assert.True(c.GetTesk("info", out var text));
        Assert.Equal("Las llamas|Las llamas viven en los Andes y comen pasto.", text);
        c.GetSlicedTesk("fixturepanel", out var slices);
        Assert.Equal(new[] { "Mira la llama.", "Toca el botón para seguir." }, slices);
        Assert.False(c.GetTesk("missing", out _));
        // A failed look-up hands out an empty array and not null, so callers can take its length.
        c.GetSlicedTesk("missing", out var none);
        Assert.Empty(none);
    }

    /// <summary>
    /// The count is the number of bars plus one, and empty slices are kept: "uno|dos|" gives "uno",
    /// "dos" and "". A line break does not split, and an empty text is one empty slice.
    /// </summary>
    [Theory]
    [InlineData("uno|dos|", 3)]
    [InlineData("a||b", 3)]
    [InlineData("", 1)]
    [InlineData("sin barras\ncon salto", 1)]
    public void SlicesCountEveryBar(string text, int count)
    {
        var (_, c) = Make<Atuq>();
        c.Tesks["t"] = text;
        c.GetSlicedTesk("t", out var slices);
        Assert.Equal(count, slices.Length);
    }

    [Fact]
    public void NoFilesMeansEveryLookUpFails()
    {
        var (host, c) = Make<Demo>();
        host.Step(5);
        Assert.Empty(c.Tesks);
        Assert.False(c.GetTesk("0", out _));
        Assert.Equal("spa/demo/", c.Path);
    }

    [Fact]
    public void ThePlainControllerLeavesOnTheBackKey()
    {
        var (host, c) = Make<Atuq>();
        host.KeyDown(Key.Escape);
        host.Step(1);
        // Leaving loads scene 0, which destroys the nodes of the scene left behind, the
        // controller's among them.
        Assert.Equal(0, host.Engine.Scenes.Active.Index);
        Assert.True(c.IsDestroyed);
    }
}
