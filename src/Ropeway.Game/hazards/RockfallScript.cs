using Ropeway.Game.Playfield;
using Ropeway.Game.Util;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Hazards;

/// <summary>
/// A rock hung over the road that drops once: when a sliding person enters the trigger on this
/// object (the strip of road under the rock), the rock waits <see cref="timeWait"/> seconds,
/// falls to <see cref="fallTo"/> in <see cref="timeFall"/> seconds, speeding up as it goes, and
/// is gone. It kills only through the "Danger" collider of the rock, so whoever is under it as it
/// comes down dies; the one who set it off is usually past by then.
/// </summary>
public sealed class RockfallScript : Component
{
    /// <summary>The rock that falls; carries the "Danger" collider.</summary>
    public Transform? tfRock;

    /// <summary>Seconds from the trigger to the start of the fall.</summary>
    public float timeWait = 0.4f;

    /// <summary>Seconds the fall lasts.</summary>
    public float timeFall = 0.8f;

    /// <summary>World y the rock falls to, below the screen.</summary>
    public float fallTo = -7f;

    /// <summary>True from the trigger on: the rock drops only once.</summary>
    public bool isDropped;

    Action? _gone;

    protected override void OnTriggerEnter2D(Collider2D other) => Watch(other);

    // A waiting person picked up inside the strip was already touching it before it started to slide.
    protected override void OnTriggerStay2D(Collider2D other) => Watch(other);

    void Watch(Collider2D other)
    {
        if (isDropped || !other.CompareTag(Flow.Tag.People))
            return;
        var person = other.SceneObject.GetComponent<PersonScript>();
        if (person == null || !person.isTransferring)
            return;
        Drop();
    }

    /// <summary>Sets the rock falling; later calls do nothing.</summary>
    public void Drop()
    {
        if (isDropped)
            return;
        isDropped = true;
        var rock = tfRock!;
        _gone ??= Gone;
        Engine.Tweens.MoveY(rock, fallTo, timeFall)
            .SetDelay(timeWait)
            .SetEase(Ease.InQuad)
            .SetLink(rock.SceneObject)
            .OnComplete(_gone);
    }

    void Gone() => tfRock!.SceneObject.SetActive(false);
}
