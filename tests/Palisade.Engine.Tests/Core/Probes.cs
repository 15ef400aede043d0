/*
 * Holds the small behaviours and helpers that the engine tests share. A test attaches a behaviour
 * through Spawn or AddComponent, steps the world, then reads the public fields in which the
 * callbacks left their results. Fresh supplies the headless world to step.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal, tagged with its name.</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Starts as a list of its own; a test that wants one order across several probes assigns the
    /// same list to them.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnable() => Note("enabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnEveryFrame() => Note("frame");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisable() => Note("disabled");
}

/// <summary>
/// Adds nothing to Probe, so a search for Probe that finds it shows that searches by class accept
/// subclasses.
/// </summary>
internal sealed class DerivedProbe : Probe
{
}

/// <summary>Reads its position when created and enabled.</summary>
internal sealed class PositionReader : Behaviour
{
    public System.Numerics.Vector3 SeenAtCreated;
    public System.Numerics.Vector3 SeenAtEnable;

    protected internal override void OnCreated() => SeenAtCreated = Transform.Position;
    protected internal override void OnEnable() => SeenAtEnable = Transform.Position;
}

/// <summary>Throws from its every-frame callback.</summary>
internal sealed class Thrower : Behaviour
{
    protected internal override void OnEveryFrame() => throw new InvalidOperationException("boom");
}

/// <summary>Counts frames; allocates nothing.</summary>
internal sealed class Counter : Behaviour
{
    public int Frames;
    public int Steps;
    public int Lates;

    protected internal override void OnEveryFrame() => Frames++;
    protected internal override void OnPhysicsStep() => Steps++;
    protected internal override void OnLateFrame() => Lates++;
}

internal static class Worlds
{
    /// <summary>
    /// The seed is fixed by default, so the random draws of a test repeat from run to run.
    /// </summary>
    public static HeadlessWorld Fresh(ulong seed = 1) => HeadlessWorld.Create(seed);

    /// <summary>
    /// Returns the object with its behaviour, so a test can deactivate or remove the one while
    /// reading the other. An init action is handed to AddComponent, not run here on the finished
    /// behaviour.
    /// </summary>
    public static (SceneObject Obj, T Behaviour) Spawn<T>(this World world, string name, Action<T>? init = null) where T : Behaviour, new()
    {
        var obj = world.CreateObject(name);
        var b = init is null ? obj.AddComponent<T>() : obj.AddComponent(init);
        return (obj, b);
    }
}
