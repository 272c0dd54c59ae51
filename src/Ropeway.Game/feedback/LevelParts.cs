using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Feedback;

/// <summary>
/// The pieces of the running level that the motion touches, looked up once when the level
/// starts so the frames after only read them.
/// </summary>
public sealed class LevelParts
{
    public SceneObject? Root { get; private set; }

    public LineRenderer? Rope { get; private set; }

    public Transform? RopeEnd { get; private set; }

    /// <summary>The rope end's own pictures, swollen while it is held.</summary>
    public List<SpriteRenderer> RopeEndSprites { get; } = [];

    /// <summary>The landing ring's picture, pulsed on a snap.</summary>
    public SpriteRenderer? Ring { get; private set; }

    public TextRenderer? Counter { get; private set; }

    public LevelScript? Level { get; private set; }

    public TutorialsScript? Tutorial { get; private set; }

    public bool IsAlive => Root != null && SceneObject.IsAlive(Root) && !Root.IsDestroying;

    public void Read(LevelScript? level)
    {
        Clear();
        if (level == null)
            return;
        Level = level;
        Root = level.SceneObject;
        var rope = level.transferController?.ropeScript;
        Rope = rope?.lineRenderer;
        RopeEnd = rope?.tfTarget;
        RopeEnd?.SceneObject.GetComponentsInChildren(RopeEndSprites, includeInactive: true);
        Counter = level.endLandScript?.textInfo;
        Ring = FindTagged(Root, Tag.PointEnd)?.GetComponent<SpriteRenderer>();
        Tutorial = Root.GetComponentInChildren<TutorialsScript>(includeInactive: true);
    }

    public void Clear()
    {
        Root = null;
        Rope = null;
        RopeEnd = null;
        RopeEndSprites.Clear();
        Ring = null;
        Counter = null;
        Level = null;
        Tutorial = null;
    }

    static SceneObject? FindTagged(SceneObject from, string tag)
    {
        if (from.CompareTag(tag))
            return from;
        var t = from.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindTagged(t.GetChild(i).SceneObject, tag);
            if (found != null)
                return found;
        }

        return null;
    }
}
