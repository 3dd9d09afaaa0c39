namespace Skyslope.Game;

/// <summary>Something that reports the analytics manager's race events somewhere (the publisher's SDK).</summary>
public interface IAnalyticsHandler
{
    /// <summary>Run when the handler starts: subscribes it to the manager's events.</summary>
    void Init();

    void OnLevelStart(int startedLevel);

    void OnLevelFailed(int failedLevel);

    void OnLevelComplete(int completedLevel);
}
