/*
 * Checks the scene file from three sides: the shipped one starts complete, one with a reference
 * cut out reports it, and one with a wrongly typed value does not start. The first test walks
 * every object under the roots and uses reflection to find unset references in the flow
 * components. The other two write altered scene data to disk, start the game on it and read the
 * logged error or the thrown ContentException.
 */
using System.Numerics;
using System.Reflection;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Platform.Camera;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Flow;

/// <summary>The shipped scene file: it loads, it is wired, and a hole in its wiring is named.</summary>
public sealed class SceneDataTests
{
    [Fact]
    public void The_shipped_scene_loads_from_the_shipped_content_and_every_screen_reference_is_set()
    {
        using var log = new LogCapture();
        using var game = new HeadlessGame();
        var roots = game.Roots;

        // Names and order must both match, so adding, renaming or moving a root in the scene file
        // means changing this list.
        Assert.Equal(["Main Camera", "DataManager", "SoundManager", "Analytics", "Placeholders", "Android", "InputController", "Ads", "LevelContainer", "Feel", "Hint", "HomeWorld", "Canvas", "GameManager"], roots.Select(r => r.Name));
        Assert.Equal(roots, game.Engine.Scene.Roots);
        Assert.Empty(log.Messages(LogLevel.Error));
        // Warnings that start with [LoadData] are let through; one with any other beginning fails
        // the test.
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), w => !w.StartsWith("[LoadData]"));

        Assert.Equal("MainCamera", Camera.Main!.Tag);
        var scaler = game.Engine.Scene.FindByName("Canvas")!.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(1080, 1920), scaler.referenceResolution);
        Assert.True(DataManager.instance!.gameConfig.totalLevel >= 1);

        // Every reference a flow component holds is set, but the level session, which comes with the first level.
        var unset = new List<string>();
        foreach (var root in roots)
        {
            var components = new List<Component>();
            root.GetComponentsInChildren(components, includeInactive: true);
            // The namespace must equal GameManager's exactly, so components from other namespaces,
            // nested ones included, are not inspected.
            foreach (var c in components.Where(c => c.GetType().Namespace == typeof(GameManager).Namespace))
            {
                foreach (var field in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // Only single references count. A list or array of components is not a
                    // Component type itself, so empty entries in one would go unnoticed here.
                    bool isReference = typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(SceneObject)
                        || field.FieldType == typeof(Transform) || field.FieldType == typeof(Template);
                    if (isReference && field.GetValue(c) == null && field.Name != nameof(GameManager.levelScript))
                        unset.Add($"{c.GetType().Name}.{field.Name} on '{c.Name}'");
                }
            }
        }

        Assert.Empty(unset);
    }

    [Fact]
    public void A_screen_reference_missing_from_the_scene_data_is_named_with_its_object()
    {
        using var game = new FlowGame(prepare: g =>
        {
            var scene = Path.Combine(g.ContentRoot, "scene.json");
            // Replace needs this exact text, spacing and trailing comma included. If the scene
            // file is laid out differently, nothing is cut, and the test fails because the
            // expected error never comes.
            File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"btnPause\": { \"ref\": \"Canvas/Main/BtnPause\" }, ", ""));
        });

        Assert.Contains(game.Errors, e => e.Contains("UIMain on 'Main' needs 'btnPause' set in the scene data."));
    }

    [Fact]
    public void A_broken_scene_fails_to_start_naming_the_file_the_pointer_and_the_value()
    {
        var content = Path.Combine(Path.GetTempPath(), "ropeway-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            File.WriteAllText(Path.Combine(content, "scene.json"), """
            { "name": "Scene", "children": [ { "name": "DataManager", "components": [ { "type": "DataManager", "gameConfig": { "totalLevel": "six" } } ] } ] }
            """);
            // Declared inside the try, so the scene is disposed before the finally block deletes
            // its content folder.
            using var t = new TestScene(content);

            var ex = Assert.Throws<ContentException>(() => GameBoot.Start(t.Engine));

            Assert.StartsWith("content/scene.json: /children/0/components/0/gameConfig/totalLevel: expected a whole number (value: \"six\")", ex.Message);
            // The failed start must leave no half-built objects in the scene.
            Assert.Empty(t.Scene.Roots);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
