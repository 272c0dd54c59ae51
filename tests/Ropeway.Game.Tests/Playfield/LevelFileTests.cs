using Ropeway.Game.Playfield;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Playfield;

public sealed class LevelFileTests : IDisposable
{
    readonly FixtureContent _content = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    [Theory]
    [InlineData(1, "Levels/Level01")]
    [InlineData(9, "Levels/Level09")]
    [InlineData(10, "Levels/Level10")]
    [InlineData(100, "Levels/Level100")]
    public void Level_numbers_name_their_files(int level, string path) => Assert.Equal(path, LevelFile.PathOf(level));

    [Fact]
    public void Every_shipped_level_loads_clean()
    {
        var store = new ContentStore(PlayHarness.ShippedContent);
        for (int level = 1; level <= 6; level++)
            Assert.Equal("Level0" + level, LevelFile.Load(store, LevelFile.PathOf(level)).RootName);
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    public static TheoryData<string, string, string, string?> BadLevels => new()
    {
        // A field of the wrong kind, caught by the template reader.
        { "\"totalPerson\": 3", "\"totalPerson\": \"five\"", "/components/0/totalPerson", "\"five\"" },
        // An obstacle whose points lie on one line.
        { "\"margin\": 0.35", "\"margin\": 0.35, \"obstacles\": [[[0, 0], [1, 1], [2, 2]]]", "/components/2/obstacles/0", "[[0, 0], [1, 1], [2, 2]]" },
        // An outline with too few points.
        { "\"margin\": 0.35", "\"margin\": 0.35, \"outer\": [[0, 0], [1, 0]]", "/components/2/outer", "[[0, 0], [1, 0]]" },
        { "\"margin\": 0.35", "\"margin\": -1", "/components/2/margin", "-1" },
        // A reference to a child that is not there.
        { "{ \"ref\": \"StartLand/Anchor\" }", "{ \"ref\": \"StartLand/Ancor\" }", "/children/3/components/0/tfFrom/ref", "\"StartLand/Ancor\"" },
        // A field the component does not have.
        { "\"type\": \"LevelScript\",", "\"type\": \"TransferController\",", "/components/0/totalPerson", "3" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_field_fails_with_file_pointer_and_value(string good, string bad, string pointer, string? value)
    {
        var json = FixtureContent.Level();
        Assert.Contains(good, json);
        var path = _content.Write("Broken", json.Replace(good, bad, StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_content.Root), path));

        Assert.Equal("content/Levels/Broken.json", error.File);
        Assert.Equal(pointer, error.Pointer);
        Assert.Equal(value, error.Value);
        Assert.Contains(error.File, error.Message);
        Assert.Contains(pointer, error.Message);
    }

    [Fact]
    public void A_root_without_a_level_session_is_refused()
    {
        var json = FixtureContent.Level().Replace("{ \"type\": \"LevelScript\", \"totalPerson\": 3, \"startLandScript\": { \"ref\": \"StartLand\" }, \"endLandScript\": { \"ref\": \"EndLand\" }, \"transferController\": { \"ref\": \"\" } },", "", StringComparison.Ordinal);
        var path = _content.Write("NoSession", json);

        var error = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_content.Root), path));

        Assert.Equal("/components", error.Pointer);
        Assert.Contains("LevelScript", error.Problem);
    }

    [Fact]
    public void A_level_may_name_its_components_with_component_instead_of_type()
    {
        var json = FixtureContent.Level().Replace("\"type\": \"", "\"component\": \"", StringComparison.Ordinal);
        Assert.DoesNotContain("\"type\": \"LevelScript\"", json);
        var path = _content.Write("Named", json);

        Assert.NotNull(LevelFile.Load(new ContentStore(_content.Root), path));
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(3, 2, true)]
    public void A_head_count_that_differs_from_the_people_placed_is_warned_about(int people, int totalPerson, bool warned)
    {
        var waiting = """{ "name": "Waiting1", "template": "Prefabs/WaitingPerson", "position": [0, -1] },""";
        var path = _content.Write("Count", FixtureContent.Level(people: people - 1, totalPerson: totalPerson, extraChildren: waiting));

        LevelFile.Load(new ContentStore(_content.Root), path);

        var warnings = _log.Messages(LogLevel.Warning).Where(m => m.Contains("/components/0/totalPerson", StringComparison.Ordinal)).ToList();
        Assert.Equal(warned, warnings.Count == 1);
        if (warned)
            Assert.Contains("content/Levels/Count.json", warnings[0]);
    }
}
