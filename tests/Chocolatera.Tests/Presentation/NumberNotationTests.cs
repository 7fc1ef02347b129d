/*
 * Checks NumberNotation.Format on single floats, rounded to nearest and rounded up, around the
 * points where plain digits give way to a letter and letters to an exponent.
 */
using Chocolatera.Presentation;

namespace Chocolatera.Tests.Presentation;

/// <summary>The game's one notation for its own figures.</summary>
public class NumberNotationTests
{
    /// <summary>
    /// Each row is the value, its nearest text and its rounded-up text. Rounding comes before the
    /// choice of form: 99999.6 rounds to 100000 and so reads 100 K, and 9.999e14 needs a fourth
    /// digit, so it becomes 1e15 instead of 1000 T.
    /// </summary>
    [Theory]
    [InlineData(0f, "0", "0")]
    [InlineData(1.2f, "1,2", "1,2")] // one worker a second: 1.2000000476837158 as a float
    [InlineData(0.02f, "0,02", "0,02")]
    [InlineData(12.34f, "12,3", "12,4")]
    [InlineData(99999f, "99999", "99999")]
    [InlineData(99999.6f, "100 K", "100 K")]
    [InlineData(1e5f, "100 K", "100 K")]
    [InlineData(123456f, "123 K", "124 K")]
    [InlineData(999999f, "1 M", "1 M")]
    [InlineData(1.5e6f, "1,5 M", "1,5 M")]
    [InlineData(1.01e9f, "1,01 B", "1,01 B")]
    [InlineData(7e13f, "70 T", "70 T")] // stored as 70000001933312: not rounded up for the float's own error
    [InlineData(9.99e14f, "999 T", "999 T")]
    [InlineData(9.999e14f, "1e15", "1e15")]
    [InlineData(1e15f, "1e15", "1e15")]
    [InlineData(1.234e18f, "1,23e18", "1,24e18")]
    [InlineData(3e38f, "3e38", "3e38")]
    [InlineData(float.MaxValue, "3,4e38", "3,41e38")]
    [InlineData(-1.5e6f, "-1,5 M", "-1,5 M")]
    [InlineData(float.PositiveInfinity, "∞", "∞")]
    [InlineData(float.NegativeInfinity, "-∞", "-∞")]
    [InlineData(float.NaN, "—", "—")]
    public void Figures_read_alike_below_and_above_a_thousand_trillion(float value, string nearest, string up)
    {
        Assert.Equal(nearest, NumberNotation.Format(value));
        Assert.Equal(up, NumberNotation.Format(value, roundUp: true));
        // The length limit and the lower-case exponent are checked on the nearest form.
        Assert.True(NumberNotation.Format(value).Length <= NumberNotation.MaxLength);
        Assert.DoesNotContain("E", NumberNotation.Format(value), StringComparison.Ordinal);
    }
}
