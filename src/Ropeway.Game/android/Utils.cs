using System.Numerics;
using Ropeway.Game.Android;
using Ropeway.Game.Util;
using Ropeway.Platform;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Android;

namespace BrannoxCore.Scripts;

/// <summary>Small platform utilities.</summary>
public static class Utils
{
    public const string BuildVersionClass = "android.os.Build$VERSION";

    /// <summary>True only on an iPhone or iPad; the macOS editor is not one.</summary>
    public static bool IsIosPlatform() => AndroidServices.PlatformOf(Engine.Current).IsIosDevice;

    /// <summary>The mean local position of the blocks; an empty list gives not-a-number in both.</summary>
    public static Vector2 GetCenterOfBlocks(List<SceneObject> objBlocks)
    {
        float sumX = 0f, sumY = 0f;
        foreach (var block in objBlocks)
        {
            sumX += block.Transform.GetLocalPosX();
            sumY += block.Transform.GetLocalPosY();
        }

        float count = objBlocks.Count;
        return new Vector2(sumX / count, sumY / count);
    }

    /// <summary>The device's Android API level; a failure of the read reaches the caller.</summary>
    public static int GetSdkInt()
    {
        using var version = AndroidPluginHelper.Bridge.FindClass(BuildVersionClass);
        return version.GetStatic<int>("SDK_INT");
    }
}
