/*
 * Runs the art-sheet command in process through CliRunner and judges it by exit code, printed text
 * and the file left on disk. Each case has its own temporary folder, deleted when the runner is
 * disposed. Success is 0, a bad option 2 and a failed write 1.
 */
namespace Palisade.Tests.Cli;

public class ArtSheetCommandTests
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    [Fact]
    public void Saves_a_contact_sheet_of_the_chosen_sprites_as_a_png()
    {
        using var cli = new CliRunner();
        var file = cli.PathOf("coins.png");

        var run = cli.Run("art-sheet", "--prefix", "hud/coin|fx/coin", "--out", file);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("coins.png", run.Out);
        Assert.Equal(PngSignature, File.ReadAllBytes(file).Take(8));
    }

    [Theory]
    [InlineData("--level", "20")]
    [InlineData("--level", "-1")]
    [InlineData("--stage", "4")]
    [InlineData("--scale", "0")]
    public void Out_of_range_numbers_are_a_usage_error_naming_the_option(string option, string value)
    {
        using var cli = new CliRunner();
        var file = cli.PathOf("x.png");

        // A --level case goes alone so the option is not given twice; the others get a valid
        // level, leaving one bad value to report.
        var run = option == "--level"
            ? cli.Run("art-sheet", option, value, "--out", file)
            : cli.Run("art-sheet", "--level", "3", option, value, "--out", file);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(option, run.Error);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void An_unwritable_file_is_one_line_and_exit_code_1()
    {
        using var cli = new CliRunner();

        // PathOf only joins names and creates nothing, so the parent folders are missing and the
        // write must fail.
        var run = cli.Run("art-sheet", "--prefix", "hud/coin", "--out", cli.PathOf("no/such/folder/x.png"));

        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.ErrorLines);
        Assert.Contains("--out: cannot write", run.Error);
    }
}
