using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Watches a simulated race frame by frame for the figures a level designer balances with: where the player last
/// left the road (over a platform's end or its side) and how often a bot opened its glider with road right below it.
/// </summary>
public sealed class RaceWatch
{
    // A riding rider's origin sits about 2 units above the road; a glider opened over a gap has nothing this close below.
    const float RoadBelowDistance = 8f;
    const float EdgeMargin = 2f;

    readonly IReadOnlyList<RiderParts> _riders;
    readonly PlayMode[] _modes;
    bool _leftOverSide;

    public RaceWatch(IReadOnlyList<RiderParts> riders)
    {
        _riders = riders;
        _modes = new PlayMode[riders.Count];
        for (int i = 0; i < riders.Count; i++) _modes[i] = riders[i].ModeChanger.mode;
    }

    /// <summary>Bot glider openings so far with road right below the bot.</summary>
    public int BotGlidesOverRoad { get; private set; }

    /// <summary>Bot glider openings so far.</summary>
    public int BotGlides { get; private set; }

    /// <summary>Whether the player's rider last left a platform's steering box through its side rather than an end.</summary>
    public bool LeftOverSide => _leftOverSide;

    /// <summary>Takes this frame's look; call after every frame of the race.</summary>
    public void Observe(LevelEnvironment? environment)
    {
        for (int i = 1; i < _riders.Count; i++)
        {
            var mode = _riders[i].ModeChanger.mode;
            if (mode == PlayMode.Gilder && _modes[i] == PlayMode.Skater)
            {
                BotGlides++;
                if (RoadAllRound(_riders[i].Root.transform.position))
                    BotGlidesOverRoad++;
            }
            _modes[i] = mode;
        }
        if (environment != null) WatchPlayer(environment);
    }

    // Road under the rider and a couple of metres round it: a bot leaving the road over its edge is not over road.
    static bool RoadAllRound(Vec3 position)
    {
        const int mask = 1 << Layers.Ground;
        return Physics.Raycast(position, -Vec3.UnitY, RoadBelowDistance, mask)
            && Physics.Raycast(position + new Vec3(EdgeMargin, 0f, 0f), -Vec3.UnitY, RoadBelowDistance, mask)
            && Physics.Raycast(position - new Vec3(EdgeMargin, 0f, 0f), -Vec3.UnitY, RoadBelowDistance, mask)
            && Physics.Raycast(position + new Vec3(0f, 0f, EdgeMargin), -Vec3.UnitY, RoadBelowDistance, mask)
            && Physics.Raycast(position - new Vec3(0f, 0f, EdgeMargin), -Vec3.UnitY, RoadBelowDistance, mask);
    }

    void WatchPlayer(LevelEnvironment environment)
    {
        var position = _riders[0].Root.transform.position;
        var platforms = environment.Platforms;
        for (int i = 0; i < platforms.Count; i++)
        {
            var platform = platforms[i];
            if (!platform.Contains(position)) continue;
            // Which face is nearest, measured inside the box, tells where the rider will leave it.
            var local = platform.transform.InverseTransformPoint(position);
            var half = platform._size * 0.5f;
            _leftOverSide = half.X - MathF.Abs(local.X) < half.Z - MathF.Abs(local.Z);
            return;
        }
    }
}
