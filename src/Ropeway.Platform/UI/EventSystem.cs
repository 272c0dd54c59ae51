using System.Numerics;

namespace Ropeway.Platform.UI;

/// <summary>The questions game code asks of the current engine's user interface; all false when it has none.</summary>
public static class EventSystem
{
    /// <summary>Whether the finger with this id (or the mouse, <see cref="UiSystem.MousePointerId"/>) is over an element this frame.</summary>
    public static bool IsPointerOverGameObject(int pointerId) => Current()?.IsPointerOverGameObject(pointerId) ?? false;

    /// <summary>Whether the mouse is over an element this frame.</summary>
    public static bool IsPointerOverGameObject() => IsPointerOverGameObject(UiSystem.MousePointerId);

    public static bool IsPointerOverUi(Vector2 screenPosition) => Current()?.IsPointerOverUi(screenPosition) ?? false;

    static UiSystem? Current() => Engine.HasCurrent ? Engine.Current.Ui : null;
}
