/*
 * Checks how the platform description and the Java bridge are registered with an engine and looked
 * up from it. Nothing is registered until an install call is made, so asking earlier is an error.
 * The desktop install supplies a bridge on which looking up a Java class fails.
 */
using Ropeway.Platform.Services.Android;

namespace Ropeway.Platform.Tests.Android;

public class AndroidServicesTests
{
    [Fact]
    public void Without_a_shell_asking_for_the_platform_names_what_was_never_registered()
    {
        using var t = new TestEngine();

        var error = Assert.Throws<InvalidOperationException>(() => AndroidServices.PlatformOf(t.Engine));

        Assert.Contains("No RuntimePlatformInfo is registered", error.Message);
    }

    [Fact]
    public void The_desktop_install_is_a_desktop_editor_without_java()
    {
        using var t = new TestEngine();
        AndroidServices.InstallDesktop(t.Engine);
        var platform = AndroidServices.PlatformOf(t.Engine);
        // The result depends on the machine running the tests, so any of the three desktop editors
        // is accepted.
        Assert.Contains(platform.Platform, new[] { RuntimePlatform.WindowsEditor, RuntimePlatform.OSXEditor, RuntimePlatform.LinuxEditor });
        Assert.False(platform.IsAndroidDevice);
        Assert.False(platform.IsIosDevice);
        Assert.Equal(RuntimePlatformInfo.DefaultApplicationIdentifier, platform.ApplicationIdentifier);

        var error = Assert.Throws<JavaException>(() => AndroidServices.BridgeOf(t.Engine).FindClass("com.x.Utils"));
        // The message must carry the class name, so a log shows which Java call was attempted.
        Assert.Contains("com.x.Utils", error.Message);
    }

    /// <summary>
    /// Editor and desktop player rows both expect false twice: neither flag is simply the opposite
    /// of the other.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, true)]
    [InlineData(RuntimePlatform.OSXEditor, false, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, false)]
    public void The_switch_names_the_device_families(RuntimePlatform platform, bool android, bool ios)
    {
        var info = new RuntimePlatformInfo(platform);
        Assert.Equal(android, info.IsAndroidDevice);
        Assert.Equal(ios, info.IsIosDevice);
    }
}
