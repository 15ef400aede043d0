namespace Palisade.Game;

/// <summary>
/// The defence side of "GamePlay": the gunners with the gun manager, then the bomber with its bombs.
/// Each half lives in its own scene file so the two can grow independently.
/// </summary>
public static partial class GamePlayScene
{
    static partial void AuthorDefence(BattleScene scene)
    {
        AuthorGunners(scene);
        AuthorBomber(scene);
    }

    /// <summary>The leader gunner, the automatic gunner and the <c>WeaponManager</c> with its guns.</summary>
    static partial void AuthorGunners(BattleScene scene);

    /// <summary>The bomber, its bomb kinds and the explosion.</summary>
    static partial void AuthorBomber(BattleScene scene);
}
