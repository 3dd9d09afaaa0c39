using Skyslope.Platform;

namespace Skyslope.Desktop.Hosting;

/// <summary>Throws inside its frame (<c>play --crash-at N</c>), the way a fault in the game's code would, to check the crash report.</summary>
public sealed class CrashAtFrame : Behaviour
{
    public int frame;

    protected override void Update()
    {
        if (Time.frameCount == frame) Fail(frame);
    }

    static void Fail(int frame) => throw new InvalidOperationException($"a fault put into frame {frame} on purpose (--crash-at)");
}
