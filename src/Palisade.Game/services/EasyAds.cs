using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The run's one advertising object: kept across scene loads, it initialises the service once.</summary>
public class EasyAds : GameBehaviour
{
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
        if (World.Platform.Ads.IsReady("video")) World.Platform.Ads.Show("video");
    }
}
