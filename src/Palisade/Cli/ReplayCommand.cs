using System.CommandLine;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Logging;
using Palisade.Replay;

namespace Palisade.Cli;

/// <summary>
/// "palisade replay FILE": plays a recorded battle again, in the window at its recorded pace, or
/// with --json headless as fast as it goes, printing how it ended as "simulate --json" does. The
/// battle runs on a copy of the store it was recorded with, in memory: saved progress is not touched.
/// Only the build that recorded a replay plays it, on the data it was recorded with (--data for a
/// battle played with --data): another build may simulate differently, and other data surely does.
/// </summary>
public static class ReplayCommand
{
    public static Command Create(CliContext context)
    {
        var file = CliArguments.Path("FILE", "A replay written by 'palisade play --record' or '--record-dir', or by the setting to record every battle");
        var json = new Option<bool>("--json") { Description = "Play it headless and print how the battle ended as one JSON object, as 'simulate --json' does" };
        var data = ProofOptions.Data("The folder of data files the battle was played with ('play --data DIR'); files it lacks are taken from the shipped set [default: the shipped data]");

        var command = new Command("replay",
            "Play a recorded battle again: in the window at its recorded pace (Escape leaves), or headless with --json. "
            + "Only the build of Palisade that recorded it plays it (its version, commit included, as --version prints it), "
            + "on the data it was recorded with: a replay from another build or other data is refused");
        command.Arguments.Add(file);
        command.Options.Add(json);
        command.Options.Add(data);
        command.SetAction(parseResult =>
        {
            bool headless = parseResult.GetValue(json);
            // Without a display the window cannot show it; said before the file is even read.
            if (!headless && GameHost.DisplayProblem(context.GetEnvironmentVariable) is { } problem) throw new CliFailure(problem);
            string? folder = parseResult.GetValue(data);
            var content = folder is null ? GameContent.Default : DataFolder.Load(folder);
            var replay = Read(parseResult.GetValue(file)!, content, folder);
            return headless ? PrintResult(context, replay, content) : Show(context, replay, content);
        });
        return command;
    }

    /// <param name="dataFolder">The --data folder; null for the shipped data.</param>
    private static BattleReplay Read(string path, GameContent content, string? dataFolder)
    {
        string dataName = dataFolder is null ? "the shipped data" : $"the data in '{dataFolder}'";
        try
        {
            return ReplayReader.Read(path, ReplayIdentity.Of(content), dataName);
        }
        catch (ReplayFileException e)
        {
            // Whoever played with --data has to say so again to watch it.
            string hint = e.OtherData && dataFolder is null ? " A battle played with --data DIR replays with --data DIR." : "";
            throw new CliFailure(e.Message + hint, ExitCodes.Failure, e);
        }
    }

    private static int PrintResult(CliContext context, BattleReplay replay, GameContent content)
    {
        var result = ReplayPlayer.PlayHeadless(replay, content, new ILogSink[] { new ConsoleLogSink(context.Error) }).ToJson();
        context.Out.WriteLine(result);
        WarnIfDifferent(context, replay, result);
        return ExitCodes.Ok;
    }

    private static int Show(CliContext context, BattleReplay replay, GameContent content)
    {
        using var stop = new TerminalStop();
        ReplayWindowResult shown;
        try
        {
            shown = ReplayWindow.Run(new ReplayWindowOptions
            {
                Replay = replay,
                Content = content,
                LogSinks = new ILogSink[] { new ConsoleLogSink(context.Error) },
                Notice = context.WriteErrorLine,
                Warn = line => context.WriteErrorLine("warning: " + line),
                StopRequested = () => stop.Requested,
            });
        }
        catch (HostUnavailableException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Failure, e);
        }
        if (shown.Finished) WarnIfDifferent(context, replay, shown.Result.ToJson());
        return ExitCodes.Ok;
    }

    /// <summary>A replay that does not end as its recording did is said so: the game it ran in is not the one that recorded it.</summary>
    private static void WarnIfDifferent(CliContext context, BattleReplay replay, string replayed)
    {
        if (replayed == replay.RecordedResult) return;
        context.WriteErrorLine($"warning: the replay did not end as the recorded battle did; recorded {replay.RecordedResult}");
    }
}
