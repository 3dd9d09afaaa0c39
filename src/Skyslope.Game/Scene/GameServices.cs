using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Points an engine's stored settings and analytics at a data folder, once per engine.</summary>
public static class GameServices
{
    public const string AnalyticsFileName = "analytics.jsonl";

    // Carried over from a settings file moved aside for a doubt (a key twice, an unknown version): a player who set
    // the sound low is not met by full volume.
    static readonly string[] SoundSettings = [GameSettings.MasterVolumeKey, GameSettings.EffectsVolumeKey, GameSettings.MusicVolumeKey, GameSettings.MutedKey];

    /// <summary>
    /// Opens <c>prefs.json</c>, <c>records.json</c> and <c>analytics.jsonl</c> in the folder. A scene reload (the restart button) calls this
    /// again; the files already open stay open, so nothing stored is read twice or lost.
    /// </summary>
    public static void UseDataFolder(Engine engine, string dataFolder)
    {
        if (engine.TryGetService<PrefsFile>()?.Path == null)
            engine.SetService(PrefsFile.Open(Path.Combine(dataFolder, PrefsFile.FileName), engine.Log, SoundSettings));
        if (engine.TryGetService<RaceRecords>()?.Path == null)
            engine.SetService(RaceRecords.Open(Path.Combine(dataFolder, RaceRecords.FileName), engine.Log));
        var analytics = engine.GetService<AnalyticsSdk>();
        if (analytics.Path == null) analytics.Open(Path.Combine(dataFolder, AnalyticsFileName), engine.Log);
    }

    /// <summary>Plays the level at the 0-based index in this run without storing it: the saved progress stays as it is.</summary>
    public static void PlayLevel(Engine engine, int levelIndex) => engine.GetService<PlayedLevel>().Index = levelIndex;

    /// <summary>Makes the next race start at the given level index, as if the player had reached it.</summary>
    public static void StartAtLevel(int levelIndex) => PrefsStore.SetInt(LevelManager.CurrentLevelKey, levelIndex);
}
