using System.Reflection;

namespace Ropeway.Platform;

/// <summary>
/// The class-level state one thread holds in its <see cref="ThreadStaticAttribute"/> fields,
/// taken whole from the thread that built a game and handed to the thread that will play it.
/// The window builds its scene on a worker while the window opens and then plays it on its own
/// thread; every such field of the assemblies named moves, so a field added later moves too.
/// </summary>
public sealed class ClassState
{
    readonly FieldInfo[] _fields;
    readonly object?[] _values;

    ClassState(FieldInfo[] fields, object?[] values)
    {
        _fields = fields;
        _values = values;
    }

    /// <summary>How many per-thread fields were taken.</summary>
    public int Count => _fields.Length;

    /// <summary>
    /// This thread's values of every per-thread field in <paramref name="assemblies"/> (those of
    /// closed generic bases, such as one single-instance base per service, included); the thread
    /// is left as a fresh one, holding none of the game.
    /// </summary>
    public static ClassState Take(params Assembly[] assemblies)
    {
        var fields = PerThreadFields(assemblies);
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            values[i] = fields[i].GetValue(null);
            fields[i].SetValue(null, fields[i].FieldType.IsValueType ? Activator.CreateInstance(fields[i].FieldType) : null);
        }

        return new ClassState(fields, values);
    }

    /// <summary>Gives this thread the values taken, in place of its own.</summary>
    public void Restore()
    {
        for (int i = 0; i < _fields.Length; i++)
            _fields[i].SetValue(null, _values[i]);
    }

    static FieldInfo[] PerThreadFields(Assembly[] assemblies)
    {
        var fields = new List<FieldInfo>();
        var seen = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                // A generic class's statics exist once per closed type; the closed ones in use
                // are the bases the assembly's classes name.
                // The runtime's own classes keep their per-thread fields.
                for (var t = type; t != null && Array.IndexOf(assemblies, t.Assembly) >= 0; t = t.BaseType)
                {
                    if (!t.ContainsGenericParameters && seen.Add(t))
                        AddPerThread(t, fields);
                }
            }
        }

        return [.. fields];
    }

    static void AddPerThread(Type type, List<FieldInfo> into)
    {
        foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (field.IsDefined(typeof(ThreadStaticAttribute), inherit: false))
                into.Add(field);
        }
    }
}
