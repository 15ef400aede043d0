/*
 * Pins down how Dialough types a message into a Text over time, in a headless world. Box builds
 * that world with one object carrying both components; a test calls ShowDlgBar, advances time with
 * Step or RunFor, then reads the shown text and the number of running sequences. The first
 * character shows within the call itself, each later one costs a wait, and the sequence goes on
 * for a while after the last character.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class TypewriterTests
{
    private sealed class Box
    {
        public Box(float? pause = null)
        {
            Headless = HeadlessWorld.Create(1);
            var obj = Headless.World.CreateObject("Box");
            // Starting disabled and with other content lets a test see that ShowDlgBar both
            // enables the text and replaces it.
            Text = obj.AddComponent<Text>(t => { t.Content = "authored"; t.Enabled = false; });
            Dialough = obj.AddComponent<Dialough>(d =>
            {
                d.DlgBar_Text = Text;
                if (pause is { } p) d.TimePause = p;
            });
        }

        public HeadlessWorld Headless { get; }
        public Text Text { get; }
        public Dialough Dialough { get; }
        public int Running => Headless.World.Sequences.RunningCount;
    }

    [Fact]
    public void The_default_pause_reveals_one_character_per_frame_and_the_first_at_once()
    {
        var box = new Box();
        Assert.Equal(0.0001f, box.Dialough.TimePause);
        box.Dialough.ShowDlgBar("Hi, it's me");
        Assert.True(box.Text.Enabled);
        Assert.Equal("H", box.Text.Content);
        var seen = new List<string> { box.Text.Content };
        // Of eleven characters the first is already shown, ten frames add the rest, and the last
        // two let the sequence run out.
        for (int i = 0; i < 12; i++)
        {
            box.Headless.Step();
            seen.Add(box.Text.Content);
        }
        // Comma, apostrophe and spaces are typed like any other character.
        Assert.Equal(new[] { "H", "Hi", "Hi,", "Hi, ", "Hi, i", "Hi, it", "Hi, it'", "Hi, it's", "Hi, it's ", "Hi, it's m", "Hi, it's me", "Hi, it's me", "Hi, it's me" }, seen);
        Assert.Equal(0, box.Running);
    }

    [Fact]
    public void A_half_second_pause_types_abc_over_one_second_and_ends_after_two()
    {
        var box = new Box(0.5f);
        box.Dialough.ShowDlgBar("abc");
        Assert.Equal("a", box.Text.Content);
        // The checks lie 0.05 s before or after a half-second mark, so frame rounding cannot
        // decide them. Three characters take four waits, ending at 2 s, though the last character
        // shows at 1 s.
        box.Headless.RunFor(0.45f);
        Assert.Equal("a", box.Text.Content);
        box.Headless.RunFor(0.1f); // 0.55 s
        Assert.Equal("ab", box.Text.Content);
        box.Headless.RunFor(0.5f); // 1.05 s
        Assert.Equal("abc", box.Text.Content);
        box.Headless.RunFor(0.9f); // 1.95 s
        Assert.Equal(1, box.Running);
        box.Headless.RunFor(0.1f); // 2.05 s
        Assert.Equal(0, box.Running);
        Assert.Equal("abc", box.Text.Content);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("x", 2)]
    [InlineData("xyz", 4)]
    public void A_message_of_n_characters_takes_n_plus_one_waits(string message, int waits)
    {
        var box = new Box(1f);
        box.Dialough.ShowDlgBar(message);
        Assert.True(box.Text.Enabled);
        Assert.Equal(message.Length == 0 ? "" : message[..1], box.Text.Content);
        // Stops half a wait before the end, then half a wait past it: for xyz, 3.5 s with the
        // sequence running and 4.5 s with it gone.
        box.Headless.RunFor(waits - 0.5f);
        Assert.Equal(1, box.Running);
        box.Headless.RunFor(1f);
        Assert.Equal(0, box.Running);
        Assert.Equal(message, box.Text.Content);
    }

    [Fact]
    public void Pausing_game_time_holds_the_typing()
    {
        var box = new Box();
        box.Dialough.ShowDlgBar("abcdef");
        box.Headless.Step();
        box.Headless.World.Time.TimeScale = 0;
        box.Headless.Step(30);
        Assert.Equal("ab", box.Text.Content);
        box.Headless.World.Time.TimeScale = 1;
        box.Headless.Step();
        Assert.Equal("abc", box.Text.Content);
    }

    [Fact]
    public void Typing_allocates_nothing_frame_by_frame_and_shows_every_beginning_of_the_message()
    {
        const string message = "Here, is the leader of the gang. Finish him, to encounter all the enemies.";
        var box = new Box();
        box.Dialough.ShowDlgBar("warm up");
        box.Headless.Step(10);

        // Rounds of 10 frames, at most four, end well before the message is typed.
        box.Dialough.ShowDlgBar(message);
        long bytes = AllocationMeter.SteadyBytes(() => box.Headless.Step(10));
        // Without this the first sequence would still be running and would type into the second
        // message as well.
        box.Headless.Step(message.Length + 2); // typed to its end, its sequence done

        box.Dialough.ShowDlgBar(message);
        var seen = new List<string> { box.Text.Content };
        for (int i = 0; i < message.Length + 2; i++)
        {
            box.Headless.Step();
            seen.Add(box.Text.Content);
        }

        Assert.Equal(0, bytes);
        // The 74 beginnings, then the whole text three times, match one reading before the loop
        // and 76 in it.
        var expected = Enumerable.Range(1, message.Length).Select(n => message[..n]).Concat([message, message, message]);
        Assert.Equal(expected, seen);
        Assert.Equal(0, box.Running);
    }

    [Fact]
    public void A_second_message_before_the_first_ends_is_typed_by_both_sequences_from_their_own_counters()
    {
        var box = new Box();
        box.Dialough.ShowDlgBar("abcdefgh");
        box.Headless.Step(2);
        Assert.Equal("abc", box.Text.Content);
        // Both sequences append to the one text and read the newest message. On the next frame the
        // older adds '4' and the newer '2', giving 142; then only the newer goes on, with '3' and
        // '4'.
        box.Dialough.ShowDlgBar("1234");
        Assert.Equal("1", box.Text.Content);
        Assert.Equal(2, box.Running);
        box.Headless.Step(10);
        // The older sequence goes on at its counter 3 ('4'), then passes the new length and ends.
        Assert.Equal("14234", box.Text.Content);
        Assert.Equal(0, box.Running);
    }
}
