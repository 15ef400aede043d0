namespace Palisade.Engine;

/// <summary>
/// Game time: the frame's scaled and unscaled delta, the time scale, the fixed physics step and
/// the application's frame-rate cap. Scaled time stops while the time scale is 0.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds of scaled game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>
    /// Longest frame the world will simulate; a longer hitch (a dragged window, a slow disk) is
    /// simulated as this long, so the game slows down instead of jumping. The game's per-frame rules
    /// (walking, cool-downs, one shot per frame at most) stay close to what they do at 60 frames a
    /// second up to this length, and a frame runs at most five physics steps. The window host hands
    /// the world its raw frame time and relies on this one limit. A time scale above 1 does not
    /// lengthen frames: the world runs more of them (<see cref="FramesPerStep"/>), and a frame's
    /// scaled time is held to this limit as well.
    /// </summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>Most frames one <see cref="World.Step"/> runs, however high the time scale.</summary>
    public const int MaxFramesPerStep = 8;

    private float _timeScale = 1f;
    private bool _inPhysicsStep;
    private float _frameDelta;
    private float _stepProgress;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => _inPhysicsStep ? FixedDeltaTime * (_timeScale > 0 ? 1f : 0f) : _frameDelta;

    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Real seconds the last <see cref="World.Step"/> ran, held to <see cref="MaxDeltaTime"/>; its
    /// frames share it (<see cref="FramesPerStep"/>). A recording keeps this length, not a frame's
    /// share: stepping by it again at the same scale runs the same frames.
    /// </summary>
    public float StepDelta { get; private set; }

    /// <summary>Multiplier from real to game time; 0 freezes waits, delayed calls and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            // An infinite scale would ask for endless frames in one step.
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number, 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>
    /// Frames one <see cref="World.Step"/> runs at the current time scale: 1 up to a scale of 1, else
    /// the scale rounded up (at most <see cref="MaxFramesPerStep"/>), each taking an equal share of
    /// the real time. A battle played at 4x thus runs four frames of the usual length where it would
    /// run one: every rule sees the deltas it sees at 1x, and the same inputs by game time give the
    /// same battle.
    /// </summary>
    public int FramesPerStep => _timeScale <= 1f ? 1 : Math.Min(MaxFramesPerStep, (int)MathF.Ceiling(_timeScale));

    /// <summary>Scaled seconds since the world started.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame-rate cap the host honours; 0 or less means uncapped.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>True while physics-step callbacks and the physics update run.</summary>
    public bool InPhysicsStep => _inPhysicsStep;

    /// <summary>
    /// How far scaled time has got towards the next physics step, 0 to 1, after this frame's steps
    /// have run. Drawing places moving bodies between their last two steps by it; game rules never read it.
    /// </summary>
    public float FixedStepProgress => _stepProgress;

    internal void BeginStep(float unscaledDelta) => StepDelta = unscaledDelta;

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        unscaledDelta = MathF.Min(unscaledDelta, MaxDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = MathF.Min(unscaledDelta * _timeScale, MaxDeltaTime);
        Now += _frameDelta;
        UnscaledNow += unscaledDelta;
        FrameCount++;
    }

    /// <summary>Sets the clock to where another world's stood between two frames (see <see cref="World.ResumeFrom"/>).</summary>
    internal void Resume(double now, double unscaledNow, long frameCount, float timeScale)
    {
        TimeScale = timeScale;
        Now = now;
        UnscaledNow = unscaledNow;
        FrameCount = frameCount;
    }

    internal void EnterPhysicsStep() => _inPhysicsStep = true;

    internal void SetStepProgress(double gathered) => _stepProgress = (float)Math.Clamp(gathered / FixedDeltaTime, 0.0, 1.0);

    internal void LeavePhysicsStep() => _inPhysicsStep = false;
}
