namespace Palisade.Game;

/// <summary>
/// Class-wide fields live for the whole process. A fresh application run in the same process (tests,
/// the simulator) starts by putting them back to their start-up values here.
/// </summary>
internal static partial class GameStatics
{
    internal static void ResetStatics()
    {
        GameManager._instance = null!;
        UIManager._instance = null!;
        UIManager.N = 0;
        AudioManager.ResetInstance();
        LevelHandler.TotalEnemy = 0;
        LevelHandler.RemainingEnemy = 0;
        EnemyGenerate.HealthValue = 0f;
        EnemyGenerate.Check = true;
        ResetDefenceStatics();
        ResetFrontendStatics();
    }

    /// <summary>The defence side's class-wide fields (gunners, bombs), reset in its own file.</summary>
    static partial void ResetDefenceStatics();

    /// <summary>The home scene's class-wide fields, reset in its own file.</summary>
    static partial void ResetFrontendStatics();
}
