namespace Ropeway.Game.Util;

/// <summary>A list of values that knows which key it was filed under.</summary>
public class Book<Key, Value> : List<Value>
{
    // A free-standing book starts with the type's default; Library always fills it in.
    public Key key = default!;
}
