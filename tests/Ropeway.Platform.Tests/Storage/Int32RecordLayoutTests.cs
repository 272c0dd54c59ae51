/*
 * Checks what Int32RecordLayout demands of its class, library and member names, and that a layout
 * is independent of the array it was built from.
 */
using Ropeway.Platform.Storage.Nrbf;

namespace Ropeway.Platform.Tests.Storage;

public class Int32RecordLayoutTests
{
    const string Library = PlayerDataStreams.LibraryName;

    /// <summary>
    /// Each case breaks one argument and keeps the other two valid, so a refusal can be traced to
    /// that argument.
    /// </summary>
    public static TheoryData<string, string, string[]> BadLayouts => new()
    {
        { "", Library, ["a"] },
        { "List`1[[System.Int32]]", Library, ["a"] },
        { "PlayerData[]", Library, ["a"] },
        { "PlayerData, Assembly-CSharp", Library, ["a"] },
        { "PlayerData", "", ["a"] },
        { "PlayerData", Library, ["a", "a"] },
        { "PlayerData", Library, ["a", ""] },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void Refuses_names_a_stream_could_not_bind_back(string className, string libraryName, string[] members) =>
        Assert.ThrowsAny<ArgumentException>(() => new Int32RecordLayout(className, libraryName, members));

    [Fact]
    public void Refuses_a_name_that_is_not_valid_utf16()
    {
        // Kept out of the table above: the test runner's data serialisation would repair the lone surrogate.
        Assert.Throws<ArgumentException>(() => new Int32RecordLayout("PlayerData", Library, ["level\uD800"]));
    }

    [Fact]
    public void Keeps_member_order_and_a_copy_of_the_names()
    {
        string[] members = ["levelUnlocked", "currentLevel"];
        var layout = new Int32RecordLayout("PlayerData", Library, members);
        // A layout holding the caller's array would now show "changed". The names are also not in
        // alphabetical order, so sorting them would fail too.
        members[0] = "changed";

        Assert.Equal(["levelUnlocked", "currentLevel"], layout.MemberNames);
    }
}
