/*
 * Treats a panel's focus moves as a graph: the controls are the nodes and each d-pad press from a
 * control is an edge. The test fills a table of those edges by pressing every direction from every
 * control in the Tab cycle, then searches it breadth-first from the first focused control. The
 * table must be complete before the search, which looks up all four moves of each control it
 * visits.
 */
using Palisade.Engine;

namespace Palisade.Game.Tests.Frontend;

/// <summary>
/// A gamepad has no Tab: every control of every menu must be reached with the d-pad alone, starting
/// from where the focus first shows. Each panel is opened by taps, then its controls are found
/// through Tab and every d-pad move from each of them is tried.
/// </summary>
public class MenuReachTests
{
    private static readonly PadButton[] Moves = [PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight];

    public static TheoryData<string, string> Panels => new()
    {
        { "home", "" },
        { "home", "PlayButton" },
        { "home", "PlayButton CityMap" },
        { "home", "ShopButton" },
        { "home", "ShopButton bombIcon" },
        { "home", "ShopButton barrierIcon" },
        { "home", "ShopButton coinIcon" },
        { "home", "SettingsButton" },
        { "home", "SettingsButton OpenControls" },
        { "home", "ExitButton" },
        { "battle", "PauseButton" },
        { "battle", "PauseButton SettingsButton" },
        { "battle", "PauseButton SettingsButton OpenControls" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_control_of_the_panel_is_reached_with_the_d_pad_alone(string scene, string taps)
    {
        var w = scene == "home"
            ? BattleWorld.Home(TestContent.Quiet(), store: [("Level1", 1), ("Level2", 1), ("Level3", 1)])
            : BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step(30);
        foreach (var name in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) w.Tap(name);
        var input = w.Headless.Input;
        Button? Focused() => w.World.Ui.Focus.Focused;
        void Tap(Action<ScriptedInput> down, Action<ScriptedInput> up)
        {
            input.Then(down).Then(up);
            w.Step(3);
        }

        Tap(i => i.PadDown(PadButton.DpadDown), i => i.PadUp(PadButton.DpadDown));
        var main = Focused() ?? throw new InvalidOperationException("no focus shows");
        var controls = new List<Button> { main };
        // Stops when Tab returns to the first control, so a cycle A, B, C is listed once in that
        // order; the bound ends the loop if the focus never comes back.
        for (int i = 0; i < 60; i++)
        {
            Tap(k => k.KeyDown(Key.Tab), k => k.KeyUp(Key.Tab));
            if (Focused() == main) break;
            controls.Add(Focused()!);
        }

        var next = new Dictionary<(Button, PadButton), Button>();
        foreach (var from in controls)
            foreach (var move in Moves)
            {
                // The last move may have shifted the focus, so Tab brings it back to the control
                // under test. With 4 controls, going from index 3 to index 1 takes (1 - 3 + 4) % 4
                // = 2 presses.
                int tabs = (controls.IndexOf(from) - controls.IndexOf(Focused()!) + controls.Count) % controls.Count;
                for (int t = 0; t < tabs; t++) Tap(k => k.KeyDown(Key.Tab), k => k.KeyUp(Key.Tab));
                Tap(i => i.PadDown(move), i => i.PadUp(move));
                next[(from, move)] = Focused()!;
            }
        var reached = new HashSet<Button> { main };
        var queue = new Queue<Button>([main]);
        while (queue.TryDequeue(out var at))
            foreach (var move in Moves)
                if (reached.Add(next[(at, move)])) queue.Enqueue(next[(at, move)]);

        Assert.Empty(controls.Where(c => !reached.Contains(c)).Select(c => c.SceneObject.Name));
        // The first control counts as reached from the start, so a panel with only that one would
        // pass the search without proving anything.
        Assert.True(controls.Count > 1, "the panel offers more than one control");
    }
}
