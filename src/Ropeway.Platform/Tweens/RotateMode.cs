namespace Ropeway.Platform.Tweens;

/// <summary>How a rotation tween gets from its start angles to its target angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle turns the shorter way round, never more than half a turn.</summary>
    Fast,

    /// <summary>Each angle turns through the whole difference, so -360 is a full turn rather than none.</summary>
    FastBeyond360,
}
