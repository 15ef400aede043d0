using System.Globalization;
using System.Text;
using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>A plain-text send request as the desktop received it (null where the request had no such part).</summary>
public sealed record SentRequest(string? Action, string? Type, string? Subject, string? Text);

/// <summary>
/// The desktop's stand-in for the Android runtime, as far as the game uses it: the class
/// "android.content.Intent" (its no-argument constructor, the static strings "ACTION_SEND",
/// "EXTRA_SUBJECT" and "EXTRA_TEXT" with the values Android documents, and "setAction", "setType"
/// and "putExtra" of strings) and the engine's player activity, whose "startActivity" takes a
/// plain-text send request. Such a request is kept in <see cref="Sent"/>, its subject and text go on
/// the clipboard, it is logged, and <see cref="Notice"/> tells the player what happened. Anything
/// else fails as the runtime would fail it: an unknown class, field, constructor or method (or
/// arguments no overload takes) throws, and an intent nothing handles throws the runtime's
/// ActivityNotFoundException.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string IntentClassName = "android.content.Intent";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string PlainText = "text/plain";

    /// <summary>The notice when the subject and text are on the clipboard.</summary>
    public const string CopiedNotice = "Copied to the clipboard, ready to paste";

    /// <summary>The notice when the clipboard could not be set (the log says why).</summary>
    public const string NotCopiedNotice = "Could not copy to the clipboard (see the log)";

    /// <summary>The notice when the request carried neither a subject nor a text.</summary>
    public const string NothingToCopyNotice = "Nothing to copy: the share text is empty";

    private const string ActivityClassName = IAndroidBridge.PlayerActivityClassName;

    private readonly IClipboard _clipboard;
    private readonly List<SentRequest> _sent = new();
    private readonly AndroidObject _activity = new(ActivityClassName);
    private int _nextIntentId = 1;

    /// <param name="clipboard">Where subjects and texts go: the game window's clipboard, or one in memory.</param>
    public DesktopAndroidBridge(IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        _clipboard = clipboard;
    }

    /// <summary>Where requests and clipboard failures are logged; the host sets it to the world's log. Standard error until then.</summary>
    public GameLog? Log { get; set; }

    /// <summary>Every plain-text send request started so far, oldest first.</summary>
    public IReadOnlyList<SentRequest> Sent => _sent;

    /// <summary>Raised after each request with a short line for the player (one of the *Notice constants).</summary>
    public event Action<string>? Notice;

    /// <summary>The desktop bridge of a world, or null when its platform has another.</summary>
    public static DesktopAndroidBridge? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Platform.Android as DesktopAndroidBridge;
    }

    // ---- the bridge ----------------------------------------------------------------------------

    public AndroidClass GetClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        RequireKnown(className);
        return new AndroidClass(className);
    }

    public string? GetStaticString(AndroidClass androidClass, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(androidClass);
        ArgumentNullException.ThrowIfNull(fieldName);
        RequireKnown(androidClass.Name);
        if (androidClass.Name == IntentClassName)
        {
            switch (fieldName)
            {
                case "ACTION_SEND": return ActionSend;
                case "EXTRA_SUBJECT": return ExtraSubject;
                case "EXTRA_TEXT": return ExtraText;
            }
        }
        throw new AndroidMemberNotFoundException(androidClass.Name, fieldName, $"static String field '{fieldName}'");
    }

    public AndroidObject NewObject(string className, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(className);
        arguments ??= new object?[] { null };
        RequireKnown(className);
        if (className == IntentClassName && arguments.Length == 0)
            return new AndroidObject(IntentClassName, new Intent(_nextIntentId++));
        throw new AndroidMemberNotFoundException(className, "<init>", $"constructor {AndroidSignature.Describe(className, arguments)}");
    }

    public object? Call(AndroidObject target, string methodName, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(methodName);
        arguments ??= new object?[] { null };

        if (target.Native is Intent intent && target.ClassName == IntentClassName)
        {
            if (CallIntent(intent, methodName, arguments)) return target; // the setters return the intent itself
        }
        else if (ReferenceEquals(target, _activity))
        {
            if (methodName == "startActivity" && arguments is [AndroidObject { Native: Intent request }])
            {
                StartActivity(request);
                return null;
            }
        }
        else
        {
            throw new ArgumentException($"'{target}' was not made by this bridge.", nameof(target));
        }
        throw new AndroidMemberNotFoundException(target.ClassName, methodName, $"method {AndroidSignature.Describe(methodName, arguments)}");
    }

    public object? CallStatic(AndroidClass androidClass, string methodName, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(androidClass);
        ArgumentNullException.ThrowIfNull(methodName);
        arguments ??= new object?[] { null };
        RequireKnown(androidClass.Name);
        throw new AndroidMemberNotFoundException(androidClass.Name, methodName, $"static method {AndroidSignature.Describe(methodName, arguments)}");
    }

    public AndroidObject GetCurrentActivity() => _activity;

    private static void RequireKnown(string className)
    {
        if (className is not (IntentClassName or ActivityClassName)) throw new AndroidClassNotFoundException(className);
    }

    /// <summary>Runs one of the intent's setters; false when it has no such method for these arguments.</summary>
    private static bool CallIntent(Intent intent, string methodName, object?[] arguments)
    {
        switch (methodName, arguments)
        {
            case ("setAction", [string or null]):
                intent.Action = (string?)arguments[0];
                return true;
            case ("setType", [string or null]):
                intent.Type = (string?)arguments[0];
                return true;
            case ("putExtra", [string or null, string or null]):
                intent.PutExtra((string?)arguments[0], (string?)arguments[1]);
                return true;
            default:
                return false;
        }
    }

    // ---- the desktop's handling of a send request -----------------------------------------------

    private void StartActivity(Intent intent)
    {
        // The only activity the desktop offers takes plain-text sends; Android fails any other
        // intent nothing is registered for in the same way.
        if (intent.Action != ActionSend || intent.Type != PlainText)
            throw new AndroidCallException("android.content.ActivityNotFoundException", $"No Activity found to handle {intent.Describe()}");

        var request = new SentRequest(intent.Action, intent.Type, intent.Extra(ExtraSubject), intent.Extra(ExtraText));
        _sent.Add(request); // counted whatever becomes of the clipboard

        string copyText = ClipboardText(request.Subject, request.Text);
        string notice;
        string outcome;
        string? failure = null;
        if (copyText.Length == 0)
        {
            // An empty copy would only wipe whatever the player had on the clipboard.
            notice = NothingToCopyNotice;
            outcome = "nothing to copy";
        }
        else if (_clipboard.TrySetText(copyText, out failure))
        {
            notice = CopiedNotice;
            outcome = "copied to the clipboard";
        }
        else
        {
            notice = NotCopiedNotice;
            outcome = "not copied";
        }

        Report(LogLevel.Info, $"Share: send request handed to the desktop (subject {Quote(request.Subject)}, text {Quote(request.Text)}), {outcome}");
        if (failure is not null) Report(LogLevel.Warning, $"Share: the clipboard was not set: {failure}");
        Notice?.Invoke(notice);
    }

    /// <summary>What goes on the clipboard: the subject line, then the text on a line of its own; either alone when the other is empty.</summary>
    internal static string ClipboardText(string? subject, string? text)
    {
        if (string.IsNullOrEmpty(subject)) return text ?? "";
        if (string.IsNullOrEmpty(text)) return subject;
        return subject + Environment.NewLine + text;
    }

    private void Report(LogLevel level, string line)
    {
        if (Log is { } log) log.Write(level, line);
        else Console.Error.WriteLine((level == LogLevel.Warning ? "warning: " : "") + line);
    }

    /// <summary>A value for a log line: quoted, with control characters escaped so the line stays one line.</summary>
    private static string Quote(string? value)
    {
        if (value is null) return "null";
        var sb = new StringBuilder(value.Length + 2).Append('"');
        foreach (char c in value)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>An intent's state: action, type and extras, each extra replacing an earlier one of the same name.</summary>
    private sealed class Intent
    {
        private readonly List<(string? Name, string? Value)> _extras = new();

        public Intent(int id) => Id = id;

        public int Id { get; }

        public string? Action { get; set; }

        public string? Type { get; set; }

        public void PutExtra(string? name, string? value)
        {
            for (int i = 0; i < _extras.Count; i++)
            {
                if (_extras[i].Name == name)
                {
                    _extras[i] = (name, value);
                    return;
                }
            }
            _extras.Add((name, value));
        }

        public string? Extra(string name)
        {
            foreach (var (n, v) in _extras)
                if (n == name) return v;
            return null;
        }

        /// <summary>The handle's suffix in <see cref="AndroidObject.ToString"/>, e.g. "Intent#3".</summary>
        public override string ToString() => Id.ToString(CultureInfo.InvariantCulture);

        /// <summary>Android's own description of an intent, as its errors show it.</summary>
        public string Describe()
        {
            var sb = new StringBuilder("Intent {");
            if (Action is not null) sb.Append(" act=").Append(Action);
            if (Type is not null) sb.Append(" typ=").Append(Type);
            if (_extras.Count > 0) sb.Append(" (has extras)");
            return sb.Append(" }").ToString();
        }
    }
}
