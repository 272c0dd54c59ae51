namespace Ropeway.Platform.Physics;

/// <summary>Two colliders found touching; pooled by the world and reused once it has ended.</summary>
internal sealed class Contact
{
    /// <summary>The collider created first; its object hears of the contact first.</summary>
    public Collider2D A = null!;

    public Collider2D B = null!;

    /// <summary>A's id in the high half, B's in the low half: sorting by key sorts by (A, B).</summary>
    public ulong Key;

    /// <summary>The enter has been raised, so an exit is owed.</summary>
    public bool Announced;

    /// <summary>No longer touching, or one side has left the world; nothing but its exit is raised any more.</summary>
    public bool Ended;

    public static ulong KeyOf(Collider2D low, Collider2D high) => ((ulong)(uint)low.Id << 32) | (uint)high.Id;
}

internal enum ContactCall
{
    Enter,
    Stay,
    Exit,
}

internal readonly record struct ContactEvent(ContactCall Call, Contact Contact);
