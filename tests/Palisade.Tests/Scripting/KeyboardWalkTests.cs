using System.Text.Json;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

/// <summary>
/// A player's evening without a mouse, through "palisade script": from the home menu to a battle won
/// by aiming with the keys (or a gamepad's stick and trigger), on to the shop for a purchase and the
/// settings for a rebinding that the next battle plays with. Each milestone's dump is checked.
/// </summary>
public sealed class KeyboardWalkTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>Runs the steps (lines joined by ';'), a dump after each, on the battle's seed 3; the dumps.</summary>
    private List<JsonElement> Dumps(IEnumerable<string> steps) =>
        _cli.Script(steps.SelectMany(s => s.Split(';').Append("dump")), "--seed", "3");

    private static string Scene(JsonElement dump) => dump.GetProperty("scene").GetString()!;

    private static string? Focus(JsonElement dump) => dump.GetProperty("focus").GetString();

    private static int Stored(JsonElement dump, string key) => dump.GetProperty("store").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    private static int Shots(JsonElement dump) => dump.GetProperty("sounds").EnumerateArray().Count(e => e.GetString() == "PlayGun1");

    /// <summary>
    /// Aims as a player can without seeing the enemies: the crosshair pushed into the bottom left
    /// corner, then along to the right, fire held at 4x, sweeping up and down across the road, where
    /// every gangster walks, until the battle is long over.
    /// </summary>
    private static string Sweep(string corner, string right, string up, string down, string fire, string faster) =>
        string.Join(';',
            [corner, "wait 1.6", Rest(corner), right, "wait 0.89", Rest(right), up, "wait 0.033", Rest(up), fire, faster,
             .. Enumerable.Repeat($"{up};wait 0.278;{Rest(up)};{down};wait 0.278;{Rest(down)}", 70),
             Rest(fire)]);

    /// <summary>What lets go of the held keys or button, or centres the stick.</summary>
    private static string Rest(string hold) => hold.StartsWith("stick", StringComparison.Ordinal) ? "stick 0 0" : hold.Replace(" down", " up");

    /// <summary>The walk by keys: each step, the scene after it, the focus (null: hidden) and a panel that shows.</summary>
    private static readonly (string Step, string Scene, string? Focus, string Shows)[] KeyWalk =
    [
        ("wait 1;key Down", "Home", "PlayButton", "Main_Penal"),
        ("key Enter", "Home", "CityMap", "ModePenal"),
        ("key Enter", "Home", "Level[0]", "CityLevel"),
        ("key Enter;wait 11", "GamePlay", null, "HUD"),
        (Sweep("key A down;key S down", "key D down", "key W down", "key S down", "key J down", "key D3"), "GamePlay", "Next", "gameClearPanel"),
        ("key Enter;frames 1", "Home", null, "ModePenal"),                 // 5: next, on the map selection
        ("key Escape", "Home", "PlayButton", "Main_Penal"),
        ("key Down;key Left;key Left;key Enter", "Home", "gunIcon", "shopPanel"),
        ("key Down;key Enter", "Home", "UpgradeGun[0]", "gunPanel"),     // the purchase
        ("key Escape", "Home", "ShopButton", "Main_Penal"),
        ("key Up;key Up;key Enter", "Home", "VolumeDown", "settingsPanel"), // 10
        ("key Up;key Enter", "Home", "RebindPause", "controlsPanel"),
        ("key Right;key Down;key Down;key Down;key Down;key Enter", "Home", null, "keyPrompt"),
        ("key W", "Home", null, "keyPrompt"),                               // refused: aim up has it
        ("key K", "Home", "RebindFire", "controlsPanel"),
        ("key Escape", "Home", "OpenControls", "settingsPanel"),             // 15
        ("key Escape", "Home", "SettingsButton", "Main_Penal"),
        ("key Down;key Up;key Enter;key Enter;key Right;key Enter;wait 11;key Escape", "GamePlay", null, "pausePanel"),
        ("key Escape;key K down;wait 1;key K up", "GamePlay", null, "HUD"),
        ("key J down;wait 1;key J up", "GamePlay", null, "HUD"),
    ];

    [Fact]
    public void Keys_alone_win_a_battle_buy_in_the_shop_and_rebind_fire_which_the_next_battle_plays_with()
    {
        var dumps = Dumps(KeyWalk.Select(w => w.Step));

        AssertWalked(KeyWalk, dumps);
        // The battle, won by the keys' aim, and what it saved; next opens the level after.
        Assert.Equal((1, 51), (Stored(dumps[4], "Level1"), Stored(dumps[4], "Coin")));
        Assert.InRange(Shots(dumps[4]), 200, 2000);
        // The carbine's first upgrade, for its 15 coins.
        Assert.Equal((51, 0), (Stored(dumps[7], "Coin"), Stored(dumps[7], "Rank_Gun_0")));
        Assert.Equal((36, 1), (Stored(dumps[8], "Coin"), Stored(dumps[8], "Rank_Gun_0")));
        // The rebinding: the prompt names the action, refuses a key another holds, takes a free one.
        Assert.Equal("FOR FIRE, NOW ON J", ScriptDumps.Text(dumps[12], "promptText"));
        Assert.Equal("W IS TAKEN BY AIM UP", ScriptDumps.Text(dumps[13], "refusalText"));
        Assert.Equal(("K", "FIRE IS NOW ON K"), (ScriptDumps.Text(dumps[14], "keyText[8]"), ScriptDumps.Text(dumps[14], "statusText")));
        // The next battle, level 1, lists the new key on its pause panel, fires on it and no longer on J.
        Assert.Equal(1, Stored(dumps[17], "CurrentLevel"));
        Assert.StartsWith("W A S D or arrows: aim      K: fire\n", ScriptDumps.Text(dumps[17], "KeysText"));
        Assert.InRange(Shots(dumps[18]), 3, 60);
        Assert.Equal(0, Shots(dumps[19]));
    }

    /// <summary>The same by gamepad: the d-pad and A through the menus, B back, the stick and the right trigger in the battle.</summary>
    private static readonly (string Step, string Scene, string? Focus, string Shows)[] PadWalk =
    [
        ("wait 1;pad DpadDown", "Home", "PlayButton", "Main_Penal"),
        ("pad A;pad DpadRight", "Home", "TangoMap", "ModePenal"),
        ("pad B", "Home", "PlayButton", "Main_Penal"),
        ("pad A;pad A;pad A;wait 11", "GamePlay", null, "HUD"),
        ("pad Start", "GamePlay", null, "pausePanel"),
        ("pad B", "GamePlay", null, "HUD"),                                 // 5: resumes
        // The stick leant on after the end moves the end panel's focus: up is its first control again.
        (Sweep("stick -1 -1", "stick 1 0", "stick 0 1", "stick 0 -1", "pad RightTrigger down", "pad RightShoulder;pad RightShoulder") + ";pad DpadUp",
            "GamePlay", "Next", "gameClearPanel"),
        ("pad A;frames 1;pad B", "Home", "PlayButton", "Main_Penal"),
        ("pad DpadDown;pad DpadLeft;pad DpadLeft;pad A;pad DpadDown;pad A", "Home", "UpgradeGun[0]", "gunPanel"),
        ("pad B", "Home", "ShopButton", "Main_Penal"),
    ];

    [Fact]
    public void A_gamepad_alone_walks_the_menus_wins_a_battle_with_the_stick_and_the_right_trigger_and_buys_in_the_shop()
    {
        var dumps = Dumps(PadWalk.Select(w => w.Step));

        AssertWalked(PadWalk, dumps);
        Assert.Equal(0, dumps[4].GetProperty("timeScale").GetSingle());
        Assert.Equal((1, 51), (Stored(dumps[6], "Level1"), Stored(dumps[6], "Coin")));
        Assert.InRange(Shots(dumps[6]), 200, 2000);
        Assert.Equal((36, 1), (Stored(dumps[8], "Coin"), Stored(dumps[8], "Rank_Gun_0")));
    }

    private static void AssertWalked((string Step, string Scene, string? Focus, string Shows)[] walk, List<JsonElement> dumps)
    {
        Assert.Equal(walk.Length, dumps.Count);
        for (int i = 0; i < walk.Length; i++)
        {
            var (step, scene, focus, shows) = walk[i];
            string name = step.Length > 60 ? step[..60] + "..." : step;
            Assert.True(scene == Scene(dumps[i]), $"after step {i + 1} ({name}) the scene is {Scene(dumps[i])}, not {scene}");
            Assert.True(focus == Focus(dumps[i]), $"after step {i + 1} ({name}) the focus is on {Focus(dumps[i]) ?? "nothing"}, not {focus ?? "nothing"}");
            Assert.True(ScriptDumps.Shows(dumps[i], shows), $"after step {i + 1} ({name}) {shows} does not show");
        }
    }
}
