namespace Skyslope.Platform;

/// <summary>The engine's clocks for one frame. All times are in seconds.</summary>
/// <remarks>
/// Game time is scaled by <see cref="timeScale"/> and clamped so that a stall never simulates
/// more than <see cref="maximumDeltaTime"/> of game time in one frame. Real time is the sum of the
/// unscaled frame times the host reports, so a headless run has a repeatable real-time clock too.
/// </remarks>
public sealed class Clock
{
    float _fixedDeltaTime = 0.02f;
    float _maximumDeltaTime = 0.333f;

    /// <summary>Seconds of game time simulated per physics step; a finite value above 0.</summary>
    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step must be a finite time above 0 seconds");
    }

    /// <summary>Upper bound of game time one frame may simulate, in seconds; a finite value above 0.</summary>
    public float maximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the frame time bound must be a finite time above 0 seconds");
    }

    /// <summary>Frames per second the host is asked to hold.</summary>
    public int targetFrameRate = 60;

    float _timeScale = 1f;
    float _frameDelta;

    /// <summary>Scaled frame time; inside a physics step it reads as the step time, as the mainstream engines do.</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : _frameDelta;

    /// <summary>The frame's own scaled time, also when read inside a physics step.</summary>
    public float frameDeltaTime => _frameDelta;

    /// <summary>Frame time as the host measured it, before scaling and clamping.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Game time at the start of this frame (inside a step: the time of that step).</summary>
    public float time => inFixedTimeStep ? (float)fixedTimeAsDouble : (float)timeAsDouble;

    public double timeAsDouble { get; private set; }

    /// <summary>Game time of the current or last physics step.</summary>
    public double fixedTimeAsDouble { get; private set; }

    public float fixedTime => (float)fixedTimeAsDouble;

    /// <summary>Unscaled time since start-up, the sum of the host's frame times.</summary>
    public float unscaledTime => (float)realtimeAsDouble;

    /// <summary>Real time since start-up; headless it is the sum of the scripted frame times.</summary>
    public float realtimeSinceStartup => (float)realtimeAsDouble;

    public double realtimeAsDouble { get; private set; }

    /// <summary>Frames begun since start-up: the first frame reads 1.</summary>
    public int frameCount { get; private set; }

    /// <summary>True while the physics steps of a frame run.</summary>
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>How far the drawn frame lies between the last two physics steps, 0 to 1.</summary>
    public float physicsInterpolation { get; internal set; }

    /// <summary>Scale of game time against real time; 0 pauses game time and physics.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite value of at least 0");
    }

    double _accumulator;
    int _stepsThisFrame;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        realtimeAsDouble += unscaledDelta;
        _frameDelta = MathF.Min(unscaledDelta * _timeScale, maximumDeltaTime);
        timeAsDouble += _frameDelta;
        _accumulator += _frameDelta;
        _stepsThisFrame = 0;
    }

    // A small tolerance keeps 50 frames of 0.02 s from losing their last step to rounding.
    const double StepTolerance = 1e-7;

    /// <summary>Physics steps one frame may run: as many as fit in <see cref="maximumDeltaTime"/>, at least one.</summary>
    public int maximumStepsPerFrame => System.Math.Max(1, (int)System.Math.Floor(maximumDeltaTime / (double)fixedDeltaTime + StepTolerance));

    internal bool TryBeginStep()
    {
        if (_accumulator + StepTolerance < fixedDeltaTime) return false;
        if (_stepsThisFrame >= maximumStepsPerFrame)
        {
            // A frame after a stall would otherwise carry a step's worth of remainder into every later
            // frame and simulate more than the clamp allows; the extra game time is dropped instead.
            _accumulator = System.Math.Min(_accumulator, fixedDeltaTime * 0.5);
            return false;
        }
        _stepsThisFrame++;
        _accumulator -= fixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        fixedTimeAsDouble += fixedDeltaTime;
        inFixedTimeStep = true;
        return true;
    }

    internal void EndStep() => inFixedTimeStep = false;

    internal void UpdateInterpolation() => physicsInterpolation = (float)System.Math.Clamp(_accumulator / fixedDeltaTime, 0.0, 1.0);
}

/// <summary>The clocks of the engine running on this thread, in the idiom of component code.</summary>
public static class Time
{
    static Clock C => Engine.Current.Clock;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float time => C.time;
    public static float fixedTime => C.fixedTime;
    public static float unscaledTime => C.unscaledTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float maximumDeltaTime => C.maximumDeltaTime;
    public static int targetFrameRate { get => C.targetFrameRate; set => C.targetFrameRate = value; }
    public static bool inFixedTimeStep => C.inFixedTimeStep;
}
