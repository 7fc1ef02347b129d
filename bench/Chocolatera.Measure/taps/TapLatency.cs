using System.Diagnostics;
using System.Globalization;
using Chocolatera.Counter;

namespace Chocolatera.Measure.Taps;

/// <summary>
/// How soon a tap is seen and heard: real presses through the X server at random moments of the
/// frame, the first drawing into the window that changes the pixels around what was pressed
/// (press to picture), and the tap's first sample in a null sink's recording (press to sound, the
/// recorder's own latency included). The game and the minimal clicker are tapped the same way,
/// so that the clicker is the yardstick of the game's figures: the presses of a run fall evenly
/// over the frame of each, so that the wait for the next frame is the same for both.
/// </summary>
public static class TapLatency
{
    /// <summary>Taps a measuring run takes by default.</summary>
    public const int DefaultTaps = 50;

    /// <summary>Above the silence of the null sink, far below a tap at three quarters.</summary>
    public const double Onset = 0.01;

    /// <summary>How long the window must have had nothing drawn into it to be at rest: 30 frames.</summary>
    private static readonly TimeSpan Rest = TimeSpan.FromMilliseconds(500);

    /// <summary>How long a tap's picture may take before the tap counts as lost.</summary>
    private static readonly TimeSpan Lost = TimeSpan.FromSeconds(2);

    /// <summary>What a tap took, in milliseconds each: press to picture, and press to sound when it was recorded.</summary>
    public sealed record Figures(List<double> Picture, List<double>? Heard);

    /// <summary>A save with the music silent, so that a tap is the only sound, and the effects at three quarters.</summary>
    public static void WriteSave(string prefsPath) =>
        File.WriteAllText(prefsPath, string.Create(CultureInfo.InvariantCulture, $"{{\"{SaveKeys.MusicVolume}\":0,\"{SaveKeys.EffectsVolume}\":0.75}}"));

    /// <summary>
    /// Taps the game's window at a point (window coordinates) <paramref name="taps"/> times, each
    /// after the screen and the sound have come to rest, after a first tap not measured: until
    /// then the hint under the count moves. Without a recording only the pictures are timed.
    /// </summary>
    public static Figures TapGame(string display, long window, int x, int y, Recording? rec, int taps)
    {
        var (left, top, _, _) = XWindows.Geometry(display, window);
        using var presser = new TapPresser(display, window);
        // The chocolate and what rises from it.
        var region = (X: x - 60, Y: y - 60, W: 120, H: 120);
        presser.MoveTo(left + x, top + y);
        presser.Button(down: true);
        Thread.Sleep(30);
        presser.Button(down: false);
        long lastDrawing = AtRest(presser, rec);

        var picture = new List<double>();
        var heard = rec is null ? null : new List<double>();
        var phases = Phases(taps);
        for (int i = 0; i < taps; i++)
        {
            long before = presser.Pixels(region.X, region.Y, region.W, region.H);
            long drawings = presser.Drawings;
            long from = rec?.Frames ?? 0;
            // The game's frames keep their pace while it draws nothing, so its last drawing places them.
            WaitUntil(NextAt(lastDrawing, phases[i]));
            long pressed = presser.Button(down: true);
            long shown = presser.FirstChange(drawings, before, region, Lost);
            while (Stopwatch.GetElapsedTime(pressed).TotalMilliseconds < 30)
                Thread.Sleep(1);
            presser.Button(down: false);
            if (shown == 0)
                throw new TimeoutException($"tap {i + 1} changed nothing on screen within {Lost.TotalSeconds:0} s");
            picture.Add(Ms(shown - pressed));

            if (rec is not null && heard is not null)
            {
                rec.WaitUntil(from + Recording.FramesOf(0.5));
                long onset = rec.Onset(from, Onset);
                if (onset < 0)
                    throw new TimeoutException($"tap {i + 1} was not heard within 0.5 s");
                heard.Add(Ms(rec.PlayedAt(onset) - pressed));
            }
            // The tap's "+1" gone and its sound over before the next.
            lastDrawing = AtRest(presser, rec);
        }
        return new Figures(picture, heard);
    }

    /// <summary>When the window's last drawing was seen, once it has rested.</summary>
    private static long AtRest(TapPresser presser, Recording? rec)
    {
        long last = presser.WaitForQuiet(Rest, TimeSpan.FromSeconds(20));
        if (last == 0)
            throw new TimeoutException($"the window never went {Rest.TotalMilliseconds:0} ms without a drawing within 20 s");
        rec?.WaitForSilence(0.1);
        return last;
    }

    public const double FrameMs = 1000.0 / 60;

    /// <summary>
    /// Where in the frame each press falls, in milliseconds after a drawing: spread evenly over
    /// it, in a shuffled order. Random moments would leave 50 presses bunched by chance, and the
    /// median wait for the next frame a millisecond or more off, differently for each program.
    /// </summary>
    public static double[] Phases(int taps)
    {
        var phases = new double[taps];
        for (int i = 0; i < taps; i++)
            phases[i] = (i + 0.5) * FrameMs / taps;
        new Random(29).Shuffle(phases);
        return phases;
    }

    /// <summary>The first moment from now that lies that far into a frame, the frames counted from a drawing at <paramref name="drawing"/>.</summary>
    private static long NextAt(long drawing, double phaseMs)
    {
        double frame = FrameMs * Stopwatch.Frequency / 1000, phase = phaseMs * Stopwatch.Frequency / 1000;
        // Half a millisecond to spare: what is left of the wait must still be waited.
        double from = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2000 - drawing - phase;
        long frames = from <= 0 ? 0 : (long)Math.Ceiling(from / frame);
        return drawing + (long)(frames * frame + phase);
    }

    /// <summary>Until that timestamp: asleep for most of it, the last milliseconds spun, so that the press falls on time.</summary>
    private static void WaitUntil(long at)
    {
        long twoMs = Stopwatch.Frequency / 500;
        while (at - Stopwatch.GetTimestamp() > twoMs)
            Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < at)
            Thread.SpinWait(20);
    }

    /// <summary>The measuring tools' minimal clicker started on the display, once its first frame is shown.</summary>
    public static Process StartClicker(IDictionary<string, string>? env = null)
    {
        var start = Processes.Beside("Chocolatera.Measure") ?? throw new FileNotFoundException("the measuring tools' program is not beside this one");
        start.ArgumentList.Add("--clicker");
        start.UseShellExecute = false;
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        if (env is not null)
            foreach (var (k, v) in env)
                start.Environment[k] = v;
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        if (p.StandardOutput.ReadLine() != "ready")
        {
            Processes.Stop(p);
            throw new InvalidOperationException($"the clicker did not start (exit code {(p.HasExited ? p.ExitCode : -1)})");
        }
        return p;
    }

    /// <summary>
    /// Taps the clicker as the game is tapped: press to the first drawing that changes its
    /// counter. It draws every frame, so it is never at rest: a fixed pause between taps instead,
    /// and each press placed in the frame from the drawing just before it.
    /// The clicker is ended after.
    /// </summary>
    public static List<double> TapClicker(string display, Process clicker, int taps)
    {
        try
        {
            long window = XWindows.Find(display, t => t == Clicker.Title, TimeSpan.FromSeconds(30));
            var (left, top, _, _) = XWindows.Geometry(display, window);
            using var presser = new TapPresser(display, window);
            presser.MoveTo(left + 270, top + 700);
            var counter = (X: 120, Y: 400, W: 300, H: 160);
            var ms = new List<double>();
            var phases = Phases(taps);
            for (int i = 0; i < taps; i++)
            {
                Thread.Sleep(200);
                long before = presser.Pixels(counter.X, counter.Y, counter.W, counter.H);
                long drawing = presser.NextDrawing(Lost);
                if (drawing == 0)
                    throw new TimeoutException($"the clicker drew nothing within {Lost.TotalSeconds:0} s");
                long drawings = presser.Drawings;
                WaitUntil(NextAt(drawing, phases[i]));
                long pressed = presser.Button(down: true);
                long shown = presser.FirstChange(drawings, before, counter, Lost);
                Thread.Sleep(30);
                presser.Button(down: false);
                if (shown == 0)
                    throw new TimeoutException($"the clicker's tap {i + 1} changed nothing within {Lost.TotalSeconds:0} s");
                ms.Add(Ms(shown - pressed));
            }
            return ms;
        }
        finally
        {
            Processes.Stop(clicker);
        }
    }

    /// <summary>The value below which that share of the figures lies (the nearest rank).</summary>
    public static double Quantile(IReadOnlyList<double> ms, double q)
    {
        var s = ms.Order().ToList();
        return s.Count == 0 ? double.NaN : s[Math.Min(s.Count - 1, (int)Math.Round(q * (s.Count - 1)))];
    }

    /// <summary>"p50 / p95 / max", in milliseconds.</summary>
    public static string Spread(IReadOnlyList<double> ms) =>
        string.Create(CultureInfo.InvariantCulture, $"p50 {Quantile(ms, 0.5):0.0} ms, p95 {Quantile(ms, 0.95):0.0} ms, max {Quantile(ms, 1):0.0} ms");

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
