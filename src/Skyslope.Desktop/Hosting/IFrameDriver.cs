namespace Skyslope.Desktop.Hosting;

/// <summary>
/// Decides how many engine frames run in each frame of the window and how long each is: a replay plays its race with
/// the frame times it was recorded with, faster, slower or not at all, while the window keeps drawing.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Seconds of the next engine frame; called once before each engine frame runs.</summary>
    float NextFrameTime();

    /// <summary>Engine frames to run in this window frame, given the real seconds since the last one (0 while paused).</summary>
    int FramesFor(float realSeconds);

    /// <summary>True once after the viewer asked to start again: the host then builds the scene in a fresh engine.</summary>
    bool TakeRestart();

    /// <summary>The viewer asked to leave: the host closes the window.</summary>
    bool WantsQuit { get; }

    /// <summary>Every recorded frame has run and the view holds on the last: a <c>--frames</c> count can be reached no more.</summary>
    bool AtEnd { get; }
}
