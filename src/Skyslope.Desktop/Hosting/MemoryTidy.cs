using System.Runtime.InteropServices;

namespace Skyslope.Desktop.Hosting;

/// <summary>
/// Hands back, a while after each level load, what the level before it left behind: its objects in the managed heap
/// (a frame loop that allocates nothing gives the collector no reason to run, so they stayed until one ran, about a
/// megabyte a load) and the C heap's free pages (the graphics driver's copies of meshes the renderer let go, which
/// the C library keeps for itself unless asked).
/// </summary>
/// <remarks>
/// The work runs on a timer thread: the collection in the background (it pauses the game's thread only briefly at its
/// start and end) and the trim outside the frame loop altogether. It waits for the renderer to give back the meshes
/// no longer drawn (<see cref="Rendering.MeshPass"/> keeps them 600 frames) before trimming.
/// </remarks>
internal sealed partial class MemoryTidy : IDisposable
{
    /// <summary>Seconds after a level load: past the renderer's ten seconds of keeping a mesh not drawn.</summary>
    public static readonly TimeSpan AfterALoad = TimeSpan.FromSeconds(12);

    readonly Timer _timer = new(static _ => Tidy());

    /// <summary>Tidies <paramref name="delay"/> from now; a later call before then moves it on.</summary>
    public void Schedule(TimeSpan delay) => _timer.Change(delay, Timeout.InfiniteTimeSpan);

    static void Tidy()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without malloc_trim (musl) keeps its pages; nothing else depends on it.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public void Dispose() => _timer.Dispose();
}
