using System.Collections.Immutable;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>One data file's text and the name its errors give it (its path when read from a folder).</summary>
public sealed record DataFile(string Label, string Text);

/// <summary>
/// The authored tuning data (level recipes, enemy kinds, battlefield numbers, the shop's prices) with the templates
/// built from it. Loaded once and checked as a whole: a broken file fails here, naming the file,
/// the entry and what is wrong, never half-way through a battle.
/// </summary>
public sealed class GameContent
{
    public const string LevelDataFile = "LevelData.json";
    public const string EnemiesFile = "Enemies.json";
    public const string BattlefieldFile = "Battlefield.json";
    public const string GunsFile = GunnerSettings.File;
    public const string BombsFile = "Bombs.json";
    public const string ShopFile = ShopSettings.File;

    /// <summary>Levels the game offers (four maps of five).</summary>
    public const int LevelCount = 20;

    /// <summary>Every data file, by the name a data folder gives it.</summary>
    public static IReadOnlyList<string> FileNames { get; } = new[] { LevelDataFile, EnemiesFile, BattlefieldFile, GunsFile, BombsFile, ShopFile };

    private static readonly Lazy<GameContent> Shipped = new(() => Load(new Dictionary<string, DataFile>(), "(shipped)"));

    private static readonly Lazy<BombSettings> ShippedBombs = new(() => BombSettings.Parse(BombsFile, ShippedText(BombsFile)));

    private static readonly Lazy<ShopSettings> ShippedShop = new(() => ShopSettings.Parse(ShopFile, ShippedText(ShopFile)));

    private static readonly Lazy<GunnerSettings> ShippedGunners = new(() => GunnerSettings.Parse(ShippedText(GunsFile)));

    private GameContent(LevelData levelData, IReadOnlyDictionary<string, EnemyKind> kinds, IReadOnlyDictionary<string, Template> templates,
        BattlefieldSettings battlefield, BattleTemplates effects, string source, GunnerSettings gunners)
    {
        Gunners = gunners;
        LevelData = levelData;
        EnemyKinds = kinds;
        EnemyTemplates = templates;
        Battlefield = battlefield;
        Effects = effects;
        Source = source;
    }

    /// <summary>The content shipped inside the game assembly.</summary>
    public static GameContent Default => Shipped.Value;

    /// <summary>The text of one shipped data file (see <see cref="FileNames"/>).</summary>
    public static string ShippedText(string file)
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("assets/" + file)
            ?? throw new ArgumentException($"No data file '{file}' is shipped (known: {string.Join(", ", FileNames)}).", nameof(file));
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public LevelData LevelData { get; }

    public IReadOnlyDictionary<string, EnemyKind> EnemyKinds { get; }

    /// <summary>One template per enemy kind, by kind name.</summary>
    public IReadOnlyDictionary<string, Template> EnemyTemplates { get; }

    public BattlefieldSettings Battlefield { get; }

    /// <summary>Coin, strike, blood and bullet templates.</summary>
    public BattleTemplates Effects { get; }

    /// <summary>The guns' bullets and the two gunners (Guns.json).</summary>
    public GunnerSettings Gunners { get; }

    /// <summary>The bomber's cool-down, its bomb kinds and the explosion (Bombs.json).</summary>
    public BombSettings Bombs { get; private set; } = null!;

    /// <summary>The guns' upgrade table and the bomb and barrier prices (GunUpgradeSetting.json).</summary>
    public ShopSettings Shop { get; private set; } = null!;

    /// <summary>Where the files came from, for messages.</summary>
    public string Source { get; }

    /// <summary>
    /// Names the data this content was built from: twelve hex digits of a hash over the texts of the
    /// five data files, so contents built from the same texts share it wherever the files lay. A
    /// recorded battle carries it, since the same input only replays the same way on the same data.
    /// </summary>
    public string DataVersion { get; private set; } = "";

    /// <summary>
    /// Builds the content from the data files handed in (a data folder's, keyed by file name); a
    /// file not among them is taken from the shipped set, so a folder may override only the level
    /// recipes. Checked as a whole, including that the spawner has a table row for every level.
    /// </summary>
    /// <param name="files">The files' texts by name (see <see cref="FileNames"/>), labelled as errors should name them.</param>
    /// <param name="source">Where they came from, for messages.</param>
    public static GameContent Load(IReadOnlyDictionary<string, DataFile> files, string source)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (var name in files.Keys)
        {
            if (!FileNames.Contains(name, StringComparer.Ordinal))
                throw new ArgumentException($"'{name}' is not a data file (known: {string.Join(", ", FileNames)}).", nameof(files));
        }
        DataFile Pick(string file) => files.TryGetValue(file, out var own) ? own : new DataFile(file, ShippedText(file));

        var levels = Pick(LevelDataFile);
        var enemies = Pick(EnemiesFile);
        var battlefield = Pick(BattlefieldFile);
        var guns = Pick(GunsFile);
        var bombs = Pick(BombsFile);
        var shop = Pick(ShopFile);
        var content = Build((levels.Label, levels.Text), (enemies.Label, enemies.Text), (battlefield.Label, battlefield.Text),
            source, GunnerSettings.Parse(guns.Label, guns.Text));
        content.Bombs = BombSettings.Parse(bombs.Label, bombs.Text);
        content.Shop = ShopSettings.Parse(shop.Label, shop.Text);
        content.DataVersion = VersionOf(levels.Text, enemies.Text, battlefield.Text, guns.Text, bombs.Text);

        int count = content.LevelData.levelList.Count;
        int tables = EnemyGenerate.RegularMax.Length;
        if (!files.ContainsKey(LevelDataFile) && count != LevelCount)
            throw new GameDataException(levels.Label, "levelList", $"the game's {LevelCount} levels need {LevelCount} entries, it has {count}");
        // A level past the spawner's tables would release nothing and never end.
        if (count > tables)
            throw new GameDataException(levels.Label, "levelList", $"holds {count} levels, more than the {tables} (levels 0 to {tables - 1}) the spawner has tables for");
        return content;
    }

    /// <summary>
    /// Builds content from the files' texts (tests author data this way too); without
    /// <paramref name="gunsJson"/>, <paramref name="bombsJson"/> or <paramref name="shopJson"/> the shipped
    /// Guns.json, Bombs.json or GunUpgradeSetting.json is used.
    /// </summary>
    public static GameContent FromText(string levelDataJson, string enemiesJson, string battlefieldJson, string source = "(text)", string? gunsJson = null,
        string? bombsJson = null, string? shopJson = null)
    {
        var content = Build((LevelDataFile, levelDataJson), (EnemiesFile, enemiesJson), (BattlefieldFile, battlefieldJson), source,
            gunsJson is null ? ShippedGunners.Value : GunnerSettings.Parse(gunsJson));
        content.Bombs = bombsJson is null ? ShippedBombs.Value : BombSettings.Parse(BombsFile, bombsJson);
        content.Shop = shopJson is null ? ShippedShop.Value : ShopSettings.Parse(ShopFile, shopJson);
        content.DataVersion = VersionOf(levelDataJson, enemiesJson, battlefieldJson, gunsJson ?? ShippedText(GunsFile), bombsJson ?? ShippedText(BombsFile));
        return content;
    }

    /// <summary>
    /// The hash of the files' texts in <see cref="FileNames"/> order, each led by its length so that
    /// no two sets run together alike. It only tells one set of data from another (a replay's check),
    /// so a plain 64-bit FNV-1a serves; a cryptographic hash would load the system's TLS library at
    /// every start for nothing.
    /// </summary>
    private static string VersionOf(params string[] texts)
    {
        const ulong offsetBasis = 14695981039346656037UL;
        const ulong prime = 1099511628211UL;
        ulong hash = offsetBasis;
        Span<byte> length = stackalloc byte[4];
        foreach (var text in texts)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
            foreach (byte b in length) hash = (hash ^ b) * prime;
            foreach (byte b in bytes) hash = (hash ^ b) * prime;
        }
        Span<byte> digest = stackalloc byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(digest, hash);
        return Convert.ToHexStringLower(digest[..6]);
    }

    private static GameContent Build((string Label, string Text) levelData, (string Label, string Text) enemiesData,
        (string Label, string Text) battlefieldData, string source, GunnerSettings gunners)
    {
        var battlefield = ParseBattlefield(battlefieldData.Label, battlefieldData.Text);
        var kinds = ParseEnemies(enemiesData.Label, enemiesData.Text);
        var effects = new BattleTemplates();
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var kind in kinds.Values) templates[kind.Name] = EnemyTemplateBuilder.Build(kind, effects);
        var levels = ParseLevels(levelData.Label, levelData.Text, templates, enemiesData.Label);
        return new GameContent(levels, kinds, templates, battlefield, effects, source, gunners);
    }

    private static BattlefieldSettings ParseBattlefield(string file, string json)
    {
        using var doc = JsonFields.Parse(file, json);
        var root = new JsonFields(file, "", doc.RootElement);
        var lives = root.Array("barrierMaxLife", 4);
        var maxLife = new int[lives.Count];
        for (int i = 0; i < lives.Count; i++) maxLife[i] = root.IntOf(lives[i], $"barrierMaxLife[{i}]", 1, int.MaxValue);
        var settings = new BattlefieldSettings
        {
            BarrierMaxLife = maxLife,
            DeltaPos = root.Float("deltaPos", 0f, 3f),
            DeltaTimer = root.Float("deltaTimer", 0f, 60f),
        };
        root.RejectUnknown();
        return settings;
    }

    /// <summary>
    /// The kinds of the shipped Enemies.json, read without looking at the art: the art takes its
    /// enemy looks from them (<see cref="Art.EnemyLooks"/>).
    /// </summary>
    internal static IReadOnlyCollection<EnemyKind> ShippedEnemyKinds() => ParseEnemies(EnemiesFile, ShippedText(EnemiesFile), checkLooks: false).Values;

    private static Dictionary<string, EnemyKind> ParseEnemies(string file, string json, bool checkLooks = true)
    {
        using var doc = JsonFields.Parse(file, json);
        var root = new JsonFields(file, "", doc.RootElement);
        var list = root.Array("enemies", 1);
        root.RejectUnknown();
        var kinds = new Dictionary<string, EnemyKind>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var e = new JsonFields(file, $"enemies[{i}]", list[i]);
            var name = e.String("name");
            if (kinds.ContainsKey(name)) throw e.Error("name", $"'{name}' is named twice");
            var look = e.String("look");
            if (checkLooks && !Art.EnemyLooks.Contains(look))
                throw e.Error("look", $"no enemy look '{look}' (known: {string.Join(", ", Art.EnemyLooks)})");
            var typeText = e.String("type");
            if (!Enum.TryParse<BaseEnemyController.TYPE>(typeText, ignoreCase: false, out var type) || !Enum.IsDefined(type))
                throw e.Error("type", $"expected \"MELEE\" or \"SHOOT\", found \"{typeText}\"");
            var sizeText = e.String("size");
            if (!SizeClasses.TryGetValue(sizeText, out var sizeClass))
                throw e.Error("size", $"expected {string.Join(", ", SizeClasses.Keys.Select(k => $"\"{k}\""))}, found \"{sizeText}\"");
            if (checkLooks)
            {
                string clip = Art.AttackClip(type);
                if (!Art.EnemyFrames.ContainsKey($"enemy/{look}/{clip}/0"))
                    throw e.Error("look", $"the look '{look}' has no {clip} frames for a {typeText} enemy");
                if (Art.Enemy(look, "walk", 0).Size != Art.FrameSizeOf(sizeClass))
                    throw e.Error("size", $"the look '{look}' is not drawn at {sizeText} size");
            }
            var collider = e.Object("collider");
            var size = new Vector2(collider.Float("width", 0.05f, 10f), collider.Float("height", 0.05f, 10f));
            collider.RejectUnknown();
            EnemyBulletKind? bullet = null;
            int damage = 0;
            if (type == BaseEnemyController.TYPE.SHOOT)
            {
                var b = e.Object("bullet");
                bullet = new EnemyBulletKind(b.Float("speed", 0.01f, 100f), b.Int("damage", 0), b.Float("timeToLive", 0.01f, 60f));
                b.RejectUnknown();
            }
            else
            {
                if (e.Has("bullet")) throw e.Error("bullet", "only SHOOT enemies have a bullet");
                damage = e.Int("damageToBarrier", 0);
            }
            var kind = new EnemyKind
            {
                Name = name,
                Look = look,
                Type = type,
                Size = sizeClass,
                MoveSpeed = e.Float("moveSpeed", 0f, 50f),
                Health = e.Int("health", 1),
                CoolDown = e.Float("coolDown", 0f, 60f),
                DamageToBarrier = damage,
                ColliderSize = size,
                AttackClipSeconds = e.FloatOr("attackClipSeconds", 0.5f, 0.05f, 10f),
                Bullet = bullet,
            };
            e.RejectUnknown();
            kinds[name] = kind;
        }
        return kinds;
    }

    private static readonly IReadOnlyDictionary<string, EnemySizeClass> SizeClasses = new Dictionary<string, EnemySizeClass>(StringComparer.Ordinal)
    {
        ["regular"] = EnemySizeClass.Regular,
        ["lieutenant"] = EnemySizeClass.Lieutenant,
        ["boss"] = EnemySizeClass.Boss,
    };

    private static LevelData ParseLevels(string file, string json, IReadOnlyDictionary<string, Template> templates, string enemiesFile)
    {
        using var doc = JsonFields.Parse(file, json);
        var root = new JsonFields(file, "", doc.RootElement);
        // The shipped set holds all twenty levels; a data folder may hold fewer (only the levels
        // it is played at), and a level without a recipe is refused when it is asked for.
        var list = root.Array("levelList", 1);
        root.RejectUnknown();
        var data = new LevelData();
        for (int i = 0; i < list.Count; i++)
        {
            var l = new JsonFields(file, $"levelList[{i}]", list[i]);
            var item = new LevelItem { genRate = l.Float("genRate", 0f, 600f) };
            var entries = l.Array("enemyList");
            if (i < LevelCount)
            {
                int needed = Math.Max(EnemyGenerate.RegularMax[i], EnemyGenerate.BossKind[i]) + 1;
                if (entries.Count < needed)
                    throw l.Error("enemyList", $"level {i} draws enemy kinds 0 to {EnemyGenerate.RegularMax[i]} and its boss from entry {EnemyGenerate.BossKind[i]}, so it needs at least {needed} entries; it has {entries.Count}");
            }
            long sum = 0;
            for (int j = 0; j < entries.Count; j++)
            {
                var e = new JsonFields(file, $"levelList[{i}].enemyList[{j}]", entries[j]);
                var kindName = e.String("enemyObj");
                if (!templates.TryGetValue(kindName, out var template))
                    throw e.Error("enemyObj", $"no enemy kind '{kindName}' in {enemiesFile} (known: {string.Join(", ", templates.Keys.Order(StringComparer.Ordinal))})");
                var entry = new EnemyItem { total = e.Int("total", 0, 100000), enemyObj = template };
                e.RejectUnknown();
                sum += entry.total;
                item.enemyList.Add(entry);
            }
            if (sum > 1000000) throw l.Error("enemyList", $"the totals add up to {sum}, more than a level can hold");
            l.RejectUnknown();
            data.levelList.Add(item);
        }
        return data;
    }
}
