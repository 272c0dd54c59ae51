using Ropeway.Game.Util;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Hazards;

/// <summary>
/// A pendulum: swings about its own origin between -<see cref="maxAngle"/> and +<see cref="maxAngle"/>
/// degrees for ever, in world angles, so a turned parent does not tilt the swing. It kills only
/// through the "Danger" colliders of its layout.
/// </summary>
public sealed class BobScript : Component
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        /// <summary>Not supported: swings as <see cref="LeftToRight"/> after a warning.</summary>
        BottomToTop = 2,
        /// <summary>Not supported: swings as <see cref="LeftToRight"/> after a warning.</summary>
        TopToBottom = 3,
    }

    /// <summary>Amplitude in degrees; 0 leaves the pendulum still.</summary>
    public int maxAngle;

    /// <summary>Seconds for one swing from one side to the other.</summary>
    public float time;

    public Direction direction = Direction.LeftToRight;

    public Ease ease = Ease.InOutSine;

    Action<float>? _setAngle;

    protected override void Start()
    {
        if (maxAngle == 0)
            return;
        int sign;
        switch (direction)
        {
            case Direction.LeftToRight:
                sign = 1;
                break;
            case Direction.RightToLeft:
                sign = -1;
                break;
            case Direction.BottomToTop:
            case Direction.TopToBottom:
                Log.Warning("Direction " + direction + " is not support!");
                sign = 1;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(direction), direction, $"BobScript on '{Name}': direction must be 0 to 3.");
        }

        // Checked before the tween exists, so a bad ease leaves no stray swing behind.
        if (!Easing.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, $"BobScript on '{Name}': no such ease.");

        _setAngle ??= SetAngle;
        Engine.Tweens.Value(-sign * maxAngle, sign * maxAngle, time, _setAngle)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(ease)
            .SetLink(SceneObject);
    }

    void SetAngle(float angle) => Transform.SetRotation2D(angle);
}
