using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The battle's spawner: releases the level's enemies one at a time at randomised intervals from
/// three spawn points, releases and announces the boss once about three quarters are out, and
/// requests game clear when a release falls due after the last enemy.
/// </summary>
public class EnemyGenerate : GameBehaviour
{
    public List<Transform> genPos = new();
    private LevelItem? enemyWaveList;
    public Dialough Boss_Instruction = null!;
    public float rateGen;
    public float deltaPos;
    public float deltaTimer;
    private float timer;
    private float randomRateGen;
    public SceneObject inst = null!;
    public SceneObject instBoss = null!;
    private int _totalEnemy;
    private int currentEnemyTotal;
    public LevelData _levelData = null!;

    /// <summary>The boss is released once the share still to release is at or below this.</summary>
    private const double BossThreshold = 0.2439024;

    private const string BossAnnouncement = "Here, is the leader of the gang. Finish him, to encounter all the enemies.";

    // Per level: the highest regular kind index (kinds 0 to it are drawn) and the boss kind index.
    internal static readonly ImmutableArray<int> RegularMax = [ 1, 1, 2, 0, 2, 3, 3, 3, 3, 3, 0, 2, 0, 2, 3, 3, 3, 3, 3, 3 ];
    internal static readonly ImmutableArray<int> BossKind = [ 3, 3, 3, 2, 3, 4, 4, 4, 4, 4, 2, 2, 3, 2, 3, 4, 4, 4, 4, 4 ];

    internal int TotalEnemyCount => _totalEnemy;

    internal int Released => currentEnemyTotal;

    /// <summary>The released count right after the boss release, or null while no boss came.</summary>
    internal int? BossReleasedAt { get; private set; }

    /// <summary>The hit points of this battle's boss once it is released; null before.</summary>
    public EnemyHealth? Boss { get; private set; }

    protected override void OnFirstFrame()
    {
        Run.EnemyGenerate.Check = true;
        int level = Run.GameManager._instance.levelIndex;
        if (level < 0 || level >= _levelData.levelList.Count)
        {
            // Without a recipe there is nothing to release and nothing to outlast: the battle runs on,
            // the wave bar stays full, and it can only be lost. Reported once, plainly.
            Log.Error($"EnemyGenerate: the level data has no recipe for level {level} (it holds levels 0 to {_levelData.levelList.Count - 1}); no enemy will be released.");
            _totalEnemy = 0;
            currentEnemyTotal = 0;
            Invoke(nameof(Instruction), 3f);
            return;
        }
        var item = _levelData.levelList[level];
        rateGen = item.genRate;
        enemyWaveList = item;
        randomRateGen = rateGen + Random.Range(-deltaTimer, deltaTimer);
        _totalEnemy = 0;
        currentEnemyTotal = 0;
        foreach (var e in enemyWaveList.enemyList) _totalEnemy += e.total;
        Invoke(nameof(Instruction), 3f);
    }

    protected override void OnEveryFrame()
    {
        if (enemyWaveList is null)
        {
            Run.EnemyGenerate.HealthValue = 1f;
            Run.UIManager._instance.ShowWavePro(Run.EnemyGenerate.HealthValue);
            WriteHealthLine();
            return;
        }

        timer += Time.DeltaTime;
        if (timer >= randomRateGen)
        {
            timer = 0;
            randomRateGen = rateGen + Random.Range(-deltaTimer, deltaTimer);
            Release();
        }

        // A level with no enemies at all has nothing left to release: an empty bar, not 0 / 0.
        Run.EnemyGenerate.HealthValue = _totalEnemy == 0 ? 0f : (float)(_totalEnemy - currentEnemyTotal) / _totalEnemy;
        Run.UIManager._instance.ShowWavePro(Run.EnemyGenerate.HealthValue);
        WriteHealthLine();

        int level = Run.GameManager._instance.levelIndex;
        if ((double)Run.EnemyGenerate.HealthValue <= BossThreshold && Run.EnemyGenerate.Check && level >= 0 && level <= 19 && currentEnemyTotal < _totalEnemy)
            ReleaseBoss(level);
    }

    private void WriteHealthLine()
    {
        // Every frame: only formatted when someone records debug lines.
        if (!Log.IsEnabled(LogLevel.Debug)) return;
        const string prefix = "Enemy Health";
        Span<char> line = stackalloc char[prefix.Length + 24];
        prefix.AsSpan().CopyTo(line);
        Run.EnemyGenerate.HealthValue.TryFormat(line[prefix.Length..], out int written, "G7", CultureInfo.InvariantCulture);
        Log.Debug(line[..(prefix.Length + written)]);
    }

    private void Release()
    {
        if (currentEnemyTotal >= _totalEnemy)
        {
            Run.UIManager._instance.ShowGameClear();
            return;
        }
        int b = Random.Next(3);
        var pos = genPos[b].Position;
        pos.Y += Random.Range(-deltaPos, deltaPos);
        int level = Run.GameManager._instance.levelIndex;
        if (level < 0 || level > 19) return;
        int k = Random.Range(0, RegularMax[level] + 1);
        Spawn(enemyWaveList!.enemyList[k].enemyObj, b, pos);
        currentEnemyTotal++;
    }

    private void ReleaseBoss(int level)
    {
        int b = Random.Next(3);
        var pos = genPos[b].Position;
        pos.Y += Random.Range(-deltaPos, deltaPos);
        Boss = Spawn(enemyWaveList!.enemyList[BossKind[level]].enemyObj, b, pos).GetComponent<EnemyHealth>();
        currentEnemyTotal++;
        BossReleasedAt = currentEnemyTotal;
        Invoke(nameof(InstructionBoss), 0.1f);
        Run.EnemyGenerate.Check = false;
    }

    private SceneObject Spawn(Template template, int b, Vector3 pos)
    {
        var enemy = Instantiate(template, genPos[b].LocalPosition, Transform.Rotation);
        enemy.GetComponent<BaseEnemyController>()!.SetOriginalPos(pos);
        return enemy;
    }

    public void Instruction() => inst.SetActive(false);

    public void InstructionBoss()
    {
        instBoss.SetActive(true);
        Boss_Instruction.ShowDlgBar(BossAnnouncement);
        StartSequence("wait");
    }

    private IEnumerator<Wait> wait()
    {
        yield return Wait.ForSeconds(2f);
        instBoss.SetActive(false);
    }
}
