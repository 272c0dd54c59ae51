using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Resources;

/// <summary>
/// What a compiled value needs when an object tree is instantiated: the root of the copy it
/// belongs to, and the root of the file being copied, where a path starting with "/" begins.
/// </summary>
public sealed class BindContext(SceneObject root, SceneObject? fileRoot = null)
{
    public SceneObject Root { get; } = root;

    /// <summary>The outermost copy's root: the level when a level is copied; for a template copied on its own, its own root.</summary>
    public SceneObject FileRoot { get; } = fileRoot ?? root;
}

/// <summary>Builds the value of one field for one instance.</summary>
public delegate object? ValueFactory(BindContext context);

/// <summary>
/// A checked value: one constant that every copy gets alike (a number, a text, a null
/// reference), or a factory that makes each copy its own (arrays, records, references).
/// </summary>
public readonly struct CompiledValue
{
    CompiledValue(object? constant, ValueFactory? factory)
    {
        Constant = constant;
        Factory = factory;
    }

    public static CompiledValue Of(object? constant) => new(constant, null);

    public static CompiledValue Made(ValueFactory factory) => new(null, factory);

    public object? Constant { get; }

    public ValueFactory? Factory { get; }

    public bool IsConstant => Factory == null;

    public object? Get(BindContext context) => Factory == null ? Constant : Factory(context);
}

/// <summary>One field a content entry sets; <see cref="Pointer"/> is where its value is written.</summary>
public readonly struct BoundField(FieldInfo field, CompiledValue value, string ownerPointer)
{
    public FieldInfo Field { get; } = field;

    public CompiledValue Value { get; } = value;

    /// <summary>The pointer of the object that holds the field; the field's own is built only when an error needs it.</summary>
    public string OwnerPointer { get; } = ownerPointer;

    public string Pointer => JsonPointer.Append(OwnerPointer, Field.Name);
}

/// <summary>
/// Turns JSON values into typed field values. Everything is checked when the content is
/// loaded, so a bad value fails with its file and pointer before any object exists. Pointers
/// are put together only for errors, so a good file costs no strings for them.
/// </summary>
public sealed class ValueBinder
{
    const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;

    readonly ContentStore _store;
    readonly string _file;

    internal ValueBinder(ContentStore store, string file)
    {
        _store = store;
        _file = file;
    }

    /// <summary>Checks a reference path against the tree being loaded; returns the problem, or null when it resolves.</summary>
    internal Func<string, string?, string?>? ReferenceCheck { get; set; }

    /// <summary>
    /// Where references that start at the file's root are collected: the template being read
    /// cannot check them, the file that copies it does.
    /// </summary>
    internal List<FileReference>? FileReferences { get; set; }

    ContentException Fail(string pointer, JsonElement value, string problem) =>
        new(_file, pointer, value.ValueKind == JsonValueKind.Undefined ? null : value.GetRawText(), problem);

    /// <summary>Compiles the public fields named in <paramref name="obj"/> (all but <paramref name="skip"/>) for <paramref name="type"/>.</summary>
    public List<BoundField> CompileFields(Type type, JsonElement obj, string pointer, params string[] skip)
    {
        var fields = FieldsOf(type);
        var result = new List<BoundField>(obj.GetPropertyCount());
        Span<char> buffer = stackalloc char[JsonText.MaxShortName];
        foreach (var property in obj.EnumerateObject())
        {
            if (JsonText.NameIsOneOf(property, skip))
                continue;
            var name = JsonText.Name(property, buffer);
            if (!fields.TryGetValue(name, out var found) || found.Field.IsInitOnly || found.Field.IsLiteral)
            {
                var text = property.Name;
                throw Fail(JsonPointer.Append(pointer, text), property.Value, $"{type.Name} has no settable field '{text}'");
            }

            var field = found.Field;
            var where = new Where(pointer, field.Name);
            var value = IsPlainValue(found.Kind) && property.Value.ValueKind == JsonValueKind.Object && property.Value.TryGetProperty("ref"u8, out _)
                && typeof(Component).IsAssignableFrom(type)
                ? CopiedFrom(type, field, property.Value, where)
                : CompileValue(found.Kind, field.FieldType, property.Value, where);
            result.Add(new BoundField(field, value, pointer));
        }

        return result;
    }

    sealed class FieldMap(Dictionary<string, (FieldInfo Field, Kind Kind)> byName)
    {
        readonly Dictionary<string, (FieldInfo Field, Kind Kind)>.AlternateLookup<ReadOnlySpan<char>> _lookup = byName.GetAlternateLookup<ReadOnlySpan<char>>();

        public bool TryGetValue(ReadOnlySpan<char> name, out (FieldInfo Field, Kind Kind) field) => _lookup.TryGetValue(name, out field);
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldMap> s_fields = new();

    static FieldMap FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var byName = new Dictionary<string, (FieldInfo, Kind)>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(Instance))
        {
            var field = t.GetField(f.Name, Instance)!;
            byName.TryAdd(f.Name, (field, KindOf(field.FieldType)));
        }

        return new FieldMap(byName);
    });

    /// <summary>A pointer in the making: the holder's pointer and the key or index below it.</summary>
    internal readonly struct Where(string holder, string? key, int index = -1)
    {
        public override string ToString() =>
            key != null ? JsonPointer.Append(holder, key) : index >= 0 ? JsonPointer.Append(holder, index) : holder;

        public static implicit operator Where(string pointer) => new(pointer, null);
    }

    public ValueFactory Compile(Type type, JsonElement value, string pointer)
    {
        var compiled = CompileValue(type, value, pointer);
        if (compiled.Factory != null)
            return compiled.Factory;
        var constant = compiled.Constant;
        return _ => constant;
    }

    enum Kind { Text, Bool, Int, Long, Single, Double, Enum, Vector2, Vector3, Color, Template, Reference, Array, List, Record, Unsupported }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Kind> s_kinds = new();

    static Kind KindOf(Type type) => s_kinds.GetOrAdd(type, static type =>
        type == typeof(string) ? Kind.Text
        : type == typeof(bool) ? Kind.Bool
        : type == typeof(int) ? Kind.Int
        : type == typeof(long) ? Kind.Long
        : type == typeof(float) ? Kind.Single
        : type == typeof(double) ? Kind.Double
        : type.IsEnum ? Kind.Enum
        : type == typeof(Vector2) ? Kind.Vector2
        : type == typeof(Vector3) ? Kind.Vector3
        : type == typeof(Color) ? Kind.Color
        : type == typeof(Template) ? Kind.Template
        : type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) ? Kind.Reference
        : type.IsArray && type.GetArrayRank() == 1 ? Kind.Array
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? Kind.List
        : type.IsClass && type.GetConstructor(Type.EmptyTypes) != null ? Kind.Record
        : Kind.Unsupported);

    // Shared boxes for the values content uses most: flags and small whole numbers (sorting orders, counts).
    static readonly object s_true = true;
    static readonly object s_false = false;
    static readonly object[] s_smallInts = [.. Enumerable.Range(-64, 320).Select(i => (object)i)];

    static object Box(int i) => i is >= -64 and < 256 ? s_smallInts[i + 64] : i;

    CompiledValue CompileValue(Type type, JsonElement value, Where where) => CompileValue(KindOf(type), type, value, where);

    CompiledValue CompileValue(Kind kind, Type type, JsonElement value, Where where)
    {
        switch (kind)
        {
            case Kind.Text:
                return CompiledValue.Of(Text(value, where));
            case Kind.Bool:
                return CompiledValue.Of(Bool(value, where) ? s_true : s_false);
            case Kind.Int:
                return CompiledValue.Of(Box(Int(value, where)));
            case Kind.Long:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var l))
                    throw Fail(where.ToString(), value, "expected a whole number");
                return CompiledValue.Of(l);
            case Kind.Single:
                return CompiledValue.Of(Single(value, where));
            case Kind.Double:
                return CompiledValue.Of(Number(value, where));
            case Kind.Enum:
                return CompiledValue.Of(EnumValue(type, value, where));
            case Kind.Vector2:
                return CompiledValue.Of(Vector2Value(value, where));
            case Kind.Vector3:
                return CompiledValue.Of(Vector3Value(value, where));
            case Kind.Color:
                return CompiledValue.Of(ColorValue(value, where));
            case Kind.Template:
                return TemplateValue(value, where);
            case Kind.Reference:
                return Reference(type, value, where);
            case Kind.Array:
                return ArrayValue(type.GetElementType()!, value, where);
            case Kind.List:
                return ListValue(type, value, where);
            case Kind.Record:
                return Record(type, value, where);
            default:
                throw Fail(where.ToString(), value, $"fields of type {type.Name} cannot be set from content");
        }
    }

    /// <summary>The value a factory gives every instance alike, when it is one (a number, a text, a null reference).</summary>
    public static bool TryGetConstant(CompiledValue value, out object? constant)
    {
        constant = value.Constant;
        return value.IsConstant;
    }

    /// <summary>
    /// The path a reference resolves in each copy ("" is the copy's root, a leading "/" the root of
    /// the file being copied), or null when the value is no reference.
    /// </summary>
    public static string? ReferencePathOf(CompiledValue value) => (value.Factory?.Target as ReferenceValue)?.Path;

    /// <summary>Kinds a field holds by value, which a copy can take from another component's same field.</summary>
    static bool IsPlainValue(Kind kind) => kind is Kind.Text or Kind.Bool or Kind.Int or Kind.Long or Kind.Single or Kind.Double
        or Kind.Enum or Kind.Vector2 or Kind.Vector3 or Kind.Color;

    /// <summary>
    /// Where a field's value is copied from, when it is one: the same field of the same kind of
    /// component on the object the path names. The copy takes the value that object ends up with,
    /// after every "set" of the file, so a template can wear the colours a level gives another part.
    /// </summary>
    internal static CopiedValue? CopiedValueOf(CompiledValue value) => value.Factory?.Target as CopiedValue;

    internal sealed class CopiedValue(Type component, FieldInfo copiedField, string path, string file, string pointer)
    {
        readonly bool _fromFileRoot = FileReference.StartsAtFileRoot(path);
        readonly string _below = FileReference.StartsAtFileRoot(path) ? path[1..] : path;

        public string Path => path;

        public Type Component => component;

        public FieldInfo Field => copiedField;

        /// <summary>The file and pointer of the reference, for errors.</summary>
        public string File => file;

        public string Pointer => pointer;

        /// <summary>The component whose field gives the value, in one copy.</summary>
        public Component Source(BindContext context)
        {
            var from = _fromFileRoot ? context.FileRoot : context.Root;
            var target = _below is "" or "." ? from : from.Find(_below)
                ?? throw new InvalidOperationException($"'{path}' vanished from '{from.Name}'");
            return target.GetComponent(component) ?? throw new InvalidOperationException($"'{path}' has no {component.Name}");
        }

        /// <summary>The value as the source holds it now; a copy reads it only once every other field is set.</summary>
        public object? Get(BindContext context) => copiedField.GetValue(Source(context));
    }

    /// <summary>
    /// Values copied round a loop, refused at <paramref name="at"/>, one copy of the loop; the
    /// others are named in the order the loop runs on from it, so a loop through several files can
    /// be followed from any of them.
    /// </summary>
    internal static ContentException LoopError(IReadOnlyList<CopiedValue> loop, int at)
    {
        var copied = loop[at];
        var others = new List<string>(loop.Count - 1);
        for (int i = 1; i < loop.Count; i++)
        {
            var next = loop[(at + i) % loop.Count];
            others.Add($"{next.File}: {next.Pointer}");
        }

        var through = others.Count == 0 ? "" : " (by way of " + string.Join(", then ", others) + ")";
        return new ContentException(copied.File, copied.Pointer, JsonSerializer.Serialize(copied.Path),
            $"the {copied.Component.Name}.{copied.Field.Name} it names copies this one back{through}: a value copied round a loop has no value");
    }

    CompiledValue CopiedFrom(Type component, FieldInfo field, JsonElement value, Where where)
    {
        if (!value.TryGetProperty("ref"u8, out var refValue) || refValue.ValueKind != JsonValueKind.String || !HasOneProperty(value))
            throw Fail(where.ToString(), value, $"expected a value, or a reference {{\"ref\": \"Child/Path\"}} to an object whose {component.Name} gives its {field.Name}");
        var path = refValue.GetString()!;
        var pointer = JsonPointer.Append(where.ToString(), "ref");
        if (FileReference.StartsAtFileRoot(path))
        {
            FileReferences?.Add(new FileReference(_file, pointer, path, component.Name));
        }
        else
        {
            var problem = ReferenceCheck?.Invoke(path, component.Name);
            if (problem != null)
                throw Fail(pointer, refValue, problem);
        }

        return CompiledValue.Made(new CopiedValue(component, field, path, _file, pointer).Get);
    }

    sealed class ReferenceValue(Type type, string path)
    {
        readonly bool _fromFileRoot = FileReference.StartsAtFileRoot(path);
        readonly string _below = FileReference.StartsAtFileRoot(path) ? path[1..] : path;

        public string Path => path;

        public object? Get(BindContext context)
        {
            var from = _fromFileRoot ? context.FileRoot : context.Root;
            var target = _below is "" or "." ? from : from.Find(_below)
                ?? throw new InvalidOperationException($"'{path}' vanished from '{from.Name}'");
            if (type == typeof(SceneObject))
                return target;
            if (type == typeof(Transform))
                return target.Transform;
            return target.GetComponent(type) ?? throw new InvalidOperationException($"'{path}' has no {type.Name}");
        }
    }

    internal string? Text(JsonElement value, Where where)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(where.ToString(), value, "expected a text");
        return value.GetString();
    }

    internal bool Bool(JsonElement value, Where where) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(where.ToString(), value, "expected true or false"),
    };

    internal int Int(JsonElement value, Where where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
            throw Fail(where.ToString(), value, "expected a whole number");
        return i;
    }

    double Number(JsonElement value, Where where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Fail(where.ToString(), value, "expected a number");
        return d;
    }

    /// <summary>Checked after the conversion: a double as large as 1e39 is finite, its float is not.</summary>
    internal float Single(JsonElement value, Where where)
    {
        float f = (float)Number(value, where);
        if (!float.IsFinite(f))
            throw Fail(where.ToString(), value, "beyond the range of a single-precision number (about ±3.4e38)");
        return f;
    }

    Vector2 Vector2Value(JsonElement value, Where where)
    {
        Span<float> v = stackalloc float[2];
        Numbers(value, where, 2, 2, v);
        return new Vector2(v[0], v[1]);
    }

    internal Vector3 Vector3Value(JsonElement value, Where where)
    {
        Span<float> v = stackalloc float[3];
        Numbers(value, where, 2, 3, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>Fills <paramref name="into"/> from an array of min to max numbers (the rest stay 0); returns how many there were.</summary>
    int Numbers(JsonElement value, Where where, int min, int max, Span<float> into)
    {
        int length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : -1;
        if (length < min || length > max)
            throw Fail(where.ToString(), value, min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        into.Clear();
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || !float.IsFinite((float)d))
                Single(item, new Where(where.ToString(), null, i));
            else
                into[i] = (float)d;
            i++;
        }

        return length;
    }

    /// <summary>Each enumeration's values by name, boxed once: sprites alone name a shape a few hundred times a level.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, object>.AlternateLookup<ReadOnlySpan<char>>> s_enumNames = new();

    static Dictionary<string, object>.AlternateLookup<ReadOnlySpan<char>> NamesOf(Type type) => s_enumNames.GetOrAdd(type, static t =>
    {
        var byName = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames(t))
            byName[name] = Enum.Parse(t, name);
        return byName.GetAlternateLookup<ReadOnlySpan<char>>();
    });

    object EnumValue(Type type, JsonElement value, Where where)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            Span<char> buffer = stackalloc char[JsonText.MaxShortName];
            if (NamesOf(type).TryGetValue(JsonText.Chars(value, buffer).Trim(), out var named))
                return named;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        var names = string.Join(", ", Enum.GetNames(type));
        throw Fail(where.ToString(), value, $"expected one of {type.Name}: {names}");
    }

    Color ColorValue(JsonElement value, Where where)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            Span<char> buffer = stackalloc char[JsonText.MaxShortName];
            if (Color.TryParseHex(JsonText.Chars(value, buffer), out var c))
                return c;
        }

        if (value.ValueKind == JsonValueKind.Array)
        {
            Span<float> v = stackalloc float[4];
            int count = Numbers(value, where, 3, 4, v);
            foreach (var x in v[..count])
            {
                if (x < 0f || x > 1f)
                    throw Fail(where.ToString(), value, "colour components must lie in [0, 1]");
            }

            return new Color(v[0], v[1], v[2], count > 3 ? v[3] : 1f);
        }

        throw Fail(where.ToString(), value, "expected a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in [0, 1]");
    }

    CompiledValue TemplateValue(JsonElement value, Where where)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return CompiledValue.Of(null);
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(where.ToString(), value, "expected the resource path of a template, for example \"Prefabs/Person\"");
        var path = value.GetString()!;
        Template template;
        try
        {
            template = _store.LoadTemplate(path);
        }
        catch (ContentException ex) when (ex.Pointer.Length == 0 && ex.Value == null)
        {
            throw Fail(where.ToString(), value, $"no template at \"{path}\"");
        }

        // A constant: every copy shares the one template.
        return CompiledValue.Of(template);
    }

    CompiledValue Reference(Type type, JsonElement value, Where where)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return CompiledValue.Of(null);
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref"u8, out var refValue) || refValue.ValueKind != JsonValueKind.String
            || !HasOneProperty(value))
            throw Fail(where.ToString(), value, "expected a reference {\"ref\": \"Child/Path\"} to an object of this template (\"\" is its root, \"/Child\" starts at the root of the file being loaded)");
        var path = refValue.GetString()!;
        string? componentName = typeof(Component).IsAssignableFrom(type) ? type.Name : null;
        if (FileReference.StartsAtFileRoot(path))
        {
            FileReferences?.Add(new FileReference(_file, JsonPointer.Append(where.ToString(), "ref"), path, componentName));
        }
        else
        {
            var problem = ReferenceCheck?.Invoke(path, componentName);
            if (problem != null)
                throw Fail(JsonPointer.Append(where.ToString(), "ref"), refValue, problem);
        }

        return CompiledValue.Made(new ReferenceValue(type, path).Get);
    }

    static bool HasOneProperty(JsonElement obj)
    {
        int count = 0;
        foreach (var _ in obj.EnumerateObject())
            count++;
        return count == 1;
    }

    CompiledValue ArrayValue(Type element, JsonElement value, Where where)
    {
        var items = Items(element, value, where, out bool allConstant);
        if (allConstant)
        {
            // Filled once; each copy gets a copy of it, as it may change its own.
            var filled = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++)
                filled.SetValue(items[i].Constant, i);
            return CompiledValue.Made(_ => filled.Clone());
        }

        return CompiledValue.Made(context =>
        {
            var array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++)
                array.SetValue(items[i].Get(context), i);
            return array;
        });
    }

    CompiledValue ListValue(Type listType, JsonElement value, Where where)
    {
        var items = Items(listType.GetGenericArguments()[0], value, where, out _);
        return CompiledValue.Made(context =>
        {
            var list = (IList)Activator.CreateInstance(listType, items.Length)!;
            foreach (var item in items)
                list.Add(item.Get(context));
            return list;
        });
    }

    CompiledValue[] Items(Type element, JsonElement value, Where where, out bool allConstant)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(where.ToString(), value, "expected an array");
        var items = new CompiledValue[value.GetArrayLength()];
        var holder = where.ToString();
        var kind = KindOf(element);
        allConstant = true;
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            items[i] = CompileValue(kind, element, item, new Where(holder, null, i));
            allConstant &= items[i].IsConstant;
            i++;
        }

        return items;
    }

    CompiledValue Record(Type type, JsonElement value, Where where)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return CompiledValue.Of(null);
        if (value.ValueKind != JsonValueKind.Object)
            throw Fail(where.ToString(), value, $"expected an object for {type.Name}");
        var fields = CompileFields(type, value, where.ToString());
        return CompiledValue.Made(context =>
        {
            var record = Activator.CreateInstance(type)!;
            foreach (var bound in fields)
                bound.Field.SetValue(record, bound.Value.Get(context));
            return record;
        });
    }

    internal static string Describe(double d) => d.ToString(CultureInfo.InvariantCulture);
}
