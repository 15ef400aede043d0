using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Palisade.Engine;

/// <summary>What a step of a timed sequence waits for before the next step.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool nextFrame)
    {
        Seconds = seconds;
        IsNextFrame = nextFrame;
    }

    internal float Seconds { get; }

    internal bool IsNextFrame { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(0, true);

    /// <summary>Resume after this many seconds of scaled game time (in the first frame at or after that moment).</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, false);
}

/// <summary>A running timed sequence: a C# iterator the world steps between frames.</summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait> _routine;
    private double _resumeAt;
    private long _resumeAfterFrame;

    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        _routine = routine;
    }

    public Behaviour Owner { get; }

    /// <summary>False once the sequence has ended, been stopped, or died with its object.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.World.Sequences.Forget(this);
    }

    internal bool IsDue(GameTime time) =>
        time.FrameCount > _resumeAfterFrame && time.Now >= _resumeAt - Scheduler.TimeTolerance;

    /// <summary>Runs one step; returns false when the sequence is over.</summary>
    internal void Advance(GameTime time)
    {
        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch (Exception e)
        {
            Owner.World.ReportCallbackError(Owner, "sequence", e);
            more = false;
        }
        if (!IsRunning) return; // stopped from inside its own step
        if (!more)
        {
            Stop();
            return;
        }
        var wait = _routine.Current;
        _resumeAfterFrame = time.FrameCount;
        _resumeAt = wait.IsNextFrame ? 0 : time.Now + wait.Seconds;
    }

    internal void Kill() => IsRunning = false;
}

/// <summary>Steps timed sequences and delayed calls on scaled game time.</summary>
public sealed class Scheduler
{
    /// <summary>Waits that fall due within this many seconds count as due, against float round-off.</summary>
    internal const double TimeTolerance = 1e-5;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly World _world;
    private readonly List<Sequence> _sequences = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly Dictionary<Behaviour, List<Sequence>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private bool _needsCompaction;

    internal Scheduler(World world) => _world = world;

    public int RunningCount => _sequences.Count(s => s.IsRunning);

    public int PendingCallCount => _calls.Count;

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var seq = new Sequence(owner, routine);
        if (!owner.Exists || !owner.SceneObject.ActiveInHierarchy || !owner.SceneObject.IsLive)
        {
            _world.Log.Warning($"Sequence not started: '{owner.SceneObject.Name}' ({owner.GetType().Name}) is inactive.");
            seq.Kill();
            return seq;
        }
        _sequences.Add(seq);
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Sequence>(2);
        list.Add(seq);
        seq.Advance(_world.Time);
        return seq;
    }

    internal Sequence Start(Behaviour owner, string methodName)
    {
        var method = FindMethod(owner, methodName);
        if (method is null || !typeof(IEnumerator<Wait>).IsAssignableFrom(method.ReturnType))
        {
            _world.Log.Error($"{owner.GetType().Name} on '{owner.SceneObject.Name}' has no sequence method '{methodName}'.");
            var dead = new Sequence(owner, Enumerable.Empty<Wait>().GetEnumerator());
            dead.Kill();
            return dead;
        }
        return Start(owner, (IEnumerator<Wait>)method.Invoke(owner, null)!);
    }

    internal void Invoke(Behaviour owner, string methodName, float delay)
    {
        var method = FindMethod(owner, methodName);
        if (method is null)
        {
            _world.Log.Error($"{owner.GetType().Name} on '{owner.SceneObject.Name}' has no method '{methodName}' to call.");
            return;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _calls.Add(new DelayedCall(owner, methodName, action, _world.Time.Now + delay));
    }

    /// <summary>Stops every sequence of a behaviour whose object left the running world.</summary>
    internal void StopAllOf(Behaviour owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        foreach (var s in list) s.Kill();
        list.Clear();
        _needsCompaction = true;
    }

    /// <summary>Drops the delayed calls of a removed behaviour.</summary>
    internal void CancelCallsOf(Behaviour owner)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_calls[i].Owner, owner)) _calls.RemoveAt(i);
    }

    internal void Forget(Sequence seq)
    {
        seq.Kill();
        if (_byOwner.TryGetValue(seq.Owner, out var list)) list.Remove(seq);
        _needsCompaction = true;
    }

    /// <summary>Runs the delayed calls and sequence steps that are due, in the order they were begun.</summary>
    internal void RunDue()
    {
        var time = _world.Time;
        int callCount = _calls.Count;
        for (int i = 0; i < callCount && i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (time.Now < call.DueAt - TimeTolerance) continue;
            _calls.RemoveAt(i);
            i--;
            callCount--;
            if (!call.Owner.Exists) continue;
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                _world.ReportCallbackError(call.Owner, call.MethodName, e);
            }
        }

        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.IsRunning && s.IsDue(time)) s.Advance(time);
        }

        if (_needsCompaction)
        {
            _sequences.RemoveAll(static s => !s.IsRunning);
            _needsCompaction = false;
        }
    }

    internal void ForgetOwner(Behaviour owner)
    {
        StopAllOf(owner);
        _byOwner.Remove(owner);
        CancelCallsOf(owner);
    }

    /// <summary>
    /// The method of that name taking nothing, public or not, on the class or the nearest base
    /// class declaring one. The annotation on <see cref="Behaviour"/> keeps every method of every
    /// behaviour class in a trimmed build, so a name found here in one build is found in all.
    /// </summary>
    private static MethodInfo? FindMethod(Behaviour owner, string name) => FindMethod(owner.GetType(), name);

    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.AllMethods)] Type type, string name)
    {
        if (MethodCache.TryGetValue((type, name), out var known)) return known;
        MethodInfo? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        return MethodCache.GetOrAdd((type, name), found);
    }

    private readonly record struct DelayedCall(Behaviour Owner, string MethodName, Action Action, double DueAt);
}
