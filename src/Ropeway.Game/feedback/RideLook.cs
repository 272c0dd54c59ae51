using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Feedback;

/// <summary>
/// A person looks like one: on the rope it hangs by both hands from a little pulley and sways
/// as it slides; on the ground it breathes with a small bob. Only the figure moves; the
/// person's own place, and so its collider, is the rules' alone.
/// </summary>
public sealed class RideLook : Component
{
    /// <summary>Degrees either way a sliding person swings.</summary>
    public const float SwingDegrees = 7f;

    public const float SwingSeconds = 1.2f;

    /// <summary>World units a standing person rises at the top of its bob.</summary>
    public const float BobHeight = 0.025f;

    public const float BobSeconds = 1.6f;

    public PersonScript? person;

    /// <summary>Turns about the hands for the swing.</summary>
    public Transform? figure;

    /// <summary>Rises and falls for the bob.</summary>
    public Transform? bob;

    /// <summary>Shown while riding: the pulley and the raised arms.</summary>
    public SceneObject[] riding = [];

    bool _shownRiding;
    float _phase = float.NaN;
    // Counted from this person's first frame, not the game's: a level started again looks
    // exactly as it did the first time.
    float _time;

    protected override void Awake() => SetRiding(false);

    protected override void LateUpdate()
    {
        if (person == null || figure == null || bob == null || person.isDied)
            return;
        // People side by side should not breathe in step; where one first stands sets its beat,
        // the same in every run.
        if (float.IsNaN(_phase))
            _phase = Fraction(Transform.Position.X * 0.37f);
        bool sliding = person.isTransferring;
        if (sliding != _shownRiding)
            SetRiding(sliding);
        _time += Engine.Clock.DeltaTime;
        float t = _time;
        if (sliding)
        {
            float degrees = SwingDegrees * MathF.Sin(MathF.Tau * (t / SwingSeconds + _phase));
            figure.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
            bob.LocalPosition = Vector3.Zero;
        }
        else
        {
            figure.LocalRotation = Quaternion.Identity;
            float lift = BobHeight * 0.5f * (1f - MathF.Cos(MathF.Tau * (t / BobSeconds + _phase)));
            bob.LocalPosition = new Vector3(0f, lift, 0f);
        }
    }

    static float Fraction(float v) => v - MathF.Floor(v);

    void SetRiding(bool on)
    {
        _shownRiding = on;
        for (int i = 0; i < riding.Length; i++)
            riding[i].SetActive(on);
    }
}
