using System.Diagnostics;
using Chocolatera.Desktop;
using Chocolatera.Platform;
using Raylib_cs;
using Chocolatera.Desktop.Startup;
using Chocolatera.Desktop.Drawing;
using Chocolatera.Desktop.Frames;
using Chocolatera.Desktop.Input;
using Chocolatera.Desktop.Window;

namespace Chocolatera.Measure;

/// <summary>
/// An empty window paced and measured like the game: the floor that the game's own figures
/// are compared with.
/// </summary>
internal static class EmptyWindow
{
    public static int Run(HostOptions options)
    {
        using var display = DisplayCheck.Open();
        if (display.Problem is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }
        if (!GameWindow.Open(options, display))
            return 4;
        var stats = options.FrameStats ? new FrameStats("empty window") : null;
        // The server's word on presses, as the game has it: the wait sleeps as the game's does.
        using var raw = RawButtons.Open(new MemoryLog());
        var input = new InputSampler(_ => { }, raw);
        var pacer = new FramePacer();
        var presenter = new FramePresenter(pacer, input, stats);
        while (true)
        {
            pacer.Wait(input);
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            input.Box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Poll();
            int due = pacer.Due();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive();
            RenderFence.Start();
            presenter.Show(start, allocated, 0, due);
            if (input.CloseRequested || presenter.Shown == options.Frames)
                break;
        }
        stats?.PrintIfPending();
        Raylib.CloseWindow();
        return 0;
    }
}
