namespace Ropeway.Platform.Services.Android;

/// <summary>
/// A Java VM for tests: records every call in order and answers as it has been told. Unless
/// told otherwise every class exists, a method returns the default of its result type, and a
/// static field that was never set is missing.
/// </summary>
public sealed class RecordingJavaBridge : IJavaBridge
{
    readonly object _gate = new();
    readonly List<JavaCall> _calls = [];
    readonly HashSet<string> _missingClasses = [];
    readonly Dictionary<(string Type, string Member), Func<object?[], object?>> _answers = [];
    readonly Dictionary<(string Type, string Field), object?> _statics = [];
    int _nextObject;

    public event Action<JavaMessage>? MessageSent;

    public IReadOnlyList<JavaCall> Calls
    {
        get
        {
            lock (_gate)
                return [.. _calls];
        }
    }

    /// <summary>Only the static and instance method calls, as text (see <see cref="JavaCall.ToString"/>).</summary>
    public IReadOnlyList<string> MethodCalls
    {
        get
        {
            lock (_gate)
            {
                var lines = new List<string>();
                foreach (var call in _calls)
                {
                    if (call.IsMethodCall)
                        lines.Add(call.ToString());
                }

                return lines;
            }
        }
    }

    public void ClearCalls()
    {
        lock (_gate)
            _calls.Clear();
    }

    /// <summary>From now on, opening <paramref name="className"/> fails as on a device without it.</summary>
    public void RemoveClass(string className)
    {
        lock (_gate)
            _missingClasses.Add(className);
    }

    public void RestoreClass(string className)
    {
        lock (_gate)
            _missingClasses.Remove(className);
    }

    /// <summary>
    /// What a method of a class (static or, by the object's class name, instance) returns; the
    /// answer sees the arguments and may throw to stand for a Java exception.
    /// </summary>
    public void Answer(string className, string method, Func<object?[], object?> answer)
    {
        lock (_gate)
            _answers[(className, method)] = answer;
    }

    public void Answer(string className, string method, object? value) => Answer(className, method, _ => value);

    /// <summary>The method throws a Java exception with <paramref name="message"/>.</summary>
    public void Fail(string className, string method, string message) =>
        Answer(className, method, _ => throw new JavaException(message));

    public void SetStatic(string className, string field, object? value)
    {
        lock (_gate)
            _statics[(className, field)] = value;
    }

    /// <summary>An object on the Java side, such as the activity, labelled for recorded calls.</summary>
    public JavaObject CreateObject(string className, string label) => new(this, className, label);

    /// <summary>Java sends <paramref name="data"/> to <paramref name="methodName"/> of the scene object <paramref name="objectName"/>.</summary>
    public void SendMessage(string objectName, string methodName, string data) =>
        MessageSent?.Invoke(new JavaMessage(objectName, methodName, data));

    public JavaClass FindClass(string className)
    {
        lock (_gate)
        {
            Record(JavaCallKind.FindClass, className, "", []);
            if (_missingClasses.Contains(className))
                throw new JavaException("java.lang.ClassNotFoundException: " + className);
        }

        return new JavaClass(this, className);
    }

    public void CallStatic(JavaClass type, string method, object?[] args) => Invoke(JavaCallKind.CallStatic, type, type.Name, method, args);

    public T? CallStatic<T>(JavaClass type, string method, object?[] args) =>
        Convert<T>(Invoke(JavaCallKind.CallStatic, type, type.Name, method, args), type.Name, method);

    public T? GetStatic<T>(JavaClass type, string field)
    {
        object? value;
        lock (_gate)
        {
            Usable(type);
            Record(JavaCallKind.GetStatic, type.Name, field, []);
            if (!_statics.TryGetValue((type.Name, field), out value))
                throw new JavaException("java.lang.NoSuchFieldError: " + type.Name + "." + field);
        }

        return Convert<T>(value, type.Name, field);
    }

    public JavaObject New(string className, object?[] args)
    {
        CheckArgs(args);
        lock (_gate)
        {
            Record(JavaCallKind.New, className, "<init>", args);
            if (_missingClasses.Contains(className))
                throw new JavaException("java.lang.ClassNotFoundException: " + className);
            _nextObject++;
            return new JavaObject(this, className, "<" + className + "#" + _nextObject + ">");
        }
    }

    public void Call(JavaObject target, string method, object?[] args) => Invoke(JavaCallKind.Call, target, target.Label, method, args);

    public T? Call<T>(JavaObject target, string method, object?[] args) =>
        Convert<T>(Invoke(JavaCallKind.Call, target, target.Label, method, args), target.ClassName, method);

    public void Release(JavaHandle handle)
    {
        lock (_gate)
            Record(JavaCallKind.Release, handle is JavaClass c ? c.Name : handle.ToString() ?? "", "", []);
    }

    object? Invoke(JavaCallKind kind, JavaHandle handle, string target, string method, object?[] args)
    {
        CheckArgs(args);
        Func<object?[], object?>? answer;
        lock (_gate)
        {
            Usable(handle);
            Record(kind, target, method, args);
            var type = handle is JavaObject o ? o.ClassName : ((JavaClass)handle).Name;
            _answers.TryGetValue((type, method), out answer);
        }

        // Outside the lock: an answer may call back into the bridge.
        return answer?.Invoke(args);
    }

    void Record(JavaCallKind kind, string target, string member, object?[] args) =>
        _calls.Add(new JavaCall(kind, target, member, (object?[])args.Clone()));

    static void Usable(JavaHandle handle)
    {
        if (handle.IsReleased)
            throw new ObjectDisposedException(handle.ToString(), "The Java handle was released.");
    }

    // The VM only takes these; anything else (an enum, a C# object) is a mistake in the caller.
    static void CheckArgs(object?[] args)
    {
        foreach (var arg in args)
        {
            if (arg is not (null or string or int or long or bool or float or double or JavaObject))
                throw new ArgumentException("A " + arg.GetType().Name + " cannot be passed to Java.", nameof(args));
        }
    }

    static T? Convert<T>(object? value, string type, string member) => value switch
    {
        null => default,
        T typed => typed,
        _ => throw new JavaException(type + "." + member + " gave a " + value.GetType().Name + ", not a " + typeof(T).Name + "."),
    };
}
