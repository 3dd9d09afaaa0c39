/*
 * Passes each line, unfiltered, to a fixed set of logs in array order, so each log applies its own
 * level.
 */
namespace Skyslope.Platform;

/// <summary>Sends every log line to several logs (the console and the log file).</summary>
public sealed class TeeLog : ILog
{
    readonly ILog[] _logs;

    public TeeLog(params ILog[] logs)
    {
        ArgumentNullException.ThrowIfNull(logs);
        // Copied before the null check, so later changes to the caller's array cannot slip a null
        // past it.
        _logs = (ILog[])logs.Clone();
        foreach (var l in _logs) ArgumentNullException.ThrowIfNull(l, nameof(logs));
    }

    public bool IsEnabled(LogLevel level)
    {
        for (int i = 0; i < _logs.Length; i++) if (_logs[i].IsEnabled(level)) return true;
        return false;
    }

    public void Write(LogLevel level, string message)
    {
        for (int i = 0; i < _logs.Length; i++) _logs[i].Write(level, message);
    }
}
