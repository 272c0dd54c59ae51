using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Analytics;

namespace Ropeway.Game.Analytics;

/// <summary>
/// The game's one way to the analytics service: screen views and events. The plain calls pass
/// straight through; the dictionary call converts and guards everything.
/// </summary>
public sealed class FirebaseAnalyticsHelper : Singleton<FirebaseAnalyticsHelper>
{
    /// <summary>Event names longer than this are cut; the service drops longer ones.</summary>
    public const int MaxTitleLength = 32;

    /// <summary>The running engine's analytics service, registered before the game started.</summary>
    public static IAnalyticsSdk Sdk => Engine.Current.Services.Require<IAnalyticsSdk>();

    public static void LogEvent(string eventName) => Sdk.LogEvent(eventName);

    public static void LogEvent(string eventName, string parameterName, int parameterValue) => Sdk.LogEvent(eventName, parameterName, (long)parameterValue);

    public static void LogEvent(string eventName, string parameterName, float parameterValue) => Sdk.LogEvent(eventName, parameterName, (double)parameterValue);

    public static void SetCurrentScreen(string screenName) => Sdk.SetCurrentScreen(screenName, screenName + "Activity");

    /// <summary>Sends an event with named values; never throws, and drops the event on any error.</summary>
    public static void LogEvent(string title, IDictionary<string, object?>? dictionary = null)
    {
        if (instance == null || string.IsNullOrEmpty(title))
            return;
        if (title.Length >= MaxTitleLength)
            title = title[..MaxTitleLength];

        try
        {
            if (dictionary == null)
            {
                Sdk.LogEvent(title, []);
                return;
            }

            var parameters = new AnalyticsParameter[dictionary.Count];
            int i = 0;
            foreach (var (key, value) in dictionary)
                parameters[i++] = Convert(key, value);
            Sdk.LogEvent(title, parameters);
        }
        catch (Exception ex)
        {
            Log.Error("[Firebase] LogEvent: " + ex.Message);
        }
    }

    // Exact type tests: a double, for one, goes as text.
    static AnalyticsParameter Convert(string key, object? value) => value switch
    {
        float f => AnalyticsParameter.Of(key, (double)f),
        long l => AnalyticsParameter.Of(key, l),
        int n => AnalyticsParameter.Of(key, (long)n),
        null => throw new ArgumentNullException(key, $"Parameter '{key}' has no value."),
        _ => AnalyticsParameter.Of(key, System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""),
    };
}
