using System.Globalization;

namespace Ropeway.Desktop;

/// <summary>
/// Frames per second averaged over about half a second. The text is rebuilt only when the shown
/// number changes, so a steady frame rate draws the same string every frame.
/// </summary>
public sealed class FrameRateCounter
{
    public const float Window = 0.5f;

    float _elapsed;
    int _frames;

    /// <summary>The number on display; -1 until the first window has passed.</summary>
    public int Shown { get; private set; } = -1;

    public string Text { get; private set; } = "-- FPS";

    /// <summary>Counts one frame of <paramref name="realDeltaTime"/> seconds; true when the text changed.</summary>
    public bool AddFrame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f)
            return false;
        _elapsed += realDeltaTime;
        _frames++;
        if (_elapsed < Window)
            return false;

        int fps = (int)MathF.Round(_frames / _elapsed);
        _elapsed = 0f;
        _frames = 0;
        if (fps == Shown)
            return false;
        Shown = fps;
        Text = fps.ToString(CultureInfo.InvariantCulture) + " FPS";
        return true;
    }
}
