namespace Ropeway.Platform.Services.Android;

/// <summary>
/// Where the game finds the platform switch and the Java bridge of an engine. Whoever starts the
/// game installs both: the Android shell its own, the desktop and headless runs the desktop
/// editor's platform without Java.
/// </summary>
public static class AndroidServices
{
    public static RuntimePlatformInfo PlatformOf(Engine engine) => engine.Services.Require<RuntimePlatformInfo>();

    public static IJavaBridge BridgeOf(Engine engine) => engine.Services.Require<IJavaBridge>();

    /// <summary>The desktop editor's platform with no Java behind it, as every run off a phone has.</summary>
    public static JavaMessageDelivery InstallDesktop(Engine engine) =>
        Install(engine, RuntimePlatformInfo.DesktopEditor(), UnavailableJavaBridge.Instance);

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
