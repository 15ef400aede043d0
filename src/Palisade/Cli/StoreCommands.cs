/*
 * Builds the "store" command and its subcommands, which list, read and write saved integers by
 * key. The reading ones, list and get, work on a copy in memory, so they neither hold nor create
 * the store's file. The writing ones, set and stress, open the file, hold it while they write, and
 * finish with StoreAccess.Close, which flushes it. A store that cannot be opened or saved ends the
 * command with a CliFailure rather than a returned exit code.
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
            using var view = context.Store.OpenForReading(parseResult);
            // Nothing is sorted here: both output forms keep the order in which Entries gives the
            // keys.
            var entries = view.Store.Entries;
            if (parseResult.GetValue(json))
            {
                WriteJson(context.Out, entries);
            }
            else
            {
                // The value is an integer and holds no '=', so the last '=' on a line is the one
                // that separates key from value.
                foreach (var (key, value) in entries) context.Out.WriteLine($"{key}={value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            }
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// The JSON writer produces UTF-8 bytes while the output takes text, so the object is built in
    /// memory and then decoded. Coin 5 and Level3 1 give {"Coin":5,"Level3":1}; an empty store
    /// gives {}.
    /// </summary>
    private static void WriteJson(TextWriter output, IReadOnlyList<KeyValuePair<string, int>> entries)
    {
        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read: disposing the writer is what
        // flushes its last bytes into the stream.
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
            // A key never written prints 0 and still returns Ok, so the output does not tell it
            // from a key saved as 0.
            context.Out.WriteLine(view.Store.Read(parseResult.GetRequiredValue(key)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return ExitCodes.Ok;
        });
        return command;
    }

    private static Command Set(CliContext context)
    {
        var key = CliArguments.Key("KEY", "The key, e.g. Coin or Level3");
        // A line break or other control character in a key would make "store list" ambiguous.
        key.Validators.Add(result =>
        {
            // A missing KEY is left to the parser, hence the count test. The message shows the key
            // escaped, so the refused characters do not reach the terminal raw.
            if (result.Tokens.Count == 1 && ShownText.HasUnsafe(result.Tokens[0].Value))
                result.AddError($"KEY must not hold control characters or line breaks, not '{ShownText.Escape(result.Tokens[0].Value)}'.");
        });
        var value = CliArguments.Int32("VALUE", "A 32-bit signed integer");
        var command = new Command("set", "Store a value under a key, replacing any earlier value");
        command.Arguments.Add(key);
        command.Arguments.Add(value);
        context.Store.AddTo(command);
        command.SetAction(parseResult =>
        {
            var store = context.Store.Open(parseResult);
            try
            {
                store.Write(parseResult.GetRequiredValue(key), parseResult.GetValue(value));
                // Flushes the write and throws when it could not be saved, so Ok is returned only
                // after the flush. The finally then covers a Write that throws before this point.
                StoreAccess.Close(store);
            }
            finally
            {
                store.Dispose();
            }
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// Writes "k0", "k1", ... with values OFFSET, OFFSET + 1, ... and prints each key once its write
    /// has been saved; with --group G, writes g0 to gG-1 together N times, all with the value
    /// OFFSET + i in round i, and prints i once the group is saved. Hidden: it exists so a test can
    /// kill the process mid-run and check that nothing reported was lost and no group was split.
    /// </summary>
    private static Command Stress(CliContext context)
    {
        var count = CliArguments.Int32Option("--count", "N", "How many keys (or groups) to write");
        count.Required = true;
        var offset = CliArguments.Int32Option("--offset", "V", "Value of the first key (or group)");
        var group = CliArguments.Int32Option("--group", "G", "Write G keys together in each round");
        var command = new Command("stress", "Write k0..kN-1 one by one (or g0..gG-1 together N times), printing each after its save") { Hidden = true };
        command.Options.Add(count);
        command.Options.Add(offset);
        command.Options.Add(group);
        context.Store.AddTo(command);
        command.SetAction(parseResult =>
        {
            var store = context.Store.Open(parseResult);
            try
            {
                int n = parseResult.GetValue(count);
                int first = parseResult.GetValue(offset);
                int size = parseResult.GetValue(group);
                for (int i = 0; i < n; i++)
                {
                    // A size of zero or less selects single keys. The sum may wrap by design: an
                    // offset of 2147483647 gives -2147483648 in round 1.
                    string done = size > 0 ? WriteGroup(store, size, unchecked(first + i)) : WriteOne(store, i, unchecked(first + i));
                    // Checked before the printing, so a key or group whose save failed is not
                    // reported. Leaving the loop leads to Close, which tries to save once more and
                    // throws if that fails too.
                    if (store.SaveProblem is not null) break;
                    context.Out.WriteLine(done);
                    // Without the flush, a killed process could lose lines still in the buffer for
                    // writes that were already saved.
                    context.Out.Flush();
                }
                StoreAccess.Close(store);
            }
            finally
            {
                store.Dispose();
            }
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// The key is numbered from 0 whatever the offset: with --offset 100, i = 2 stores 102 under
    /// "k2" and returns "k2" to be printed.
    /// </summary>
    private static string WriteOne(ProgressStore store, int i, int value)
    {
        string k = "k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        store.Write(k, value);
        return k;
    }

    /// <summary>
    /// Each round overwrites the same keys with one shared value, so a split group would show as
    /// keys that differ. With --group 3 and --offset 10, round 2 sets g0, g1 and g2 to 12 and
    /// returns "12".
    /// </summary>
    private static string WriteGroup(ProgressStore store, int size, int value)
    {
        using var group = store.BeginGroup();
        for (int g = 0; g < size; g++) store.Write("g" + g.ToString(System.Globalization.CultureInfo.InvariantCulture), value);
        // Committed before returning, because the caller looks at SaveProblem next and then
        // reports the round as saved.
        group.Commit();
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
