/*
 * Imitates calls into Android's Java runtime from a table held in memory, so code that uses the
 * bridge can run without a device and its calls can be checked afterwards. AndroidClassInfo
 * describes one class and is filled through chained With methods; the bridge's constructor then
 * checks that the classes fit together. A call checks its own arguments first, then hands a
 * delegate to Run, which looks the member up in the table, makes a result and logs an AndroidCall,
 * whether it succeeds or ends in an AndroidBridgeException. Call accepts as its target an object
 * this bridge handed out earlier, so scripts begin with NewObject, CallStatic or
 * GetCurrentActivity.
 */
using System.Globalization;
using System.Text;

namespace Palisade.Engine;

/// <summary>A constructor or method the recording bridge knows: its name, Java return type and parameter types.</summary>
public sealed record AndroidMethodInfo(string Name, string ReturnType, IReadOnlyList<string> ParameterTypes);

/// <summary>
/// What the recording bridge knows of one Android class: its superclass, static string fields,
/// constructors and methods. Parameter and return types are Java names: "int", "boolean",
/// "long", "float", "double", "void", "java.lang.String", "java.lang.CharSequence",
/// "java.lang.Object" or a class name.
/// </summary>
public sealed class AndroidClassInfo
{
    /// <summary>
    /// Ordinal comparison, because Java names are case-sensitive. A null value means the field
    /// exists and holds null, which differs from a missing key.
    /// </summary>
    private readonly Dictionary<string, string?> _staticStrings = new(StringComparer.Ordinal);
    private readonly List<AndroidMethodInfo> _constructors = new();
    private readonly List<AndroidMethodInfo> _methods = new();
    private readonly List<AndroidMethodInfo> _staticMethods = new();

    /// <summary>
    /// The superclass is kept as a bare name and not looked up here, so classes can be described in
    /// any order; the bridge's constructor checks the link.
    /// </summary>
    public AndroidClassInfo(string name, string? superclassName = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        SuperclassName = superclassName;
    }

    public string Name { get; }

    public string? SuperclassName { get; }

    /// <summary>
    /// This and the lists below are live views, not copies. A bridge keeps the same
    /// AndroidClassInfo object, so a With call made later also changes what that bridge answers.
    /// </summary>
    public IReadOnlyDictionary<string, string?> StaticStrings => _staticStrings;

    public IReadOnlyList<AndroidMethodInfo> Constructors => _constructors;

    public IReadOnlyList<AndroidMethodInfo> Methods => _methods;

    public IReadOnlyList<AndroidMethodInfo> StaticMethods => _staticMethods;

    /// <summary>
    /// Setting the same field twice keeps the last value, unlike the methods below, where a
    /// repeated name adds another overload.
    /// </summary>
    public AndroidClassInfo WithStaticString(string field, string? value)
    {
        _staticStrings[field] = value;
        return this;
    }

    /// <summary>
    /// Uses the JVM's name for constructors, "&lt;init&gt;", with return type "void". With no
    /// arguments it declares a parameterless constructor.
    /// </summary>
    public AndroidClassInfo WithConstructor(params string[] parameterTypes)
    {
        _constructors.Add(new AndroidMethodInfo("<init>", "void", parameterTypes));
        return this;
    }

    /// <summary>
    /// Order matters among overloads: a call takes the first one listed whose parameters accept its
    /// arguments, not the most specific one.
    /// </summary>
    public AndroidClassInfo WithMethod(string name, string returnType, params string[] parameterTypes)
    {
        _methods.Add(new AndroidMethodInfo(name, returnType, parameterTypes));
        return this;
    }

    /// <summary>
    /// Kept apart from instance methods: Call does not search this list, and CallStatic does not
    /// search the other.
    /// </summary>
    public AndroidClassInfo WithStaticMethod(string name, string returnType, params string[] parameterTypes)
    {
        _staticMethods.Add(new AndroidMethodInfo(name, returnType, parameterTypes));
        return this;
    }
}

/// <summary>
/// The kind decides how an AndroidCall prints and which of its fields carry meaning; Target, for
/// instance, is set for Call alone.
/// </summary>
public enum AndroidCallKind
{
    GetClass,
    GetStaticString,
    NewObject,
    Call,
    CallStatic,
    GetCurrentActivity,
}

/// <summary>One call the recording bridge received, successful or not.</summary>
public sealed record AndroidCall(
    AndroidCallKind Kind,
    string ClassName,
    string? Member,
    IReadOnlyList<object?> Arguments,
    AndroidObject? Target,
    object? Result,
    Exception? Error)
{
    /// <summary>A readable line, e.g. <c>Intent#1.putExtra("android.intent.extra.TEXT", "hi")</c>.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        switch (Kind)
        {
            case AndroidCallKind.GetClass:
                sb.Append("class ").Append(ClassName);
                break;
            // A field that holds null still prints " = null", since the test is for an error and
            // not for a missing result.
            case AndroidCallKind.GetStaticString:
                sb.Append(ClassName).Append('.').Append(Member);
                if (Error is null) sb.Append(" = ").Append(Format(Result));
                break;
            case AndroidCallKind.NewObject:
                sb.Append("new ").Append(ClassName);
                AppendArguments(sb);
                if (Error is null) sb.Append(" = ").Append(Format(Result));
                break;
            // The result is left out here, so a chain of setters reads as plain calls on the same
            // target.
            case AndroidCallKind.Call:
                sb.Append(Target).Append('.').Append(Member);
                AppendArguments(sb);
                break;
            case AndroidCallKind.CallStatic:
                sb.Append(ClassName).Append('.').Append(Member);
                AppendArguments(sb);
                // A null result prints nothing, so a void static method shows just its name and
                // arguments.
                if (Error is null && Result is not null) sb.Append(" = ").Append(Format(Result));
                break;
            case AndroidCallKind.GetCurrentActivity:
                sb.Append("currentActivity");
                if (Error is null) sb.Append(" = ").Append(Format(Result));
                break;
        }
        // A failed call ends with the exception's type name, for example "class a.B !!
        // AndroidClassNotFoundException".
        if (Error is not null) sb.Append(" !! ").Append(Error.GetType().Name);
        return sb.ToString();
    }

    private void AppendArguments(StringBuilder sb)
    {
        sb.Append('(');
        for (int i = 0; i < Arguments.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(Format(Arguments[i]));
        }
        sb.Append(')');
    }

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; the other way round, the backslash added
    /// for a quote would be doubled too. Numbers use the invariant culture, so 0.5 prints as "0.5"
    /// on every machine and transcripts can be compared as text.
    /// </summary>
    internal static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "?",
    };
}

/// <summary>
/// The Android bridge double: records every call in order and answers from a table of known
/// classes (by default the ones a plain-text share needs). Like the runtime, it throws
/// <see cref="AndroidClassNotFoundException"/> for an unknown class and
/// <see cref="AndroidMemberNotFoundException"/> for an unknown field, constructor or method or
/// for arguments no overload takes. Methods returning their own class give back the receiver
/// (the builder style of Intent's setters); other object results are new objects.
/// </summary>
public sealed class RecordingAndroidBridge : IAndroidBridge
{
    /// <summary>The engine's player activity class; its static "currentActivity" is the foreground activity.</summary>
    public const string PlayerActivityClassName = IAndroidBridge.PlayerActivityClassName;

    private readonly Dictionary<string, AndroidClassInfo> _classes = new(StringComparer.Ordinal);
    private readonly List<AndroidCall> _calls = new();
    /// <summary>
    /// Objects this bridge created, compared by identity, so an equal-looking object from another
    /// bridge is not taken for one of its own.
    /// </summary>
    private readonly HashSet<AndroidObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, (string JavaClass, string Message)> _faults = new(StringComparer.Ordinal);
    /// <summary>
    /// The activity is held here and not in the set above, so Call has to test for it separately.
    /// It carries number 0, while created objects count from 1.
    /// </summary>
    private AndroidObject? _activity;
    private int _nextObjectId = 1;

    /// <summary>A bridge that knows <paramref name="classes"/>, or <see cref="StandardClasses"/> when none are given.</summary>
    public RecordingAndroidBridge(IEnumerable<AndroidClassInfo>? classes = null)
    {
        foreach (var c in classes ?? StandardClasses())
            if (!_classes.TryAdd(c.Name, c)) throw new ArgumentException($"Android class '{c.Name}' is listed twice.", nameof(classes));
        // A second pass, once all classes are in the table, so a subclass may be listed before its
        // superclass.
        foreach (var c in _classes.Values)
        {
            int depth = 0;
            for (var s = c.SuperclassName; s is not null; s = _classes[s].SuperclassName)
            {
                if (!_classes.ContainsKey(s))
                    throw new ArgumentException($"Android class '{c.Name}' extends '{s}', which is not listed.", nameof(classes));
                // Stops a circular chain, which would otherwise loop forever. If A extends B and B
                // extends A, two classes are listed and the third step raises depth to 3, which is
                // over 2, so it throws.
                if (++depth > _classes.Count)
                    throw new ArgumentException($"Android class '{c.Name}' is its own ancestor.", nameof(classes));
            }
        }
    }

    /// <summary>Every call so far, in order, including those that threw.</summary>
    public IReadOnlyList<AndroidCall> Calls => _calls;

    /// <summary>The calls as readable lines (see <see cref="AndroidCall.ToString"/>).</summary>
    public IReadOnlyList<string> Transcript => _calls.Select(c => c.ToString()).ToList();

    /// <summary>The instance-method calls made on one object, in order.</summary>
    public IReadOnlyList<AndroidCall> CallsOn(AndroidObject target) =>
        _calls.Where(c => c.Kind == AndroidCallKind.Call && ReferenceEquals(c.Target, target)).ToList();

    /// <summary>The classes this bridge knows.</summary>
    public IReadOnlyCollection<AndroidClassInfo> Classes => _classes.Values;

    /// <summary>Makes every later call of that method (instance or static) throw, as Android code would.</summary>
    public void ThrowOnCall(string methodName, string javaExceptionClass, string message = "")
    {
        // Keyed by name alone, so it covers that name's overloads on all classes. Setting it again
        // replaces the earlier exception.
        _faults[methodName] = (javaExceptionClass, message);
    }

    /// <summary>
    /// Empties the log and nothing else: faults stay set, earlier objects remain valid targets, and
    /// numbering goes on from where it was.
    /// </summary>
    public void Clear() => _calls.Clear();

    /// <summary>
    /// Intent with its action, type and extra names, a context that starts activities, and the
    /// player activity: enough for a plain-text share, directly or through a chooser.
    /// </summary>
    public static IReadOnlyList<AndroidClassInfo> StandardClasses()
    {
        const string intent = "android.content.Intent";
        const string str = "java.lang.String";
        const string chars = "java.lang.CharSequence";
        // Activity and the player activity declare no members of their own; startActivity is found
        // on them through Context. A string or null passed as putExtra's second argument takes the
        // String overload, which is listed before the CharSequence one.
        return new[]
        {
            new AndroidClassInfo(intent)
                .WithStaticString("ACTION_SEND", "android.intent.action.SEND")
                .WithStaticString("ACTION_CHOOSER", "android.intent.action.CHOOSER")
                .WithStaticString("EXTRA_SUBJECT", "android.intent.extra.SUBJECT")
                .WithStaticString("EXTRA_TEXT", "android.intent.extra.TEXT")
                .WithStaticString("EXTRA_TITLE", "android.intent.extra.TITLE")
                .WithConstructor()
                .WithConstructor(str)
                .WithMethod("setAction", intent, str)
                .WithMethod("setType", intent, str)
                .WithMethod("putExtra", intent, str, str)
                .WithMethod("putExtra", intent, str, chars)
                .WithMethod("putExtra", intent, str, "int")
                .WithMethod("putExtra", intent, str, "boolean")
                .WithStaticMethod("createChooser", intent, intent, chars),
            new AndroidClassInfo("android.content.Context")
                .WithMethod("startActivity", "void", intent),
            new AndroidClassInfo("android.app.Activity", "android.content.Context"),
            new AndroidClassInfo(PlayerActivityClassName, "android.app.Activity"),
        };
    }

    public AndroidClass GetClass(string className)
    {
        // Null checks stand outside Run, so a null name throws without leaving an entry in the
        // log.
        ArgumentNullException.ThrowIfNull(className);
        return Run(AndroidCallKind.GetClass, className, null, Array.Empty<object?>(), null, () =>
        {
            RequireClass(className);
            return new AndroidClass(className);
        });
    }

    public string? GetStaticString(AndroidClass androidClass, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(androidClass);
        ArgumentNullException.ThrowIfNull(fieldName);
        return Run(AndroidCallKind.GetStaticString, androidClass.Name, fieldName, Array.Empty<object?>(), null, () =>
        {
            // Searches the class and then its ancestors, so the nearest declaration wins.
            // TryGetValue lets a field holding null return null instead of counting as missing.
            for (var c = RequireClass(androidClass.Name); c is not null; c = Superclass(c))
                if (c.StaticStrings.TryGetValue(fieldName, out var value)) return value;
            throw new AndroidMemberNotFoundException(androidClass.Name, fieldName, $"static String field '{fieldName}'");
        });
    }

    public AndroidObject NewObject(string className, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(className);
        // In C#, passing a bare null to a params parameter gives a null array; here it counts as
        // one null argument.
        arguments ??= new object?[] { null };
        // The log keeps this copy, so a caller that reuses its array afterwards does not alter the
        // recorded call.
        var args = (object?[])arguments.Clone();
        return Run(AndroidCallKind.NewObject, className, "<init>", args, null, () =>
        {
            var info = RequireClass(className);
            // Looks at the class's own constructors and not its ancestors', as Java does not
            // inherit constructors.
            if (!info.Constructors.Any(m => Accepts(m, args)))
                throw new AndroidMemberNotFoundException(className, "<init>", $"constructor {Describe(className, args)}");
            return Create(className);
        });
    }

    public object? Call(AndroidObject target, string methodName, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(methodName);
        // Thrown before Run, so a foreign target is a caller's mistake that never appears in the
        // log.
        if (!_objects.Contains(target) && !ReferenceEquals(target, _activity))
            throw new ArgumentException($"'{target}' was not made by this bridge.", nameof(target));
        arguments ??= new object?[] { null };
        var args = (object?[])arguments.Clone();
        return Run(AndroidCallKind.Call, target.ClassName, methodName, args, target, () =>
        {
            for (var c = RequireClass(target.ClassName); c is not null; c = Superclass(c))
                foreach (var m in c.Methods)
                    if (m.Name == methodName && Accepts(m, args))
                    {
                        // Comes after the overload match, so a call with wrong arguments still
                        // reports a missing member, even when a fault is set for that name.
                        ThrowIfFaulted(methodName);
                        // The receiver also comes back when the return type is one of its
                        // ancestors. Intent#1.setType("text/plain") returns Intent#1, while
                        // startActivity is "void" and gives null.
                        return IsSameOrSubclass(target.ClassName, m.ReturnType) ? target : DefaultResult(m.ReturnType);
                    }
            throw new AndroidMemberNotFoundException(target.ClassName, methodName, $"method {Describe(methodName, args)}");
        });
    }

    public object? CallStatic(AndroidClass androidClass, string methodName, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(androidClass);
        ArgumentNullException.ThrowIfNull(methodName);
        arguments ??= new object?[] { null };
        var args = (object?[])arguments.Clone();
        return Run(AndroidCallKind.CallStatic, androidClass.Name, methodName, args, null, () =>
        {
            for (var c = RequireClass(androidClass.Name); c is not null; c = Superclass(c))
                foreach (var m in c.StaticMethods)
                    if (m.Name == methodName && Accepts(m, args))
                    {
                        ThrowIfFaulted(methodName);
                        // There is no receiver to hand back, so an object result is a new one:
                        // createChooser called with Intent#1 yields another Intent with the next
                        // number.
                        return DefaultResult(m.ReturnType);
                    }
            throw new AndroidMemberNotFoundException(androidClass.Name, methodName, $"static method {Describe(methodName, args)}");
        });
    }

    public AndroidObject GetCurrentActivity() =>
        Run(AndroidCallKind.GetCurrentActivity, PlayerActivityClassName, "currentActivity", Array.Empty<object?>(), null, () =>
        {
            // Needed for a bridge built with its own class list: without the player activity in
            // it, this call fails as for any unknown class.
            RequireClass(PlayerActivityClassName);
            // One activity for the whole run, like the player's foreground activity.
            return _activity ??= new AndroidObject(PlayerActivityClassName, 0);
        });

    // ---- the table ------------------------------------------------------------------------

    private T Run<T>(AndroidCallKind kind, string className, string? member, object?[] args, AndroidObject? target, Func<T> body)
    {
        // The entry is added after the body has run, because it holds the result or the error.
        // Exceptions other than AndroidBridgeException pass through unlogged. The bare throw keeps
        // the original stack trace.
        try
        {
            var result = body();
            _calls.Add(new AndroidCall(kind, className, member, args, target, result, null));
            return result;
        }
        catch (AndroidBridgeException e)
        {
            _calls.Add(new AndroidCall(kind, className, member, args, target, null, e));
            throw;
        }
    }

    private AndroidClassInfo RequireClass(string className) =>
        _classes.TryGetValue(className, out var info) ? info : throw new AndroidClassNotFoundException(className);

    /// <summary>
    /// Null marks the top of the chain and ends the callers' loops. The constructor has already
    /// checked that a named superclass is listed.
    /// </summary>
    private AndroidClassInfo? Superclass(AndroidClassInfo c) =>
        c.SuperclassName is null ? null : RequireClass(c.SuperclassName);

    /// <summary>
    /// Objects that may later be call targets must be made here, since adding them to the set is
    /// what makes Call accept them.
    /// </summary>
    private AndroidObject Create(string className)
    {
        var obj = new AndroidObject(className, _nextObjectId++);
        _objects.Add(obj);
        return obj;
    }

    private void ThrowIfFaulted(string methodName)
    {
        if (_faults.TryGetValue(methodName, out var f)) throw new AndroidCallException(f.JavaClass, f.Message);
    }

    /// <summary>
    /// The count must match exactly; there is no support for Java's variable-length parameters.
    /// </summary>
    private bool Accepts(AndroidMethodInfo m, object?[] args)
    {
        if (m.ParameterTypes.Count != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
            if (!Fits(args[i], m.ParameterTypes[i])) return false;
        return true;
    }

    /// <summary>
    /// Matching is strict, with no widening or boxing: an int does not fit "long" or
    /// "java.lang.Object". Null fits any type that is not primitive, and values of other C# types
    /// fit nothing.
    /// </summary>
    private bool Fits(object? arg, string type) => arg switch
    {
        null => !IsPrimitive(type),
        string => type is "java.lang.String" or "java.lang.CharSequence" or "java.lang.Object",
        bool => type == "boolean",
        int => type == "int",
        long => type == "long",
        float => type == "float",
        double => type == "double",
        AndroidObject o => type == "java.lang.Object" || IsSameOrSubclass(o.ClassName, type),
        _ => false,
    };

    /// <summary>
    /// An unlisted class simply ends the chain here instead of throwing, since a method's result
    /// may be of a class the table does not describe.
    /// </summary>
    private bool IsSameOrSubclass(string className, string type)
    {
        for (string? c = className; c is not null; c = _classes.TryGetValue(c, out var info) ? info.SuperclassName : null)
            if (c == type) return true;
        return false;
    }

    private static bool IsPrimitive(string type) => type is "int" or "boolean" or "long" or "float" or "double" or "void";

    /// <summary>
    /// The literals' types matter because the result is boxed: a "long" method must give 0L, as
    /// unboxing an int to long would throw. Any other name becomes a new object even if its class
    /// is unlisted, though calling a method on that object then throws
    /// AndroidClassNotFoundException.
    /// </summary>
    private object? DefaultResult(string returnType) => returnType switch
    {
        "void" => null,
        "int" => 0,
        "boolean" => false,
        "long" => 0L,
        "float" => 0f,
        "double" => 0d,
        "java.lang.String" or "java.lang.CharSequence" => "",
        _ => Create(returnType),
    };

    private static string Describe(string name, object?[] args) => AndroidSignature.Describe(name, args);
}
