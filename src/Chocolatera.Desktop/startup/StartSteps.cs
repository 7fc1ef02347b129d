using System.Diagnostics;
using System.Globalization;

namespace Chocolatera.Desktop.Startup;

/// <summary>
/// When each step of the start ended, told by <c>--frame-stats</c> beside the time to the first
/// picture, so that a change to the start shows where it moved the time. Recording is a clock
/// read per step, on every start.
/// </summary>
internal static class StartSteps
{
    public enum Step
    {
        /// <summary>The game's own code begins: the system has made the process and the runtime is up.</summary>
        Main,

        /// <summary>The options read, the display opened and an OpenGL context made and thrown away.</summary>
        Checked,

        /// <summary>The window exists (hidden).</summary>
        Window,

        /// <summary>The workers' part is in hand: the save, the log, the font's glyphs, the sounds, the first scene.</summary>
        Prepared,

        /// <summary>The font and the renderer on the GPU, the loop about to run its first turn.</summary>
        Loop,
    }

    private static readonly string[] Names = ["to the game's code", "options and the display's OpenGL check", "window", "waiting for the workers", "font and renderer", "first picture"];
    private static readonly long[] At = new long[Names.Length];
    private static long _workersDone;

    /// <summary>The first time only: a measuring tool's second window counts from the first.</summary>
    public static void Reached(Step step) => Interlocked.CompareExchange(ref At[(int)step], Stopwatch.GetTimestamp(), 0);

    /// <summary>The workers finished what the first frame needs (on a worker thread).</summary>
    public static void WorkersDone() => Interlocked.CompareExchange(ref _workersDone, Stopwatch.GetTimestamp(), 0);

    /// <summary>
    /// The steps' lengths up to the first picture, just shown, each from the end of the step
    /// before (the first from <paramref name="processStart"/>); steps a host did not take are left out.
    /// The names hold no comma: the package's bench splits the line at them.
    /// </summary>
    public static string Described(DateTime processStart)
    {
        At[^1] = Stopwatch.GetTimestamp();
        var now = DateTime.Now;
        double Ms(long ticks) => ticks == 0 ? double.NaN : (now - processStart).TotalMilliseconds - (At[^1] - ticks) * 1000.0 / Stopwatch.Frequency;
        var parts = new List<string>();
        double previous = 0;
        for (int i = 0; i < At.Length; i++)
        {
            double end = Ms(At[i]);
            if (double.IsNaN(end))
                continue;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Names[i]} {end - previous:0} ms"));
            previous = end;
        }
        string workers = _workersDone == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"; the workers done at {Ms(_workersDone):0} ms");
        return string.Join(", ", parts) + workers;
    }
}
