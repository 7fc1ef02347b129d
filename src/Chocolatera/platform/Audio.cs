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

    /// <summary>The bus the source is heard through, if any (the effects): its level and mute are the bus's.</summary>
    public AudioBus? Bus { get; internal set; }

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

    /// <summary>
    /// What comes out of the speakers: the volume, or the bus's for a source on a bus; nothing
    /// while the source or its bus is muted.
    /// </summary>
    public float HeardVolume => _mute || Bus?.mute == true ? 0f : Bus?.volume ?? _volume;

    internal void BusChanged() => Output?.SetVolume(this, HeardVolume);

    public bool isPlaying => Output?.IsPlaying(this) ?? false;

    public void Play() => Output?.Play(this);

    public void Stop() => Output?.Stop(this);

    public void Attach(SceneObject owner) => Owner = owner;
}

/// <summary>
/// Sources heard together at one level and muted together (the effects): a source added to the
/// bus follows its volume and mute without anyone holding the source itself. The level and the
/// mute are read, when asked, from what the bus follows (<see cref="Follow"/>), so a sound started
/// right after a change has the new level; <see cref="Refresh"/> tells the sounds already playing.
/// </summary>
public sealed class AudioBus : IObjectComponent
{
    private readonly List<AudioSource> _sources = [];
    private Func<float>? _volume;
    private Func<bool>? _mute;
    private (float, bool) _told = (1f, false);

    public SceneObject? Owner { get; private set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>0 silent to 1 full: every source of the bus is heard at this level.</summary>
    public float volume => _volume is null ? 1f : Math.Clamp(_volume() is var v && float.IsNaN(v) ? 1f : v, 0f, 1f);

    public bool mute => _mute?.Invoke() ?? false;

    /// <summary>Where the bus takes its level and its mute from.</summary>
    public void Follow(Func<float> volume, Func<bool> mute)
    {
        _volume = volume;
        _mute = mute;
        Refresh();
    }

    /// <summary>Puts a source on the bus; a source is on one bus at most.</summary>
    public AudioSource Add(AudioSource source)
    {
        if (source.Bus is not null)
            throw new InvalidOperationException("the source is on a bus already");
        source.Bus = this;
        _sources.Add(source);
        return source;
    }

    /// <summary>Tells the output of a change of level or mute since the last call: once a frame.</summary>
    public void Refresh()
    {
        var now = (volume, mute);
        if (now == _told)
            return;
        _told = now;
        foreach (var s in _sources)
            s.BusChanged();
    }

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
