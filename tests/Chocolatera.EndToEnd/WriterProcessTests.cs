using System.Globalization;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The save's writes go through a process of the game's own; one that is killed while the game
/// runs costs no save: the game writes by itself from then on, and says so.
/// </summary>
public sealed class WriterProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-writer-").FullName;

    [SkippableFact]
    public void A_writer_killed_mid_game_costs_no_save()
    {
        Tools.RequireWindowTools();
        string prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, "{\"Chocolates\": 10}");
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, prefs);
        var chocolate = new SceneMirror().Press("BotonChocolate");
        game.Tap(chocolate);
        game.WaitForPresses(1);
        GameRun.WaitForSaved(prefs, "Chocolates", 11);

        int writer = WriterOf(game.Id);
        Tools.Run("kill", ["-KILL", writer.ToString(CultureInfo.InvariantCulture)]);
        game.Tap(chocolate);
        game.WaitForPresses(2);
        GameRun.WaitForSaved(prefs, "Chocolates", 12);
        game.Tap(chocolate);
        game.WaitForPresses(3);
        game.Signal("TERM");

        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(13f, GameRun.SavedChocolates(prefs));
        Assert.Single(game.Output.Split('\n'), l => l.Contains("El proceso que escribe la partida terminó", StringComparison.Ordinal));
    }

    /// <summary>The game's child started as its save writer (not the log's).</summary>
    private static int WriterOf(int game)
    {
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
                continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // pid (name) state ppid ...: the name may hold spaces, the last ')' ends it.
                string[] rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // The log's writer, its twin, holds the log file open.
                if (rest[1] == game.ToString(CultureInfo.InvariantCulture)
                    && File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0').Contains("--save-writer")
                    && !Directory.EnumerateFileSystemEntries(Path.Combine(dir, "fd")).Any(fd => new FileInfo(fd).LinkTarget?.EndsWith(".log", StringComparison.Ordinal) == true))
                    return pid;
            }
            catch (IOException)
            {
                // Ended meanwhile.
            }
        }
        Assert.Fail("the game has no save writer process");
        return 0;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
