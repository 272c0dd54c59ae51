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

    /// <summary>
    /// A picked-up person vaults over the one who picked it up: it goes back to the picker's
    /// spot as the picker comes on, and without the vault they would pass through each other.
    /// It is up within a few frames and down again once it is behind.
    /// </summary>
    public const float VaultSeconds = 0.32f, VaultHeight = 0.9f, VaultRise = 0.04f, VaultHold = 0.14f;

    const int HopSlots = 6;

    sealed class Hop
    {
        public readonly Motion Motion = new();
        public readonly List<Transform> Parts = [];
        public readonly List<Vector3> Rest = [];
        public PersonScript? Person;
        public bool Vault;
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
        StartHop(tweens, person, vault: false);
    }

    public void PickedUp(TweenSystem tweens, PersonScript person) => StartHop(tweens, person, vault: true);

    void StartHop(TweenSystem tweens, PersonScript person, bool vault)
    {
        var hop = _hops[_nextHop];
        _nextHop = (_nextHop + 1) % _hops.Length;
        Land(hop);
        hop.Person = person;
        hop.Vault = vault;
        var t = person.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            hop.Parts.Add(t.GetChild(i));
            hop.Rest.Add(t.GetChild(i).LocalPosition);
        }

        // A vault is up on the very frame of the pick-up: the two are already touching.
        float from = vault ? VaultRise / VaultSeconds : 0f;
        hop.Motion.Play(tweens, from, 1f, (vault ? VaultSeconds : HopSeconds) * (1f - from), Ease.Linear, link: person.SceneObject);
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

            float t = hop.Motion.Value;
            float lift = hop.Vault ? VaultLift(t * VaultSeconds) : 4f * t * (1f - t) * HopHeight;
            for (int j = 0; j < hop.Parts.Count; j++)
            {
                if (SceneObject.IsAlive(hop.Parts[j].SceneObject))
                    hop.Parts[j].LocalPosition = hop.Rest[j] + new Vector3(0f, lift, 0f);
            }
        }
    }

    /// <summary>How high a vault is <paramref name="seconds"/> in: a quick rise, a short hold, a gentle fall.</summary>
    public static float VaultLift(float seconds)
    {
        if (seconds <= 0f)
            return 0f;
        if (seconds < VaultRise)
        {
            float r = 1f - seconds / VaultRise;
            return VaultHeight * (1f - r * r);
        }

        if (seconds < VaultRise + VaultHold)
            return VaultHeight;
        float fall = MathF.Min(1f, (seconds - VaultRise - VaultHold) / (VaultSeconds - VaultRise - VaultHold));
        return VaultHeight * (1f - fall * fall);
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
