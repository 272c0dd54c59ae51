using Ropeway.Platform;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game;

/// <summary>Starts the game in an engine: the one scene, built from its content file.</summary>
public static class GameBoot
{
    /// <summary>The scene's content file: camera, services, canvas with the screens, level container.</summary>
    public const string SceneResource = "scene";

    /// <summary>
    /// Makes the game's components nameable in content and builds the scene. Returns its root objects in scene order. Bad scene content
    /// throws a <see cref="ContentException"/> naming the file, the JSON pointer and the value,
    /// before any object exists.
    /// </summary>
    public static IReadOnlyList<SceneObject> Start(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        ComponentTypes.Register(typeof(GameBoot).Assembly);

        var template = engine.Content.LoadTemplate(SceneResource);
        var holder = template.Instantiate(engine.Scene);

        // A content file has one root, so the scene's objects come wrapped in it; once they are
        // built and wired they stand at the scene root on their own, as a scene's objects do.
        var roots = new List<SceneObject>(holder.Transform.ChildCount);
        while (holder.Transform.ChildCount > 0)
        {
            var root = holder.Transform.GetChild(0).SceneObject;
            root.Transform.SetParent(null, worldPositionStays: true);
            roots.Add(root);
        }

        holder.Destroy();
        return roots;
    }
}
