using System.Globalization;
using Raylib_cs;

namespace Chocolatera.Measure;

/// <summary>
/// The yardstick of a tap's latency: a minimal clicker, a window in the plainest raylib way that
/// counts presses of the left button and draws its counter every frame at 60 a second. It prints
/// "ready" once its first frame is shown and ends when its window is closed.
/// </summary>
internal static class Clicker
{
    public const string Title = "Clicker";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, Title);
        if (!Raylib.IsWindowReady())
            return 4;
        Raylib.SetTargetFPS(60);
        long count = 0;
        bool ready = false;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
                count++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBrown);
            string text = count.ToString(CultureInfo.InvariantCulture);
            int width = Raylib.MeasureText(text, 120);
            Raylib.DrawText(text, (540 - width) / 2, 420, 120, Color.RayWhite);
            Raylib.EndDrawing();
            if (!ready)
            {
                ready = true;
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
