using BenchmarkDotNet.Attributes;
using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.Bench;

/// <summary>One frame of the main scene, headless, with nothing changing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = new HeadlessHost().Step(10);

    [Benchmark]
    public void MainSceneFrame() => _host.Game.Frame();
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
