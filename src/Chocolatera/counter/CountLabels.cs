using Chocolatera.Platform;

namespace Chocolatera.Counter;

/// <summary>
/// The text of the chocolate count: digits below 100000, then the short label of the highest
/// rung of the ladder that the count reaches ("100 K", "1,5 M", "+ 100 T").
/// </summary>
public static class CountLabels
{
    /// <summary>Each segment: first and last threshold, step, and the unit with its letter.</summary>
    private static readonly (long First, long Last, long Step)[] Segments =
    [
        (100_000, 990_000, 10_000),
        (1_000_000, 9_900_000, 100_000),
        (10_000_000, 99_000_000, 1_000_000),
        (100_000_000, 950_000_000, 50_000_000),
        (1_000_000_000, 99_000_000_000, 1_000_000_000),
        (100_000_000_000, 900_000_000_000, 100_000_000_000),
        (1_000_000_000_000, 9_500_000_000_000, 500_000_000_000),
        (10_000_000_000_000, 100_000_000_000_000, 1_000_000_000_000),
    ];

    /// <summary>Every character a label can be written with.</summary>
    public const string Characters = "0123456789, KMBT+";

    /// <summary>Thresholds as stored floats, rising.</summary>
    public static IReadOnlyList<float> Thresholds => _thresholds;

    public static IReadOnlyList<string> Labels => _labels;

    private static readonly float[] _thresholds;
    private static readonly string[] _labels;

    static CountLabels()
    {
        var t = new List<float>();
        var l = new List<string>();
        foreach (var (first, last, step) in Segments)
        {
            // Each threshold from its exact decimal value, never by adding floats.
            for (long v = first; v <= last; v += step)
            {
                t.Add((float)v);
                l.Add(LabelOf(v));
            }
        }
        t.Add((float)110_000_000_000_000);
        l.Add("+ 100 T");
        _thresholds = [.. t];
        _labels = [.. l];
    }

    private static string LabelOf(long value)
    {
        (long unit, char letter) = value switch
        {
            < 1_000_000 => (1_000L, 'K'),
            < 1_000_000_000 => (1_000_000L, 'M'),
            < 1_000_000_000_000 => (1_000_000_000L, 'B'),
            _ => (1_000_000_000_000L, 'T'),
        };
        long tenths = value * 10 / unit;
        string n = tenths % 10 == 0 ? (tenths / 10).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : $"{tenths / 10},{tenths % 10}";
        return $"{n} {letter}";
    }

    /// <summary>The label of the highest rung the count reaches, or null below the first.</summary>
    public static string? RungLabel(float count)
    {
        // The rungs rise, so the last one reached is found by halving; NaN reaches none.
        int lo = 0, hi = _thresholds.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_thresholds[mid] <= count)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found < 0 ? null : _labels[found];
    }

    /// <summary>The count made whole: nearest whole number, halves to the even one, in single precision.</summary>
    public static float MadeWhole(float c)
    {
        float i = MathF.Truncate(c);
        float f = (float)(c - i);
        bool odd = (float)(i % 2f) != 0f;
        if (f == 0.5f)
            return odd ? (float)(i + 1f) : i;
        if (f == -0.5f)
            return odd ? (float)(i - 1f) : i;
        return c >= 0f ? MathF.Floor((float)(c + 0.5f)) : MathF.Ceiling((float)(c - 0.5f));
    }

    /// <summary>The counter's label every frame: the digits, replaced by a rung's label from 100000 on.</summary>
    public static void LabelEveryFrame(float count, TextLabel label)
    {
        if (RungLabel(count) is { } rung)
            label.text = rung;
        else
            label.SetNumber(MadeWhole(count));
    }

    /// <summary>At creation only a rung's label is written; below 100000 the scene's text stays.</summary>
    public static void LabelAtCreation(float count, TextLabel label)
    {
        if (RungLabel(count) is { } rung)
            label.text = rung;
    }
}
