/*
 * Runs scripts that enter a battle, wait for the first hint and then press keys or tap, and checks
 * the JSON state captured at each "dump" line. Dumps come back in script order, so an index into
 * the list stands for a moment in the run. One test follows the hints from first to last; the
 * other rebinds keys first and checks the wording.
 */
using System.Text.Json;
using Palisade.Cli;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

/// <summary>The first-time hints as a scripted run shows them: one after another, each put away by a press that still does its work.</summary>
public sealed class HintScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test, so the two tests don't share a runner.
    /// </summary>
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    private List<JsonElement> Dumps(params string[] lines) => _cli.Script(lines);

    /// <summary>
    /// Matches by suffix among the active names, so a label such as FireHintText is not counted as
    /// a hint.
    /// </summary>
    private static string[] Hints(JsonElement dump) =>
        dump.GetProperty("active").EnumerateArray().Select(e => e.GetString()!).Where(n => n.EndsWith("Hint", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_fresh_store_s_first_battle_shows_its_hints_in_turn_and_the_keys_and_taps_that_put_them_away_still_act()
    {
        var dumps = Dumps(
            "scene GamePlay", "wait 4.5", "dump",
            "key A", "frames 2", "dump",
            "tap 640 300", "frames 2", "dump",
            "key D2", "frames 2", "dump");

        Assert.Equal(["FireHint"], Hints(dumps[0]));
        Assert.Equal("Press and hold on the field to aim and fire, or aim with W A S D and hold J", dumps[0].GetProperty("texts").GetProperty("FireHintText").GetString());
        Assert.Equal("Speed up here, or with the keys 1, 2, 3", dumps[2].GetProperty("texts").GetProperty("SpeedHintText").GetString());
        Assert.Equal(["BombsHint"], Hints(dumps[1]));
        Assert.Equal(["SpeedHint"], Hints(dumps[2]));
        Assert.Empty(Hints(dumps[3]));
        // D2 has put the last hint away and also set the speed, so the press was not swallowed.
        Assert.Equal(2f, dumps[3].GetProperty("timeScale").GetSingle());
        // The hints' records are not among the saved keys a dump lists.
        Assert.DoesNotContain(dumps[3].GetProperty("store").EnumerateObject(), p => p.Name.StartsWith("Hint", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hints_name_the_keys_as_they_are_bound_now()
    {
        // The rebinding has to come before the battle starts; fire goes to K, aim left to Q and
        // speed 1x to the 7 key, while the other keys keep their defaults.
        var dumps = Dumps(
            "wait 1", "click SettingsButton", "click OpenControls",
            "click RebindFire", "key K", "click RebindAimLeft", "key Q", "click RebindSpeed1", "key D7",
            "click CloseControls", "click CloseSettings",
            "scene GamePlay", "wait 4.5", "dump", "key A", "tap 640 300", "frames 2", "dump");

        Assert.Equal("Press and hold on the field to aim and fire, or aim with W Q S D and hold K",
            dumps[0].GetProperty("texts").GetProperty("FireHintText").GetString());
        Assert.Equal("Speed up here, or with the keys 7, 2, 3", dumps[1].GetProperty("texts").GetProperty("SpeedHintText").GetString());
    }
}
