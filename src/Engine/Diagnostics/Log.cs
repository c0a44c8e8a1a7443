namespace Engine.Diagnostics;

/// <summary>
/// The engine log: lines to stderr and, once a file is opened, to a log file. Lines below
/// <see cref="MinimumLevel"/> stay out of both; listeners (the developer console) hear every line.
/// Safe to call from any thread; listeners are called on the writing thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Raised for every line, whatever its level, on the thread that wrote it.</summary>
    public static event Action<LogLine>? Written;

    /// <summary>When false nothing goes to stderr (tests keep their output quiet).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The least level that reaches stderr and the file.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Starts appending to a log file; the previous file, if any, is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    static void Write(LogLevel level, string message)
    {
        // A blank message says nothing, and blank lines inside one only split a search's hits.
        string text = WithoutBlankLines(message);
        if (text.Length == 0) return;
        var line = new LogLine(DateTime.UtcNow, level, text);
        Action<LogLine>? listeners;
        lock (Gate)
        {
            if (level >= MinimumLevel)
            {
                string formatted = line.ToString();
                if (EchoToConsole) Console.Error.WriteLine(formatted);
                file?.WriteLine(formatted);
            }
            listeners = Written;
        }
        listeners?.Invoke(line);
    }

    /// <summary>The message without its blank lines; the words and spacing of the other lines stay as written.</summary>
    internal static string WithoutBlankLines(string? message)
    {
        if (string.IsNullOrWhiteSpace(message)) return "";
        if (message.IndexOfAny(['\n', '\r']) < 0) return message;
        var kept = message.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => !string.IsNullOrWhiteSpace(l));
        return string.Join('\n', kept);
    }
}

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(DateTime TimeUtc, LogLevel Level, string Message)
{
    public override string ToString() => Level switch
    {
        LogLevel.Error => $"{TimeUtc:HH:mm:ss.fff} ERROR {Message}",
        LogLevel.Warning => $"{TimeUtc:HH:mm:ss.fff} WARN  {Message}",
        LogLevel.Debug => $"{TimeUtc:HH:mm:ss.fff} DEBUG {Message}",
        _ => $"{TimeUtc:HH:mm:ss.fff} {Message}",
    };

    /// <summary>Reads a level's name as the command line gives it (debug, info, warning, error).</summary>
    public static bool TryParseLevel(string name, out LogLevel level)
    {
        level = name.ToLowerInvariant() switch
        {
            "debug" => LogLevel.Debug,
            "info" => LogLevel.Info,
            "warning" or "warn" => LogLevel.Warning,
            "error" => LogLevel.Error,
            _ => (LogLevel)(-1),
        };
        return level >= LogLevel.Debug;
    }
}
