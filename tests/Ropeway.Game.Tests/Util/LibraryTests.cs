/*
 * Checks a map that keeps, for each key, an ordered list of the values added under it, and the
 * array of books it can be turned into. The indexer hands out the stored list itself, while the
 * books are copies, and several tests turn on that difference. Each test fills a library of its
 * own, so the order in which they run doesn't matter.
 */
using Ropeway.Game.Util;

namespace Ropeway.Game.Tests.Util;

public class LibraryTests
{
    [Fact]
    public void Add_AppendsInOrderAndKeepsDuplicates()
    {
        var library = new Library<string, int>();

        library.Add("k", 1);
        library.Add("k", 1);
        library.Add("k", 2);
        library.Add("j", 7);

        Assert.Equal([1, 1, 2], library["k"]);
        Assert.Equal([7], library["j"]);
        Assert.Equal(2, library.Count);
    }

    [Theory]
    [InlineData("k", 1, new[] { 1, 2 })] // only the first equal value goes
    [InlineData("k", 2, new[] { 1, 1 })]
    [InlineData("k", 3, new[] { 1, 1, 2 })] // value not there
    [InlineData("absent", 1, new[] { 1, 1, 2 })]
    public void Remove_DropsFirstEqualValueOnly(string key, int value, int[] expectedForK)
    {
        var library = new Library<string, int>();
        library.Add("k", 1);
        library.Add("k", 1);
        library.Add("k", 2);

        library.Remove(key, value);

        Assert.Equal(expectedForK, library["k"]);
        // Removing under an unknown key must not create that key as a side effect.
        Assert.False(library.ContainsKey("absent"));
    }

    [Fact]
    public void Remove_DropsKeyWithItsLastValue()
    {
        var library = new Library<string, int>();
        library.Add("k", 1);
        library.Add("k", 2);
        library.Add("j", 5);

        library.Remove("k", 1);
        library.Remove("k", 2);

        Assert.False(library.ContainsKey("k"));
        Assert.Equal([5], library["j"]);
    }

    [Fact]
    public void Remove_DropsListEmptiedBehindItsBackWhateverTheValue()
    {
        var library = new Library<string, int>();
        library.Add("k", 1);
        // Clears the stored list through the indexer, which leaves "k" in place with no values.
        library["k"].Clear();

        // 42 was never added, so no value can match: the key goes only because its list is found
        // empty.
        library.Remove("k", 42);

        Assert.Empty(library);
    }

    [Fact]
    public void Keys_UseTheirOwnEquality()
    {
        var library = new Library<(int, string), string>();

        library.Add((1, "a"), "first");
        // This tuple is built separately but equals the first, so both values must land under one
        // key.
        library.Add((1, "a"), "second");

        Assert.Equal(["first", "second"], Assert.Single(library).Value);
    }

    [Fact]
    public void Books_OfEmptyLibraryIsEmpty()
    {
        Assert.Empty(new Library<string, int>().books);
    }

    [Fact]
    public void Books_HoldsEachKeyWithItsValuesInOrder()
    {
        var library = new Library<string, int>();
        library.Add("k", 3);
        library.Add("j", 9);
        library.Add("k", 1);

        Book<string, int>[] books = library.books;

        Assert.Equal(2, books.Length);
        // Looking books up by key keeps the asserts free of the order in which the library lists
        // them. ToDictionary also throws if a key came out twice.
        var byKey = books.ToDictionary(book => book.key, book => book.ToArray());
        Assert.Equal([3, 1], byKey["k"]);
        Assert.Equal([9], byKey["j"]);
    }

    [Fact]
    public void Books_AreSnapshotsBothWays()
    {
        var library = new Library<string, int>();
        library.Add("k", 1);
        Book<string, int> book = Assert.Single(library.books);

        // Both sides change after the snapshot: 2 and "j" must not show up in the book, nor 99 in
        // the library.
        library.Add("k", 2);
        library.Add("j", 3);
        book.Add(99);

        Assert.Equal([1, 99], book);
        Assert.Equal([1, 2], library["k"]);
    }

    [Fact]
    public void NewBook_IsEmptyWithDefaultKey()
    {
        var book = new Book<int, string>();

        Assert.Empty(book);
        Assert.Equal(0, book.key);
    }
}
