/*
 * Checks that one sound object lives on across scene changes and that its cues reach the audio
 * output. Tests start a quiet battle, step one frame so the first AudioManager is registered as
 * Instance, then load scenes or play cues. Live counts the managers in the world itself, so a
 * duplicate shows up even when Instance looks right.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class SoundCueTests
{
    /// <summary>
    /// OfType drops the nulls from objects without an AudioManager, so Assert.Single on the result
    /// means exactly one manager in the world.
    /// </summary>
    private static List<AudioManager> Live(BattleWorld w) =>
        w.World.Objects.Where(o => o.Exists).Select(o => o.GetComponent<AudioManager>()).OfType<AudioManager>().ToList();

    [Fact]
    public void The_home_scene_s_own_sound_object_removes_itself_at_once_and_the_first_keeps_playing()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        var first = w.Run.AudioManager.Instance;
        Assert.Same(first, Assert.Single(Live(w)));

        w.World.Scenes.LoadImmediately(GameScenes.Home);
        // Removed while being created: not even one frame with two of them.
        Assert.Same(first, Assert.Single(Live(w)));
        Assert.Same(first, w.Run.AudioManager.Instance);
        Assert.True(first.SceneObject.Exists);

        // The survivor must still work after the scene change, not merely exist.
        w.Run.AudioManager.Instance.PlayBtn();
        Assert.Equal(1, w.Count(Sounds.BtnClick.Id));

        w.World.Scenes.LoadImmediately(GameScenes.GamePlay);
        Assert.Same(first, Assert.Single(Live(w)));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_registered_sound_object_that_was_removed_counts_as_absent()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        var first = w.Run.AudioManager.Instance;
        // Instance was set to this object before its removal. If the stale entry still counted,
        // the home scene's manager would give way to it and no manager would be left.
        w.World.RemoveNow(first.SceneObject);
        w.World.Scenes.LoadImmediately(GameScenes.Home);
        var second = Assert.Single(Live(w));
        Assert.NotSame(first, second);
        Assert.Same(second, w.Run.AudioManager.Instance);
    }

    [Fact]
    public void Cues_in_one_frame_all_sound_and_a_repeated_cue_overlaps_the_first()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        var audio = w.Run.AudioManager.Instance;
        // No step runs between these calls, so the six cues share one frame. The second gun1 must
        // be a separate entry, neither merged with the first nor replacing it.
        audio.PlayGun1();
        audio.PlayEnemyBroken();
        audio.PlayGun1();
        audio.PlayExplosion();
        audio.PlayEnemyAttack();
        audio.PlayBtn();
        var played = w.Audio.Played;
        Assert.Equal(new[] { "gun1", "enemyBroken", "gun1", "explosion", "enemyAttack", "btnClick" }, played.Select(p => p.ClipId));
        Assert.All(played, p => Assert.Equal(1f, p.Volume));
        Assert.Single(played.Select(p => p.Frame).Distinct());
    }
}
