using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Plays a recorded timeline back as the engine's input, frame by frame; after its end, nothing is pressed.</summary>
public sealed class InputPlayback(InputTimeline timeline) : IInputSource
{
    int _cursor = -1;

    public void Poll(InputState state, Clock clock)
    {
        int frame = clock.frameCount;
        var input = frame <= timeline.Frames ? timeline.At(frame, ref _cursor) : InputFrame.Idle;
        input.ApplyTo(state);
    }
}
