/*
 * Turns script text into a list of typed steps, one for each line that carries a command. Parse
 * splits and numbers the lines, ParseLine chooses the step by the first word, and small helpers
 * convert the words after it. The helpers get a delegate that already knows the line number and
 * builds the ScriptException, so they can report a mistake without being told where it is. The
 * first such exception leaves Parse at once, and no partial Script is returned. Call targets are
 * resolved here against the catalogue, so a CallStep carries the operation itself and not its
 * name.
 */
using System.Globalization;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>
/// Reads a script: one command a line, words separated by spaces; blank lines and lines starting
/// with '#' are skipped. Every line is checked before anything runs, so a mistake on the last line
/// does not leave half a run behind. Classes and operations are checked here too; scene and object
/// names depend on the running game and are checked by the runner.
/// </summary>
public static class ScriptParser
{
    /// <summary>Longest wait a script may ask for: a day of game time.</summary>
    public const double MaxWaitSeconds = 86400;

    /// <summary>The same day counted in frames of 1/60 s.</summary>
    public const long MaxFrames = 86400L * 60;

    /// <summary>
    /// ParseLine dispatches through its own switch; here this list only fills the unknown-command
    /// message. A new command needs an entry in both.
    /// </summary>
    public static readonly string[] Commands = { "scene", "call", "click", "tap", "key", "pad", "stick", "wait", "frames", "dump" };

    /// <exception cref="ScriptException">The first line that is wrong, with what is wrong with it.</exception>
    public static Script Parse(string text, BehaviourCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(catalog);
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting on '\n' alone leaves a '\r' at the end of lines from Windows files;
            // trimming removes it along with any indentation.
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            steps.Add(ParseLine(i + 1, line, catalog));
        }
        return new Script(steps);
    }

    /// <summary>
    /// Expects a trimmed, non-empty line, which Parse ensures; otherwise words[0] could be missing.
    /// </summary>
    private static ScriptStep ParseLine(int lineNumber, string line, BehaviourCatalog catalog)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string command = words[0];
        var args = words.AsSpan(1);
        // Returns the exception instead of throwing it, so each caller writes "throw" and the
        // compiler sees that the path ends there.
        Exception Fail(string problem) => new ScriptException(lineNumber, problem);

        switch (command)
        {
            case "scene":
                if (args.Length != 1) throw Fail("scene takes one scene name: scene NAME");
                return new LoadSceneStep(lineNumber, args[0]);

            case "call":
                return ParseCall(lineNumber, args, catalog, Fail);

            case "click":
                // The rest of the line is the name, so that names with spaces can be clicked too.
                if (args.Length == 0) throw Fail("click takes the name of a UI object: click NAME");
                // Cut from the line rather than joined from the words, so spacing inside the name
                // survives.
                return new ClickStep(lineNumber, line["click".Length..].Trim());

            case "tap":
                if (args.Length != 2) throw Fail("tap takes a point of the 1280x720 canvas: tap X Y");
                float x = CanvasCoordinate(args[0], UiSystem.ReferenceSize.X, "X", Fail);
                float y = CanvasCoordinate(args[1], UiSystem.ReferenceSize.Y, "Y", Fail);
                return new TapStep(lineNumber, new Vector2(x, y));

            case "key":
                if (args.Length is < 1 or > 2) throw Fail("key takes one key name, then down or up to hold it or let it go: key NAME [down|up] (Escape, for instance)");
                var key = KeyNamed(args[0], Fail);
                return args.Length == 1 ? new KeyStep(lineNumber, key) : new KeyHoldStep(lineNumber, key, DownOrUp("key", args[1], Fail));

            case "pad":
                if (args.Length is < 1 or > 2) throw Fail("pad takes one gamepad button, then down or up to hold it or let it go: pad BUTTON [down|up] (A, for instance)");
                var button = ButtonNamed(args[0], Fail);
                return args.Length == 1 ? new PadStep(lineNumber, button) : new PadHoldStep(lineNumber, button, DownOrUp("pad", args[1], Fail));

            case "stick":
                if (args.Length != 2) throw Fail("stick takes where the left stick is held, each axis from -1 to 1, right and up positive: stick X Y (stick 0 0 centres it)");
                return new StickStep(lineNumber, StickAxis(args[0], "X", Fail), StickAxis(args[1], "Y", Fail));

            case "wait":
                // The comparison is negated so that NaN is refused too: "seconds > MaxWaitSeconds"
                // would be false for it and let it through.
                if (args.Length != 1 || !double.TryParse(args[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                    || !(seconds <= MaxWaitSeconds))
                    throw Fail($"wait takes a number of seconds from 0 to {MaxWaitSeconds.ToString(CultureInfo.InvariantCulture)}: wait SECONDS{Was(args)}");
                // A wait of 0.51 s is 30.6 frames and becomes 31, while 0 stays 0. FramesFor takes
                // off a millionth of a frame before rounding up, so a floating-point error just
                // above a whole number does not add a frame.
                return new FramesStep(lineNumber, FramesFor(seconds));

            case "frames":
                // NumberStyles.None accepts digits only, so a minus sign fails the parse, as does
                // a number too large for a long.
                if (args.Length != 1 || !long.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames > MaxFrames)
                    throw Fail($"frames takes a whole number of frames from 0 to {MaxFrames.ToString(CultureInfo.InvariantCulture)}: frames N{Was(args)}");
                return new FramesStep(lineNumber, frames);

            case "dump":
                if (args.Length != 0) throw Fail("dump takes nothing after it");
                return new DumpStep(lineNumber);

            default:
                throw Fail($"unknown command '{command}' (the commands are {string.Join(", ", Commands)})");
        }
    }

    /// <summary>Frames of 1/60 s covering that much game time, rounded up to whole frames.</summary>
    public static long FramesFor(double seconds) => (long)Math.Ceiling(seconds * 60 - 1e-6);

    private static CallStep ParseCall(int lineNumber, ReadOnlySpan<string> args, BehaviourCatalog catalog, Func<string, Exception> fail)
    {
        const string usage = "call takes CLASS.OPERATION or OBJECT:CLASS.OPERATION, then a whole number when the operation needs one";
        if (args.Length is < 1 or > 2) throw fail(usage);

        string target = args[0];
        string? objectName = null;
        // The last colon separates the object, so its name may hold colons itself: "a:b:Menu.Open"
        // gives object "a:b" and target "Menu.Open".
        int colon = target.LastIndexOf(':');
        if (colon >= 0)
        {
            objectName = target[..colon];
            target = target[(colon + 1)..];
        }
        int dot = target.LastIndexOf('.');
        // Refuses a missing dot (-1), an empty class (".Open"), an empty operation ("Menu.") and
        // an empty object (":Menu.Open").
        if (dot <= 0 || dot == target.Length - 1 || objectName is { Length: 0 }) throw fail($"{usage}, not '{args[0]}'");

        // Null means no number was written, which differs from a written 0; the operation lookup
        // below is told which case it is.
        int? argument = null;
        if (args.Length == 2)
        {
            if (!int.TryParse(args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                throw fail($"'{args[1]}' is not a whole number from {int.MinValue} to {int.MaxValue}");
            argument = value;
        }

        var type = catalog.Find(target[..dot], fail);
        var operation = BehaviourCatalog.Operation(type, target[(dot + 1)..], argument is not null, fail);
        return new CallStep(lineNumber, objectName, operation, argument);
    }

    private static float CanvasCoordinate(string text, float size, string axis, Func<string, Exception> fail)
    {
        string limit = size.ToString(CultureInfo.InvariantCulture);
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out float value))
            throw fail($"tap: {axis} must be a number from 0 to {limit}, not '{text}'");
        // Both edges are allowed, and the negated test refuses NaN as well.
        if (!(value >= 0 && value <= size))
            throw fail($"tap: {axis} {text} lies outside the 1280x720 canvas (0 to {limit})");
        return value;
    }

    private static Key KeyNamed(string name, Func<string, Exception> fail)
    {
        // Compares names rather than using Enum.TryParse, which would also accept numeric values.
        // Case is ignored, unlike in the command words.
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase)) return key;
        var names = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => k.ToString());
        throw fail($"unknown key '{name}' (the keys are {string.Join(", ", names)})");
    }

    private static PadButton ButtonNamed(string name, Func<string, Exception> fail)
    {
        foreach (var button in Enum.GetValues<PadButton>())
            if (string.Equals(button.ToString(), name, StringComparison.OrdinalIgnoreCase)) return button;
        throw fail($"unknown gamepad button '{name}' (the buttons are {string.Join(", ", Enum.GetValues<PadButton>())})");
    }

    /// <summary>
    /// The match is exact, so "Down" is refused even though key and button names ignore case.
    /// </summary>
    private static bool DownOrUp(string command, string word, Func<string, Exception> fail) => word switch
    {
        "down" => true,
        "up" => false,
        _ => throw fail($"{command}: after the name comes down or up, not '{word}'"),
    };

    private static float StickAxis(string text, string axis, Func<string, Exception> fail)
    {
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out float value)
            || !(value >= -1 && value <= 1))
            throw fail($"stick: {axis} must be a number from -1 to 1, not '{text}'");
        return value;
    }

    /// <summary>
    /// Ends a message with what was written, words rejoined by single spaces: "wait 5 s" adds ",
    /// not '5 s'". Without arguments it adds nothing.
    /// </summary>
    private static string Was(ReadOnlySpan<string> args) => args.Length == 0 ? "" : $", not '{string.Join(' ', args.ToArray())}'";
}
