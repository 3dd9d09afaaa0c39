using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Plays a recorded timeline back as the engine's input, frame by frame from the first one polled (or from the last
/// <see cref="Restart"/>); after its end, nothing is pressed.
/// </summary>
public sealed class InputPlayback(InputTimeline timeline) : IInputSource
{
    int _cursor = -1;
    int _before = -1;

    /// <summary>Frames played so far (the timeline's frame of the last poll).</summary>
    public int Frame { get; private set; }

    public InputTimeline Timeline => timeline;

    /// <summary>The next poll plays the timeline's first frame again.</summary>
    public void Restart()
    {
        _before = -1;
        _cursor = -1;
    }

    public void Poll(InputState state, Clock clock)
    {
        if (_before < 0) _before = clock.frameCount - 1;
        int frame = clock.frameCount - _before;
        Frame = frame;
        var input = frame <= timeline.Frames ? timeline.At(frame, ref _cursor) : InputFrame.Idle;
        input.ApplyTo(state);
    }
}
