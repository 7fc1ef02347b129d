/*
 * Plays a save through two runs of the real game on a virtual display: the first exports it to a
 * text file, the second starts without a save and imports a copy of that file. A SceneMirror
 * beside each game says where the next button is, so it has to be pressed in the same order as the
 * game is tapped. The prefs file the second game leaves is then compared with the exported line,
 * value by value.
 */
using System.Text.Json;
using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Chocolatera.Progress;
using Chocolatera.Scenes;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>A save exported in one game and imported into a fresh one elsewhere, with real clicks.</summary>
public sealed class CarryTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-carry-").FullName;

    public CarryTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void An_exported_line_imported_into_a_fresh_save_gives_the_same_game()
    {
        Tools.RequireWindowTools();
        string from = Path.Combine(_dir, "from", "prefs.json"), into = Path.Combine(_dir, "into", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(from)!);
        Directory.CreateDirectory(Path.GetDirectoryName(into)!);
        // At three thousand million a worker's share is rounded away: the count stands still.
        (string, float)[] save = [(SaveKeys.Chocolates, 3000000256f), (SaveKeys.Trabajadores, 37f), (SaveKeys.Bots, 5f), (SaveKeys.EffectsVolume, 0.4f)];
        // The R format writes each float so that it reads back to the same bits, which the exact
        // comparisons at the end depend on.
        File.WriteAllText(from, "{" + string.Join(",", save.Select(s => $"\"{s.Item1}\": {s.Item2:R}")) + "}");
        using var display = VirtualDisplay.Start();

        // The mirror is given the same save as the game, so that both show the same scene.
        var first = new SceneMirror(save);
        string line;
        using (var game = GameRun.Start(display, from))
        {
            game.Tap(first.Press("Nav_Pausa"));
            game.Tap(first.Press(CarryPanel.ExportButtonName));
            game.WaitForRest(3);
            game.WindowShot("carry-exported");
            line = File.ReadAllText(Path.Combine(Path.GetDirectoryName(from)!, "partida-exportada.txt")).Trim();
            // The panels beside it, for a person to look at.
            game.Tap(first.Press("Partida_Entendido"));
            game.Tap(first.Press(StatisticsPanel.OpenButtonName));
            game.WaitForRest(3);
            game.WindowShot("statistics");
            game.Tap(first.Press("Estadisticas_Volver"));
            game.Tap(first.Press(MilestonesPanel.OpenButtonName));
            game.WaitForRest(3);
            game.WindowShot("milestones");
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit());
        }
        // The line is parsed here too, which gives the expected values without asking the second
        // game.
        Assert.True(SaveLine.TryRead(line, out var exported, out string why), why);
        File.Copy(Path.Combine(Path.GetDirectoryName(from)!, "partida-exportada.txt"), Path.Combine(Path.GetDirectoryName(into)!, "partida-exportada.txt"));

        var second = new SceneMirror();
        // The mirror is handed the line directly, while the game finds the copied file beside its
        // prefs; both must have something to import for the question to appear.
        second.Carrier.File = line;
        using (var game = GameRun.Start(display, into))
        {
            game.Tap(second.Press("Nav_Pausa"));
            game.Tap(second.Press(CarryPanel.ImportButtonName));
            game.WaitForRest(3);
            game.WindowShot("carry-asking");
            // The count is read before the tap. Read afterwards, it could already include the
            // import's save, and the wait would go on for one more.
            long saves = game.Saves;
            game.Tap(second.Press("Partida_Si"));
            // The new game is written as the island starts again.
            game.WaitFor(() => game.Saves > saves, "the imported game was saved");
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit());
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(into));
        // Each property has to be a number; GetSingle throws on anything else.
        var saved = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetSingle());
        foreach (var (key, value) in exported!.Values)
        {
            // The time played and what the producers made go on counting in the new game.
            if (key.EndsWith("Segundos", StringComparison.Ordinal) || key.EndsWith("DeProductores", StringComparison.Ordinal))
                continue;
            Assert.True(saved.TryGetValue(key, out float got), $"no {key} in {string.Join(", ", saved.Keys)}");
            // Bits are compared so that not even the smallest rounding on the way passes as equal.
            Assert.True(BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(got), $"{key}: exported {value}, saved {got}");
        }
        // The loop only ties the saved game to the exported line; these two literals tie it to the
        // save written at the start. Floats of this size lie 256 apart, so adding less than 128
        // changes nothing and the count can be compared exactly although 37 workers are producing.
        Assert.Equal(3000000256f, saved[SaveKeys.Chocolates]);
        Assert.Equal(37f, saved[SaveKeys.Trabajadores]);
        // The fresh game it replaced, kept beside it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(into)!, "partida-antes-de-importar-*.txt"));
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
