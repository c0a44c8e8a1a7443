namespace Engine.Diagnostics;

/// <summary>
/// The engine log: plain and error lines to stderr and, once a file is opened, to a log file.
/// Safe to call from any thread; listeners (the developer console) are called on the writing thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLine>? Written;

    /// <summary>When false nothing goes to stderr (tests keep their output quiet).</summary>
    public static bool EchoToConsole { get; set; } = true;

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
        var line = new LogLine(DateTime.UtcNow, level, message);
        Action<LogLine>? listeners;
        lock (Gate)
        {
            string text = line.ToString();
            if (EchoToConsole) Console.Error.WriteLine(text);
            file?.WriteLine(text);
            listeners = Written;
        }
        listeners?.Invoke(line);
    }
}

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(DateTime TimeUtc, LogLevel Level, string Message)
{
    public override string ToString() => Level switch
    {
        LogLevel.Error => $"{TimeUtc:HH:mm:ss.fff} ERROR {Message}",
        LogLevel.Warning => $"{TimeUtc:HH:mm:ss.fff} WARN  {Message}",
        _ => $"{TimeUtc:HH:mm:ss.fff} {Message}",
    };
}
