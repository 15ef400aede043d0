using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Clones the advertising object the first time a scene carrying this starts.</summary>
public class CreateAds : GameBehaviour
{
    public Template easyAds = null!;

    protected override void OnFirstFrame()
    {
        if (World.Find("EasyAds") is not null) return;
        var ads = Instantiate(easyAds, Vector3.Zero, Quaternion.Identity);
        ads.Name = "EasyAds";
    }
}
