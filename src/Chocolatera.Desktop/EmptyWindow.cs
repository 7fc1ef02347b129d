/*
 * Each pass of the loop clears the window to black, waits on the same pacer, presents and polls
 * input, so the figures hold the cost of a frame without scene, sound or save.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// An empty window paced and measured like the game: the floor that the game's own figures
/// are compared with.
/// </summary>
internal static class EmptyWindow
{
    public static int Run(HostOptions options)
    {
        if (!GameWindow.Open(options))
            return 4;
        var stats = options.FrameStats ? new FrameStats("empty window") : null;
        var input = new InputSampler(_ => { });
        var pacer = new FramePacer();
        long frames = 0;
        long previous = Stopwatch.GetTimestamp();
        while (true)
        {
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            input.Box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // Raylib batches its draws; they are sent to OpenGL here so that the fence started
            // next comes after them.
            Rlgl.DrawRenderBatchActive();
            RenderFence.Start();
            long rendering = 0;
            // Only a measured run waits here, before the pacer does, to time the rendering on its
            // own.
            if (stats is not null)
            {
                long before = Stopwatch.GetTimestamp();
                RenderFence.WaitForRendering();
                rendering = Stopwatch.GetTimestamp() - before;
            }
            long drawn = Stopwatch.GetTimestamp();
            pacer.Wait(input);
            long shown = Stopwatch.GetTimestamp();
            SceneRenderer.Present();
            input.Poll();
            long end = Stopwatch.GetTimestamp();
            frames++;
            if (frames == 1)
                stats?.FirstFrameShown();
            // The pacer's wait is left out of the second figure: 2 ms up to drawn, 12 waiting and
            // 1 presenting give 3. The last runs from end to end, wait included.
            stats?.Record(GC.GetAllocatedBytesForCurrentThread() - allocated, drawn - start + (end - shown), rendering, 0, end - previous);
            previous = end;
            if (input.CloseRequested || frames == options.Frames)
                break;
        }
        stats?.PrintIfPending();
        Raylib.CloseWindow();
        return 0;
    }
}
