/*
 * Drives the controls panel through scripts and checks the prompt, the key labels and the status
 * text in the dump taken after each stage. The tests cover a refused key, an accepted one that
 * lasts into a battle until the defaults are restored, and the same work done from the keyboard.
 * Dumps are read by position, so adding or removing a "dump" line shifts the indexes the
 * assertions use.
 */
using System.Text.Json;
using Palisade.Cli;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

/// <summary>Rebinding keys as a scripted player does it: clicks on the controls panel, keys at its prompt.</summary>
public sealed class RebindScriptTests : IDisposable
{
    /// <summary>
    /// Shared opening of the click-driven tests; it ends with the controls panel open, which the
    /// Rebind clicks that follow need.
    /// </summary>
    private static readonly string[] ToControls = ["wait 1", "click SettingsButton", "click OpenControls"];

    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    private List<JsonElement> Dumps(params string[] lines) => _cli.Script(lines);

    /// <summary>
    /// The null-forgiving mark only quiets the compiler; a missing text would still reach the
    /// assertion as null.
    /// </summary>
    private static string Text(JsonElement dump, string name) => ScriptDumps.Text(dump, name)!;

    private static bool Shows(JsonElement dump, string name) => ScriptDumps.Shows(dump, name);

    [Theory]
    // the action's control, the key pressed at the prompt, the word the prompt says, the action's key all along
    [InlineData("RebindFire", "F3", "F3 IS TAKEN BY STATISTICS", "keyText[8]", "J")]
    [InlineData("RebindSpeed1", "D2", "2 IS TAKEN BY SPEED 2X", "keyText[1]", "1")]
    [InlineData("RebindFire", "Tab", "TAB IS KEPT FOR THE MENUS", "keyText[8]", "J")]
    [InlineData("RebindAimUp", "Enter", "ENTER IS KEPT FOR THE MENUS", "keyText[4]", "W")]
    [InlineData("RebindFire", "Space", "SPACE IS FOR THE PAUSE ALONE", "keyText[8]", "J")]
    public void A_key_bound_elsewhere_or_kept_for_the_menus_is_refused_in_the_prompt_which_waits_on_until_Escape_cancels(
        string control, string key, string refusal, string keyText, string kept)
    {
        // The first dump catches the prompt after the refusal, the second the panels after Escape.
        // For RebindSpeed1 with D2, the prompt says 2 is taken, keyText[1] still reads 1 in both
        // dumps, and the status ends with STAYS ON 1.
        var dumps = Dumps([.. ToControls, $"click {control}", $"key {key}", "dump", "key Escape", "dump"]);

        Assert.True(Shows(dumps[0], "keyPrompt"));
        Assert.Equal(refusal, Text(dumps[0], "refusalText"));
        Assert.Equal(kept, Text(dumps[0], keyText));
        // Escape closes the prompt alone: the controls and the settings stay open, nothing changed.
        Assert.False(Shows(dumps[1], "keyPrompt"));
        Assert.True(Shows(dumps[1], "controlsPanel") && Shows(dumps[1], "settingsPanel"));
        Assert.Equal(kept, Text(dumps[1], keyText));
        // Checking the ending alone spares the test data a column for the action's name.
        Assert.EndsWith($"STAYS ON {kept}", Text(dumps[1], "statusText"));
    }

    [Fact]
    public void A_key_pressed_at_the_prompt_becomes_the_action_s_and_the_pause_panel_lists_it_until_the_defaults_come_back()
    {
        // Five dumps: the open prompt, fire moved to K, pause moved to LeftShift and back to
        // Space, the pause panel with pause on P, and that panel again after the reset. Pause must
        // leave Space first, so that taking it again is a real change.
        var dumps = Dumps([
            .. ToControls,
            "click RebindFire", "dump", "key K", "dump",
            // Space is the pause's first key, so it may go back there; meanwhile it pauses nothing and closes nothing.
            "click RebindPause", "key LeftShift", "click RebindPause", "key Space", "dump",
            "click RebindPause", "key P",
            "scene GamePlay", "wait 1", "click PauseButton", "dump",
            "click SettingsButton", "click OpenControls", "click ResetKeys", "click CloseControls", "click CloseSettings", "dump"]);

        Assert.Equal("FOR FIRE, NOW ON J", Text(dumps[0], "promptText"));
        Assert.Equal("", Text(dumps[0], "refusalText"));
        Assert.False(Shows(dumps[1], "keyPrompt"));
        Assert.Equal("K", Text(dumps[1], "keyText[8]"));
        Assert.Equal("FIRE IS NOW ON K", Text(dumps[1], "statusText"));
        // A dump lists the sounds made since the one before, so this single click sound belongs to
        // the key K and not to the clicks that opened the prompt.
        Assert.Equal(["PlayBtn"], dumps[1].GetProperty("sounds").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("SPACE", Text(dumps[2], "keyText[0]"));
        Assert.True(Shows(dumps[2], "settingsPanel"));
        Assert.Equal(
            "W A S D or arrows: aim      K: fire\nP or Esc: pause and resume      1, 2, 3: speed 1x, 2x, 4x\nF11: full screen      F3: statistics",
            Text(dumps[3], "KeysText"));
        // Both the fire and the pause key are back in the list, so the reset reached an open
        // battle's pause panel without reloading the scene.
        Assert.StartsWith("W A S D or arrows: aim      J: fire\nSpace or Esc: pause", Text(dumps[4], "KeysText"));
        Assert.True(Shows(dumps[4], "pausePanel"));
    }

    private static string? Focus(JsonElement dump) => dump.GetProperty("focus").GetString();

    [Fact]
    public void Keys_alone_rebind_an_action_the_menus_keys_at_the_prompt_are_refused_and_Escape_backs_out_a_panel_at_a_time()
    {
        // Down then Up brings the focus into view on the settings panel's main control, which the
        // first Enter then presses. The second Enter opens the prompt for pause, where Right is
        // refused instead of moving the focus.
        var dumps = Dumps(
            "wait 1", "click SettingsButton", "key Down", "key Up", "dump",
            "key Enter", "dump", "key Enter", "key Right", "dump", "key K", "dump",
            "key Escape", "dump");

        Assert.Equal("OpenControls", Focus(dumps[0]));
        Assert.Equal("RebindPause", Focus(dumps[1])); // the controls' main control
        Assert.True(Shows(dumps[2], "keyPrompt"));
        Assert.Equal("RIGHT IS KEPT FOR THE MENUS", Text(dumps[2], "refusalText"));
        Assert.False(Shows(dumps[3], "keyPrompt"));
        Assert.Equal(("K", "PAUSE IS NOW ON K"), (Text(dumps[3], "keyText[0]"), Text(dumps[3], "statusText")));
        // Closing the prompt hands the focus back to the control that opened it.
        Assert.Equal("RebindPause", Focus(dumps[3]));
        Assert.False(Shows(dumps[4], "controlsPanel"));
        Assert.Equal("OpenControls", Focus(dumps[4])); // back on the control that opened them
    }
}
