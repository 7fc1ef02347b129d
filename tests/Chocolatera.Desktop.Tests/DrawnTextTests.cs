/*
 * Checks that the text the game shows can be drawn with the font atlas under many number formats.
 * One test runs whole scenes in a headless host and reads their labels; the others call the
 * formatters directly, over every culture or over a wide sweep of numbers. InCulture switches the
 * current culture around each body, and all tests share one GlyphSet. AssertCovered examines text
 * after Drawable has converted it, while the formatter test looks up the written characters
 * themselves, which is the stricter demand.
 */
using System.Globalization;
using Chocolatera.Audio;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Scenes;
using Chocolatera.Desktop.Drawing;

namespace Chocolatera.Desktop.Tests;

/// <summary>Every text the scenes show, in any language's number format, drawn with glyphs the font atlas has: never a "?".</summary>
public sealed class DrawnTextTests
{
    private static readonly GlyphSet Atlas = new(FontLoader.Codepoints());

    [Theory]
    // culture, stored music volume, stored count -> the music percentage and the count as drawn
    [InlineData("ar-SA", 0.125f, -5f, "12,5%", "-5")]
    [InlineData("sv-SE", -0f, -5f, "00%", "-5")]
    [InlineData("tr-TR", -0f, -1.5f, "00%", "-2")]
    [InlineData("de-DE", 0.055f, 12.5f, "05,5%", "12")]
    [InlineData("fa-IR", 0.125f, -5f, "12,5%", "-5")]
    [InlineData("en-US", -0f, 0f, "00%", "0")]
    public void Every_label_of_every_scene_is_drawn_with_the_atlas_glyphs(string culture, float music, float count, string percent, string shown)
    {
        InCulture(culture, () =>
        {
            // Each host gets its own MemoryPreferences made from this array, so what the clicks do
            // in the first host is not carried into the other scenes.
            var stored = new[]
            {
                KeyValuePair.Create(SaveKeys.MusicVolume, music),
                KeyValuePair.Create(SaveKeys.EffectsVolume, -0f),
                KeyValuePair.Create(SaveKeys.Chocolates, count),
            };
            var main = new HeadlessHost(new MemoryPreferences(stored)).Step(2);
            // The settings are reached through the pause panel, so the clicks must come in this
            // order, and the host steps on before the labels are read.
            main.Click("Nav_Pausa").Click("Pausa_Ajustes").Step(2);
            // The same stored -0 is expected in two forms: "00%" for the music and "0%" for the
            // effects.
            Assert.Equal(percent, Drawn(main.TextOf("Ajustes_Musica_Porcentaje")));
            Assert.Equal("0%", Drawn(main.TextOf("Ajustes_Efectos_Porcentaje")));
            Assert.Equal(shown, Drawn(main.TextOf("ContadorChocolates")));
            AssertDrawable(main, culture);
            foreach (int scene in new[] { SecondIsland.BuildIndex, MenuScene.BuildIndex })
                AssertDrawable(new HeadlessHost(new MemoryPreferences(stored), scene: scene).Step(2), culture);
        });
    }

    /// <summary>Whatever the system's language, a number the game writes is drawable.</summary>
    [Fact]
    public void The_number_texts_of_every_culture_are_drawable()
    {
        // Signs, fractions, exponents, NaN and infinity each bring in symbols that a culture may
        // define for itself.
        var values = new[] { -5f, -1.5f, -0f, 12.5f, 1.5e7f, -3.5e-7f, 1e-5f, float.NaN, float.NegativeInfinity };
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            InCulture(culture.Name, () =>
            {
                foreach (float v in values)
                {
                    AssertCovered(NumberText.Format(v), culture.Name);
                    foreach (bool decimals in new[] { true, false })
                    {
                        var percent = new char[PercentText.MaxLength];
                        // A percentage is written only for 0 to 1; anything else is replaced by
                        // 0.125. NaN fails the pattern and is replaced too, while -0 passes as it
                        // equals 0: -5 gives 0.125, 1e-5 stays.
                        int n = PercentText.Write(v is >= 0 and <= 1 ? v : 0.125f, decimals, percent);
                        AssertCovered(new string(percent, 0, n), culture.Name);
                    }
                }
            });
        }
    }

    /// <summary>
    /// What each formatter writes, over numbers of every size and sign, in a culture with a
    /// decimal point and one with a comma, is drawn with the atlas's own glyphs: no look-alike.
    /// </summary>
    [Fact]
    public void Every_character_a_formatter_can_write_is_in_the_atlas()
    {
        // TryAdd keeps the first text each character was seen in, so a failure can name one
        // formatter and one output that produced it.
        var written = new Dictionary<char, string>();
        void Note(string text, string by)
        {
            foreach (char c in text)
                written.TryAdd(c, $"{by} \"{text}\"");
        }

        foreach (string label in CountLabels.Labels)
            Note(label, "count label");
        foreach (string culture in new[] { "", "de-DE" })
        {
            InCulture(culture, () =>
            {
                foreach (float v in Sweep())
                {
                    Note(NumberNotation.Format(v), "notation");
                    Note(NumberNotation.Format(v, roundUp: true), "notation, up");
                    Note(NumberText.Format(v), "number text");
                }
                var percent = new char[PercentText.MaxLength];
                // Steps of a tenth of a percent. The one buffer is reused: Write fills it and
                // returns the length before the string constructor runs, so each string holds only
                // its own characters.
                for (int i = 0; i <= 1000; i++)
                    foreach (bool decimals in new[] { true, false })
                        Note(new string(percent, 0, PercentText.Write(i / 1000f, decimals, percent)), "percentage");
            });
        }
        // Looks up the raw characters, without Drawable, so one that would need replacing fails
        // here.
        Assert.All(written, w => Assert.True(Atlas.Has(w.Key), $"U+{(int)w.Key:X4} from {w.Value} is not in the atlas"));
    }

    /// <summary>Numbers of every size and sign, at the edges where the formatters change form or round up.</summary>
    private static IEnumerable<float> Sweep()
    {
        float[] mantissas = [1f, 1.5f, 1.234567f, 4.99999f, 9.9949f, 9.995f, 9.99999f];
        // The powers go past both ends of float: 1e-46 becomes 0, and its negation -0, while
        // 4.99999e38 is beyond float.MaxValue and becomes infinity.
        for (int e = -46; e <= 38; e++)
            foreach (float m in mantissas)
            {
                float v = (float)(m * Math.Pow(10, e));
                yield return v;
                yield return -v;
            }
        float[] edges = [0f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue, float.Epsilon];
        foreach (float v in edges)
            yield return v;
    }

    private static void AssertDrawable(HeadlessHost host, string culture)
    {
        var all = new List<SceneObject>();
        host.Scene.Root.Walk(all);
        foreach (var o in all)
            if (o.GetComponent<TextLabel>() is { } label)
                AssertCovered(label.ToString(), $"{culture}, {host.Scene.Name}, {o.Name}");
    }

    /// <summary>
    /// Checks the characters Drawable returns, not those of the text, so a character exchanged for
    /// one the atlas has is accepted. The message still quotes the text as written.
    /// </summary>
    private static void AssertCovered(string text, string where)
    {
        string drawn = Drawn(text);
        foreach (char c in drawn)
            Assert.True(Atlas.Has(c), $"{where}: \"{text}\" is drawn with U+{(int)c:X4}, which the atlas lacks");
    }

    private static string Drawn(string text)
    {
        // The buffer has room for as many characters as the text, and the count Drawable returns
        // cuts off what it left unused.
        var into = new char[text.Length];
        return new string(into, 0, Atlas.Drawable(text, into));
    }

    private static void InCulture(string name, Action act)
    {
        // The culture is put back in a finally block, so a failed assertion inside the action does
        // not leave later code on this thread with another number format.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            act();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
