using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The battle's canvas, a part at a time in the order its objects are made (which is the order they
/// draw and take presses in): the HUD's bars, buttons and counters, the briefing and boss boxes, the
/// restart's fade, then the pause, game-over and game-clear panels and the settings panel over them.
/// </summary>
public static partial class GamePlayScene
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The tint that sets the boss's bar apart from the barrier's.</summary>
    private static readonly Color BossRed = new(235, 70, 60);

    /// <summary>The panels' buttons, one under the other.</summary>
    private static readonly UiLine PauseButtons = UiLine.Column(new Vector2(0f, 40f), 85f);
    private static readonly UiLine EndButtons = UiLine.Column(new Vector2(0f, 10f), 100f);

    /// <summary>The bomb counters in a row under the life bar.</summary>
    private static readonly UiLine BombRow = UiLine.Row(new Vector2(48f, -100f), 100f);

    /// <summary>The briefing and boss boxes, wired to the level handler and the spawner.</summary>
    private readonly record struct BriefingBoxes(SceneObject Briefing, Dialough BriefingBox, Text Total, Text Remaining, SceneObject Boss, Dialough BossBox,
        BossHealthBar BossBar);

    private static BriefingBoxes BuildUi(BattleScene scene)
    {
        var canvas = scene.World.CreateObject("Canvas");
        scene.Canvas = canvas;
        var ui = canvas.AddComponent<UIManager>();
        scene.UIManager = ui;

        var hud = canvas.CreateChild("HUD");
        scene.Hud = hud;
        AddBars(hud, ui);
        AddHudButtons(hud, ui);
        ui.bombTotalText = scene.BombCounters = AddBombCounters(hud);
        var (remainingText, totalText) = AddEnemyCounters(hud);
        var bossBar = AddBossBar(hud, ui);

        var (briefing, briefingBox) = AddDialogBox(canvas, "inst", Art.DialogBox, new Vector2(0f, 18f), new Vector2(840f, 80f));
        var (boss, bossBox) = AddDialogBox(canvas, "instBoss", Art.BossDialogBox, Vector2.Zero, new Vector2(840f, 100f));
        boss.SetActive(false);
        AddHints(hud, ui, briefing);
        scene.Fade = AddFade(canvas);
        AddPanels(scene.World, canvas, ui);

        return new BriefingBoxes(briefing, briefingBox, totalText, remainingText, boss, bossBox, bossBar);
    }

    /// <summary>The barrier's life bar, the wave bar and the coin count along the top.</summary>
    private static void AddBars(SceneObject hud, UIManager ui)
    {
        SceneAuthoring.AddImage(hud, "BarrierIcon", Art.BarrierIcon, TopLeft, new Vector2(36f, -36f), Art.BarrierIcon.Size);
        var lifeFrame = SceneAuthoring.AddImage(hud, "LifeBar", Art.LifeBarFrame, TopLeft, new Vector2(240f, -36f), Art.LifeBarFrame.Size);
        ui.barrierLifeSpr = Fill(lifeFrame, "barrierLifeSpr", Art.LifeBar);

        SceneAuthoring.AddImage(hud, "WaveIcon", Art.WaveIcon, Top, new Vector2(-210f, -36f), Art.WaveIcon.Size);
        var waveFrame = SceneAuthoring.AddImage(hud, "WaveBar", Art.WaveBarFrame, Top, new Vector2(0f, -36f), Art.WaveBarFrame.Size);
        ui.waveSpr = Fill(waveFrame, "waveSpr", Art.WaveBar);

        SceneAuthoring.AddImage(hud, "CoinIcon", Art.CoinIcon, TopRight, new Vector2(-340f, -36f), Art.CoinIcon.Size);
        ui.coinText = SceneAuthoring.AddText(hud, "coinText", "0", 30, TopRight, new Vector2(-250f, -36f), new Vector2(130f, 44f), TextAlignment.Left);
    }

    /// <summary>A bar's fill inside its frame, filling from the left; presses go to what lies under it.</summary>
    private static Image Fill(Image frame, string name, Sprite sprite)
    {
        var fill = SceneAuthoring.AddImage(frame.SceneObject, name, sprite, Centre, Vector2.Zero, sprite.Size);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>The pause button in the top right corner and the speed control beside it.</summary>
    private static void AddHudButtons(SceneObject hud, UIManager ui)
    {
        var pauseObj = hud.CreateChild("PauseButton");
        pauseObj.AddComponent<Image>(i => i.Sprite = Art.PauseButton).Place(TopRight, new Vector2(-48f, -40f), Art.PauseButton.Size);
        var pause = pauseObj.AddComponent<Button>();
        pause.Place(TopRight, new Vector2(-48f, -40f), Art.PauseButton.Size);
        pause.Bind(ui, ui.PauseGame);

        // The speed control beside the pause button, where the hand that pauses finds it.
        var speedObj = hud.CreateChild("SpeedButton");
        var speedAt = new Vector2(-128f, -40f);
        speedObj.AddComponent<Image>(i => i.Sprite = Art.SpeedButton).Place(TopRight, speedAt, Art.SpeedButton.Size);
        var speedButton = speedObj.AddComponent<Button>();
        speedButton.Place(TopRight, speedAt, Art.SpeedButton.Size);
        var speedText = SceneAuthoring.AddText(speedObj, "speedText", "1x", 26, Centre, Vector2.Zero, Art.SpeedButton.Size);
        var speed = speedObj.AddComponent<BattleSpeed>(s =>
        {
            s.ui = ui;
            s.speedText = speedText;
        });
        speedButton.Bind(speed, speed.NextSpeed);
    }

    /// <summary>
    /// Bomb counters in a row under the life bar, one per bomb kind: the sky there is free, while the
    /// bottom left is where the automatic gunner stands.
    /// </summary>
    private static Text[] AddBombCounters(SceneObject hud)
    {
        var bombs = new Text[Arsenal.BombKinds];
        for (int i = 0; i < bombs.Length; i++)
        {
            var icon = SceneAuthoring.AddImage(hud, $"Bomb{i}", Art.BombIcons[i], TopLeft, BombRow[i], Art.BombIcons[i].Size);
            bombs[i] = SceneAuthoring.AddText(icon.SceneObject, $"bombTotalText[{i}]", "0", 24, new Vector2(1f, 0f), new Vector2(16f, 8f), new Vector2(50f, 30f), TextAlignment.Left);
        }
        return bombs;
    }

    /// <summary>
    /// The enemy counters (still to kill / the level's total) under the wave bar, in sight for the
    /// whole battle: the briefing box they would otherwise sit in hides after three seconds.
    /// </summary>
    private static (Text Remaining, Text Total) AddEnemyCounters(SceneObject hud)
    {
        SceneAuthoring.AddImage(hud, "EnemyIcon", Art.EnemyIcon, Top, new Vector2(-68f, -88f), Art.EnemyIcon.Size);
        var remaining = SceneAuthoring.AddText(hud, "RemainingText", "0", 28, Top, new Vector2(-30f, -88f), new Vector2(70f, 36f), TextAlignment.Right);
        SceneAuthoring.AddText(hud, "Slash", "/", 28, Top, new Vector2(10f, -88f), new Vector2(20f, 36f));
        var total = SceneAuthoring.AddText(hud, "TotalText", "0", 28, Top, new Vector2(52f, -88f), new Vector2(70f, 36f), TextAlignment.Left);
        return (remaining, total);
    }

    /// <summary>The boss's hit points under the enemy counters, hidden until the boss is on the field; its spawner is wired with the battle's logic.</summary>
    private static BossHealthBar AddBossBar(SceneObject hud, UIManager ui)
    {
        var bar = hud.CreateChild("BossBar");
        SceneAuthoring.AddText(bar, "BossLabel", "BOSS", 26, Top, new Vector2(-236f, -136f), new Vector2(90f, 36f), TextAlignment.Right);
        var frame = SceneAuthoring.AddImage(bar, "BossLifeBar", Art.LifeBarFrame, Top, new Vector2(0f, -136f), Art.LifeBarFrame.Size);
        frame.RaycastTarget = false;
        // The barrier's bar's shape, filled in plain red.
        var fill = Fill(frame, "bossLifeSpr", Art.LifeBar);
        fill.Sprite = null;
        fill.Color = BossRed;
        var hitPoints = SceneAuthoring.AddText(frame.SceneObject, "BossHitPoints", "0", 22, Centre, Vector2.Zero, new Vector2(200f, 32f));
        bar.SetActive(false);
        return hud.AddComponent<BossHealthBar>(b => { b.ui = ui; b.bar = bar; b.fill = fill; b.hitPoints = hitPoints; });
    }

    /// <summary>
    /// The first battles' hints, one after another once the briefing has gone: pressing and holding
    /// fires (low over the field, seen once the gunner fires), then the bomber's stock under the bomb
    /// counters, then the speed control under it. None shows while the battle is paused or over.
    /// </summary>
    private static void AddHints(SceneObject hud, UIManager ui, SceneObject briefing)
    {
        bool Free() => !briefing.ActiveSelf && !ui.IsPaused && ui.EndedWith is null;
        LeaderController? leader = null;
        var keys = GameControls.DefaultBindings;
        var fire = HintAuthoring.Add(hud, hud, "FireHint", FirstTimeHints.FireTextFor(keys), FirstTimeHints.FireRecord, 24,
            new Vector2(0.5f, 0f), new Vector2(60f, 120f), 960f, Free,
            () => (leader ??= hud.World.FindObjectOfType<LeaderController>()) is { shots: > 0 }, keys: FirstTimeHints.FireTextFor);
        var bombs = HintAuthoring.Add(hud, hud, "BombsHint", FirstTimeHints.BombsText, FirstTimeHints.BombsRecord, 24,
            TopLeft, new Vector2(310f, -160f), 560f, () => fire.Seen && Free());
        HintAuthoring.Add(hud, hud, "SpeedHint", FirstTimeHints.SpeedTextFor(keys), FirstTimeHints.SpeedRecord, 24,
            TopRight, new Vector2(-325f, -112f), 470f, () => bombs.Seen && Free(), keys: FirstTimeHints.SpeedTextFor);
    }

    /// <summary>A typewriter box above the field's middle (the briefing, the boss's announcement), its text hidden until typed.</summary>
    private static (SceneObject Box, Dialough Typewriter) AddDialogBox(SceneObject canvas, string name, Sprite sprite, Vector2 textAt, Vector2 textSize)
    {
        var box = canvas.CreateChild(name);
        box.AddComponent<Image>(i => { i.Sprite = sprite; i.RaycastTarget = false; })
            .Place(Centre, new Vector2(0f, 150f), sprite.Size);
        var text = SceneAuthoring.AddText(box, "DlgBar_Text", "", 30, Centre, textAt, textSize);
        text.Enabled = false;
        return (box, box.AddComponent<Dialough>(d => d.DlgBar_Text = text));
    }

    /// <summary>
    /// The restart's fade: over the field and the HUD, under the panels, so that a pause or an end of
    /// the battle while it shows answers as ever.
    /// </summary>
    private static SceneObject AddFade(SceneObject canvas)
    {
        var fade = canvas.CreateChild("FadePng");
        fade.AddComponent<Image>(i => { i.Sprite = Art.Dim; i.Color = new Color(0, 0, 0, 220); }).Stretch();
        fade.SetActive(false);
        return fade;
    }

    /// <summary>The pause, game-over and game-clear panels, and the settings panel over every other.</summary>
    private static void AddPanels(World world, SceneObject canvas, UIManager ui)
    {
        var pausePanel = Panel(canvas, "pausePanel", "PAUSED");
        var pauseBox = pausePanel.FindChild("Box")!;
        SceneAuthoring.AddButton(pauseBox, "Resume", "Resume", Art.ResumeIcon, Centre, PauseButtons[0], ui, ui.ResumeGame);
        SceneAuthoring.AddButton(pauseBox, "Home", "Home", Art.HomeIcon, Centre, PauseButtons[2], ui, ui.Quit);
        // The keyboard's ways as they are bound now, in sight whenever the battle stands still for the
        // player to read them. On a dark band of their own: under them the battle goes on showing, busy and bright.
        var keysAt = new Vector2(0f, -256f);
        var keysBand = SceneAuthoring.AddImage(pausePanel, "KeysBand", null, Centre, keysAt, new Vector2(960f, 108f));
        keysBand.Color = new Color(14, 16, 28, 240);
        keysBand.RaycastTarget = false;
        var keysText = SceneAuthoring.AddText(pausePanel, "KeysText", "", 24, Centre, keysAt, new Vector2(900f, 96f));
        keysText.SceneObject.AddComponent<KeysHelp>(k => k.keysText = keysText);

        var overPanel = Panel(canvas, "gameOverPanel", "GAME OVER");
        SceneAuthoring.AddButton(overPanel.FindChild("Box")!, "Replay", "Replay", Art.ReplayIcon, Centre, EndButtons[0], ui, ui.RePlay);
        SceneAuthoring.AddButton(overPanel.FindChild("Box")!, "Home", "Home", Art.HomeIcon, Centre, EndButtons[1], ui, ui.Quit);

        var clearPanel = Panel(canvas, "gameClearPanel", "LEVEL CLEAR");
        SceneAuthoring.AddButton(clearPanel.FindChild("Box")!, "Next", "Next", Art.NextIcon, Centre, EndButtons[0], ui, ui.next);
        SceneAuthoring.AddButton(clearPanel.FindChild("Box")!, "Replay", "Replay", Art.ReplayIcon, Centre, EndButtons[1], ui, ui.RePlay);

        // Over every other panel: it opens from the pause panel and closes back to it.
        var settings = SettingsPanel.Build(world, canvas);
        SceneAuthoring.AddButton(pauseBox, "SettingsButton", "Settings", Art.SettingsIcon, Centre, PauseButtons[1], settings, settings.OpenSettings);

        var over = AddResultLines(overPanel);
        var clear = AddResultLines(clearPanel);
        ui.results = canvas.AddComponent<BattleResults>(r =>
        {
            r.resultText = [over.Result, clear.Result];
            r.bestText = [over.Best, clear.Best];
            r.newBestText = [over.NewBest, clear.NewBest];
        });

        ui.gameOverPanel = overPanel;
        ui.gameClearPanel = clearPanel;
        ui.pausePanel = pausePanel;
    }

    /// <summary>An end panel's result: the battle's figures, the level's bests and what was beaten, on a dark box above the panel's box.</summary>
    private static (Text Result, Text Best, Text NewBest) AddResultLines(SceneObject panel)
    {
        var box = panel.CreateChild("Results");
        // Clear of the speed and pause controls at the top's right, and dark enough to hide the HUD it lies over.
        box.AddComponent<Image>(i => { i.Color = new Color(14, 16, 28, 245); i.RaycastTarget = false; }).Place(Centre, new Vector2(0f, 272f), new Vector2(900f, 140f));
        var result = SceneAuthoring.AddText(box, "ResultText", "", 28, Centre, new Vector2(0f, 42f), new Vector2(880f, 40f));
        var best = SceneAuthoring.AddText(box, "BestText", "", 26, Centre, new Vector2(0f, 0f), new Vector2(880f, 40f));
        var newBest = SceneAuthoring.AddText(box, "NewBestText", "", 26, Centre, new Vector2(0f, -42f), new Vector2(880f, 40f));
        newBest.Color = new Color(255, 196, 60);
        return (result, best, newBest);
    }

    /// <summary>A hidden full-screen panel with a dimmed backdrop, a box and a title.</summary>
    private static SceneObject Panel(SceneObject canvas, string name, string title)
    {
        var panel = canvas.CreateChild(name);
        panel.AddComponent<Image>(i => { i.Sprite = Art.Dim; i.Color = new Color(0, 0, 0, 160); }).Stretch();
        var box = SceneAuthoring.AddImage(panel, "Box", Art.Panel, Centre, Vector2.Zero, Art.Panel.Size);
        SceneAuthoring.AddText(box.SceneObject, "Title", title, 44, Top, new Vector2(0f, -60f), new Vector2(500f, 60f));
        panel.SetActive(false);
        return panel;
    }
}
