using Palisade.Engine;

namespace Palisade.Game;

#pragma warning disable CS8981 // the class keeps the game's own lower-case name

/// <summary>Shows a panel, with the button sound, on its first frame.</summary>
public class nextlevell : GameBehaviour
{
    public SceneObject mapPanel = null!;

    protected override void OnFirstFrame()
    {
        mapPanel.SetActive(true);
        Run.AudioManager.Instance.PlayBtn();
    }
}
