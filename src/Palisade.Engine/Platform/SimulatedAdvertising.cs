namespace Palisade.Engine;

/// <summary>How a simulated advertising service behaves.</summary>
public sealed record AdvertisingSettings
{
    /// <summary>
    /// Share of the times a placement loads a video, from 0 (never: every request takes the
    /// not-ready path) to 1 (always).
    /// </summary>
    public double Fill { get; init; } = 1;

    /// <summary>Seconds after initialisation until the placements first have a video.</summary>
    public double FirstLoadSeconds { get; init; } = 2;

    /// <summary>Seconds after a video ends until its placement has the next one.</summary>
    public double ReloadSeconds { get; init; } = 8;

    /// <summary>How long a video plays (its countdown) before it ends on its own.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>Reads a fill as the command line and the settings write it: "always", "never" or a share such as 0.5.</summary>
    public static bool TryParseFill(string? text, out double fill)
    {
        fill = 0;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "always": fill = 1; return true;
            case "never": fill = 0; return true;
        }
        return double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out fill)
            && fill >= 0 && fill <= 1;
    }
}

/// <summary>
/// A video being shown: its placement and the seconds its countdown has left. A value, because the
/// countdown makes a new one every frame a video shows.
/// </summary>
public readonly record struct ShowingVideo(string PlacementId, double SecondsLeft);

/// <summary>
/// A stand-in for a mobile video-advertising service, for platforms that have none: after
/// initialisation each placement loads a video a while later (or, by the fill, fails to), a shown
/// video covers the game for its countdown and then ends, and the placement loads again a while
/// after. It runs on the time it is advanced by (the world's real frame time), so a headless run
/// behaves as the window does, frame for frame. While a video shows, the game receives no input.
/// </summary>
public sealed class SimulatedAdvertising : IAdvertisingService, IGameOverlay
{
    private readonly AdvertisingSettings _settings;
    private readonly GameRandom _random;
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    private double _now;
    private bool _initialized;
    private double _loadsAt; // when the first load of every placement falls due (placements are known by name when first asked about)
    private ShowingVideo? _showing;

    public SimulatedAdvertising(AdvertisingSettings? settings = null, ulong seed = 1)
    {
        _settings = settings ?? new AdvertisingSettings();
        if (!(_settings.Fill >= 0 && _settings.Fill <= 1)) throw new ArgumentOutOfRangeException(nameof(settings), _settings.Fill, "The fill is a share from 0 to 1.");
        _random = new GameRandom(seed);
    }

    public event Action<AdShowResult>? ShowFinished;

    /// <summary>How this service behaves: its fill and its timings (a video's countdown).</summary>
    public AdvertisingSettings Settings => _settings;

    /// <summary>The game identifier the service was initialised with, or null before.</summary>
    public string? GameId { get; private set; }

    /// <summary>How many times the service was initialised.</summary>
    public int Initializations { get; private set; }

    /// <summary>The video on screen, or null.</summary>
    public ShowingVideo? Showing => _showing;

    /// <summary>Every placement shown so far, in order.</summary>
    public List<string> Shown { get; } = new();

    public bool CoversGame => _showing is not null;

    public void Initialize(string gameId, bool testMode)
    {
        ArgumentNullException.ThrowIfNull(gameId);
        GameId = gameId;
        Initializations++;
        if (_initialized) return;
        _initialized = true;
        _loadsAt = _now + _settings.FirstLoadSeconds;
    }

    public bool IsReady(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        if (!_initialized || _showing is not null) return false;
        return PlacementOf(placementId).HasVideo(_now);
    }

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            ShowFinished?.Invoke(new AdShowResult(placementId, AdShowOutcome.Failed));
            return;
        }
        Shown.Add(placementId);
        _placements[placementId].Used();
        _showing = new ShowingVideo(placementId, _settings.VideoSeconds);
    }

    /// <summary>The player closes the video: before its countdown ends it counts as skipped.</summary>
    public void Close()
    {
        if (_showing is { } v) End(v.SecondsLeft > 0 ? AdShowOutcome.Skipped : AdShowOutcome.Completed);
    }

    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        _now += seconds;
        if (_showing is { } v)
        {
            var left = v.SecondsLeft - seconds;
            if (left <= 0) End(AdShowOutcome.Completed);
            else _showing = v with { SecondsLeft = left };
        }
    }

    private void End(AdShowOutcome outcome)
    {
        var v = _showing!.Value;
        _showing = null;
        _placements[v.PlacementId].ReloadFrom(_now + _settings.ReloadSeconds);
        ShowFinished?.Invoke(new AdShowResult(v.PlacementId, outcome));
    }

    private Placement PlacementOf(string id)
    {
        if (!_placements.TryGetValue(id, out var p)) _placements[id] = p = new Placement(this, _loadsAt);
        return p;
    }

    /// <summary>One placement's loading: a load falls due at a time and either brings a video (by the fill) or not.</summary>
    private sealed class Placement(SimulatedAdvertising owner, double loadsAt)
    {
        private double _loadsAt = loadsAt;
        private bool? _filled;

        public bool HasVideo(double now)
        {
            if (now < _loadsAt) return false;
            // Drawn once per load, when first asked after it fell due: the same run asks the same way.
            _filled ??= owner._settings.Fill >= 1 || (owner._settings.Fill > 0 && owner._random.Range(0f, 1f) < owner._settings.Fill);
            if (_filled == false)
            {
                // An empty load is tried again after the usual while.
                _filled = null;
                _loadsAt = now + owner._settings.ReloadSeconds;
                return false;
            }
            return true;
        }

        public void Used() => _loadsAt = double.PositiveInfinity;

        public void ReloadFrom(double at)
        {
            _loadsAt = at;
            _filled = null;
        }
    }
}

/// <summary>
/// A platform service that can cover the game (a video, a system dialog): the world advances it with
/// the real frame time, and while it covers the game the game's input is held released.
/// </summary>
public interface IGameOverlay
{
    bool CoversGame { get; }

    void Advance(double seconds);
}
