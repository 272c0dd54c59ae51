namespace Ropeway.Platform.Services.Analytics;

public enum AnalyticsParameterKind
{
    Text,
    Integer,
    Double,
}

/// <summary>One named value of an event, in one of the three kinds the service knows.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsParameterKind Kind, string? Text, long Integer, double Double)
{
    public static AnalyticsParameter Of(string name, string text) => new(name, AnalyticsParameterKind.Text, text, 0, 0);

    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterKind.Double, null, 0, value);

    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Text => $"{Name}=\"{Text}\"",
        AnalyticsParameterKind.Integer => $"{Name}={Integer}",
        _ => $"{Name}={Double.ToString(System.Globalization.CultureInfo.InvariantCulture)}d",
    };
}

/// <summary>Whether the analytics service can run on this device.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The analytics service as the game sees it: events, screen views and a start-up check.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name);

    void LogEvent(string name, string parameterName, long value);

    void LogEvent(string name, string parameterName, double value);

    void LogEvent(string name, AnalyticsParameter[] parameters);

    void SetCurrentScreen(string screenName, string screenClass);

    /// <summary>Checks, and where it can repairs, what the service needs; completes off the frame thread.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();
}
