namespace Palisade.Engine;

/// <summary>How a shown video ended.</summary>
public enum AdShowOutcome
{
    /// <summary>Watched to the end.</summary>
    Completed,

    /// <summary>Closed by the player before the end.</summary>
    Skipped,

    /// <summary>Could not be shown.</summary>
    Failed,
}

/// <summary>The end of one shown video.</summary>
public readonly record struct AdShowResult(string PlacementId, AdShowOutcome Outcome);

/// <summary>The mobile video-advertising service.</summary>
public interface IAdvertisingService
{
    /// <summary>Starts the service under the game's identifier; the service loads videos on its own afterwards.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>True when a video of that placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Presents the placement's video over the game and returns at once.</summary>
    void Show(string placementId);

    /// <summary>
    /// Raised on the main thread when a shown video ends. Optional to observe: a rewarded video
    /// may be credited when it starts, in which case nothing needs to listen.
    /// </summary>
    event Action<AdShowResult>? ShowFinished;
}

/// <summary>
/// The advertising double: tests say which placements are ready and end shown videos themselves.
/// Like the real service, nothing is ready before <see cref="Initialize"/>.
/// </summary>
public sealed class ScriptedAdvertising : IAdvertisingService
{
    private readonly List<(string GameId, bool TestMode)> _initializations = new();
    private readonly List<string> _showing = new();

    /// <summary>Placements that report ready once the service is initialised; showing one leaves it ready.</summary>
    public HashSet<string> ReadyPlacements { get; } = new();

    /// <summary>Every show request, in order, ready or not.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>Every readiness question, in order.</summary>
    public List<string> ReadyQueries { get; } = new();

    /// <summary>The last initialisation, or null before the first.</summary>
    public (string GameId, bool TestMode)? Initialized => _initializations.Count == 0 ? null : _initializations[^1];

    /// <summary>Every initialisation, in order (the game initialises once per run).</summary>
    public IReadOnlyList<(string GameId, bool TestMode)> Initializations => _initializations;

    /// <summary>Videos shown and not yet ended, oldest first.</summary>
    public IReadOnlyList<string> Showing => _showing;

    public event Action<AdShowResult>? ShowFinished;

    public void Initialize(string gameId, bool testMode)
    {
        ArgumentNullException.ThrowIfNull(gameId);
        _initializations.Add((gameId, testMode));
    }

    public bool IsReady(string placementId)
    {
        ReadyQueries.Add(placementId);
        return _initializations.Count > 0 && ReadyPlacements.Contains(placementId);
    }

    /// <summary>Records the request; a ready placement starts showing, any other ends at once as <see cref="AdShowOutcome.Failed"/>.</summary>
    public void Show(string placementId)
    {
        Shown.Add(placementId);
        if (IsReadyQuietly(placementId)) _showing.Add(placementId);
        else ShowFinished?.Invoke(new AdShowResult(placementId, AdShowOutcome.Failed));
    }

    /// <summary>Ends the oldest showing video of that placement, as the service would when the player closes it.</summary>
    public void Finish(string placementId, AdShowOutcome outcome = AdShowOutcome.Completed)
    {
        int i = _showing.IndexOf(placementId);
        if (i < 0) throw new InvalidOperationException($"No '{placementId}' video is showing; Show it (while ready) before finishing it.");
        _showing.RemoveAt(i);
        ShowFinished?.Invoke(new AdShowResult(placementId, outcome));
    }

    private bool IsReadyQuietly(string placementId) => _initializations.Count > 0 && ReadyPlacements.Contains(placementId);
}

/// <summary>The service on a platform without advertising: never ready, shows nothing.</summary>
public sealed class UnavailableAdvertising : IAdvertisingService
{
    public void Initialize(string gameId, bool testMode) { }

    public bool IsReady(string placementId) => false;

    public void Show(string placementId) => ShowFinished?.Invoke(new AdShowResult(placementId, AdShowOutcome.Failed));

    public event Action<AdShowResult>? ShowFinished;
}
