using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The battle's shared state: the level being played, the running coin count, and the two
/// backgrounds chosen for the level.
/// </summary>
public class GameManager : GameBehaviour
{
    public int _coin;
    public int levelIndex;
    public SpriteRenderer _background = null!;
    public SpriteRenderer _frontBackground = null!;
    public Sprite[] bg = Array.Empty<Sprite>();
    public Sprite[] fBg = Array.Empty<Sprite>();

    protected override void OnCreated()
    {
        Time.TargetFrameRate = 60;
        Run.GameManager._instance = this;
        levelIndex = Store.Read(ProgressKeys.CurrentLevel);
        // The remainder taken as 0 to 3 also for a negative stored level, which would index before the array.
        _frontBackground.Sprite = fBg[((levelIndex % 4) + 4) % 4];
    }

    protected override void OnFirstFrame()
    {
        _coin = Store.Read(ProgressKeys.Coin);
        Run.UIManager._instance.SetCoinText();
        if (levelIndex >= 0 && levelIndex <= 4) _background.Sprite = bg[0];
        if (levelIndex >= 5 && levelIndex <= 9) _background.Sprite = bg[1];
        if (levelIndex >= 10 && levelIndex <= 14) _background.Sprite = bg[2];
        if (levelIndex >= 15 && levelIndex <= 19) _background.Sprite = bg[3];
    }

    public void AddCoin(int _value)
    {
        _coin = Coins.Add(_coin, _value);
        Run.UIManager._instance.SetCoinText();
    }
}
