/*
 * Turns an enemy kind's numbers into a Template whose callback puts together the picture,
 * animator, collider, controller and health, plus a weapon when the kind has a bullet. The
 * animation graph and bullet template are fetched before the callback is created, which then only
 * captures them. Coin, strike, blood and bullet templates come from the BattleTemplates passed in,
 * so kinds built with the same one share them.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Builds an enemy template from its kind's authored numbers.</summary>
public static class EnemyTemplateBuilder
{
    /// <summary>Where a shooting enemy aims: straight at the barrier, to the left.</summary>
    public static readonly Vector2 FiringDirection = new(-1f, 0f);

    public static Template Build(EnemyKind kind, BattleTemplates effects)
    {
        var size = Art.FrameSizeOf(kind.Size);
        var graph = EnemyAnimation.For(kind);
        var bullet = kind.Bullet is null ? null : effects.Bullet(kind.Bullet);
        return new Template(kind.Name, root =>
        {
            root.Tag = GameTags.Enemy;
            root.Layer = GameLayers.Enemy;
            root.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Enemy(kind.Look, "walk", 0); r.SortingOrder = SortingOrders.Enemies; });
            root.AddComponent<Animator>(a => a.Controller = graph);
            root.AddComponent<SortingLayerBaseOnYAxis>(s => s.type = TypeSorting.Update);
            // The box stands on the feet (the sprite's pivot), its front edge is what meets the lines.
            root.AddComponent<BoxCollider2D>(c =>
            {
                c.Size = kind.ColliderSize;
                // The offset places the box's centre, so half the height puts its bottom edge at
                // the feet: a box 1.2 high is raised 0.6 and spans 0 to 1.2.
                c.Offset = new Vector2(0f, kind.ColliderSize.Y * 0.5f);
            });

            var strikePos = root.CreateChild("StrikePos");
            // Negative X is the side facing the barrier; a frame 2 wide and 3 high gives (-0.9,
            // 1.5).
            strikePos.Transform.LocalPosition = new Vector3(-size.X * 0.45f, size.Y * 0.5f, 0f);

            root.AddComponent<EnemyController>(c =>
            {
                c._moveSpeed = kind.MoveSpeed;
                c.currentType = kind.Type;
                c.currentState = BaseEnemyController.STATE.WALK;
                c.coolDown = kind.CoolDown;
                c.coinObj = effects.Coin;
                c.damageToBarrier = kind.DamageToBarrier;
                c.strikeEffect = effects.StrikeEffect;
                c.strikePos = strikePos;
            });
            root.AddComponent<EnemyHealth>(h =>
            {
                h.healthMax = kind.Health;
                h.currentHealth = kind.Health;
                h.blood = effects.Blood;
            });

            // The weapon depends on Bullet, but the graph picks its strike or shoot clip from
            // Type, so a kind must set the two consistently.
            if (bullet is not null)
            {
                var muzzle1 = root.CreateChild("ShootPos1");
                muzzle1.Transform.LocalPosition = new Vector3(-size.X * 0.5f, size.Y * 0.58f, 0f);
                var muzzle2 = root.CreateChild("ShootPos2");
                muzzle2.Transform.LocalPosition = new Vector3(-size.X * 0.5f, size.Y * 0.5f, 0f);
                root.AddComponent<EnemyWeapon>(w =>
                {
                    w.enemyBullet = bullet;
                    w.shootPos1 = muzzle1;
                    w.shootPos2 = muzzle2;
                    w._direction = FiringDirection;
                });
            }
        });
    }
}
