using System.Collections.Concurrent;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Services.Android;

/// <summary>A component that takes messages sent from Java to its scene object.</summary>
public interface IJavaMessageReceiver
{
    /// <summary>Handles <paramref name="methodName"/> with its text; false when this component has no such receiver.</summary>
    bool ReceiveJavaMessage(string methodName, string data);
}

/// <summary>
/// Carries messages from Java over to the frame thread. Java sends whenever it likes, from its
/// own threads; each frame, in the input phase, the queued messages go in arrival order to the
/// receivers on the active scene object of the given name.
/// </summary>
public sealed class JavaMessageDelivery(Scene.Scene scene) : IFrameSystem
{
    public const string Tag = "[JavaMessage] ";

    readonly ConcurrentQueue<JavaMessage> _queue = new();
    readonly List<IJavaMessageReceiver> _receivers = [];

    public int Pending => _queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(JavaMessage message) => _queue.Enqueue(message);

    public void Run(float dt)
    {
        while (_queue.TryDequeue(out var message))
            Deliver(message);
    }

    void Deliver(JavaMessage message)
    {
        var target = FindActive(message.ObjectName);
        if (target == null)
        {
            Log.Warning(Tag + "No active object '" + message.ObjectName + "' for " + message.MethodName);
            return;
        }

        _receivers.Clear();
        target.GetComponents(_receivers);
        bool handled = false;
        foreach (var receiver in _receivers)
        {
            try
            {
                handled |= receiver.ReceiveJavaMessage(message.MethodName, message.Data ?? "");
            }
            catch (Exception ex)
            {
                handled = true;
                Log.Error(Tag + message.ObjectName + "." + message.MethodName + ": " + ex);
            }
        }

        _receivers.Clear();
        if (!handled)
            Log.Warning(Tag + "'" + message.ObjectName + "' has no receiver for " + message.MethodName);
    }

    SceneObject? FindActive(string name)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindActive(root, name);
            if (found != null)
                return found;
        }

        return null;
    }

    static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.IsDestroying)
            return null;
        if (obj.Name == name)
            return obj;
        var tf = obj.Transform;
        for (int i = 0; i < tf.ChildCount; i++)
        {
            var found = FindActive(tf.GetChild(i).SceneObject, name);
            if (found != null)
                return found;
        }

        return null;
    }
}
