using System.Globalization;

namespace Chocolatera.Audio;

/// <summary>The percentage text of a volume bar, written into the caller's buffer.</summary>
public static class PercentText
{
    /// <summary>Room for the longest text, "100.0%" in any culture's separator.</summary>
    public const int MaxLength = 16;

    /// <summary>Every character a percentage is written with where the decimal separator is a point or a comma.</summary>
    public const string Characters = "0123456789.,%";

    /// <summary>
    /// Writes the percentage of a fill amount and returns its length. With decimals: one decimal
    /// in the current culture ("05.5%", "12.3%"), dropped when it is a zero ("50%", "00%").
    /// Without: the whole part, cut, never rounded up ("99%" for 99.9).
    /// </summary>
    public static int Write(float fillAmount, bool withDecimals, Span<char> into)
    {
        // -0 (a stored volume of -0 survives the bar's clamp) is no negative percentage.
        float v = fillAmount * 100f + 0f;
        int n;
        if (withDecimals)
        {
            var culture = CultureInfo.CurrentCulture;
            v.TryFormat(into, out n, "00.0", culture);
            if (into[n - 1] == '0')
                v.TryFormat(into, out n, "00", culture);
        }
        else
        {
            ((int)v).TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        }
        into[n] = '%';
        return n + 1;
    }
}
