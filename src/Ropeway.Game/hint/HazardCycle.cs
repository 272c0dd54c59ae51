using Ropeway.Game.Hazards;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Hint;

/// <summary>
/// How long until every moving hazard of a level stands where it stood: the least common
/// multiple of their repeat times, counted in frames so that periods such as 3.6 s and 2.8 s
/// meet exactly. Falling rocks repeat nothing and spinning in place changes no gear's reach.
/// </summary>
public static class HazardCycle
{
    /// <summary>The longest cycle a hint may wait for.</summary>
    public const float MaxSeconds = LevelHint.MaxSeconds;

    /// <summary>
    /// The cycle of the hazards under <paramref name="root"/>, in seconds; 0 where none moves.
    /// Throws <see cref="InvalidOperationException"/> where they do not line up again within
    /// <see cref="MaxSeconds"/>: no player waits that long, so the level wants periods with a
    /// small common multiple.
    /// </summary>
    public static float Of(SceneObject root, float frameSeconds)
    {
        long frames = 0;
        var gears = new List<GearScript>();
        root.GetComponentsInChildren(gears);
        foreach (var gear in gears)
        {
            if (gear.type == GearScript.Type.Rotation)
                frames = Join(frames, gear.timeRotate, frameSeconds);
            else if (gear.type == GearScript.Type.Move)
                frames = Join(frames, 2f * gear.timeMove, frameSeconds);
        }

        var bobs = new List<BobScript>();
        root.GetComponentsInChildren(bobs);
        foreach (var bob in bobs)
        {
            if (bob.maxAngle != 0)
                frames = Join(frames, 2f * bob.time, frameSeconds);
        }

        var cannons = new List<CannonScript>();
        root.GetComponentsInChildren(cannons);
        foreach (var cannon in cannons)
        {
            // A cannon fires on the frame its wait runs out: every whole number of frames.
            frames = Join(frames, MathF.Max(1f, MathF.Ceiling(cannon.timeFire / frameSeconds)) * frameSeconds, frameSeconds);
        }

        var gates = new List<GateScript>();
        root.GetComponentsInChildren(gates);
        foreach (var gate in gates)
            frames = Join(frames, gate.Cycle, frameSeconds);

        if (frames < 0)
            throw new InvalidOperationException($"the hazards of '{root.Name}' line up again only after more than {MaxSeconds:0} seconds: give them periods with a small common multiple");
        return frames * frameSeconds;
    }

    /// <summary>
    /// The frames after which a cycle of <paramref name="frames"/> and a period of
    /// <paramref name="seconds"/> both come round; a negative count marks a cycle already too
    /// long to be of use, and a period that is not above 0 changes nothing.
    /// </summary>
    internal static long Join(long frames, float seconds, float frameSeconds)
    {
        if (frames < 0 || !(seconds > 0f))
            return frames;
        if (!(seconds <= MaxSeconds))
            return -1;
        long own = Math.Max(1, (long)MathF.Round(seconds / frameSeconds));
        long joined = frames == 0 ? own : frames / Gcd(frames, own) * own;
        return joined * frameSeconds > MaxSeconds ? -1 : joined;
    }

    static long Gcd(long a, long b)
    {
        while (b != 0)
            (a, b) = (b, a % b);
        return a;
    }
}
