using Chocolatera.EndToEnd.Support;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The built game in a real window under Xvfb, tapped with real X pointer events: what a player
/// does, down to the file the save lands in.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private const float ChocolateX = 540, ChocolateY = 960;

    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-e2e-").FullName;

    public WindowTests(ITestOutputHelper output) => _out = output;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    [SkippableTheory]
    [InlineData("window close")]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("SIGHUP")]
    [InlineData("SIGQUIT")]
    [InlineData("SIGUSR1")]
    [InlineData("SIGUSR2")]
    public void Taps_are_saved_whichever_way_the_game_is_ended(string ending)
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);
        game.Tap(ChocolateX, ChocolateY, 5);
        End(game, ending);
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(5f, GameRun.SavedChocolates(Prefs));
    }

    [SkippableFact]
    public void The_count_is_kept_across_a_restart_and_drawn()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        using (var first = GameRun.Start(display, Prefs))
        {
            first.Tap(ChocolateX, ChocolateY, 5);
            first.CloseWindow();
            Assert.Equal(0, first.WaitForExit());
        }
        Assert.Equal(5f, GameRun.SavedChocolates(Prefs));

        using var second = GameRun.Start(display, Prefs);
        // Escape is no way out: the window stays and keeps counting.
        second.Key("Escape");
        second.Tap(ChocolateX, ChocolateY, 2);
        second.Settle();
        string shot = second.Screenshot("kept-across-restart");
        _out.WriteLine($"screenshot: {shot}");

        // The chocolate is drawn where the pointer found it, over the scene's light background.
        var chocolate = second.PixelAtCanvas(ChocolateX, ChocolateY);
        var background = second.PixelAtCanvas(60, 60);
        Assert.True(chocolate.R + chocolate.G + chocolate.B < 450, $"no chocolate at the canvas centre: {chocolate}");
        Assert.True(background.R + background.G + background.B > 600, $"no background at the canvas corner: {background}");

        second.Signal("TERM");
        Assert.Equal(0, second.WaitForExit());
        Assert.Equal(7f, GameRun.SavedChocolates(Prefs));
    }

    [SkippableFact]
    public void A_scene_change_puts_the_taps_on_disk_before_the_game_ends()
    {
        Tools.RequireWindowTools();
        var scene = new SceneMirror();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);
        game.Tap(ChocolateX, ChocolateY, 3);
        game.Tap(scene.Press("Nav_Pausa"));
        game.Tap(scene.Press("BotonMenu"));
        game.WaitFor(() => game.Saves >= 1, "the save at the change to the menu");
        Assert.Equal(3f, GameRun.SavedChocolates(Prefs));
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_save_is_turned_away()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);
        game.Tap(ChocolateX, ChocolateY, 2);
        var (code, _, stderr) = GameRun.RunToEnd(["--prefs", Prefs], display.Env);
        Assert.Equal(3, code);
        Assert.Contains("in use", stderr);
        game.Tap(ChocolateX, ChocolateY, 1);
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(3f, GameRun.SavedChocolates(Prefs));
    }

    [SkippableFact]
    public void Twenty_taps_of_five_milliseconds_all_count()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);
        // Pauses that are no multiple of a frame put the taps at every phase of the frame.
        game.Tap(ChocolateX, ChocolateY, 20, pauseSeconds: 0.023);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(20f, GameRun.SavedChocolates(Prefs));
    }

    /// <summary>
    /// A window of another shape than its canvas: a wide one (landscape, bars above and below)
    /// and a tall one (portrait, bars at the sides).
    /// </summary>
    [SkippableTheory]
    [InlineData(900, 700)]
    [InlineData(700, 900)]
    public void The_letterbox_maps_taps_in_a_window_of_another_shape(int width, int height)
    {
        Tools.RequireWindowTools();
        var layout = GameRun.LayoutFor(width, height);
        var chocolate = new SceneMirror(layout).Scene.Get("BotonChocolate").WorldRect;
        float y = chocolate.Y + chocolate.H / 2;
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs, "--window", $"{width}x{height}");
        // Just inside and just outside the chocolate's left edge, each tap once the press pulse,
        // which shrinks the chocolate, is over.
        game.Tap(chocolate.X + 10, y, 3, pauseSeconds: 0.3);
        game.Tap(chocolate.X - 20, y, 4, pauseSeconds: 0.3);
        // The bars beside the canvas stay bars: the island's shore, which reaches past the
        // canvas's edge, is not drawn into them.
        // (Their backdrop is dark chocolate squares on a darker ground.)
        var bar = layout == Chocolatera.Platform.Layout.Landscape ? game.PixelAtCanvas(420, 1123) : game.PixelAtCanvas(-60, 1123);
        Assert.True(bar is (0x24, 0x14, 0x0C) or (0x3A, 0x24, 0x18), $"the shore is drawn into the bar: {bar}");
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(3f, GameRun.SavedChocolates(Prefs));
    }

    /// <summary>
    /// A log line blocked on a full pipe used to hold the main thread: frames and saves stopped
    /// after about 60 KB of lines, and SIGTERM was never acted on.
    /// </summary>
    [SkippableFact]
    public void A_log_on_a_pipe_nobody_reads_stops_no_frame_and_no_save()
    {
        Tools.RequireWindowTools();
        // Each press of the web link logs its refused address, some 300 bytes a line: 500 fill a pipe twice over.
        File.WriteAllText(Path.Combine(_dir, "links.json"), "{\"web\":\"file:///" + new string('x', 400) + "\"}");
        var scene = new SceneMirror();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs, stderrRead: false);
        game.Tap(ChocolateX, ChocolateY, 1);
        game.Tap(scene.Press("Nav_Pausa"));
        game.Tap(scene.Press("BotonMenu"));
        var web = scene.At("Enlace_Web");
        game.Tap(web.X, web.Y, 500, pauseSeconds: 0.01);
        game.WaitForFrame(game.Frame + 60);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(1f, GameRun.SavedChocolates(Prefs));
    }

    /// <summary>With standard output closed the lines for the tests have nowhere to go: the game plays on without them.</summary>
    [SkippableFact]
    public void A_closed_standard_output_stops_no_game()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        File.WriteAllText(Prefs, "{\"Chocolates\":7}");
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-c", "exec \"$@\" >&-", "sh", "dotnet", GameRun.GameDll, "--prefs", Prefs, "--signals", "--frames", "120" })
            start.ArgumentList.Add(a);
        foreach (var (k, v) in GameRun.GameEnv(display, Prefs))
            start.Environment[k] = v;
        using var game = System.Diagnostics.Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(120_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }
        game.WaitForExit();
        _out.WriteLine(stderr.Result);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("Unhandled", stderr.Result);
        Assert.Equal(7f, GameRun.SavedChocolates(Prefs));
    }

    private static void End(GameRun game, string ending)
    {
        switch (ending)
        {
            case "window close":
                game.CloseWindow();
                break;
            case ['S', 'I', 'G', .. var name]:
                game.Signal(name);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ending), ending, null);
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
