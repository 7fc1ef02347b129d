using Chocolatera.Platform;

namespace Chocolatera.Headless;

/// <summary>
/// An audio output that plays nothing but remembers what would be heard: every play with the
/// volume the speakers would get, every stop, and each source's volume as the device has it now.
/// </summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly HashSet<AudioSource> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, float> _device = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every play and stop, in order.</summary>
    public List<(string What, AudioSource Source, float Heard)> Events { get; } = [];

    public void Play(AudioSource source)
    {
        _playing.Add(source);
        _device[source] = source.HeardVolume;
        Events.Add(("play", source, source.HeardVolume));
    }

    public void Stop(AudioSource source)
    {
        _playing.Remove(source);
        Events.Add(("stop", source, source.HeardVolume));
    }

    public void SetVolume(AudioSource source, float volume) => _device[source] = volume;

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);

    /// <summary>The volume the device plays the source at: what the source last told it.</summary>
    public float DeviceVolume(AudioSource source) => _device.TryGetValue(source, out float v) ? v : source.HeardVolume;

    /// <summary>Whether the source is playing and could be heard.</summary>
    public bool Audible(AudioSource source) => IsPlaying(source) && DeviceVolume(source) > 0;
}
