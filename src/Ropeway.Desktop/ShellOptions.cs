using System.Globalization;
using Ropeway.Platform.Logging;

namespace Ropeway.Desktop;

/// <summary>A window size in whole pixels.</summary>
public readonly record struct PixelSize(int Width, int Height);

/// <summary>A window pixel counted from the top left.</summary>
public readonly record struct PixelPoint(int X, int Y);

/// <summary>A screen of the game the shell drives to after the first frame, for screenshots.</summary>
public enum StartScreen
{
    Home,
    Levels,
    Play,
    Pause,
    GameOverWon,
    GameOverLost,
    /// <summary>A level with the log console open, as a tester sees it.</summary>
    Console,
}

/// <summary>A placeholder ad asked for after the first frame, as a screen would ask for it.</summary>
public enum StartAd
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>What the command line asked the shell to do.</summary>
public sealed record ShellOptions
{
    /// <summary>
    /// Smallest window the shell opens or lets the player shrink it to: the interface scales with
    /// the height, and below 360 pixels its smaller labels shrink under 12 pixels.
    /// </summary>
    public static readonly PixelSize MinWindowSize = new(320, 360);

    /// <summary>Largest window a flag may ask for: an 8K screen.</summary>
    public static readonly PixelSize MaxWindowSize = new(7680, 4320);

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last drawn frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where progress and settings live; null means the per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Run the frame loop at a fixed step without opening a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Open this level straight away instead of the home screen.</summary>
    public int? Level { get; init; }

    /// <summary>Draw the shell's own demo scene (shapes, texts, interface samples) instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Reserved: the seed for the game's random source once it takes one.</summary>
    public int? Seed { get; init; }

    /// <summary>The window's size when it opens; null is the shell's default.</summary>
    public PixelSize? WindowSize { get; init; }

    /// <summary>
    /// A mouse resting at this window pixel (from the top left) in place of the real one, so a
    /// screenshot can show a control under the pointer.
    /// </summary>
    public PixelPoint? PointerAt { get; init; }

    /// <summary>Show the debug lines from the start (F3 turns them on and off).</summary>
    public bool DebugLines { get; init; }

    /// <summary>Drive the game's flow to this screen once the first frame has run.</summary>
    public StartScreen? Screen { get; init; }

    /// <summary>Ask for this ad once the first frame has run (and the screen, if any, is up).</summary>
    public StartAd? ShowAd { get; init; }

    /// <summary>Share a screenshot with this line of text once the first frame is drawn.</summary>
    public string? ShareText { get; init; }

    /// <summary>A headless run's sound, mixed in game time into this WAV file.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>A recorded play fed in place of the mouse once the level has started (the level tool's format).</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Open this level in the level editor.</summary>
    public int? EditLevel { get; init; }

    /// <summary>The content folder the editor edits; null: the source tree's, found from the working folder, else the one beside the program.</summary>
    public string? EditContent { get; init; }

    /// <summary>Render every level small into one PNG grid, then exit.</summary>
    public string? PreviewSheetPath { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>The values of --screen, in the order the usage lists them.</summary>
    public static readonly IReadOnlyList<(string Name, StartScreen Screen)> ScreenNames =
    [
        ("home", StartScreen.Home),
        ("levels", StartScreen.Levels),
        ("play", StartScreen.Play),
        ("pause", StartScreen.Pause),
        ("gameover-won", StartScreen.GameOverWon),
        ("gameover-lost", StartScreen.GameOverLost),
        ("console", StartScreen.Console),
    ];

    public static readonly IReadOnlyList<(string Name, StartAd Ad)> AdNames =
    [
        ("interstitial", StartAd.Interstitial),
        ("rewarded", StartAd.Rewarded),
        ("banner", StartAd.Banner),
    ];

    public const string Usage =
        "usage: Ropeway.Desktop [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--headless]\n" +
        "                       [--size WxH] [--pointer X,Y] [--debug-lines] [--level N] [--demo] [--seed S]\n" +
        "                       [--screen NAME] [--show-ad KIND] [--share TEXT] [--audio-out FILE.wav]\n" +
        "                       [--script FILE] [--edit N] [--content DIR] [--help]\n" +
        "       Ropeway.Desktop --preview-sheet FILE.png\n" +
        "  --frames N         quit after N frames (N >= 1)\n" +
        "  --screenshot FILE  save the last drawn frame as a PNG (its folder is created)\n" +
        "  --data-dir DIR     keep progress and settings in DIR\n" +
        "  --headless         no window: run N frames (needs --frames) at a fixed step and exit\n" +
        "  --size WxH         open the window W by H pixels (320x360 to 7680x4320; default 1280x800)\n" +
        "  --pointer X,Y      hold the mouse still at window pixel X,Y from the top left, not pressed\n" +
        "  --debug-lines      show the developer's debug lines (F3 switches them at any time)\n" +
        "  --level N          open level N straight away (N >= 1; past the last level the run fails)\n" +
        "  --demo             draw the shell's demo scene instead of the game\n" +
        "  --seed S           reserved: seed of the random source (a 32-bit integer)\n" +
        "  --screen NAME      after the first frame go to home, levels, play, pause, gameover-won or\n" +
        "                     gameover-lost (play, pause and game over use --level N, else the highest unlocked)\n" +
        "  --show-ad KIND     after the first frame ask for an interstitial, rewarded or banner placeholder ad\n" +
        "  --share TEXT       share a screenshot with TEXT once the first screen is drawn (screenshot.png in the data folder)\n" +
        "                     (F6, F7 and F8 ask for them at any time)\n" +
        "  --audio-out FILE   with --headless: write the run's sound, mixed in game time, as a WAV\n" +

        "  --script FILE      play a recorded input script (as the level tool stores them) instead of the mouse\n" +
        "  --preview-sheet FILE  draw every level small into a grid, save it as a PNG and exit\n" +
        "  --edit N           open level N in the level editor (the source tree's file when run from it)\n" +
        "  --content DIR      with --edit: edit the levels of the content folder DIR instead";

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
                case "--demo":
                    options = options with { Demo = true };
                    continue;
                case "--debug-lines":
                    options = options with { DebugLines = true };
                    continue;
                case "--frames" or "--screenshot" or "--data-dir" or "--level" or "--seed" or "--size" or "--pointer"
                    or "--screen" or "--show-ad" or "--preview-sheet" or "--share" or "--audio-out" or "--script" or "--edit" or "--content":
                    break;
                default:
                    error = flag.StartsWith('-') ? $"unknown flag {LogValue.Readable(flag)}" : $"unexpected argument '{LogValue.Readable(flag)}'";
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
                        error = $"--frames: '{LogValue.Readable(value)}' is not a whole number of at least 1";
                        return false;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--level":
                    if (!TryPositive(value, out int level))
                    {
                        error = $"--level: '{LogValue.Readable(value)}' is not a whole number of at least 1";
                        return false;
                    }

                    options = options with { Level = level };
                    break;
                case "--edit":
                    if (!TryPositive(value, out int edit))
                    {
                        error = $"--edit: '{LogValue.Readable(value)}' is not a whole number of at least 1";
                        return false;
                    }

                    options = options with { EditLevel = edit };
                    break;
                case "--content":
                    if (!IsPath(value))
                    {
                        error = $"--content: '{LogValue.Readable(value)}' is not a folder path";
                        return false;
                    }

                    options = options with { EditContent = value };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed: '{LogValue.Readable(value)}' is not a 32-bit integer";
                        return false;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    if (!IsPath(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot: '{LogValue.Readable(value)}' is not a path ending in .png";
                        return false;
                    }

                    options = options with { ScreenshotPath = value };
                    break;
                case "--data-dir":
                    if (!IsPath(value))
                    {
                        error = $"--data-dir: '{LogValue.Readable(value)}' is not a folder path";
                        return false;
                    }

                    options = options with { DataDirectory = value };
                    break;
                case "--size":
                    if (!TryPair(value, 'x', out int width, out int height)
                        || width < MinWindowSize.Width || width > MaxWindowSize.Width
                        || height < MinWindowSize.Height || height > MaxWindowSize.Height)
                    {
                        error = $"--size: '{LogValue.Readable(value)}' is not WIDTHxHEIGHT in pixels from {MinWindowSize.Width}x{MinWindowSize.Height} to {MaxWindowSize.Width}x{MaxWindowSize.Height}";
                        return false;
                    }

                    options = options with { WindowSize = new PixelSize(width, height) };
                    break;
                case "--pointer":
                    if (!TryPair(value, ',', out int x, out int y))
                    {
                        error = $"--pointer: '{LogValue.Readable(value)}' is not X,Y in whole pixels from the window's top left";
                        return false;
                    }

                    options = options with { PointerAt = new PixelPoint(x, y) };
                    break;
                case "--screen":
                    if (!TryName(ScreenNames, value, out var screen))
                    {
                        error = $"--screen: '{LogValue.Readable(value)}' is not one of {NameList(ScreenNames)}";
                        return false;
                    }

                    options = options with { Screen = screen };
                    break;
                case "--share":
                    options = options with { ShareText = value };
                    break;
                case "--script":
                    if (!IsPath(value))
                    {
                        error = $"--script: '{value}' is not a path";
                        return false;
                    }

                    options = options with { ScriptPath = value };
                    break;
                case "--show-ad":
                    if (!TryName(AdNames, value, out var ad))
                    {
                        error = $"--show-ad: '{LogValue.Readable(value)}' is not one of {NameList(AdNames)}";
                        return false;
                    }

                    options = options with { ShowAd = ad };
                    break;
                case "--audio-out":
                    if (!IsPath(value) || !value.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--audio-out: '{value}' is not a path ending in .wav";
                        return false;
                    }

                    options = options with { AudioOutPath = value };
                    break;
                case "--preview-sheet":
                    if (!IsPath(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--preview-sheet: '{LogValue.Readable(value)}' is not a path ending in .png";
                        return false;
                    }

                    options = options with { PreviewSheetPath = value };
                    break;
            }
        }

        // The sheet is a run of its own: its own window size, frames and throw-away progress.
        if (options.PreviewSheetPath != null && args.Count > 2)
        {
            error = "--preview-sheet takes no other flags";
            return false;
        }

        if (options.Demo && (options.Screen != null || options.ShowAd != null || options.ShareText != null))
        {
            error = (options.Screen != null ? "--screen" : options.ShowAd != null ? "--show-ad" : "--share") + ": the demo scene has no game screens or ads";
            return false;
        }

        if (options.Level != null && options.Screen is StartScreen.Home or StartScreen.Levels)
        {
            error = $"--screen {NameOf(ScreenNames, options.Screen.Value)}: shows no level, so --level N does not go with it";
            return false;
        }

        if (options.Headless)
        {
            string? drawnOnly = options.ScreenshotPath != null ? "--screenshot"
                : options.WindowSize != null ? "--size"
                : options.PointerAt != null ? "--pointer"
                : options.DebugLines ? "--debug-lines"
                : null;
            if (drawnOnly != null)
            {
                error = $"{drawnOnly}: nothing is drawn with --headless";
                return false;
            }
        }

        // A window's sound goes to the speaker as it plays; only a run in game time has a file's worth.
        if (options.AudioOutPath != null && !options.Headless)
        {
            error = "--audio-out needs --headless";
            return false;
        }

        if (options.EditLevel != null && (options.Headless || options.Demo || options.Level != null || options.Screen != null || options.ScriptPath != null))
        {
            error = "--edit: the editor opens in a window of its own, without --headless, --demo, --level, --screen or --script";
            return false;
        }

        if (options.EditContent != null && options.EditLevel == null)
        {
            error = "--content needs --edit N";
            return false;
        }

        if (options.Headless && options.Frames == null)
        {
            error = "--headless needs --frames N";
            return false;
        }

        return true;
    }

    // Two whole numbers of at most five digits around the separator: "1280x800", "640,360".
    static bool TryPair(string text, char separator, out int a, out int b)
    {
        a = b = 0;
        int at = text.IndexOf(separator);
        if (at <= 0 || at > 5 || text.Length - at - 1 is <= 0 or > 5)
            return false;
        return int.TryParse(text.AsSpan(0, at), NumberStyles.None, CultureInfo.InvariantCulture, out a)
            && int.TryParse(text.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out b);
    }

    static bool TryName<T>(IReadOnlyList<(string Name, T Value)> names, string text, out T value)
    {
        foreach (var (name, named) in names)
        {
            if (name == text)
            {
                value = named;
                return true;
            }
        }

        value = default!;
        return false;
    }

    static string NameOf<T>(IReadOnlyList<(string Name, T Value)> names, T value)
    {
        foreach (var (name, named) in names)
        {
            if (EqualityComparer<T>.Default.Equals(named, value))
                return name;
        }

        return value!.ToString()!;
    }

    static string NameList<T>(IReadOnlyList<(string Name, T Value)> names)
    {
        var list = new List<string>(names.Count);
        foreach (var (name, _) in names)
            list.Add(name);
        return string.Join(", ", list);
    }

    static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    // A value that starts with "--" is almost always a forgotten argument, not a file name.
    static bool IsPath(string text) =>
        !string.IsNullOrWhiteSpace(text) && !text.StartsWith("--", StringComparison.Ordinal) && text.IndexOf('\0') < 0;
}
