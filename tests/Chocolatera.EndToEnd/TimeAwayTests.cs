using System.Globalization;
using System.Text;
using System.Text.Json;
using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Chocolatera.Platform;
using Chocolatera.Progress;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>A game closed, its clock's stamp moved back, and started again: what the producers made meanwhile.</summary>
public sealed class TimeAwayTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-away-").FullName;

    public TimeAwayTests(ITestOutputHelper output) => _out = output;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// One worker's 0.02 a frame is rounded up to a 32nd just below 524288 and rounded away from
    /// there on: the time away takes the count to exactly 524288 in 9216 frames, where the few
    /// seconds of an open game could not, and nothing after moves it.
    /// </summary>
    [SkippableFact]
    public void A_game_started_a_day_after_its_last_save_shows_what_was_made_and_saves_it()
    {
        Tools.RequireWindowTools();
        File.WriteAllText(Prefs, "{\"Chocolates\": 524000, \"Trabajadores\": 1}");
        using var display = VirtualDisplay.Start();
        var before = DateTimeOffset.UtcNow;
        using (var first = GameRun.StartWithTimeAway(display, Prefs))
        {
            first.CloseWindow();
            Assert.Equal(0, first.WaitForExit());
        }
        var saved = Read(Prefs);
        Assert.True(saved.ContainsKey(TimeAway.ClosedDayKey) && saved.ContainsKey(TimeAway.ClosedSecondKey), $"no time in the save: {Show(saved)}");
        double stamp = saved[TimeAway.ClosedDayKey] * 86400.0 + saved[TimeAway.ClosedSecondKey];
        Assert.InRange(stamp, before.ToUnixTimeMilliseconds() / 1000.0 - 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0 + 1);
        float closed = saved[SaveKeys.Chocolates];
        Assert.True(closed < 524288f, $"the first run alone reached {closed}");

        // A day earlier: more than the 8 hours that count by default.
        saved[TimeAway.ClosedDayKey] -= 1;
        Write(Prefs, saved);
        var prefs = new MemoryPreferences(saved);
        float expected = TimeAway.Produce(closed, TimeAway.PerFrame(prefs), 8 * 3600 * 60);
        Assert.Equal(524288f, expected);

        var scene = new SceneMirror(new TimeAwayReport(86400, 1728000, true, closed, expected), (SaveKeys.Chocolates, expected), (SaveKeys.Trabajadores, 1));
        using (var second = GameRun.StartWithTimeAway(display, Prefs))
        {
            second.WaitForRest(3);
            var open = second.WindowShot("time-away-panel");
            second.Tap(scene.Press("Ausencia_Cerrar"));
            second.WaitForRest(3);
            var closedPanel = second.WindowShot("time-away-closed");
            double changed = GameRun.ChangedShare(open, closedPanel);
            _out.WriteLine($"closing the panel changed {changed:P1} of the window");
            // The veil over the whole island goes with it.
            Assert.True(changed > 0.5, $"closing the panel changed only {changed:P1} of the window");
            second.CloseWindow();
            Assert.Equal(0, second.WaitForExit());
            Assert.Contains("1728000 fotogramas (el límite de 8 h)", second.Output);
        }
        Assert.Equal(expected, GameRun.SavedChocolates(Prefs));
    }

    private static Dictionary<string, float> Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetSingle());
    }

    private static void Write(string path, Dictionary<string, float> values) =>
        File.WriteAllText(path, "{" + string.Join(",", values.Select(v => $"\"{v.Key}\":{v.Value.ToString("R", CultureInfo.InvariantCulture)}")) + "}", new UTF8Encoding(false));

    private static string Show(Dictionary<string, float> values) => string.Join(", ", values.Select(v => $"{v.Key}={v.Value}"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
