using System.Diagnostics;
using System.Runtime.InteropServices;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Raylib_cs;

namespace Chocolatera.Desktop.Sound;

/// <summary>
/// The game's sound on this machine: the game's own <see cref="Mixer"/>, played through a
/// PulseAudio server when there is one (two <see cref="PulseStream"/>s: the music, queued deep,
/// and the effects, queued short), else through raylib's sound device (plain ALSA) as one stream
/// fed once a frame. With neither there is silence, and a server that comes later is still
/// found. Closing fades every sound out first, and never waits long: a device that does not close
/// in time is abandoned to the process's end.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Samples handed to raylib's stream at a time: about 46 ms, fed from the frame loop.</summary>
    private const int StreamChunk = 1024;

    private readonly Mixer? _mixer;
    private readonly ILog _log;
    private readonly PulseStream[] _pulse;
    private readonly AudioStream _stream;
    private readonly bool _device;
    private readonly float[] _chunk = new float[StreamChunk];

    /// <summary>When the sounds were last moved on for the streams that could not play them.</summary>
    private long _advanced = Stopwatch.GetTimestamp();

    private RaylibAudio(IAudioOutput output, Mixer? mixer, ILog log, PulseStream[]? pulse, bool device, AudioStream stream = default)
    {
        Output = output;
        _mixer = mixer;
        _log = log;
        _pulse = pulse ?? [];
        _device = device;
        _stream = stream;
    }

    /// <summary>The music and the effects, each on a stream of its own, on the connections the first attempts give.</summary>
    private static PulseStream[] Streams(Mixer mixer, ILog log, Task<PulseStream.Connection?> music, Task<PulseStream.Connection?> effects)
    {
        var server = new PulseStream.ServerWatch(log);
        return [PulseStream.Start(mixer, PulseStream.Depth.Music, server, music), PulseStream.Start(mixer, PulseStream.Depth.Effects, server, effects)];
    }

    /// <summary>Where the game's sources play.</summary>
    public IAudioOutput Output { get; }

    /// <summary>The sound as the machine allows, or silence with one log line when there is no sound at all (as on a build machine).</summary>
    public static RaylibAudio Open(ILog log)
    {
        var mixer = new Mixer(Synth.SampleRate);
        bool pulse = PulseStream.Available();
        if (pulse)
        {
            // A server that does not answer holds up neither the start nor the game.
            var music = Task.Run(() => PulseStream.Connect(mixer.SampleRate, PulseStream.Depth.Music));
            var effects = Task.Run(() => PulseStream.Connect(mixer.SampleRate, PulseStream.Depth.Effects));
            if (!music.Wait(ConnectWait))
            {
                log.Line("El servidor de sonido no responde: el juego sigue sin sonido hasta que responda");
                return new RaylibAudio(mixer, mixer, log, Streams(mixer, log, music, effects), device: false);
            }
            if (music.Result is not null)
                return new RaylibAudio(mixer, mixer, log, Streams(mixer, log, music, effects), device: false);
            if (effects.Wait(ConnectWait) && effects.Result is { } unused)
                PulseStream.Free(unused);
        }

        // ALSA's own complaints about a machine with no sound card are not the player's business.
        AlsaErrors.Quiet();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
            Raylib.PlayAudioStream(stream);
            return new RaylibAudio(mixer, mixer, log, null, device: true, stream);
        }
        log.Line("No hay dispositivo de audio: el juego sigue sin sonido");
        // A server started later is still found.
        return pulse
            ? new RaylibAudio(mixer, mixer, log, Streams(mixer, log, Task.FromResult<PulseStream.Connection?>(null), Task.FromResult<PulseStream.Connection?>(null)), device: false)
            : new RaylibAudio(new SilentAudio(), null, log, null, device: false);
    }

    /// <summary>How long the start waits for a sound server to answer.</summary>
    private static readonly TimeSpan ConnectWait = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Once a frame: the frame's plays and stops go to the sound, a sleeping stream is woken for
    /// them, and raylib's stream gets what it has used up.
    /// </summary>
    // Compiled at once: its tiers' profiling otherwise allocated a little on the frame's path when it became hot.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Update()
    {
        if (_mixer is null)
            return;
        if (_mixer.Commit())
        {
            foreach (var p in _pulse)
                p.Wake();
        }
        if (_pulse.Length > 0)
            MoveOnUnheard();
        if (!_device)
            return;
        Feed();
    }

    /// <summary>
    /// A stream with no server, or one whose server takes no samples (stopped), cannot move its
    /// sounds on: they are moved on here, at the pace of real time, so that finished ones are
    /// dropped instead of piling up, and the music stays in time for the server's return.
    /// </summary>
    private void MoveOnUnheard()
    {
        long now = Stopwatch.GetTimestamp();
        long samples = (now - _advanced) * _mixer!.SampleRate / Stopwatch.Frequency;
        if (samples <= 0)
            return;
        _advanced += samples * Stopwatch.Frequency / _mixer.SampleRate;
        foreach (var p in _pulse)
            if (!p.Delivering(now))
                _mixer.Advance(p.Feed, samples);
    }

    private void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer!.Render(_chunk);
            fixed (float* data = _chunk)
                Raylib.UpdateAudioStream(_stream, data, StreamChunk);
        }
    }

    /// <summary>How long the quit waits, at most, for the last fade to play and the device to close.</summary>
    private static readonly long CloseTicks = Stopwatch.Frequency / 2;

    public void Dispose()
    {
        // Every sound fades out before the device closes: a quit makes no click.
        _mixer?.FadeOutAll();
        long deadline = Stopwatch.GetTimestamp() + CloseTicks;
        foreach (var p in _pulse)
            p.Stop();
        bool closed = true;
        foreach (var p in _pulse)
            closed &= p.Join(deadline);
        if (!closed)
            _log.Line("El sonido no se cerró a tiempo: se abandona el dispositivo");
        if (!_device)
            return;
        // raylib's stream is fed from here: the fade, then the chunks it already holds played out.
        long played = 0;
        while (Stopwatch.GetTimestamp() < deadline && played < 3)
        {
            if (Raylib.IsAudioStreamProcessed(_stream))
            {
                Feed();
                if (!_mixer!.Sounding(MixerFeed.All))
                    played++;
            }
            Thread.Sleep(5);
        }
        var stream = _stream;
        var closing = new Thread(() =>
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        })
        { IsBackground = true, Name = "cierre del sonido" };
        closing.Start();
        if (!closing.Join(TimeSpan.FromMilliseconds(500)))
            _log.Line("El sonido no se cerró a tiempo: se abandona el dispositivo");
    }

    /// <summary>libasound's error lines, which it prints to standard error unless given a handler.</summary>
    private static class AlsaErrors
    {
        [DllImport("libasound.so.2")]
        private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

        [UnmanagedCallersOnly]
        private static void Ignore(nint file, int line, nint function, int error, nint format)
        {
        }

        public static void Quiet()
        {
            try
            {
                _ = snd_lib_error_set_handler(&Ignore);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
    }
}
