/*
 * Checks how LogValue.Readable makes a string fit for one log line: control characters, direction
 * overrides and lone surrogates become visible escapes, and long values are shortened with three
 * dots.
 */
using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Tests.Services;

public class LogValueTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("two\nlines\r\tand tab", "two\\nlines\\r\\tand tab")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("a\u0000b\u007fc", "a\\u0000b\\u007fc")]
    [InlineData("evil\u202Etxt.exe", "evil\\u202etxt.exe")]
    [InlineData("pair \ud83d\ude00 kept", "pair \ud83d\ude00 kept")]
    public void Control_characters_are_written_as_escapes(string? value, string expected) =>
        Assert.Equal(expected, LogValue.Readable(value));

    /// <summary>
    /// The lone half is added at run time, since attribute strings are stored as UTF-8, which
    /// cannot hold it.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_written_as_an_escape() =>
        Assert.Equal("lone \\ud800 half", LogValue.Readable("lone " + (char)0xD800 + " half"));

    /// <summary>
    /// The limit includes the dots, which leaves 7 of 10 characters for text. An escape or
    /// surrogate pair that would straddle the cut is dropped whole, so "012345\n789" keeps only
    /// six.
    /// </summary>
    [Theory]
    [InlineData(10, "0123456789", "0123456789")]
    [InlineData(10, "0123456789A", "0123456...")]
    [InlineData(10, "012345\n789", "012345...")]
    [InlineData(10, "01234\ud83d\ude006789", "01234\ud83d\ude00...")]
    [InlineData(10, "012345\ud83d\ude00789", "012345...")]
    public void A_long_value_is_cut_whole_escapes_first(int max, string value, string expected)
    {
        var shown = LogValue.Readable(value, max);
        Assert.Equal(expected, shown);
        Assert.True(shown.Length <= max);
    }

    [Fact]
    public void A_huge_value_comes_out_short()
    {
        var shown = LogValue.Readable(new string('\u0001', 1_000_000));
        // Each character becomes a six-character escape, so cutting between escapes can leave the
        // result a few characters under the limit.
        Assert.InRange(shown.Length, LogValue.DefaultMaxLength - 8, LogValue.DefaultMaxLength);
        Assert.EndsWith("...", shown);
    }
}
