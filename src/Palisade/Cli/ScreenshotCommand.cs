/*
 * Builds the "screenshot" command: validators and custom parsers judge option values while the
 * line is parsed, and the action does the work with what passed. The action settles level, script,
 * display, output path and picture size first, and only then opens the store, so a refusal there
 * leaves no store to close. It hands the run to GameLauncher.TakeScreenshot and reports the result
 * in one line on the context's output. Host and I/O failures are rethrown as CliFailure, which
 * PalisadeCli.Run turns into one error line and an exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Logging;

namespace Palisade.Cli;

/// <summary>
/// "palisade screenshot": runs a scene at 1/60 s per frame for a stretch of game time, as fast as
/// it goes, then draws one frame (1280x720, or the size asked) into a PNG file. The same arguments make the same picture.
/// A battle starts from the store as the home menu leaves it; without --store that is a fresh store
/// in memory.
/// </summary>
public static class ScreenshotCommand
{
    public const double DefaultSeconds = 3;

    /// <summary>
    /// Must stay above SceneChoice: static initializers run in textual order, and that one reads
    /// this array.
    /// </summary>
    private static readonly string[] Scenes = [.. GameScenes.Names];

    /// <summary>"Home, GamePlay or Showcase".</summary>
    private static readonly string SceneChoice = string.Join(", ", Scenes[..^1]) + " or " + Scenes[^1];

    public static Command Create(CliContext context)
    {
        var scene = new Option<string>("--scene")
        {
            Description = $"The scene to open: {SceneChoice}",
            HelpName = "NAME",
        };
        // The comparison is case-sensitive, so "Home" passes and "home" is refused.
        scene.Validators.Add(result =>
        {
            if (result.Tokens.Count != 1) return;
            string text = result.Tokens[0].Value;
            if (!Scenes.Contains(text, StringComparer.Ordinal))
                result.AddError($"--scene must be {SceneChoice}, not '{text}'.");
        });
        var level = GameOptions.Level("The level, written as \"CurrentLevel\" before the scene opens [default: the stored one]");
        var seconds = new Option<double>("--seconds")
        {
            Description = "Seconds of game time to run before the picture",
            HelpName = "T",
            DefaultValueFactory = _ => DefaultSeconds,
            CustomParser = ParseSeconds,
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play the battle through the input (otherwise nobody touches the screen)" };
        var seed = GameOptions.Seed("Seed of the run's random numbers [default: 1]");
        var stats = new Option<bool>("--stats") { Description = "Draw the F3 statistics overlay and collider outlines into the picture", Hidden = true };
        var size = new Option<string>("--size")
        {
            Description = "The picture's size in pixels; the frame is drawn at that size",
            HelpName = "WxH",
            DefaultValueFactory = _ => DefaultSize,
        };
        // Shares ParseSize with the action, so the two cannot disagree on what a valid size is.
        // Without --size there is no token to check and DefaultSize applies.
        size.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && ParseSize(result.Tokens[0].Value) is null)
                result.AddError($"--size must be WIDTHxHEIGHT in pixels, each from 16 to {MaxSide} (such as 2560x1440), not '{result.Tokens[0].Value}'.");
        });
        var output = new Option<string>("--out")
        {
            Description = "The PNG file to write",
            HelpName = "FILE.png",
            Required = true,
        };
        // Only the ending is judged here, in any case ("shot.PNG" passes); the path itself is
        // checked in the action.
        output.Validators.Add(result =>
        {
            if (result.Tokens.Count != 1) return;
            string text = result.Tokens[0].Value;
            if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError($"--out must name a .png file, not '{text}'.");
        });

        var command = new Command("screenshot", "Run a scene headless at 1/60 s per frame for T seconds, then save one frame as PNG, drawn at --size (needs a display; under Xvfb is fine)");
        command.Options.Add(scene);
        command.Options.Add(level);
        command.Options.Add(seconds);
        command.Options.Add(autoplay);
        command.Options.Add(seed);
        command.Options.Add(stats);
        command.Options.Add(size);
        context.Store.AddHeadlessTo(command);
        command.Options.Add(output);
        var script = ScriptCommand.AddScriptTo(command, scene, seconds, autoplay);
        command.SetAction(parseResult =>
        {
            // Null when --level is absent, which leaves the stored level in force; CheckLevel sees
            // only a level that was given.
            int? n = parseResult.GetValue(level) is { } l ? GameOptions.CheckLevel(l) : null;
            var scripted = ScriptCommand.ForScreenshot(context, parseResult.GetValue(script));
            if (GameHost.DisplayProblem(context.GetEnvironmentVariable) is { } problem) throw new CliFailure(problem);
            // A wrong --out or --size costs no run.
            string picture = OutputPaths.CheckFile("--out", parseResult.GetValue(output)!);
            // The unwrap relies on the --size validator: text that ParseSize turns into null is a
            // parse error, and PalisadeCli.Run returns before this action is invoked. DefaultSize
            // must therefore parse as well.
            var pictureSize = ParseSize(parseResult.GetValue(size) ?? DefaultSize)!.Value;

            // Stays null without --autoplay; otherwise the callback puts the bot in as the world's
            // input source once it is given the world.
            Action<World>? player = null;
            if (parseResult.GetValue(autoplay)) player = world => world.Input.Source = Autoplay.Factory(world);

            // Only an explicit --store touches saved progress; otherwise a fresh store in memory.
            SqliteProgressStore? file = context.Store.OpenHeadless(parseResult);
            try
            {
                var result = GameLauncher.TakeScreenshot(new ScreenshotOptions
                {
                    Scene = parseResult.GetValue(scene) ?? GameScenes.Home,
                    Level = n,
                    Seconds = parseResult.GetValue(seconds),
                    Seed = parseResult.GetValue(seed) ?? 1,
                    Store = file,
                    OutputPath = picture,
                    Width = pictureSize.Width,
                    Height = pictureSize.Height,
                    AttachPlayer = player,
                    ShowStats = parseResult.GetValue(stats),
                    Platform = scripted?.Platform,
                    Run = scripted is null ? null : scripted.Run,
                    LogSinks = new ILogSink[] { new ConsoleLogSink(context.Error) },
                    Warn = line => context.WriteErrorLine("warning: " + line),
                });
                context.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Wrote {result.Path} after {result.Frames} frames ({result.GameSeconds:0.00} s of game time, {result.ObjectsAlive} objects)"));
                // Reached only when the picture was made, whereas the Dispose in the finally block
                // runs on failure too. Inside the try, so an IOException raised here also ends as
                // one line and exit code 1.
                StoreAccess.Close(file);
            }
            catch (HostUnavailableException e)
            {
                throw new CliFailure(e.Message, ExitCodes.Failure, e);
            }
            catch (IOException e)
            {
                throw new CliFailure(e.Message, ExitCodes.Failure, e);
            }
            finally
            {
                file?.Dispose();
            }
            return ExitCodes.Ok;
        });
        return command;
    }

    public const string DefaultSize = "1280x720";

    /// <summary>The largest side a picture may have (what any graphics card of ours can draw into).</summary>
    public const int MaxSide = 8192;

    /// <summary>"WxH" as a size in pixels, each side from 16 to <see cref="MaxSide"/>; null for anything else.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        // "2560x1440" splits into two parts and gives (2560, 1440); "1x2x3" gives three parts and
        // so null. NumberStyles.None admits digits only, so signs and spaces are refused, as are
        // sides such as 15 or 8193.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 16 and <= MaxSide && h is >= 16 and <= MaxSide)
            return (w, h);
        return null;
    }

    private static double ParseSeconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return DefaultSeconds;
        string text = result.Tokens[0].Value;
        // NaN fails both comparisons and infinity fails the upper one, so neither gets through.
        // Zero is allowed. The invariant culture makes "1.5" mean the same on every machine.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value >= 0 && value <= 3600)
            return value;
        result.AddError($"--seconds must be a number of seconds from 0 to 3600, not '{text}'.");
        // Only a filler to satisfy the signature: the error just added stops the run before the
        // value is read.
        return 0;
    }
}
