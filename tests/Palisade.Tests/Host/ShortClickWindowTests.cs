/*
 * Clicks in a real game window with xdotool and checks that a press and release falling between
 * two frames still counts as one click, first on a UI button and then on the battlefield. Both
 * tests work inside the BeforeFrame callback: it clicks at frame 10, lets the game run on, and
 * returns false at frame 16 to end the loop. What it saw leaves through captured locals, which are
 * asserted once RunWindow has returned.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>A press and release between two frames (xdotool's click has no length) still clicks.</summary>
[Collection(GameRunCollection.Name)]
public sealed class ShortClickWindowTests
{
    [PointerWindowFact]
    public void A_click_shorter_than_a_frame_on_the_pause_panel_s_resume_resumes_the_battle()
    {
        var states = new List<string>();
        bool buttonSeenDown = false;
        var notices = new List<string>();
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = 0,
            Sound = false,
            Notice = notices.Add,
            BeforeFrame = (host, world, frame) =>
            {
                // Sampled on every frame and OR-ed together, so a single frame that sees the
                // button held makes the later check fail.
                buttonSeenDown |= Raylib.IsMouseButtonDown(MouseButton.Left);
                if (frame == 5) BattlePause.Apply(world);
                if (frame == 10)
                {
                    states.Add(State(world));
                    var resume = world.Find("Resume")!.GetComponent<Button>()!;
                    var window = host.Input.CanvasToWindow(resume.CanvasCentre);
                    var origin = Raylib.GetWindowPosition();
                    // xdotool is given screen pixels, so the canvas point is first mapped into the
                    // window and then shifted by the window's own position.
                    Xdotool.ClickAt((int)MathF.Round(origin.X + window.X), (int)MathF.Round(origin.Y + window.Y));
                }
                if (frame < 16) return true;
                states.Add(State(world));
                return false;
            },
        });

        Assert.Equal(new[] { "paused", "running" }, states);
        // The proof that the click was shorter than a frame: raylib's button state never showed it.
        Assert.False(buttonSeenDown, "the click reached raylib as a held button, so this test proved nothing about short clicks");
        Assert.DoesNotContain(notices, n => n.StartsWith("Clicks shorter", StringComparison.Ordinal));
    }

    [PointerWindowFact]
    public void A_tap_shorter_than_a_frame_on_the_field_fires_the_leader_s_gun_once()
    {
        // Starting both at -1 makes a run that never reaches the samples fail, since -1 + 1 is not
        // -1.
        int shotsBefore = -1, shotsAfter = -1;
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = 0,
            Sound = false,
            BeforeFrame = (host, world, frame) =>
            {
                var leader = world.FindObjectOfType<LeaderController>()!;
                if (frame == 10)
                {
                    shotsBefore = leader.shots;
                    // In front of the barrier, on the ground: inside the leader's aim window.
                    var canvas = world.MainCamera!.WorldToScreenPoint(new Vector3(0f, -3.2f, 0f));
                    var window = host.Input.CanvasToWindow(canvas);
                    var origin = Raylib.GetWindowPosition();
                    Xdotool.ClickAt((int)MathF.Round(origin.X + window.X), (int)MathF.Round(origin.Y + window.Y));
                }
                // The six frames after the click give it time to arrive and a second shot time to
                // show up in the count.
                if (frame < 16) return true;
                shotsAfter = leader.shots;
                return false;
            },
        });

        Assert.Equal(shotsBefore + 1, shotsAfter);
    }

    private static string State(World world)
    {
        var ui = world.FindObjectOfType<UIManager>()!;
        // Panel and time scale must agree before a state gets its name; a mix of the two returns
        // their values, which then appear in the failed assertion.
        return ui.pausePanel.ActiveSelf && world.Time.TimeScale == 0 ? "paused"
            : !ui.pausePanel.ActiveSelf && world.Time.TimeScale == 1 ? "running"
            : $"panel {ui.pausePanel.ActiveSelf}, time scale {world.Time.TimeScale}";
    }
}
