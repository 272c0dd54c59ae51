using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Analytics;

namespace Ropeway.Game.Analytics;

/// <summary>Asks the analytics service once, at start-up, whether it can run; only logs when it cannot.</summary>
public sealed class FirebaseInit : Component
{
    /// <summary>The running check, for whoever wants to wait for it (tests do).</summary>
    internal Task? Check { get; private set; }

    protected override void Start()
    {
        Check = FirebaseAnalyticsHelper.Sdk.CheckAndFixDependenciesAsync().ContinueWith(static task =>
        {
            // Runs on a worker thread: it only reads the result and logs.
            var status = task.IsCompletedSuccessfully ? task.Result : AnalyticsDependencyStatus.UnavailableOther;
            if (status != AnalyticsDependencyStatus.Available)
                Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
        }, TaskScheduler.Default);
    }
}
