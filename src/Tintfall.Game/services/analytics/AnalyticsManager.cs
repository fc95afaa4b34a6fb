using Microsoft.Extensions.Logging;

namespace Tintfall;

/// <summary>
/// Sends the game's usage events: the start and end of each level and each city object built. Collection is
/// switched on once the client's readiness check says it can be; the events never wait for that check.
/// </summary>
public sealed class AnalyticsManager : IAnalyticsManager
{
    public const string CityBuildEvent = "city_build";

    private readonly IAnalyticsClient _analyticsClient;
    private readonly ILogger _log;
    // Counted for a possible city-visit report; nothing sends it yet.
    private float _cityItemsBuilt;

    public AnalyticsManager(IAnalyticsClient analyticsClient, ILogger<AnalyticsManager> log)
    {
        _analyticsClient = analyticsClient;
        _log = log;
    }

    /// <summary>Completes when the readiness check has been answered and acted on.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    public void Initialize()
    {
        // The check may complete on a worker thread; its continuation touches only the client and the log.
        Ready = _analyticsClient.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : AnalyticsDependencyStatus.UnavailableOther;
            if (status == AnalyticsDependencyStatus.Available) _analyticsClient.SetAnalyticsCollectionEnabled(true);
            else _log.LogError("Could not resolve all analytics dependencies: {Status}", status.ToString());
        }, TaskScheduler.Default);
    }

    public void LevelStart(int level) =>
        _analyticsClient.LogEvent(AnalyticsNames.EventLevelStart, new AnalyticsParameter(AnalyticsNames.ParameterLevel, level));

    public void LevelComplete(int level, int score, bool success) =>
        _analyticsClient.LogEvent(AnalyticsNames.EventLevelEnd,
            new AnalyticsParameter(AnalyticsNames.ParameterLevel, level),
            new AnalyticsParameter(AnalyticsNames.ParameterScore, score),
            new AnalyticsParameter(AnalyticsNames.ParameterSuccess, success ? "True" : "False"));

    public void CityStart() => _cityItemsBuilt = 0;

    public void CityEnd() { }

    public void NewCityItemBuilt()
    {
        _cityItemsBuilt++;
        _analyticsClient.LogEvent(CityBuildEvent);
    }
}
