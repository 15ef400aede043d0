using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Carried by the gunners' reload state: when the reload animation is left, both gunners' magazines
/// are full again, whichever of them was reloading.
/// </summary>
public sealed class StateReload : StateHook
{
    public override void OnStateExit(Animator animator, string stateName)
    {
        var world = animator.World;
        // A scene without a leader still refills its automatic gunner rather than leaving it empty for good.
        world.FindObjectOfType<LeaderController>()?.Reload();
        world.FindObjectOfType<SniperController>()?.Reload();
    }
}
