using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// The game's audio sources on raylib's sound device. Each clip becomes one sound the first time
/// it plays; each source plays through its own alias of it, so sources keep their own volume.
/// Music is a sound as well, looped here: the samples are copied into raylib's own memory, so a
/// garbage collection can never move them from under the mixer. The volumes are the sources'
/// own (the master volume stays at 1), as the player hears them: nothing while muted.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Alias)> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _looping = [];

    private RaylibAudio()
    {
    }

    /// <summary>The sound device, or silence with one log line when there is none (as on a build machine).</summary>
    public static IAudioOutput Open(ILog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudio();
        log.Line("No hay dispositivo de audio: el juego sigue sin sonido");
        return new SilentAudio();
    }

    public void Play(AudioSource source)
    {
        if (source.clip is not { } clip || clip.Samples.Length == 0)
            return;
        var alias = VoiceOf(source, clip);
        Raylib.SetSoundVolume(alias, source.HeardVolume);
        Raylib.PlaySound(alias); // from the start, also when it was playing
        if (source.loop && !_looping.Contains(source))
            _looping.Add(source);
    }

    public void Stop(AudioSource source)
    {
        _looping.Remove(source);
        if (_voices.TryGetValue(source, out var voice))
            Raylib.StopSound(voice.Alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_voices.TryGetValue(source, out var voice))
            Raylib.SetSoundVolume(voice.Alias, volume);
    }

    public bool IsPlaying(AudioSource source) =>
        _looping.Contains(source) || (_voices.TryGetValue(source, out var voice) && Raylib.IsSoundPlaying(voice.Alias));

    /// <summary>Once a frame: looped sources start again when their clip has ended.</summary>
    // Compiled at once: its tiers' profiling otherwise allocated a little on the frame's path when it became hot.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Update()
    {
        for (int i = 0; i < _looping.Count; i++)
        {
            var source = _looping[i];
            if (_voices.TryGetValue(source, out var voice) && !Raylib.IsSoundPlaying(voice.Alias))
                Raylib.PlaySound(voice.Alias);
        }
    }

    /// <summary>The old scene's sources are all stopped by now: let their sounds go.</summary>
    public void OnSceneChanged()
    {
        _looping.Clear();
        foreach (var (_, voice) in _voices)
            Raylib.UnloadSoundAlias(voice.Alias);
        _voices.Clear();
        foreach (var (_, sound) in _clips)
            Raylib.UnloadSound(sound);
        _clips.Clear();
    }

    private Sound VoiceOf(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            if (ReferenceEquals(voice.Clip, clip))
                return voice.Alias;
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        _voices[source] = (clip, alias);
        return alias;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
            return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        OnSceneChanged();
        Raylib.CloseAudioDevice();
    }
}
