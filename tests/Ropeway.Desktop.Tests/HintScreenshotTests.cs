using System.Globalization;
using System.Numerics;
using Ropeway.Desktop.Rendering;
using Ropeway.Game.Hint;
using Ropeway.Platform.Input;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// The hint in the real window: level 13 lost, HINT pressed on the card, and the stored road
/// drawn faint over the night sky; then, with the stored drag, the mark lit where a press sends.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HintScreenshotTests(GameShots shots, ITestOutputHelper output)
{
    const int Level = 13;

    /// <summary>When the card has come to rest and the finger presses HINT; the level starts again as it lifts.</summary>
    const int TapFrame = 60;

    /// <summary>The frame the hinted attempt starts on: a stored play's frame 0.</summary>
    const int Start = TapFrame + 1;

    static string Solution => Path.Combine(AppContext.BaseDirectory, "content", "solutions", $"Level{Level:00}.script");

    static string HintFile => Path.Combine(AppContext.BaseDirectory, "content", "hints", $"Level{Level:00}.json");

    static double Luminance((byte R, byte G, byte B) c) => Contrast.Luminance(c);

    /// <summary>The lost card's HINT button pressed and lifted, then (if asked) the stored drag on the attempt it starts.</summary>
    string Script(bool drag)
    {
        shots.Canvas.Show(Ropeway.Desktop.StartScreen.GameOverLost);
        var box = shots.Canvas.Box("PopupGameOver/Panel/BtnHint");
        Assert.True(box.Width > 0, "the lost card shows no HINT button");
        // Script pixels count from the bottom left.
        float x = box.X + box.Width * 0.5f, y = GameShots.Height - (box.Y + box.Height * 0.5f);
        var lines = new List<string>
        {
            FormattableString.Invariant($"frame {TapFrame - 1}: move {x} {y}"),
            FormattableString.Invariant($"frame {TapFrame}: down {x} {y}"),
            FormattableString.Invariant($"frame {TapFrame + 1}: up {x} {y}"),
        };
        if (drag)
        {
            foreach (var c in InputScript.Load(Solution).Commands)
            {
                lines.Add(FormattableString.Invariant($"frame {Start + c.Frame}: {c.Action.ToString().ToLowerInvariant()} {c.Position.X} {c.Position.Y}"));
                if (c.Action == InputScriptAction.Up)
                    break;
            }
        }

        var path = Path.Combine(Path.GetTempPath(), "ropeway-hint-" + Guid.NewGuid().ToString("N") + ".script");
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    ShotRun Run(int frames, bool drag)
    {
        var script = Script(drag);
        try
        {
            return ShotRun.GameAt(frames, "--screen", "gameover-lost", "--level", Level.ToString(CultureInfo.InvariantCulture), "--script", script, "--pointer", "5,5");
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>Points a twentieth of a unit apart along the stored road, clear of its two ends (the anchor and the ring, where the rope and the lands lie).</summary>
    List<(int X, int Y)> AlongTheRoad()
    {
        var route = HintFiles.Load(new Ropeway.Platform.Resources.ContentStore(Path.Combine(AppContext.BaseDirectory, "content")), Level).route;
        float total = 0f;
        for (int i = 1; i < route.Length; i++)
            total += Vector2.Distance(route[i - 1], route[i]);
        var points = new List<(int, int)>();
        float walked = 0f;
        for (int i = 1; i < route.Length; i++)
        {
            float length = Vector2.Distance(route[i - 1], route[i]);
            for (float d = 0f; d < length; d += 0.05f)
            {
                float along = walked + d;
                if (along < 1.5f || along > total - 1.5f)
                    continue;
                var (px, py) = shots.Canvas.WorldPixel(Level, Vector2.Lerp(route[i - 1], route[i], d / length), GameShots.Width);
                points.Add(((int)MathF.Round(px), (int)MathF.Round(py)));
            }

            walked += length;
        }

        return points;
    }

    [Fact]
    public void After_a_loss_the_hint_draws_the_stored_road_faint_but_plain_against_the_sky()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        Assert.True(File.Exists(HintFile));
        // A second and a half into the hinted attempt: faded in, nothing dragged yet.
        using var hinted = Run(Start + 90, drag: false);
        var png = hinted.CleanPicture();
        var plain = shots.Screen("play", "--level", Level.ToString(CultureInfo.InvariantCulture)).CleanPicture();

        var road = AlongTheRoad();
        var lit = new List<double>();
        var behind = new List<double>();
        foreach (var (x, y) in road)
        {
            double was = Luminance(plain[x, y]), now = Luminance(png[x, y]);
            if (now > was + 0.05)
            {
                lit.Add(now);
                behind.Add(was);
            }
        }

        lit.Sort();
        behind.Sort();
        double share = lit.Count / (double)road.Count;
        double ghost = lit.Count > 0 ? lit[lit.Count / 2] : 0, sky = behind.Count > 0 ? behind[behind.Count / 2] : 0;
        double againstSky = (ghost + 0.05) / (sky + 0.05);
        var rope = Ropeway.Game.Feedback.Palette.RopeReady;
        double rl = Luminance((RaylibColors.ToByte(rope.R), RaylibColors.ToByte(rope.G), RaylibColors.ToByte(rope.B)));
        double fainterThanRope = (rl + 0.05) / (ghost + 0.05);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{lit.Count} of {road.Count} points along the road lit ({share:P0}); the dashes {againstSky:0.0}:1 against the sky, the ready rope {fainterThanRope:0.0}:1 against the dashes"));

        // Dashes and gaps alike: about half the road is lit, none of it without the hint.
        Assert.InRange(share, 0.3, 0.8);
        Assert.True(againstSky >= 3.0, string.Create(CultureInfo.InvariantCulture, $"the road should stand out from the sky: {againstSky:0.00}:1"));
        Assert.True(fainterThanRope >= 1.5, string.Create(CultureInfo.InvariantCulture, $"the road should be fainter than the ready rope: {fainterThanRope:0.00}:1"));
    }

    // The lit mark's orange, dimming as the press runs out: red well above green, green well above blue.
    static bool IsFill((byte R, byte G, byte B) p) => p.R > 150 && p.R - p.G > 60 && p.G - p.B > 40;

    [Fact]
    public void With_the_rope_ready_the_mark_lights_and_says_hold_readably()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var hint = HintFiles.Load(new Ropeway.Platform.Resources.ContentStore(Path.Combine(AppContext.BaseDirectory, "content")), Level);
        // The stored drag ends after the first stored press's lead-in began: the moments move on a cycle.
        float first = hint.holds[0].at + hint.cycle;
        using var run = Run(Start + (int)MathF.Round((first + 0.2f) * 60f), drag: true);
        var png = run.CleanPicture();

        // The mark where the hint file puts it, half a unit across; its label hangs 0.95 below it.
        var (mx, my) = shots.Canvas.WorldPixel(Level, hint.mark, GameShots.Width);
        var (_, below) = shots.Canvas.WorldPixel(Level, hint.mark - new Vector2(0f, 0.95f), GameShots.Width);
        var (ux, _) = shots.Canvas.WorldPixel(Level, hint.mark + Vector2.UnitX, GameShots.Width);
        float unit = ux - mx;
        int r = (int)(0.4f * unit);
        int lit = png.Count((int)mx - r, (int)my - r, (int)mx + r, (int)my + r, IsFill);
        output.WriteLine($"{lit} pixels of the lit mark round ({mx:0}, {my:0})");
        Assert.True(lit > r * r, $"the mark should be lit: {lit} pixels of its fill");
        var label = new PixelRect((int)(mx - 1.2f * unit), (int)(below - 0.4f * unit), (int)(2.4f * unit), (int)(0.8f * unit));
        var ink = (R: (byte)0xFF, G: (byte)0xF7, B: (byte)0xEC);
        var (ratio, against) = Contrast.Worst(png, label, ink);
        int letters = png.Count(label.X, label.Y, label.X + label.Width, label.Y + label.Height, p => PngPixels.Distance(p, ink) <= 40);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"HOLD: {letters} pixels of ink, {ratio:0.00}:1 against {against} in {label}"));
        Assert.True(letters > label.Height, $"no HOLD over the mark in {label}");
        Assert.True(ratio >= FeelScreenshotTests.MinimumContrast, string.Create(CultureInfo.InvariantCulture, $"HOLD: {ratio:0.00}:1 against {against}"));
    }
}
