using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Producers;
using Chocolatera.Scenes;
using Chocolatera.Screens;
using Chocolatera.Tests.Presentation;
using Chocolatera.Tests.Screens;

namespace Chocolatera.Tests.Scenes;

/// <summary>A kind the game does not have, written as its siblings are: three chocolates a unit.</summary>
public sealed class Cacao_Worker : Behaviour
{
    public const string Key = "Cacao";

    public float CacaoNumero;
    public float CacaoCost;
    public float CacaoCPS;
    public float CacaoNumContrato;
    public TextLabel CacaoDisp = null!;
    public TextLabel CacaoCostDisp = null!;
    public TextLabel CacaoCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder = [50f, 60f, 70f, 80f, 90f, 100f, 110f, 120f, 130f, 140f, 150f];

    // Its key joins the saved game's, as a new kind's key joins the game keys.
    internal static readonly ProducerKind Kind = new(
        nameof(Cacao_Worker), Key, 3f, Ladder, ProducerKind.TierSteps(Ladder), [.. SaveKeys.GameKeys, Key]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref CacaoNumero, ref CacaoCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, CacaoNumero, ref CacaoCost, ref CacaoCPS, CacaoNumContrato, CacaoDisp, CacaoCostDisp, CacaoCPSDisp, CB);

    public void ContratarCacao() => ProducerRules.Hire(Kind, PlayerPrefs, ref CacaoNumero, CacaoNumContrato, CB);

    public void x1() => CacaoNumContrato = 1f;

    public void x10() => CacaoNumContrato = 10f;

    public void x50() => CacaoNumContrato = 50f;

    public void x100() => CacaoNumContrato = 100f;
}

/// <summary>
/// What a new kind adds to the progress reset: its field and its two steps. The reset holds every
/// kind by a field of its own, so the test cannot add them to it and binds them beside it.
/// </summary>
public sealed class CacaoReset : Behaviour
{
    public Cacao_Worker CCW = null!;

    public void yesboton()
    {
        PlayerPrefs.DeleteKey(Cacao_Worker.Key);
        CCW.CacaoNumero = 0f;
    }
}

/// <summary>A fifteenth kind, added to the real main island by its catalogue entry alone, is everywhere a kind shows.</summary>
public sealed class NewKindTests
{
    private static readonly ProducerEntry Cacao = new ProducerEntry<Cacao_Worker>(Cacao_Worker.Kind, "Cacao", "Cacaotales", Icon.Worker, new(
        p => ref p.CB, p => ref p.CacaoCost, p => ref p.CacaoNumContrato,
        p => (() => p.CacaoNumero, () => p.CacaoNumContrato),
        p => ref p.CacaoDisp, p => ref p.CacaoCostDisp, p => ref p.CacaoCPSDisp,
        p => p.ContratarCacao, p => p.x1, p => p.x10, p => p.x50, p => p.x100,
        (reset, p) => reset.gameObject.GetComponent<Button>()!.Does(reset.gameObject.Put(new CacaoReset { CCW = p }).yesboton)));

    private static IDisposable FifteenKinds() => ProducerCatalogue.Trying([.. ProducerCatalogue.Game, Cacao]);

    private static int Standing(HeadlessHost host) => IslandView.Standing(host, "Cacao");

    [Fact]
    public void A_fifteenth_kind_has_its_row_its_crowd_its_saved_count_and_is_wiped_by_the_reset()
    {
        using var trial = FifteenKinds();
        var prefs = new MemoryPreferences();
        var host = new HeadlessHost(prefs).Step();
        host.Behaviour<CrearChocolate>().Chocolates = 1000f;

        // The row, last in the list, hires its own producer and shows it.
        host.Click("Nav_Mejoras");
        UpgradesList.ScrollTo(host, "Fila_Cacao_Contratar");
        Assert.Equal("Cacaotales", host.TextOf("Fila_Cacao_Nombre"));
        Assert.Equal("x1|50", host.TextOf("Fila_Cacao_Precio"));
        host.ClickPath("Fila_Cacao_x10 > Fila_Cacao_Contratar").Step();
        Assert.Equal(10f, prefs.GetFloat(Cacao_Worker.Key, -1));
        Assert.Equal("10", host.TextOf("Fila_Cacao_Unidades"));
        Assert.Equal("30", host.TextOf("Fila_Cacao_Produccion"));
        Assert.Equal("1,8/s cada uno · 18/s en total", host.TextOf("Fila_Cacao_PorSegundo"));
        Assert.Equal("18 por segundo", host.TextOf("ContadorPorSegundo"));

        // Its crowd stands on the island, on a plot of its own.
        host.Click("FlechaMejoras").Step();
        Assert.Equal(2, Standing(host));
        var cacao = Figures(host, "Cacao").ToList();
        Assert.All(Figures(host).Except(cacao), other => Assert.All(cacao, mine => Assert.False(IslandView.Overlap(mine.WorldRect, other.WorldRect), $"{mine.Name} covers {other.Name}")));

        // The next launch finds it where it was.
        var again = new HeadlessHost(prefs).Step(2);
        Assert.Equal("10", again.TextOf("Fila_Cacao_Unidades"));
        Assert.Equal(2, Standing(again));

        // The reset takes it back to nothing with the others.
        again.ClickPath("Nav_Pausa > BotonBorrar > Confirmar_Si").Step();
        Assert.False(prefs.HasKey(Cacao_Worker.Key));
        Assert.Equal("0", again.TextOf("Fila_Cacao_Unidades"));
        Assert.Equal(0, Standing(again));
        Assert.Equal("0 por segundo", again.TextOf("ContadorPorSegundo"));
    }

    /// <summary>However many kinds there are, every crowd, hopping and at its fullest, keeps off the others and off what the island must show.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(23)]
    public void Every_kind_gets_a_plot_clear_of_the_other_crowds_and_of_the_island(int kinds)
    {
        var many = Enumerable.Range(0, kinds).Select(i => i < ProducerCatalogue.Game.Count ? ProducerCatalogue.Game[i] : Renamed(i)).ToList();
        using var trial = ProducerCatalogue.Trying(many);
        var prefs = new MemoryPreferences(ProducerCatalogue.Game.Select(k => KeyValuePair.Create(k.Key, 1000f)));
        var host = new HeadlessHost(prefs).Step();

        var crowds = many.Select(k => Figures(host, k.Prefix).ToList()).ToList();
        Assert.All(crowds, c => Assert.Equal(IslandFigures.MaxPerKind, c.Count));
        for (int a = 0; a < crowds.Count; a++)
        {
            foreach (var f in crowds[a])
            {
                var reach = Hopping(f.WorldRect);
                Assert.True(reach.X >= 0 && reach.X + reach.W <= Scene.CanvasWidth, $"{f.Name} leaves the canvas at {reach}");
                foreach (var keep in IslandView.Kept(host))
                    Assert.False(IslandView.Overlap(reach, keep.WorldRect), $"{f.Name} at {reach} covers {keep.Name}");
                for (int b = a + 1; b < crowds.Count; b++)
                    Assert.All(crowds[b], g => Assert.False(IslandView.Overlap(reach, Hopping(g.WorldRect)), $"{f.Name} meets {g.Name}"));
            }
        }
    }

    /// <summary>A kind that looks like a game's one under a name of its own, for a crowded island.</summary>
    private static ProducerEntry Renamed(int i) => new ProducerEntry<Cacao_Worker>(Cacao_Worker.Kind, "Cacao" + i, "Cacao " + i, Icon.Worker, new(
        p => ref p.CB, p => ref p.CacaoCost, p => ref p.CacaoNumContrato,
        p => (() => p.CacaoNumero + 1000f, () => p.CacaoNumContrato),
        p => ref p.CacaoDisp, p => ref p.CacaoCostDisp, p => ref p.CacaoCPSDisp,
        p => p.ContratarCacao, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (_, _) => { }));

    private static IEnumerable<SceneObject> Figures(HeadlessHost host, string? prefix = null) =>
        host.Scene.Get("Figuras").Children.Where(c => c.Name.StartsWith(prefix is null ? "Figura_" : $"Figura_{prefix}_", StringComparison.Ordinal));

    private static (float X, float Y, float W, float H) Hopping((float X, float Y, float W, float H) r) =>
        (r.X, r.Y - IslandFigures.HopHeight, r.W, r.H + IslandFigures.HopHeight);
}
