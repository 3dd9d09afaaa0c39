namespace Skyslope.Game;

/// <summary>Who drives the player's rider.</summary>
public enum PlayerControl
{
    /// <summary>The pointer: hold to start, drag to steer, swipe up to glide.</summary>
    Human,
    /// <summary>The autopilot steers along the track the way the bots do and starts each race itself.</summary>
    Autopilot,
    /// <summary>Nobody steers; the rider runs straight.</summary>
    Idle,
    /// <summary>Made-up pointer movements steer.</summary>
    Random,
}

/// <summary>How a scene is set up beyond its authored content.</summary>
public sealed record GameSetup
{
    public PlayerControl Player { get; init; } = PlayerControl.Human;

    /// <summary>How well the autopilot drives, 0 to 1: 1 is its best line, lower adds a person's reaction delay, unsteady hands and glide timing.</summary>
    public float PlayerSkill { get; init; } = 1f;

    /// <summary>The autopilot goes on to the next race by itself (the window's autoplay); simulated races stop instead.</summary>
    public bool AutopilotContinues { get; init; }

    /// <summary>The stored window settings size the window at start-up (the command line named no size of its own).</summary>
    public bool WindowFromSettings { get; init; }
}
