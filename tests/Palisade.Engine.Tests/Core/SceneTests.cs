/*
 * Checks how scenes replace one another and when the objects of a scene come alive. Scenes are
 * registered as builder functions, and a log written by the builders shows when and how often they
 * run. Load and ReloadCurrent wait for the next frame boundary, while LoadImmediately switches
 * before it returns. An asynchronous load runs its builder at a boundary, then holds the prepared
 * objects back until its gate opens.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registration order matters: Home gets build index 0 and GamePlay 1, which the reload test
    /// relies on.
    /// </summary>
    private static HeadlessWorld WithScenes(List<string> log)
    {
        var hw = Worlds.Fresh();
        hw.World.Scenes.Register("Home", w => { w.CreateObject("home-thing"); log.Add("built Home"); });
        hw.World.Scenes.Register("GamePlay", w => { w.CreateObject("battle-thing"); log.Add("built GamePlay"); });
        return hw;
    }

    [Fact]
    public void Kept_objects_survive_two_loads_and_scene_objects_do_not()
    {
        var log = new List<string>();
        var hw = WithScenes(log);
        hw.World.Scenes.LoadImmediately("Home");
        var kept = hw.World.CreateObject("kept");
        // Takes the object out of the scene's ownership; without this the first switch would
        // remove it along with home-thing.
        hw.World.Keep(kept);
        var homeThing = hw.World.Find("home-thing")!;

        hw.World.Scenes.Load("GamePlay");
        Assert.True(homeThing.Exists); // the switch happens at the next frame boundary
        hw.Step();
        Assert.False(homeThing.Exists);
        hw.World.Scenes.Load("Home");
        hw.Step();

        Assert.True(kept.Exists);
        Assert.Same(kept, hw.World.Find("kept"));
        // Home appears twice because returning to a scene runs its builder again; nothing of the
        // earlier visit is reused.
        Assert.Equal(new[] { "built Home", "built GamePlay", "built Home" }, log);
    }

    [Fact]
    public void Reload_by_index_rebuilds_the_current_scene()
    {
        var log = new List<string>();
        var hw = WithScenes(log);
        hw.World.Scenes.LoadImmediately("GamePlay");
        hw.World.Scenes.ReloadCurrent();
        hw.Step();
        Assert.Equal(1, hw.World.Scenes.Current!.BuildIndex);
        Assert.Equal(new[] { "built GamePlay", "built GamePlay" }, log);
        // A single battle-thing shows that the reload removed the old objects before or while
        // building the new ones.
        Assert.Single(hw.World.Objects, o => o.Name == "battle-thing");
    }

    [Fact]
    public void An_async_load_waits_at_0_9_behind_its_gate_and_switches_at_a_frame_boundary()
    {
        var log = new List<string>();
        var hw = WithScenes(log);
        hw.World.Scenes.LoadImmediately("Home");
        var load = hw.World.Scenes.LoadAsync("GamePlay");
        // Must be closed before the first step, or the load could switch in without being seen
        // waiting.
        load.AllowSceneActivation = false;
        // Asking for the load does no work yet; progress moves only once the world steps.
        Assert.Equal(0f, load.Progress);

        hw.Step(10);
        Assert.True(load.Progress >= 0.9f);
        Assert.False(load.IsDone);
        Assert.Equal("Home", hw.World.Scenes.Current!.Name);

        load.AllowSceneActivation = true;
        hw.Step();
        Assert.True(load.IsDone);
        Assert.Equal("GamePlay", hw.World.Scenes.Current!.Name);
        Assert.Null(hw.World.Find("home-thing"));
    }

    [Fact]
    public void An_async_load_authors_the_scene_before_its_gate_opens_and_nothing_of_it_runs_until_the_switch()
    {
        var log = new List<string>();
        var hw = Worlds.Fresh();
        hw.World.Scenes.Register("Home", w => w.CreateObject("home-thing"));
        hw.World.Scenes.Register("GamePlay", w =>
        {
            log.Add("authored");
            // Found is set after AddComponent has returned, yet the log still gets its entry,
            // because the created callback is held back until the scene is switched in.
            w.CreateObject("battle-thing").AddComponent<LooksUpOnCreate>().Found = () => log.Add("created");
        });
        hw.World.Scenes.LoadImmediately("Home");
        var load = hw.World.Scenes.LoadAsync("GamePlay");
        load.AllowSceneActivation = false;
        hw.Step();
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal(new[] { "authored" }, log);     // prepared, not yet switched in
        Assert.Null(hw.World.Find("battle-thing"));  // not findable while it waits
        Assert.NotNull(hw.World.Find("home-thing")); // the loaded scene goes on

        hw.Step(5);
        Assert.Equal(new[] { "authored" }, log);     // authored once, however long the gate stays shut
        load.AllowSceneActivation = true;
        hw.Step();
        Assert.Equal(new[] { "authored", "created" }, log);
        Assert.NotNull(hw.World.Find("battle-thing"));
        Assert.Null(hw.World.Find("home-thing"));
        // The objects prepared earlier are the ones switched in; building the scene a second time
        // would leave two here or another entry in the log.
        Assert.Single(hw.World.Objects, o => o.Name == "battle-thing");
    }

    [Fact]
    public void A_scene_load_requested_while_an_async_load_waits_drops_the_prepared_scene()
    {
        var log = new List<string>();
        var hw = WithScenes(log);
        hw.World.Scenes.LoadImmediately("Home");
        var load = hw.World.Scenes.LoadAsync("GamePlay");
        load.AllowSceneActivation = false;
        hw.Step();
        // Home is already the current scene, but asking for it still counts as a new load, and
        // that is enough to cancel the waiting one.
        hw.World.Scenes.Load("Home");
        hw.Step(3);
        Assert.False(load.IsDone);
        Assert.Equal("Home", hw.World.Scenes.Current!.Name);
        // Looks through the whole object list and not only by name search, so a prepared object
        // left behind would show up.
        Assert.DoesNotContain(hw.World.Objects, o => o.Name == "battle-thing");
        Assert.Single(hw.World.Objects, o => o.Name == "home-thing");
    }

    [Fact]
    public void Scene_objects_go_live_only_after_the_whole_scene_is_authored()
    {
        var hw = Worlds.Fresh();
        Probe? seenByCreated = null;
        // The builder makes a before b and sets the callback last. If a went live as soon as it
        // was added, Found would still be null and b would not exist, so seenByCreated would stay
        // null.
        hw.World.Scenes.Register("S", w =>
        {
            var a = w.CreateObject("a").AddComponent<LooksUpOnCreate>();
            w.CreateObject("b").AddComponent<Probe>();
            a.Found = () => seenByCreated = w.FindObjectOfType<Probe>();
        });
        hw.World.Scenes.LoadImmediately("S");
        Assert.NotNull(seenByCreated); // b existed and was live when a's created callback ran
    }

    private sealed class LooksUpOnCreate : Behaviour
    {
        /// <summary>
        /// May be null when the callback runs, in which case nothing happens. A callback that came
        /// too early therefore shows up as a missing result, not as an exception.
        /// </summary>
        public Action? Found;

        protected internal override void OnCreated() => Found?.Invoke();
    }
}
