/*
 * Checks the toast's timing by replaying short scripts frame by frame and comparing what shows
 * with an expected string. The theory parses a script from Timelines, applies the steps due at a
 * frame, samples the toast and then advances the engine by Step, using a toast that MakeToast
 * builds by hand. The other test taps the debug button in a whole ConsoleGame, so it covers the
 * shipped wiring too.
 */
using Ropeway.Game.Diagnostics;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Diagnostics;

/// <summary>When a toast is up and with which text, on a quarter-second clock so that every time is exact.</summary>
public sealed class ToastScriptTests
{
    const float Step = 0.25f;

    /// <summary>
    /// Twelve characters make three seconds. In the second row B comes at 2 s, character 8, and
    /// lasts only four characters, since the hide set at 0 s still falls at 3 s.
    /// </summary>
    public static TheoryData<string, string, string> Timelines => new()
    {
        // name, what happens at which second, what shows at each quarter second from 0 on ("-" hidden)
        { "one show lasts three seconds", "0 show A", "AAAAAAAAAAAA----" },
        { "a second show changes the text but the first hide still ends it", "0 show A; 2 show B", "AAAAAAAABBBB----" },
        { "a hide ends the toast at once and takes its pending hide along", "0 show A; 1 hide; 2.5 show B", "AAAA------BBBBBBBBBBBB--" },
        { "a show after the toast went gets its full time", "0 show A; 3 show B", "AAAAAAAAAAAABBBBBBBBBBBB----" },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void The_toast_shows_and_hides_on_time(string name, string script, string expected)
    {
        using var t = new TestScene();
        t.Engine.Clock.MaximumDeltaTime = Step;
        var toast = MakeToast(t);
        var steps = script.Split("; ").Select(s => s.Split(' ')).Select(p => (At: float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), What: p[1], Text: p.Length > 2 ? p[2] : "")).ToList();

        var seen = new System.Text.StringBuilder();
        for (int frame = 0; frame < expected.Length; frame++)
        {
            float now = frame * Step;
            // Exact equality works because quarters have an exact binary form; a step at 0.3 would
            // match no frame and be skipped silently.
            foreach (var step in steps.Where(s => s.At == now))
            {
                if (step.What == "show")
                    toast.Show(step.Text);
                else
                    toast.Hide();
            }

            // Sampled after the steps and before the tick, so character n is the state at n * 0.25
            // s. Texts must be one character long to keep the positions aligned.
            seen.Append(toast.SceneObject.ActiveSelf ? toast.text!.text : "-");
            t.Engine.Tick(Step);
        }

        Assert.True(expected == seen.ToString(), $"{name}: expected {expected}, saw {seen}");
    }

    [Fact]
    public void The_shipped_toast_is_hidden_and_the_console_s_button_shows_it()
    {
        using var game = new ConsoleGame(storedDebugStage: 1);
        Assert.False(game.Shown("Canvas/Toast"));

        game.Tap("Canvas/Debug/Controls/BtnToast");

        Assert.True(game.Shown("Canvas/Toast"));
        Assert.Equal("Hello from the console", game.Get<Text>("Canvas/Toast/Text").text);
        Assert.False(game.Get<Image>("Canvas/Toast").raycastTarget);
        game.Tick(200);
        Assert.False(game.Shown("Canvas/Toast"));
    }

    static ToastScript MakeToast(TestScene t)
    {
        var obj = t.Create("Toast");
        obj.SetActive(false);
        var toast = obj.AddComponent<ToastScript>();
        toast.text = obj.CreateChild("Text").AddComponent<Text>();
        return toast;
    }
}
