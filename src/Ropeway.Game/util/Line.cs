using System.Numerics;

namespace Ropeway.Game.Util;

/// <summary>A line a·x + b·y = c. Its operations rewrite it in place so callers can reuse one instance.</summary>
public class Line
{
    public float a;
    public float b;
    public float c;

    public Line()
    {
    }

    public Line(Vector2 pA, Vector2 pB)
    {
        pass(pA, pB);
    }

    /// <summary>Becomes the line through both points; two equal points give the vertical line through them.</summary>
    public Line pass(Vector2 pA, Vector2 pB)
    {
        if (pA.X == pB.X)
        {
            a = 1;
            b = 0;
            c = pA.X;
        }
        else if (pA.Y == pB.Y)
        {
            a = 0;
            b = 1;
            c = pA.Y;
        }
        else
        {
            a = pA.Y - pB.Y;
            b = pB.X - pA.X;
            c = a * pA.X + b * pA.Y;
        }

        return this;
    }

    /// <summary>Where the two lines meet, or null when they are parallel.</summary>
    public Point? intersection(Line line)
    {
        // Worked in double: a product of two floats is exact there, so the determinant is zero
        // only for truly parallel lines. In float, lines through points a hair apart would
        // underflow to a zero determinant and pass for parallel.
        double det = (double)a * line.b - (double)line.a * b;
        if (det == 0)
            return null;

        double x = ((double)c * line.b - (double)b * line.c) / det;
        double y = ((double)a * line.c - (double)line.a * c) / det;
        return new Point((float)x, (float)y);
    }

    /// <summary>Becomes the line through <paramref name="p"/> (z ignored) at right angles to <paramref name="line"/>.</summary>
    public Line perpendicular(Line line, Vector3 p)
    {
        // In double, where the product of two floats is exact: in float, a line through tiny
        // coordinates (1e-23) would get c = 0 and pass through the origin instead of through p.
        double da = -line.b;
        double db = line.a;
        double dc = (double)line.a * p.Y - (double)line.b * p.X;

        // A c too small or too large for a float is brought into range by scaling the whole
        // equation by a power of two, which names the same line and rounds nothing in a and b.
        double largest = Math.Max(Math.Abs(da), Math.Abs(db));
        if (dc != 0 && largest != 0 && !FitsAFloat(dc))
        {
            double scale = Math.ScaleB(1.0, -Math.ILogB(largest));
            da *= scale;
            db *= scale;
            dc *= scale;
        }

        a = (float)da;
        b = (float)db;
        c = (float)dc;
        return this;
    }

    // The smallest float with full precision; below it a float loses digits on the way to zero.
    const double SmallestNormalFloat = 1.1754943508222875e-38;

    static bool FitsAFloat(double value)
    {
        double size = Math.Abs(value);
        return size >= SmallestNormalFloat && size <= float.MaxValue;
    }
}
