/*
 * Checks two list helpers: one finds the element that follows a given one in a cycle, the other
 * strips nulls. The stripping works in place and returns the instance it was given, so it passes
 * null through but throws on a sequence it can't modify.
 */
using System.Collections.ObjectModel;
using Ropeway.Game.Util;

namespace Ropeway.Game.Tests.Util;

public sealed class ListExtensionsTests
{
    /// <summary>
    /// In "aba" the first 'a' counts, so 'b' follows; the last one would wrap round to 'a'. An
    /// element that isn't there gives the first one, as an index of -1 plus 1 would.
    /// </summary>
    [Theory]
    [InlineData("abc", 'a', 'b')]
    [InlineData("abc", 'b', 'c')]
    [InlineData("abc", 'c', 'a')]
    [InlineData("abc", 'x', 'a')]
    [InlineData("aba", 'a', 'b')]
    [InlineData("a", 'a', 'a')]
    public void GetNextInCycle_gives_the_element_after_the_first_occurrence_wrapping_round(string items, char element, char next)
    {
        var list = items.ToList();

        Assert.Equal(next, list.GetNextInCycle(element));
    }

    [Fact]
    public void GetNextInCycle_on_an_empty_list_says_what_is_wrong()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new List<string>().GetNextInCycle("a"));

        Assert.Contains("at least one element", error.Message);
    }

    /// <summary>
    /// Adjacent nulls are included because a forward loop that removes by index would skip the
    /// second one.
    /// </summary>
    public static TheoryData<string?[], string[]> NullRemovals => new()
    {
        { ["a", null, null, "b", null], ["a", "b"] },
        { [null, null], [] },
        { [null, "a"], ["a"] },
        { ["a", "b"], ["a", "b"] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(NullRemovals))]
    public void RemoveEmptyElements_removes_nulls_in_place_keeping_the_order(string?[] items, string[] expected)
    {
        var list = new List<string?>(items);

        var result = list.RemoveEmptyElements();

        // The same instance must come back, so the caller's own list is what changed.
        Assert.Same(list, result);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void RemoveEmptyElements_removes_empty_values_of_nullable_structs_too()
    {
        // Here null is a struct without a value and not a null reference, and it has to be
        // recognised too.
        var list = new List<int?> { 1, null, 2, null };

        list.RemoveEmptyElements();

        Assert.Equal([1, 2], list);
    }

    [Fact]
    public void RemoveEmptyElements_of_no_sequence_is_no_sequence()
    {
        List<string?>? missing = null;

        Assert.Null(missing.RemoveEmptyElements());
    }

    /// <summary>
    /// Arrays and read-only collections implement the list interfaces yet refuse removal, so
    /// testing for the interface alone would not be enough to turn them away.
    /// </summary>
    public static TheoryData<string, IEnumerable<string?>> UnmodifiableSequences => new()
    {
        { "array", new[] { "a", null } },
        { "read-only list", new ReadOnlyCollection<string?>(["a", null]) },
        { "generated sequence", Generate() },
    };

    [Theory]
    [MemberData(nameof(UnmodifiableSequences))]
    public void RemoveEmptyElements_refuses_what_it_cannot_change_in_place_and_leaves_it_alone(string kind, IEnumerable<string?> source)
    {
        var error = Assert.Throws<InvalidOperationException>(() => source.RemoveEmptyElements());

        Assert.Equal("Cannot RemoveEmptyElements", error.Message);
        // The kind serves as the failure message, to tell which row broke.
        Assert.True(source.Count() == 2, kind);
    }

    static IEnumerable<string?> Generate()
    {
        yield return "a";
        yield return null;
    }
}
