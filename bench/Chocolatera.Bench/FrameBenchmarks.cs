using BenchmarkDotNet.Attributes;
using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.Bench;

/// <summary>One frame of the main scene, headless.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _idle = null!;
    private HeadlessHost _busy = null!;
    private HeadlessHost _tapping = null!;
    private HeadlessHost _settings = null!;
    private (float X, float Y)[] _bars = [];
    private int _dragFrame;
    private HeadlessHost _purchase = null!;
    private HeadlessHost _confirmation = null!;

    [GlobalSetup]
    public void Setup()
    {
        _idle = new HeadlessHost().Step(10);

        // Every producer owned, so the count and every label change each frame, with the
        // upgrades panel open over the rest.
        var prefs = new MemoryPreferences();
        foreach (var key in Counter.SaveKeys.GameKeys)
            prefs.SetFloat(key, 37);
        prefs.SetFloat(Counter.SaveKeys.Chocolates, 1000);
        _busy = new HeadlessHost(prefs).Step();
        _busy.Click("Nav_Mejoras").Step(10);

        // Every producer owned and the chocolate tapped every frame: "+1"s always in flight,
        // the count, the chocolates a second and every hire preview changing.
        _tapping = new HeadlessHost(prefs).Step(10);

        // The purchase panel open with its message showing (one chocolate cannot pay), and the
        // reset's confirmation open over the pause panel with every producer still working.
        _purchase = new HeadlessHost(new MemoryPreferences([KeyValuePair.Create(Counter.SaveKeys.Chocolates, 1f)])).Step();
        _purchase.Click("Nav_Mundo").Click("Isla22_Dibujo").Click("Comprar_Si").Step(10);
        var owned = new MemoryPreferences();
        foreach (var key in Counter.SaveKeys.GameKeys)
            owned.SetFloat(key, 37);
        _confirmation = new HeadlessHost(owned).Step();
        _confirmation.Click("Nav_Pausa").Click("BotonBorrar").Step(10);

        _settings = new HeadlessHost().Step();
        _settings.Click("Nav_Pausa").Click("Pausa_Ajustes").Step(10);
        _bars = [_settings.CentreOf("Barra_Musica"), _settings.CentreOf("Barra_Efectos")];
        for (int i = 0; i < 100; i++)
            SettingsPanelDraggingBothBars(); // every text and list at its full size before measuring
    }

    /// <summary>
    /// The settings panel open, the pointer pressing the two bars in turn at a new place every
    /// frame: each bar's volume, stored value, percentage and knob change every other frame.
    /// </summary>
    [Benchmark]
    public void SettingsPanelDraggingBothBars()
    {
        int i = _dragFrame++;
        var (x, y) = _bars[i & 1];
        float at = 110f + (i * 37 % 860);
        _settings.Game.Enqueue(PointerEvent.Up(at, y));
        _settings.Game.Enqueue(PointerEvent.Down(x, y));
        _settings.Game.Enqueue(PointerEvent.Move(at, y));
        _settings.Game.Frame();
    }

    /// <summary>Nothing owned: the count stays as it is.</summary>
    [Benchmark(Baseline = true)]
    public void MainSceneFrame() => _idle.Game.Frame();

    /// <summary>All fourteen kinds producing.</summary>
    [Benchmark]
    public void MainSceneFrameAllProducers() => _busy.Game.Frame();

    /// <summary>A tap a frame on the chocolate, with all fourteen kinds producing.</summary>
    [Benchmark]
    public void MainSceneFrameTapping()
    {
        _tapping.Game.Enqueue(PointerEvent.Down(540, 960));
        _tapping.Game.Enqueue(PointerEvent.Up(540, 960));
        _tapping.Game.Frame();
    }

    /// <summary>The island purchase open, saying the chocolates do not pay.</summary>
    [Benchmark]
    public void PurchasePanelFrame() => _purchase.Game.Frame();

    /// <summary>The reset's confirmation open, all fourteen kinds producing behind it.</summary>
    [Benchmark]
    public void ResetConfirmationFrame() => _confirmation.Game.Frame();
}

/// <summary>A write to the saved game, as the per-frame writers make several times a frame.</summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private readonly MemoryPreferences _prefs = new();
    private float _value;

    [GlobalSetup]
    public void Setup() => _prefs.SetFloat("Chocolates", 0);

    [Benchmark]
    public void SetFloat() => _prefs.SetFloat("Chocolates", _value += 1f);
}
