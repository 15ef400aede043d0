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

    /// <summary>The frame size of an enemy of that size class.</summary>
    public static Vector2 FrameSizeOf(EnemySizeClass size) => size switch
    {
        EnemySizeClass.Boss => BossSize,
        EnemySizeClass.Lieutenant => LieutenantSize,
        _ => EnemySize,
    };

    /// <summary>The clip an enemy of that type attacks with: "shoot" or "strike".</summary>
    public static string AttackClip(BaseEnemyController.TYPE type) => type == BaseEnemyController.TYPE.SHOOT ? "shoot" : "strike";

    // The shipped enemy kinds say which looks there are, how big each is drawn and how it attacks,
    // so a kind is added by its data and the look's painting alone.
    private static readonly IReadOnlyCollection<EnemyKind> ShippedEnemyKinds = GameContent.ShippedEnemyKinds();

    /// <summary>
    /// The enemy looks, "{map}-{kind}", in the order the shipped kinds first wear them. Each has walk,
    /// idle and die frames, and strike or shoot frames as the kinds wearing it attack.
    /// </summary>
    public static readonly ImmutableArray<string> EnemyLooks = [.. ShippedEnemyKinds.Select(k => k.Look).Distinct()];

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

    /// <summary>The leader gunner's arms holding gun n, one per gun.</summary>
    public static readonly ImmutableArray<Sprite> LeaderArms = Frames("defender/leader/arms", Arsenal.Guns, 1.6f, 0.6f);

    public static readonly Sprite AutoGunnerBody = InWorld("defender/auto/body", 1.2f, 1.8f);
    public static readonly Sprite AutoGunnerArms = InWorld("defender/auto/arms", 1.5f, 0.55f);
    public static readonly Sprite BomberBody = InWorld("defender/bomber/body", 1.2f, 1.8f);
    public static readonly ImmutableArray<Sprite> BomberThrow = Frames("defender/bomber/throw", 3, 1.3f, 1.8f);

    /// <summary>Player bullets, one per gun.</summary>
    public static readonly ImmutableArray<Sprite> PlayerBullets = Frames("bullet", Arsenal.Guns, 0.4f, 0.14f);

    /// <summary>Bombs, one per bomb kind.</summary>
    public static readonly ImmutableArray<Sprite> Bombs = Frames("bomb", Arsenal.BombKinds, 0.5f, 0.5f);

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
    public static readonly ImmutableArray<Sprite> BombIcons = UiFrames("hud/bomb", Arsenal.BombKinds, 56, 56);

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
        foreach (var kind in ShippedEnemyKinds)
        {
            var size = FrameSizeOf(kind.Size);
            // Feet at the object's position, so colliders and shadows line up on the ground.
            var pivot = new Vector2(0.5f, 0f);
            void Add(string clip, int count)
            {
                for (int i = 0; i < count; i++)
                {
                    var name = $"enemy/{kind.Look}/{clip}/{i}";
                    if (frames.TryGetValue(name, out var worn))
                    {
                        if (worn.Size != size)
                            throw new InvalidOperationException($"The shipped Enemies.json dresses kinds of two sizes in the look '{kind.Look}'.");
                        continue;
                    }
                    frames[name] = new Sprite(name, size, pivot);
                }
            }
            Add("walk", WalkFrames);
            Add("idle", IdleFrames);
            Add("die", DieFrames);
            if (kind.Type == BaseEnemyController.TYPE.SHOOT) Add("shoot", ShootFrames);
            else Add("strike", StrikeFrames);
        }
        return frames;
    }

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
