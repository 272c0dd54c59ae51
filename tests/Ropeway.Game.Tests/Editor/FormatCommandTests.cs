/*
 * Runs the level tool's format command in-process on a temporary content directory and checks exit
 * codes, output and file text. The constructor copies two shipped levels there, so a test can
 * spoil one and use the other as the tidy counterpart. xUnit makes a new instance for each test,
 * so the tests share no files.
 */
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;

namespace Ropeway.Game.Tests.Editor;

public sealed class FormatCommandTests : IDisposable
{
    readonly string _content = Path.Combine(Path.GetTempPath(), "ropeway-format-" + Guid.NewGuid().ToString("N"));

    public FormatCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "levels"));
        File.Copy(Path.Combine(PlayHarness.ShippedContent, "levels", "Level01.json"), Path.Combine(_content, "levels", "Level01.json"));
        File.Copy(Path.Combine(PlayHarness.ShippedContent, "levels", "Level02.json"), Path.Combine(_content, "levels", "Level02.json"));
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    (int Code, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = Program.Run([.. args, "--content", _content], output, new StringWriter());
        return (code, output.ToString());
    }

    [Fact]
    public void Check_lists_a_file_out_of_form_and_changes_nothing_until_asked()
    {
        var path = Path.Combine(_content, "levels", "Level02.json");
        var shipped = File.ReadAllText(path);
        // Doubled line breaks leave the JSON's meaning alone, so only the form is at fault.
        var untidy = shipped.Replace("\n", "\n\n", StringComparison.Ordinal);
        File.WriteAllText(path, untidy);

        var (code, output) = Run("format", "--check");
        Assert.Equal(1, code);
        Assert.Contains("Level02.json", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Level01.json", output, StringComparison.Ordinal);
        // The check reports through exit code 1 and must leave the file as it was; the plain
        // command below rewrites it.
        Assert.Equal(untidy, File.ReadAllText(path));

        Assert.Equal(0, Run("format").Code);
        Assert.Equal(shipped, File.ReadAllText(path));
        Assert.Equal(0, Run("format", "--check").Code);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_named_and_fails()
    {
        File.WriteAllText(Path.Combine(_content, "levels", "Level02.json"), "{ \"name\": ");
        var errors = new StringWriter();
        // Calls the program directly because Run drops the error writer, where the file's name is
        // expected.
        int code = Program.Run(["format", "--content", _content], new StringWriter(), errors);
        Assert.Equal(1, code);
        Assert.Contains("Level02.json", errors.ToString(), StringComparison.Ordinal);
    }
}
