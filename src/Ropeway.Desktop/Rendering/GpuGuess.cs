using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// Whether the window's OpenGL will be drawn by a graphics card or in software. Smoothing edges
/// with 4× multisampling is nearly free on a card, but a software renderer (Mesa's llvmpipe, as
/// on a virtual screen) pays 100 ms or more for it when the window opens, and on every frame
/// after. The choice has to be made before the window exists, so it is a guess from what the
/// system shows; <see cref="Renderer"/> tells afterwards what was actually given.
/// </summary>
internal static partial class GpuGuess
{
    const int GlRenderer = 0x1F01;

    /// <summary>False where the drawing is surely in software: Mesa told to be, or a Linux without GPU device nodes.</summary>
    public static bool HardwareLikely(Func<string, string?> environment, Func<string, bool> directoryExists)
    {
        if (IsOn(environment("LIBGL_ALWAYS_SOFTWARE")))
            return false;
        if (environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swrast")
            return false;
        // Without a DRI device Mesa on Linux can only draw in software.
        return !OperatingSystem.IsLinux() || directoryExists("/dev/dri");
    }

    public static bool HardwareLikely() => HardwareLikely(Environment.GetEnvironmentVariable, Directory.Exists);

    /// <summary>Whether a renderer's name is one of Mesa's software renderers.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>The current context's renderer name, as OpenGL reports it; null where it cannot be asked.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var name = glGetString(GlRenderer);
            return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static bool IsOn(string? value) => value is "1" or "true" or "TRUE" or "yes";

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);
}
