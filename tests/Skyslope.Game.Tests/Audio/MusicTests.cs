using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The pieces: their length, form, range and balance, that none repeats early, and how the mixer plays them.</summary>
public class MusicTests
{
    const int Rate = AudioOutput.SampleRate;
    static SoundBank Bank => SoundBank.Shared;

    // The settings' defaults as the mixer's gains.
    static AudioMixer AtDefaults()
    {
        var d = AudioSettings.Defaults;
        return new AudioMixer
        {
            MasterVolume = AudioSettings.ToGain(d.Master),
            EffectsVolume = AudioSettings.ToGain(d.Effects),
            MusicVolume = AudioSettings.ToGain(d.Music),
        };
    }

    static MusicPiece Piece(string name) => name == "menu" ? Bank.MenuMusic : Bank.MusicFor(name);

    /// <summary>The mix of <paramref name="seconds"/> of a piece from its top, summed to mono, at the default volumes.</summary>
    static float[] RenderMono(MusicPiece piece, float seconds, AudioMixer? mixer = null)
    {
        var m = mixer ?? AtDefaults();
        m.SetMusic(piece, 0f);
        var block = new float[AudioMixer.BlockFrames * 2];
        var mono = new float[(int)(seconds * Rate)];
        for (int at = 0; at < mono.Length; at += AudioMixer.BlockFrames)
        {
            int n = Math.Min(AudioMixer.BlockFrames, mono.Length - at);
            m.Render(block.AsSpan(0, n * 2));
            for (int i = 0; i < n; i++) mono[at + i] = 0.5f * (block[2 * i] + block[2 * i + 1]);
        }
        return mono;
    }

    static float Rms(float[] mono)
    {
        double sum = 0;
        foreach (var s in mono) sum += s * s;
        return (float)Math.Sqrt(sum / mono.Length);
    }

    public static TheoryData<string> Pieces => new(MusicStyles.Themes.Select(s => s.Name).Append("menu"));

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Piece_RunsOneToTwoMinutesInSeveralSections_WithItsMelodyInTheMiddleAndItsPowerNotInTheBass(string name)
    {
        var piece = Piece(name);
        Assert.InRange(piece.Seconds, 60f, 120f);
        Assert.True(piece.Sections.Count >= 2);
        Assert.Equal(piece.Bars, piece.Sections.Sum(s => s.Bars));
        // The verse and the chorus sit on different chords, so the sections are heard as such.
        var style = name == "menu" ? MusicStyles.Menu : MusicStyles.ForTheme(name)!;
        Assert.NotEqual(style.VerseChords, style.ChorusChords);
        var melody = piece.NotesOf(MusicRole.Melody).ToList();
        Assert.True(melody.Count > piece.Bars * 2, $"{melody.Count} melody notes in {piece.Bars} bars");
        Assert.All(melody, n => Assert.InRange(n.Frequency, SoundBank.Note(MusicComposer.MelodyLow) * 0.99f, SoundBank.Note(MusicComposer.MelodyHigh) * 1.01f));

        var mono = RenderMono(piece, piece.Seconds);
        var p = Spectrum.BandPowers(mono, (0f, 250f), (250f, 2000f), (0f, 24000f));
        Assert.True(p[0] / p[2] < 0.5, $"{name}: {p[0] / p[2]:P0} of the power below 250 Hz");
        Assert.True(p[1] / p[2] > 0.4, $"{name}: {p[1] / p[2]:P0} of the power in 250-2000 Hz");
        // Loud enough to carry a race, with room under the limiter.
        float rms = Rms(mono);
        Assert.InRange(rms, 0.02f, 0.08f);
        Assert.InRange(Signal.Peak(mono), 0.05f, SoftLimiter.Knee);
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Piece_NeverRepeatsAStretchWithinAMinute_AndComesRoundSeamlesslyAtItsEnd(string name)
    {
        var piece = Piece(name);
        const int down = 4; // correlations at 12 kHz: plenty for telling a repeat from a near one
        // A minute past the end as well, so the stretches across the join (the outro into the intro) are compared too.
        var full = RenderMono(piece, piece.Seconds + 67f);
        var x = new float[full.Length / down];
        for (int i = 0; i < x.Length; i++) x[i] = (full[down * i] + full[down * i + 1] + full[down * i + 2] + full[down * i + 3]) * 0.25f;
        int rate = Rate / down, window = 6 * rate;

        // Every shift by whole beats up to a minute, at offsets spread through the piece, every bar in its last half minute.
        float worst = 0f;
        string at = "";
        // Shifts are worked out at the full rate and then divided: a beat rounded at 12 kHz would drift off the music.
        for (int beats = 1; beats * piece.BeatFrames <= 60 * Rate; beats++)
        {
            int lag = (int)Math.Round(beats * (double)piece.BeatFrames / down);
            for (int from = 0; from + window <= piece.Frames / down; from += from < piece.Frames / down - 30 * rate ? 7 * rate : piece.BarFrames / down)
            {
                float c = Correlation(x, from, from + lag, window);
                if (c > worst)
                {
                    worst = c;
                    at = $"{from / (float)rate:F1} s and {lag / (float)rate:F1} s later";
                }
            }
        }
        Assert.True(worst < 0.9f, $"{name}: a stretch at {at} matches {worst:F2}");
        // The only repeat is the whole piece coming round, and the join is seamless.
        int whole = piece.Frames / down;
        Assert.True(Correlation(x, rate, rate + whole, window) > 0.98f);
    }

    static float Correlation(float[] x, int a, int b, int n)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += x[a + i] * x[b + i];
            aa += x[a + i] * x[a + i];
            bb += x[b + i] * x[b + i];
        }
        return aa > 0 && bb > 0 ? (float)(ab / Math.Sqrt(aa * bb)) : 0f;
    }

    [Fact]
    public void Themes_EachHaveAPieceOfTheirOwn_AndTheMenuAnother()
    {
        var pieces = LevelThemes.All.Select(t => Bank.MusicFor(t.Name)).Append(Bank.MenuMusic).ToList();
        Assert.Equal(pieces.Count, pieces.Distinct().Count());
        // Told apart by ear: no two share their key and mode and tempo, nor the opening of their tunes.
        var styles = MusicStyles.Themes.Append(MusicStyles.Menu).ToList();
        Assert.Equal(styles.Count, styles.Select(s => (s.Tonic % 12, string.Join(",", s.Scale), s.Tempo)).Distinct().Count());
        var openings = pieces.Select(p => string.Join(",", p.NotesOf(MusicRole.Melody).Take(8).Select(n => MathF.Round(n.Frequency)))).ToList();
        Assert.Equal(openings.Count, openings.Distinct().Count());
        // A theme the game does not know plays the default theme's piece rather than nothing.
        Assert.Same(Bank.MusicFor(LevelThemes.Default.Name), Bank.MusicFor("no-such-theme"));
    }

    [Fact]
    public void Music_ComesBackAtTheBarWhereItWasLeft_NotAtItsTop()
    {
        var m = AtDefaults();
        var race = Bank.MusicFor("alpine-snow");
        var buffer = new float[Rate * 2];
        m.SetMusic(race, 0f);
        for (int s = 0; s < 10; s++) m.Render(buffer);
        m.SetMusic(Bank.MenuMusic, 1.5f);
        for (int s = 0; s < 5; s++) m.Render(buffer);
        m.SetMusic(race, 1.5f);
        // Faded out over 1.5 s after 10 s: it went silent in the bar holding 11.5 s and comes back at that bar's top.
        int left = (int)(11.5f * Rate);
        Assert.Equal(left - left % race.BarFrames, m.MusicPosition);
        // A third piece in between: both come back where they were.
        m.SetMusic(Bank.MusicFor("dusk-canyon"), 0f);
        m.Render(buffer);
        m.SetMusic(Bank.MenuMusic, 0f);
        Assert.True(m.MusicPosition >= 5 * Rate - Bank.MenuMusic.BarFrames, $"menu back at {m.MusicPosition / (float)Rate:F1} s");
        m.SetMusic(race, 0f);
        Assert.Equal(left - left % race.BarFrames, m.MusicPosition);
    }

    // The power of the first half minute of each theme's piece (its quiet intro included), whole and in 2-8 kHz.
    static readonly Lazy<Dictionary<string, (double[] Powers, int Frames)>> OpeningPowers = new(() =>
        MusicStyles.Themes.ToDictionary(s => s.Name, s =>
        {
            var music = RenderMono(Bank.MusicFor(s.Name), 30f);
            return (Spectrum.BandPowers(music, (0f, 24000f), (2000f, 8000f)), music.Length);
        }));

    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    [InlineData(200f)]
    public void WindWhileGliding_StaysUnderEveryThemesMusic_AlsoBetween2And8Kilohertz(float speed)
    {
        var (level, cutoff) = GameSounds.Wind(speed, inAir: true);
        var wm = AtDefaults();
        wm.SetWind(level, cutoff);
        wm.Render(new float[Rate * 2]);
        var wind = new float[4 * Rate * 2];
        wm.Render(wind);
        var windMono = new float[wind.Length / 2];
        for (int i = 0; i < windMono.Length; i++) windMono[i] = 0.5f * (wind[2 * i] + wind[2 * i + 1]);
        var w = Spectrum.BandPowers(windMono, (0f, 24000f), (2000f, 8000f));
        foreach (var style in MusicStyles.Themes)
        {
            var (mu, frames) = OpeningPowers.Value[style.Name];
            double all = 10 * Math.Log10(w[0] / windMono.Length * frames / mu[0]);
            double band = 10 * Math.Log10(w[1] / windMono.Length * frames / mu[1]);
            Assert.True(all <= -3, $"{style.Name}: the wind at {speed} is {all:F1} dB against the music");
            Assert.True(band <= 0, $"{style.Name}: the wind at {speed} is {band:F1} dB against the music in 2-8 kHz");
        }
    }
}
