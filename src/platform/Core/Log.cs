namespace Vorlek.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log: one line per message, to stderr and, when a file is set, to a log file.</summary>
public sealed class Log
{
    readonly object _lock = new();
    StreamWriter? _file;
    readonly List<(LogLevel Level, string Text)> _recent = new();

    /// <summary>Raised for every line (tests collect them; the smoke run fails on errors).</summary>
    public event Action<LogLevel, string>? Written;

    public bool ToStderr { get; set; } = true;
    public int ErrorCount { get; private set; }

    /// <summary>The last lines written, newest last (at most 1000).</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Recent { get { lock (_lock) return _recent.ToArray(); } }

    /// <summary>
    /// Also writes the log to <paramref name="path"/> (appending; the file is the user's alone). A file that
    /// cannot be opened is said on stderr and the log goes on without it: false then.
    /// </summary>
    public bool SetFile(string? path)
    {
        string? problem = null;
        bool narrowed = false;
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
            if (path == null) return true;
            try
            {
                Services.PrivateFiles.EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                var stream = new FileStream(path, options);
                narrowed = Services.PrivateFiles.Tighten(path);
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
            }
        }
        if (problem != null) Warn($"log: cannot write {path} ({problem}); logging to stderr only");
        if (narrowed) Warn($"log: {path} was readable by other users; now the user's alone");
        return problem == null;
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string where) =>
        Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        // One line per message: multi-line texts (stacks) are kept on one line with visible breaks.
        string line = prefix + message.Replace("\r", "").Replace("\n", " ⏎ ");
        lock (_lock)
        {
            if (level == LogLevel.Error) ErrorCount++;
            _recent.Add((level, message));
            if (_recent.Count > 1000) _recent.RemoveAt(0);
            if (ToStderr) Console.Error.WriteLine(line);
            _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        }
        Written?.Invoke(level, message);
    }
}
