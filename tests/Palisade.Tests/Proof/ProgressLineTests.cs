/*
 * Writes through a ProgressLine into a StringWriter and compares the raw characters, carriage
 * returns included, once as a terminal and once not.
 */
using Palisade.Cli;

namespace Palisade.Tests.Proof;

/// <summary>The progress line of long commands: rewritten in place on a terminal, one closing line elsewhere.</summary>
public sealed class ProgressLineTests
{
    [Fact]
    public void On_a_terminal_each_change_rewrites_the_line_and_the_end_replaces_it()
    {
        var error = new StringWriter();
        var line = new ProgressLine(error, terminal: true);

        line.Update("work: 10/100");
        // The same text again adds nothing to the output.
        line.Update("work: 10/100");
        // At 7 characters against the 12 shown before, this needs five spaces to wipe out the old
        // tail.
        line.Update("work: 9");
        line.Finish("work: done");

        Assert.Equal("\rwork: 10/100\rwork: 9     \rwork: done\n", error.ToString());
    }

    [Fact]
    public void Elsewhere_only_the_closing_line_is_written()
    {
        var error = new StringWriter();
        var line = new ProgressLine(error, terminal: false);

        line.Update("work: 1/2");
        line.Update("work: 2/2");
        line.Finish("work: done");

        Assert.Equal("work: done\n", error.ToString());
    }
}
