using Ropeway.Platform.Resources;

namespace Ropeway.Platform.Tests.Resources;

public class ContentExceptionTests
{
    [Theory]
    // An object as written in a level file: its layout is not the value's.
    [InlineData("{\n    \"type\": \"Gear\",\r\n    \"speed\": 0\n}", "{ \"type\": \"Gear\", \"speed\": 0 }")]
    [InlineData("[1,\n 2]", "[1, 2]")]
    [InlineData("\"plain\"", "\"plain\"")]
    // A string that got a terminal escape into the file must not reach the terminal as one.
    [InlineData("\"\u001b[31mred\"", "\"\\u001b[31mred\"")]
    [InlineData(null, "missing")]
    public void The_value_is_quoted_on_one_readable_line(string? value, string shown)
    {
        var ex = new ContentException("content/levels/Level07.json", "/children/3", value, "speed must be above 0");
        Assert.Equal($"content/levels/Level07.json: /children/3: speed must be above 0 (value: {shown})", ex.Message);
        Assert.Equal(value, ex.Value);
    }

    [Fact]
    public void A_long_value_is_cut_and_says_so()
    {
        string value = "[" + string.Join(",\n  ", Enumerable.Range(0, 100)) + "]";
        var ex = new ContentException("f.json", "/a", value, "too many");
        string shown = ex.Message[(ex.Message.IndexOf("(value: ", StringComparison.Ordinal) + 8)..^1];
        Assert.StartsWith("[0, 1, 2, ", shown);
        Assert.EndsWith("...", shown);
        Assert.True(shown.Length <= 80, shown);
        Assert.DoesNotContain('\n', ex.Message);
    }
}
