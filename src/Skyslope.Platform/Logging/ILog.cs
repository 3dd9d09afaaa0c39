namespace Skyslope.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Where the engine's log lines go. Implementations must be safe to call from the main thread every frame.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);

    /// <summary>Whether a line of <paramref name="level"/> would be kept: lets a caller skip making a message nobody reads (a
    /// debug line formatted every frame is garbage every frame).</summary>
    bool IsEnabled(LogLevel level) => true;
}

/// <summary>Writes log lines to standard error (warnings and errors) and standard output.</summary>
public sealed class ConsoleLog : ILog
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
    }
}

/// <summary>Keeps log lines in memory, for tests.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<(LogLevel Level, string Message)> _lines = new();
    readonly object _gate = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }
}

/// <summary>The log of the engine on this thread, in the idiom of component code.</summary>
public static class Debug
{
    static ILog L => Engine.CurrentOrNull?.Log ?? Fallback;

    static readonly ILog Fallback = new ConsoleLog();

    public static void Log(string message) => L.Write(LogLevel.Info, message);
    public static void LogDebug(string message) => L.Write(LogLevel.Debug, message);
    public static void LogWarning(string message) => L.Write(LogLevel.Warning, message);
    public static void LogError(string message) => L.Write(LogLevel.Error, message);
}
