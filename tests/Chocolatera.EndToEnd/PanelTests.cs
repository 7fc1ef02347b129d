using System.Diagnostics;
using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Chocolatera.Platform;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The panels of the built game opened with real clicks at the places the scene data gives
/// their buttons, and what they leave in the save.
/// </summary>
public sealed class PanelTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-panels-").FullName;

    public PanelTests(ITestOutputHelper output) => _out = output;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    [SkippableFact]
    public void A_worker_hired_in_the_upgrades_panel_is_paid_for_and_saved()
    {
        Tools.RequireWindowTools();
        File.WriteAllText(Prefs, "{\"Chocolates\": 5000}");
        var scene = new SceneMirror((SaveKeys.Chocolates, 5000));
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);

        game.Tap(scene.Press("Nav_Mejoras"));
        var since = Stopwatch.StartNew();
        game.Tap(scene.Press("Fila_T_Contratar"));
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        double seconds = since.Elapsed.TotalSeconds;

        // One batch of one worker at 100; then 2 / 100 of a chocolate a frame from it until the end.
        Assert.Equal(1f, GameRun.Saved(Prefs, SaveKeys.Trabajadores));
        float chocolates = GameRun.SavedChocolates(Prefs);
        Assert.InRange(chocolates, 4900.01f, 4900f + 0.02f * (float)(seconds * 60 + 10));
    }

    [SkippableFact]
    public void The_quit_button_of_the_pause_panel_ends_the_game_with_the_taps_saved()
    {
        Tools.RequireWindowTools();
        var scene = new SceneMirror();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);

        var chocolate = scene.At("BotonChocolate");
        game.Tap(chocolate.X, chocolate.Y, 3, pauseSeconds: 0.1);
        game.Tap(scene.Press("Nav_Pausa"));
        game.Tap(scene.Press("Pausa_Salir"));

        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(3f, GameRun.SavedChocolates(Prefs));
    }

    /// <summary>
    /// One run through every panel, a picture of each under TestResults/screenshots. Each click
    /// must change the picture, so that a click that opened nothing fails here. The second island
    /// and the purchase and reset panels have their pictures in <see cref="IslandAndResetTests"/>.
    /// </summary>
    [SkippableFact]
    public void Every_panel_opens_and_is_kept_as_a_picture()
    {
        Tools.RequireWindowTools();
        File.WriteAllText(Prefs, "{\"Chocolates\": 5000}");
        var scene = new SceneMirror((SaveKeys.Chocolates, 5000));
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);

        var list = scene.ListOf("ListaMejoras");
        (string Shot, Action Open)[] steps =
        [
            ("01-main-island", () => { }),
            ("02-upgrades", () => game.Tap(scene.Press("Nav_Mejoras"))),
            ("03-upgrades-bottom", () =>
            {
                int notches = (int)MathF.Ceiling(list.MaxOffset / Game.WheelStep) + 2;
                game.Wheel(scene.Wheel("ListaMejoras", notches), notches);
                Assert.Equal(list.MaxOffset, list.Offset);
            }),
            ("03b-upgrades-x100", () => game.Tap(scene.Press("Lote_x100"))),
            ("04-world", () => game.Tap(scene.Press("Nav_Mundo"))),
            ("05-earth", () => game.Tap(scene.Press("BotonTierra"))),
            ("06-pause", () => game.Tap(scene.Press("Nav_Pausa"))),
            ("06b-settings", () => game.Tap(scene.Press("Pausa_Ajustes"))),
            ("07-options", () => game.Tap(scene.Press("Nav_Opciones"))),
            ("08-coming-soon", () => game.Tap(scene.Press("Nav_Evento"))),
            ("09-menu", () =>
            {
                game.Tap(scene.Press("Nav_Pausa"));
                game.Settle();
                game.Tap(scene.Press("BotonMenu"));
                Assert.Equal(Chocolatera.Scenes.MenuScene.BuildIndex, scene.Scene.BuildIndex);
            }),
        ];

        byte[]? previous = null;
        foreach (var (shot, open) in steps)
        {
            open();
            game.Park();
            game.Settle();
            byte[] pixels = game.WindowShot(shot);
            _out.WriteLine($"{shot}.png");
            if (previous is not null)
            {
                double changed = ChangedShare(previous, pixels);
                Assert.True(changed > 0.02, $"{shot}: only {changed:P1} of the window changed; the click opened nothing");
            }
            previous = pixels;
        }

        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>The share of pixels that differ between two pictures of the same window.</summary>
    private static double ChangedShare(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int changed = 0;
        for (int i = 0; i + 2 < a.Length; i += 3)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
                changed++;
        return changed / (a.Length / 3.0);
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
