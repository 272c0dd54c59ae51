/*
 * Checks what the analytics helper sends to a recording service and what it logs when it cannot
 * send. The constructor registers the service and adds the helper to a scene; the tests then call
 * its static methods and compare the recorded call lines. Events with a dictionary are guarded, so
 * a failure ends in the log and not with the caller. The last test covers the separate start-up
 * check in FirebaseInit.
 */
using Ropeway.Game.Analytics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Analytics;

namespace Ropeway.Game.Tests.Analytics;

/// <summary>
/// Kept in the shared collection because the capture below listens on all threads and would pick up
/// lines from tests running in parallel.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public class FirebaseAnalyticsHelperTests : IDisposable
{
    readonly TestScene _t = new();
    readonly RecordingAnalyticsSdk _sdk = new();
    /// <summary>
    /// The start-up check is a task and may log from another thread, so all threads are captured.
    /// </summary>
    readonly LogCapture _log = new(allThreads: true);

    public FirebaseAnalyticsHelperTests()
    {
        _t.Engine.Services.Set<IAnalyticsSdk>(_sdk);
        _t.Create("Analytics").AddComponent<FirebaseAnalyticsHelper>();
    }

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Covers above, at and below the limit: 40 characters are cut to 32, while 32 and 31 go
    /// through whole.
    /// </summary>
    [Theory]
    [InlineData(40, 32)]
    [InlineData(32, 32)]
    [InlineData(31, 31)]
    public void Long_titles_are_cut_to_thirty_two_characters(int length, int sent)
    {
        var title = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        // The cast picks the dictionary overload, which a bare null would not settle. A null
        // dictionary is accepted and sends no parameters.
        FirebaseAnalyticsHelper.LogEvent(title, (IDictionary<string, object?>?)null);
        Assert.Equal(["event " + title[..sent] + " []"], _sdk.Calls);
    }

    /// <summary>
    /// The match is on the exact type: a float becomes a double, long and int stay integers, and
    /// anything else turns into text. So 1.5f is sent as the number 1.5, but the double 2.5 as the
    /// string "2.5".
    /// </summary>
    [Fact]
    public void Values_become_doubles_integers_or_text_by_their_exact_type()
    {
        FirebaseAnalyticsHelper.LogEvent("mix", new Dictionary<string, object?> { ["a"] = 1.5f, ["b"] = 7L, ["c"] = 3, ["d"] = true, ["e"] = 2.5 });
        Assert.Equal(["event mix [a=1.5d, b=7, c=3, d=\"True\", e=\"2.5\"]"], _sdk.Calls);
    }

    [Fact]
    public void An_empty_dictionary_sends_an_empty_parameter_array()
    {
        FirebaseAnalyticsHelper.LogEvent("none", new Dictionary<string, object?>());
        // The inner assert wants one recorded array, the outer one wants it empty: the event is
        // still sent, with an empty array and not null.
        Assert.Empty(Assert.Single(_sdk.ParameterArrays));
    }

    /// <summary>
    /// Two ways to fail inside the guarded call: a value that cannot become a parameter, and an
    /// exception from the service itself.
    /// </summary>
    public static TheoryData<string, Action<RecordingAnalyticsSdk>> Failures => new()
    {
        { "a null value", _ => FirebaseAnalyticsHelper.LogEvent("bad", new Dictionary<string, object?> { ["x"] = null }) },
        {
            "a failing service", sdk =>
            {
                sdk.FailWith = new InvalidOperationException("offline");
                FirebaseAnalyticsHelper.LogEvent("bad", new Dictionary<string, object?> { ["x"] = 1 });
            }
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_guarded_event_that_fails_is_logged_and_dropped(string why, Action<RecordingAnalyticsSdk> act)
    {
        act(_sdk);
        Assert.True(_sdk.Calls.Count == 0, why);
        Assert.StartsWith("[Firebase] LogEvent: ", Assert.Single(_log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// An empty title is dropped silently; the whole log is checked, so even a warning would fail
    /// the test.
    /// </summary>
    [Fact]
    public void An_empty_title_sends_and_logs_nothing()
    {
        FirebaseAnalyticsHelper.LogEvent("", new Dictionary<string, object?>());
        Assert.Empty(_sdk.Calls);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Without_the_helper_in_the_scene_the_guarded_call_only_warns()
    {
        // ToArray copies the roots first, as destroying one may change the list being walked. The
        // tick lets the removal take effect before the call.
        foreach (var root in _t.Scene.Roots.ToArray())
            root.Destroy();
        _t.Tick();

        FirebaseAnalyticsHelper.LogEvent("x", new Dictionary<string, object?>());
        Assert.Empty(_sdk.Calls);
        Assert.Equal(["Do you add component FirebaseAnalyticsHelper into gameobject?"], _log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The screen's class is its name with "Activity" added, and a float parameter again reaches
    /// the service as a double.
    /// </summary>
    [Fact]
    public void Plain_calls_pass_straight_through()
    {
        FirebaseAnalyticsHelper.SetCurrentScreen("HomeScene");
        FirebaseAnalyticsHelper.LogEvent("play_12");
        FirebaseAnalyticsHelper.LogEvent("score", "points", 5);
        FirebaseAnalyticsHelper.LogEvent("time", "seconds", 0.5f);
        Assert.Equal(["screen HomeScene HomeSceneActivity", "event play_12", "event score [points=5]", "event time [seconds=0.5d]"], _sdk.Calls);
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.Available, null)]
    [InlineData(AnalyticsDependencyStatus.UnavailableMissing, "Could not resolve all Firebase dependencies: UnavailableMissing")]
    public async Task The_start_up_check_logs_only_when_the_service_cannot_run(AnalyticsDependencyStatus status, string? error)
    {
        _sdk.Status = status;
        var init = _t.Create("Init").AddComponent<FirebaseInit>();
        // The status has to be set by now: this first frame starts the check, and Check is null
        // until then.
        _t.Tick();
        // The time limit turns a check that never finishes into a failure, not a hung run.
        await init.Check!.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(error == null ? [] : [error], _log.Messages(LogLevel.Error));
    }
}
