using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>Alt+Enter, with either Alt, is the window's full screen alone: it never presses the focused control too.</summary>
[Collection(GameRunCollection.Name)]
public sealed class AltEnterWindowTests
{
    [PointerWindowTheory]
    [InlineData("Alt_L")]
    [InlineData("Alt_R")]
    public void Alt_and_enter_switch_to_full_screen_and_leave_the_focused_play_button_unpressed(string alt)
    {
        var settings = new RecordingSettings(PlayerSettings.Default with { PauseOnFocusLoss = false });
        var panels = new List<string>();
        string? focused = null;

        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Sound = false,
            Settings = settings,
            BeforeFrame = (host, world, frame) =>
            {
                if (frame == 5)
                {
                    // The keys go to the window under the pointer; the move is made before any key, which would hide the focus.
                    var origin = Raylib.GetWindowPosition();
                    Xdotool.MoveTo((int)origin.X + 20, (int)origin.Y + 20);
                }
                if (frame == 15) Xdotool.Tap("Down"); // shows the focus on PLAY
                if (frame == 25) Xdotool.Tap($"{alt}+Return");
                if (frame == 45)
                {
                    panels.AddRange(new[] { "Main_Penal", "ModePenal" }.Where(p => world.Find(p) is { ActiveInHierarchy: true }));
                    focused = world.Ui.Focus.Focused?.SceneObject.Name;
                }
                return frame < 46;
            },
        });

        Assert.Equal(["Main_Penal"], panels);
        Assert.Equal("PlayButton", focused);
        Assert.Contains(settings.Changes, s => s.FullScreen);
    }
}
