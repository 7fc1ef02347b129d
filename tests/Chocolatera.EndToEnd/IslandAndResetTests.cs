using System.Text.Json;
using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Chocolatera.Storage;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>
/// Buying the second island and wiping the progress in the built game, with real clicks, and
/// what the save file on disk says after each, a crash included.
/// </summary>
public sealed class IslandAndResetTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-reset-").FullName;

    public IslandAndResetTests(ITestOutputHelper output) => _out = output;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    private static readonly string[] ProducerKeys = [.. SaveKeys.GameKeys.Skip(1)];

    /// <summary>Some of everything: chocolates with a fraction, one of every producer, both volumes.</summary>
    private static readonly (string Key, float Value)[] Progress =
    [
        (SaveKeys.Chocolates, 12.5f),
        .. ProducerKeys.Select(k => (k, 1f)),
        (SaveKeys.MusicVolume, 0.25f),
        (SaveKeys.EffectsVolume, 0.75f),
    ];

    private static string Json((string Key, float Value)[] values) =>
        JsonSerializer.Serialize(values.ToDictionary(v => v.Key, v => v.Value));

    /// <summary>
    /// Taps a named object where the scene puts it, waits until the game has handled the tap and
    /// shown the frames after it, and checks that the window shows what it did.
    /// </summary>
    private static byte[] TapAndWait(GameRun game, SceneMirror scene, string name, byte[] before, double share = 0.1)
    {
        game.Tap(scene.Press(name));
        game.Settle();
        byte[] now = game.WindowPixels();
        double changed = GameRun.ChangedShare(before, now);
        Assert.True(changed >= share, $"the tap on {name} changed only {changed:P1} of the window");
        return now;
    }

    private static Dictionary<string, float> SavedValues(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetSingle());
    }

    private static void AssertWiped(Dictionary<string, float> saved, string when)
    {
        string all = string.Join(", ", saved.Select(kv => $"{kv.Key}={kv.Value}"));
        Assert.True(saved.TryGetValue(SaveKeys.Chocolates, out float c) && c == 0f, $"{when}: Chocolates is not 0: {all}");
        Assert.False(ProducerKeys.Any(saved.ContainsKey), $"{when}: a producer key is back: {all}");
        Assert.Equal(0.25f, saved[SaveKeys.MusicVolume]);
        Assert.Equal(0.75f, saved[SaveKeys.EffectsVolume]);
    }

    [SkippableFact]
    public void The_island_is_bought_and_visited_then_the_progress_is_wiped_for_good()
    {
        Tools.RequireWindowTools();
        File.WriteAllText(Prefs, Json(Progress));
        var scene = new SceneMirror(Progress);
        using var display = VirtualDisplay.Start();
        using (var game = GameRun.Start(display, Prefs))
        {
            byte[] picture = game.WindowPixels();
            picture = TapAndWait(game, scene, "Nav_Mundo", picture);
            picture = TapAndWait(game, scene, "Isla22_Dibujo", picture);
            game.WindowShot("island-purchase");
            picture = TapAndWait(game, scene, "Comprar_Si", picture);
            picture = TapAndWait(game, scene, "Isla22_Dibujo", picture);
            Assert.Equal(Chocolatera.Scenes.SecondIsland.BuildIndex, scene.Scene.BuildIndex);
            game.WindowShot("second-island");
            // The scene change saved: the producers' keys are all there on the second island.
            Assert.All(ProducerKeys, k => Assert.Equal(1f, GameRun.Saved(Prefs, k)));

            picture = TapAndWait(game, scene, "Nav_Isla", picture);
            Assert.Equal(Chocolatera.Scenes.MainScene.BuildIndex, scene.Scene.BuildIndex);
            picture = TapAndWait(game, scene, "Nav_Pausa", picture);
            picture = TapAndWait(game, scene, "BotonBorrar", picture);
            game.WindowShot("reset-confirmation");
            TapAndWait(game, scene, "Confirmar_Si", picture);
            // Once the window shows the wipe, the file on disk holds it: no wait for a later save.
            AssertWiped(SavedValues(Prefs), "as soon as the reset was drawn");
            game.WindowShot("after-reset");

            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit());
        }
        AssertWiped(SavedValues(Prefs), "after the window closed");

        using (var again = GameRun.Start(display, Prefs))
        {
            string shot = again.Screenshot("after-reset-restart");
            _out.WriteLine($"screenshot: {shot}");
            var fresh = new SceneMirror();
            TapAndWait(again, fresh, "Nav_Mejoras", again.WindowPixels());
            again.WindowShot("after-reset-restart-upgrades");
            again.CloseWindow();
            Assert.Equal(0, again.WaitForExit());
            // Nothing owned, nothing tapped: still 0, and no producer came back on the restart.
            AssertWiped(SavedValues(Prefs), "after a restart");
        }
    }

    [SkippableFact]
    public void The_purchase_panel_says_when_the_chocolates_do_not_pay()
    {
        Tools.RequireWindowTools();
        (string, float)[] poor = [(SaveKeys.Chocolates, 1f)];
        File.WriteAllText(Prefs, Json(poor));
        var scene = new SceneMirror(poor);
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs);

        byte[] picture = game.WindowPixels();
        picture = TapAndWait(game, scene, "Nav_Mundo", picture);
        picture = TapAndWait(game, scene, "Isla22_Dibujo", picture);
        // Only the message line changes: a small share of the window.
        TapAndWait(game, scene, "Comprar_Si", picture, share: 0.002);
        game.WindowShot("island-purchase-no-money");
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(1f, GameRun.SavedChocolates(Prefs));
    }

    /// <summary>
    /// The game killed outright shortly after the wipe was drawn, with both older copies still
    /// holding the progress: the next start must not bring it back. CHOCOLATERA_STRESS=1 runs 20
    /// trials instead of two.
    /// </summary>
    [SkippableFact]
    public void A_kill_right_after_the_reset_never_brings_the_progress_back()
    {
        Tools.RequireWindowTools();
        int trials = Environment.GetEnvironmentVariable("CHOCOLATERA_STRESS") == "1" ? 20 : 2;
        int seed = Environment.TickCount;
        _out.WriteLine($"seed {seed}");
        var random = new Random(seed);
        using var display = VirtualDisplay.Start();

        for (int trial = 0; trial < trials; trial++)
        {
            foreach (string copy in new[] { Prefs, Prefs + ".1", Prefs + ".2" })
                File.WriteAllText(copy, Json(Progress));
            var scene = new SceneMirror(Progress);
            int delay = random.Next(0, 101);
            using (var game = GameRun.Start(display, Prefs))
            {
                byte[] picture = game.WindowPixels();
                picture = TapAndWait(game, scene, "Nav_Pausa", picture);
                picture = TapAndWait(game, scene, "BotonBorrar", picture);
                TapAndWait(game, scene, "Confirmar_Si", picture);
                Thread.Sleep(delay);
                game.KillHard();
            }

            var log = new List<string>();
            using (var save = PreferencesFile.Open(Prefs, new ListLog(log)))
            {
                var values = SaveKeysOf(save);
                AssertWiped(values, $"trial {trial}, killed {delay} ms after the reset was drawn");
            }
            Assert.DoesNotContain(log, l => l.Contains("copia anterior", StringComparison.Ordinal));
        }
    }

    private static Dictionary<string, float> SaveKeysOf(PreferencesFile save) =>
        SaveKeys.All.Where(save.Values.HasKey).ToDictionary(k => k, k => save.Values.GetFloat(k, 0));

    private sealed class ListLog(List<string> lines) : Chocolatera.Platform.ILog
    {
        public void Line(string text) => lines.Add(text);
    }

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
