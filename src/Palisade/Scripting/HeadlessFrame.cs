using Palisade.Engine;
using Palisade.Host;

namespace Palisade.Scripting;

/// <summary>
/// One headless frame as the window runs it: the world steps, then the session's finger reaches a
/// showing video's close control (the game's input is held released meanwhile) and Escape pauses or
/// resumes a battle. Scripts and the proof runners step their worlds through it, so that what a
/// player at the window gets is what they exercise.
/// </summary>
public static class HeadlessFrame
{
    public const float Delta = HeadlessRunner.DefaultFrameDelta;

    /// <summary>
    /// Runs the frame. What throws outside the game's own callbacks (the step itself, closing the
    /// video, the Escape key) is logged as an error, as the engine logs a callback's, and the run goes on.
    /// </summary>
    public static void Run(World world, ScriptSession session)
    {
        // No closures here: a script's waits run many frames, and a frame allocates nothing.
        try { world.Step(Delta); }
        catch (Exception e) { Report(world, $"frame {world.Time.FrameCount}", e); }
        try { session.Video.Update(world.Ui.ScreenToCanvas(session.Input.PointerPosition), session.Input.PrimaryDown); }
        catch (Exception e) { Report(world, "closing the video", e); }
        if (!world.Input.IsKeyPressed(Key.Escape)) return;
        try { Escape(world); }
        catch (Exception e) { Report(world, "the Escape key", e); }
    }

    /// <summary>Escape pauses or resumes a battle, as it does in the window.</summary>
    private static void Escape(World world)
    {
        var outcome = BattlePause.Apply(world);
        if (outcome != BattlePause.Outcome.Nothing) world.Log.Info(outcome == BattlePause.Outcome.Paused ? "Escape: battle paused" : "Escape: battle resumed");
    }

    /// <summary>Logs what the game threw outside its own callbacks as an error, as the engine logs those.</summary>
    public static void Report(World world, string what, Exception e) =>
        world.Log.Error($"{e.GetType().Name} in {what}: {e.Message}{Environment.NewLine}{e.StackTrace}");
}
