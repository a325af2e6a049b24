namespace Vorlek.Tests.Architecture;

/// <summary>
/// The folders of src/game stand in layers (docs/architecture.md): a folder uses only the layers below its
/// own, never a folder of its own layer or above, so no circle can form. A new folder must take its place
/// here; a new lesson or game folder is placed already by "lessons/*" and "games/*".
/// </summary>
public class LayeringTests
{
    /// <summary>From the bottom up. A pattern ending in "/*" stands for each folder below it, with its subfolders.</summary>
    public static readonly string[][] Layers =
    {
        new[] { "platform" },
        new[] { "framework/core" },
        new[] { "services" },
        new[] { "localization" },
        new[] { "kit" },
        new[] { "services/overlays" },
        new[] { "framework" },
        new[] { "accounts", "services/elements", "localization/elements" },
        new[] { "components" },
        new[] { "chat" },
        new[] { "lessons/*", "games/*", "menu", "showcase", "gallery", "studio" },
        new[] { "scenes" },
    };

    static readonly Lazy<FolderGraph> Game = new(() =>
        FolderGraph.Build(Path.Combine(RepoRoot(), "src", "game"), new[] { typeof(Vorlek.Platform.Node).Assembly.Location, typeof(Vorlek.ContentRules.Tesk).Assembly.Location }, Unit));

    static string RepoRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Vorlek.sln"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("no Vorlek.sln above the tests");
        return dir;
    }

    /// <summary>The unit a folder belongs to: the folder itself, or for "lessons/x/…" the lesson "lessons/x".</summary>
    static string Unit(string folder)
    {
        foreach (var pattern in Layers.SelectMany(l => l).Where(p => p.EndsWith("/*", StringComparison.Ordinal)))
        {
            string parent = pattern[..^1];
            if (folder.StartsWith(parent, StringComparison.Ordinal) && folder.Length > parent.Length)
                return parent + folder[parent.Length..].Split('/')[0];
        }
        return folder;
    }

    static int LayerOf(string unit)
    {
        for (int i = 0; i < Layers.Length; i++)
            foreach (var p in Layers[i])
                if (p == unit || (p.EndsWith("/*", StringComparison.Ordinal) && unit.StartsWith(p[..^1], StringComparison.Ordinal))) return i;
        return -1;
    }

    [Fact]
    public void EveryFolderHasItsPlaceInTheLayering()
    {
        var unplaced = Game.Value.Folders.Where(f => LayerOf(f) < 0).ToArray();
        Assert.True(unplaced.Length == 0, "folders without a layer (add them to LayeringTests.Layers and docs/architecture.md): " + string.Join(", ", unplaced));
    }

    [Fact]
    public void NoFolderUsesItsOwnLayerOrOneAbove()
    {
        var g = Game.Value;
        var wrong = (from user in g.Edges.Keys
                     from used in g.Edges[user].Keys
                     let a = LayerOf(user)
                     let b = LayerOf(used)
                     where a >= 0 && b >= 0 && b >= a
                     select g.Describe(user, used)).ToArray();
        Assert.True(wrong.Length == 0, "uses against the layering:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void TheGameFoldersFormNoCircle()
    {
        var g = Game.Value;
        var circles = g.Circles();
        Assert.True(circles.Count == 0, string.Join("\n", circles.Select(c =>
            "circle " + string.Join(" ↔ ", c) + ":\n  " + string.Join("\n  ",
                c.SelectMany(f => g.Edges.TryGetValue(f, out var t) ? t.Keys.Where(c.Contains).Select(to => g.Describe(f, to)) : Array.Empty<string>())))));
    }

    // The analysis itself, on a few small folders: names in comments and strings are no use of a type;
    // constants, extension methods, base types and attributes are; a use back closes a circle.
    public static TheoryData<string, string[], string[]> Fixtures() => new()
    {
        {
            "",
            new[] { "b → c", "c → a", "d → a", "d → c" },
            Array.Empty<string>()
        },
        {
            "namespace A; class Back { object F() => new B.Beta(); }",
            new[] { "a → b", "b → c", "c → a", "d → a", "d → c" },
            new[] { "a, b, c" }
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void UsesAreReadFromWhatTheNamesMeanNotFromTheText(string extraInA, string[] edges, string[] circles)
    {
        var root = Path.Combine(Path.GetTempPath(), $"vorlek-layers-{Guid.NewGuid():N}");
        try
        {
            Write(root, "a/Alpha.cs", """
                namespace A;
                // Alpha knows nothing of B.Beta: only this comment and the string below name it.
                public class Alpha { public string Name = "B.Beta"; }
                """);
            if (extraInA.Length > 0) Write(root, "a/Back.cs", extraInA);
            Write(root, "b/Beta.cs", """
                namespace B;
                [C.Marked] public class Beta : C.Base { public int Size = C.Numbers.Ten; }
                """);
            Write(root, "c/Gamma.cs", """
                namespace C;
                public static class Numbers { public const int Ten = 10; }
                public abstract class Base { }
                public sealed class MarkedAttribute : System.Attribute { }
                public static class Extensions { public static int Twice(this A.Alpha a) => 2; }
                """);
            Write(root, "d/Delta.cs", """
                using C;
                namespace D;
                public class Delta { public int Of(A.Alpha a) => a.Twice(); }
                """);
            var g = FolderGraph.Build(root, Array.Empty<string>(), f => f);
            var found = g.Edges.SelectMany(e => e.Value.Keys.Select(to => $"{e.Key} → {to}")).OrderBy(x => x, StringComparer.Ordinal);
            Assert.Equal(edges, found);
            Assert.Equal(circles, g.Circles().Select(c => string.Join(", ", c)));
            Assert.Contains("B.Beta uses C.Numbers", g.Describe("b", "c"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
