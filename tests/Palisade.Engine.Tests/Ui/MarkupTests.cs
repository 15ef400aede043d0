/*
 * Checks how TextMarkup splits marked-up text into styled runs and how it strips the tags. The
 * theories pass a source string to Show, which parses it and flattens the runs into one line, so a
 * single string comparison covers text, size, colour, bold, italic and run order together. A
 * well-formed tag changes the style of the text after it, while a malformed or unmatched one stays
 * in the text as plain characters.
 */
namespace Palisade.Engine.Tests.Ui;

public class MarkupTests
{
    /// <summary>
    /// Runs written as "text@size" ("text@-" for the text's own size), then "#RRGGBBAA" for a colour,
    /// "+b" and "+i" for bold and italic, joined by " | ".
    /// </summary>
    private static string Show(string source) =>
        string.Join(" | ", TextMarkup.Parse(source).Select(r =>
            $"{r.Text}@{(r.Size is int n ? n.ToString() : "-")}{(r.Color is { } c ? $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}" : "")}{(r.Bold ? "+b" : "")}{(r.Italic ? "+i" : "")}"));

    /// <summary>
    /// Open sizes behave as a stack: in the fifth row the inner close brings back 40 for c. Tags
    /// with no text between them yield no run, and empty source yields no runs, which Show joins to
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Level 3", "Level 3@-")]
    [InlineData("<size=35>40%</size>", "40%@35")]
    [InlineData("Coins: <size=20>12</size> left", "Coins: @- | 12@20 |  left@-")]
    [InlineData("<size=40>a<size=20>b</size>c</size>", "a@40 | b@20 | c@40")]
    [InlineData("<size=35></size>x", "x@-")]
    [InlineData("<SIZE=35>x</Size>", "x@35")]                            // names in any case
    [InlineData("<size=\"35\">x", "x@35")]                              // a quoted value
    [InlineData("line one\n<size=30>two</size>", "line one\n@- | two@30")]
    public void Size_tags_become_runs(string source, string expected)
    {
        Assert.Equal(expected, Show(source));
    }

    [Theory]
    [InlineData("a<size=10>b", "a@- | b@10")]
    [InlineData("<size=10>a<size=20>b</size>", "a@10 | b@20")]
    [InlineData("<b>bold", "bold@-+b")]
    [InlineData("x<color=#00ff00>green", "x@- | green@-#00FF00FF")]
    public void A_tag_never_closed_applies_to_the_end(string source, string expected)
    {
        Assert.Equal(expected, Show(source));
    }

    /// <summary>
    /// Six hex digits give an opaque colour, so #ff0000 becomes FF0000FF, while eight digits carry
    /// their own alpha, as the 80 in FF000080.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b> plain", "bold@-+b |  plain@-")]
    [InlineData("<i>lean</i>", "lean@-+i")]
    [InlineData("<b><i>both</i></b>", "both@-+b+i")]
    [InlineData("<color=#ff0000>red</color>", "red@-#FF0000FF")]
    [InlineData("<color=#FF000080>faint</color>", "faint@-#FF000080")]
    [InlineData("<color=#ff0000><color=#0000ff>b</color>r</color>", "b@-#0000FFFF | r@-#FF0000FF")]
    [InlineData("<size=30><b>x</size>y</b>", "x@30+b | y@-+b")]          // each kind closes its own
    [InlineData("a<b></b>c", "ac@-")]                                    // one style, one run
    public void Colour_bold_and_italic_tags_style_their_runs(string source, string expected)
    {
        Assert.Equal(expected, Show(source));
    }

    /// <summary>
    /// A rejected opening tag opens nothing, so its closing tag has nothing to close and is printed
    /// too, as with size=abc. In the last row the first "&lt;" is literal, yet the scan still
    /// recognises the &lt;b&gt; that starts one character later.
    /// </summary>
    [Theory]
    [InlineData("a</size>b", "a</size>b@-")]                             // never opened
    [InlineData("<b>x</i>", "x</i>@-+b")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>@-")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>@-")]
    [InlineData("<size=-5>x</size>", "<size=-5>x</size>@-")]
    [InlineData("<size=12.5>x", "<size=12.5>x@-")]
    [InlineData("<size=99999>x</size>", "<size=99999>x</size>@-")]
    [InlineData("<size=35 >x</size>", "<size=35 >x</size>@-")]
    [InlineData("<b=1>x", "<b=1>x@-")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>@-")]
    [InlineData("<color=#ff00>x", "<color=#ff00>x@-")]
    [InlineData("<u>x</u>", "<u>x</u>@-")]
    [InlineData("2 < 3 > 1", "2 < 3 > 1@-")]
    [InlineData("<", "<@-")]
    [InlineData("<size=", "<size=@-")]
    [InlineData("<size=12", "<size=12@-")]
    [InlineData("</size", "</size@-")]
    [InlineData("<<b>x", "<@- | x@-+b")]
    public void Anything_else_that_looks_like_a_tag_is_shown_as_written(string source, string expected)
    {
        Assert.Equal(expected, Show(source));
    }

    [Fact]
    public void Stripping_mark_up_leaves_what_the_player_reads()
    {
        Assert.Equal("Boss incoming! 12%", TextMarkup.StripMarkup("Boss <size=50>incoming!</size> <b><size=20>12%</size></b>"));
        // Null counts as empty text, so the result can be used without a null check.
        Assert.Equal("", TextMarkup.StripMarkup(null));
    }
}
