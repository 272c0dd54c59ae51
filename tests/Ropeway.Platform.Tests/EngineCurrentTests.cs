/*
 * Checks that Engine.Current is kept per thread. Each test makes an engine on its own thread, then
 * uses RunOnOtherThread to look at or change the current engine from a second thread, and compares
 * what both threads saw.
 */
namespace Ropeway.Platform.Tests;

/// <summary>
/// Each thread sees only the engine it made or made current: a game on one thread never reaches
/// into another thread's scene through the class-level facades.
/// </summary>
public sealed class EngineCurrentTests
{
    [Fact]
    public void An_engine_is_current_only_on_the_thread_that_made_it_or_made_it_current()
    {
        using var here = new TestEngine();
        // Starts as true so that the false expected below has to come from the other thread.
        bool seenBeforeAsking = true;
        Engine? seenAfterAsking = null;
        Engine? madeThere = null;

        RunOnOtherThread(() =>
        {
            seenBeforeAsking = Engine.HasCurrent;
            here.Engine.MakeCurrent();
            seenAfterAsking = Engine.Current;
            // Making an engine takes over as current on the other thread; the last assertion shows
            // that this thread keeps its own.
            madeThere = new Engine(new EngineOptions { DataDirectory = here.DataDirectory, ContentRoot = here.ContentRoot });
        });

        Assert.False(seenBeforeAsking);
        Assert.Same(here.Engine, seenAfterAsking);
        Assert.NotNull(madeThere);
        Assert.Same(here.Engine, Engine.Current);
    }

    [Fact]
    public void A_thread_without_an_engine_is_told_so_by_name()
    {
        using var here = new TestEngine();
        Exception? thrown = null;

        // The exception is caught inside the work and kept for inspection, so the helper does not
        // count it as a fault.
        RunOnOtherThread(() => thrown = Record.Exception(() => Engine.Current));

        Assert.Equal("No engine has been created on this thread.", Assert.IsType<InvalidOperationException>(thrown).Message);
    }

    /// <summary>
    /// An exception that escapes a plain thread would end the test process, so it is caught there
    /// and reported here after Join. Join also ensures that the variables the work wrote are ready
    /// to read on return.
    /// </summary>
    static void RunOnOtherThread(Action work)
    {
        Exception? fault = null;
        var other = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                fault = ex;
            }
        });
        other.Start();
        other.Join();
        Assert.Null(fault);
    }
}
