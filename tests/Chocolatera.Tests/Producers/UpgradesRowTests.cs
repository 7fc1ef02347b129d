/*
 * Plays the upgrades panel through a headless game and checks what each row buys, stores and
 * shows. Each test builds its own host, opens the panel with Nav_Mejoras, sets the chocolates
 * straight on CrearChocolate and clicks buttons by scene name. Labels and fades are read after a
 * further Step, since they follow the state frame by frame. Rows and FirstPrices feed the two
 * theories, and Faded is the shared reading of a dimmed button.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Producers;

/// <summary>The real upgrades panel: every row's hire button reaches its own producer.</summary>
public class UpgradesRowTests
{
    /// <summary>
    /// Scene index, row prefix and save key. Scene 0 is tried with all fourteen kinds, scene 1 with
    /// the first and last.
    /// </summary>
    public static TheoryData<int, string, string> Rows => new()
    {
        { 0, "T", SaveKeys.Trabajadores }, { 0, "B", SaveKeys.Bots }, { 0, "M", SaveKeys.Mangas },
        { 0, "F", SaveKeys.Fabrica }, { 0, "R", SaveKeys.Cohetes }, { 0, "Mine", SaveKeys.Minas },
        { 0, "Lab", SaveKeys.Labs }, { 0, "Sat", SaveKeys.Sat }, { 0, "Ovni", SaveKeys.Ovni },
        { 0, "ADN", SaveKeys.ADN }, { 0, "Pir", SaveKeys.Pir }, { 0, "Temp", SaveKeys.Temp },
        { 0, "Alien", SaveKeys.Alien }, { 0, "Galaxy", SaveKeys.Galaxy },
        { 1, "T", SaveKeys.Trabajadores }, { 1, "Galaxy", SaveKeys.Galaxy },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_click_on_a_rows_hire_button_hires_one_unit_of_its_kind(int scene, string prefix, string key)
    {
        var host = new HeadlessHost(scene: scene).Step();
        // Covers even the dearest first unit, Galaxy's at 1e13, so one amount serves every row;
        // from a count of 0 it still buys just one.
        host.Behaviour<CrearChocolate>().Chocolates = 1e15f;
        host.Click("Nav_Mejoras").Step();

        UpgradesList.ScrollTo(host, $"Fila_{prefix}_Contratar");

        host.Click($"Fila_{prefix}_Contratar");
        // The default of -1 tells a key that was never written from a stored count of 0.
        Assert.Equal(1f, host.Prefs.GetFloat(key, -1));
        host.Step();
        Assert.Equal("1", host.TextOf($"Fila_{prefix}_Unidades"));
    }

    [Fact]
    public void Hired_producers_grow_the_count_and_survive_a_restart()
    {
        var prefs = new MemoryPreferences();
        var host = new HeadlessHost(prefs).Step();
        host.Behaviour<CrearChocolate>().Chocolates = 1000;
        host.Click("Nav_Mejoras").Click("Lote_x10").Click("Fila_T_Contratar");
        // Ten units at 100 each, then the press's frame already produced 10 x 2 / 100.
        Assert.Equal(0.2f, host.Behaviour<CrearChocolate>().Chocolates, 0.0001f);
        // A hundred frames at 0.2 add 20 to the 0.2 already there; the wider tolerance takes up
        // the rounding of the repeated sums.
        host.Step(100);
        Assert.Equal(20.2f, host.Behaviour<CrearChocolate>().Chocolates, 0.01f);

        // The same preferences under a new host act as the restart: only what was stored can come
        // back.
        var again = new HeadlessHost(prefs).Step(2);
        Assert.Equal("10", again.TextOf("Fila_T_Unidades"));
        Assert.Equal("x1|500", again.TextOf("Fila_T_Precio")); // the batch size is not saved; at exactly 10 the dearer row wins
        // Ten workers at 2 each, the figure whose hundredth was made per frame above.
        Assert.Equal("20", again.TextOf("Fila_T_Produccion"));
    }

    [Fact]
    public void A_batch_button_sets_every_kinds_batch_and_rings_itself()
    {
        var host = new HeadlessHost().Step();
        host.Click("Nav_Mejoras").Click("Lote_x50").Step();
        // Fifty times the first unit price: 50 x 100 for T, 50 x 1e13 for Galaxy, the first and
        // last rows.
        Assert.Equal("x50|5000", host.TextOf("Fila_T_Precio"));
        Assert.Equal("x50|5E+14", host.TextOf("Fila_Galaxy_Precio"));
        Assert.Equal(host.CentreOf("Lote_x50"), host.CentreOf("Lote_Elegido"));
    }

    [Fact]
    public void A_hire_button_fades_while_its_batch_is_too_dear_and_still_takes_presses()
    {
        var host = new HeadlessHost().Step();
        var counter = host.Behaviour<CrearChocolate>();
        var hire = host.Scene.Get("Fila_T_Contratar");
        counter.Chocolates = 99;
        host.Click("Nav_Mejoras").Step();
        Assert.True(Faded(hire));
        counter.Chocolates = 100;
        host.Step();
        Assert.False(Faded(hire));
        counter.Chocolates = 99;
        host.Step().Click("Fila_T_Contratar");
        // The -1 default would show through if the press had been ignored.
        Assert.Equal(0f, host.Prefs.GetFloat(SaveKeys.Trabajadores, -1)); // pressed: nothing bought, the count still stored
    }

    /// <summary>Each kind's row, its first unit price, and the price label for a batch of ten at that price.</summary>
    public static TheoryData<string, float, string> FirstPrices => new()
    {
        { "T", 100f, "x10|1000" }, { "B", 1000f, "x10|10000" }, { "M", 10000f, "x10|100000" },
        { "F", 50000f, "x10|500000" }, { "R", 100000f, "x10|1000000" }, { "Mine", 75000f, "x10|750000" },
        { "Lab", 1e6f, "x10|1E+07" }, { "Sat", 1e7f, "x10|1E+08" }, { "Ovni", 1e8f, "x10|1E+09" },
        { "ADN", 1e9f, "x10|1E+10" }, { "Pir", 1e10f, "x10|1E+11" }, { "Temp", 1e11f, "x10|1E+12" },
        { "Alien", 1e12f, "x10|1E+13" }, { "Galaxy", 1e13f, "x10|1E+14" },
    };

    [Theory]
    [MemberData(nameof(FirstPrices))]
    public void Every_row_shows_its_kinds_batch_price_and_fades_just_below_it(string prefix, float unitPrice, string priceLabel)
    {
        var host = new HeadlessHost().Step();
        var counter = host.Behaviour<CrearChocolate>();
        var hire = host.Scene.Get($"Fila_{prefix}_Contratar");
        host.Click("Nav_Mejoras").Click("Lote_x10").Step();
        Assert.Equal(priceLabel, host.TextOf($"Fila_{prefix}_Precio"));

        float batchPrice = 10f * unitPrice;
        counter.Chocolates = batchPrice;
        host.Step();
        Assert.False(Faded(hire));
        // The nearest float below the price, because subtracting 1 would be lost on the dear
        // kinds: near 1e14 neighbouring floats lie 8388608 apart. No unit is owned yet, so the
        // next frame adds nothing that could lift the amount back.
        counter.Chocolates = MathF.BitDecrement(batchPrice);
        host.Step();
        Assert.True(Faded(hire));
    }

    /// <summary>
    /// The fade must come from FaceFade while the button's own alpha stays at 1, so a button made
    /// transparent as a whole does not count as faded.
    /// </summary>
    private static bool Faded(Chocolatera.Platform.SceneObject button) =>
        button.GetComponent<Chocolatera.Presentation.FaceFade>()!.Faded && button.Alpha == 1f;
}
