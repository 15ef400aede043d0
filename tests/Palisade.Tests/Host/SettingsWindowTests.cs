/*
 * Runs one short game window with recorded settings and follows it through a fixed schedule of
 * frames. The frame callback notes what the window and the sound look like, then changes the
 * settings or moves the window; a later frame notes the effect. The test compares the notes in
 * order, and lastly the placement written back to the settings.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>The window as the player's settings place it, and as their changes turn it.</summary>
[Collection(GameRunCollection.Name)]
public sealed class SettingsWindowTests
{
    [WindowFact]
    public void The_window_opens_where_the_settings_left_it_follows_their_changes_and_keeps_where_it_stands()
    {
        var left = new WindowPlacement(120, 90, 960, 540);
        var settings = new RecordingSettings(PlayerSettings.Default with { Window = left, Volume = 50 });
        var seen = new List<string>();
        // The window is shared with the other window tests, which click at places on the screen.
        var before = Raylib.IsWindowReady() ? Raylib.GetWindowPosition() : System.Numerics.Vector2.Zero;

        try
        {
            Run(settings, seen);
        }
        finally
        {
            // Runs after a failure too, so a broken run here doesn't shift the places the other
            // window tests click on.
            if (Raylib.IsWindowReady()) Raylib.SetWindowPosition((int)before.X, (int)before.Y);
        }

        // The volume of 50 shows as 0.5. Muting gives 0 but leaves the setting at 50, so unmuting
        // brings 0.5 back.
        Assert.Equal(new[]
        {
            "opened 120,90 960x540 volume 0.5",
            "full screen True volume 0",
            "windowed 120,90 960x540 volume 0.5",
        }, seen);
        // Where the player left it, for the next run.
        Assert.Equal(new WindowPlacement(200, 100, 960, 540), settings.Current.Window);
    }

    private static void Run(RecordingSettings settings, List<string> seen)
    {
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = 0,
            Sound = false,
            Settings = settings,
            InputOverride = new ScriptedInput(),
            BeforeFrame = (host, world, frame) =>
            {
                // Each change is read two frames later, which gives the loop time to apply it.
                // Keep that gap when adding steps, and stay below frame 10, where the run ends.
                switch (frame)
                {
                    case 2:
                        seen.Add($"opened {Window()} volume {host.Audio.Volume}");
                        settings.Change(settings.Current with { FullScreen = true, Muted = true });
                        break;
                    case 4:
                        seen.Add($"full screen {Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)} volume {host.Audio.Volume}");
                        settings.Change(settings.Current with { FullScreen = false, Muted = false });
                        break;
                    case 6:
                        seen.Add($"windowed {Window()} volume {host.Audio.Volume}");
                        // Stands in for the player dragging the window. The settings are not
                        // touched here, so the final placement can only come from the window
                        // itself.
                        Raylib.SetWindowPosition(200, 100);
                        break;
                }
                return frame < 10;
            },
        });
    }

    /// <summary>
    /// Describes the real window as "x,y widthxheight", asking Raylib and not the settings, so the
    /// notes show what was applied.
    /// </summary>
    private static string Window()
    {
        var at = Raylib.GetWindowPosition();
        return $"{at.X},{at.Y} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";
    }
}
