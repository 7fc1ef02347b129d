using System.Diagnostics;
using System.Globalization;
using System.Text;
using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Desktop;
using Raylib_cs;
using Chocolatera.Desktop.Drawing;
using Chocolatera.Desktop.Frames;
using Chocolatera.Desktop.Input;
using Chocolatera.Desktop.Startup;
using Chocolatera.Desktop.OS;
using Chocolatera.Desktop.Testing;
using Chocolatera.Desktop.Window;
using Chocolatera.Measure.Taps;

namespace Chocolatera.Measure;

/// <summary>
/// Runs every screen in turn in one window, next to a window that only clears itself and the
/// game's loop that draws and shows nothing (the floor), and prints per screen what a frame
/// costs: its time with the pixels waited for, the renderer's part of it, pictures shown and
/// processor time in ordinary play, the X server's processor time over the same span, and
/// (when asked) the pixels filled. Three rounds; the table gives min / median / max over them.
/// Start-up is timed on ten fresh processes of the game (its own program, beside this one) and
/// ten empty windows, taken in turns; then the game and the minimal clicker are tapped
/// (<see cref="TapBench"/>) before this one's window opens.
/// </summary>
internal static class ScreenBench
{
    public const int Rounds = 3;

    /// <summary>Fresh processes of each kind for the start-up: it varies by tens of milliseconds from one to the next.</summary>
    private const int StartUps = 10;

    /// <summary>Frames after opening a screen before it is measured: presses, slides and the first texts.</summary>
    private const int SettleFrames = 90;

    /// <summary>Frames timed with each frame's pixels waited for.</summary>
    private const int TimedFrames = 180;

    /// <summary>Seconds of ordinary play (nothing waited for) for the picture rate and the processor time.</summary>
    private const int PlayedFrames = 300;

    /// <summary>A game some minutes in: producers at work, so the count goes up all the time.</summary>
    private static readonly KeyValuePair<string, float>[] Producing =
    [
        new(SaveKeys.Chocolates, 5000),
        new(SaveKeys.Trabajadores, 25),
        new(SaveKeys.Bots, 10),
        new(SaveKeys.Mangas, 5),
    ];

    /// <summary>A game far on: a hundred of every kind, so every crowd of the island stands there, five figures each.</summary>
    private static readonly KeyValuePair<string, float>[] EveryKind =
        [new(SaveKeys.Chocolates, 5000), .. SaveKeys.GameKeys.Where(k => k != SaveKeys.Chocolates).Select(k => new KeyValuePair<string, float>(k, 100))];

    // The two yardsticks come first, always measured.
    private const int EmptyRow = 0, FloorRow = 1;

    private static readonly (string Name, string? Presses, KeyValuePair<string, float>[]? Save)[] Screens =
    [
        ("empty window", null, null),
        // A new game's main island, its frames paced, its input read, nothing drawn or shown.
        ("floor", "", null),
        ("main island", "", null),
        ("main island, producing", "", Producing),
        ("main island, every kind owned", "", EveryKind),
        // Ordinary play: the count, the chocolates a second and the "+1"s change all the time.
        ("main island, tapped", string.Join(',', Enumerable.Repeat("BotonChocolate", (SettleFrames + TimedFrames + PlayedFrames) / 2)), null),
        // A brisk player's pace: four taps every 30 frames, 8 a second.
        ("main island, tapped 8 times a second", string.Join(',', Enumerable.Repeat("BotonChocolate,-,-,-,BotonChocolate,-,-,-,BotonChocolate,-,-,-,BotonChocolate,-,-", (SettleFrames + TimedFrames + PlayedFrames) / 30 + 1)), null),
        ("upgrades panel", "Nav_Mejoras", null),
        ("upgrades panel, producing", "Nav_Mejoras", Producing),
        // The list moving a notch down and up again, every other frame.
        ("upgrades list scrolled", "Nav_Mejoras," + string.Join(',', Enumerable.Repeat("wheel-down:ListaMejoras,wheel-up:ListaMejoras", (SettleFrames + TimedFrames + PlayedFrames) / 4)), null),
        ("world panel", "Nav_Mundo", null),
        ("Earth panel", "Nav_Mundo,BotonTierra", null),
        ("Earth panel, producing", "Nav_Mundo,BotonTierra", Producing),
        ("pause panel", "Nav_Pausa", null),
        ("pause panel, producing", "Nav_Pausa", Producing),
        ("settings panel", "Nav_Pausa,Pausa_Ajustes", null),
        ("options panel", "Nav_Opciones", null),
        ("coming-soon panel", "Nav_Evento", null),
        ("island purchase", "Nav_Mundo,Isla22_Dibujo", null),
        ("reset question", "Nav_Pausa,BotonBorrar", null),
        ("menu", "Nav_Pausa,BotonMenu", null),
    ];

    private sealed class Figures
    {
        public readonly List<double> FrameMs = [], RendererMs = [], Pictures = [], Pixels = [], Cpu = [], XCpu = [], Allocated = [], DrawCalls = [];
    }

    private static RawButtons? _raw;

    /// <summary>The screens of that name, or all when none is named; the empty window and the floor always.</summary>
    private static int[]? Chosen(IReadOnlyList<string> names)
    {
        if (names.Count == 0)
            return [.. Enumerable.Range(0, Screens.Length)];
        var unknown = names.Where(n => !Screens.Any(s => s.Name == n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"No screen is called {string.Join(", ", unknown.Select(n => $"'{n}'"))}. The screens: {string.Join("; ", Screens.Select(s => s.Name))}.");
            return null;
        }
        return [.. Enumerable.Range(0, Screens.Length).Where(i => i is EmptyRow or FloorRow || names.Contains(Screens[i].Name))];
    }

    public static int Run(HostOptions options, bool countPixels, IReadOnlyList<string> only, int? xServerPid, int taps)
    {
        if (Chosen(only) is not { } chosen)
            return HostOptions.UsageError;
        using var display = DisplayCheck.Open();
        if (display.Problem is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }
        var xServer = XServerCpu.Find(xServerPid);
        if (xServer is not null)
            Console.Error.WriteLine($"X server: process {xServer.Pid}");
        var startup = TimeStartUps(options);
        string tapped = taps > 0 ? TapBench.Run(options, taps).Text : "";
        var log = new MemoryLog();
        if (!GameWindow.Open(options, display, log))
            return 4;
        // The server's word on presses, as the game has it: the wait sleeps as the game's does.
        using var raw = _raw = RawButtons.Open(log);
        var glyphs = FontLoader.Rasterise();
        var font = FontLoader.Upload(glyphs, log);
        var plain = new Figures();
        var results = new Figures[Screens.Length];
        for (int i = 0; i < results.Length; i++)
            results[i] = new Figures();
        try
        {
            using var renderer = new SceneRenderer(font, glyphs?.WhiteCorner ?? false, log, partial: !options.FullRedraw);
            PixelCounter? pixels = null;
            if (countPixels)
            {
                renderer.Pixels = pixels = PixelCounter.Create();
                if (pixels is null)
                    Console.Error.WriteLine("This GL has no occlusion queries: pixels are not counted.");
            }
            for (int round = 1; round <= Rounds; round++)
            {
                if (PlainEmptyWindow(options, xServer, plain) is { } p)
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round}, plain empty window: CPU {p.Cpu:0.0}%, X server {p.XCpu:0.0}%, load {LoadAverage()}"));
                foreach (int s in chosen)
                {
                    var (name, presses, save) = Screens[s];
                    if (!Measure(renderer, pixels, xServer, presses, save, s == FloorRow, results[s], out bool closed, out double loops) || closed)
                        return closed ? 0 : 1;
                    var f = results[s];
                    string x = f.XCpu.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $", X server {f.XCpu[^1]:0.0}%") : "";
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round}, {name}: frame {f.FrameMs[^1]:0.00} ms, renderer {f.RendererMs[^1]:0.00} ms, {f.Pictures[^1]:0.0} pictures/s, {loops:0.0} loops/s, CPU {f.Cpu[^1]:0.0}%{x}, load {LoadAverage()}"));
                }
            }
        }
        finally
        {
            if (!FontLoader.IsDefault(font))
                Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        Console.Out.Write(Table(results, chosen, startup, countPixels, plain));
        if (tapped.Length > 0)
        {
            Console.Out.WriteLine();
            Console.Out.Write(tapped);
        }
        foreach (var line in log.Lines)
            Console.Error.WriteLine(line);
        return 0;
    }

    /// <summary>
    /// One screen: settle, then timed frames, then ordinary play. False when the screen could not
    /// be opened. The floor runs the game's frames and reads its input like the game, and draws
    /// and shows nothing.
    /// </summary>
    private static bool Measure(SceneRenderer renderer, PixelCounter? counter, XServerCpu? xServer, string? presses, KeyValuePair<string, float>[]? save,
        bool floor, Figures into, out bool closed, out double loops)
    {
        closed = false;
        loops = 0;
        var log = new MemoryLog();
        Game? game = null;
        var input = new InputSampler(e => game?.Enqueue(e), _raw);
        if (presses is not null)
        {
            game = new Game(new GameServices(GameScenes.Catalog(), save is null ? new MemoryPreferences() : new MemoryPreferences(save), log, new NoShell(), new SilentAudio(), LinkSettings.Defaults));
            game.SceneChanged += _ => renderer.OnSceneChanged();
            renderer.OnSceneChanged();
            // The layout of the window's shape, as the game takes it.
            game.SetLayout(Layouts.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            game.Start(MainScene.BuildIndex);
        }
        var scripted = string.IsNullOrEmpty(presses) ? null
            : new ScriptedPresses(presses.Split(',', StringSplitOptions.RemoveEmptyEntries), log);
        var timed = new Recorder(TimedFrames);
        var pacer = new FramePacer();
        // The empty window shows its pictures the plain way, by a swap.
        var shows = game is null ? null : renderer;
        var settling = new FramePresenter(pacer, input, null, shows);
        var timing = new FramePresenter(pacer, input, timed, shows);
        var playing = new FramePresenter(pacer, input, null, shows);
        long frames = 0;
        long filled = 0;
        long playStart = 0;
        TimeSpan cpuStart = default;
        double? xStart = null;
        long pictures = 0, playAllocated = 0, floorPrevious = 0;
        for (int n = 0; n < SettleFrames + TimedFrames + PlayedFrames; n++)
        {
            if (n == SettleFrames + TimedFrames)
            {
                playStart = Stopwatch.GetTimestamp();
                cpuStart = ProcessorTime();
                xStart = xServer?.Seconds();
            }
            // As the game's loop: asleep first, then the input, the frames, the drawing, and the picture shown at once.
            pacer.Wait(input);
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), game?.Canvas ?? Layouts.PortraitCanvas);
            input.Box = box;
            input.Poll();
            int due = pacer.Due();
            int calls = 0;
            if (game is not null)
            {
                for (int i = 0; i < due; i++)
                {
                    game.Frame();
                    frames++;
                    scripted?.AfterFrame(game, frames);
                }
                if (floor)
                {
                    FloorFrame(input, n >= SettleFrames && n < SettleFrames + TimedFrames ? timed : null, start, allocated, due, ref floorPrevious);
                    if (n >= SettleFrames + TimedFrames)
                        playAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
                    if (input.CloseRequested)
                    {
                        closed = true;
                        return true;
                    }
                    continue;
                }
                renderer.Draw(game, box);
                calls = renderer.LastDrawCalls;
            }
            else
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                counter?.Begin();
                Rlgl.DrawRenderBatchActive();
                counter?.End();
                RenderFence.Start();
            }
            var presenter = n < SettleFrames ? settling : n < SettleFrames + TimedFrames ? timing : playing;
            presenter.Show(start, allocated, calls, due);
            if (presenter == timing && counter is not null)
                filled += counter.Read() + (game is null ? (long)Raylib.GetScreenWidth() * Raylib.GetScreenHeight() : renderer.LastClearedPixels);
            if (presenter == playing)
            {
                pictures += presenter.LastShown ? 1 : 0;
                playAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
            if (input.CloseRequested)
            {
                closed = true;
                return true;
            }
        }
        double seconds = (Stopwatch.GetTimestamp() - playStart) / (double)Stopwatch.Frequency;
        double? xEnd = xServer?.Seconds();
        loops = PlayedFrames / seconds;
        double area = Math.Max(1, Raylib.GetScreenWidth() * Raylib.GetScreenHeight());
        into.FrameMs.Add(timed.MeanBusyMs);
        into.RendererMs.Add(timed.MeanRenderingMs);
        into.DrawCalls.Add(timed.MeanDrawCalls);
        into.Allocated.Add((timed.Allocated + playAllocated) / (double)(TimedFrames + PlayedFrames));
        into.Pictures.Add(pictures / seconds);
        into.Pixels.Add(filled / (double)TimedFrames / area);
        into.Cpu.Add((ProcessorTime() - cpuStart).TotalSeconds / seconds * 100);
        if (xStart is { } x0 && xEnd is { } x1)
            into.XCpu.Add((x1 - x0) / seconds * 100);
        foreach (var line in log.Lines)
        {
            if (line.StartsWith("--press", StringComparison.Ordinal))
            {
                Console.Error.WriteLine(line);
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The rest of a frame that draws nothing: input read as a shown one's, but no picture. Its
    /// busy time is the frame's own work, the sleep before it left out.
    /// </summary>
    private static void FloorFrame(InputSampler input, Recorder? timed, long start, long allocated, int due, ref long previous)
    {
        input.Poll();
        long end = Stopwatch.GetTimestamp();
        timed?.Record(GC.GetAllocatedBytesForCurrentThread() - allocated, end - start, 0, 0, 0, previous == 0 ? 0 : end - previous, due);
        previous = end;
    }

    private static string LoadAverage()
    {
        try
        {
            return OperatingSystem.IsLinux() ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "-";
        }
        catch (IOException)
        {
            return "-";
        }
    }

    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Start-up to the first frame of the game and of the empty window, each on fresh processes, taken in turns.</summary>
    private static (List<double> Game, List<double> Empty) TimeStartUps(HostOptions options)
    {
        var game = new List<double>();
        var empty = new List<double>();
        string dir = Directory.CreateTempSubdirectory("chocolatera-bench-").FullName;
        try
        {
            for (int i = 0; i < StartUps; i++)
            {
                if (FirstFrameMs(options, dir, false) is { } e)
                    empty.Add(e);
                if (FirstFrameMs(options, dir, true) is { } g)
                    game.Add(g);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return (game, empty);
    }

    /// <summary>
    /// The yardstick as any program would stand: an empty window in another process, the
    /// renderer's threads left as the environment has them (a thread a core when unset), its
    /// processor time and the X server's over the same seconds while this one's window rests.
    /// </summary>
    private static (double Cpu, double XCpu)? PlainEmptyWindow(HostOptions options, XServerCpu? xServer, Figures into)
    {
        var start = Processes.Beside(typeof(ScreenBench).Assembly.GetName().Name!);
        if (start is null)
            return null;
        string dir = Directory.CreateTempSubdirectory("chocolatera-plain-").FullName;
        foreach (var a in new[] { "--empty-window", "--threads-as-found", "--frames", "600", "--prefs", Path.Combine(dir, "prefs.json") })
            start.ArgumentList.Add(a);
        if (options.Window is { } w)
        {
            start.ArgumentList.Add("--window");
            start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{w.Width}x{w.Height}"));
        }
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        try
        {
            using var child = Process.Start(start);
            if (child is null)
                return null;
            child.OutputDataReceived += (_, _) => { };
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            var cpu = XServerCpu.Find(child.Id);
            // Its start and first second left out, then five seconds of its 60 pictures a second.
            Thread.Sleep(2500);
            double? c0 = cpu?.Seconds(), x0 = xServer?.Seconds();
            long t0 = Stopwatch.GetTimestamp();
            Thread.Sleep(5000);
            double? c1 = cpu?.Seconds(), x1 = xServer?.Seconds();
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            if (!child.WaitForExit(60_000))
                child.Kill(entireProcessTree: true);
            if (c0 is not { } a0 || c1 is not { } a1)
                return null;
            double game = (a1 - a0) / seconds * 100;
            into.Cpu.Add(game);
            double x = x0 is { } b0 && x1 is { } b1 ? (b1 - b0) / seconds * 100 : double.NaN;
            if (double.IsFinite(x))
                into.XCpu.Add(x);
            return (game, x);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double? FirstFrameMs(HostOptions options, string dir, bool game)
    {
        // The game from its own program beside this one; the empty window from this one.
        var start = Processes.Beside(game ? "Chocolatera.Desktop" : typeof(ScreenBench).Assembly.GetName().Name!);
        if (start is null)
            return null;
        foreach (var a in new[] { "--frames", "1", "--frame-stats", "--prefs", Path.Combine(dir, "prefs.json") })
            start.ArgumentList.Add(a);
        if (options.Window is { } w)
        {
            start.ArgumentList.Add("--window");
            start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{w.Width}x{w.Height}"));
        }
        if (!game)
            start.ArgumentList.Add("--empty-window");
        if (ChildProcess.Run(start, TimeSpan.FromMinutes(2)) is not (_, var output))
            return null;
        const string marker = "start-up to first frame: ";
        int at = output.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
            return null;
        var rest = output.AsSpan(at + marker.Length);
        int space = rest.IndexOf(' ');
        return double.TryParse(space < 0 ? rest : rest[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) ? ms : null;
    }

    private static string Table(Figures[] results, int[] chosen, (List<double> Game, List<double> Empty) startup, bool pixels, Figures plain)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var empty = results[EmptyRow];
        var floor = results[FloorRow];
        sb.AppendLine(string.Create(c,
            $"Screens, {Rounds} rounds, min / median / max over the rounds (x empty, x floor: medians against the empty window's and the floor's; X server: the process serving the display, over the same span as the game's CPU):"));
        sb.AppendLine();
        sb.Append("| Screen | Frame ms | x empty | x floor | of which renderer ms | Pictures/s | CPU % of a core | x empty | x floor | X server CPU % of a core | x empty |");
        if (pixels)
            sb.Append(" Pixels filled per frame (window areas, the clear included) |");
        sb.AppendLine(" Draw calls | Allocated per frame |");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|");
        if (pixels)
            sb.Append("---|");
        sb.AppendLine("---|---|");
        foreach (int s in chosen)
        {
            var f = results[s];
            sb.Append(c, $"| {Screens[s].Name} | {Spread(f.FrameMs, "0.00")} | {Ratio(f.FrameMs, empty.FrameMs)} | {Ratio(f.FrameMs, floor.FrameMs)} | {Spread(f.RendererMs, "0.0")} | {Spread(f.Pictures, "0")} | {Spread(f.Cpu, "0.0")} | {Ratio(f.Cpu, empty.Cpu)} | {Ratio(f.Cpu, floor.Cpu)} | {Spread(f.XCpu, "0.0")} | {Ratio(f.XCpu, empty.XCpu)} |");
            if (pixels)
                sb.Append(c, $" {Spread(f.Pixels, "0.00")} |");
            sb.AppendLine(string.Create(c, $" {Median(f.DrawCalls):0.#} | {f.Allocated.Max():0.#} B |"));
        }
        sb.AppendLine();
        if (plain.Cpu.Count > 0)
        {
            sb.AppendLine(string.Create(c,
                $"A plain empty window, in a process of its own with the renderer's threads as the environment has them (LP_NUM_THREADS {(Environment.GetEnvironmentVariable(RendererThreads.Variable) is { } v ? $"={v}" : "unset")}): CPU {Spread(plain.Cpu, "0.0")} % of a core, X server {Spread(plain.XCpu, "0.0")} %. Every screen's CPU against it (medians):"));
            sb.AppendLine();
            sb.AppendLine("| Screen | CPU x plain empty window |");
            sb.AppendLine("|---|---|");
            foreach (int s in chosen)
                sb.AppendLine(string.Create(c, $"| {Screens[s].Name} | {Ratio(results[s].Cpu, plain.Cpu)} |"));
            sb.AppendLine();
        }
        if (startup.Game.Count > 0 && startup.Empty.Count > 0)
        {
            sb.AppendLine(string.Create(c,
                $"Start-up to first frame: game {Spread(startup.Game, "0")} ms, empty window {Spread(startup.Empty, "0")} ms, x {Median(startup.Game) / Median(startup.Empty):0.00}"));
        }
        return sb.ToString();
    }

    private static string Ratio(List<double> v, List<double> of)
    {
        double r = Median(v) / Median(of);
        return double.IsFinite(r) ? r.ToString(r < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture) : "-";
    }

    private static string Spread(List<double> v, string format)
    {
        var c = CultureInfo.InvariantCulture;
        return v.Count == 0 ? "-" : $"{v.Min().ToString(format, c)} / {Median(v).ToString(format, c)} / {v.Max().ToString(format, c)}";
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0)
            return double.NaN;
        var sorted = v.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>A timed run of frames, each waited for to its last pixel.</summary>
    private sealed class Recorder(int frames) : IFrameRecorder
    {
        private long _busy, _rendering, _draws;
        private int _count;

        public long Allocated { get; private set; }

        public double MeanBusyMs => _busy * 1000.0 / Stopwatch.Frequency / Math.Max(1, _count);

        public double MeanRenderingMs => _rendering * 1000.0 / Stopwatch.Frequency / Math.Max(1, _count);

        public double MeanDrawCalls => _draws / (double)Math.Max(1, _count);

        public void FirstFrameShown()
        {
        }

        public void Record(long allocated, long busyTicks, long renderingTicks, long showingTicks, int drawCalls, long intervalTicks, int gameFrames)
        {
            if (_count == frames)
                return;
            Allocated += allocated;
            _busy += busyTicks;
            _rendering += renderingTicks;
            _draws += drawCalls;
            _count++;
        }
    }
}
