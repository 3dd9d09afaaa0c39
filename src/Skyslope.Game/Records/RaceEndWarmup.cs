using System.Security.Cryptography;
using System.Text.Json;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Runs, once and in memory, the code the end of the window's first race runs for the first time: the ghost and the
/// replay written and read back, the level hashed, the ghost and the records kept. Measured, the first finish of a window
/// session spent about 10 ms in each of its two frames compiling that code and loading the hash and deflate
/// libraries, beside the writes themselves; done on a background thread at start, the finish costs its writes only.
/// </summary>
public static class RaceEndWarmup
{
    /// <summary>
    /// Starts the warm-up on a background thread below normal priority after <paramref name="delay"/>; it touches no
    /// game state and writes no file.
    /// </summary>
    /// <remarks>
    /// The window waits a few seconds: the first second and the count-in compile much of the race's own code, and the
    /// warm-up is best out of their way; no race ends that early.
    /// </remarks>
    public static Thread StartInBackground(TimeSpan delay)
    {
        var thread = new Thread(() => RunQuietly(delay)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Race end warm-up" };
        thread.Start();
        return thread;
    }

    // A fault here must not end the game from a background thread: the finish would only be slower, as before.
    static void RunQuietly(TimeSpan delay)
    {
        Thread.Sleep(delay);
        try { Run(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    /// <summary>The warm-up itself, on the calling thread; true when the ghost and the replay read back as written.</summary>
    public static bool Run()
    {
        SHA256.HashData("warm-up"u8);

        var shape = new GhostLevelShape(2, 100f);
        var ghost = new GhostRun(1.0, 0f, 0.04f, [Vec3.Zero, Vec3.UnitZ], [Quat.Identity, Quat.Identity], [false, true], [0f, 0.5f], shape);
        bool ghostRead = GhostFile.TryRead(GhostFile.ToBytes(ghost), out var readGhost, out _) && readGhost.FinishSeconds == ghost.FinishSeconds;
        // The stores as the finish meets them, held in memory only: no folder, no file.
        var ghosts = new GhostStore(null, new MemoryLog());
        ghosts.Put("warm-up.json", ghost);
        ghostRead &= ghosts.Get("warm-up.json", shape, out _) == ghost;
        var records = new RaceRecords();
        records.AddFinish("warm-up.json", 1.5, 1);
        records.AddFall("warm-up.json");

        var input = new InputTimeline();
        input.Record(1, default);
        var replay = new ReplayFile
        {
            Level = "warm-up.json",
            Shipped = true,
            LevelIndex = 0,
            LevelHash = ReplayFile.HashOf([0]),
            Seed = 1,
            Player = PlayerControl.Autopilot,
            MaxSeconds = 1,
            FrameTime = 1f / 60f,
            Input = input,
            Recorded = new ReplayOutcome("completed", 1, 1.0, 0, 0),
            Session = new ReplaySession { FrameTimes = [1f / 60f], Screens = [new ScreenChange(0, 1280, 720)], RaceStartFrame = 1 },
        };
        bool replayRead = ReplayFile.TryRead("warm-up" + ReplayFile.Extension, replay.ToBytes(), out var readReplay, out _) && readReplay.Seed == replay.Seed;

        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("bestSeconds", 1.5);
        w.WriteEndObject();
        return ghostRead && replayRead;
    }
}
