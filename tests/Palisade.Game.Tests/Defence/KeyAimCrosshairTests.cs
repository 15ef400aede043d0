using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Tests.Defence;

/// <summary>The crosshairs a player sees while aiming with the keys, then the mouse: always one.</summary>
public class KeyAimCrosshairTests
{
    [Fact]
    public void While_the_keys_steer_their_crosshair_alone_shows_and_the_mouse_brings_the_field_s_back()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        var input = w.Headless.Input;
        var field = w.Object("crossHair").GetComponent<SpriteRenderer>()!;
        var keys = w.Object("Crosshair");
        w.Step(60);
        (bool Field, bool Keys) Shown() => (field.Enabled, keys.ActiveSelf);
        Assert.Equal((true, false), Shown());

        input.KeyDown(Key.D);
        w.Step(20);
        Assert.Equal((false, true), Shown());
        // Let go, the keys still hold the pointer: their crosshair stays where they left it.
        input.KeyUp(Key.D);
        w.Step(5);
        Assert.Equal((false, true), Shown());
        input.KeyDown(Key.J);
        w.Step(20);
        input.KeyUp(Key.J);
        w.Step();
        Assert.Equal((false, true), Shown());

        input.MoveBy(new Vector2(5, 0));
        w.Step(2);
        Assert.Equal((true, false), Shown());
        Assert.Empty(w.Errors);
    }
}
