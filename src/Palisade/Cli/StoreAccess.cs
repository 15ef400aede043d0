using System.CommandLine;
using System.CommandLine.Parsing;
using Palisade.Engine;
using Palisade.Platform;

namespace Palisade.Cli;

/// <summary>
/// The --store option shared by every command that touches saved progress, and the one way to open
/// the store it names: --store PATH, else PALISADE_STORE, else the user's data folder. Headless runs
/// have an option of their own, whose default is a fresh store in memory.
/// </summary>
public sealed class StoreAccess
{
    private readonly CliContext _context;

    internal StoreAccess(CliContext context)
    {
        _context = context;
        Option = Create($"The saved-progress file [default: ${StoreLocation.EnvironmentVariable}, else {DefaultDescription}]");
        HeadlessOption = Create("The saved-progress file to start from and save to [default: a fresh store in memory, as the home menu leaves it for a battle; nothing is saved]");
    }

    private static Option<string?> Create(string description)
    {
        var option = new Option<string?>("--store") { Description = description, HelpName = "PATH" };
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && result.Tokens[0].Value.Length == 0)
                result.AddError("--store must name a file, not an empty path.");
        });
        return option;
    }

    private static string DefaultDescription =>
        OperatingSystem.IsWindows() ? @"%LOCALAPPDATA%\Palisade\progress.db"
        : OperatingSystem.IsMacOS() ? "~/Library/Application Support/Palisade/progress.db"
        : "$XDG_DATA_HOME/Palisade/progress.db or ~/.local/share/Palisade/progress.db";

    /// <summary>--store of the commands that use the player's saved progress by default.</summary>
    public Option<string?> Option { get; }

    /// <summary>--store of the headless runs (simulate, screenshot), which touch no file unless given one.</summary>
    public Option<string?> HeadlessOption { get; }

    /// <summary>Gives the command the --store option.</summary>
    public void AddTo(Command command) => command.Options.Add(Option);

    /// <summary>Gives a headless command its --store option.</summary>
    public void AddHeadlessTo(Command command) => command.Options.Add(HeadlessOption);

    /// <summary>The store file the command would use, and how it was chosen.</summary>
    /// <exception cref="CliFailure">No path is given and no data folder can be found.</exception>
    public StoreChoice Resolve(ParseResult parseResult)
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
    /// Opens the store and holds it for this command, creating it when missing and printing the
    /// notice of a file that was moved aside to standard error. Finish with <see cref="Close"/>.
    /// </summary>
    /// <exception cref="CliFailure">The store cannot be opened, or another program holds it; the command ends with exit code 1.</exception>
    public SqliteProgressStore Open(ParseResult parseResult)
    {
        var choice = Resolve(parseResult);
        return Report(Guard(() => SqliteProgressStore.Open(choice.Path, choice.Unreadable, HolderOf(parseResult))));
    }

    /// <summary>
    /// The store to look at, for commands that change nothing: read without holding it (so it can
    /// be looked at while a game plays on it) and without making or changing any file; where no
    /// store exists yet it reads as the empty store it would start as.
    /// </summary>
    public StoreView OpenForReading(ParseResult parseResult)
    {
        var choice = Resolve(parseResult);
        var snapshot = Guard(() => SqliteProgressStore.ReadExisting(choice.Path, choice.Unreadable, HolderOf(parseResult)));
        if (snapshot?.Notice is { } notice) _context.WriteErrorLine(notice);
        return new StoreView(snapshot is null ? new MemoryProgressStore() : new MemoryProgressStore(snapshot.Entries));
    }

    /// <summary>The file a headless run was given with --store, opened and held; null without one.</summary>
    public SqliteProgressStore? OpenHeadless(ParseResult parseResult)
    {
        string? path = parseResult.GetValue(HeadlessOption);
        if (path is null) return null;
        var choice = new StoreChoice(Path.GetFullPath(path), StoreSource.Option);
        return Report(Guard(() => SqliteProgressStore.Open(choice.Path, choice.Unreadable, HolderOf(parseResult))));
    }

    /// <summary>
    /// Saves what the command left unsaved and closes the store; a store that still cannot be saved
    /// ends the command with one line saying so and exit code 1 (and the line goes to
    /// <paramref name="alsoTo"/> too, the window's log). Nothing to do without a store.
    /// </summary>
    /// <exception cref="CliFailure">Some of the command's changes could not be saved.</exception>
    public static void Close(SqliteProgressStore? store, Action<string>? alsoTo = null)
    {
        if (store is null) return;
        bool saved = store.Flush();
        var problem = store.SaveProblem;
        store.Dispose();
        if (saved || problem is null) return;
        string line = problem.Lost;
        alsoTo?.Invoke(line);
        throw new CliFailure(line, ExitCodes.Failure);
    }

    /// <summary>Who holds a store this command opens, as a refused program names it: "palisade store set".</summary>
    private static string HolderOf(ParseResult parseResult)
    {
        var names = new List<string>();
        for (var result = parseResult.CommandResult; result.Command is not RootCommand; result = (CommandResult)result.Parent!)
            names.Insert(0, result.Command.Name);
        return string.Join(' ', ["palisade", .. names]);
    }

    private static T Guard<T>(Func<T> open)
    {
        try
        {
            return open();
        }
        catch (StoreUnavailableException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Failure, e);
        }
    }

    private SqliteProgressStore Report(SqliteProgressStore store)
    {
        if (store.Notice != null) _context.WriteErrorLine(store.Notice);
        return store;
    }
}

/// <summary>A store read only to be looked at: a copy in memory, holding no file.</summary>
public sealed class StoreView(ProgressStore store) : IDisposable
{
    public ProgressStore Store { get; } = store;

    public void Dispose()
    {
        // Nothing is held: the store was read into memory and closed at once.
    }
}
