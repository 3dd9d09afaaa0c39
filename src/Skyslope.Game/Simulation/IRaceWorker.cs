namespace Skyslope.Game;

/// <summary>
/// Runs races of one batch one at a time, each from a fresh scene. A batch gives each worker its own thread and
/// never calls one worker from two threads at once.
/// </summary>
public interface IRaceWorker : IDisposable
{
    /// <summary>
    /// Runs one race. Never throws: a race that throws comes back as <see cref="RaceOutcome.Error"/>, one that
    /// stops answering as <see cref="RaceOutcome.Hung"/>.
    /// </summary>
    RaceResult Run(RaceJob job);

    /// <summary>False once the worker can run no more races (its process ended or was stopped); the batch replaces it.</summary>
    bool IsUsable { get; }
}
