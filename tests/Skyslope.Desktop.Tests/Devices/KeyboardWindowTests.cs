using System.Globalization;
using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// The real window driven by real keys and clicks in a virtual display: steering with the keyboard, the pause menu,
/// and a key binding kept across a relaunch. The scripts wait on the state log (a line every 30 frames) rather than
/// on the clock, so a slow machine only makes them slower.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;

    // Where the pause menu's and the settings screen's controls sit in a 1280×720 window (the 1920×1080 reference
    // layout at 2/3 scale, cards centred).
    const string Resume = "640 201", Settings = "640 404", ControlsTab = "780 135", SteerRightFirstSlot = "687 326";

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

    // Shell helpers for the scripts: wait for a state-log line matching a pattern (w), or for n of them (wn); click
    // at a window position.
    static string Prelude(string log) =>
        $"LOG={Quote(log)}; " +
        "w() { while ! grep -q \"$1\" \"$LOG\" 2>/dev/null; do kill -0 $app 2>/dev/null || return 1; sleep 0.05; done; }; " +
        "wn() { while [ \"$(grep -c \"$1\" \"$LOG\" 2>/dev/null)\" -lt \"$2\" ]; do kill -0 $app 2>/dev/null || return 1; sleep 0.05; done; }; " +
        "click() { xdotool mousemove --window $W $1 $2 mousedown 1; sleep 0.4; xdotool mouseup 1; sleep 0.8; }; " +
        "w '\"frame\":30'; xdotool windowfocus --sync $W; sleep 0.2; ";

    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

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
        SkyslopeProcess.RequirePointer();
        var folder = Directory.CreateTempSubdirectory("skyslope-keys-").FullName;
        try
        {
            string log = Path.Combine(folder, "state.jsonl");
            string script = Prelude(log) +
                "xdotool keydown space; w '\"state\":\"Started\"'; xdotool keyup space; sleep 1.2; " +
                "xdotool keydown Right; sleep 0.7; xdotool keyup Right; sleep 0.3; " +
                "xdotool key Escape; wn '\"paused\":true' 4; " +
                $"click {Resume}; sleep 2";
            var r = SkyslopeProcess.RunWithPointer(Args(Path.Combine(folder, "data"), log, 600), script, timeoutSeconds: 240);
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
        SkyslopeProcess.RequirePointer();
        var folder = Directory.CreateTempSubdirectory("skyslope-rebind-").FullName;
        try
        {
            string data = Path.Combine(folder, "data");
            string log = Path.Combine(folder, "first.jsonl");
            string rebind = Prelude(log) +
                "xdotool key Escape; w '\"paused\":true'; " +
                $"click {Settings}; click {ControlsTab}; click {SteerRightFirstSlot}; sleep 0.6; xdotool key l; sleep 0.8";
            var first = SkyslopeProcess.RunWithPointer(Args(data, log, 700, "--screenshot-at", $"690:{Path.Combine(folder, "controls.png")}"), rebind, timeoutSeconds: 240);
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
            string prefsPath = Path.Combine(data, "prefs.json");
            using (var prefs = JsonDocument.Parse(File.ReadAllText(prefsPath)))
                Assert.Equal("L,D", prefs.RootElement.GetProperty("strings").GetProperty("Keys.SteerRight").GetString());

            // Damage one setting by hand between the runs; the binding and the rest must survive it.
            var text = File.ReadAllText(prefsPath);
            text = text.Replace("\"ints\": {", "\"ints\": {\n    \"MasterVolume\": 500,", StringComparison.Ordinal);
            File.WriteAllText(prefsPath, text);

            log = Path.Combine(folder, "second.jsonl");
            string steer = Prelude(log) +
                "xdotool keydown space; w '\"state\":\"Started\"'; xdotool keyup space; sleep 1.2; xdotool keydown l; sleep 0.7; xdotool keyup l; sleep 0.5";
            var second = SkyslopeProcess.RunWithPointer(Args(data, log, 420), steer, timeoutSeconds: 240);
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
