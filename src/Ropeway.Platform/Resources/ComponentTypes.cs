/*
 * Maps names from content to component types, by full name and by short name. Register scans an
 * assembly under the lock, adds to the shared tables, then publishes copies of them as a new
 * snapshot. TryResolve reads only that snapshot, so an assembly's components resolve only once its
 * Register call has published.
 */
using System.Reflection;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Resources;

/// <summary>The component classes that content files may name, by short class name.</summary>
public static class ComponentTypes
{
    static readonly Lock s_gate = new();
    static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_ambiguous = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> s_registered = [];

    // Read without the lock: every template component asks, and registering is rare.
    static volatile Snapshot s_snapshot = new([], []);

    sealed class Snapshot(Dictionary<string, Type> byName, HashSet<string> ambiguous)
    {
        public readonly Dictionary<string, Type>.AlternateLookup<ReadOnlySpan<char>> ByName = byName.GetAlternateLookup<ReadOnlySpan<char>>();
        public readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> Ambiguous = ambiguous.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>
    /// Runs after the field initializers and before first use, so this assembly's own components
    /// need no Register call.
    /// </summary>
    static ComponentTypes() => Register(typeof(ComponentTypes).Assembly);

    /// <summary>Makes every concrete component with a public parameterless constructor in the assembly nameable.</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_gate)
        {
            if (!s_registered.Add(assembly))
                return;
            foreach (var type in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) == null)
                    continue;
                if (type.FullName != null)
                    s_byName[type.FullName] = type;
                // With A.Door and B.Door, the second marks "Door" ambiguous; the first keeps its
                // short entry, but both full names still resolve.
                if (s_byName.TryGetValue(type.Name, out var other) && other != type)
                    s_ambiguous.Add(type.Name);
                else
                    s_byName[type.Name] = type;
            }

            // Copies the tables, since later registrations change the originals while readers hold
            // a snapshot without the lock.
            s_snapshot = new Snapshot(new(s_byName, StringComparer.Ordinal), new(s_ambiguous, StringComparer.Ordinal));
        }
    }

    public static bool TryResolve(ReadOnlySpan<char> name, out Type type, out string? problem)
    {
        // Read once, so both lookups see the same registration state.
        var snapshot = s_snapshot;
        // Must precede the name lookup, which still holds the first type registered under an
        // ambiguous name.
        if (snapshot.Ambiguous.Contains(name))
        {
            type = typeof(Component);
            problem = "more than one component class has this name; use the full name with its namespace";
            return false;
        }

        if (snapshot.ByName.TryGetValue(name, out type!))
        {
            problem = null;
            return true;
        }

        type = typeof(Component);
        problem = "no component class of this name";
        return false;
    }
}
