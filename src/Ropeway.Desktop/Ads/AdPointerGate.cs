using System.Numerics;
using Ropeway.Platform.Services.Ads;
using Rectangle = Raylib_cs.Rectangle;

namespace Ropeway.Desktop.Ads;

/// <summary>What the shell does with this frame's pointer.</summary>
public enum PointerFeed
{
    /// <summary>Report it to the game as usual.</summary>
    Pass,
    /// <summary>Keep it from the game: an ad has it.</summary>
    Withhold,
    /// <summary>Keep it from the game, and lift the press the game was holding, somewhere no control is.</summary>
    Lift,
}

/// <summary>
/// Decides, frame by frame, whether the pointer belongs to the game or to an ad. A full-screen ad
/// takes every press while it is up, and a press the game was holding when the ad came is lifted,
/// so nobody keeps being sent along the rope beneath it. A press that starts on the banner is the
/// banner's. A press belongs to whoever had its start until it is released, so a press never
/// reaches the game half-way through. The ad's buttons act on release over the button pressed.
/// </summary>
public sealed class AdPointerGate
{
    bool _wasDown;
    bool _gameHolds;
    bool _captured;
    AdControl _pressed;

    /// <param name="point">The pointer in window pixels from the top left.</param>
    /// <param name="ad">The full-screen ad up now, if any.</param>
    /// <param name="banner">The visible banner's strip, if any.</param>
    /// <param name="clicked">The ad's control clicked this frame, or <see cref="AdControl.None"/>.</param>
    public PointerFeed Route(Vector2 point, bool down, in AdOverlayLayout layout, PlaceholderAdState? ad, Rectangle? banner, out AdControl clicked)
    {
        clicked = AdControl.None;
        bool pressed = down && !_wasDown;
        _wasDown = down;

        if (pressed && !_gameHolds)
        {
            if (ad is { } shown)
            {
                _captured = true;
                _pressed = layout.ControlAt(point, shown);
            }
            else if (banner is { } strip && AdOverlayLayout.Contains(strip, point))
            {
                _captured = true;
                _pressed = AdControl.None;
            }
        }

        if (ad != null && down && !_captured)
        {
            // Held since before the ad came: the rest of this press is nobody's.
            _captured = true;
            _pressed = AdControl.None;
        }

        if (_captured)
        {
            if (!down)
            {
                if (ad is { } shown && _pressed != AdControl.None && layout.ControlAt(point, shown) == _pressed)
                    clicked = _pressed;
                _captured = false;
                _pressed = AdControl.None;
            }

            return Withhold();
        }

        if (ad != null)
            return Withhold();
        _gameHolds = down;
        return PointerFeed.Pass;
    }

    PointerFeed Withhold()
    {
        if (!_gameHolds)
            return PointerFeed.Withhold;
        _gameHolds = false;
        return PointerFeed.Lift;
    }
}
