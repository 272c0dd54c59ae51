using System.Numerics;
using System.Runtime.CompilerServices;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Playfield;

/// <summary>
/// Loads level layouts and checks what the template reader cannot: that the root carries the
/// level session, that every reference a component needs is set, that the navigation map can
/// be built and the hazards can run, that the level stays within what a frame can carry, and
/// that the head count matches the people the level holds. Every fault names the file, the JSON
/// pointer and the value. A layout is read and checked once per content store; later starts
/// of the level reuse it. The level tool's lint reports these same faults, so each is checked
/// here and nowhere else.
/// </summary>
public static class LevelFile
{
    public const string PersonClass = nameof(PersonScript);

    /// <summary>People on the start lands and waiting along the route, together.</summary>
    public const int MaxPeople = 100;

    /// <summary>Objects tagged "Wall" whose collider the rope bends around.</summary>
    public const int MaxWalls = 100;

    /// <summary>Objects tagged "Danger", and cannons.</summary>
    public const int MaxHazards = 100;

    /// <summary>Corners of the navigation map: its outline, its obstacles and the walls' outlines.</summary>
    public const int MaxMapVertices = 1000;

    /// <summary>
    /// How far from the level's origin anything may stand: the navigation map's own limit, and
    /// far past any screen; beyond it the camera, physics and map arithmetic overflow.
    /// </summary>
    public const float MaxDistance = 1e7f;

    static readonly Action<Template> s_check = Check;

    /// <summary>What the check of each layout found that loads but is wrong; kept for as long as the layout is.</summary>
    static readonly ConditionalWeakTable<Template, IReadOnlyList<ContentException>> s_warnings = new();

    /// <summary>"Level" + the number, with a leading "0" below 10: the level file's and its solution's name.</summary>
    public static string FileName(int level) => "Level" + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level's resource path: "Levels/" + its file name.</summary>
    public static string PathOf(int level) => "Levels/" + FileName(level);

    /// <summary>The checked template of a level layout; throws <see cref="ContentException"/> on bad content.</summary>
    public static Template Load(ContentStore content, string resourcePath) => Load(content, resourcePath, out _);

    /// <summary>
    /// The checked template of a level layout, and the faults it loads with (logged as warnings
    /// when it was checked), each naming file, pointer and value as a refusal does.
    /// </summary>
    public static Template Load(ContentStore content, string resourcePath, out IReadOnlyList<ContentException> warnings)
    {
        ArgumentNullException.ThrowIfNull(content);
        ComponentTypes.Register(typeof(LevelScript).Assembly);
        var template = content.LoadTemplate(resourcePath);
        // A layout that fails is checked again, so every later start reports it again.
        template.CheckOnce(s_check);
        warnings = s_warnings.TryGetValue(template, out var found) ? found : [];
        return template;
    }

    static void Check(Template template)
    {
        var root = template.Layout();
        var level = root.GetComponent<LevelScript>()
            ?? throw new ContentException(template.File, "/components", ComponentNames(root), "a level's root needs a LevelScript component");
        root.CheckCopiedValues();
        root.CheckRequiredFields();

        var census = new Census();
        root.Visit(census.Count);
        var warnings = new List<ContentException>();
        CheckHeadCount(level, census, warnings);
        s_warnings.AddOrUpdate(template, warnings);
        foreach (var warning in warnings)
            Log.Warning(warning.Message);
    }

    /// <summary>Counts what the level holds and checks each part as it goes.</summary>
    sealed class Census
    {
        public int Starting;
        public int Waiting;
        int _people;
        int _walls;
        int _hazards;
        int _vertices;

        public void Count(LayoutObject obj)
        {
            var at = obj.PositionInLayout;
            if (!(Math.Abs(at.X) <= MaxDistance && Math.Abs(at.Y) <= MaxDistance && Math.Abs(at.Z) <= MaxDistance))
            {
                var (file, pointer) = obj.PositionGiven ?? (obj.File, obj.Pointer);
                throw new ContentException(file, pointer, LayoutComponent.Describe(obj.LocalPosition),
                    $"'{obj.Name}' stands at {LayoutComponent.Describe(at)} in the level, beyond the ±{MaxDistance:0e0} world units a level may span");
            }


            foreach (var component in obj.Components)
            {
                if (component.Type == typeof(NavigationMap))
                    CheckMap(component);
                else if (component.Type == typeof(StartLandScript))
                    CountStartLand(component);
                else if (component.Type == typeof(PersonScript) && component.Value<bool>(nameof(PersonScript.waiting)))
                    AddPeople(1, component, ref Waiting);
                else if (component.Type == typeof(CannonScript))
                    CountHazard(obj);
                HazardChecks.Check(component);
            }

            if (obj.Tag == Tag.Danger)
                CountHazard(obj);
            if (obj.Tag == Tag.Wall)
                CountWall(obj);
        }

        void CountStartLand(LayoutComponent land)
        {
            int people = land.Value<int>(nameof(StartLandScript.totalPeople));
            AddPeople(people, land, ref Starting);
            var group = land.Referenced(nameof(StartLandScript.groupPeople))?.GetComponent<GroupPeople>();
            if (people > 0 && group != null && group.Value<Template>(nameof(GroupPeople.prefPersonScript)) == null)
                throw group.Fail(nameof(GroupPeople.prefPersonScript), "the start land's people are copies of this template, so it must be set");
        }

        void AddPeople(int count, LayoutComponent at, ref int into)
        {
            into += Math.Max(0, count);
            _people += Math.Max(0, count);
            if (_people <= MaxPeople)
                return;
            var problem = $"a level holds at most {MaxPeople} people; with these it holds {_people}";
            if (at.Type == typeof(StartLandScript))
                throw at.Fail(nameof(StartLandScript.totalPeople), problem);
            throw new ContentException(at.Owner.File, at.Owner.Pointer, $"\"{at.Owner.Name}\"", problem);
        }

        void CountHazard(LayoutObject obj)
        {
            if (++_hazards > MaxHazards)
                throw new ContentException(obj.File, obj.Pointer, $"\"{obj.Name}\"", $"a level holds at most {MaxHazards} hazards; this is one more");
        }

        void CountWall(LayoutObject obj)
        {
            int corners = obj.GetComponent<BoxCollider2D>() != null ? 4 : 0;
            if (obj.GetComponent<PolygonCollider2D>() is { } polygon)
                corners += polygon.Value<Vector2[]>(nameof(PolygonCollider2D.points))?.Length ?? 0;
            if (corners == 0)
                return;
            if (++_walls > MaxWalls)
                throw new ContentException(obj.File, obj.Pointer, $"\"{obj.Name}\"", $"a level holds at most {MaxWalls} walls; this is one more");
            AddVertices(corners, obj.File, obj.Pointer, $"\"{obj.Name}\"");
        }

        void AddVertices(int count, string file, string pointer, string? value)
        {
            _vertices += count;
            if (_vertices > MaxMapVertices)
                throw new ContentException(file, pointer, value, $"the navigation map of a level has at most {MaxMapVertices} corners, walls' outlines included; with these it has {_vertices}");
        }

        void CheckMap(LayoutComponent map)
        {
            var outer = map.Value<Vector2[]>(nameof(NavigationMap.outer)) ?? [];
            var obstacles = map.Value<List<Vector2[]>>(nameof(NavigationMap.obstacles)) ?? [];
            AddVertices(outer.Length, map.File, JsonPointer.Append(map.Pointer, nameof(NavigationMap.outer)), null);
            for (int i = 0; i < obstacles.Count; i++)
                AddVertices(obstacles[i].Length, map.File, JsonPointer.Append(JsonPointer.Append(map.Pointer, nameof(NavigationMap.obstacles)), i), null);
            float margin = map.Value<float>(nameof(NavigationMap.margin));
            // The default outline alone gives the same answer for the same margin: build it once a run.
            bool plain = outer.Length == 0 && obstacles.Count == 0;
            if (plain && s_plainMargins.ContainsKey(margin))
                return;
            try
            {
                NavigationMap.BuildMap(outer, obstacles.ConvertAll(o => (IReadOnlyList<Vector2>)o), margin);
                if (plain)
                    s_plainMargins.TryAdd(margin, 0);
            }
            catch (ArgumentOutOfRangeException ex)
            {
                throw Rethrow(map.Fail(nameof(NavigationMap.margin), "the margin must be a finite number of 0 or more"), ex);
            }
            catch (NavMapException ex)
            {
                switch (ex.Part)
                {
                    case NavMapPart.Obstacle:
                        var failed = map.Fail(nameof(NavigationMap.obstacles), ex.Message);
                        throw new ContentException(failed.File, JsonPointer.Append(failed.Pointer, ex.Index),
                            LayoutComponent.Describe(obstacles[ex.Index]), ex.Message, ex);
                    case NavMapPart.Outer:
                        throw Rethrow(map.Fail(nameof(NavigationMap.outer), ex.Message), ex);
                    default:
                        throw Rethrow(new ContentException(map.File, map.Pointer, null, ex.Message), ex);
                }
            }
        }
    }

    /// <summary>Margins for which the default outline with no obstacles builds.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, byte> s_plainMargins = new();

    static ContentException Rethrow(ContentException error, Exception cause) =>
        new(error.File, error.Pointer, error.Value, error.Problem, cause);

    static void CheckHeadCount(LayoutComponent level, Census census, List<ContentException> warnings)
    {
        int total = level.Value<int>(nameof(LevelScript.totalPerson));
        int all = census.Starting + census.Waiting;
        if (total == all)
            return;
        var held = $"holds {all} people ({census.Starting} on the start land, {census.Waiting} waiting)";
        warnings.Add(level.Fail(nameof(LevelScript.totalPerson), total > all
            ? $"the level needs {total} arrivals but {held}: it can never be completed"
            : $"the level is won after {total} arrivals but {held}: " + (all - total == 1 ? "the last one is left behind" : $"the last {all - total} are left behind")));
    }

    static string ComponentNames(LayoutObject root) =>
        "[" + string.Join(", ", root.Components.Select(c => c.Type.Name)) + "]";
}
