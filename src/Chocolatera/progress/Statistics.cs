using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Progress;

/// <summary>
/// One set of statistics: "this game" (since the last progress reset) or "always". Kept in
/// doubles and frames while the game runs, and stored as floats under keys of the game's own.
/// </summary>
public sealed class StatisticsScope
{
    private readonly string _prefix;

    // Made once: a key joined anew on every frame's write would be garbage every frame.
    private readonly string _taps, _tapChocolates, _producerChocolates, _highest, _seconds, _trips, _resets;
    private readonly string[] _hires;

    internal StatisticsScope(string prefix, bool always)
    {
        _prefix = prefix;
        Always = always;
        Hires = new double[ProducerCatalogue.All.Count];
        (_taps, _tapChocolates, _producerChocolates, _highest, _seconds, _trips, _resets) =
            (Key(TapsName), Key(TapChocolatesName), Key(ProducerChocolatesName), Key(HighestName), Key(SecondsName), Key(TripsName), Key(ResetsName));
        _hires = [.. ProducerCatalogue.All.Select(k => Key(HiresName + k.Key))];
    }

    public bool Always { get; }

    /// <summary>Presses of the chocolate.</summary>
    public double Taps;

    /// <summary>What the taps added, a chocolate each, as the rules add it.</summary>
    public double TapChocolates;

    /// <summary>What the producers added: every frame each kind's count x rate / 100, as the rules add it, and the time away's.</summary>
    public double ProducerChocolates;

    /// <summary>The highest chocolate count seen at the end of a frame.</summary>
    public double Highest;

    /// <summary>Frames played on an island, at 60 a second.</summary>
    public long Frames;

    public double Trips;

    /// <summary>Progress resets confirmed; "always" only.</summary>
    public double Resets;

    /// <summary>Units hired of each kind, in the catalogue's order; "always" only (this game's are the counts owned).</summary>
    public double[] Hires { get; }

    public double AllChocolates => TapChocolates + ProducerChocolates;

    public double Seconds => Frames / (double)TimeAway.FramesPerSecond;

    internal string Key(string name) => _prefix + name;

    internal IEnumerable<string> Keys()
    {
        foreach (var name in Names)
            if (Always || name != ResetsName)
                yield return Key(name);
        if (Always)
            foreach (var kind in ProducerCatalogue.All)
                yield return Key(HiresName + kind.Key);
    }

    internal const string TapsName = "Toques", TapChocolatesName = "DeToques", ProducerChocolatesName = "DeProductores",
        HighestName = "Maximo", SecondsName = "Segundos", TripsName = "Viajes", ResetsName = "Reinicios", HiresName = "Contratos";

    private static readonly string[] Names =
        [TapsName, TapChocolatesName, ProducerChocolatesName, HighestName, SecondsName, TripsName, ResetsName];

    internal void Load(IPreferences prefs)
    {
        Taps = Read(prefs, TapsName);
        TapChocolates = Read(prefs, TapChocolatesName);
        ProducerChocolates = Read(prefs, ProducerChocolatesName);
        Highest = Read(prefs, HighestName);
        Frames = (long)(Read(prefs, SecondsName) * TimeAway.FramesPerSecond);
        Trips = Read(prefs, TripsName);
        if (!Always)
            return;
        Resets = Read(prefs, ResetsName);
        for (int k = 0; k < Hires.Length; k++)
            Hires[k] = Read(prefs, HiresName + ProducerCatalogue.All[k].Key);
    }

    /// <summary>Writes every value; the store counts only those that changed as a change.</summary>
    internal void Store(IPreferences prefs, bool withTime)
    {
        prefs.SetFloat(_taps, (float)Taps);
        prefs.SetFloat(_tapChocolates, (float)TapChocolates);
        prefs.SetFloat(_producerChocolates, (float)ProducerChocolates);
        prefs.SetFloat(_highest, (float)Highest);
        prefs.SetFloat(_trips, (float)Trips);
        if (withTime)
            prefs.SetFloat(_seconds, (float)Math.Floor(Seconds));
        if (!Always)
            return;
        prefs.SetFloat(_resets, (float)Resets);
        for (int k = 0; k < Hires.Length; k++)
            prefs.SetFloat(_hires[k], (float)Hires[k]);
    }

    internal void Clear()
    {
        Taps = TapChocolates = ProducerChocolates = Highest = Trips = Resets = 0;
        Frames = 0;
        Array.Clear(Hires);
    }

    // A stored value that is not a number, or below 0, starts again from 0.
    private double Read(IPreferences prefs, string name)
    {
        float v = prefs.GetFloat(Key(name), 0f);
        return float.IsFinite(v) && v > 0f ? v : 0.0;
    }
}

/// <summary>The keys of the statistics.</summary>
public static class StatisticsKeys
{
    public const string ThisGame = "estPartida_", Always = "estSiempre_";

    public static IReadOnlyList<string> All { get; } =
        [.. new StatisticsScope(ThisGame, false).Keys(), .. new StatisticsScope(Always, true).Keys()];
}
