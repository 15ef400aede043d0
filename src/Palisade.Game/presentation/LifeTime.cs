using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Removes its object <see cref="timeLive"/> seconds after the object's first frame: clones that clean up after themselves.</summary>
public class LifeTime : GameBehaviour
{
    public float timeLive;

    protected override void OnFirstFrame() => Destroy(SceneObject, timeLive);
}
