namespace Palisade.Engine;

/// <summary>
/// What a world's next frame starts from besides its objects and its store: where the random
/// sequence stands, the clock (game and real time, frames, time scale, the physics time gathered
/// towards the next step), the last frame's input, which the next frame's presses and releases
/// compare with, and where the aim stood (<see cref="AimState"/>). Read between two frames with <see cref="World.CaptureOrigin"/>; a fresh world given
/// it with <see cref="World.ResumeFrom"/>, the same store and the same scene runs the frames that
/// follow exactly as the first world did.
/// </summary>
public readonly record struct FrameOrigin(
    GameRandomState Random,
    double Now,
    double UnscaledNow,
    long FrameCount,
    float TimeScale,
    double PhysicsBacklog,
    InputFrame? LastInput,
    AimState Aim = default)
{
    /// <summary>
    /// True for values a world can stand at: a random state not all zeros, finite times of 0 or more,
    /// a time scale of 0 or more, less than one physics step gathered, a last sample and an aim of finite numbers.
    /// </summary>
    public bool IsReachable =>
        (Random.S0 | Random.S1 | Random.S2 | Random.S3) != 0
        && Now >= 0 && double.IsFinite(Now) && UnscaledNow >= 0 && double.IsFinite(UnscaledNow)
        && FrameCount >= 0 && TimeScale >= 0 && float.IsFinite(TimeScale)
        && PhysicsBacklog >= 0 && PhysicsBacklog <= GameTime.FixedDeltaTime
        && (LastInput is not { } last || (float.IsFinite(last.PointerPosition.X) && float.IsFinite(last.PointerPosition.Y) && float.IsFinite(last.ScrollDelta)))
        && Aim.IsReachable;
}

public sealed partial class World
{
    /// <summary>Where the next frame starts from (call between frames, not inside <see cref="Step"/>).</summary>
    public FrameOrigin CaptureOrigin() =>
        new(Random.State, Time.Now, Time.UnscaledNow, Time.FrameCount, Time.TimeScale, _physicsAccumulator, Input.LastSample, Input.AimState);

    /// <summary>
    /// Carries on from an origin captured in another world: the random sequence, the clock, the
    /// last frame's input and the aim become that world's. Objects, scenes and the store are not touched.
    /// </summary>
    /// <exception cref="ArgumentException">The origin holds values no world reaches (see <see cref="FrameOrigin.IsReachable"/>).</exception>
    public void ResumeFrom(FrameOrigin origin)
    {
        if (!origin.IsReachable)
            throw new ArgumentException("The frame origin holds values no world reaches.", nameof(origin));
        Random.Restore(origin.Random);
        Time.Resume(origin.Now, origin.UnscaledNow, origin.FrameCount, origin.TimeScale);
        _physicsAccumulator = origin.PhysicsBacklog;
        Input.ContinueFrom(origin.LastInput, origin.Aim);
    }
}
