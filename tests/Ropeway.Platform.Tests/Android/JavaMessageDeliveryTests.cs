/*
 * Checks the delivery of messages that Java code sends to scene objects by name. The recording
 * bridge plays the Java side: SendMessage only queues, and the frame later finds the active object
 * and offers the message to its receiver. Messages that find no taker become warnings and
 * exceptions become errors, so neither stops the frame. The log capture lets the tests read both.
 */
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Platform.Tests.Android;

public class JavaMessageDeliveryTests : IDisposable
{
    readonly TestEngine _t = new();
    readonly RecordingJavaBridge _bridge = new();
    readonly LogCapture _log = new();
    readonly JavaMessageDelivery _delivery;

    /// <summary>
    /// Install both registers the services and returns the delivery, which the tests keep so they
    /// can read Pending or run it without a whole frame.
    /// </summary>
    public JavaMessageDeliveryTests() =>
        _delivery = AndroidServices.Install(_t.Engine, new RuntimePlatformInfo(RuntimePlatform.Android), _bridge);

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// The method name picks the behaviour: "Explode" throws, "Unknown" is declined by returning
    /// false, and any other is recorded with the thread it arrived on.
    /// </summary>
    sealed class Receiver : Component, IJavaMessageReceiver
    {
        public readonly List<(string Method, string Data, int Thread)> Got = [];

        public bool ReceiveJavaMessage(string methodName, string data)
        {
            if (methodName == "Explode")
                throw new InvalidOperationException("boom");
            if (methodName == "Unknown")
                return false;
            Got.Add((methodName, data, Environment.CurrentManagedThreadId));
            return true;
        }
    }

    [Fact]
    public void Messages_sent_from_a_java_thread_arrive_in_order_on_the_frame_thread()
    {
        // The receiver sits on a child object, so the name search has to reach below the root
        // objects.
        var receiver = _t.Scene.CreateObject("Services").CreateChild("Picker").AddComponent<Receiver>();
        var sender = new Thread(() =>
        {
            _bridge.SendMessage("Picker", "Done", "first");
            _bridge.SendMessage("Picker", "Done", "second");
        });
        sender.Start();
        sender.Join();
        // The sender has finished, yet nothing has arrived: sending must not call the receiver on
        // the Java thread.
        Assert.Empty(receiver.Got);

        _t.Tick();

        int frameThread = Environment.CurrentManagedThreadId;
        Assert.Equal([("Done", "first", frameThread), ("Done", "second", frameThread)], receiver.Got);
        Assert.Equal(0, _delivery.Pending);
    }

    /// <summary>
    /// The three rows are the ways to miss: no such object, an object that is inactive although it
    /// has a receiver, and a receiver that declines the method.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "Done", "No active object 'Nobody' for Done")]
    [InlineData("Hidden", "Done", "No active object 'Hidden' for Done")]
    [InlineData("Picker", "Unknown", "'Picker' has no receiver for Unknown")]
    public void A_message_nobody_takes_is_dropped_with_a_warning(string objectName, string method, string warning)
    {
        var receiver = _t.Scene.CreateObject("Picker").AddComponent<Receiver>();
        var hidden = _t.Scene.CreateObject("Hidden");
        hidden.AddComponent<Receiver>();
        hidden.SetActive(false);

        _bridge.SendMessage(objectName, method, "x");
        _t.Tick();

        Assert.Empty(receiver.Got);
        // Single also checks that one lost message gives exactly one warning, not one for each
        // stage of the search.
        Assert.Equal(JavaMessageDelivery.Tag + warning, Assert.Single(_log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_next_message_still_arrives()
    {
        var receiver = _t.Scene.CreateObject("Picker").AddComponent<Receiver>();
        _bridge.SendMessage("Picker", "Explode", "");
        _bridge.SendMessage("Picker", "Done", "after");

        _t.Tick();

        Assert.StartsWith("[JavaMessage] Picker.Explode: System.InvalidOperationException: boom", Assert.Single(_log.Messages(LogLevel.Error)));
        Assert.Equal("after", Assert.Single(receiver.Got).Data);
    }

    [Fact]
    public void Frames_without_messages_allocate_nothing()
    {
        var receiver = _t.Scene.CreateObject("Picker").AddComponent<Receiver>();
        _bridge.SendMessage("Picker", "Done", "warm-up");
        // The first delivery may allocate buffers, so it is done before measuring. Calling Run
        // directly keeps the rest of the engine's frame out of the count.
        _delivery.Run(0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            _delivery.Run(0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still one message after a thousand empty runs, so the warm-up message was not delivered
        // again.
        Assert.Single(receiver.Got);
    }
}
