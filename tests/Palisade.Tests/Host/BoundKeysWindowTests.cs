using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>The window's own keys, full screen and the statistics, are the keys the player bound them to.</summary>
[Collection(GameRunCollection.Name)]
public sealed class BoundKeysWindowTests
{
    [PointerWindowFact]
    public void Full_screen_and_the_statistics_follow_their_bindings_and_their_first_keys_do_nothing_else()
    {
        // The statistics moved onto full screen's first key, full screen onto Shift.
        var settings = new RecordingSettings(PlayerSettings.Default with
        {
            PauseOnFocusLoss = false,
            Bindings = KeyBindings.Of((GameControls.FullScreen, Key.LeftShift), (GameControls.Statistics, Key.F11)),
        });
        bool statsAfterF11 = false, statsAfterF3 = true;
        int flipsAfterKeys = -1;

        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = 0,
            Sound = false,
            Settings = settings,
            BeforeFrame = (host, world, frame) =>
            {
                switch (frame)
                {
                    case 5:
                        // The keys go to the window under the pointer.
                        var origin = Raylib.GetWindowPosition();
                        Xdotool.MoveTo((int)origin.X + Raylib.GetScreenWidth() / 2, (int)origin.Y + Raylib.GetScreenHeight() / 2);
                        break;
                    case 15: Xdotool.Tap("F11"); break;
                    case 25:
                        statsAfterF11 = host.ShowStats;
                        flipsAfterKeys = settings.Changes.Count(s => s.FullScreen);
                        Xdotool.Tap("F3");
                        break;
                    case 35:
                        statsAfterF3 = host.ShowStats;
                        Xdotool.Tap("shift");
                        break;
                }
                return frame < 50;
            },
        });

        Assert.True(statsAfterF11);
        Assert.Equal(0, flipsAfterKeys);
        Assert.True(statsAfterF3); // F3 is nobody's now
        Assert.Contains(settings.Changes, s => s.FullScreen); // Shift turned it on
    }
}
