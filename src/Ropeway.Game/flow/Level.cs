using System.Globalization;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Flow;

/// <summary>One button of the level list: its number when unlocked, a lock when not.</summary>
public sealed class Level : Component
{
    public Button? btnLevel;
    public Text? txtTitle;

    /// <summary>The lock picture; it also greys the face of the button.</summary>
    public SceneObject? imgLock;

    /// <summary>The level this button starts, counted from 1.</summary>
    public int indexLevel;

    /// <summary>Called once per button: each call adds one more click callback.</summary>
    public void Init(int index, Transform parent, Action<int>? onClick)
    {
        indexLevel = index;
        Transform.SetParent(parent, worldPositionStays: false);
        SceneFields.Require(this, btnLevel, nameof(btnLevel)).onClick.AddListener(() =>
        {
            if (onClick != null)
                onClick(indexLevel);
        });
    }

    public void Unlock()
    {
        var title = SceneFields.Require(this, txtTitle, nameof(txtTitle));
        title.SceneObject.SetActive(true);
        title.text = indexLevel.ToString(CultureInfo.InvariantCulture);
        SceneFields.Require(this, imgLock, nameof(imgLock)).SetActive(false);
    }

    public void Lock()
    {
        SceneFields.Require(this, txtTitle, nameof(txtTitle)).SceneObject.SetActive(false);
        SceneFields.Require(this, imgLock, nameof(imgLock)).SetActive(true);
    }
}
