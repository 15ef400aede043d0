/*
 * Builds the command that plays one battle without a window and prints the result as a summary or
 * as JSON. Create only declares the options; the action it sets runs later, on the parsed values.
 * The action loads the content, checks the level against it, opens the store, puts the home menu's
 * stock in it, plays the battle and prints. The store is closed after the printing, so a save that
 * fails still leaves the report on the output.
 */
using System.CommandLine;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Cli;

/// <summary>
/// "palisade simulate": plays one battle headless and prints how it went. The battle starts from
/// the store as the home menu leaves it for a battle; without --store that is a fresh store in
/// memory, so the same command prints the same result every time.
/// </summary>
public static class SimulateCommand
{
    public static Command Create(CliContext context)
    {
        var level = GameOptions.Level($"The level to play (0 to {GameContent.LevelCount - 1} with the shipped data)");
        level.Required = true;
        var seed = GameOptions.Seed("Seed of the battle's random numbers [default: 1]");
        var data = ProofOptions.Data();
        var maxSeconds = ProofOptions.MaxSeconds("Most seconds of game time to play");
        var json = new Option<bool>("--json") { Description = "Print one JSON object instead of a summary" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplay bot aim and fire the leader gunner by touch (without it nobody touches the field)" };

        var command = new Command("simulate", "Play one battle headless at 1/60 s per frame and report how it ended");
        command.Options.Add(level);
        command.Options.Add(seed);
        context.Store.AddHeadlessTo(command);
        command.Options.Add(data);
        command.Options.Add(maxSeconds);
        command.Options.Add(json);
        command.Options.Add(autoplay);
        command.SetAction(parseResult =>
        {
            var content = parseResult.GetValue(data) is { } folder ? DataFolder.Load(folder) : GameContent.Default;
            // The option is required, so the 0 only satisfies the nullable type. The check needs
            // the loaded content, since the range in the help text holds for the shipped data
            // alone.
            int n = GameOptions.CheckLevel(parseResult.GetValue(level) ?? 0, content);

            SqliteProgressStore? file = context.Store.OpenHeadless(parseResult);
            try
            {
                ProgressStore store = file is null ? new MemoryProgressStore() : file;
                // The stock is committed before the battle is handed the store, so the battle
                // starts from what the menu wrote.
                using (var stock = store.BeginGroup())
                {
                    HomeMenuStock.Apply(store);
                    stock.Commit();
                }
                var result = BattleSimulation.Run(new BattleSimulationOptions
                {
                    Level = n,
                    Seed = parseResult.GetValue(seed) ?? 1,
                    Store = store,
                    Content = content,
                    MaxSeconds = parseResult.GetValue(maxSeconds),
                    Autoplay = parseResult.GetValue(autoplay),
                });
                context.Out.WriteLine(parseResult.GetValue(json) ? result.ToJson() : result.ToSummary());
                StoreAccess.Close(file);
            }
            catch (StoreUnavailableException e)
            {
                throw new CliFailure(e.Message, ExitCodes.Failure, e);
            }
            finally
            {
                // On the normal path Close has already disposed the store; this call matters when
                // something throws before that.
                file?.Dispose();
            }
            return ExitCodes.Ok;
        });
        return command;
    }
}
