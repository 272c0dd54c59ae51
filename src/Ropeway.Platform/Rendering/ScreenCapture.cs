using Ropeway.Platform.UI;

namespace Ropeway.Platform.Rendering;

/// <summary>A picture of the screen: 8-bit RGBA, rows from the top of the screen down.</summary>
public sealed class ScreenImage
{
    public ScreenImage(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"A screen image needs a positive size, got {width} x {height}.");
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"A {width} x {height} screen image needs {(long)width * height * 4} bytes of RGBA, got {rgba.Length}.");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }
}

/// <summary>
/// Reads the frame last drawn to the screen. Call it on the frame thread at the end of a frame
/// (a task waiting for <c>Wait.EndOfFrame</c>), when that frame's drawing is complete.
/// </summary>
public interface IScreenCapture
{
    ScreenImage CaptureFrame();
}

/// <summary>
/// The capture of an engine without a window: it answers with the frame a renderer last handed
/// it through <see cref="Present"/>. Until a frame has been handed in, it answers with what an
/// empty scene would show: the screen's size filled with the main camera's background colour
/// (opaque black without a camera).
/// </summary>
public sealed class HeadlessScreenCapture(Engine engine) : IScreenCapture
{
    readonly object _gate = new();
    ScreenImage? _frame;

    /// <summary>Keeps a copy of a drawn frame (RGBA rows from the top); any thread may hand one in.</summary>
    public void Present(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var frame = new ScreenImage(width, height, rgba.ToArray());
        lock (_gate)
            _frame = frame;
    }

    public ScreenImage CaptureFrame()
    {
        ScreenImage? frame;
        lock (_gate)
            frame = _frame;
        return frame != null ? new ScreenImage(frame.Width, frame.Height, (byte[])frame.Rgba.Clone()) : EmptyScene();
    }

    ScreenImage EmptyScene()
    {
        var camera = Camera.Camera.MainOf(engine);
        var size = engine.Ui.ScreenSize;
        int width = Math.Max(1, (int)size.X), height = Math.Max(1, (int)size.Y);
        var background = camera?.backgroundColor ?? Color.Black;
        byte r = ToByte(background.R), g = ToByte(background.G), b = ToByte(background.B);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }

        return new ScreenImage(width, height, rgba);
    }

    static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
