namespace Skyslope.Game;

/// <summary>
/// Readies a process for races of one level so that its first race is about as fast as its later ones: short races of
/// that level, each followed by a wait for the background compiler (<see cref="CompilerSettle"/>). The runtime
/// optimises hot code in stages (first a version that records how it runs, then one built from that record), each
/// stage only after enough calls, so one round leaves the next stage to the first real race; rounds go on while a
/// round still made the compiler busy.
/// </summary>
/// <remarks>
/// Measured on level 7 with the autopilot on a quiet machine: without the waits the first race took 1.75× a later
/// one; one round with its wait 1.2×, two or three rounds 1.0–1.1×; the rounds cost a worker about 0.8–1.3 s once.
/// </remarks>
public static class RaceWarmUp
{
    /// <summary>Game seconds of the first warm-up race: long enough to reach the level's gaps and gliding.</summary>
    public const double FirstRaceSeconds = 15;

    /// <summary>Game seconds of each later round: enough calls of the per-frame code for its next stage.</summary>
    public const double LaterRaceSeconds = 5;

    /// <summary>Rounds at most, whatever the compiler does.</summary>
    public const int MaxRounds = 3;

    /// <summary>A round after which the compiler finished fewer methods than this is the last one.</summary>
    const long SettledMethods = 100;

    /// <summary>The longest wait for the compiler after one round.</summary>
    static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Races <paramref name="options"/>' level in a data folder of its own, thrown away afterwards (nothing reaches
    /// the caller's data folder, log, records or replays), and returns the rounds run.
    /// </summary>
    public static int Run(GameContent content, RaceOptions options)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);
        string folder = Directory.CreateTempSubdirectory("skyslope-warmup-").FullName;
        try
        {
            var warm = options with
            {
                DataFolder = folder, Log = null, Trace = false, RecordFolder = null, RecordLevel = null, AfterFrame = null, Playback = null, Seed = 0,
            };
            int rounds = 0;
            while (rounds < MaxRounds)
            {
                var race = warm with { MaxSeconds = rounds == 0 ? FirstRaceSeconds : LaterRaceSeconds };
                new InProcessRaceWorker(content, race).Run(new RaceJob(0, 0));
                rounds++;
                if (CompilerSettle.Wait(SettleLimit) < SettledMethods) break;
            }
            return rounds;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
