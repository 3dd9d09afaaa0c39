namespace Skyslope.Game;

/// <summary>How fast a replay is being watched: paused, or a speed from a quarter to four times; shared by the window's
/// controls and the replay's caption.</summary>
public sealed class ReplaySpeed
{
    /// <summary>The speeds a viewer steps through, slowest first.</summary>
    public static readonly float[] Steps = [0.25f, 0.5f, 1f, 2f, 4f];

    int _step = 2;

    public bool Paused { get; set; }

    public float Speed => Steps[_step];

    /// <summary>Bumped on every change, so a caption rebuilds its text only then.</summary>
    public int Version { get; private set; }

    public void Faster() => Step(+1);

    public void Slower() => Step(-1);

    public void TogglePause()
    {
        Paused = !Paused;
        Version++;
    }

    void Step(int by)
    {
        int step = Math.Clamp(_step + by, 0, Steps.Length - 1);
        if (step == _step) return;
        _step = step;
        Version++;
    }

    /// <summary>The caption's words: "REPLAY 2×", "REPLAY 0.25× · PAUSED".</summary>
    public string Caption()
    {
        string speed = Speed switch { 0.25f => "0.25", 0.5f => "0.5", _ => ((int)Speed).ToString(System.Globalization.CultureInfo.InvariantCulture) };
        return "REPLAY " + speed + "\u00D7" + (Paused ? " \u00B7 PAUSED" : "") + "   space pause \u00B7 \u2190 \u2192 speed \u00B7 home start again \u00B7 esc leave";
    }
}
