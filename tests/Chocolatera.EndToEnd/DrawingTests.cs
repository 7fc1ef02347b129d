using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The host leaves out what an opaque card covers, clears plain rectangles instead of filling
/// them, draws shapes with a shader of its own and holds texts back to draw them together. None
/// of it may change a pixel: the game and a copy that draws everything the plain way are clicked
/// through the same screens side by side, and each picture is compared.
/// </summary>
public sealed class DrawingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-drawing-").FullName;

    [SkippableFact]
    public void Every_screen_has_the_pixels_of_the_plain_drawing()
    {
        Tools.RequireWindowTools();
        var scene = new SceneMirror((SaveKeys.Chocolates, 5000));
        using var plainDisplay = VirtualDisplay.Start();
        using var gameDisplay = VirtualDisplay.Start();
        using var plain = Start(plainDisplay, "plain", "--draw-everything");
        using var game = Start(gameDisplay, "game");

        (string Screen, string? Press)[] steps =
        [
            ("main-island", null),
            ("upgrades", "Nav_Mejoras"),
            ("world", "Nav_Mundo"),
            ("earth", "BotonTierra"),
            ("pause", "Nav_Pausa"),
            ("reset-question", "BotonBorrar"),
        ];
        byte[]? plainBefore = null, gameBefore = null;
        foreach (var (screen, press) in steps)
        {
            var at = press is null ? default : scene.Press(press);
            plainBefore = Settled(plain, plainBefore, press is null ? null : at, "drawing-plain-" + screen);
            gameBefore = Settled(game, gameBefore, press is null ? null : at, "drawing-" + screen);
            double differ = GameRun.ChangedShare(plainBefore, gameBefore);
            Assert.True(differ == 0, $"{screen}: {differ:P3} of the pixels differ from the plain drawing (pictures under TestResults/screenshots)");
        }

        plain.CloseWindow();
        game.CloseWindow();
        Assert.Equal(0, plain.WaitForExit());
        Assert.Equal(0, game.WaitForExit());
    }

    private GameRun Start(VirtualDisplay display, string name, params string[] extra)
    {
        string prefs = Path.Combine(_dir, name + ".json");
        File.WriteAllText(prefs, "{\"Chocolates\": 5000}");
        return GameRun.Start(display, prefs, extra);
    }

    /// <summary>
    /// Taps (unless it is the first picture), waits until the tap has changed the picture and two
    /// pictures in a row are the same: the panel is open and the button's pulse is over. A 5 ms tap
    /// can fall between two pointer polls of a busy machine and change nothing; it is tapped again.
    /// </summary>
    private static byte[] Settled(GameRun game, byte[]? before, (float X, float Y)? tap, string name)
    {
        byte[] last;
        if (before is null || tap is null)
        {
            last = game.WindowPixels();
        }
        else
        {
            for (int attempt = 1; ; attempt++)
            {
                game.Tap(tap.Value);
                try
                {
                    last = game.WaitForNewPicture(before, share: 0.01, attempt < 3 ? 5000 : 30000);
                    break;
                }
                catch (Xunit.Sdk.XunitException) when (attempt < 3)
                {
                }
            }
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            byte[] now = game.WindowPixels();
            if (GameRun.ChangedShare(last, now) == 0)
                return game.WindowShot(name);
            Assert.True(watch.ElapsedMilliseconds < 30000, $"{name}: the picture never settled");
            last = now;
        }
    }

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
