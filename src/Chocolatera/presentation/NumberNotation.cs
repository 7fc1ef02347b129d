using System.Globalization;

namespace Chocolatera.Presentation;

/// <summary>
/// The one way the game writes figures of its own (rates, previews, prices): digits with a
/// comma below 100000, then the count labels' style with three significant digits ("574 K",
/// "1,23 M", "999 T"), then from 10^15 on a short scientific form ("1,23e18"). Never the
/// platform's float text, which would mix "8.999999E+11" into the same panel.
/// </summary>
public static class NumberNotation
{
    /// <summary>Room enough for any figure: "-999,99 K" or "-3,4e38".</summary>
    public const int MaxLength = 16;

    /// <summary>What a figure that is not a number shows.</summary>
    public const string NotANumber = "—";

    public const string Infinite = "∞";

    /// <summary>Every character a figure can be written with.</summary>
    public const string Characters = "0123456789,- KMBTe" + NotANumber + Infinite;

    private static readonly (double Unit, char Letter)[] Units = [(1e12, 'T'), (1e9, 'B'), (1e6, 'M'), (1e3, 'K')];

    /// <summary>A price, rounded up so that the player is never promised a lower price than a press charges.</summary>
    public static int WritePrice(float price, Span<char> into) => Write(price, into, roundUp: true);

    public static string Format(float value, bool roundUp = false)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Write(value, text, roundUp)]);
    }

    /// <summary>
    /// Writes the figure into <paramref name="into"/> and returns its length. A price is rounded
    /// up (<paramref name="roundUp"/>) so that the player is never promised less than a press
    /// charges; everything else to the nearest.
    /// </summary>
    public static int Write(float value, Span<char> into, bool roundUp = false)
    {
        if (float.IsNaN(value))
            return Copy(NotANumber, into);
        int n = 0;
        if (value < 0)
        {
            into[n++] = '-';
            value = -value;
            // Up for a price is towards the larger amount, whatever its sign.
        }
        if (float.IsInfinity(value))
            return n + Copy(Infinite, into[n..]);

        double v = value;
        if (v < 1e5)
        {
            int decimals = v >= 100 ? 0 : v >= 10 ? 1 : 2;
            long scaled = Round(v, decimals, roundUp);
            if (scaled < 1e5 * Pow10(decimals))
                return n + Digits(scaled, decimals, into[n..]);
            v = 1e5; // rounded up into the thousands
        }
        if (v < 1e15)
        {
            for (int u = 0; u < Units.Length; u++)
            {
                var (unit, letter) = Units[u];
                double x = v / unit;
                if (x < 1)
                    continue;
                int decimals = x >= 100 ? 0 : x >= 10 ? 1 : 2;
                long scaled = Round(x, decimals, roundUp);
                if (scaled >= 1000 * Pow10(decimals))
                {
                    // 999,996 K is 1 M; 999,6 T leaves the units behind.
                    if (u == 0)
                        break;
                    (unit, letter) = Units[u - 1];
                    scaled = 100;
                    decimals = 2;
                }
                n += Digits(scaled, decimals, into[n..]);
                into[n++] = ' ';
                into[n++] = letter;
                return n;
            }
            v = Math.Max(v, 1e15);
        }

        int exponent = (int)Math.Floor(Math.Log10(v));
        long mantissa = Round(v / Math.Pow(10, exponent), 2, roundUp);
        if (mantissa >= 1000)
        {
            mantissa /= 10;
            exponent++;
        }
        else if (mantissa < 100)
        {
            mantissa = Round(v / Math.Pow(10, --exponent), 2, roundUp);
        }
        n += Digits(mantissa, 2, into[n..]);
        into[n++] = 'e';
        exponent.TryFormat(into[n..], out int m, default, CultureInfo.InvariantCulture);
        return n + m;
    }

    private static long Round(double x, int decimals, bool up)
    {
        double scaled = x * Pow10(decimals);
        // Up, but not for the float's own error: 7e13 is stored as 70000001933312.
        return up ? (long)Math.Ceiling(scaled * (1 - 1e-6)) : (long)Math.Round(scaled, MidpointRounding.AwayFromZero);
    }

    private static long Pow10(int decimals) => decimals switch { 0 => 1, 1 => 10, _ => 100 };

    /// <summary>A scaled whole number as digits, a comma and the decimals that are not zero.</summary>
    private static int Digits(long scaled, int decimals, Span<char> into)
    {
        long scale = Pow10(decimals);
        long whole = scaled / scale, part = scaled % scale;
        while (decimals > 0 && part % 10 == 0)
        {
            part /= 10;
            decimals--;
        }
        whole.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        if (decimals == 0)
            return n;
        into[n++] = ',';
        part.TryFormat(into[n..], out int m, decimals == 2 ? "00" : "0", CultureInfo.InvariantCulture);
        return n + m;
    }

    private static int Copy(string text, Span<char> into)
    {
        text.AsSpan().CopyTo(into);
        return text.Length;
    }
}
