namespace Chocolatera.Platform;

/// <summary>A sound as mono samples between -1 and 1, made by the game's own synthesis.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Seconds => Samples.Length / (float)SampleRate;
}

/// <summary>
/// Where audio sources play: the host's sound device, or nothing at all. The volume an output is
/// given is what the player hears (<see cref="AudioSource.HeardVolume"/>): nothing while muted.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts the source from the beginning, also when it plays already.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    bool IsPlaying(AudioSource source);
}

/// <summary>Plays one clip at a volume; the host's output does the sound.</summary>
public sealed class AudioSource : IObjectComponent
{
    private float _volume = 1f;
    private bool _mute;

    public AudioSource(AudioClip? clip = null, bool loop = false, bool playOnCreate = false, float volume = 1f)
    {
        this.clip = clip;
        this.loop = loop;
        PlayOnCreate = playOnCreate;
        _volume = volume;
    }

    public SceneObject? Owner { get; private set; }

    internal IAudioOutput? Output { get; set; }

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    /// <summary>Starts playing when the scene starts (the music).</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>0 silent to 1 full.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
            if (v == _volume)
                return;
            _volume = v;
            Output?.SetVolume(this, HeardVolume);
        }
    }

    /// <summary>A muted source still plays, silently; muting is no volume and is never stored.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (value == _mute)
                return;
            _mute = value;
            Output?.SetVolume(this, HeardVolume);
        }
    }

    /// <summary>What comes out of the speakers: the volume, or nothing while muted.</summary>
    public float HeardVolume => _mute ? 0f : _volume;

    public bool isPlaying => Output?.IsPlaying(this) ?? false;

    public void Play() => Output?.Play(this);

    public void Stop() => Output?.Stop(this);

    public void Attach(SceneObject owner) => Owner = owner;
}

/// <summary>No sound device: every source stays silent.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private readonly HashSet<AudioSource> _playing = [];

    public void Play(AudioSource source) => _playing.Add(source);

    public void Stop(AudioSource source) => _playing.Remove(source);

    public void SetVolume(AudioSource source, float volume)
    {
    }

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
}
