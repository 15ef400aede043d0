using System.Globalization;

namespace Palisade.Engine;

public sealed partial class AnimatorController
{
    /// <summary>
    /// The authoring errors of this graph when played on <paramref name="owner"/>: no default state,
    /// duplicate names, transitions testing parameters the graph does not declare (or of the wrong
    /// kind), transitions that would fire at once every frame, bad exit times, clips without a
    /// length, events outside their clip or naming a method that no behaviour on the object has,
    /// and tracks naming objects that are not in its tree (or, for sprite tracks, have no
    /// <see cref="SpriteRenderer"/>). Empty when the graph is sound. Nothing here is checked at play
    /// time: faults found here are silently inert while playing.
    /// </summary>
    public IReadOnlyList<string> Validate(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var errors = new List<string>();
        string where = $"Animator controller '{Name}' on '{owner.Name}'";
        // Taking a FormattableString delays formatting until here, so numbers in a message read
        // the same under every system culture, such as 0.5 and not 0,5.
        void Error(FormattableString problem) => errors.Add($"{where}: {problem.ToString(CultureInfo.InvariantCulture)}");

        if (_defaultState is null) Error($"no default state.");
        else if (_defaultState.Controller != this) Error($"the default state '{_defaultState.Name}' belongs to controller '{_defaultState.Controller.Name}'.");

        // One set serves both name checks and is cleared between them, so a state may share a
        // parameter's name. A name declared three times gives two errors.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in _parameters)
            if (!seen.Add(p.Name)) Error($"parameter '{p.Name}' is declared more than once.");
        seen.Clear();
        foreach (var s in _states)
            if (!seen.Add(s.Name)) Error($"state '{s.Name}' is declared more than once.");

        foreach (var t in _anyState) CheckTransition(t, Error);
        foreach (var s in _states)
        {
            foreach (var h in s.HooksList)
                if (h is null) Error($"state '{s.Name}' has a missing (null) hook.");
            foreach (var t in s.TransitionList) CheckTransition(t, Error);
        }

        // Compared by reference, as AnimatorGraph.Build does, so a clip shared by several states
        // is reported once.
        var clips = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        foreach (var s in _states)
            if (s.Clip is not null && clips.Add(s.Clip)) CheckClip(s.Clip, owner, Error);
        return errors;
    }

    /// <summary>
    /// A null Source marks an any-state transition. A foreign target, an undeclared parameter or
    /// one of the wrong kind makes AnimatorGraph mark the same transition unusable.
    /// </summary>
    private void CheckTransition(AnimatorTransition t, Action<FormattableString> error)
    {
        string label = $"transition '{t.Source?.Name ?? "Any State"}' -> '{t.Target.Name}'";
        if (t.Target.Controller != this) error($"{label} leads to a state of controller '{t.Target.Controller.Name}'.");
        if (t.Source is null && t.Conditions.Count == 0 && t.ExitTime is null)
            error($"{label} has no condition and no exit time, so it would fire in every frame.");
        if (t.Source is not null && t.Conditions.Count == 0 && t.ExitTime is null)
            error($"{label} has no condition and no exit time, so the state would be left at once.");
        // The range test is negated so that NaN, which fails every comparison, is reported too;
        // `exit < 0` would let it through. AnimatorGraph uses NaN to mean no exit time.
        if (t.ExitTime is { } exit && !(exit >= 0f && float.IsFinite(exit)))
            error($"{label} has exit time {exit}; it must be a finite normalized time of 0 or more.");
        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.Parameter);
            bool wantsTrigger = c.Mode == AnimatorConditionMode.TriggerSet;
            if (p is null)
                error($"{label} tests parameter '{c.Parameter}', which the controller does not declare.");
            else if (wantsTrigger && p.Type != AnimatorParameterType.Trigger)
                error($"{label} tests '{c.Parameter}' as a trigger, but it is a bool parameter.");
            else if (!wantsTrigger && p.Type != AnimatorParameterType.Bool)
                error($"{label} tests '{c.Parameter}' as a bool, but it is a trigger.");
        }
    }

    private static void CheckClip(AnimationClip clip, SceneObject owner, Action<FormattableString> error)
    {
        string label = $"clip '{clip.Name}'";
        bool hasLength = clip.Length > 0f && float.IsFinite(clip.Length);
        if (!hasLength) error($"{label} has length {clip.Length}; it must be a positive number of seconds.");

        var behaviours = new List<Behaviour>();
        owner.GetComponents(behaviours);
        foreach (var e in clip.Events)
        {
            if (hasLength && !(e.Time >= 0f && e.Time <= clip.Length))
                error($"{label}: the event '{e.MethodName}' at {e.Time} s lies outside the clip (0 to {clip.Length} s).");
            bool found = false;
            foreach (var b in behaviours)
                if (AnimationEvents.FindMethod(b, e.MethodName) is not null) found = true;
            if (!found)
                error($"{label}: the event at {e.Time} s calls '{e.MethodName}', but no behaviour on '{owner.Name}' has a public parameterless void method of that name.");
        }

        foreach (var track in clip.Tracks)
        {
            string trackLabel = $"{label}: the {track.Property} track of '{(track.Path.Length == 0 ? owner.Name : track.Path)}'";
            if (track.KeyCount == 0) error($"{trackLabel} has no keys.");
            var target = AnimationPaths.Resolve(owner, track.Path);
            if (target is null)
                error($"{label}: the {track.Property} track names '{track.Path}', which is not in the tree of '{owner.Name}'.");
            else if (track.Property == AnimationProperty.Sprite && target.GetComponent<SpriteRenderer>() is null)
                error($"{trackLabel} needs a SpriteRenderer on '{target.Name}'.");
        }
    }
}
