using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Chocolatera.Scenes;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>The real window played with the keyboard alone: xdotool's keys, no pointer at all.</summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-keys-").FullName;

    public KeyboardTests(ITestOutputHelper output) => _out = output;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>The tabs left to right, after the chocolate, and the card each opens.</summary>
    private static readonly (string Tab, string? Card)[] Tabs =
    [
        ("Nav_Mejoras", "PanelMejoras"),
        ("Nav_Mundo", "PanelMundo_Tarjeta"),
        ("Nav_Pausa", "PanelPausa_Tarjeta"),
        ("Nav_Opciones", "PanelOpciones_Tarjeta"),
        ("Nav_Evento", "PanelProximamente_Tarjeta"),
        ("Nav_Inicio", null),
    ];

    /// <summary>
    /// Tab to each tab of the bar and Enter opens its panel, whose header is then drawn where the
    /// scene data puts it; Escape closes it and the focus goes back to the tab. Then a worker is
    /// hired in the upgrades panel with Tab and Enter, and the save says so.
    /// </summary>
    [SkippableFact]
    public void Tab_and_Enter_open_every_tabs_panel_and_hire_a_worker_with_no_pointer()
    {
        Tools.RequireWindowTools();
        File.WriteAllText(Prefs, "{\"Chocolates\": 5000}");
        var mirror = new SceneMirror((SaveKeys.Chocolates, 5000));
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);
        var header = Palette.Main.Header;

        game.PressKeys("Tab"); // the chocolate
        (float X, float Y) last = default;
        foreach (var (tab, card) in Tabs)
        {
            game.PressKeys("Tab", "Return");
            mirror.Press(tab);
            if (card is null)
            {
                // The island alone: where the last card's header stood, the island shows again.
                var island = game.PixelAtCanvas(last.X, last.Y);
                Assert.False(Near(island, header), $"{tab}: a header is still drawn at {last}: {island}");
                continue;
            }
            var r = mirror.Scene.Get(card).WorldRect;
            // In the header band, clear of its title, its back arrow and a button at its end (Máx).
            last = (r.X + r.W - 60, r.Y + 8);
            var pixel = game.PixelAtCanvas(last.X, last.Y);
            _out.WriteLine($"{tab}: {pixel} at {last}");
            Assert.True(Near(pixel, header), $"{tab} opened no {card}: {pixel} at {last}, not {header}\n{game.Screenshot("keys-" + tab)}");
            game.PressKeys("Escape");
            mirror.Press("Nav_Inicio");
        }

        // From the house tab round to the upgrades tab, then down its list to the first row's hire.
        game.PressKeys("Tab", "Tab", "Return");
        // Past the header's Máx and four batch sizes, then the row's four and its own Máx.
        game.PressKeys([.. Enumerable.Repeat("Tab", 11)]);
        game.PressKeys("Return");
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(1f, GameRun.Saved(Prefs, SaveKeys.Trabajadores));
        Assert.InRange(GameRun.SavedChocolates(Prefs), 4900f, 4999f);
    }

    private static bool Near((int R, int G, int B) pixel, Chocolatera.Platform.Rgba colour) =>
        Math.Abs(pixel.R - colour.R) <= 8 && Math.Abs(pixel.G - colour.G) <= 8 && Math.Abs(pixel.B - colour.B) <= 8;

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
