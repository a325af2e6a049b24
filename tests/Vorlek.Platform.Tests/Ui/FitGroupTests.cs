/*
 * Checks that labels in one `FitGroup` settle on a common font size, the smallest of those they
 * choose alone. The test measures the words ungrouped, then groups them and changes the
 * membership, stepping a frame before it reads `ChosenSize` again.
 */
using Vorlek.Platform.Tests.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class FitGroupTests
{
    readonly UiFixture _f = new();

    TextLabel Word(string text, float width)
    {
        var label = _f.Box(text, 0, 0, width, 80).Node.Add<TextLabel>();
        label.Text = text;
        // Without wrapping a word has to fit its width on one line, so in boxes of equal width a
        // longer word chooses a smaller size.
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 20;
        label.MaxSize = 60;
        return label;
    }

    [FontFact]
    public void WordsOfOneGroupShareTheLargestSizeAtWhichEveryOneFits()
    {
        var words = new[] { Word("sol", 160), Word("zapatos", 160), Word("ensucié", 160) };
        _f.Host.Step();
        var alone = words.Select(w => w.ChosenSize).ToArray();
        Assert.True(alone.Distinct().Count() > 1, "the fixture should make the words fit at different sizes alone");

        var group = FitGroup.Of(words);
        _f.Host.Step();
        Assert.All(words, w => Assert.Equal(alone.Min(), w.ChosenSize));
        Assert.Equal(alone.Min(), group.SharedSize());

        // The longest word leaves the group: the others grow to what now fits them all.
        var longest = words[Array.IndexOf(alone, alone.Min())];
        // This word set the shared minimum, so its own size stays the same when it leaves.
        longest.FitGroup = null;
        _f.Host.Step();
        var rest = words.Where(w => w != longest).ToArray();
        Assert.All(rest, w => Assert.Equal(rest.Min(w2 => alone[Array.IndexOf(words, w2)]), w.ChosenSize));
        Assert.Equal(alone.Min(), longest.ChosenSize);

        // An empty member has nothing to fit and does not hold the others back.
        longest.FitGroup = group;
        longest.Text = "";
        _f.Host.Step();
        Assert.All(rest, w => Assert.Equal(rest.Min(w2 => alone[Array.IndexOf(words, w2)]), w.ChosenSize));
    }
}
