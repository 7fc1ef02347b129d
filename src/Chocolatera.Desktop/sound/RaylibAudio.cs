using System.Runtime.InteropServices;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// The game's sound on this machine: the game's own <see cref="Mixer"/>, played through a
/// PulseAudio server when there is one (<see cref="PulseStream"/>), else through raylib's sound
/// device (plain ALSA) as one stream fed once a frame. With neither there is silence, and a server
/// that comes later is still found. Closing never waits long: a device that does not close in
/// time is abandoned to the process's end.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Samples handed to raylib's stream at a time: about 46 ms, fed from the frame loop.</summary>
    private const int StreamChunk = 1024;

    private readonly Mixer? _mixer;
    private readonly ILog _log;
    private readonly PulseStream? _pulse;
    private readonly AudioStream _stream;
    private readonly bool _device;
    private readonly float[] _chunk = new float[StreamChunk];

    private RaylibAudio(IAudioOutput output, Mixer? mixer, ILog log, PulseStream? pulse, bool device, AudioStream stream = default)
    {
        Output = output;
        _mixer = mixer;
        _log = log;
        _pulse = pulse;
        _device = device;
        _stream = stream;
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
            var first = Task.Run(() => PulseStream.Connect(mixer.SampleRate));
            if (!first.Wait(ConnectWait))
            {
                log.Line("El servidor de sonido no responde: el juego sigue sin sonido hasta que responda");
                return new RaylibAudio(mixer, mixer, log, PulseStream.Start(mixer, log, first), device: false);
            }
            if (first.Result != 0)
                return new RaylibAudio(mixer, mixer, log, PulseStream.Start(mixer, log, first), device: false);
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
            ? new RaylibAudio(mixer, mixer, log, PulseStream.Start(mixer, log, Task.FromResult((nint)0)), device: false)
            : new RaylibAudio(new SilentAudio(), null, log, null, device: false);
    }

    /// <summary>How long the start waits for a sound server to answer.</summary>
    private static readonly TimeSpan ConnectWait = TimeSpan.FromSeconds(1.5);

    /// <summary>Once a frame: the frame's plays and stops go to the sound, and raylib's stream gets what it has used up.</summary>
    // Compiled at once: its tiers' profiling otherwise allocated a little on the frame's path when it became hot.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Update()
    {
        if (_mixer is null)
            return;
        _mixer.Commit();
        if (!_device)
            return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Render(_chunk);
            fixed (float* data = _chunk)
                Raylib.UpdateAudioStream(_stream, data, StreamChunk);
        }
    }

    public void Dispose()
    {
        _pulse?.Dispose();
        if (!_device)
            return;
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
