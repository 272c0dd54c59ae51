namespace Ropeway.Platform.Services.Analytics;

/// <summary>An analytics service that only remembers what it was told; for tests and headless runs.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    readonly List<string> _calls = [];

    /// <summary>What the dependency check will answer.</summary>
    public AnalyticsDependencyStatus Status { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>Thrown by every call when set, to stand for a failing service.</summary>
    public Exception? FailWith { get; set; }

    /// <summary>Each call as one line: "event play_1", "event a [x=1, y=\"t\"]", "screen HomeScene HomeSceneActivity".</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_calls)
                return [.. _calls];
        }
    }

    public IReadOnlyList<AnalyticsParameter[]> ParameterArrays { get; private set; } = [];

    void Record(string line)
    {
        if (FailWith != null)
            throw FailWith;
        lock (_calls)
            _calls.Add(line);
    }

    public void LogEvent(string name) => Record("event " + name);

    public void LogEvent(string name, string parameterName, long value) => Record($"event {name} [{AnalyticsParameter.Of(parameterName, value)}]");

    public void LogEvent(string name, string parameterName, double value) => Record($"event {name} [{AnalyticsParameter.Of(parameterName, value)}]");

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        Record($"event {name} [{string.Join(", ", parameters)}]");
        ParameterArrays = [.. ParameterArrays, parameters];
    }

    public void SetCurrentScreen(string screenName, string screenClass) => Record($"screen {screenName} {screenClass}");

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.Run(() => Status);
}
