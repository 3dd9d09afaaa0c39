using System.Runtime.CompilerServices;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The part of a level's build that follows from its file alone: the road slabs of its straight platforms and their
/// seams, the speed pads' arrows, the finish arch and strip, the water, the surface far below and where the scenery
/// stands. Worked out once per level file and shared by every later build of it, on any thread, so a reload neither
/// builds these meshes again nor has the renderer upload them again.
/// </summary>
/// <remarks>
/// Nothing here touches a scene, so the window can work out the levels a player may go on to while a race runs, on a
/// thread of its own (<see cref="PrepareAfter"/>, <see cref="PrepareInBackground(IReadOnlyList{LevelFile})"/>): a new level then costs its first
/// frame only the scene objects, not the tens of milliseconds of geometry. Everything is read only once made; the meshes are shared
/// between engines as the built-in primitives are.
/// </remarks>
internal sealed class LevelPreparation
{
    /// <summary>The visible slab of each platform, by its index in the file; null for a bending platform, whose road is shaped in the scene.</summary>
    public required Mesh?[] Slabs { get; init; }

    /// <summary>The strip laid under each platform's seam with the next one, by platform index; null where none joins.</summary>
    public required Mesh?[] Seams { get; init; }

    /// <summary>The chevrons of each speed pad, by its index in the file.</summary>
    public required Mesh[] Arrows { get; init; }

    public required Mesh FinishArch { get; init; }

    /// <summary>The chequered band across the road under the arch, the platform it lies on and that top's height there; null for none.</summary>
    public required (Mesh Mesh, LevelPlatform Platform, float Top)? FinishStrip { get; init; }

    public required Mesh Water { get; init; }

    /// <summary>The far-below surface's pieces, each one the renderer can leave out when unseen.</summary>
    public required List<Mesh> Below { get; init; }

    public required List<LevelSceneryItem> Scenery { get; init; }

    // By level file: a file read again (a watched file saved) is another level. The table is safe across threads; two
    // threads working out the same level at once both finish, and the first one stored is the one every build gets.
    static readonly ConditionalWeakTable<LevelFile, LevelPreparation> _made = new();

    // The levels that may come after a level, for those whose builds prepare them ahead (the window's).
    static readonly ConditionalWeakTable<LevelFile, LevelFile[]> _next = new();

    // Out of the way of the frame that built the level and of the frames right after it: the preparation's megabytes
    // may bring a garbage collection, best met on the start screen than in the frame of a load.
    static readonly TimeSpan AfterABuild = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The preparation of <paramref name="level"/>, made now from its <paramref name="track"/> (the built track curve)
    /// if no thread made it yet; then the levels that may come after it are prepared in the background, when asked for
    /// (<see cref="PrepareAfter"/>).
    /// </summary>
    public static LevelPreparation For(LevelFile level, Spline track)
    {
        if (!_made.TryGetValue(level, out var made))
        {
            var mine = LevelBuilder.Prepare(level, LevelTrackStations.Along(track));
            made = _made.GetValue(level, _ => mine);
        }
        if (_next.TryGetValue(level, out var next)) PrepareInBackground(next, AfterABuild);
        return made;
    }

    /// <summary>
    /// From now on, every build of <paramref name="level"/> prepares <paramref name="next"/> on a background thread,
    /// the levels a player goes on to from it. Only those: what is prepared stays for the run, and many megabytes made
    /// at once early in a session bring a garbage collection into it (measured: 14 MB for all seven levels, one
    /// collection of 5-10 ms a second or two in).
    /// </summary>
    public static void PrepareAfter(LevelFile level, LevelFile[] next)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(next);
        _next.AddOrUpdate(level, next);
    }

    /// <summary>True once some thread finished preparing <paramref name="level"/>.</summary>
    public static bool IsPrepared(LevelFile level) => _made.TryGetValue(level, out _);

    /// <summary>
    /// Prepares <paramref name="levels"/>, in order, on a background thread below normal priority, skipping those
    /// already prepared; returns the thread, or null when there was nothing left to do. A level the game needs before
    /// the thread reached it is simply made on the game's thread as before; the thread never holds the game up.
    /// </summary>
    public static Thread? PrepareInBackground(IReadOnlyList<LevelFile> levels) => PrepareInBackground(levels, TimeSpan.Zero);

    /// <summary>As <see cref="PrepareInBackground(IReadOnlyList{LevelFile})"/>, the thread starting its work after <paramref name="delay"/>.</summary>
    public static Thread? PrepareInBackground(IReadOnlyList<LevelFile> levels, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var todo = new List<LevelFile>(levels.Count);
        for (int i = 0; i < levels.Count; i++)
            if (!IsPrepared(levels[i]) && !todo.Contains(levels[i])) todo.Add(levels[i]);
        if (todo.Count == 0) return null;
        var thread = new Thread(() =>
        {
            Thread.Sleep(delay);
            PrepareAll(todo);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Level preparation",
        };
        thread.Start();
        return thread;
    }

    static void PrepareAll(List<LevelFile> levels)
    {
        // The track curve is a scene object, so this thread keeps an engine of its own to make it in; the game's
        // engine and its scene never see it. It sits at the origin, as the level's own track does.
        var engine = new Engine(new MemoryLog());
        var track = new GameObject(engine, "Track").AddComponent<Spline>();
        foreach (var level in levels)
        {
            if (IsPrepared(level)) continue;
            try
            {
                track.SetPoints(level.Track);
                var made = LevelBuilder.Prepare(level, LevelTrackStations.Along(track));
                _made.GetValue(level, _ => made);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Left for the game's own build of the level, which meets the same fault on its thread and reports it
                // where the player sees it (the engine's log is the game thread's alone).
            }
        }
    }
}
