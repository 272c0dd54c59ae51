using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Resources;

/// <summary>
/// An object tree described in a content file, checked when loaded and copied into the scene
/// on demand. Every component of a copy wakes only after the whole copy is built and configured.
/// </summary>
public sealed class Template
{
    internal Template(string path, string file)
    {
        Path = path;
        File = file;
    }

    /// <summary>Resource path, for example "Levels/Level01".</summary>
    public string Path { get; }

    /// <summary>The file it was read from, as shown in errors.</summary>
    public string File { get; }

    internal Node Root { get; set; } = null!;

    public string RootName => Root.Name;

    /// <summary>
    /// The references of this file and of the templates it nests that start at the root of the
    /// file being copied; they are checked against this tree when it is copied or laid out whole.
    /// </summary>
    internal FileReference[] FileReferences { get; set; } = [];

    volatile bool _fileReferencesResolve;

    /// <summary>How many components of a copy get fields, counting each "set" apart: a copy's list is made that long at once.</summary>
    int _bindings;

    readonly List<Action<Template>> _passed = [];

    /// <summary>
    /// Runs a check of the whole template the first time it is asked for: a template is read
    /// once per store, so it needs checking once. A check that throws is run again next time.
    /// </summary>
    public void CheckOnce(Action<Template> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        lock (_passed)
        {
            if (_passed.Contains(check))
                return;
        }

        check(this);
        lock (_passed)
        {
            if (!_passed.Contains(check))
                _passed.Add(check);
        }
    }

    /// <summary>The tree one copy would have, with where each value was written, for checks of the whole layout.</summary>
    public LayoutObject Layout()
    {
        CheckFileReferences();
        return LayoutObject.Of(this);
    }

    /// <summary>Copies the tree under <paramref name="parent"/> (null: at the scene root) and returns the copy's root.</summary>
    public SceneObject Instantiate(Scene.Scene scene, Transform? parent = null)
    {
        CheckFileReferences();
        using (scene.BeginBatch())
        {
            var copying = new Copying(_bindings);
            var copy = Build(scene, Root, parent, copying, context: null);
            try
            {
                copying.SetFields();
            }
            catch (ContentException)
            {
                // Values copied round a loop show only now: the half-set copy never wakes and goes at the frame's end.
                scene.Destroy(copy);
                // The layout names the loop where this file closes it, or at the nesting when a template holds all of it.
                Layout().CheckCopiedValues();
                throw;
            }

            return copy;
        }
    }

    /// <summary>
    /// Refuses a copy of this file whose references from its root (its own, or of the templates it
    /// nests) name nothing in it. A reference is resolved against the file being copied, so a
    /// template that is fine nested in a level fails when copied on its own.
    /// </summary>
    void CheckFileReferences()
    {
        if (_fileReferencesResolve)
            return;
        foreach (var reference in FileReferences)
        {
            var problem = Parser.CheckPath(Root, reference.Below, reference.ComponentName);
            if (problem == null)
                continue;
            var value = System.Text.Json.JsonSerializer.Serialize(reference.Path);
            if (reference.NestedAt == null)
                throw new ContentException(File, reference.Pointer, value, $"{problem}: a path starting with '/' starts at the root of the file being loaded, '{RootName}'");
            throw new ContentException(File, reference.NestedAt, value,
                $"{problem}, yet the template nested here names it from the root of this file ({reference.File}: {reference.Pointer})");
        }

        _fileReferencesResolve = true;
    }

    /// <summary>Copies the tree and returns the root's component of type T.</summary>
    public T Instantiate<T>(Scene.Scene scene, Transform? parent = null) where T : class
    {
        var root = Instantiate(scene, parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template \"{Path}\" has no {typeof(T).Name} on its root '{root.Name}'.");
    }

    /// <summary>
    /// One copy in the making: the whole tree, nested templates included, is built before any
    /// field is set, so that a reference may point anywhere in it: up, down, to a later sibling,
    /// or from inside a nested template to the file's root. Fields are set in the order a reader
    /// expects: a component's own values, then what the nestings around it set, innermost first.
    /// </summary>
    internal sealed class Copying
    {
        readonly List<(Component Component, List<BoundField> Fields, BindContext Context)> _fields;

        public Copying(int bindings) => _fields = new(bindings);

        public SceneObject? FileRoot;

        public void Add(Component component, List<BoundField> fields, BindContext context)
        {
            if (fields.Count > 0)
                _fields.Add((component, fields, context));
        }

        public void SetFields()
        {
            Dictionary<(Component, FieldInfo), (ValueBinder.CopiedValue Copied, BindContext Context)>? copies = null;
            foreach (var (component, fields, context) in _fields)
            {
                foreach (var bound in fields)
                {
                    // A value copied from another field waits for that field's last word; a later
                    // value of its own (a nesting's "set") replaces the copy as it would any value.
                    if (ValueBinder.CopiedValueOf(bound.Value) is { } copied)
                    {
                        (copies ??= [])[(component, bound.Field)] = (copied, context);
                        continue;
                    }

                    copies?.Remove((component, bound.Field));
                    bound.Field.SetValue(component, bound.Value.Get(context));
                }
            }

            if (copies == null)
                return;
            var following = new List<(Component, FieldInfo)>();
            while (copies.Count > 0)
            {
                foreach (var key in copies.Keys)
                {
                    Copy(key, copies, following);
                    break;
                }
            }
        }

        /// <summary>Sets one copied field, after the field it copies when that is a copy too; <paramref name="following"/> is the chain under way.</summary>
        static void Copy((Component Component, FieldInfo Field) key, Dictionary<(Component, FieldInfo), (ValueBinder.CopiedValue Copied, BindContext Context)> copies,
            List<(Component, FieldInfo)> following)
        {
            var (copied, context) = copies[key];
            int back = following.IndexOf(key);
            if (back >= 0)
            {
                var loop = following.GetRange(back, following.Count - back).ConvertAll(link => copies[link].Copied);
                throw ValueBinder.LoopError(loop, loop.Count - 1);
            }

            following.Add(key);
            var source = copied.Source(context);
            if (copies.ContainsKey((source, key.Field)))
                Copy((source, key.Field), copies, following);
            key.Field.SetValue(key.Component, key.Field.GetValue(source));
            copies.Remove(key);
            following.RemoveAt(following.Count - 1);
        }
    }

    /// <param name="context">The copy the node belongs to; null for the root of a copy, nested or not.</param>
    static SceneObject Build(Scene.Scene scene, Node node, Transform? parent, Copying copying, BindContext? context)
    {
        if (node.Nested != null)
        {
            // A nested template is a copy of its own, with its own references; the nesting's values go on top.
            var nested = Build(scene, node.Nested.Root, parent, copying, context: null);
            node.ApplyOverrides(nested);
            node.ApplySets(nested, copying);
            return nested;
        }

        var obj = scene.CreateObject(node.Name);
        copying.FileRoot ??= obj;
        context ??= new BindContext(obj, copying.FileRoot);
        if (parent != null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        node.ApplyOverrides(obj);

        foreach (var c in node.Components)
        {
            var component = (Component)Activator.CreateInstance(c.Type)!;
            component.Enabled = c.Enabled;
            copying.Add(component, c.Fields, context);
            obj.AddComponent(component);
        }

        foreach (var child in node.Children)
            Build(scene, child, obj.Transform, copying, context);
        return obj;
    }

    /// <summary>
    /// The key that names a component entry's class: "component" when present, which leaves
    /// "type" free for a field of that name; otherwise the shorter "type".
    /// </summary>
    public static string ClassKeyOf(JsonElement componentEntry) =>
        componentEntry.ValueKind == JsonValueKind.Object && componentEntry.TryGetProperty("component", out _) ? "component" : "type";

    /// <summary>The class name a component entry gives, or null when it gives none.</summary>
    public static string? ClassNameOf(JsonElement componentEntry) =>
        componentEntry.ValueKind == JsonValueKind.Object
        && componentEntry.TryGetProperty(ClassKeyOf(componentEntry), out var name)
        && name.ValueKind == JsonValueKind.String
            ? name.GetString()
            : null;

    internal sealed class Node
    {
        public string Name = "";

        /// <summary>Where the node is written in its template's file.</summary>
        public string Pointer = "";
        public string? Tag;
        public int? Layer;
        public bool? Active;
        public Vector3? Position;
        public Vector3? Rotation;
        public Vector3? Scale;
        public Template? Nested;
        public ComponentNode[] Components = [];
        public Node[] Children = [];
        public SetNode[] Sets = [];

        public void ApplyOverrides(SceneObject obj)
        {
            if (Nested != null && Name.Length > 0)
                obj.Name = Name;
            if (Tag != null)
                obj.Tag = Tag;
            if (Layer != null)
                obj.Layer = Layer.Value;
            if (Position != null)
                obj.Transform.LocalPosition = Position.Value;
            if (Rotation != null)
                obj.Transform.LocalEulerAngles = Rotation.Value;
            if (Scale != null)
                obj.Transform.LocalScale = Scale.Value;
            if (Active != null)
                obj.SetActive(Active.Value);
        }

        /// <summary>The per-copy values a nesting gives to objects and components inside the nested template.</summary>
        public void ApplySets(SceneObject nestedRoot, Copying copying)
        {
            if (Sets.Length == 0)
                return;
            var context = new BindContext(nestedRoot, copying.FileRoot);
            foreach (var set in Sets)
            {
                var target = IsRootPath(set.Path) ? nestedRoot : nestedRoot.Find(set.Path)
                    ?? throw new InvalidOperationException($"'{set.Path}' vanished from '{nestedRoot.Name}'");
                set.Values.ApplyOverrides(target);
                foreach (var (type, fields) in set.Components)
                {
                    var component = target.GetComponent(type) ?? throw new InvalidOperationException($"'{set.Path}' has no {type.Name}");
                    copying.Add(component, fields, context);
                }
            }
        }
    }

    /// <summary>One entry of a nesting's "set": an object of the nested template by path, and what to change on it.</summary>
    internal sealed class SetNode
    {
        public string Path = "";

        /// <summary>Only the tag, layer, active, position, rotation and scale of this node are used.</summary>
        public Node Values = new();

        public List<(Type Type, List<BoundField> Fields)> Components = [];
    }

    static bool IsRootPath(string path) => path is "" or ".";

    internal sealed class ComponentNode
    {
        public required Type Type;
        public string Pointer = "";

        /// <summary>The entry, until the whole file is read and its fields can be compiled.</summary>
        public JsonElement Pending;
        public string ClassKey = "type";
        public bool Enabled = true;
        public List<BoundField> Fields = [];
    }

    /// <summary>Reads and checks a template document.</summary>
    internal static void Parse(Template template, ContentStore store, JsonElement rootElement)
    {
        var binder = new ValueBinder(store, template.File) { FileReferences = [] };
        var parser = new Parser(template.File, binder, store);
        template.Root = parser.ParseNode(rootElement, "", isRoot: true);
        parser.CheckReferences(template.Root);
        CollectNestedFileReferences(template.Root, binder.FileReferences);
        template.FileReferences = [.. binder.FileReferences];
        template._bindings = CountBindings(template.Root);
    }

    static int CountBindings(Node node)
    {
        if (node.Nested != null)
        {
            int count = node.Nested._bindings;
            foreach (var set in node.Sets)
                count += set.Components.Count;
            return count;
        }

        int own = 0;
        foreach (var c in node.Components)
            own += c.Fields.Count > 0 ? 1 : 0;
        foreach (var child in node.Children)
            own += CountBindings(child);
        return own;
    }

    /// <summary>The nested templates' references from the file root become this file's, named by where it nests them.</summary>
    static void CollectNestedFileReferences(Node node, List<FileReference> into)
    {
        if (node.Nested != null)
        {
            foreach (var reference in node.Nested.FileReferences)
                into.Add(reference with { NestedAt = node.Pointer });
            return;
        }

        foreach (var child in node.Children)
            CollectNestedFileReferences(child, into);
    }

    sealed class Parser(string file, ValueBinder binder, ContentStore store)
    {
        static readonly string[] s_nodeKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set"];
        static readonly string[] s_overrideKeys = ["tag", "layer", "active", "position", "rotation", "scale"];
        static readonly string[] s_skipType = ["type", "enabled"];
        static readonly string[] s_skipComponent = ["component", "enabled"];

        static string Item(string pointer, string list, int index) =>
            string.Concat(pointer, list, index.ToString(System.Globalization.CultureInfo.InvariantCulture));


        ContentException Fail(string pointer, JsonElement value, string problem) =>
            new(file, pointer, value.ValueKind == JsonValueKind.Undefined ? null : value.GetRawText(), problem);

        /// <summary>The values any node may change on the object it makes, as the file gives them.</summary>
        struct Overrides
        {
            public JsonElement Tag, Layer, Active, Position, Rotation, Scale;

            /// <summary>Keeps the property when it is one of the override keys.</summary>
            public bool Take(JsonProperty property)
            {
                if (property.NameEquals("position"u8))
                    Position = property.Value;
                else if (property.NameEquals("rotation"u8))
                    Rotation = property.Value;
                else if (property.NameEquals("scale"u8))
                    Scale = property.Value;
                else if (property.NameEquals("tag"u8))
                    Tag = property.Value;
                else if (property.NameEquals("active"u8))
                    Active = property.Value;
                else if (property.NameEquals("layer"u8))
                    Layer = property.Value;
                else
                    return false;
                return true;
            }
        }

        static bool Given(JsonElement value) => value.ValueKind != JsonValueKind.Undefined;

        public Node ParseNode(JsonElement element, string pointer, bool isRoot)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw Fail(pointer, element, "expected an object describing a scene object");

            // One pass over the keys; a node has a handful of them.
            var overrides = default(Overrides);
            JsonElement templatePath = default, name = default, sets = default, components = default, children = default;
            foreach (var property in element.EnumerateObject())
            {
                if (overrides.Take(property))
                    continue;
                if (property.NameEquals("name"u8))
                    name = property.Value;
                else if (property.NameEquals("components"u8))
                    components = property.Value;
                else if (property.NameEquals("children"u8))
                    children = property.Value;
                else if (property.NameEquals("template"u8))
                    templatePath = property.Value;
                else if (property.NameEquals("set"u8))
                    sets = property.Value;
                else
                    throw Fail(JsonPointer.Append(pointer, property.Name), property.Value, $"unknown key; expected one of {string.Join(", ", s_nodeKeys)}");
            }

            var node = new Node { Pointer = pointer };
            bool hasTemplate = Given(templatePath);
            if (hasTemplate)
            {
                if (isRoot)
                    throw Fail(JsonPointer.Append(pointer, "template"), templatePath, "a template's root cannot itself be a template; nest it as a child");
                if (templatePath.ValueKind != JsonValueKind.String)
                    throw Fail(JsonPointer.Append(pointer, "template"), templatePath, "expected the resource path of a template");
                var path = templatePath.GetString()!;
                try
                {
                    node.Nested = store.LoadTemplate(path);
                }
                catch (ContentException ex) when (ex.Pointer.Length == 0 && ex.Value == null)
                {
                    throw Fail(JsonPointer.Append(pointer, "template"), templatePath, $"no template at \"{path}\"");
                }

                // A template still being read is one that nests itself, directly or through others: its copy would never end.
                if (node.Nested.Root == null)
                    throw Fail(JsonPointer.Append(pointer, "template"), templatePath, "a template cannot nest itself, directly or through another template");

                if (Given(components) || Given(children))
                {
                    var (key, extra) = Given(components) ? ("components", components) : ("children", children);
                    throw Fail(JsonPointer.Append(pointer, key), extra, "a nested template takes only name, tag, layer, active, position, rotation, scale and set");
                }
            }

            if (Given(name))
            {
                var text = name.ValueKind == JsonValueKind.String ? name.GetString()! : null;
                if (text == null || (text.Length == 0 && !hasTemplate) || text.Contains('/'))
                    throw Fail(JsonPointer.Append(pointer, "name"), name, "expected a non-empty name without '/'");
                node.Name = text;
            }
            else if (!hasTemplate)
            {
                throw Fail(JsonPointer.Append(pointer, "name"), default, "every scene object needs a name");
            }

            ParseOverrides(node, overrides, pointer);

            if (Given(sets))
            {
                if (!hasTemplate)
                    throw Fail(JsonPointer.Append(pointer, "set"), sets, "only a nested template takes \"set\"; give an object of its own its values directly");
                ParseSets(node, sets, JsonPointer.Append(pointer, "set"));
            }

            if (Given(components))
            {
                if (components.ValueKind != JsonValueKind.Array)
                    throw Fail(JsonPointer.Append(pointer, "components"), components, "expected an array of components");
                int i = 0;
                node.Components = new ComponentNode[components.GetArrayLength()];
                foreach (var c in components.EnumerateArray())
                {
                    node.Components[i] = ParseComponent(node, c, Item(pointer, "/components/", i));
                    i++;
                }
            }

            if (Given(children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                    throw Fail(JsonPointer.Append(pointer, "children"), children, "expected an array of scene objects");
                int i = 0;
                node.Children = new Node[children.GetArrayLength()];
                foreach (var child in children.EnumerateArray())
                {
                    node.Children[i] = ParseNode(child, Item(pointer, "/children/", i), isRoot: false);
                    i++;
                }
            }

            return node;
        }

        void ParseOverrides(Node node, in Overrides given, string pointer)
        {
            if (Given(given.Tag))
                node.Tag = binder.Text(given.Tag, new ValueBinder.Where(pointer, "tag")) ?? SceneObject.Untagged;
            if (Given(given.Layer))
                node.Layer = binder.Int(given.Layer, new ValueBinder.Where(pointer, "layer"));
            if (Given(given.Active))
                node.Active = binder.Bool(given.Active, new ValueBinder.Where(pointer, "active"));
            if (Given(given.Position))
                node.Position = binder.Vector3Value(given.Position, new ValueBinder.Where(pointer, "position"));
            if (Given(given.Rotation))
            {
                var rotation = given.Rotation;
                var at = new ValueBinder.Where(pointer, "rotation");
                // A lone number is the usual 2D case: degrees about z.
                node.Rotation = rotation.ValueKind == JsonValueKind.Number
                    ? new Vector3(0f, 0f, binder.Single(rotation, at))
                    : binder.Vector3Value(rotation, at);
            }

            if (Given(given.Scale))
            {
                var scale = given.Scale;
                var at = new ValueBinder.Where(pointer, "scale");
                if (scale.ValueKind == JsonValueKind.Number)
                {
                    float s = binder.Single(scale, at);
                    node.Scale = new Vector3(s, s, s);
                }
                else
                {
                    var v = binder.Vector3Value(scale, at);
                    node.Scale = scale.GetArrayLength() == 2 ? v with { Z = 1f } : v;
                }
            }
        }

        /// <summary>
        /// "set": { "path/in/template": { "position": [..], "SomeComponent": { "field": value } } }, with
        /// "" or "." for the nested template's root. Checked against the nested template now, so a
        /// level that names a child or a field the template lacks fails on load.
        /// </summary>
        void ParseSets(Node node, JsonElement sets, string pointer)
        {
            if (sets.ValueKind != JsonValueKind.Object)
                throw Fail(pointer, sets, "expected an object from paths inside the template (\"\" for its root) to the values to set there");
            var nestedRoot = node.Nested!.Root;
            node.Sets = new SetNode[sets.GetPropertyCount()];
            int i = 0;
            foreach (var entry in sets.EnumerateObject())
            {
                var at = JsonPointer.Append(pointer, entry.Name);
                if (entry.Value.ValueKind != JsonValueKind.Object)
                    throw Fail(at, entry.Value, "expected an object of values to set on this object");
                var target = FindNode(nestedRoot, entry.Name, out var problem);
                if (target == null)
                    throw Fail(at, entry.Value, problem!);

                var set = new SetNode { Path = entry.Name, Values = { Pointer = at } };
                var overrides = default(Overrides);
                foreach (var property in entry.Value.EnumerateObject())
                {
                    if (!overrides.Take(property))
                        set.Components.Add(ParseComponentSet(nestedRoot, target, entry.Name, property, JsonPointer.Append(at, property.Name)));
                }

                ParseOverrides(set.Values, overrides, at);

                node.Sets[i++] = set;
            }
        }

        (Type, List<BoundField>) ParseComponentSet(Node nestedRoot, Node target, string path, JsonProperty property, string pointer)
        {
            if (!ComponentTypes.TryResolve(property.Name, out var type, out var problem))
                throw Fail(pointer, property.Value, $"{problem}; a set entry takes {string.Join(", ", s_overrideKeys)} or the name of a component");
            if (!HasComponent(target, type))
                throw Fail(pointer, property.Value, $"'{(IsRootPath(path) ? "(root)" : path)}' has no {type.Name}");
            if (property.Value.ValueKind != JsonValueKind.Object)
                throw Fail(pointer, property.Value, $"expected an object of {type.Name} fields");

            // References in these values name objects of the nested template, as its own fields do.
            var outer = binder.ReferenceCheck;
            binder.ReferenceCheck = (refPath, componentName) => CheckPath(nestedRoot, refPath, componentName);
            try
            {
                return (type, binder.CompileFields(type, property.Value, pointer));
            }
            finally
            {
                binder.ReferenceCheck = outer;
            }
        }

        ComponentNode ParseComponent(Node owner, JsonElement element, string pointer)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw Fail(pointer, element, "expected an object with a \"component\" (or \"type\") naming its class");
            string classKey = ClassKeyOf(element);
            if (!element.TryGetProperty(classKey, out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw Fail(JsonPointer.Append(pointer, classKey), typeName, "every component needs a \"component\" (or \"type\"): the name of its class");
            Span<char> buffer = stackalloc char[JsonText.MaxShortName];
            if (!ComponentTypes.TryResolve(JsonText.Chars(typeName, buffer), out var type, out var problem))
                throw Fail(JsonPointer.Append(pointer, classKey), typeName, problem!);

            var node = new ComponentNode { Type = type, ClassKey = classKey, Pointer = pointer };
            if (element.TryGetProperty("enabled", out var enabled))
                node.Enabled = binder.Bool(enabled, new ValueBinder.Where(pointer, "enabled"));
            node.Pending = element;
            return node;
        }

        /// <summary>Fields are compiled once the whole tree is known, so references can be checked against it.</summary>
        public void CheckReferences(Node root)
        {
            binder.ReferenceCheck = (path, componentName) => CheckPath(root, path, componentName);
            CompilePending(root);
            binder.ReferenceCheck = null;
        }

        // Nested templates were compiled when they were read; only this file's own nodes wait.
        void CompilePending(Node node)
        {
            foreach (var c in node.Components)
            {
                c.Fields = binder.CompileFields(c.Type, c.Pending, c.Pointer, c.ClassKey == "component" ? s_skipComponent : s_skipType);
                c.Pending = default;
            }

            foreach (var child in node.Children)
                CompilePending(child);
        }

        static Node? FindNode(Node from, string path, out string? problem)
        {
            var node = from;
            problem = null;
            if (IsRootPath(path))
                return node;
            foreach (var range in path.AsSpan().Split('/'))
            {
                var part = path.AsSpan(range);
                if (part.IsEmpty)
                    continue;
                var children = node.Nested?.Root?.Children ?? node.Children;
                Node? next = null;
                foreach (var c in children)
                {
                    if (part.SequenceEqual(c.Name.Length > 0 ? c.Name : c.Nested?.RootName))
                    {
                        next = c;
                        break;
                    }
                }

                if (next == null)
                {
                    problem = $"no child '{part}' under '{(node.Name.Length > 0 ? node.Name : node.Nested?.RootName)}'";
                    return null;
                }

                node = next;
            }

            return node;
        }

        static bool HasComponent(Node node, Type type)
        {
            foreach (var c in node.Nested?.Root.Components ?? node.Components)
            {
                if (type.IsAssignableFrom(c.Type))
                    return true;
            }

            return false;
        }

        public static string? CheckPath(Node from, string path, string? componentName)
        {
            var node = FindNode(from, path, out var problem);
            if (node == null)
                return problem;
            if (componentName == null)
                return null;
            foreach (var c in node.Nested?.Root.Components ?? node.Components)
            {
                if (c.Type.Name == componentName || IsA(c.Type, componentName))
                    return null;
            }

            return $"'{(path.Length == 0 ? "(root)" : path)}' has no {componentName}";
        }

        static bool IsA(Type type, string baseName)
        {
            for (var t = type; t != null; t = t.BaseType)
            {
                if (t.Name == baseName)
                    return true;
            }

            return false;
        }
    }
}
