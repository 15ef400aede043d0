using System.CommandLine;
using System.CommandLine.Invocation;
using Palisade.Engine;
using Palisade.Session;

namespace Palisade.Cli;

/// <summary>
/// The "palisade" command line: builds the command tree, parses, and runs the chosen command with
/// one rule for every failure: a bad command line is one line on standard error and exit code 2;
/// a command that cannot do its work is one line and exit code 1; never a stack trace.
/// </summary>
public static class PalisadeCli
{
    public const string Name = "palisade";

    /// <summary>Parses and runs; the process's exit code. The entry point of tests too.</summary>
    public static int Run(IReadOnlyList<string> args, CliContext context)
    {
        var root = CreateRootCommand(context);
        ParseResult parseResult = root.Parse(args);

        // Help and version run even when the rest of the line is wrong; anything else with an
        // error stops here instead of printing the whole help as the library would.
        bool clearsErrors = parseResult.Action is CommandLineAction { ClearsParseErrors: true };
        if (parseResult.Errors.Count > 0 && !clearsErrors)
        {
            context.WriteErrorLine(DescribeErrors(parseResult));
            return ExitCodes.Usage;
        }

        try
        {
            return parseResult.Invoke(new InvocationConfiguration
            {
                Output = context.Out,
                Error = context.Error,
                EnableDefaultExceptionHandler = false,
            });
        }
        catch (CliFailure failure)
        {
            context.WriteErrorLine(failure.Message);
            return failure.ExitCode;
        }
        catch (StoreUnavailableException e)
        {
            context.WriteErrorLine(e.Message);
            return ExitCodes.Failure;
        }
    }

    /// <summary>
    /// The whole command tree. Register new commands here, one line each, with their code in a file
    /// of their own under Cli/ (a static Create(CliContext) returning the Command).
    /// </summary>
    public static RootCommand CreateRootCommand(CliContext context)
    {
        var root = new RootCommand("Palisade: guard the wall against the gangsters. Without a command, opens the game.");
        UseOwnVersion(root);
        WindowCommand.Configure(root, context);

        root.Subcommands.Add(StoreCommands.Create(context));
        root.Subcommands.Add(SimulateCommand.Create(context));
        root.Subcommands.Add(ArtSheetCommand.Create(context));
        root.Subcommands.Add(PlayCommand.Create(context));
        root.Subcommands.Add(ScreenshotCommand.Create(context));
        root.Subcommands.Add(ScriptCommand.Create(context));
        root.Subcommands.Add(ShowcaseCommand.Create(context));
        root.Subcommands.Add(ReplayCommand.Create(context));
        root.Subcommands.Add(BalanceCommand.Create(context));
        root.Subcommands.Add(SoakCommand.Create(context));
        root.Subcommands.Add(MonkeyCommand.Create(context));
        root.Subcommands.Add(CareerCommand.Create(context));

        return root;
    }

    private static void UseOwnVersion(RootCommand root)
    {
        foreach (var option in root.Options)
        {
            if (option is VersionOption) option.Action = new PrintVersion();
        }
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(ProgramVersion.Current);
            return ExitCodes.Ok;
        }
    }

    /// <summary>
    /// The most telling error as one line: a stray word before a missing command or argument
    /// (the library reports "store frob" as a missing command), a missing argument by its name.
    /// </summary>
    private static string DescribeErrors(ParseResult parseResult)
    {
        var command = parseResult.CommandResult.Command;
        string what;
        if (parseResult.UnmatchedTokens.Count > 0)
        {
            what = $"Unrecognized command or argument '{parseResult.UnmatchedTokens[0]}'.";
        }
        else if (command.Arguments.FirstOrDefault(a => a.Arity.MinimumNumberOfValues > 0
                     && (parseResult.GetResult(a)?.Tokens.Count ?? 0) == 0) is { } missing)
        {
            what = $"Missing argument {missing.Name}.";
        }
        else
        {
            what = parseResult.Errors[0].Message.ReplaceLineEndings(" ").Trim();
        }
        return $"{what} See '{CommandPath(command)} --help'.";
    }

    private static string CommandPath(Command command)
    {
        var names = new List<string>();
        for (Symbol? symbol = command; symbol is Command c; symbol = c.Parents.FirstOrDefault())
            names.Add(c is RootCommand ? Name : c.Name);
        names.Reverse();
        return string.Join(' ', names);
    }
}
