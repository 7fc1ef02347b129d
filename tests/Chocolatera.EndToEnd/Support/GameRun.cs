using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Chocolatera.EndToEnd.Support;

/// <summary>
/// The built game running as its own process on a virtual display, driven by real X pointer
/// events. The game runs with its hidden signals on: every wait here is for a line the game
/// printed (a frame shown, presses handled, a save written), never for a guessed time.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const float CanvasWidth = 1080, CanvasHeight = 1920;

    /// <summary>The canvas a window of this shape draws: the portrait one turned on its side when the window is wider than tall.</summary>
    public static (float W, float H) CanvasFor(int windowW, int windowH) =>
        windowW > windowH ? (CanvasHeight, CanvasWidth) : (CanvasWidth, CanvasHeight);

    /// <summary>The layout a window of this shape shows.</summary>
    public static Chocolatera.Platform.Layout LayoutFor(int windowW, int windowH) => Chocolatera.Platform.Layouts.For(windowW, windowH);

    /// <summary>Game frames the game may take to show input that was at the X server: far more than it needs, so a load on the machine cannot fail a test.</summary>
    private const int InputFrames = 180;

    /// <summary>How long a wait for the game's next line may take before the test gives up on it.</summary>
    private const int SignalTimeoutMs = 60000;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly VirtualDisplay _display;
    private readonly object _gate = new();
    private long _frame, _pictures, _pressed, _pressedAt, _wheel, _saves, _keys, _keysAt;
    private long _lastPicture;
    private readonly List<long> _pictureFrames = [], _unchangedFrames = [];
    private readonly List<(long, long)> _pressedFrames = [];
    private readonly List<(long, long)> _downFrames = [];
    private long _downs;
    private (int W, int H) _drawnSize;
    private long _hidden;
    private bool _ended;

    private GameRun(Process process, VirtualDisplay display, bool stderrRead = true)
    {
        _process = process;
        _display = display;
        _process.OutputDataReceived += (_, e) => OnOutput(e.Data);
        _process.BeginOutputReadLine();
        if (stderrRead)
        {
            _process.ErrorDataReceived += (_, e) => Append(e.Data);
            _process.BeginErrorReadLine();
        }
    }

    /// <summary>Game frames shown so far: the last whose picture is on screen, shown anew or unchanged since the one before.</summary>
    public long Frame
    {
        get
        {
            lock (_gate)
                return _frame;
        }
    }

    /// <summary>Pictures shown so far (several game frames can run before one when drawing is slow).</summary>
    public long Pictures
    {
        get
        {
            lock (_gate)
                return _pictures;
        }
    }

    /// <summary>The game frame whose picture was shown last (later frames changed nothing on screen).</summary>
    public long LastPicture
    {
        get
        {
            lock (_gate)
                return _lastPicture;
        }
    }

    /// <summary>The game frames of the pictures shown after frame <paramref name="from"/>.</summary>
    public long[] PicturesAfter(long from)
    {
        lock (_gate)
            return [.. _pictureFrames.Where(f => f > from)];
    }

    /// <summary>The game frames after frame <paramref name="from"/> that changed nothing on screen and showed no picture.</summary>
    public long[] UnchangedAfter(long from)
    {
        lock (_gate)
            return [.. _unchangedFrames.Where(f => f > from)];
    }

    /// <summary>Taps (releases) the game has handled so far.</summary>
    public long Pressed
    {
        get
        {
            lock (_gate)
                return _pressed;
        }
    }

    /// <summary>Each turn's word on the taps: how many the game had handled by then, and by which frame.</summary>
    public (long Taps, long Frame)[] PressedFrames
    {
        get
        {
            lock (_gate)
                return [.. _pressedFrames];
        }
    }

    /// <summary>The button's presses handed to the game so far.</summary>
    public long Downs
    {
        get
        {
            lock (_gate)
                return _downs;
        }
    }

    /// <summary>Each turn's word on the button's presses: how many the game had handled by then, and by which frame.</summary>
    public (long Presses, long Frame)[] DownFrames
    {
        get
        {
            lock (_gate)
                return [.. _downFrames];
        }
    }

    /// <summary>The game frame that handled the last tap.</summary>
    public long PressedAt
    {
        get
        {
            lock (_gate)
                return _pressedAt;
        }
    }

    /// <summary>Saves the game reported written at a scene change or at its end.</summary>
    public long Saves
    {
        get
        {
            lock (_gate)
                return _saves;
        }
    }

    public long Window { get; private set; }

    /// <summary>The most memory the game's process has held so far (its peak resident set), in bytes.</summary>
    public long PeakMemory
    {
        get
        {
            foreach (string line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            throw new InvalidOperationException("no VmHWM line");
        }
    }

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
    public static (int ExitCode, string Stdout, string Stderr) RunToEnd(IEnumerable<string> args, IDictionary<string, string>? env = null,
        int timeoutMs = 20000, string? workingDirectory = null)
    {
        var start = StartInfo(args, env);
        if (workingDirectory is not null)
            start.WorkingDirectory = workingDirectory;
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
        Start(display, prefsPath, new Dictionary<string, string>(), stderrRead: true, extra);

    /// <summary>As <see cref="Start(VirtualDisplay, string, string[])"/>, with more in the game's environment (a sound server).</summary>
    public static GameRun Start(VirtualDisplay display, string prefsPath, IDictionary<string, string> more, params string[] extra) =>
        Start(display, prefsPath, more, stderrRead: true, extra);

    /// <summary>
    /// Starts the game on the display and waits until its window shows the scene; with
    /// <paramref name="stderrRead"/> false its standard error is a pipe nobody ever reads.
    /// </summary>
    public static GameRun Start(VirtualDisplay display, string prefsPath, bool stderrRead, params string[] extra) =>
        Start(display, prefsPath, new Dictionary<string, string>(), stderrRead, extra);

    /// <summary>As <see cref="Start(VirtualDisplay, string, string[])"/>, the game running as another user (for whom file modes count, as they do not for root).</summary>
    public static GameRun StartAs(uint user, VirtualDisplay display, string prefsPath, params string[] extra) =>
        Start(display, prefsPath, new Dictionary<string, string> { ["HOME"] = Path.GetDirectoryName(prefsPath)! }, stderrRead: true, extra, user);

    /// <summary>
    /// As <see cref="Start(VirtualDisplay, string, string[])"/> with another build of the game
    /// (a package), started by <paramref name="command"/> in exactly the environment given; with
    /// no <paramref name="prefsPath"/>, the save is where the game puts it by itself.
    /// </summary>
    public static GameRun StartCommand(VirtualDisplay display, string? prefsPath, IReadOnlyList<string> command, IDictionary<string, string> env,
        params string[] extra)
    {
        string[] prefs = prefsPath is null ? [] : ["--prefs", prefsPath];
        var start = StartInfo([.. prefs, "--signals", NoTimeAway, .. extra], null, command: command);
        start.Environment.Clear();
        foreach (var (k, v) in env)
            start.Environment[k] = v;
        return Started(Process.Start(start)!, display, stderrRead: true);
    }

    /// <summary>A value for the environment given to <see cref="Start(VirtualDisplay, string, IDictionary{string, string}, string[])"/>: the variable is not set at all.</summary>
    public const string Unset = "\0unset";

    /// <summary>The game's process as <see cref="Start(VirtualDisplay, string, string[])"/> starts it, not waited for in any way.</summary>
    public static Process Launch(VirtualDisplay display, string prefsPath, params string[] extra) =>
        Process.Start(StartInfo(["--prefs", prefsPath, .. extra], GameEnv(display, prefsPath)))!;

    /// <summary>
    /// Every game a test starts leaves out the time away, so that a restarted game holds what
    /// the test left in it; <see cref="StartWithTimeAway"/> starts one that counts it.
    /// </summary>
    private const string NoTimeAway = "--no-time-away";

    /// <summary>As <see cref="Start(VirtualDisplay, string, string[])"/>, storing the time at saves and adding the time away at the start, as a player's game does.</summary>
    public static GameRun StartWithTimeAway(VirtualDisplay display, string prefsPath, params string[] extra) =>
        Start(display, prefsPath, new Dictionary<string, string>(), stderrRead: true, extra, timeAway: true);

    private static GameRun Start(VirtualDisplay display, string prefsPath, IDictionary<string, string> more, bool stderrRead, string[] extra,
        uint? user = null, bool timeAway = false)
    {
        var env = GameEnv(display, prefsPath);
        foreach (var (k, v) in more)
            env[k] = v;
        string[] args = timeAway ? ["--prefs", prefsPath, "--signals", .. extra] : ["--prefs", prefsPath, "--signals", NoTimeAway, .. extra];
        var start = StartInfo(args, env, user);
        foreach (var (k, v) in more)
            if (v == Unset)
                start.Environment.Remove(k);
        return Started(Process.Start(start)!, display, stderrRead);
    }

    private static GameRun Started(Process process, VirtualDisplay display, bool stderrRead)
    {
        var run = new GameRun(process, display, stderrRead);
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

    /// <summary>The environment of a game on the display: software GL, and nothing of the tester's own configuration.</summary>
    public static Dictionary<string, string> GameEnv(VirtualDisplay display, string prefsPath) => new(display.Env)
    {
        ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        ["LP_NUM_THREADS"] = "2",
        ["XDG_CONFIG_HOME"] = Path.GetDirectoryName(prefsPath)!,
        ["XDG_STATE_HOME"] = Path.GetDirectoryName(prefsPath)!,
    };

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string>? env, uint? user = null,
        IReadOnlyList<string>? command = null)
    {
        if (command is not null)
        {
            var own = new ProcessStartInfo(command[0])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            foreach (var a in command.Skip(1).Concat(args))
                own.ArgumentList.Add(a);
            return own;
        }
        Assert.True(File.Exists(GameDll), $"the game is not built at {GameDll}");
        // A test run started in the background inherits SIGINT, SIGQUIT and SIGHUP ignored, and the game
        // rightly keeps them so; the game is started the way a terminal starts it, through env
        // (which execs it, keeping the process id the tests signal).
        bool viaEnv = OperatingSystem.IsLinux() && File.Exists("/usr/bin/env");
        var start = new ProcessStartInfo(viaEnv ? "/usr/bin/env" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (viaEnv)
        {
            start.ArgumentList.Add("--default-signal=INT,HUP,QUIT");
            if (user is { } u)
                foreach (var a in (string[])["setpriv", $"--reuid={u}", $"--regid={u}", "--clear-groups"])
                    start.ArgumentList.Add(a);
            start.ArgumentList.Add("dotnet");
        }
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

    private void OnOutput(string? line)
    {
        if (line is null)
        {
            lock (_gate)
            {
                _ended = true;
                Monitor.PulseAll(_gate);
            }
            return;
        }
        var parts = line.Split(' ');
        lock (_gate)
        {
            switch (parts)
            {
                case ["frame", var f]:
                    _frame = _lastPicture = long.Parse(f, CultureInfo.InvariantCulture);
                    _pictures++;
                    _pictureFrames.Add(_frame);
                    break;
                case ["same", var f]:
                    // Nothing changed: the picture on screen is this frame's too.
                    _frame = long.Parse(f, CultureInfo.InvariantCulture);
                    _unchangedFrames.Add(_frame);
                    break;
                case ["down", var n, var f]:
                    _downs = long.Parse(n, CultureInfo.InvariantCulture);
                    _downFrames.Add((_downs, long.Parse(f, CultureInfo.InvariantCulture)));
                    break;
                case ["pressed", var n, var f]:
                    _pressed = long.Parse(n, CultureInfo.InvariantCulture);
                    _pressedAt = long.Parse(f, CultureInfo.InvariantCulture);
                    _pressedFrames.Add((_pressed, _pressedAt));
                    break;
                case ["wheel", var n, _]:
                    _wheel = long.Parse(n, CultureInfo.InvariantCulture);
                    break;
                case ["keys", var n, var f]:
                    _keys = long.Parse(n, CultureInfo.InvariantCulture);
                    _keysAt = long.Parse(f, CultureInfo.InvariantCulture);
                    break;
                case ["saved"]:
                    _saves++;
                    break;
                case ["hidden"]:
                    _hidden++;
                    break;
                case ["window", var w, var h]:
                    _drawnSize = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
                    break;
                default:
                    Append(line);
                    return;
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until the game's lines make <paramref name="done"/> true; fails with <paramref name="what"/> when the game ends or stops talking first.</summary>
    public void WaitFor(Func<bool> done, string what)
    {
        lock (_gate)
        {
            while (!done())
            {
                if (_ended)
                    Assert.Fail($"the game ended ({ExitCodeText()}) before {what}:\n{Output}");
                if (!Monitor.Wait(_gate, SignalTimeoutMs))
                    Assert.Fail($"the game printed nothing for {SignalTimeoutMs / 1000} s while the test waited for {what}:\n{Output}");
            }
        }
    }

    /// <summary>
    /// Waits until the game has run <paramref name="frames"/> frames in a row that showed no
    /// picture (nothing on screen changed); fails if that has not happened within 1200 frames.
    /// </summary>
    public void WaitForRest(int frames)
    {
        long by = Frame + 1200;
        WaitFor(() => _frame - _lastPicture >= frames || _frame > by, $"{frames} frames in a row showed no picture (last picture: frame {_lastPicture})");
        Assert.True(Frame - LastPicture >= frames, $"the screen never stood still for {frames} frames; the last picture was of frame {LastPicture}:\n{Output}");
    }

    /// <summary>Waits until the picture of game frame <paramref name="frame"/> or a later one is shown.</summary>
    public void WaitForFrame(long frame) => WaitFor(() => _frame >= frame, $"frame {frame} was shown (last: {_frame})");

    /// <summary>
    /// Waits until the game has handled <paramref name="presses"/> taps in all; fails once it has
    /// shown <see cref="InputFrames"/> frames since the input was sent without them.
    /// </summary>
    public void WaitForPresses(long presses)
    {
        long sentBy = Frame;
        WaitFor(() => _pressed >= presses || _frame > sentBy + InputFrames,
            $"{presses} taps were handled (handled: {_pressed})");
        Assert.True(Pressed >= presses, $"the game handled {Pressed} of {presses} taps within {InputFrames} frames:\n{Output}");
    }

    /// <summary>
    /// Waits until the last tap's frame has been followed by its scene change, if any, and the
    /// press pulse of the button has ended, and a picture of that is shown.
    /// </summary>
    public void Settle()
    {
        long at;
        lock (_gate)
            at = Math.Max(_pressedAt, _frame);
        WaitForFrame(at + Chocolatera.Platform.Animation.PulseFrames + 2);
    }

    /// <summary>The window size the last pictures were drawn for.</summary>
    public (int W, int H) DrawnSize
    {
        get
        {
            lock (_gate)
                return _drawnSize;
        }
    }

    /// <summary>
    /// Waits until a picture drawn for a window of the size <paramref name="done"/> accepts is
    /// shown, and two after it; then reads the window's place and size afresh.
    /// </summary>
    public (int W, int H) WaitForSize(Func<(int W, int H), bool> done, string what)
    {
        // Far more frames than a window layer takes to pass on a new size, even on a busy machine.
        long by = Frame + 1200;
        WaitFor(() => (_drawnSize != default && done(_drawnSize)) || _frame > by, $"a picture for {what} was drawn (last: {_drawnSize.W}x{_drawnSize.H})");
        Assert.True(done(DrawnSize), $"no picture for {what} within 1200 frames; the last was for {DrawnSize.W}x{DrawnSize.H}:\n{Output}");
        WaitForFrame(Frame + 2);
        Geometry = ReadGeometry();
        Assert.Equal(DrawnSize, (Geometry.Width, Geometry.Height));
        return DrawnSize;
    }

    /// <summary>Minimises the window and waits until the game has stopped drawing for it.</summary>
    public void Minimise()
    {
        long before;
        lock (_gate)
            before = _hidden;
        Tools.Run("xdotool", ["windowminimize", "--sync", Window.ToString(CultureInfo.InvariantCulture)], _display.Env);
        WaitFor(() => _hidden > before, "the game stopped drawing for its minimised window");
    }

    /// <summary>Covers the screen with another window and waits until the game has stopped drawing; returns what takes it away again.</summary>
    public IntPtr Cover()
    {
        long before;
        lock (_gate)
            before = _hidden;
        var cover = X11.Cover(_display.Name, 4000, 4000);
        WaitFor(() => _hidden > before, "the game stopped drawing for its covered window");
        return cover;
    }

    /// <summary>Takes away a cover and waits for two pictures after.</summary>
    public void Uncover(IntPtr cover)
    {
        long shown = Frame;
        X11.Close(cover);
        WaitForFrame(shown + 2);
    }

    /// <summary>Shows a minimised window again and waits for two pictures after.</summary>
    public void Restore()
    {
        long shown = Frame;
        Tools.Run("xdotool", ["windowactivate", "--sync", Window.ToString(CultureInfo.InvariantCulture)], _display.Env);
        WaitForFrame(shown + 2);
    }

    /// <summary>Waits for pictures of exactly <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void WaitForSize(int width, int height) => WaitForSize(s => s == (width, height), $"{width}x{height}");

    private void WaitForWindow()
    {
        WaitForFrame(1);
        string found = Tools.Run("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^Chocolatera( [0-9][^ ]*)?$"], _display.Env, 30000);
        Window = long.Parse(found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
        Geometry = ReadGeometry();
    }

    private string ExitCodeText() => _process.HasExited ? $"exit code {_process.ExitCode}" : "still running";

    /// <summary>The window's place and size on the screen now.</summary>
    public (int X, int Y, int Width, int Height) ReadGeometry()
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
        var (cw, ch) = CanvasFor(w, h);
        float zoom = Math.Min(w / cw, h / ch);
        float left = x + (w - cw * zoom) / 2, top = y + (h - ch * zoom) / 2;
        return ((int)MathF.Round(left + canvasX * zoom), (int)MathF.Round(top + canvasY * zoom));
    }

    /// <summary>
    /// Taps with real pointer events, each a press, <paramref name="holdSeconds"/> held, a
    /// release; then waits until the game has handled them all and shown the frame after.
    /// </summary>
    public void Tap(float canvasX, float canvasY, int times, double pauseSeconds = 0.05, double holdSeconds = 0.005)
    {
        var c = CultureInfo.InvariantCulture;
        var (x, y) = ScreenPointOf(canvasX, canvasY);
        long before = Pressed;
        var args = new List<string> { "mousemove", x.ToString(c), y.ToString(c), "sleep", "0.05" };
        for (int i = 0; i < times; i++)
            args.AddRange(["mousedown", "1", "sleep", holdSeconds.ToString(c), "mouseup", "1", "sleep", pauseSeconds.ToString(c)]);
        Tools.Run("xdotool", args, _display.Env, 30000 + (int)(times * (holdSeconds + pauseSeconds) * 2000));
        WaitForPresses(before + times);
        long at;
        lock (_gate)
            at = _pressedAt;
        // The frame after: a scene change the tap asked for has happened, and later taps reach the
        // new scene. A tap that quit the game has none.
        WaitFor(() => _frame >= at + 2 || _ended, $"frame {at + 2} was shown (last: {_frame})");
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
        long before = Pressed;
        var (x, y) = ScreenPointOf(from.X, from.Y);
        var args = new List<string> { "mousemove", x.ToString(c), y.ToString(c), "sleep", "0.05", "mousedown", "1", "sleep", "0.05" };
        foreach (var p in through)
        {
            var (px, py) = ScreenPointOf(p.X, p.Y);
            args.AddRange(["mousemove", px.ToString(c), py.ToString(c), "sleep", "0.05"]);
        }
        args.AddRange(["mouseup", "1"]);
        Tools.Run("xdotool", args, _display.Env);
        WaitForPresses(before + 1);
        long at;
        lock (_gate)
            at = _pressedAt;
        WaitForFrame(at + 2);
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
        long before;
        lock (_gate)
            before = _wheel;
        Tools.Run("xdotool", ["mousemove", x.ToString(c), y.ToString(c), "sleep", "0.05",
            "click", "--repeat", Math.Abs(notches).ToString(c), "--delay", "20", notches > 0 ? "5" : "4"], _display.Env);
        long sentBy = Frame;
        long target = before + Math.Abs(notches);
        WaitFor(() => _wheel >= target || _frame > sentBy + InputFrames, $"{Math.Abs(notches)} wheel notches were handled");
        lock (_gate)
            Assert.True(_wheel >= target, $"the game handled {_wheel - before} of {Math.Abs(notches)} wheel notches:\n{Output}");
    }

    public void Key(string key) => Tools.Run("xdotool", ["key", "--window", Window.ToString(CultureInfo.InvariantCulture), key], _display.Env);

    /// <summary>
    /// Presses the keys one after the other (xdotool's names: "Tab", "shift+Tab", "Return"), each
    /// of them one the game answers to, and waits until the game has handled them all and shown
    /// the picture after their last press pulse.
    /// </summary>
    public void PressKeys(params string[] keys)
    {
        long before, sentBy = Frame;
        lock (_gate)
            before = _keys;
        Tools.Run("xdotool", ["key", "--window", Window.ToString(CultureInfo.InvariantCulture), .. keys], _display.Env);
        long target = before + keys.Length;
        WaitFor(() => _keys >= target || _frame > sentBy + InputFrames, $"{keys.Length} key presses were handled");
        long at;
        lock (_gate)
        {
            Assert.True(_keys >= target, $"the game handled {_keys - before} of {keys.Length} key presses ({string.Join(' ', keys)}):\n{Output}");
            at = Math.Max(_keysAt, _frame);
        }
        WaitForFrame(at + Chocolatera.Platform.Animation.PulseFrames + 2);
    }

    /// <summary>Presses and releases the keys one after the other with no pause between, as fast as the server takes them.</summary>
    public void QuickKeys(params string[] keys) =>
        Tools.Run("xdotool", ["key", "--window", Window.ToString(CultureInfo.InvariantCulture), "--delay", "0", .. keys], _display.Env);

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

    /// <summary>The game's process id.</summary>
    public int Id => _process.Id;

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
