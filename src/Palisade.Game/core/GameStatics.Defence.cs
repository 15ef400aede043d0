namespace Palisade.Game;

internal static partial class GameStatics
{
    // The defence side's class-wide fields; any the gunners gain belong here too.
    static partial void ResetDefenceStatics()
    {
        BulletArrow.Arrow = null;
    }
}
