namespace Ropeway.Platform.Services.Analytics;

/// <summary>
/// The event and parameter names the analytics service knows by itself. Its reports group and
/// chart these without any set-up, so the game sends them instead of names of its own.
/// </summary>
public static class AnalyticsNames
{
    public const string EventLogin = "login";

    public const string EventPostScore = "post_score";

    public const string EventLevelUp = "level_up";

    public const string ParameterScore = "score";

    public const string ParameterLevel = "level";

    public const string ParameterCharacter = "character";
}
