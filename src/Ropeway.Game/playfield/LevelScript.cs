using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Playfield;

/// <summary>One level's session: counts arrivals to completion and ends the level on a death.</summary>
public sealed class LevelScript : Component
{
    /// <summary>The camera never shows less than this half-height.</summary>
    public const float MinCameraSize = 5f;

    /// <summary>World width kept visible beyond the two lands, half on each side.</summary>
    public const float CameraSideRoom = 3f;

    /// <summary>Where a fallen person ends up: below any screen the camera frames.</summary>
    public const float FallY = -6f;

    public const float FallDelay = 0.2f;

    public const float FallDuration = 1f;

    public int totalPerson;

    public StartLandScript? startLandScript;

    public EndLandScript? endLandScript;

    public TransferController? transferController;

    public int totalPersonTranfered;

    // Made when the level loads: the frames of a death should cost nothing.
    Action? _afterFall;

    // The aspect the camera was last sized for: a window resized on the desktop is framed again.
    float _sizedAspect;

    protected override void Awake()
    {
        _afterFall = AfterFall;
        if (transferController == null)
            return;
        transferController.finishedTransferPeople += FinishedTransferPeople;
        transferController.onPersonDie += OnPersonDie;
    }

    protected override void Start()
    {
        totalPersonTranfered = 0;
        endLandScript?.SetCurrentPerson(0, totalPerson);
        ChangeSizeCamera();
    }

    protected override void LateUpdate()
    {
        var camera = EngineCamera.MainOf(Engine);
        if (camera != null && camera.Aspect != _sizedAspect)
            ChangeSizeCamera();
    }

    protected override void OnDestroy()
    {
        if (transferController == null)
            return;
        transferController.finishedTransferPeople -= FinishedTransferPeople;
        transferController.onPersonDie -= OnPersonDie;
    }

    public bool isTransfering() => transferController != null && transferController.IsTransfering();

    public void TransferPeopleOnRoad(PersonScript personScript, Vector3 nextPosition, int index) =>
        transferController!.TransferPeopleOnRoad(personScript, nextPosition, index);

    void FinishedTransferPeople(PersonScript personScript)
    {
        endLandScript!.AddPerson(personScript);
        totalPersonTranfered++;
        endLandScript.SetCurrentPerson(totalPersonTranfered, totalPerson);
        GameEvents.For(Engine).RaisePersonArrived(personScript, totalPersonTranfered, totalPerson);
        if (totalPersonTranfered >= totalPerson)
        {
            Log.Warning("Level Complete");
            GameManager.instance?.ShowPopupGameOver(true);
        }
    }

    void OnPersonDie(PersonScript personScript)
    {
        Log.Info("onPersonDie: " + personScript.SceneObject.Name);
        personScript.isTransferring = false;
        transferController!.StopTransfer(false);
        GameManager.gameState = GameState.GameOver;
        GameEvents.For(Engine).RaisePersonDied(personScript, personScript.killedBy);
        var tweens = TweenSystem.For(Engine);
        // Tied to the level and to the person: a layout replaced meanwhile ends the sequence quietly.
        tweens.DelayedCall(FallDelay, () => Fall(personScript), realTime: true).SetLink(SceneObject);
    }

    void Fall(PersonScript personScript)
    {
        if (!SceneObject.IsAlive(personScript.SceneObject))
            return;
        TweenSystem.For(Engine).MoveY(personScript.Transform, FallY, FallDuration)
            .SetLink(personScript.SceneObject)
            .OnComplete(_afterFall!);
    }

    void AfterFall()
    {
        if (SceneObject.IsDestroying || SceneObject.IsDestroyed)
            return;
        var manager = GameManager.instance;
        if (manager == null || manager.IsShowPopupGameOver())
            return;
        Log.Warning("GameOver");
        manager.ShowPopupGameOver(false);
    }

    void ChangeSizeCamera()
    {
        var camera = EngineCamera.MainOf(Engine);
        if (camera == null || startLandScript == null || endLandScript == null)
            return;
        float xs = startLandScript.Transform.Position.X;
        float xe = endLandScript.Transform.Position.X;
        _sizedAspect = camera.Aspect;
        camera.orthographicSize = MathF.Max(MinCameraSize, (MathF.Abs(xe - xs) + CameraSideRoom) / camera.Aspect * 0.5f);
    }
}
