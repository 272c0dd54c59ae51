namespace Ropeway.Platform.Services.Android;

/// <summary>
/// Where the game finds the platform switch and the Java bridge of an engine. The Android shell
/// (or a test) installs both; otherwise the engine runs as the desktop editor without Java.
/// </summary>
public static class AndroidServices
{
    public static RuntimePlatformInfo PlatformOf(Engine engine) =>
        engine.Services.GetOrAdd(RuntimePlatformInfo.DesktopEditor);

    public static IJavaBridge BridgeOf(Engine engine) =>
        engine.Services.GetOrAdd<IJavaBridge>(static () => UnavailableJavaBridge.Instance);

    /// <summary>Sets the platform and the bridge, and starts carrying the bridge's messages to the scene.</summary>
    public static JavaMessageDelivery Install(Engine engine, RuntimePlatformInfo platform, IJavaBridge bridge)
    {
        engine.Services.Set(platform);
        engine.Services.Set(bridge);
        var delivery = new JavaMessageDelivery(engine.Scene);
        bridge.MessageSent += delivery.Post;
        engine.AddSystem(FramePhase.Input, delivery);
        return delivery;
    }
}
