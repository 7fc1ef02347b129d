using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Short texts of what the player is shown before a press: "+110", "574 K".</summary>
public static class PreviewText
{
    private static readonly (double Unit, char Letter)[] Units = [(1e12, 'T'), (1e9, 'B'), (1e6, 'M'), (1e3, 'K')];

    /// <summary>
    /// A price in at most three significant digits with its unit letter from 100000 on, rounded up
    /// so that the player is never promised a lower price than a press charges; number text below
    /// 100000 and from 1000 T on.
    /// </summary>
    public static int WritePrice(float price, Span<char> into)
    {
        if (!(price >= 100000f) || price >= 1e15f)
            return NumberText.Write(price, into);
        foreach (var (unit, letter) in Units)
        {
            double v = price / unit;
            if (v < 1)
                continue;
            int decimals = v >= 100 ? 0 : v >= 10 ? 1 : 2;
            double scale = decimals == 0 ? 1 : decimals == 1 ? 10 : 100;
            // Up, but not for the float's own error: 7e13 is stored as 70000001933312.
            long scaled = (long)Math.Ceiling(v * scale * (1 - 1e-6));
            long whole = scaled / (long)scale, part = scaled % (long)scale;
            if (decimals == 2 && part % 10 == 0)
            {
                part /= 10;
                decimals = 1;
            }
            if (part == 0)
                decimals = 0;
            whole.TryFormat(into, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            if (decimals > 0)
            {
                // A comma, as the count's own labels have.
                into[n++] = ',';
                part.TryFormat(into[n..], out int m, decimals == 2 ? "00" : "0", System.Globalization.CultureInfo.InvariantCulture);
                n += m;
            }
            into[n++] = ' ';
            into[n++] = letter;
            return n;
        }
        return NumberText.Write(price, into);
    }

    /// <summary>The chocolates a second: the count's own label from 100000 on, number text below.</summary>
    public static int WriteRate(float perSecond, Span<char> into)
    {
        if (CountLabels.RungLabel(perSecond) is { } rung)
        {
            rung.AsSpan().CopyTo(into);
            return rung.Length;
        }
        return NumberText.Write(perSecond, into);
    }
}
