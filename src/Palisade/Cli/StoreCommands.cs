/*
 * Groups the subcommands that list, read and write the integer values saved under string keys. The
 * reading ones go through OpenForReading, which makes no file where none exists, while the writing
 * ones go through Open, which creates the store when missing. Both ways of opening report failures
 * as CliFailure, and the shared Write helper does the same for a failing write. Each action
 * disposes its store or view when it ends, so nothing is held open between commands.
 */
using System.CommandLine;
using System.Text.Json;
using Palisade.Engine;

namespace Palisade.Cli;

/// <summary>"palisade store ...": look at and change saved progress.</summary>
public static class StoreCommands
{
    public static Command Create(CliContext context)
    {
        var store = new Command("store", "Read and change the saved progress");
        store.Subcommands.Add(List(context));
        store.Subcommands.Add(Get(context));
        store.Subcommands.Add(Set(context));
        store.Subcommands.Add(Stress(context));
        return store;
    }

    private static Command List(CliContext context)
    {
        var json = new Option<bool>("--json") { Description = "Print one JSON object {\"key\": value, ...}" };
        var command = new Command("list", "Print every saved key and its value, as key=value lines in key order");
        command.Options.Add(json);
        context.Store.AddTo(command);
        command.SetAction(parseResult =>
        {
            // Where no store exists yet the view is an empty one in memory, so the listing follows
            // that store's entries and leaves the disk untouched.
            using var view = context.Store.OpenForReading(parseResult);
            var entries = view.Store.Entries;
            if (parseResult.GetValue(json))
            {
                WriteJson(context.Out, entries);
            }
            else
            {
                // The invariant culture keeps the minus sign of negative values the same on every
                // machine, so scripts can parse the lines.
                foreach (var (key, value) in entries) context.Out.WriteLine($"{key}={value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            }
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// Builds the object in memory because Utf8JsonWriter produces UTF-8 bytes while the output
    /// takes text. The writer escapes the keys; two entries come out on one line, as in
    /// {"Coin":5,"Level3":1}.
    /// </summary>
    private static void WriteJson(TextWriter output, IReadOnlyList<KeyValuePair<string, int>> entries)
    {
        using var buffer = new MemoryStream();
        // The inner block must close before the buffer is read: disposing the writer flushes what
        // it still holds, and without that the text could be cut short or empty.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private static Command Get(CliContext context)
    {
        var key = CliArguments.Key("KEY", "The key, e.g. Coin or Level3");
        var command = new Command("get", "Print the value of a key (0 for a key never written)");
        command.Arguments.Add(key);
        context.Store.AddTo(command);
        command.SetAction(parseResult =>
        {
            using var view = context.Store.OpenForReading(parseResult);
            // A key never written prints 0 and still exits with Ok, so the output alone cannot
            // tell it from a stored 0.
            context.Out.WriteLine(view.Store.Read(parseResult.GetRequiredValue(key)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return ExitCodes.Ok;
        });
        return command;
    }

    private static Command Set(CliContext context)
    {
        var key = CliArguments.Key("KEY", "The key, e.g. Coin or Level3");
        var value = CliArguments.Int32("VALUE", "A 32-bit signed integer");
        var command = new Command("set", "Store a value under a key, replacing any earlier value");
        command.Arguments.Add(key);
        command.Arguments.Add(value);
        context.Store.AddTo(command);
        command.SetAction(parseResult =>
        {
            // Opens for writing, so a first "set" creates the store file.
            using var store = context.Store.Open(parseResult);
            Write(store, parseResult.GetRequiredValue(key), parseResult.GetValue(value));
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// Writes "k0", "k1", ... with values OFFSET, OFFSET + 1, ... and prints each key once its write
    /// has returned. Hidden: it exists so a test can kill the process mid-run and check nothing
    /// reported was lost.
    /// </summary>
    private static Command Stress(CliContext context)
    {
        var count = CliArguments.Int32Option("--count", "N", "How many keys to write");
        count.Required = true;
        var offset = CliArguments.Int32Option("--offset", "V", "Value of the first key");
        var command = new Command("stress", "Write k0..kN-1 one by one, printing each key after its write") { Hidden = true };
        command.Options.Add(count);
        command.Options.Add(offset);
        context.Store.AddTo(command);
        command.SetAction(parseResult =>
        {
            using var store = context.Store.Open(parseResult);
            int n = parseResult.GetValue(count);
            int first = parseResult.GetValue(offset);
            // A count of zero or less writes nothing and still succeeds.
            for (int i = 0; i < n; i++)
            {
                string k = "k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Wraps instead of throwing: with an offset of 2147483647, k0 gets that value and
                // k1 gets -2147483648.
                Write(store, k, unchecked(first + i));
                // The order is the contract: a key is printed only after its write has returned,
                // so each key seen in the output had been handed to the store successfully.
                context.Out.WriteLine(k);
                // Without the flush a killed process could lose buffered keys, and the output
                // would show fewer writes than were made.
                context.Out.Flush();
            }
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// Open translates only failures to open, so a store that becomes unavailable during a write is
    /// turned into CliFailure here. In a stress run this ends the loop at the failing key, which is
    /// then not printed.
    /// </summary>
    private static void Write(ProgressStore store, string key, int value)
    {
        try
        {
            store.Write(key, value);
        }
        catch (StoreUnavailableException e)
        {
            throw new CliFailure(e.Message, ExitCodes.Failure, e);
        }
    }
}
