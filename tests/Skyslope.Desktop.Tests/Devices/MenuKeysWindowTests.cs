using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// The real window's menus played with keys alone in a virtual display: no pointer moves or clicks, so every step
/// below is the keyboard's, through the X server as a player's would come. The script waits on the state log, never
/// on the clock, so a slow machine only makes it slower.
/// </summary>
public sealed class MenuKeysWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void SpaceStarts_EscapePauses_DownToSettings_RightRaisesTheVolume_EscapeBack_AndEnterResumes()
    {
        SkyslopeProcess.RequirePointer();
        var folder = Directory.CreateTempSubdirectory("skyslope-menukeys-").FullName;
        try
        {
            string data = Path.Combine(folder, "data"), log = Path.Combine(folder, "state.jsonl");
            string script = SkyslopeProcess.StateLogPrelude(log) +
                "w '\"frame\":30'; xdotool windowfocus --sync $W; " +
                "xdotool keydown space; w '\"state\":\"Started\"'; xdotool keyup space; line; line; " +
                "k Escape; w '\"paused\":true'; " +
                "k Down; k Down; k Return; k Right; k Right; k Escape; k Up; k Up; k Return; line; line; line";
            string[] args =
            [
                "play", "--frames", "900", "--width", "1280", "--height", "720", "--data-dir", data, "--state-log", log,
            ];
            var r = SkyslopeProcess.RunWithPointer(args, script, timeoutSeconds: 240);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");

            var lines = new List<(int Frame, double Time, string State, bool Paused, string Input)>();
            foreach (var text in File.ReadAllLines(log))
            {
                using var doc = JsonDocument.Parse(text);
                var o = doc.RootElement;
                lines.Add((o.GetProperty("frame").GetInt32(), o.GetProperty("time").GetDouble(), o.GetProperty("state").GetString()!,
                    o.GetProperty("paused").GetBoolean(), o.GetProperty("input").GetString()!));
            }
            foreach (var l in lines) output.WriteLine($"{l.Frame}: {l.State} paused {l.Paused} time {l.Time} input {l.Input}");

            // Master volume went from its default 80 up two steps of 5, and was stored at once.
            using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
                Assert.Equal(90, prefs.RootElement.GetProperty("ints").GetProperty("MasterVolume").GetInt32());

            var paused = lines.Where(l => l.Paused).ToList();
            Assert.True(paused.Count >= 2, "the game never paused, or not for long");
            Assert.All(paused, l => Assert.Equal(paused[0].Time, l.Time));
            // RESUME pressed with Enter: the race goes on from where it stood.
            var after = lines.Where(l => l.Frame > paused[^1].Frame).ToList();
            Assert.True(after.Count >= 2, "the game did not go on after RESUME");
            Assert.All(after, l => Assert.False(l.Paused));
            // The idle player rides off the road about 8.8 s into the race, and how much of the 900 frames the menus
            // took depends on the machine's speed: the race may have ended by the last line, but it must have run on
            // for a while after RESUME first.
            Assert.All(after, l => Assert.Contains(l.State, new[] { "Started", "Failed" }));
            Assert.Contains(after, l => l.State == "Started" && l.Time > paused[0].Time + 0.5);
            Assert.Equal("Keyboard", after[^1].Input);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
