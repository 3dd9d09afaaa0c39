using System.Diagnostics;
using System.Text.Json.Nodes;
using Skyslope.Desktop.Cli;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

// The cases beyond damaged files: costly levels whose numbers are all in range, things that are no plain file in the
// data folder, and replays that are, or name a level that is, such a thing.
internal sealed partial class FuzzHarness
{
    const string Log = "skyslope.log";
    static readonly string[] DataFiles = [PrefsFile.FileName, RaceRecords.FileName, GameServices.AnalyticsFileName, Log];
    static readonly string[] SpecialKinds = ["pipe", "link to /dev/zero", "link to /dev/urandom", "folder", "huge", "empty", "dangling link"];

    /// <summary>A sparse file this large stands for one past every size the game reads.</summary>
    const long HugeBytes = 200L * 1024 * 1024;

    static bool SpecialsCanBeMade => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    Outcome Costly(int number, string source, Random rng, string dir)
    {
        var (bytes, what) = CostlyLevels.Make(File.ReadAllBytes(source), rng);
        string path = Path.Combine(dir, "costly-" + Path.GetFileName(source));
        File.WriteAllBytes(path, bytes);
        return Level(number, path, "costly", what, bytes, dir);
    }

    static void MakeSpecial(string path, string kind)
    {
        switch (kind)
        {
            case "pipe":
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) mkfifo.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "huge":
                using (var file = File.Create(path)) file.SetLength(HugeBytes);
                break;
            case "empty": File.WriteAllBytes(path, []); break;
            default: File.CreateSymbolicLink(path, path + ".gone"); break;
        }
    }

    /// <summary>
    /// A pipe, a device, a folder or a huge file in the place of a file of the data folder: a headless race there (or,
    /// for the log, opening it) finishes in bounded time, names the thing at most once and keeps whatever it held.
    /// </summary>
    Outcome DataFolder(int number, Random rng, string dir)
    {
        string file = DataFiles[rng.Next(DataFiles.Length)], kind = SpecialKinds[rng.Next(SpecialKinds.Length)];
        string target = "data folder " + file;
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, file);
        MakeSpecial(path, kind);
        string? fault;
        if (file == Log)
        {
            fault = Bounded(() =>
            {
                try
                {
                    using var log = new FileLog(path);
                    log.Write(LogLevel.Info, "a line");
                }
                catch (IOException e) when (e.Message.Contains(path, StringComparison.Ordinal))
                {
                    // Named and refused: the window then logs to the console alone.
                }
            }, ValidateBound, "opening the log");
        }
        else
        {
            var content = Content(_assets, out string? problem);
            if (content is null) return new Outcome(number, target, kind, "the shipped content does not load: " + problem, false, false);
            fault = Race(content.WithOnlyLevel(content.Levels[0]), dir, named: path);
        }
        fault ??= Lost(data, file, kind);
        return new Outcome(number, target, kind, fault, false, fault is null);
    }

    /// <summary>What a data-bearing thing in the file's place held is still there, in place or moved aside.</summary>
    static string? Lost(string data, string file, string kind)
    {
        if (kind is not ("huge" or "folder")) return null;
        foreach (string entry in Directory.GetFileSystemEntries(data, file + "*"))
        {
            if (kind == "folder" && Directory.Exists(Path.Combine(entry, "inside"))) return null;
            if (kind == "huge" && File.Exists(entry) && new FileInfo(entry).Length >= HugeBytes) return null;
        }
        return $"the {kind} in the place of {file} is gone";
    }

    readonly Lazy<string> _replay;

    // A small real replay of the first level (an idle rider, which falls quickly), recorded once for every case.
    string RecordReplay()
    {
        string folder = Path.Combine(_work, "recorded");
        var content = Skyslope.Desktop.Game.GameHooks.LoadContent(quiet: true);
        var options = new RaceOptions
        {
            LevelIndex = 0, Seed = 2, Player = PlayerControl.Idle, MaxSeconds = 30, DataFolder = Path.Combine(folder, "data"),
            RecordFolder = folder, RecordLevel = ReplayCli.LevelOf(content, 0, null),
        };
        RaceSimulator.Run(content, options);
        return Path.Combine(folder, RaceSimulator.ReplayName(1, 2));
    }

    /// <summary>A replay that is, or whose level is, no plain file: one message naming it and exit 2, in bounded time.</summary>
    Outcome Replay(int number, Random rng, string dir)
    {
        bool level = rng.Next(2) == 0;
        string kind = SpecialKinds[rng.Next(SpecialKinds.Length)];
        string target = level ? "replay's level" : "replay";
        string path = Path.Combine(dir, "race" + ReplayFile.Extension);
        if (level)
        {
            string special = Path.Combine(dir, "level.json");
            MakeSpecial(special, kind);
            var replay = JsonNode.Parse(File.ReadAllText(_replay.Value))!.AsObject();
            replay["shipped"] = false;
            replay["level"] = special;
            File.WriteAllText(path, replay.ToJsonString());
        }
        else MakeSpecial(path, kind);

        int code = -1;
        var errors = new StringWriter();
        string? fault = Bounded(() => code = ReplayCli.RunHeadless(path, json: false, new StringWriter(), errors), ValidateBound, "replay");
        string said = errors.ToString();
        if (fault is null && code != SkyslopeCli.BadInput) fault = $"replay exited with {code}: {said}";
        if (fault is null && (!said.StartsWith("skyslope: " + path, StringComparison.Ordinal) || said.Contains("   at ", StringComparison.Ordinal)))
            fault = "replay's message is not one line naming the file: " + said;
        return new Outcome(number, target, kind, fault, false, false);
    }
}
