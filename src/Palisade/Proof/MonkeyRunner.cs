using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Scripting;
using Palisade.Session;

namespace Palisade.Proof;

/// <summary>What a monkey run is played with.</summary>
public sealed record MonkeyOptions
{
    /// <summary>Game seconds to play: frames of 1/60 s, whatever the game's time scale.</summary>
    public double Seconds { get; init; } = 60;

    /// <summary>Seed of the monkey's choices and of the game's worlds.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The authored data; the shipped assets when null.</summary>
    public GameContent? Content { get; init; }

    /// <summary>Called with every world the monkey starts (the first, and a new one each time the game quits), before its first scene opens.</summary>
    public Action<World>? Prepare { get; init; }

    /// <summary>Told the game seconds played so far, once a game second.</summary>
    public Action<double>? Progress { get; init; }
}

/// <summary>What made a monkey run fail, when, and where.</summary>
public sealed record MonkeyFailure(double Second, long Frame, string Scene, string What, ulong Seed);

/// <summary>How a monkey run went.</summary>
public sealed record MonkeyReport
{
    public required double Seconds { get; init; }
    public required long Frames { get; init; }
    public required int Actions { get; init; }

    /// <summary>Times the game asked to quit and was started again on the same store.</summary>
    public required int Restarts { get; init; }

    /// <summary>Visits of each registered scene, by name (0 for a scene never visited).</summary>
    public required ImmutableSortedDictionary<string, int> Visits { get; init; }

    /// <summary>The first failure, which ended the run, or null when it passed.</summary>
    public MonkeyFailure? Failure { get; init; }
}

/// <summary>
/// Plays the whole game headless with random input for a stretch of game time: taps and clicks on
/// the controls that show, taps, holds and drags anywhere, keys of the engine's set, the wheel,
/// pauses, and now and then a registered scene opened directly, so that every scene is visited. The
/// game quitting starts it again on the same store, as a player reopening it. After every frame it
/// looks for faults: an error the game reported (an exception ending a callback), a position that is
/// not a finite number, the objects at the start of a scene's visits creeping up visit after visit
/// (<see cref="GrowthWatch"/>), and, once a second, a store holding what no player can produce
/// (<see cref="PlayerKeys"/>). The first fault ends the run. The same seed plays the same run.
/// </summary>
public sealed class MonkeyRunner
{
    private readonly MonkeyOptions _options;
    private readonly GameContent _content;
    private readonly GameRandom _random;
    private readonly ValueStore _store = new();
    private readonly FirstErrorSink _errors = new();
    private readonly GrowthWatch _growth = new();
    private readonly Dictionary<string, int> _visits = new(StringComparer.Ordinal);
    private readonly List<Button> _buttons = new();
    private readonly long _maxFrames;
    private HeadlessGame _game = null!;
    private long _frames;
    private int _loads;
    private int _actions;
    private int _restarts;
    private MonkeyFailure? _failure;

    public MonkeyRunner(MonkeyOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!(options.Seconds > 0) || !double.IsFinite(options.Seconds))
            throw new ArgumentOutOfRangeException(nameof(options), options.Seconds, "The game time to play must be a positive number of seconds.");
        _options = options;
        _content = options.Content ?? GameContent.Default;
        // The monkey's choices draw from a stream of their own, so that they do not shift with what the game draws.
        _random = new GameRandom(options.Seed ^ 0x6D6F6E6B6579UL);
        _maxFrames = (long)Math.Ceiling(options.Seconds / HeadlessFrame.Delta - 1e-6);
    }

    /// <summary>The world being played (a new one after each quit).</summary>
    public World World => _game.World;

    public MonkeyReport Run()
    {
        Start();
        while (Running) Act();
        if (_failure is null) CheckStore();
        return new MonkeyReport
        {
            Seconds = _frames * (double)HeadlessFrame.Delta,
            Frames = _frames,
            Actions = _actions,
            Restarts = _restarts,
            Visits = _game.World.Scenes.Registered.ToImmutableSortedDictionary(s => s.Name, s => _visits.GetValueOrDefault(s.Name), StringComparer.Ordinal),
            Failure = _failure,
        };
    }

    private bool Running => _failure is null && _frames < _maxFrames;

    /// <summary>A new run of the application on the same store, opened on its first scene as the program opens it.</summary>
    private void Start()
    {
        _game = new HeadlessGame(_content, _options.Seed, _store, logSinks: [_errors]);
        _loads = 0;
        _options.Prepare?.Invoke(_game.World);
        _game.Open(GameScenes.Home);
    }

    // ---- the monkey's actions -------------------------------------------------------------------

    private void Act()
    {
        _actions++;
        int roll = _random.Next(100);
        if (roll < 35) ClickControl();
        else if (roll < 48) Tap(RandomPoint());
        else if (roll < 60) Hold(RandomPoint(), _random.Range(5, 121));
        else if (roll < 70) Drag(RandomPoint(), RandomPoint(), _random.Range(3, 61));
        else if (roll < 80) PressKey();
        else if (roll < 83) Scroll();
        else if (roll < 97) Idle(_random.Range(30, 601));
        else OpenScene();
    }

    /// <summary>A tap on a control a finger can reach (shown and on top at its centre), or on a showing video's close control.</summary>
    private void ClickControl()
    {
        var world = _game.World;
        if (_game.Session.Video.IsShowing && _random.Next(2) == 0)
        {
            Tap(world.Ui.CanvasToScreen(VideoOverlay.CloseCentre));
            return;
        }
        _buttons.Clear();
        foreach (var widget in world.Ui.Widgets)
            if (widget is Button { IsShown: true } button && world.Ui.ButtonAt(world.Ui.ScreenCentreOf(button)) == button) _buttons.Add(button);
        if (_buttons.Count == 0)
        {
            Tap(RandomPoint());
            return;
        }
        var chosen = _buttons[_random.Next(_buttons.Count)];
        _buttons.Clear();
        Tap(world.Ui.ScreenCentreOf(chosen));
    }

    private void Tap(Vector2 point) => Hold(point, 0);

    /// <summary>Down at the point, held there for <paramref name="frames"/> more frames, then up.</summary>
    private void Hold(Vector2 point, int frames)
    {
        _game.Finger.Press(point);
        Frame();
        for (int i = 0; i < frames && Running; i++) Frame();
        _game.Finger.Release();
        if (Running) Frame();
    }

    /// <summary>Down at one point, moved to another in equal steps a frame each, up there.</summary>
    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        _game.Finger.Press(from);
        Frame();
        for (int i = 1; i <= frames && Running; i++)
        {
            _game.Finger.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }
        _game.Finger.Release();
        if (Running) Frame();
    }

    /// <summary>A key down for a frame and up the next: Escape half the time (it pauses a battle), else any key.</summary>
    private void PressKey()
    {
        var keys = Enum.GetValues<Key>();
        var key = _random.Next(2) == 0 ? Key.Escape : keys[1 + _random.Next(keys.Length - 1)];
        _game.Finger.KeyDown(key);
        Frame();
        _game.Finger.KeyUp(key);
        if (Running) Frame();
    }

    private void Scroll()
    {
        _game.Finger.Scroll(_random.Range(-3f, 3f));
        Frame();
    }

    private void Idle(int frames)
    {
        for (int i = 0; i < frames && Running; i++) Frame();
    }

    /// <summary>
    /// Opens a registered scene directly, as a start on it would: one never visited while there is
    /// one, so that none is left out, else the least visited or any, half the time each.
    /// </summary>
    private void OpenScene()
    {
        var scenes = _game.World.Scenes.Registered;
        var scene = scenes[_random.Next(scenes.Count)];
        bool unvisited = false;
        foreach (var s in scenes)
            unvisited |= !_visits.ContainsKey(s.Name);
        if (unvisited || _random.Next(2) == 0)
            foreach (var s in scenes)
                if (_visits.GetValueOrDefault(s.Name) < _visits.GetValueOrDefault(scene.Name)) scene = s;
        _game.World.Scenes.Load(scene.Name);
        Frame();
    }

    private Vector2 RandomPoint() =>
        new(_random.Range(0f, _game.World.Screen.Width - 1), _random.Range(0f, _game.World.Screen.Height - 1));

    // ---- the frame and its checks ------------------------------------------------------------------

    private void Frame()
    {
        _game.Frame();
        _frames++;
        Check();
        if (_frames % 60 == 0)
        {
            if (_failure is null) CheckStore();
            _options.Progress?.Invoke(_frames * (double)HeadlessFrame.Delta);
        }
        if (_failure is null && _game.Session.Application.QuitRequested)
        {
            _restarts++;
            Start();
        }
    }

    private void Check()
    {
        var world = _game.World;
        if (_errors.First is { } error)
        {
            Fail($"the game reported an error: {error}");
            return;
        }
        foreach (var obj in world.Objects)
        {
            if (!obj.Exists) continue;
            var p = obj.Transform.Position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) continue;
            Fail(string.Create(CultureInfo.InvariantCulture, $"the object '{obj.Name}' is at ({p.X}, {p.Y}, {p.Z})"));
            return;
        }
        if (world.Scenes.LoadCount != _loads)
        {
            _loads = world.Scenes.LoadCount;
            string scene = _game.SceneName;
            _visits[scene] = _visits.GetValueOrDefault(scene) + 1;
            if (_growth.Add(scene, world.Objects.Count) is { } growth) Fail(growth);
        }
    }

    private void CheckStore()
    {
        if (PlayerKeys.FirstFault(_store, _content.LevelData.levelList.Count) is { } fault) Fail(fault);
    }

    private void Fail(string what) =>
        _failure ??= new MonkeyFailure(_frames * (double)HeadlessFrame.Delta, _frames, _game.SceneName, what, _options.Seed);

    /// <summary>Keeps the first error line the game logs (its first line: the exception and where), and ignores the rest.</summary>
    private sealed class FirstErrorSink : ILogSink
    {
        public string? First { get; private set; }

        public LogLevel MinimumLevel => LogLevel.Error;

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            if (level < LogLevel.Error || First is not null) return;
            int end = message.IndexOfAny('\r', '\n');
            First = (end < 0 ? message : message[..end]).ToString();
        }
    }
}
