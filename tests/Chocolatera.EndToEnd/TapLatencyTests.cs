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

    /// <summary>The largest jump allowed as the sound ends: what the music makes on its own is about 0.002; cut in one step, 0.013 to 0.05.</summary>
    private const double Click = 0.008;

    private void Save(params (string Key, float Value)[] values) =>
        File.WriteAllText(Prefs, System.Text.Json.JsonSerializer.Serialize(values.ToDictionary(v => v.Key, v => v.Value)));

    [SkippableFact]
    public void Each_tap_shows_a_picture_and_makes_a_sound_and_the_measurement_says_how_soon()
    {
        Tools.RequireWindowTools();
        int taps = Measuring ?? 4;
        TapLatency.WriteSave(Prefs);
        using var sound = SoundServer.Start();
        using var rec = sound.Record();
        rec.WaitForSamples();
        using var display = VirtualDisplay.Start();
        var clicker = Measuring is null ? null : TapLatency.StartClicker(display.Env);
        using var game = GameRun.Start(display, Prefs, sound.Env);
        var chocolate = new SceneMirror().At("BotonChocolate");
        var (x, y) = game.ScreenPointOf(chocolate.X, chocolate.Y);
        var (left, top, _, _) = game.Geometry;
        var figures = TapLatency.TapGame(display.Name, game.Window, x - left, y - top, rec, taps);
        GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, taps + 1);
        _out.WriteLine($"the game, {taps} taps: press to picture {TapLatency.Spread(figures.Picture)}; press to sound {TapLatency.Spread(figures.Heard!)} (the recorder's own latency included)");
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        if (clicker is not null)
            _out.WriteLine($"the minimal clicker, {taps} taps: press to picture {TapLatency.Spread(TapLatency.TapClicker(display.Name, clicker, taps))}");
    }

    [SkippableFact]
    public void Two_taps_10_ms_apart_are_two_pictures_and_two_sounds()
    {
        Tools.RequireWindowTools();
        TapLatency.WriteSave(Prefs);
        using var sound = SoundServer.Start();
        using var rec = sound.Record();
        rec.WaitForSamples();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs, sound.Env);
        using var presser = new TapPresser(display.Name, game.Window);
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
            long before = game.Pressed, downs = game.Downs;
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
            // Each tap's press (what the chocolate counts and sounds on) handled by a frame of its
            // own, and each of those frames shown. A release may come a frame later, with the next press.
            var handled = game.DownFrames.Where(p => p.Frame > frame).ToArray();
            var shown = game.PicturesAfter(frame);
            string seen = $"presses by frame: {string.Join(", ", handled)}; pictures: {string.Join(", ", shown)}";
            for (long n = downs + 1; n <= downs + taps; n++)
            {
                long at = handled.First(p => p.Presses >= n).Frame;
                Assert.True(handled.All(p => p.Presses >= n || p.Frame < at), $"tap {n - downs} was handled in frame {at} with another ({seen})");
                Assert.True(shown.Contains(at), $"the frame of tap {n - downs}, {at}, showed no picture ({seen})");
            }
            Assert.True(handled.Count(h => h.Presses > downs) == taps, $"{taps} presses in as many frames ({seen})");
            // Each tap heard: the second starts a frame after the first, so the sound lasts a frame longer than one tap's.
            rec.WaitUntil(from + Recording.FramesOf(0.6));
            long onset = rec.Onset(from, TapLatency.Onset);
            long end = rec.LastAbove(rec.WaitForSilence(0.2) + Recording.FramesOf(0.2), TapLatency.Onset);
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

    /// <summary>
    /// The presses of a run must wait for the next frame alike in any program, wherever its frame
    /// starts after the drawing they are placed from: the game and the clicker are compared on that.
    /// </summary>
    [Theory]
    [InlineData(4, 0.0)]
    [InlineData(40, 3.3)]
    [InlineData(50, 9.9)]
    [InlineData(50, 16.6)]
    public void Presses_fall_evenly_over_the_frame_wherever_it_starts(int taps, double frameStartsAfterDrawing)
    {
        var waits = TapLatency.Phases(taps)
            .Select(p => ((frameStartsAfterDrawing - p) % TapLatency.FrameMs + TapLatency.FrameMs) % TapLatency.FrameMs)
            .Order().ToList();
        double step = TapLatency.FrameMs / taps;
        for (int i = 1; i < waits.Count; i++)
            Assert.InRange(waits[i] - waits[i - 1], step - 1e-9, step + 1e-9);
        Assert.InRange(TapLatency.Quantile(waits, 0.5), TapLatency.FrameMs / 2 - step, TapLatency.FrameMs / 2 + step);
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
