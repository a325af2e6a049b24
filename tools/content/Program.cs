/*
 * Command-line entry of the content tool: it reads the options, settles the root folder and hands
 * over to Checker, Coverage or Stager. Exit code 0 means done, 1 means that check found problems,
 * and 2 means wrong usage or a failure. Problems and errors go to the error stream, summaries to
 * standard output.
 */
using Vorlek.Content;

const string usage = """
usage: dotnet run --project tools/content -- COMMAND [--root DIR] [--out PATH] [--layer DIR]
  check   validate every tesk file, translation table, voice and picture; exit 1 on a problem
  report  print the coverage per language and lesson, and write it as Markdown (default docs/content-report.md);
          with --layer DIR (a data folder's studio/) what a teacher made there counts over the files
  stage   copy content/ and resources/ into --out, completing every language from Castilian
""";

try
{
    // Asking for help succeeds; giving no command prints the same text but exits with 2.
    if (args.Length == 0 || args[0] is "-h" or "--help") { Console.Write(usage); return args.Length == 0 ? 2 : 0; }
    string? root = null, outPath = null, layer = null;
    for (int i = 1; i < args.Length; i++)
    {
        switch (args[i])
        {
            // The guard demands a value after the option, and ++i consumes it. A trailing "--root"
            // therefore falls through to the default case and is reported as unknown.
            case "--root" when i + 1 < args.Length: root = args[++i]; break;
            case "--out" when i + 1 < args.Length: outPath = args[++i]; break;
            case "--layer" when i + 1 < args.Length: layer = args[++i]; break;
            default: Console.Error.WriteLine($"unknown option '{Tree.Escape(args[i])}'"); Console.Error.Write(usage); return 2;
        }
    }
    // An explicit --root wins; then the current folder and its parents are tried, and last those
    // of the tool's own binaries.
    root ??= FindRoot(Directory.GetCurrentDirectory()) ?? FindRoot(AppContext.BaseDirectory);
    if (root is null) { Console.Error.WriteLine("cannot find the repository (a folder with content/ and resources/); pass --root DIR"); return 2; }

    switch (args[0])
    {
        case "check":
        {
            var checker = new Checker(root);
            var problems = checker.Run();
            foreach (var p in problems) Console.Error.WriteLine(p);
            Console.WriteLine($"check: {checker.TeskFiles} tesk files, {checker.Tables} translation tables, {checker.Voices} sounds, {checker.Pictures} pictures: " +
                              (problems.Count == 0 ? "all good" : $"{problems.Count} problem(s)"));
            return problems.Count == 0 ? 0 : 1;
        }
        case "report":
        {
            IContentView view = FolderContent.OfRoot(root);
            if (layer is not null) view = new LayeredContent(FolderContent.OfRoot(layer), view);
            var rows = Coverage.Build(view);
            Console.Write(Coverage.Text(rows));
            outPath ??= Path.Combine(root, "docs", "content-report.md");
            // GetFullPath comes first because a bare name such as "r.md" has an empty folder part,
            // which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
            File.WriteAllText(outPath, Coverage.Markdown(rows));
            Console.WriteLine($"report written to {outPath}");
            return 0;
        }
        case "stage":
        {
            if (outPath is null) { Console.Error.WriteLine("stage needs --out DIR"); return 2; }
            var stager = new Stager(root, outPath);
            stager.Run();
            Console.WriteLine($"stage: {stager.Written} written, {stager.Unchanged} unchanged, {stager.Removed} removed");
            return 0;
        }
        default:
            Console.Error.WriteLine($"unknown command '{Tree.Escape(args[0])}'"); Console.Error.Write(usage); return 2;
    }
}
catch (Exception e)
{
    // Bad content must never end in a stack trace: say what failed in one line.
    Console.Error.WriteLine($"content tool failed: {e.GetType().Name}: {Tree.Escape(e.Message)}");
    // Kept apart from 1, so a script can tell a tool that failed from content with problems.
    return 2;
}

static string? FindRoot(string start)
{
    // Climbs until a folder holds both names or the drive's top is passed. Both are needed: tools/
    // has a content folder of its own, so content/ alone would not identify the repository.
    for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "resources"))) return dir.FullName;
    return null;
}
