/*
 * Checks that a UiLine's indexer gives place i as the first place plus i steps, for rows, columns
 * and rows centred on zero.
 */
using System.Numerics;
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>Rows and columns of widget places, as the HUD, the shop and the settings panel lay theirs out.</summary>
public sealed class UiLineTests
{
    /// <summary>
    /// A centred row starts half its span left of zero: four places 272 apart start at -1.5 * 272 =
    /// -408, and the third is at -408 + 2 * 272 = 136.
    /// </summary>
    public static TheoryData<string, UiLine, int, Vector2> Places => new()
    {
        { "a row from its first place", UiLine.Row(new Vector2(48f, -100f), 100f), 2, new Vector2(248f, -100f) },
        { "a column runs down", UiLine.Column(new Vector2(0f, 140f), 80f), 4, new Vector2(0f, -180f) },
        { "four centred places, the first", UiLine.CentredRow(4, 272f, -377f), 0, new Vector2(-408f, -377f) },
        { "four centred places, the third", UiLine.CentredRow(4, 272f, -377f), 2, new Vector2(136f, -377f) },
        { "an odd count centres its middle place", UiLine.CentredRow(3, 272f, 0f), 1, new Vector2(0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Place_i_is_its_share_of_the_steps_from_the_first(string what, UiLine line, int i, Vector2 expected)
    {
        Assert.True(line[i] == expected, $"{what}: {line[i]}, not {expected}");
    }
}
