/*
 * Checks how TextLayout turns marked-up text into placed glyphs: size and colour runs, tags taken
 * out, wrapping, line breaks and alignment. The tests lay text out through Lay, whose fixed-width
 * measure makes each expected position simple arithmetic, so no window or font is needed. Results
 * are read from the layout's Glyphs and PlainText.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Host;

namespace Palisade.Tests.Host;

public class TextLayoutTests
{
    // A monospace measure: every character advances half its size.
    private static float Mono(char c, float size) => size * 0.5f;

    /// <summary>
    /// The rectangle runs from (100, 100) to (100 + width, 400). At the default size of 20 a
    /// character advances 10, so "abcd" is 40 wide.
    /// </summary>
    private static TextLayout Lay(string content, TextAlignment align = TextAlignment.TopLeft, float width = 1000, float size = 20) =>
        TextLayout.Build(content, size, Color.White, align, new Vector2(100, 100), new Vector2(100 + width, 400), Mono);

    [Theory]
    [InlineData("ab<size=40>CD</size>e", "abCDe", "20 20 40 40 20")] // its run only
    [InlineData("<size=30>a<size=50>b</size>c</size>d", "abcd", "30 50 30 20")] // nested, back in order
    [InlineData("ab<size=40>CD", "abCD", "20 20 40 40")] // never closed: to the end
    public void Size_mark_up_sets_the_size_of_its_run(string content, string shown, string sizes)
    {
        var layout = Lay(content);

        Assert.Equal(shown, layout.PlainText);
        // One size is listed per visible character, in order, so a missing or extra glyph fails as
        // surely as a wrong size.
        Assert.Equal(sizes.Split(' ').Select(float.Parse), layout.Glyphs.Select(g => g.Size));
    }

    /// <summary>
    /// A size that is not a number and a tag without its closing bracket stay as visible text,
    /// while bold and colour tags disappear.
    /// </summary>
    [Theory]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<b>bold</b>", "bold")]
    [InlineData("<color=#ff0000>red</color>", "red")]
    [InlineData("<size=12", "<size=12")]
    public void Only_known_tags_are_taken_out(string content, string shown)
    {
        Assert.Equal(shown, Lay(content).PlainText);
    }

    [Theory]
    [InlineData("Boss <size=50>incoming!</size>")]
    [InlineData("<SIZE=30>a</size><b>b</b><i>c")]
    [InlineData("<color=red>x</color> <size=0>y</size> a</size>b")]
    [InlineData("<<b>x < y >")]
    public void The_layout_shows_what_the_engine_s_mark_up_leaves(string content)
    {
        // Glyphs hold no entry for a space, so spaces are removed from the expected text here;
        // PlainText keeps them and is compared whole.
        Assert.Equal(TextMarkup.StripMarkup(content).Replace(" ", ""), string.Concat(Lay(content).Glyphs.Select(g => g.Char)));
        Assert.Equal(TextMarkup.StripMarkup(content), Lay(content).PlainText);
    }

    [Fact]
    public void A_colour_tag_colours_its_run()
    {
        var layout = Lay("a<color=#ff0000>b</color>");

        Assert.Equal(Color.White, layout.Glyphs[0].Color);
        Assert.Equal(new Color(255, 0, 0), layout.Glyphs[1].Color);
    }

    [Fact]
    public void Long_lines_wrap_at_spaces_within_the_rectangle()
    {
        // 10 px a character, 100 px wide: "hello world again" wraps into three lines.
        var layout = Lay("hello world again", width: 100);

        // With one font size throughout, glyphs on the same line share a Y, so distinct values
        // count the lines. "hello world" and "world again" are 11 characters, 110 px, and neither
        // fits in 100.
        var rows = layout.Glyphs.Select(g => g.Y).Distinct().Count();
        Assert.Equal(3, rows);
        // X + 10 is a glyph's right edge and 200 the rectangle's; the 0.01 allows for float
        // rounding.
        Assert.All(layout.Glyphs, g => Assert.True(g.X + 10 <= 200.01f));
    }

    [Fact]
    public void Line_breaks_start_new_lines()
    {
        var layout = Lay("ab\ncd");

        // The line break yields no glyph, so index 2 is 'c', the first of the second line.
        Assert.Equal(layout.Glyphs[0].X, layout.Glyphs[2].X);
        Assert.True(layout.Glyphs[2].Y > layout.Glyphs[0].Y);
    }

    /// <summary>
    /// For a 40 px line in a rectangle from 100 to 300, the centred start is 180 and the
    /// right-aligned one 260.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 100)]
    [InlineData(TextAlignment.Center, 100 + (200 - 40) / 2f)]
    [InlineData(TextAlignment.Right, 300 - 40)]
    public void Alignment_places_the_line_across_the_rectangle(TextAlignment align, float firstX)
    {
        var layout = Lay("abcd", align, width: 200);

        Assert.Equal(firstX, layout.Glyphs[0].X, 3);
    }

    /// <summary>
    /// The rectangle's y counts up from the bottom of a 720-row canvas while glyph rows count down.
    /// Its top edge, 400, is therefore row 320, and its bottom edge, 100, is row 620, from which
    /// one line height is taken.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 720 - 400)]
    [InlineData(TextAlignment.BottomLeft, 720 - 100 - 20 * TextLayout.LineSpacing)]
    public void Vertical_alignment_places_the_block_in_canvas_rows_counted_from_the_top(TextAlignment align, float lineTop)
    {
        var layout = Lay("x", align);

        // A glyph sits in the middle of its line, so half the spare line height is subtracted to
        // get from the glyph's top to the line's.
        Assert.Equal(lineTop, layout.Glyphs[0].Y - (20 * TextLayout.LineSpacing - 20) / 2, 2);
    }
}
