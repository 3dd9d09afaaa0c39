using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Passes a source's input through unchanged and writes each frame of it into a timeline.</summary>
public sealed class InputRecorder(IInputSource inner, InputTimeline timeline) : IInputSource
{
    public InputTimeline Timeline => timeline;

    public void Poll(InputState state, Clock clock)
    {
        inner.Poll(state, clock);
        timeline.Record(clock.frameCount, InputFrame.Of(state));
    }
}
