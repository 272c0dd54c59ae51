using System.Reflection;
using Ropeway.Platform.Storage.Nrbf;

namespace Ropeway.Game.Data;

/// <summary>
/// How a record class is laid out in its file: its short class name and its 32-bit integer
/// fields in declaration order, declared by the game's code library.
/// </summary>
static class StoredRecord<T> where T : class, new()
{
    /// <summary>The code library named in every progress file; files bind to it.</summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    static readonly Lazy<(Int32RecordLayout Layout, FieldInfo[] Fields)> s_shape = new(Describe);

    public static Int32RecordLayout Layout => s_shape.Value.Layout;

    public static int[] ValuesOf(T record)
    {
        var fields = s_shape.Value.Fields;
        var values = new int[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            values[i] = (int)fields[i].GetValue(record)!;
        return values;
    }

    public static T FromValues(int[] values)
    {
        var fields = s_shape.Value.Fields;
        var record = new T();
        for (int i = 0; i < fields.Length; i++)
            fields[i].SetValue(record, values[i]);
        return record;
    }

    static (Int32RecordLayout, FieldInfo[]) Describe()
    {
        var type = typeof(T);
        if (!type.IsDefined(typeof(SerializableAttribute), inherit: false))
            throw new InvalidOperationException($"Type '{type.FullName}' is not marked as serializable.");
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        foreach (var f in fields)
        {
            if (f.FieldType != typeof(int))
                throw new InvalidOperationException($"Field '{f.Name}' of '{type.Name}' is a {f.FieldType.Name}; stored records hold 32-bit integers only.");
        }

        return (new Int32RecordLayout(type.Name, LibraryName, fields.Select(f => f.Name).ToArray()), fields);
    }
}
