using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Showcase;

/// <summary>What moves in the showcase: the turntable on game time, the view under the player's mouse.</summary>
public class ShowcaseMotionTests
{
    private static BattleWorld Showcase() => ShowcaseSceneTests.Showcase();

    private static Turntable Table(BattleWorld w) => w.The<Turntable>();

    private static SmoothCameraOrbit Orbit(BattleWorld w) => w.The<SmoothCameraOrbit>();

    [Theory]
    // time scale, button held, degrees turned in two seconds at 12 a second
    [InlineData(1f, false, 24f)]
    [InlineData(0.5f, false, 12f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    public void The_turntable_turns_on_game_time_and_holds_still_under_the_player_s_hand(float timeScale, bool held, float degrees)
    {
        var w = Showcase();
        var gun = w.Find("Gun 1").Transform;
        var start = gun.Position;
        float before = Table(w).Angle;
        w.World.Time.TimeScale = timeScale;
        w.Headless.Input.PointerPosition = new Vector2(640, 360);
        w.Headless.Input.PrimaryDown = held;

        w.Step(120);

        Assert.Equal(degrees, Table(w).Angle - before, 2);
        // What stands on it goes round with it, at its distance from the centre.
        var now = gun.Position;
        Assert.Equal(new Vector2(start.X, start.Z).Length(), new Vector2(now.X, now.Z).Length(), 3);
        float turned = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(start.X, start.Z)), Vector2.Normalize(new Vector2(now.X, now.Z))), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(degrees, turned, 1);
    }

    [Fact]
    public void The_turntable_s_angle_stays_within_one_turn_however_long_it_runs()
    {
        var w = Showcase();
        float angle = Table(w).Angle;
        w.Step(65 * 60);

        // 65 s at 12 a second is 780 degrees: twice round and 60 more.
        Assert.Equal(60f + angle, Table(w).Angle, 1);
        Assert.InRange(Table(w).Angle, 0f, 360f);
    }

    [Fact]
    public void A_drag_across_the_whole_canvas_turns_the_view_about_once_round_the_table()
    {
        var w = Showcase();
        var orbit = Orbit(w);
        // A mouse is already where it presses: the press itself moves nothing.
        w.Headless.Input.MoveTo(0, 360);
        w.Step();
        float yaw = orbit.Yaw;

        w.Headless.Input.Drag(new Vector2(0, 360), new Vector2(1280, 360), frames: 64);
        w.Step(66);

        // "Mouse X" counts canvas pixels: 1280 of them at 14 x 0.02 degrees each.
        Assert.Equal(1280f * 14f * 0.02f, orbit.Yaw - yaw, 1);
        Assert.InRange(orbit.Yaw - yaw, 300f, 420f);
        Assert.Equal(ShowcaseScene.StartPitch, orbit.Pitch, 2);
        w.Step(120);
        // Settled on the orbit again, the same distance from the centre.
        var camera = w.World.MainCamera!.Transform;
        Assert.Equal(ShowcaseScene.StartDistance, Vector3.Distance(camera.Position, orbit.target!.Position), 2);
        var expected = Quaternion.CreateFromYawPitchRoll(orbit.Yaw * MathF.PI / 180f, orbit.Pitch * MathF.PI / 180f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, camera.Rotation)) > 0.9999f, "the view has not settled where the drag sent it");
    }

    [Theory]
    // pixels moved up (a drag) or wheel notches (zoom), the pitch or desired distance it ends at
    [InlineData(-2000f, 0f, 70f, ShowcaseScene.StartDistance)]
    [InlineData(2000f, 0f, 5f, ShowcaseScene.StartDistance)]
    [InlineData(0f, 30f, ShowcaseScene.StartPitch, 6f)]
    [InlineData(0f, -30f, ShowcaseScene.StartPitch, 20f)]
    public void The_view_tilts_and_zooms_only_as_far_as_it_keeps_the_table_in_sight(float up, float notches, float pitch, float distance)
    {
        var w = Showcase();
        var orbit = Orbit(w);
        var input = w.Headless.Input;

        input.MoveTo(640, 200);
        w.Step();
        if (up != 0f) input.Drag(new Vector2(640, 200), new Vector2(640, 200 + up), frames: 40);
        for (int i = 0; i < Math.Abs(notches); i++) input.ScrollLater(Math.Sign(notches));
        w.Step(60);

        Assert.Equal(pitch, orbit.Pitch, 2);
        Assert.Equal(distance, orbit.DesiredDistance, 2);
    }

    [Fact]
    public void Left_alone_the_view_stays_where_it_is_while_the_table_turns()
    {
        var w = Showcase();
        var camera = w.World.MainCamera!.Transform;
        var at = camera.Position;
        var facing = camera.Rotation;
        float angle = Table(w).Angle;

        w.Step(600);

        Assert.Equal(0f, Vector3.Distance(at, camera.Position), 3);
        Assert.True(MathF.Abs(Quaternion.Dot(facing, camera.Rotation)) > 0.99999f);
        Assert.Equal(120f, Table(w).Angle - angle, 2);
    }

    [Fact]
    public void The_showcase_turning_and_being_dragged_allocates_nothing_per_frame()
    {
        var w = Showcase();
        var input = w.Headless.Input;
        w.Step(30);

        long atRest = AllocationMeter.SteadyBytes(() => w.Step(120));

        // Move the held pointer by hand: a queued drag would allocate its own steps.
        input.Press(new Vector2(300, 300));
        w.Step();
        long dragging = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                input.MoveBy(i % 2 == 0 ? new Vector2(7, 2) : new Vector2(-7, -2)); // back and forth, so every round drags alike
                w.Step();
            }
        });

        Assert.Equal(0, atRest);
        Assert.Equal(0, dragging);
    }
}
