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

    private static BriefingBoxes BuildUi(BattleScene scene)
    {
        var world = scene.World;
        var canvas = world.CreateObject("Canvas");
        scene.Canvas = canvas;
        var ui = canvas.AddComponent<UIManager>();
        scene.UIManager = ui;

        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        // ---- HUD ----
        var hud = canvas.CreateChild("HUD");
        scene.Hud = hud;

        SceneAuthoring.AddImage(hud, "BarrierIcon", Art.BarrierIcon, topLeft, new Vector2(36f, -36f), Art.BarrierIcon.Size);
        var lifeFrame = SceneAuthoring.AddImage(hud, "LifeBar", Art.LifeBarFrame, topLeft, new Vector2(240f, -36f), Art.LifeBarFrame.Size);
        var lifeFill = SceneAuthoring.AddImage(lifeFrame.SceneObject, "barrierLifeSpr", Art.LifeBar, centre, Vector2.Zero, Art.LifeBar.Size);
        lifeFill.FillMethod = FillMethod.Horizontal;
        lifeFill.RaycastTarget = false;

        SceneAuthoring.AddImage(hud, "WaveIcon", Art.WaveIcon, top, new Vector2(-210f, -36f), Art.WaveIcon.Size);
        var waveFrame = SceneAuthoring.AddImage(hud, "WaveBar", Art.WaveBarFrame, top, new Vector2(0f, -36f), Art.WaveBarFrame.Size);
        var waveFill = SceneAuthoring.AddImage(waveFrame.SceneObject, "waveSpr", Art.WaveBar, centre, Vector2.Zero, Art.WaveBar.Size);
        waveFill.FillMethod = FillMethod.Horizontal;
        waveFill.RaycastTarget = false;

        SceneAuthoring.AddImage(hud, "CoinIcon", Art.CoinIcon, topRight, new Vector2(-340f, -36f), Art.CoinIcon.Size);
        var coinText = SceneAuthoring.AddText(hud, "coinText", "0", 30, topRight, new Vector2(-250f, -36f), new Vector2(130f, 44f), TextAlignment.Left);

        var pauseObj = hud.CreateChild("PauseButton");
        pauseObj.AddComponent<Image>(i => i.Sprite = Art.PauseButton).Place(topRight, new Vector2(-48f, -40f), Art.PauseButton.Size);
        var pause = pauseObj.AddComponent<Button>();
        pause.Place(topRight, new Vector2(-48f, -40f), Art.PauseButton.Size);
        pause.Bind(ui, ui.PauseGame);

        // The speed control beside the pause button, where the hand that pauses finds it.
        var speedObj = hud.CreateChild("SpeedButton");
        var speedAt = new Vector2(-128f, -40f);
        speedObj.AddComponent<Image>(i => i.Sprite = Art.SpeedButton).Place(topRight, speedAt, Art.SpeedButton.Size);
        var speedButton = speedObj.AddComponent<Button>();
        speedButton.Place(topRight, speedAt, Art.SpeedButton.Size);
        var speedText = SceneAuthoring.AddText(speedObj, "speedText", "1x", 26, centre, Vector2.Zero, Art.SpeedButton.Size);
        var speed = speedObj.AddComponent<BattleSpeed>(s =>
        {
            s.ui = ui;
            s.speedText = speedText;
        });
        speedButton.Bind(speed, speed.NextSpeed);

        // Bomb counters in a row under the life bar, one per bomb kind: the sky there is free, while the
        // bottom left is where the automatic gunner stands.
        var bombs = new Text[Arsenal.BombKinds];
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2(48f + i * 100f, -100f);
            var icon = SceneAuthoring.AddImage(hud, $"Bomb{i}", Art.BombIcons[i], topLeft, at, Art.BombIcons[i].Size);
            bombs[i] = SceneAuthoring.AddText(icon.SceneObject, $"bombTotalText[{i}]", "0", 24, new Vector2(1f, 0f), new Vector2(16f, 8f), new Vector2(50f, 30f), TextAlignment.Left);
        }
        scene.BombCounters = bombs;

        // The enemy counters (still to kill / the level's total) under the wave bar, in sight for the
        // whole battle: the briefing box they would otherwise sit in hides after three seconds.
        SceneAuthoring.AddImage(hud, "EnemyIcon", Art.EnemyIcon, top, new Vector2(-68f, -88f), Art.EnemyIcon.Size);
        var remainingText = SceneAuthoring.AddText(hud, "RemainingText", "0", 28, top, new Vector2(-30f, -88f), new Vector2(70f, 36f), TextAlignment.Right);
        SceneAuthoring.AddText(hud, "Slash", "/", 28, top, new Vector2(10f, -88f), new Vector2(20f, 36f));
        var totalText = SceneAuthoring.AddText(hud, "TotalText", "0", 28, top, new Vector2(52f, -88f), new Vector2(70f, 36f), TextAlignment.Left);

        // ---- briefing: the typewriter box ----
        var briefing = canvas.CreateChild("inst");
        briefing.AddComponent<Image>(i => { i.Sprite = Art.DialogBox; i.RaycastTarget = false; })
            .Place(centre, new Vector2(0f, 150f), Art.DialogBox.Size);
        var briefingText = SceneAuthoring.AddText(briefing, "DlgBar_Text", "", 30, centre, new Vector2(0f, 18f), new Vector2(840f, 80f));
        briefingText.Enabled = false;
        var briefingBox = briefing.AddComponent<Dialough>(d => d.DlgBar_Text = briefingText);

        // ---- boss announcement ----
        var boss = canvas.CreateChild("instBoss");
        boss.AddComponent<Image>(i => { i.Sprite = Art.BossDialogBox; i.RaycastTarget = false; })
            .Place(centre, new Vector2(0f, 150f), Art.BossDialogBox.Size);
        var bossText = SceneAuthoring.AddText(boss, "DlgBar_Text", "", 30, centre, Vector2.Zero, new Vector2(840f, 100f));
        bossText.Enabled = false;
        var bossBox = boss.AddComponent<Dialough>(d => d.DlgBar_Text = bossText);
        boss.SetActive(false);

        // ---- the restart's fade: over the field and the HUD, under the panels ----
        // Under them, so that a pause or an end of the battle while it shows answers as ever.
        var fade = canvas.CreateChild("FadePng");
        fade.AddComponent<Image>(i => { i.Sprite = Art.Dim; i.Color = new Color(0, 0, 0, 220); }).Stretch();
        fade.SetActive(false);
        scene.Fade = fade;

        // ---- panels ----
        var pausePanel = Panel(canvas, "pausePanel", "PAUSED");
        SceneAuthoring.AddButton(pausePanel.FindChild("Box")!, "Resume", "Resume", Art.ResumeIcon, centre, new Vector2(0f, 40f), ui, ui.ResumeGame);
        SceneAuthoring.AddButton(pausePanel.FindChild("Box")!, "Home", "Home", Art.HomeIcon, centre, new Vector2(0f, -130f), ui, ui.Quit);
        // The keyboard's ways, in sight whenever the battle stands still for the player to read them.
        SceneAuthoring.AddText(pausePanel, "KeysText", KeysHelp, 24, centre, new Vector2(0f, -240f), new Vector2(900f, 40f));

        var overPanel = Panel(canvas, "gameOverPanel", "GAME OVER");
        SceneAuthoring.AddButton(overPanel.FindChild("Box")!, "Replay", "Replay", Art.ReplayIcon, centre, new Vector2(0f, 10f), ui, ui.RePlay);
        SceneAuthoring.AddButton(overPanel.FindChild("Box")!, "Home", "Home", Art.HomeIcon, centre, new Vector2(0f, -90f), ui, ui.Quit);

        var clearPanel = Panel(canvas, "gameClearPanel", "LEVEL CLEAR");
        SceneAuthoring.AddButton(clearPanel.FindChild("Box")!, "Next", "Next", Art.NextIcon, centre, new Vector2(0f, 10f), ui, ui.next);
        SceneAuthoring.AddButton(clearPanel.FindChild("Box")!, "Replay", "Replay", Art.ReplayIcon, centre, new Vector2(0f, -90f), ui, ui.RePlay);

        // Over every other panel: it opens from the pause panel and closes back to it.
        var settings = SettingsPanel.Build(world, canvas);
        SceneAuthoring.AddButton(pausePanel.FindChild("Box")!, "SettingsButton", "Settings", Art.SettingsIcon, centre, new Vector2(0f, -45f), settings, settings.OpenSettings);

        ui.barrierLifeSpr = lifeFill;
        ui.coinText = coinText;
        ui.bombTotalText = bombs;
        ui.waveSpr = waveFill;
        ui.gameOverPanel = overPanel;
        ui.gameClearPanel = clearPanel;
        ui.pausePanel = pausePanel;

        return new BriefingBoxes(briefing, briefingBox, totalText, remainingText, boss, bossBox);
    }

    /// <summary>The keys a battle answers to, as the pause panel lists them.</summary>
    public const string KeysHelp = "Space or Esc: pause and resume      1, 2, 3: speed 1x, 2x, 4x";

    /// <summary>The briefing and boss boxes, wired to the level handler and the spawner.</summary>
    private readonly record struct BriefingBoxes(SceneObject Briefing, Dialough BriefingBox, Text Total, Text Remaining, SceneObject Boss, Dialough BossBox);

    private static void BuildBattleLogic(BattleScene scene, BriefingBoxes boxes)
    {
        var world = scene.World;
        var (briefing, briefingBox, totalText, remainingText, boss, bossBox) = boxes;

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
    }

    /// <summary>A hidden full-screen panel with a dimmed backdrop, a box and a title.</summary>
    private static SceneObject Panel(SceneObject canvas, string name, string title)
    {
        var panel = canvas.CreateChild(name);
        panel.AddComponent<Image>(i => { i.Sprite = Art.Dim; i.Color = new Color(0, 0, 0, 160); }).Stretch();
        var box = SceneAuthoring.AddImage(panel, "Box", Art.Panel, new Vector2(0.5f, 0.5f), Vector2.Zero, Art.Panel.Size);
        SceneAuthoring.AddText(box.SceneObject, "Title", title, 44, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(500f, 60f));
        panel.SetActive(false);
        return panel;
    }
}
