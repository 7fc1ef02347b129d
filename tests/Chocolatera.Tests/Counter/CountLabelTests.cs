/*
 * Pins down how a chocolate count becomes label text, on a ladder of thresholds with one label
 * each. Below the first rung at 100000 the count is shown as rounded digits; from there on the
 * label is that of the highest threshold not above the count, so values between rungs are cut down
 * and not rounded. Thresholds are single-precision floats, which is why several cases sit on
 * neighbouring float values. General number formatting, which does follow the culture, is tested
 * at the end.
 */
using System.Globalization;
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Counter;

public class CountLabelTests
{
    /// <summary>
    /// Halves go to the even neighbour: 1.5 and 2.5 both give 2. The rungs are uneven, so 149999990
    /// still reads 100 M because the next rung is 150 M. Nine billion is stored as the float
    /// 8999999488, which therefore already reads 9 B, while the float just below it, 8999998464,
    /// reads 8 B.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "0")]
    [InlineData(1.5f, "2")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(12.5f, "12")]
    [InlineData(0.49999997f, "1")] // the sum with 0.5 rounds up before the floor
    [InlineData(-0.3f, "0")]
    [InlineData(-2.5f, "-2")]
    [InlineData(-5.5f, "-6")]
    [InlineData(99999.5f, "100000")] // the ladder compares the unrounded count
    [InlineData(100000f, "100 K")]
    [InlineData(1.6e6f, "1,6 M")]
    [InlineData(1.6999998e6f, "1,6 M")]
    [InlineData(2e6f, "2 M")]
    [InlineData(1e8f, "100 M")]
    [InlineData(1.4999999e8f, "100 M")]
    [InlineData(9.5e8f, "950 M")]
    [InlineData(1e9f, "1 B")]
    [InlineData(8999999488f, "9 B")]
    [InlineData(8999998464f, "8 B")]
    [InlineData(16.5e12f, "16 T")]
    [InlineData(1e14f, "100 T")]
    [InlineData(1.0999999e14f, "100 T")]
    [InlineData(1.1e14f, "+ 100 T")]
    [InlineData(float.MaxValue, "+ 100 T")]
    [InlineData(float.PositiveInfinity, "+ 100 T")]
    [InlineData(-3e9f, "-3E+09")] // stays a float: no overflowed integer
    [InlineData(-1e20f, "-1E+20")]
    public void The_label_shows_digits_then_the_highest_rung_reached(float count, string expected)
    {
        var label = new TextLabel("scene text");
        CountLabels.LabelEveryFrame(count, label);
        Assert.Equal(expected, label.ToString());
    }

    [Fact]
    public void Every_whole_trillion_from_10_to_100_has_its_own_label()
    {
        // The product is computed in double and rounded to float once, so it lands exactly on the
        // threshold; a value one float lower would get the label before it.
        for (int t = 10; t <= 100; t++)
            Assert.Equal($"{t} T", CountLabels.RungLabel((float)(t * 1e12)));
    }

    [Fact]
    public void The_ladder_holds_506_rungs_from_their_decimal_definition()
    {
        // The segments give 90 + 90 + 90 + 18 + 99 + 9 + 18 + 91 = 505 rungs, and the closing "+
        // 100 T" makes 506. Decimal arithmetic keeps each step exact, so the last rung of a
        // segment is not lost to rounding.
        var segments = new (decimal First, decimal Last, decimal Step)[]
        {
            (1e5m, 9.9e5m, 1e4m), (1e6m, 9.9e6m, 1e5m), (1e7m, 9.9e7m, 1e6m), (1e8m, 9.5e8m, 5e7m),
            (1e9m, 9.9e10m, 1e9m), (1e11m, 9e11m, 1e11m), (1e12m, 9.5e12m, 5e11m), (1e13m, 1e14m, 1e12m),
        };
        var comma = CultureInfo.GetCultureInfo("es-ES");
        var expected = new List<(float, string)>();
        foreach (var (first, last, step) in segments)
        {
            for (int k = 0; first + k * step <= last; k++)
            {
                decimal v = first + k * step;
                (decimal unit, string letter) = v < 1e6m ? (1e3m, "K") : v < 1e9m ? (1e6m, "M") : v < 1e12m ? (1e9m, "B") : (1e12m, "T");
                expected.Add(((float)(double)v, $"{(v / unit).ToString("0.#", comma)} {letter}"));
            }
        }
        expected.Add(((float)1.1e14, "+ 100 T"));

        Assert.Equal(506, CountLabels.Thresholds.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Item1, CountLabels.Thresholds[i]);
            Assert.Equal(expected[i].Item2, CountLabels.Labels[i]);
        }
        // These are 9e9, 1e12 and 1e14 after rounding to float. The first two lie just under their
        // decimal value, the third just above.
        Assert.Contains(8999999488f, CountLabels.Thresholds);
        Assert.Contains(999999995904f, CountLabels.Thresholds);
        Assert.Equal(100000000376832f, CountLabels.Thresholds[^2]);
    }

    /// <summary>
    /// 5000 is below the first rung, so the text already in the label stays until a frame writes
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(5000f, "scene text")]
    [InlineData(250000f, "250 K")]
    public void Creation_writes_only_a_rung_label(float count, string expected)
    {
        var label = new TextLabel("scene text");
        CountLabels.LabelAtCreation(count, label);
        Assert.Equal(expected, label.ToString());
    }

    [Fact]
    public void Number_text_follows_the_current_culture_but_count_labels_keep_their_comma()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The default format keeps seven significant digits: 1234567 is written in full, while
            // 12345678 becomes 1.234568E+07. Small values switch to an exponent below 0.0001.
            Assert.Equal("12,5", NumberText.Format(12.5f));
            Assert.Equal("05,5", NumberText.Format(5.5f, "00.0")); // custom patterns follow the culture too
            Assert.Equal("1234567", NumberText.Format(1234567f)); // no group separators
            Assert.Equal("7E+10", NumberText.Format(70000001024f));
            var label = new TextLabel();
            CountLabels.LabelEveryFrame(1.5e6f, label);
            Assert.Equal("1,5 M", label.ToString());
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("12.5", NumberText.Format(12.5f));
            Assert.Equal("1.234568E+07", NumberText.Format(12345678f));
            Assert.Equal("5E-05", NumberText.Format(0.00005f));
            Assert.Equal("0.0001", NumberText.Format(0.0001f));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
