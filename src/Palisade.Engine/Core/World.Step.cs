namespace Palisade.Engine;

/// <summary>The frame: what <see cref="Step"/> runs, in its fixed order.</summary>
public sealed partial class World
{
    private List<Behaviour> _firstFrameQueue = new();
    private List<Behaviour> _firstFrameSpare = new();
    private readonly List<Behaviour> _everyFrame = new();
    private readonly List<Behaviour> _physicsStep = new();
    private readonly List<Behaviour> _lateFrame = new();
    private double _physicsAccumulator;
    private bool _listsNeedCompaction;

    /// <summary>
    /// Runs <paramref name="unscaledDelta"/> real seconds (at most <see cref="GameTime.MaxDeltaTime"/>):
    /// one frame, or at a time scale above 1 <see cref="GameTime.FramesPerStep"/> frames sharing the
    /// real time equally, so that a faster game runs more frames of the usual length rather than
    /// longer ones.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        unscaledDelta = MathF.Min(unscaledDelta, GameTime.MaxDeltaTime);
        Time.BeginStep(unscaledDelta);
        Input.BeginStep();
        Ui.BeginStep();
        int frames = Time.FramesPerStep;
        float share = unscaledDelta / frames;
        for (int i = 0; i < frames; i++) StepFrame(share);
    }

    /// <summary>One frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    private void StepFrame(float unscaledDelta)
    {
        // 1. A requested scene switch takes effect.
        Scenes.ApplyRequests();

        Time.BeginFrame(unscaledDelta);
        AdvancePlatform();

        // 2. Input is sampled; the UI sees the pointer first, then the keys' and the gamepad's focus.
        Physics.BeginFrame();
        Input.Sample();
        Ui.ProcessPointer();
        Ui.ProcessFocus();

        // 3. Physics, once per 0.02 s of scaled time gathered.
        RunPhysics();

        // 4. First frames of behaviours that have not had theirs.
        RunFirstFrames();

        // 5. Every-frame callbacks.
        int n = _everyFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _everyFrame[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnEveryFrame(); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnEveryFrame), e); }
        }

        // 6. Timed sequences and delayed calls that are due.
        Sequences.RunDue();

        // 7. Animation controllers.
        Animation.Advance(Time.DeltaTime);

        // 8. Late-frame callbacks.
        n = _lateFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateFrame[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnLateFrame(); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnLateFrame), e); }
        }

        // 9. Removals due at the end of the frame.
        RunRemovals();
    }

    /// <summary>
    /// The platform's own clocks (a video's countdown). A video that ends here raises the game's
    /// handlers of its end; what they throw is reported like any callback's error, and the frame goes on.
    /// </summary>
    private void AdvancePlatform()
    {
        try { Platform.AdvanceFrame(Time.UnscaledDeltaTime); }
        catch (Exception e)
        {
            CallbackErrorCount++;
            Log.Error($"{e.GetType().Name} in the platform's frame (the end of a video): {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
    }

    private void RunPhysics()
    {
        _physicsAccumulator += Time.DeltaTime;
        const double step = GameTime.FixedDeltaTime;
        while (_physicsAccumulator >= step - 1e-7)
        {
            _physicsAccumulator -= step;
            Time.EnterPhysicsStep();
            try
            {
                int n = _physicsStep.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = _physicsStep[i];
                    if (!b.IsActiveAndEnabled) continue;
                    try { b.OnPhysicsStep(); }
                    catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnPhysicsStep), e); }
                }
                Physics.Step(GameTime.FixedDeltaTime);
            }
            finally
            {
                Time.LeavePhysicsStep();
            }
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
        Time.SetStepProgress(_physicsAccumulator);
    }

    private void RunFirstFrames()
    {
        var batch = _firstFrameQueue;
        _firstFrameQueue = _firstFrameSpare;
        foreach (var b in batch)
        {
            b.QueuedForFirstFrame = false;
            if (!b.IsActiveAndEnabled || b.FirstFrameDone) continue;
            b.FirstFrameDone = true;
            try { b.OnFirstFrame(); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnFirstFrame), e); }
            var o = b.Overrides;
            if ((o & BehaviourCallbacks.EveryFrame) != 0) _everyFrame.Add(b);
            if ((o & BehaviourCallbacks.PhysicsStep) != 0) _physicsStep.Add(b);
            if ((o & BehaviourCallbacks.LateFrame) != 0) _lateFrame.Add(b);
        }
        batch.Clear();
        _firstFrameSpare = batch;
    }

    private void RunRemovals()
    {
        var now = Time.Now;
        for (int i = _removeLater.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _removeLater[i];
            if (!obj.Exists)
            {
                _removeLater.RemoveAt(i);
                continue;
            }
            if (now >= due - Scheduler.TimeTolerance)
            {
                _removeLater.RemoveAt(i);
                Remove(obj);
            }
        }
        if (_removeAtEnd.Count > 0)
        {
            // Removal callbacks may request further removals; those are taken in the same pass.
            for (int i = 0; i < _removeAtEnd.Count; i++) DestroyTree(_removeAtEnd[i]);
            _removeAtEnd.Clear();
        }
        if (_listsNeedCompaction)
        {
            _everyFrame.RemoveAll(static b => !b.Exists);
            _physicsStep.RemoveAll(static b => !b.Exists);
            _lateFrame.RemoveAll(static b => !b.Exists);
            _listsNeedCompaction = false;
        }
    }

    /// <summary>Delivers a trigger contact to the enabled behaviours of the collider's object.</summary>
    internal void DeliverTriggerContact(Collider2D self, Collider2D other)
    {
        var obj = self.SceneObject;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnTriggerContact(other); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnTriggerContact), e); }
        }
    }
}
