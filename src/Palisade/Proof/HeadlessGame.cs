using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Scripting;
using Palisade.Session;

namespace Palisade.Proof;

/// <summary>
/// The game as a player at the window has it, without the window: a world made as the program
/// makes one (the game's scenes, the desktop's advertising and platform doubles of a scripted run,
/// no sound device), stepped at 1/60 s a frame as the window steps it (<see cref="HeadlessFrame"/>),
/// with a finger that presses where it is told and the autoplay bot, switched on for battles only.
/// </summary>
public sealed class HeadlessGame
{
    public HeadlessGame(GameContent? content = null, ulong seed = 1, ProgressStore? store = null, AdvertisingSettings? ads = null,
        IReadOnlyList<ILogSink>? logSinks = null)
    {
        Session = new ScriptSession(ads, seed);
        World = GameWorld.Create(new WorldOptions
        {
            Seed = seed,
            Store = store ?? new ValueStore(),
            InputSource = Session.Input,
            AudioBackend = new SilentAudioBackend(),
            Platform = Session.Platform,
            LogSinks = logSinks ?? Array.Empty<ILogSink>(),
        }, content);
        Session.Android.Log = World.Log;
        // The bot reads the finger underneath it, so with the bot switched off the finger's presses pass unchanged.
        Bot = AutoplayBot.Create(World, Session.Input);
        Bot.Enabled = false;
        World.Input.Source = Bot;
    }

    public World World { get; }

    public ScriptSession Session { get; }

    /// <summary>The finger (and keys) a runner moves; the world reads it through <see cref="Bot"/>.</summary>
    public ScriptedInput Finger => Session.Input;

    /// <summary>Plays the leader gunner while <see cref="AutoplayBot.Enabled"/>; otherwise the finger's frames pass through.</summary>
    public AutoplayBot Bot { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Game seconds so far: frames of 1/60 s, whatever the game's time scale.</summary>
    public double Seconds => Frames * (double)HeadlessFrame.Delta;

    public string SceneName => World.Scenes.Current?.Name ?? "(none)";

    /// <summary>Opens a scene at once, as the application opens its first one.</summary>
    public void Open(string scene) => World.Scenes.LoadImmediately(scene);

    public void Frame()
    {
        HeadlessFrame.Run(World, Session);
        Frames++;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds after one; false when <paramref name="maxFrames"/> ran first.</summary>
    public bool RunUntil(Func<bool> done, long maxFrames)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            Frame();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>
    /// The finger goes down at the screen point in one frame and up in the next. A touch still held
    /// (the bot's, when it was just switched off) is lifted for a frame first: a press is only a press
    /// after a lift.
    /// </summary>
    public void Tap(Vector2 screenPoint)
    {
        if (World.Input.PrimaryHeld)
        {
            Finger.Release();
            Frame();
        }
        Finger.Press(screenPoint);
        Frame();
        Finger.Release();
        Frame();
    }

    /// <summary>Taps the centre of the named control, whatever lies on top there taking the press, as a finger's would.</summary>
    /// <exception cref="InvalidOperationException">Nothing of that name shows; the message says why.</exception>
    public void Click(string name) => Tap(World.Ui.ScreenCentreOf(UiView.ClickTarget(World, name)));

    /// <summary>The named object is there and shown (it and every panel above it active).</summary>
    public bool Shows(string name) => World.Find(name) is not null;

    /// <summary>Lets a showing video run out (it holds the game's input meanwhile); false if it outlasts <paramref name="maxFrames"/>.</summary>
    public bool WaitOutVideo(long maxFrames) => !Session.Video.IsShowing || RunUntil(() => !Session.Video.IsShowing, maxFrames);

    /// <summary>The battle has ended; <paramref name="outcome"/> says how ("clear" or "over"), else "none".</summary>
    public bool BattleEnded(out string outcome)
    {
        var battle = Battle.Of(World);
        outcome = battle.HasEnded && SceneName == GameScenes.GamePlay ? battle.EndedWith! : "none";
        return outcome != "none";
    }
}

/// <summary>
/// Saved progress in memory that keeps only the values: a stand-in for the player's store file that,
/// unlike the tests' store, records no history, so a long run's memory is the game's own.
/// </summary>
public sealed class ValueStore : ProgressStore
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    public override int Read(string key) => _values.TryGetValue(key, out int value) ? value : 0;

    public override void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public override IReadOnlyList<KeyValuePair<string, int>> Entries => _values.ToList();
}
