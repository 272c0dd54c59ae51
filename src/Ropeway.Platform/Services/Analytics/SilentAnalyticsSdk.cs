/*
 * Fills the analytics contract with empty bodies behind one shared instance without state, so
 * callers can report without asking whether analytics is on.
 */
namespace Ropeway.Platform.Services.Analytics;

/// <summary>Analytics switched off: every report is dropped. For headless runs and benchmarks.</summary>
public sealed class SilentAnalyticsSdk : IAnalyticsSdk
{
    public static readonly SilentAnalyticsSdk Instance = new();

    SilentAnalyticsSdk()
    {
    }

    public void LogEvent(string name)
    {
    }

    public void LogEvent(string name, string parameterName, long value)
    {
    }

    public void LogEvent(string name, string parameterName, double value)
    {
    }

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
    }

    public void SetCurrentScreen(string screenName, string screenClass)
    {
    }

    /// <summary>
    /// The task is already complete when returned, so awaiting it continues at once without a
    /// thread switch.
    /// </summary>
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);
}
