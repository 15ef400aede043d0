using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The home scene's panels: the main menu, the shop, the map selection, the four maps' level panels
/// and the exit confirmation. Every menu control calls one of its operations. Each arrival in the
/// scene refills the bomb stock, and once the player has been past the main menu and has left a
/// won battle through "next", arrivals open on the map selection.
/// </summary>
public class HomeManager : GameBehaviour
{
    public SceneObject shopPanel = null!;
    public SceneObject CityLevel = null!;
    public SceneObject TangoLevel = null!;
    public SceneObject WhareHouseLevel = null!;
    public SceneObject JicklyLevel = null!;
    public SceneObject ModePenal = null!;
    public SceneObject ExitPenal = null!;
    public SceneObject Main_Penal = null!;

    /// <summary>The store pages "rate" and "more" open.</summary>
    public StorePages storePages = StorePages.Default;

    // "L" is class-wide: it lives with the run, in GameRun.HomeManager.

    // The home scene opens with game time running, whatever the scene before left the world's time
    // scale at: the loading bar of the level selection fills on game time.
    protected override void OnCreated() => Time.TimeScale = 1;

    protected override void OnFirstFrame()
    {
        // Bombs bought in the shop last one battle: every arrival starts the stock afresh, all kinds at once.
        using (var stock = Store.BeginGroup())
        {
            for (int n = 0; n < Arsenal.BombKinds; n++) Store.Write(ProgressKeys.Bomb(n), HomeMenuStock.BombsPerKind);
            stock.Commit();
        }
        if (Run.UIManager.N == 1 && Run.HomeManager.L == 1) ModePenal.SetActive(true);
    }

    public void OpenShop()
    {
        shopPanel.SetActive(true);
        Main_Penal.SetActive(false);
        Run.AudioManager.Instance.PlayBtn();
        Run.HomeManager.L = 1;
    }

    public void CloseShop()
    {
        shopPanel.SetActive(false);
        Main_Penal.SetActive(true);
        Run.AudioManager.Instance.PlayBtn();
    }

    public void OpenMap()
    {
        // Over the main menu, which stays as it is.
        ModePenal.SetActive(true);
        Run.AudioManager.Instance.PlayBtn();
        Run.HomeManager.L = 1;
    }

    public void CloseMap() => Run.AudioManager.Instance.PlayBtn();

    public void ModeBack()
    {
        ModePenal.SetActive(false);
        Run.AudioManager.Instance.PlayBtn();
        Main_Penal.SetActive(true);
    }

    public void CityMap() => OpenLevels(CityLevel);

    public void TangoMap() => OpenLevels(TangoLevel);

    public void WherehouseMap() => OpenLevels(WhareHouseLevel);

    public void JiklyMap() => OpenLevels(JicklyLevel);

    public void MapBack()
    {
        JicklyLevel.SetActive(false);
        WhareHouseLevel.SetActive(false);
        TangoLevel.SetActive(false);
        CityLevel.SetActive(false);
        ModePenal.SetActive(true);
        Run.AudioManager.Instance.PlayBtn();
    }

    public void Exit()
    {
        ExitPenal.SetActive(true);
        Main_Penal.SetActive(false);
    }

    public void ExitNO()
    {
        ExitPenal.SetActive(false);
        Main_Penal.SetActive(true);
    }

    public void ExitYes() => World.Platform.Application.Quit();

    public void rateUs() => World.Platform.Urls.Open(storePages.ApplicationPage);

    public void More() => World.Platform.Urls.Open(storePages.PublisherPage);

    private void OpenLevels(SceneObject levels)
    {
        levels.SetActive(true);
        ModePenal.SetActive(false);
        Main_Penal.SetActive(false);
        Run.AudioManager.Instance.PlayBtn();
    }
}
