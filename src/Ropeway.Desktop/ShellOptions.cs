using System.Globalization;

namespace Ropeway.Desktop;

/// <summary>What the command line asked the shell to do.</summary>
public sealed record ShellOptions
{
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last drawn frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where progress and settings live; null means the per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Run the frame loop at a fixed step without opening a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Reserved: the level to open once the game flow can start one directly.</summary>
    public int? Level { get; init; }

    /// <summary>Reserved: the seed for the game's random source once it takes one.</summary>
    public int? Seed { get; init; }

    public bool ShowHelp { get; init; }

    public const string Usage =
        "usage: Ropeway.Desktop [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--headless]\n" +
        "                       [--level N] [--seed S] [--help]\n" +
        "  --frames N         quit after N frames (N >= 1)\n" +
        "  --screenshot FILE  save the last drawn frame as a PNG (its folder is created)\n" +
        "  --data-dir DIR     keep progress and settings in DIR\n" +
        "  --headless         no window: run N frames (needs --frames) at a fixed step and exit\n" +
        "  --level N          reserved: level to open (N >= 1)\n" +
        "  --seed S           reserved: seed of the random source (a 32-bit integer)";

    /// <summary>Reads the arguments; on failure <paramref name="error"/> names the flag and the value at fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out ShellOptions options, out string error)
    {
        options = new ShellOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            if (!seen.Add(flag))
            {
                error = $"{flag} is given more than once";
                return false;
            }

            switch (flag)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    continue;
                case "--headless":
                    options = options with { Headless = true };
                    continue;
                case "--frames" or "--screenshot" or "--data-dir" or "--level" or "--seed":
                    break;
                default:
                    error = flag.StartsWith('-') ? $"unknown flag {flag}" : $"unexpected argument '{flag}'";
                    return false;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{flag} needs a value";
                return false;
            }

            string value = args[++i];
            switch (flag)
            {
                case "--frames":
                    if (!TryPositive(value, out int frames))
                    {
                        error = $"--frames: '{value}' is not a whole number of at least 1";
                        return false;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--level":
                    if (!TryPositive(value, out int level))
                    {
                        error = $"--level: '{value}' is not a whole number of at least 1";
                        return false;
                    }

                    options = options with { Level = level };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed: '{value}' is not a 32-bit integer";
                        return false;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    if (!IsPath(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot: '{value}' is not a path ending in .png";
                        return false;
                    }

                    options = options with { ScreenshotPath = value };
                    break;
                case "--data-dir":
                    if (!IsPath(value))
                    {
                        error = $"--data-dir: '{value}' is not a folder path";
                        return false;
                    }

                    options = options with { DataDirectory = value };
                    break;
            }
        }

        if (options.Headless && options.ScreenshotPath != null)
        {
            error = "--screenshot: nothing is drawn with --headless";
            return false;
        }

        if (options.Headless && options.Frames == null)
        {
            error = "--headless needs --frames N";
            return false;
        }

        return true;
    }

    static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    // A value that starts with "--" is almost always a forgotten argument, not a file name.
    static bool IsPath(string text) =>
        !string.IsNullOrWhiteSpace(text) && !text.StartsWith("--", StringComparison.Ordinal) && text.IndexOf('\0') < 0;
}
