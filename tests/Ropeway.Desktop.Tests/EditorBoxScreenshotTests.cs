using System.Numerics;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>The outline the editor draws round an item is round what the player sees of it.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorBoxScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Level 7's gear stands still, so the game hides its track's studs, which stand 2 either side
    /// of it: the outline runs down the sky just past its teeth, 0.58 out, and not out by the studs.
    /// </summary>
    [Fact]
    public void A_standing_gears_outline_runs_round_its_teeth_and_not_round_the_track_it_hides()
    {
        EditorInWindow.Run(output, 7, at =>
        {
            var shot = at.Shot(at.PathOf("gear.png"));
            var gear = at.Model.Items.First(i => i.Name == "Gear1");
            var middle = at.OnScreen("Gear1");
            float ppu = at.View.PixelsPerUnit;

            int teeth = LitRows(shot, middle, (int)MathF.Round(0.58f * ppu), (int)(0.4f * ppu));
            int studs = LitRows(shot, middle, (int)MathF.Round(2.17f * ppu), (int)(0.4f * ppu));
            Assert.True(teeth >= 0.6f * ppu, $"{teeth} rows of the outline beside the teeth; the box runs {gear.Corners[0]} to {gear.Corners[2]}");
            Assert.True(studs <= 2, $"{studs} rows of an outline out by the hidden studs; the box runs {gear.Corners[0]} to {gear.Corners[2]}");
        });
    }

    /// <summary>
    /// Rows, within <paramref name="reach"/> pixels above and below <paramref name="middle"/>, in
    /// which the column <paramref name="offset"/> pixels to either side is lit above the sky three
    /// pixels further out: the translucent white of an outline drawn down it.
    /// </summary>
    static int LitRows(PngPixels shot, Vector2 middle, int offset, int reach)
    {
        int rows = 0;
        for (int y = (int)middle.Y - reach; y <= (int)middle.Y + reach; y++)
        {
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                // The line is a pixel and a half wide, wherever it falls across the column.
                for (int near = -1; near <= 1; near++)
                {
                    int x = (int)MathF.Round(middle.X) + (side * (offset + near));
                    if (Light(shot[x, y]) - Light(shot[x + (3 * side), y]) > 60)
                    {
                        rows++;
                        break;
                    }
                }
            }
        }

        return rows;
    }

    static int Light((byte R, byte G, byte B) p) => p.R + p.G + p.B;
}
