using System.Numerics;
using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>
/// Runs a script on a world at 1/60 s per frame, as a player at the window would: clicks, taps,
/// keys and the gamepad go through the world's input (a press in one frame, the release in the
/// next; a hold until let go, a stick until moved), Escape, Space
/// and 1 to 3 do what the window does with them (<see cref="GameKeys"/>), and operations are called
/// as their bound controls call them.
/// <para>
/// What the game throws is reported as the engine reports it (one error line naming the class, the
/// operation and the object) and the script goes on. What the script asks for that cannot be done
/// here (a scene, object or behaviour that is not there) ends the run with a
/// <see cref="ScriptException"/> naming the line.
/// </para>
/// </summary>
public sealed class ScriptRunner
{
    public const float FrameDelta = HeadlessFrame.Delta;

    private readonly World _world;
    private readonly ScriptSession _session;
    private readonly TextWriter _output;
    private readonly ScriptDump _dump = new();

    public ScriptRunner(World world, ScriptSession session, TextWriter output)
    {
        _world = world;
        _session = session;
        _output = output;
    }

    /// <summary>Checks the script's scene names, then runs it to the end.</summary>
    /// <exception cref="ScriptException">A line asks for something the running game does not have.</exception>
    public void Run(Script script)
    {
        Check(script);
        _world.Input.Source = _session.Input;
        foreach (var step in script.Steps) Run(step);
    }

    private void Run(ScriptStep step)
    {
        switch (step)
        {
            case LoadSceneStep s:
                LoadScene(s.Scene);
                break;
            case CallStep c:
                Call(c);
                break;
            case ClickStep c:
                Tap(_world.Ui.ScreenCentreOf(ClickTarget(c)));
                break;
            case TapStep t:
                Tap(_world.Ui.CanvasToScreen(t.CanvasPoint));
                break;
            case KeyStep k:
                _session.Input.KeyDown(k.Key);
                Frame();
                _session.Input.KeyUp(k.Key);
                Frame();
                break;
            case KeyHoldStep k:
                _session.Input.SetKey(k.Key, k.Down);
                Frame();
                break;
            case PadStep p:
                _session.Input.PadDown(p.Button);
                Frame();
                _session.Input.PadUp(p.Button);
                Frame();
                break;
            case PadHoldStep p:
                _session.Input.SetPad(p.Button, p.Down);
                Frame();
                break;
            case StickStep s:
                _session.Input.SetStick(s.X, s.Y);
                Frame();
                break;
            case FramesStep f:
                for (long i = 0; i < f.Frames; i++) Frame();
                break;
            case DumpStep:
                _output.WriteLine(_dump.Describe(_world, _session));
                _output.Flush();
                break;
            default:
                throw new InvalidOperationException($"No way to run {step.GetType().Name}.");
        }
    }

    /// <summary>Checks what can be checked before anything runs: the scenes the script loads are registered.</summary>
    /// <exception cref="ScriptException">The first line naming a scene the world does not have.</exception>
    public void Check(Script script)
    {
        var known = _world.Scenes.Registered.Select(s => s.Name).ToList();
        foreach (var step in script.Steps)
            if (step is LoadSceneStep s && !known.Contains(s.Scene, StringComparer.Ordinal))
                throw new ScriptException(s.Line, $"no scene is named '{s.Scene}' (the scenes are {string.Join(", ", known)})");
    }

    private void Call(CallStep call)
    {
        var operation = call.Operation;
        var candidates = operation.ActiveInstances(_world);
        var target = call.ObjectName is null
            ? candidates.FirstOrDefault()
            : candidates.FirstOrDefault(b => UiNames.Matches(b.SceneObject, call.ObjectName));
        if (target is null)
        {
            string scene = _world.Scenes.Current?.Name ?? "(none)";
            throw new ScriptException(call.Line, call.ObjectName is null
                ? $"no active {operation.Class.Name} in the scene '{scene}'"
                : $"no active object named '{call.ObjectName}' carries a {operation.Class.Name} in the scene '{scene}'");
        }
        try
        {
            operation.Invoke(target, call.Argument);
        }
        catch (Exception e)
        {
            // As a button reports what its bound operation throws; the script goes on.
            _world.ReportError(target, operation.Method.Name, e);
        }
    }

    private Widget ClickTarget(ClickStep click)
    {
        try
        {
            return UiView.ClickTarget(_world, click.Name);
        }
        catch (InvalidOperationException e)
        {
            throw new ScriptException(click.Line, $"click: {e.Message}");
        }
    }

    /// <summary>
    /// The finger goes down at the screen point in one frame and up in the next. The UI's own hit
    /// test decides what the press reaches: whatever lies on top at that point, as for a real finger.
    /// </summary>
    private void Tap(Vector2 screenPoint)
    {
        _session.Input.Press(screenPoint);
        Frame();
        _session.Input.Release();
        Frame();
    }

    /// <summary>One frame, with what the window does after it (<see cref="HeadlessFrame"/>).</summary>
    private void Frame() => HeadlessFrame.Run(_world, _session);

    /// <summary>As the application opens its first scene; what the scene's authoring throws is logged and the script goes on.</summary>
    private void LoadScene(string scene)
    {
        try { _world.Scenes.LoadImmediately(scene); }
        catch (Exception e) { Report($"loading the scene '{scene}'", e); }
    }

    private void Report(string what, Exception e) => HeadlessFrame.Report(_world, what, e);
}
