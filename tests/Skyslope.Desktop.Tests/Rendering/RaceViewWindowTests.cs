namespace Skyslope.Desktop.Tests;

/// <summary>
/// Nothing hides the race: in every sampled race frame of the levels where it was seen blocked, the player's rider
/// shows, no cargo covers a tenth of the picture, and no one colour (a slab in front of the camera) covers most of it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaceViewWindowTests(RaceViewRun run, ITestOutputHelper output) : IClassFixture<RaceViewRun>
{
    // The player's rider is the one strong orange of these levels (#FF5A1F, hue 16°): on the ground it shows 300 to
    // 600 such pixels at this size, its trails and sparks are paler.
    const int RiderPixels = 80;
    const double CargoShare = 0.10;
    const double OneColourShare = 0.70;
    // The heads-up strip along the top carries an orange bar of its own.
    const int BelowHud = 90;
    // The count-in holds everyone on the grid; racing begins after it.
    const double RacingFrom = 2.5;

    internal readonly record struct Figures(int Rider, double Cargo, double OneColour);

    /// <summary>The player's orange pixels below the strip, the share of cargo yellow, and the share of the commonest colour.</summary>
    internal static Figures Measure(Png png)
    {
        int rider = 0, cargo = 0;
        var buckets = new int[4096];
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                buckets[(r >> 4) << 8 | (g >> 4) << 4 | (b >> 4)]++;
                // The cargo's glowing yellow (#FFCC26) as lit and fogged: green close behind red, little blue.
                if (r > 150 && g > 0.72 * r && g <= r && b < 0.4 * r) cargo++;
                if (y < BelowHud) continue;
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                if (max < 90 || r != max) continue;
                double saturation = (max - min) / (double)max;
                double hue = 60.0 * (g - b) / Math.Max(1, max - min);
                if (saturation > 0.7 && hue > 6 && hue < 30) rider++;
            }
        int top = 0;
        for (int k = 1; k < buckets.Length; k++) if (buckets[k] > buckets[top]) top = k;
        double all = png.Width * (double)png.Height;
        return new Figures(rider, cargo / all, buckets[top] / all);
    }

    [Fact]
    public void InEveryRaceFrame_TheRiderShows_AndNoCargoOrSlabCoversThePicture()
    {
        SkyslopeProcess.RequireDisplay();
        var faults = new List<string>();
        int racing = 0, gliding = 0;
        foreach (var s in run.Samples)
        {
            if (s.State != "Started" || s.RaceTime < RacingFrom) continue;
            racing++;
            if (s.Mode == "Gilder") gliding++;
            var f = Measure(Png.Load(s.Shot));
            string at = $"level {s.Level} frame {s.Frame} ({s.Mode}, {s.RaceTime:0.0} s in)";
            if (f.Rider < RiderPixels) faults.Add($"{at}: the rider shows {f.Rider} pixels");
            if (f.Cargo > CargoShare) faults.Add($"{at}: cargo covers {f.Cargo:P0} of the picture");
            if (f.OneColour > OneColourShare) faults.Add($"{at}: one colour covers {f.OneColour:P0} of the picture");
        }
        output.WriteLine($"{racing} race frames, {gliding} of them gliding; {faults.Count} faults");
        foreach (var fault in faults) output.WriteLine(fault);
        // A loaded machine draws fewer frames a race second (game time keeps pace with the clock), so fewer are sampled;
        // a race of half a minute gives ten or more at any rate that plays.
        Assert.True(racing >= 3 * 10, $"only {racing} race frames were sampled");
        Assert.True(gliding >= 1, "no sampled frame glides: the runs never tried the wing");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
