using Ropeway.Desktop.Rendering;
using Ropeway.Platform.UI;

namespace Ropeway.Desktop.Tests;

public class UiDrawingPartsTests
{
    /// <summary>Every character 10 pixels wide at any height: easy widths to reason about.</summary>
    sealed class FixedWidth : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float pixelHeight) => text.Length * 10f;
    }

    static string[] Lines(string text, float maxWidth)
    {
        var lines = new List<TextLine>();
        TextLines.Break(text, maxWidth, 20f, new FixedWidth(), lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    [InlineData("Hide hint", 1000f, new[] { "Hide hint" })]
    [InlineData("one two three", float.PositiveInfinity, new[] { "one two three" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("one two three", 30f, new[] { "one", "two", "three" })]
    // A word wider than the line runs over on a line of its own rather than being cut.
    [InlineData("a unbreakable b", 30f, new[] { "a", "unbreakable", "b" })]
    // The spaces at a break belong to neither line; runs of spaces inside a line stay.
    [InlineData("one   two", 40f, new[] { "one", "two" })]
    [InlineData("a  b", 40f, new[] { "a  b" })]
    // Line breaks always break, blank lines count, and Windows line ends lose their '\r'.
    [InlineData("a\n\nb", float.PositiveInfinity, new[] { "a", "", "b" })]
    [InlineData("line\r\nnext", 1000f, new[] { "line", "next" })]
    [InlineData("top\nthe long one", 70f, new[] { "top", "the", "long", "one" })]
    [InlineData("end\n", 1000f, new[] { "end", "" })]
    public void TextBreaksIntoLinesThatFitTheWidth(string text, float maxWidth, string[] expected) =>
        Assert.Equal(expected, Lines(text, maxWidth));

    [Fact]
    public void BreakingATextAllocatesNothing()
    {
        var lines = new List<TextLine>(16);
        var measure = new FixedWidth();
        const string text = "drag the rope onto the ring\nand hold a finger on an empty spot";
        TextLines.Break(text, 120f, 20f, measure, lines);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            TextLines.Break(text, 120f, 20f, measure, lines);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    // Screen rectangles count from the bottom left, y up; raylib's scissor box from the top left.
    [InlineData(100f, 50f, 200f, 100f, 800, 600, 100, 450, 200, 100)]
    [InlineData(10.4f, 20.6f, 30f, 40f, 800, 600, 10, 539, 30, 40)]
    // Off the surface it is cut to the surface; wholly off it is empty.
    [InlineData(-50f, -50f, 100f, 100f, 800, 600, 0, 550, 50, 50)]
    [InlineData(700f, 500f, 300f, 300f, 800, 600, 700, 0, 100, 100)]
    [InlineData(900f, 100f, 50f, 50f, 800, 600, 800, 450, 0, 50)]
    // A broken mask shows nothing.
    [InlineData(float.NaN, 0f, 100f, 100f, 800, 600, 0, 0, 0, 0)]
    [InlineData(0f, 0f, float.PositiveInfinity, 100f, 800, 600, 0, 0, 0, 0)]
    public void AMaskBecomesAScissorBoxInWindowPixels(
        float x, float y, float w, float h, int surfaceWidth, int surfaceHeight, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new PixelRect(ex, ey, ew, eh), PixelRect.FromScreen(new Rect(x, y, w, h), surfaceWidth, surfaceHeight));

    [Theory]
    [InlineData(0, 0, 100, 100, 50, 50, 100, 100, 50, 50, 50, 50)]
    [InlineData(0, 0, 100, 100, 20, 30, 10, 10, 20, 30, 10, 10)]
    [InlineData(0, 0, 100, 100, 200, 200, 10, 10, 200, 200, 0, 0)]
    public void NestedMasksClipToTheirOverlap(int ax, int ay, int aw, int ah, int bx, int by, int bw, int bh, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new PixelRect(ex, ey, ew, eh), new PixelRect(ax, ay, aw, ah).Intersect(new PixelRect(bx, by, bw, bh)));
}
