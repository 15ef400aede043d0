using System.Collections.Immutable;
using System.Numerics;
using System.Reflection;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Every sprite the game draws, defined once. The host paints each name procedurally into its atlas,
/// so names are stable: add new ones, never rename. World sprites are sized in world units (the battle
/// camera shows 20 x 11.25), UI sprites in reference-canvas pixels (1280 x 720).
/// Other subsystems add their sprites in further parts of this class; <see cref="All"/> finds them.
/// </summary>
public static partial class Art
{
    /// <summary>Width and height of the battlefield the main camera shows, in world units.</summary>
    public static readonly Vector2 ViewSize = new(20f, 11.25f);

    // ---- battlefield ------------------------------------------------------------------------

    /// <summary>Back backgrounds, one per map: the city, Tango, the warehouse, Jikly.</summary>
    public static readonly ImmutableArray<Sprite> Backgrounds =
    [
        InWorld("bg/city", 20f, 11.25f),
        InWorld("bg/tango", 20f, 11.25f),
        InWorld("bg/warehouse", 20f, 11.25f),
        InWorld("bg/jikly", 20f, 11.25f),
    ];

    /// <summary>Front backgrounds (the ground strip), cycling with the level index.</summary>
    public static readonly ImmutableArray<Sprite> FrontBackgrounds =
    [
        InWorld("fg/0", 20f, 4.5f),
        InWorld("fg/1", 20f, 4.5f),
        InWorld("fg/2", 20f, 4.5f),
        InWorld("fg/3", 20f, 4.5f),
    ];

    /// <summary>Barrier sprites "barrier/{level}/{stage}": level 1 to 4; stage 0 intact, 1 three quarters, 2 half, 3 fallen.</summary>
    public static readonly ImmutableArray<ImmutableArray<Sprite>> BarrierLevels = BuildBarrier();

    /// <summary>The thin line where shooting enemies stop (drawn faintly for readability).</summary>
    public static readonly Sprite RangeLine = InWorld("battle/range-line", 0.08f, 7f);

    // ---- enemies --------------------------------------------------------------------------

    /// <summary>Size of a regular enemy's frames.</summary>
    public static readonly Vector2 EnemySize = new(1.3f, 1.9f);

    /// <summary>Size of a lieutenant's frames.</summary>
    public static readonly Vector2 LieutenantSize = new(1.65f, 2.4f);

    /// <summary>Size of a boss's frames.</summary>
    public static readonly Vector2 BossSize = new(2f, 2.9f);

    /// <summary>The enemy looks: "{map}-{kind}". Each has walk, idle, strike or shoot, and die frames.</summary>
    public static readonly ImmutableArray<string> EnemyLooks =
    [
        "city-melee", "city-shooter", "city-brute", "city-boss",
        "tango-melee", "tango-shooter", "tango-brute", "tango-runner", "tango-boss",
        "warehouse-melee", "warehouse-shooter", "warehouse-brute", "warehouse-lieutenant", "warehouse-boss",
        "jikly-melee", "jikly-shooter", "jikly-brute", "jikly-runner", "jikly-boss",
    ];

    /// <summary>Frame counts of the enemy clips.</summary>
    public const int WalkFrames = 4, StrikeFrames = 3, ShootFrames = 3, DieFrames = 3, IdleFrames = 1;

    /// <summary>Every enemy frame: "enemy/{look}/{clip}/{frame}", clip one of walk, idle, strike, shoot, die.</summary>
    public static readonly IReadOnlyDictionary<string, Sprite> EnemyFrames = BuildEnemyFrames();

    /// <summary>One frame of an enemy look's clip.</summary>
    public static Sprite Enemy(string look, string clip, int frame) =>
        EnemyFrames.TryGetValue($"enemy/{look}/{clip}/{frame}", out var s)
            ? s
            : throw new KeyNotFoundException($"No enemy frame 'enemy/{look}/{clip}/{frame}'.");

    /// <summary>The enemies' bullet.</summary>
    public static readonly Sprite EnemyBullet = InWorld("enemy/bullet", 0.45f, 0.16f);

    // ---- effects ----------------------------------------------------------------------------

    public static readonly ImmutableArray<Sprite> Coin = Frames("fx/coin", 4, 0.5f, 0.5f);
    public static readonly ImmutableArray<Sprite> Strike = Frames("fx/strike", 3, 0.9f, 0.9f);
    public static readonly ImmutableArray<Sprite> Blood = Frames("fx/blood", 3, 0.7f, 0.7f);

    // ---- defenders (drawn by the defence side; named here so the host paints them) ---------

    public static readonly Sprite LeaderBody = InWorld("defender/leader/body", 1.2f, 1.8f);

    /// <summary>The leader gunner's arms holding gun n (0 to 3).</summary>
    public static readonly ImmutableArray<Sprite> LeaderArms = Frames("defender/leader/arms", 4, 1.6f, 0.6f);

    public static readonly Sprite AutoGunnerBody = InWorld("defender/auto/body", 1.2f, 1.8f);
    public static readonly Sprite AutoGunnerArms = InWorld("defender/auto/arms", 1.5f, 0.55f);
    public static readonly Sprite BomberBody = InWorld("defender/bomber/body", 1.2f, 1.8f);
    public static readonly ImmutableArray<Sprite> BomberThrow = Frames("defender/bomber/throw", 3, 1.3f, 1.8f);

    /// <summary>Player bullets, one per gun.</summary>
    public static readonly ImmutableArray<Sprite> PlayerBullets = Frames("bullet", 4, 0.4f, 0.14f);

    /// <summary>Bombs, one per bomb kind.</summary>
    public static readonly ImmutableArray<Sprite> Bombs = Frames("bomb", 3, 0.5f, 0.5f);

    public static readonly ImmutableArray<Sprite> Explosion = Frames("fx/explosion", 4, 2.6f, 2.6f);
    public static readonly ImmutableArray<Sprite> Muzzle = Frames("fx/muzzle", 2, 0.5f, 0.35f);
    public static readonly Sprite Crosshair = InWorld("battle/crosshair", 0.8f, 0.8f);

    // ---- HUD and panels (canvas pixels) ----------------------------------------------------

    public static readonly Sprite LifeBarFrame = Ui("hud/lifebar-frame", 360, 34);
    public static readonly Sprite LifeBar = Ui("hud/lifebar", 348, 24);
    public static readonly Sprite WaveBarFrame = Ui("hud/wavebar-frame", 360, 34);
    public static readonly Sprite WaveBar = Ui("hud/wavebar", 348, 24);
    public static readonly Sprite BarrierIcon = Ui("hud/barrier-icon", 40, 40);
    public static readonly Sprite WaveIcon = Ui("hud/wave-icon", 40, 40);
    public static readonly Sprite CoinIcon = Ui("hud/coin", 40, 40);

    /// <summary>Bomb counter icons, one per bomb kind.</summary>
    public static readonly ImmutableArray<Sprite> BombIcons = UiFrames("hud/bomb", 3, 56, 56);

    public static readonly Sprite PauseButton = Ui("hud/pause", 64, 64);
    public static readonly Sprite Panel = Ui("ui/panel", 560, 380);
    public static readonly Sprite Dim = Ui("ui/dim", 1280, 720);
    public static readonly Sprite Button = Ui("ui/button", 220, 70);
    public static readonly Sprite DialogBox = Ui("ui/dialog", 900, 150);
    public static readonly Sprite BossDialogBox = Ui("ui/boss-dialog", 900, 150);
    public static readonly Sprite EnemyIcon = Ui("ui/enemy-icon", 40, 40);
    public static readonly Sprite ResumeIcon = Ui("ui/icon/resume", 48, 48);
    public static readonly Sprite ReplayIcon = Ui("ui/icon/replay", 48, 48);
    public static readonly Sprite HomeIcon = Ui("ui/icon/home", 48, 48);
    public static readonly Sprite NextIcon = Ui("ui/icon/next", 48, 48);

    // ---- the catalog ------------------------------------------------------------------------

    private static readonly Lazy<IReadOnlyList<Sprite>> AllSprites = new(Collect);

    /// <summary>Every sprite of the game, each once, ordered by name.</summary>
    public static IReadOnlyList<Sprite> All => AllSprites.Value;

    /// <summary>A sprite by its name, or null.</summary>
    public static Sprite? Find(string name)
    {
        foreach (var s in All)
            if (s.Name == name) return s;
        return null;
    }

    private static Sprite InWorld(string name, float w, float h) => new(name, new Vector2(w, h));

    private static Sprite Ui(string name, float w, float h) => new(name, new Vector2(w, h));

    private static ImmutableArray<Sprite> Frames(string prefix, int count, float w, float h)
    {
        var frames = ImmutableArray.CreateBuilder<Sprite>(count);
        for (int i = 0; i < count; i++) frames.Add(InWorld($"{prefix}/{i}", w, h));
        return frames.MoveToImmutable();
    }

    private static ImmutableArray<Sprite> UiFrames(string prefix, int count, float w, float h) => Frames(prefix, count, w, h);

    private static ImmutableArray<ImmutableArray<Sprite>> BuildBarrier()
    {
        var levels = ImmutableArray.CreateBuilder<ImmutableArray<Sprite>>(4);
        for (int level = 1; level <= 4; level++) levels.Add(Frames($"barrier/{level}", 4, 1.6f, 4.6f));
        return levels.MoveToImmutable();
    }

    private static Dictionary<string, Sprite> BuildEnemyFrames()
    {
        var frames = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var look in EnemyLooks)
        {
            var size = look.EndsWith("-boss", StringComparison.Ordinal) ? BossSize
                : look.EndsWith("-lieutenant", StringComparison.Ordinal) ? LieutenantSize
                : EnemySize;
            // Feet at the object's position, so colliders and shadows line up on the ground.
            var pivot = new Vector2(0.5f, 0f);
            void Add(string clip, int count)
            {
                for (int i = 0; i < count; i++)
                {
                    var name = $"enemy/{look}/{clip}/{i}";
                    frames[name] = new Sprite(name, size, pivot);
                }
            }
            Add("walk", WalkFrames);
            Add("idle", IdleFrames);
            Add("die", DieFrames);
            if (look.Contains("shooter", StringComparison.Ordinal) || IsShootingBoss(look)) Add("shoot", ShootFrames);
            else Add("strike", StrikeFrames);
        }
        return frames;
    }

    /// <summary>Looks of the kinds that fire instead of striking, besides the "-shooter" ones.</summary>
    internal static bool IsShootingBoss(string look) => look is "tango-boss" or "jikly-boss";

    private static List<Sprite> Collect()
    {
        var seen = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        void Add(Sprite s)
        {
            if (seen.TryGetValue(s.Name, out var existing) && !ReferenceEquals(existing, s))
                throw new InvalidOperationException($"Two sprites are named '{s.Name}'.");
            seen[s.Name] = s;
        }
        foreach (var f in typeof(Art).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            switch (f.GetValue(null))
            {
                case Sprite s: Add(s); break;
                case ImmutableArray<Sprite> arr: foreach (var s in arr) Add(s); break;
                case ImmutableArray<ImmutableArray<Sprite>> nested: foreach (var arr in nested) foreach (var s in arr) Add(s); break;
                case IReadOnlyDictionary<string, Sprite> map: foreach (var s in map.Values) Add(s); break;
            }
        }
        var list = seen.Values.ToList();
        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }
}
