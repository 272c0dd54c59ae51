namespace Ropeway.Platform.Services.Android;

/// <summary>
/// A reference to something living in the Java VM, valid only with the bridge that made it.
/// Disposing releases the Java side; a handle kept for the whole process is simply never disposed.
/// </summary>
public abstract class JavaHandle(IJavaBridge bridge) : IDisposable
{
    public IJavaBridge Bridge { get; } = bridge;

    public bool IsReleased { get; private set; }

    public void Dispose()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        Bridge.Release(this);
    }
}

/// <summary>A Java class, for its static methods and fields.</summary>
public sealed class JavaClass(IJavaBridge bridge, string name) : JavaHandle(bridge)
{
    /// <summary>The fully qualified Java name, inner classes after a '$'.</summary>
    public string Name { get; } = name;

    public void CallStatic(string method, params object?[] args) => Bridge.CallStatic(this, method, args);

    public T? CallStatic<T>(string method, params object?[] args) => Bridge.CallStatic<T>(this, method, args);

    public T? GetStatic<T>(string field) => Bridge.GetStatic<T>(this, field);

    public override string ToString() => Name;
}

/// <summary>A Java object, for its instance methods; also passed as an argument (the activity, mostly).</summary>
public sealed class JavaObject(IJavaBridge bridge, string className, string label) : JavaHandle(bridge)
{
    public string ClassName { get; } = className;

    /// <summary>How the object reads in logs and recorded calls.</summary>
    public string Label { get; } = label;

    public void Call(string method, params object?[] args) => Bridge.Call(this, method, args);

    public T? Call<T>(string method, params object?[] args) => Bridge.Call<T>(this, method, args);

    public override string ToString() => Label;
}

/// <summary>A failure on the Java side: a missing class, method or field, or an exception thrown there.</summary>
public sealed class JavaException(string message, Exception? inner = null) : Exception(message, inner);
