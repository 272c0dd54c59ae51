namespace Ropeway.Platform.Services.Android;

/// <summary>A text sent from Java to a method of a named scene object (a plugin's callback).</summary>
public readonly record struct JavaMessage(string ObjectName, string MethodName, string Data);

/// <summary>
/// The way into the Java VM on Android: classes by name, static and instance calls, static
/// fields, new objects, and messages coming back from Java. Arguments may be text, int, long,
/// bool, float, double, a <see cref="JavaObject"/> or null; every failure on the Java side
/// arrives as an exception (normally a <see cref="JavaException"/>).
/// </summary>
public interface IJavaBridge
{
    /// <summary>Opens a class; throws when the VM has no class of that name.</summary>
    JavaClass FindClass(string className);

    void CallStatic(JavaClass type, string method, object?[] args);

    T? CallStatic<T>(JavaClass type, string method, object?[] args);

    T? GetStatic<T>(JavaClass type, string field);

    JavaObject New(string className, object?[] args);

    void Call(JavaObject target, string method, object?[] args);

    T? Call<T>(JavaObject target, string method, object?[] args);

    void Release(JavaHandle handle);

    /// <summary>
    /// Raised when Java sends a message to a scene object. On a device this comes on a Java
    /// thread, never the frame thread; <see cref="JavaMessageDelivery"/> carries it over.
    /// </summary>
    event Action<JavaMessage>? MessageSent;
}

/// <summary>The engine's own Java class on Android, which holds the running activity.</summary>
public static class JavaPlayer
{
    public const string ClassName = "com.ropeway.engine.RopewayPlayer";

    public const string CurrentActivityField = "currentActivity";

    /// <summary>Reads the running activity; failures on the Java side reach the caller.</summary>
    public static JavaObject? CurrentActivity(IJavaBridge bridge)
    {
        using var player = bridge.FindClass(ClassName);
        return player.GetStatic<JavaObject>(CurrentActivityField);
    }
}
