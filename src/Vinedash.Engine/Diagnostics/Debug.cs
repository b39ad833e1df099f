using System.Text;

namespace Vinedash.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>
/// The engine log. Lines may carry rich-text colour tags (<c>&lt;color=#rrggbb&gt;...&lt;/color&gt;</c>),
/// which are rendered as terminal colours on a terminal and stripped everywhere else.
/// Every line also goes to the log file in the data folder once <see cref="OpenLogFile"/> was called,
/// and to <see cref="MessageLogged"/> listeners (tests capture lines there).
/// </summary>
public static class Debug
{
    private static readonly object _lock = new();
    private static StreamWriter _file;

    /// <summary>Raised for every line with its level and its text as logged (tags included).</summary>
    public static event Action<LogLevel, string> MessageLogged;

    /// <summary>True in development builds: some framework lines are written only then.</summary>
    public static bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Lowest level written to the console; the file and listeners always get every line.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is written to the console (listeners and file still get lines).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Where console lines go; standard error by default so that standard output stays machine-readable.</summary>
    public static TextWriter Console { get; set; } = System.Console.Error;

    public static void Log(object message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception exception) => Write(LogLevel.Exception, exception?.ToString() ?? "Null");

    public static void LogFormat(string format, params object[] args) => Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object[] args) => LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarningFormat(string format, params object[] args) => LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>Size past which <see cref="OpenLogFile"/> moves the old log to <c>{path}.old</c> and starts a new one.</summary>
    public const long MaxLogFileBytes = 4L * 1024 * 1024;

    /// <summary>Starts writing every line to <paramref name="path"/> as well (appending; a log grown past
    /// <see cref="MaxLogFileBytes"/> is moved aside first). Safe to call again with another path.</summary>
    public static void OpenLogFile(string path)
    {
        lock (_lock)
        {
            DropFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // The log is appended run after run: past a few megabytes the old lines move aside (one generation kept).
                var existing = new FileInfo(path);
                if (existing.Exists && existing.Length > MaxLogFileBytes) File.Move(path, path + ".old", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.WriteLine($"[log] cannot open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseLogFile()
    {
        lock (_lock) DropFile();
    }

    // Closes the log file. Lines the system would not take (a full disk) are dropped: closing never throws, and the
    // writer is gone afterwards whatever happened.
    private static void DropFile()
    {
        var file = _file;
        _file = null;
        if (file is null) return;
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try { file.BaseStream.Dispose(); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
    }

    private static void Write(LogLevel level, string text)
    {
        lock (_lock)
        {
            string plain = RichText.Strip(text);
            if (_file != null)
            {
                try { _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelTag(level)} {plain}"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk, or the file gone: the log goes on on the console only, said once.
                    DropFile();
                    if (ConsoleEnabled) Console.WriteLine($"warning: the log file cannot be written ({e.Message}); logging goes on here only");
                }
            }
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                bool colour = Console == System.Console.Error ? !System.Console.IsErrorRedirected : Console == System.Console.Out && !System.Console.IsOutputRedirected;
                string body = colour ? RichText.ToAnsi(text) : plain;
                string prefix = level switch
                {
                    LogLevel.Warning => colour ? "\u001b[33mwarning:\u001b[0m " : "warning: ",
                    LogLevel.Error => colour ? "\u001b[31merror:\u001b[0m " : "error: ",
                    LogLevel.Exception => colour ? "\u001b[31mexception:\u001b[0m " : "exception: ",
                    _ => "",
                };
                Console.WriteLine(prefix + body);
            }
        }
        MessageLogged?.Invoke(level, text);
    }

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        LogLevel.Exception => "EXCEP",
        _ => "INFO ",
    };
}
