using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Chocolatera.EndToEnd.Support;

/// <summary>The built game running as its own process on a virtual display, driven by real X pointer events.</summary>
public sealed class GameRun : IDisposable
{
    public const float CanvasWidth = 1080, CanvasHeight = 1920;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly VirtualDisplay _display;

    private GameRun(Process process, VirtualDisplay display)
    {
        _process = process;
        _display = display;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public long Window { get; private set; }

    public (int X, int Y, int Width, int Height) Geometry { get; private set; }

    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    /// <summary>The game's own build, beside the tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Chocolatera.Desktop.dll");

    /// <summary>A start of the game with a command line, no display needed; returns exit code and output.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunToEnd(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 20000)
    {
        var start = StartInfo(args, env);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {timeoutMs} ms");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game on the display and waits until its window shows the scene.</summary>
    public static GameRun Start(VirtualDisplay display, string prefsPath, params string[] extra) =>
        Start(display, prefsPath, new Dictionary<string, string>(), extra);

    /// <summary>As <see cref="Start(VirtualDisplay, string, string[])"/>, with more in the game's environment (a sound server).</summary>
    public static GameRun Start(VirtualDisplay display, string prefsPath, IDictionary<string, string> more, params string[] extra)
    {
        var env = new Dictionary<string, string>(display.Env)
        {
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["LP_NUM_THREADS"] = "2",
            // Nothing of the tester's own configuration is read or written.
            ["XDG_CONFIG_HOME"] = Path.GetDirectoryName(prefsPath)!,
        };
        foreach (var (k, v) in more)
            env[k] = v;
        var process = Process.Start(StartInfo(["--prefs", prefsPath, .. extra], env))!;
        var run = new GameRun(process, display);
        try
        {
            run.WaitForWindow();
        }
        catch
        {
            run.Dispose();
            throw;
        }
        return run;
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string>? env)
    {
        Assert.True(File.Exists(GameDll), $"the game is not built at {GameDll}");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                start.Environment[k] = v;
        return start;
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    private void WaitForWindow()
    {
        string found = Tools.Run("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^Chocolatera$"], _display.Env, 30000);
        Window = long.Parse(found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(_process.HasExited, $"the game ended early ({ExitCodeText()}):\n{Output}");
            Geometry = ReadGeometry();
            // The scene's first frame is drawn once the top of the canvas shows the background, not black.
            var (r, g, b) = PixelAtCanvas(540, 60);
            if (r + g + b > 300)
                return;
            Assert.True(watch.ElapsedMilliseconds < 30000, $"the window showed no scene within 30 s:\n{Output}");
            Thread.Sleep(100);
        }
    }

    private string ExitCodeText() => _process.HasExited ? $"exit code {_process.ExitCode}" : "still running";

    private (int, int, int, int) ReadGeometry()
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Tools.Run("xdotool", ["getwindowgeometry", "--shell", Window.ToString(CultureInfo.InvariantCulture)], _display.Env).Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int v))
                values[parts[0]] = v;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Where a canvas point lands on the screen: the canvas is fitted whole into the window and centred.</summary>
    public (int X, int Y) ScreenPointOf(float canvasX, float canvasY)
    {
        var (x, y, w, h) = Geometry;
        float zoom = Math.Min(w / CanvasWidth, h / CanvasHeight);
        float left = x + (w - CanvasWidth * zoom) / 2, top = y + (h - CanvasHeight * zoom) / 2;
        return ((int)MathF.Round(left + canvasX * zoom), (int)MathF.Round(top + canvasY * zoom));
    }

    /// <summary>Taps with real pointer events: each a press, held 5 ms unless told otherwise, a release.</summary>
    public void Tap(float canvasX, float canvasY, int times, double pauseSeconds = 0.05, double holdSeconds = 0.005)
    {
        var (x, y) = ScreenPointOf(canvasX, canvasY);
        var args = new List<string> { "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.05" };
        for (int i = 0; i < times; i++)
            args.AddRange(["mousedown", "1", "sleep", holdSeconds.ToString(CultureInfo.InvariantCulture), "mouseup", "1", "sleep", pauseSeconds.ToString(CultureInfo.InvariantCulture)]);
        Tools.Run("xdotool", args, _display.Env);
    }

    /// <summary>
    /// Rests the pointer in the canvas's top right corner, where nothing can be pressed, so that
    /// no button is drawn lit by the hover in a picture.
    /// </summary>
    public void Park()
    {
        var (x, y) = ScreenPointOf(1070, 10);
        Tools.Run("xdotool", ["mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)], _display.Env);
    }

    /// <summary>
    /// A drag with real pointer events: press at one canvas point, held while the pointer moves to
    /// the next points in turn, released at the last.
    /// </summary>
    public void Drag((float X, float Y) from, params (float X, float Y)[] through)
    {
        var c = CultureInfo.InvariantCulture;
        var (x, y) = ScreenPointOf(from.X, from.Y);
        var args = new List<string> { "mousemove", x.ToString(c), y.ToString(c), "sleep", "0.05", "mousedown", "1", "sleep", "0.05" };
        foreach (var p in through)
        {
            var (px, py) = ScreenPointOf(p.X, p.Y);
            args.AddRange(["mousemove", px.ToString(c), py.ToString(c), "sleep", "0.05"]);
        }
        args.AddRange(["mouseup", "1"]);
        Tools.Run("xdotool", args, _display.Env);
    }

    /// <summary>Waits until the save file holds a value under a key (the game writes it about once a second).</summary>
    public static void WaitForSaved(string prefsPath, string key, float value, int timeoutMs = 20000)
    {
        var watch = Stopwatch.StartNew();
        float? last = null;
        while (true)
        {
            last = TrySaved(prefsPath, key) ?? last;
            if (last == value)
                return;
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, $"the save did not hold {key} = {value} within {timeoutMs} ms (last {last})");
            Thread.Sleep(20);
        }
    }

    private static float? TrySaved(string prefsPath, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(prefsPath));
            return doc.RootElement.TryGetProperty(key, out var v) ? v.GetSingle() : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            return null; // not there yet, or caught between two writes
        }
    }

    /// <summary>One tap at a canvas point, such as one a <see cref="SceneMirror"/> gave.</summary>
    public void Tap((float X, float Y) at) => Tap(at.X, at.Y, 1);

    /// <summary>Turns the wheel over a canvas point: positive notches scroll down (X button 5), negative up.</summary>
    public void Wheel((float X, float Y) at, int notches)
    {
        var (x, y) = ScreenPointOf(at.X, at.Y);
        var c = CultureInfo.InvariantCulture;
        Tools.Run("xdotool", ["mousemove", x.ToString(c), y.ToString(c), "sleep", "0.05",
            "click", "--repeat", Math.Abs(notches).ToString(c), "--delay", "20", notches > 0 ? "5" : "4"], _display.Env);
    }

    public void Key(string key) => Tools.Run("xdotool", ["key", "--window", Window.ToString(CultureInfo.InvariantCulture), key], _display.Env);

    public (int R, int G, int B) PixelAtCanvas(float canvasX, float canvasY)
    {
        var (x, y) = ScreenPointOf(canvasX, canvasY);
        string text = Tools.Run("import", ["-window", "root", "-crop", $"1x1+{x}+{y}", "-depth", "8", "txt:-"], _display.Env);
        // "0,0: (246,227,200)  #F6E3C8  srgb(246,227,200)"
        int hash = text.IndexOf('#', text.IndexOf('\n') + 1);
        Assert.True(hash > 0, $"no pixel in: {text}");
        int rgb = int.Parse(text.AsSpan(hash + 1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);
    }

    /// <summary>Saves a picture of the whole screen under the test results, for a person to look at.</summary>
    public string Screenshot(string name)
    {
        string dir = ScreenshotFolder();
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name + ".png");
        Tools.Run("import", ["-window", "root", path], _display.Env);
        return path;
    }

    /// <summary>
    /// Saves a picture of the window alone under the test results and returns its pixels, three
    /// bytes a pixel, for comparing one picture with the next.
    /// </summary>
    public byte[] WindowShot(string name)
    {
        string dir = ScreenshotFolder();
        Directory.CreateDirectory(dir);
        var (x, y, w, h) = Geometry;
        string crop = string.Create(CultureInfo.InvariantCulture, $"{w}x{h}+{x}+{y}");
        Tools.Run("import", ["-window", "root", "-crop", crop, "+repage", Path.Combine(dir, name + ".png")], _display.Env);
        string raw = Path.Combine(dir, name + ".rgb");
        Tools.Run("import", ["-window", "root", "-crop", crop, "+repage", "-depth", "8", "rgb:" + raw], _display.Env);
        try
        {
            return File.ReadAllBytes(raw);
        }
        finally
        {
            File.Delete(raw);
        }
    }

    /// <summary>The window's pixels as they are on the screen now, three bytes a pixel, without keeping a picture.</summary>
    public byte[] WindowPixels()
    {
        var (x, y, w, h) = Geometry;
        string crop = string.Create(CultureInfo.InvariantCulture, $"{w}x{h}+{x}+{y}");
        string raw = Path.Combine(Path.GetTempPath(), $"chocolatera-{Environment.ProcessId}-{Window}.rgb");
        Tools.Run("import", ["-window", "root", "-crop", crop, "+repage", "-depth", "8", "rgb:" + raw], _display.Env);
        try
        {
            return File.ReadAllBytes(raw);
        }
        finally
        {
            File.Delete(raw);
        }
    }

    /// <summary>
    /// Waits until the window shows a picture that differs from <paramref name="before"/> in at
    /// least <paramref name="share"/> of its pixels: the game has drawn what a press changed.
    /// </summary>
    public byte[] WaitForNewPicture(byte[] before, double share = 0.1, int timeoutMs = 30000)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(_process.HasExited, $"the game ended early ({ExitCodeText()}):\n{Output}");
            byte[] now = WindowPixels();
            double changed = ChangedShare(before, now);
            if (changed >= share)
                return now;
            Assert.True(watch.ElapsedMilliseconds < timeoutMs,
                $"the window did not change within {timeoutMs} ms (only {changed:P1} of it did):\n{Output}");
        }
    }

    /// <summary>The share of pixels that differ between two pictures of the same window.</summary>
    public static double ChangedShare(byte[] a, byte[] b)
    {
        if (a.Length != b.Length)
            return 1;
        int changed = 0;
        for (int i = 0; i + 2 < a.Length; i += 3)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
                changed++;
        return changed / (a.Length / 3.0);
    }

    /// <summary>Kills the game at once, as a crash would: no save, no clean end.</summary>
    public void KillHard()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    private static string ScreenshotFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Chocolatera.EndToEnd.csproj")))
                return Path.Combine(dir.FullName, "TestResults", "screenshots");
        return Path.Combine(AppContext.BaseDirectory, "TestResults", "screenshots");
    }

    /// <summary>Asks the window to close, as its close button would.</summary>
    public void CloseWindow() => X11.RequestClose(_display.Name, Window);

    public void Signal(string signal) => Tools.Run("kill", ["-s", signal, _process.Id.ToString(CultureInfo.InvariantCulture)]);

    public int WaitForExit(int timeoutMs = 20000)
    {
        Assert.True(_process.WaitForExit(timeoutMs), $"the game did not end within {timeoutMs} ms:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public static float SavedChocolates(string prefsPath) => Saved(prefsPath, "Chocolates");

    public static float Saved(string prefsPath, string key)
    {
        Assert.True(File.Exists(prefsPath), $"no save at {prefsPath}");
        string json = File.ReadAllText(prefsPath);
        using var doc = JsonDocument.Parse(json);
        Assert.True(doc.RootElement.TryGetProperty(key, out var value), $"no \"{key}\" in the save: {json}");
        return value.GetSingle();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
