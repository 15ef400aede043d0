/*
 * Checks the Android bridge double, which stands in for calls into Java classes and writes each
 * one down. Sharer plays the part of game code: it builds an intent step by step, optionally wraps
 * it in a chooser and hands it to the current activity. The tests read the result either as
 * Transcript, one line of text per call, or as Calls, with targets, arguments, results and errors.
 * The remaining tests cover failures: unknown names, arguments that fit no member, exceptions
 * raised on request, broken class tables and objects the bridge did not make.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Platform;

public class RecordingAndroidBridgeTests
{
    private const float Frame = 1f / 60f;
    private const string Intent = "android.content.Intent";

    /// <summary>A share control as the game writes one: a plain-text send request, optionally through a chooser.</summary>
    private sealed class Sharer : Behaviour
    {
        public string Subject = "Palisade";
        public string Text = "https://play.google.com/store/apps/details?id=com.example.palisade";
        /// <summary>
        /// Null sends the intent itself to the activity; any text, even an empty one, goes through
        /// createChooser.
        /// </summary>
        public string? ChooserTitle;
        /// <summary>
        /// Lets the request run inside a world callback, where the world catches exceptions.
        /// Calling Share directly would throw into the test instead.
        /// </summary>
        public bool ShareOnFirstFrame;

        protected internal override void OnFirstFrame()
        {
            if (ShareOnFirstFrame) Share();
        }

        public void Share()
        {
            var android = World.Platform.Android;
            var intentClass = android.GetClass(Intent);
            var intent = android.NewObject(Intent);
            // The action and the extra keys are read from the class's static fields and not
            // written out, so these reads appear in the transcript as lines of their own.
            android.Call(intent, "setAction", android.GetStaticString(intentClass, "ACTION_SEND"));
            android.Call(intent, "setType", "text/plain");
            android.Call(intent, "putExtra", android.GetStaticString(intentClass, "EXTRA_SUBJECT"), Subject);
            android.Call(intent, "putExtra", android.GetStaticString(intentClass, "EXTRA_TEXT"), Text);
            var activity = android.GetCurrentActivity();
            // CallStatic can return any value or null, hence the cast. The chooser is a new intent
            // around the first, and it is the one that must be started.
            var request = ChooserTitle is null ? intent : (AndroidObject)android.CallStatic(intentClass, "createChooser", intent, ChooserTitle)!;
            android.Call(activity, "startActivity", request);
        }
    }

    /// <summary>
    /// The sharer is added but no frame is run, so the transcript stays empty until a test calls
    /// Share itself.
    /// </summary>
    private static (World World, RecordingAndroidBridge Bridge, Sharer Sharer) Build()
    {
        var world = new World();
        var bridge = Assert.IsType<RecordingAndroidBridge>(world.Platform.Android);
        var sharer = world.CreateObject("Share").AddComponent<Sharer>();
        return (world, bridge, sharer);
    }

    [Fact]
    public void The_share_request_is_recorded_call_by_call()
    {
        var (_, bridge, sharer) = Build();
        sharer.Subject = "";   // an empty subject is still sent

        sharer.Share();

        // The whole list is compared, so the order counts and no extra call may slip in. Objects
        // are named by class and a running number, and the activity has number 0, which leaves
        // Intent#1 for the first object made.
        Assert.Equal(
            new[]
            {
                "class android.content.Intent",
                "new android.content.Intent() = Intent#1",
                "android.content.Intent.ACTION_SEND = \"android.intent.action.SEND\"",
                "Intent#1.setAction(\"android.intent.action.SEND\")",
                "Intent#1.setType(\"text/plain\")",
                "android.content.Intent.EXTRA_SUBJECT = \"android.intent.extra.SUBJECT\"",
                "Intent#1.putExtra(\"android.intent.extra.SUBJECT\", \"\")",
                "android.content.Intent.EXTRA_TEXT = \"android.intent.extra.TEXT\"",
                "Intent#1.putExtra(\"android.intent.extra.TEXT\", \"https://play.google.com/store/apps/details?id=com.example.palisade\")",
                "currentActivity = PlayerActivity#0",
                "PlayerActivity#0.startActivity(Intent#1)",
            },
            bridge.Transcript);
        var start = bridge.Calls[^1];
        Assert.Equal(RecordingAndroidBridge.PlayerActivityClassName, start.ClassName);
        // Calls[1] is the creation of the intent, right after the class lookup. Comparing
        // references shows that the very object made there was started, not just one with the same
        // label.
        Assert.Same(bridge.Calls[1].Result, start.Arguments[0]);
        // The four are setAction, setType and putExtra twice. startActivity does not count, since
        // the intent is its argument and the activity its target.
        Assert.Equal(4, bridge.CallsOn((AndroidObject)bridge.Calls[1].Result!).Count);
    }

    [Fact]
    public void Each_press_builds_a_new_request_through_the_same_activity()
    {
        var (_, bridge, sharer) = Build();

        sharer.Share();
        sharer.Share();

        var starts = bridge.Calls.Where(c => c.Member == "startActivity").ToList();
        Assert.Equal(2, starts.Count);
        // The activity is one lasting object, while each press has to make its own intent so that
        // extras from an earlier press cannot linger.
        Assert.Same(starts[0].Target, starts[1].Target);
        Assert.NotSame(starts[0].Arguments[0], starts[1].Arguments[0]);
    }

    [Fact]
    public void A_chooser_wraps_the_request_in_a_new_intent()
    {
        var (_, bridge, sharer) = Build();
        sharer.ChooserTitle = "Share with";

        sharer.Share();

        // Only the last two calls matter here, as the ones before them are the same as without a
        // chooser. The wrapped intent is Intent#1 and the activity receives Intent#2.
        Assert.Equal(
            new[]
            {
                "android.content.Intent.createChooser(Intent#1, \"Share with\") = Intent#2",
                "PlayerActivity#0.startActivity(Intent#2)",
            },
            bridge.Transcript.TakeLast(2));
    }

    [Fact]
    public void An_unknown_class_fails_like_the_platform_and_is_recorded()
    {
        var bridge = new RecordingAndroidBridge();

        var e = Assert.Throws<AndroidClassNotFoundException>(() => bridge.GetClass("android.content.Intnet"));
        Assert.Equal("android.content.Intnet", e.ClassName);
        Assert.Throws<AndroidClassNotFoundException>(() => bridge.NewObject("com.example.Missing"));

        // Failed calls are kept too, marked with !! and the exception's type, so a test can still
        // see what was tried.
        Assert.Equal(
            new[] { "class android.content.Intnet !! AndroidClassNotFoundException", "new com.example.Missing() !! AndroidClassNotFoundException" },
            bridge.Transcript);
    }

    /// <summary>
    /// Each row gives the member name the exception must carry and a call that cannot be matched: a
    /// misspelt method, a double that no putExtra takes, a missing argument, an unknown field, or a
    /// constructor called with a number. A constructor goes by the name &lt;init&gt;, as it does in
    /// Java class files.
    /// </summary>
    public static TheoryData<string, Action<RecordingAndroidBridge, AndroidClass, AndroidObject>> UnknownMembers => new()
    {
        { "setActoin", (b, _, i) => b.Call(i, "setActoin", "android.intent.action.SEND") },
        { "putExtra", (b, _, i) => b.Call(i, "putExtra", "android.intent.extra.TEXT", 1.5) },
        { "setType", (b, _, i) => b.Call(i, "setType") },
        { "ACTION_SHARE", (b, c, _) => b.GetStaticString(c, "ACTION_SHARE") },
        { "<init>", (b, _, _) => b.NewObject(Intent, 42) },
        { "createChooser", (b, c, i) => b.CallStatic(c, "createChooser", i) },
        { "startActivity", (b, _, i) => b.Call(i, "startActivity", i) },   // an intent is not a context
    };

    [Theory]
    [MemberData(nameof(UnknownMembers))]
    public void An_unknown_member_or_unmatched_arguments_fail_like_the_platform(string member, Action<RecordingAndroidBridge, AndroidClass, AndroidObject> call)
    {
        var bridge = new RecordingAndroidBridge();
        // The class and the intent are made outside the checked call, so that a failure here is
        // not mistaken for the expected one.
        var intentClass = bridge.GetClass(Intent);
        var intent = bridge.NewObject(Intent);

        var e = Assert.Throws<AndroidMemberNotFoundException>(() => call(bridge, intentClass, intent));

        Assert.Equal(member, e.MemberName);
        Assert.Contains(Intent, e.Message);
        // The failing call is the last one recorded and holds its exception, so the error is both
        // thrown to the caller and kept.
        Assert.IsType<AndroidMemberNotFoundException>(bridge.Calls[^1].Error);
    }

    [Fact]
    public void An_exception_on_the_Android_side_ends_the_control_callback_and_is_logged()
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { LogSinks = new[] { log } });
        var bridge = (RecordingAndroidBridge)world.Platform.Android;
        // Arranged before the first frame, because the share runs in that frame and the very first
        // startActivity has to fail.
        bridge.ThrowOnCall("startActivity", "android.content.ActivityNotFoundException", "No Activity found to handle Intent");
        world.CreateObject("Share").AddComponent<Sharer>(s => s.ShareOnFirstFrame = true);

        // The step itself does not throw: the world catches the exception at the edge of the
        // callback, counts it and logs it with the Java class name and message.
        world.Step(Frame);

        Assert.Equal(1, world.CallbackErrorCount);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("android.content.ActivityNotFoundException: No Activity found to handle Intent"));
        Assert.EndsWith("startActivity(Intent#1) !! AndroidCallException", bridge.Transcript[^1]);
    }

    [Fact]
    public void A_class_table_with_a_missing_or_circular_superclass_is_refused()
    {
        var missing = Assert.Throws<ArgumentException>(() => new RecordingAndroidBridge(new[] { new AndroidClassInfo("a.B", "a.Missing") }));
        Assert.Contains("'a.Missing'", missing.Message);
        // The two classes name each other as superclass, so a search up the chain for an inherited
        // member would go round for ever. The table is refused when the bridge is built, before
        // any call can start such a search.
        Assert.Throws<ArgumentException>(() => new RecordingAndroidBridge(new[] { new AndroidClassInfo("a.B", "a.C"), new AndroidClassInfo("a.C", "a.B") }));
    }

    [Fact]
    public void Objects_from_elsewhere_are_rejected()
    {
        var bridge = new RecordingAndroidBridge();

        // The class name is a known one and setType would fit, so the refusal comes only from the
        // object itself, which was built by hand and not handed out by this bridge.
        Assert.Throws<ArgumentException>(() => bridge.Call(new AndroidObject(Intent, 99), "setType", "text/plain"));
    }
}
