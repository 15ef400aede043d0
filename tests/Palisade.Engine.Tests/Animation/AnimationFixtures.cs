using System.Numerics;

namespace Palisade.Engine.Tests.Animation;

/// <summary>A small world to play graphs in, stepped at 1/60 s.</summary>
internal sealed class AnimWorld
{
    public const float Frame = 1f / 60f;

    public AnimWorld()
    {
        Log = new MemoryLogSink();
        World = new World(new WorldOptions { LogSinks = [Log] });
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the number of frames taken, or -1 after <paramref name="limit"/>.</summary>
    public int StepUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            World.Step(Frame);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>Clones an object carrying <typeparamref name="T"/> and an animator playing <paramref name="controller"/>.</summary>
    public (SceneObject Obj, Animator Animator, T Behaviour) Spawn<T>(AnimatorController controller, Action<SceneObject>? build = null)
        where T : Behaviour, new()
    {
        var template = new Template("Actor", root =>
        {
            build?.Invoke(root);
            root.AddComponent<T>();
            root.AddComponent<Animator>(a => a.Controller = controller);
        });
        var obj = World.Clone(template, Vector3.Zero);
        return (obj, obj.GetComponent<Animator>()!, obj.GetComponent<T>()!);
    }
}

/// <summary>Counts the animation events the enemy graphs raise.</summary>
public class EventRecorder : Behaviour
{
    public int EndAttackCalls;
    public int EndShootCalls;
    public int StepCalls;
    public readonly List<long> EndAttackFrames = new();

    public void EndAttack()
    {
        EndAttackCalls++;
        EndAttackFrames.Add(Time.FrameCount);
    }

    public void EndShoot() => EndShootCalls++;

    public void Step() => StepCalls++;
}

/// <summary>Throws from its event method.</summary>
public sealed class ThrowingRecorder : Behaviour
{
    public int Calls;

    public void EndAttack()
    {
        Calls++;
        throw new InvalidOperationException("strike failed");
    }
}

/// <summary>Counts its late frames, to see that the frame went on.</summary>
public sealed class LateCounter : Behaviour
{
    public int LateFrames;

    protected internal override void OnLateFrame() => LateFrames++;
}

/// <summary>Counts the exits it is told of.</summary>
public sealed class CountingHook : StateHook
{
    public int Exits;
    public string? LastState;
    public string? StateAfterExit;

    public override void OnStateExit(Animator animator, string stateName)
    {
        Exits++;
        LastState = stateName;
        StateAfterExit = animator.CurrentStateName;
    }
}

public sealed class ThrowingHook : StateHook
{
    public int Exits;

    public override void OnStateExit(Animator animator, string stateName)
    {
        Exits++;
        throw new InvalidOperationException("hook failed");
    }
}

/// <summary>The graphs the tests play: an enemy (walk, attack, shoot, idle, die) and a gunner with a reload hook.</summary>
internal static class Graphs
{
    public static readonly Sprite Walk1 = new("walk_1", Vector2.One);
    public static readonly Sprite Walk2 = new("walk_2", Vector2.One);

    /// <summary>Strike event at 0.5 s of a 1 s strike clip; shoot event at 0.3 s of a 0.6 s shoot clip.</summary>
    public static AnimatorController Enemy(float strikeEventAt = 0.5f)
    {
        var walkClip = new AnimationClip("Walk", 0.4f, loop: true)
            .AnimateSprite("Body", (0f, Walk1), (0.2f, Walk2));
        var strikeClip = new AnimationClip("Strike", 1f).AddEvent(strikeEventAt, "EndAttack");
        var shootClip = new AnimationClip("Shoot", 0.6f).AddEvent(0.3f, "EndShoot");
        var idleClip = new AnimationClip("Idle", 1f, loop: true);
        var dieClip = new AnimationClip("Die", 0.8f);

        var c = new AnimatorController("Enemy")
            .AddBool("Walk")
            .AddTrigger("Attack")
            .AddTrigger("Shoot")
            .AddTrigger("Die");
        var idle = c.AddState("Idle", idleClip);
        var walk = c.AddState("Walk", walkClip);
        var attack = c.AddState("Attack", strikeClip);
        var shoot = c.AddState("Shoot", shootClip);
        var die = c.AddState("Die", dieClip);
        c.DefaultState = idle;

        c.FromAnyState(die).WhenTrigger("Die");
        idle.To(walk).When("Walk");
        walk.To(idle).When("Walk", false);
        walk.To(attack).WhenTrigger("Attack");
        idle.To(attack).WhenTrigger("Attack");
        walk.To(shoot).WhenTrigger("Shoot");
        idle.To(shoot).WhenTrigger("Shoot");
        attack.To(idle).AfterExitTime(1f);
        shoot.To(idle).AfterExitTime(1f);
        return c;
    }

    /// <summary>A gunner: idle and shoot on the bool "Shoot", a 0.5 s reload on the trigger "Reload" carrying <paramref name="hook"/>.</summary>
    public static AnimatorController Gunner(StateHook hook)
    {
        var c = new AnimatorController("Gunner").AddBool("Shoot").AddTrigger("Reload");
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var shoot = c.AddState("Shoot", new AnimationClip("Shoot", 0.2f, loop: true));
        var reload = c.AddState("Reload", new AnimationClip("Reload", 0.5f), hook);
        c.DefaultState = idle;
        idle.To(shoot).When("Shoot");
        shoot.To(idle).When("Shoot", false);
        c.FromAnyState(reload).WhenTrigger("Reload");
        reload.To(idle).AfterExitTime(1f);
        return c;
    }

    public static void Body(SceneObject root) => root.CreateChild("Body").AddComponent<SpriteRenderer>();
}
