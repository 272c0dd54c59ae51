using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Rendering;
using Ropeway.Game.Editor;
using static Ropeway.Desktop.Editor.EditorLook;

namespace Ropeway.Desktop.Editor;

/// <summary>What a button of the strip along the top does.</summary>
internal enum StripAction
{
    None,
    Play,
    Save,
    Undo,
    Redo,
    Add,
}

/// <summary>The strip along the top: the action buttons, then one button per palette template.</summary>
internal sealed class EditorStrip(GameFont font, IReadOnlyList<PaletteEntry> palette)
{
    const float Gap = 6;

    static readonly string[] s_actions = ["Play F5", "Save ^S", "Undo ^Z", "Redo ^Y"];

    int Count => s_actions.Length + palette.Count;

    string Label(int i) => i < s_actions.Length ? s_actions[i] : palette[i - s_actions.Length].Name;

    float Width(int i) => font.Width(Label(i), TextSize) + 16;

    /// <summary>The button at window x <paramref name="x"/>, and the template when it adds one.</summary>
    public StripAction At(float x, out PaletteEntry? entry)
    {
        entry = null;
        float left = Gap;
        for (int i = 0; i < Count; i++)
        {
            float w = Width(i);
            if (x >= left && x < left + w)
            {
                if (i >= s_actions.Length)
                    entry = palette[i - s_actions.Length];
                return i >= s_actions.Length ? StripAction.Add : (StripAction)(i + 1);
            }

            left += w + Gap;
        }

        return StripAction.None;
    }

    public void Draw(int width)
    {
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, StripHeight), Bar);
        float x = Gap;
        for (int i = 0; i < Count; i++)
        {
            float w = Width(i);
            Raylib.DrawRectangleRounded(new Rectangle(x, 6, w, StripHeight - 12), 0.3f, 4, i < s_actions.Length ? ActionButton : Button);
            font.Draw(Label(i), new Vector2(x + 8, (StripHeight - TextSize) / 2), Vector2.Zero, 0, TextSize, Ink);
            x += w + Gap;
        }
    }
}
