using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Feedback;

/// <summary>
/// On a screen too narrow to show the start land's whole queue (a phone held upright frames the
/// two landing points, and the queue runs on past the left edge), a badge at that edge counts
/// the people the frame leaves out, so the player still sees how many wait. Only the drawing
/// changes; the queue stands where the rules put it.
/// </summary>
public sealed class CrowdBadge : Component
{
    /// <summary>The most people a level holds; the badge's words for each count are made once.</summary>
    const int MaxCount = 100;

    static readonly string[] s_words = Words();

    public GroupPeople? group;

    public TextRenderer? label;

    /// <summary>How far in from the screen's left edge the badge stands, in world units.</summary>
    public float margin = 0.25f;

    /// <summary>How high above the queue's first spot the badge stands: over the heads, in the sky.</summary>
    public float rise = 1.1f;

    /// <summary>A person counts as left out once less than this much of the figure is on screen.</summary>
    public float halfWidth = 0.12f;

    int _shown = -1;

    /// <summary>How many of the queue the frame leaves out now.</summary>
    public int LeftOut { get; private set; }

    protected override void Awake() => SceneFields.Require(this, group, nameof(group));

    // Late: the level frames its camera in its Start and whenever the screen changes shape.
    protected override void LateUpdate()
    {
        if (group == null || label == null)
            return;
        var camera = EngineCamera.MainOf(Engine);
        if (camera == null)
            return;
        float left = camera.Transform.Position.X - camera.orthographicSize * camera.Aspect;
        int count = 0;
        var people = group.listPerson;
        for (int i = 0; i < people.Count; i++)
        {
            var person = people[i];
            if (person != null && SceneObject.IsAlive(person) && person.Transform.Position.X + halfWidth < left)
                count++;
        }

        LeftOut = count;
        var at = group.a != null ? group.a.Position : group.Transform.Position;
        label.Transform.Position = new Vector3(left + margin, at.Y + rise, label.Transform.Position.Z);
        if (count == _shown)
            return;
        _shown = count;
        label.text = s_words[Math.Min(count, MaxCount)];
    }

    static string[] Words()
    {
        var words = new string[MaxCount + 1];
        words[0] = "";
        for (int i = 1; i <= MaxCount; i++)
            words[i] = "+" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return words;
    }
}
