using BenchmarkDotNet.Attributes;
using Chocolatera.Platform;
using Chocolatera.Progress;

namespace Chocolatera.Bench;

/// <summary>
/// What a start does for the time the game was closed: every kind owned, so no frame is a
/// fixed point and every one of the frames is summed.
/// </summary>
[MemoryDiagnoser]
public class TimeAwayBenchmarks
{
    private static readonly DateTimeOffset Now = new(2026, 12, 31, 12, 0, 0, TimeSpan.Zero);

    private List<KeyValuePair<string, float>> _save = [];

    [Params(1, 8, 24)]
    public int Hours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferences();
        foreach (var key in Counter.SaveKeys.GameKeys)
            prefs.SetFloat(key, 37);
        prefs.SetFloat(Counter.SaveKeys.Chocolates, 1000);
        prefs.SetFloat(TimeAway.LimitKey, 24);
        prefs.CopyTo(_save);
        TimeAway.Stamp(_save, Now.AddHours(-Hours));
    }

    [Benchmark]
    public float Start()
    {
        var prefs = new MemoryPreferences(_save);
        return TimeAway.Apply(prefs, new MemoryLog(), Now)!.After;
    }
}
