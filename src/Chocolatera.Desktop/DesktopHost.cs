using System.Diagnostics;
using Chocolatera.Progress;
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
            ParentConsole.Attach();
            Console.Error.WriteLine(files);
            return 4;
        }
        using var display = DisplayCheck.Open();
        StartSteps.Reached(StartSteps.Step.Checked);
        if (display.Problem is { } problem)
        {
            ParentConsole.Attach();
            Console.Error.WriteLine(problem);
            return 4;
        }
        // Registered at the start of Main already; a host started otherwise (a measuring tool) registers here.
        var interrupt = Interrupt.Process;
        interrupt.Register();
        // The window takes the longest to open: the save, the font's glyphs, the sound device
        // and the first scene are made meanwhile. It stays hidden until the save is held, so
        // a copy turned away never shows one.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Named before the workers start: the sound device's library reads the C library's
        // environment, which is not safe to grow while another thread reads it.
        var compose = ComposeTable.Emptied();
        var opening = Task.Run(() => Open(options));
        var windowLog = new MemoryLog();
        bool window;
        using (compose)
            window = GameWindow.Open(options, display, windowLog, hidden: true, remembered: WindowFile.PathBeside(options.PrefsPath));
        StartSteps.Reached(StartSteps.Step.Window);
        Opened opened;
        try
        {
            opened = opening.GetAwaiter().GetResult();
            StartSteps.Reached(StartSteps.Step.Prepared);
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
            ParentConsole.Attach();
            Console.Error.WriteLine(refusal);
            return 3;
        }
        using var log = opened.Log!;
        using var prefs = opened.Prefs!;
        foreach (var line in windowLog.Lines)
            log.Line(line);
        foreach (var line in EarlyStart.Notes)
            log.Line(line);
        return new DesktopHost(options, prefs, log, interrupt).Run(window, opened.Early!);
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
        // The save and the log are written by processes of the game's own (Linux), so that a disk
        // that stops answering holds them and not the game's end.
        var writer = WriterCommand.OfThisProgram();
        var log = FileLog.InFolder(FileLog.DefaultFolder() ?? Path.GetDirectoryName(Path.GetFullPath(options.PrefsPath))!, writer);
        PreferencesFile prefs;
        try
        {
            prefs = PreferencesFile.Open(options.PrefsPath, log, writer);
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
            var services = new GameServices(GameScenes.Catalog(), prefs.Values, log, shell, output.Output, links);
            services.Carrier = new SaveCarrier(prefs.Target, log);
            if (!options.NoTimeAway)
            {
                // Before the first scene reads the count.
                services.Away = TimeAway.Apply(prefs.Values, log, DateTimeOffset.UtcNow);
                prefs.AddToEveryWrite = values => TimeAway.Stamp(values, DateTimeOffset.UtcNow);
            }
            var game = new Game(services);
            game.Start(MainScene.BuildIndex);
            // Not waited for: it only has to be ahead of the first frame, which waits for the window.
            // Code compiled to native whole has nothing left for the JIT, and the processor is better spent on the window.
            if (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
                _ = Task.Run(() => PlayAhead(log));
            sounds.GetAwaiter().GetResult();
            var prepared = new Prepared(glyphs.GetAwaiter().GetResult(), output, shell, game);
            StartSteps.WorkersDone();
            return new Opened(log, prefs, null, prepared);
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
    internal static void CompileAhead(ILog log)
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

    private int Loop(Prepared prepared)
    {
        // The listener's own connection to the display is made while the font and the shaders go to the GPU.
        var listening = Task.Run(() => RawButtons.Open(_log));
        var font = FontLoader.Upload(prepared.Glyphs, _log);
        var audio = prepared.Audio;
        var hooks = TestHooks.From(_options, _log);
        using var renderer = new SceneRenderer(font, prepared.Glyphs?.WhiteCorner ?? false, _log, hooks.DrawEverything, partial: !_options.FullRedraw);
        using var raw = listening.GetAwaiter().GetResult();
        // Told when part of the window loses its pixels, pictures are copied only where they changed.
        renderer.CopyWholeAlways = raw?.WatchesWindow != true;
        XErrors.Lost = () =>
        {
            _log.Line("Se perdió la conexión con la pantalla: se guarda y se termina");
            _prefs.Flush();
            hooks.Saved();
            (_log as IDisposable)?.Dispose();
            Console.Error.WriteLine($"The display went away (the X server ended or the connection to it broke). The game was saved to {_options.PrefsPath} and has ended.");
        };
        var stats = _options.FrameStats ? new FrameStats("game") : null;
        StartSteps.Reached(StartSteps.Step.Loop);
        var loop = new MainLoop(_options, _prefs, _log, _interrupt, prepared.Game, audio, prepared.Shell, hooks, renderer, raw, stats);
        try
        {
            loop.Run();
            bool windowLost = loop.WindowLost;
            var input = loop.Input;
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
