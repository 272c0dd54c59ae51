/*
 * Sets up a throwaway content tree in the temp folder so that level loading can be tested against
 * real files. The constructor lays out the folders and copies in the shipped templates, Level
 * builds the JSON text of a minimal playable level, and Write stores such text and returns the
 * path to load it by. Tests often damage the text between those two calls. Dispose removes the
 * tree, so load everything needed before then.
 */
using System.Globalization;

namespace Ropeway.Game.Tests.Playfield;

/// <summary>
/// A content folder of its own: the shipped person and rock templates plus small level files
/// written by the test, so a rule can be shown on the least layout that shows it.
/// </summary>
public sealed class FixtureContent : IDisposable
{
    public FixtureContent()
    {
        var prefabs = Path.Combine(Root, "Prefabs");
        Directory.CreateDirectory(prefabs);
        Directory.CreateDirectory(Path.Combine(Root, "Levels"));
        // Takes the files directly inside Prefabs and not those in its subfolders, so a level
        // written here can't nest a template such as Prefabs/Hazards/Pendulum.
        foreach (var file in Directory.GetFiles(Path.Combine(PlayHarness.ShippedContent, "Prefabs")))
            File.Copy(file, Path.Combine(prefabs, Path.GetFileName(file)));
    }

    /// <summary>
    /// The initializer runs before the constructor body, which already builds folders under this
    /// path. The fresh GUID keeps fixtures that are alive at the same time apart.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "ropeway-fixture-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Returns the path without root or extension, the form LevelFile.PathOf gives: "Broken"
    /// becomes "Levels/Broken". Writing the same name again replaces the file.
    /// </summary>
    public string Write(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "Levels", name + ".json"), json);
        return "Levels/" + name;
    }

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, so the check lets a second Dispose
        // pass.
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }

    /// <summary>
    /// JSON needs a point as the decimal mark, and a culture with a decimal comma would turn 0.45
    /// into "0,45".
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Two bare lands at ±<paramref name="landX"/> (y = −2), the anchor and the landing point
    /// 1.3 inside them, a rope target of the given radius beside the anchor, and
    /// <paramref name="extraChildren"/> (JSON objects, comma-separated) added to the root.
    /// </summary>
    public static string Level(float landX = 7f, int people = 3, int totalPerson = 3, float targetRadius = 0.45f,
        string extraChildren = "", string mapFields = "")
    {
        float anchorX = -landX + 1.3f, endX = landX - 1.3f;
        // Tests name places by index, so keep the order: LevelScript, TransferController and
        // NavigationMap are components 0 to 2, the lands are children 0 and 1, and extras start at
        // 2. Without extras the rope is child 3. Non-empty extraChildren must end with a comma and
        // mapFields must begin with one.
        return $$"""
        {
          "name": "Fixture",
          "components": [
            { "type": "LevelScript", "totalPerson": {{totalPerson}}, "startLandScript": { "ref": "StartLand" }, "endLandScript": { "ref": "EndLand" }, "transferController": { "ref": "" } },
            { "type": "TransferController", "ropeScript": { "ref": "Rope" }, "startLandScript": { "ref": "StartLand" } },
            { "type": "NavigationMap", "margin": 0.35 {{mapFields}} },
          ],
          "children": [
            { "name": "StartLand", "position": [{{F(-landX)}}, -2],
              "components": [ { "type": "StartLandScript", "totalPeople": {{people}}, "groupPeople": { "ref": "StartLand/People" } } ],
              "children": [
                { "name": "People", "components": [ { "type": "GroupPeople", "distance": 0.4, "prefPersonScript": "Prefabs/Person", "a": { "ref": "StartLand/People/A" }, "b": { "ref": "StartLand/People/B" } } ],
                  "children": [ { "name": "A", "position": [0.9, 0.57] }, { "name": "B", "position": [-1.1, 0.57] } ] },
                { "name": "Anchor", "position": [1.3, 1] },
              ] },
            { "name": "EndLand", "position": [{{F(landX)}}, -2],
              "components": [ { "type": "EndLandScript", "groupPeople": { "ref": "EndLand/People" }, "textInfo": { "ref": "EndLand/Counter" } } ],
              "children": [
                { "name": "People", "components": [ { "type": "GroupPeople", "distance": 0.35, "a": { "ref": "EndLand/People/A" }, "b": { "ref": "EndLand/People/B" } } ],
                  "children": [ { "name": "A", "position": [-0.5, 0.57] }, { "name": "B", "position": [1.5, 0.57] } ] },
                { "name": "PointEnd", "tag": "PointEnd", "position": [-1.3, 1], "components": [ { "type": "CircleCollider2D", "radius": 0.25 } ] },
                { "name": "Counter", "components": [ { "type": "TextRenderer" } ] },
              ] },
            {{extraChildren}}
            { "name": "RopeTarget", "position": [{{F(anchorX + 1.2f)}}, -1], "components": [ { "type": "RopeTarget" }, { "type": "CircleCollider2D", "radius": {{F(targetRadius)}} } ] },
            { "name": "Rope", "components": [
              { "type": "RopeScript", "tfFrom": { "ref": "StartLand/Anchor" }, "tfTarget": { "ref": "RopeTarget" }, "lineRenderer": { "ref": "Rope" }, "navigationMap": { "ref": "" } },
              { "type": "LineRenderer" } ] },
          ],
        }
        """;
    }
}
