using System.Text.RegularExpressions;
using Chocolatera.EndToEnd.Support;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The game under a loaded machine. Each test runs a few trials; CHOCOLATERA_STRESS=1 runs
/// enough of them to be a measurement, and the output says what was found.
/// </summary>
public sealed partial class StressTests : IDisposable
{
    private static readonly bool Stress = Environment.GetEnvironmentVariable("CHOCOLATERA_STRESS") == "1";

    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-stress-").FullName;

    public StressTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// A fresh Xvfb resets whenever its last client leaves: between two starts, and, before the
    /// game held its display check's connection, between that check and the window's own
    /// connection, which crashed one start in three on a loaded machine.
    /// </summary>
    [SkippableFact]
    public void The_game_starts_every_time_on_a_display_that_resets()
    {
        Tools.RequireWindowTools();
        int starts = Stress ? 200 : 4;
        using var display = VirtualDisplay.Start();
        using var load = new BusyCores(Stress ? BusyCores.All : 2);
        string prefs = Path.Combine(_dir, "prefs.json");
        var failures = new List<string>();
        for (int i = 0; i < starts; i++)
        {
            var (code, _, stderr) = GameRun.RunToEnd(["--prefs", prefs, "--frames", "2"], GameRun.GameEnv(display, prefs), timeoutMs: 60000);
            if (code != 0)
                failures.Add($"start {i + 1}: exit code {code}: {stderr}");
        }
        _out.WriteLine($"{starts} starts, {failures.Count} failed");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Taps of 5 ms at 15 a second with every core busy: a tap whose press and release both fall
    /// between two of the game's polls is still counted.
    /// </summary>
    [SkippableFact]
    public void Short_taps_all_count_with_the_cores_busy()
    {
        Tools.RequireWindowTools();
        int taps = Stress ? 900 : 45;
        string prefs = Path.Combine(_dir, "prefs.json");
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, prefs);
        using (new BusyCores(BusyCores.All))
        {
            // 5 ms down, 62 ms up: 15 taps a second.
            game.Tap(540, 960, taps, pauseSeconds: 0.062);
        }
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        var recovered = Recovered().Match(game.Output);
        _out.WriteLine($"{taps} taps of 5 ms, {GameRun.SavedChocolates(prefs)} counted, {(recovered.Success ? recovered.Groups[1].Value : "0")} of them between two polls");
        Assert.Equal(taps, GameRun.SavedChocolates(prefs));
    }

    [GeneratedRegex(@"(\d+) toques entre dos lecturas")]
    private static partial Regex Recovered();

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
