using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skyslope.Platform;

/// <summary>One analytics event as written: one JSON object a line.</summary>
/// <param name="Event">"game_started" or "game_finished".</param>
/// <param name="Time">When it was reported (UTC).</param>
/// <param name="Session">Identifier of this run of the game.</param>
/// <param name="LevelId">The level, in whatever form the game names its levels.</param>
/// <param name="Success">Finished events only.</param>
/// <param name="Score">Finished events only.</param>
/// <param name="Properties">Extra properties of a finished event, if any were given.</param>
public sealed record AnalyticsEvent(
    string Event,
    DateTimeOffset Time,
    string Session,
    string LevelId,
    bool? Success = null,
    float? Score = null,
    IReadOnlyDictionary<string, string>? Properties = null);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(AnalyticsEvent))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;

/// <summary>
/// The publisher's analytics facility: game started and game finished. Every event is kept in
/// <see cref="Events"/>; once the host gives a file (<see cref="Open"/>) each is also appended to it
/// as one JSON object a line (fields: event, time, session, levelId, and for a finished game success,
/// score and properties).
/// </summary>
/// <remarks>
/// A line that cannot be written is reported once on the log and the events stay in memory; the game
/// goes on, since analytics must never stop play.
/// </remarks>
public sealed class AnalyticsSdk
{
    public const string StartedEvent = "game_started";
    public const string FinishedEvent = "game_finished";

    readonly List<AnalyticsEvent> _events = new();
    ILog? _log;
    bool _writeFailed;
    bool _refused;

    /// <summary>Largest file events are added to, as <c>skyslope stats</c> reads it.</summary>
    public const long MaxFileBytes = 256 * 1024 * 1024;

    /// <summary>Identifier of this run, written with every event.</summary>
    public string Session { get; set; } = Guid.NewGuid().ToString("N");

    /// <summary>The clock events are stamped with; tests replace it.</summary>
    public Func<DateTimeOffset> Now { get; set; } = static () => DateTimeOffset.UtcNow;

    /// <summary>The file lines are appended to, or null to keep events in memory only.</summary>
    public string? Path { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>Appends every later event to <paramref name="path"/> (made with its folder when missing); problems go to <paramref name="log"/>.</summary>
    public void Open(string path, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _writeFailed = false;
        _refused = false;
        WarmSerializer();
    }

    static int _serializerWarm;

    // The first serialisation sets up the generated metadata and compiles its code: about 20 ms, which would
    // otherwise land in the frame a race starts. Opening the file happens while the scene loads.
    static void WarmSerializer()
    {
        if (Interlocked.Exchange(ref _serializerWarm, 1) != 0) return;
        ToJsonLine(new AnalyticsEvent(FinishedEvent, DateTimeOffset.UnixEpoch, "", "", true, 0f, new Dictionary<string, string> { [""] = "" }));
    }

    /// <summary>Stops writing to the file; events are still kept in memory.</summary>
    public void Close() => Path = null;

    public void GameStarted(string levelId)
        => Report(new AnalyticsEvent(StartedEvent, Now(), Session, levelId ?? ""));

    public void GameFinished(bool success, int score, string levelId, IReadOnlyDictionary<string, string>? extra = null)
        => GameFinished(success, (float)score, levelId, extra);

    public void GameFinished(bool success, float score, string levelId, IReadOnlyDictionary<string, string>? extra = null)
    {
        // A copy, so that a caller reusing its dictionary cannot rewrite what was reported.
        var props = extra is { Count: > 0 } ? new Dictionary<string, string>(extra) : null;
        Report(new AnalyticsEvent(FinishedEvent, Now(), Session, levelId ?? "", success, float.IsFinite(score) ? score : 0f, props));
    }

    /// <summary>Reads one line as written by <see cref="ToJsonLine"/>; null when it is not an analytics event.</summary>
    public static AnalyticsEvent? FromJsonLine(string line)
    {
        try
        {
            var e = JsonSerializer.Deserialize(line, AnalyticsJsonContext.Default.AnalyticsEvent);
            return e is { Event: not null, LevelId: not null } ? e : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The JSON line written for <paramref name="e"/> (without the line break).</summary>
    public static string ToJsonLine(AnalyticsEvent e) => JsonSerializer.Serialize(e, AnalyticsJsonContext.Default.AnalyticsEvent);

    void Report(AnalyticsEvent e)
    {
        _events.Add(e);
        var path = Path;
        if (path == null || _refused) return;
        if (!StoredFile.CanAppend(path, MaxFileBytes, out string reason))
        {
            _refused = true;
            (_log ?? Engine.CurrentOrNull?.Log)?.Write(LogLevel.Warning, $"analytics: {path} {reason}; events are kept in memory only");
            return;
        }
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, ToJsonLine(e) + "\n");
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_writeFailed) return;
            _writeFailed = true;
            (_log ?? Engine.CurrentOrNull?.Log)?.Write(LogLevel.Error, $"analytics: cannot write {path}: {ex.Message}; events are kept in memory only");
        }
    }
}
