using System.Text.Json.Nodes;

namespace Ropeway.Game.Editor;

/// <summary>
/// Every edit as the top-level object it changed: what stood at the index before and after
/// (nothing before: an add; nothing after: a delete). Undo puts back the before, redo the after.
/// A drag is one edit: its steps fold into the first while the same gesture goes on.
/// </summary>
public sealed class EditHistory
{
    sealed class Edit(int index, JsonObject? before, JsonObject? after, object? gesture)
    {
        public readonly int Index = index;
        public readonly JsonObject? Before = before;
        public JsonObject? After = after;
        public object? Gesture = gesture;
    }

    readonly List<Edit> _done = [];
    readonly List<Edit> _undone = [];

    public bool CanUndo => _done.Count > 0;

    public bool CanRedo => _undone.Count > 0;

    /// <summary>
    /// Puts <paramref name="after"/> in place of the object at <paramref name="index"/>; steps of
    /// one <paramref name="gesture"/> on one object make one edit.
    /// </summary>
    public void Replace(JsonArray children, int index, JsonObject after, object? gesture = null)
    {
        var before = (JsonObject)children[index]!;
        children[index] = after;
        _undone.Clear();
        if (gesture != null && _done.Count > 0 && ReferenceEquals(_done[^1].Gesture, gesture) && _done[^1].Index == index)
        {
            _done[^1].After = Copy(after);
            return;
        }

        _done.Add(new Edit(index, Copy(before), Copy(after), gesture));
    }

    public void Insert(JsonArray children, int index, JsonObject added)
    {
        children.Insert(index, added);
        _undone.Clear();
        _done.Add(new Edit(index, null, Copy(added), null));
    }

    public void Remove(JsonArray children, int index)
    {
        var before = (JsonObject)children[index]!;
        children.RemoveAt(index);
        _undone.Clear();
        _done.Add(new Edit(index, Copy(before), null, null));
    }

    /// <summary>Ends any gesture: the next step starts an edit of its own.</summary>
    public void EndGesture()
    {
        if (_done.Count > 0)
            _done[^1].Gesture = null;
    }

    /// <summary>The index the undone edit touched, or -1 when there was none.</summary>
    public int Undo(JsonArray children) => Move(_done, _undone, children, back: true);

    public int Redo(JsonArray children) => Move(_undone, _done, children, back: false);

    static int Move(List<Edit> from, List<Edit> to, JsonArray children, bool back)
    {
        if (from.Count == 0)
            return -1;
        var edit = from[^1];
        from.RemoveAt(from.Count - 1);
        edit.Gesture = null;
        var (had, put) = back ? (edit.After, edit.Before) : (edit.Before, edit.After);
        if (had == null)
            children.Insert(edit.Index, Copy(put));
        else if (put == null)
            children.RemoveAt(edit.Index);
        else
            children[edit.Index] = Copy(put);
        to.Add(edit);
        return edit.Index;
    }

    static JsonObject? Copy(JsonObject? node) => (JsonObject?)node?.DeepClone();
}
