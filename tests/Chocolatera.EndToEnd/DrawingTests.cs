using System.Globalization;
using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Chocolatera.Presentation;
using Chocolatera.Screens;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The host leaves out what an opaque card covers, clears plain rectangles instead of filling
/// them, draws shapes with a shader of its own, holds texts back to draw them together and, on a
/// software renderer, redraws only what changed since the last picture. None of it may change a
/// pixel: the game and a copy that draws everything the plain way, every frame whole, are clicked
/// through the same screens side by side, and each picture is compared.
/// </summary>
public sealed class DrawingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-drawing-").FullName;

    /// <param name="window">The window's size: the default portrait one, or a wide one, in landscape.</param>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("1280x720")]
    public void Every_screen_has_the_pixels_of_the_plain_drawing(string window)
    {
        Tools.RequireWindowTools();
        string[] size = window.Length > 0 ? ["--window", window] : [];
        var layout = window.Length > 0 ? Chocolatera.Platform.Layout.Landscape : Chocolatera.Platform.Layout.Portrait;
        var scene = new SceneMirror(layout, (SaveKeys.Chocolates, 5000));
        using var plainDisplay = VirtualDisplay.Start();
        using var gameDisplay = VirtualDisplay.Start();
        using var plain = Start(plainDisplay, "plain" + window, [.. size, "--draw-everything"]);
        using var game = Start(gameDisplay, "game" + window, size);

        // Small changes (a tap's count and its "+1" flown off) as well as panels opening and closing.
        (string Screen, string? Press, double MinChange, int Frames)[] steps =
        [
            ("main-island", null, 0, 0),
            ("tapped", "BotonChocolate", 1e-6, FloatingNumbers.Frames),
            ("upgrades", "Nav_Mejoras", 0.01, 0),
            ("upgrades-closed", "FlechaMejoras", 0.01, 0),
            ("world", "Nav_Mundo", 0.01, 0),
            ("earth", "BotonTierra", 0.01, 0),
            ("pause", "Nav_Pausa", 0.01, 0),
            ("reset-question", "BotonBorrar", 0.01, 0),
            ("reset-declined", "Confirmar_No", 0.01, 0),
            ("settings", "Pausa_Ajustes", 0.01, 0),
            ("options", "Nav_Opciones", 0.01, 0),
            ("coming-soon", "Nav_Evento", 0.01, 0),
            // The world tab shows the islands again, the Earth put back on the way.
            ("world-again", "Nav_Mundo", 0.01, 0),
            ("earth-again", "BotonTierra", 0.01, 0),
            ("world-after-earth", "FlechaTierra", 0.01, 0),
            ("purchase", "Isla22_Dibujo", 0.01, 0),
            ("pause-again", "Nav_Pausa", 0.01, 0),
            ("menu", "BotonMenu", 0.01, 0),
        ];
        byte[]? plainBefore = null, gameBefore = null;
        foreach (var (screen, press, minChange, frames) in steps)
        {
            var at = press is null ? default : scene.Press(press);
            plainBefore = Settled(plain, plainBefore, press is null ? null : at, "drawing-plain-" + screen + window, minChange, frames);
            gameBefore = Settled(game, gameBefore, press is null ? null : at, "drawing-" + screen + window, minChange, frames);
            SamePixels(plainBefore, gameBefore, screen, "the plain drawing");
        }

        CloseBoth(plain, game);
    }

    /// <summary>
    /// The keyboard's focus ring as it moves along the tabs, into a panel and back, and as a tap
    /// hides it: each picture has the plain drawing's pixels, so wherever the ring was is redrawn.
    /// </summary>
    [SkippableFact]
    public void The_focus_ring_moving_with_the_keys_has_the_pixels_of_the_plain_drawing()
    {
        Tools.RequireWindowTools();
        var scene = new SceneMirror();
        using var plainDisplay = VirtualDisplay.Start();
        using var gameDisplay = VirtualDisplay.Start();
        using var plain = Start(plainDisplay, "plain", "--draw-everything");
        using var game = Start(gameDisplay, "game");
        var runs = new[] { plain, game };

        (string Screen, string[] Keys, string? Tap)[] steps =
        [
            ("ring-chocolate", ["Tab"], null),
            ("ring-tab", ["Tab", "Tab", "Tab"], null),
            ("ring-panel", ["Return"], null),
            ("ring-in-panel", ["Tab", "Tab"], null),
            ("ring-back", ["Escape"], null),
            ("ring-hidden", [], "BotonChocolate"),
            ("ring-again", ["shift+Tab"], null),
        ];
        foreach (var (screen, keys, tap) in steps)
        {
            var at = tap is null ? default : scene.At(tap);
            var shots = new List<byte[]>();
            foreach (var run in runs)
            {
                if (tap is not null)
                {
                    run.Tap(at);
                    run.Settle();
                    run.WaitForFrame(run.Frame + FloatingNumbers.Frames);
                }
                else
                {
                    run.PressKeys(keys);
                }
                shots.Add(run.WindowShot($"drawing-{(run == plain ? "plain-" : "")}{screen}"));
            }
            SamePixels(shots[0], shots[1], screen, "the plain drawing");
        }

        CloseBoth(plain, game);
    }

    /// <summary>
    /// A window resized draws the chocolate's texture anew: its picture has the pixels of a game
    /// that opened at that size, before and after both are tapped as often. The texture is drawn
    /// once for each look (plain, lit by the pointer, held down) and size, not again at each tap
    /// or each step of the pulse; the backdrop's picture, once for each size.
    /// </summary>
    [SkippableFact]
    public void The_chocolate_resized_has_the_pixels_of_one_opened_at_that_size_and_taps_draw_it_no_more()
    {
        Tools.RequireWindowTools();
        using var resizedDisplay = VirtualDisplay.Start();
        using var openedDisplay = VirtualDisplay.Start();
        using var resized = Start(resizedDisplay, "resized");
        using var opened = Start(openedDisplay, "opened", "--window", "720x800");
        var runs = new[] { resized, opened };
        var at = new SceneMirror((SaveKeys.Chocolates, 5000)).At("BotonChocolate");

        // The pointer away first, so that the look drawn before the resize is the one shown after it.
        resized.Park();
        resized.WaitForFrame(resized.Frame + 3);
        Tools.Run("xdotool", ["windowsize", "--sync", resized.Window.ToString(CultureInfo.InvariantCulture), "720", "800"], resizedDisplay.Env);
        foreach (var (step, tap) in new[] { ("resized", false), ("tapped", true) })
        {
            var shots = new List<byte[]>();
            foreach (var run in runs)
            {
                run.WaitForSize(720, 800);
                if (tap)
                {
                    run.Tap(at.X, at.Y, 6);
                    run.Settle();
                }
                run.Park();
                run.WaitForFrame(run.Frame + FloatingNumbers.Frames);
                shots.Add(run.WindowShot($"texture-{step}-{(run == resized ? "resized" : "opened")}"));
            }
            SamePixels(shots[0], shots[1], step, "a game opened at 720x800");
        }

        CloseBoth(resized, opened);
        // At most the three looks at each size: 6 taps, each a pulse of 12 steps, drew it no more.
        int resizedDrawn = TexturesDrawn(resized.Output), openedDrawn = TexturesDrawn(opened.Output);
        Assert.True(resizedDrawn is >= 2 and <= 6, $"the resized game drew the chocolate's texture {resizedDrawn} times:\n{resized.Output}");
        Assert.True(openedDrawn is >= 1 and <= 3, $"the game opened at 720x800 drew the chocolate's texture {openedDrawn} times:\n{opened.Output}");
        // The backdrop's picture likewise: once for each size, not at each tap.
        Assert.InRange(Count(resized.Output, "Fondo se dibuja en una imagen"), 1, 2);
        Assert.Equal(1, Count(opened.Output, "Fondo se dibuja en una imagen"));
    }

    private static void SamePixels(byte[] first, byte[] second, string what, string against)
    {
        double differ = GameRun.ChangedShare(first, second);
        Assert.True(differ == 0, $"{what}: {differ:P3} of the pixels differ from {against} (pictures under TestResults/screenshots)");
    }

    private static void CloseBoth(GameRun first, GameRun second)
    {
        first.CloseWindow();
        second.CloseWindow();
        Assert.Equal(0, first.WaitForExit());
        Assert.Equal(0, second.WaitForExit());
    }

    private static int TexturesDrawn(string output) => Count(output, "BotonChocolate se dibuja en una textura");

    private static int Count(string output, string line) => output.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>
    /// Workers and bots hired in the panel: the workers' crowd gains a figure, the bots arrive with
    /// their burst, and the crowds take turns at hopping. Once they all stand still again the
    /// island has the plain drawing's pixels, so whatever the hops and the burst spoilt was
    /// redrawn.
    /// </summary>
    [SkippableFact]
    public void The_islands_figures_after_hires_have_the_pixels_of_the_plain_drawing()
    {
        Tools.RequireWindowTools();
        // The count stays on "500 K" for minutes at what these producers make.
        const string save = "{\"Chocolates\": 505000, \"Trabajadores\": 9}";
        var scene = new SceneMirror((SaveKeys.Chocolates, 505000), (SaveKeys.Trabajadores, 9));
        using var plainDisplay = VirtualDisplay.Start();
        using var gameDisplay = VirtualDisplay.Start();
        using var plain = StartWith(plainDisplay, "plain", save, "--draw-everything");
        using var game = StartWith(gameDisplay, "game", save);
        var runs = new[] { plain, game };

        byte[] before = AtRest(game, "figures-before");
        Assert.Equal(0, GameRun.ChangedShare(AtRest(plain, "figures-plain-before"), before));
        foreach (var press in new[] { "Nav_Mejoras", "Fila_T_Contratar", "Fila_B_Contratar", "FlechaMejoras" })
        {
            var at = scene.Press(press);
            foreach (var run in runs)
            {
                run.Tap(at);
                run.Settle();
            }
        }
        Assert.True(scene.Scene.Get("Figura_T_1").activeSelf && scene.Scene.Get("Figura_B_0").activeSelf, "the hires did not reach a new tier");
        // The burst, then each crowd's turn at hopping.
        foreach (var run in runs)
            run.WaitForFrame(run.Frame + IslandFigures.FlourishFrames + 2 * IslandFigures.Cycle + 10);

        byte[] after = AtRest(game, "figures-after");
        double differ = GameRun.ChangedShare(AtRest(plain, "figures-plain-after"), after);
        Assert.True(differ == 0, $"{differ:P3} of the pixels differ from the plain drawing (pictures under TestResults/screenshots)");
        Assert.True(GameRun.ChangedShare(before, after) > 0.001, "no figure came onto the island");

        CloseBoth(plain, game);
    }

    /// <summary>
    /// A panel at rest shows no picture: for a second of game frames nothing at all is drawn into
    /// the window, as the X server itself counts. A tap then shows its change at once, in the
    /// first picture after it is handled.
    /// </summary>
    [SkippableFact]
    public void A_screen_at_rest_shows_no_picture_until_a_tap()
    {
        Tools.RequireWindowTools();
        var scene = new SceneMirror((SaveKeys.Chocolates, 5000));
        using var display = VirtualDisplay.Start();
        using var game = Start(display, "rest");
        game.Tap(scene.Press("Nav_Pausa"));
        game.Park();
        game.WaitForRest(10);
        using var drawings = new X11.Drawings(display.Name, game.Window);
        byte[] before = game.WindowShot("rest-before");
        long pictures = game.Pictures, drawn = drawings.Count, from = game.Frame;
        game.WaitForFrame(from + 60);
        Assert.True(game.Pictures == pictures, $"{game.Pictures - pictures} pictures shown in the frames {from + 1} to {game.Frame} of a panel at rest");
        Assert.True(drawings.Count == drawn, $"the X server drew {drawings.Count - drawn} times into the window of a panel at rest");

        game.Tap(scene.Press("Pausa_Ajustes"));
        // The frame that handled the tap, or the scene's first if the tap changed scenes, is shown:
        // no frame in between shows nothing.
        long at = game.PressedAt;
        long first = game.PicturesAfter(at - 1).DefaultIfEmpty(long.MaxValue).Min();
        var idle = game.UnchangedAfter(at - 1).Where(f => f < first).ToArray();
        Assert.True(first != long.MaxValue && idle.Length == 0,
            $"the tap handled by frame {at} was first shown in frame {first}, after the frames {string.Join(", ", idle)} showed nothing");
        game.Settle();
        Assert.True(drawings.Count > drawn, "the tap's pictures never reached the window");
        double changed = GameRun.ChangedShare(before, game.WindowShot("rest-tapped"));
        Assert.True(changed > 0.01, $"the tap changed only {changed:P3} of the window");

        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>Two pictures in a row alike: the crowds stand still between two hops.</summary>
    private static byte[] AtRest(GameRun game, string name)
    {
        // Three alike pictures a few frames apart: two shots within one slow frame, or either
        // side of a hop's top, can be alike while a crowd is in the air.
        byte[] last = game.WindowShot(name);
        int alike = 0;
        for (int i = 0; i < 30; i++)
        {
            game.WaitForFrame(game.Frame + 3);
            byte[] now = game.WindowShot(name);
            alike = GameRun.ChangedShare(last, now) == 0 ? alike + 1 : 0;
            if (alike == 2)
                return now;
            last = now;
        }
        Assert.Fail($"{name}: the island never stood still for two pictures");
        return last;
    }

    private GameRun Start(VirtualDisplay display, string name, params string[] extra) =>
        StartWith(display, name, "{\"Chocolates\": 5000}", extra);

    private GameRun StartWith(VirtualDisplay display, string name, string save, params string[] extra)
    {
        string prefs = Path.Combine(_dir, name + ".json");
        File.WriteAllText(prefs, save);
        return GameRun.Start(display, prefs, extra);
    }

    /// <summary>
    /// Taps (unless it is the first picture), waits until the game has handled the tap and shown
    /// the frames after it (the panel is open, the button's pulse and any <paramref name="frames"/>
    /// more are over), checks that the tap changed at least <paramref name="minChange"/> of the
    /// picture, and keeps it.
    /// </summary>
    private static byte[] Settled(GameRun game, byte[]? before, (float X, float Y)? tap, string name, double minChange, int frames)
    {
        if (before is not null && tap is not null)
            game.Tap(tap.Value);
        game.Settle();
        if (frames > 0)
            game.WaitForFrame(game.Frame + frames);
        byte[] shot = game.WindowShot(name);
        if (before is not null && tap is not null)
        {
            double changed = GameRun.ChangedShare(before, shot);
            Assert.True(changed >= minChange, $"{name}: the tap changed only {changed:P4} of the window");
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
