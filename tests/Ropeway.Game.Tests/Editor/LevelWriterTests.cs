/*
 * Checks that LevelDocument turns any level text into one fixed written form without changing its
 * values. Fixed examples pin the form itself, the shipped levels must already be in it, and random
 * trees look for cases the examples miss. Most tests go through Write, which parses and writes
 * back, and several write the result again, since text already in the form must come out
 * unchanged. The last theory covers input that Parse must refuse with an error naming the file.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ropeway.Game.Editor;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Editor;

public sealed class LevelWriterTests
{
    /// <summary>
    /// The list is read from the shipped content, so a level added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> ShippedLevels => [.. new LevelFiles(PlayHarness.ShippedContent).Levels()];

    static string Write(string text) => LevelDocument.Parse("test.json", text).ToText();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_in_the_written_form(int level)
    {
        var path = new LevelFiles(PlayHarness.ShippedContent).LevelPath(level);
        var bytes = File.ReadAllBytes(path);
        // GetString keeps a byte-order mark as a character, where File.ReadAllText would drop it,
        // so a level saved with one fails here.
        Assert.Equal(Encoding.UTF8.GetString(bytes), LevelDocument.Parse(path, bytes).ToText());
    }

    /// <summary>Input as an author might write it, and the one form it must come out in.</summary>
    public static TheoryData<string, string, string> Forms => new()
    {
        {
            "header kept, inner comments and trailing commas dropped",
            "// Level99: a test.\r\n{ \"name\": \"L\", // the root\n \"children\": [ {\"name\": \"A\",}, ], }",
            "// Level99: a test.\n{\"name\": \"L\", \"children\": [{\"name\": \"A\"}]}\n"
        },
        {
            "no header",
            "{\"name\":\"L\"}",
            "{\"name\": \"L\"}\n"
        },
        {
            "byte-order mark dropped",
            "\uFEFF{\"name\":\"L\"}",
            "{\"name\": \"L\"}\n"
        },
        {
            "an object's keys in the one order, unknown keys after them as written",
            "{\"children\": [], \"zeta\": 1, \"position\": [1, 2], \"name\": \"L\", \"alpha\": 2, \"template\": \"Prefabs/Wall\"}",
            "{\"name\": \"L\", \"template\": \"Prefabs/Wall\", \"position\": [1, 2], \"children\": [], \"zeta\": 1, \"alpha\": 2}\n"
        },
        {
            "a component's class first, its fields as written; \"set\" keeps its order",
            "{\"components\": [{\"speed\": 1, \"type\": \"Gear\", \"a\": 2}], \"set\": {\"z\": {\"position\": [0, 0]}, \"a\": {}}, \"name\": \"L\"}",
            "{\"name\": \"L\", \"set\": {\"z\": {\"position\": [0, 0]}, \"a\": {}}, \"components\": [{\"type\": \"Gear\", \"speed\": 1, \"a\": 2}]}\n"
        },
        {
            "\"component\" names the class when \"type\" is a field",
            "{\"name\": \"L\", \"components\": [{\"type\": \"Move\", \"component\": \"GearScript\"}]}",
            "{\"name\": \"L\", \"components\": [{\"component\": \"GearScript\", \"type\": \"Move\"}]}\n"
        },
        {
            "numbers and strings as written",
            "{\"name\": \"L\\u00e9 \\\"q\\\" \\\\ é\", \"n\": [2.0, 0.30000000000000004, 1e-7, -0, 12345678901234567890]}",
            "{\"name\": \"Lé \\\"q\\\" \\\\ é\", \"n\": [2.0, 0.30000000000000004, 1e-7, -0, 12345678901234567890]}\n"
        },
        {
            "too long for a line: expanded one entry a line, short parts kept on one line",
            "{\"name\": \"L\", \"children\": [{\"name\": \"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA\", \"position\": [1, 2]}, {\"name\": \"BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB\", \"components\": [], \"children\": [{}]}]}",
            """
            {
              "name": "L",
              "children": [
                {"name": "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", "position": [1, 2]},
                {"name": "BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB", "components": [], "children": [{}]}
              ]
            }

            """.ReplaceLineEndings("\n")
        },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Writes_one_form(string because, string input, string expected)
    {
        Assert.True(expected == Write(input), because + ":\n" + Write(input));
        // The expected text is fed back in: the form must be its own result, or saving twice would
        // give two different files.
        Assert.Equal(expected, Write(expected));
    }

    [Theory]
    [InlineData(119, true)]
    [InlineData(120, true)]
    [InlineData(121, false)]
    public void A_line_holds_up_to_the_width(int length, bool oneLine)
    {
        // {"name": "…"} with the root on the first line: 12 characters around the name.
        var text = Write("{\"name\": \"" + new string('x', length - 12) + "\"}");
        // A length of 120 means 108 letters and must stay on one line; 121 means 109 and must
        // break. The closing line break is trimmed first, because the written form ends with one
        // either way.
        Assert.Equal(oneLine, text.TrimEnd('\n').IndexOf('\n') < 0);
    }

    [Fact]
    public void Writing_changes_no_value_of_a_shipped_level()
    {
        // Shuffled key order and every line expanded: the written form must still read back the same.
        foreach (int level in new LevelFiles(PlayHarness.ShippedContent).Levels())
        {
            var path = new LevelFiles(PlayHarness.ShippedContent).LevelPath(level);
            var original = LevelDocument.Parse(path, File.ReadAllBytes(path));
            // ToJsonString also escapes letters outside ASCII by default, so strings may come back
            // spelled differently as well as laid out differently.
            var expanded = original.Root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            // The root does not carry the header comment, so it is put back in front; without it
            // the two texts could not match.
            var again = LevelDocument.Parse(path, original.Header + "\n" + expanded);
            Assert.Equal(original.ToText(), again.ToText());
            // JsonNode.Parse takes no comments by default, so the text is cut at its first line
            // break and only the rest is parsed. This relies on the header being exactly one line.
            Assert.True(JsonNode.DeepEquals(original.Root, JsonNode.Parse(again.ToText().Split('\n', 2)[1])));
        }
    }

    /// <summary>
    /// Keys with a set place in the order are mixed with unknown ones, so a random object tests
    /// both the sorting and the keeping of the rest.
    /// </summary>
    static readonly string[] s_keys = ["name", "template", "tag", "position", "set", "components", "children", "type", "component", "", "a/b", "~", "é", "zeta"];
    /// <summary>
    /// Spellings that a trip through a number type could change: 2.0 might lose its zero, and the
    /// twenty-digit number does not fit a long.
    /// </summary>
    static readonly string[] s_numbers = ["0", "-0", "2.0", "1e-7", "1E+300", "0.30000000000000004", "-12345678901234567890", "7"];
    /// <summary>
    /// The 130 letters alone are longer than a line may be, which forces the case where a value
    /// runs past the width.
    /// </summary>
    static readonly string[] s_strings = ["", "a\"b", "back\\slash", "line\nbreak", "tab\t", "\u00e9", "\ud83d\ude00", "Prefabs/Hazards/Gear", new string('w', 130)];

    /// <summary>
    /// Builds a random JSON value as text. At depth 0 the pick is among numbers, strings and
    /// literals only, which ends the recursion; above that, three picks in six are such values, two
    /// an object and one an array.
    /// </summary>
    static string RandomJson(Random random, int depth)
    {
        int pick = depth <= 0 ? random.Next(3) : random.Next(6);
        switch (pick)
        {
            case 0: return s_numbers[random.Next(s_numbers.Length)];
            case 1: return JsonSerializer.Serialize(s_strings[random.Next(s_strings.Length)]);
            case 2: return random.Next(3) switch { 0 => "true", 1 => "false", _ => "null" };
            case 3:
            case 4:
                var keys = new HashSet<string>();
                int count = random.Next(7);
                var members = new List<string>();
                for (int i = 0; i < count; i++)
                {
                    var key = s_keys[random.Next(s_keys.Length)];
                    // A key drawn twice is skipped, because Parse refuses an object with duplicate
                    // keys. The count is therefore an upper limit on the members, not their
                    // number.
                    if (keys.Add(key))
                        members.Add($"\"{key}\": {RandomJson(random, depth - 1)}");
                }

                return "{" + string.Join(", ", members) + "}";
            default:
                var items = new List<string>();
                for (int i = random.Next(6); i > 0; i--)
                    items.Add(RandomJson(random, depth - 1));
                return "[" + string.Join(",", items) + "]";
        }
    }

    [Fact]
    public void Any_tree_comes_out_the_same_value_in_one_form_within_the_width()
    {
        // The fixed seed gives the same 400 trees on each run, so a failure can be repeated.
        var random = new Random(18);
        for (int n = 0; n < 400; n++)
        {
            // A level must be one JSON object, so the random values are placed as children of a
            // named root.
            var input = "{\"name\": \"L\", \"children\": [" + RandomJson(random, 6) + ", " + RandomJson(random, 4) + "]}";
            var once = Write(input);
            Assert.Equal(once, Write(once));
            // DeepEquals ignores the order of an object's keys, which the writer may change, but
            // not the order of an array's entries.
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(input), JsonNode.Parse(once)), input);
            // Only a single long value runs past the width: an object or array that does not fit is expanded.
            // (None of the strings here holds a brace or a bracket.)
            foreach (var line in once.Split('\n'))
                Assert.True(line.Length <= LevelWriter.Width || (!line.Contains('{') && !line.Contains('[')), line);
        }
    }

    [Theory]
    [InlineData("{\"name\": ", "not valid JSON")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{\"name\": \"a\", \"name\": \"b\"}", "cannot be edited")]
    [InlineData("{\"name\": \"\\ud800\"}", "lone surrogate")]
    public void A_file_that_cannot_be_read_names_the_file(string text, string problem)
    {
        var error = Assert.Throws<ContentException>(() => LevelDocument.Parse("content/levels/Level77.json", text));
        Assert.Equal("content/levels/Level77.json", error.File);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }
}
