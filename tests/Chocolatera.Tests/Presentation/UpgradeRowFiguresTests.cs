/*
 * Sets a producer's count in the running game scene, steps one frame and compares the text of its
 * upgrade row with the expected figures. The same figures are then worked out from the kind's
 * rate, so the text and the arithmetic are checked apart.
 */
using Chocolatera.Headless;
using Chocolatera.Presentation;
using Chocolatera.Producers;

namespace Chocolatera.Tests.Presentation;

/// <summary>What a row of the upgrades panel says its kind makes a second.</summary>
public class UpgradeRowFiguresTests
{
    /// <summary>
    /// The Galaxy rows walk through the number formats: a rate of 9e9 gives 5.4e9 a second, shown
    /// with B, a thousand units reach T, and 1e9 units pass the suffixes and show an exponent.
    /// </summary>
    public static TheoryData<string, float, string> Rows => new()
    {
        // A worker adds 2 / 100 a frame: 1.2 a second.
        { "T", 0, "1,2/s cada uno · 0/s en total" },
        { "T", 25, "1,2/s cada uno · 30/s en total" },
        { "T", 1e6f, "1,2/s cada uno · 1,2 M/s en total" },
        { "B", 10, "6/s cada uno · 60/s en total" },
        { "Mine", 3, "150/s cada uno · 450/s en total" },
        { "Sat", 7, "5400/s cada uno · 37800/s en total" },
        { "Temp", 3, "30 M/s cada uno · 90 M/s en total" },
        { "Galaxy", 1, "5,4 B/s cada uno · 5,4 B/s en total" },
        { "Galaxy", 1000, "5,4 B/s cada uno · 5,4 T/s en total" },
        { "Galaxy", 1e9f, "5,4 B/s cada uno · 5,4e18/s en total" },
        { "Alien", float.NaN, "420 M/s cada uno · —/s en total" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_says_what_one_unit_and_all_the_units_make_a_second(string prefix, float count, string text)
    {
        var host = new HeadlessHost().Step();
        var row = host.Scene.Get($"Fila_{prefix}").GetComponent<UpgradeRowFigures>()!;
        SetCount(host, prefix, count);
        host.Step();
        Assert.Equal(text, host.TextOf($"Fila_{prefix}_PorSegundo"));
        // The figures are what the rules add a frame, 60 frames a second.
        var (one, all) = UpgradeRowFigures.PerSecond(row.Kind, count);
        // The comparison is exact, so the casts and the order of operations matter. For Mine, 250
        // / 100 * 60 is 150.
        Assert.Equal((float)(row.Kind.Rate / 100f) * 60f, one);
        // For a count that is not a number, only the text is checked, with its dash for the total.
        if (!float.IsNaN(count))
            Assert.Equal((float)((float)(count * row.Kind.Rate) / 100f) * 60f, all);
    }

    /// <summary>
    /// Each producer names its count field differently, hence the switch. An unknown prefix throws,
    /// so a new row of data cannot run with its count left unset.
    /// </summary>
    private static void SetCount(HeadlessHost host, string prefix, float count)
    {
        switch (prefix)
        {
            case "T": host.Behaviour<T_Worker>().TrabajadorNumero = count; break;
            case "B": host.Behaviour<B_Worker>().BotNumero = count; break;
            case "Mine": host.Behaviour<Mine_Worker>().mineNumero = count; break;
            case "Sat": host.Behaviour<Sat_Worker>().SatNumero = count; break;
            case "Temp": host.Behaviour<Temp_Worker>().TempNumero = count; break;
            case "Alien": host.Behaviour<Alien_Worker>().AlienNumero = count; break;
            case "Galaxy": host.Behaviour<Galaxy_Worker>().GalaxyNumero = count; break;
            default: throw new ArgumentException(prefix);
        }
    }
}
