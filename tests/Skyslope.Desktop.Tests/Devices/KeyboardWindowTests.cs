using System.Globalization;
using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// The real window played with keys and clicks on the game's own clock: steering with the keyboard, the pause menu,
/// and a key binding kept across a relaunch. Each press lands in the frame its script names, however busy the machine.
/// </summary>
public sealed class KeyboardWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;

    // Where the pause menu's and the settings screen's controls sit in a 1280×720 window (the 1920×1080 reference
    // layout at 2/3 scale, cards centred).
    const string Resume = "640 201", Settings = "640 404", ControlsTab = "780 135", SteerRightFirstSlot = "687 326";

    // The race starts on the press of Space after the game settled (its first 30 frames).
    const string Start = "40-46 key Space";

    sealed record Line(int Frame, double Time, string State, bool Paused, string Input, double Heading);

    static List<Line> Lines(string log)
    {
        var lines = new List<Line>();
        foreach (var text in File.ReadAllLines(log))
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            lines.Add(new Line(o.GetProperty("frame").GetInt32(), o.GetProperty("time").GetDouble(), o.GetProperty("state").GetString()!,
                o.GetProperty("paused").GetBoolean(), o.GetProperty("input").GetString()!, o.GetProperty("heading").GetDouble()));
        }
        return lines;
    }

    // A click as a hand makes one: pressed for ten frames and let go over the same control.
    static string Click(int frame, string at) => $"{frame}-{frame + 10} hold {at}";

    static string[] Args(string data, string log, int frames, params string[] more) =>
    [
        "play", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--width", Width.ToString(CultureInfo.InvariantCulture),
        "--height", Height.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--state-log", log, .. more,
    ];

    void Show(List<Line> lines)
    {
        foreach (var l in lines) output.WriteLine($"{l.Frame}: {l.State} paused {l.Paused} time {l.Time} input {l.Input} heading {l.Heading}");
    }

    [Fact]
    public void HoldingRight_TurnsTheRiderRight_AndEscapePausesTimeUntilResume()
    {
        SkyslopeProcess.RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("skyslope-keys-").FullName;
        try
        {
            string log = Path.Combine(folder, "state.jsonl");
            // Right held for 0.7 s a second into the race; Escape; RESUME clicked two seconds later.
            string[] script = [Start, "120-162 key Right", "180 key Escape", Click(300, Resume)];
            var r = SkyslopeProcess.RunFixedStep(Args(Path.Combine(folder, "data"), log, 600), script);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
            Assert.DoesNotContain("window icon", r.StdErr, StringComparison.Ordinal);
            var lines = Lines(log);
            Show(lines);

            var started = lines.First(l => l.State == "Started");
            Assert.Equal("Keyboard", lines[^1].Input);
            var paused = lines.Where(l => l.Paused).ToList();
            Assert.True(paused.Count >= 3, $"the pause lasted {paused.Count} lines of the state log, not the 60 frames and more it was held");
            // Game time stands still across the pause: every paused line carries the same time.
            Assert.All(paused, l => Assert.Equal(paused[0].Time, l.Time));
            Assert.All(paused, l => Assert.Equal(paused[0].Heading, l.Heading));
            var before = lines.Where(l => l.Frame < paused[0].Frame && l.Frame > started.Frame).ToList();
            Assert.True(before.Count > 0, "no line between the start and the pause");
            // Right was held for most of a second before the pause: the rider turned right (heading grows to the right).
            Assert.True(paused[0].Heading - started.Heading > 8, $"heading {started.Heading} at the start, {paused[0].Heading} after holding Right");
            var after = lines.Where(l => l.Frame > paused[^1].Frame).ToList();
            Assert.True(after.Count >= 2, "the game did not go on after RESUME");
            Assert.False(after[^1].Paused);
            Assert.True(after[^1].Time > paused[0].Time + 0.5, $"game time {after[^1].Time} after resuming, {paused[0].Time} while paused");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AKeyBoundInTheSettings_SurvivesARelaunch_AndSteers_WhileADamagedSettingFallsBackWithOneMessage()
    {
        SkyslopeProcess.RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("skyslope-rebind-").FullName;
        try
        {
            string data = Path.Combine(folder, "data");
            string log = Path.Combine(folder, "first.jsonl");
            string[] rebind = ["40 key Escape", Click(80, Settings), Click(120, ControlsTab), Click(160, SteerRightFirstSlot), "200 key L"];
            var first = SkyslopeProcess.RunFixedStep(Args(data, log, 700, "--screenshot-at", $"690:{Path.Combine(folder, "controls.png")}"), rebind);
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
            string prefsPath = Path.Combine(data, "prefs.json");
            using (var prefs = JsonDocument.Parse(File.ReadAllText(prefsPath)))
                Assert.Equal("L,D", prefs.RootElement.GetProperty("strings").GetProperty("Keys.SteerRight").GetString());

            // Damage one setting by hand between the runs; the binding and the rest must survive it.
            var text = File.ReadAllText(prefsPath);
            text = text.Replace("\"ints\": {", "\"ints\": {\n    \"MasterVolume\": 500,", StringComparison.Ordinal);
            File.WriteAllText(prefsPath, text);

            log = Path.Combine(folder, "second.jsonl");
            string[] steer = [Start, "120-162 key L"];
            var second = SkyslopeProcess.RunFixedStep(Args(data, log, 420), steer);
            Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.StdErr}");
            var lines = Lines(log);
            Show(lines);
            var started = lines.First(l => l.State == "Started");
            Assert.True(lines.Max(l => l.Heading) - started.Heading > 8, $"L did not steer right after the relaunch (heading {started.Heading} to {lines.Max(l => l.Heading)})");
            var warnings = second.StdErr.Split('\n').Where(l => l.Contains("MasterVolume", StringComparison.Ordinal)).ToList();
            var warning = Assert.Single(warnings);
            Assert.Contains("is 500, outside 0 to 100; using the default 80", warning, StringComparison.Ordinal);
            Assert.Contains(prefsPath, warning, StringComparison.Ordinal);
            Assert.Contains("\"MasterVolume\": 500", File.ReadAllText(prefsPath), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
