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
    /// Taps (unless it is the first picture), waits until the game has handled the tap and shown
    /// the frames after it (the panel is open and the button's pulse is over), checks that the tap
    /// changed the picture, and keeps it.
    /// </summary>
    private static byte[] Settled(GameRun game, byte[]? before, (float X, float Y)? tap, string name)
    {
        if (before is not null && tap is not null)
            game.Tap(tap.Value);
        game.Settle();
        byte[] shot = game.WindowShot(name);
        if (before is not null && tap is not null)
        {
            double changed = GameRun.ChangedShare(before, shot);
            Assert.True(changed >= 0.01, $"{name}: the tap changed only {changed:P1} of the window");
        }
        return shot;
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
