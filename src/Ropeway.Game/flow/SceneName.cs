namespace Ropeway.Game.Flow;

/// <summary>Screen names as analytics receives them.</summary>
public static class SceneName
{
    public const string HomeScene = "HomeScene";
    public const string PlayScene = "PlayScene";
    public const string LevelsScene = "LevelsScene";
}
