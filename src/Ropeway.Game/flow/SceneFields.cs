using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>Turns a reference the scene data forgot to set into an error that names the component, its object and the field.</summary>
static class SceneFields
{
    public static T Require<T>(Component owner, T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Name}' needs '{field}' set in the scene data.");
}
