using System.Collections.Immutable;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The animation graphs of enemies and effects. An enemy's graph has the bool "Walk" and the
/// triggers "Attack", "Shoot" and "Die". The strike clip raises EndAttack and the shoot clip
/// EndShoot at their ends; "Die" is tested from any state before anything else, so the strike and
/// shoot clips are left at once and a dying enemy never reaches its strike moment.
/// </summary>
public static class EnemyAnimation
{
    public const string Walk = "Walk";
    public const string Attack = "Attack";
    public const string Shoot = "Shoot";
    public const string Die = "Die";

    public const float WalkCycleSeconds = 0.6f;
    public const float DieSeconds = 0.5f;

    public static readonly AnimatorController Coin = Looping("Coin", Art.Coin, 0.4f);

    public static readonly AnimatorController Strike = Once("StrikeEffect", Art.Strike, 0.3f);

    public static readonly AnimatorController Blood = Once("Blood", Art.Blood, 0.3f);

    /// <summary>The graph of an enemy kind, built once per kind when its template is made.</summary>
    public static AnimatorController For(EnemyKind kind) => Build(kind.Look, kind.Type, kind.AttackClipSeconds);

    private static AnimatorController Build(string look, BaseEnemyController.TYPE type, float attackSeconds)
    {
        var c = new AnimatorController($"enemy/{look}");
        c.AddBool(Walk).AddTrigger(Attack).AddTrigger(Shoot).AddTrigger(Die);

        var walk = c.AddState("Walk", Clip($"{look}/walk", look, "walk", Art.WalkFrames, WalkCycleSeconds, loop: true));
        var idle = c.AddState("Idle", Clip($"{look}/idle", look, "idle", Art.IdleFrames, 0.5f, loop: true));
        var die = c.AddState("Die", Clip($"{look}/die", look, "die", Art.DieFrames, DieSeconds, loop: false));
        c.DefaultState = walk;

        // Death first, from wherever the enemy is: nothing after it plays.
        c.FromAnyState(die).WhenTrigger(Die);

        walk.To(idle).When(Walk, false);
        idle.To(walk).When(Walk, true);

        if (type == BaseEnemyController.TYPE.MELEE)
        {
            var clip = Clip($"{look}/strike", look, "strike", Art.StrikeFrames, attackSeconds, loop: false);
            clip.AddEvent(attackSeconds, nameof(BaseEnemyController.EndAttack));
            var strike = c.AddState("Strike", clip);
            walk.To(strike).WhenTrigger(Attack);
            idle.To(strike).WhenTrigger(Attack);
            strike.To(idle).AfterExitTime(1f);
        }
        else
        {
            var clip = Clip($"{look}/shoot", look, "shoot", Art.ShootFrames, attackSeconds, loop: false);
            clip.AddEvent(attackSeconds, nameof(BaseEnemyController.EndShoot));
            var shoot = c.AddState("Shoot", clip);
            walk.To(shoot).WhenTrigger(Shoot);
            idle.To(shoot).WhenTrigger(Shoot);
            shoot.To(idle).AfterExitTime(1f);
        }
        return c;
    }

    private static AnimationClip Clip(string name, string look, string clipName, int frames, float seconds, bool loop)
    {
        var clip = new AnimationClip(name, seconds, loop);
        var keys = new (float, Sprite?)[frames];
        for (int i = 0; i < frames; i++) keys[i] = (seconds * i / frames, Art.Enemy(look, clipName, i));
        clip.AnimateSprite(null, keys);
        return clip;
    }

    private static AnimatorController Looping(string name, ImmutableArray<Sprite> frames, float seconds) => Single(name, frames, seconds, loop: true);

    private static AnimatorController Once(string name, ImmutableArray<Sprite> frames, float seconds) => Single(name, frames, seconds, loop: false);

    private static AnimatorController Single(string name, ImmutableArray<Sprite> frames, float seconds, bool loop)
    {
        var clip = new AnimationClip(name, seconds, loop);
        var keys = new (float, Sprite?)[frames.Length];
        for (int i = 0; i < frames.Length; i++) keys[i] = (seconds * i / frames.Length, frames[i]);
        clip.AnimateSprite(null, keys);
        var c = new AnimatorController(name);
        c.DefaultState = c.AddState(name, clip);
        return c;
    }
}
