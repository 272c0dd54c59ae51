/*
 * Checks that the analytics SDK writes one JSON object per line to a file and that a failing write
 * only logs a warning. Each test works in its own temporary folder, which Dispose removes
 * afterwards.
 */
using System.Text.Json;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Analytics;

namespace Ropeway.Platform.Tests.Services;

public class JsonLinesAnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// Only the second test creates this folder, so in the first one the SDK has to create it
    /// before it can append.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ropeway-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Each_call_appends_one_json_line()
    {
        var path = Path.Combine(_dir, JsonLinesAnalyticsSdk.FileName);
        var sdk = new JsonLinesAnalyticsSdk(path);
        sdk.SetCurrentScreen("HomeScene", "HomeSceneActivity");
        sdk.LogEvent("play_1");
        sdk.LogEvent("mixed", [AnalyticsParameter.Of("a", 1.5), AnalyticsParameter.Of("b", 7L), AnalyticsParameter.Of("c", "x\"y")]);
        // JSON has no number for NaN, so the value is expected as the string "NaN".
        sdk.LogEvent("nan", "v", double.NaN);

        // The SDK is neither flushed nor closed before this read, so each call must have its line
        // in the file by the time it returns.
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(4, lines.Length);
        Assert.Equal(("screen", "HomeScene", "HomeSceneActivity"), (lines[0].GetProperty("kind").GetString(), lines[0].GetProperty("name").GetString(), lines[0].GetProperty("class").GetString()));
        Assert.Equal("play_1", lines[1].GetProperty("name").GetString());
        var p = lines[2].GetProperty("params");
        Assert.Equal((1.5, 7L, "x\"y"), (p.GetProperty("a").GetDouble(), p.GetProperty("b").GetInt64(), p.GetProperty("c").GetString()));
        Assert.Equal("NaN", lines[3].GetProperty("params").GetProperty("v").GetString());
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_a_warning_not_the_game()
    {
        Directory.CreateDirectory(_dir);
        // A directory where the file should be makes every append fail.
        var path = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(path);
        // The capture must be open before the call that logs, and LogEvent has to return without
        // throwing for the check to be reached.
        using var log = new LogCapture();

        new JsonLinesAnalyticsSdk(path).LogEvent("play_1");
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[Analytics] Could not append to " + path));
    }
}
