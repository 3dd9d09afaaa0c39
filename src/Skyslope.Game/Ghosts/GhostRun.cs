namespace Skyslope.Game;

/// <summary>
/// One finished run of the player's rider, kept to be raced against: the rider's root pose at even steps of race
/// time, the race time at which it reached each platform of the level, and its finish time. Read-only once made;
/// the file form is <see cref="GhostFile"/>.
/// </summary>
/// <remarks>
/// Race time counts game seconds from GO, as the race clock does. Poses are physics poses (what the rider's body was
/// at that moment), so a run drawn back lines up with a rider drawn from the same poses.
/// </remarks>
public sealed class GhostRun
{
    /// <summary>Poses, one per <see cref="SampleSeconds"/>, the first at <see cref="FirstSeconds"/>.</summary>
    readonly Vec3[] _positions;
    readonly Quat[] _rotations;

    /// <summary>Whether the rider was gliding at each pose.</summary>
    readonly bool[] _gliding;

    /// <summary>Race time at each platform of the level, by the level's platform index; NaN where the run never touched it.</summary>
    readonly float[] _platformSeconds;

    public GhostRun(double finishSeconds, float firstSeconds, float sampleSeconds, Vec3[] positions, Quat[] rotations, bool[] gliding,
        float[] platformSeconds, GhostLevelShape level)
    {
        ArgumentNullException.ThrowIfNull(gliding);
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(rotations);
        ArgumentNullException.ThrowIfNull(platformSeconds);
        if (positions.Length != rotations.Length) throw new ArgumentException("one rotation per position", nameof(rotations));
        if (gliding.Length != positions.Length) throw new ArgumentException("one gliding flag per position", nameof(gliding));
        if (positions.Length == 0) throw new ArgumentException("a run has at least one pose", nameof(positions));
        if (!(sampleSeconds > 0f) || !float.IsFinite(sampleSeconds)) throw new ArgumentOutOfRangeException(nameof(sampleSeconds), sampleSeconds, "a positive time between poses");
        if (!double.IsFinite(finishSeconds) || finishSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(finishSeconds), finishSeconds, "a finish time is positive");
        FinishSeconds = finishSeconds;
        FirstSeconds = firstSeconds;
        SampleSeconds = sampleSeconds;
        _positions = positions;
        _rotations = rotations;
        _gliding = gliding;
        _platformSeconds = platformSeconds;
        Level = level;
    }

    /// <summary>The run's time over the finish line, in race seconds.</summary>
    public double FinishSeconds { get; }

    /// <summary>Race time of the first pose (slightly before or after GO, where the first physics step fell).</summary>
    public float FirstSeconds { get; }

    /// <summary>Race seconds between two poses.</summary>
    public float SampleSeconds { get; }

    /// <summary>The level as it was when the run was made; a ghost of another shape of the level is not shown on it.</summary>
    public GhostLevelShape Level { get; }

    public int PoseCount => _positions.Length;

    public ReadOnlySpan<Vec3> Positions => _positions;
    public ReadOnlySpan<Quat> Rotations => _rotations;
    public ReadOnlySpan<bool> Gliding => _gliding;
    public ReadOnlySpan<float> PlatformSeconds => _platformSeconds;

    /// <summary>Race time of the last pose.</summary>
    public double LastSeconds => FirstSeconds + (double)SampleSeconds * (_positions.Length - 1);

    /// <summary>Race time at which the run reached platform <paramref name="index"/>, or NaN.</summary>
    public float PlatformTime(int index) => (uint)index < (uint)_platformSeconds.Length ? _platformSeconds[index] : float.NaN;

    /// <summary>Whether the run was gliding at race time <paramref name="seconds"/> (as at the pose nearest before it).</summary>
    public bool IsGlidingAt(double seconds)
    {
        double at = (seconds - FirstSeconds) / SampleSeconds;
        int i = !(at > 0) ? 0 : at >= _gliding.Length - 1 ? _gliding.Length - 1 : (int)at;
        return _gliding[i];
    }

    /// <summary>
    /// The pose at race time <paramref name="seconds"/>, between the two poses around it. Before the first pose it is
    /// held; past the last it rides on at the last pose's speed, as a rider runs on over the finish line.
    /// </summary>
    public void PoseAt(double seconds, out Vec3 position, out Quat rotation)
    {
        double at = (seconds - FirstSeconds) / SampleSeconds;
        int last = _positions.Length - 1;
        if (!(at > 0)) at = 0;
        if (at >= last)
        {
            rotation = _rotations[last];
            position = _positions[last];
            if (last > 0) position += (_positions[last] - _positions[last - 1]) * (float)(at - last);
            return;
        }
        int i = (int)at;
        float t = (float)(at - i);
        position = Vec3.Lerp(_positions[i], _positions[i + 1], t);
        rotation = Quat.Slerp(_rotations[i], _rotations[i + 1], t);
    }
}
