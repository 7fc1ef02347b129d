using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>What a desktop player expects of the window: it fits the screen, and the keyboard works.</summary>
public sealed class DesktopMannersTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-desktop-").FullName;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// A window asked larger than the screen opens fitted to it, in the canvas's proportions, and
    /// the log says so; its navigation bar is in reach. Space taps the chocolate, but not through
    /// the upgrades panel; Escape closes the panel, and quits nothing.
    /// </summary>
    [SkippableFact]
    public void A_too_large_window_is_fitted_to_the_screen_and_the_keys_tap_and_close()
    {
        Tools.RequireWindowTools();
        var scene = new SceneMirror();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs, "--window", "2000x3000");

        var (x, y, w, h) = game.Geometry;
        Assert.True(w <= VirtualDisplay.ScreenWidth && h < VirtualDisplay.ScreenHeight, $"window {w}x{h} at {x},{y}");
        Assert.True(x >= 0 && y >= 0, $"window at {x},{y}");
        Assert.InRange(h / (double)w, 1920 / 1080.0 - 0.01, 1920 / 1080.0 + 0.01);
        Assert.Contains("no cabe en la pantalla", game.Output);

        // Keys come through raylib's queue of presses, which a busy machine does not lose, in the
        // order they were sent; the tap is waited for, so that the keys after it find the panel open.
        // Back to back, so that one poll of the input may find both presses.
        game.QuickKeys("space", "Return");
        game.Tap(scene.Press("Nav_Mejoras"));
        game.WaitForPresses(1);
        game.Settle();
        game.Key("space"); // the panel covers the chocolate
        game.Key("Escape");
        game.Key("space");
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(3f, GameRun.SavedChocolates(Prefs));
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
