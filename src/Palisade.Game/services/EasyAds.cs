using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The run's one advertising object: kept across scene loads, it initialises the service once. It
/// shows the interstitial after a lost battle and the rewarded video from the shop, crediting the
/// reward as the video starts; with no rewarded video ready it shows the notice "AdsNot" for a while.
/// </summary>
public class EasyAds : GameBehaviour
{
    public const string Interstitial = "video";
    public const string Rewarded = "rewardedVideo";

    /// <summary>The scene object whose text is the notice that no video is ready.</summary>
    public const string NoticeName = "AdsNot";

    /// <summary>Coins a rewarded video earns.</summary>
    public const int Reward = 50;

    /// <summary>Seconds of game time the notice shows.</summary>
    public const float NoticeSeconds = 2f;

    public string AD_ID = "";

    protected override void OnFirstFrame() => StartSequence(Initialise());

    private IEnumerator<Wait> Initialise()
    {
        World.Keep(SceneObject);
        World.Platform.Ads.Initialize(AD_ID, false);
        yield break;
    }

    /// <summary>Shows the interstitial if one is ready.</summary>
    public void ShowAd()
    {
        if (World.Platform.Ads.IsReady(Interstitial)) World.Platform.Ads.Show(Interstitial);
    }

    /// <summary>
    /// Shows a rewarded video and credits the coins at once, without waiting for its end (a video
    /// closed early still earns them); with none ready, shows the notice unless it is showing already.
    /// </summary>
    public void ShowReward()
    {
        var ads = World.Platform.Ads;
        if (ads.IsReady(Rewarded))
        {
            ads.Show(Rewarded);
            Store.Write(ProgressKeys.Coin, Coins.Add(Store.Read(ProgressKeys.Coin), Reward));
            Log.Info("If Ads Is Available");
            // The label to refresh is the open shop's; outside the shop there is none.
            FindObjectOfType<ShopManager>()?.UpdateCoin();
            return;
        }
        // A press while the notice shows neither restarts nor lengthens it.
        if (!Notice().Enabled) StartSequence(ShowNoAds());
    }

    private IEnumerator<Wait> ShowNoAds()
    {
        Notice().Enabled = true;
        yield return Wait.ForSeconds(NoticeSeconds);
        // This object outlives scenes: if the player has left the scene that showed the notice, the
        // notice went with it and there is nothing to hide.
        if (World.Find(NoticeName)?.GetComponent<Text>() is { } notice) notice.Enabled = false;
    }

    /// <summary>The notice's text, looked up each time: it belongs to whichever scene is loaded.</summary>
    private Text Notice()
    {
        var notice = World.Find(NoticeName)
            ?? throw new InvalidOperationException($"No active '{NoticeName}' object shows the notice that no video is ready; the scene offering the video carries one.");
        return notice.GetComponent<Text>()
            ?? throw new InvalidOperationException($"'{NoticeName}' carries no text to show the notice with.");
    }
}
