using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// What the "GamePlay" authoring has built so far, handed to the steps that add to it (the defence
/// side adds the gunners, the gun manager and the bomber from here).
/// </summary>
public sealed class BattleScene
{
    internal BattleScene(World world, GameContent content) { World = world; Content = content; }

    public World World { get; }

    public GameContent Content { get; }

    public Camera MainCamera { get; internal set; } = null!;

    /// <summary>Root of the battlefield's world objects (backgrounds, barrier, lines, spawn points).</summary>
    public SceneObject Battlefield { get; internal set; } = null!;

    public GameManager GameManager { get; internal set; } = null!;

    public UIManager UIManager { get; internal set; } = null!;

    public Barrier Barrier { get; internal set; } = null!;

    /// <summary>The line where shooting enemies stop (tag "RangeToShoot").</summary>
    public SceneObject RangeToShoot { get; internal set; } = null!;

    public EnemyGenerate Spawner { get; internal set; } = null!;

    public LevelHandler LevelHandler { get; internal set; } = null!;

    public AudioManager AudioManager { get; internal set; } = null!;

    /// <summary>Root of the UI (no widget of its own: children anchor to the canvas).</summary>
    public SceneObject Canvas { get; internal set; } = null!;

    /// <summary>The HUD strip; defence widgets that must stay visible in battle go under it.</summary>
    public SceneObject Hud { get; internal set; } = null!;

    /// <summary>
    /// The leader's restart fade (hidden): over the field and the HUD, so that as an image it keeps
    /// touches off both while it shows, and under the pause, end and settings panels.
    /// </summary>
    public SceneObject Fade { get; internal set; } = null!;

    /// <summary>The bomb counters, one per bomb kind (also <see cref="UIManager.bombTotalText"/>).</summary>
    public Text[] BombCounters { get; internal set; } = Array.Empty<Text>();

    /// <summary>The ground: enemies walk with their feet between these heights (world y).</summary>
    public float GroundBottom => GamePlayScene.LaneYs[0] - Content.Battlefield.DeltaPos;

    public float GroundTop => GamePlayScene.LaneYs[^1] + Content.Battlefield.DeltaPos;

    /// <summary>Where the leader gunner stands (behind the barrier).</summary>
    public Vector3 LeaderGunnerSpot { get; } = new(-8.0f, -2.3f, 0f);

    /// <summary>Where the automatic gunner stands.</summary>
    public Vector3 AutoGunnerSpot { get; } = new(-8.7f, -4.1f, 0f);

    /// <summary>Where the bomber stands.</summary>
    public Vector3 BomberSpot { get; } = new(-7.3f, -0.6f, 0f);
}
