using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>
/// A fresh application run for one test: a world of its own (so its class-wide fields start afresh),
/// an in-memory store, a fixed seed, the game's scenes registered. Step it at 1/60 s like the headless runner.
/// </summary>
internal sealed class BattleWorld
{
    private BattleWorld(HeadlessWorld headless, MemoryProgressStore store)
    {
        Headless = headless;
        Store = store;
    }

    public HeadlessWorld Headless { get; }

    public World World => Headless.World;

    public MemoryProgressStore Store { get; }

    /// <summary>The run's class-wide fields.</summary>
    public GameRun Run => GameRun.Of(World);

    public RecordingAudioBackend Audio => Headless.Audio;

    public MemoryLogSink Log => Headless.Log;

    public ScriptedAdvertising Ads => (ScriptedAdvertising)World.Platform.Ads;

    public static BattleWorld Create(ulong seed = 1, IEnumerable<KeyValuePair<string, int>>? store = null, GameContent? content = null, bool register = true,
        StorePages? storePages = null)
    {
        var memory = store is null ? new MemoryProgressStore() : new MemoryProgressStore(store);
        var headless = HeadlessWorld.Create(seed, memory);
        var w = new BattleWorld(headless, memory);
        if (register) GameScenes.Register(headless.World, content, storePages);
        return w;
    }

    /// <summary>A fresh run opened on the home scene, as the application starts (its first frame not yet run).</summary>
    public static BattleWorld Home(GameContent? content = null, StorePages? storePages = null, params (string Key, int Value)[] store)
    {
        var w = Create(store: store.Select(kv => new KeyValuePair<string, int>(kv.Key, kv.Value)), content: content, storePages: storePages);
        w.World.Scenes.LoadImmediately(GameScenes.Home);
        return w;
    }

    /// <summary>A fresh run that opens the battle at <paramref name="level"/> (written as "CurrentLevel" first).</summary>
    public static BattleWorld Battle(int level, ulong seed = 1, GameContent? content = null, params (string Key, int Value)[] store)
    {
        var w = Create(seed, store.Select(kv => new KeyValuePair<string, int>(kv.Key, kv.Value)), content);
        w.Store.Write(ProgressKeys.CurrentLevel, level);
        w.World.Scenes.LoadImmediately(GameScenes.GamePlay);
        return w;
    }

    public void Step(int frames = 1) => Headless.Step(frames);

    public void RunFor(float seconds) => Headless.RunFor(seconds);

    public IEnumerable<string> Errors => Headless.Errors;

    public SceneObject Find(string name) => World.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    public T The<T>() where T : Behaviour => World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    public int Count(string clipId) => Audio.Count(clipId);

    /// <summary>Any object of the loaded scenes by name, shown or hidden.</summary>
    public SceneObject Object(string name) =>
        World.Objects.SingleOrDefault(o => o.Exists && o.Name == name) ?? throw new InvalidOperationException($"No object '{name}'.");

    /// <summary>The shown button of that name.</summary>
    public Button ShownButton(string name) =>
        World.Ui.Widgets.OfType<Button>().SingleOrDefault(b => b.SceneObject.Name == name && b.IsShown)
        ?? throw new InvalidOperationException($"No shown button '{name}'.");

    /// <summary>A finger taps the middle of the shown button of that name: down one frame, up the next.</summary>
    public void Tap(string buttonName)
    {
        Headless.Input.Tap(World.Ui.ScreenCentreOf(ShownButton(buttonName)));
        Step(2);
    }
}
