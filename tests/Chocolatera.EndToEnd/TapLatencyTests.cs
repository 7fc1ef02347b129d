using System.Diagnostics;
using System.Globalization;
using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>
/// A tap seen and heard: real presses through the X server, the window's drawings and the sound
/// server's recording, and a quit that fades the sound out on every way out. CHOCOLATERA_LATENCY=N
/// turns the tap test into a measurement of N taps: how long from the press to the first drawing
/// into the window and to the tap's sound in the recording. No time is asserted.
/// </summary>
public sealed class TapLatencyTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-latency-").FullName;

    public TapLatencyTests(ITestOutputHelper output) => _out = output;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>Above the silence of the null sink, far below a tap at three quarters.</summary>
    private const double Onset = 0.01;

    /// <summary>The largest jump allowed as the sound ends: what the music makes on its own is about 0.002; cut in one step, 0.013 to 0.05.</summary>
    private const double Click = 0.008;

    private void Save(params (string Key, float Value)[] values) =>
        File.WriteAllText(Prefs, System.Text.Json.JsonSerializer.Serialize(values.ToDictionary(v => v.Key, v => v.Value)));

    [SkippableFact]
    public void Each_tap_shows_a_picture_and_makes_a_sound_and_the_measurement_says_how_soon()
    {
        Tools.RequireWindowTools();
        int taps = Measuring ?? 4;
        // The music silent, so that the tap is the only sound.
        Save((SaveKeys.MusicVolume, 0f), (SaveKeys.EffectsVolume, 0.75f));
        using var sound = SoundServer.Start();
        using var rec = sound.Record();
        rec.WaitForSamples();
        using var display = VirtualDisplay.Start();
        var clicker = Measuring is null ? null : Clicker(display);
        using var game = GameRun.Start(display, Prefs, sound.Env);
        using var presser = new X11.Presser(display.Name, game.Window);
        var chocolate = new SceneMirror().At("BotonChocolate");
        var (x, y) = game.ScreenPointOf(chocolate.X, chocolate.Y);
        var (left, top, _, _) = game.Geometry;
        // The chocolate and what rises from it, in the window's own pixels.
        var region = (X: x - left - 60, Y: y - top - 60, W: 120, H: 120);
        presser.MoveTo(x, y);
        // A first tap, not measured: until then the hint under the count moves.
        presser.Button(down: true);
        Thread.Sleep(30);
        presser.Button(down: false);
        game.WaitForRest(30);
        rec.WaitForSilence(0.1);

        var picture = new List<double>();
        var heard = new List<double>();
        var phase = new Random(29);
        for (int i = 0; i < taps; i++)
        {
            // At any moment of the game's frame, as a player's finger comes.
            Thread.Sleep(phase.Next(0, 17));
            long before = presser.Pixels(region.X, region.Y, region.W, region.H);
            long drawings = presser.Drawings;
            long from = rec.Frames;
            long pressed = presser.Button(down: true);
            long shown = presser.FirstChange(drawings, before, region, TimeSpan.FromSeconds(2));
            while (Stopwatch.GetElapsedTime(pressed).TotalMilliseconds < 30)
                Thread.Sleep(1);
            presser.Button(down: false);
            Assert.True(shown != 0, $"tap {i + 1} changed nothing on screen within 2 s");
            picture.Add((shown - pressed) * 1000.0 / Stopwatch.Frequency);

            rec.WaitUntil(from + Recording.FramesOf(0.5));
            long onset = rec.Onset(from, Onset);
            Assert.True(onset >= 0, $"tap {i + 1} was not heard within 0.5 s");
            heard.Add((rec.PlayedAt(onset) - pressed) * 1000.0 / Stopwatch.Frequency);

            // The tap's "+1" gone and its sound over before the next.
            game.WaitForRest(30);
            rec.WaitForSilence(0.1);
        }
        GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, taps + 1);
        _out.WriteLine($"the game, {taps} taps: press to picture {Spread(picture)}; press to sound {Spread(heard)} (the recorder's own latency included)");
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        if (clicker is not null)
            _out.WriteLine($"the minimal clicker, {taps} taps: press to picture {Spread(MeasureClicker(display, clicker, taps))}");
    }

    [SkippableFact]
    public void Two_taps_10_ms_apart_are_two_pictures_and_two_sounds()
    {
        Tools.RequireWindowTools();
        Save((SaveKeys.MusicVolume, 0f), (SaveKeys.EffectsVolume, 0.75f));
        using var sound = SoundServer.Start();
        using var rec = sound.Record();
        rec.WaitForSamples();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs, sound.Env);
        using var presser = new X11.Presser(display.Name, game.Window);
        var chocolate = new SceneMirror().At("BotonChocolate");
        var (x, y) = game.ScreenPointOf(chocolate.X, chocolate.Y);
        presser.MoveTo(x, y);
        game.WaitForFrame(game.Frame + 2);
        double one = 0;
        foreach (int taps in new[] { 1, 2 })
        {
            rec.WaitForSilence(0.2);
            long from = rec.Frames;
            long frame = game.Frame;
            long before = game.Pressed;
            for (int i = 0; i < taps; i++)
            {
                if (i > 0)
                    Thread.Sleep(10);
                presser.Button(down: true);
                Thread.Sleep(5);
                presser.Button(down: false);
            }
            game.WaitForPresses(before + taps);
            game.WaitForFrame(game.PressedAt + 2);
            // Each tap handled by a frame of its own, and each of those frames shown.
            var handled = game.PressedFrames.Where(p => p.Frame > frame).ToArray();
            var shown = game.PicturesAfter(frame);
            for (long n = before + 1; n <= before + taps; n++)
            {
                long at = handled.First(p => p.Taps >= n).Frame;
                Assert.True(handled.All(p => p.Taps >= n || p.Frame < at), $"tap {n} was handled in frame {at} with another");
                Assert.Contains(at, shown);
            }
            Assert.Equal(taps, handled.Select(p => p.Frame).Distinct().Count(p => handled.Any(h => h.Frame == p && h.Taps > before)));
            // Each tap heard: the second starts a frame after the first, so the sound lasts a frame longer than one tap's.
            rec.WaitUntil(from + Recording.FramesOf(0.6));
            long onset = rec.Onset(from, Onset);
            long end = rec.LastAbove(rec.WaitForSilence(0.2) + Recording.FramesOf(0.2), Onset);
            double heard = (end - onset) / (double)Recording.Rate;
            _out.WriteLine($"{taps} tap(s): heard for {heard * 1000:0} ms");
            if (taps == 1)
                one = heard;
            else
                Assert.InRange(heard, one + 0.01, one + 0.06);
        }
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>CHOCOLATERA_LATENCY=N: a measurement of N taps; null for the plain test.</summary>
    private static int? Measuring => int.TryParse(Environment.GetEnvironmentVariable("CHOCOLATERA_LATENCY"), out int n) && n > 0 ? n : null;

    /// <summary>The measuring tools' minimal clicker, started and shown.</summary>
    private static Process Clicker(VirtualDisplay display)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Chocolatera.Measure.dll"));
        start.ArgumentList.Add("--clicker");
        foreach (var (k, v) in display.Env)
            start.Environment[k] = v;
        var p = Process.Start(start)!;
        Assert.Equal("ready", p.StandardOutput.ReadLine());
        return p;
    }

    /// <summary>Taps the clicker as the game was tapped: press to the first drawing that changes its counter.</summary>
    private static List<double> MeasureClicker(VirtualDisplay display, Process clicker, int taps)
    {
        string found = Tools.Run("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^Clicker$"], display.Env, 30000);
        long window = long.Parse(found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
        string geometry = Tools.Run("xdotool", ["getwindowgeometry", "--shell", window.ToString(CultureInfo.InvariantCulture)], display.Env);
        int Get(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        using var presser = new X11.Presser(display.Name, window);
        presser.MoveTo(Get("X") + 270, Get("Y") + 700);
        var counter = (X: 120, Y: 400, W: 300, H: 160);
        var ms = new List<double>();
        var phase = new Random(29);
        for (int i = 0; i < taps; i++)
        {
            Thread.Sleep(200 + phase.Next(0, 17));
            long before = presser.Pixels(counter.X, counter.Y, counter.W, counter.H);
            long pressed = presser.Button(down: true);
            long shown = presser.FirstChange(presser.Drawings, before, counter, TimeSpan.FromSeconds(2));
            Thread.Sleep(30);
            presser.Button(down: false);
            Assert.True(shown != 0, $"the clicker's tap {i + 1} changed nothing within 2 s");
            ms.Add((shown - pressed) * 1000.0 / Stopwatch.Frequency);
        }
        X11.RequestClose(display.Name, window);
        Assert.True(clicker.WaitForExit(10000), "the clicker did not end");
        return ms;
    }

    private static string Spread(List<double> ms)
    {
        var s = ms.Order().ToList();
        double At(double q) => s[Math.Min(s.Count - 1, (int)Math.Round(q * (s.Count - 1)))];
        return string.Create(CultureInfo.InvariantCulture, $"p50 {At(0.5):0.0} ms, p95 {At(0.95):0.0} ms, max {s[^1]:0.0} ms");
    }

    public static TheoryData<string> WaysOut => ["the window's close button", "the quit button", "SIGTERM", "SIGINT"];

    [SkippableTheory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_fades_the_sound_out_before_the_device_closes(string way)
    {
        Tools.RequireWindowTools();
        // The music alone, at full volume: the panels' own sounds are louder, and end by themselves.
        Save((SaveKeys.MusicVolume, 1f), (SaveKeys.EffectsVolume, 0f));
        using var sound = SoundServer.Start();
        using var rec = sound.Record();
        rec.WaitForSamples();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs, sound.Env);
        long start = rec.WaitForSound(0, 0.02);
        rec.WaitUntil(start + Recording.FramesOf(1.0));
        long mark = rec.Frames;
        switch (way)
        {
            case "the window's close button":
                game.CloseWindow();
                break;
            case "the quit button":
                var scene = new SceneMirror();
                var pause = scene.Press("Nav_Pausa");
                game.Tap(pause.X, pause.Y, 1, holdSeconds: 0.06);
                game.Settle();
                var quit = scene.Press("Pausa_Salir");
                game.Tap(quit.X, quit.Y, 1, holdSeconds: 0.06);
                break;
            default:
                game.Signal(way);
                break;
        }
        Assert.Equal(0, game.WaitForExit());
        long silent = rec.WaitForSilence(0.3);
        var (jump, at) = rec.Jump(mark, silent + Recording.FramesOf(0.3));
        _out.WriteLine($"{way}: the largest jump from the request to the silence after the end {jump:F4}, at {(at - mark) / (double)Recording.Rate:F3} s");
        Assert.True(jump < Click, $"the quit by {way} clicked: a jump of {jump:F4} at frame {at}");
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
