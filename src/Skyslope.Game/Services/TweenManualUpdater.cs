using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The clock of the tweens set to manual updates: steps them at most once a frame, once enough game time has gathered.</summary>
public sealed class TweenManualUpdater : Behaviour
{
    /// <summary>Least gathered game time, in seconds, before the manual tweens are stepped.</summary>
    internal float _interval = 0.016f;

    // Game time gathered since the last step, in seconds.
    float _deltaTime;

    protected override void Update()
    {
        // The test comes before this frame's time is added, so a step hands over the frames before this one.
        if (_deltaTime > _interval)
        {
            Tweens.ManualUpdate(_deltaTime, Time.unscaledDeltaTime);
            _deltaTime = 0f;
        }
        _deltaTime += Time.deltaTime;
    }
}
