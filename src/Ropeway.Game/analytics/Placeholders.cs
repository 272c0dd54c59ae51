using Ropeway.Game.Flow;

namespace Ropeway.Game.Analytics
{
    /// <summary>Reserved for a social sign-in service; holds its place in the scene.</summary>
    public sealed class FacebookUtils : Singleton<FacebookUtils>
    {
    }
}

namespace BrannoxUtils
{
    /// <summary>Reserved for a cloud save service; holds its place in the scene.</summary>
    public sealed class FirebaseStorageHelper : Ropeway.Game.Flow.Singleton<FirebaseStorageHelper>
    {
    }
}
