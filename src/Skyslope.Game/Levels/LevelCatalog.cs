using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>
/// The playable levels of a levels folder, in play order: those of <c>levels.json</c> that read and validate.
/// A bad level is left out and reported; the repeat start and the fixed level are moved along with the
/// levels that remain.
/// </summary>
public sealed class LevelCatalog
{
    /// <summary>The usable levels, first level first; empty when none could be used.</summary>
    public ImmutableArray<LevelFile> Levels { get; }

    /// <summary>First entry of <see cref="Levels"/> that random repeats may choose.</summary>
    public int RepeatFrom { get; }

    /// <summary>An entry of <see cref="Levels"/> to play always, or -1 for none.</summary>
    public int FixedLevel { get; }

    /// <summary>Everything wrong with the list and the level files, in the order found; names are relative to the folder.</summary>
    public ImmutableArray<LevelProblem> Problems { get; }

    public bool IsEmpty => Levels.IsDefaultOrEmpty;

    LevelCatalog(ImmutableArray<LevelFile> levels, int repeatFrom, int fixedLevel, ImmutableArray<LevelProblem> problems)
    {
        Levels = levels;
        RepeatFrom = repeatFrom;
        FixedLevel = fixedLevel;
        Problems = problems;
    }

    /// <summary>Reads <c>levels.json</c> in <paramref name="levelsDir"/> and every level it lists. Never throws on bad content.</summary>
    public static LevelCatalog Load(string levelsDir)
    {
        ArgumentNullException.ThrowIfNull(levelsDir);
        var problems = new List<LevelProblem>();
        string listPath = Path.Combine(levelsDir, LevelListFile.DefaultFileName);
        if (!LevelReader.TryReadBytes(listPath, LevelListFile.DefaultFileName, out var listBytes, out var unreadable))
            return new LevelCatalog([], 0, -1, [unreadable]);
        var list = LevelReader.ReadListWithoutFiles(LevelListFile.DefaultFileName, listBytes);
        problems.AddRange(list.Problems);
        if (list.Value is not { } entries) return new LevelCatalog([], 0, -1, [.. problems]);

        var levels = new List<LevelFile>(entries.Levels.Length);
        int repeatFrom = -1;
        int fixedLevel = -1;
        for (int i = 0; i < entries.Levels.Length; i++)
        {
            // An entry left out moves the repeat start on to the next level that stays.
            if (i == entries.RepeatFrom) repeatFrom = levels.Count;
            string name = entries.Levels[i];
            var level = LevelReader.ReadLevelFile(Path.Combine(levelsDir, name), name);
            problems.AddRange(level.Problems);
            if (level.Value is null) continue;
            if (i == entries.FixedLevel) fixedLevel = levels.Count;
            levels.Add(level.Value);
        }
        repeatFrom = Math.Clamp(repeatFrom, 0, Math.Max(0, levels.Count - 2));
        return new LevelCatalog([.. levels], repeatFrom, fixedLevel, [.. problems]);
    }
}
