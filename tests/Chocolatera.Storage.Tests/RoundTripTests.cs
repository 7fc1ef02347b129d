/*
 * Checks that a float put into the save comes back with the same 32 bits, at two levels. The first
 * test takes one value at a time through SaveJson's writer and reader; the second puts the whole
 * table through a PreferencesFile, closes it and opens it again. Both draw on the same table of
 * bit patterns, and both compare bits, since 0 equals -0 as a float.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Chocolatera.Storage.Tests;

public class RoundTripTests
{
    /// <summary>
    /// Each row pairs a bit pattern with the JSON text expected for it. The values JSON numbers
    /// cannot express carry their quotes in the text, because they are written as strings.
    /// </summary>
    public static TheoryData<uint, string> AwkwardFloats => new()
    {
        { 0x00000000, "0" },
        { 0x80000000, "-0" },
        { 0x00000001, "1E-45" },            // float.Epsilon, the smallest subnormal
        { 0x007FFFFF, "1.1754942E-38" },    // the largest subnormal
        { 0x00800000, "1.1754944E-38" },    // the smallest normal
        { 0x7F7FFFFF, "3.4028235E+38" },    // float.MaxValue
        { 0xFF7FFFFF, "-3.4028235E+38" },
        { 0x4B7FFFFF, "16777215" },
        { 0x4B800000, "16777216" },         // 16777217 rounds here
        { 0x4B800001, "16777218" },
        { 0x3DCCCCCD, "0.1" },
        { 0x3EAAAAAB, "0.33333334" },
        { 0x41480000, "12.5" },
        { 0x501502F9, "1E+10" },
        { 0xFFC00000, "\"NaN\"" },          // float.NaN
        { 0x7F800000, "\"Infinity\"" },
        { 0xFF800000, "\"-Infinity\"" },
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void A_float_is_written_in_its_shortest_text_and_reads_back_bit_for_bit(uint bits, string text)
    {
        // The game runs in Spanish, where the decimal separator is a comma.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("es-ES");
        try
        {
            var written = new SaveJson().Write([new("k", BitConverter.UInt32BitsToSingle(bits))]).ToArray();
            Assert.Contains($"\"k\": {text}", Encoding.UTF8.GetString(written));
            var back = new List<KeyValuePair<string, float>>();
            Assert.True(SaveJson.TryRead(written, back, out string why), why);
            // Assert.Single also proves that one entry went in and one came out.
            Assert.Equal(bits, BitConverter.SingleToUInt32Bits(Assert.Single(back).Value));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Every_value_is_there_bit_for_bit_on_the_next_launch_in_a_file_any_JSON_reader_takes()
    {
        using var dir = new TempFolder();
        var bits = AwkwardFloats.Select(row => (uint)row[0]).ToArray();
        // Under the game's own keys: of keys it does not know, a save brings back only a few.
        var keys = Counter.SaveKeys.All;
        // Each pattern needs a key of its own: with fewer than 17 keys, keys[i] would run out of
        // range below.
        Assert.True(keys.Count >= bits.Length);
        // No Flush is called, so closing the store at the end of this block has to bring the
        // values to disk before the file is parsed.
        using (var save = PreferencesFile.Open(dir.Save, new TestLog()))
        {
            for (int i = 0; i < bits.Length; i++)
                save.Values.SetFloat(keys[i], BitConverter.UInt32BitsToSingle(bits[i]));
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(dir.Save));
        Assert.Equal(bits.Length, document.RootElement.EnumerateObject().Count());
        using var again = PreferencesFile.Open(dir.Save, new TestLog());
        // The fallback 42 is not in the table, so a key missing from the file cannot pass for a
        // stored value.
        for (int i = 0; i < bits.Length; i++)
            Assert.Equal(bits[i], BitConverter.SingleToUInt32Bits(again.Values.GetFloat(keys[i], 42f)));
    }
}
