using System.Globalization;
using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// The real window raced with the real pointer and keys in a virtual display: how far a drag turns the rider by the
/// mouse setting, and which strokes open or close the glider. The scripts wait on the state log (a line every 30
/// frames) and note in a file how many lines there were at each step, so a slow machine only makes them slower.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MouseWindowTests(ITestOutputHelper output)
{
    sealed record Line(int Frame, string State, double Heading, string Mode, int SwipesUp, int SwipesDown);

    static List<Line> Lines(string log)
    {
        var lines = new List<Line>();
        foreach (var text in File.ReadAllLines(log))
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (!o.TryGetProperty("swipesUp", out var up)) continue;
            lines.Add(new Line(o.GetProperty("frame").GetInt32(), o.GetProperty("state").GetString()!, o.GetProperty("heading").GetDouble(),
                o.GetProperty("mode").GetString()!, up.GetInt32(), o.GetProperty("swipesDown").GetInt32()));
        }
        return lines;
    }

    // Shell helpers: n prints the state log's lines so far, wn waits for that many, mark notes the count in the marks
    // file, drag moves the held pointer by (dx, dy) pixels a step, a step every given seconds (to window positions: the
// server's pointer acceleration would stretch relative moves).
    static string Prelude(string log, string marks) =>
        $"LOG={Quote(log)}; MARKS={Quote(marks)}; " +
        "n() { grep -c '\"swipesUp\"' \"$LOG\" 2>/dev/null || echo 0; }; " +
        "w() { while ! grep -q \"$1\" \"$LOG\" 2>/dev/null; do kill -0 $app 2>/dev/null || return 1; sleep 0.05; done; }; " +
        "wn() { while [ \"$(n)\" -lt \"$1\" ]; do kill -0 $app 2>/dev/null || return 1; sleep 0.05; done; }; " +
        "mark() { n >> \"$MARKS\"; }; " +
        // One xdotool run moving the held pointer dx px sideways in n even steps, one about every frame: the drive reads
        // a drag frame by frame, and steps left a frame or two apart come out uneven.
        "glide() { c=\"\"; i=1; while [ $i -le $2 ]; do c=\"$c mousemove --window $W $((x + $1 * i / $2)) $y sleep 0.016\"; i=$((i+1)); done; xdotool $c; x=$((x + $1)); }; " +
        "drag() { i=0; while [ $i -lt $1 ]; do x=$((x + $2)); y=$((y + $3)); xdotool mousemove --window $W $x $y; sleep $4; i=$((i+1)); done; }; " +
        "w '\"frame\":30'; xdotool windowfocus --sync $W; sleep 0.2; x=640; y=400; xdotool mousemove --window $W $x $y; sleep 0.2; ";

    // One long, wide platform with no gap: the rider neither falls nor leaves the road whatever the strokes do, so
    // they alone decide the heading and the glider, on a slow machine too.
    static string LongStraightIn(string folder)
    {
        string level = Path.Combine(folder, "long-straight.json");
        File.WriteAllText(level, LongStraight);
        return level;
    }

    const string LongStraight = """
        {
          "format": 1,
          "name": "Long Straight",
          "theme": "dawn-desert",
          "lowestPoint": -40,
          "difficulty": [[0, -60], [1, -120]],
          "track": [[0, 0, -20], [0, 0, 80], [0, 0, 2000], [0, 0, 3990]],
          "platforms": [
            {"position": [0, -1, 1980], "size": [400, 2, 4000], "paths": [[[-150, 1, -2000], [-150, 1, 2000]], [[150, 1, -2000], [150, 1, 2000]]]}
          ],
          "finishLine": {"position": [0, 10, 3900], "size": [400, 30, 4]}
        }
        """;

    // QUIT from the pause menu with the keys, once a script is done: the frame limit is only there for a script that
    // stops half way, and a slow machine may need most of it.
    const string Quit = "xdotool key Escape; w '\"paused\":true'; for k in Up Return Left Return; do xdotool key $k; sleep 0.4; done";

    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    static string[] Args(string data, string log, int frames) =>
    [
        "play", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--width", "1280", "--height", "720", "--data-dir", data,
        "--state-log", log,
    ];

    static void WriteMouseSetting(string data, int percent)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            $"{{\"version\": 1, \"ints\": {{\"MouseSensitivity\": {percent.ToString(CultureInfo.InvariantCulture)}}}, \"strings\": {{}}}}");
    }

    static int[] Marks(string path) => File.ReadAllLines(path).Select(l => int.Parse(l.Trim(), CultureInfo.InvariantCulture)).ToArray();

    void Show(List<Line> lines, int[] marks)
    {
        output.WriteLine("marks: " + string.Join(", ", marks));
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            output.WriteLine($"{i}: frame {l.Frame} {l.State} heading {l.Heading} {l.Mode} swipes {l.SwipesUp} up {l.SwipesDown} down");
        }
    }

    // Degrees the rider turned for the middle one of three 200 px drags in about 0.3 s each (left, right, left), at
    // the given mouse setting. The bots ride far out at the sides of the wide road, but one still near the grid may bump
    // the rider: a drag that turned it the wrong way is left out, and the median of the rest is taken.
    double TurnOfADrag(int percent)
    {
        var folder = Directory.CreateTempSubdirectory("skyslope-mousedrag-").FullName;
        try
        {
            string data = Path.Combine(folder, "data"), log = Path.Combine(folder, "state.jsonl"), marks = Path.Combine(folder, "marks");
            WriteMouseSetting(data, percent);
            // Held from the start; two seconds of the race in (the drive runs), then each drag between two marks and
            // followed by two new lines of the log.
            string drag = "mark; glide {0} 18; mark; m=$(n); wn $((m + 2)); ";
            string script = Prelude(log, marks) +
                "xdotool mousedown 1; w '\"state\":\"Started\"'; s=$(n); wn $((s + 4)); " +
                string.Format(CultureInfo.InvariantCulture, drag, -200) + string.Format(CultureInfo.InvariantCulture, drag, 200) +
                string.Format(CultureInfo.InvariantCulture, drag, -200) + "xdotool mouseup 1; " + Quit;
            var r = SkyslopeProcess.RunWithPointer([.. Args(data, log, 12000), "--level-file", LongStraightIn(folder)], script, timeoutSeconds: 300);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
            var lines = Lines(log);
            var at = Marks(marks);
            Show(lines, at);
            Assert.True(at.Length == 6 && lines.Count > at[5] + 1, "the race did not run past the drags");
            var turns = new List<double>();
            for (int d = 0; d < 3; d++)
            {
                double turned = lines[at[2 * d + 1] + 1].Heading - lines[at[2 * d] - 1].Heading;
                output.WriteLine($"drag {d + 1} at {percent} %: {turned:0.00}°");
                // Left, then right, then left: the heading falls, rises and falls, but for a drag a bump spoilt.
                if (d % 2 == 0 ? turned < 0 : turned > 0) turns.Add(Math.Abs(turned));
            }
            Assert.True(turns.Count >= 2, "two of the three drags turned the rider the wrong way");
            turns.Sort();
            return turns.Count == 3 ? turns[1] : (turns[0] + turns[1]) / 2;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheSameDrag_TurnsTheRiderHalfAsFar_AtHalfTheMouseSetting()
    {
        SkyslopeProcess.RequirePointer();
        double full = TurnOfADrag(100);
        double half = TurnOfADrag(50);
        output.WriteLine($"turned {full:0.00}° at 100 %, {half:0.00}° at 50 %");
        Assert.True(full > 5, $"a 200 px drag turned the rider only {full:0.00}° at 100 %");
        Assert.True(half > 0.3 * full && half < 0.7 * full, $"the same drag turned the rider {half:0.00}° at 50 % against {full:0.00}° at 100 %");
    }

    [Fact]
    public void ASidewaysDragAndASlowDrift_LeaveTheGliderShut_WhileFlicksAndKeyTapsCount()
    {
        SkyslopeProcess.RequirePointer();
        var folder = Directory.CreateTempSubdirectory("skyslope-mouseswipe-").FullName;
        try
        {
            string data = Path.Combine(folder, "data"), log = Path.Combine(folder, "state.jsonl"), marks = Path.Combine(folder, "marks");
            // The strokes steer little at the lowest mouse setting, so the rider stays on the road for all of them.
            WriteMouseSetting(data, 25);
            // Up the screen is a negative y for the pointer. Each stroke is followed by two new lines of the log; the
            // first waits two seconds into the race, for the drive to run and turn the rider by the steering.
            string next = "mark; m=$(n); wn $((m + 2)); ";
            string script = Prelude(log, marks) +
                "xdotool mousedown 1; w '\"state\":\"Started\"'; s=$(n); wn $((s + 4)); " +
                // Steering left and back right while the hand rises 48 px, more than a flick needs.
                "drag 6 -25 -4 0.03; drag 6 25 -4 0.03; " + next +
                // The hand creeping up 60 px over two seconds.
                "drag 20 0 -3 0.1; " + next +
                // A flick up with the button held since the start.
                "drag 4 0 -40 0.02; " + next +
                // A flick down from a fresh press.
                "xdotool mouseup 1; sleep 0.2; xdotool mousedown 1; drag 4 0 40 0.02; xdotool mouseup 1; " + next +
                // Taps of the glide and land keys, each pressed and let go within a frame.
                "xdotool key Up; " + next + "xdotool key Down; " + next +
                Quit;
            var r = SkyslopeProcess.RunWithPointer([.. Args(data, log, 12000), "--level-file", LongStraightIn(folder)], script, timeoutSeconds: 300);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
            var lines = Lines(log);
            var at = Marks(marks);
            Show(lines, at);
            Assert.True(at.Length == 6 && lines.Count >= at[5] + 2, "the race did not run through every stroke");
            (int up, int down) After(int step) => (lines[at[step] + 1].SwipesUp, lines[at[step] + 1].SwipesDown);

            Assert.Equal((0, 0), After(0));
            Assert.Equal((0, 0), After(1));
            Assert.All(lines.Take(at[1] + 2), l => Assert.Equal("Skater", l.Mode));
            var (up, down) = After(2);
            Assert.True(up > 0 && down == 0, $"the held flick up made {up} swipes up and {down} down");
            var (up3, down3) = After(3);
            Assert.True(up3 == up && down3 > 0, $"the fresh flick down made {down3} swipes down");
            var (up4, down4) = After(4);
            Assert.True(up4 == up3 + 1 && down4 == down3, $"a tap of Up made {up4 - up3} swipes up");
            var (up5, down5) = After(5);
            Assert.True(up5 == up4 && down5 == down4 + 1, $"a tap of Down made {down5 - down4} swipes down");
            Assert.All(lines.Take(at[5] + 2).SkipWhile(l => l.State == "Waiting"), l => Assert.Equal("Started", l.State));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
