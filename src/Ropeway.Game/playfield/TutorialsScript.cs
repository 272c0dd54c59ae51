using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Playfield;

/// <summary>
/// A hand that presses at <see cref="posA"/>, drags to <see cref="posB"/>, lets go and starts
/// again, until the rope is ready for the first time. While the player is dragging already, the
/// hand steps aside and its loop waits; it starts over when the finger lifts.
/// </summary>
public sealed class TutorialsScript : Component
{
    public const float RestSeconds = 0.5f;
    public const float PressSeconds = 0.5f;
    public const float DragSeconds = 2f;

    [Required]
    public Transform? tfHand;

    public SceneObject? circleHand;

    [Required]
    public Transform? posA;

    public Transform? posB;

    // Made once: a cycle every 3 s should not cost a new delegate each time.
    readonly Action _showCircle;
    readonly Action _startDrag;
    readonly Action _endDrag;

    // The player's finger is dragging: the loop waits.
    bool _held;

    // The rope has been ready: the hand is gone for good.
    bool _done;

    // Delayed steps of the loop scheduled and not yet run.
    int _pending;

    public TutorialsScript()
    {
        _showCircle = ShowCircle;
        _startDrag = StartDrag;
        _endDrag = EndDrag;
    }

    protected override void Awake()
    {
        RopeTarget.onReady += RopeTargetOnReady;
        InputController.doMouseDrag += PlayerDrags;
        InputController.doMouseUp += PlayerLifts;
    }

    protected override void Start()
    {
        Log.Info("[TutorialsScript] Start");
        ShowHand();
    }

    protected override void OnDestroy()
    {
        RopeTarget.onReady -= RopeTargetOnReady;
        InputController.doMouseDrag -= PlayerDrags;
        InputController.doMouseUp -= PlayerLifts;
    }

    void ShowHand()
    {
        tfHand!.SetPosition(posA!.Position);
        circleHand?.SetActive(false);
        _pending++;
        Engine.Tweens.DelayedCall(RestSeconds, _showCircle, realTime: true).SetLink(SceneObject);
    }

    void ShowCircle()
    {
        _pending--;
        if (_held)
            return;
        circleHand?.SetActive(true);
        _pending++;
        Engine.Tweens.DelayedCall(PressSeconds, _startDrag, realTime: true);
    }

    void StartDrag()
    {
        _pending--;
        if (_held)
            return;
        // The level may have gone while this unlinked call waited.
        if (tfHand == null || !SceneObject.IsAlive(tfHand.SceneObject) || posB == null || !SceneObject.IsAlive(posB.SceneObject))
            return;
        Engine.Tweens.Move(tfHand, posB.Position, DragSeconds).SetLink(tfHand.SceneObject).OnComplete(_endDrag);
    }

    void EndDrag()
    {
        circleHand?.SetActive(false);
        ShowHand();
    }

    void RopeTargetOnReady(bool isReady)
    {
        if (!isReady || tfHand == null)
            return;
        _done = true;
        Engine.Tweens.Kill(tfHand);
        tfHand.SceneObject.SetActive(false);
    }

    // Showing the gesture to someone already making it only gets in the way.
    void PlayerDrags(Vector3 pointStart, Vector3 pointDrag)
    {
        if (_held || _done || tfHand == null || !SceneObject.IsAlive(tfHand.SceneObject))
            return;
        _held = true;
        Engine.Tweens.Kill(tfHand);
        tfHand.SceneObject.SetActive(false);
    }

    void PlayerLifts(Vector3 pointEnd)
    {
        if (!_held)
            return;
        _held = false;
        if (_done || tfHand == null || !SceneObject.IsAlive(tfHand.SceneObject))
            return;
        tfHand.SceneObject.SetActive(true);
        // A step still waiting carries the loop on by itself; otherwise it starts again from the top.
        if (_pending == 0)
            ShowHand();
    }
}
