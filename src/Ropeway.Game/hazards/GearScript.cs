using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Hazards;

/// <summary>
/// A gear that always spins about its own centre and, by its type, stays put, circles the
/// hazard's centre, or travels back and forth between two points. It kills only through the
/// "Danger" colliders of its layout; the motion runs by itself on endless tweens that end with
/// the objects they move.
/// </summary>
public sealed class GearScript : Component
{
    public enum Type
    {
        /// <summary>Spins at the hazard's centre.</summary>
        Stand = 0,
        /// <summary>Spins and orbits the hazard's centre.</summary>
        Rotation = 1,
        /// <summary>Spins and travels between <see cref="tfA"/> and <see cref="tfB"/>.</summary>
        Move = 2,
    }

    public Type type = Type.Stand;

    /// <summary>Seconds per turn of the gear body about its own centre.</summary>
    public float timeLocalRotate = 1f;

    /// <summary>The gear body: spins in every mode and is placed or moved by type.</summary>
    [Required]
    public Transform? transformLocalRotate;

    /// <summary>How far right of the hazard's centre the body orbits, in local units.</summary>
    public float radiusRotate = 1f;

    /// <summary>Seconds per orbit.</summary>
    public float timeRotate = 1f;

    public Transform? tfA;

    public Transform? tfB;

    /// <summary>Seconds for one leg, A to B or B to A.</summary>
    public float timeMove = 1f;

    /// <summary>What only a travelling gear shows (its track, say).</summary>
    [Required]
    public SceneObject? groupMove;

    protected override void Start()
    {
        var body = transformLocalRotate!;
        // The body spins whatever the type, even when the type turns out to be bad.
        Rotate(body, timeLocalRotate);
        switch (type)
        {
            case Type.Stand:
                groupMove!.SetActive(false);
                body.SetLocalPos(Vector3.Zero);
                break;
            case Type.Rotation:
                groupMove!.SetActive(false);
                body.SetLocalPos(new Vector3(radiusRotate, 0f, 0f));
                // Turning the whole hazard carries the body round the centre.
                Rotate(Transform, timeRotate);
                break;
            case Type.Move:
                groupMove!.SetActive(true);
                var a = tfA!.Position;
                var b = tfB!.Position;
                body.SetPosition(a);
                Engine.Tweens.Move(body, b, timeMove)
                    .SetEase(Ease.Linear)
                    .SetLoops(-1, LoopType.Yoyo)
                    .SetLink(body.SceneObject);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, $"GearScript on '{Name}': type must be Stand (0), Rotation (1) or Move (2).");
        }
    }

    // Clockwise for ever: each loop adds another -360 to where the last one ended, so it never jumps back.
    void Rotate(Transform tf, float time) =>
        Engine.Tweens.RotateLocal(tf, new Vector3(0f, 0f, -360f), time, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .SetLink(tf.SceneObject);
}
