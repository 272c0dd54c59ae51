using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Resources;

/// <summary>What a compiled value needs when an object tree is instantiated: the new tree's root.</summary>
public sealed class BindContext(SceneObject root)
{
    public SceneObject Root { get; } = root;
}

/// <summary>Builds the value of one field for one instance.</summary>
public delegate object? ValueFactory(BindContext context);

/// <summary>One field a content entry sets, with the pointer of its value in the file.</summary>
public readonly record struct BoundField(FieldInfo Field, ValueFactory Value, string Pointer);

/// <summary>
/// Turns JSON values into typed field values. Everything is checked when the content is
/// loaded, so a bad value fails with its file and pointer before any object exists.
/// </summary>
public sealed class ValueBinder
{
    readonly ContentStore _store;
    readonly string _file;

    internal ValueBinder(ContentStore store, string file)
    {
        _store = store;
        _file = file;
    }

    /// <summary>Checks a reference path against the tree being loaded; returns the problem, or null when it resolves.</summary>
    internal Func<string, string?, string?>? ReferenceCheck { get; set; }

    ContentException Fail(string pointer, JsonElement value, string problem) =>
        new(_file, pointer, value.ValueKind == JsonValueKind.Undefined ? null : value.GetRawText(), problem);

    /// <summary>Compiles the public fields named in <paramref name="obj"/> (all but <paramref name="skip"/>) for <paramref name="type"/>.</summary>
    public List<BoundField> CompileFields(Type type, JsonElement obj, string pointer, params string[] skip)
    {
        var result = new List<BoundField>();
        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(skip, property.Name) >= 0)
                continue;
            var at = JsonPointer.Append(pointer, property.Name);
            var field = type.GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.IsInitOnly || field.IsLiteral)
                throw Fail(at, property.Value, $"{type.Name} has no settable field '{property.Name}'");
            result.Add(new BoundField(field, Compile(field.FieldType, property.Value, at), at));
        }

        return result;
    }

    public ValueFactory Compile(Type type, JsonElement value, string pointer)
    {
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.Null)
                return s_null;
            if (value.ValueKind != JsonValueKind.String)
                throw Fail(pointer, value, "expected a text");
            return Constant(value.GetString());
        }

        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(pointer, value, "expected true or false");
            return Constant(value.GetBoolean());
        }

        if (type == typeof(int))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                throw Fail(pointer, value, "expected a whole number");
            return Constant(i);
        }

        if (type == typeof(long))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var l))
                throw Fail(pointer, value, "expected a whole number");
            return Constant(l);
        }

        if (type == typeof(float))
            return Constant(Single(value, pointer));

        if (type == typeof(double))
            return Constant(Number(value, pointer));

        if (type.IsEnum)
            return Constant(EnumValue(type, value, pointer));

        if (type == typeof(Vector2))
        {
            var v = Numbers(value, pointer, 2, 2);
            return Constant(new Vector2(v[0], v[1]));
        }

        if (type == typeof(Vector3))
        {
            var v = Numbers(value, pointer, 2, 3);
            return Constant(new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f));
        }

        if (type == typeof(Color))
            return Constant(ColorValue(value, pointer));

        if (type == typeof(Template))
            return TemplateValue(value, pointer);

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return Reference(type, value, pointer);

        if (type.IsArray && type.GetArrayRank() == 1)
            return ArrayValue(type.GetElementType()!, value, pointer);

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListValue(type, value, pointer);

        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
            return Record(type, value, pointer);

        throw Fail(pointer, value, $"fields of type {type.Name} cannot be set from content");
    }

    static readonly ValueFactory s_null = new ConstantValue(null).Get;

    static ValueFactory Constant(object? value) => new ConstantValue(value).Get;

    /// <summary>The value a factory gives every instance alike, when it is one (a number, a text, a null reference).</summary>
    public static bool TryGetConstant(ValueFactory factory, out object? value)
    {
        if (factory.Target is ConstantValue constant)
        {
            value = constant.Value;
            return true;
        }

        value = null;
        return false;
    }

    /// <summary>The path a reference factory resolves in each copy ("" is the copy's root).</summary>
    public static string? ReferencePathOf(ValueFactory factory) => (factory.Target as ReferenceValue)?.Path;

    sealed class ConstantValue(object? value)
    {
        public object? Value => value;

        public object? Get(BindContext context) => value;
    }

    sealed class ReferenceValue(Type type, string path)
    {
        public string Path => path;

        public object? Get(BindContext context)
        {
            var target = path is "" or "." ? context.Root : context.Root.Find(path)
                ?? throw new InvalidOperationException($"'{path}' vanished from '{context.Root.Name}'");
            if (type == typeof(SceneObject))
                return target;
            if (type == typeof(Transform))
                return target.Transform;
            return target.GetComponent(type) ?? throw new InvalidOperationException($"'{path}' has no {type.Name}");
        }
    }

    double Number(JsonElement value, string pointer)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Fail(pointer, value, "expected a number");
        return d;
    }

    /// <summary>Checked after the conversion: a double as large as 1e39 is finite, its float is not.</summary>
    float Single(JsonElement value, string pointer)
    {
        float f = (float)Number(value, pointer);
        if (!float.IsFinite(f))
            throw Fail(pointer, value, "beyond the range of a single-precision number (about ±3.4e38)");
        return f;
    }

    float[] Numbers(JsonElement value, string pointer, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
            throw Fail(pointer, value, min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        var result = new float[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = Single(item, JsonPointer.Append(pointer, i));
            i++;
        }

        return result;
    }

    object EnumValue(Type type, JsonElement value, string pointer)
    {
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(type, named!) && !char.IsDigit(value.GetString()![0]) && value.GetString()![0] != '-')
            return named!;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        var names = string.Join(", ", Enum.GetNames(type));
        throw Fail(pointer, value, $"expected one of {type.Name}: {names}");
    }

    Color ColorValue(JsonElement value, string pointer)
    {
        if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString()!, out var c))
            return c;
        if (value.ValueKind == JsonValueKind.Array)
        {
            var v = Numbers(value, pointer, 3, 4);
            foreach (var x in v)
            {
                if (x < 0f || x > 1f)
                    throw Fail(pointer, value, "colour components must lie in [0, 1]");
            }

            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }

        throw Fail(pointer, value, "expected a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in [0, 1]");
    }

    ValueFactory TemplateValue(JsonElement value, string pointer)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return s_null;
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(pointer, value, "expected the resource path of a template, for example \"Prefabs/Person\"");
        var path = value.GetString()!;
        Template template;
        try
        {
            template = _store.LoadTemplate(path);
        }
        catch (ContentException ex) when (ex.Pointer.Length == 0 && ex.Value == null)
        {
            throw Fail(pointer, value, $"no template at \"{path}\"");
        }

        return _ => template;
    }

    ValueFactory Reference(Type type, JsonElement value, string pointer)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return s_null;
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var refValue) || refValue.ValueKind != JsonValueKind.String
            || value.EnumerateObject().Count() != 1)
            throw Fail(pointer, value, "expected a reference {\"ref\": \"Child/Path\"} to an object of this template (\"\" is its root)");
        var path = refValue.GetString()!;
        string? componentName = typeof(Component).IsAssignableFrom(type) ? type.Name : null;
        var problem = ReferenceCheck?.Invoke(path, componentName);
        if (problem != null)
            throw Fail(JsonPointer.Append(pointer, "ref"), refValue, problem);

        return new ReferenceValue(type, path).Get;
    }

    ValueFactory ArrayValue(Type element, JsonElement value, string pointer)
    {
        var items = Items(element, value, pointer);
        return context =>
        {
            var array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++)
                array.SetValue(items[i](context), i);
            return array;
        };
    }

    ValueFactory ListValue(Type listType, JsonElement value, string pointer)
    {
        var items = Items(listType.GetGenericArguments()[0], value, pointer);
        return context =>
        {
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items)
                list.Add(item(context));
            return list;
        };
    }

    ValueFactory[] Items(Type element, JsonElement value, string pointer)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(pointer, value, "expected an array");
        var items = new ValueFactory[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            items[i] = Compile(element, item, JsonPointer.Append(pointer, i));
            i++;
        }

        return items;
    }

    ValueFactory Record(Type type, JsonElement value, string pointer)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return s_null;
        if (value.ValueKind != JsonValueKind.Object)
            throw Fail(pointer, value, $"expected an object for {type.Name}");
        var fields = CompileFields(type, value, pointer);
        return context =>
        {
            var record = Activator.CreateInstance(type)!;
            foreach (var bound in fields)
                bound.Field.SetValue(record, bound.Value(context));
            return record;
        };
    }

    internal static string Describe(double d) => d.ToString(CultureInfo.InvariantCulture);
}
