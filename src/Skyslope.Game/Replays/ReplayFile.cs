using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A race stored as what it needs to be raced again exactly: the level (by name and a hash of its file), the seed,
/// who drove the player's rider, the frame times and the input frame by frame. The format is in docs/replay-format.md.
/// </summary>
public sealed record ReplayFile
{
    /// <summary>The only format there is; a file of another is refused rather than misread.</summary>
    public const int CurrentFormat = 1;

    /// <summary>Largest replay file read: a long race is tens of kilobytes.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public const string Extension = ".skyreplay";

    public int Format { get; init; } = CurrentFormat;
    /// <summary>The game version that recorded it; another version may race differently, so it must match.</summary>
    public string GameVersion { get; init; } = CurrentGameVersion;
    /// <summary>The level's file name as the game's level list names it, or the path given to <c>--level-file</c>.</summary>
    public required string Level { get; init; }
    /// <summary>True when <see cref="Level"/> is a file of the game's own levels folder, raced as the game's level <see cref="LevelIndex"/>.</summary>
    public required bool Shipped { get; init; }
    public required int LevelIndex { get; init; }
    /// <summary><c>sha256:</c> and the hex digest of the level file's bytes.</summary>
    public required string LevelHash { get; init; }
    /// <summary>The race's number in its batch (1 is the first), so a re-run prints the same race line.</summary>
    public int Race { get; init; } = 1;
    public required int Seed { get; init; }
    public required PlayerControl Player { get; init; }
    /// <summary>The autopilot's skill (1, its best, unless the race was simulated with --skill); written only when below 1.</summary>
    public float Skill { get; init; } = 1f;
    public required double MaxSeconds { get; init; }
    /// <summary>Seconds of every frame (the simulator's fixed step).</summary>
    public required float FrameTime { get; init; }
    public required InputTimeline Input { get; init; }
    /// <summary>The race as it ended when recorded, for a re-run to be checked against; null when not known.</summary>
    public ReplayOutcome? Recorded { get; init; }
    /// <summary>For a race played in the window: the session from the engine's start that it needs; null for a simulated race.</summary>
    public ReplaySession? Session { get; init; }

    public static string CurrentGameVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The hash a replay keeps of a level file's bytes.</summary>
    public static string HashOf(byte[] levelBytes) => "sha256:" + Convert.ToHexStringLower(SHA256.HashData(levelBytes));

    public static string PlayerName(PlayerControl p) => p switch
    {
        PlayerControl.Human => "human",
        PlayerControl.Autopilot => "autopilot",
        PlayerControl.Idle => "idle",
        _ => "random",
    };

    static bool TryPlayer(string? name, out PlayerControl player)
    {
        player = name switch
        {
            "human" => PlayerControl.Human,
            "autopilot" => PlayerControl.Autopilot,
            "idle" => PlayerControl.Idle,
            "random" => PlayerControl.Random,
            _ => (PlayerControl)(-1),
        };
        return (int)player >= 0;
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("game", GameVersion);
            w.WriteString("level", Level);
            w.WriteBoolean("shipped", Shipped);
            w.WriteNumber("levelIndex", LevelIndex);
            w.WriteString("levelHash", LevelHash);
            w.WriteNumber("race", Race);
            w.WriteNumber("seed", Seed);
            w.WriteString("player", PlayerName(Player));
            if (Skill < 1f) w.WriteNumber("skill", Skill);
            w.WriteNumber("maxSeconds", MaxSeconds);
            w.WriteNumber("frameTime", FrameTime);
            w.WriteNumber("frames", Input.Frames);
            w.WriteString("input", Convert.ToBase64String(Input.ToBytes()));
            if (Recorded is { } r)
            {
                w.WriteStartObject("recorded");
                w.WriteString("outcome", r.Outcome);
                w.WriteNumber("place", r.Place);
                w.WriteNumber("raceSeconds", r.RaceSeconds);
                w.WriteNumber("cargoCollected", r.CargoCollected);
                w.WriteNumber("botsFinished", r.BotsFinished);
                w.WriteEndObject();
            }
            if (Session is { } s) WriteSession(w, s);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static void WriteSession(Utf8JsonWriter w, ReplaySession s)
    {
        w.WriteStartObject("session");
        if (s.Prefs != null) w.WriteString("prefs", Convert.ToBase64String(s.Prefs));
        else w.WriteNull("prefs");
        w.WriteString("frameTimes", Convert.ToBase64String(s.FrameTimeBytes()));
        w.WriteStartArray("screens");
        foreach (var screen in s.Screens)
        {
            w.WriteStartArray();
            w.WriteNumberValue(screen.Frame);
            w.WriteNumberValue(screen.Width);
            w.WriteNumberValue(screen.Height);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteNumber("raceStart", s.RaceStartFrame);
        if (s.LevelOverride is int level) w.WriteNumber("level", level);
        w.WriteBoolean("windowFromSettings", s.WindowFromSettings);
        w.WriteEndObject();
    }

    static ReplaySession ReadSession(JsonElement s, int frames)
    {
        if (s.ValueKind != JsonValueKind.Object) throw new InvalidDataException("session: not an object");
        var prefs = s.GetProperty("prefs");
        byte[]? prefsBytes = prefs.ValueKind == JsonValueKind.Null ? null : Convert.FromBase64String(prefs.GetString() ?? "");
        var screensElement = s.GetProperty("screens");
        if (screensElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException("session: screens is not a list");
        var screens = new List<ScreenChange>();
        foreach (var e in screensElement.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw new InvalidDataException("session: a screen size is not [frame, width, height]");
            screens.Add(new ScreenChange(e[0].GetInt32(), e[1].GetInt32(), e[2].GetInt32()));
        }
        var session = new ReplaySession
        {
            Prefs = prefsBytes,
            FrameTimes = ReplaySession.ReadFrameTimes(Convert.FromBase64String(s.GetProperty("frameTimes").GetString() ?? ""), frames),
            Screens = [.. screens],
            RaceStartFrame = s.GetProperty("raceStart").GetInt32(),
            LevelOverride = s.TryGetProperty("level", out var level) ? level.GetInt32() : null,
            WindowFromSettings = s.TryGetProperty("windowFromSettings", out var window) && window.GetBoolean(),
        };
        if (session.Problem(frames) is string problem) throw new InvalidDataException(problem);
        return session;
    }

    /// <summary>Writes the file whole through a temporary file and a rename, so a crash never leaves half of one.</summary>
    public void Save(string path) =>
        // The temporary goes again when the write fails (a full disk left an empty one behind).
        AtomicFile.WriteNow(path, ToBytes());

    /// <summary>Reads a replay; on any fault, false and one message naming the file and what is wrong.</summary>
    public static bool TryLoad(string path, out ReplayFile replay, out string problem)
    {
        replay = null!;
        // A pipe, a device or a link to one, a folder or a huge file is named, never read (a read of /dev/zero never ends).
        if (!StoredFile.TryReadAll(path, (int)MaxBytes, out var bytes, out string reason)) return Fail(path, reason, out problem);
        return TryRead(path, bytes, out replay, out problem);
    }

    public static bool TryRead(string name, byte[] bytes, out ReplayFile replay, out string problem)
    {
        replay = null!;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return Fail(name, "not a replay (expected a JSON object)", out problem);
            if (!o.TryGetProperty("format", out var format) || !format.TryGetInt32(out int f)) return Fail(name, "format: missing; not a replay file", out problem);
            if (f != CurrentFormat) return Fail(name, $"format {f} is unknown (this game reads format {CurrentFormat})", out problem);
            string game = Text(o, "game");
            if (game != CurrentGameVersion) return Fail(name, $"recorded by game version {game}; this is {CurrentGameVersion}, which may race it differently", out problem);
            if (!TryPlayer(Text(o, "player"), out var player)) return Fail(name, $"player: '{Text(o, "player")}' is not human, autopilot, idle or random", out problem);
            float skill = 1f;
            if (o.TryGetProperty("skill", out var skillElement) && (!skillElement.TryGetSingle(out skill) || !(skill >= 0f && skill <= 1f)))
                return Fail(name, "skill: expected a number from 0 to 1", out problem);
            float frameTime = o.GetProperty("frameTime").GetSingle();
            if (!(frameTime > 0f && frameTime <= 1f / 10f)) return Fail(name, $"frameTime: {frameTime.ToString(CultureInfo.InvariantCulture)} s is not a frame", out problem);
            double maxSeconds = o.GetProperty("maxSeconds").GetDouble();
            if (!(maxSeconds > 0 && maxSeconds <= 86_400)) return Fail(name, "maxSeconds: out of range", out problem);
            var input = InputTimeline.FromBytes(Convert.FromBase64String(Text(o, "input")));
            if (o.TryGetProperty("frames", out var frames) && frames.GetInt32() != input.Frames)
                return Fail(name, $"input: {input.Frames} frames, but the file says {frames.GetInt32()}", out problem);
            ReplayOutcome? recorded = null;
            if (o.TryGetProperty("recorded", out var r) && r.ValueKind == JsonValueKind.Object)
                recorded = new ReplayOutcome(Text(r, "outcome"), r.GetProperty("place").GetInt32(), r.GetProperty("raceSeconds").GetDouble(),
                    r.GetProperty("cargoCollected").GetInt32(), r.GetProperty("botsFinished").GetInt32());
            ReplaySession? session = null;
            if (o.TryGetProperty("session", out var sessionElement))
            {
                try { session = ReadSession(sessionElement, input.Frames); }
                catch (KeyNotFoundException) { return Fail(name, "damaged: session: a field of it is missing", out problem); }
                catch (FormatException e) { return Fail(name, "damaged: session: " + e.Message, out problem); }
            }
            replay = new ReplayFile
            {
                Format = f,
                GameVersion = game,
                Level = Text(o, "level"),
                Shipped = o.GetProperty("shipped").GetBoolean(),
                LevelIndex = o.GetProperty("levelIndex").GetInt32(),
                LevelHash = Text(o, "levelHash"),
                Race = o.TryGetProperty("race", out var race) ? race.GetInt32() : 1,
                Seed = o.GetProperty("seed").GetInt32(),
                Player = player,
                Skill = skill,
                MaxSeconds = maxSeconds,
                FrameTime = frameTime,
                Input = input,
                Recorded = recorded,
                Session = session,
            };
            if (replay.Level.Length == 0) return Fail(name, "level: missing", out problem);
            if (replay.LevelIndex < 0) return Fail(name, "levelIndex: must be 0 or more", out problem);
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            return Fail(name, $"damaged: not valid JSON ({e.Message})", out problem);
        }
        catch (KeyNotFoundException)
        {
            return Fail(name, "damaged: a field of the replay is missing", out problem);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidDataException)
        {
            return Fail(name, "damaged: " + e.Message, out problem);
        }
    }

    static string Text(JsonElement o, string field) =>
        o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    static bool Fail(string name, string message, out string problem)
    {
        problem = name + ": " + message;
        return false;
    }
}

/// <summary>How a recorded race ended, in the words of the race lines.</summary>
public readonly record struct ReplayOutcome(string Outcome, int Place, double RaceSeconds, int CargoCollected, int BotsFinished)
{
    public static ReplayOutcome Of(RaceResult r) => new(r.Outcome.ToString().ToLowerInvariant(), r.Place, r.RaceSeconds, r.CargoCollected, r.BotsFinished);
}
