/*
 * Exercises RaceRecords through its file: a test adds finishes and falls or writes the JSON by
 * hand, opens the path and checks both the records in memory and what is left in the folder.
 * Opening the same path a second time is how the tests prove that something reached the disk.
 * Damage to the whole file empties the records, damage to one entry drops only that entry, and an
 * entry made on another version of its level is set aside inside the file. Each case has its own
 * temporary folder, so the folder listings can be compared exactly.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The records file: bests kept across a reopen, written whole, and a damaged file costing nothing else.</summary>
public sealed class RaceRecordsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("skyslope-records-").FullName;
    string FilePath => Path.Combine(_dir, RaceRecords.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Records_KeepTheBestTimeAndPlaceAndCountEveryRace_AcrossAReopen()
    {
        var log = new MemoryLog();
        var records = RaceRecords.Open(FilePath, log);
        records.AddFinish("a.json", 42.5, 3);
        records.AddFall("a.json");
        records.AddFinish("a.json", 40.1234, 4); // faster, but a worse place: each best on its own
        records.AddFinish("a.json", 45, 1);
        records.AddFall("b.json");

        var reopened = RaceRecords.Open(FilePath, log);
        // Time and place come from different races: 40.1234 is kept to the millisecond as 40.123,
        // and place 1 comes from the slower 45 second run. Three finishes and one fall make 4
        // races.
        Assert.Equal(new LevelRecord(40.123, 1, 4), reopened.Get("a.json"));
        Assert.Equal(new LevelRecord(null, null, 1), reopened.Get("b.json"));
        // A fall raises the race count but gives no time or place, so a level can have a record
        // and still not be finished.
        Assert.False(reopened.Get("b.json").HasFinished);
        Assert.Equal(default, reopened.Get("never.json"));
        Assert.Empty(log.Lines);
        // The whole folder is compared, so a temporary file left by a save or a copy moved aside
        // would fail this.
        Assert.Equal([RaceRecords.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "no records object")]
    [InlineData("{\"version\": 7, \"levels\": {}}", "version: must be 1")]
    [InlineData("{\"version\": 1}", "levels: must be an object")]
    public void UnreadableFile_IsMovedAsideWithOneWarning_AndRecordsStartEmpty(string content, string problem)
    {
        // The cases fail at successive depths: no JSON, JSON whose root is no object, a version
        // other than 1, and a right version without levels.
        File.WriteAllText(FilePath, content);
        var log = new MemoryLog();
        var records = RaceRecords.Open(FilePath, log);

        Assert.Empty(records.Levels);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The one warning has to carry both the file's path and the exact problem, as the records
        // themselves start empty and show neither.
        Assert.Contains(FilePath, line.Message, StringComparison.Ordinal);
        Assert.Contains(problem, line.Message, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_dir, RaceRecords.FileName + ".corrupt-*"));
        // The file is moved, not copied or rewritten: its content is unchanged under the new name
        // and nothing is left at the old path.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void AnEntryMadeOnAnotherVersionOfItsLevel_IsSetAside_AndKeptInTheFile()
    {
        var records = RaceRecords.Open(FilePath, new MemoryLog());
        records.AddFinish("a.json", 42.5, 2, "hash-one");
        records.AddFinish("b.json", 30, 1, "hash-b");

        // The hash matches the one stored with the finish, so the entry stays in use.
        Assert.False(records.SetAsideIfChanged("a.json", "hash-one", out _));
        Assert.False(records.SetAsideIfChanged("a.json", null, out _)); // a level made in code has no hash to compare
        // Only a differing hash sets the entry aside. The call hands the old record back through
        // its out parameter, and from then on Get gives the default for that level.
        Assert.True(records.SetAsideIfChanged("a.json", "hash-two", out var old));
        Assert.Equal(new LevelRecord(42.5, 2, 1), old);
        Assert.Equal(default, records.Get("a.json"));

        // The level starts fresh on its new version; the old entry stays in the file, the other level untouched.
        records.AddFall("a.json", "hash-two");
        // Reads both entries of a.json back from disk: the current one with a single fall under
        // hash-two, and the earlier one with its own hash in SetAside.
        var reopened = RaceRecords.Open(FilePath, new MemoryLog());
        Assert.Equal(new LevelRecord(null, null, 1), reopened.Get("a.json"));
        Assert.Equal("hash-two", reopened.HashOf("a.json"));
        Assert.Equal(new LevelRecord(30, 1, 1), reopened.Get("b.json"));
        Assert.Equal([("a.json", (string?)"hash-one", new LevelRecord(42.5, 2, 1))], reopened.SetAside);
        // The fall stored hash-two with the new entry, so the same version is not set aside a
        // second time.
        Assert.False(reopened.SetAsideIfChanged("a.json", "hash-two", out _));
    }

    [Fact]
    public void AnEntryFromBeforeHashesWereKept_StaysAndTakesTheNextRacesHash()
    {
        // The entry has no levelHash. With nothing to compare, a level hash passed in can't count
        // as a change, and the old bests stay.
        File.WriteAllText(FilePath, "{\"version\": 1, \"levels\": {\"a.json\": {\"bestSeconds\": 12.5, \"bestPlace\": 2, \"races\": 4}}}");
        var log = new MemoryLog();
        var records = RaceRecords.Open(FilePath, log);
        Assert.False(records.SetAsideIfChanged("a.json", "hash-one", out _));
        Assert.Equal(new LevelRecord(12.5, 2, 4), records.Get("a.json"));

        // The next race added brings the hash with it, and reopening shows it was saved with the
        // entry.
        records.AddFall("a.json", "hash-one");
        Assert.Equal("hash-one", RaceRecords.Open(FilePath, log).HashOf("a.json"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{\"bestSeconds\": -3, \"races\": 1}", "levels.\"bad.json\".bestSeconds")]
    [InlineData("{\"bestPlace\": 0, \"races\": 1}", "levels.\"bad.json\".bestPlace")]
    [InlineData("{\"races\": -1}", "levels.\"bad.json\".races")]
    [InlineData("{\"races\": \"many\"}", "levels.\"bad.json\".races")]
    [InlineData("17", "levels.\"bad.json\".record")]
    [InlineData("{\"races\": 1, \"levelHash\": 5}", "levels.\"bad.json\".levelHash")]
    public void DamagedEntry_IsDroppedWithOneWarning_AndTheOtherLevelsAreKeptOnDisk(string entry, string field)
    {
        // The entry is pasted in as raw JSON, so a case can be a bare number such as 17 as well as
        // an object with one bad field.
        string content = "{\"version\": 1, \"levels\": {\"good.json\": {\"bestSeconds\": 12.5, \"bestPlace\": 2, \"races\": 4}, \"bad.json\": " + entry + "}}";
        File.WriteAllText(FilePath, content);
        var log = new MemoryLog();
        var records = RaceRecords.Open(FilePath, log);

        Assert.Equal(new LevelRecord(12.5, 2, 4), records.Get("good.json"));
        Assert.Equal(default, records.Get("bad.json"));
        var line = Assert.Single(log.Lines);
        // The warning gives the path to the bad value, down to the field. When the entry is no
        // object at all, the path ends in record instead.
        Assert.Contains(field, line.Message, StringComparison.Ordinal);
        Assert.Contains("kept the records of 1 other level", line.Message, StringComparison.Ordinal);
        // The damaged file is kept for a look, and what was good is whole on disk again without waiting for a race.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, RaceRecords.FileName + ".corrupt-*"))));
        Assert.Equal(new LevelRecord(12.5, 2, 4), RaceRecords.Open(FilePath, new MemoryLog()).Get("good.json"));
    }

    [Fact]
    public void DamagedRecords_LeaveThePrefsBesideThemAlone()
    {
        // The prefs file lies in the same folder as the records, so moving the records aside must
        // pick out its own file only.
        var prefsPath = Path.Combine(_dir, PrefsFile.FileName);
        var prefs = PrefsFile.Open(prefsPath, new MemoryLog());
        prefs.SetInt(LevelManager.CurrentLevelKey, 4);
        string before = File.ReadAllText(prefsPath);
        File.WriteAllText(FilePath, "{ broken");

        RaceRecords.Open(FilePath, new MemoryLog());

        Assert.Equal(before, File.ReadAllText(prefsPath));
        // Besides the unchanged text, the value must still be readable through a fresh PrefsFile.
        Assert.Equal(4, PrefsFile.Open(prefsPath, new MemoryLog()).GetInt(LevelManager.CurrentLevelKey));
    }

    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(-1.0, 1)]
    [InlineData(double.NaN, 1)]
    [InlineData(10.0, 0)]
    public void AddFinish_RefusesATimeOrPlaceThatCannotBe(double seconds, int place)
    {
        // Made without a path, so the refusal is tested without a file. NaN has a case of its own
        // because every ordered comparison with it is false: a check written as seconds <= 0 would
        // let it in.
        var records = new RaceRecords();
        Assert.Throws<ArgumentOutOfRangeException>(() => records.AddFinish("a.json", seconds, place));
        // The arguments are checked before anything is stored, so a refused finish doesn't leave
        // an empty entry for the level.
        Assert.Empty(records.Levels);
    }

    [Fact]
    public void LeftoverTemporaryFiles_AreCleanedOnOpen()
    {
        // A half-written save looks like this: the records' name, the temporary suffix and a tail
        // that differs from one to the next.
        File.WriteAllText(FilePath + AtomicFile.TemporarySuffix + "123-abc", "half");
        // A crash's leftover is old; a young one may be another process's write in flight and stays.
        File.SetLastWriteTimeUtc(FilePath + AtomicFile.TemporarySuffix + "123-abc", DateTime.UtcNow.AddHours(-1));
        // The fall makes the records write their file, so the folder must end with that one file
        // and no leftover.
        RaceRecords.Open(FilePath, new MemoryLog()).AddFall("a.json");
        Assert.Equal([RaceRecords.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
