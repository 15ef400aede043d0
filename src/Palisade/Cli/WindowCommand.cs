using System.CommandLine;
using System.Runtime.InteropServices;
using Palisade.Engine;
using Palisade.Host;
using Palisade.Logging;

namespace Palisade.Cli;

/// <summary>"palisade" with no command: the game in its window.</summary>
public static class WindowCommand
{
    /// <summary>Makes the root command open the game; its --store names the progress to play with.</summary>
    public static void Configure(RootCommand root, CliContext context)
    {
        context.Store.AddTo(root);
        root.SetAction(parseResult => Launch(context, parseResult, level: null, seed: null));
    }

    /// <summary>
    /// Opens the window on the store the command names and plays until it closes: the battle of
    /// <paramref name="level"/> when given, else <paramref name="scene"/>, else the home scene. The log goes to palisade.log beside
    /// the store; warnings and errors also to standard error.
    /// </summary>
    internal static int Launch(CliContext context, ParseResult parseResult, int? level, ulong? seed, string? scene = null)
    {
        // Checked before the store is opened, so a machine without a display is told so and nothing else.
        if (GameHost.DisplayProblem(context.GetEnvironmentVariable) is { } problem) throw new CliFailure(problem);

        using var store = context.Store.Open(parseResult);
        using var file = OpenLog(context, store.Path);
        var sinks = new List<ILogSink> { new ConsoleLogSink(context.Error) };
        if (file is not null) sinks.Add(file);

        // The game itself draws only from the world's seeded generator; a window run picks its seed here.
        ulong runSeed = seed ?? (ulong)Random.Shared.NextInt64(1, long.MaxValue);
        // Ctrl+C at the terminal, a closed terminal or a polite kill close the window like its close
        // button, so the log and the store end tidily.
        bool interrupted = false;
        Action<PosixSignalContext> onSignal = signal =>
        {
            signal.Cancel = true;
            Volatile.Write(ref interrupted, true);
        };
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, onSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);
        using var sighup = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGHUP, onSignal);
        try
        {
            GameLauncher.RunWindow(new WindowRunOptions
            {
                Store = store,
                Level = level,
                Scene = scene,
                Seed = runSeed,
                LogSinks = sinks,
                Notice = context.WriteErrorLine,
                Warn = line => context.WriteErrorLine("warning: " + line),
                StopRequested = () => Volatile.Read(ref interrupted),
            });
        }
        catch (HostUnavailableException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Failure, e);
        }
        return ExitCodes.Ok;
    }

    private static FileLogSink? OpenLog(CliContext context, string storePath)
    {
        string path = FileLogSink.DefaultPath(storePath);
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.WriteErrorLine($"warning: the log file '{path}' cannot be written ({e.Message}); logging to the terminal only.");
            return null;
        }
    }
}
