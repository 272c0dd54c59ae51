namespace Ropeway.Platform.Services.Android;

/// <summary>
/// The bridge of a machine without a Java VM (desktop, iOS): every call fails as a missing class
/// would. Code that checks the platform first never reaches it.
/// </summary>
public sealed class UnavailableJavaBridge : IJavaBridge
{
    public static readonly UnavailableJavaBridge Instance = new();

    public event Action<JavaMessage>? MessageSent
    {
        add { }
        remove { }
    }

    public JavaClass FindClass(string className) => throw Unavailable(className);

    public void CallStatic(JavaClass type, string method, object?[] args) => throw Unavailable(type.Name);

    public T? CallStatic<T>(JavaClass type, string method, object?[] args) => throw Unavailable(type.Name);

    public T? GetStatic<T>(JavaClass type, string field) => throw Unavailable(type.Name);

    public JavaObject New(string className, object?[] args) => throw Unavailable(className);

    public void Call(JavaObject target, string method, object?[] args) => throw Unavailable(target.ClassName);

    public T? Call<T>(JavaObject target, string method, object?[] args) => throw Unavailable(target.ClassName);

    public void Release(JavaHandle handle)
    {
    }

    static JavaException Unavailable(string className) =>
        new("There is no Java VM on this platform to reach " + className + ".");
}
