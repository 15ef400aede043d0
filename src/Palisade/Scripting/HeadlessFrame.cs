using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Scripting;

/// <summary>
/// One headless frame as the window runs it: the world steps, then the session's finger reaches a
/// showing video's close control (the game's input is held released meanwhile) and the game's keys
/// act (Escape and Space pause or resume a battle, 1, 2 and 3 set its speed). Scripts and the proof runners step their worlds through it, so that what a
/// player at the window gets is what they exercise.
/// </summary>
public static class HeadlessFrame
{
    public const float Delta = HeadlessRunner.DefaultFrameDelta;

    /// <summary>
    /// Runs the frame. What throws outside the game's own callbacks (the step itself, closing the
    /// video, the keys) is logged as an error, as the engine logs a callback's, and the run goes on.
    /// </summary>
    public static void Run(World world, ScriptSession session)
    {
        // No closures here: a script's waits run many frames, and a frame allocates nothing.
        try { world.Step(Delta); }
        catch (Exception e) { Report(world, $"frame {world.Time.FrameCount}", e); }
        try { session.Video.Update(world.Ui.ScreenToCanvas(session.Input.PointerPosition), session.Input.PrimaryDown); }
        catch (Exception e) { Report(world, "closing the video", e); }
        try { Keys(world); }
        catch (Exception e) { Report(world, "the keys", e); }
    }

    /// <summary>The game's keys, as the window handles them.</summary>
    private static void Keys(World world)
    {
        if (GameKeys.Describe(GameKeys.Apply(world)) is { } line) world.Log.Info(line);
    }

    /// <summary>Logs what the game threw outside its own callbacks as an error, as the engine logs those.</summary>
    public static void Report(World world, string what, Exception e) =>
        world.Log.Error($"{e.GetType().Name} in {what}: {e.Message}{Environment.NewLine}{e.StackTrace}");
}
