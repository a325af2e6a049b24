using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vorlek.Tests.Architecture;

/// <summary>One use of a type declared in another folder: the type that uses it, the type used, and where.</summary>
public sealed record Use(string FromType, string ToType, string File, int Line);

/// <summary>
/// Which folder of a project's sources uses which: the sources are compiled with Roslyn and every name in
/// them is bound to the symbol it means, so comments, strings and look-alike names never count.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>Folder (relative to the sources' root, '/'-separated) → folder it uses → the uses that make the edge.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyList<Use>>> Edges { get; }
    public IReadOnlyCollection<string> Folders { get; }

    FolderGraph(Dictionary<string, Dictionary<string, List<Use>>> edges, IReadOnlyCollection<string> folders)
    {
        Edges = edges.ToDictionary(e => e.Key,
            e => (IReadOnlyDictionary<string, IReadOnlyList<Use>>)e.Value.ToDictionary(x => x.Key, x => (IReadOnlyList<Use>)x.Value));
        Folders = folders;
    }

    static readonly string[] ImplicitUsings =
    {
        "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading",
        "System.Threading.Tasks",
    };

    /// <summary>Compiles every .cs file under <paramref name="root"/> (bin and obj left out) against
    /// <paramref name="references"/> and the running framework, and fails on any compile error: a name that
    /// does not bind would hide its edge.
    /// <paramref name="unitOf"/> maps a folder to the unit it counts for (a lesson's subfolders count for the lesson).</summary>
    public static FolderGraph Build(string root, IEnumerable<string> references, Func<string, string> unitOf)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Segments(Path.GetRelativePath(root, f)).Any(s => s is "bin" or "obj"))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var trees = files.AsParallel().AsOrdered().Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), parse, "GlobalUsings.g.cs"));

        var framework = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll");
        var refs = framework.Concat(references).Distinct().Select(p => MetadataReference.CreateFromFile(p)).ToArray();
        var compilation = CSharpCompilation.Create("FolderGraph", trees, refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // Checked while the names are read; the graph is returned only if the sources compile.
        var compiled = Task.Run(() => compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(10).ToArray());

        string FolderOf(string path)
        {
            var dir = Path.GetDirectoryName(Path.GetRelativePath(root, path)) ?? "";
            return unitOf(dir.Replace('\\', '/'));
        }

        // Each file is read on its own (the compilation answers from any thread), and the uses are put together in
        // the files' order, so the graph and its messages are the same on every run.
        var usesOf = new List<(string From, string To, Use Use)>[trees.Count];
        Parallel.For(0, trees.Count, i =>
        {
            var tree = trees[i];
            var found = usesOf[i] = new();
            if (tree.FilePath == "GlobalUsings.g.cs") return;
            var model = compilation.GetSemanticModel(tree);
            string from = FolderOf(tree.FilePath);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                ISymbol? symbol = node switch
                {
                    SimpleNameSyntax name => Bound(model.GetSymbolInfo(name)),
                    ImplicitObjectCreationExpressionSyntax created => Bound(model.GetSymbolInfo(created)),
                    _ => null,
                };
                var type = DeclaringType(symbol);
                if (type == null) continue;
                foreach (var location in type.Locations.Where(l => l.IsInSource && l.SourceTree != null && l.SourceTree.FilePath != "GlobalUsings.g.cs"))
                {
                    string to = FolderOf(location.SourceTree!.FilePath);
                    if (to == from) continue;
                    var userType = UserType(model, node);
                    found.Add((from, to, new Use(userType?.ToDisplayString() ?? Path.GetFileName(tree.FilePath), type.ToDisplayString(),
                        Path.GetRelativePath(root, tree.FilePath), node.GetLocation().GetLineSpan().StartLinePosition.Line + 1)));
                }
            }
        });
        var errors = compiled.GetAwaiter().GetResult();
        if (errors.Length > 0) throw new InvalidOperationException("the sources do not compile on their own:\n" + string.Join("\n", errors.Select(e => e.ToString())));
        var edges = new Dictionary<string, Dictionary<string, List<Use>>>();
        foreach (var (from, to, use) in usesOf.SelectMany(u => u))
        {
            if (!edges.TryGetValue(from, out var targets)) edges[from] = targets = new();
            if (!targets.TryGetValue(to, out var uses)) targets[to] = uses = new();
            uses.Add(use);
        }
        var folders = files.Select(FolderOf).Distinct().OrderBy(f => f, StringComparer.Ordinal).ToArray();
        return new FolderGraph(edges, folders);
    }

    /// <summary>The type whose code holds the name: the declared type itself for names in a type's header
    /// (base list, constraints, attributes).</summary>
    static INamedTypeSymbol? UserType(SemanticModel model, SyntaxNode node)
    {
        var declaration = node.Ancestors().FirstOrDefault(a => a is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax);
        if (declaration != null && model.GetDeclaredSymbol(declaration) is INamedTypeSymbol declared)
        {
            var enclosing = model.GetEnclosingSymbol(node.SpanStart);
            var inner = enclosing as INamedTypeSymbol ?? enclosing?.ContainingType;
            // Inside a member the member's type is nearer; in the header only the declaration knows.
            return inner != null && inner.Locations.Any(l => declaration.Span.Contains(l.SourceSpan)) ? inner : declared;
        }
        var symbol = model.GetEnclosingSymbol(node.SpanStart);
        return symbol as INamedTypeSymbol ?? symbol?.ContainingType;
    }

    static ISymbol? Bound(SymbolInfo info) => info.Symbol ?? (info.CandidateSymbols.Length > 0 ? info.CandidateSymbols[0] : null);

    /// <summary>The type a name stands for or belongs to, in its generic definition; null for locals,
    /// parameters, namespaces and the like.</summary>
    static INamedTypeSymbol? DeclaringType(ISymbol? symbol)
    {
        switch (symbol)
        {
            case null or INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or ILabelSymbol or IRangeVariableSymbol:
                return null;
            case IMethodSymbol { ReducedFrom: { } extension }:
                return extension.ContainingType?.OriginalDefinition;
            case INamedTypeSymbol named:
                return named.OriginalDefinition;
            case IAliasSymbol alias:
                return DeclaringType(alias.Target);
            default:
                return symbol.ContainingType?.OriginalDefinition;
        }
    }

    static IEnumerable<string> Segments(string relative) => relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);

    /// <summary>Groups of folders that reach each other (strongly connected components of more than one folder).</summary>
    public IReadOnlyList<IReadOnlyList<string>> Circles()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<IReadOnlyList<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            if (Edges.TryGetValue(v, out var targets))
                foreach (var w in targets.Keys.OrderBy(k => k, StringComparer.Ordinal))
                {
                    if (!index.TryGetValue(w, out int seen)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], seen);
                }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
            if (component.Count > 1) result.Add(component.OrderBy(c => c, StringComparer.Ordinal).ToArray());
        }

        foreach (var f in Folders.Concat(Edges.Keys).Distinct().OrderBy(f => f, StringComparer.Ordinal))
            if (!index.ContainsKey(f)) Visit(f);
        return result;
    }

    /// <summary>One line per edge: "from → to: FromType uses ToType (file:line), …" with at most
    /// <paramref name="perEdge"/> distinct type pairs.</summary>
    public string Describe(string from, string to, int perEdge = 4)
    {
        var uses = Edges[from][to];
        var pairs = uses.GroupBy(u => (u.FromType, u.ToType)).Take(perEdge)
            .Select(g => $"{g.Key.FromType} uses {g.Key.ToType} ({g.First().File}:{g.First().Line})");
        int more = uses.Select(u => (u.FromType, u.ToType)).Distinct().Count() - perEdge;
        return $"{from} → {to}: " + string.Join("; ", pairs) + (more > 0 ? $"; and {more} more" : "");
    }
}
