using Chocolatera.Producers;

namespace Chocolatera.Tests.Producers;

/// <summary>Presses of a hire button, each from a count, a batch and the chocolates before it.</summary>
public class HirePressTests
{
    [Theory]
    // The worked presses.
    [InlineData(nameof(T_Worker), 0f, 1f, 1000f, 1f, 900f)]
    [InlineData(nameof(T_Worker), 10f, 1f, 1000f, 12f, 400f)] // both steps at exactly 10
    [InlineData(nameof(T_Worker), 10f, 1f, 600f, 12f, 0f)] // 600 is just enough for both
    [InlineData(nameof(T_Worker), 9f, 10f, 6000f, 29f, 0f)] // exactly enough; the count >= 20 step passed over
    [InlineData(nameof(T_Worker), 25f, 1f, 1800f, 26f, 1300f)] // the count >= 20 step passed over
    [InlineData(nameof(T_Worker), 95f, 1f, 1000000f, 105f, 942500f)]
    [InlineData(nameof(T_Worker), 1000f, 1f, 2000000f, 1011f, 942500f)]
    [InlineData(nameof(T_Worker), 990f, 10f, 20000000f, 1100f, 9425000f)] // the press itself brings the count >= 1000 step into reach
    [InlineData(nameof(B_Worker), 100f, 1f, 1000000f, 110f, 665000f)] // the top step charges 80000, not the 70000 shown
    // Nothing affordable, a count that is not a number, counts raised into further steps.
    [InlineData(nameof(T_Worker), 5f, 1f, 99f, 5f, 99f)]
    [InlineData(nameof(Ovni_Worker), 0f, 10f, 5e8f, 0f, 5e8f)]
    [InlineData(nameof(T_Worker), float.NaN, 1f, 1000000f, float.NaN, 1000000f)]
    [InlineData(nameof(M_Worker), 100f, 1f, 1000000f, 110f, 60000f)] // no step past 100
    [InlineData(nameof(F_Worker), 0f, 50f, 2500000f, 50f, 0f)] // the raised count reaches dearer steps it cannot pay
    [InlineData(nameof(F_Worker), 0f, 50f, 1e9f, 550f, 8.53e8f)] // the raised count reaches every step
    [InlineData(nameof(R_Worker), 0f, 100f, 10000000f, 100f, 0f)]
    [InlineData(nameof(Mine_Worker), 99f, 1f, 6000000f, 109f, 450000f)] // the count >= 90 step lifts it past 100
    [InlineData(nameof(Sat_Worker), 0f, 100f, 1e9f, 100f, 0f)]
    // Every other kind: the lowest step with exactly enough, then both steps at exactly 10.
    [InlineData(nameof(B_Worker), 0f, 1f, 1000f, 1f, 0f)]
    [InlineData(nameof(B_Worker), 10f, 1f, 6000f, 12f, 0f)]
    [InlineData(nameof(M_Worker), 0f, 1f, 10000f, 1f, 0f)]
    [InlineData(nameof(M_Worker), 10f, 1f, 30000f, 12f, 0f)]
    [InlineData(nameof(F_Worker), 0f, 1f, 50000f, 1f, 0f)]
    [InlineData(nameof(F_Worker), 10f, 1f, 130000f, 12f, 0f)]
    [InlineData(nameof(R_Worker), 0f, 1f, 100000f, 1f, 0f)]
    [InlineData(nameof(R_Worker), 10f, 1f, 300000f, 12f, 0f)]
    [InlineData(nameof(Mine_Worker), 0f, 1f, 75000f, 1f, 0f)]
    [InlineData(nameof(Mine_Worker), 10f, 1f, 225000f, 12f, 0f)]
    [InlineData(nameof(Lab_Worker), 0f, 1f, 1000000f, 1f, 0f)]
    [InlineData(nameof(Lab_Worker), 10f, 1f, 5000000f, 12f, 0f)]
    [InlineData(nameof(Sat_Worker), 0f, 1f, 10000000f, 1f, 0f)]
    [InlineData(nameof(Sat_Worker), 10f, 1f, 50000000f, 12f, 0f)]
    [InlineData(nameof(Ovni_Worker), 0f, 1f, 1e8f, 1f, 0f)]
    [InlineData(nameof(Ovni_Worker), 10f, 1f, 5e8f, 12f, 0f)]
    [InlineData(nameof(ADN_Worker), 0f, 1f, 1e9f, 1f, 0f)]
    [InlineData(nameof(ADN_Worker), 10f, 1f, 5e9f, 12f, 0f)]
    [InlineData(nameof(Pir_Worker), 0f, 1f, 1e10f, 1f, 0f)]
    [InlineData(nameof(Pir_Worker), 10f, 1f, 5e10f, 12f, 0f)]
    [InlineData(nameof(Temp_Worker), 0f, 1f, 1e11f, 1f, 0f)]
    [InlineData(nameof(Temp_Worker), 10f, 1f, 5e11f, 12f, 0f)]
    [InlineData(nameof(Alien_Worker), 0f, 1f, 1e12f, 1f, 0f)]
    [InlineData(nameof(Alien_Worker), 10f, 1f, 5e12f, 12f, 0f)]
    [InlineData(nameof(Galaxy_Worker), 0f, 1f, 1e13f, 1f, 0f)]
    [InlineData(nameof(Galaxy_Worker), 10f, 1f, 5e13f, 12f, 0f)]
    // The count >= 1000 steps; for four kinds the one product tested is the one taken.
    [InlineData(nameof(Lab_Worker), 1000f, 1f, 1.4e10f, 1011f, 5.379e9f)]
    [InlineData(nameof(Sat_Worker), 1000f, 1f, 1.4e11f, 1011f, 5.379e10f)]
    [InlineData(nameof(Ovni_Worker), 1000f, 1f, 1.4e14f, 1011f, 6.98379e13f)]
    [InlineData(nameof(ADN_Worker), 1000f, 1f, 1.4e17f, 1011f, 6.9998393e16f)]
    [InlineData(nameof(Pir_Worker), 1000f, 1f, 1.4e19f, 1011f, 6.9999836e18f)]
    [InlineData(nameof(Temp_Worker), 1000f, 1f, 1.4e19f, 1011f, 6.9998385e18f)]
    [InlineData(nameof(Alien_Worker), 1000f, 1f, 1.4e19f, 1011f, 6.9983783e18f)]
    [InlineData(nameof(Galaxy_Worker), 1000f, 1f, 1.4e19f, 1011f, 6.98379e18f)]
    [InlineData(nameof(Lab_Worker), 1000f, 1f, 3e9f, 1010f, 1.3789998e9f)] // enough for 700000000 but not for 7000000000
    [InlineData(nameof(Sat_Worker), 1000f, 1f, 3e10f, 1010f, 1.3790003e10f)] // enough for 7e9 but not for 7e10
    [InlineData(nameof(Alien_Worker), 1000f, 1f, 1e18f, 1010f, 9.9837896e17f)] // enough for 7e17 but not for 7e18
    [InlineData(nameof(Galaxy_Worker), 1000f, 1f, 1e18f, 1010f, 9.837899e17f)] // enough for 7e17 but not for 7e18
    public void A_press_buys_at_every_step_it_reaches_and_can_pay(
        string kind, float count, float batch, float before, float countAfter, float after)
    {
        var scene = new ProducerScene();
        var host = scene.Start();
        var producer = scene[kind];
        producer.Count = count;
        host.Step();
        host.Click(ProducerScene.BatchButton(kind, batch));
        scene.Counter.Chocolates = before;

        host.Click(ProducerScene.HireButton(kind));

        Assert.Equal((countAfter, after), scene.LastPress);
        // Stored whether or not anything was bought.
        Assert.Equal(countAfter, host.Prefs.GetFloat(producer.Kind.Key, -1f));
    }
}
