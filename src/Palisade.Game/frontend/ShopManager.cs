using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The shop: four tabs (guns, bombs, barrier, coins), the gun rows (in ShopManager.Guns.cs), bombs
/// bought one at a time for the bomber's stock, barrier upgrades bought once each, a rewarded video
/// and the coin control. Everything bought is saved progress, paid from "Coin": a gun upgrade goes
/// through when the coins are at least its price, a bomb or a barrier upgrade only when they are
/// strictly more. Failed purchases do nothing, silently. Its set-up runs on the first frame on which
/// its object is shown, once per arrival in the home scene.
/// </summary>
public partial class ShopManager : GameBehaviour
{
    /// <summary>What <see cref="StartCoin"/> sets the coins to.</summary>
    public const int StartCoins = 100000;

    public SceneObject gunPanel = null!;
    public SceneObject bombPanel = null!;
    public SceneObject barrierPanel = null!;
    public SceneObject coinPanel = null!;

    public Image gunIcon = null!;
    public Image bombIcon = null!;
    public Image barrierIcon = null!;
    public Image coinIcon = null!;

    public Sprite gunOn = null!;
    public Sprite gunOff = null!;
    public Sprite bombOn = null!;
    public Sprite bombOff = null!;
    public Sprite barrierOn = null!;
    public Sprite barrierOff = null!;
    public Sprite coinOn = null!;
    public Sprite coinOff = null!;

    /// <summary>Entry n: the price label of bomb kind n; its length is the number of bomb rows.</summary>
    public Text[] BombPriceText = [];

    /// <summary>Entry n: the stock label of bomb kind n.</summary>
    public Text[] BombTotal = [];

    /// <summary>Entry n: the price of one bomb of kind n.</summary>
    public int[] priceForBomb = [];

    /// <summary>Entry n: the price label of barrier upgrade n; its length is the number of barrier rows.</summary>
    public Text[] BarrierPriceText = [];

    /// <summary>Entry n: the buy control of barrier upgrade n, hidden once it is bought.</summary>
    public SceneObject[] BarrierBuyBtn = [];

    /// <summary>Entry n: the price of barrier upgrade n.</summary>
    public int[] priceForBarrier = [];

    protected override void OnFirstFrame()
    {
        using (var stock = Store.BeginGroup())
        {
            // Bombs bought earlier last one battle: the shop starts the stock afresh, as the home menu does.
            for (int n = 0; n < Arsenal.BombKinds; n++) Store.Write(ProgressKeys.Bomb(n), HomeMenuStock.BombsPerKind);
            // The first gun is always owned.
            Store.Write(ProgressKeys.Gun(0), 1);
            stock.Commit();
        }
        OpenGunTab();
        LoadGunInfor();
        LoadBombInfor();
        LoadBarrierInfor();
        UpdateCoin();
    }

    // ---- tabs ----------------------------------------------------------------------------------

    public void OpenGunTab() => OpenTab(gunPanel);

    public void OpenBombTab() => OpenTab(bombPanel);

    public void OpenBarrierTab() => OpenTab(barrierPanel);

    public void OpenCoinTab() => OpenTab(coinPanel);

    /// <summary>Shows one page and hides the others, lights its icon and dims the others, in the order gun, bomb, barrier, coin.</summary>
    private void OpenTab(SceneObject page)
    {
        gunPanel.SetActive(page == gunPanel);
        bombPanel.SetActive(page == bombPanel);
        barrierPanel.SetActive(page == barrierPanel);
        coinPanel.SetActive(page == coinPanel);
        gunIcon.Sprite = page == gunPanel ? gunOn : gunOff;
        bombIcon.Sprite = page == bombPanel ? bombOn : bombOff;
        barrierIcon.Sprite = page == barrierPanel ? barrierOn : barrierOff;
        coinIcon.Sprite = page == coinPanel ? coinOn : coinOff;
        Run.AudioManager.Instance.PlayBtn();
    }

    // ---- bombs ---------------------------------------------------------------------------------

    private void LoadBombInfor()
    {
        for (int n = 0; n < BombPriceText.Length; n++)
        {
            BombPriceText[n].SetNumber(priceForBomb[n]);
            BombTotal[n].SetNumber(Store.Read(ProgressKeys.Bomb(n)));
        }
    }

    /// <summary>Buys one bomb of kind <paramref name="_index"/>, when the coins are more than its price.</summary>
    public void BuyBomb(int _index)
    {
        int n = _index;
        int c = Store.Read(ProgressKeys.Coin);
        int s = Store.Read(ProgressKeys.Bomb(n));
        int p = priceForBomb[n];
        if (c <= p) return;
        // The payment and the bomb are saved together, or neither is.
        using (var purchase = Store.BeginGroup())
        {
            Store.Write(ProgressKeys.Coin, c - p);
            UpdateCoin();
            Store.Write(ProgressKeys.Bomb(n), s + 1);
            purchase.Commit();
        }
        LoadBombInfor();
        Run.AudioManager.Instance.PlayBtn();
    }

    // ---- barrier upgrades ----------------------------------------------------------------------

    private void LoadBarrierInfor()
    {
        for (int n = 0; n < BarrierPriceText.Length; n++)
        {
            BarrierPriceText[n].SetNumber(priceForBarrier[n]);
            BarrierBuyBtn[n].SetActive(Store.Read(ProgressKeys.Barrier(n)) == 0);
        }
    }

    /// <summary>
    /// Buys barrier upgrade <paramref name="_index"/>, when the coins are more than its price. A bought
    /// upgrade's control is hidden, so the shop never sells it twice; the battle counts upgrades bought
    /// in a row from upgrade 1.
    /// </summary>
    public void BuyBarrier(int _index)
    {
        int n = _index;
        int c = Store.Read(ProgressKeys.Coin);
        int p = priceForBarrier[n];
        if (c <= p) return;
        // The payment and the upgrade are saved together, or neither is.
        using (var purchase = Store.BeginGroup())
        {
            Store.Write(ProgressKeys.Coin, c - p);
            UpdateCoin();
            Store.Write(ProgressKeys.Barrier(n), 1);
            purchase.Commit();
        }
        LoadBarrierInfor();
        Run.AudioManager.Instance.PlayBtn();
    }

    // ---- coins ---------------------------------------------------------------------------------

    /// <summary>Shows the saved coins on the shop's coin label, as <see cref="UpdateCoin"/> does.</summary>
    public void UpdateCoins() => coinText.SetNumber(Store.Read(ProgressKeys.Coin));

    /// <summary>Sets the coins to 100000, whatever they were.</summary>
    public void StartCoin()
    {
        Store.Write(ProgressKeys.Coin, StartCoins);
        UpdateCoin();
    }

    /// <summary>Asks the run's advertising object for a rewarded video; it credits the coins and refreshes this shop's label.</summary>
    public void ShowRewardedVideo()
    {
        var ads = FindObjectOfType<EasyAds>()
            ?? throw new InvalidOperationException("No advertising object (EasyAds) is in the loaded scenes; a scene that offers a rewarded video carries a CreateAds.");
        ads.ShowReward();
    }
}
