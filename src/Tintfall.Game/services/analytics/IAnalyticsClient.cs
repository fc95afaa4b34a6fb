namespace Tintfall;

/// <summary>How the analytics client's check of what it needs came out.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableOther,
}

/// <summary>One parameter of an analytics event: a name with an integer or a text value.</summary>
public readonly record struct AnalyticsParameter(string Name, long? Number, string? Text)
{
    public AnalyticsParameter(string name, long value) : this(name, value, null) { }
    public AnalyticsParameter(string name, string value) : this(name, null, value) { }
}

/// <summary>
/// The analytics client: a readiness check that completes later (possibly on another thread), a collection
/// switch, and events with parameters. Safe to call from any thread.
/// </summary>
public interface IAnalyticsClient
{
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>The analytics client's own names of its predefined events and parameters.</summary>
public static class AnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevel = "level";
    public const string ParameterScore = "score";
    public const string ParameterSuccess = "success";
}
