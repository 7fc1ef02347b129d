/*
 * Parses the command line and runs one measuring tool, whose return value becomes the process's
 * exit code. The tool switches declared here are handed to HostOptions.Run together with a
 * callback, which receives the game's own options and the parse result. The callback sets the
 * renderer's thread choice first, then picks a single tool. ScreenBench also starts this program
 * again as a child process, so some of these switches are used by code as well as by people.
 */
using System.CommandLine;
using Chocolatera.Desktop;
using Chocolatera.Measure;
using Chocolatera.Measure.Taps;
using Chocolatera.Desktop.Startup;
using Chocolatera.Desktop.Drawing;
using Chocolatera.Desktop.Window;

EarlyStart.Run();

// The game's own options, and the tool to run with them.
var screens = new Option<bool>("--bench-screens") { Description = "Run every screen in turn and print what its frames cost" };
var resize = new Option<bool>("--bench-resize") { Description = "Time the frames before, at and after a few window resizes" };
var countPixels = new Option<bool>("--count-pixels") { Description = "With --bench-screens: count the pixels each frame fills" };
// ScreenBench passes this name as a literal to its child processes, for the start-up times and the
// plain yardstick, so a rename must be made there too.
var empty = new Option<bool>("--empty-window") { Description = "Show an empty window paced and measured like the game" };
var tapsAlone = new Option<bool>("--bench-taps") { Description = "Tap the game and the minimal clicker and print press to picture and press to sound: the screen bench's taps alone" };
var clicker = new Option<bool>("--clicker") { Description = "Show a minimal clicker, the yardstick of a tap's latency" };
var screen = new Option<string[]>("--screen")
{
    Description = "With --bench-screens: measure only this screen (again for more), beside the empty window and the floor",
    HelpName = "NAME",
};
var taps = new Option<int>("--taps")
{
    Description = "With --bench-screens or --bench-taps: tap the game and the minimal clicker this many times each, for press to picture and press to sound (0: no taps)",
    HelpName = "N",
    DefaultValueFactory = _ => TapLatency.DefaultTaps,
    CustomParser = r =>
    {
        string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // NumberStyles.None admits digits only, so "-5", "1,000" and the empty text all fail to
        // parse; n is never negative and only the upper bound needs a test: 100000 passes, 100001
        // is refused.
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n <= 100_000)
            return n;
        r.AddError($"--taps takes a whole number from 0 to 100000, not '{text}'.");
        return 0;
    },
};
var noTaps = new Option<bool>("--no-taps") { Description = "With --bench-screens: leave the taps out" };
var asFound = new Option<bool>("--threads-as-found")
{
    Description = "Leave the software renderer's thread count to the environment instead of the game's choice",
};
var xServer = new Option<int?>("--x-server-pid")
{
    Description = "With --bench-screens: the X server's process, when it is not found from $DISPLAY",
    HelpName = "PID",
};

return HostOptions.Run(args, "Chocolatera's measuring tools: each runs the game's own code in a window and prints what it costs.",
    [screens, tapsAlone, resize, countPixels, empty, clicker, screen, xServer, taps, noTaps, asFound],
    (options, result) =>
    {
        // Set before a tool is chosen, since the tools open their windows inside the calls below.
        RendererThreads.AsFound = result.GetValue(asFound);
        // The first match wins: --bench-screens with --bench-taps runs only the screen bench.
        // There --no-taps beats any --taps count by passing 0, while --bench-taps alone does not
        // look at --no-taps.
        return options.WriteIcons is { } icons ? IconFiles.Write(icons)
            : result.GetValue(screens) ? ScreenBench.Run(options, result.GetValue(countPixels), result.GetValue(screen) ?? [], result.GetValue(xServer),
                result.GetValue(noTaps) ? 0 : result.GetValue(taps))
            : result.GetValue(tapsAlone) ? TapBench.Print(options, result.GetValue(taps))
            : result.GetValue(resize) ? ResizeBench.Run(options)
            : result.GetValue(empty) ? EmptyWindow.Run(options)
            : result.GetValue(clicker) ? Clicker.Run()
            : NoTool();
    });

static int NoTool()
{
    Console.Error.WriteLine("Name a tool: --bench-screens, --bench-taps, --bench-resize, --empty-window or --clicker. See --help for the options.");
    return HostOptions.UsageError;
}
