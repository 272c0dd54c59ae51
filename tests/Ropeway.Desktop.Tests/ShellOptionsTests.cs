namespace Ropeway.Desktop.Tests;

public class ShellOptionsTests
{
    [Fact]
    public void NoArgumentsRunTheWindowUntilItCloses()
    {
        Assert.True(ShellOptions.TryParse([], out var options, out _));
        Assert.Equal(new ShellOptions(), options);
    }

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
        { ["--size", "320x200"], new ShellOptions { WindowSize = ShellOptions.MinWindowSize } },
        { ["--size", "7680x4320"], new ShellOptions { WindowSize = ShellOptions.MaxWindowSize } },
        { ["--pointer", "0,799", "--debug-lines"], new ShellOptions { PointerAt = new PixelPoint(0, 799), DebugLines = true } },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void ReadsGoodArguments(string[] args, ShellOptions expected)
    {
        Assert.True(ShellOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(expected, options);
    }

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
    [InlineData("--size 319x200", "--size: '319x200' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--size 640x199", "--size: '640x199' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--size 7681x800", "--size: '7681x800' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--size 640X480", "--size: '640X480' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--size 640x", "--size: '640x' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--size x480", "--size: 'x480' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--size 640x480x2", "--size: '640x480x2' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--size -640x480", "--size: '-640x480' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--size 99999999999x1", "--size: '99999999999x1' is not WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--pointer 10", "--pointer: '10' is not X,Y in whole pixels from the window's top left")]
    [InlineData("--pointer 1.5,2", "--pointer: '1.5,2' is not X,Y in whole pixels from the window's top left")]
    [InlineData("--pointer -1,2", "--pointer: '-1,2' is not X,Y in whole pixels from the window's top left")]
    public void RejectsBadArgumentsNamingTheFlag(string commandLine, string expectedError)
    {
        Assert.False(ShellOptions.TryParse(commandLine.Split(' '), out _, out var error));
        Assert.Equal(expectedError, error);
    }

    [Fact]
    public void AnEmptyPathIsNotAPath()
    {
        Assert.False(ShellOptions.TryParse(["--data-dir", " "], out _, out var error));
        Assert.Equal("--data-dir: ' ' is not a folder path", error);
    }
}
