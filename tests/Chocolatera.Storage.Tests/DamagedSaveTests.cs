namespace Chocolatera.Storage.Tests;

public class DamagedSaveTests
{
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

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_save_is_moved_aside_untouched_and_the_game_starts_from_the_defaults(string text)
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, text);
        var log = new TestLog();

        using (var save = PreferencesFile.Open(dir.Save, log))
        {
            Assert.Equal(0, save.Values.Count);
            save.Values.SetFloat("Chocolates", 3);
        }

        string aside = Assert.Single(dir.Aside());
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("is damaged") && l.Contains(aside));
        Assert.Contains(log.Lines, l => l.Contains("starting from the defaults"));
        Assert.Equal(3f, Saved.In(dir.Save)["Chocolates"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_good_save_the_game_starts_from_the_newest_good_older_copy(bool saveMissing)
    {
        using var dir = new TempFolder();
        if (!saveMissing)
            dir.Write(PreferencesFile.FileName, "{\"Chocolates\": ");
        dir.Write(PreferencesFile.FileName + ".1", "{\"Chocolates\": \"12\"}");
        dir.Write(PreferencesFile.FileName + ".2", "{\"Chocolates\": 12, \"Bots\": 2}");
        var log = new TestLog();

        using (var save = PreferencesFile.Open(dir.Save, log))
        {
            Assert.Equal(12f, save.Values.GetFloat("Chocolates", 0));
            Assert.Equal(2f, save.Values.GetFloat("Bots", 0));
            // The good copy goes back in place at once, not only when something changes.
            save.Flush();
            Assert.Equal(12f, Saved.In(dir.Save)["Chocolates"]);
        }

        Assert.Equal(saveMissing ? 1 : 2, dir.Aside().Length);
        Assert.Contains(log.Lines, l => l.Contains("starting from the older copy " + dir.Save + ".2", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_save_damaged_twice_in_the_same_second_keeps_both_damaged_files()
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "first");
        PreferencesFile.Open(dir.Save, new TestLog()).Dispose();
        dir.Write(PreferencesFile.FileName, "second");
        PreferencesFile.Open(dir.Save, new TestLog()).Dispose();

        Assert.Equal(["first", "second"], dir.Aside().Select(File.ReadAllText).Order());
    }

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

        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(save.Values.GetFloat("Chocolates", 42f)));
        Assert.Empty(dir.Aside());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_never_written_over()
    {
        using var dir = new TempFolder();
        dir.Write(PreferencesFile.FileName, "{\"Chocolates\": 900}");
        var files = new FaultyFiles { UnreadablePath = dir.Save };
        var log = new TestLog();

        using (var save = PreferencesFile.Open(dir.Save, log, files, TimeSpan.Zero))
        {
            save.Values.SetFloat("Chocolates", 1);
            save.Pump();
            save.Flush();
        }

        Assert.Equal("{\"Chocolates\": 900}", File.ReadAllText(dir.Save));
        Assert.Contains(log.Lines, l => l.Contains("Could not read the save " + dir.Save));
    }
}
