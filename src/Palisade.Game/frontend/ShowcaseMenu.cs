namespace Palisade.Game;

/// <summary>
/// The way into the showcase of the arsenal and back out of it: the home menu's control opens it,
/// the showcase's back control returns to the home menu. Each plays the button sound when the
/// run has a sound object.
/// </summary>
public class ShowcaseMenu : GameBehaviour
{
    /// <summary>Loads "Showcase".</summary>
    public void Open()
    {
        Run.AudioManager.Instance?.PlayBtn();
        Scenes.Load(GameScenes.Showcase);
    }

    /// <summary>Loads "Home".</summary>
    public void Back()
    {
        Run.AudioManager.Instance?.PlayBtn();
        Scenes.Load(GameScenes.Home);
    }
}
