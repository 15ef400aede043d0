using System.CommandLine;
using Palisade.Engine;

namespace Palisade.Cli;

/// <summary>
/// The --store option shared by every command that touches saved progress, and the one way to open
/// the store it names: --store PATH, else PALISADE_STORE, else the user's data folder.
/// </summary>
public sealed class StoreAccess
{
    private readonly CliContext _context;

    internal StoreAccess(CliContext context)
    {
        _context = context;
        Option = new Option<string?>("--store")
        {
            Description = $"The saved-progress file [default: ${StoreLocation.EnvironmentVariable}, else {DefaultDescription}]",
            HelpName = "PATH",
        };
    }

    private static string DefaultDescription =>
        OperatingSystem.IsWindows() ? @"%LOCALAPPDATA%\Palisade\progress.db"
        : OperatingSystem.IsMacOS() ? "~/Library/Application Support/Palisade/progress.db"
        : "$XDG_DATA_HOME/Palisade/progress.db or ~/.local/share/Palisade/progress.db";

    public Option<string?> Option { get; }

    /// <summary>Gives the command the --store option.</summary>
    public void AddTo(Command command) => command.Options.Add(Option);

    /// <summary>The path the command would use.</summary>
    /// <exception cref="CliFailure">No path is given and no data folder can be found.</exception>
    public string Resolve(ParseResult parseResult)
    {
        try
        {
            return _context.StoreLocation.Resolve(parseResult.GetValue(Option));
        }
        catch (StoreUnavailableException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Failure, e);
        }
    }

    /// <summary>
    /// Opens the store, printing the notice of a file that was moved aside to standard error.
    /// Dispose the store when done.
    /// </summary>
    /// <exception cref="CliFailure">The store cannot be opened; the command ends with exit code 1.</exception>
    public SqliteProgressStore Open(ParseResult parseResult)
    {
        string path = Resolve(parseResult);
        SqliteProgressStore store;
        try
        {
            store = SqliteProgressStore.Open(path);
        }
        catch (StoreUnavailableException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Failure, e);
        }
        if (store.Notice != null) _context.WriteErrorLine(store.Notice);
        return store;
    }
}
