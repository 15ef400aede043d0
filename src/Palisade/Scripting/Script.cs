using System.Numerics;
using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>One command of a script, with the line of the file it came from (1 for the first line).</summary>
public abstract record ScriptStep(int Line);

/// <summary>"scene NAME": the scene replaces the current one at once, as at the application's start.</summary>
public sealed record LoadSceneStep(int Line, string Scene) : ScriptStep(Line);

/// <summary>"call [OBJECT:]CLASS.OPERATION [INT]": the operation runs on the first active behaviour of the class.</summary>
public sealed record CallStep(int Line, string? ObjectName, BehaviourOperation Operation, int? Argument) : ScriptStep(Line);

/// <summary>"click NAME": a tap on the centre of the named object's widget.</summary>
public sealed record ClickStep(int Line, string Name) : ScriptStep(Line);

/// <summary>"tap X Y": a tap at a point of the 1280x720 canvas (origin bottom-left, y up).</summary>
public sealed record TapStep(int Line, Vector2 CanvasPoint) : ScriptStep(Line);

/// <summary>"key NAME": the key goes down in one frame and up in the next.</summary>
public sealed record KeyStep(int Line, Key Key) : ScriptStep(Line);

/// <summary>"key NAME down" and "key NAME up": the key goes down (or up) and stays so; a frame runs.</summary>
public sealed record KeyHoldStep(int Line, Key Key, bool Down) : ScriptStep(Line);

/// <summary>"pad BUTTON": the gamepad's button goes down in one frame and up in the next.</summary>
public sealed record PadStep(int Line, PadButton Button) : ScriptStep(Line);

/// <summary>"pad BUTTON down" and "pad BUTTON up": the button goes down (or up) and stays so; a frame runs.</summary>
public sealed record PadHoldStep(int Line, PadButton Button, bool Down) : ScriptStep(Line);

/// <summary>"stick X Y": the gamepad's left stick is held there (each axis -1 to 1, right and up positive) until moved again; a frame runs.</summary>
public sealed record StickStep(int Line, float X, float Y) : ScriptStep(Line);

/// <summary>"wait SECONDS" and "frames N": that many frames of 1/60 s with nobody touching anything.</summary>
public sealed record FramesStep(int Line, long Frames) : ScriptStep(Line);

/// <summary>"dump": one JSON line describing what a player would see and what the game did.</summary>
public sealed record DumpStep(int Line) : ScriptStep(Line);

/// <summary>A parsed script: its commands in the order they run.</summary>
public sealed class Script
{
    public Script(IReadOnlyList<ScriptStep> steps) => Steps = steps;

    public IReadOnlyList<ScriptStep> Steps { get; }
}

/// <summary>
/// A script cannot be run as written; the message names the line and says what is wrong. What it
/// quotes of the line is shown with its control characters escaped, so a script cannot drive the
/// terminal its error is printed on.
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string problem)
        : base($"line {line}: {ShownText.Escape(problem)}")
    {
        Line = line;
        Problem = ShownText.Escape(problem);
    }

    public int Line { get; }

    /// <summary>What is wrong, without the line number.</summary>
    public string Problem { get; }
}
