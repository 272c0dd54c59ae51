using Ropeway.Platform.Storage;

namespace Ropeway.Game.Feedback;

/// <summary>The player's choices about motion, kept with the other stored settings.</summary>
public static class FeelSettings
{
    /// <summary>1 (the default) shakes the picture on a death; 0 keeps it still.</summary>
    public const string ShakeKey = "cameraShake";

    public static bool Shake(StoredSettings settings) => settings.GetInt(ShakeKey, 1) != 0;

    public static void SetShake(StoredSettings settings, bool on)
    {
        settings.SetInt(ShakeKey, on ? 1 : 0);
        settings.Save();
    }
}
