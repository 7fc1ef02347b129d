/*
 * Checks that the chocolates credited for time spent closed equal, bit for bit, what the open game
 * would have made in as many frames. OpenGame steps the main scene on a copy of a save,
 * TimeAway.Produce computes the same span directly, and SameBits compares the two. Around that,
 * TimeAway.Apply is tested from stamp to saved count: it turns the time since closing into frames
 * at 60 a second, cuts them at the player's limit, and returns null when nothing is to be
 * credited. The remaining tests cover the notice, the limit button and the wording of durations.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Progress;
using Chocolatera.Scenes;
using Chocolatera.Tests.Producers;
using Chocolatera.Tests.Screens;

namespace Chocolatera.Tests.Progress;

/// <summary>The production of the time the game was closed, against the open game's own frames.</summary>
public class TimeAwayTests
{
    /// <summary>
    /// A fixed instant keeps the results independent of the machine's clock. Its half second is
    /// exact in binary, as are the quarter seconds subtracted from it below, so no rounding blurs
    /// the frame count.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 31, 23, 0, 0, 500, TimeSpan.Zero);

    private static MemoryPreferences Save(float chocolates, params (string Key, float Count)[] counts)
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat(SaveKeys.Chocolates, chocolates);
        foreach (var (key, count) in counts)
            prefs.SetFloat(key, count);
        return prefs;
    }

    /// <summary>The count the real main scene reaches after <paramref name="frames"/> frames, from a save of these values.</summary>
    private static float OpenGame(MemoryPreferences save, int frames)
    {
        // The host runs on a copy because playing writes to its store; the caller goes on to use
        // the same save for the time away and needs it unchanged.
        var host = new HeadlessHost(new MemoryPreferences(Copy(save)));
        host.Step(frames);
        return host.Behaviour<CrearChocolate>().Chocolates;
    }

    private static List<KeyValuePair<string, float>> Copy(MemoryPreferences prefs)
    {
        var values = new List<KeyValuePair<string, float>>();
        prefs.CopyTo(values);
        return values;
    }

    /// <summary>
    /// No tolerance is allowed, since a different order of additions shows only in the last bits.
    /// Comparing bits also tells 0 from -0, which == would not, and the R format prints enough
    /// digits to tell the two values apart.
    /// </summary>
    private static void SameBits(float expected, float actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
            $"{what}: the open game reached {expected:R}, the time away {actual:R}");

    public static TheoryData<string, float, int> EveryKindAlone()
    {
        var data = new TheoryData<string, float, int>();
        foreach (var kind in KindInfo.All)
        {
            data.Add(kind.Key, 7f, 300);
            // Where each kind's share is small beside the count, the sums round differently.
            data.Add(kind.Key, kind.Rate * 1e6f, 300);
        }
        return data;
    }

    /// <summary>
    /// Three of one kind and none of the others, so a failure points at that kind's own rate or
    /// rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryKindAlone))]
    public void Every_kind_alone_makes_what_the_open_game_makes(string key, float chocolates, int frames)
    {
        var save = Save(chocolates, (key, 3f));
        SameBits(OpenGame(save, frames), TimeAway.Produce(chocolates, TimeAway.PerFrame(save), frames), key);
    }

    /// <summary>
    /// Each row gives a label, the starting count, the units owned and the frames. For the worker
    /// just below 524288, floats there are 1/32 apart, so 0.02 is added as 1/32 and 32 frames gain
    /// the missing 1; from 524288 on they are 1/16 apart, 0.02 is less than half of that, and the
    /// other 568 frames add nothing. The i % 4 row gives the kinds 0 to 3 units in turn, so some
    /// are stored as zero.
    /// </summary>
    public static TheoryData<string, float, (string, float)[], int> Mixes() => new()
    {
        // One worker's 0.02 a frame is rounded away at 524288 and more: nothing grows.
        { "a worker at 524288", 524288f, [(SaveKeys.Trabajadores, 1f)], 120 },
        // Just below, 0.02 is rounded up to a 32nd until the count reaches 524288, and then stops.
        { "a worker just below 524288", 524287f, [(SaveKeys.Trabajadores, 1f)], 600 },
        // 0.06 a frame becomes a 16th at a million.
        { "three workers at a million", 1e6f, [(SaveKeys.Trabajadores, 3f)], 600 },
        // The galaxy soon makes the worker's share vanish, kind after kind within one frame.
        { "a galaxy and a worker", 0f, [(SaveKeys.Trabajadores, 1f), (SaveKeys.Galaxy, 1f)], 300 },
        // 2 to the 24th: fifty workers' 1 a frame is a tie that rounds to the even count, for good.
        { "fifty workers at 2^24", 16777216f, [(SaveKeys.Trabajadores, 50f), (SaveKeys.Bots, 3f)], 300 },
        // Shares near the spacing of floats there: the order of the kinds within a frame tells.
        { "shares near the spacing at ten million", 1e7f, [(SaveKeys.Trabajadores, 75f), (SaveKeys.Bots, 13f), (SaveKeys.Mangas, 2f), (SaveKeys.Fabrica, 1f)], 300 },
        { "every kind, ten each", 12.5f, [.. KindInfo.All.Select(k => (k.Key, 10f))], 3600 },
        { "every kind, a few each, at a billion", 1e9f, [.. KindInfo.All.Select((k, i) => (k.Key, (float)(i % 4)))], 1200 },
        // A stored count is taken as it stands, a negative one too.
        { "a negative count", 1000f, [(SaveKeys.Trabajadores, -5f), (SaveKeys.Labs, 2f)], 600 },
        // Not a number: the scene keeps its own 0, and so does the time away.
        { "a count that is not a number", 50f, [(SaveKeys.Bots, float.NaN), (SaveKeys.Mangas, 4f)], 300 },
        { "chocolates that are not a number", float.NaN, [(SaveKeys.Mangas, 4f)], 300 },
        { "ten minutes of labs and satellites", 1e7f, [(SaveKeys.Labs, 7f), (SaveKeys.Sat, 3f), (SaveKeys.Trabajadores, 900f)], 36000 },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void Mixes_of_kinds_make_what_the_open_game_makes(string what, float chocolates, (string, float)[] counts, int frames)
    {
        var save = Save(chocolates, counts);
        // Produce takes the starting count as an argument, so the 0 the scene falls back to for a
        // count that is not a number has to be put in by hand.
        float before = float.IsNaN(chocolates) ? 0f : chocolates;
        SameBits(OpenGame(save, frames), TimeAway.Produce(before, TimeAway.PerFrame(save), frames), what);
    }

    /// <summary>
    /// The stamp is added to the list of saved values, and the store is then built from that list,
    /// stamp included.
    /// </summary>
    private static MemoryPreferences Stamped(DateTimeOffset closed, float chocolates, params (string, float)[] counts)
    {
        var values = Copy(Save(chocolates, counts));
        TimeAway.Stamp(values, closed);
        return new MemoryPreferences(values);
    }

    [Fact]
    public void The_time_since_the_stamp_becomes_frames_and_the_count_is_saved()
    {
        // 90.25 s at 60 frames a second are exactly 5415 frames.
        var prefs = Stamped(Now.AddSeconds(-90.25), 5f, (SaveKeys.Trabajadores, 10f), (SaveKeys.Ovni, 1f));
        // Has to run before Apply, which overwrites the chocolates in prefs with the new count.
        var expected = OpenGame(prefs, 5415);
        var report = TimeAway.Apply(prefs, new MemoryLog(), Now)!;
        Assert.Equal(5415, report.Frames);
        Assert.False(report.Limited);
        Assert.Equal(5f, report.Before);
        SameBits(expected, prefs.GetFloat(SaveKeys.Chocolates, 0f), "saved");
        SameBits(expected, report.After, "reported");

        // The game that starts from it carries on from there.
        var host = new HeadlessHost(prefs);
        // The scene looks for the report when it starts, so it is handed over before the first
        // step.
        host.Game.Services.Away = report;
        host.Step();
        Assert.True(host.Scene.Get(TimeAwayPanel.PanelName).ActiveInHierarchy);
        // From one minute on the seconds are dropped, so 90.25 s read as 1 min.
        Assert.Equal("Has estado fuera 1 min", host.TextOf("Ausencia_Tiempo"));
        Assert.Equal($"+{NumberNotation.Format(report.Earned)} chocolates", host.TextOf("Ausencia_Ganado"));
        host.Click("Ausencia_Cerrar");
        Assert.False(host.Scene.Get(TimeAwayPanel.PanelName).activeSelf);
        Assert.True(host.Game.Services.Away!.Shown);
    }

    /// <summary>
    /// Frames are the shorter of time and limit, in hours × 3600 × 60: two hours under a limit of 1
    /// give 216000, under 8 they give all 432000. A limit of 5 counts as 8, so nine hours are cut
    /// to 1728000.
    /// </summary>
    [Theory]
    [InlineData(1f, 2 * 3600, 216000, true)]
    [InlineData(8f, 2 * 3600, 432000, false)]
    [InlineData(8f, 30 * 3600, 1728000, true)]
    [InlineData(24f, 30 * 3600, 5184000, true)]
    [InlineData(5f, 9 * 3600, 1728000, true)] // a limit that is none of the four is the default
    public void The_players_limit_cuts_the_time(float limit, int seconds, long frames, bool limited)
    {
        var prefs = Stamped(Now.AddSeconds(-seconds), 0f, (SaveKeys.Trabajadores, 1f));
        prefs.SetFloat(TimeAway.LimitKey, limit);
        var report = TimeAway.Apply(prefs, new MemoryLog(), Now)!;
        Assert.Equal(frames, report.Frames);
        Assert.Equal(limited, report.Limited);
        // The expected value comes from Produce itself, so this checks only that Apply passes on
        // the cut number of frames; the tests above compare Produce with the open game.
        SameBits(TimeAway.Produce(0f, TimeAway.PerFrame(prefs), frames), report.After, "after");
    }

    /// <summary>
    /// A stamp is a whole day number and the seconds within that day. The first row adds 120 s to
    /// the present second and still stays below 86400, so it is a valid time that lies ahead, not a
    /// malformed one. The last column is a piece of the log line expected.
    /// </summary>
    public static TheoryData<string, float, float, string?> Untrusted() => new()
    {
        { "a clock gone back", (float)Math.Floor(Now.ToUnixTimeSeconds() / 86400.0), (float)(Now.ToUnixTimeSeconds() % 86400 + 120), "posterior" },
        { "a stamp a day ahead", (float)Math.Floor(Now.ToUnixTimeSeconds() / 86400.0) + 1, 10f, "posterior" },
        { "a day that is not a number", float.NaN, 10f, "no es una hora" },
        { "seconds that are not a number", 20000f, float.PositiveInfinity, "no es una hora" },
        { "a part of a day", 20000.5f, 10f, "no es una hora" },
        { "more seconds than a day has", 20000f, 90000f, "no es una hora" },
        { "negative seconds", 20000f, -1f, "no es una hora" },
    };

    [Theory]
    [MemberData(nameof(Untrusted))]
    public void A_stamp_that_cannot_be_trusted_gives_nothing_and_says_why(string what, float day, float second, string? why)
    {
        // The four bots would make something in any credited time, so an unchanged 100 shows that
        // nothing was added.
        var prefs = Save(100f, (SaveKeys.Bots, 4f));
        prefs.SetFloat(TimeAway.ClosedDayKey, day);
        prefs.SetFloat(TimeAway.ClosedSecondKey, second);
        var log = new MemoryLog();
        Assert.Null(TimeAway.Apply(prefs, log, Now));
        Assert.Equal(100f, prefs.GetFloat(SaveKeys.Chocolates, 0f));
        Assert.True(log.Lines.Any(l => l.Contains(why!, StringComparison.Ordinal)), $"{what}: {string.Join(" | ", log.Lines)}");
    }

    [Fact]
    public void No_stamp_or_the_limit_off_gives_nothing()
    {
        // A save without a stamp is an ordinary case, so it gives null and, unlike a bad stamp,
        // writes nothing to the log.
        var fresh = Save(100f, (SaveKeys.Bots, 4f));
        var log = new MemoryLog();
        Assert.Null(TimeAway.Apply(fresh, log, Now));
        Assert.Empty(log.Lines);

        // The stamp is good and three hours old, so only the limit of 0 can be what stops the
        // production.
        var off = Stamped(Now.AddHours(-3), 100f, (SaveKeys.Bots, 4f));
        off.SetFloat(TimeAway.LimitKey, 0f);
        Assert.Null(TimeAway.Apply(off, log, Now));
        Assert.Equal(100f, off.GetFloat(SaveKeys.Chocolates, 0f));
    }

    [Fact]
    public void Nothing_made_shows_no_panel()
    {
        var host = new HeadlessHost();
        // Before and after are equal although an hour passed, as when one worker's share is
        // rounded away at 524288; the panel goes by what was earned, not by the time.
        host.Game.Services.Away = new TimeAwayReport(3600, 216000, false, 524288f, 524288f);
        host.Step();
        Assert.False(host.Scene.Get(TimeAwayPanel.PanelName).activeSelf);
    }

    [Fact]
    public void The_limit_button_goes_round_the_four_choices_and_keeps_the_choice()
    {
        var host = new HeadlessHost().ClickPath("Nav_Pausa");
        string Caption() => host.TextOf(TimeAwayPanel.LimitButtonName);
        // Nothing is stored yet, so this is the default of 8 hours, and the round starts from
        // there.
        Assert.Equal("Producir sin jugar: hasta 8 h", Caption());
        var seen = new List<(string, float)>();
        for (int i = 0; i < 4; i++)
        {
            host.Click(TimeAwayPanel.LimitButtonName);
            // The fallback of -1 is none of the choices, so a key that was never written cannot
            // pass for the stored 0 of "no".
            seen.Add((Caption(), host.Prefs.GetFloat(TimeAway.LimitKey, -1f)));
        }
        Assert.Equal(
            [("Producir sin jugar: hasta 24 h", 24f), ("Producir sin jugar: no", 0f), ("Producir sin jugar: hasta 1 h", 1f), ("Producir sin jugar: hasta 8 h", 8f)],
            seen);
    }

    /// <summary>
    /// Parts of a unit are cut, not rounded: 59.9 stays 59 s. A second unit of zero is left out, so
    /// 7200 is 2 h, and anything below the second unit goes, such as the last minute of 2 d 4 h.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59.9, "59 s")]
    [InlineData(60, "1 min")]
    [InlineData(3 * 3600 + 5 * 60 + 7, "3 h 5 min")]
    [InlineData(7200, "2 h")]
    [InlineData(2 * 86400 + 4 * 3600 + 60, "2 d 4 h")]
    public void Durations_read_in_their_two_largest_units(double seconds, string text) =>
        Assert.Equal(text, TimeAwayNotice.DurationText(seconds));
}
