using System.Diagnostics;
using System.Runtime.InteropServices;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Storage;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// The game in a desktop window: opens the save, runs the frame loop at 60 frames a second,
/// draws the scene, feeds the pointer in, and saves when the scene changes, when the game asks
/// for it (a progress reset) and when it quits (window closed, the game's quit, Ctrl+C, SIGTERM).
/// </summary>
internal sealed class DesktopHost
{
    private readonly HostOptions _options;
    private readonly PreferencesFile _prefs;
    private readonly ILog _log;
    private volatile bool _signalled;

    private DesktopHost(HostOptions options, PreferencesFile prefs, ILog log)
    {
        _options = options;
        _prefs = prefs;
        _log = log;
    }

    public static int Run(HostOptions options)
    {
        // The display first: a game that cannot run creates no log and no lock.
        using var display = DisplayCheck.Open();
        if (display.Problem is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }
        using var log = new FileLog(options.PrefsPath);
        PreferencesFile prefs;
        try
        {
            prefs = PreferencesFile.Open(options.PrefsPath, log);
        }
        catch (SaveInUseException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 3;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The save {options.PrefsPath} cannot be opened: {ex.Message}");
            return 3;
        }
        using (prefs)
            return new DesktopHost(options, prefs, log).Run(display);
    }

    private int Run(DisplayCheck display)
    {
        var signals = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        try
        {
            var links = LinkFile.Load(LinkFile.PathBeside(_options.PrefsPath), _log);
            // What needs no window is made while the window opens: the font's glyphs, the sound
            // device and the first scene.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var early = Task.Run(() => Prepare(links));
            if (!GameWindow.Open(_options, display, _log))
            {
                (early.GetAwaiter().GetResult().Audio as IDisposable)?.Dispose();
                return 4;
            }
            try
            {
                return Loop(early.GetAwaiter().GetResult());
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            _prefs.Flush();
            foreach (var s in signals)
                s.Dispose();
        }
    }

    private MouseCursor _cursor = MouseCursor.Default;

    /// <summary>Lightens the button under the pointer and shows a hand over anything pressable.</summary>
    private void Hover(Game game, InputSampler input, SceneRenderer renderer)
    {
        var at = input.Hover;
        var button = game.Current is null ? null : game.PressableAt(at.X, at.Y);
        renderer.Hovered = button;
        var cursor = button is null ? MouseCursor.Default : MouseCursor.PointingHand;
        if (cursor != _cursor)
        {
            _cursor = cursor;
            Raylib.SetMouseCursor(cursor);
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The loop ends after its frame and saves; the process is not cut short here.
        context.Cancel = true;
        _signalled = true;
    }

    private sealed record Prepared(FontLoader.Glyphs? Glyphs, IAudioOutput Audio, DesktopShell Shell, Game Game);

    private Prepared Prepare(LinkSettings links)
    {
        var glyphs = FontLoader.Rasterise();
        var audio = RaylibAudio.Open(_log);
        var shell = new DesktopShell(_log);
        var game = new Game(new GameServices(GameScenes.Catalog(), _prefs.Values, _log, shell, audio, links));
        game.Start(MainScene.BuildIndex);
        Warmup.CompileAhead(typeof(DesktopHost).Assembly, typeof(Game).Assembly);
        return new Prepared(glyphs, audio, shell, game);
    }

    private int Loop(Prepared prepared)
    {
        var font = FontLoader.Upload(prepared.Glyphs, _log);
        var raylibAudio = prepared.Audio as RaylibAudio;
        var shell = prepared.Shell;
        var game = prepared.Game;
        using var renderer = new SceneRenderer(font, prepared.Glyphs?.WhiteCorner ?? false, _log, _options.DrawEverything, partial: !_options.FullRedraw);
        using var raw = RawButtons.Open(_log);
        var input = new InputSampler(game.Enqueue, raw);
        var signals = _options.Signals ? Signals.ToStandardOutput() : null;
        game.SceneChanged += _ =>
        {
            _prefs.Flush();
            signals?.Saved();
            renderer.OnSceneChanged();
            raylibAudio?.OnSceneChanged();
        };
        var stats = _options.FrameStats ? new FrameStats("game") : null;
        var pacer = new FramePacer();
        var presenter = new FramePresenter(pacer, input, stats, renderer);
        var presses = _options.Press.Count > 0 ? new ScriptedPresses(_options.Press, _log) : null;
        try
        {
            long frames = 0;
            long saveRequests = _prefs.Values.SaveRequests;
            while (true)
            {
                long start = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread();

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input.Box = box;
                int due = pacer.Due();
                // Everything the sampler queued so far is handled by the first of these frames.
                long releases = input.Releases, wheels = input.Wheels;
                for (int i = 0; i < due && frames != _options.Frames; i++)
                {
                    game.Frame();
                    frames++;
                    presses?.AfterFrame(game, frames);
                    // What the game asked to keep is on disk before the frame that shows it.
                    if (_prefs.Values.SaveRequests != saveRequests)
                    {
                        saveRequests = _prefs.Values.SaveRequests;
                        _prefs.Flush();
                    }
                }
                signals?.Handled(releases, wheels, frames);
                _prefs.Pump();
                raylibAudio?.Update();
                input.Poll();
                bool ending = input.CloseRequested || shell.QuitRequested || _signalled || frames == _options.Frames;
                if (game.SceneChangePending && !ending)
                {
                    // The scene is going away: what its last press opened (the purchase panel on a
                    // bought island's tap) is never shown; the next picture is the new scene's.
                    pacer.Wait(input);
                    continue;
                }
                Hover(game, input, renderer);
                renderer.Draw(game, box);
                input.Poll();
                // The pixels are made meanwhile; the frame is shown when it is due and they are ready.
                presenter.Show(start, allocated, renderer.LastDrawCalls, due);
                signals?.FrameShown(frames);
                if (input.CloseRequested || shell.QuitRequested || _signalled || frames == _options.Frames)
                {
                    // Taps that came in with the close still count: one more frame takes them.
                    if (game.HasQueuedInput && frames != _options.Frames && !shell.QuitRequested)
                        game.Frame();
                    break;
                }
            }
            stats?.PrintIfPending();
            if (input.Recovered > 0)
                _log.Line($"{input.Recovered} toques entre dos lecturas del ratón contados gracias al servidor X");
            _prefs.Flush();
            signals?.Saved();
            return 0;
        }
        finally
        {
            _prefs.Flush();
            raylibAudio?.Dispose();
            if (!FontLoader.IsDefault(font))
                Raylib.UnloadFont(font);
        }
    }
}
