using System.Globalization;
using Ropeway.Game.Flow;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Feedback;

/// <summary>Shows which level is being played, on the in-game screen.</summary>
public sealed class LevelBadge : Component
{
    public const string Prefix = "Level ";

    public Text? txtLevel;

    GameEvents? _events;

    protected override void Awake()
    {
        SceneFields.Require(this, txtLevel, nameof(txtLevel));
        _events = GameEvents.For(Engine);
        _events.LevelStarted += LevelStarted;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
            _events.LevelStarted -= LevelStarted;
    }

    // Once per level start, so the string is made then and never in a frame of play.
    void LevelStarted(int level) => txtLevel!.text = Prefix + level.ToString(CultureInfo.InvariantCulture);
}
