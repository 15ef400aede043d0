using Palisade.Engine;

namespace Palisade.Game;

// The gun half of the shop: unlocking and upgrading guns for coins, and equipping one for the next battle.
public partial class ShopManager
{
    public const string UnLock = "UnLock";
    public const string Upgrade = "Upgrade";
    public const string Equip = "Equip";
    public const string UnEquip = "UnEquip";

    /// <summary>The upgrade table.</summary>
    public GunUpgradeSetting _setting = null!;

    /// <summary>The gun rows; entry n is gun n's.</summary>
    public List<GunItem> gunList = new();

    /// <summary>The shop's coin count.</summary>
    public Text coinText = null!;

    /// <summary>Refreshes the four gun rows from the saved progress and the upgrade table.</summary>
    public void LoadGunInfor()
    {
        for (int n = 0; n < Arsenal.Guns; n++)
        {
            var config = _setting.gunList[n];
            var row = gunList[n];
            bool unlocked = Store.Read(ProgressKeys.Gun(n)) != 0;
            int r = RankOf(n);
            row.coinText.SetNumber(config.priceUpgrade[r]);
            if (unlocked)
            {
                row.equipText.Content = Store.Read(ProgressKeys.Equip(n)) != 0 ? UnEquip : Equip;
                row.lockText.Content = Upgrade;
                row.damageProgress.FillAmount = (float)(r + 1) / (config.gunDamageInfo.Length + 1);
                row.reloadProgress.FillAmount = (float)(r + 1) / (config.gunReloadInfo.Length + 1);
            }
            else
            {
                // A locked gun's bars keep whatever they show.
                row.equipText.Content = Equip;
                row.lockText.Content = UnLock;
            }
        }
    }

    /// <summary>Buys the next rank of gun <paramref name="_index"/>; the first rank unlocks it. A price equal to the coins is affordable.</summary>
    public void UpgradeGun(int _index)
    {
        int n = _index;
        var config = _setting.gunList[n];
        int c = Store.Read(ProgressKeys.Coin);
        int r = RankOf(n);
        if (c < config.priceUpgrade[r]) return;
        if (r >= config.gunDamageInfo.Length) return;
        // The rank, its payment and the unlock are saved together, or none of them is.
        using (var purchase = Store.BeginGroup())
        {
            Store.Write(ProgressKeys.RankGun(n), r + 1);
            gunList[n].coinText.SetNumber(config.priceUpgrade[r + 1]);
            Store.Write(ProgressKeys.Coin, c - config.priceUpgrade[r]);
            Store.Write(ProgressKeys.Gun(n), 1);
            purchase.Commit();
        }
        LoadGunInfor();
        UpdateCoin();
        Run.AudioManager.Instance.PlayBtn();
    }

    /// <summary>Makes gun <paramref name="_index"/> the one carried into battle; a gun never upgraded cannot be, gun 0 included.</summary>
    public void EquipGun(int _index)
    {
        int n = _index;
        if (Store.Read(ProgressKeys.RankGun(n)) < 1) return;
        // Every gun put down and this one taken up are saved together: never none equipped, never two.
        using (var equip = Store.BeginGroup())
        {
            DeEquipAllGuns();
            gunList[n].equipText.Content = UnEquip;
            Store.Write(ProgressKeys.Equip(n), 1);
            equip.Commit();
        }
        Run.AudioManager.Instance.PlayBtn();
    }

    // Every row plays the button sound, so one equip plays it once per row and once more, overlapping.
    private void DeEquipAllGuns()
    {
        for (int i = 0; i < gunList.Count; i++)
        {
            Store.Write(ProgressKeys.Equip(i), 0);
            gunList[i].equipText.Content = Equip;
            Run.AudioManager.Instance.PlayBtn();
        }
    }

    /// <summary>Shows the saved coins on the shop's coin label.</summary>
    public void UpdateCoin() => coinText.SetNumber(Store.Read(ProgressKeys.Coin));

    /// <summary>
    /// Gun n's saved rank as the table can show it. A saved rank outside 0 to the final rank (a store
    /// written under a longer table, or edited) counts as the nearest end, so the row still shows a
    /// price and a rank above the table is at its final rank, which buys nothing.
    /// </summary>
    private int RankOf(int n) => Math.Clamp(Store.Read(ProgressKeys.RankGun(n)), 0, _setting.gunList[n].gunDamageInfo.Length);
}
