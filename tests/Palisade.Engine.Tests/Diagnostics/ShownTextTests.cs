/*
 * Checks that ShownText.Escape spells out control, line-breaking and direction-changing characters
 * as visible escapes and keeps the rest, including an emoji made of a whole surrogate pair.
 * Backslashes already in the text pass through untouched, which is why a second pass changes
 * nothing.
 */
namespace Palisade.Engine.Tests.Diagnostics;

public sealed class ShownTextTests
{
    [Theory]
    [InlineData("Coin", "Coin")]
    [InlineData("plain text, ünïcödé and 🎯 are kept", "plain text, ünïcödé and 🎯 are kept")]
    [InlineData("\u001b[2Jcleared", @"\u001b[2Jcleared")]
    [InlineData("two\nlines\r\tand a tab", @"two\nlines\r\tand a tab")]
    [InlineData("bell\u0007 del\u007f c1\u009b", @"bell\u0007 del\u007f c1\u009b")]
    [InlineData("name\u202egnp.exe", @"name\u202egnp.exe")]
    [InlineData("line\u2028separator", @"line\u2028separator")]
    [InlineData("", "")]
    public void Control_characters_are_written_as_escapes_and_the_rest_is_kept(string text, string shown)
    {
        Assert.Equal(shown, ShownText.Escape(text));
        Assert.Equal(shown, ShownText.Escape(shown)); // an escaped text is escaped again unchanged
    }

    [Fact]
    public void Half_of_a_surrogate_pair_standing_alone_is_escaped()
    {
        // Built here: a test case's text would not carry a lone surrogate through intact.
        string text = "half " + (char)0xD83C + " of a pair";

        // The lone half becomes four lowercase hex digits; the words around it stay.
        Assert.Equal(@"half \ud83c of a pair", ShownText.Escape(text));
    }
}
