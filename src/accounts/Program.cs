/*
 * Turns the command line into a running account service and the process's exit code. Main has
 * CommandLine.TryParse split the arguments into service options and arguments for the web host,
 * then passes both to AccountServer.BuildAsync and runs the application until it shuts down. Exit
 * code 2 means the arguments were rejected, 1 that building or running threw, and 0 a normal stop
 * or a help request.
 */
namespace Vorlek.Accounts;

/// <summary>Standalone service: <c>--urls URL --data DIR</c> or <c>--db CONNECTION</c>.</summary>
internal static class Program
{
    public const string DbVariable = "VORLEK_ACCOUNTS_DB";

    internal const string Usage = """
        usage: Vorlek.Accounts [--urls URL[;URL...]] [--data DIR | --db CONNECTION]
          --urls URL     where to listen (default http://127.0.0.1:5080)
          --data DIR     folder of the SQLite database accounts.db (default ./data)
          --db TEXT      PostgreSQL connection string instead of SQLite (or set VORLEK_ACCOUNTS_DB,
                         which keeps the password out of the process list)
        Other --Key=Value options go to the web host (e.g. Kestrel certificate settings for HTTPS).
        """;

    public static async Task<int> Main(string[] args)
    {
        if (!CommandLine.TryParse(args, Environment.GetEnvironmentVariable(DbVariable), out var parsed, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (parsed!.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        try
        {
            // HostArgs is never null here, even when empty, and that makes BuildAsync take its
            // standalone branch. Option values are validated there, so a bad one ends in the catch
            // below.
            var app = await AccountServer.BuildAsync(parsed.Options, parsed.HostArgs, CancellationToken.None);
            await app.RunAsync();
            return 0;
        }
        catch (Exception e)
        {
            // One line, no stack: the usual causes are a busy port or an unreachable database.
            Console.Error.WriteLine("account service could not start: " + e.Message);
            return 1;
        }
    }
}

internal sealed record CommandLine(AccountServerOptions Options, string[] HostArgs, bool Help)
{
    public static bool TryParse(string[] args, string? dbFromEnvironment, out CommandLine? result, out string? error)
    {
        result = null;
        error = null;
        // The port applies only when the host configuration has neither urls nor Kestrel
        // endpoints. The environment's connection string is set before the loop so that a later
        // --db replaces it.
        var options = new AccountServerOptions { Port = 5080 };
        if (!string.IsNullOrWhiteSpace(dbFromEnvironment)) options.PostgresConnectionString = dbFromEnvironment;
        var host = new List<string>();
        bool help = false, dataGiven = false;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--db=Host=h;Port=1" gives the name "--db" and the
            // value "Host=h;Port=1".
            var name = eq > 0 && arg.StartsWith("--", StringComparison.Ordinal) ? arg[..eq] : arg;
            // Taking the value from the next argument advances i, so the loop does not read it
            // again as an option. Call it once per option; null means the arguments ran out.
            string? Value()
            {
                if (eq > 0 && name != arg) return arg[(eq + 1)..];
                return i + 1 < args.Length ? args[++i] : null;
            }
            switch (name)
            {
                case "-h" or "--help":
                    // Parsing goes on after this, so a later bad argument still wins over the help
                    // text.
                    help = true;
                    break;
                case "--data":
                    var data = Value();
                    if (string.IsNullOrWhiteSpace(data)) { error = "--data needs a folder"; return false; }
                    options.DataDirectory = data;
                    dataGiven = true;
                    break;
                case "--db":
                    var db = Value();
                    if (string.IsNullOrWhiteSpace(db)) { error = "--db needs a PostgreSQL connection string"; return false; }
                    options.PostgresConnectionString = db;
                    break;
                case "--urls":
                    var urls = Value();
                    if (string.IsNullOrWhiteSpace(urls)) { error = "--urls needs an address"; return false; }
                    host.Add("--urls");
                    host.Add(urls);
                    break;
                default:
                    if (!arg.StartsWith("--", StringComparison.Ordinal)) { error = "unexpected argument: " + arg; return false; }
                    host.Add(arg);
                    // "--Key Value" is passed on as a pair, while a following "--" argument is
                    // left for the next turn of the loop.
                    if (eq < 0 && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        host.Add(args[++i]);
                    break;
            }
        }
        if (dataGiven && args.Any(a => a == "--db" || a.StartsWith("--db=", StringComparison.Ordinal)))
        {
            error = "give --data or --db, not both";
            return false;
        }
        result = new CommandLine(options, host.ToArray(), help);
        return true;
    }
}
