using System.Diagnostics;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>The start itself: the system's language, whatever it names, and a signal that comes before the game is up.</summary>
public sealed class StartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-start-").FullName;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>A locale the runtime cannot make plays with the invariant culture and says so; one it can make, silently.</summary>
    [SkippableTheory]
    [InlineData("LANG", "garbage@@", true)]
    [InlineData("LC_MESSAGES", "garbage@@", true)]
    [InlineData("LANG", "en_US.UTF-8@x=y", true)]
    [InlineData("LANG", "de_DE.UTF-8", false)]
    [InlineData("LANG", "C", false)]
    public void Any_language_the_system_names_starts_the_game(string variable, string value, bool fallsBack)
    {
        Tools.RequireWindowTools();
        File.WriteAllText(Prefs, "{\"Chocolates\": 1234.5}");
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs, new Dictionary<string, string>
        {
            ["LANG"] = GameRun.Unset,
            ["LC_ALL"] = GameRun.Unset,
            ["LC_MESSAGES"] = GameRun.Unset,
            [variable] = value,
        });
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(fallsBack, game.Output.Contains($"El idioma del sistema ({variable}={value})", StringComparison.Ordinal));
        Assert.Equal(1234.5f, GameRun.SavedChocolates(Prefs));
    }

    /// <summary>
    /// TERM at any moment of the start ends the game cleanly with 0, its save as it was. Only a
    /// signal that comes before the runtime has reached the game's first line can still end it
    /// the system's way (143), and then nothing of the game's has been made yet.
    /// </summary>
    [SkippableFact]
    public void A_signal_during_the_start_ends_the_game_cleanly()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        var codes = new List<string>();
        for (int delay = 0; delay <= 300; delay += 25)
        {
            string folder = Directory.CreateDirectory(Path.Combine(_dir, $"after-{delay}")).FullName;
            string prefs = Path.Combine(folder, "prefs.json");
            File.WriteAllText(prefs, "{\"Chocolates\": 77}");
            using var game = GameRun.Launch(display, prefs);
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            var started = Stopwatch.StartNew();
            while (started.ElapsedMilliseconds < delay)
                Thread.Sleep(1);
            Tools.Run("kill", ["-s", "TERM", $"{game.Id}"]);
            Assert.True(game.WaitForExit(60_000), $"TERM at {delay} ms: the game did not end");
            string[] made = [.. Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Where(n => n != "prefs.json").Order()!];
            codes.Add($"{delay} ms: {game.ExitCode} ({string.Join(" ", made)})");
            Assert.True(game.ExitCode == 0 || (game.ExitCode == 143 && made.Length == 0), $"TERM at {delay} ms: {string.Join("; ", codes)}\n{stderr.Result}");
            Assert.Equal(77f, GameRun.SavedChocolates(prefs));
        }
        // By then the runtime is long up on any machine.
        Assert.StartsWith("300 ms: 0", codes[^1]);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
