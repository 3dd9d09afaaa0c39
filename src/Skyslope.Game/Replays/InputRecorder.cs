using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Passes a source's input through unchanged and writes each frame of it into a timeline. Frames count from the
/// first one polled, so a recording started in an engine that has run before still begins at frame 1.
/// </summary>
public sealed class InputRecorder(IInputSource inner, InputTimeline timeline) : IInputSource
{
    int _before = -1;

    public InputTimeline Timeline => timeline;

    public void Poll(InputState state, Clock clock)
    {
        inner.Poll(state, clock);
        if (_before < 0) _before = clock.frameCount - 1;
        timeline.Record(clock.frameCount - _before, InputFrame.Of(state));
    }
}
