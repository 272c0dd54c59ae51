using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Physics;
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

    /// <summary>Where a fallen person ends up: below the screen of a wide frame.</summary>
    public const float FallY = -6f;

    /// <summary>How far below the screen's bottom edge a fall ends when the frame reaches lower than <see cref="FallY"/>.</summary>
    public const float FallBelowScreen = 1f;

    public const float FallDelay = 0.2f;

    public const float FallDuration = 1f;

    public int totalPerson;

    [Required]
    public StartLandScript? startLandScript;

    [Required]
    public EndLandScript? endLandScript;

    [Required]
    public TransferController? transferController;

    public int totalPersonTranfered;

    // Made when the level loads: the frames of a death should cost nothing.
    Action? _afterFall;

    // The aspect the camera was last sized for: a window resized on the desktop is framed again.
    float _sizedAspect;

    // What the player needs in view, measured once as the level starts.
    Bounds2D? _playArea;

    /// <summary>What the camera keeps in view, measured as the level started; empty before.</summary>
    public Bounds2D PlayAreaInView => _playArea ?? default;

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
        var tweens = Engine.Tweens;
        // Tied to the level and to the person: a layout replaced meanwhile ends the sequence quietly.
        tweens.DelayedCall(FallDelay, () => Fall(personScript), realTime: true).SetLink(SceneObject);
    }

    void Fall(PersonScript personScript)
    {
        if (!SceneObject.IsAlive(personScript.SceneObject))
            return;
        Engine.Tweens.MoveY(personScript.Transform, FallDepth(), FallDuration)
            .SetLink(personScript.SceneObject)
            .OnComplete(_afterFall!);
    }

    /// <summary>
    /// The fall's end: <see cref="FallY"/>, or off the bottom of a taller frame, where a fall to
    /// <see cref="FallY"/> would leave the victim hanging in mid-air on screen.
    /// </summary>
    public float FallDepth()
    {
        var camera = EngineCamera.MainOf(Engine);
        if (camera == null)
            return FallY;
        return MathF.Min(FallY, camera.Transform.Position.Y - camera.orthographicSize - FallBelowScreen);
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

    /// <summary>Frames the level for the camera's present shape: see <see cref="CameraFraming"/>.</summary>
    void ChangeSizeCamera()
    {
        var camera = EngineCamera.MainOf(Engine);
        if (camera == null || startLandScript == null || endLandScript == null)
            return;
        float xs = startLandScript.Transform.Position.X;
        float xe = endLandScript.Transform.Position.X;
        _sizedAspect = camera.Aspect;
        _playArea ??= PlayArea.Of(this);
        var frame = CameraFraming.Frame(_playArea.Value, MathF.Min(xs, xe), MathF.Max(xs, xe), camera.Aspect);
        var at = camera.Transform.Position;
        camera.Transform.Position = new Vector3(frame.Centre.X, frame.Centre.Y, at.Z);
        camera.orthographicSize = frame.OrthographicSize;
    }
}
