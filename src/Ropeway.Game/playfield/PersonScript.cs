using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Util;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>One person: stands on a land, slides along the rope, dies on a hazard.</summary>
public sealed class PersonScript : Component
{
    public enum Type
    {
        Ready = 0,
        Wait = 1,
    }

    public Type type;

    /// <summary>
    /// Level data for a person placed along the route: starts as <see cref="Type.Wait"/>. In a
    /// content file "type" names the component's class, so the kind is given by this flag.
    /// </summary>
    public bool waiting;

    /// <summary>The fixed offset from the drawn rope at which this person travels.</summary>
    public Vector3 deltaPosition;

    public bool isDied;

    /// <summary>What killed this person, once <see cref="isDied"/> is set.</summary>
    public HazardKind killedBy;

    public SpriteRenderer? spriteRenderer;

    public Sprite? spriteIdle;

    public Sprite? spriteSliding;

    public bool isTransferring;

    /// <summary>The caller's list, kept as given.</summary>
    public List<Vector3> positions = [];

    public float speedMove;

    public int indexPosition;

    public Action? onDoneTransfer;

    public Action? onActionPersonDie;

    /// <summary>
    /// What hazards meet: the figure as it is drawn on the rope, from the pulley to the feet and
    /// out over its swing. With one, this object's own circle only meets people and rockfall
    /// strips; a person made without one meets hazards with that circle.
    /// </summary>
    public HitShape? hitShape;

    protected override void Awake()
    {
        if (waiting)
            type = Type.Wait;
    }

    public void Transfer(List<Vector3> pos, float speed, Action? onDone, Action? onPersonDie)
    {
        ArgumentNullException.ThrowIfNull(pos);
        if (pos.Count == 0)
            throw new ArgumentException("A person needs at least one point to slide to.", nameof(pos));
        speedMove = speed;
        positions = pos;
        isTransferring = true;
        SetSprite(spriteSliding);
        if (positions.Count == 1)
            positions.Insert(0, Transform.Position);
        Transform.SetPosition(positions[0]);
        indexPosition = 1;
        onDoneTransfer = onDone;
        onActionPersonDie = onPersonDie;
    }

    public void Reset()
    {
        isTransferring = false;
        isDied = false;
        killedBy = HazardKind.Unknown;
        SetSprite(spriteIdle);
    }

    public void StopTransfer() => isTransferring = false;

    protected override void Update()
    {
        if (!isTransferring || GameManager.gameState != GameState.Play)
            return;
        var target = positions[indexPosition];
        var position = Transform.Position;
        float step = Engine.Clock.DeltaTime * speedMove;
        var toTarget = target - position;
        float distance = toTarget.Length();
        // No carry-over past a point: what is left of the step is dropped.
        var next = distance <= step || distance == 0f ? target : position + toTarget / distance * step;
        Transform.SetPosition(next);
        if (next != target)
            return;
        indexPosition++;
        if (indexPosition < positions.Count)
            return;
        Log.Info("Transfer finished!");
        isTransferring = false;
        SetSprite(spriteIdle);
        onDoneTransfer?.Invoke();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Flow.Tag.Danger))
        {
            if (hitShape == null)
                Hit(other);
        }
        else if (other.CompareTag(Flow.Tag.People))
        {
            var person = other.SceneObject.GetComponent<PersonScript>();
            if (person == null)
            {
                Log.Warning("[" + nameof(OnTriggerEnter2D) + "] what is " + other.SceneObject.Name);
                return;
            }

            if (person.type != Type.Wait)
                return;
            person.type = Type.Ready;
            GameEvents.For(Engine).RaisePersonPickedUp(person);
            GameManager.instance?.TransferPeopleOnRoad(person, Transform.Position, indexPosition);
        }
    }

    /// <summary>A hazard's killing part has touched this person.</summary>
    internal void Hit(Collider2D danger)
    {
        // Only a person with somewhere to report to can die: one brushed by a hazard while it
        // stands or waits would otherwise be latched dead and slide through every hazard later.
        if (isDied || onActionPersonDie == null)
            return;
        isDied = true;
        killedBy = HazardKinds.Of(danger.SceneObject);
        onActionPersonDie();
    }

    void SetSprite(Sprite? sprite)
    {
        if (spriteRenderer != null && sprite != null)
            spriteRenderer.sprite = sprite;
    }
}
