using System.Globalization;
using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Progress;

/// <summary>
/// What the producers made while the game was closed. The host stamps the time into every write
/// of the save; at the next start, before the first scene reads the save, the time since then
/// becomes frames at 60 a second (up to the player's limit), and each frame adds every kind's
/// production to the count exactly as the open game's frame does: the same 32-bit sums, kind
/// after kind in the catalogue's order, which is the order the scene runs its producers in.
/// </summary>
public static class TimeAway
{
    /// <summary>Whole days since 1970-01-01 UTC at the last write: a float holds them exactly.</summary>
    public const string ClosedDayKey = "cerradoDia";

    /// <summary>Seconds into that day: a float at 86400 still has a hundredth of a second to spare.</summary>
    public const string ClosedSecondKey = "cerradoSegundo";

    /// <summary>The player's limit in hours: 0 (off), 1, 8 or 24.</summary>
    public const string LimitKey = "limiteAusencia";

    public const float DefaultLimitHours = 8f;

    public static readonly IReadOnlyList<float> LimitChoices = [0f, 1f, 8f, 24f];

    public const int FramesPerSecond = 60;

    private const double SecondsPerDay = 86400.0;

    /// <summary>The keys of our own that this adds to the save.</summary>
    public static readonly IReadOnlyList<string> Keys = [ClosedDayKey, ClosedSecondKey, LimitKey];

    /// <summary>Puts the time into a copy of the values on their way to disk, in place of an older stamp.</summary>
    public static void Stamp(List<KeyValuePair<string, float>> values, DateTimeOffset now)
    {
        double unix = now.ToUnixTimeMilliseconds() / 1000.0;
        double day = Math.Floor(unix / SecondsPerDay);
        Put(values, ClosedDayKey, (float)day);
        Put(values, ClosedSecondKey, (float)(unix - day * SecondsPerDay));
    }

    private static void Put(List<KeyValuePair<string, float>> values, string key, float value)
    {
        for (int i = 0; i < values.Count; i++)
        {
            if (values[i].Key == key)
            {
                values[i] = new(key, value);
                return;
            }
        }
        values.Add(new(key, value));
    }

    /// <summary>The player's limit in hours, as stored; an unknown value is the default.</summary>
    public static float LimitHours(IPreferences prefs)
    {
        float hours = prefs.GetFloat(LimitKey, DefaultLimitHours);
        return LimitChoices.Contains(hours) ? hours : DefaultLimitHours;
    }

    /// <summary>The next limit after the stored one, round the choices.</summary>
    public static float NextLimit(float hours)
    {
        int i = -1;
        for (int k = 0; k < LimitChoices.Count; k++)
            if (LimitChoices[k] == hours)
                i = k;
        return LimitChoices[(i + 1) % LimitChoices.Count];
    }

    /// <summary>How the limit reads in the settings: "8 h", or "no" when it is off.</summary>
    public static string LimitText(float hours) =>
        hours == 0f ? "no" : $"{hours.ToString(CultureInfo.InvariantCulture)} h";

    /// <summary>
    /// Adds the time since the stamp to the saved count, and says what it did; null when it did
    /// nothing (no stamp yet, the limit off, or a stamp that cannot be trusted, which is logged).
    /// </summary>
    public static TimeAwayReport? Apply(IPreferences prefs, ILog log, DateTimeOffset now)
    {
        if (!prefs.HasKey(ClosedDayKey) && !prefs.HasKey(ClosedSecondKey))
            return null;
        float day = prefs.GetFloat(ClosedDayKey, float.NaN);
        float second = prefs.GetFloat(ClosedSecondKey, float.NaN);
        if (!float.IsFinite(day) || !float.IsFinite(second) || day != MathF.Floor(day) || second < 0f || second >= SecondsPerDay)
        {
            log.Line($"La hora del último guardado no es una hora ({Text(day)}, {Text(second)}): no se suma nada por el tiempo fuera");
            return null;
        }
        double closed = day * SecondsPerDay + second;
        double seconds = now.ToUnixTimeMilliseconds() / 1000.0 - closed;
        if (seconds < 0)
        {
            log.Line($"La hora del último guardado es posterior a la de ahora en {(-seconds).ToString("0.###", CultureInfo.InvariantCulture)} s (¿el reloj ha ido hacia atrás?): no se suma nada por el tiempo fuera");
            return null;
        }
        float limit = LimitHours(prefs);
        if (limit == 0f)
            return null;
        // To the nearest frame: the stamp keeps the time to a few milliseconds.
        long frames = (long)Math.Round(seconds * FramesPerSecond);
        long most = (long)limit * 3600 * FramesPerSecond;
        bool cut = frames > most;
        if (cut)
            frames = most;

        float before = Stored(prefs, SaveKeys.Chocolates);
        var perFrame = PerFrame(prefs);
        float after = Produce(before, perFrame, frames);
        if (BitConverter.SingleToInt32Bits(after) != BitConverter.SingleToInt32Bits(before))
            prefs.SetFloat(SaveKeys.Chocolates, after);
        log.Line($"Fuera {seconds.ToString("0", CultureInfo.InvariantCulture)} s: {frames} fotogramas{(cut ? $" (el límite de {LimitText(limit)})" : "")}, de {NumberText.Format(before)} a {NumberText.Format(after)} chocolates");
        return new TimeAwayReport(seconds, frames, cut, before, after);
    }

    /// <summary>What each kind adds every frame, in the catalogue's order, from the counts the scene will read.</summary>
    public static float[] PerFrame(IPreferences prefs)
    {
        var kinds = ProducerCatalogue.All;
        var adds = new float[kinds.Count];
        for (int k = 0; k < kinds.Count; k++)
        {
            var rules = kinds[k].Rules;
            float count = Stored(prefs, rules.Key);
            float production = (float)(count * rules.Rate);
            adds[k] = (float)(production / 100f);
        }
        return adds;
    }

    /// <summary>
    /// The count after <paramref name="frames"/> frames, each adding every kind's share in turn.
    /// A frame that changes nothing is a fixed point: every later frame would add the same
    /// amounts to the same count, so the rest is skipped.
    /// </summary>
    public static float Produce(float chocolates, ReadOnlySpan<float> perFrame, long frames)
    {
        float c = chocolates;
        for (long f = 0; f < frames; f++)
        {
            float start = c;
            for (int k = 0; k < perFrame.Length; k++)
                c = (float)(c + perFrame[k]);
            if (BitConverter.SingleToInt32Bits(c) == BitConverter.SingleToInt32Bits(start))
                break;
        }
        return c;
    }

    // As the scene will read it, whose own values are 0; a value that is not a number the scene
    // logs and replaces by its own, so it is not logged twice.
    private static float Stored(IPreferences prefs, string key)
    {
        float value = prefs.GetFloat(key, 0f);
        return float.IsNaN(value) ? 0f : value;
    }

    private static string Text(float value) => NumberText.Format(value);
}
