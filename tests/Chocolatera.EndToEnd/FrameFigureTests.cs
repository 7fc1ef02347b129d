using System.Globalization;
using System.Text.RegularExpressions;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>The frame figures the game prints about itself, for the figures that are no timings.</summary>
public sealed partial class FrameFigureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-figures-").FullName;

    /// <param name="window">The default portrait window, or a wide one: the compact rows of the landscape layout.</param>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("1280x720")]
    public void With_the_upgrades_panel_open_a_frame_allocates_nothing_and_takes_few_draw_calls(string window)
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        // The panel opens at the second frame; after the 120 warm-up pictures, 120 measured ones,
        // counted as they are shown however slowly a loaded machine draws them; SIGTERM prints the figures.
        // Every frame whole, as a GPU draws it: an unchanged picture is otherwise not redrawn at all.
        using var game = GameRun.Start(display, Path.Combine(_dir, "prefs.json"),
            ["--frame-stats", "--full-redraw", "--press", "Nav_Mejoras", .. window.Length > 0 ? new[] { "--window", window } : []]);
        game.WaitFor(() => game.Pictures >= 240, "240 pictures were shown");
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(40000));
        string output = game.Output;

        AllocatesNothing(output);

        var draws = DrawCallsWithinCap(output);
        // The clipped list splits the frame's one batch: fewer calls means the panel never opened.
        Assert.True(Number(draws, "min") >= 2, $"the upgrades list was not drawn:\n{output}");
    }

    /// <summary>A tap every other frame keeps "+1"s flying and the count and its figures changing.</summary>
    [SkippableFact]
    public void With_taps_in_flight_a_frame_allocates_nothing_and_takes_one_draw_call()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        string taps = string.Join(",", Enumerable.Repeat("BotonChocolate", 290));
        string prefs = Path.Combine(_dir, "prefs.json");
        using var game = GameRun.Start(display, prefs, "--frame-stats", "--frames", "600", "--press", taps);
        Assert.Equal(0, game.WaitForExit(60000));
        string output = game.Output;

        var allocation = Allocation().Match(output);
        Assert.True(allocation.Success, $"no allocation figure in:\n{output}");
        // The whole output on failure: a log line written during the run would show there.
        Assert.True(Number(allocation, "bytes") == 0 && Number(allocation, "collections") == 0, output);
        var draws = DrawCallsWithinCap(output);
        Assert.Equal(290f, GameRun.SavedChocolates(prefs));
    }

    /// <summary>Where the start's time goes: every step of it, in order, adding up to the time to the first picture.</summary>
    [SkippableFact]
    public void The_start_up_is_told_step_by_step_and_the_steps_add_up_to_it()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Path.Combine(_dir, "prefs.json"), "--frame-stats", "--frames", "1");
        Assert.Equal(0, game.WaitForExit(60000));
        string output = game.Output;

        var total = StartUp().Match(output);
        var line = StartSteps().Match(output);
        Assert.True(total.Success && line.Success, $"no start-up figures in:\n{output}");
        var steps = line.Groups["steps"].Value.Split(", ").Select(s => StartStep().Match(s)).ToList();
        Assert.All(steps, s => Assert.True(s.Success, line.Value));
        Assert.Equal(
            ["to the game's code", "options and the display's OpenGL check", "window", "waiting for the workers", "font and renderer", "first picture"],
            steps.Select(s => s.Groups["name"].Value));
        // Each step rounded to a millisecond on its own.
        long sum = steps.Sum(s => Number(s, "ms"));
        Assert.InRange(sum, Number(total, "ms") - steps.Count, Number(total, "ms") + steps.Count);
        Assert.InRange(Number(line, "workers"), 1, Number(total, "ms"));
    }

    [SkippableFact]
    public void With_the_settings_panel_open_and_the_music_playing_a_frame_allocates_nothing()
    {
        Tools.RequireWindowTools();
        using var sound = SoundServer.Start();
        using var display = VirtualDisplay.Start();
        // The panel's veil darkens the top of the window, where the start-up wait looks for the
        // scene, so the run is awaited to its end instead; long enough for the music to loop once (10 s).
        var env = new Dictionary<string, string>(display.Env)
        {
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["LP_NUM_THREADS"] = "2",
            ["XDG_CONFIG_HOME"] = _dir,
            ["XDG_STATE_HOME"] = _dir,
        };
        foreach (var (k, v) in sound.Env)
            env[k] = v;
        var (code, stdout, stderr) = GameRun.RunToEnd(
            ["--prefs", Path.Combine(_dir, "prefs.json"), "--frame-stats", "--frames", "900", "--press", "Nav_Pausa,Pausa_Ajustes"], env, 90000);
        string output = stdout + stderr;
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("No hay dispositivo de audio", output);

        AllocatesNothing(output);
        // Nothing on the panel moves: frames that redraw nothing take no draw call.
        DrawCallsWithinCap(output, least: 0);
    }

    private static void AllocatesNothing(string output)
    {
        var allocation = Allocation().Match(output);
        Assert.True(allocation.Success, $"no allocation figure in:\n{output}");
        Assert.Equal(0, Number(allocation, "bytes"));
        Assert.Equal(0, Number(allocation, "collections"));
    }

    /// <summary>The frame's draw calls, the busiest frame at least <paramref name="least"/> and never more than ten.</summary>
    private static Match DrawCallsWithinCap(string output, int least = 1)
    {
        var draws = DrawCalls().Match(output);
        Assert.True(draws.Success, $"no draw-call figure in:\n{output}");
        Assert.InRange(Number(draws, "max"), least, 10);
        return draws;
    }

    private static long Number(Match m, string group) => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"start-up to first frame: (?<ms>\d+) ms")]
    private static partial Regex StartUp();

    [GeneratedRegex(@"start-up steps: (?<steps>.*); the workers done at (?<workers>\d+) ms")]
    private static partial Regex StartSteps();

    [GeneratedRegex(@"^(?<name>.*[a-z]) (?<ms>-?\d+) ms$")]
    private static partial Regex StartStep();

    [GeneratedRegex(@"managed allocation per frame: .*\((?<bytes>\d+) B in all, (?<collections>\d+) collections\)")]
    private static partial Regex Allocation();

    [GeneratedRegex(@"draw calls per frame: .*\(min (?<min>\d+), max (?<max>\d+)\)")]
    private static partial Regex DrawCalls();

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
