using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Producers;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Producers;

/// <summary>The real upgrades panel: every row's hire button reaches its own producer.</summary>
public class UpgradesRowTests
{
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
        host.Behaviour<CrearChocolate>().Chocolates = 1e15f;
        host.Click("Nav_Mejoras").Step();

        // Scroll the list until the row's hire button is wholly in view.
        var list = host.Scene.Get("ListaMejoras");
        var hire = host.Scene.Get($"Fila_{prefix}_Contratar");
        var (vx, vy, _, vh) = list.WorldRect;
        for (int i = 0; i < 100 && hire.WorldRect.Y + hire.WorldRect.H > vy + vh; i++)
        {
            host.Game.Enqueue(PointerEvent.Scroll(vx + 10, vy + 10, -0.5f));
            host.Step();
        }
        Assert.True(hire.WorldRect.Y >= vy, "the row scrolled past the top");

        host.Click($"Fila_{prefix}_Contratar");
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
        host.Step(100);
        Assert.Equal(20.2f, host.Behaviour<CrearChocolate>().Chocolates, 0.01f);

        var again = new HeadlessHost(prefs).Step(2);
        Assert.Equal("10", again.TextOf("Fila_T_Unidades"));
        Assert.Equal("x1|500", again.TextOf("Fila_T_Precio")); // the batch size is not saved; at exactly 10 the dearer row wins
        Assert.Equal("20", again.TextOf("Fila_T_Produccion"));
    }

    [Fact]
    public void A_batch_button_sets_every_kinds_batch_and_rings_itself()
    {
        var host = new HeadlessHost().Step();
        host.Click("Nav_Mejoras").Click("Lote_x50").Step();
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
        Assert.Equal(Chocolatera.Presentation.UpgradeRowView.Faded, hire.Alpha);
        counter.Chocolates = 100;
        host.Step();
        Assert.Equal(1f, hire.Alpha);
        counter.Chocolates = 99;
        host.Step().Click("Fila_T_Contratar");
        Assert.Equal(0f, host.Prefs.GetFloat(SaveKeys.Trabajadores, -1)); // pressed: nothing bought, the count still stored
    }

    public static TheoryData<string, ProducerKind> Kinds => new()
    {
        { "T", T_Worker.Kind }, { "B", B_Worker.Kind }, { "M", M_Worker.Kind }, { "F", F_Worker.Kind },
        { "R", R_Worker.Kind }, { "Mine", Mine_Worker.Kind }, { "Lab", Lab_Worker.Kind }, { "Sat", Sat_Worker.Kind },
        { "Ovni", Ovni_Worker.Kind }, { "ADN", ADN_Worker.Kind }, { "Pir", Pir_Worker.Kind }, { "Temp", Temp_Worker.Kind },
        { "Alien", Alien_Worker.Kind }, { "Galaxy", Galaxy_Worker.Kind },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_rows_fade_follows_its_own_kinds_batch_price(string prefix, ProducerKind kind)
    {
        var host = new HeadlessHost().Step();
        var counter = host.Behaviour<CrearChocolate>();
        var hire = host.Scene.Get($"Fila_{prefix}_Contratar");
        host.Click("Nav_Mejoras").Click("Lote_x10");

        counter.Chocolates = 10 * kind.Ladder[0];
        host.Step();
        Assert.Equal(1f, hire.Alpha);
        counter.Chocolates = MathF.BitDecrement(10 * kind.Ladder[0]);
        host.Step();
        Assert.Equal(Chocolatera.Presentation.AffordableFade.Faded, hire.Alpha);
    }
}
