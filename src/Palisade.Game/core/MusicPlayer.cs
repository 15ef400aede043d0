using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Plays the scene's music: the home menu's loop in the home scene, the map's loop in a battle. The
/// loop goes on through the scene's panels (the world does not start again what already plays) and
/// is held while a battle is paused, by the player or by the window losing the focus.
/// </summary>
public class MusicPlayer : GameBehaviour
{
    /// <summary>The home menu's loop; a battle plays the loop of its level's map instead.</summary>
    public AudioClip? loop;

    /// <summary>Whether this scene is a battle, whose pause holds the music.</summary>
    public bool inBattle;

    protected override void OnFirstFrame()
    {
        var music = inBattle ? Music.ForLevel(Store.Read(ProgressKeys.CurrentLevel)) : loop;
        World.Audio.PlayMusic(music);
        World.Audio.PauseMusic(false);
    }

    protected override void OnEveryFrame()
    {
        if (inBattle) World.Audio.PauseMusic(Run.UIManager._instance is { IsPaused: true });
    }
}
