using System.Diagnostics;
using Chocolatera.Platform;
using Chocolatera.Storage;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// One turn of the host's loop, in the order a tap travels: sleep until the frame is due, read
/// the input, step the game (the frames that fell due), draw, and show the picture at once. A
/// picture is thus as old as its drawing, never a frame old; the pacer's deadline and its
/// catch-up after a slow picture keep the game at exactly 60 frames a second.
/// </summary>
internal sealed class MainLoop
{
    /// <summary>Pictures in a row the X server refuses, even drawn whole, before the window is taken as lost.</summary>
    private const int RefusedPicturesToEnd = 30;

    private readonly HostOptions _options;
    private readonly PreferencesFile _prefs;
    private readonly ILog _log;
    private readonly Interrupt _interrupt;
    private readonly Game _game;
    private readonly RaylibAudio _audio;
    private readonly DesktopShell _shell;
    private readonly TestHooks _hooks;
    private readonly SceneRenderer _renderer;
    private readonly RawButtons? _raw;
    private readonly InputSampler _input;
    private readonly InputHandover _handover;
    private readonly FramePacer _pacer = new();
    private readonly FramePresenter _presenter;

    private long _frames;
    private long _saveRequests;
    private long _exposures;
    private long _xErrors;
    private long _toggles;
    private int _refusedPictures;
    private (int, int) _shownSize;
    private bool _hidden;
    private MouseCursor _cursor = MouseCursor.Default;

    // This turn's.
    private long _start;
    private long _allocated;
    private Letterbox _box;
    private int _due;

    public MainLoop(HostOptions options, PreferencesFile prefs, ILog log, Interrupt interrupt, Game game, RaylibAudio audio, DesktopShell shell,
        TestHooks hooks, SceneRenderer renderer, RawButtons? raw, FrameStats? stats)
    {
        (_options, _prefs, _log, _interrupt, _game, _audio, _shell, _hooks, _renderer, _raw) = (options, prefs, log, interrupt, game, audio, shell, hooks, renderer, raw);
        _handover = new InputHandover(game.Enqueue);
        _input = new InputSampler(_handover.Add, raw, raw is null ? ButtonStream.Open(log) : null);
        _presenter = new FramePresenter(_pacer, _input, stats, renderer);
        _saveRequests = prefs.Values.SaveRequests;
        game.SceneChanged += _ =>
        {
            _prefs.Flush();
            _hooks.Saved();
            _renderer.OnSceneChanged();
        };
    }

    public InputSampler Input => _input;

    /// <summary>The X server refused the window picture after picture: the game ends, saved.</summary>
    public bool WindowLost { get; private set; }

    /// <summary>The window closed, the game's quit, an ending signal, the frames asked for, or the window lost.</summary>
    private bool Ending => WindowLost || _input.CloseRequested || _shell.QuitRequested || _interrupt.Signalled || _frames == _options.Frames;

    /// <summary>Runs turns until the game ends; the taps that came in with the close still count.</summary>
    public void Run()
    {
        while (Turn())
        {
        }
        if (_handover.Waiting && _frames != _options.Frames && !_shell.QuitRequested)
        {
            _handover.HandAll();
            _game.Frame();
        }
    }

    /// <summary>One turn; false once the game is to end.</summary>
    private bool Turn()
    {
        Pace();
        ReadInput();
        StepGame();
        if (!Ending && (_game.SceneChangePending || Hidden()))
            return true;
        Draw();
        Show();
        AfterPicture();
        return !Ending;
    }

    /// <summary>Asleep until the frame is due; where nobody sees the window, no tap can come, and the input is not watched meanwhile.</summary>
    private void Pace()
    {
        if (_hidden)
            _pacer.WaitIdle(_input);
        else
            _pacer.Wait(_input);
        _start = Stopwatch.GetTimestamp();
        _allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The pointer and keys as they are now, queued for the frame about to run.</summary>
    private void ReadInput()
    {
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        // The window's shape picks the layout before the frames run, so their presses land where the picture showed.
        if (screenW > 0 && screenH > 0)
            _game.SetLayout(Layouts.For(screenW, screenH));
        _box = Letterbox.Fit(screenW, screenH, _game.Canvas);
        _input.Box = _box;
        _input.Poll();
    }

    /// <summary>The game frames that fell due (one, or a few after a slow picture), then the save's writer and the sound handed what they did.</summary>
    private void StepGame()
    {
        _due = _pacer.Due();
        for (int i = 0; i < _due && _frames != _options.Frames; i++)
        {
            _handover.HandFrame(firstOfTurn: i == 0);
            _game.Frame();
            _frames++;
            _hooks.AfterFrame(_game, _frames);
            // What the game asked to keep is on disk before the frame that shows it.
            if (_prefs.Values.SaveRequests != _saveRequests)
            {
                _saveRequests = _prefs.Values.SaveRequests;
                _prefs.Flush();
            }
        }
        _hooks.Handled(_handover.Presses, _handover.Releases, _handover.Wheels, _handover.KeyPresses, _frames);
        _prefs.Pump();
        // Before the drawing: the stream of effects plays a tap while its picture is made.
        _audio.Update();
    }

    /// <summary>
    /// Whether nobody sees the window (minimised, or covered whole by others): then nothing is
    /// drawn, the frames go on at their pace, and the first picture once it shows again is drawn whole.
    /// </summary>
    private bool Hidden()
    {
        if (!Raylib.IsWindowMinimized() && _raw?.Covered != true)
        {
            _hidden = false;
            return false;
        }
        if (!_hidden)
        {
            _hidden = true;
            _renderer.OnHidden();
            _hooks.Hidden();
        }
        return true;
    }

    /// <summary>The button under the pointer lit, and the scene drawn: only what changed, where the picture is shown by a copy.</summary>
    private void Draw()
    {
        if (_raw is not null && _raw.Exposures != _exposures)
        {
            _exposures = _raw.Exposures;
            _renderer.OnExposed();
        }
        Hover();
        _renderer.Draw(_game, _box);
    }

    /// <summary>Lightens the button under the pointer and shows a hand over anything pressable.</summary>
    private void Hover()
    {
        var at = _input.Hover;
        var button = _game.Current is null ? null : _game.PressableAt(at.X, at.Y);
        _renderer.Hovered = button;
        var cursor = button is null ? MouseCursor.Default : MouseCursor.PointingHand;
        if (cursor != _cursor)
        {
            _cursor = cursor;
            Raylib.SetMouseCursor(cursor);
        }
    }

    /// <summary>The picture shown as soon as its pixels are made, the input polled while they are.</summary>
    private void Show()
    {
        int drawnW = Raylib.GetScreenWidth(), drawnH = Raylib.GetScreenHeight();
        _presenter.Show(_start, _allocated, _renderer.LastDrawCalls, _due);
        if ((drawnW, drawnH) != _shownSize)
        {
            _shownSize = (drawnW, drawnH);
            _hooks.WindowSize(drawnW, drawnH);
        }
        if (_presenter.LastShown)
            _hooks.FrameShown(_frames);
        else
            _hooks.NothingShown(_frames);
    }

    /// <summary>What the window asks of the host after a picture: the first one's compilation ahead, full screen, the X server's refusals.</summary>
    private void AfterPicture()
    {
        if (_presenter.LastShown && _presenter.Shown == 1)
            _ = Task.Run(() => DesktopHost.CompileAhead(_log));
        if (_input.FullscreenToggles != _toggles)
        {
            _toggles = _input.FullscreenToggles;
            GameWindow.ToggleFullscreen();
        }
        if (XErrors.Count != _xErrors)
        {
            // A request the X server refused: the game goes on, drawn the plainest way.
            // Refusals that go on even so (the window destroyed under it) end it, saved.
            if (_xErrors == 0)
            {
                _log.Line($"El servidor X rechazó una petición de la ventana ({XErrors.Last})");
                _prefs.Flush();
                _renderer.DrawWholeFromNowOn();
            }
            else if (++_refusedPictures >= RefusedPicturesToEnd)
            {
                _log.Line($"El servidor X rechaza la ventana en cada imagen ({XErrors.Count} veces, la última {XErrors.Last}): se guarda y se termina");
                WindowLost = true;
            }
            _xErrors = XErrors.Count;
        }
        else
        {
            _refusedPictures = 0;
        }
    }
}
