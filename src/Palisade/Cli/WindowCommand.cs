using System.CommandLine;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Logging;
using Palisade.Platform;
using Palisade.Replay;

namespace Palisade.Cli;

/// <summary>"palisade" with no command: the game in its window.</summary>
public static class WindowCommand
{
    private const string LogLevelName = "--log-level";
    private const string SettingsName = "--settings";

    /// <summary>Makes the root command open the game; its --store names the progress to play with.</summary>
    public static void Configure(RootCommand root, CliContext context)
    {
        context.Store.AddTo(root);
        AddSettingsTo(root);
        AddLogLevelTo(root);
        RecordOptions.AddTo(root);
        var ads = GameOptions.Ads(GameOptions.AdsDescription);
        root.Options.Add(ads);
        var frames = GameOptions.Frames();
        root.Options.Add(frames);
        root.SetAction(parseResult => Launch(context, parseResult, level: null, seed: null, parseResult.GetValue(ads), frames: parseResult.GetValue(frames)));
    }

    /// <summary>Gives a window command the --settings option: where the player's settings are kept.</summary>
    public static void AddSettingsTo(Command command)
    {
        var option = new Option<string?>(SettingsName)
        {
            Description = $"The settings file (volume, full screen, window, pausing on focus loss, recording every battle, keys, crosshair speed) [default: ${SettingsLocation.EnvironmentVariable}, else {DefaultSettingsDescription}]",
            HelpName = "PATH",
        };
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && result.Tokens[0].Value.Length == 0)
                result.AddError($"{SettingsName} must name a file, not an empty path.");
        });
        command.Options.Add(option);
    }

    private static string DefaultSettingsDescription =>
        OperatingSystem.IsWindows() ? @"%APPDATA%\Palisade\settings.json"
        : OperatingSystem.IsMacOS() ? "~/Library/Application Support/Palisade/settings.json"
        : "$XDG_CONFIG_HOME/Palisade/settings.json or ~/.config/Palisade/settings.json";

    /// <summary>Gives a window command the --log-level option.</summary>
    public static void AddLogLevelTo(Command command)
    {
        var option = new Option<LogLevel?>(LogLevelName)
        {
            Description = $"What the log file records, from this level up: {LogLevels.NameList} [default: ${LogLevels.EnvironmentVariable}, else info]",
            HelpName = "LEVEL",
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0) return null;
                string text = result.Tokens[0].Value;
                if (LogLevels.Parse(text) is { } level) return level;
                result.AddError($"{LogLevelName} must be {LogLevels.NameList}, not '{text}'.");
                return null;
            },
        };
        command.Options.Add(option);
    }

    /// <summary>
    /// Opens the window on the store the command names and plays until it closes: the battle of
    /// <paramref name="level"/> when given, else <paramref name="scene"/>, else the home scene, with the
    /// advertising's videos loading by <paramref name="adsFill"/> (always when null), for
    /// <paramref name="frames"/> frames when given, on <paramref name="content"/> (the shipped data when
    /// null). The log goes to palisade.log beside the store; warnings and errors, the store's notices
    /// among them, also to standard error.
    /// </summary>
    internal static int Launch(CliContext context, ParseResult parseResult, int? level, ulong? seed, double? adsFill = null, string? scene = null, long? frames = null,
        GameContent? content = null)
    {
        var recorded = RecordedLevel(context, parseResult);
        var settingsChoice = ResolveSettings(context, parseResult);
        if (DesktopSettings.Refusal(settingsChoice) is { } refused) throw new CliFailure(refused);
        // Checked before the store is opened, so a machine without a display is told so and nothing else.
        if (GameHost.DisplayProblem(context.GetEnvironmentVariable) is { } problem) throw new CliFailure(problem);
        var record = RecordOptions.Destination(parseResult);

        using var store = context.Store.Open(parseResult);
        RecordOptions.RefuseSavedProgress(record, store.Path);
        using var log = WindowLog.Open(context, store.Path, recorded);
        if (store.NoticeDetail is not null) log.Keep(store.NoticeDetail);
        var settings = DesktopSettings.Open(settingsChoice, log.Info, log.Warn);
        // --record and --record-dir decide for the run they are given to; otherwise the player's setting does.
        record ??= new RecordBattlesSetting(settings, context.StoreLocation.ReplaysFolder(), log.Warn);

        // The game itself draws only from the world's seeded generator; a window run picks its seed here.
        ulong runSeed = seed ?? (ulong)Random.Shared.NextInt64(1, long.MaxValue);
        using var stop = new TerminalStop();
        try
        {
            GameLauncher.RunWindow(new WindowRunOptions
            {
                Store = store,
                Content = content,
                Level = level,
                Scene = scene,
                Seed = runSeed,
                Ads = new AdvertisingSettings { Fill = adsFill ?? 1 },
                LogSinks = log.Sinks,
                Notice = context.WriteErrorLine,
                Warn = log.Warn,
                Settings = settings,
                StopRequested = () => stop.Requested,
                RecordBattles = record,
                Frames = frames,
                Startup = StartupWork.ForProcess ?? StartupWork.Begin(StartupWork.DefaultArtCacheFile(context.GetEnvironmentVariable)),
            });
        }
        catch (HostUnavailableException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Failure, e);
        }
        if (RecordOptions.NothingRecorded(record) is { } nothing) context.WriteErrorLine(nothing);
        StoreAccess.Close(store, log.Keep);
        return ExitCodes.Ok;
    }

    /// <summary>The settings file: --settings, else PALISADE_SETTINGS, else the configuration folder's; null when there is none.</summary>
    internal static SettingsChoice? ResolveSettings(CliContext context, ParseResult parseResult)
    {
        return SettingsLocation.ForEnvironment(context.GetEnvironmentVariable).Resolve(parseResult.GetValue<string?>(SettingsName));
    }

    /// <summary>What the log file records: --log-level, else PALISADE_LOG_LEVEL, else info.</summary>
    /// <exception cref="CliFailure">The environment variable names no level; exit code 2.</exception>
    internal static LogLevel RecordedLevel(CliContext context, ParseResult parseResult)
    {
        if (parseResult.GetValue<LogLevel?>(LogLevelName) is { } given) return given;
        string? fromEnvironment = context.GetEnvironmentVariable(LogLevels.EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(fromEnvironment)) return LogLevels.Default;
        return LogLevels.Parse(fromEnvironment)
            ?? throw new CliFailure($"{LogLevels.EnvironmentVariable} must be {LogLevels.NameList}, not '{fromEnvironment}'.", ExitCodes.Usage);
    }
}
