/*
 * Wraps one JSON object so that loaders can pull typed, range-checked values out of it, with every
 * failure raised as a GameDataException carrying the file and the entry's path. A loader calls the
 * static Parse, wraps the root element, then reads fields by name; the typed readers go through
 * Required or Optional, which record the name, and then check kind and range. RejectUnknown
 * compares the object's fields with that record, so it must come after the last read, once for
 * each wrapped object.
 */
using System.Text.Json;

namespace Palisade.Game;

/// <summary>
/// Reads one JSON object of an authored file, field by field, with errors that name the file and
/// the entry ("levelList[3].enemyList[1].total"). Fields not read are reported as unknown, so a
/// misspelt field is an error rather than a silent default.
/// </summary>
internal readonly struct JsonFields
{
    private readonly JsonElement _element;
    /// <summary>
    /// Copies of this struct share the one set, so a name read through a copy counts for all of
    /// them.
    /// </summary>
    private readonly HashSet<string> _read;

    public JsonFields(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
            throw new GameDataException(file, path, $"expected an object, found {Describe(element)}");
        _element = element;
        _read = new HashSet<string>(StringComparer.Ordinal);
    }

    public string File { get; }

    public string Path { get; }

    public string Entry(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    /// <summary>
    /// The caller must dispose the document, and only after the last read, because the elements
    /// taken from it stop working then.
    /// </summary>
    public static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero, hence the + 1 on each.
            throw new GameDataException(file, "", $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}");
        }
    }

    /// <summary>
    /// An explicit null counts as present here; the typed readers then refuse it by its kind.
    /// </summary>
    public JsonElement Required(string name)
    {
        _read.Add(name);
        if (!_element.TryGetProperty(name, out var value)) throw Error(name, "is missing");
        return value;
    }

    /// <summary>
    /// Does not mark the field as read, so a field only tested here is still reported by
    /// RejectUnknown.
    /// </summary>
    public bool Has(string name) => _element.TryGetProperty(name, out _);

    public JsonElement? Optional(string name)
    {
        _read.Add(name);
        return _element.TryGetProperty(name, out var value) ? value : null;
    }

    public GameDataException Error(string name, string problem) => new(File, Entry(name), problem);

    public int Int(string name, int min, int max = int.MaxValue) => IntOf(Required(name), Entry(name), min, max);

    public float Float(string name, float min, float max = float.MaxValue) => FloatOf(Required(name), Entry(name), min, max);

    /// <summary>
    /// The fallback applies only to an absent field: a written null reaches FloatOf and throws.
    /// </summary>
    public float FloatOr(string name, float fallback, float min, float max = float.MaxValue)
    {
        var v = Optional(name);
        return v is null ? fallback : FloatOf(v.Value, Entry(name), min, max);
    }

    public string String(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.String) throw Error(name, $"expected a string, found {Describe(v)}");
        var s = v.GetString()!;
        if (s.Length == 0) throw Error(name, "must not be empty");
        return s;
    }

    /// <summary>
    /// Each call starts an empty read record, so keep the returned value and call RejectUnknown on
    /// that one.
    /// </summary>
    public JsonFields Object(string name) => new(File, Entry(name), Required(name));

    public List<JsonElement> Array(string name, int minCount = 0)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(name, $"expected a list, found {Describe(v)}");
        var list = v.EnumerateArray().ToList();
        if (list.Count < minCount) throw Error(name, $"needs at least {minCount} entries, has {list.Count}");
        return list;
    }

    /// <summary>Throws for any field that was never asked for.</summary>
    public void RejectUnknown()
    {
        foreach (var p in _element.EnumerateObject())
            if (!_read.Contains(p.Name)) throw new GameDataException(File, Entry(p.Name), "unknown field");
    }

    public int IntOf(JsonElement v, string entry, int min, int max)
    {
        // The kind is tested first because TryGetInt32 throws on a non-number. Both 2.5 and
        // 3000000000 fail here as not whole numbers.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new GameDataException(File, entry, $"expected a whole number, found {Describe(v)}");
        if (n < min || n > max) throw new GameDataException(File, entry, $"must be {Range(min, max)}, found {n}");
        return n;
    }

    public float FloatOf(JsonElement v, string entry, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new GameDataException(File, entry, $"expected a number, found {Describe(v)}");
        // Narrowed before the range test so that a value equal to a bound passes: 0.1f is slightly
        // above the double 0.1, which would otherwise fall below it. A number such as 1e39 becomes
        // infinity and is refused.
        float f = (float)d;
        if (!float.IsFinite(f) || f < min || f > max)
            throw new GameDataException(File, entry, $"must be {Range(Shortest(min), Shortest(max))}, found {d.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return f;
    }

    // A float bound as it was written (0.01), not as its widened double (0.009999999776482582).
    private static double Shortest(float f) =>
        double.Parse(f.ToString(System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    private static string Range(double min, double max)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Covers the default maximum of both Int and Float, so the message reads "0 or more"
        // instead of showing a huge limit.
        if (max >= int.MaxValue) return $"{min.ToString(inv)} or more";
        return $"from {min.ToString(inv)} to {max.ToString(inv)}";
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
