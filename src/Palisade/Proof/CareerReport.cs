/*
 * Turns a finished career's battles into totals, a one-line verdict, a text table and a JSON
 * object. Battles must be in the order played, because the last entry's running values, highest
 * level won and balance, stand for the whole career. The totals are worked out from the list at
 * each read, so the text and JSON forms draw on the same figures.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Palisade.Proof;

/// <summary>The battles of a career and what they add up to, as a table and as JSON.</summary>
public sealed record CareerReport(ImmutableArray<CareerBattle> Battles, int LastLevel, int MaxBattles, string Policy)
{
    /// <summary>The last level was won within the battle limit.</summary>
    public bool Finished => !Battles.IsEmpty && Battles[^1].HighestWon >= LastLevel;

    /// <summary>
    /// Zero for an empty career; the sum is checked, so a total past the int range throws rather
    /// than wraps.
    /// </summary>
    public int CoinsEarned => Battles.Sum(b => b.Earned);

    public int CoinsSpent => Battles.Sum(b => b.Spent);

    /// <summary>
    /// Each battle carries the highest level won so far, so the last one is enough; -1 means no
    /// win, since level 0 is a real level.
    /// </summary>
    public int HighestWon => Battles.IsEmpty ? -1 : Battles[^1].HighestWon;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The one-line verdict under the table.</summary>
    public string Summary
    {
        get
        {
            string reach = Finished
                ? $"Level {LastLevel} won after {Battles.Length} battles"
                : $"Level {LastLevel} not won within {MaxBattles} battles; highest level won: {(HighestWon < 0 ? "none" : HighestWon.ToString(Inv))}";
            // The coins left are the last saved balance, not earned minus spent, so coins held
            // before the first battle count too.
            return string.Create(Inv, $"{reach}. Coins earned {CoinsEarned}, spent {CoinsSpent}, left {(Battles.IsEmpty ? 0 : Battles[^1].Balance)}.");
        }
    }

    /// <summary>
    /// The column widths (6, 5, 7, 6, 5, 7, two spaces between) must match the padding in Row;
    /// change both together.
    /// </summary>
    public const string Heading = "battle  level  outcome  earned  spent  balance  purchases";

    public static string Row(CareerBattle b)
    {
        // Only the table rewords the outcome: "none" reads "no end" here but stays "none" in the
        // JSON.
        string outcome = b.Outcome switch { "clear" => "won", "over" => "lost", _ => "no end" };
        string bought = b.Purchases.IsEmpty ? "-" : Grouped(b.Purchases);
        return string.Create(Inv, $"{b.Number,6}  {b.Level,5}  {outcome,-7}  {b.Earned,6}  {b.Spent,5}  {b.Balance,7}  {bought}");
    }

    /// <summary>Repeated purchases once each with their count ("bomb 0 x5"), in the order first bought.</summary>
    private static string Grouped(ImmutableArray<string> purchases) =>
        string.Join(", ", purchases.GroupBy(p => p, StringComparer.Ordinal)
            .Select(g => g.Count() == 1 ? g.Key : string.Create(Inv, $"{g.Key} x{g.Count()}")));

    /// <summary>The policy, the table and the summary.</summary>
    public string Text()
    {
        var sb = new StringBuilder();
        sb.Append("Policy: ").Append(Policy).Append('\n');
        sb.Append(Heading).Append('\n');
        foreach (var b in Battles) sb.Append(Row(b)).Append('\n');
        sb.Append(Summary).Append('\n');
        return sb.ToString();
    }

    /// <summary>One JSON object: the policy, the battles and the totals.</summary>
    public string Json()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("policy", Policy);
            w.WriteNumber("lastLevel", LastLevel);
            w.WriteNumber("maxBattles", MaxBattles);
            w.WriteStartArray("battles");
            foreach (var b in Battles)
            {
                w.WriteStartObject();
                w.WriteNumber("number", b.Number);
                w.WriteNumber("level", b.Level);
                w.WriteString("outcome", b.Outcome);
                w.WriteNumber("earned", b.Earned);
                w.WriteNumber("spent", b.Spent);
                w.WriteNumber("balance", b.Balance);
                w.WriteStartArray("purchases");
                // Repeats stay separate and in buying order, unlike the table, where "bomb 0",
                // "bomb 1", "bomb 0" becomes "bomb 0 x2, bomb 1".
                foreach (var p in b.Purchases) w.WriteStringValue(p);
                w.WriteEndArray();
                w.WriteNumber("highestWon", b.HighestWon);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteBoolean("finished", Finished);
            w.WriteNumber("battlesPlayed", Battles.Length);
            // Stays the number -1 when nothing was won, where the summary says "none".
            w.WriteNumber("highestWon", HighestWon);
            w.WriteNumber("coinsEarned", CoinsEarned);
            w.WriteNumber("coinsSpent", CoinsSpent);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
