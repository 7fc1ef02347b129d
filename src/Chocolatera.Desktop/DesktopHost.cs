using System.Diagnostics;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Storage;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// The game in a desktop window: opens the save, runs the frame loop at 60 frames a second,
/// draws the scene, feeds the pointer in, and saves when the scene changes, when the game asks
/// for it (a progress reset) and when it quits (window closed, the game's quit, Ctrl+C, SIGTERM and
/// the other ending signals).
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>The game ended, but what it last held is not in the save.</summary>
    public const int UnsavedExit = 6;

    private readonly HostOptions _options;
    private readonly PreferencesFile _prefs;
    private readonly ILog _log;
    private readonly Interrupt _interrupt;

    private DesktopHost(HostOptions options, PreferencesFile prefs, ILog log, Interrupt interrupt)
    {
        _options = options;
        _prefs = prefs;
        _log = log;
        _interrupt = interrupt;
    }

    public static int Run(HostOptions options)
    {
        // What the game needs of the system first (enough open files, a display): a game that
        // cannot run creates no log and no lock.
        if (FileLimit.Problem() is { } files)
        {
            Console.Error.WriteLine(files);
            return 4;
        }
        using var display = DisplayCheck.Open();
        if (display.Problem is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }
        var interrupt = new Interrupt();
        var signals = interrupt.Register();
        try
        {
            // The window takes the longest to open: the save, the font's glyphs, the sound device
            // and the first scene are made meanwhile. It stays hidden until the save is held, so
            // a copy turned away never shows one.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var opening = Task.Run(() => Open(options));
            var windowLog = new MemoryLog();
            bool window = GameWindow.Open(options, display, windowLog, hidden: true, remembered: WindowFile.PathBeside(options.PrefsPath));
            Opened opened;
            try
            {
                opened = opening.GetAwaiter().GetResult();
            }
            catch
            {
                if (window)
                    Raylib.CloseWindow();
                throw;
            }
            if (opened.Refusal is { } refusal)
            {
                if (window)
                    Raylib.CloseWindow();
                Console.Error.WriteLine(refusal);
                return 3;
            }
            using var log = opened.Log!;
            using var prefs = opened.Prefs!;
            foreach (var line in windowLog.Lines)
                log.Line(line);
            return new DesktopHost(options, prefs, log, interrupt).Run(window, opened.Early!);
        }
        finally
        {
            foreach (var s in signals)
                s.Dispose();
        }
    }

    /// <summary>The save held and what the first frame needs that needs no window; or why the game cannot start.</summary>
    private sealed record Opened(FileLog? Log, PreferencesFile? Prefs, string? Refusal, Prepared? Early);

    private sealed record Prepared(FontLoader.Glyphs? Glyphs, RaylibAudio Audio, DesktopShell Shell, Game Game);

    private static Opened Open(HostOptions options)
    {
        // What takes longest and needs no save goes first, each on a thread of its own.
        var sounds = Task.Run(Sounds.Synthesise);
        var glyphs = Task.Run(FontLoader.Rasterise);
        // With no usable home for the logs' place, the log stays beside the save.
        var log = FileLog.DefaultFolder() is { } logs ? FileLog.InFolder(logs) : new FileLog(options.PrefsPath);
        PreferencesFile prefs;
        try
        {
            prefs = PreferencesFile.Open(options.PrefsPath, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Dispose();
            return new Opened(null, null, ex is SaveInUseException ? ex.Message : $"The save {options.PrefsPath} cannot be opened: {ex.Message}", null);
        }
        // A copy turned away opens no sound device.
        var audio = Task.Run(() => RaylibAudio.Open(log));
        try
        {
            var links = LinkFile.Load(LinkFile.PathBeside(options.PrefsPath), log);
            var shell = new DesktopShell(log);
            var output = audio.GetAwaiter().GetResult();
            var game = new Game(new GameServices(GameScenes.Catalog(), prefs.Values, log, shell, output.Output, links));
            game.Start(MainScene.BuildIndex);
            // Not waited for: it only has to be ahead of the first frame, which waits for the window.
            // Code compiled to native whole has nothing left for the JIT, and the processor is better spent on the window.
            if (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
                _ = Task.Run(() => PlayAhead(log));
            sounds.GetAwaiter().GetResult();
            return new Opened(log, prefs, null, new Prepared(glyphs.GetAwaiter().GetResult(), output, shell, game));
        }
        catch
        {
            if (audio.IsCompletedSuccessfully)
                audio.Result.Dispose();
            prefs.Dispose();
            log.Dispose();
            throw;
        }
    }

    private static void PlayAhead(ILog log)
    {
        try
        {
            Warmup.PlayAhead();
        }
        catch (Exception ex)
        {
            log.Line($"El juego de calentamiento se detuvo: {ex}");
        }
    }

    // Once the first frame is up, not before: it would compete with it for the processor. What it
    // has not compiled by the time it is needed is compiled then, as ever.
    private static void CompileAhead(ILog log)
    {
        try
        {
            Warmup.CompileAhead(typeof(DesktopHost).Assembly, typeof(Game).Assembly);
        }
        catch (Exception ex)
        {
            log.Line($"La compilación anticipada se detuvo: {ex}");
        }
    }

    private int Run(bool window, Prepared prepared)
    {
        try
        {
            if (!window)
            {
                prepared.Audio.Dispose();
                return 4;
            }
            GameWindow.Show();
            try
            {
                return Loop(prepared);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            _prefs.Flush();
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

    /// <summary>Pictures in a row the X server refuses, even drawn whole, before the window is taken as lost.</summary>
    private const int RefusedPicturesToEnd = 30;

    private int Loop(Prepared prepared)
    {
        // The listener's own connection to the display is made while the font and the shaders go to the GPU.
        var listening = Task.Run(() => RawButtons.Open(_log));
        var font = FontLoader.Upload(prepared.Glyphs, _log);
        var audio = prepared.Audio;
        var shell = prepared.Shell;
        var game = prepared.Game;
        var hooks = TestHooks.From(_options, _log);
        using var renderer = new SceneRenderer(font, prepared.Glyphs?.WhiteCorner ?? false, _log, hooks.DrawEverything, partial: !_options.FullRedraw);
        using var raw = listening.GetAwaiter().GetResult();
        var input = new InputSampler(game.Enqueue, raw);
        // Told when part of the window loses its pixels, pictures are copied only where they changed.
        renderer.CopyWholeAlways = raw?.WatchesWindow != true;
        long exposures = 0;
        XErrors.Lost = () =>
        {
            _log.Line("Se perdió la conexión con la pantalla: se guarda y se termina");
            _prefs.Flush();
            hooks.Saved();
            (_log as IDisposable)?.Dispose();
            Console.Error.WriteLine($"The display went away (the X server ended or the connection to it broke). The game was saved to {_options.PrefsPath} and has ended.");
        };
        long xErrors = 0;
        var shownSize = (0, 0);
        long toggles = 0;
        int refusedPictures = 0;
        bool windowLost = false;
        bool hidden = false;
        game.SceneChanged += _ =>
        {
            _prefs.Flush();
            hooks.Saved();
            renderer.OnSceneChanged();
        };
        var stats = _options.FrameStats ? new FrameStats("game") : null;
        var pacer = new FramePacer();
        var presenter = new FramePresenter(pacer, input, stats, renderer);
        try
        {
            long frames = 0;
            long saveRequests = _prefs.Values.SaveRequests;
            while (true)
            {
                long start = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread();

                int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
                // The window's shape picks the layout before the frames run, so their presses land where the picture showed.
                if (screenW > 0 && screenH > 0)
                    game.SetLayout(Layouts.For(screenW, screenH));
                var box = Letterbox.Fit(screenW, screenH, game.Canvas);
                input.Box = box;
                int due = pacer.Due();
                // Everything the sampler queued so far is handled by the first of these frames.
                long releases = input.Releases, wheels = input.Wheels;
                for (int i = 0; i < due && frames != _options.Frames; i++)
                {
                    game.Frame();
                    frames++;
                    hooks.AfterFrame(game, frames);
                    // What the game asked to keep is on disk before the frame that shows it.
                    if (_prefs.Values.SaveRequests != saveRequests)
                    {
                        saveRequests = _prefs.Values.SaveRequests;
                        _prefs.Flush();
                    }
                }
                hooks.Handled(releases, wheels, frames);
                _prefs.Pump();
                audio.Update();
                input.Poll();
                bool ending = input.CloseRequested || shell.QuitRequested || _interrupt.Signalled || frames == _options.Frames;
                if (game.SceneChangePending && !ending)
                {
                    // The scene is going away: what its last press opened (the purchase panel on a
                    // bought island's tap) is never shown; the next picture is the new scene's.
                    pacer.Wait(input);
                    continue;
                }
                if ((Raylib.IsWindowMinimized() || raw?.Covered == true) && !ending)
                {
                    // Nobody sees the window (minimised, or covered whole by others): nothing is
                    // drawn, the frames go on at their pace, and the first picture once it is
                    // shown again is drawn whole.
                    if (!hidden)
                    {
                        hidden = true;
                        renderer.OnHidden();
                        hooks.Hidden();
                    }
                    pacer.WaitIdle(input);
                    continue;
                }
                hidden = false;
                if (raw is not null && raw.Exposures != exposures)
                {
                    exposures = raw.Exposures;
                    renderer.OnExposed();
                }
                Hover(game, input, renderer);
                int drawnW = Raylib.GetScreenWidth(), drawnH = Raylib.GetScreenHeight();
                renderer.Draw(game, box);
                input.Poll();
                // The pixels are made meanwhile; the frame is shown when it is due and they are ready.
                presenter.Show(start, allocated, renderer.LastDrawCalls, due);
                if ((drawnW, drawnH) != shownSize)
                {
                    shownSize = (drawnW, drawnH);
                    hooks.WindowSize(drawnW, drawnH);
                }
                if (presenter.LastShown && presenter.Shown == 1)
                    _ = Task.Run(() => CompileAhead(_log));
                if (input.FullscreenToggles != toggles)
                {
                    toggles = input.FullscreenToggles;
                    GameWindow.ToggleFullscreen();
                }
                if (XErrors.Count != xErrors)
                {
                    // A request the X server refused: the game goes on, drawn the plainest way.
                    // Refusals that go on even so (the window destroyed under it) end it, saved.
                    if (xErrors == 0)
                    {
                        _log.Line($"El servidor X rechazó una petición de la ventana ({XErrors.Last})");
                        _prefs.Flush();
                        renderer.DrawWholeFromNowOn();
                    }
                    else if (++refusedPictures >= RefusedPicturesToEnd)
                    {
                        _log.Line($"El servidor X rechaza la ventana en cada imagen ({XErrors.Count} veces, la última {XErrors.Last}): se guarda y se termina");
                        windowLost = true;
                    }
                    xErrors = XErrors.Count;
                }
                else
                {
                    refusedPictures = 0;
                }
                if (presenter.LastShown)
                    hooks.FrameShown(frames);
                else
                    hooks.NothingShown(frames);
                if (windowLost || input.CloseRequested || shell.QuitRequested || _interrupt.Signalled || frames == _options.Frames)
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
            // A game that could not keep its save leaves nothing new beside it either.
            if (!windowLost && _prefs.Kept)
                WindowFile.Save(WindowFile.PathBeside(_options.PrefsPath), GameWindow.Place(), _log);
            if (!_prefs.Kept)
            {
                _log.Line($"La partida termina sin su último estado guardado en {_prefs.Path}: {_prefs.Values.SaveProblem ?? "la escritura no terminó a tiempo."}");
                return UnsavedExit;
            }
            hooks.Saved();
            if (windowLost)
            {
                Console.Error.WriteLine($"The window can no longer be drawn: the X server refuses it ({XErrors.Last}). The game was saved to {_options.PrefsPath} and has ended.");
                return XErrors.DisplayLostExitCode;
            }
            return 0;
        }
        finally
        {
            _prefs.Flush();
            // The last lines ("saved") go out before the process ends, unless nobody reads them.
            hooks.Drain(TimeSpan.FromSeconds(2));
            audio.Dispose();
            if (!FontLoader.IsDefault(font))
                Raylib.UnloadFont(font);
        }
    }
}
