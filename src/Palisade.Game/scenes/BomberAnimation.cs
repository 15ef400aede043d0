using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The bomber's animation graph: it stands, and the trigger "Attack" plays the throw once before it
/// stands again. The bomb leaves at the trigger, not at the end of the clip.
/// </summary>
public static class BomberAnimation
{
    public const string Attack = "Attack";

    public const float ThrowSeconds = 0.45f;

    public const float ExplosionSeconds = 0.4f;

    public static readonly AnimatorController Graph = Build();

    /// <summary>The explosion's burst, played once.</summary>
    public static readonly AnimatorController Explosion = BuildExplosion();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Bomber");
        c.AddTrigger(Attack);

        var stand = new AnimationClip("Bomber/stand", 0.5f, loop: true);
        stand.AnimateSprite(null, (0f, Art.BomberBody));
        var idle = c.AddState("Idle", stand);

        var throwClip = new AnimationClip("Bomber/throw", ThrowSeconds, loop: false);
        var keys = new (float, Sprite?)[Art.BomberThrow.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = (ThrowSeconds * i / keys.Length, Art.BomberThrow[i]);
        throwClip.AnimateSprite(null, keys);
        var throwing = c.AddState("Throw", throwClip);

        c.DefaultState = idle;
        idle.To(throwing).WhenTrigger(Attack);
        throwing.To(idle).AfterExitTime(1f);
        return c;
    }

    private static AnimatorController BuildExplosion()
    {
        var clip = new AnimationClip("Explosion", ExplosionSeconds, loop: false);
        var keys = new (float, Sprite?)[Art.Explosion.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = (ExplosionSeconds * i / keys.Length, Art.Explosion[i]);
        clip.AnimateSprite(null, keys);
        var c = new AnimatorController("Explosion");
        c.DefaultState = c.AddState("Explosion", clip);
        return c;
    }
}
