using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Rendering;

/// <summary>One short-lived speck: confetti, dust, a spark.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector2 Position;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size;

    public Color Color;

    public SpriteShape Shape;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Angle;

    /// <summary>Degrees per second.</summary>
    public float Spin;

    /// <summary>Share of the velocity lost per second, so confetti flutters rather than drops.</summary>
    public float Drag;

    /// <summary>Multiplies the layer's gravity: 0 floats, 1 falls.</summary>
    public float GravityScale;

    public float Age;

    public float Lifetime;

    /// <summary>How opaque it is drawn now: whole until the last third of its life, then fading out.</summary>
    public readonly float Opacity
    {
        get
        {
            if (Lifetime <= 0f)
                return 0f;
            float left = 1f - Age / Lifetime;
            return left >= FadeShare ? 1f : MathF.Max(0f, left / FadeShare);
        }
    }

    const float FadeShare = 1f / 3f;
}

/// <summary>
/// Plain data: a fixed pool of particles that the shell draws in world space with the other
/// renderers. Emitting never allocates; a full layer reuses its oldest particle. The layer
/// advances on game time in its own frame update and draws its own random numbers from a
/// seed, so two runs of the same play show the same specks.
/// </summary>
public sealed class ParticleLayer : Component
{
    /// <summary>How many particles can live at once; read when the layer wakes.</summary>
    public int capacity = 512;

    /// <summary>Higher orders draw on top, as for sprites.</summary>
    public int sortingOrder = 40;

    /// <summary>Drawn after the user interface, in the same world view: confetti that rains over a popup.</summary>
    public bool overInterface;

    /// <summary>World units per second per second.</summary>
    public Vector2 gravity = new(0f, -9f);

    /// <summary>The seed of the layer's random numbers.</summary>
    public int seed = unchecked((int)0x9E3779B9u);

    Particle[] _particles = [];
    int _count;
    int _oldest;
    uint _state;

    /// <summary>The particles alive now, in no particular order.</summary>
    public ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    public int LiveCount => _count;

    protected override void Awake()
    {
        _particles = new Particle[Math.Max(1, capacity)];
        _state = seed == 0 ? 1u : unchecked((uint)seed);
    }

    /// <summary>A fresh particle slot to fill in; when the pool is full the oldest gives way.</summary>
    public ref Particle Emit()
    {
        if (_particles.Length == 0)
            Awake();
        int index;
        if (_count < _particles.Length)
        {
            index = _count++;
        }
        else
        {
            // Round the pool rather than hunt for the oldest: a full pool is already a crowd.
            index = _oldest;
            _oldest = (_oldest + 1) % _particles.Length;
        }

        ref var p = ref _particles[index];
        p = default;
        p.GravityScale = 1f;
        return ref p;
    }

    /// <summary>A number in [0, 1) from the layer's own sequence (xorshift).</summary>
    public float NextFloat()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public void Clear()
    {
        _count = 0;
        _oldest = 0;
    }

    protected override void Update() => Step(Engine.Clock.DeltaTime);

    /// <summary>Moves every particle on by <paramref name="dt"/> seconds and lets the expired ones go.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f))
            return;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle takes the place of the expired one.
                _count--;
                _particles[i] = _particles[_count];
                if (_oldest > _count)
                    _oldest = 0;
                continue;
            }

            p.Velocity += gravity * (p.GravityScale * dt);
            if (p.Drag > 0f)
                p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
    }
}
