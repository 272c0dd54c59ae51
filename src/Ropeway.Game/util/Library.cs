namespace Ropeway.Game.Util;

/// <summary>
/// A multi-map: each key holds its values in the order they were added. It is a plain dictionary
/// underneath, so every ordinary map operation works too; a key is kept only while it has values,
/// as long as values go in and out through <see cref="Add(Key, Value)"/> and <see cref="Remove(Key, Value)"/>.
/// </summary>
public class Library<Key, Value> : Dictionary<Key, List<Value>>
    where Key : notnull
{
    public void Add(Key key, Value value)
    {
        if (!TryGetValue(key, out List<Value>? values))
        {
            values = [];
            this[key] = values;
        }

        values.Add(value);
    }

    /// <summary>
    /// Drops the first value equal to <paramref name="value"/>, and the key with it once its list is
    /// empty. A list emptied by other means is dropped here too, whatever the value.
    /// </summary>
    public void Remove(Key key, Value value)
    {
        if (!TryGetValue(key, out List<Value>? values))
            return;

        values.Remove(value);
        if (values.Count == 0)
            Remove(key);
    }

    /// <summary>A snapshot, one book per key: changes on either side afterwards do not reach the other.</summary>
    public Book<Key, Value>[] books
    {
        get
        {
            var result = new Book<Key, Value>[Count];
            int index = 0;
            foreach (KeyValuePair<Key, List<Value>> entry in this)
            {
                var book = new Book<Key, Value> { key = entry.Key };
                book.AddRange(entry.Value);
                result[index++] = book;
            }

            return result;
        }
    }
}
