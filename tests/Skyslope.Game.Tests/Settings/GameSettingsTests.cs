/*
 * Checks GameSettings and its key bindings against a real preferences file: the defaults, the
 * fallback for damaged entries, the storing of changes and the rules for binding keys. Open reads
 * a path into new settings, so opening the same path again plays the part of the next run. The log
 * is part of the contract: a healthy file leaves it empty and a damaged entry adds one warning.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class GameSettingsTests
{
    /// <summary>
    /// Each call makes a new folder, so no test reads what another stored; the file itself does not
    /// exist yet.
    /// </summary>
    static string PrefsPath() => Path.Combine(Directory.CreateTempSubdirectory("skyslope-settings-").FullName, PrefsFile.FileName);

    static GameSettings Open(string path, MemoryLog log) => new(PrefsFile.Open(path, log), log);

    [Fact]
    public void Defaults_AreTheAgreedOnes_WhenNothingIsStored()
    {
        var log = new MemoryLog();
        var s = Open(PrefsPath(), log);
        Assert.Equal((80, 100, 70, false), (s.MasterVolume, s.EffectsVolume, s.MusicVolume, s.Muted));
        Assert.Equal((false, (1280, 720), 100), (s.Fullscreen, s.WindowSize, s.SteeringSensitivity));
        Assert.Equal((true, true, true, false, true), (s.ScreenPulse, s.CameraShake, s.SpeedLines, s.ShowFrameRate, s.Ghost));
        Assert.True(s.AntiAliasing);
        Assert.Equal("Left,A", s.Keys.Format(InputAction.SteerLeft));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row gives a fragment for the "ints" object, a fragment for the "strings" object and the
    /// text the warning must contain. One fragment is left empty, so each file has a single damaged
    /// entry.
    /// </summary>
    public static TheoryData<string, string, string> DamagedEntries() => new()
    {
        { "\"MasterVolume\": 500", "", "\"MasterVolume\" is 500, outside 0 to 100; using the default 80" },
        { "\"SteeringSensitivity\": -3", "", "\"SteeringSensitivity\" is -3, outside 25 to 200; using the default 100" },
        { "", "\"MusicVolume\": \"loud\"", "\"MusicVolume\" holds the text \"loud\" instead of a whole number; using the default 70" },
        { "", "\"Keys.SteerLeft\": \"Left,Banana\"", "\"Keys.SteerLeft\" names an unknown key \"Banana\"; using the default \"Left,A\"" },
        { "", "\"Keys.Glide\": \"Up,W,Space\"", "\"Keys.Glide\" needs one or two key names" },
        { "", "\"Keys.Pause\": \"Escape\"", "\"Keys.Pause\" names Escape, which cannot be bound; using the default \"P\"" },
        { "\"Keys.Land\": 7", "", "\"Keys.Land\" holds the number 7 instead of key names; using the default \"Down,S\"" },
        { "\"AntiAliasing\": 4", "", "\"AntiAliasing\" is 4, outside 0 to 2; using the default 1" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedEntry_FallsBackWithOneMessage_AndNothingElseIsLost(string ints, string strings, string message)
    {
        var path = PrefsPath();
        // The damaged entry sits beside progress and another setting, which must survive it.
        var json = "{ \"version\": 1, \"ints\": { \"CurrentLevel\": 4, \"EffectsVolume\": 33" + (ints.Length > 0 ? ", " + ints : "")
            + " }, \"strings\": { " + strings + " } }";
        // Written before the file is opened, because the damage has to be met on reading.
        File.WriteAllText(path, json);
        var log = new MemoryLog();
        var prefs = PrefsFile.Open(path, log);
        var s = new GameSettings(prefs, log);

        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line.Message);
        Assert.Contains(message, line.Message);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Holds for each row: where the stored volume is 500 the default of 80 replaces it, and
        // elsewhere no volume is stored.
        Assert.Equal(80, s.MasterVolume);
        Assert.Equal(33, s.EffectsVolume);
        Assert.Equal(4, prefs.GetInt("CurrentLevel"));
        // The stored -3 must not come through; a value out of range gives the default of 100
        // instead of the nearest limit.
        Assert.True(s.SteeringSensitivity is >= GameSettings.MinSensitivity and <= GameSettings.MaxSensitivity);
        Assert.Equal("Left,A", s.Keys.Format(InputAction.SteerLeft));
        // The file itself is left as it was until the player changes that setting.
        Assert.Equal(json, File.ReadAllText(path));
    }

    [Fact]
    public void Changes_AreStoredAtOnce_RaiseChanged_AndAreReadBackOnTheNextRun()
    {
        var path = PrefsPath();
        var log = new MemoryLog();
        var s = Open(path, log);
        int changed = 0;
        s.Changed += () => changed++;
        s.MasterVolume = 35;
        s.MasterVolume = 35;
        // Unlike a damaged stored value, a value set in play is held to the limit: 999 becomes
        // 200.
        s.SteeringSensitivity = 999;
        s.CameraShake = false;
        s.SetWindowSize(1600, 900);
        s.Bind(InputAction.Glide, 0, KeyCode.Space);
        s.AntiAliasing = false;
        // Seven calls but six changes, since setting the volume to 35 a second time alters nothing
        // and raises nothing.
        Assert.Equal(6, changed);
        // The window reads it before the settings exist: what it finds there is what they say.
        Assert.True(PrefsFile.TryPeekInt(path, GameSettings.AntiAliasingKey, out int stored) && stored == 0);

        // A second instance on the same path sees only what reached the file, and nothing was
        // saved explicitly before it.
        var again = Open(path, log);
        Assert.Equal((35, GameSettings.MaxSensitivity, false, (1600, 900)), (again.MasterVolume, again.SteeringSensitivity, again.CameraShake, again.WindowSize));
        // Only the first slot was replaced: "Up,W" became "Space,W".
        Assert.Equal("Space,W", again.Keys.Format(InputAction.Glide));
        Assert.False(again.AntiAliasing);
        // Space moved from Start to Glide: one key never does two things.
        Assert.Equal("", again.Keys.Format(InputAction.Start));
        Assert.Empty(log.Lines);

        again.ResetKeys();
        // Read through a third instance, so the reset must have been stored and not just made in
        // memory.
        Assert.Equal("Space", Open(path, log).Keys.Format(InputAction.Start));
    }

    [Fact]
    public void Bind_MovesAKeyFromAnotherAction_AndRefusesReservedKeys()
    {
        var keys = new KeyBindings();
        // The result names the action that lost the key, so a caller can tell the player; here A
        // leaves SteerLeft, which keeps Left.
        Assert.Equal(InputAction.SteerLeft, keys.Bind(InputAction.SteerRight, 1, KeyCode.A));
        Assert.Equal(("Left", "Right,A"), (keys.Format(InputAction.SteerLeft), keys.Format(InputAction.SteerRight)));
        // A already belongs to SteerRight, in its second slot. Moving it to the first takes it
        // from no other action, so the result is null, and Right is replaced while A is listed
        // once.
        Assert.Null(keys.Bind(InputAction.SteerRight, 0, KeyCode.A));
        Assert.Equal("A", keys.Format(InputAction.SteerRight));
        Assert.Throws<ArgumentException>(() => keys.Bind(InputAction.Pause, 0, KeyCode.Escape));
        // Describe gives the text for the player, with arrow signs and a slash, whereas Format
        // gives the key names in the form that is stored.
        Assert.Equal("\u2190", keys.Describe(InputAction.SteerLeft));
        Assert.Equal("\u2191 / W", keys.Describe(InputAction.Glide));
    }
}
