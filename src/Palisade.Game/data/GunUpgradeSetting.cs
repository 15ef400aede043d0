namespace Palisade.Game;

/// <summary>The shop's upgrade table: one <see cref="GunConfig"/> per gun, entry n for gun n.</summary>
public sealed class GunUpgradeSetting
{
    public List<GunConfig> gunList = new();
}

/// <summary>
/// One gun's upgrade ranks and prices. Only the lengths of the rank tables count: the length of
/// <see cref="gunDamageInfo"/> is the gun's final rank, and the reload bar is scaled by the length of
/// <see cref="gunReloadInfo"/>. Entry r of <see cref="priceUpgrade"/> is what the step from rank r
/// costs and what the row shows at rank r, so an authored record holds one price more than ranks:
/// the final rank shows a price too. A new record holds the defaults below, one price short of that.
/// </summary>
[Serializable]
public sealed class GunConfig
{
    public int[] gunDamageInfo = [10, 12, 15, 18, 22];
    public float[] gunReloadInfo = [1.5f, 1.5f, 1f, 1f, 1f];
    public int[] priceUpgrade = [10, 12, 15, 18, 22];
}
