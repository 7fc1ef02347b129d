/*
 * Moves a saved game between headless hosts as one line of text, through the pause menu's export
 * and import buttons. Export puts the line on the carrier's clipboard and in its file; import
 * reads it back, shows a summary or a refusal, and replaces the game only after Partida_Si. The
 * tests compare snapshots of the preferences taken before and after, and look at the carrier's
 * Copies to see whether the replaced game was kept. Sign and Bits build lines by hand for the
 * refusal cases.
 */
using System.Globalization;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Progress;
using Chocolatera.Scenes;
using Chocolatera.Tests.Screens;

namespace Chocolatera.Tests.Progress;

/// <summary>A save carried as one line: exported, imported into another game, and bad lines refused.</summary>
public class CarryTests
{
    /// <summary>
    /// Each call makes its own preferences, so two games in one test share nothing but the line
    /// handed over. One frame has already run when it returns.
    /// </summary>
    private static HeadlessHost Game(params (string Key, float Value)[] values) =>
        new HeadlessHost(new MemoryPreferences(values.Select(v => KeyValuePair.Create(v.Key, v.Value)))).Step();

    /// <summary>
    /// The headless game's carrier is held in memory, and the cast lets a test set and read its
    /// Clipboard, File and Copies.
    /// </summary>
    private static MemoryCarrier Carrier(HeadlessHost host) => (MemoryCarrier)host.Game.Services.Carrier;

    /// <summary>
    /// A snapshot in a dictionary of its own, which later frames and imports leave as it was.
    /// </summary>
    private static Dictionary<string, float> Values(HeadlessHost host)
    {
        var all = new List<KeyValuePair<string, float>>();
        host.Prefs.CopyTo(all);
        return all.ToDictionary(v => v.Key, v => v.Value);
    }

    /// <summary>
    /// Appends the checksum as eight lower-case hex digits. A hand-made body thus passes the
    /// checksum test, and its refusal has to come from the fault planted in it.
    /// </summary>
    private static string Sign(string body) => $"{body}:{SaveLine.Crc32(body).ToString("x8", CultureInfo.InvariantCulture)}";

    /// <summary>
    /// The float's exact bit pattern in hex, as a line carries it: 5 becomes 40a00000.
    /// </summary>
    private static string Bits(float v) => BitConverter.SingleToUInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

    [Fact]
    public void An_exported_line_imported_into_another_game_gives_the_same_game()
    {
        // At three thousand million the producers' shares are rounded away: the count stands still.
        var from = Game((SaveKeys.Chocolates, 3e9f + 256f), (SaveKeys.Trabajadores, 37f), (SaveKeys.Bots, 5f), (SaveKeys.MusicVolume, 0.3f),
            (TimeAway.LimitKey, 24f), (StatisticsKeys.Always + "Toques", 1234f), (SaveKeys.Galaxy, float.NaN));
        // The amount above is a hard one to carry: floats near 3e9 lie 256 apart, so 3e9 + 256 is
        // the very next one and any rounding in the text would lose it.
        from.ClickPath($"Nav_Pausa > {CarryPanel.ExportButtonName}");
        string line = Carrier(from).Clipboard!;
        Assert.Equal(line, Carrier(from).File);
        Assert.Equal("Partida exportada", from.TextOf("Partida_Linea1"));
        Assert.DoesNotContain("\n", line);
        var exported = Values(from);

        var into = Game((SaveKeys.Chocolates, 5f), (SaveKeys.Mangas, 2f));
        var before = Values(into);
        Carrier(into).Clipboard = line;
        into.ClickPath($"Nav_Pausa > {CarryPanel.ImportButtonName}");
        Assert.Equal("La partida importada tiene", into.TextOf("Partida_Linea1"));
        // The 42 are 37 workers and 5 bots; Galaxy's count, which is not a number, leaves the
        // total alone.
        Assert.Equal("3e9 chocolates y 42 productores".Replace("3e9", NumberNotation.Format(3e9f + 256f)), into.TextOf("Partida_Linea2"));
        Assert.True(into.Scene.Get("Partida_Si").ActiveInHierarchy);
        // Read while the question is still open, since the two Mangas keep producing until the
        // answer. The copy must hold this later amount, not the 5 the game began with.
        float replaced = into.Prefs.GetFloat(SaveKeys.Chocolates, 0f);
        into.Click("Partida_Si").Step(2);

        // The game that was there is kept as a line of its own, which reads back as it was.
        var copy = Assert.Single(Carrier(into).Copies);
        Assert.True(SaveLine.TryRead(copy, out var kept, out _));
        Assert.Equal(replaced, kept!.Chocolates);
        Assert.True(replaced > before[SaveKeys.Chocolates]);

        var after = Values(into);
        foreach (var key in SaveLine.Keys)
        {
            // What the producers made in the frames since: counted, though rounded away from the count.
            if (key.EndsWith("DeProductores", StringComparison.Ordinal))
                continue;
            // A key must be present in both or absent from both; a missing one would otherwise
            // pass as 0.
            Assert.True(exported.TryGetValue(key, out float want) == after.TryGetValue(key, out float got), key);
            // Bits are compared because Galaxy's NaN is not equal to itself under ==.
            Assert.True(BitConverter.SingleToInt32Bits(want) == BitConverter.SingleToInt32Bits(got), $"{key}: {want} against {got}");
        }
        // The line had no Mangas, so the import replaces the old game and does not merge into it.
        Assert.False(after.ContainsKey(SaveKeys.Mangas));
        Assert.Equal(37f, into.Behaviour<Chocolatera.Producers.T_Worker>().TrabajadorNumero);
        Assert.Equal(3e9f + 256f, into.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal(1234, into.Behaviour<GameProgress>().Always.Taps);
    }

    [Fact]
    public void The_file_is_read_when_the_clipboard_holds_no_save_and_no_changes_nothing()
    {
        var from = Game((SaveKeys.Chocolates, 77f));
        from.ClickPath($"Nav_Pausa > {CarryPanel.ExportButtonName}");
        var into = Game((SaveKeys.Chocolates, 5f));
        Carrier(into).Clipboard = "a shopping list";
        // The trailing newline, as a text file may end, must not spoil the line.
        Carrier(into).File = Carrier(from).File + "\n";
        var before = Values(into);
        into.ClickPath($"Nav_Pausa > {CarryPanel.ImportButtonName}");
        Assert.Equal("77 chocolates y 0 productores", into.TextOf("Partida_Linea2"));
        into.Click("Partida_No").Step(2);
        Assert.False(into.Scene.Get(CarryPanel.PanelName).activeSelf);
        // Exact equality holds here because this game owns no producers to move the count.
        Assert.Equal(before[SaveKeys.Chocolates], Values(into)[SaveKeys.Chocolates]);
        Assert.Empty(Carrier(into).Copies);
    }

    /// <summary>
    /// What is wrong, the line itself, and a piece of the message that must be shown for it.
    /// </summary>
    public static TheoryData<string, string, string> BadLines()
    {
        string good = SaveLine.Export(new MemoryPreferences([KeyValuePair.Create(SaveKeys.Chocolates, 1e6f), KeyValuePair.Create(SaveKeys.Bots, 3f)]));
        // The last colon is the one before the checksum; the header has colons of its own.
        string body = good[..good.LastIndexOf(':')];
        // Index of the third hex digit of the first value. Changing it to another digit leaves the
        // value readable, so only the checksum can give it away.
        int value = good.IndexOf("=", StringComparison.Ordinal) + 3;
        return new()
        {
            { "nothing at all", "", "Ni el portapapeles ni partida-exportada.txt traen una partida." },
            { "another program's text", "hola", "Eso no es una partida de Chocolatera." },
            { "another game's line", Sign("otrojuego:1:Chocolates=" + Bits(5f)), "Eso no es una partida de Chocolatera." },
            { "a digit changed", good[..value] + (good[value] == '0' ? '1' : '0') + good[(value + 1)..], "su suma de control no cuadra" },
            { "cut short", good[..(good.Length / 2)], "incompleta o dañada" },
            { "its checksum cut", good[..^2], "su suma de control no cuadra" },
            { "a newer version", Sign(body.Replace("chocolatera:1:", "chocolatera:2:")), "versión más nueva del juego (2)" },
            { "a version that is no number", Sign(body.Replace("chocolatera:1:", "chocolatera:uno:")), "su versión no se entiende" },
            { "a key the game does not know", Sign(body + ",Oro=" + Bits(1f)), "clave que el juego no conoce (\"Oro\")" },
            { "a key twice", Sign(body + ",Bots=" + Bits(9f)), "\"Bots\" viene dos veces" },
            { "a value that is no number", Sign("chocolatera:1:Chocolates=12345"), "el valor de \"Chocolates\" no se entiende" },
            { "far too long", "chocolatera:1:" + new string('a', SaveLine.MaxLength), "demasiado largo" },
        };
    }

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_refused_with_a_message_and_changes_nothing(string what, string line, string why)
    {
        var host = Game((SaveKeys.Chocolates, 5f), (SaveKeys.Trabajadores, 2f));
        Carrier(host).Clipboard = line;
        host.Step();
        // Taken after a frame with the bad line already on the clipboard, so that any difference
        // later comes from the import attempt or from the workers.
        var before = Values(host);
        host.ClickPath($"Nav_Pausa > {CarryPanel.ImportButtonName}");
        Assert.Equal("No se importó nada", host.TextOf("Partida_Linea1"));
        Assert.Contains(why, host.TextOf("Partida_Linea2"), StringComparison.Ordinal);
        // A refusal offers no way to accept; Partida_Entendido is what closes it.
        Assert.False(host.Scene.Get("Partida_Si").ActiveInHierarchy, what);
        host.Click("Partida_Entendido").Step(2);
        var after = Values(host);
        // Only the count moves, by what the workers make a frame.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.Equal(2f, after[SaveKeys.Trabajadores]);
        Assert.Empty(Carrier(host).Copies);
        Assert.Equal(MainScene.BuildIndex, host.Scene.BuildIndex);
    }
}
