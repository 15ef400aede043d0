using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

public static partial class GamePlayScene
{
    /// <summary>Where the crosshair waits before the first touch: in front of the barrier, on the ground.</summary>
    public static readonly Vector3 CrosshairStart = new(0f, -3.2f, 0f);

    /// <summary>The leader's shoulder, relative to its position: both arms turn about it.</summary>
    public static readonly Vector3 LeaderShoulder = new(0.05f, 0.35f, 0f);

    /// <summary>The automatic gunner's shoulder, relative to its position.</summary>
    public static readonly Vector3 AutoShoulder = new(0.1f, 0.3f, 0f);

    static partial void AuthorGunners(BattleScene scene)
    {
        var world = scene.World;
        var tuning = scene.Content.Gunners;

        var bullets = new Template[Arsenal.Guns];
        for (int i = 0; i < bullets.Length; i++) bullets[i] = PlayerBulletTemplate($"Bullet{i}", Art.PlayerBullets[i], tuning.Guns[i]);
        var autoBullet = PlayerBulletTemplate("AutoBullet", Art.PlayerBullets[0], tuning.AutoGunner.Bullet);

        var crossHair = world.CreateObject("crossHair");
        crossHair.Transform.Position = CrosshairStart;
        // Over everything on the field, bullets and effects included: it is where the finger is.
        var crossHairPicture = crossHair.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Crosshair; r.SortingOrder = SortingOrders.Effects + 100; });
        // Keys and the gamepad's stick aim too, with a crosshair of their own where they put the pointer.
        BattleAim.Add(scene, crossHairPicture);

        // ---- the leader gunner: the arms carry the equipped gun and the muzzle ----
        var leaderObj = world.CreateObject("LeaderGunner");
        leaderObj.Transform.Position = scene.LeaderGunnerSpot;
        leaderObj.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.LeaderBody; r.SortingOrder = SortingOrders.Defenders; });
        var (leftHand, rightHand, muzzle, gunRenderer) = Arms(leaderObj, LeaderShoulder, Art.LeaderArms[0]);
        leaderObj.AddComponent<Animator>(a => a.Controller = GunnerAnimation.Leader);
        leaderObj.AddComponent<SortingLayerBaseOnYAxis>(s => s.type = TypeSorting.OneTime);

        var weapon = world.CreateObject("WeaponManager").AddComponent<WeaponManager>(m =>
        {
            m._weaponSpr = gunRenderer;
            m.bulletList = bullets;
            m.weaponSprList = Art.LeaderArms.ToArray();
        });

        var leader = leaderObj.AddComponent<LeaderController>(l =>
        {
            l.leftHand = leftHand;
            l.rightHand = rightHand;
            l.shootPos = muzzle;
            l.crossHair = crossHair;
            l.minAngular = tuning.Leader.MinAngular;
            l.maxAngular = tuning.Leader.MaxAngular;
            l.coolDown = tuning.Leader.CoolDown;
            l.bulletTotal = tuning.Leader.BulletTotal;
            l._weapon = weapon;
            l.FadePng = scene.Fade;
        });

        var topRight = new Vector2(1f, 1f);
        var restart = scene.Hud.CreateChild("RestartButton");
        var restartSize = new Vector2(64f, 64f);
        var restartAt = new Vector2(-48f, -116f);
        restart.AddComponent<Image>(i => i.Sprite = Art.Button).Place(topRight, restartAt, restartSize);
        SceneAuthoring.AddImage(restart, "Icon", Art.ReplayIcon, new Vector2(0.5f, 0.5f), Vector2.Zero, Art.ReplayIcon.Size);
        var button = restart.AddComponent<Button>();
        button.Place(topRight, restartAt, restartSize);
        button.Bind(leader, leader.Restart);

        // ---- the automatic gunner: a fixed line along the ground ----
        var autoObj = world.CreateObject("AutoGunner");
        autoObj.Transform.Position = scene.AutoGunnerSpot;
        autoObj.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.AutoGunnerBody; r.SortingOrder = SortingOrders.Defenders; });
        var (autoLeft, autoRight, autoMuzzle, _) = Arms(autoObj, AutoShoulder, Art.AutoGunnerArms);
        var direction = tuning.AutoGunner.Direction;
        float facing = Angles.Of(direction);
        autoLeft.Transform.Rotation = Angles.AboutZ(facing);
        autoRight.Transform.Rotation = Angles.AboutZ(facing);
        autoObj.AddComponent<Animator>(a => a.Controller = GunnerAnimation.AutoGunner);
        autoObj.AddComponent<SortingLayerBaseOnYAxis>(s => s.type = TypeSorting.OneTime);
        autoObj.AddComponent<SniperController>(s =>
        {
            s.leftHand = autoLeft;
            s.rightHand = autoRight;
            s.shootPos = autoMuzzle;
            s._direction = direction;
            s.bulletObj = autoBullet;
            s.coolDown = tuning.AutoGunner.CoolDown;
            s.bulletTotal = tuning.AutoGunner.BulletTotal;
        });
    }

    /// <summary>
    /// A gunner's two arm pivots at the shoulder; the left one holds the gun picture (its renderer is
    /// returned) with the muzzle at the gun's tip, so the muzzle follows the aim.
    /// </summary>
    private static (SceneObject Left, SceneObject Right, SceneObject Muzzle, SpriteRenderer Gun) Arms(SceneObject body, Vector3 shoulder, Sprite gunSprite)
    {
        var right = body.CreateChild("rightHand");
        right.Transform.LocalPosition = shoulder + new Vector3(-0.08f, -0.04f, 0f);
        var left = body.CreateChild("leftHand");
        left.Transform.LocalPosition = shoulder;
        var gun = left.CreateChild(GunnerAnimation.GunPath);
        float half = gunSprite.Size.X * 0.5f;
        gun.Transform.LocalPosition = new Vector3(half - 0.25f, 0f, 0f);
        var renderer = gun.AddComponent<SpriteRenderer>(r => { r.Sprite = gunSprite; r.SortingOrder = SortingOrders.Defenders + 2; });
        var muzzle = gun.CreateChild("shootPos");
        muzzle.Transform.LocalPosition = new Vector3(half, 0.05f, 0f);
        var flash = muzzle.CreateChild(GunnerAnimation.FlashPath);
        flash.Transform.LocalPosition = new Vector3(Art.Muzzle[0].Size.X * 0.5f, 0f, 0f);
        flash.AddComponent<SpriteRenderer>(r => r.SortingOrder = SortingOrders.Defenders + 3);
        return (left, right, muzzle, renderer);
    }

    /// <summary>A player bullet: sprite, body, trigger box and its gun's numbers.</summary>
    private static Template PlayerBulletTemplate(string name, Sprite sprite, PlayerBulletKind kind) =>
        new(name, root =>
        {
            root.Layer = GameLayers.PlayerBullet;
            root.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = SortingOrders.Bullets; });
            root.AddComponent<Body2D>();
            root.AddComponent<BoxCollider2D>(c => c.Size = sprite.Size);
            root.AddComponent<Bullet>(b =>
            {
                b.speed = kind.Speed;
                b._damage = kind.Damage;
                b.timeToLive = kind.TimeToLive;
            });
        });
}
