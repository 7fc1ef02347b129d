/*
 * Checks what producers do over time: creation on the first frame, the production and labels of
 * each later frame, and what a second scene reads back from the same preferences. Tests start a
 * ProducerScene, set counts through its handles, and then step or click. A click also runs a
 * frame, so labels may already have moved on when it returns. Labels are written from the price
 * and production worked out earlier, which is why several tests step twice.
 */
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Tests.Producers;

/// <summary>The creation step, the per-frame step and what survives a restart.</summary>
public class ProducerFrameTests
{
    /// <summary>
    /// A null stored value means the key is absent. With 42 stored over a scene count of 0, the
    /// first frame shows the price for 0, which is 100, and the second shows the price for 42,
    /// which is 2500. A stored NaN is refused and the scene's count stays.
    /// </summary>
    [Theory]
    [InlineData(nameof(T_Worker), 0f, null, 0f, "x1|100", "x1|100")]
    [InlineData(nameof(T_Worker), 0f, 42f, 42f, "x1|100", "x1|2500")] // the first frame still shows the scene's tier
    [InlineData(nameof(Lab_Worker), 100f, 3f, 3f, "x1|7E+08", "x1|1000000")]
    [InlineData(nameof(B_Worker), 7f, -4.5f, -4.5f, "x1|1000", "x1|1000")] // any number is taken as it stands
    [InlineData(nameof(T_Worker), 5f, float.NaN, 5f, "x1|100", "x1|100")]
    [InlineData(nameof(Galaxy_Worker), 12f, float.NaN, 12f, "x1|4E+13", "x1|4E+13")]
    public void Creation_loads_the_stored_count_after_pricing_the_scenes_count(
        string kind, float sceneCount, float? stored, float count, string firstPrice, string secondPrice)
    {
        var prefs = new MemoryPreferences();
        string key = KindInfo.Of(kind).Key;
        if (stored is float s)
            prefs.SetFloat(key, s);
        var scene = new ProducerScene();
        var host = scene.Start(prefs);
        var producer = scene[kind];
        // Set before the first step, because creation runs with that step and prices this count
        // before it loads the stored one.
        producer.Count = sceneCount;
        producer.Batch = 1;

        host.Step();
        Assert.Equal(count, producer.Count);
        Assert.Equal(firstPrice, host.TextOf(ProducerScene.Label(kind, "CostDisp")));
        host.Step();
        Assert.Equal(secondPrice, host.TextOf(ProducerScene.Label(kind, "CostDisp")));

        // A null stored value fails the type pattern and counts as false, so a log line naming the
        // key is expected for a stored NaN and for nothing else.
        bool notANumber = stored is float v && float.IsNaN(v);
        Assert.Equal(notANumber, host.Log.Lines.Any(l => l.Contains($"\"{key}\"", StringComparison.Ordinal)));
        // A NaN count that got through would spread into the chocolates by way of production.
        Assert.False(float.IsNaN(scene.Counter.Chocolates));
    }

    [Fact]
    public void Price_and_production_labels_trail_a_press_by_one_frame()
    {
        var scene = new ProducerScene();
        var host = scene.Start();
        var t = scene[nameof(T_Worker)];
        t.Count = 9;
        t.Batch = 10;
        // A made-up value that 9 units cannot produce, so the first frame's label shows that it is
        // written before production is worked out.
        t.CPS = 7;
        string Units() => host.TextOf(ProducerScene.Label(nameof(T_Worker), "Disp"));
        string Price() => host.TextOf(ProducerScene.Label(nameof(T_Worker), "CostDisp"));
        string Production() => host.TextOf(ProducerScene.Label(nameof(T_Worker), "CPSDisp"));

        host.Step();
        Assert.Equal(("9", "x10|1000", "7"), (Units(), Price(), Production()));
        host.Step();
        Assert.Equal("18", Production());

        // 6000 pays for two steps: 10 units at 100 bring the count from 9 to 19, then 10 at 500
        // bring it to 29.
        scene.Counter.Chocolates = 6000;
        host.Click(ProducerScene.HireButton(nameof(T_Worker)));
        // The units label is already new, while the price and production labels still show the
        // values from before the press.
        Assert.Equal(("29", "x10|1000", "18"), (Units(), Price(), Production()));
        host.Step();
        // At 29 units the price is 1500, times a batch of 10, and production is 29 * 2.
        Assert.Equal(("29", "x10|15000", "58"), (Units(), Price(), Production()));

        // A batch press runs before the frame's step, which shows it.
        host.Click(ProducerScene.BatchButton(nameof(T_Worker), 100));
        Assert.Equal("x100|150000", Price());
    }

    /// <summary>
    /// One step is enough, since creation prices the scene's count. For F_Worker, 15 units fall in
    /// the tier priced 80000, and a batch of 50 makes 4000000.
    /// </summary>
    [Theory]
    [InlineData(nameof(Lab_Worker), 100f, 100f, "x100|7E+10")] // 700000000 x 100 is 70000001024
    [InlineData(nameof(Sat_Worker), 0f, 100f, "x100|1E+09")]
    [InlineData(nameof(T_Worker), 1000f, 1f, "x1|13000")] // the count >= 1000 step is not on the ladder
    [InlineData(nameof(B_Worker), 100f, 1f, "x1|70000")]
    [InlineData(nameof(Alien_Worker), 5000f, 50f, "x50|3.5E+16")]
    [InlineData(nameof(F_Worker), 15f, 50f, "x50|4000000")]
    public void The_price_label_shows_the_batch_and_its_price_as_number_text(string kind, float count, float batch, string text)
    {
        var scene = new ProducerScene();
        var host = scene.Start();
        scene[kind].Count = count;
        scene[kind].Batch = batch;
        host.Step();
        Assert.Equal(text, host.TextOf(ProducerScene.Label(kind, "CostDisp")));
    }

    /// <summary>
    /// At 524288, which is 2 to the 19th, neighbouring floats are 0.0625 apart, so adding 0.02
    /// rounds back to the same number.
    /// </summary>
    [Theory]
    [InlineData(nameof(T_Worker), 1f, 0f, 0.02f)]
    [InlineData(nameof(T_Worker), 1f, 524288f, 524288f)] // 0.02 is below half the float spacing there
    [InlineData(nameof(T_Worker), 3f, 10f, 10.06f)]
    [InlineData(nameof(B_Worker), 1f, 0f, 0.1f)]
    [InlineData(nameof(M_Worker), 1f, 0f, 0.4f)]
    [InlineData(nameof(F_Worker), 1f, 0f, 1f)]
    [InlineData(nameof(R_Worker), 1f, 0f, 5f)]
    [InlineData(nameof(Mine_Worker), 1f, 0f, 2.5f)]
    [InlineData(nameof(Lab_Worker), 1f, 0f, 10f)]
    [InlineData(nameof(Sat_Worker), 1f, 0f, 90f)]
    [InlineData(nameof(Ovni_Worker), 1f, 0f, 350f)]
    [InlineData(nameof(ADN_Worker), 1f, 0f, 3500f)]
    [InlineData(nameof(Pir_Worker), 1f, 0f, 70000f)]
    [InlineData(nameof(Temp_Worker), 1f, 0f, 500000f)]
    [InlineData(nameof(Alien_Worker), 1f, 0f, 7000000f)]
    [InlineData(nameof(Galaxy_Worker), 1f, 0f, 89999992f)] // 8999999488 / 100 in single precision
    public void Each_frame_adds_the_production_over_100(string kind, float count, float before, float after)
    {
        var scene = new ProducerScene();
        var host = scene.Start();
        var producer = scene[kind];
        producer.Count = count;
        host.Step();
        // Set after the first step, which runs creation and a frame of its own, so that the second
        // step alone accounts for the difference.
        scene.Counter.Chocolates = before;

        host.Step();

        Assert.Equal(after, scene.Counter.Chocolates);
        Assert.Equal((float)(count * producer.Kind.Rate), producer.CPS);
    }

    [Fact]
    public void A_restart_keeps_the_counts_and_only_the_counts()
    {
        var prefs = new MemoryPreferences();
        var first = new ProducerScene();
        var host = first.Start(prefs);
        first[nameof(Sat_Worker)].Batch = 100; // the batch is scene data and not stored
        host.Step();
        // The Sat_Worker press takes 100 * 10000000, which is 1e9, and the T_Worker press well
        // under a million. That leaves the saved amount just below 1e9.
        first.Counter.Chocolates = 2e9f;
        host.Click(ProducerScene.BatchButton(nameof(T_Worker), 10));
        host.Click(ProducerScene.HireButton(nameof(T_Worker)));
        host.Click(ProducerScene.HireButton(nameof(Sat_Worker)));
        host.Step();

        // Read before the second scene runs on the same preferences, so this is what the first run
        // left behind.
        float saved = prefs.GetFloat("Chocolates", -1f);

        var second = new ProducerScene();
        var again = second.Start(prefs).Step();

        // Ten units at each of the eleven tiers it climbed; a hundred Sat_Worker units at the first.
        Assert.Equal(110f, second[nameof(T_Worker)].Count);
        Assert.Equal(100f, second[nameof(Sat_Worker)].Count);
        Assert.Equal("110", again.TextOf(ProducerScene.Label(nameof(T_Worker), "Disp")));
        Assert.Equal(0f, second[nameof(T_Worker)].Batch);
        Assert.Equal(0f, second[nameof(Sat_Worker)].Batch);
        Assert.InRange(saved, 999_000_000f, 1_000_000_000f);
        // The second scene has already run one frame, in which 100 Sat_Worker units add 9000 and
        // 110 T_Worker units add 2.2.
        Assert.InRange(second.Counter.Chocolates, saved, saved + 10_000f);
    }

    [Fact]
    public void A_frame_with_every_kind_owned_allocates_nothing()
    {
        // Without probes, the hire buttons carry only the game's own operation.
        var scene = new ProducerScene { Probes = false };
        var host = scene.Start();
        foreach (var p in scene.Producers.Values)
        {
            p.Count = 5;
            p.Batch = 10;
        }

        // Every label changes every frame, so every frame formats new text.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The handle's compiled accessors do not box the float, so changing a count adds
                // nothing to the measurement.
                foreach (var p in scene.Producers.Values)
                    p.Count += 1f;
                host.Step();
            }
        }

        // These frames are not measured. They let work done only once, such as compiling methods
        // and growing buffers, finish first.
        Frames(200);
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }
}
