using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Passes the level manager's race events on as its own, for the analytics handlers beside it.</summary>
public sealed class AnalyticsManager : Behaviour
{
    public event Action<int>? LevelStartEvent;
    public event Action<int>? LevelFailedEvent;
    public event Action<int>? LevelCompletedEvent;

    [Wired] internal LevelManager _levelManager = null!; // wired in the scene

    protected override void Start()
    {
        _levelManager.LevelStartedEvent += OnGameStart;
        _levelManager.LevelUpEvent += OnGameComplete;
        _levelManager.LevelFailedEvent += OnGameFailed;
    }

    public void OnGameStart(int startedLevel) => LevelStartEvent?.Invoke(startedLevel);

    public void OnGameFailed(int failedLevel) => LevelFailedEvent?.Invoke(failedLevel);

    public void OnGameComplete(int completedLevel) => LevelCompletedEvent?.Invoke(completedLevel);
}
