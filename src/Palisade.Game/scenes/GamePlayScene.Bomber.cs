using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

public static partial class GamePlayScene
{
    /// <summary>Start of the bomber's look-out line: just clear of the barrier's face, at the middle lane's waist.</summary>
    public static readonly Vector3 BomberLookOut = new(-5.1f, -2.8f, 0f);

    /// <summary>Where bombs leave the bomber's hand, relative to the bomber.</summary>
    public static readonly Vector3 BomberFireOffset = new(0.4f, 0.7f, 0f);

    static partial void AuthorBomber(BattleScene scene)
    {
        var settings = scene.Content.Bombs;
        var explosion = BombTemplates.Explosion(settings);

        var bomber = scene.World.CreateObject("Bomber");
        bomber.Transform.Position = scene.BomberSpot;
        bomber.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.BomberBody; r.SortingOrder = SortingOrders.Defenders; });
        bomber.AddComponent<Animator>(a => a.Controller = BomberAnimation.Graph);
        bomber.AddComponent<SortingLayerBaseOnYAxis>(s => s.type = TypeSorting.OneTime);

        var lookOut = bomber.CreateChild("checkEnemyPoint");
        lookOut.Transform.Position = BomberLookOut;
        var fire = bomber.CreateChild("firePos");
        fire.Transform.LocalPosition = BomberFireOffset;

        var weapons = new List<Weapon>(settings.Kinds.Count);
        for (int i = 0; i < settings.Kinds.Count; i++)
            weapons.Add(new Weapon { bombObj = BombTemplates.Bomb(settings.Kinds[i], Art.Bombs[i], explosion) });

        bomber.AddComponent<BomberController>(b =>
        {
            b.checkEnemyPoint = lookOut;
            b.firePos = fire;
            b.coolDown = settings.CoolDown;
            b.weaponList = weapons;
        });
    }
}

/// <summary>The bomb templates, one per kind, and the explosion they leave behind.</summary>
public static class BombTemplates
{
    public static Template Bomb(BombKind kind, Sprite sprite, Template explosion) =>
        new(kind.Name, root =>
        {
            // In the air: drawn over everything that stands on the ground.
            root.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = SortingOrders.Bullets; });
            root.AddComponent<BulletArrow>(b =>
            {
                b.lifeTime = kind.LifeTime;
                b.speed = kind.Speed;
                b.speedUpOverTime = kind.SpeedUpOverTime;
                b.hitDistance = kind.HitDistance;
                b.ballisticOffset = kind.BallisticOffset;
                b.freezeRotation = kind.FreezeRotation;
                b.explosion = explosion;
            });
        });

    public static Template Explosion(BombSettings settings) =>
        new("Explosion", root =>
        {
            root.Layer = GameLayers.Explosion;
            // The burst stands where the bomb came down, drawn among the enemies by height; it takes
            // the bomb's rotation, so the blast area is lifted by the collider's offset (which does not turn).
            root.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Explosion[0]; r.SortingOrder = SortingOrders.Explosion; });
            root.AddComponent<Animator>(a => a.Controller = BomberAnimation.Explosion);
            root.AddComponent<CircleCollider2D>(c =>
            {
                c.Radius = settings.ExplosionRadius;
                c.Offset = new Vector2(0f, settings.ExplosionHeight);
            });
            root.AddComponent<Explosion>();
            root.AddComponent<SortingLayerBaseOnYAxis>(s => s.type = TypeSorting.OneTime);
            root.AddComponent<LifeTime>(l => l.timeLive = settings.ExplosionTimeLive);
        });
}
