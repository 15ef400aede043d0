using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The battle HUD (life bar, wave bar, coins, bomb counters), pause and the panel buttons, and the
/// two ways a battle ends: game clear and game over.
/// </summary>
public class UIManager : GameBehaviour
{
    public Image barrierLifeSpr = null!;
    public Text coinText = null!;
    public Text[] bombTotalText = Array.Empty<Text>();
    public Image waveSpr = null!;
    public SceneObject gameOverPanel = null!;
    public SceneObject gameClearPanel = null!;
    public SceneObject pausePanel = null!;

    /// <summary>The battle's figures and the level's bests on the end panels; none in a scene authored without them.</summary>
    public BattleResults? results;

    /// <summary>
    /// Which end sequence completed first ("clear" or "over"), or null while the battle runs: the one
    /// place that says the battle has ended and how.
    /// </summary>
    public string? EndedWith { get; private set; }

    /// <summary>The pause panel shows.</summary>
    public bool IsPaused => pausePanel.ActiveSelf;

    /// <summary>An end sequence has completed and game time stands still.</summary>
    public bool HasEnded => EndedWith is not null && Time.TimeScale == 0;

    /// <summary>Why the pause panel shows: the player's button unless the pause came from elsewhere (the window's focus).</summary>
    public PauseReason PausedFor { get; private set; }

    protected override void OnCreated()
    {
        Run.UIManager._instance = this;
        // The time scale is the world's and outlives a scene: a battle left in the very frame that
        // stopped its time (a restart falling due as an end sequence or the pause key stops it)
        // must not open frozen, with no panel of its own to resume from.
        Time.TimeScale = 1;
    }

    protected override void OnFirstFrame() => SetBarrierLife(1);

    public void SetBarrierLife(float _value) => barrierLifeSpr.FillAmount = _value;

    public void SetCoinText() => coinText.SetNumber(Run.GameManager._instance._coin);

    public void ShowBombText(int[] _value)
    {
        for (int i = 0; i < _value.Length; i++) bombTotalText[i].SetNumber(_value[i]);
    }

    public void ShowWavePro(float _value) => waveSpr.FillAmount = _value;

    public void ShowGameClear() => StartSequence(GameClear());

    public void ShowGameOver() => StartSequence(GameOver());

    public void SaveCoin() => Store.Write(ProgressKeys.Coin, Run.GameManager._instance._coin);

    public void PauseGame() => PauseGameFor(PauseReason.Player);

    /// <summary><see cref="PauseGame"/>, remembering why.</summary>
    internal void PauseGameFor(PauseReason reason)
    {
        PausedFor = reason;
        pausePanel.SetActive(true);
        Time.TimeScale = 0;
    }

    public void ResumeGame()
    {
        pausePanel.SetActive(false);
        Time.TimeScale = 1;
    }

    public void RePlay()
    {
        Time.TimeScale = 1;
        Scenes.ReloadCurrent();
    }

    public void Quit()
    {
        Time.TimeScale = 1;
        Scenes.Load(GameScenes.Home);
    }

    public void next()
    {
        Time.TimeScale = 1;
        Scenes.Load(GameScenes.Home);
        Run.UIManager.N = 1;
    }

    private IEnumerator<Wait> GameClear()
    {
        yield return Wait.ForSeconds(2f);
        // The next level's unlock and the coins won are saved together, or neither is.
        using (var save = Store.BeginGroup())
        {
            Store.Write(ProgressKeys.Level(Run.GameManager._instance.levelIndex + 1), 1);
            SaveCoin();
            results?.Record(won: true);
            save.Commit();
        }
        gameClearPanel.SetActive(true);
        Time.TimeScale = 0;
        EndedWith ??= "clear";
    }

    private IEnumerator<Wait> GameOver()
    {
        yield return Wait.ForSeconds(2f);
        gameOverPanel.SetActive(true);
        // The coins and the bests are saved together, or neither is.
        using (var save = Store.BeginGroup())
        {
            SaveCoin();
            results?.Record(won: false);
            save.Commit();
        }
        Time.TimeScale = 0;
        EndedWith ??= "over";
        // The advertising object is made once per run and kept; without it the panel simply shows.
        FindObjectOfType<EasyAds>()?.ShowAd();
    }
}
