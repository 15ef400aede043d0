namespace Palisade.Engine.Tests.Ui;

public class MarkupTests
{
    /// <summary>Runs written as "text@size" ("text@-" for the text's own size), joined by " | ".</summary>
    private static string Show(string source) =>
        string.Join(" | ", TextMarkup.Parse(source).Select(r => $"{r.Text}@{(r.Size is int n ? n.ToString() : "-")}"));

    [Theory]
    [InlineData("", "")]
    [InlineData("Level 3", "Level 3@-")]
    [InlineData("<size=35>40%</size>", "40%@35")]
    [InlineData("Coins: <size=20>12</size> left", "Coins: @- | 12@20 |  left@-")]
    [InlineData("<size=40>a<size=20>b</size>c</size>", "a@40 | b@20 | c@40")]
    [InlineData("<size=35></size>x", "x@-")]
    [InlineData("a<size=10>b", "a<size=10>b@-")]                       // never closed
    [InlineData("a</size>b", "a</size>b@-")]                             // never opened
    [InlineData("<size=10>a<size=20>b</size>", "<size=10>a@- | b@20")]   // outer one never closed
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>@-")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>@-")]
    [InlineData("<size=-5>x</size>", "<size=-5>x</size>@-")]
    [InlineData("<size=99999>x</size>", "<size=99999>x</size>@-")]
    [InlineData("<size=35 >x</size>", "<size=35 >x</size>@-")]
    [InlineData("<SIZE=35>x</SIZE>", "<SIZE=35>x</SIZE>@-")]
    [InlineData("<b>bold</b>", "<b>bold</b>@-")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>@-")]
    [InlineData("2 < 3 > 1", "2 < 3 > 1@-")]
    [InlineData("<", "<@-")]
    [InlineData("<size=", "<size=@-")]
    [InlineData("<size=12", "<size=12@-")]
    [InlineData("</size", "</size@-")]
    [InlineData("line one\n<size=30>two</size>", "line one\n@- | two@30")]
    public void Size_tags_become_runs_and_anything_else_shows_as_written(string source, string expected)
    {
        Assert.Equal(expected, Show(source));
    }

    [Fact]
    public void Stripping_mark_up_leaves_what_the_player_reads()
    {
        Assert.Equal("Boss incoming! 12%", TextMarkup.StripMarkup("Boss <size=50>incoming!</size> <size=20>12%</size>"));
        Assert.Equal("", TextMarkup.StripMarkup(null));
    }
}
