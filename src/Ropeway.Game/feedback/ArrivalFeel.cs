using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Feedback;

/// <summary>
/// Each arrival is marked: the counter pops, and the person hops onto the end land rather than
/// appearing there. The counter turns gold once everybody is across.
/// </summary>
public sealed class ArrivalFeel
{
    public const float PopSeconds = 0.3f;
    public const float PopScale = 0.45f;
    public const float HopSeconds = 0.32f;
    public const float HopHeight = 0.45f;

    const int HopSlots = 6;

    sealed class Hop
    {
        public readonly Motion Motion = new();
        public readonly List<Transform> Parts = [];
        public readonly List<Vector3> Rest = [];
        public PersonScript? Person;
    }

    readonly LevelParts _parts;
    readonly Motion _pop = new();
    readonly Hop[] _hops = new Hop[HopSlots];
    int _nextHop;
    Color _counterColour;
    bool _full;
    bool _popping;

    public ArrivalFeel(LevelParts parts)
    {
        _parts = parts;
        for (int i = 0; i < _hops.Length; i++)
            _hops[i] = new Hop();
    }

    public bool Running
    {
        get
        {
            if (_pop.Running)
                return true;
            for (int i = 0; i < _hops.Length; i++)
            {
                if (_hops[i].Motion.Running)
                    return true;
            }

            return false;
        }
    }

    public void Reset()
    {
        _pop.Stop(0f);
        _popping = false;
        _full = false;
        _counterColour = _parts.Counter?.color ?? Color.White;
        for (int i = 0; i < _hops.Length; i++)
        {
            _hops[i].Motion.Stop(1f);
            _hops[i].Person = null;
            _hops[i].Parts.Clear();
            _hops[i].Rest.Clear();
        }
    }

    public void Arrived(TweenSystem tweens, PersonScript person, int arrived, int total)
    {
        _pop.Play(tweens, 0f, 1f, PopSeconds, Ease.Linear);
        _popping = true;
        _full = arrived >= total;

        var hop = _hops[_nextHop];
        _nextHop = (_nextHop + 1) % _hops.Length;
        Land(hop);
        hop.Person = person;
        var t = person.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            hop.Parts.Add(t.GetChild(i));
            hop.Rest.Add(t.GetChild(i).LocalPosition);
        }

        hop.Motion.Play(tweens, 0f, 1f, HopSeconds, Ease.Linear, link: person.SceneObject);
    }

    public void Apply()
    {
        var counter = _parts.Counter;
        if (_popping && counter != null && SceneObject.IsAlive(counter))
        {
            float s = 1f + MathF.Sin(_pop.Value * MathF.PI) * PopScale;
            counter.Transform.LocalScale = new Vector3(s, s, 1f);
            counter.color = _full ? Palette.CounterFull : _counterColour;
            _popping = _pop.Running;
        }

        for (int i = 0; i < _hops.Length; i++)
        {
            var hop = _hops[i];
            if (hop.Person == null)
                continue;
            if (!hop.Motion.Running)
            {
                Land(hop);
                continue;
            }

            // A parabola: up and down once over the hop.
            float t = hop.Motion.Value;
            float lift = 4f * t * (1f - t) * HopHeight;
            for (int j = 0; j < hop.Parts.Count; j++)
            {
                if (SceneObject.IsAlive(hop.Parts[j].SceneObject))
                    hop.Parts[j].LocalPosition = hop.Rest[j] + new Vector3(0f, lift, 0f);
            }
        }
    }

    static void Land(Hop hop)
    {
        for (int j = 0; j < hop.Parts.Count; j++)
        {
            if (SceneObject.IsAlive(hop.Parts[j].SceneObject))
                hop.Parts[j].LocalPosition = hop.Rest[j];
        }

        hop.Parts.Clear();
        hop.Rest.Clear();
        hop.Person = null;
    }
}
