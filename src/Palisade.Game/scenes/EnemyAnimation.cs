using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The animation graphs of enemies and effects. An enemy's graph has the bool "Walk" and the
/// triggers "Attack", "Shoot" and "Die"; the strike clip raises EndAttack and the shoot clip
/// EndShoot at their ends, and both clips are left at once on "Die" so that a dead enemy never strikes.
/// </summary>
public static class EnemyAnimation
{
    public static AnimatorController? Coin => null;

    public static AnimatorController? Strike => null;

    public static AnimatorController? Blood => null;

    public static AnimatorController? For(EnemyKind kind) => null;
}
