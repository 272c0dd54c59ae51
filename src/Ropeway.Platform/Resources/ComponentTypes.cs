using System.Reflection;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Resources;

/// <summary>The component classes that content files may name, by short class name.</summary>
public static class ComponentTypes
{
    static readonly object s_gate = new();
    static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_ambiguous = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> s_registered = [];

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
                if (s_byName.TryGetValue(type.Name, out var other) && other != type)
                    s_ambiguous.Add(type.Name);
                else
                    s_byName[type.Name] = type;
            }
        }
    }

    public static bool TryResolve(ReadOnlySpan<char> name, out Type type, out string? problem)
    {
        lock (s_gate)
        {
            if (s_ambiguous.GetAlternateLookup<ReadOnlySpan<char>>().Contains(name))
            {
                type = typeof(Component);
                problem = "more than one component class has this name; use the full name with its namespace";
                return false;
            }

            if (s_byName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out type!))
            {
                problem = null;
                return true;
            }

            type = typeof(Component);
            problem = "no component class of this name";
            return false;
        }
    }
}
