using System.Diagnostics;
using System.Globalization;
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
using Chocolatera.Desktop.Window;

namespace Chocolatera.Measure;

/// <summary>
/// What a new window size costs: the main island with producers at work (the count changes
/// every frame) is drawn at one size, the window is resized, and the frames before, the first
/// picture at the new size and the frames after are timed, each with its pixels waited for, and
/// their pixels counted.
/// </summary>
internal static class ResizeBench
{
    private const int Frames = 120;

    /// <summary>
    /// The first entry is the opening size and each later one a resize, so five entries give four
    /// table rows. Neighbours must differ, or the wait for the new size ends at once and the row
    /// times no resize.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1000, 1000), (540, 960), (300, 500), (540, 960)];

    public static int Run(HostOptions options)
    {
        using var display = DisplayCheck.Open();
        if (display.Problem is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }
        var log = new MemoryLog();
        // Replaces any window size in the options, so the first row really starts from Sizes[0].
        if (!GameWindow.Open(options with { Window = new WindowSize(Sizes[0].W, Sizes[0].H) }, display, log))
            return 4;
        var glyphs = FontLoader.Rasterise();
        var font = FontLoader.Upload(glyphs, log);
        try
        {
            // Declared inside the try, so it is disposed before the finally block unloads its font
            // and closes the window.
            using var renderer = new SceneRenderer(font, glyphs?.WhiteCorner ?? false, log, partial: !options.FullRedraw);
            var pixels = PixelCounter.Create();
            renderer.Pixels = pixels;
            var game = new Game(new GameServices(GameScenes.Catalog(), new MemoryPreferences(
                [new(SaveKeys.Chocolates, 5000), new(SaveKeys.Trabajadores, 25), new(SaveKeys.Bots, 10)]),
                log, new NoShell(), new SilentAudio(), LinkSettings.Defaults));
            game.SceneChanged += _ => renderer.OnSceneChanged();
            game.Start(MainScene.BuildIndex);
            var input = new InputSampler(game.Enqueue);
            var pacer = new FramePacer();
            var c = CultureInfo.InvariantCulture;
            Console.Out.WriteLine($"Resizes, {(renderer.Partial ? "partial redraw" : "whole frames")}; frame ms with its pixels waited for / pixels filled in window areas:");
            Console.Out.WriteLine();
            Console.Out.WriteLine("| Resize | Before (mean of 120) | First picture at the new size | The next 120 (mean) |");
            Console.Out.WriteLine("|---|---|---|---|");
            var before = Measure(game, renderer, pixels, input, pacer, Frames);
            for (int i = 1; i < Sizes.Length; i++)
            {
                var (w, h) = Sizes[i];
                Raylib.SetWindowSize(w, h);
                // The new size reaches the window layer with the X server's answer, a frame or so later.
                while (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
                {
                    // The result is dropped: these frames only keep input polled and a close
                    // request noticed while the size is pending.
                    Measure(game, renderer, pixels, input, pacer, 1);
                    if (input.CloseRequested)
                        return 0;
                }
                // A single frame, so the cost of the change is not averaged away.
                var first = Measure(game, renderer, pixels, input, pacer, 1);
                var after = Measure(game, renderer, pixels, input, pacer, Frames);
                Console.Out.WriteLine(string.Create(c,
                    $"| {Sizes[i - 1].W}x{Sizes[i - 1].H} to {w}x{h} | {before.Ms:0.00} ms / {before.Pixels:0.00} | {first.Ms:0.00} ms / {first.Pixels:0.00} | {after.Ms:0.00} ms / {after.Pixels:0.00} |"));
                // The settled frames at this size become the next row's starting figures.
                before = after;
            }
        }
        finally
        {
            if (!FontLoader.IsDefault(font))
                Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        foreach (var line in log.Lines)
            Console.Error.WriteLine(line);
        return 0;
    }

    /// <summary>Runs frames and returns their mean time and pixels filled (in window areas).</summary>
    private static (double Ms, double Pixels) Measure(Game game, SceneRenderer renderer, PixelCounter? counter, InputSampler input, FramePacer pacer, int frames)
    {
        long ticks = 0;
        double pixels = 0;
        for (int n = 0; n < frames; n++)
        {
            pacer.Due();
            long start = Stopwatch.GetTimestamp();
            game.Frame();
            input.Poll();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // The layout of the window's shape, as the game takes it, before the next frame.
            if (w > 0 && h > 0)
                game.SetLayout(Layouts.For(w, h));
            var box = Letterbox.Fit(w, h, game.Canvas);
            input.Box = box;
            renderer.Draw(game, box);
            RenderFence.WaitForRendering();
            renderer.Present();
            ticks += Stopwatch.GetTimestamp() - start;
            long filled = (counter?.Read() ?? 0) + renderer.LastClearedPixels;
            pixels += filled / (double)Math.Max(1, w * h);
            pacer.Wait(input);
        }
        return (ticks * 1000.0 / Stopwatch.Frequency / frames, pixels / frames);
    }
}
