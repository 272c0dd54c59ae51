using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Ropeway.Platform.Input;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.LevelTool;

/// <summary>
/// Everything a level builds and does, as text that two versions of the content can be diffed by:
/// every object of the scene once the level has started (name, tag, layer, active, transform) and
/// every field of every component on it, then one hash a frame of every object's place while the
/// stored solution plays, and how the play ended. A change that means to leave the game as it is
/// (a level file written another way, a loader that builds the same thing by other means) shows
/// here as no difference at all.
/// </summary>
public static class SceneDump
{
    const BindingFlags Fields = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    public static int Run(LevelFiles files, List<int> levels, TextWriter output)
    {
        var list = levels.Count > 0 ? levels : files.Levels();
        foreach (var level in list)
            Level(files, level, output);
        return 0;
    }

    static void Level(LevelFiles files, int level, TextWriter output)
    {
        output.WriteLine($"level {level}");
        using var run = new LevelRun(level, files.ContentRoot);
        var ranks = ColliderRanks(run.Engine.Scene);
        foreach (var root in run.Engine.Scene.Roots)
            Object(root, "", ranks, output);

        var path = files.SolutionPath(level);
        if (!File.Exists(path))
        {
            output.WriteLine("no stored solution");
            return;
        }

        var script = InputScript.Load(path);
        var player = new InputScriptPlayer(script);
        int end = Math.Max(0, script.LastFrame + 1) + LevelRun.SettleFrames;
        while (run.Frame < end && !run.IsWon && !run.IsLost)
        {
            run.Step(player);
            output.WriteLine($"frame {run.Frame} {PlacesHash(run.Engine.Scene):x16}");
        }

        var result = run.Result();
        output.WriteLine($"end {result.Outcome} frames {result.Frames} arrivals {result.Arrivals} deaths {result.Deaths}");
    }

    /// <summary>
    /// Each collider's place among the scene's colliders in id order. Ids count up across the
    /// process, and colliders other threads make meanwhile fall between a scene's own, so only
    /// their order is the level's: it is the order contacts are raised and queries answer in.
    /// </summary>
    static Dictionary<Collider2D, int> ColliderRanks(Ropeway.Platform.Scene.Scene scene)
    {
        var all = new List<Collider2D>();
        foreach (var root in scene.Roots)
            Colliders(root.Transform, all);
        all.Sort((a, b) => a.Id.CompareTo(b.Id));
        var ranks = new Dictionary<Collider2D, int>(all.Count);
        for (int i = 0; i < all.Count; i++)
            ranks[all[i]] = i;
        return ranks;
    }

    // Every collider the dump will print: the same walk, the same components.
    static void Colliders(Transform t, List<Collider2D> into)
    {
        foreach (var component in t.SceneObject.Components)
        {
            if (component is Collider2D collider)
                into.Add(collider);
        }

        for (int i = 0; i < t.ChildCount; i++)
            Colliders(t.GetChild(i), into);
    }

    static void Object(SceneObject obj, string parentPath, Dictionary<Collider2D, int> ranks, TextWriter output)
    {
        var path = parentPath.Length == 0 ? obj.Name : parentPath + "/" + obj.Name;
        var t = obj.Transform;
        output.WriteLine($"object {path} tag={obj.Tag} layer={obj.Layer} active={obj.ActiveSelf} position={Show(t.LocalPosition)} rotation={Show(t.LocalRotation)} scale={Show(t.LocalScale)}");
        foreach (var component in obj.Components)
        {
            output.WriteLine($"  component {component.GetType().Name} enabled={component.Enabled}");
            for (var type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var field in type.GetFields(Fields))
                {
                    if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                        continue;
                    if (component is Collider2D collider && type == typeof(Collider2D) && field.Name == "<Id>k__BackingField")
                    {
                        output.WriteLine($"    Collider2D.Id = rank {ranks[collider]}");
                        continue;
                    }

                    output.WriteLine($"    {type.Name}.{field.Name} = {Show(field.GetValue(component), depth: 0)}");
                }
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
            Object(t.GetChild(i).SceneObject, path, ranks, output);
    }

    static string Show(object? value, int depth) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => Show(f),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Vector2 v => $"[{Show(v.X)}, {Show(v.Y)}]",
        Vector3 v => Show(v),
        Quaternion q => Show(q),
        Color c => $"rgba({Show(c.R)}, {Show(c.G)}, {Show(c.B)}, {Show(c.A)})",
        SceneObject o => "object " + PathOf(o),
        Transform t => "transform " + PathOf(t.SceneObject),
        Component c => c.GetType().Name + " on " + PathOf(c.SceneObject),
        Template t => "template " + t.Path,
        Enum or bool or int or long or short or byte or uint or ulong => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        // The wall clock (when an ad was last shown) differs from run to run, whatever the content.
        DateTime => "DateTime",
        IEnumerable items when depth < 2 => "[" + string.Join(", ", Items(items, depth + 1)) + "]",
        _ when depth < 2 && (value.GetType().IsValueType || value.GetType().Namespace?.StartsWith("Ropeway", StringComparison.Ordinal) == true) => Record(value, depth + 1),
        _ => value.GetType().Name,
    };

    static IEnumerable<string> Items(IEnumerable items, int depth)
    {
        foreach (var item in items)
            yield return Show(item, depth);
    }

    static string Record(object value, int depth)
    {
        var text = new StringBuilder(value.GetType().Name).Append(" {");
        foreach (var field in value.GetType().GetFields(Fields))
            text.Append(' ').Append(field.Name).Append('=').Append(Show(field.GetValue(value), depth));
        return text.Append(" }").ToString();
    }

    static string Show(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    static string Show(Vector3 v) => $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}]";

    static string Show(Quaternion q) => $"[{Show(q.X)}, {Show(q.Y)}, {Show(q.Z)}, {Show(q.W)}]";

    static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var p = obj.Transform.Parent; p != null; p = p.Parent)
            path = p.SceneObject.Name + "/" + path;
        return path;
    }

    /// <summary>Every object's world place, turn and whether it is active, in scene order, folded into one number.</summary>
    static ulong PlacesHash(Ropeway.Platform.Scene.Scene scene)
    {
        ulong hash = 14695981039346656037UL;
        foreach (var root in scene.Roots)
            Fold(root.Transform, ref hash);
        return hash;
    }

    static void Fold(Transform t, ref ulong hash)
    {
        var p = t.Position;
        var r = t.Rotation;
        Mix(ref hash, BitConverter.SingleToUInt32Bits(p.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(p.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(p.Z));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(r.Z));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(r.W));
        Mix(ref hash, t.SceneObject.ActiveSelf ? 1u : 0u);
        for (int i = 0; i < t.ChildCount; i++)
            Fold(t.GetChild(i), ref hash);
    }

    static void Mix(ref ulong hash, uint value)
    {
        hash ^= value;
        hash *= 1099511628211UL;
    }
}
