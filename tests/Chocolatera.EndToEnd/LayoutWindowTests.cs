using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Chocolatera.Platform;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The two layouts in a real window: a window that changes shape across the square switches
/// layout with the open panel and its scroll kept, the chocolate beside the open upgrades panel
/// takes taps in landscape, and the purchase and Earth panels never outstay the world panel.
/// Every effect is read back from the save.
/// </summary>
public sealed class LayoutWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-layout-").FullName;

    /// <summary>Enough for two galaxies, the dearest kind, at any of their first prices.</summary>
    private const float Rich = 1e15f;

    [SkippableFact]
    public void A_resize_across_the_square_keeps_the_upgrades_panel_open_and_scrolled()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start(1920, 1080);
        var scene = new SceneMirror((SaveKeys.Chocolates, Rich));
        using var game = Start(display, "resize", Rich, "--window", "540x960");

        game.Tap(scene.Press("Nav_Mejoras"));
        game.Settle();
        // To the list's end: the last row, which no layout shows unscrolled.
        game.Wheel(scene.Wheel("ListaMejoras", 40), 40);

        Resize(display, game, 1600, 900);
        scene.SetLayout(Layout.Landscape);
        game.Settle();
        game.WindowShot("layout-resize-landscape");
        game.Tap(scene.Press("Fila_Galaxy_Contratar"));

        Resize(display, game, 700, 1000);
        scene.SetLayout(Layout.Portrait);
        game.Settle();
        game.WindowShot("layout-resize-portrait");
        game.Tap(scene.Press("Fila_Galaxy_Contratar"));

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(2, GameRun.Saved(Prefs("resize"), SaveKeys.Galaxy));
    }

    [SkippableFact]
    public void In_landscape_the_chocolate_beside_the_open_upgrades_panel_takes_taps_and_the_panel_its_hires()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start(1920, 1080);
        var scene = new SceneMirror(Layout.Landscape, (SaveKeys.Chocolates, 300));
        using var game = Start(display, "beside", 300, "--window", "1280x720");

        game.Tap(scene.Press("Nav_Mejoras"));
        game.Settle();
        game.Tap(scene.Press("Fila_T_Contratar"));
        var chocolate = scene.At("BotonChocolate");
        game.Tap(chocolate.X, chocolate.Y, 7);
        game.Tap(scene.Press("Fila_T_Contratar")); // still there: the taps left the panel open

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(2, GameRun.Saved(Prefs("beside"), SaveKeys.Trabajadores));
        // Two workers at 100, seven taps, and what the workers made meanwhile.
        Assert.InRange(GameRun.SavedChocolates(Prefs("beside")), 300 - 200 + 7 - 0.5, 300 - 200 + 7 + 60);
    }

    /// <summary>
    /// The Earth panel left by a tab, the purchase panel left by a tab and closed by Escape: each
    /// time the next "Mundo" shows the islands, so the island can be tapped and bought.
    /// </summary>
    [SkippableTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void The_purchase_and_earth_panels_close_with_the_world_panel_and_escape_answers_no(string window)
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start(1920, 1080);
        var size = window.Split('x').Select(int.Parse).ToArray();
        var scene = new SceneMirror(GameRun.LayoutFor(size[0], size[1]), (SaveKeys.Chocolates, 10));
        string name = "faults-" + window;
        using var game = Start(display, name, 10, "--window", window);

        foreach (var press in new[] { "Nav_Mundo", "BotonTierra", "Nav_Mejoras", "Nav_Mundo", "Isla22_Dibujo", "Nav_Inicio", "Nav_Mundo", "Isla22_Dibujo" })
        {
            game.Tap(scene.Press(press));
            game.Settle();
        }
        long before = game.Frame;
        game.Key("Escape");
        scene.Key(GameKey.Back);
        game.WaitForFrame(before + 1);
        game.Settle();
        game.Tap(scene.Press("Isla22_Dibujo"));
        game.Settle();
        game.Tap(scene.Press("Comprar_Si"));
        game.Settle();

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(10 - 2, GameRun.SavedChocolates(Prefs(name)), 0.5);
    }

    /// <summary>Resizes the window, moved first to the screen's corner so that all of it stays on the screen.</summary>
    private static void Resize(VirtualDisplay display, GameRun game, int w, int h)
    {
        string window = game.Window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tools.Run("xdotool", ["windowmove", "--sync", window, "0", "0"], display.Env);
        Tools.Run("xdotool", ["windowsize", "--sync", window, $"{w}", $"{h}"], display.Env);
        game.WaitForSize(w, h);
    }

    private string Prefs(string name) => Path.Combine(_dir, name, "prefs.json");

    private GameRun Start(VirtualDisplay display, string name, float chocolates, params string[] extra)
    {
        string prefs = Prefs(name);
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, $"{{\"Chocolates\": {chocolates.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");
        return GameRun.Start(display, prefs, extra);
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
