using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>How the advertising double behaves in a scripted run (--ads).</summary>
public enum AdsMode
{
    /// <summary>Every placement is ready once the service is initialised; a shown video is watched to the end.</summary>
    Ready,

    /// <summary>Nothing is ever ready; a video shown anyway fails at once.</summary>
    None,

    /// <summary>Placements are ready; the player closes a shown video before its end.</summary>
    Skip,

    /// <summary>Placements are ready; a shown video fails.</summary>
    Fail,
}

/// <summary>
/// The engine's advertising double as a script run drives it: whichever placement the game asks
/// about is ready (unless the mode is <see cref="AdsMode.None"/>), and every video shown during a
/// frame ends before the next frame, with the mode's outcome. Like the real service, nothing is
/// ready before the game initialises it.
/// </summary>
public sealed class ScriptAds : IAdvertisingService
{
    public ScriptAds(AdsMode mode) => Mode = mode;

    public AdsMode Mode { get; }

    /// <summary>The double underneath: what was asked, shown and initialised.</summary>
    public ScriptedAdvertising Double { get; } = new();

    public event Action<AdShowResult>? ShowFinished
    {
        add => Double.ShowFinished += value;
        remove => Double.ShowFinished -= value;
    }

    public void Initialize(string gameId, bool testMode) => Double.Initialize(gameId, testMode);

    public bool IsReady(string placementId)
    {
        Offer(placementId);
        return Double.IsReady(placementId);
    }

    public void Show(string placementId)
    {
        Offer(placementId);
        Double.Show(placementId);
    }

    /// <summary>Ends every video still showing, oldest first, as the player would under this mode.</summary>
    public void EndShownVideos()
    {
        var outcome = Mode switch
        {
            AdsMode.Skip => AdShowOutcome.Skipped,
            AdsMode.Fail => AdShowOutcome.Failed,
            _ => AdShowOutcome.Completed,
        };
        while (Double.Showing.Count > 0) Double.Finish(Double.Showing[0], outcome);
    }

    /// <summary>The script's modes as --ads names them.</summary>
    public static string NameOf(AdsMode mode) => mode.ToString().ToLowerInvariant();

    private void Offer(string placementId)
    {
        if (Mode != AdsMode.None && placementId is not null) Double.ReadyPlacements.Add(placementId);
    }
}
