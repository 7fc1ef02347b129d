/*
 * Starts the measuring program as a separate dotnet process and judges it by exit code and printed
 * text. Each test passes its arguments and environment to Run, which returns the code and both
 * output streams. The help and usage test needs no display, while the two measuring tests first
 * require their tools and then start a virtual display whose environment the program gets. A
 * temporary folder, new for each test, holds any save path and is deleted afterwards.
 */
using System.Diagnostics;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>The measuring tools' own program: it takes the game's options beside its own, and its tools still run.</summary>
public sealed class MeasureToolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-measure-").FullName;

    private static string ToolDll => Path.Combine(AppContext.BaseDirectory, "Chocolatera.Measure.dll");

    [Fact]
    public void Its_help_lists_its_tools_and_the_game_s_options_and_without_a_tool_it_is_a_usage_error()
    {
        // The empty DISPLAY replaces any inherited one, so help and the usage errors below must
        // come without an X display.
        var (code, stdout, _) = Run(["--help"], new Dictionary<string, string> { ["DISPLAY"] = "" });
        Assert.Equal(0, code);
        foreach (var option in new[] { "--bench-screens", "--bench-taps", "--taps", "--no-taps", "--bench-resize", "--count-pixels", "--empty-window", "--prefs", "--window", "--press", "--signals" })
            Assert.Contains(option, stdout);

        (code, _, string stderr) = Run(["--prefs", Path.Combine(_dir, "prefs.json")], new Dictionary<string, string> { ["DISPLAY"] = "" });
        Assert.Equal(2, code);
        Assert.Contains("--bench-screens", stderr);
        // The refused run was given a save path in this folder, so an empty folder shows that it
        // wrote nothing there.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));

        (code, _, stderr) = Run(["--bench-taps", "--taps", "-1"], new Dictionary<string, string> { ["DISPLAY"] = "" });
        Assert.Equal(2, code);
        Assert.Contains("--taps takes a whole number", stderr);
    }

    [SkippableFact]
    public void Its_taps_time_the_game_and_the_clicker_seen_and_heard()
    {
        Tools.RequireWindowTools();
        SoundServer.RequireTools();
        using var display = VirtualDisplay.Start();
        var env = new Dictionary<string, string>(display.Env) { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["LP_NUM_THREADS"] = "2" };
        var (code, stdout, stderr) = Run(["--bench-taps", "--taps", "3"], env);
        Assert.True(code == 0, $"exit code {code}:\n{stdout}{stderr}");
        // Matches three figures with one unit, such as "1.2 / 3.4 / 5.6 ms".
        const string ms = @"[0-9.]+ / [0-9.]+ / [0-9.]+ ms";
        Assert.Matches($@"\| the game \| {ms} \| {ms} \|", stdout);
        // The clicker's second column must be a dash, where the game's row must have figures.
        Assert.Matches($@"\| the minimal clicker \| {ms} \| - \|", stdout);
        Assert.Matches(@"\| the game x the clicker \| [0-9.]+ / [0-9.]+ / [0-9.]+ \|", stdout);
        Assert.DoesNotContain("not measured", stdout);
    }

    [SkippableFact]
    public void The_empty_window_runs_its_frames_and_prints_its_figures()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        var env = new Dictionary<string, string>(display.Env) { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["LP_NUM_THREADS"] = "2" };
        var (code, stdout, stderr) = Run(["--empty-window", "--frames", "150", "--frame-stats", "--prefs", Path.Combine(_dir, "prefs.json")], env);
        Assert.True(code == 0, $"exit code {code}:\n{stdout}{stderr}");
        Assert.Contains("start-up to first frame", stdout);
        // It plays no game: no save is made.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")));
    }

    /// <summary>
    /// The given variables are laid over the inherited environment, so those not named keep the
    /// test process's values. A run past 120 s is killed with its children and fails the test.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> args, IDictionary<string, string> env)
    {
        Assert.True(File.Exists(ToolDll), $"the measuring tools are not built at {ToolDll}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ToolDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both streams are read while the program runs: a full pipe that nobody empties would
        // block it until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the measuring program did not end within 120 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
