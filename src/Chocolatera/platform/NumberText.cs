using System.Globalization;

namespace Chocolatera.Platform;

/// <summary>
/// The game's text for a number: at most 7 significant digits, no group separators, the exponent
/// form for very large and very small values, and the current culture's decimal separator.
/// </summary>
public static class NumberText
{
    public const int MaxLength = 32;

    /// <summary>
    /// Every character a number text is written with where the decimal separator is a point or
    /// a comma; the few marks of other cultures' formats the host draws as their look-alikes.
    /// </summary>
    public const string Characters = "0123456789.,-+E" + "NaInfity";

    /// <summary>Writes the number text of <paramref name="value"/> and returns its length.</summary>
    public static int Write(float value, Span<char> into)
    {
        if (float.IsNaN(value))
            return Copy("NaN", into);
        if (float.IsPositiveInfinity(value))
            return Copy("Infinity", into);
        if (float.IsNegativeInfinity(value))
            return Copy("-Infinity", into);
        // -0 is no negative number: show it as 0.
        value += 0f;
        value.TryFormat(into, out int written, "G7", CultureInfo.CurrentCulture);
        return written;
    }

    public static string Format(float value)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..Write(value, buffer)]);
    }

    /// <summary>A custom numeric pattern such as "00.0", in the current culture.</summary>
    public static string Format(float value, string pattern) =>
        value.ToString(pattern, CultureInfo.CurrentCulture);

    private static int Copy(string s, Span<char> into)
    {
        s.AsSpan().CopyTo(into);
        return s.Length;
    }
}
