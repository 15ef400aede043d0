using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public class DesktopAndroidBridgeTests
{
    private const string Intent = "android.content.Intent";
    /// <summary>
    /// The bridge joins subject and text with the platform's own line break, so the expected texts
    /// must use the same one.
    /// </summary>
    private static readonly string NewLine = Environment.NewLine;

    /// <summary>The desktop window's platform with a clipboard of its own, and the share control in its world.</summary>
    private sealed class Desktop
    {
        /// <summary>
        /// Property initializers run before this body, so the clipboard, the notice list and the
        /// log sink already exist here. The order of the steps matters: the platform needs the
        /// bridge, the World needs the platform, and the bridge can get its log only from the
        /// finished World.
        /// </summary>
        public Desktop(string? clipboardFailure = null)
        {
            // A non-null text makes the clipboard refuse with that text as its reason; null lets
            // it accept.
            Clipboard.Failure = clipboardFailure;
            Bridge = new DesktopAndroidBridge(Clipboard);
            Bridge.Notice += Notices.Add;
            World = new World(new WorldOptions
            {
                LogSinks = new ILogSink[] { Log },
                Platform = DesktopPlatform.Create(new DesktopApplication(), new DesktopUrlOpener(), Bridge),
            });
            Bridge.Log = World.Log;
            // The share control finds the bridge through the World it lives in, so it is added to
            // an object of this World.
            Sharing = World.CreateObject("Share").AddComponent<SocialMedia_Sharing>();
        }

        public MemoryClipboard Clipboard { get; } = new();

        public DesktopAndroidBridge Bridge { get; }

        public List<string> Notices { get; } = new();

        public MemoryLogSink Log { get; } = new();

        public World World { get; }

        public SocialMedia_Sharing Sharing { get; }

        public IEnumerable<string> Lines(LogLevel level) => Log.Messages(level);
    }

    [Theory]
    [InlineData("ACTION_SEND", "android.intent.action.SEND")]
    [InlineData("EXTRA_SUBJECT", "android.intent.extra.SUBJECT")]
    [InlineData("EXTRA_TEXT", "android.intent.extra.TEXT")]
    public void Intent_s_static_strings_hold_the_values_android_documents(string field, string value)
    {
        var bridge = new DesktopAndroidBridge(new MemoryClipboard());

        // The lookup goes by class object and field name, as game code does it, so a row fails
        // when either the name or the value is off.
        Assert.Equal(value, bridge.GetStaticString(bridge.GetClass(Intent), field));
    }

    [Fact]
    public void A_share_is_kept_copied_logged_and_announced()
    {
        var desktop = new Desktop();
        // The control's name travels as the subject and its link as the text, which is how they
        // turn up in the request and on the clipboard.
        desktop.Sharing.name = "Palisade";
        desktop.Sharing.AppstoreLink = "https://example.org/palisade";

        desktop.Sharing.ShareOnAllAppsInstalled();

        Assert.Equal(new[] { new SentRequest("android.intent.action.SEND", "text/plain", "Palisade", "https://example.org/palisade") }, desktop.Bridge.Sent);
        // The bridge found through the World must be the one it was built with, so both give the
        // very same list.
        Assert.Same(desktop.Bridge.Sent, DesktopAndroidBridge.Of(desktop.World)!.Sent);
        Assert.Equal("Palisade" + NewLine + "https://example.org/palisade", desktop.Clipboard.Text);
        Assert.Equal(
            "Share: send request handed to the desktop (subject \"Palisade\", text \"https://example.org/palisade\"), copied to the clipboard",
            Assert.Single(desktop.Lines(LogLevel.Info)));
        Assert.Equal(new[] { DesktopAndroidBridge.CopiedNotice }, desktop.Notices);
        Assert.Empty(desktop.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_clipboard_the_request_still_counts_and_a_warning_says_why()
    {
        var desktop = new Desktop(clipboardFailure: "no game window is open to hold the clipboard");

        desktop.Sharing.ShareOnAllAppsInstalled();
        // The second share shows that a repeat is not swallowed: two requests, two warnings and
        // two notices are expected.
        desktop.Sharing.ShareOnAllAppsInstalled();

        Assert.Equal(2, desktop.Bridge.Sent.Count);
        Assert.Null(desktop.Clipboard.Text);
        Assert.All(desktop.Lines(LogLevel.Info), l => Assert.EndsWith(", not copied", l));
        Assert.Equal(
            Enumerable.Repeat("Share: the clipboard was not set: no game window is open to hold the clipboard", 2),
            desktop.Lines(LogLevel.Warning));
        Assert.Equal(new[] { DesktopAndroidBridge.NotCopiedNotice, DesktopAndroidBridge.NotCopiedNotice }, desktop.Notices);
        Assert.Empty(desktop.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_window_s_clipboard_refuses_a_text_with_a_nul_character_instead_of_cutting_it_short()
    {
        // No window is opened by this test, yet the reason given must be the NUL character, so the
        // text itself is checked whether or not a window is there.
        Assert.False(new WindowClipboard().TrySetText("Palisade\0https://example.org", out var failure));
        Assert.Contains("NUL", failure);
    }

    [Theory]
    [InlineData("Palisade", "https://example.org", "Palisade|https://example.org")]
    [InlineData("", "https://example.org", "https://example.org")]
    [InlineData("Palisade", "", "Palisade")]
    [InlineData(null, "https://example.org", "https://example.org")]
    public void The_clipboard_gets_the_subject_line_then_the_text(string? subject, string? text, string expected)
    {
        // Attribute values must be constants, so "|" marks the place of the line break. An empty
        // or null part takes its line break with it: "" and a link give just the link.
        Assert.Equal(expected.Replace("|", NewLine), DesktopAndroidBridge.ClipboardText(subject, text));
    }

    [Fact]
    public void A_share_of_nothing_counts_but_leaves_the_clipboard_alone()
    {
        var desktop = new Desktop();
        // Text put there beforehand makes an overwrite visible, even one with an empty string.
        desktop.Clipboard.TrySetText("what the player had", out _);
        desktop.Sharing.name = "";
        desktop.Sharing.AppstoreLink = "";

        desktop.Sharing.ShareOnAllAppsInstalled();

        // Extras that were set to "" stay "" in the request; one that was never put comes out as
        // null, as the test of the setters shows.
        Assert.Equal(new SentRequest("android.intent.action.SEND", "text/plain", "", ""), Assert.Single(desktop.Bridge.Sent));
        Assert.Equal("what the player had", desktop.Clipboard.Text);
        Assert.Equal(new[] { DesktopAndroidBridge.NothingToCopyNotice }, desktop.Notices);
    }

    [Fact]
    public void The_setters_return_the_intent_and_a_later_extra_replaces_one_of_the_same_name()
    {
        var bridge = new DesktopAndroidBridge(new MemoryClipboard());
        var intent = bridge.NewObject(Intent);

        // Java's setters return the intent itself so that calls can be chained, and game code may
        // go on with the returned object.
        Assert.Same(intent, bridge.Call(intent, "setAction", "android.intent.action.SEND"));
        Assert.Same(intent, bridge.Call(intent, "setType", "text/plain"));
        Assert.Same(intent, bridge.Call(intent, "putExtra", "android.intent.extra.TEXT", "first"));
        bridge.Call(intent, "putExtra", "android.intent.extra.TEXT", "second");
        // startActivity is void in Java, which the bridge gives back as null.
        Assert.Null(bridge.Call(bridge.GetCurrentActivity(), "startActivity", intent));

        // The subject is null because no such extra was put, and "second" has replaced "first"
        // under the same name.
        Assert.Equal(new SentRequest("android.intent.action.SEND", "text/plain", null, "second"), Assert.Single(bridge.Sent));
        // Repeated calls must give one activity object, not a new one each time.
        Assert.Same(bridge.GetCurrentActivity(), bridge.GetCurrentActivity());
    }

    [Theory]
    [InlineData("android.intent.action.VIEW", "text/plain", "Intent { act=android.intent.action.VIEW typ=text/plain }")]
    [InlineData("android.intent.action.SEND", "image/png", "Intent { act=android.intent.action.SEND typ=image/png }")]
    [InlineData("android.intent.action.SEND", null, "Intent { act=android.intent.action.SEND }")]
    public void An_intent_other_than_a_plain_text_send_finds_no_activity(string action, string? type, string described)
    {
        var bridge = new DesktopAndroidBridge(new MemoryClipboard());
        var intent = bridge.NewObject(Intent);
        bridge.Call(intent, "setAction", action);
        // A null type means setType is not called at all, so the description in the message has no
        // "typ=" part.
        if (type is not null) bridge.Call(intent, "setType", type);

        var e = Assert.Throws<AndroidCallException>(() => bridge.Call(bridge.GetCurrentActivity(), "startActivity", intent));

        Assert.Equal("android.content.ActivityNotFoundException", e.JavaExceptionClass);
        Assert.Equal($"android.content.ActivityNotFoundException: No Activity found to handle {described}", e.Message);
        // A refused intent must leave no trace among the sent requests.
        Assert.Empty(bridge.Sent);
    }

    /// <summary>
    /// The first column picks the call in the test's switch, and the last is the full message.
    /// Argument types appear in it under their Java names: a string as java.lang.String, the number
    /// 3 as int, and a null, which has no type, as null.
    /// </summary>
    public static TheoryData<string, Type, string> UnknownNames() => new()
    {
        { "class", typeof(AndroidClassNotFoundException), "Android class 'android.net.Uri' was not found." },
        { "field", typeof(AndroidMemberNotFoundException), "Android class 'android.content.Intent' has no static String field 'ACTION_VIEW'." },
        { "constructor", typeof(AndroidMemberNotFoundException), "Android class 'android.content.Intent' has no constructor android.content.Intent(java.lang.String)." },
        { "activity constructor", typeof(AndroidMemberNotFoundException), "Android class 'com.palisade.engine.PlayerActivity' has no constructor com.palisade.engine.PlayerActivity()." },
        { "intent method", typeof(AndroidMemberNotFoundException), "Android class 'android.content.Intent' has no method setData(null)." },
        { "overload", typeof(AndroidMemberNotFoundException), "Android class 'android.content.Intent' has no method putExtra(java.lang.String, int)." },
        { "activity method", typeof(AndroidMemberNotFoundException), "Android class 'com.palisade.engine.PlayerActivity' has no method finish()." },
        { "start without an intent", typeof(AndroidMemberNotFoundException), "Android class 'com.palisade.engine.PlayerActivity' has no method startActivity(java.lang.String)." },
        { "static method", typeof(AndroidMemberNotFoundException), "Android class 'android.content.Intent' has no static method createChooser(android.content.Intent, java.lang.String)." },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void Unknown_names_throw_as_the_runtime_would(string what, Type exception, string message)
    {
        var bridge = new DesktopAndroidBridge(new MemoryClipboard());
        var intentClass = bridge.GetClass(Intent);
        var intent = bridge.NewObject(Intent);
        var activity = bridge.GetCurrentActivity();
        // The calls are wrapped so that they run inside Assert.Throws. A key without a case of its
        // own falls through to createChooser, which suits "static method"; a new row therefore
        // needs its own case. The null for setData sits in an array because a bare null would be
        // taken as the argument array itself.
        Action call = what switch
        {
            "class" => () => bridge.GetClass("android.net.Uri"),
            "field" => () => bridge.GetStaticString(intentClass, "ACTION_VIEW"),
            "constructor" => () => bridge.NewObject(Intent, "android.intent.action.SEND"),
            "activity constructor" => () => bridge.NewObject(IAndroidBridge.PlayerActivityClassName),
            "intent method" => () => bridge.Call(intent, "setData", new object?[] { null }),
            "overload" => () => bridge.Call(intent, "putExtra", "count", 3),
            "activity method" => () => bridge.Call(activity, "finish"),
            "start without an intent" => () => bridge.Call(activity, "startActivity", "text"),
            _ => () => bridge.CallStatic(intentClass, "createChooser", intent, "Share"),
        };

        // Assert.Throws wants this exact exception type, so a base or derived type fails.
        var e = Assert.Throws(exception, call);

        Assert.Equal(message, e.Message);
        Assert.Empty(bridge.Sent);
    }

    [Fact]
    public void Objects_of_another_bridge_are_refused()
    {
        var bridge = new DesktopAndroidBridge(new MemoryClipboard());
        var stranger = new RecordingAndroidBridge().NewObject(Intent);

        // The call would be valid on an intent of this bridge, so the refusal comes from where the
        // object was made.
        Assert.Throws<ArgumentException>(() => bridge.Call(stranger, "setType", "text/plain"));
    }

    [Fact]
    public void A_world_on_another_platform_has_no_desktop_bridge()
    {
        // A World made without options has another platform, and the answer is null instead of an
        // exception.
        Assert.Null(DesktopAndroidBridge.Of(new World()));
    }

    [Fact]
    public void A_notice_shows_for_its_seconds_of_real_time_and_a_new_one_starts_afresh()
    {
        var notice = new ScreenNotice();
        notice.Show(DesktopAndroidBridge.CopiedNotice);

        notice.Advance(2.5f);
        Assert.Equal(DesktopAndroidBridge.CopiedNotice, notice.Text);
        // The notice lasts 3 seconds: after 2.5 it still shows, and this call starts the time
        // again. Without the restart it would be gone by the next check, at 5 seconds in total;
        // with it, 0.5 is left.
        notice.Show(DesktopAndroidBridge.NotCopiedNotice);
        notice.Advance(2.5f);
        Assert.Equal(DesktopAndroidBridge.NotCopiedNotice, notice.Text);
        Assert.Equal(0.5f, notice.SecondsLeft, 4);
        notice.Advance(0.5f);

        Assert.Null(notice.Text);
        Assert.Equal(0f, notice.SecondsLeft);
    }
}
