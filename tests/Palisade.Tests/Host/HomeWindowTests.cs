/*
 * Opens the real window through GameLauncher.RunWindow with no level given and leaves the game as
 * a player would, by the exit button and its confirmation. The BeforeFrame callback queues
 * scripted taps on frame 0 and notes what it sees in local variables, which are checked once
 * RunWindow has returned.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;

namespace Palisade.Tests.Host;

/// <summary>The window as the application opens it, without a level: on the home menu.</summary>
[Collection(GameRunCollection.Name)]
public sealed class HomeWindowTests
{
    [WindowFact]
    public void The_game_opens_on_the_home_menu_and_its_exit_confirmation_closes_the_window()
    {
        var input = new ScriptedInput();
        var store = new MemoryProgressStore();
        var log = new MemoryLogSink { MinimumLevel = LogLevel.Warning };
        string? scene = null;
        bool menuShown = false;
        long lastFrame = -1;

        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = store,
            Sound = false,
            InputOverride = input,
            LogSinks = new ILogSink[] { log },
            BeforeFrame = (host, world, frame) =>
            {
                lastFrame = frame;
                if (frame == 0)
                {
                    scene = world.Scenes.Current?.Name;
                    Button Control(string name) => world.Objects.Single(o => o.Name == name).GetComponent<Button>()!;
                    // Both tap points are worked out now, before the confirmation is open, so the
                    // buttons are looked up among all of the world's objects.
                    input.Wait(5).Then(_ => menuShown = world.Find("Main_Penal") is not null && world.Find("ExitPenal") is null)
                        .Tap(world.Ui.ScreenCentreOf(Control("ExitButton")))
                        .Tap(world.Ui.ScreenCentreOf(Control("ExitYes")));
                }
                // A guard: the test fails rather than hangs if the quit is not honoured.
                return frame < 300;
            },
        });

        Assert.Equal(GameScenes.Home, scene);
        Assert.True(menuShown, "the main menu alone was not showing");
        // Five frames of waiting plus two taps end the run here. A value of 299 or more would mean
        // that the guard stopped it and not the quit.
        Assert.InRange(lastFrame, 9, 12);
        // The store began empty and the test writes nothing to it, so these values come from
        // opening the game.
        Assert.Equal(HomeMenuStock.BombsPerKind, store.Read(ProgressKeys.Bomb(0)));
        Assert.Equal(1, store.Read(ProgressKeys.Level(0)));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
