/*
 * Opens saves that are damaged, missing, unreadable or replaced by something that is no file, and
 * checks what PreferencesFile makes of them. Each test lays out files in a TempFolder, calls
 * PreferencesFile.Open, and then looks at the loaded values, the files moved aside, the log lines
 * and what is on disk. The widest test is driven by the BadSaves table, whose rows describe the
 * save, two older copies and the lock together. The smaller ones take one text at a time, or make
 * the read itself fail through FaultyFiles.
 */
using System.Text;

namespace Chocolatera.Storage.Tests;

public class DamagedSaveTests
{
    /// <summary>What sits at a file of the save before the game starts.</summary>
    public sealed record Content(byte[]? Bytes = null, bool Fifo = false, bool Folder = false)
    {
        public static implicit operator Content(string text) => new(Encoding.UTF8.GetBytes(text));

        /// <summary>
        /// Joins byte pieces into one file. Encoding a string yields valid UTF-8, so a stray 0xFF
        /// or the broken pair C3 28 can only be placed this way.
        /// </summary>
        public static Content Raw(params byte[][] parts) => new(parts.SelectMany(p => p).ToArray());

        /// <summary>
        /// Has no Bytes, so code that places a Content must look at Fifo and Folder before it
        /// touches Bytes.
        /// </summary>
        public static readonly Content Pipe = new(Fifo: true);

        public static readonly Content Dir = new(Folder: true);
    }

    /// <summary>
    /// A bad start: what is at the save, its copies and its lock, and what the game must make of
    /// it. <c>Refused</c> is part of the message of a start that is turned away, touching nothing;
    /// otherwise <c>Aside</c> lists the files moved aside (".0" for the save itself), <c>Keys</c>
    /// what is loaded and written back, and <c>Log</c> parts of the lines that must be logged.
    /// </summary>
    public sealed record BadSave(Content? Main, Content? One = null, Content? Two = null, Content? Lock = null,
        string? Refused = null, string[]? Aside = null, string Keys = "", string[]? Log = null);

    /// <summary>
    /// Keyed by the sentence that names the test case; the theory receives that name and looks the
    /// row up here. In the row with too many unknown keys there are 40 short ones (u00 to u39) and
    /// one of 5000 letters, 41 in all; the first 16 short ones are kept, so the log must speak of
    /// 41 - 16 = 25 discarded.
    /// </summary>
    private static readonly Dictionary<string, BadSave> BadSaves = new()
    {
        ["a key with a byte that is not UTF-8, the next copy is good"] = new(
            Content.Raw("{\"Choc"u8.ToArray(), [0xFF], "olates\": 1}"u8.ToArray()), One: "{\"Chocolates\": 7}",
            Aside: [".0"], Keys: "Chocolates=7", Log: ["está dañada", "Se empieza desde la copia anterior"]),
        ["a key that is a lone surrogate, only the oldest copy is good"] = new(
            "{\"\\ud800\": 1}", One: "{\"Chocolates\": ", Two: "{\"Chocolates\": 8, \"Bots\": 1}",
            Aside: [".0", ".1"], Keys: "Bots=1 Chocolates=8", Log: ["está dañada"]),
        ["a value that is a lone surrogate beside a good key"] = new(
            "{\"Chocolates\": \"\\udfff\", \"Bots\": 2}",
            Aside: [".0"], Keys: "Bots=2", Log: ["\"Chocolates\" en la partida guardada", "no son números"]),
        ["a value with a byte that is not UTF-8 beside a good key"] = new(
            Content.Raw("{\"Chocolates\": \""u8.ToArray(), [0xC3, 0x28], "\", \"Bots\": 2}"u8.ToArray()),
            Aside: [".0"], Keys: "Bots=2", Log: ["\"Chocolates\" en la partida guardada"]),
        ["one key of the wrong type: the others are kept"] = new(
            "{\"Chocolates\": \"1234\", \"Bots\": 2, \"Music\": 0.5}", One: "{\"Chocolates\": 1200}",
            Aside: [".0"], Keys: "Bots=2 Music=0.5", Log: ["\"Chocolates\" en la partida guardada", "1 clave(s) que no son números"]),
        ["three keys of the wrong type, each logged"] = new(
            "{\"Chocolates\": true, \"Bots\": [1, {\"a\": 2}], \"Music\": {\"on\": 1}, \"Volume\": 0.25}",
            Aside: [".0"], Keys: "Volume=0.25", Log: ["\"Chocolates\" en la partida guardada", "\"Bots\" en la partida guardada", "\"Music\" en la partida guardada"]),
        ["a NaN string is a number, a number in a string is not"] = new(
            "{\"Chocolates\": \"NaN\", \"Bots\": \"1\"}",
            Aside: [".0"], Keys: "Chocolates=NaN", Log: ["\"Bots\" en la partida guardada"]),
        ["no key a number: as damaged, the next copy is tried"] = new(
            "{\"Chocolates\": \"lots\"}", One: "{\"Chocolates\": 12}",
            Aside: [".0"], Keys: "Chocolates=12", Log: ["ninguna clave tiene un número"]),
        ["cut short, with damaged copies"] = new(
            "{\"Chocolates\": 12", One: "", Two: "[12]",
            Aside: [".0", ".1", ".2"], Log: ["se empieza con los valores por defecto"]),
        ["missing, the first copy good"] = new(
            null, One: "{\"Chocolates\": 5}",
            Keys: "Chocolates=5", Log: ["Falta la partida guardada"]),
        ["values nested deeper than the reader's limit beside good keys"] = new(
            $"{{\"Chocolates\": 5, \"Hondo\": {Nested(65)}, \"Abismo\": {Nested(100_000)}, \"Bots\": 1}}",
            Aside: [".0"], Keys: "Bots=1 Chocolates=5", Log: ["\"Hondo\" en la partida guardada", "\"Abismo\" en la partida guardada"]),
        ["more keys the game does not know than it keeps, and one of a huge name"] = new(
            "{\"Chocolates\": 5, \"" + new string('n', 5000) + "\": 1, " + string.Join(", ", Enumerable.Range(0, 40).Select(i => $"\"u{i:00}\": {i}")) + ", \"Bots\": 1}",
            Aside: [".0"], Keys: "Bots=1 Chocolates=5 " + string.Join(" ", Enumerable.Range(0, 16).Select(i => $"u{i:00}={i}")),
            Log: ["se descartan 25"]),
        ["a FIFO"] = new(Content.Pipe, One: "{\"Chocolates\": 5}", Refused: "named pipe (FIFO)"),
        ["a FIFO at the copy the game falls back on"] = new(null, One: Content.Pipe, Refused: "named pipe (FIFO)"),
        ["a folder"] = new(Content.Dir, Refused: "is a folder"),
        ["a folder at the lock"] = new("{\"Chocolates\": 5}", Lock: Content.Dir, Refused: "prefs.json.lock cannot be taken"),
        ["a FIFO at the lock"] = new("{\"Chocolates\": 5}", Lock: Content.Pipe, Refused: "prefs.json.lock cannot be taken"),
    };

    /// <summary>
    /// Builds arrays inside each other: Nested(2) is "[[]]". In its row "Bots" comes after both
    /// nested values, so the reader has to get past 100,000 brackets and still find the next key.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Only strings go to the test runner, so each row is a case of its own with a readable name.
    /// </summary>
    public static TheoryData<string> BadSaveNames => [.. BadSaves.Keys];

    /// <summary>
    /// Places the row's files, opens the save once, and then takes one of two paths: a refusal that
    /// must leave the folder as it was, or a start whose values, moved files, log and rewritten
    /// save must match the row. A row with empty Keys starts from the defaults and must leave no
    /// save on disk.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSaveNames))]
    public void A_bad_save_is_refused_or_loses_only_what_is_damaged(string name)
    {
        // Some rows need a named pipe, so on other systems the test returns before placing
        // anything.
        if (!OperatingSystem.IsLinux())
            return;
        var row = BadSaves[name];
        using var dir = new TempFolder();
        // ".0" is only this table's name for the save, which has no suffix on disk; the other keys
        // are appended to the save's path as they are.
        var placed = new Dictionary<string, Content?> { [".0"] = row.Main, [".1"] = row.One, [".2"] = row.Two, [".lock"] = row.Lock };
        foreach (var (suffix, content) in placed)
        {
            string path = suffix == ".0" ? dir.Save : dir.Save + suffix;
            if (content is null)
                continue;
            // A null Content means no file at all, while an empty string gives a file of zero
            // bytes. Bytes is set only when neither flag is, which is why this order of checks
            // lets the last branch use it.
            if (content.Fifo)
                Unix.MakeFifo(path);
            else if (content.Folder)
                Directory.CreateDirectory(path);
            else
                File.WriteAllBytes(path, content.Bytes!);
        }
        // Taken before the game touches the folder, to be compared after a refusal.
        string[] before = dir.Files();
        var log = new TestLog();

        // Opening a named pipe can block until someone opens its other end, so the call runs under
        // a watch on its time. The exception is handed back as a value, so both outcomes leave the
        // same way and the checks below decide which one was due.
        var (opened, refused) = Finishes.Within<(PreferencesFile?, Exception?)>(() =>
        {
            try
            {
                return (PreferencesFile.Open(dir.Save, log), null);
            }
            catch (Exception e)
            {
                return (null, e);
            }
        }, "opening the save");

        // The lock file is left out of the comparison only when the row puts nothing there. With a
        // pipe or folder at the lock the listing must match whole.
        if (row.Refused is not null)
        {
            Assert.Null(opened);
            // IsType wants exactly this type; a derived one would fail.
            var unusable = Assert.IsType<SaveUnusableException>(refused);
            Assert.Contains(row.Refused, unusable.Message);
            Assert.Contains(dir.Path, unusable.Message);
            // Only the lock, which every start takes before it reads, may be new.
            Assert.Equal(before, dir.Files().Where(f => row.Lock is not null || f != PreferencesFile.FileName + ".lock"));
            return;
        }
        Assert.Null(refused);
        // Closed at the end of this statement, because the save is opened again further down and a
        // second opening is refused while the first holds the lock.
        using (var save = opened!)
            Assert.Equal(row.Keys, Describe(save.Values));

        string[] aside = [.. (row.Aside ?? []).Select(s => s == ".0" ? dir.Save : dir.Save + s)];
        // The count rules out files moved without need; the loop then finds each expected one.
        Assert.Equal(aside.Length, dir.Aside().Length);
        foreach (string original in aside)
        {
            // The text ".damaged-" follows the original's full name directly, so the prefix for
            // the save does not also match a moved ".1", whose name goes on with ".1.damaged-".
            string moved = Assert.Single(dir.Aside(), a => a.StartsWith(original + ".damaged-", StringComparison.Ordinal));
            // Turns the path back into its key: cutting the save's path off "prefs.json.1" leaves
            // ".1", and the save itself maps to ".0". Raw bytes are compared, since text decoding
            // would hide a changed invalid byte.
            Assert.Equal(placed[original == dir.Save ? ".0" : original[dir.Save.Length..]]!.Bytes, File.ReadAllBytes(moved));
        }
        foreach (string part in row.Log ?? [])
            Assert.Contains(log.Lines, l => l.Contains(part, StringComparison.OrdinalIgnoreCase));
        // What was kept is on disk at once, in a file the next start reads without complaint.
        if (row.Keys.Length > 0)
        {
            var next = new TestLog();
            using var again = PreferencesFile.Open(dir.Save, next);
            Assert.Equal(row.Keys, Describe(again.Values));
            Assert.Empty(next.Lines);
        }
        else
            Assert.False(File.Exists(dir.Save));
    }

    /// <summary>
    /// Gives the values as one line such as "Bots=2 Music=0.5". Ordinal order makes it independent
    /// of storage order and puts "Chocolates" before "u00"; the invariant culture keeps the point
    /// in 0.5 where the machine's language would write a comma.
    /// </summary>
    private static string Describe(Platform.MemoryPreferences values)
    {
        var list = new List<KeyValuePair<string, float>>();
        values.CopyTo(list);
        return string.Join(" ", list.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => $"{p.Key}={p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
    }

    /// <summary>
    /// Texts that are not exactly one strict JSON object, or in which no key holds a number. A
    /// trailing comma, a comment or a second object is enough to count as damage, and so is "nan"
    /// in small letters, although "NaN" is accepted.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "",
        " \n",
        "\0\0\0\0\0\0",
        "{\"Chocolates\": 12",
        "{\"Chocolates\": 12.5, \"Bo",
        "[12.5]",
        "12.5",
        "{\"Chocolates\": \"lots\"}",
        "{\"Chocolates\": \"nan\"}",
        "{\"Chocolates\": true}",
        "{\"Chocolates\": null}",
        "{\"Chocolates\": [1]}",
        "{\"Chocolates\": 1,}",
        "{\"Chocolates\": 1} {}",
        "{\"Chocolates\": 1 // mine\n}",
    };

    /// <summary>
    /// Covers the start with no older copy to fall back on: nothing is loaded, the damaged text
    /// survives under another name, and the game can save anew.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_save_is_moved_aside_untouched_and_the_game_starts_from_the_defaults(string text)
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, text);
        // As the game leaves its save: with the lock beside it.
        dir.Write(PreferencesFile.FileName + ".lock", "");
        var log = new TestLog();

        using (var save = PreferencesFile.Open(dir.Save, log))
        {
            Assert.Equal(0, save.Values.Count);
            // Nothing is flushed here; disposing the save is what writes the 3 that is read back
            // at the end.
            save.Values.SetFloat("Chocolates", 3);
        }

        string aside = Assert.Single(dir.Aside());
        Assert.Equal(text, File.ReadAllText(aside));
        // One and the same line must tell of the damage and name where the file went, so that a
        // player can find it.
        Assert.Contains(log.Lines, l => l.Contains("está dañada") && l.Contains(aside));
        Assert.Contains(log.Lines, l => l.Contains("se empieza con los valores por defecto"));
        Assert.Equal(3f, Saved.In(dir.Save)["Chocolates"]);
    }

    /// <summary>
    /// Runs with the save cut short and with no save at all. Both must pass over the first copy and
    /// load the second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_good_save_the_game_starts_from_the_newest_good_older_copy(bool saveMissing)
    {
        using var dir = new TempFolder();
        if (!saveMissing)
            dir.Write(PreferencesFile.FileName, "{\"Chocolates\": ");
        // A number in quotes is not taken as one. With no other key in the file this copy counts
        // as damaged, is moved aside and is skipped.
        dir.Write(PreferencesFile.FileName + ".1", "{\"Chocolates\": \"12\"}");
        dir.Write(PreferencesFile.FileName + ".2", "{\"Chocolates\": 12, \"Bots\": 2}");
        var log = new TestLog();

        using (var save = PreferencesFile.Open(dir.Save, log))
        {
            Assert.Equal(12f, save.Values.GetFloat("Chocolates", 0));
            Assert.Equal(2f, save.Values.GetFloat("Bots", 0));
            // The good copy goes back in place at once, not only when something changes.
            save.Flush();
            // Read while the save is still open, so a write made only on closing would not pass.
            Assert.Equal(12f, Saved.In(dir.Save)["Chocolates"]);
        }

        // The first copy is moved aside in both cases; the cut short save adds the second file.
        Assert.Equal(saveMissing ? 1 : 2, dir.Aside().Length);
        Assert.Contains(log.Lines, l => l.Contains("se empieza desde la copia anterior " + dir.Save + ".2", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Two damaged saves follow each other so quickly that moved names told apart only by the
    /// second could clash, and one file would replace the other.
    /// </summary>
    [Fact]
    public void A_save_damaged_twice_in_the_same_second_keeps_both_damaged_files()
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "first");
        dir.Write(PreferencesFile.FileName + ".lock", "");
        PreferencesFile.Open(dir.Save, new TestLog()).Dispose();
        dir.Write(PreferencesFile.FileName, "second");
        PreferencesFile.Open(dir.Save, new TestLog()).Dispose();

        // Sorted by content, because the order of the folder listing says nothing about which was
        // moved first.
        Assert.Equal(["first", "second"], dir.Aside().Select(File.ReadAllText).Order());
    }

    /// <summary>
    /// Pairs each text with the exact bits of the float it must load as. Too large a number becomes
    /// an infinity with its sign, too small a one a zero with its sign, so -1e-50 gives 0x80000000.
    /// A byte order mark and odd white space are accepted.
    /// </summary>
    public static TheoryData<string, uint> HandEdited => new()
    {
        { "{\"Chocolates\": -5}", 0xC0A00000 },
        { "{\"Chocolates\": 12.50000}", 0x41480000 },
        { "{ \"Chocolates\" :\r\n\t3 }", 0x40400000 },
        { "\uFEFF{\"Chocolates\": 3}", 0x40400000 },
        { "{\"Chocolates\": 123456789012345678901234567890}", 0x6FC77488 },
        { "{\"Chocolates\": 1e40}", 0x7F800000 },
        { "{\"Chocolates\": -1e40}", 0xFF800000 },
        { "{\"Chocolates\": 1e-50}", 0x00000000 },
        { "{\"Chocolates\": -1e-50}", 0x80000000 },
        { "{\"Chocolates\": \"-Infinity\"}", 0xFF800000 },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void A_hand_edited_value_that_is_a_number_is_taken_unchanged(string text, uint bits)
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, text);
        var log = new TestLog();

        using var save = PreferencesFile.Open(dir.Save, log);

        // Bits are compared because 0 and -0 are equal as floats. The fallback of 42 matches no
        // row, so a key that was lost cannot pass for one that was read.
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(save.Values.GetFloat("Chocolates", 42f)));
        Assert.Empty(dir.Aside());
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A file that fails to be read may still be good, so it is neither moved aside nor replaced,
    /// and the changes of this run stay unsaved.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_read_is_never_written_over()
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 900}");
        dir.Write(PreferencesFile.FileName + ".lock", "");
        var files = new FaultyFiles { UnreadablePath = dir.Save };
        var log = new TestLog();

        using (var save = PreferencesFile.Open(dir.Save, log, files, TimeSpan.Zero))
        {
            Assert.Equal("No se puede leer prefs.json; no se escribe encima.", save.Values.SaveProblem);
            // Nothing has changed yet, so nothing is unsaved. After SetFloat neither Pump nor
            // Flush can store the change, and Kept turns false.
            Assert.True(save.Kept);
            save.Values.SetFloat("Chocolates", 1);
            save.Pump();
            save.Flush();
            Assert.False(save.Kept);
        }

        // Checked after the save is closed, so the write on closing is covered as well.
        Assert.Equal("{\"Chocolates\": 900}", File.ReadAllText(dir.Save));
        Assert.Contains(log.Lines, l => l.Contains("No se pudo leer la partida guardada " + dir.Save));
    }
}
