using System.Collections.Immutable;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The "GamePlay" scene: camera, battlefield with backgrounds, barrier, range line and spawn points,
/// the HUD and its panels, the briefing and boss boxes, the spawner and the battle's singletons.
/// The defence side adds its objects in <see cref="AuthorDefence"/>, after everything here exists.
/// </summary>
public static partial class GamePlayScene
{
    /// <summary>Half the visible height of the main camera (the view is 20 x 11.25 units at 16:9).</summary>
    public const float CameraSize = 5.625f;

    /// <summary>The barrier's centre; its front face is at x = BarrierX + half its width.</summary>
    public static readonly Vector3 BarrierPosition = new(-6f, -2.65f, 0f);

    /// <summary>The line where shooting enemies stop.</summary>
    public const float RangeToShootX = 2f;

    /// <summary>Spawn points sit just off the right edge, one per lane (feet heights).</summary>
    public const float SpawnX = 11f;

    public static readonly ImmutableArray<float> LaneYs = [-4.3f, -3.35f, -2.4f];

    /// <summary>Adds the gunners, the gun manager and the bomber (implemented by the defence side's own scene file).</summary>
    static partial void AuthorDefence(BattleScene scene);

    public static void Build(World world, GameContent content)
    {
        var scene = new BattleScene(world, content);
        // Only the contacts some behaviour of the battle reacts to are tested and reported.
        GameLayers.AuthorContacts(world.Physics.LayerContacts);
        BuildCamera(scene);
        BuildBattlefield(scene);
        scene.AudioManager = SceneAuthoring.AddAudioManager(world);
        SceneAuthoring.AddCreateAds(world);
        world.CreateObject("Music").AddComponent<MusicPlayer>(m => m.inBattle = true);
        var boxes = BuildUi(scene);
        BuildBattleLogic(scene, boxes);
        AuthorDefence(scene);
    }

    private static void BuildCamera(BattleScene scene)
    {
        var obj = scene.World.CreateObject("Main Camera");
        obj.Tag = GameTags.MainCamera;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        scene.MainCamera = obj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = CameraSize;
            c.Background = new Color(24, 26, 34);
        });
    }

    private static void BuildBattlefield(BattleScene scene)
    {
        var world = scene.World;
        var field = world.CreateObject("Battlefield");
        scene.Battlefield = field;

        var back = field.CreateChild("_background");
        var backRenderer = back.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Backgrounds[0]; r.SortingOrder = SortingOrders.Background; });
        var front = field.CreateChild("_frontBackground");
        front.Transform.LocalPosition = new Vector3(0f, -CameraSize + Art.FrontBackgrounds[0].Size.Y * 0.5f, 0f);
        var frontRenderer = front.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.FrontBackgrounds[0]; r.SortingOrder = SortingOrders.FrontBackground; });

        // The barrier: its trigger box, tagged, is what melee enemies and enemy bullets meet.
        var barrierObj = field.CreateChild("Barrier");
        barrierObj.Tag = GameTags.Barrier;
        barrierObj.Layer = GameLayers.Barrier;
        barrierObj.Transform.LocalPosition = BarrierPosition;
        var barrierSize = Art.BarrierLevels[0][0].Size;
        barrierObj.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.BarrierLevels[0][0]; r.SortingOrder = SortingOrders.Barrier; });
        barrierObj.AddComponent<BoxCollider2D>(c => c.Size = barrierSize);
        barrierObj.AddComponent<SortingLayerBaseOnYAxis>(s => s.type = TypeSorting.OneTime);
        var lives = scene.Content.Battlefield.BarrierMaxLife;
        scene.Barrier = barrierObj.AddComponent<Barrier>(b =>
        {
            b.maxLife = lives.ToArray();
            b.level1 = [.. Art.BarrierLevels[0]];
            b.level2 = [.. Art.BarrierLevels[1]];
            b.level3 = [.. Art.BarrierLevels[2]];
            b.level4 = [.. Art.BarrierLevels[3]];
        });

        // A tall thin trigger across the whole field: shooting enemies stop where they touch it.
        var range = field.CreateChild("RangeToShoot");
        range.Tag = GameTags.RangeToShoot;
        range.Layer = GameLayers.RangeToShoot;
        range.Transform.LocalPosition = new Vector3(RangeToShootX, -1.5f, 0f);
        range.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.1f, 8f));
        scene.RangeToShoot = range;

        scene.GameManager = world.CreateObject("GameManager").AddComponent<GameManager>(g =>
        {
            g._background = backRenderer;
            g._frontBackground = frontRenderer;
            g.bg = Art.Backgrounds.ToArray();
            g.fBg = Art.FrontBackgrounds.ToArray();
        });
    }

    private static void BuildBattleLogic(BattleScene scene, BriefingBoxes boxes)
    {
        var world = scene.World;
        var (briefing, briefingBox, totalText, remainingText, boss, bossBox, bossBar) = boxes;

        scene.LevelHandler = world.CreateObject("LevelHandler").AddComponent<LevelHandler>(l =>
        {
            l.instruction = briefingBox;
            l.TotalText = totalText;
            l.RemainingText = remainingText;
        });

        var spawnerObj = world.CreateObject("EnemyGenerate");
        var points = new List<Transform>();
        for (int i = 0; i < LaneYs.Length; i++)
        {
            var p = spawnerObj.CreateChild($"genPos[{i}]");
            p.Transform.LocalPosition = new Vector3(SpawnX, LaneYs[i], 0f);
            points.Add(p.Transform);
        }
        var settings = scene.Content.Battlefield;
        scene.Spawner = spawnerObj.AddComponent<EnemyGenerate>(g =>
        {
            g.genPos = points;
            g.Boss_Instruction = bossBox;
            g.deltaPos = settings.DeltaPos;
            g.deltaTimer = settings.DeltaTimer;
            g.inst = briefing;
            g.instBoss = boss;
            g._levelData = scene.Content.LevelData;
        });
        bossBar.spawner = scene.Spawner;
    }
}
