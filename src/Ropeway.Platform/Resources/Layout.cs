using System.Collections.Concurrent;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Resources;

/// <summary>
/// One scene object of a template as a copy would build it (nested templates expanded, their
/// nestings' values and "set" entries applied), knowing the file and pointer each value came
/// from. Checks of a whole layout read this instead of the JSON, so a file is parsed once.
/// </summary>
public sealed class LayoutObject
{
    // Most objects of a layout have no children and one component or none.
    List<LayoutObject>? _children;
    List<LayoutComponent>? _components;
    LayoutObject? _copyRoot;

    LayoutObject(string name, string file, string pointer, LayoutObject? parent)
    {
        Name = name;
        File = file;
        Pointer = pointer;
        Parent = parent;
        if (parent != null)
            (parent._children ??= []).Add(this);
    }

    public string Name { get; private set; }

    /// <summary>The file that describes the object: for a nested template's root, the file that nests it.</summary>
    public string File { get; private set; }

    public string Pointer { get; private set; }

    public string Tag { get; private set; } = SceneObject.Untagged;

    public Vector3 LocalPosition { get; private set; }

    /// <summary>Where the position was written, or null when the object keeps (0, 0, 0).</summary>
    public (string File, string Pointer)? PositionGiven { get; private set; }

    public Vector3 LocalEulerAngles { get; private set; }

    public Vector3 LocalScale { get; private set; } = Vector3.One;

    public LayoutObject? Parent { get; }

    public IReadOnlyList<LayoutObject> Children => _children ?? (IReadOnlyList<LayoutObject>)[];

    public IReadOnlyList<LayoutComponent> Components => _components ?? (IReadOnlyList<LayoutComponent>)[];

    /// <summary>The root of the template copy the object belongs to, from which its own references resolve.</summary>
    public LayoutObject CopyRoot => _copyRoot ?? this;

    /// <summary>The root of the whole layout: the file being laid out, where a path starting with "/" begins.</summary>
    public LayoutObject LayoutRoot
    {
        get
        {
            var root = this;
            while (root.Parent != null)
                root = root.Parent;
            return root;
        }
    }

    Matrix4x4? _toLayout;

    /// <summary>From this object's space to the layout root's, as the engine composes transforms.</summary>
    public Matrix4x4 LocalToLayout => _toLayout ??= Parent == null
        ? Matrix4x4.Identity
        : Matrix4x4.CreateScale(LocalScale)
            * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(LocalEulerAngles))
            * Matrix4x4.CreateTranslation(LocalPosition)
            * Parent.LocalToLayout;

    public Vector3 PositionInLayout => Vector3.Transform(Vector3.Zero, LocalToLayout);

    /// <summary>The object at a path of child names below this one ("" or "." is this one).</summary>
    public LayoutObject? Find(string path)
    {
        if (path is "" or ".")
            return this;
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            LayoutObject? next = null;
            foreach (var child in node.Children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
                return null;
            node = next;
        }

        return node;
    }

    /// <summary>Visits this object and every object below it, parents before children.</summary>
    public void Visit(Action<LayoutObject> visit)
    {
        visit(this);
        if (_children == null)
            return;
        foreach (var child in _children)
            child.Visit(visit);
    }

    /// <summary>The first component of type <typeparamref name="T"/> (or derived from it) on this object.</summary>
    public LayoutComponent? GetComponent<T>() => GetComponent(typeof(T));

    public LayoutComponent? GetComponent(Type type)
    {
        foreach (var c in Components)
        {
            if (type.IsAssignableFrom(c.Type))
                return c;
        }

        return null;
    }

    /// <summary>
    /// Refuses a component whose field marked <see cref="RequiredAttribute"/> is left unset or
    /// set to null anywhere in the layout, naming the component and the field.
    /// </summary>
    public void CheckRequiredFields() => Visit(static obj =>
    {
        foreach (var component in obj.Components)
        {
            foreach (var field in RequiredFields(component.Type))
            {
                if (component.Value<object>(field.Name) == null)
                    throw component.Fail(field.Name, $"{component.Type.Name}.{field.Name} must be set: the {component.Type.Name} on '{obj.Name}' cannot work without it");
            }
        }
    });

    /// <summary>
    /// Refuses values copied round a loop anywhere in the layout. A copy of the file would only
    /// find the loop as it is built, and a level should be refused before any of it is.
    /// </summary>
    public void CheckCopiedValues() => Visit(static obj =>
    {
        foreach (var component in obj.Components)
            component.CheckCopiedValues();
    });

    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_required = new();

    static FieldInfo[] RequiredFields(Type type) => s_required.GetOrAdd(type, static t =>
        Array.FindAll(t.GetFields(BindingFlags.Public | BindingFlags.Instance), f => f.IsDefined(typeof(RequiredAttribute), inherit: true)));

    /// <summary>Builds the layout of one copy of <paramref name="template"/>.</summary>
    internal static LayoutObject Of(Template template) => Copy(template, parent: null);

    static LayoutObject Copy(Template template, LayoutObject? parent) => Build(template, template.Root, parent, copyRoot: null);

    static LayoutObject Build(Template template, Template.Node node, LayoutObject? parent, LayoutObject? copyRoot)
    {
        if (node.Nested != null)
        {
            var nested = Copy(node.Nested, parent);
            (nested.File, nested.Pointer) = (template.File, node.Pointer);
            nested.Apply(node, template.File);
            foreach (var set in node.Sets)
            {
                // The template reader has checked every path and component of a set against the nested template.
                var target = nested.Find(set.Path)!;
                target.Apply(set.Values, template.File);
                foreach (var (type, fields) in set.Components)
                    target.GetComponent(type)!.Override(fields, template.File, nested);
            }

            return nested;
        }

        var obj = new LayoutObject(node.Name, template.File, node.Pointer, parent);
        obj._copyRoot = copyRoot;
        obj.Apply(node, template.File);
        if (node.Components.Length > 0)
        {
            obj._components = new List<LayoutComponent>(node.Components.Length);
            foreach (var c in node.Components)
                obj._components.Add(new LayoutComponent(c.Type, obj, template.File, c.Pointer, c.Fields));
        }

        foreach (var child in node.Children)
            Build(template, child, obj, obj.CopyRoot);
        return obj;
    }

    void Apply(Template.Node values, string file)
    {
        if (values.Nested != null && values.Name.Length > 0)
            Name = values.Name;
        if (values.Tag != null)
            Tag = values.Tag;
        if (values.Position != null)
        {
            LocalPosition = values.Position.Value;
            PositionGiven = (file, JsonPointer.Append(values.Pointer, "position"));
        }
        if (values.Rotation != null)
            LocalEulerAngles = values.Rotation.Value;
        if (values.Scale != null)
            LocalScale = values.Scale.Value;
    }
}

/// <summary>One component of a <see cref="LayoutObject"/>, with the values its copy would get.</summary>
public sealed class LayoutComponent
{
    readonly record struct Given(BoundField Bound, string File, LayoutObject ReferenceRoot);

    static readonly ConcurrentDictionary<Type, object> s_defaults = new();

    // What the component's own entry gives, then what nestings set on top (the last one wins).
    readonly List<BoundField> _fields;
    List<Given>? _set;

    internal LayoutComponent(Type type, LayoutObject owner, string file, string pointer, List<BoundField> fields)
    {
        Type = type;
        Owner = owner;
        File = file;
        Pointer = pointer;
        _fields = fields;
    }

    public Type Type { get; }

    public LayoutObject Owner { get; }

    /// <summary>Where the component is written (a set may give some of its values in another file).</summary>
    public string File { get; }

    public string Pointer { get; }

    internal void Override(List<BoundField> fields, string file, LayoutObject referenceRoot)
    {
        _set ??= [];
        foreach (var bound in fields)
            _set.Add(new Given(bound, file, referenceRoot));
    }

    bool TryGetGiven(string field, out Given given)
    {
        if (_set != null)
        {
            for (int i = _set.Count - 1; i >= 0; i--)
            {
                if (_set[i].Bound.Field.Name == field)
                {
                    given = _set[i];
                    return true;
                }
            }
        }

        foreach (var bound in _fields)
        {
            if (bound.Field.Name == field)
            {
                given = new Given(bound, File, Owner.CopyRoot);
                return true;
            }
        }

        given = default;
        return false;
    }

    /// <summary>Whether the content gives this field a value.</summary>
    public bool IsGiven(string field) => TryGetGiven(field, out _);

    /// <summary>
    /// The field's value as a copy gets it: what the content gives, else the component's own
    /// default. A reference gives its target object's name path, not the object.
    /// </summary>
    public T? Value<T>(string field)
    {
        var holder = Holder(field, out var given, out bool isGiven);
        if (!isGiven)
            return (T?)holder.Default(field);
        if (ValueBinder.ReferencePathOf(given.Bound.Value) is { } path)
            return (T)(object)path;
        if (ValueBinder.TryGetConstant(given.Bound.Value, out var constant))
            return (T?)constant;
        // Arrays, lists and records of plain values make a fresh copy for each call.
        return (T?)given.Bound.Value.Get(null!);
    }

    object? Default(string field)
    {
        var info = Type.GetField(field, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new ArgumentException($"{Type.Name} has no field '{field}'", nameof(field));
        return info.GetValue(s_defaults.GetOrAdd(Type, static t => Activator.CreateInstance(t)!));
    }

    /// <summary>
    /// Reads every value of the layout that is copied from another field, so that values copied
    /// round a loop are refused when the file is laid out rather than when it is copied.
    /// </summary>
    internal void CheckCopiedValues()
    {
        foreach (var bound in _fields)
        {
            if (ValueBinder.CopiedValueOf(bound.Value) != null)
                Holder(bound.Field.Name, out _, out _);
        }

        if (_set == null)
            return;
        foreach (var set in _set)
        {
            if (ValueBinder.CopiedValueOf(set.Bound.Value) != null)
                Holder(set.Bound.Field.Name, out _, out _);
        }
    }

    /// <summary>
    /// The component whose own entry gives the field its value, following copies: this one unless
    /// the value is copied. A copy that comes back to a component already passed is a loop.
    /// </summary>
    LayoutComponent Holder(string field, out Given given, out bool isGiven)
    {
        var holder = this;
        List<(LayoutComponent Holder, ValueBinder.CopiedValue Copied)>? chain = null;
        while (true)
        {
            isGiven = holder.TryGetGiven(field, out given);
            if (!isGiven || ValueBinder.CopiedValueOf(given.Bound.Value) is not { } copied)
                return holder;
            (chain ??= []).Add((holder, copied));
            var next = CopiedFrom(given, copied);
            for (int i = 0; i < chain.Count; i++)
            {
                if (chain[i].Holder == next)
                    throw LoopError(chain, i);
            }

            holder = next;
        }
    }

    /// <summary>The component a copied value comes from.</summary>
    LayoutComponent CopiedFrom(Given given, ValueBinder.CopiedValue copied)
    {
        var path = copied.Path;
        var target = FileReference.StartsAtFileRoot(path) ? given.ReferenceRoot.LayoutRoot.Find(path[1..]) : given.ReferenceRoot.Find(path);
        // The reader checked the path and the component when the file was read.
        return target?.GetComponent(copied.Component)
            ?? throw new InvalidOperationException($"'{path}' has no {copied.Component.Name} in the layout of '{Owner.LayoutRoot.Name}'");
    }

    /// <summary>
    /// Values copied round a loop, refused where the file being laid out closes the loop: the one
    /// its author can change, even when the other copies are written in the templates it nests.
    /// </summary>
    ContentException LoopError(List<(LayoutComponent Holder, ValueBinder.CopiedValue Copied)> chain, int start)
    {
        var file = Owner.LayoutRoot.File;
        var loop = chain.GetRange(start, chain.Count - start).ConvertAll(link => link.Copied);
        // The last copy is the one that leads back: the closing one, when this file writes it.
        int at = loop.FindLastIndex(copied => copied.File == file);
        if (at >= 0)
            return ValueBinder.LoopError(loop, at);
        // The whole loop is inside a nested template: named at the nesting, as a missing target is.
        var inside = ValueBinder.LoopError(loop, loop.Count - 1);
        var nesting = chain[^1].Holder.Owner;
        while (nesting.File != file && nesting.Parent != null)
            nesting = nesting.Parent;
        return new ContentException(file, nesting.Pointer, inside.Value, $"{inside.Problem}, yet the template nested here copies it so ({inside.File}: {inside.Pointer})");
    }

    /// <summary>The object a reference field names, or null when it names none.</summary>
    public LayoutObject? Referenced(string field)
    {
        if (!TryGetGiven(field, out var given) || ValueBinder.ReferencePathOf(given.Bound.Value) is not { } path)
            return null;
        return FileReference.StartsAtFileRoot(path) ? given.ReferenceRoot.LayoutRoot.Find(path[1..]) : given.ReferenceRoot.Find(path);
    }

    /// <summary>A content error at the field's value (or where it would be written, when the content leaves it out).</summary>
    public ContentException Fail(string field, string problem)
    {
        if (!TryGetGiven(field, out var given))
            return new ContentException(File, JsonPointer.Append(Pointer, field), null, problem);
        // A copied value is wrong where it is written, not where it is copied.
        if (ValueBinder.CopiedValueOf(given.Bound.Value) != null)
        {
            var holder = Holder(field, out _, out _);
            return holder.Fail(field, problem);
        }

        var path = ValueBinder.ReferencePathOf(given.Bound.Value);
        var pointer = path != null ? JsonPointer.Append(given.Bound.Pointer, "ref") : given.Bound.Pointer;
        var shown = path != null ? Quote(path) : Describe(Value<object>(field));
        return new ContentException(given.File, pointer, shown, problem);
    }

    /// <summary>A value written back roughly as the content would write it.</summary>
    public static string Describe(object? value) => value switch
    {
        null => "null",
        string s => Quote(s),
        bool b => b ? "true" : "false",
        Enum e => Quote(e.ToString()),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        Vector2 v => $"[{Describe(v.X)}, {Describe(v.Y)}]",
        Vector3 v => $"[{Describe(v.X)}, {Describe(v.Y)}, {Describe(v.Z)}]",
        System.Collections.IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Describe)) + "]",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static string Quote(string s) => "\"" + s + "\"";
}
