using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Chooses the level entry for an index: the authored levels in order, then random repeats.</summary>
public sealed class LevelDataProvider : Behaviour
{
    internal List<LevelData> _levelData = new();
    internal int _repeateStartingLevelIndex;
    internal int _fixedLevelIndex = -1;
    int _previousRandomIndex = -5;

    /// <summary>The entry to load for a level index; null only when the level list is empty.</summary>
    public LevelData? GetLevelData(int index, bool hasFailed)
    {
        int n = _levelData.Count;
        if (n == 0) return null;
        if (_fixedLevelIndex >= 0 && _fixedLevelIndex < n) return _levelData[_fixedLevelIndex];
        // Entry 0 never counts as a replayable pick, so a failure on it draws again below.
        if (hasFailed && _previousRandomIndex >= 1 && _previousRandomIndex < n) return _levelData[_previousRandomIndex];
        if (index >= 0 && index < n)
        {
            _previousRandomIndex = index;
            return _levelData[index];
        }
        int from = Math.Clamp(_repeateStartingLevelIndex, 0, n - 1);
        int r = Rng.Range(from, n);
        // A random range of one entry would redraw forever when that entry was the last one played: play it again.
        if (n - from >= 2)
            while (r == _previousRandomIndex) r = Rng.Range(from, n);
        _previousRandomIndex = r;
        return _levelData[r];
    }
}
