/*
 * Checks that ClassState can lift the thread-static fields of an assembly off one thread and put
 * them back on another. The test sets a field in a generic base class, a plain field and an event
 * on a builder thread, calls Take there, and calls Restore on its own thread.
 */
namespace Ropeway.Platform.Tests;

/// <summary>A game built on one thread is handed whole to another: every per-thread field goes with it.</summary>
public sealed class ClassStateTests
{
    public abstract class Registry<T> where T : class
    {
        [ThreadStatic]
        public static T? Registered;
    }

    public sealed class Service : Registry<Service>
    {
        [ThreadStatic]
        public static int Count;

        /// <summary>
        /// The attribute has to target the event's hidden backing field, since an event itself
        /// cannot be thread-static.
        /// </summary>
        [field: ThreadStatic]
        public static event Action? Raised;

        public static int Subscribers => Raised?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void Taken_values_reach_the_thread_that_restores_them_and_leave_the_builder_fresh()
    {
        // The starting values of leftBehind would fail the check below, so they must be
        // overwritten on the builder thread.
        var built = new Service();
        (Service? Registered, int Count, int Subscribers) leftBehind = (built, -1, -1);
        ClassState? taken = null;

        var builder = new Thread(() =>
        {
            Registry<Service>.Registered = built;
            Service.Count = 3;
            Service.Raised += () => { };
            taken = ClassState.Take(typeof(ClassStateTests).Assembly);
            leftBehind = (Registry<Service>.Registered, Service.Count, Service.Subscribers);
        });
        builder.Start();
        builder.Join();
        taken!.Restore();

        try
        {
            Assert.Equal((null, 0, 0), leftBehind);
            Assert.Same(built, Registry<Service>.Registered);
            Assert.Equal(3, Service.Count);
            Assert.Equal(1, Service.Subscribers);
        }
        finally
        {
            Registry<Service>.Registered = null;
            Service.Count = 0;
            // Take leaves the fields at their defaults, which also drops the event handler that
            // cannot be cleared from outside its class. Without this, a later test on the same
            // pooled thread would inherit it.
            ClassState.Take(typeof(ClassStateTests).Assembly);
        }
    }
}
