namespace Palisade.Engine;

/// <summary>
/// The bridge to the Android runtime: class handles by fully qualified name, static string
/// fields, new objects, method calls by name and the application's current activity.
/// Arguments are passed as <see cref="string"/>, <see cref="int"/>, <see cref="long"/>,
/// <see cref="bool"/>, <see cref="float"/>, <see cref="double"/>, <see cref="AndroidObject"/> or null;
/// the overload is chosen by the runtime from their types. Errors raised on the Android side
/// surface as <see cref="AndroidBridgeException"/>s and are not caught here.
/// </summary>
/// <remarks>
/// A platform without an Android runtime either stands in for the part the game uses (the desktop
/// takes plain-text send requests itself) or leaves the bridge unavailable
/// (<see cref="UnavailableAndroidBridge"/>): every call throws <see cref="AndroidBridgeUnavailableException"/>,
/// so a share control ends its callback with a clear error line instead of a null reference.
/// </remarks>
public interface IAndroidBridge
{
    /// <summary>The engine's player activity class; its static "currentActivity" is the foreground activity.</summary>
    const string PlayerActivityClassName = "com.palisade.engine.PlayerActivity";

    /// <summary>A handle on the class; <see cref="AndroidClassNotFoundException"/> when there is none.</summary>
    AndroidClass GetClass(string className);

    /// <summary>The value of a static string field of the class (null when the field holds null).</summary>
    string? GetStaticString(AndroidClass androidClass, string fieldName);

    /// <summary>A new object of the class, built by the constructor that takes these arguments.</summary>
    AndroidObject NewObject(string className, params object?[] arguments);

    /// <summary>Calls a method of the object; the result is null for void methods.</summary>
    object? Call(AndroidObject target, string methodName, params object?[] arguments);

    /// <summary>Calls a static method of the class; the result is null for void methods.</summary>
    object? CallStatic(AndroidClass androidClass, string methodName, params object?[] arguments);

    /// <summary>The application's foreground activity (the player activity's static "currentActivity").</summary>
    AndroidObject GetCurrentActivity();
}

/// <summary>A handle on an Android class.</summary>
public sealed class AndroidClass
{
    public AndroidClass(string name, object? native = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Native = native;
    }

    /// <summary>Fully qualified name, e.g. "android.content.Intent".</summary>
    public string Name { get; }

    /// <summary>What the bridge behind it needs to reach the class.</summary>
    public object? Native { get; }

    public override string ToString() => Name;
}

/// <summary>A handle on an object living in the Android runtime.</summary>
public sealed class AndroidObject
{
    public AndroidObject(string className, object? native = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ClassName = className;
        Native = native;
    }

    /// <summary>Fully qualified name of the object's class.</summary>
    public string ClassName { get; }

    /// <summary>What the bridge behind it needs to reach the object.</summary>
    public object? Native { get; }

    public override string ToString()
    {
        int dot = ClassName.LastIndexOf('.');
        var shortName = dot >= 0 ? ClassName[(dot + 1)..] : ClassName;
        return Native is null ? shortName : $"{shortName}#{Native}";
    }
}

/// <summary>An error raised by or on the way to the Android runtime.</summary>
public class AndroidBridgeException : Exception
{
    public AndroidBridgeException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>The runtime has no class of that name.</summary>
public sealed class AndroidClassNotFoundException : AndroidBridgeException
{
    public AndroidClassNotFoundException(string className)
        : base($"Android class '{className}' was not found.") => ClassName = className;

    public string ClassName { get; }
}

/// <summary>The class has no field, constructor or method of that name taking those arguments.</summary>
public sealed class AndroidMemberNotFoundException : AndroidBridgeException
{
    public AndroidMemberNotFoundException(string className, string memberName, string description)
        : base($"Android class '{className}' has no {description}.")
    {
        ClassName = className;
        MemberName = memberName;
    }

    public string ClassName { get; }

    public string MemberName { get; }
}

/// <summary>An exception thrown by Android code during a call, named by its Java class.</summary>
public sealed class AndroidCallException : AndroidBridgeException
{
    public AndroidCallException(string javaExceptionClass, string message)
        : base($"{javaExceptionClass}: {message}") => JavaExceptionClass = javaExceptionClass;

    public string JavaExceptionClass { get; }
}

/// <summary>There is no Android runtime on this platform.</summary>
public sealed class AndroidBridgeUnavailableException : AndroidBridgeException
{
    public AndroidBridgeUnavailableException(string operation)
        : base($"The Android bridge is not available on this platform ({operation}).") { }
}

/// <summary>The bridge where there is no Android runtime (the desktop): every call throws.</summary>
public sealed class UnavailableAndroidBridge : IAndroidBridge
{
    public AndroidClass GetClass(string className) => throw new AndroidBridgeUnavailableException($"class '{className}'");

    public string? GetStaticString(AndroidClass androidClass, string fieldName) =>
        throw new AndroidBridgeUnavailableException($"field '{androidClass?.Name}.{fieldName}'");

    public AndroidObject NewObject(string className, params object?[] arguments) =>
        throw new AndroidBridgeUnavailableException($"new '{className}'");

    public object? Call(AndroidObject target, string methodName, params object?[] arguments) =>
        throw new AndroidBridgeUnavailableException($"method '{target?.ClassName}.{methodName}'");

    public object? CallStatic(AndroidClass androidClass, string methodName, params object?[] arguments) =>
        throw new AndroidBridgeUnavailableException($"method '{androidClass?.Name}.{methodName}'");

    public AndroidObject GetCurrentActivity() => throw new AndroidBridgeUnavailableException("current activity");
}

/// <summary>How a bridge names a call's arguments in its errors, in the runtime's own terms.</summary>
public static class AndroidSignature
{
    /// <summary>The call as the runtime would look it up, e.g. <c>putExtra(java.lang.String, int)</c>.</summary>
    public static string Describe(string name, IReadOnlyList<object?> arguments)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(arguments);
        var sb = new System.Text.StringBuilder(name).Append('(');
        for (int i = 0; i < arguments.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(JavaTypeOf(arguments[i]));
        }
        return sb.Append(')').ToString();
    }

    /// <summary>The Java type an argument is passed as ("null" for null).</summary>
    public static string JavaTypeOf(object? argument) => argument switch
    {
        null => "null",
        string => "java.lang.String",
        bool => "boolean",
        int => "int",
        long => "long",
        float => "float",
        double => "double",
        AndroidObject o => o.ClassName,
        var other => other.GetType().FullName ?? other.GetType().Name,
    };
}
