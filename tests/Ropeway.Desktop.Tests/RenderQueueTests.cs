/*
 * Checks how RenderQueue turns a scene into a draw list: sorted by sortingOrder, equal orders in
 * scene order, hidden, disabled and destroyed renderers left out, and no allocation once warmed
 * up. Each test builds its own engine and scene, calls Collect and reads the result from Items.
 */
using Ropeway.Desktop.Rendering;
using Ropeway.Platform;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Desktop.Tests;

public class RenderQueueTests
{
    static (Engine Engine, Scene Scene) NewScene()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = Path.GetTempPath() });
        return (engine, engine.Scene);
    }

    static SpriteRenderer Sprite(SceneObject obj, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = order;
        return renderer;
    }

    static string[] Names(RenderQueue queue) => queue.Items.Select(i => i.Renderer.Name).ToArray();

    [Fact]
    public void DrawsByOrderAndKeepsSceneOrderForTies()
    {
        var (_, scene) = NewScene();
        var a = scene.CreateObject("a");
        Sprite(a, 1);
        var child = a.CreateChild("a/child");
        Sprite(child, 0);
        var b = scene.CreateObject("b");
        b.AddComponent<LineRenderer>().sortingOrder = 0;
        var c = scene.CreateObject("c");
        Sprite(c, 1);
        var d = scene.CreateObject("d");
        d.AddComponent<TextRenderer>().sortingOrder = -3;
        // Many equal orders: an unstable sort would shuffle them.
        for (int i = 0; i < 40; i++)
            Sprite(scene.CreateObject("tie" + i), 5);

        var queue = new RenderQueue();
        queue.Collect(scene);

        // Order -3 puts d first. The pairs at 0 and 1 keep scene order, in which a's child comes
        // before the later root b.
        string[] expected = ["d", "a/child", "b", "a", "c", .. Enumerable.Range(0, 40).Select(i => "tie" + i)];
        Assert.Equal(expected, Names(queue));
    }

    [Fact]
    public void LeavesOutHiddenDisabledAndDestroyed()
    {
        var (engine, scene) = NewScene();
        var hidden = scene.CreateObject("hidden");
        Sprite(hidden.CreateChild("under hidden"), 0);
        // The child's own renderer stays enabled, so only its parent can keep it out.
        hidden.SetActive(false);
        Sprite(scene.CreateObject("disabled"), 0).Enabled = false;
        var gone = scene.CreateObject("gone");
        Sprite(gone, 0);
        gone.Destroy();
        // A frame passes between Destroy and Collect, so a queue collected in the same frame is
        // not covered.
        engine.Tick(1f / 60f);
        Sprite(scene.CreateObject("shown"), 0);
        scene.CreateObject("no renderer");

        var queue = new RenderQueue();
        queue.Collect(scene);

        Assert.Equal(["shown"], Names(queue));
    }

    [Fact]
    public void CollectingAgainAllocatesNothing()
    {
        var (engine, scene) = NewScene();
        PlaceholderScene.Build(engine);
        var queue = new RenderQueue();
        // One-time costs, such as growing a buffer, fall into this call and outside the
        // measurement.
        queue.Collect(scene);
        int count = queue.Items.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            queue.Collect(scene);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // An empty queue would allocate nothing too, so the scene must have something to draw.
        Assert.True(count > 20, $"the placeholder draws {count} renderers");
        Assert.Equal(count, queue.Items.Count);
        Assert.Equal(0, allocated);
    }
}
