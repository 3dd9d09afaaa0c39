using System.Diagnostics;

namespace Skyslope.Game;

/// <summary>
/// Runs races on the calling thread. Everything a race keeps between frames hangs off its own engine or
/// thread-static state, so workers on separate threads do not disturb each other; a race that loops forever
/// inside a frame cannot be stopped here, which is what the executable's worker processes are for.
/// </summary>
public sealed class InProcessRaceWorker(GameContent content, RaceOptions options) : IRaceWorker
{
    public bool IsUsable => true;

    public RaceResult Run(RaceJob job)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            return RaceSimulator.Run(content, options with { Seed = job.Seed }, job.Race);
        }
        catch (Exception e)
        {
            return RaceResult.Broken(job, RaceOutcome.Error, Describe(e), watch.ElapsedMilliseconds);
        }
    }

    /// <summary>The exception's type and message and where it was thrown, on one line.</summary>
    public static string Describe(Exception e)
    {
        var frame = new StackTrace(e, fNeedFileInfo: false).GetFrame(0)?.GetMethod();
        string where = frame == null ? "" : $" in {frame.DeclaringType?.Name}.{frame.Name}";
        return $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}{where}";
    }

    public void Dispose() { }
}
