using Ropeway.Platform.Tasks;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Diagnostics;

/// <summary>
/// A short message on screen: a panel with one text, shown for <see cref="timeAlive"/> seconds
/// after each show. Every show starts its own hide, and none is cancelled: shown again before
/// an earlier hide has run out, the toast goes when that earlier one does. Switching the toast
/// off ends all its pending hides, so a show after <see cref="Hide"/> gets its full time.
/// </summary>
public sealed class ToastScript : Platform.Scene.Component
{
    public Text? text;

    /// <summary>Game seconds the toast stays after each show.</summary>
    public float timeAlive = 3f;

    public void Show(string message)
    {
        SetText(message);
        Show();
    }

    public void Hide() => SceneObject.SetActive(false);

    void SetText(string message)
    {
        if (text != null)
            text.text = message;
    }

    void Show()
    {
        SceneObject.SetActive(true);
        StartTask(HideToast());
    }

    IEnumerator<Wait> HideToast()
    {
        yield return Wait.Seconds(timeAlive);
        SceneObject.SetActive(false);
    }
}
