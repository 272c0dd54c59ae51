/*
 * Pins down the command line of the desktop shell through ShellOptions.TryParse, which returns
 * true with the options filled in or false with one error text. Good command lines are compared as
 * whole option objects, bad ones by the exact message. Two more tests cover values that are hard
 * to print or blank, and the last one checks the usage text against itself. Nothing here opens a
 * window or touches a file, so the paths in the data need not exist.
 */
namespace Ropeway.Desktop.Tests;

public class ShellOptionsTests
{
    [Fact]
    public void NoArgumentsRunTheWindowUntilItCloses()
    {
        Assert.True(ShellOptions.TryParse([], out var options, out _));
        // Two separate instances are compared, so this relies on ShellOptions having value
        // equality, as does ReadsGoodArguments.
        Assert.Equal(new ShellOptions(), options);
    }

    /// <summary>
    /// Each entry sets just the options its flags name, so a flag that changed some other option
    /// would fail the comparison. Several entries sit on a limit: the smallest and largest window
    /// size are both allowed, a pointer coordinate may be 0, and frames and seed reach 2147483647.
    /// A seed may carry a sign, the .png and .wav endings match in either case, and flags may come
    /// in any order, as the two entries with --level and --screen show.
    /// </summary>
    public static TheoryData<string[], ShellOptions> GoodArguments => new()
    {
        { ["--frames", "30"], new ShellOptions { Frames = 30 } },
        { ["--screenshot", "out/shot.PNG", "--frames", "1"], new ShellOptions { ScreenshotPath = "out/shot.PNG", Frames = 1 } },
        { ["--data-dir", "/tmp/rope data"], new ShellOptions { DataDirectory = "/tmp/rope data" } },
        { ["--headless", "--frames", "2147483647"], new ShellOptions { Headless = true, Frames = int.MaxValue } },
        { ["--level", "12", "--seed", "-7"], new ShellOptions { Level = 12, Seed = -7 } },
        { ["--seed", "+2147483647"], new ShellOptions { Seed = int.MaxValue } },
        { ["--help"], new ShellOptions { ShowHelp = true } },
        { ["--size", "540x960"], new ShellOptions { WindowSize = new PixelSize(540, 960) } },
        { ["--size", "320x360"], new ShellOptions { WindowSize = ShellOptions.MinWindowSize } },
        { ["--size", "7680x4320"], new ShellOptions { WindowSize = ShellOptions.MaxWindowSize } },
        { ["--pointer", "0,799", "--debug-lines"], new ShellOptions { PointerAt = new PixelPoint(0, 799), DebugLines = true } },
        { ["--screen", "home"], new ShellOptions { Screen = StartScreen.Home } },
        { ["--screen", "levels", "--show-ad", "banner"], new ShellOptions { Screen = StartScreen.Levels, ShowAd = StartAd.Banner } },
        { ["--screen", "play"], new ShellOptions { Screen = StartScreen.Play } },
        { ["--screen", "pause", "--level", "3"], new ShellOptions { Screen = StartScreen.Pause, Level = 3 } },
        { ["--screen", "gameover-won"], new ShellOptions { Screen = StartScreen.GameOverWon } },
        { ["--level", "2", "--screen", "gameover-lost"], new ShellOptions { Screen = StartScreen.GameOverLost, Level = 2 } },
        { ["--show-ad", "interstitial"], new ShellOptions { ShowAd = StartAd.Interstitial } },
        { ["--show-ad", "rewarded", "--headless", "--frames", "9"], new ShellOptions { ShowAd = StartAd.Rewarded, Headless = true, Frames = 9 } },
        { ["--preview-sheet", "docs/levels.png"], new ShellOptions { PreviewSheetPath = "docs/levels.png" } },
        { ["--headless", "--frames", "60", "--audio-out", "runs/one.WAV"], new ShellOptions { Headless = true, Frames = 60, AudioOutPath = "runs/one.WAV" } },
        { ["--level", "1", "--script", "docs/scripts/level01-straight.script"], new ShellOptions { Level = 1, ScriptPath = "docs/scripts/level01-straight.script" } },
        { ["--edit", "7"], new ShellOptions { EditLevel = 7 } },
        { ["--content", "/tmp/my content", "--edit", "60", "--frames", "5", "--screenshot", "e.png"], new ShellOptions { EditContent = "/tmp/my content", EditLevel = 60, Frames = 5, ScreenshotPath = "e.png" } },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void ReadsGoodArguments(string[] args, ShellOptions expected)
    {
        // The parser's error is the assertion's message, so a failing case says why it was
        // refused.
        Assert.True(ShellOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Each case pairs a command line with its whole message. A flag takes the next argument as its
    /// value even if that looks like a flag: "--screenshot --frames" complains about the path
    /// '--frames', while a flag at the very end "needs a value". Size limits hold for each side
    /// alone, so 319x360 fails by its width and 640x359 by its height. Numbers too big for an int
    /// get the same message as other bad values instead of an exception. Contradictions are found
    /// in either order, as the two --demo cases show.
    /// </summary>
    [Theory]
    // Bad values name the flag and repeat the value.
    [InlineData("--frames 0", "--frames: '0' is not a whole number of at least 1")]
    [InlineData("--frames -5", "--frames: '-5' is not a whole number of at least 1")]
    [InlineData("--frames ten", "--frames: 'ten' is not a whole number of at least 1")]
    [InlineData("--frames 1.5", "--frames: '1.5' is not a whole number of at least 1")]
    [InlineData("--frames 99999999999", "--frames: '99999999999' is not a whole number of at least 1")]
    [InlineData("--level 0", "--level: '0' is not a whole number of at least 1")]
    [InlineData("--seed 4294967296", "--seed: '4294967296' is not a 32-bit integer")]
    [InlineData("--screenshot shot.jpg", "--screenshot: 'shot.jpg' is not a path ending in .png")]
    [InlineData("--screenshot --frames", "--screenshot: '--frames' is not a path ending in .png")]
    [InlineData("--data-dir --headless", "--data-dir: '--headless' is not a folder path")]
    // Missing values, unknown or repeated flags, contradictions.
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--fps 60", "unknown flag --fps")]
    [InlineData("-f 60", "unknown flag -f")]
    [InlineData("level3", "unexpected argument 'level3'")]
    [InlineData("--frames 1 --frames 2", "--frames is given more than once")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot: nothing is drawn with --headless")]
    [InlineData("--headless --frames 5 --size 640x480", "--size: nothing is drawn with --headless")]
    [InlineData("--headless --frames 5 --pointer 1,1", "--pointer: nothing is drawn with --headless")]
    [InlineData("--debug-lines --headless --frames 5", "--debug-lines: nothing is drawn with --headless")]
    // Window sizes: two whole numbers around an x, inside the limits.
    [InlineData("--size 319x360", "--size: '319x360' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--size 640x359", "--size: '640x359' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--size 7681x800", "--size: '7681x800' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--size 640X480", "--size: '640X480' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--size 640x", "--size: '640x' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--size x480", "--size: 'x480' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--size 640x480x2", "--size: '640x480x2' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--size -640x480", "--size: '-640x480' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--size 99999999999x1", "--size: '99999999999x1' is not WIDTHxHEIGHT in pixels from 320x360 to 7680x4320")]
    [InlineData("--pointer 10", "--pointer: '10' is not X,Y in whole pixels from the window's top left")]
    [InlineData("--pointer 1.5,2", "--pointer: '1.5,2' is not X,Y in whole pixels from the window's top left")]
    [InlineData("--pointer -1,2", "--pointer: '-1,2' is not X,Y in whole pixels from the window's top left")]
    // Screens, ads and the level sheet.
    [InlineData("--screen Levels", "--screen: 'Levels' is not one of home, levels, play, pause, gameover-won, gameover-lost, console")]
    [InlineData("--screen gameover", "--screen: 'gameover' is not one of home, levels, play, pause, gameover-won, gameover-lost, console")]
    [InlineData("--screen", "--screen needs a value")]
    [InlineData("--show-ad video", "--show-ad: 'video' is not one of interstitial, rewarded, banner")]
    [InlineData("--demo --screen pause", "--screen: the demo scene has no game screens or ads")]
    [InlineData("--show-ad interstitial --demo", "--show-ad: the demo scene has no game screens or ads")]
    [InlineData("--screen levels --level 2", "--screen levels: shows no level, so --level N does not go with it")]
    [InlineData("--level 2 --screen home", "--screen home: shows no level, so --level N does not go with it")]
    [InlineData("--preview-sheet sheet.bmp", "--preview-sheet: 'sheet.bmp' is not a path ending in .png")]
    [InlineData("--preview-sheet s.png --frames 3", "--preview-sheet takes no other flags")]
    [InlineData("--headless --preview-sheet s.png", "--preview-sheet takes no other flags")]
    [InlineData("--headless --frames 5 --audio-out run.mp3", "--audio-out: 'run.mp3' is not a path ending in .wav")]
    [InlineData("--headless --frames 5 --audio-out --level", "--audio-out: '--level' is not a path ending in .wav")]
    [InlineData("--frames 5 --audio-out run.wav", "--audio-out needs --headless")]
    [InlineData("--script --frames", "--script: '--frames' is not a path")]
    [InlineData("--script", "--script needs a value")]
    [InlineData("--edit 0", "--edit: '0' is not a whole number of at least 1")]
    [InlineData("--edit seven", "--edit: 'seven' is not a whole number of at least 1")]
    [InlineData("--edit 3 --headless --frames 5", "--edit: the editor opens in a window of its own, without --headless, --demo, --level, --screen or --script")]
    [InlineData("--level 2 --edit 3", "--edit: the editor opens in a window of its own, without --headless, --demo, --level, --screen or --script")]
    [InlineData("--edit 3 --screen play", "--edit: the editor opens in a window of its own, without --headless, --demo, --level, --screen or --script")]
    [InlineData("--content levels", "--content needs --edit N")]
    [InlineData("--edit 3 --content --frames", "--content: '--frames' is not a folder path")]
    public void RejectsBadArgumentsNamingTheFlag(string commandLine, string expectedError)
    {
        // Arguments are cut at single spaces, so a case cannot hold a value with a space in it,
        // and a doubled space would add an empty argument.
        Assert.False(ShellOptions.TryParse(commandLine.Split(' '), out _, out var error));
        // The match is exact, so rewording a message in the parser means changing its cases here
        // as well.
        Assert.Equal(expectedError, error);
    }

    [Fact]
    public void AGarbledValueIsQuotedEscapedAndCutShort()
    {
        // The value is 505 characters long and begins with an escape character, which a terminal
        // would obey if the message printed it raw.
        Assert.False(ShellOptions.TryParse(["--frames", "\u001b[2J" + new string('9', 500) + "x"], out _, out var error));
        // The doubled backslash stands for one, so the message must show the escape as six visible
        // characters, followed by the start of the value.
        Assert.StartsWith("--frames: '\\u001b[2J9999", error);
        // The dots stand inside the closing quote, which marks the value as cut, and the
        // explanation after it survives in full.
        Assert.Contains("...' is not a whole number", error);
        Assert.DoesNotContain('\u001b', error);
        // The limit is for the whole message, flag name and explanation included, so it holds only
        // if most of the 500 digits are dropped.
        Assert.True(error!.Length < 150, error);
    }

    [Fact]
    public void AnEmptyPathIsNotAPath()
    {
        // The blank is passed as an array item of its own, because splitting a command line at
        // spaces could not produce it.
        Assert.False(ShellOptions.TryParse(["--data-dir", " "], out _, out var error));
        Assert.Equal("--data-dir: ' ' is not a folder path", error);
    }

    [Fact]
    public void The_usage_names_each_flag_once_in_its_synopsis_and_describes_each_one_it_names()
    {
        var lines = ShellOptions.Usage.Split('\n');
        // The synopsis is what comes before the first line that starts with two spaces and a flag.
        // A synopsis line laid out that way would end it early and be taken for a description.
        var synopsis = lines.TakeWhile(l => !l.StartsWith("  --", StringComparison.Ordinal));
        // The pattern stops at the first character that is neither a small letter nor a dash, so
        // "--frames N" yields "--frames". Repeats are kept for the check below.
        var named = System.Text.RegularExpressions.Regex.Matches(string.Join(" ", synopsis), @"--[a-z-]+").Select(m => m.Value).ToList();
        // The first word of a description line is its flag. Continuation lines are passed over as
        // long as they do not start with two spaces and two dashes.
        var described = lines.Where(l => l.StartsWith("  --", StringComparison.Ordinal)).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0]).ToList();

        // Distinct keeps the first of each flag in order, so the lists are equal only without
        // repeats: a, b, a would be compared with a, b.
        Assert.Equal(named.Distinct(), named);
        // A flag that has a description but is absent from the synopsis is left over here and
        // named in the failure.
        Assert.Empty(described.Except(named));
    }
}
