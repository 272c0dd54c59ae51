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
    /// <summary>Past this the hazards practically never line up again; the cycle is given as 0, nothing repeats.</summary>
    public const float MaxSeconds = 120f;

    /// <summary>The cycle of the hazards under <paramref name="root"/>, in seconds; 0 where none moves or they do not line up within <see cref="MaxSeconds"/>.</summary>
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

        return frames < 0 ? 0f : frames * frameSeconds;
    }

    // A negative count marks a cycle already too long to be of use.
    static long Join(long frames, float seconds, float frameSeconds)
    {
        if (frames < 0 || !(seconds > 0f))
            return frames;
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
