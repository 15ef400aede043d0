/*
 * Builds the command once and leaves the work to its action, which runs when the command is
 * invoked. The action reads the options, refuses a bad scale or output path before anything is
 * painted, has ArtSheet make one picture and hands its pixels to PngWriter. Usage and write errors
 * leave as CliFailure; success prints one summary line and returns the Ok exit code.
 */
using System.CommandLine;
using Palisade.Art;

namespace Palisade.Cli;

/// <summary>
/// "palisade art-sheet" (hidden): paints the art without a window and saves it as a PNG, either a
/// contact sheet of the sprites whose names start with --prefix or, with --level, a mock battlefield.
/// A tool for whoever draws the art.
/// </summary>
public static class ArtSheetCommand
{
    public static Command Create(CliContext context)
    {
        var output = new Option<string>("--out") { Description = "The PNG file to write", HelpName = "FILE", Required = true };
        var prefix = new Option<string>("--prefix") { Description = "Only sprites whose names start with this", HelpName = "TEXT", DefaultValueFactory = _ => "" };
        var level = CliArguments.RangedInt32Option("--level", "N", "Compose a mock battlefield of this level (0 to 19) instead", 0, 19);
        var stage = CliArguments.RangedInt32Option("--stage", "S", "Barrier damage stage on the mock battlefield (0 to 3) [default: 0]", 0, 3);
        var atlas = new Option<bool>("--atlas") { Description = "Save the whole texture atlas as the game paints it at start-up, and say how long painting took" };
        var scale = new Option<float>("--scale") { Description = "Scale of the contact sheet's sprites", HelpName = "K", DefaultValueFactory = _ => 1f };
        var command = new Command("art-sheet", "Save the painted art as a PNG") { Hidden = true };
        command.Options.Add(output);
        command.Options.Add(prefix);
        command.Options.Add(level);
        command.Options.Add(stage);
        command.Options.Add(scale);
        command.Options.Add(atlas);
        command.SetAction(parseResult =>
        {
            int? levelValue = parseResult.GetValue(level);
            // An absent --stage comes back as null and counts as stage 0.
            int stageValue = parseResult.GetValue(stage) ?? 0;
            float scaleValue = parseResult.GetValue(scale);
            // Written as a negated range so that NaN, which fails both comparisons, is refused
            // too.
            if (!(scaleValue >= 0.1f && scaleValue <= 8f))
                throw new CliFailure($"--scale must be from 0.1 to 8, not {scaleValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}.", ExitCodes.Usage);
            // Said before the art is painted.
            var file = OutputPaths.CheckFile("--out", parseResult.GetValue(output)!);
            var art = ArtRegistry.CreateDefault();
            // Started after the registry is built and read after the save, so the printed time
            // covers painting and PNG writing.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // The first match wins: --atlas beats --level, and --level beats the contact sheet,
            // the only branch that uses --prefix and --scale. Level 0 still matches "is int n", so
            // only an absent --level falls through to the sheet.
            var picture = parseResult.GetValue(atlas)
                ? ArtSheet.Atlas(art, Palisade.Game.Art.All)
                : levelValue is int n
                ? ArtSheet.Battlefield(art, n, stageValue)
                : ArtSheet.Contact(art, Palisade.Game.Art.All, parseResult.GetValue(prefix) ?? "", scale: scaleValue);
            try
            {
                PngWriter.Save(file, picture.Width, picture.Height, picture.Rgba);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only I/O and access errors are turned into a command failure; other exceptions
                // pass through unchanged.
                throw new CliFailure($"--out: cannot write '{file}': {OutputPaths.Reason(e)}.", ExitCodes.Failure, e);
            }
            // A zero PaintTime leaves the atlas note out of the line.
            string atlasTime = picture.PaintTime > TimeSpan.Zero ? $" (atlas painted and packed in {picture.PaintTime.TotalMilliseconds:0} ms)" : "";
            context.Out.WriteLine($"{file}: {picture.Width}x{picture.Height}, made in {sw.ElapsedMilliseconds} ms{atlasTime}");
            return ExitCodes.Ok;
        });
        return command;
    }
}
