using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Physics;

public enum ShapeKind
{
    Box,
    Circle,
}

/// <summary>Writes "self&lt;-other" for every contact its object is told about.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Journal = new();

    protected internal override void OnTriggerContact(Collider2D other) => Journal.Add($"{Name}<-{other.SceneObject.Name}");
}

/// <summary>Counts contacts and physics steps without allocating.</summary>
internal sealed class ContactCounter : Behaviour
{
    public int Contacts;

    protected internal override void OnTriggerContact(Collider2D other) => Contacts++;
}

internal static class PhysicsWorlds
{
    public static HeadlessWorld Fresh(float cellSize = PhysicsWorld2D.DefaultCellSize)
    {
        var hw = HeadlessWorld.Create(seed: 7, captureLog: true);
        hw.World.Physics.CellSize = cellSize;
        hw.World.CreateObject("step counter").AddComponent<StepCounter>();
        hw.Step(); // the counter's first frame; 1/60 s holds no physics step yet
        return hw;
    }

    /// <summary>An object at (x, y) with a collider of the given kind (box of edge <paramref name="size"/>, or circle of that diameter) and a contact log.</summary>
    public static Collider2D Add(this World world, string name, ShapeKind kind, float x, float y, List<string>? journal = null, float size = 1f, int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(x, y, 0);
        if (journal is not null) obj.AddComponent<ContactLog>(l => l.Journal = journal);
        return kind == ShapeKind.Box
            ? obj.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(size))
            : obj.AddComponent<CircleCollider2D>(c => c.Radius = size / 2);
    }

    public static void MoveTo(this Collider2D c, float x, float y) => c.Transform.Position = new Vector3(x, y, 0);

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run.</summary>
    public static void RunPhysicsSteps(this HeadlessWorld hw, int steps)
    {
        var counter = hw.World.FindObjectOfType<StepCounter>()!;
        int target = counter.Steps + steps;
        while (counter.Steps < target) hw.Step();
    }
}

/// <summary>Counts the physics steps the world has run since its first frame.</summary>
internal sealed class StepCounter : Behaviour
{
    public int Steps;

    protected internal override void OnPhysicsStep() => Steps++;
}
