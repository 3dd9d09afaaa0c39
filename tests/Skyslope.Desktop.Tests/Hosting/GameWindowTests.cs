using System.Text.RegularExpressions;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// The game itself in a real window, started by holding the pointer: the tutorial card while it waits, the ready and
/// go labels, the riders racing down the track, and the state log.
/// </summary>
public sealed partial class GameWindowTests(GameRun run, ITestOutputHelper output) : IClassFixture<GameRun>
{
    // Regions of the 1280×720 window, from the interface's layout on its 1920×1080 reference canvas (scale 2/3).
    // The tutorial card: 1000×153 pixels at the bottom centre, 47 above the edge; sampled a little inside.
    static readonly Region TutorialCard = new(160, 530, 1120, 665);
    // Its orange title in the card's upper half.
    static readonly Region TutorialTitle = new(300, 535, 980, 600);
    // The ready and go labels, centred 80 pixels above the middle; above the riders' heads on the start line.
    static readonly Region StartLabels = new(240, 195, 1040, 345);

    readonly record struct Region(int X0, int Y0, int X1, int Y1);

    // The card's near-white (white at 94% over the track); the track's sand is clearly yellower.
    static bool CardWhite(int r, int g, int b) => r > 245 && g > 240 && b > 235;
    // The interface's accent orange, #FF7A2F; the track's terracotta edges are darker and bluer.
    static bool Accent(int r, int g, int b) => r > 235 && g > 90 && g < 155 && b < 90;
    // The interface's ink, #23304A; the boards and seats are near-black without its blue.
    static bool Ink(int r, int g, int b) => Math.Abs(r - 35) < 30 && Math.Abs(g - 48) < 30 && Math.Abs(b - 74) < 30 && b > r + 20;

    static double Share(Png png, Region at, Func<int, int, int, bool> colour)
    {
        int n = 0, all = 0;
        for (int y = at.Y0; y < at.Y1; y++)
            for (int x = at.X0; x < at.X1; x++)
            {
                var (r, g, b) = png[x, y];
                if (colour(r, g, b)) n++;
                all++;
            }
        return (double)n / all;
    }

    static bool ShowsReady(Png png) => Share(png, StartLabels, Ink) > 0.03;
    static bool ShowsGo(Png png) => Share(png, StartLabels, Accent) > 0.03;

    [Fact]
    public void TutorialCard_IsUpWhileWaiting_AndGoesWithThePress()
    {
        SkyslopeProcess.RequireDisplay();
        var waiting = run.Shot(GameRun.WaitingFrame);
        double card = Share(waiting, TutorialCard, CardWhite), title = Share(waiting, TutorialTitle, Accent);
        output.WriteLine($"frame {GameRun.WaitingFrame}: card white {card:P1}, title orange {title:P1}");
        Assert.True(card > 0.7, $"no tutorial card at the bottom while waiting ({card:P1} of its area is card white)");
        Assert.True(title > 0.03, $"the tutorial card has no orange title ({title:P1})");

        // The first frame of play: the count-in shows and the same region holds the track instead.
        int first = GameRun.CountInFrames.FirstOrDefault(f => ShowsReady(run.Shot(f)), -1);
        Assert.True(first > 0, "no frame of the count-in shows the ready label");
        var playing = run.Shot(first);
        double cardThen = Share(playing, TutorialCard, CardWhite), titleThen = Share(playing, TutorialTitle, Accent);
        output.WriteLine($"frame {first}: card white {cardThen:P1}, title orange {titleThen:P1}");
        Assert.True(cardThen < card - 0.35, $"the tutorial card is still up at frame {first} ({cardThen:P1} card white against {card:P1})");
        Assert.True(titleThen < 0.005, $"the tutorial's title still shows at frame {first} ({titleThen:P1})");
        // Mid-race it stays down. (With no steering the rider may miss the cargo and fall, and the game-over
        // card's orange button sits where the title was; before a gap the glide hint's card takes the same place
        // with its own orange title: only frames still racing without the hint are checked.)
        var states = run.States();
        foreach (int f in GameRun.RaceFrames)
            if (states.Any(s => s.Frame == f && s.GameState == "Started" && !s.SwipeHint))
                Assert.True(Share(run.Shot(f), TutorialTitle, Accent) < 0.005, $"the tutorial's title shows again at frame {f}");
    }

    [Fact]
    public void Press_BringsTheReadyLabel_ThenGo_ThenNeither()
    {
        SkyslopeProcess.RequireDisplay();
        var seen = new List<string>();
        foreach (int f in GameRun.CountInFrames)
        {
            var png = run.Shot(f);
            double ink = Share(png, StartLabels, Ink), accent = Share(png, StartLabels, Accent);
            output.WriteLine($"frame {f}: ink {ink:P1}, accent {accent:P1}");
            seen.Add(ShowsReady(png) && ShowsGo(png) ? "both" : ShowsReady(png) ? "ready" : ShowsGo(png) ? "go" : "-");
        }
        Assert.DoesNotContain("both", seen);
        int ready = seen.IndexOf("ready"), go = seen.IndexOf("go");
        Assert.True(ready >= 0, $"the ready label never shows: {string.Join(' ', seen)}");
        Assert.True(go > ready, $"the go label does not follow the ready label: {string.Join(' ', seen)}");
        Assert.True(seen.LastIndexOf("ready") < go, $"the ready label comes back after go: {string.Join(' ', seen)}");
        var waiting = run.Shot(GameRun.WaitingFrame);
        Assert.False(ShowsReady(waiting) || ShowsGo(waiting), "a start label shows before the press");
        // Both labels are hidden a second after go (checked while still racing, before any game-over card).
        int later = GameRun.RaceFrames[0];
        if (run.States().Any(s => s.Frame == later && s.GameState == "Started"))
            Assert.False(ShowsReady(run.Shot(later)) || ShowsGo(run.Shot(later)), $"a start label still shows at frame {later}");
    }

    [Fact]
    public void StateLog_WaitsThenStarts_ProgressRisesAndThePlaceIsARidersPlace()
    {
        SkyslopeProcess.RequireDisplay();
        var states = run.States();
        foreach (var s in states)
            output.WriteLine($"{s.Frame}: {s.GameState} place {s.Place} progress {s.Progress} z {s.Position?[2]} speed {s.Speed}");
        Assert.Equal(GameRun.Frames / 30, states.Count);
        Assert.Equal(30, states[0].Frame);
        Assert.Equal("Waiting", states[0].GameState);
        int started = states.ToList().FindIndex(s => s.GameState == "Started");
        Assert.True(started > 0, "the state never becomes Started with the button held");
        Assert.True(states[started].Frame <= GameRun.PressFrame + 30, $"the race starts only at frame {states[started].Frame}, long after the press in frame {GameRun.PressFrame}");
        for (int i = started; i < states.Count; i++)
            Assert.True(states[i].GameState != "Waiting", $"back to Waiting at frame {states[i].Frame}");

        foreach (var s in states)
        {
            Assert.True(s.Place is >= 1 and <= 5, $"place {s.Place} at frame {s.Frame}: five riders race");
            Assert.True(s.Progress is >= 0 and <= 1, $"progress {s.Progress} at frame {s.Frame}");
        }
        // Rising line after line while the riders race, not in one jump (the frame rate sets how many lines that is).
        int rises = 0;
        for (int i = started + 1; i < states.Count; i++)
            if (states[i].Progress > states[i - 1].Progress + 0.02) rises++;
        Assert.True(rises >= 2, $"progress rises clearly on only {rises} lines");
        // From the start line.
        Assert.True(states[^1].Progress > states[0].Progress + 0.2, $"progress only {states[0].Progress} to {states[^1].Progress} over the race");

        // The player's rider goes down the track at a racing speed.
        Assert.True(states[^1].Position![2] > states[0].Position![2] + 200, $"the rider moved from z {states[0].Position![2]} only to {states[^1].Position![2]}");
        Assert.True(states.Max(s => s.Speed) > 60, $"the rider never goes faster than {states.Max(s => s.Speed)} units/s");
        Assert.True(states[^1].Time > states[0].Time, "game time stands still");
    }

    [Fact]
    public void LaterScreenshots_DifferClearlyFromTheStart()
    {
        SkyslopeProcess.RequireDisplay();
        // The world between the heads-up display and the tutorial card: the camera follows the player down the track.
        var world = new Region(0, 130, GameRun.Width, 510);
        var start = run.Shot(GameRun.WaitingFrame);
        foreach (int f in GameRun.RaceFrames)
        {
            var later = run.Shot(f);
            double difference = MeanDifference(start, later, world);
            int colours = Colours(later, world);
            output.WriteLine($"frame {f}: mean difference {difference:F1} from frame {GameRun.WaitingFrame}, {colours} colours");
            Assert.True(difference > 20, $"frame {f} looks like the start line ({difference:F1} mean difference)");
            // A blank or flat render samples to a handful of colours: a rider in the air over a gap looks down at
            // the water and samples to 90-150, on the road 300-800.
            Assert.True(colours > 50, $"frame {f} is nearly a flat colour ({colours} colours)");
        }
    }

    static double MeanDifference(Png a, Png b, Region at)
    {
        double sum = 0;
        int n = 0;
        for (int y = at.Y0; y < at.Y1; y += 2)
            for (int x = at.X0; x < at.X1; x += 2)
            {
                var (ar, ag, ab) = a[x, y];
                var (br, bg, bb) = b[x, y];
                sum += (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb)) / 3.0;
                n++;
            }
        return sum / n;
    }

    static int Colours(Png png, Region at)
    {
        var set = new HashSet<int>();
        for (int y = at.Y0; y < at.Y1; y += 4)
            for (int x = at.X0; x < at.X1; x += 4)
            {
                var (r, g, b) = png[x, y];
                set.Add((r << 16) | (g << 8) | b);
            }
        return set.Count;
    }

    [GeneratedRegex(@"\b(error|warning|exception|fatal|unhandled|failed)\b|^\s+at \S+\(", RegexOptions.IgnoreCase)]
    private static partial Regex Fault();

    // No sound device exists under a virtual display: raylib says so and the game goes on without sound.
    [GeneratedRegex(@"\bAUDIO:")]
    private static partial Regex NoSoundDevice();

    [Fact]
    public void Output_AndTheGameLog_HoldNoErrors()
    {
        SkyslopeProcess.RequireDisplay();
        var r = run.Result;
        var log = Path.Combine(run.DataDir, "skyslope.log");
        Assert.True(File.Exists(log), "no log in the data folder");
        var lines = r.StdOut.Split('\n').Concat(r.StdErr.Split('\n')).Concat(File.ReadAllLines(log));
        var faults = lines.Where(l => Fault().IsMatch(l) && !NoSoundDevice().IsMatch(l)).ToList();
        Assert.True(faults.Count == 0, "errors in the output:\n" + string.Join('\n', faults));
    }
}
