using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Editor;

/// <summary>
/// The level editor without a window: one level's document, its items, the selection, every edit
/// with undo and redo, the checks that run as edits settle, and saving in the shipped form. The
/// window draws what this holds and hands it the pointer in level units.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>How near the pointer must come to a handle, in level units.</summary>
    public float HandleReach { get; set; } = 0.3f;

    readonly ContentStore _content;
    readonly Func<double> _clock;
    readonly EditHistory _history = new();
    readonly ItemBounds _bounds;
    readonly ItemFields _fields;
    readonly EditorChecks _checks;
    readonly DragGesture _drag = new();
    readonly List<EditorItem> _items = [];
    IReadOnlyList<PaletteEntry>? _palette;
    string _savedText;
    string? _text;
    string? _message;
    int _version;

    public LevelEditor(int level, string filePath, LevelDocument document, ContentStore content, Func<double> clock, ILevelCheck? lint = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(clock);
        Level = level;
        FilePath = filePath;
        Document = document;
        _content = content;
        _clock = clock;
        _bounds = new ItemBounds(content);
        _fields = new ItemFields(content);
        _checks = new EditorChecks(content, ResourcePath, _bounds, lint, clock);
        if (Document.Root["children"] is not JsonArray)
            Document.Root["children"] = new JsonArray();
        _savedText = Text;
        _checks.Load(Document, Text);
        Rebuild();
    }

    /// <summary>Opens level <paramref name="level"/>'s file from the content folder <paramref name="content"/> reads.</summary>
    public static LevelEditor Open(ContentStore content, int level, Func<double> clock, ILevelCheck? lint = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var path = Path.Combine(content.Root, "levels", LevelFile.FileName(level) + ".json");
        // Named as the game names it, or where it was looked for when it is not there.
        var display = content.Exists(LevelFile.PathOf(level))
            ? content.DisplayName(LevelFile.PathOf(level))
            : "content/levels/" + LevelFile.FileName(level) + ".json";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, "", null, "cannot be read: " + ex.Message, ex);
        }

        return new LevelEditor(level, path, LevelDocument.Parse(display, bytes), content, clock, lint);
    }

    public int Level { get; }

    public string FilePath { get; }

    public LevelDocument Document { get; }

    /// <summary>The resource path the game loads this level by.</summary>
    public string ResourcePath => LevelFile.PathOf(Level);

    JsonArray Children => (JsonArray)Document.Root["children"]!;

    /// <summary>The file's text as a save would write it.</summary>
    public string Text => _text ??= Document.ToText();

    public bool Changed => Text != _savedText;

    public IReadOnlyList<EditorItem> Items => _items;

    /// <summary>The selected item's index, or -1.</summary>
    public int Selected { get; private set; } = -1;

    public EditorItem? Selection => Selected >= 0 ? _items[Selected] : null;

    public bool CanUndo => _history.CanUndo;

    public bool CanRedo => _history.CanRedo;

    public Handle Dragging => _drag.Handle;

    /// <summary>The loader's fault, then the lint's findings, as of the last check.</summary>
    public IReadOnlyList<LevelFinding> Findings => _checks.Findings;

    /// <summary>
    /// The text of the level as it last loaded, for drawing it: the edited level, or while an item
    /// of it is at fault, the level without the items at fault, so the rest still shows.
    /// </summary>
    public string? PreviewText => _checks.PreviewText;

    /// <summary>The last refusal or failure, for the window to show; null after a good edit.</summary>
    public string? Message
    {
        get => _message;
        private set
        {
            _message = value;
            _version++;
        }
    }

    /// <summary>Goes up whenever anything shown changes: the level, the selection, the findings or the message.</summary>
    public int Version => _version + _checks.Version;

    public IReadOnlyList<PaletteEntry> Palette => _palette ??= Editor.Palette.Of(_content);

    public IReadOnlyList<ItemField> Fields => Selection is { } item ? _fields.Of(Node(item.Index)) : [];

    JsonObject Node(int index) => (JsonObject)Children[index]!;

    public void Select(int index)
    {
        Selected = index >= 0 && index < _items.Count && _items[index].Editable ? index : -1;
        _version++;
    }

    /// <summary>The editable item under <paramref name="point"/> (the smallest, when boxes overlap), or -1.</summary>
    public int ItemAt(Vector2 point)
    {
        int found = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Editable && item.Contains(point) && (found < 0 || item.Area < _items[found].Area))
                found = i;
        }

        return found;
    }

    public Handle HandleAt(Vector2 point)
    {
        if (Selection is not { } item)
            return Handle.None;
        var (rotate, scale) = DragGesture.HandlesOf(item);
        if (Vector2.Distance(point, scale) <= HandleReach)
            return Handle.Scale;
        if (Vector2.Distance(point, rotate) <= HandleReach)
            return Handle.Rotate;
        return item.Contains(point) ? Handle.Move : Handle.None;
    }

    /// <summary>A press: on a handle of the selection it starts that drag, on an item it selects it and starts moving it.</summary>
    public void PointerDown(Vector2 point)
    {
        var handle = HandleAt(point);
        if (handle is Handle.None or Handle.Move)
        {
            Select(ItemAt(point));
            handle = Selected >= 0 ? Handle.Move : Handle.None;
        }

        if (handle == Handle.None)
        {
            _drag.End();
            return;
        }

        _drag.Begin(handle, _items[Selected], point);
    }

    public void PointerMove(Vector2 point)
    {
        if (Selection is not { } item)
            return;
        switch (_drag.Handle)
        {
            case Handle.Move:
                var position = _drag.PositionAt(point);
                Change(item.Index, n => TransformJson.SetPosition(n, position), _drag.Token);
                break;
            case Handle.Rotate:
                var rotation = _drag.RotationAt(point);
                Change(item.Index, n => TransformJson.SetRotation(n, rotation), _drag.Token);
                break;
            case Handle.Scale:
                var scale = _drag.ScaleAt(point);
                Change(item.Index, n => TransformJson.SetScale(n, scale), _drag.Token);
                break;
        }
    }

    public void PointerUp()
    {
        bool dragged = _drag.Handle != Handle.None;
        _drag.End();
        _history.EndGesture();
        // The drag's steps waited for the release to be checked.
        if (dragged)
            _checks.Load(Document, Text);
    }

    public void MoveTo(int index, Vector2 position) => Change(index, n => TransformJson.SetPosition(n, position));

    public void RotateTo(int index, float degrees) => Change(index, n => TransformJson.SetRotation(n, degrees));

    public void ScaleTo(int index, Vector2 scale) => Change(index, n => TransformJson.SetScale(n, scale));

    /// <summary>Adds a copy of a palette template at <paramref name="position"/>, after the last item of its kind, and selects it.</summary>
    public int Add(PaletteEntry entry, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var node = new JsonObject { ["name"] = FreeName(entry.Name), ["template"] = entry.Template };
        TransformJson.SetPosition(node, DragGesture.Snap(position));
        int index = InsertionPoint(entry.Kind);
        _history.Insert(Children, index, node);
        Edited();
        Select(index);
        return index;
    }

    public void Delete(int index)
    {
        if (index < 0 || index >= _items.Count || !_items[index].Editable || _items[index].Kind is ItemKind.Land or ItemKind.RopeTarget)
        {
            Message = index >= 0 && index < _items.Count ? $"'{_items[index].Name}' is part of every level and cannot be deleted" : null;
            return;
        }

        _history.Remove(Children, index);
        Selected = -1;
        Edited();
    }

    /// <summary>
    /// Sets a field of the selected item from typed text. Text that is not a value of the field,
    /// or a value the game refuses to load, is refused: nothing changes and the reason, naming the
    /// field and the value, is returned (and kept in <see cref="Message"/>).
    /// </summary>
    public string? SetField(string label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        var field = Fields.FirstOrDefault(f => f.Label == label);
        if (Selection is not { } item || field == null)
            return Message = $"{label}: the selected item has no such field";
        var value = ItemFields.Parse(field, text, out var error);
        if (error != null)
            return Message = error;

        var candidate = (JsonObject)Node(item.Index).DeepClone();
        string pointer;
        switch (field.Name)
        {
            case ItemField.X or ItemField.Y when field.Component.Length == 0:
                pointer = item.Pointer + "/position";
                var at = TransformJson.Position(candidate);
                TransformJson.SetPosition(candidate, field.Name == ItemField.X ? at with { X = Number(value) } : at with { Y = Number(value) });
                break;
            case ItemField.Rotation when field.Component.Length == 0:
                pointer = item.Pointer + "/rotation";
                TransformJson.SetRotation(candidate, Number(value));
                break;
            case ItemField.ScaleX or ItemField.ScaleY when field.Component.Length == 0:
                pointer = item.Pointer + "/scale";
                var scale = TransformJson.Scale(candidate);
                TransformJson.SetScale(candidate, field.Name == ItemField.ScaleX ? scale with { X = Number(value) } : scale with { Y = Number(value) });
                break;
            default:
                var owner = ItemFields.Owner(candidate, field.Component);
                if (owner == null)
                    return Message = $"{label}: the selected item has no {field.Component}";
                owner[field.Name] = value;
                pointer = item.Pointer + PointerOf(owner) + "/" + field.Name;
                break;
        }

        // The game's own check has the last word: a value it would refuse is not taken.
        var before = Node(item.Index).DeepClone();
        Children[item.Index] = (JsonObject)candidate.DeepClone();
        _text = null;
        var fault = _checks.LoadFault(Text);
        Children[item.Index] = before;
        _text = null;
        // Only a fault in the value just typed refuses it; one elsewhere stays a finding to mend.
        if (fault != null && (fault.Pointer == pointer || fault.Pointer.StartsWith(pointer + "/", StringComparison.Ordinal)))
            return Message = $"{label}: {text.Trim()} is refused: {fault.Problem}";

        var changes = new List<(int, JsonObject)> { (item.Index, candidate) };
        if (item.Kind == ItemKind.Land)
            AddFollowers(item, TransformJson.Position(candidate), changes);
        _history.Replace(Children, changes);
        Edited();
        return null;
    }

    static float Number(JsonNode? value) => TransformJson.Number(value);

    static string PointerOf(JsonNode node)
    {
        var parts = new List<string>();
        for (var n = node; n.Parent != null; n = n.Parent)
            parts.Add(n.Parent is JsonArray a ? a.IndexOf(n).ToString(System.Globalization.CultureInfo.InvariantCulture) : n.GetPropertyName());
        var pointer = new StringBuilder();
        for (int i = parts.Count - 1; i >= 0; i--)
            pointer.Append(JsonPointer.Append("", parts[i]));
        return pointer.ToString();
    }

    public void Undo() => AfterHistory(_history.Undo(Children));

    public void Redo() => AfterHistory(_history.Redo(Children));

    void AfterHistory(int index)
    {
        if (index < 0)
            return;
        _drag.End();
        Edited();
        Select(index < _items.Count ? index : -1);
    }

    /// <summary>Writes the level file as the game ships it; nothing is written when nothing changed.</summary>
    public void Save()
    {
        var text = Text;
        if (!Changed && File.Exists(FilePath))
            return;
        var temp = FilePath + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, FilePath, overwrite: true);
        _savedText = text;
        _version++;
    }

    /// <summary>Puts the edited level in <paramref name="store"/> in place of its file, so a play there plays it unsaved.</summary>
    public void PlayIn(ContentStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Override(ResourcePath, Text);
    }

    /// <summary>
    /// Takes the items' boxes, for outlining and picking, from the level as the game shows it:
    /// <paramref name="level"/> is the root of the level played from <see cref="PreviewText"/>,
    /// after its first frame. A box then bounds what the player sees of an item in play.
    /// </summary>
    public void Measure(Platform.Scene.Transform level)
    {
        _bounds.Learn(level);
        Rebuild();
        _version++;
    }

    /// <summary>Runs the lint once edits have rested and no drag is under way.</summary>
    public void Update() => _checks.Lint(Text, dragging: _drag.Handle != Handle.None);

    void Change(int index, Action<JsonObject> change, object? gesture = null)
    {
        if (index < 0 || index >= _items.Count || !_items[index].Editable)
            return;
        var node = (JsonObject)Node(index).DeepClone();
        change(node);
        if (JsonNode.DeepEquals(node, Node(index)))
            return;
        var changes = new List<(int, JsonObject)> { (index, node) };
        if (_items[index].Kind == ItemKind.Land)
            AddFollowers(_items[index], TransformJson.Position(node), changes);
        _history.Replace(Children, changes, gesture);
        Edited(checkNow: gesture == null);
    }

    /// <summary>
    /// A land's scenery (its cliff running on to the screen's edge) is written as an object of its
    /// own standing where the land stands: it moves with the land, in the same edit.
    /// </summary>
    void AddFollowers(EditorItem land, Vector2 to, List<(int, JsonObject)> changes)
    {
        if (to == land.Position)
            return;
        foreach (var item in _items)
        {
            if (item.Kind != ItemKind.Fixed || item.Position != land.Position || Children[item.Index] is not JsonObject follower || !follower.ContainsKey("position"))
                continue;
            var copy = (JsonObject)follower.DeepClone();
            TransformJson.SetPosition(copy, to);
            changes.Add((item.Index, copy));
        }
    }

    void Edited(bool checkNow = true)
    {
        _version++;
        _text = null;
        Message = null;
        _checks.Edited();
        Rebuild();
        if (checkNow)
            _checks.Load(Document, Text);
    }

    void Rebuild()
    {
        _items.Clear();
        for (int i = 0; i < Children.Count; i++)
        {
            if (Children[i] is not JsonObject node)
                continue;
            var name = node["name"] is JsonValue n && n.TryGetValue<string>(out var s) ? s : "";
            var template = node["template"] is JsonValue t && t.TryGetValue<string>(out var p) ? p : null;
            var position = TransformJson.Position(node);
            var rotation = TransformJson.Rotation(node);
            var scale = TransformJson.Scale(node);
            var (min, max) = _bounds.Of(name, template);
            var matrix = TransformJson.Matrix(position, rotation, scale);
            var corners = new[]
            {
                Vector2.Transform(min, matrix),
                Vector2.Transform(new Vector2(max.X, min.Y), matrix),
                Vector2.Transform(max, matrix),
                Vector2.Transform(new Vector2(min.X, max.Y), matrix),
            };
            _items.Add(new EditorItem(i, name, ItemKinds.Of(name, template), template, position, rotation, scale, corners));
        }

        if (Selected >= _items.Count)
            Selected = -1;
    }

    string FreeName(string stem)
    {
        for (int n = 1; ; n++)
        {
            var name = stem + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_items.Exists(i => i.Name == name))
                return name;
        }
    }

    /// <summary>After the last item of the kind, so the file keeps like with like; else before the rope target and rope.</summary>
    int InsertionPoint(ItemKind kind)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Kind == kind)
                return i + 1;
        }

        int target = _items.FindIndex(i => i.Kind == ItemKind.RopeTarget);
        return target >= 0 ? target : _items.Count;
    }

}
