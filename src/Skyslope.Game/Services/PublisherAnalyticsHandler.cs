/*
 * Turns the manager's start, failed and completed events into SDK calls that name the level by a
 * text id. Start runs Init, which finds the manager on the same object and subscribes.
 */
using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Reports races to the publisher's analytics SDK; sits beside the <see cref="AnalyticsManager"/> it listens to.</summary>
public sealed class PublisherAnalyticsHandler : Behaviour, IAnalyticsHandler
{
    AnalyticsManager _analyticsManager = null!; // taken in Init, when the handler starts

    protected override void Start() => Init();

    public void Init()
    {
        _analyticsManager = GetComponent<AnalyticsManager>()
            ?? throw new InvalidOperationException($"'{gameObject.name}' needs an AnalyticsManager beside its PublisherAnalyticsHandler");
        // Init must run only once: a second call would subscribe the handlers again and report
        // each race event twice.
        _analyticsManager.LevelStartEvent += OnLevelStart;
        _analyticsManager.LevelFailedEvent += OnLevelFailed;
        _analyticsManager.LevelCompletedEvent += OnLevelComplete;
    }

    /// <summary>
    /// Invariant formatting keeps a level's id the same whatever the device's culture: level 12
    /// gives "Level_12".
    /// </summary>
    public static string GetLevelId(int level) => "Level_" + level.ToString(CultureInfo.InvariantCulture);

    public void OnLevelStart(int startedLevel) => Sdk.GameStarted(GetLevelId(startedLevel));

    public void OnLevelFailed(int failedLevel) => Sdk.GameFinished(false, 0, GetLevelId(failedLevel), null);

    public void OnLevelComplete(int completedLevel) => Sdk.GameFinished(true, 0, GetLevelId(completedLevel), null);

    AnalyticsSdk Sdk => Engine.GetService<AnalyticsSdk>();
}
