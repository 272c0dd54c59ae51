/*
 * Turns presses and releases into a timed stream of people along the rope. A press starts the
 * StartTransferPeople task, which takes people from the front of the start land's list and hands
 * each to Send with the rope's points shifted by that person's deltaPosition. TransferPeopleOnRoad
 * uses the same Send with only the rest of the rope. isRopeReady gates new presses, isTransferring
 * keeps the task's loop running, and peopleTransfering holds those sent until their arrival or
 * death callback.
 */
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tasks;

namespace Ropeway.Game.Playfield;

/// <summary>
/// Sends the people across: while the rope is ready, a press on an empty spot sends the first
/// person at once and one more every <see cref="timeBetweenTransfer"/> seconds until release.
/// Passes each arrival and death on to the level.
/// </summary>
public sealed class TransferController : Component
{
    public float speedMove = 5f;

    public float timeBetweenTransfer = 1f;

    [Required]
    public RopeScript? ropeScript;

    [Required]
    public StartLandScript? startLandScript;

    public event Action<PersonScript>? finishedTransferPeople;

    public event Action<PersonScript>? onPersonDie;

    public bool isRopeReady;

    public bool isTransferring;

    Wait waitTime;

    public readonly List<PersonScript> peopleTransfering = [];

    protected override void Awake()
    {
        RopeTarget.onReady += RopeTargetOnReady;
        InputController.doMouseDown += DoMouseDown;
        InputController.doMouseUp += DoMouseUp;
    }

    /// <summary>
    /// Built once here, so a later change to timeBetweenTransfer does not alter the pace.
    /// </summary>
    protected override void Start() => waitTime = Wait.Seconds(timeBetweenTransfer);

    /// <summary>
    /// The events are static and would go on calling this component after its destruction, so the
    /// subscriptions from Awake are undone here.
    /// </summary>
    protected override void OnDestroy()
    {
        RopeTarget.onReady -= RopeTargetOnReady;
        InputController.doMouseDown -= DoMouseDown;
        InputController.doMouseUp -= DoMouseUp;
    }

    public bool IsTransfering()
    {
        // Asks the people themselves, because the isTransferring field can be false while those
        // already sent are still moving.
        foreach (var person in peopleTransfering)
        {
            if (person.isTransferring)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Stops further departures only; with false, presses are also ignored until isRopeReady is set
    /// again.
    /// </summary>
    public void StopTransfer(bool isCanContinue)
    {
        isTransferring = false;
        if (!isCanContinue)
            isRopeReady = false;
    }

    public void TransferPeopleOnRoad(PersonScript personScript, Vector3 nextPosition, int index)
    {
        var path = GetPartPositions(index, GetPositionMove(ropeScript!.GetPositions(), personScript.deltaPosition));
        path.Insert(0, personScript.Transform.Position);
        path.Insert(1, nextPosition);
        peopleTransfering.Add(personScript);
        Send(personScript, path);
    }

    void RopeTargetOnReady(bool isReady)
    {
        isRopeReady = isReady;
        GameManager.instance?.ShowSuggest(isRopeReady);
    }

    void DoMouseDown(Vector3 position)
    {
        // With no InputController the result is null, which also differs from false, so the press
        // is ignored.
        if (!isRopeReady || InputController.instance?.OverCollider(position) != false)
            return;
        StartTask(StartTransferPeople());
        GameManager.instance?.ShowSuggest(false);
    }

    void DoMouseUp(Vector3 position)
    {
        if (isRopeReady && isTransferring)
            isTransferring = false;
    }

    IEnumerator<Wait> StartTransferPeople()
    {
        isTransferring = true;
        var people = startLandScript!.GetPeople();
        while (isTransferring && people.Count > 0)
        {
            var person = people[0];
            people.RemoveAt(0);
            peopleTransfering.Add(person);
            Send(person, GetPositionMove(ropeScript!.GetPositions(), person.deltaPosition));
            GameEvents.For(Engine).RaisePersonDeparted(person);
            yield return waitTime;
        }
    }

    void Send(PersonScript person, List<Vector3> path)
    {
        person.Transfer(
            path,
            speedMove,
            () =>
            {
                // Handlers run before the removal, so they still find the person in
                // peopleTransfering.
                finishedTransferPeople?.Invoke(person);
                peopleTransfering.Remove(person);
            },
            () =>
            {
                onPersonDie?.Invoke(person);
                peopleTransfering.Remove(person);
            });
    }

    static List<Vector3> GetPositionMove(Vector3[] posRope, Vector3 deltaPosition)
    {
        var moved = new List<Vector3>(posRope.Length + 2);
        foreach (var p in posRope)
            moved.Add(p + deltaPosition);
        return moved;
    }

    static List<Vector3> GetPartPositions(int index, List<Vector3> positions)
    {
        // A negative index counts as 0, and one past the end gives an empty list. The two spare
        // places take the points TransferPeopleOnRoad inserts: 10 positions from index 7 give 3
        // points, then 5.
        var part = new List<Vector3>(Math.Max(0, positions.Count - index) + 2);
        for (int i = Math.Max(0, index); i < positions.Count; i++)
            part.Add(positions[i]);
        return part;
    }
}
