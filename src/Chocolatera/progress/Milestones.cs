using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Progress;

/// <summary>What a milestone looks at: the "always" statistics and what the island shows now.</summary>
public interface IMilestoneFacts
{
    StatisticsScope Always { get; }

    /// <summary>Units owned now of each kind, in the catalogue's order.</summary>
    float Owned(int kind);

    bool IslandBought { get; }

    bool TimeAwayWelcomed { get; }
}

/// <summary>
/// A milestone: its title, and how far the player is towards it (have, need). It is reached when
/// have reaches need; once reached it stays so, and it never changes what the rules compute.
/// </summary>
public sealed record Milestone(int Bit, string Title, string Unit, Func<IMilestoneFacts, double> Have, double Need)
{
    /// <summary>What its note says, made once so that announcing it makes no garbage.</summary>
    public string Note { get; } = $"Logro: {Title}";

    public bool Reached(IMilestoneFacts facts) => Have(facts) >= Need;
}

/// <summary>The thirty milestones, and which of them the save says were reached.</summary>
public static class Milestones
{
    /// <summary>Two keys of 24 bits each: whole numbers up to 2^24 are exact in a float.</summary>
    public const string LowKey = "logros_0", HighKey = "logros_1";

    private const int BitsPerKey = 24;

    public static IReadOnlyList<string> Keys { get; } = [LowKey, HighKey];

    public static IReadOnlyList<Milestone> All { get; } = Build();

    private static Milestone[] Build()
    {
        var list = new List<Milestone>();
        var kinds = ProducerCatalogue.All;
        for (int k = 0; k < kinds.Count; k++)
        {
            int kind = k;
            list.Add(new(list.Count, $"Primer contrato: {kinds[k].Name}", "",
                f => Math.Max(f.Owned(kind), f.Always.Hires[kind]), 1));
        }
        foreach (double n in (double[])[10, 100, 1000])
            list.Add(new(list.Count, $"{n:0} de un mismo tipo", "unidades", MostOwned, n));
        foreach (var (n, name) in ((double, string)[])[(1e3, "mil"), (1e6, "un millón de"), (1e9, "mil millones de"),
            (1e12, "un billón de"), (1e15, "mil billones de"), (1e18, "un trillón de")])
            list.Add(new(list.Count, $"Tener {name} chocolates", "chocolates", f => f.Always.Highest, n));
        foreach (double n in (double[])[100, 1000, 10000])
            list.Add(new(list.Count, $"{n:0} toques", "toques", f => f.Always.Taps, n));
        list.Add(new(list.Count, "Comprar la segunda isla", "", f => f.IslandBought ? 1 : 0, 1));
        list.Add(new(list.Count, "Empezar de nuevo", "", f => f.Always.Resets, 1));
        list.Add(new(list.Count, "Una hora de juego", "minutos", f => Math.Floor(f.Always.Seconds / 60), 60));
        list.Add(new(list.Count, "Volver y cobrar lo producido", "", f => f.TimeAwayWelcomed ? 1 : 0, 1));
        return [.. list];
    }

    private static double MostOwned(IMilestoneFacts f)
    {
        double most = 0;
        for (int k = 0; k < ProducerCatalogue.All.Count; k++)
            most = Math.Max(most, f.Owned(k));
        return most;
    }

    /// <summary>The reached milestones as stored; null when the save has none yet.</summary>
    public static bool[]? Load(IPreferences prefs)
    {
        if (!prefs.HasKey(LowKey) && !prefs.HasKey(HighKey))
            return null;
        var reached = new bool[All.Count];
        for (int i = 0; i < reached.Length; i++)
        {
            float v = prefs.GetFloat(i < BitsPerKey ? LowKey : HighKey, 0f);
            int bits = float.IsFinite(v) && v >= 0 && v < 1 << BitsPerKey ? (int)v : 0;
            reached[i] = (bits >> (i % BitsPerKey) & 1) != 0;
        }
        return reached;
    }

    public static void Store(IPreferences prefs, bool[] reached)
    {
        int low = 0, high = 0;
        for (int i = 0; i < reached.Length; i++)
        {
            if (!reached[i])
                continue;
            if (i < BitsPerKey)
                low |= 1 << i;
            else
                high |= 1 << (i - BitsPerKey);
        }
        prefs.SetFloat(LowKey, low);
        prefs.SetFloat(HighKey, high);
    }
}
