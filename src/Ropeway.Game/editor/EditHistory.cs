using System.Text.Json.Nodes;

namespace Ropeway.Game.Editor;

/// <summary>
/// Every edit as the top-level objects it changed: what stood at each index before and after
/// (nothing before: an add; nothing after: a delete). Undo puts back the before, redo the after.
/// A drag is one edit: its steps fold into the first while the same gesture goes on.
/// </summary>
public sealed class EditHistory
{
    sealed class Edit(int[] indices, JsonObject?[] before, JsonObject?[] after, object? gesture)
    {
        public readonly int[] Indices = indices;
        public readonly JsonObject?[] Before = before;
        public readonly JsonObject?[] After = after;
        public object? Gesture = gesture;
    }

    readonly List<Edit> _done = [];
    readonly List<Edit> _undone = [];

    public bool CanUndo => _done.Count > 0;

    public bool CanRedo => _undone.Count > 0;

    /// <summary>
    /// Puts each object given in place of the one at its index, as one edit; steps of one
    /// <paramref name="gesture"/> on the same objects make one edit.
    /// </summary>
    public void Replace(JsonArray children, IReadOnlyList<(int Index, JsonObject After)> changes, object? gesture = null)
    {
        ArgumentNullException.ThrowIfNull(children);
        ArgumentNullException.ThrowIfNull(changes);
        var indices = new int[changes.Count];
        var before = new JsonObject?[changes.Count];
        var after = new JsonObject?[changes.Count];
        for (int i = 0; i < changes.Count; i++)
        {
            indices[i] = changes[i].Index;
            before[i] = Copy((JsonObject)children[indices[i]]!);
            after[i] = Copy(changes[i].After);
            children[indices[i]] = changes[i].After;
        }

        _undone.Clear();
        if (gesture != null && _done.Count > 0 && ReferenceEquals(_done[^1].Gesture, gesture) && _done[^1].Indices.AsSpan().SequenceEqual(indices))
        {
            after.CopyTo(_done[^1].After, 0);
            return;
        }

        _done.Add(new Edit(indices, before, after, gesture));
    }

    public void Insert(JsonArray children, int index, JsonObject added)
    {
        ArgumentNullException.ThrowIfNull(children);
        children.Insert(index, added);
        _undone.Clear();
        _done.Add(new Edit([index], [null], [Copy(added)], null));
    }

    public void Remove(JsonArray children, int index)
    {
        ArgumentNullException.ThrowIfNull(children);
        var before = (JsonObject)children[index]!;
        children.RemoveAt(index);
        _undone.Clear();
        _done.Add(new Edit([index], [Copy(before)], [null], null));
    }

    /// <summary>Ends any gesture: the next step starts an edit of its own.</summary>
    public void EndGesture()
    {
        if (_done.Count > 0)
            _done[^1].Gesture = null;
    }

    /// <summary>The first index the undone edit touched, or -1 when there was none.</summary>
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
        for (int i = 0; i < edit.Indices.Length; i++)
        {
            int index = edit.Indices[i];
            if (had[i] == null)
                children.Insert(index, Copy(put[i]));
            else if (put[i] == null)
                children.RemoveAt(index);
            else
                children[index] = Copy(put[i]);
        }

        to.Add(edit);
        return edit.Indices[0];
    }

    static JsonObject? Copy(JsonObject? node) => (JsonObject?)node?.DeepClone();
}
