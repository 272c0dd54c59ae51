using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Ropeway.Platform.Services.Share;

/// <summary>
/// Filters the rows of a 24-bit RGB picture for PNG: each row is run through all five filters
/// at once, 16 bytes at a time, and the one with the smallest sum of bytes taken as signed wins
/// (the first of equals, in filter order). <see cref="ScalarScores"/> is the same rule a byte at
/// a time, which the vector path must match exactly.
/// </summary>
internal sealed class PngRowFilter
{
    public const int FilterCount = 5;

    // Each row sits after a zeroed margin, so "the pixel to the left" of the first pixel reads
    // as zero without a test, and the slack after it takes whole-vector stores.
    const int Margin = 16;
    const int Slack = 16;
    const int Pixel = 3;

    static readonly Vector128<byte> RgbaToRgb = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0x80, 0x80, 0x80, 0x80);

    /// <summary>Off, every row takes the byte-at-a-time rule; the benchmarks compare the two.</summary>
    internal static bool UseVectors { get; set; } = true;

    readonly int _stride;
    byte[] _current;
    byte[] _previous;
    readonly byte[][] _filtered = new byte[FilterCount][];
    readonly long[] _scores = new long[FilterCount];

    public PngRowFilter(int width)
    {
        _stride = width * Pixel;
        _current = new byte[Margin + _stride + Slack];
        _previous = new byte[Margin + _stride + Slack];
        for (int f = 0; f < FilterCount; f++)
        {
            _filtered[f] = new byte[1 + _stride];
            _filtered[f][0] = (byte)f;
        }
    }

    /// <summary>The filter byte and the filtered row to compress, for the next row down; valid until the next call.</summary>
    public ReadOnlySpan<byte> Next(ReadOnlySpan<byte> rgbaRow)
    {
        (_previous, _current) = (_current, _previous);
        ToRgb(rgbaRow, _current.AsSpan(Margin));
        if (UseVectors && Vector128.IsHardwareAccelerated)
            VectorScores(_current, _previous, _stride, _filtered, _scores);
        else
            ScalarScores(_current.AsSpan(Margin - Pixel, _stride + Pixel), _previous.AsSpan(Margin - Pixel, _stride + Pixel), _filtered, _scores);

        int best = 0;
        for (int f = 1; f < FilterCount; f++)
        {
            if (_scores[f] < _scores[best])
                best = f;
        }

        return _filtered[best];
    }

    static void ToRgb(ReadOnlySpan<byte> rgba, Span<byte> rgb)
    {
        int x = 0, o = 0;
        if (Ssse3.IsSupported)
        {
            // Four pixels per step; the store's last four bytes are garbage the next step overwrites.
            ref byte source = ref Unsafe.AsRef(in rgba[0]);
            ref byte target = ref rgb[0];
            for (; x + 16 <= rgba.Length; x += 16, o += 12)
                Ssse3.Shuffle(Vector128.LoadUnsafe(ref source, (nuint)x), RgbaToRgb).StoreUnsafe(ref target, (nuint)o);
        }

        for (; x < rgba.Length; x += 4, o += 3)
        {
            rgb[o] = rgba[x];
            rgb[o + 1] = rgba[x + 1];
            rgb[o + 2] = rgba[x + 2];
        }
    }

    static void VectorScores(byte[] current, byte[] previous, int stride, byte[][] filtered, long[] scores)
    {
        Vector128<ulong> sNone = default, sSub = default, sUp = default, sAvg = default, sPaeth = default;
        ref byte row = ref current[0];
        ref byte above = ref previous[0];
        ref byte none = ref filtered[0][0];
        ref byte sub = ref filtered[1][0];
        ref byte up = ref filtered[2][0];
        ref byte avg = ref filtered[3][0];
        ref byte paeth = ref filtered[4][0];

        int i = 0;
        for (; i + 16 <= stride; i += 16)
        {
            nuint at = (nuint)(Margin + i);
            nuint left = at - Pixel;
            nuint output = (nuint)(1 + i);
            var x = Vector128.LoadUnsafe(ref row, at);
            var a = Vector128.LoadUnsafe(ref row, left);
            var b = Vector128.LoadUnsafe(ref above, at);
            var c = Vector128.LoadUnsafe(ref above, left);

            var fSub = x - a;
            var fUp = x - b;
            // The floor of (a + b) / 2 without leaving bytes.
            var fAvg = x - ((a & b) + Vector128.ShiftRightLogical(a ^ b, 1));
            var fPaeth = x - PaethPredictor(a, b, c);

            x.StoreUnsafe(ref none, output);
            fSub.StoreUnsafe(ref sub, output);
            fUp.StoreUnsafe(ref up, output);
            fAvg.StoreUnsafe(ref avg, output);
            fPaeth.StoreUnsafe(ref paeth, output);
            sNone = AddMagnitudes(sNone, x);
            sSub = AddMagnitudes(sSub, fSub);
            sUp = AddMagnitudes(sUp, fUp);
            sAvg = AddMagnitudes(sAvg, fAvg);
            sPaeth = AddMagnitudes(sPaeth, fPaeth);
        }

        scores[0] = (long)Vector128.Sum(sNone);
        scores[1] = (long)Vector128.Sum(sSub);
        scores[2] = (long)Vector128.Sum(sUp);
        scores[3] = (long)Vector128.Sum(sAvg);
        scores[4] = (long)Vector128.Sum(sPaeth);
        if (i < stride)
            ScalarTail(current, previous, i, stride, filtered, scores);
    }

    static void ScalarTail(byte[] current, byte[] previous, int from, int stride, byte[][] filtered, long[] scores)
    {
        for (int i = from; i < stride; i++)
        {
            int at = Margin + i;
            int x = current[at], a = current[at - Pixel], b = previous[at], c = previous[at - Pixel];
            for (int f = 0; f < FilterCount; f++)
            {
                byte value = (byte)(x - Predict(f, a, b, c));
                filtered[f][1 + i] = value;
                scores[f] += Math.Abs((int)(sbyte)value);
            }
        }
    }

    /// <summary>
    /// The byte-at-a-time rule: <paramref name="row"/> and <paramref name="above"/> start one
    /// pixel (zeros) before the row. Fills each filter's output after its type byte and its score.
    /// </summary>
    internal static void ScalarScores(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, byte[][] filtered, long[] scores)
    {
        Array.Clear(scores);
        for (int i = Pixel; i < row.Length; i++)
        {
            int x = row[i], a = row[i - Pixel], b = above[i], c = above[i - Pixel];
            for (int f = 0; f < FilterCount; f++)
            {
                byte value = (byte)(x - Predict(f, a, b, c));
                filtered[f][1 + i - Pixel] = value;
                scores[f] += Math.Abs((int)(sbyte)value);
            }
        }
    }

    static int Predict(int filter, int left, int up, int upLeft) => filter switch
    {
        0 => 0,
        1 => left,
        2 => up,
        3 => (left + up) >> 1,
        _ => Paeth(left, up, upLeft),
    };

    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    // The same choice as Paeth above, in 16-bit lanes: |p - a| = |b - c|, |p - b| = |a - c|,
    // |p - c| = |(b - c) + (a - c)|.
    static Vector128<byte> PaethPredictor(Vector128<byte> a, Vector128<byte> b, Vector128<byte> c)
    {
        var (aLow, aHigh) = Vector128.Widen(a);
        var (bLow, bHigh) = Vector128.Widen(b);
        var (cLow, cHigh) = Vector128.Widen(c);
        var low = PaethPredictor(aLow.AsInt16(), bLow.AsInt16(), cLow.AsInt16());
        var high = PaethPredictor(aHigh.AsInt16(), bHigh.AsInt16(), cHigh.AsInt16());
        return Vector128.Narrow(low.AsUInt16(), high.AsUInt16());
    }

    static Vector128<short> PaethPredictor(Vector128<short> a, Vector128<short> b, Vector128<short> c)
    {
        var bc = b - c;
        var ac = a - c;
        var pa = Vector128.Abs(bc);
        var pb = Vector128.Abs(ac);
        var pc = Vector128.Abs(bc + ac);
        var takeA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
        var takeB = Vector128.LessThanOrEqual(pb, pc);
        return Vector128.ConditionalSelect(takeA, a, Vector128.ConditionalSelect(takeB, b, c));
    }

    // Adds up |byte as signed| over the vector: 0..128 each.
    static Vector128<ulong> AddMagnitudes(Vector128<ulong> sum, Vector128<byte> v)
    {
        var magnitude = Vector128.Abs(v.AsSByte()).AsByte();
        if (Sse2.IsSupported)
            return sum + Sse2.SumAbsoluteDifferences(magnitude, Vector128<byte>.Zero).AsUInt64();
        var (low, high) = Vector128.Widen(magnitude);
        var (l2, h2) = Vector128.Widen(low + high);
        var (l3, h3) = Vector128.Widen(l2 + h2);
        return sum + l3 + h3;
    }
}
