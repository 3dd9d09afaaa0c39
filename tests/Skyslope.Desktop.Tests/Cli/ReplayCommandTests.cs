/*
 * Records races to replay files, runs them again without a window and checks that they come out
 * the same, then damages a good replay in many ways and checks the refusal. The first test goes
 * through separate processes, the others call RaceSimulator and ReplayCli directly and read the
 * exit code and the two writers. Recorded makes the good file, and Edit, Linked, Piped and
 * TruncatedCopy turn it or its folder into the bad input. The replays go to one temporary folder,
 * deleted after the test.
 */
using System.Text;
using System.Text.Json.Nodes;
using Skyslope.Desktop.Cli;
using Skyslope.Game;

namespace Skyslope.Desktop.Tests;

/// <summary><c>simulate --record</c> and <c>replay --headless</c>: the same race lines, and damaged replays refused.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so replays with the same name from two cases
    /// never meet.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-replays-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Removes the one field that measures the computer and not the race, as it may differ between
    /// two runs of the same race.
    /// </summary>
    static string WithoutWallClock(string jsonLine)
    {
        var o = JsonNode.Parse(jsonLine)!.AsObject();
        o.Remove("wallMilliseconds");
        return o.ToJsonString();
    }

    [Fact]
    public void RecordedRaces_ReplayedHeadless_PrintTheirRaceLinesAgain()
    {
        var sim = SkyslopeProcess.Run(["simulate", "--level", "0", "--races", "3", "--seed", "4", "--json", "--record", _folder], window: false, timeoutSeconds: 180);
        Assert.True(sim.ExitCode == 0, sim.StdErr);
        // The output ends with a summary line, so only the first three lines are races.
        var lines = sim.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries)[..3];
        // Line i is compared with file i below, so the file names must sort in the order of the
        // races.
        var files = Directory.GetFiles(_folder, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, files.Length);
        for (int i = 0; i < files.Length; i++)
        {
            Assert.InRange(new FileInfo(files[i]).Length, 100, 64 * 1024);
            var again = SkyslopeProcess.Run(["replay", files[i], "--headless", "--json"], window: false, timeoutSeconds: 120);
            Assert.True(again.ExitCode == 0, again.StdErr);
            Assert.Equal(WithoutWallClock(lines[i]), WithoutWallClock(again.StdOut.Trim()));
        }
    }

    // A race run at another frame rate (simulate --frame-rate) keeps its frame time in the file: raced again at
    // 1/60 s a frame, its recorded input lands at other moments and the race comes out otherwise.
    [Theory]
    [InlineData(15)]
    [InlineData(144)]
    public void ARaceRecordedAtAnotherFrameRate_ReplaysHeadlessToItsLine(int fps)
    {
        var content = Skyslope.Desktop.Game.GameHooks.LoadContent(quiet: true);
        var options = new RaceOptions
        {
            LevelIndex = 0, Seed = 5, FrameTime = 1f / fps, DataFolder = Directory.CreateTempSubdirectory("skyslope-rec-").FullName,
            RecordFolder = _folder, RecordLevel = ReplayCli.LevelOf(content, 0, null),
        };
        var raced = RaceSimulator.Run(content, options);
        Assert.Equal(RaceOutcome.Completed, raced.Outcome);
        var output = new StringWriter();
        var errors = new StringWriter();
        // Run was given no race number, and its file is found under race 1 with the seed 5. This
        // test judges by the exit code alone; what both writers caught only explains a failure.
        int code = ReplayCli.RunHeadless(Path.Combine(_folder, RaceSimulator.ReplayName(1, 5)), json: false, output, errors);
        Assert.True(code == 0, $"exit {code}: {errors}{output}");
    }

    // A small real replay of the first level (an idle rider, which falls quickly), to damage in every way.
    string Recorded()
    {
        // The file returned has to be a valid replay, or a refusal would not prove that the damage
        // was noticed.
        var content = Skyslope.Desktop.Game.GameHooks.LoadContent(quiet: true);
        var options = new RaceOptions
        {
            LevelIndex = 0, Seed = 2, Player = PlayerControl.Idle, MaxSeconds = 30, DataFolder = Directory.CreateTempSubdirectory("skyslope-rec-").FullName,
            RecordFolder = _folder, RecordLevel = ReplayCli.LevelOf(content, 0, null),
        };
        RaceSimulator.Run(content, options);
        return Path.Combine(_folder, RaceSimulator.ReplayName(1, 2));
    }

    /// <summary>
    /// Changes the replay as JSON and saves it beside the good one, which stays as it was. The new
    /// name still ends in the replay extension.
    /// </summary>
    static string Edit(string path, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(o);
        string edited = path + ".edited" + ReplayFile.Extension;
        File.WriteAllText(edited, o.ToJsonString());
        return edited;
    }

    /// <summary>
    /// The first text picks the arm of the switch in the test, the second must appear in the error.
    /// A new entry needs an arm of its own, for an unknown name falls through to the truncated
    /// copy, as "truncated" itself does.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "format", "format 7 is unknown" },
        { "game", "recorded by game version 0.0.1-old" },
        { "hash", "has changed since the race was recorded" },
        { "truncated", "damaged" },
        { "input", "damaged" },
        { "missing", "no such file" },
        { "player", "player: 'robot'" },
        { "device", "is a device or system file, which is not read" },
        { "link to a device", "is a link to /dev/zero, a device or system file, which is not read" },
        { "pipe", "holds no bytes (an empty file, or a pipe or device, which is not read)" },
        { "system folder", "is a folder, not a file" },
        { "level is a device", "its level /dev/zero is a device or system file, which is not read" },
        { "level is a pipe", "holds no bytes (an empty file, or a pipe or device, which is not read)" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedReplays_AreRefused_WithTheirReason(string damage, string reason)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows() && (damage.Contains("device") || damage.Contains("pipe") || damage == "system folder"),
            "devices, pipes and /proc are the Unix way");
        string good = Recorded();
        // Each arm spoils one thing, so the reason printed can be tied to it. The "input" arm
        // still holds valid Base64, so it is the decoded bytes that must be refused. The two level
        // arms also set "shipped" to false, and there the replay itself is an ordinary file while
        // its level is not.
        string path = damage switch
        {
            "format" => Edit(good, o => o["format"] = 7),
            "game" => Edit(good, o => o["game"] = "0.0.1-old"),
            "hash" => Edit(good, o => o["levelHash"] = "sha256:" + new string('0', 64)),
            "input" => Edit(good, o => o["input"] = Convert.ToBase64String(Encoding.UTF8.GetBytes("not a timeline at all"))),
            "player" => Edit(good, o => o["player"] = "robot"),
            "missing" => Path.Combine(_folder, "nothing" + ReplayFile.Extension),
            "device" => "/dev/zero",
            "link to a device" => Linked(Path.Combine(_folder, "zero" + ReplayFile.Extension), "/dev/zero"),
            "pipe" => Piped(Path.Combine(_folder, "pipe" + ReplayFile.Extension)),
            "system folder" => "/proc",
            "level is a device" => Edit(good, o => { o["shipped"] = false; o["level"] = "/dev/zero"; }),
            "level is a pipe" => Edit(good, o => { o["shipped"] = false; o["level"] = Piped(Path.Combine(_folder, "level.json")); }),
            _ => TruncatedCopy(good),
        };
        var output = new StringWriter();
        var errors = new StringWriter();
        // A refusal is exit code 2 with nothing on the output. The error starts with the path of
        // the replay, even when its level is at fault.
        Assert.Equal(2, ReplayCli.RunHeadless(path, json: false, output, errors));
        Assert.Contains(reason, errors.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("skyslope: " + path, errors.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// The link carries the replay extension, so its name doesn't give away that it leads to a
    /// device.
    /// </summary>
    static string Linked(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return path;
    }

    /// <summary>
    /// Nobody writes to this pipe, so a plain open for reading would wait forever; the refusal has
    /// to come without one. Waiting for mkfifo to exit makes sure the pipe is there before its path
    /// is used.
    /// </summary>
    static string Piped(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return path;
    }

    /// <summary>
    /// Half the bytes leave the JSON object unclosed, so it can't be parsed to its end.
    /// </summary>
    string TruncatedCopy(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        string cut = Path.Combine(_folder, "cut" + ReplayFile.Extension);
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        return cut;
    }
}
