using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;
using Xunit.Abstractions;

namespace Chocolatera.EndToEnd;

/// <summary>
/// What comes out of the speakers, recorded from a sound server of the test's own while the real
/// game is played with real pointer events: the music bar, the music and effects switches, the
/// effects bar, and the volumes kept across a restart.
/// </summary>
public sealed class SoundTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-sound-").FullName;

    public SoundTests(ITestOutputHelper output) => _out = output;

    private string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>Levels of the same music at two volumes differ by their ratio within this share.</summary>
    private const double Tolerance = 0.01;

    /// <summary>Clearly above the silence of a null sink, clearly below any effect at three quarters.</summary>
    private const double Audible = 0.02;

    [SkippableFact]
    public void What_the_player_sets_is_what_the_speakers_play_and_the_volumes_survive_a_restart()
    {
        Tools.RequireWindowTools();
        using var sound = SoundServer.Start();
        using var rec = sound.Record();
        rec.WaitForSamples();
        using var display = VirtualDisplay.Start();
        var scene = new SceneMirror();
        var chocolate = scene.At("BotonChocolate");
        double half, full;
        byte[] settingsShot;

        using (var game = GameRun.Start(display, Prefs, sound.Env))
        {
            // The music starts with the scene at the bar's first value, one half.
            long start = rec.WaitForSound(0, Audible);
            half = rec.Level(start + Recording.FramesOf(0.3));
            _out.WriteLine($"music at 50%: {half:F5}");
            Assert.InRange(half, 0.005, 0.2);

            // Effects off first, so that only the music is measured; the bar dragged past its right end, and off it.
            OpenSettings(game, scene, knobX: 540f);
            Press(game, scene, "Ajustes_Efectos_OFF");
            var musicBar = scene.At("Barra_Musica");
            game.Drag(musicBar, (800, musicBar.Y), (1000, musicBar.Y + 150));
            GameRun.WaitForSaved(Prefs, SaveKeys.MusicVolume, 1f);
            full = rec.Level(rec.Frames + Recording.FramesOf(0.3));
            _out.WriteLine($"music at 100%: {full:F5}, ratio {full / half:F4}");
            Assert.InRange(full / half, 2 * (1 - Tolerance), 2 * (1 + Tolerance));

            Press(game, scene, "Ajustes_Musica_OFF");
            long silent = rec.WaitForSilence(0.5);
            Silent(rec, silent, silent + Recording.FramesOf(1.5), "the music switched off");

            // Effects off stay off: closing two panels and a tap make no sound.
            long mark = rec.Frames;
            CloseSettings(game, scene);
            game.Tap(chocolate.X, chocolate.Y, 1, holdSeconds: Hold);
            GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, 1f);
            Silent(rec, mark, rec.Frames + Recording.FramesOf(0.5), "two panels closed and a tap with the effects off");

            // Effects on: the switch chimes, and then a tap sounds.
            OpenSettings(game, scene, knobX: 965f);
            mark = rec.Frames;
            Press(game, scene, "Ajustes_Efectos_ON");
            rec.WaitForSound(mark, Audible);
            CloseSettings(game, scene);
            mark = rec.WaitForSilence(0.3);
            game.Tap(chocolate.X, chocolate.Y, 1, holdSeconds: Hold);
            GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, 2f);
            double tap = rec.Peak(mark, rec.Frames + Recording.FramesOf(0.3));
            _out.WriteLine($"a tap at 75%: peak {tap:F4}");
            Assert.True(tap > Audible, $"a tap with the effects on peaked at {tap}");

            // The effects bar down to nothing leaves the music bar as it was.
            OpenSettings(game, scene, knobX: 965f);
            var effectsBar = scene.At("Barra_Efectos");
            game.Drag(effectsBar, (300, effectsBar.Y), (20, effectsBar.Y - 150));
            GameRun.WaitForSaved(Prefs, SaveKeys.EffectsVolume, 0f);
            Assert.Equal(1f, GameRun.Saved(Prefs, SaveKeys.MusicVolume));
            mark = rec.WaitForSilence(0.3);
            CloseSettings(game, scene);
            game.Tap(chocolate.X, chocolate.Y, 1, holdSeconds: Hold);
            GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, 3f);
            Silent(rec, mark, rec.Frames + Recording.FramesOf(0.5), "two panels closed and a tap with the effects bar at 0");

            OpenSettings(game, scene, knobX: 965f);
            mark = rec.Frames;
            Press(game, scene, "Ajustes_Musica_ON");
            long again = rec.WaitForSound(mark, Audible);
            double back = rec.Level(again + Recording.FramesOf(0.3));
            _out.WriteLine($"music on again: {back:F5}");
            Assert.InRange(back / full, 1 - Tolerance, 1 + Tolerance);

            settingsShot = ShotOfSliders(game, "sound-1-settings");
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit());
        }
        Assert.Equal(1f, GameRun.Saved(Prefs, SaveKeys.MusicVolume));
        Assert.Equal(0f, GameRun.Saved(Prefs, SaveKeys.EffectsVolume));

        // A restart plays the music at the volume set, and the panel shows the same percentages and knobs.
        scene = new SceneMirror((SaveKeys.MusicVolume, 1f), (SaveKeys.EffectsVolume, 0f));
        rec.WaitForSilence(0.3);
        using (var game = GameRun.Start(display, Prefs, sound.Env))
        {
            long start = rec.WaitForSound(rec.Frames, Audible);
            double restarted = rec.Level(start + Recording.FramesOf(0.3));
            _out.WriteLine($"music after the restart: {restarted:F5}");
            Assert.InRange(restarted / full, 1 - Tolerance, 1 + Tolerance);

            OpenSettings(game, scene, knobX: 965f);
            byte[] shot = ShotOfSliders(game, "sound-2-settings-after-restart");
            Assert.True(shot.AsSpan().SequenceEqual(settingsShot), "the sliders look different after the restart");
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit());
        }
    }

    /// <summary>
    /// The largest jumps allowed at full volume: about twice what the music and a tap make on
    /// their own, and what the brighter effects make; a sound cut short in one step (measured
    /// with the fades taken out) jumped by 0.013 to 0.05.
    /// </summary>
    private const double Click = 0.008, BrightClick = 0.02;

    [SkippableFact]
    public void At_full_volume_nothing_clicks_the_loop_has_no_seam_and_nothing_reaches_full_scale()
    {
        Tools.RequireWindowTools();
        (string, float)[] saved = [(SaveKeys.MusicVolume, 1f), (SaveKeys.EffectsVolume, 1f)];
        File.WriteAllText(Prefs, System.Text.Json.JsonSerializer.Serialize(saved.ToDictionary(v => v.Item1, v => v.Item2)));
        var scene = new SceneMirror(saved);
        var chocolate = scene.At("BotonChocolate");
        using var sound = SoundServer.Start();
        using var rec = sound.Record();
        rec.WaitForSamples();
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, Prefs, sound.Env);
        var jumps = new List<string>();
        void Clean(string what, long from, double click = Click)
        {
            var (size, at) = rec.Jump(from, rec.Frames);
            jumps.Add($"{what}: {size:F4}");
            Assert.True(size < click, $"{what} clicked: a jump of {size:F4} at frame {at}");
        }

        // The music alone, through the loop's seam and on: no gap, at its level.
        long start = rec.WaitForSound(0, Audible);
        long loop = Recording.FramesOf(Chocolatera.Presentation.Synth.LoopBeats * 60.0 / Chocolatera.Presentation.Synth.BeatsPerMinute);
        long end = start + loop + Recording.FramesOf(1.5);
        rec.WaitUntil(end);
        var (silence, silenceEnd) = rec.LongestSilence(start + Recording.FramesOf(0.1), end);
        double level = rec.Level(start + Recording.FramesOf(0.3));
        _out.WriteLine($"music at 100%: {level:F4} ({20 * Math.Log10(level):F1} dBFS), peak {rec.Peak(start, end):F4}; "
            + $"longest silence through the seam {silence} frames, ending {(silenceEnd - start) / (double)Recording.Rate:F3} s after the music's start");
        Assert.InRange(silence, 0, 2);
        Assert.InRange(20 * Math.Log10(level), -20, -16);
        Clean("the music's start and its seam", start);

        // Taps 70 ms apart, each over the one before.
        long mark = rec.Frames;
        game.Tap(chocolate.X, chocolate.Y, 16, pauseSeconds: 0.065, holdSeconds: 0.005);
        GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, 16f);
        rec.WaitUntil(rec.Frames + Recording.FramesOf(0.3));
        Clean("16 taps 70 ms apart", mark);

        // The music off and on, a few times, so that some cut falls where the music is loud.
        OpenSettings(game, scene, knobX: 965f);
        // The panels' own sounds die away first.
        rec.WaitUntil(rec.Frames + Recording.FramesOf(0.6));
        mark = rec.Frames;
        for (int i = 0; i < 4; i++)
        {
            Press(game, scene, "Ajustes_Musica_OFF");
            Press(game, scene, "Ajustes_Musica_ON");
            rec.WaitUntil(rec.Frames + Recording.FramesOf(0.2 + 0.15 * i));
        }
        Clean("the music off and on", mark);

        // With the music off: the effects switched on ring as one effect does, a chord no louder than a single sound.
        Press(game, scene, "Ajustes_Musica_OFF");
        Press(game, scene, "Ajustes_Efectos_OFF");
        mark = rec.WaitForSilence(0.3);
        Press(game, scene, "Ajustes_Efectos_ON");
        long chordAt = rec.WaitForSound(mark, Audible);
        double chord = rec.Peak(mark, chordAt + Recording.FramesOf(0.8));
        mark = rec.WaitForSilence(0.3);
        Press(game, scene, "Ajustes_Volver");
        long closeAt = rec.WaitForSound(mark, Audible);
        double single = rec.Peak(mark, closeAt + Recording.FramesOf(0.5));
        _out.WriteLine($"effects switched on: peak {chord:F4}; a panel closing: peak {single:F4}; {20 * Math.Log10(chord / single):F2} dB");
        Assert.InRange(20 * Math.Log10(chord / single), -3, 3);
        Clean("the effects switched on", chordAt - Recording.FramesOf(0.1), BrightClick);

        // The island's purchase panel and a row's own batch button sound like every other button.
        Press(game, scene, "Pausa_Continuar");
        Press(game, scene, "Nav_Mundo");
        foreach (var (button, then) in new[] { ("Isla22_Dibujo", "Comprar_No"), ("Fila_T_x10", "") })
        {
            if (button.StartsWith("Fila", StringComparison.Ordinal))
            {
                Press(game, scene, "Nav_Inicio");
                Press(game, scene, "Nav_Mejoras");
            }
            mark = rec.WaitForSilence(0.3);
            Press(game, scene, button);
            double peak = rec.Peak(mark, rec.Frames + Recording.FramesOf(0.3));
            _out.WriteLine($"{button}: peak {peak:F4}");
            Assert.True(peak > Audible, $"{button} made no sound (peak {peak})");
            if (then != "")
                Press(game, scene, then);
        }

        // A scene change and back, with the music on: the menu's music takes over from the island's.
        Press(game, scene, "Nav_Pausa");
        Press(game, scene, "Pausa_Ajustes");
        Press(game, scene, "Ajustes_Musica_ON");
        Press(game, scene, "Ajustes_Volver");
        mark = rec.Frames;
        Press(game, scene, "BotonMenu");
        rec.WaitUntil(rec.Frames + Recording.FramesOf(1.0));
        Assert.True(rec.Level(rec.Frames - Recording.FramesOf(0.9), window: 0.5, span: 0.8) > Audible / 2, "the menu plays no music");
        Press(game, scene, "BotonJugar");
        rec.WaitUntil(rec.Frames + Recording.FramesOf(0.5));
        Clean("to the menu and back", mark, BrightClick);

        double loudest = rec.Peak(start, rec.Frames);
        _out.WriteLine(string.Join("\n", jumps));
        _out.WriteLine($"the loudest sample of the whole game: {loudest:F4} ({20 * Math.Log10(loudest):F1} dBFS)");
        Assert.InRange(loudest, Audible, 0.98);
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
    }

    [SkippableFact]
    public void With_no_sound_at_all_the_game_says_so_in_one_line_and_the_sound_system_says_nothing()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        // A server named that is not there, so that no server of the machine's own is found or started.
        var nowhere = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(_dir, "no-server") };
        using var game = GameRun.Start(display, Prefs, nowhere);
        game.WaitForFrame(30);
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        string output = game.Output;
        _out.WriteLine(output);
        Assert.DoesNotContain("ALSA", output, StringComparison.Ordinal);
        Assert.Single(Lines(output, "audio"));
        Assert.Single(Lines(output, "No hay dispositivo de audio"));
    }

    [SkippableFact]
    public void With_no_server_but_a_sound_card_the_game_plays_through_raylibs_device_and_ends_cleanly()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        // ALSA's null card stands in for a machine's sound card; the server named is not there.
        string config = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        var env = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_dir, "no-server"),
            ["ALSA_CONFIG_PATH"] = config,
        };
        using var game = GameRun.Start(display, Prefs, env);
        game.Tap(new SceneMirror().At("BotonChocolate"));
        GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, 1f);
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain("audio", game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("sonido", game.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_sound_server_that_dies_costs_nothing_and_one_that_comes_back_brings_the_sound_back()
    {
        Tools.RequireWindowTools();
        using var sound = SoundServer.Start();
        using var display = VirtualDisplay.Start();
        var chocolate = new SceneMirror().At("BotonChocolate");
        using (var game = GameRun.Start(display, Prefs, sound.Env))
        {
            using (var rec = sound.Record())
            {
                rec.WaitForSound(0, Audible);
                // The system's mixer names the game.
                Assert.Contains("application.name = \"Chocolatera\"", sound.SinkInputs());
                Assert.Contains("media.name = \"Chocolatera\"", sound.SinkInputs());
            }

            // The server dies: the game plays on, silently, and says so once.
            sound.Kill();
            game.Tap(chocolate.X, chocolate.Y, 3);
            GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, 3f);
            game.WaitFor(() => game.Output.Contains("Se perdió el servidor de sonido"), "the lost server was logged");

            // A server there again: the music comes back without a restart of the game.
            sound.Restart();
            using (var rec = sound.Record())
            {
                rec.WaitForSamples();
                long back = rec.WaitForSound(0, Audible, timeoutMs: 10000);
                _out.WriteLine($"the music back {back / (double)Recording.Rate:F2} s into the new server's recording");
                Assert.InRange(rec.Level(back + Recording.FramesOf(0.3)), Audible / 4, 0.2);
            }
            Assert.Single(Lines(game.Output, "Se perdió el servidor de sonido"));
            Assert.Single(Lines(game.Output, "El servidor de sonido ha vuelto"));

            // Dead again, and then asked to end: the game ends at once with its save, however the server went.
            sound.Kill();
            game.Tap(chocolate.X, chocolate.Y, 2);
            GameRun.WaitForSaved(Prefs, SaveKeys.Chocolates, 5f);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            game.Signal("SIGTERM");
            Assert.Equal(0, game.WaitForExit());
            _out.WriteLine($"ended {watch.ElapsedMilliseconds} ms after SIGTERM with the server dead");
            Assert.InRange(watch.ElapsedMilliseconds, 0, 2000);
        }
        Assert.Equal(5f, GameRun.SavedChocolates(Prefs));

        // The next start is not turned away, and plays.
        sound.Restart();
        using (var rec = sound.Record())
        {
            rec.WaitForSamples();
            using var game = GameRun.Start(display, Prefs, sound.Env);
            rec.WaitForSound(0, Audible);
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit());
        }
    }

    private static string[] Lines(string output, string containing) =>
        output.Split('\n').Where(l => l.Contains(containing, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Long enough that a loaded machine still sees the press: these presses cannot be repeated
    /// if one were lost, since the scene beside the window has taken them.
    /// </summary>
    private const double Hold = 0.06;

    private static void Press(GameRun game, SceneMirror scene, string name)
    {
        var at = scene.Press(name);
        game.Tap(at.X, at.Y, 1, holdSeconds: Hold);
    }

    /// <summary>Opens the settings panel through the pause panel, as a player does, and waits for its knob.</summary>
    private static void OpenSettings(GameRun game, SceneMirror scene, float knobX)
    {
        Press(game, scene, "Nav_Pausa");
        Press(game, scene, "Pausa_Ajustes");
        WaitForKnob(game, knobX);
    }

    /// <summary>Back out of the settings panel and then out of the pause panel.</summary>
    private static void CloseSettings(GameRun game, SceneMirror scene)
    {
        Press(game, scene, "Ajustes_Volver");
        Press(game, scene, "Pausa_Continuar");
    }

    /// <summary>
    /// Waits until the game has shown the frames after the last press, and checks that the window
    /// shows the settings panel with the music knob at a place on the canvas (540 at half volume,
    /// 965 at full): the light ring right of its middle.
    /// </summary>
    private static void WaitForKnob(GameRun game, float knobX)
    {
        var ring = (X: knobX + 32f, Y: Chocolatera.Scenes.SettingsPanel.CardAt.Y + 300f);
        game.Settle();
        var (r, g, b) = game.PixelAtCanvas(ring.X, ring.Y);
        Assert.True(r + g + b > 660, $"the settings panel with the music knob at {knobX} was not drawn ({r}, {g}, {b})");
    }

    private void Silent(Recording rec, long from, long to, string what)
    {
        double peak = rec.Peak(from, to);
        if (peak != 0)
            _out.WriteLine($"{what}: peak {peak} at {rec.Describe(from, to)}");
        Assert.True(peak == 0, $"{what} was heard: peak {peak} between frames {from} and {to}");
    }

    /// <summary>
    /// The two sliders (captions, percentages, bars and knobs) as the window shows them, once the
    /// settings panel is drawn with the music knob at its right end.
    /// </summary>
    private static byte[] ShotOfSliders(GameRun game, string name)
    {
        // The pointer away from every button, so that none is drawn lit by the hover, and the
        // picture taken once it has settled (two in a row the same).
        game.Park();
        WaitForKnob(game, 965f);
        byte[] pixels = game.WindowPixels();
        for (int i = 0; i < 50; i++)
        {
            byte[] next = game.WindowPixels();
            bool same = next.AsSpan().SequenceEqual(pixels);
            pixels = next;
            if (same)
                break;
        }
        pixels = game.WindowShot(name);
        var (_, _, w, h) = game.Geometry;
        float zoom = Math.Min(w / GameRun.CanvasWidth, h / GameRun.CanvasHeight);
        float top = (h - GameRun.CanvasHeight * zoom) / 2, left = (w - GameRun.CanvasWidth * zoom) / 2;
        // Canvas rows from 170 to 690 below the card's top, columns 100 to 980: both sliders.
        float cardTop = Chocolatera.Scenes.SettingsPanel.CardAt.Y;
        int y0 = (int)(top + (cardTop + 170) * zoom), y1 = (int)(top + (cardTop + 690) * zoom);
        int x0 = (int)(left + 100 * zoom), x1 = (int)(left + 980 * zoom);
        using var band = new MemoryStream();
        for (int y = y0; y < y1; y++)
            band.Write(pixels, (y * w + x0) * 3, (x1 - x0) * 3);
        return band.ToArray();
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
