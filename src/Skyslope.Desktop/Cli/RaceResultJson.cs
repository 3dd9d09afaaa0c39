/*
 * Turns a RaceResult into one line of JSON and back. Write fills a memory buffer through a
 * Utf8JsonWriter; Read parses a line and gives null for anything it cannot turn into a result. A
 * worker process answers with Write, trace included, and ProcessRaceWorker hands that line to
 * Read, so a property added or renamed on one side must change on the other too. OutcomeName and
 * ReasonName hold the names for both directions: TryOutcome and TryReason search the enums through
 * them. Numbers that may be NaN travel as null, since JSON has no NaN.
 */
using System.Collections.Immutable;
using System.Text.Json;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary>A race result as one JSON object: <c>simulate --json</c>'s race lines, and what a worker process answers.</summary>
public static class RaceResultJson
{
    /// <param name="withTrace">Include the race's trace, when it has one (a worker's answer; the race lines leave it out).</param>
    public static string Write(RaceResult r, bool withTrace = false)
    {
        ArgumentNullException.ThrowIfNull(r);
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because disposing flushes its last
        // bytes; reading inside this block could give a cut-off object. It writes without
        // indentation and escapes line breaks in strings, so the result stays on one line, as the
        // worker's line-by-line answers need.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("race", r.Race);
            w.WriteNumber("seed", r.Seed);
            w.WriteString("outcome", OutcomeName(r.Outcome));
            // The property is written even without a reason, as null, because Read requires it;
            // only problem and trace may be missing.
            if (ReasonName(r.FailReason) is { } reason) w.WriteString("failReason", reason);
            else w.WriteNull("failReason");
            w.WriteNumber("place", r.Place);
            w.WriteNumber("raceSeconds", r.RaceSeconds);
            w.WriteNumber("progress", r.Progress);
            w.WriteNumber("cargoCollected", r.CargoCollected);
            w.WriteNumber("botsFinished", r.BotsFinished);
            w.WriteNumber("botGlidesOverRoad", r.BotGlidesOverRoad);
            w.WriteNumber("wallMilliseconds", r.WallMilliseconds);
            if (r.Problem != null) w.WriteString("problem", r.Problem);
            if (withTrace && r.Trace is { } trace) WriteTrace(w, trace);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a line written by <see cref="Write"/>; null when it is not one.</summary>
    public static RaceResult? Read(string line)
    {
        try
        {
            // The document is disposed on return, so all values, the trace's arrays included, are
            // copied out of its elements before that.
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (!TryOutcome(o.GetProperty("outcome").GetString(), out var outcome)) return null;
            var reasonName = o.GetProperty("failReason");
            var reason = FailReason.None;
            // A null stands for FailReason.None and skips the search; a name that ReasonName does
            // not give makes the whole line unreadable rather than passing as no reason.
            if (reasonName.ValueKind != JsonValueKind.Null && !TryReason(reasonName.GetString(), out reason)) return null;
            return new RaceResult(
                o.GetProperty("race").GetInt32(), o.GetProperty("seed").GetInt32(), outcome, o.GetProperty("place").GetInt32(),
                o.GetProperty("raceSeconds").GetDouble(), o.GetProperty("cargoCollected").GetInt32(), o.GetProperty("botsFinished").GetInt32(),
                o.GetProperty("wallMilliseconds").GetInt64(),
                o.TryGetProperty("problem", out var problem) ? problem.GetString() : null)
            {
                Trace = o.TryGetProperty("trace", out var trace) ? ReadTrace(trace) : null,
                FailReason = reason,
                Progress = o.GetProperty("progress").GetDouble(),
                BotGlidesOverRoad = o.GetProperty("botGlidesOverRoad").GetInt32(),
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            // Covers text that is not JSON, a missing property, a value of the wrong kind, a
            // number out of range and a trace entry with too few items. ProcessRaceWorker takes
            // the null as a wrong answer and stops the worker.
            return null;
        }
    }

    // Floats are written in their shortest round-trip form, so a trace read back is the one the race wrote.
    static void WriteTrace(Utf8JsonWriter w, RaceTrace trace)
    {
        w.WriteStartObject("trace");
        w.WriteNumber("trackLength", trace.TrackLength);
        // The writer throws on NaN, so a fall distance that is NaN becomes null and ReadTrace
        // turns it back.
        if (float.IsNaN(trace.FallDistance)) w.WriteNull("fallDistance");
        else w.WriteNumber("fallDistance", trace.FallDistance);
        w.WriteStartArray("gliderOpenings");
        foreach (var p in trace.GliderOpenings)
        {
            w.WriteStartArray();
            w.WriteNumberValue(p.X);
            w.WriteNumberValue(p.Y);
            w.WriteNumberValue(p.Z);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("cargoBySecond");
        foreach (int c in trace.CargoBySecond) w.WriteNumberValue(c);
        w.WriteEndArray();
        // Flights as [from, cargo at take-off, to or null, cargo at landing].
        w.WriteStartArray("playerFlights");
        foreach (var f in trace.PlayerFlights)
        {
            w.WriteStartArray();
            w.WriteNumberValue(f.From);
            w.WriteNumberValue(f.CargoAtTakeOff);
            // A flight without a landing point has NaN here: from 120.5 with 3 cargo and no
            // landing gives [120.5,3,null,3]. The null keeps the later items at the positions
            // ReadTrace indexes.
            if (float.IsNaN(f.To)) w.WriteNullValue();
            else w.WriteNumberValue(f.To);
            w.WriteNumberValue(f.CargoAtLanding);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("playerGlideOpenings");
        foreach (float d in trace.PlayerGlideOpenings) w.WriteNumberValue(d);
        w.WriteEndArray();
        w.WriteStartArray("botFinishSeconds");
        foreach (double t in trace.BotFinishSeconds)
        {
            if (double.IsNaN(t)) w.WriteNullValue();
            else w.WriteNumberValue(t);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads by position what WriteTrace wrote, so the order inside the inner arrays must match. A
    /// missing trackLength, fallDistance, gliderOpenings or cargoBySecond throws, and Read then
    /// drops the whole result, not just the trace.
    /// </summary>
    static RaceTrace ReadTrace(JsonElement t)
    {
        var openings = ImmutableArray.CreateBuilder<Vec3>();
        foreach (var p in t.GetProperty("gliderOpenings").EnumerateArray())
            openings.Add(new Vec3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()));
        var cargo = ImmutableArray.CreateBuilder<int>();
        foreach (var c in t.GetProperty("cargoBySecond").EnumerateArray()) cargo.Add(c.GetInt32());
        var fall = t.GetProperty("fallDistance");
        // Traces of an older game carry no flights, openings or bot times; they read as none.
        var flights = ImmutableArray.CreateBuilder<RaceFlight>();
        if (t.TryGetProperty("playerFlights", out var flightList))
            foreach (var f in flightList.EnumerateArray())
                flights.Add(new RaceFlight(f[0].GetSingle(), f[1].GetInt32(), f[2].ValueKind == JsonValueKind.Null ? float.NaN : f[2].GetSingle(), f[3].GetInt32()));
        var glides = ImmutableArray.CreateBuilder<float>();
        if (t.TryGetProperty("playerGlideOpenings", out var glideList))
            foreach (var d in glideList.EnumerateArray()) glides.Add(d.GetSingle());
        var bots = ImmutableArray.CreateBuilder<double>();
        if (t.TryGetProperty("botFinishSeconds", out var botList))
            foreach (var b in botList.EnumerateArray()) bots.Add(b.ValueKind == JsonValueKind.Null ? double.NaN : b.GetDouble());
        return new RaceTrace(
            t.GetProperty("trackLength").GetSingle(), fall.ValueKind == JsonValueKind.Null ? float.NaN : fall.GetSingle(),
            openings.ToImmutable(), cargo.ToImmutable())
        {
            PlayerFlights = flights.ToImmutable(),
            PlayerGlideOpenings = glides.ToImmutable(),
            BotFinishSeconds = bots.ToImmutable(),
        };
    }

    /// <summary>
    /// The last arm takes whatever has no arm of its own, so a new outcome needs one: without it,
    /// it would be written as hung and read back as the first member carrying that name.
    /// </summary>
    public static string OutcomeName(RaceOutcome outcome) => outcome switch
    {
        RaceOutcome.Completed => "completed",
        RaceOutcome.Failed => "failed",
        RaceOutcome.Timeout => "timeout",
        RaceOutcome.Error => "error",
        _ => "hung",
    };

    /// <summary>The name of a fail reason in both output forms; none for a completed race.</summary>
    public static string? ReasonName(FailReason reason) => reason switch
    {
        FailReason.Water => "water",
        FailReason.OffTrack => "offTrack",
        FailReason.Timeout => "timeout",
        _ => null,
    };

    /// <summary>
    /// None is passed over because its name is null, which Read has already dealt with.
    /// </summary>
    static bool TryReason(string? name, out FailReason reason)
    {
        foreach (var r in Enum.GetValues<FailReason>())
        {
            if (r == FailReason.None || ReasonName(r) != name) continue;
            reason = r;
            return true;
        }
        reason = default;
        return false;
    }

    static bool TryOutcome(string? name, out RaceOutcome outcome)
    {
        foreach (var o in Enum.GetValues<RaceOutcome>())
        {
            if (OutcomeName(o) != name) continue;
            outcome = o;
            return true;
        }
        // Set only because an out parameter must be; Read ignores it on false.
        outcome = default;
        return false;
    }
}
