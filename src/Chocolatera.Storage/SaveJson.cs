using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Chocolatera.Storage;

/// <summary>
/// The text of the save: one JSON object, a float under each key, written in its shortest text
/// that reads back to the same bits. JSON has no NaN or infinities, so those are strings.
/// </summary>
internal sealed class SaveJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys stay legible in the file; the text is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;

    public SaveJson() => _writer = new Utf8JsonWriter(_buffer, WriterOptions);

    /// <summary>Writes the values into a reused buffer; the span is valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(List<KeyValuePair<string, float>> values)
    {
        // A stable order keeps the file easy to read and to compare.
        values.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        Span<byte> text = stackalloc byte[32];
        foreach (var (key, value) in values)
        {
            _writer.WritePropertyName(key);
            if (float.IsNaN(value))
                _writer.WriteStringValue("NaN"u8);
            else if (float.IsPositiveInfinity(value))
                _writer.WriteStringValue("Infinity"u8);
            else if (float.IsNegativeInfinity(value))
                _writer.WriteStringValue("-Infinity"u8);
            else
            {
                value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
                _writer.WriteRawValue(text[..length], skipInputValidation: true);
            }
        }
        _writer.WriteEndObject();
        _writer.Flush();
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    /// <summary>Reads a save; on false, <paramref name="why"/> says in words what is wrong with it.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, List<KeyValuePair<string, float>> values, out string why) =>
        TryRead(bytes, values, null, out why);

    /// <summary>
    /// Reads a save. With <paramref name="dropped"/>, a key whose value is not a number is left
    /// out and named there instead of failing the whole file.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, List<KeyValuePair<string, float>> values, List<string>? dropped, out string why) =>
        TryRead(bytes, values, dropped, null, out why);

    /// <summary>
    /// Reads a save, keeping within <paramref name="limits"/> (when given) what a hand-made file
    /// could make grow without end: the keys the game does not know, and the names of the keys
    /// dropped. A key that comes twice is read once, the last value standing.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, List<KeyValuePair<string, float>> values, List<string>? dropped, ReadLimits? limits,
        out string why)
    {
        values.Clear();
        dropped?.Clear();
        Dictionary<string, int>? seen = limits is null ? null : new(StringComparer.Ordinal);
        int otherKeys = 0, otherChars = 0;
        // An editor may have put a byte order mark in front.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            why = "está vacía";
            return false;
        }
        // No depth limit: a value nested deeper than any limit is one more value that is not a
        // number, and skipping it takes no stack.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = int.MaxValue });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                why = "no es un objeto JSON";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Throws on a byte that is not UTF-8 or a lone surrogate: the file is damaged.
                string key = reader.GetString()!;
                reader.Read();
                bool known = limits is null || limits.Known.Contains(key);
                if (TryValue(ref reader, out float value))
                {
                    if (seen is not null && seen.TryGetValue(key, out int at))
                        values[at] = new(key, value);
                    else if (known || (otherKeys < limits!.MaxOtherKeys && otherChars + key.Length <= limits.MaxOtherChars))
                    {
                        if (!known)
                            (otherKeys, otherChars) = (otherKeys + 1, otherChars + key.Length);
                        seen?.Add(key, values.Count);
                        values.Add(new(key, value));
                    }
                    else
                        limits.OtherDropped++;
                    continue;
                }
                if (dropped is null)
                {
                    why = $"el valor de \"{key}\" no es un número";
                    return false;
                }
                if (limits is null || known || dropped.Count < limits.MaxDropped)
                    dropped.Add(key);
                else
                    limits.MoreDropped++;
                reader.Skip();
            }
            // Anything after the object makes the reader throw here.
            reader.Read();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
        {
            why = $"no es JSON válido ({e.Message})";
            return false;
        }
        why = "";
        return true;
    }

    private static bool TryValue(ref Utf8JsonReader reader, out float value)
    {
        value = 0;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // Float parsing, not the JSON reader's: a number too big for a float is an infinity, not an error.
                value = float.Parse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture);
                return true;
            case JsonTokenType.String:
                try
                {
                    if (reader.ValueTextEquals("NaN"u8))
                        value = float.NaN;
                    else if (reader.ValueTextEquals("Infinity"u8))
                        value = float.PositiveInfinity;
                    else if (reader.ValueTextEquals("-Infinity"u8))
                        value = float.NegativeInfinity;
                    else
                        return false;
                    return true;
                }
                catch (InvalidOperationException)
                {
                    // A string that does not decode is no number either; only its key is lost.
                    return false;
                }
            default:
                return false;
        }
    }
}

/// <summary>How much of what the game does not know a save may bring in, and what was left out.</summary>
internal sealed class ReadLimits(IReadOnlySet<string> known)
{
    /// <summary>Keys that are always read.</summary>
    public IReadOnlySet<string> Known { get; } = known;

    /// <summary>Other keys holding numbers that are kept, and the characters of their names in all.</summary>
    public int MaxOtherKeys { get; init; } = 16;

    public int MaxOtherChars { get; init; } = 4096;

    /// <summary>Names of keys that are not numbers that are told one by one.</summary>
    public int MaxDropped { get; init; } = 16;

    /// <summary>Other keys holding numbers that were left out.</summary>
    public int OtherDropped { get; set; }

    /// <summary>Keys that are not numbers beyond those named.</summary>
    public int MoreDropped { get; set; }
}
