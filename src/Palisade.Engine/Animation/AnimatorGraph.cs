namespace Palisade.Engine;

/// <summary>
/// A controller in playing form: names resolved to indices, arrays instead of lists. Immutable, so
/// one graph can be read by every animator (and every world) that plays the controller.
/// </summary>
internal sealed class AnimatorGraph
{
    private AnimatorGraph(int version) => Version = version;

    public int Version { get; }

    public AnimatorParameterType[] ParameterTypes { get; private set; } = [];

    public bool[] ParameterDefaults { get; private set; } = [];

    /// <summary>Name to index; the first parameter of a name wins.</summary>
    public Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);

    public GraphState[] States { get; private set; } = [];

    public GraphTransition[] AnyState { get; private set; } = [];

    /// <summary>Index of the default state; -1 when there is none.</summary>
    public int DefaultState { get; private set; } = -1;

    /// <summary>Distinct event method names; each animator binds one call list per entry.</summary>
    public string[] MethodNames { get; private set; } = [];

    /// <summary>Distinct track paths; each animator resolves one target per entry.</summary>
    public string[] Paths { get; private set; } = [];

    public static AnimatorGraph Build(AnimatorController controller, int version)
    {
        var g = new AnimatorGraph(version);
        var parameters = controller.ParameterList;
        g.ParameterTypes = new AnimatorParameterType[parameters.Count];
        g.ParameterDefaults = new bool[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            g.ParameterTypes[i] = parameters[i].Type;
            g.ParameterDefaults[i] = parameters[i].Type == AnimatorParameterType.Bool && parameters[i].DefaultValue;
            g.ParameterIndex.TryAdd(parameters[i].Name, i);
        }

        var methods = new Dictionary<string, int>(StringComparer.Ordinal);
        var paths = new Dictionary<string, int>(StringComparer.Ordinal);
        var clips = new Dictionary<AnimationClip, GraphClip>(ReferenceEqualityComparer.Instance);
        var states = controller.StateList;
        g.States = new GraphState[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            GraphClip? clip = null;
            if (s.Clip is not null && !clips.TryGetValue(s.Clip, out clip))
                clips[s.Clip] = clip = GraphClip.Build(s.Clip, methods, paths);
            g.States[i] = new GraphState(s.Name, clip, s.HooksList.ToArray(), Transitions(g, controller, s.TransitionList));
        }
        g.AnyState = Transitions(g, controller, controller.AnyStateList);
        var d = controller.DefaultState;
        g.DefaultState = d is not null && d.Controller == controller ? d.Index : -1;
        g.MethodNames = Ordered(methods);
        g.Paths = Ordered(paths);
        return g;
    }

    private static GraphTransition[] Transitions(AnimatorGraph g, AnimatorController controller, List<AnimatorTransition> list)
    {
        var result = new GraphTransition[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var conditions = t.Conditions;
            var ids = new int[conditions.Count];
            var modes = new AnimatorConditionMode[conditions.Count];
            var triggers = new List<int>();
            // A transition whose conditions cannot be resolved never fires; validation names the fault.
            bool usable = t.Target.Controller == controller;
            for (int c = 0; c < conditions.Count; c++)
            {
                modes[c] = conditions[c].Mode;
                if (!g.ParameterIndex.TryGetValue(conditions[c].Parameter, out int id))
                {
                    ids[c] = -1;
                    usable = false;
                    continue;
                }
                ids[c] = id;
                bool wantsTrigger = modes[c] == AnimatorConditionMode.TriggerSet;
                if (wantsTrigger != (g.ParameterTypes[id] == AnimatorParameterType.Trigger)) usable = false;
                if (wantsTrigger && !triggers.Contains(id)) triggers.Add(id);
            }
            float exit = t.ExitTime ?? float.NaN;
            result[i] = new GraphTransition(t.Target.Index, exit, t.CanReenter, ids, modes, triggers.ToArray(), usable);
        }
        return result;
    }

    private static string[] Ordered(Dictionary<string, int> map)
    {
        var result = new string[map.Count];
        foreach (var (name, index) in map) result[index] = name;
        return result;
    }
}

internal sealed class GraphState(string name, GraphClip? clip, StateHook[] hooks, GraphTransition[] transitions)
{
    public string Name { get; } = name;

    public GraphClip? Clip { get; } = clip;

    public StateHook[] Hooks { get; } = hooks;

    public GraphTransition[] Transitions { get; } = transitions;
}

internal sealed class GraphTransition(int target, float exitTime, bool canReenter, int[] parameters, AnimatorConditionMode[] modes, int[] triggers, bool usable)
{
    public int Target { get; } = target;

    /// <summary>NaN when the transition has no exit time.</summary>
    public float ExitTime { get; } = exitTime;

    public bool CanReenter { get; } = canReenter;

    public int[] Parameters { get; } = parameters;

    public AnimatorConditionMode[] Modes { get; } = modes;

    /// <summary>The triggers its conditions test, consumed when it fires.</summary>
    public int[] Triggers { get; } = triggers;

    public bool Usable { get; } = usable;
}

internal sealed class GraphClip
{
    private GraphClip(AnimationClip clip, AnimationEvent[] events, AnimationTrack[] tracks)
    {
        Name = clip.Name;
        Length = clip.Length;
        Loop = clip.Loop;
        EventTimes = Array.ConvertAll(events, e => e.Time);
        EventMethods = new int[events.Length];
        Tracks = tracks;
        TrackPaths = new int[tracks.Length];
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Ascending.</summary>
    public float[] EventTimes { get; }

    /// <summary>Index into the graph's method names, per event.</summary>
    public int[] EventMethods { get; }

    public AnimationTrack[] Tracks { get; }

    /// <summary>Index into the graph's paths, per track.</summary>
    public int[] TrackPaths { get; }

    /// <summary>Length usable as a divisor: a clip without a positive finite length counts as already finished.</summary>
    public bool HasLength => Length > 0f && float.IsFinite(Length);

    public static GraphClip Build(AnimationClip clip, Dictionary<string, int> methods, Dictionary<string, int> paths)
    {
        var events = clip.Events.ToArray();
        var tracks = clip.Tracks.ToArray();
        var g = new GraphClip(clip, events, tracks);
        for (int i = 0; i < events.Length; i++) g.EventMethods[i] = Slot(methods, events[i].MethodName);
        for (int i = 0; i < tracks.Length; i++) g.TrackPaths[i] = Slot(paths, tracks[i].Path);
        return g;
    }

    private static int Slot(Dictionary<string, int> map, string key)
    {
        if (!map.TryGetValue(key, out int slot)) map[key] = slot = map.Count;
        return slot;
    }
}
