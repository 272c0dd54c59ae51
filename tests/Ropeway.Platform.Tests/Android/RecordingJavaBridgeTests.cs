/*
 * Checks a fake Java bridge that writes down the calls made through it and answers them from a
 * script. A test first scripts answers, failures or missing classes, then opens a class handle
 * with FindClass, calls through that handle, and compares the results or the Calls log. The tests
 * use the same _bridge field, but xUnit builds a new instance of the class for each test, so no
 * log or script carries over.
 */
using Ropeway.Platform.Services.Android;

namespace Ropeway.Platform.Tests.Android;

public class RecordingJavaBridgeTests
{
    readonly RecordingJavaBridge _bridge = new();

    [Fact]
    public void Calls_are_recorded_in_order_with_their_argument_types_visible()
    {
        var activity = _bridge.CreateObject("android.app.Activity", "<activity>");
        using (var type = _bridge.FindClass("com.x.Utils"))
        {
            type.CallStatic("Mixed", activity, "text", 3, 4L, true, 1.5f, 2.5, null);
            _bridge.SetStatic("com.x.Utils", "LEVEL", 7);
            Assert.Equal(7, type.GetStatic<int>("LEVEL"));
        }

        var thing = _bridge.New("com.x.Thing", ["a"]);
        thing.Call("run");

        // CreateObject leaves no entry, and setting and then reading LEVEL leave one entry between
        // them. Release stands before the constructor call because the using block ends there.
        Assert.Equal(
        [
            "FindClass com.x.Utils",
            "com.x.Utils.Mixed(<activity>, \"text\", 3, 4L, true, 1.5f, 2.5d, null)",
            "com.x.Utils.LEVEL",
            "Release com.x.Utils",
            "new com.x.Thing(\"a\")",
            "<com.x.Thing#1>.run()",
        ], _bridge.Calls.Select(c => c.ToString()));
        // MethodCalls holds the two invocations without the lookup, field access, construction and
        // release around them.
        Assert.Equal(["com.x.Utils.Mixed(<activity>, \"text\", 3, 4L, true, 1.5f, 2.5d, null)", "<com.x.Thing#1>.run()"], _bridge.MethodCalls);
    }

    [Fact]
    public void A_removed_class_fails_to_open_and_the_attempt_is_recorded()
    {
        _bridge.RemoveClass("com.x.Gone");
        var error = Assert.Throws<JavaException>(() => _bridge.FindClass("com.x.Gone"));
        Assert.Equal("java.lang.ClassNotFoundException: com.x.Gone", error.Message);
        Assert.Equal("FindClass com.x.Gone", Assert.Single(_bridge.Calls).ToString());

        _bridge.RestoreClass("com.x.Gone");
        Assert.Equal("com.x.Gone", _bridge.FindClass("com.x.Gone").Name);
    }

    [Fact]
    public void Answers_see_the_arguments_and_unscripted_methods_return_the_default()
    {
        _bridge.Answer("com.x.Utils", "Twice", args => (int)args[0]! * 2);
        var type = _bridge.FindClass("com.x.Utils");
        Assert.Equal(42, type.CallStatic<int>("Twice", 21));
        Assert.Null(type.CallStatic<string>("Unscripted"));
        Assert.False(type.CallStatic<bool>("Unscripted"));
    }

    public static TheoryData<string, Action<JavaClass>> Faults => new()
    {
        { "a failing method", t => t.CallStatic("Broken") },
        { "a result of the wrong type", t => t.CallStatic<int>("Text") },
        { "a static field never set", t => t.GetStatic<int>("MISSING") },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Java_side_faults_arrive_as_java_exceptions(string why, Action<JavaClass> act)
    {
        _bridge.Fail("com.x.Utils", "Broken", "java.lang.IllegalStateException: broken");
        _bridge.Answer("com.x.Utils", "Text", "not a number");
        var type = _bridge.FindClass("com.x.Utils");
        // Record.Exception gives null when nothing is thrown, so a call that wrongly succeeds
        // fails here too, with the row's description as the message.
        Assert.True(Record.Exception(() => act(type)) is JavaException, why);
    }

    public static TheoryData<object> NotForJava => new() { DayOfWeek.Monday, new object(), (short)1, new[] { 1 } };

    [Theory]
    [MemberData(nameof(NotForJava))]
    public void Arguments_java_cannot_take_are_refused_before_anything_is_recorded(object arg)
    {
        var type = _bridge.FindClass("com.x.Utils");
        // FindClass is itself recorded, so the log is emptied first; otherwise Assert.Empty would
        // fail even when the argument is refused in time.
        _bridge.ClearCalls();
        Assert.Throws<ArgumentException>(() => type.CallStatic("Take", arg));
        Assert.Empty(_bridge.Calls);
    }

    [Fact]
    public void A_released_handle_is_released_once_and_refuses_further_calls()
    {
        var type = _bridge.FindClass("com.x.Utils");
        type.Dispose();
        type.Dispose();
        // The log also holds the FindClass entry, so the count is taken over releases alone; the
        // second Dispose must add nothing.
        Assert.Single(_bridge.Calls, c => c.Kind == JavaCallKind.Release);
        Assert.Throws<ObjectDisposedException>(() => type.CallStatic("Late"));
    }
}
