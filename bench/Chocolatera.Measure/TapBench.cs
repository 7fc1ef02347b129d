using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Chocolatera.Desktop.Drawing;
using Chocolatera.Desktop.OS;
using Chocolatera.Desktop.Startup;
using Chocolatera.Measure.Taps;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Measure;

/// <summary>
/// The screen bench's taps: the game (its own program, beside this one) and the minimal clicker
/// tapped on this display in the same run, the sound recorded from a PulseAudio server of the
/// bench's own, as the tap test measures them. Run before the bench opens its window, so that
/// nothing covers the windows tapped.
/// </summary>
internal static partial class TapBench
{
    /// <summary>The taps alone: their table on standard output; exit code 1 when they could not be measured.</summary>
    public static int Print(HostOptions options, int taps)
    {
        var (text, measured) = Run(options, Math.Max(1, taps));
        Console.Out.Write(text);
        return measured ? 0 : 1;
    }

    /// <summary>The figures as a table for the bench's output, or the line that says why there are none.</summary>
    public static (string Text, bool Measured) Run(HostOptions options, int taps)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display))
            return ("Taps not measured: they are pressed through an X server, and there is none here.\n", false);
        string dir = Directory.CreateTempSubdirectory("chocolatera-taps-").FullName;
        NullSink? sound = null;
        string? silent = null;
        try
        {
            try
            {
                sound = NullSink.Start();
            }
            catch (Exception e) when (e is SoundUnavailableException or TimeoutException)
            {
                silent = e.Message;
            }
            using var rec = sound?.Record();
            rec?.WaitForSamples();
            string prefs = Path.Combine(dir, "prefs.json");
            TapLatency.WriteSave(prefs);
            var clicker = TapLatency.StartClicker();
            TapLatency.Figures game;
            try
            {
                using var run = StartGame(options, prefs, dir, sound);
                try
                {
                    long window = XWindows.Find(display, t => GameTitle().IsMatch(t), TimeSpan.FromSeconds(30));
                    var (x, y) = ChocolateIn(XWindows.Geometry(display, window));
                    game = TapLatency.TapGame(display, window, x, y, rec, taps);
                }
                finally
                {
                    Processes.Stop(run);
                }
            }
            catch
            {
                Processes.Stop(clicker);
                throw;
            }
            Console.Error.WriteLine($"taps, the game: press to picture {TapLatency.Spread(game.Picture)}" + (game.Heard is { } h ? $"; press to sound {TapLatency.Spread(h)}" : ""));
            var yardstick = TapLatency.TapClicker(display, clicker, taps);
            Console.Error.WriteLine($"taps, the minimal clicker: press to picture {TapLatency.Spread(yardstick)}");
            return (Table(taps, game, yardstick, silent), true);
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or FileNotFoundException or DllNotFoundException or IOException)
        {
            return ($"Taps not measured: {e.Message}\n", false);
        }
        finally
        {
            sound?.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex("^Chocolatera( [0-9][^ ]*)?$")]
    private static partial Regex GameTitle();

    /// <summary>The game on this display with the save given, its files kept in the folder, once it has shown its first frame.</summary>
    private static Process StartGame(HostOptions options, string prefs, string dir, NullSink? sound)
    {
        var start = Processes.Beside("Chocolatera.Desktop") ?? throw new FileNotFoundException("the game's program is not beside the measuring tools");
        foreach (var a in new[] { "--prefs", prefs, "--no-time-away", "--signals" })
            start.ArgumentList.Add(a);
        if (options.Window is { } w)
        {
            start.ArgumentList.Add("--window");
            start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{w.Width}x{w.Height}"));
        }
        start.UseShellExecute = false;
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.Environment["XDG_CONFIG_HOME"] = start.Environment["XDG_STATE_HOME"] = dir;
        // Without a server of our own, one that is not there: the taps are not played on a speaker.
        start.Environment["PULSE_SERVER"] = sound?.Env["PULSE_SERVER"] ?? "unix:" + Path.Combine(dir, "none");
        var game = Process.Start(start)!;
        using var shown = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("frame ", StringComparison.Ordinal))
                shown.Set();
        };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        if (!shown.Wait(TimeSpan.FromSeconds(60)))
        {
            Processes.Stop(game);
            throw new TimeoutException("the game showed no frame within 60 s");
        }
        return game;
    }

    /// <summary>The middle of the chocolate in a window of that size, in the window's own pixels, as the game lays it out.</summary>
    private static (int X, int Y) ChocolateIn((int X, int Y, int Width, int Height) window)
    {
        var game = new Game(new GameServices(GameScenes.Catalog(), new MemoryPreferences(), new MemoryLog(), new NoShell(), new SilentAudio(), LinkSettings.Defaults));
        game.SetLayout(Layouts.For(window.Width, window.Height));
        game.Start(MainScene.BuildIndex);
        game.Frame();
        var r = game.Current!.Get("BotonChocolate").WorldRect;
        var box = Letterbox.Fit(window.Width, window.Height, game.Canvas);
        return ((int)MathF.Round(box.OffsetX + (r.X + r.W / 2) * box.Zoom), (int)MathF.Round(box.OffsetY + (r.Y + r.H / 2) * box.Zoom));
    }

    private static string Table(int taps, TapLatency.Figures game, List<double> clicker, string? silent)
    {
        var c = CultureInfo.InvariantCulture;
        string Row(IReadOnlyList<double> ms) => string.Create(c, $"{TapLatency.Quantile(ms, 0.5):0.0} / {TapLatency.Quantile(ms, 0.95):0.0} / {TapLatency.Quantile(ms, 1):0.0} ms");
        string Ratio(double q) => (TapLatency.Quantile(game.Picture, q) / TapLatency.Quantile(clicker, q)).ToString("0.00", c);
        var sb = new StringBuilder();
        sb.AppendLine(string.Create(c,
            $"Taps, {taps} each, the game and the minimal clicker in the same run (presses through the X server at random moments of the frame; press to picture: the first drawing into the window that changes the pixels around what was pressed; press to sound: the tap's first sample in a null sink's recording, the recorder's own latency included):"));
        sb.AppendLine();
        sb.AppendLine("| | Press to picture p50 / p95 / max | Press to sound p50 / p95 / max |");
        sb.AppendLine("|---|---|---|");
        sb.AppendLine($"| the game | {Row(game.Picture)} | {(game.Heard is { } h ? Row(h) : "-")} |");
        sb.AppendLine($"| the minimal clicker | {Row(clicker)} | - |");
        sb.AppendLine($"| the game x the clicker | {Ratio(0.5)} / {Ratio(0.95)} / {Ratio(1)} | - |");
        if (silent is not null)
        {
            sb.AppendLine();
            sb.AppendLine($"Press to sound not measured: {silent}");
        }
        return sb.ToString();
    }
}
