/*
 * Follows the chocolate count from a tap to the stored value and the on-screen label, using a
 * headless game over in-memory preferences. A launch reads the stored count, a pointer press on
 * the chocolate adds one and stores it, and each frame writes the label and stores the count
 * again. The preferences object is all that outlives a host, so tests prepare it before launch and
 * read it afterwards. Launching runs no frame, so most tests step once before they act.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Counter;

public class TapTests
{
    /// <summary>
    /// With no arguments the store is empty, as on a first launch. Values go in before the host
    /// exists, because the count is read from there at start.
    /// </summary>
    private static HeadlessHost Launch(params (string Key, float Value)[] stored) =>
        new(new MemoryPreferences(stored.Select(s => KeyValuePair.Create(s.Key, s.Value))));

    /// <summary>
    /// The click also runs a frame, so callers can check the result without stepping.
    /// </summary>
    private static void Tap(HeadlessHost host) => host.Click(MainScene.ChocolateCentre.X, MainScene.ChocolateCentre.Y);

    [Fact]
    public void A_first_launch_counts_from_zero_and_stores_zero_after_the_first_frame()
    {
        var host = Launch();
        Assert.False(host.Prefs.HasKey(SaveKeys.Chocolates));
        host.Step();
        Assert.Equal("0", host.TextOf("ContadorChocolates"));
        // The fallback of -1 shows that zero was really written and not merely assumed for a
        // missing key.
        Assert.Equal(0f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
    }

    [Fact]
    public void A_click_on_the_chocolate_adds_one_stores_it_at_once_and_shows_it_next_frame()
    {
        var host = Launch().Step();
        var counter = host.Behaviour<CrearChocolate>();
        // Two full clicks are queued for a single frame: both must count, and the label written
        // later in that same frame already shows 2.
        host.Game.Enqueue(PointerEvent.Down(540, 960));
        host.Game.Enqueue(PointerEvent.Up(540, 960));
        host.Game.Enqueue(PointerEvent.Down(540, 960));
        host.Game.Enqueue(PointerEvent.Up(540, 960));
        host.Step();
        Assert.Equal(2f, counter.Chocolates);
        Assert.Equal(2f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
        Assert.Equal("2", host.TextOf("ContadorChocolates"));
        Assert.NotEqual(1f, host.Scene.Get("BotonChocolate").Scale); // the press pulse is playing
    }

    [Fact]
    public void A_tap_counts_when_the_pointer_goes_down_and_once_only()
    {
        var host = Launch().Step();
        host.Game.Enqueue(PointerEvent.Down(540, 960));
        host.Step();
        Assert.Equal(1f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal(1f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
        // Released off the chocolate or on it, the release adds nothing more.
        host.Game.Enqueue(PointerEvent.Up(20, 20));
        // The first press has ended away from the chocolate, so this one is a new tap and takes
        // the count from 1 to 2.
        host.Game.Enqueue(PointerEvent.Down(540, 960));
        host.Game.Enqueue(PointerEvent.Up(540, 960));
        host.Step();
        Assert.Equal(2f, host.Behaviour<CrearChocolate>().Chocolates);
    }

    [Fact]
    public void A_stored_fractional_count_is_kept_exactly_and_shown_rounded()
    {
        var host = Launch((SaveKeys.Chocolates, 12.5f)).Step();
        Assert.Equal(12.5f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal("12", host.TextOf("ContadorChocolates"));
    }

    /// <summary>
    /// A float holds 24 significant bits: 16777216 + 1 lies halfway between two floats and rounds
    /// back to the even one, whereas 16777215 + 1 is exact.
    /// </summary>
    [Theory]
    [InlineData(16777216f, 16777216f)] // 2^24 + 1 rounds back to 2^24
    [InlineData(33554432f, 33554432f)] // from 2^25 on no tap changes the count
    [InlineData(16777215f, 16777216f)]
    [InlineData(-1e30f, -1e30f)]
    public void A_tap_adds_one_in_single_precision_and_is_stored_even_when_unchanged(float stored, float after)
    {
        var host = Launch((SaveKeys.Chocolates, stored)).Step();
        // The count may stay the same, so comparing values would not reveal a write. With the key
        // gone, finding it again does.
        host.Prefs.DeleteKey(SaveKeys.Chocolates);
        Tap(host);
        Assert.Equal(after, host.Behaviour<CrearChocolate>().Chocolates);
        // NaN as fallback differs from each expected value, so a missing key fails the test.
        Assert.Equal(after, host.Prefs.GetFloat(SaveKeys.Chocolates, float.NaN));
    }

    [Fact]
    public void A_stored_count_that_is_not_a_number_is_taken_as_absent_and_logged()
    {
        var host = Launch((SaveKeys.Chocolates, float.NaN)).Step();
        Assert.Equal(0f, host.Behaviour<CrearChocolate>().Chocolates);
        Assert.Contains(host.Log.Lines, l => l.Contains("Chocolates", StringComparison.Ordinal));
        // The first frame has replaced the stored NaN with 0, so the next launch finds a valid
        // number.
        Assert.Equal(0f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
    }

    /// <summary>
    /// 3.4e38 is close to the largest float. Unlike the volumes, the count is not clamped to a
    /// range.
    /// </summary>
    [Theory]
    [InlineData(-250f)]
    [InlineData(3.4e38f)]
    public void Negative_and_huge_stored_counts_are_accepted_unchanged(float stored)
    {
        var host = Launch((SaveKeys.Chocolates, stored)).Step();
        Assert.Equal(stored, host.Behaviour<CrearChocolate>().Chocolates);
    }

    [Fact]
    public void A_restart_over_the_same_store_shows_the_same_count()
    {
        var prefs = new MemoryPreferences();
        var first = new HeadlessHost(prefs).Step();
        for (int i = 0; i < 5; i++)
            Tap(first);
        var second = new HeadlessHost(prefs).Step();
        Assert.Equal(5f, second.Behaviour<CrearChocolate>().Chocolates);
        Assert.Equal("5", second.TextOf("ContadorChocolates"));
    }

    [Fact]
    public void The_saved_game_writer_stores_whatever_the_count_became_every_frame()
    {
        var host = Launch().Step();
        // The count is set directly, without a tap, so only the write made in each frame can store
        // it.
        host.Behaviour<CrearChocolate>().Chocolates = 41.25f;
        host.Step();
        Assert.Equal(41.25f, host.Prefs.GetFloat(SaveKeys.Chocolates, -1));
    }
}
