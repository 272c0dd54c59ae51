using System.Globalization;
using System.Reflection;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.UI;

/// <summary>
/// A call named in scene data: a public method of a component on <see cref="target"/>, with an
/// optional argument written as text and converted to the method's parameter type.
/// </summary>
public sealed class UiCall
{
    public SceneObject? target;

    /// <summary>The component's class name, short or with its namespace.</summary>
    public string component = "";

    public string method = "";

    /// <summary>The argument for a method with one parameter; null passes the event's own value, if it has one.</summary>
    public string? argument;

    Component? _component;
    MethodInfo? _method;
    object?[]? _fixedArguments;
    bool _broken;

    /// <summary>Finds the method; logs and returns false when the data names something that is not there.</summary>
    internal bool Resolve(string owner, Type? valueType)
    {
        if (_method != null)
            return true;
        if (_broken)
            return false;
        string? problem = Find(valueType);
        if (problem == null)
            return true;
        _broken = true;
        Log.Error($"[UI] '{owner}': the call {component}.{method} on '{target?.Name ?? "(none)"}' cannot be made: {problem}");
        return false;
    }

    string? Find(Type? valueType)
    {
        if (target == null)
            return "no target object";
        foreach (var c in target.Components)
        {
            var type = c.GetType();
            if (type.Name == component || type.FullName == component)
            {
                _component = c;
                break;
            }
        }

        if (_component == null)
            return $"'{target.Name}' has no component {component}";
        foreach (var m in _component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method)
                continue;
            var parameters = m.GetParameters();
            if (parameters.Length == 0 && argument == null)
            {
                _method = m;
                return null;
            }

            if (parameters.Length != 1)
                continue;
            var p = parameters[0].ParameterType;
            if (argument == null && valueType != null && p.IsAssignableFrom(valueType))
            {
                _method = m;
                return null;
            }

            if (argument != null && TryConvert(argument, p, out var value))
            {
                _method = m;
                _fixedArguments = [value];
                return null;
            }
        }

        return argument == null
            ? $"no public method {method} taking nothing{(valueType != null ? $" or a {valueType.Name}" : "")}"
            : $"no public method {method} taking one argument that \"{argument}\" converts to";
    }

    static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
            value = text;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
            value = i;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f))
            value = f;
        else if (type == typeof(bool) && bool.TryParse(text, out var b))
            value = b;
        return value != null;
    }

    internal void Invoke(string owner, Type? valueType, object? eventValue)
    {
        if (!Resolve(owner, valueType) || !SceneObject.IsAlive(_component))
            return;
        var arguments = _fixedArguments ?? (_method!.GetParameters().Length == 1 ? [eventValue] : null);
        _method!.Invoke(_component, arguments);
    }
}

/// <summary>
/// A user-interface event: the calls named in scene data, then the listeners added by code, in
/// the order they were added. A failing call is logged and the rest still run.
/// </summary>
public class UiEvent
{
    public List<UiCall> calls = [];

    // Replaced, never changed in place, so a listener may add or remove listeners while the event runs.
    Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    /// <summary>Removes the listeners added by code; the calls from scene data stay.</summary>
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke() => Invoke("event");

    internal void Validate(string owner)
    {
        foreach (var call in calls)
            call.Resolve(owner, null);
    }

    internal void Invoke(string owner)
    {
        foreach (var call in calls)
        {
            try
            {
                call.Invoke(owner, null, null);
            }
            catch (Exception ex)
            {
                Log.Error($"[UI] Exception in a handler of '{owner}': {(ex as TargetInvocationException)?.InnerException ?? ex}");
            }
        }

        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error($"[UI] Exception in a handler of '{owner}': {ex}");
            }
        }
    }
}

/// <summary>A user-interface event that carries a value, such as a toggle's new state.</summary>
public class UiEvent<T>
{
    public List<UiCall> calls = [];

    Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value) => Invoke("event", value);

    internal void Validate(string owner)
    {
        foreach (var call in calls)
            call.Resolve(owner, typeof(T));
    }

    internal void Invoke(string owner, T value)
    {
        foreach (var call in calls)
        {
            try
            {
                call.Invoke(owner, typeof(T), value);
            }
            catch (Exception ex)
            {
                Log.Error($"[UI] Exception in a handler of '{owner}': {(ex as TargetInvocationException)?.InnerException ?? ex}");
            }
        }

        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Log.Error($"[UI] Exception in a handler of '{owner}': {ex}");
            }
        }
    }
}
