using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Everything the scene is built from, read once from the assets folder: the levels in play order and the riders'
/// tuning. A fault in any file is reported by file and field, and the game does not start on broken content.
/// </summary>
public sealed class GameContent
{
    /// <summary>The race always has the player and four bots.</summary>
    public const int BotCount = 4;

    public ImmutableArray<LevelFile> Levels { get; }
    public ImmutableArray<Template> LevelTemplates { get; }
    public int RepeatFrom { get; }
    public int FixedLevel { get; }
    public ImmutableArray<RiderTuning> Riders { get; }

    GameContent(ImmutableArray<LevelFile> levels, int repeatFrom, int fixedLevel, ImmutableArray<RiderTuning> riders)
    {
        Levels = levels;
        RepeatFrom = repeatFrom;
        FixedLevel = fixedLevel;
        Riders = riders;
        var templates = ImmutableArray.CreateBuilder<Template>(levels.Length);
        foreach (var level in levels) templates.Add(LevelBuilder.Build(level));
        LevelTemplates = templates.MoveToImmutable();
    }

    /// <summary>
    /// Reads <c>levels/</c> and <c>riders/</c> of the assets folder. A level with problems is left out and its
    /// problems reported; the game cannot start (null) when no level is left or a rider file is broken.
    /// </summary>
    public static GameContent? Load(string assetsFolder, out ImmutableArray<LevelProblem> problems)
    {
        var catalog = LevelCatalog.Load(Path.Combine(assetsFolder, "levels"));
        var (riders, riderProblems) = RiderTuningReader.ReadFolder(Path.Combine(assetsFolder, "riders"), BotCount);
        problems = catalog.Problems.AddRange(riderProblems);
        if (!riderProblems.IsEmpty || catalog.IsEmpty) return null;
        return new GameContent(catalog.Levels, catalog.RepeatFrom, catalog.FixedLevel, riders);
    }

    /// <summary>
    /// From now on, every build of a level works out, on a background thread, the geometry of the level that comes
    /// next in play order, so going on to it later costs no long frame. For the window, where a player goes from level
    /// to level in one process; a headless race builds what it races.
    /// </summary>
    /// <remarks>
    /// After the last level play repeats a level drawn at random; those are left to be built when drawn (about 12 ms
    /// in that frame, or nothing for one played before): preparing all of them at once made 12 MB in the first
    /// seconds of the race and with it a garbage collection of several milliseconds.
    /// </remarks>
    public void PrepareLevelsAhead()
    {
        int n = Levels.Length;
        for (int i = 0; i < n; i++)
        {
            if (FixedLevel >= 0 && FixedLevel < n) LevelPreparation.PrepareAfter(Levels[i], [Levels[FixedLevel]]);
            else if (i + 1 < n) LevelPreparation.PrepareAfter(Levels[i], [Levels[i + 1]]);
        }
    }

    /// <summary>The same riders racing one level only, for trying out a level file.</summary>
    public GameContent WithOnlyLevel(LevelFile level) => new([level], 0, -1, Riders) { OneLevelFile = true };

    /// <summary>One level file raced alone (<see cref="WithOnlyLevel"/>): it is not a level of a list, so it takes no number and leads to no next one.</summary>
    public bool OneLevelFile { get; private init; }
}
