using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Removes its object a fixed time after the object's first frame: coins and hit effects clean up
/// after themselves. (The general-purpose LifeTime of the presentation layer can replace it.)
/// </summary>
public class TimedRemoval : Behaviour
{
    public float seconds = 1f;

    protected override void OnFirstFrame() => Destroy(SceneObject, seconds);
}
