/*
 * Drives the share control from a finger tap to the calls it makes on the Android side.
 * ShareScreen builds a small world with a button bound to SocialMedia_Sharing and a bridge passed
 * in by the test; Press taps the button and steps the frames, and the test then reads the bridge's
 * recorded calls and the world's error log. Names and links must be set before Press, because the
 * request is built during the click. Failure cases alter the class list or arm an exception, then
 * check where the calls stopped and what was logged.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Tests.Services;

public class SharingTests
{
    private const string Intent = "android.content.Intent";
    private const string Context = "android.content.Context";

    /// <summary>A home-like screen: the share control's button bound to the behaviour, pressed by a finger.</summary>
    private sealed class ShareScreen
    {
        /// <summary>
        /// Finger and Log are set by their property initialisers, which run before this body, so
        /// the world options can already use them.
        /// </summary>
        public ShareScreen(IAndroidBridge bridge)
        {
            Bridge = bridge;
            World = new World(new WorldOptions
            {
                InputSource = Finger,
                LogSinks = new ILogSink[] { Log },
                Platform = new PlatformServices(new RecordingApplication(), new RecordingUrlOpener(), new ScriptedAdvertising(), bridge),
            });
            var canvas = World.CreateObject("Canvas");
            Sharing = World.CreateObject("Share").AddComponent<SocialMedia_Sharing>();
            Button = SceneAuthoring.AddButton(canvas, "ShareButton", "Share", Art.ShareIcon, new Vector2(0.5f, 0.5f), Vector2.Zero,
                Sharing, Sharing.ShareOnAllAppsInstalled);
            World.Step(1f / 60f);
        }

        public World World { get; }

        public IAndroidBridge Bridge { get; }

        public ScriptedInput Finger { get; } = new();

        public MemoryLogSink Log { get; } = new();

        public SocialMedia_Sharing Sharing { get; }

        public Button Button { get; }

        public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

        /// <summary>Taps the share button as a finger would (down one frame, up the next), then one quiet frame.</summary>
        public void Press(int times = 1)
        {
            var at = World.Ui.ScreenCentreOf(Button);
            for (int i = 0; i < times; i++) Finger.Tap(at);
            // Every queued tap takes two frames, so three presses step 2 * 3 + 1 = 7 frames; with
            // fewer, the last release would not be played.
            for (int i = 0; i < 2 * times + 1; i++) World.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Returns the bridge beside the screen because ShareScreen holds it as IAndroidBridge, while
    /// the tests read the recorder's own Transcript and Calls. With null, the choice of classes is
    /// left to RecordingAndroidBridge.
    /// </summary>
    private static (ShareScreen Screen, RecordingAndroidBridge Bridge) Recording(IEnumerable<AndroidClassInfo>? classes = null)
    {
        var bridge = new RecordingAndroidBridge(classes);
        return (new ShareScreen(bridge), bridge);
    }

    [Fact]
    public void A_press_builds_a_plain_text_send_request_and_starts_it_from_the_current_activity()
    {
        var (screen, bridge) = Recording();
        screen.Sharing.name = "Palisade";
        screen.Sharing.AppstoreLink = "https://example.org/palisade";

        screen.Press();

        // The whole transcript is compared in order, so an extra, missing or moved call fails. The
        // repeated handle Intent#1 shows that the object built is the one filled in and started.
        Assert.Equal(
            new[]
            {
                "class android.content.Intent",
                "new android.content.Intent() = Intent#1",
                "android.content.Intent.ACTION_SEND = \"android.intent.action.SEND\"",
                "Intent#1.setAction(\"android.intent.action.SEND\")",
                "Intent#1.setType(\"text/plain\")",
                "android.content.Intent.EXTRA_SUBJECT = \"android.intent.extra.SUBJECT\"",
                "Intent#1.putExtra(\"android.intent.extra.SUBJECT\", \"Palisade\")",
                "android.content.Intent.EXTRA_TEXT = \"android.intent.extra.TEXT\"",
                "Intent#1.putExtra(\"android.intent.extra.TEXT\", \"https://example.org/palisade\")",
                "currentActivity = PlayerActivity#0",
                "PlayerActivity#0.startActivity(Intent#1)",
            },
            bridge.Transcript);
        // Shows that the calls above came from a single click of the control.
        Assert.Equal(1, screen.Button.ClickCount);
        Assert.Empty(screen.Errors);
    }

    [Fact]
    public void The_action_and_extra_names_are_the_runtime_s_values_read_at_the_call()
    {
        // A runtime whose constants differ: the request carries its values, not ones written into the game.
        var intent = new AndroidClassInfo(Intent)
            .WithStaticString("ACTION_SEND", "act.send.v2")
            .WithStaticString("EXTRA_SUBJECT", "x.subject")
            .WithStaticString("EXTRA_TEXT", "x.text")
            .WithConstructor()
            .WithMethod("setAction", Intent, "java.lang.String")
            .WithMethod("setType", Intent, "java.lang.String")
            .WithMethod("putExtra", Intent, "java.lang.String", "java.lang.String");
        // Only Intent is swapped; the other standard classes stay, so the request can still reach
        // the activity.
        var (screen, bridge) = Recording(WithIntent(intent));

        screen.Press();

        // Call 0 looks up the class and call 1 is the constructor, whose result is the new Intent.
        // Keeping the calls made on that object drops the static field reads and startActivity,
        // which leaves four lines.
        var intentCalls = bridge.CallsOn((AndroidObject)bridge.Calls[1].Result!).Select(c => c.ToString()).ToList();
        Assert.Equal(
            new[]
            {
                "Intent#1.setAction(\"act.send.v2\")",
                "Intent#1.setType(\"text/plain\")",
                $"Intent#1.putExtra(\"x.subject\", \"{screen.Sharing.name}\")",
                $"Intent#1.putExtra(\"x.text\", \"{screen.Sharing.AppstoreLink}\")",
            },
            intentCalls);
    }

    /// <summary>
    /// Each field is emptied alone and then both together, so code that left out an empty extra
    /// would give a shorter list than expected.
    /// </summary>
    [Theory]
    [InlineData("", "https://example.org/palisade")]
    [InlineData("Palisade", "")]
    [InlineData("", "")]
    public void Empty_fields_are_sent_as_empty_strings(string subject, string text)
    {
        var (screen, bridge) = Recording();
        screen.Sharing.name = subject;
        screen.Sharing.AppstoreLink = text;

        screen.Press();

        // The pairs keep the order of the calls: subject first, then text.
        var extras = bridge.Calls.Where(c => c.Member == "putExtra").Select(c => (c.Arguments[0], c.Arguments[1])).ToList();
        Assert.Equal(new (object?, object?)[] { ("android.intent.extra.SUBJECT", subject), ("android.intent.extra.TEXT", text) }, extras);
        // An empty subject or link must not stop the request from being started.
        Assert.Single(bridge.Calls, c => c.Member == "startActivity");
        Assert.Empty(screen.Errors);
    }

    [Fact]
    public void Each_press_sends_one_new_request()
    {
        var (screen, bridge) = Recording();

        screen.Press(3);

        var started = bridge.Calls.Where(c => c.Member == "startActivity").Select(c => c.Arguments[0]).ToList();
        Assert.Equal(3, started.Count);
        // Counts by reference, so an Intent reused for two presses would count once even if its
        // contents had been refilled.
        Assert.Equal(3, started.Distinct(ReferenceEqualityComparer.Instance).Count());
        // Three built and three started: no press builds an Intent that it then leaves unused.
        Assert.Equal(3, bridge.Calls.Count(c => c.Kind == AndroidCallKind.NewObject));
        Assert.Empty(screen.Errors);
    }

    /// <summary>
    /// The last call shows how far the callback got. Without the class it stops at the first call;
    /// without EXTRA_TEXT it stops after the subject is in place; the last two rows both stop at
    /// startActivity and differ in the exception raised.
    /// </summary>
    public static TheoryData<string, string, string> MissingPieces() => new()
    {
        // what the runtime lacks, the exception the bridge raises, the last call made
        { "class", nameof(AndroidClassNotFoundException), "class android.content.Intent !! AndroidClassNotFoundException" },
        { "field", nameof(AndroidMemberNotFoundException), "android.content.Intent.EXTRA_TEXT !! AndroidMemberNotFoundException" },
        { "method", nameof(AndroidMemberNotFoundException), "PlayerActivity#0.startActivity(Intent#1) !! AndroidMemberNotFoundException" },
        { "android error", nameof(AndroidCallException), "PlayerActivity#0.startActivity(Intent#1) !! AndroidCallException" },
    };

    [Theory]
    [MemberData(nameof(MissingPieces))]
    public void A_failure_on_the_android_side_ends_the_control_callback_with_the_engine_s_error_line(string missing, string exception, string lastCall)
    {
        // Each case takes away one piece. "class" drops Intent from the list, "field" rebuilds
        // Intent without EXTRA_TEXT, and "method" puts an empty Context in place of the standard
        // one, which leaves startActivity with no declaration to be found. "android error" keeps
        // the standard classes, since its exception is armed separately below.
        var (screen, bridge) = missing switch
        {
            "class" => Recording(RecordingAndroidBridge.StandardClasses().Where(c => c.Name != Intent)),
            "field" => Recording(WithIntent(new AndroidClassInfo(Intent)
                .WithStaticString("ACTION_SEND", "android.intent.action.SEND")
                .WithStaticString("EXTRA_SUBJECT", "android.intent.extra.SUBJECT")
                .WithConstructor()
                .WithMethod("setAction", Intent, "java.lang.String")
                .WithMethod("setType", Intent, "java.lang.String")
                .WithMethod("putExtra", Intent, "java.lang.String", "java.lang.String"))),
            "method" => Recording(RecordingAndroidBridge.StandardClasses()
                .Select(c => c.Name == Context ? new AndroidClassInfo(Context) : c)),
            _ => Recording(),
        };
        // Here the method exists but throws when called, which must surface as
        // AndroidCallException and not as a missing member.
        if (missing == "android error") bridge.ThrowOnCall("startActivity", "android.content.ActivityNotFoundException", "No Activity found");

        screen.Press();

        // Nothing is recorded after the failing call, so the callback was abandoned there and did
        // not carry on with a partly built request.
        Assert.Equal(lastCall, bridge.Transcript[^1]);
        var error = Assert.Single(screen.Errors);
        Assert.StartsWith($"{exception} in SocialMedia_Sharing.ShareOnAllAppsInstalled on 'Share': ", error);
        // The world counts the failure as well as logging it; the exception does not escape from
        // Step into the test.
        Assert.Equal(1, screen.World.CallbackErrorCount);

        // The frame went on, and the control still answers the next press.
        bridge.Clear();
        screen.Press();
        // The transcript was emptied, so this line belongs to the second press. The fault is still
        // in force and ends the callback in the same way.
        Assert.EndsWith("!! " + exception, bridge.Transcript[^1]);
        // Clearing the bridge leaves the log alone, so the errors add up: one for each press.
        Assert.Equal(2, screen.Errors.Count());
    }

    [Fact]
    public void Where_there_is_no_android_runtime_a_press_ends_with_one_error_line_and_nothing_else()
    {
        // This bridge records no calls, so the log is the evidence here. The constructor also
        // steps one frame with it, and that frame must log no error or the single-line check below
        // would fail.
        var screen = new ShareScreen(new UnavailableAndroidBridge());

        screen.Press();

        var error = Assert.Single(screen.Errors);
        Assert.StartsWith("AndroidBridgeUnavailableException in SocialMedia_Sharing.ShareOnAllAppsInstalled on 'Share': ", error);
        Assert.Empty(screen.Log.Messages(LogLevel.Warning));
    }

    /// <summary>The standard classes with Intent replaced.</summary>
    private static IEnumerable<AndroidClassInfo> WithIntent(AndroidClassInfo intent) =>
        RecordingAndroidBridge.StandardClasses().Select(c => c.Name == Intent ? intent : c);
}
