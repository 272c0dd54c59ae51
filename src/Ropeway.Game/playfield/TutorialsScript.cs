using System.ComponentModel.DataAnnotations;
using Ropeway.Game.Util;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Playfield;

/// <summary>
/// A hand that presses at <see cref="posA"/>, drags to <see cref="posB"/>, lets go and starts
/// again, until the rope is ready for the first time.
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

    public TutorialsScript()
    {
        _showCircle = ShowCircle;
        _startDrag = StartDrag;
        _endDrag = EndDrag;
    }

    protected override void Awake() => RopeTarget.onReady += RopeTargetOnReady;

    protected override void Start()
    {
        Log.Info("[TutorialsScript] Start");
        ShowHand();
    }

    protected override void OnDestroy() => RopeTarget.onReady -= RopeTargetOnReady;

    void ShowHand()
    {
        tfHand!.SetPosition(posA!.Position);
        circleHand?.SetActive(false);
        TweenSystem.For(Engine).DelayedCall(RestSeconds, _showCircle, realTime: true).SetLink(SceneObject);
    }

    void ShowCircle()
    {
        circleHand?.SetActive(true);
        TweenSystem.For(Engine).DelayedCall(PressSeconds, _startDrag, realTime: true);
    }

    void StartDrag()
    {
        // The level may have gone while this unlinked call waited.
        if (tfHand == null || !SceneObject.IsAlive(tfHand.SceneObject) || posB == null || !SceneObject.IsAlive(posB.SceneObject))
            return;
        TweenSystem.For(Engine).Move(tfHand, posB.Position, DragSeconds).SetLink(tfHand.SceneObject).OnComplete(_endDrag);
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
        TweenSystem.For(Engine).Kill(tfHand);
        tfHand.SceneObject.SetActive(false);
    }
}
