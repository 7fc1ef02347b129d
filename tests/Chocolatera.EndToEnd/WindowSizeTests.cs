using System.Globalization;
using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// Every size and state a desktop window goes through (grown, shrunk, maximised, full screen on
/// and off, fitted to a small screen, a scaled desktop): the game stays up, each picture has the
/// pixels of a copy that draws everything whole the plain way, put through the same steps on a
/// display of its own, and taps land where the chocolate is now and are saved.
/// </summary>
public sealed class WindowSizeTests : IDisposable
{
    private const float Saved = 5000;

    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-sizes-").FullName;

    /// <summary>A change to the window (null for none: the size it opened at) and the picture size it must lead to.</summary>
    private sealed record Step(string Name, Action<GameRun, VirtualDisplay>? Act, Func<(int W, int H), bool> Size);

    private sealed record Case(int ScreenW, int ScreenH, bool WindowManager, string[] Args, Step[] Steps, string? Resources = null);

    private static Step Opened(int w, int h) => new($"opened at {w}x{h}", null, s => s == (w, h));

    private static Step Key(string key, string name, Func<(int W, int H), bool> size) => new(name, (run, _) => run.Key(key), size);

    private static Step Resize(int w, int h) => new($"resized to {w}x{h}", (run, display) =>
        Tools.Run("xdotool", ["windowsize", "--sync", run.Window.ToString(CultureInfo.InvariantCulture), $"{w}", $"{h}"], display.Env),
        s => s == (w, h));

    private static readonly Func<(int W, int H), bool> Screen = s => s == (VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight);

    private static readonly Func<(int W, int H), bool> Default = s => s == (540, 960);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["grow"] = new(1280, 1024, false, [], [Opened(540, 960), Resize(1000, 1000)]),
        ["shrink"] = new(1280, 1024, false, [], [Opened(540, 960), Resize(300, 500)]),
        ["maximise and restore"] = new(1280, 1024, true, [],
        [
            Opened(540, 960),
            new("maximised", (run, display) => X11.ChangeState(display.Name, run.Window, true, "_NET_WM_STATE_MAXIMIZED_VERT", "_NET_WM_STATE_MAXIMIZED_HORZ"),
                s => s.W > 1200 && s.H > 960),
            new("restored", (run, display) => X11.ChangeState(display.Name, run.Window, false, "_NET_WM_STATE_MAXIMIZED_VERT", "_NET_WM_STATE_MAXIMIZED_HORZ"), Default),
        ]),
        ["F11 on and off"] = new(1280, 1024, false, [], [Opened(540, 960), Key("F11", "F11", Screen), Key("F11", "F11 again", Default)]),
        ["F11 on and off, window manager"] = new(1280, 1024, true, [], [Opened(540, 960), Key("F11", "F11", Screen), Key("F11", "F11 again", Default)]),
        ["Alt+Enter, window manager"] = new(1280, 1024, true, [], [Opened(540, 960), Key("alt+Return", "Alt+Enter", Screen), Key("alt+Return", "Alt+Enter again", Default)]),
        ["--fullscreen"] = new(1280, 1024, true, ["--fullscreen"], [new("opened full screen", null, Screen), Key("F11", "F11", Default)]),
        ["minimised and shown again"] = new(1280, 1024, true, [],
        [
            Opened(540, 960),
            new("shown again", (run, _) =>
            {
                run.Minimise();
                run.Restore();
            }, Default),
        ]),
        ["covered and shown again"] = new(1280, 1024, false, [],
        [
            Opened(540, 960),
            new("shown again", (run, _) => run.Uncover(run.Cover()), Default),
        ]),
        // Nothing tells the game to redraw what the other window hid but the X server's exposure.
        ["partly covered and shown again"] = new(1280, 1024, false, [],
        [
            Opened(540, 960),
            new("shown again", (run, display) =>
            {
                var (x, y, w, h) = run.Geometry;
                using (X11.CoverPart(display.Name, x + w / 4, y + h / 4, w / 2, h / 2))
                    run.WaitForFrame(run.Frame + 2);
            }, Default),
        ]),
        ["a 1280x720 screen"] = new(1280, 720, false, [], [Opened(369, 656)]),
        // Wider than tall: the landscape canvas, and a switch of layout at each crossing of the square.
        ["landscape, opened at 1280x720"] = new(1920, 1080, false, ["--window", "1280x720"], [Opened(1280, 720)]),
        ["portrait to landscape and back"] = new(1920, 1080, false, [], [Opened(540, 960), Resize(1600, 900), Resize(700, 900)]),
        ["landscape to portrait and back"] = new(1920, 1080, false, ["--window", "1280x720"], [Opened(1280, 720), Resize(600, 900), Resize(1440, 810)]),
        ["landscape, maximised under a window manager"] = new(1920, 1080, true, ["--window", "1280x720"],
        [
            Opened(1280, 720),
            new("maximised", (run, display) => X11.ChangeState(display.Name, run.Window, true, "_NET_WM_STATE_MAXIMIZED_VERT", "_NET_WM_STATE_MAXIMIZED_HORZ"),
                s => s.W > 1800 && s.H > 900),
        ]),
        ["a 3840x2160 screen at 2x"] = new(3840, 2160, false, [], [Opened(1080, 1920)], "Xft.dpi: 192"),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public void Every_window_size_draws_whole_and_takes_taps(string name)
    {
        Tools.RequireWindowTools();
        var c = Cases[name];
        using var gameDisplay = Display(c);
        using var plainDisplay = Display(c);
        using var game = Start(gameDisplay, "game", c.Args);
        using var plain = Start(plainDisplay, "plain", [.. c.Args, "--draw-everything"]);
        foreach (var step in c.Steps)
        {
            step.Act?.Invoke(game, gameDisplay);
            step.Act?.Invoke(plain, plainDisplay);
            var size = game.WaitForSize(step.Size, step.Name);
            plain.WaitForSize(size.W, size.H);
            // No button lit by the pointer's hover; the pictures of a few frames on are the settled ones.
            game.Park();
            plain.Park();
            game.WaitForFrame(game.Frame + 3);
            plain.WaitForFrame(plain.Frame + 3);
            string shot = $"size-{Slug(name)}-{Slug(step.Name)}";
            var ours = game.WindowShot(shot);
            var theirs = plain.WindowShot(shot + "-plain");
            double differ = GameRun.ChangedShare(ours, theirs);
            Assert.True(differ == 0, $"{name}, {step.Name} ({size.W}x{size.H}): {differ:P3} of the pixels differ from the plain drawing (pictures under TestResults/screenshots)");
        }

        var (_, _, width, height) = game.Geometry;
        var chocolate = new SceneMirror(GameRun.LayoutFor(width, height), (SaveKeys.Chocolates, Saved)).At("BotonChocolate");
        game.Tap(chocolate.X, chocolate.Y, 5);
        // Beside the canvas, where the bars are, a tap does nothing.
        var (canvasW, canvasH) = GameRun.CanvasFor(width, height);
        if (width * canvasH > height * canvasW * 1.2f)
            game.Tap(-60, chocolate.Y, 3);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(Saved + 5, GameRun.SavedChocolates(Path.Combine(_dir, "game", "prefs.json")));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_reopens_as_it_was_closed(bool windowManager)
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        if (windowManager)
            display.StartWindowManager();
        string prefs = Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, "again")).FullName, "prefs.json");
        var env = display.Env;
        using (var first = GameRun.Start(display, prefs))
        {
            string window = first.Window.ToString(CultureInfo.InvariantCulture);
            Tools.Run("xdotool", ["windowsize", "--sync", window, "700", "900"], env);
            first.WaitForSize(700, 900);
            Tools.Run("xdotool", ["windowmove", "--sync", window, "200", "40"], env);
            first.WaitForFrame(first.Frame + 10);
            var (x, y, _, _) = first.ReadGeometry();
            first.CloseWindow();
            Assert.Equal(0, first.WaitForExit());
            using var second = GameRun.Start(display, prefs);
            Assert.Equal((x, y, 700, 900), second.Geometry);

            // Closed full screen: opened so, and back to the size and place of before on F11.
            second.Key("F11");
            second.WaitForSize(VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight);
            second.Signal("TERM");
            Assert.Equal(0, second.WaitForExit());
        }
        using var third = GameRun.Start(display, prefs);
        third.WaitForSize(VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight);
        third.Key("F11");
        third.WaitForSize(700, 900);
    }

    /// <summary>A remembered place no monitor shows, or a file that is no such record: the window opens where the player can reach it.</summary>
    [SkippableTheory]
    [InlineData("""{"x": 5000, "y": -3000, "width": 700, "height": 900, "fullscreen": false}""", 700, 900, "no está en ninguna pantalla")]
    [InlineData("""{"x": 10, "y": 10, "width": 0, "height": 99999999999, "fullscreen": false}""", 540, 960, "está dañado")]
    [InlineData("\u0000garbage{", 540, 960, "está dañado")]
    public void A_place_off_screen_or_a_damaged_file_opens_on_screen(string file, int width, int height, string logged)
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        string folder = Directory.CreateDirectory(Path.Combine(_dir, "odd")).FullName;
        File.WriteAllText(Path.Combine(folder, "window.json"), file);
        using var game = GameRun.Start(display, Path.Combine(folder, "prefs.json"));
        var (x, y, w, h) = game.Geometry;
        Assert.Equal((width, height), (w, h));
        Assert.True(x >= 0 && y >= 0 && x + w <= VirtualDisplay.ScreenWidth && y + h <= VirtualDisplay.ScreenHeight, $"the window is at {x},{y}, off the screen");
        Assert.Contains(logged, game.Output);
    }

    /// <summary>
    /// Sizes a remembered window may hold but no one can use: the window opens within the screen
    /// and no smaller than usable, costs no more memory than a usual start, and only the size it
    /// had is written back.
    /// </summary>
    // Brought within the test's wide screen, a huge window is wider than tall, so the landscape canvas is fitted to it.
    [SkippableTheory]
    [InlineData(16384, 16384, 1280, 720)]
    [InlineData(4096, 4096, 1280, 720)]
    [InlineData(1, 1, 270, 480)]
    [InlineData(1, 900, 270, 900)]
    public void A_remembered_size_opens_usable_and_is_written_back_as_it_opened(int width, int height, int openW, int openH)
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        string folder = Directory.CreateDirectory(Path.Combine(_dir, $"remembered-{width}x{height}")).FullName;
        string file = Path.Combine(folder, "window.json");
        File.WriteAllText(file, $$"""{"x": 0, "y": 0, "width": {{width}}, "height": {{height}}, "fullscreen": false}""");
        using var game = GameRun.Start(display, Path.Combine(folder, "prefs.json"));
        game.WaitForFrame(game.Frame + 3);
        long peak = game.PeakMemory;
        Assert.Equal((openW, openH), (game.Geometry.Width, game.Geometry.Height));
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.True(peak < MaxPeakMemory, $"{width}x{height}: the game's peak memory was {peak / (1 << 20)} MiB");
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal((openW, openH), (written.RootElement.GetProperty("width").GetInt32(), written.RootElement.GetProperty("height").GetInt32()));
    }

    /// <summary>A usual start on the test screen peaks well under this (the 16384 x 16384 window of before took 2.27 GB).</summary>
    private const long MaxPeakMemory = 400L << 20;

    private static VirtualDisplay Display(Case c)
    {
        var display = VirtualDisplay.Start(c.ScreenW, c.ScreenH);
        try
        {
            if (c.Resources is { } resources)
                display.SetResources(resources);
            if (c.WindowManager)
                display.StartWindowManager();
            return display;
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    private GameRun Start(VirtualDisplay display, string name, string[] args)
    {
        // Each in a folder of its own: the window's file beside the save is not shared.
        string prefs = Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, name)).FullName, "prefs.json");
        File.WriteAllText(prefs, $"{{\"Chocolates\": {Saved}}}");
        return GameRun.Start(display, prefs, args);
    }

    private static string Slug(string text) => new([.. text.Select(ch => char.IsAsciiLetterOrDigit(ch) ? char.ToLowerInvariant(ch) : '-')]);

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
