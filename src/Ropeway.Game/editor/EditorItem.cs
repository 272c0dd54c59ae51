using System.Numerics;

namespace Ropeway.Game.Editor;

/// <summary>
/// One top-level object of the level as the editor shows it: where it stands (as written), and
/// the four corners of its drawn box in the level, for picking and outlining.
/// </summary>
public sealed record EditorItem(
    int Index,
    string Name,
    ItemKind Kind,
    string? Template,
    Vector2 Position,
    float Rotation,
    Vector2 Scale,
    Vector2[] Corners)
{
    /// <summary>Where the item is written in the level file.</summary>
    public string Pointer => "/children/" + Index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool Editable => Kind != ItemKind.Fixed;

    /// <summary>The middle of its box.</summary>
    public Vector2 Centre => (Corners[0] + Corners[2]) / 2;

    /// <summary>Corners 0–3 go round the box; whether <paramref name="point"/> is inside it (or on its edge).</summary>
    public bool Contains(Vector2 point)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = Corners[i];
            var b = Corners[(i + 1) % 4];
            float cross = ((b.X - a.X) * (point.Y - a.Y)) - ((b.Y - a.Y) * (point.X - a.X));
            int s = Math.Sign(cross);
            if (s == 0)
                continue;
            if (sign != 0 && s != sign)
                return false;
            sign = s;
        }

        return true;
    }

    /// <summary>The box's area: the smaller of two boxes under the pointer is the one meant.</summary>
    public float Area
    {
        get
        {
            var u = Corners[1] - Corners[0];
            var v = Corners[3] - Corners[0];
            return Math.Abs((u.X * v.Y) - (u.Y * v.X));
        }
    }
}
