/*
 * Checks how script text becomes steps, and how a wrong line is reported, without building a world
 * or running a frame. Both tests call ScriptParser.Parse with the fixture's catalog, which is
 * needed because a call is matched to a class and operation while parsing. One test compares the
 * steps of a valid script in order; the other puts one wrong line into a valid script and compares
 * the line number and message of the exception.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Scripting;

namespace Palisade.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void Blank_lines_and_comments_are_skipped_and_each_command_keeps_its_line()
    {
        var script = ScriptParser.Parse("# a menu\n\n  scene Menu\r\ncall Right:Tally.Add -4\n   # indented\nclick Main Camera\ntap 12.5 700\nkey escape\nwait 0.25\nframes 3\ndump\nkey j down\npad start\npad RightTrigger up\nstick -1 0.5\n",
            ScriptFixture.Catalog);

        // Assert.Collection wants exactly one check per step, so the 15 lines, less the two
        // comments and the blank one, must give 12 steps. A wait is turned into frames at 60 a
        // second: 0.25 x 60 = 15, the same kind of step that "frames 3" gives. A click takes the
        // rest of its line as the name, so "Main Camera" keeps its space.
        Assert.Collection(script.Steps,
            s => Assert.Equal(new LoadSceneStep(3, "Menu"), s),
            s =>
            {
                // A call is checked field by field because its operation is an object looked up in
                // the catalog, of which only the name is compared. The part before the colon is
                // the object to call it on.
                var call = Assert.IsType<CallStep>(s);
                Assert.Equal((4, "Right", "Tally.Add", -4), (call.Line, call.ObjectName, call.Operation.Name, call.Argument));
            },
            s => Assert.Equal(new ClickStep(6, "Main Camera"), s),
            s => Assert.Equal(new TapStep(7, new Vector2(12.5f, 700)), s),
            s => Assert.Equal(new KeyStep(8, Key.Escape), s),
            s => Assert.Equal(new FramesStep(9, 15), s),
            s => Assert.Equal(new FramesStep(10, 3), s),
            s => Assert.Equal(new DumpStep(11), s),
            s => Assert.Equal(new KeyHoldStep(12, Key.J, Down: true), s),
            s => Assert.Equal(new PadStep(13, PadButton.Start), s),
            s => Assert.Equal(new PadHoldStep(14, PadButton.RightTrigger, Down: false), s),
            s => Assert.Equal(new StickStep(15, -1f, 0.5f), s));
    }

    /// <summary>
    /// Each row pairs a wrong line with the start of its message. Commands and the words down and
    /// up must be in lower case, as "Dump" and "pad A Down" show, whereas the test above accepts
    /// key and button names in lower case. The two limits on time agree: 86400 seconds x 60 =
    /// 5184000 frames. Operations that are not public, such as OnCreated, or that come from the
    /// base class, such as GetComponent, are reported as if they did not exist.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump' (the commands are scene, call, click, tap, key, pad, stick, wait, frames, dump)")]
    [InlineData("Dump", "unknown command 'Dump' (the commands are scene, call, click, tap, key, pad, stick, wait, frames, dump)")]
    [InlineData("scene", "scene takes one scene name: scene NAME")]
    [InlineData("scene Home GamePlay", "scene takes one scene name: scene NAME")]
    [InlineData("click", "click takes the name of a UI object: click NAME")]
    [InlineData("tap 10", "tap takes a point of the 1280x720 canvas: tap X Y")]
    [InlineData("tap ten 10", "tap: X must be a number from 0 to 1280, not 'ten'")]
    [InlineData("tap 10 721", "tap: Y 721 lies outside the 1280x720 canvas (0 to 720)")]
    [InlineData("tap -1 10", "tap: X -1 lies outside the 1280x720 canvas (0 to 1280)")]
    [InlineData("key", "key takes one key name, then down or up to hold it or let it go: key NAME [down|up] (Escape, for instance)")]
    [InlineData("key J held", "key: after the name comes down or up, not 'held'")]
    [InlineData("key J down now", "key takes one key name, then down or up")]
    [InlineData("pad", "pad takes one gamepad button, then down or up to hold it or let it go: pad BUTTON [down|up] (A, for instance)")]
    [InlineData("pad Z", "unknown gamepad button 'Z' (the buttons are A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, LeftThumb, RightThumb)")]
    [InlineData("pad A Down", "pad: after the name comes down or up, not 'Down'")]
    [InlineData("stick 1", "stick takes where the left stick is held, each axis from -1 to 1, right and up positive: stick X Y (stick 0 0 centres it)")]
    [InlineData("stick 1.5 0", "stick: X must be a number from -1 to 1, not '1.5'")]
    [InlineData("stick 0 NaN", "stick: Y must be a number from -1 to 1, not 'NaN'")]
    [InlineData("key 1", "unknown key '1' (the keys are Escape,")]
    [InlineData("key None", "unknown key 'None'")]
    [InlineData("wait", "wait takes a number of seconds from 0 to 86400: wait SECONDS")]
    [InlineData("wait -1", "wait takes a number of seconds from 0 to 86400: wait SECONDS, not '-1'")]
    [InlineData("wait NaN", "wait takes a number of seconds from 0 to 86400: wait SECONDS, not 'NaN'")]
    [InlineData("wait 90000", "wait takes a number of seconds from 0 to 86400: wait SECONDS, not '90000'")]
    [InlineData("frames 1.5", "frames takes a whole number of frames from 0 to 5184000: frames N, not '1.5'")]
    [InlineData("frames 2 3", "frames takes a whole number of frames from 0 to 5184000: frames N, not '2 3'")]
    [InlineData("dump all", "dump takes nothing after it")]
    [InlineData("call", "call takes CLASS.OPERATION or OBJECT:CLASS.OPERATION, then a whole number when the operation needs one")]
    [InlineData("call Tally", "call takes CLASS.OPERATION or OBJECT:CLASS.OPERATION, then a whole number when the operation needs one, not 'Tally'")]
    [InlineData("call :Tally.Ok", "call takes CLASS.OPERATION or OBJECT:CLASS.OPERATION, then a whole number when the operation needs one, not ':Tally.Ok'")]
    [InlineData("call Tally.Add 1 2", "call takes CLASS.OPERATION or OBJECT:CLASS.OPERATION, then a whole number when the operation needs one")]
    [InlineData("call Tally.Add x", "'x' is not a whole number from -2147483648 to 2147483647")]
    [InlineData("call Tally.Add 3000000000", "'3000000000' is not a whole number from -2147483648 to 2147483647")]
    [InlineData("call Ledger.Ok", "no behaviour class is named 'Ledger'")]
    [InlineData("call Tally.Nope", "Tally has no public operation 'Nope'")]
    [InlineData("call Tally.OnCreated", "Tally has no public operation 'OnCreated'")]
    [InlineData("call Tally.GetComponent", "Tally has no public operation 'GetComponent'")]
    [InlineData("call Tally.Ok 3", "Tally.Ok takes no argument; leave out the number")]
    [InlineData("call Tally.Add", "Tally.Add needs a whole-number argument: call Tally.Add N")]
    [InlineData("call Tally.Peek", "Tally.Peek returns Int32; only operations a control can bind (returning nothing) can be called")]
    [InlineData("call UIManager.SetBarrierLife 1", "UIManager.SetBarrierLife takes (float); a call passes one whole number or nothing")]
    [InlineData("call UIManager.ShowBombText", "UIManager.ShowBombText takes (int[]); a call passes one whole number or nothing")]
    public void A_wrong_line_is_named_with_what_is_wrong(string line, string problem)
    {
        // The wrong line comes third, behind a command and a comment and before another valid
        // command. The line reported must therefore be counted in the text and not in steps, which
        // would give 2.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse($"dump\n# fine so far\n{line}\ndump", ScriptFixture.Catalog));

        Assert.Equal(3, e.Line);
        // Only the start is compared, because some rows stop early, such as the one for key 1,
        // which breaks off inside the list of keys.
        Assert.StartsWith("line 3: " + problem, e.Message);
    }
}
