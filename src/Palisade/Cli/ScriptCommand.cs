using System.CommandLine;
using System.Text;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Logging;
using Palisade.Scripting;
using Palisade.Session;

namespace Palisade.Cli;

/// <summary>
/// "palisade script FILE": runs the game headless at 1/60 s per frame from its start on "Home",
/// driven by a script of clicks, taps, keys, calls and waits, and prints a JSON line at every
/// "dump", so that the front end can be tried without a window. "palisade screenshot --script"
/// runs a script the same way before its picture.
/// </summary>
public static class ScriptCommand
{
    /// <summary>Largest script file read: far beyond any script written by hand.</summary>
    public const int MaxScriptBytes = 1 << 20;

    private const string Usage = """
        Run a script headless at 1/60 s per frame, starting on the Home scene as the game does, and print one JSON line at each dump.

        One command a line; blank lines and lines starting with # are skipped:
          scene NAME                      load a scene at once, as the game opens its first one
          call [OBJECT:]CLASS.OPERATION [INT]
                                          run a public operation of the first active behaviour of CLASS (on the object named OBJECT), as its control would
          click NAME                      press on the centre of the named object's widget in one frame, release in the next
          tap X Y                         the same at a point of the 1280x720 canvas (origin bottom-left, y up)
          key NAME                        press and release a key (Escape or Space pauses a battle, D1 to D3 set its speed, as in the window)
          wait SECONDS | frames N         let the game run (frames of 1/60 s)
          dump                            print {"scene","frame","timeScale","active","texts","store","sounds","opened","quit","sent","video"}

        NAME is an object's name, or a path of names ending at it (Resume/Caption) where names are shared; the first active match in the scene's order is used.
        A press lands on whatever the player would see on top at that point. In a dump, "active" lists each active UI object's name once; "texts" keys a text by its object's name, or, when several objects carrying a text share that name, by its path below the canvas (pausePanel/Box/Resume/Caption). Sounds are named by the AudioManager operation playing them (PlayBtn).
        The advertising runs on game time as in the window: videos load a while after the game starts the service, a shown video covers the game for its countdown ("video" in a dump: its placement and whole seconds left) and takes the input meanwhile; a tap on its close control (tap 1208 648) closes it early.
        A wrong line stops the run with exit code 2 ("line N: ..."); what the game throws is logged to standard error and the script goes on.
        """;

    public static Command Create(CliContext context)
    {
        var file = CliArguments.Path("FILE", "The script to run");
        var seed = GameOptions.Seed("Seed of the run's random numbers [default: 1]");
        var data = ProofOptions.Data();
        var ads = GameOptions.Ads(GameOptions.AdsDescription);

        var command = new Command("script", Usage);
        command.Arguments.Add(file);
        context.Store.AddHeadlessTo(command);
        command.Options.Add(seed);
        command.Options.Add(data);
        command.Options.Add(ads);
        command.SetAction(parseResult =>
        {
            var script = Read(parseResult.GetValue(file)!);
            var content = parseResult.GetValue(data) is { } folder ? DataFolder.Load(folder) : GameContent.Default;
            ulong runSeed = parseResult.GetValue(seed) ?? 1;
            var session = new ScriptSession(new AdvertisingSettings { Fill = parseResult.GetValue(ads) ?? 1 }, runSeed);

            // Only an explicit --store touches saved progress; otherwise a fresh installation in memory.
            SqliteProgressStore? store = context.Store.OpenHeadless(parseResult);
            try
            {
                var world = GameWorld.Create(new WorldOptions
                {
                    Seed = runSeed,
                    Store = (ProgressStore?)store ?? new MemoryProgressStore(),
                    InputSource = session.Input,
                    AudioBackend = new RecordingAudioBackend(),
                    Platform = session.Platform,
                    LogSinks = new ILogSink[] { new ConsoleLogSink(context.Error) },
                }, content);
                session.Android.Log = world.Log; // a share's notice goes where the game's lines go
                Run(world, session, script, context.Out, () => world.Scenes.LoadImmediately(GameScenes.Home));
                StoreAccess.Close(store);
            }
            catch (StoreUnavailableException e)
            {
                throw new CliFailure(e.Message, ExitCodes.Failure, e);
            }
            finally
            {
                store?.Dispose();
            }
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// Gives "screenshot" its --script option. With it, --scene may be left out (the game's start on
    /// "Home"), and the script rather than --seconds decides when the picture is taken.
    /// </summary>
    internal static Option<string?> AddScriptTo(Command screenshot, Option<string> scene, Option<double> seconds, Option<bool> autoplay)
    {
        var script = CliArguments.RefusingEmpty(new Option<string?>("--script")
        {
            Description = "Run this script (see 'palisade script --help') once the scene is open, then take the picture",
            HelpName = "FILE",
        }, "--script must name a file, not an empty path.");
        screenshot.Options.Add(script);
        screenshot.Validators.Add(result =>
        {
            bool scripted = result.GetResult(script) is not null;
            if (!scripted && result.GetResult(scene) is null) result.AddError($"Option '{scene.Name}' is required (without --script).");
            if (scripted && result.GetResult(seconds) is { Implicit: false })
                result.AddError("--seconds cannot be given with --script: the script's own waits decide when the picture is taken.");
            if (scripted && result.GetResult(autoplay) is { Implicit: false })
                result.AddError("--autoplay cannot be given with --script: the script is the player.");
        });
        return script;
    }

    /// <summary>
    /// Reads and checks the script of "screenshot --script" before the window opens; null without one.
    /// </summary>
    internal static ScreenshotScript? ForScreenshot(CliContext context, string? path) =>
        path is null ? null : new ScreenshotScript(Read(path), new ScriptSession(), context.Out);

    /// <summary>A checked script waiting for the picture's world.</summary>
    internal sealed class ScreenshotScript(Script script, ScriptSession session, TextWriter output)
    {
        public PlatformServices Platform => session.Platform;

        public void Run(World world) => ScriptCommand.Run(world, session, script, output, start: null);
    }

    private static void Run(World world, ScriptSession session, Script script, TextWriter output, Action? start)
    {
        var runner = new ScriptRunner(world, session, output);
        try
        {
            runner.Check(script);
            start?.Invoke();
            runner.Run(script);
        }
        catch (ScriptException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Usage, e);
        }
    }

    /// <summary>Reads and parses the script file; a wrong line, or a file that is not there, is a usage error.</summary>
    private static Script Read(string path)
    {
        string text = ReadText(path);
        try
        {
            return ScriptParser.Parse(text, BehaviourCatalog.Game);
        }
        catch (ScriptException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Usage, e);
        }
    }

    private static string ReadText(string path)
    {
        if (Directory.Exists(path)) throw new CliFailure($"The script '{path}' is a folder, not a file.", ExitCodes.Usage);
        if (!File.Exists(path)) throw new CliFailure($"The script '{path}' does not exist.", ExitCodes.Usage);
        try
        {
            // Read at most one character past the limit, so that an endless file (a device) cannot hang the run.
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var buffer = new char[MaxScriptBytes + 1];
            int read = reader.ReadBlock(buffer, 0, buffer.Length);
            if (read > MaxScriptBytes)
                throw new CliFailure($"The script '{path}' is larger than {MaxScriptBytes / (1 << 20)} MiB; a script is a few lines of commands.", ExitCodes.Usage);
            return new string(buffer, 0, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CliFailure($"The script '{path}' cannot be read: {e.Message}", ExitCodes.Failure, e);
        }
    }
}
