using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>The home menu in the window with the keyboard alone, its keys typed by xdotool as a player types them.</summary>
[Collection(GameRunCollection.Name)]
public sealed class MenuKeysWindowTests
{
    /// <summary>The keys typed, one every few frames from frame 15, and the panel on top after each.</summary>
    private static readonly (string Key, string Shows)[] Typed =
    [
        ("Down", "Main_Penal"),   // shows the focus on PLAY
        ("Return", "ModePenal"),
        ("Escape", "Main_Penal"),
        ("Escape", "ExitPenal"),
        ("Tab", "ExitPenal"),     // from "no" round to "yes"
        ("Return", "ExitPenal"),  // leaves the game
    ];

    /// <summary>The home menu's panels, back to front.</summary>
    private static readonly string[] Panels = ["Main_Penal", "ModePenal", "ExitPenal"];

    private const int FramesApart = 8;

    [PointerWindowFact]
    public void Arrows_enter_tab_and_escape_walk_the_home_menu_to_the_exit_and_out()
    {
        var seen = new List<string>();
        var focused = new List<string?>();
        long lastFrame = -1;

        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Sound = false,
            Settings = new RecordingSettings(PlayerSettings.Default with { PauseOnFocusLoss = false }),
            BeforeFrame = (host, world, frame) =>
            {
                lastFrame = frame;
                if (frame == 5)
                {
                    // The keys go to the window under the pointer; the move is made before any key, which would hide the focus.
                    var origin = Raylib.GetWindowPosition();
                    Xdotool.MoveTo((int)origin.X + 20, (int)origin.Y + 20);
                }
                long typed = frame - 15;
                if (typed >= 0 && typed % FramesApart == 0)
                {
                    int i = (int)(typed / FramesApart);
                    if (i > 0 && i <= Typed.Length)
                    {
                        // What the key before did, a few frames on.
                        seen.Add(Panels.Last(p => world.Find(p) is not null));
                        focused.Add(world.Ui.Focus.Focused?.SceneObject.Name);
                    }
                    if (i < Typed.Length) Xdotool.Tap(Typed[i].Key);
                }
                // A guard: the test fails rather than hangs if the quit is not honoured.
                return frame < 15 + (Typed.Length + 4) * FramesApart;
            },
        });

        Assert.Equal(Typed[..^1].Select(t => t.Shows), seen);
        Assert.Equal(["PlayButton", "CityMap", "PlayButton", "ExitNO", "ExitYes"], focused);
        Assert.InRange(lastFrame, 15 + (Typed.Length - 1) * FramesApart, 15 + Typed.Length * FramesApart);
    }
}
