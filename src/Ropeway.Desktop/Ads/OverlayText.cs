using System.Globalization;

namespace Ropeway.Desktop.Ads;

/// <summary>A line of text put together in a reused buffer, so that changing numbers cost the frame nothing.</summary>
public sealed class OverlayText
{
    char[] _chars = new char[64];
    int _length;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public OverlayText Clear()
    {
        _length = 0;
        return this;
    }

    public OverlayText Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public OverlayText Append(int value)
    {
        Reserve(11);
        value.TryFormat(_chars.AsSpan(_length), out int written, provider: CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    /// <summary>Whole seconds left, counted up as a countdown shows them: 4.2 s left reads 5.</summary>
    public static int CountdownSeconds(float remaining)
    {
        if (!(remaining > 0f))
            return 0;
        return remaining >= int.MaxValue ? int.MaxValue : (int)MathF.Ceiling(remaining);
    }

    void Reserve(int more)
    {
        if (_length + more > _chars.Length)
            Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
    }
}
