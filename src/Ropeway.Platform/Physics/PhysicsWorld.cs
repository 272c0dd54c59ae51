using System.Numerics;
using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Physics;

/// <summary>
/// The trigger physics of one engine: once per fixed step it measures every collider where its
/// transform now stands, finds the touching pairs and raises enter, stay and exit on the
/// components of both objects. It also answers point and circle queries.
/// </summary>
/// <remarks>
/// Pairs are found with a uniform grid (see <see cref="UniformGrid"/>), so a step costs about
/// one pass over the colliders plus the pairs whose boxes share a cell.
/// Calls go out in a fixed order: first the exits of contacts that ended, then enters and stays,
/// each in order of the two colliders' creation ids, the older collider's object first.
/// A collider that is disabled, deactivated or destroyed while touching gives both sides their
/// exit and takes no further part; the exit comes at once, or after the call in progress when
/// it happens inside a contact call. Colliders of one object never touch each other.
/// </remarks>
public sealed class PhysicsWorld : IFrameSystem
{
    static readonly Comparison<Pair> s_pairOrder = static (a, b) => a.Key.CompareTo(b.Key);

    // Registered colliders by id: queries answer in creation order.
    readonly List<Collider2D> _colliders = [];
    // Registered since the last step and not yet in the broad phase.
    readonly List<Collider2D> _joining = [];
    readonly UniformGrid _grid = new();
    BroadPhaseBox[] _proxies = new BroadPhaseBox[64];
    int _proxyCount;
    Pair[] _pairs = new Pair[64];
    int _pairCount;
    // Contacts alive after the last step, by key.
    List<Contact> _contacts = [];
    List<Contact> _nextContacts = [];
    readonly List<ContactEvent> _events = [];
    readonly List<ContactEvent> _ongoing = [];
    readonly List<Contact> _ended = [];
    readonly Stack<Contact> _contactPool = new();
    bool _dispatching;

    internal PhysicsWorld(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Colliders enabled on active objects.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching as of the last step.</summary>
    public int ContactCount => _contacts.Count;

    public long StepCount { get; private set; }

    /// <summary>Whether the two were touching at the last step (and neither has left since).</summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        if (a == b)
            return false;
        ulong key = a.Id < b.Id ? Contact.KeyOf(a, b) : Contact.KeyOf(b, a);
        int index = FindContact(key);
        return index >= 0 && _contacts[index].Announced;
    }

    /// <summary>One fixed step: measure, find pairs, raise the calls.</summary>
    public void Run(float dt)
    {
        // A step asked for from inside a contact call would pull the lists from under it.
        if (_dispatching)
            return;
        StepCount++;
        SyncProxies();
        MeasureProxies();
        FindPairs();
        _pairs.AsSpan(0, _pairCount).Sort(s_pairOrder);
        MergeContacts();
        Dispatch();
    }

    /// <summary>Colliders whose shape contains <paramref name="point"/>, in creation order; the list is cleared first.</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results) => Overlap(point, 0f, results);

    /// <summary>
    /// Fills <paramref name="results"/> with colliders whose shape contains the point, oldest first,
    /// until it is full; returns how many were written. Entries past that count are left as they were.
    /// </summary>
    public int OverlapPoint(Vector2 point, Span<Collider2D?> results) => Overlap(point, 0f, results);

    /// <summary>The oldest collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        Span<Collider2D?> one = [null];
        return Overlap(point, 0f, one) > 0 ? one[0] : null;
    }

    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results) => Overlap(center, ValidRadius(radius), results);

    public int OverlapCircle(Vector2 center, float radius, Span<Collider2D?> results) => Overlap(center, ValidRadius(radius), results);

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector2 ClosestPoint(Collider2D collider, Vector2 point) => collider.ClosestPoint(point);

    internal void Register(Collider2D collider)
    {
        if (collider.World == this)
            return;
        collider.World = this;
        int index = FindCollider(collider.Id);
        _colliders.Insert(~index, collider);
        if (!collider.HasProxy)
        {
            collider.HasProxy = true;
            _joining.Add(collider);
        }
    }

    internal void Unregister(Collider2D collider)
    {
        if (collider.World != this)
            return;
        collider.World = null;
        int index = FindCollider(collider.Id);
        if (index >= 0)
            _colliders.RemoveAt(index);
        // The broad phase drops it at the next step; its contacts end now.
        EndContactsWhere(collider);
        Dispatch();
    }

    static float ValidRadius(float radius) =>
        float.IsFinite(radius) && radius >= 0f ? radius : throw new ArgumentOutOfRangeException(nameof(radius), radius, "A query circle needs a finite radius of 0 or more.");

    int Overlap(Vector2 point, float radius, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.SceneObject.IsDestroying && c.Measure().Overlaps(point, radius))
                results.Add(c);
        }

        return results.Count;
    }

    int Overlap(Vector2 point, float radius, Span<Collider2D?> results)
    {
        int count = 0;
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (!c.SceneObject.IsDestroying && c.Measure().Overlaps(point, radius))
                results[count++] = c;
        }

        return count;
    }

    bool TakesPart(Collider2D collider) => collider.World == this && !collider.SceneObject.IsDestroying;

    void SyncProxies()
    {
        int kept = 0;
        for (int i = 0; i < _proxyCount; i++)
        {
            var c = _proxies[i].Collider;
            if (c.World == this)
                _proxies[kept++] = _proxies[i];
            else
                c.HasProxy = false;
        }

        Array.Clear(_proxies, kept, _proxyCount - kept);
        _proxyCount = kept;

        foreach (var c in _joining)
        {
            if (c.World != this)
            {
                c.HasProxy = false;
                continue;
            }

            if (_proxyCount == _proxies.Length)
                Array.Resize(ref _proxies, _proxies.Length * 2);
            _proxies[_proxyCount++] = new BroadPhaseBox { Collider = c };
        }

        _joining.Clear();
    }

    void MeasureProxies()
    {
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref _proxies[i];
            var c = p.Collider;
            if (c.SceneObject.IsDestroying)
            {
                p.Live = false;
                continue;
            }

            var shape = c.Measure();
            var b = shape.Bounds;
            p.Live = shape.PartCount > 0 && float.IsFinite(b.Min.X) && float.IsFinite(b.Max.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Max.Y);
            if (p.Live)
            {
                p.MinX = b.Min.X;
                p.MaxX = b.Max.X;
                p.MinY = b.Min.Y;
                p.MaxY = b.Max.Y;
            }
        }
    }

    void FindPairs()
    {
        _pairCount = 0;
        _grid.Collect(_proxies.AsSpan(0, _proxyCount));
        foreach (ulong candidate in _grid.Candidates)
        {
            var a = _proxies[(int)(candidate >> 32)].Collider;
            var b = _proxies[(int)(uint)candidate].Collider;
            if (a.SceneObject != b.SceneObject && a.Shape.Overlaps(b.Shape))
                AddPair(a, b);
        }
    }

    void AddPair(Collider2D x, Collider2D y)
    {
        if (_pairCount == _pairs.Length)
            Array.Resize(ref _pairs, _pairs.Length * 2);
        var (low, high) = x.Id < y.Id ? (x, y) : (y, x);
        _pairs[_pairCount++] = new Pair(Contact.KeyOf(low, high), low, high);
    }

    void MergeContacts()
    {
        _nextContacts.Clear();
        _ongoing.Clear();
        int i = 0, j = 0;
        while (i < _contacts.Count || j < _pairCount)
        {
            ulong was = i < _contacts.Count ? _contacts[i].Key : ulong.MaxValue;
            ulong now = j < _pairCount ? _pairs[j].Key : ulong.MaxValue;
            if (was < now)
            {
                End(_contacts[i++]);
            }
            else if (was == now)
            {
                var contact = _contacts[i++];
                j++;
                _nextContacts.Add(contact);
                _ongoing.Add(new ContactEvent(ContactCall.Stay, contact));
            }
            else
            {
                var contact = Rent(_pairs[j++]);
                _nextContacts.Add(contact);
                _ongoing.Add(new ContactEvent(ContactCall.Enter, contact));
            }
        }

        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        _nextContacts.Clear();
        Array.Clear(_pairs, 0, _pairCount);
        // Exits first: what has ended is told before what goes on.
        for (int k = 0; k < _ongoing.Count; k++)
            _events.Add(_ongoing[k]);
        _ongoing.Clear();
    }

    Contact Rent(in Pair pair)
    {
        var contact = _contactPool.Count > 0 ? _contactPool.Pop() : new Contact();
        contact.A = pair.Low;
        contact.B = pair.High;
        contact.Key = pair.Key;
        contact.Announced = false;
        contact.Ended = false;
        return contact;
    }

    void End(Contact contact)
    {
        contact.Ended = true;
        if (contact.Announced)
            _events.Add(new ContactEvent(ContactCall.Exit, contact));
        _ended.Add(contact);
    }

    /// <summary>Ends the contacts of <paramref name="leaving"/>, or with null those of every collider that no longer takes part.</summary>
    void EndContactsWhere(Collider2D? leaving)
    {
        int kept = 0;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var contact = _contacts[i];
            bool ends = leaving != null
                ? contact.A == leaving || contact.B == leaving
                : !TakesPart(contact.A) || !TakesPart(contact.B);
            if (ends)
                End(contact);
            else
                _contacts[kept++] = contact;
        }

        _contacts.RemoveRange(kept, _contacts.Count - kept);
    }

    void Dispatch()
    {
        if (_dispatching)
            return;
        _dispatching = true;
        try
        {
            // Calls may end contacts (whose exits are appended here) or add colliders (which join at the next step).
            for (int k = 0; k < _events.Count; k++)
            {
                var (call, contact) = _events[k];
                if (call == ContactCall.Exit)
                {
                    Deliver(call, contact.A, contact.B);
                    Deliver(call, contact.B, contact.A);
                }
                else if (!contact.Ended)
                {
                    if (TakesPart(contact.A) && TakesPart(contact.B))
                    {
                        if (call == ContactCall.Enter)
                            contact.Announced = true;
                        Deliver(call, contact.A, contact.B);
                        Deliver(call, contact.B, contact.A);
                    }
                    else
                    {
                        EndContactsWhere(null);
                    }
                }

                // Objects destroyed during the calls are still in the scene until the end of the
                // frame; they leave physics now, and their exits are raised in this same pass.
                if (k == _events.Count - 1)
                    EndContactsWhere(null);
            }
        }
        finally
        {
            _events.Clear();
            foreach (var contact in _ended)
            {
                contact.A = null!;
                contact.B = null!;
                _contactPool.Push(contact);
            }

            _ended.Clear();
            _dispatching = false;
        }
    }

    static void Deliver(ContactCall call, Collider2D self, Collider2D other)
    {
        var obj = self.SceneObject;
        var components = obj.Components;
        // Components added by these calls hear of the contact from the next call on.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (component.Removed)
                continue;
            try
            {
                switch (call)
                {
                    case ContactCall.Enter: component.InvokeOnTriggerEnter2D(other); break;
                    case ContactCall.Stay: component.InvokeOnTriggerStay2D(other); break;
                    case ContactCall.Exit: component.InvokeOnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in OnTrigger{call}2D of {component.GetType().Name} on '{obj.Name}': {ex}");
            }
        }
    }

    int FindContact(ulong key)
    {
        int lo = 0, hi = _contacts.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            ulong k = _contacts[mid].Key;
            if (k == key)
                return mid;
            if (k < key)
                lo = mid + 1;
            else
                hi = mid - 1;
        }

        return ~lo;
    }

    int FindCollider(int id)
    {
        int lo = 0, hi = _colliders.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int k = _colliders[mid].Id;
            if (k == id)
                return mid;
            if (k < id)
                lo = mid + 1;
            else
                hi = mid - 1;
        }

        return ~lo;
    }

    readonly record struct Pair(ulong Key, Collider2D Low, Collider2D High);
}
