namespace Chocolatera.Platform;

/// <summary>
/// The game's own mixer: every source's clip summed into one mono stream that a host's device
/// plays. Nothing ever starts, stops or changes level in one step: a start fades in, a stop or a
/// restart fades the old sound out while the new one begins, and a volume glides to its new value,
/// each over <see cref="FadeSeconds"/>; a looped clip runs on without a seam. Sounds started in the
/// same frame (the effects switched on) share the level of the loudest of them alone, and the sum
/// is kept short of full scale.
/// The game's side (play, stop, volume) runs on the main thread and reaches the sound with
/// <see cref="Commit"/>, once a frame; <see cref="Render(Span{float}, MixerFeed)"/> runs on the
/// host's audio threads. The sources on a bus (the effects) make a feed of their own, so that a
/// host can play them with less queued ahead than the music. A feed that keeps a history
/// (<see cref="KeepHistory"/>) can be played far ahead and still start a sound at once: the host
/// takes its sounds back to a moment just ahead of what is heard (<see cref="Rewind"/>), the
/// frame's changes apply from there, and what follows is written over what was queued.
/// </summary>
public sealed class Mixer : IAudioOutput
{
    public const float FadeSeconds = 0.008f;

    /// <summary>Where the sum starts to be bent down, so that it never reaches full scale.</summary>
    public const float Knee = 0.9f;

    private readonly object _lock = new();
    private readonly List<Voice> _voices = [];
    private readonly List<Command> _pending = [];
    // Kept from one frame to the next: a frame that plays sounds allocates nothing.
    private readonly Stack<Voice> _spare = new();
    private readonly List<Voice> _started = [];
    private readonly float _step;
    private History? _history;
    private int _commits;
    private int _serial;

    public Mixer(int sampleRate)
    {
        SampleRate = sampleRate;
        _step = 1f / Math.Max(1, (int)(FadeSeconds * sampleRate));
        // Voices for more sounds at once than the game ever plays: a first crowd allocates nothing mid-game.
        for (int i = 0; i < 24; i++)
            _spare.Push(new Voice());
    }

    public int SampleRate { get; }

    private enum Kind
    {
        Play,
        Stop,
        Volume,
    }

    private readonly record struct Command(Kind Kind, AudioSource Source, float Volume, AudioClip? Clip, bool Loop);

    private sealed class Voice
    {
        /// <summary>Which start of this voice object it is: a voice is reused, a history names the start it saw.</summary>
        public int Serial;
        public AudioSource? Source;
        public MixerFeed Feed;
        public float[] Samples = [];
        public bool Loop;
        public int Position;
        public float Gain;
        public float Target;
        public float Share;

        /// <summary>Fading out to be dropped: stopped, or replaced by a new start of its source.</summary>
        public bool Ending;

        /// <summary>Over, but kept while a rewind could still bring it back (a feed with a history); silent meanwhile.</summary>
        public bool Done;

        /// <summary>Where in its feed it was over.</summary>
        public long DoneAt;

        public Voice Start(AudioSource source, float[] samples, bool loop, float target, int serial)
        {
            (Serial, Done) = (serial, false);
            (Source, Samples, Loop, Target) = (source, samples, loop, target);
            Feed = source.Bus is null ? MixerFeed.Music : MixerFeed.Effects;
            (Position, Gain, Share, Ending) = (0, 0f, 1f, false);
            return this;
        }
    }

    public void Play(AudioSource source)
    {
        if (source.clip is { } clip && clip.Samples.Length > 0 && clip.SampleRate == SampleRate)
            _pending.Add(new Command(Kind.Play, source, source.HeardVolume, clip, source.loop));
    }

    public void Stop(AudioSource source) => _pending.Add(new Command(Kind.Stop, source, 0f, null, false));

    public void SetVolume(AudioSource source, float volume) => _pending.Add(new Command(Kind.Volume, source, volume, null, false));

    public bool IsPlaying(AudioSource source)
    {
        bool playing = false;
        lock (_lock)
        {
            foreach (var v in _voices)
                playing |= !v.Ending && !v.Done && ReferenceEquals(v.Source, source);
        }
        foreach (var c in _pending)
            if (ReferenceEquals(c.Source, source) && c.Kind != Kind.Volume)
                playing = c.Kind == Kind.Play;
        return playing;
    }

    /// <summary>Hands the frame's plays, stops and volumes to the sound, all at once; false when the frame had none.</summary>
    public bool Commit()
    {
        if (_pending.Count == 0)
            return false;
        var started = _started;
        started.Clear();
        lock (_lock)
        {
            foreach (var c in _pending)
            {
                switch (c.Kind)
                {
                    case Kind.Play:
                        End(c.Source);
                        var voice = (_spare.Count > 0 ? _spare.Pop() : new Voice()).Start(c.Source, c.Clip!.Samples, c.Loop, c.Volume, ++_serial);
                        _voices.Add(voice);
                        if (!c.Loop)
                            started.Add(voice);
                        break;
                    case Kind.Stop:
                        End(c.Source);
                        break;
                    case Kind.Volume:
                        foreach (var v in _voices)
                            if (!v.Ending && ReferenceEquals(v.Source, c.Source))
                                v.Target = c.Volume;
                        break;
                }
            }
            if (started.Count > 1)
                Share(started);
            _commits++;
        }
        _pending.Clear();
        started.Clear();
        return true;
    }

    /// <summary>Fades out what a source plays; a sound that was never heard just goes.</summary>
    private void End(AudioSource source)
    {
        for (int i = _started.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_started[i].Source, source))
                _started.RemoveAt(i);
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, source))
                FadeOut(i);
    }

    /// <summary>A voice fades out over the usual ramp; one that was never heard just goes.</summary>
    private void FadeOut(int index)
    {
        var v = _voices[index];
        if (v.Gain == 0f && v.Position == 0)
        {
            Drop(index);
            return;
        }
        v.Source = null;
        v.Ending = true;
        v.Target = 0f;
    }

    private void Drop(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        v.Source = null;
        v.Samples = [];
        _spare.Push(v);
    }

    /// <summary>Sounds started together are brought down together to the peak of the loudest one alone.</summary>
    private void Share(List<Voice> started)
    {
        int length = 0;
        float loudest = 0f;
        foreach (var v in started)
        {
            length = Math.Max(length, v.Samples.Length);
            float peak = 0f;
            foreach (float s in v.Samples)
                peak = Math.Max(peak, Math.Abs(s));
            loudest = Math.Max(loudest, peak * v.Target);
        }
        // Summed sample by sample, with no buffer: the first pair of sounds longer than any pair
        // before would otherwise grow one in the middle of a frame.
        float together = 0f;
        for (int i = 0; i < length; i++)
        {
            float sum = 0f;
            foreach (var v in started)
                if (i < v.Samples.Length)
                    sum += v.Samples[i] * v.Target;
            together = Math.Max(together, Math.Abs(sum));
        }
        if (together <= loudest || together == 0f)
            return;
        foreach (var v in started)
            v.Share = loudest / together;
    }

    /// <summary>Every sound fades out, as a stop does: the last thing before the device closes.</summary>
    public void FadeOutAll()
    {
        _ = Commit();
        lock (_lock)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
                FadeOut(i);
            _commits++;
        }
    }

    /// <summary>Whether the feed has anything to play (a sound, or one fading out); false means silence until the next commit.</summary>
    public bool Sounding(MixerFeed feed)
    {
        lock (_lock)
        {
            foreach (var v in _voices)
                if (In(v, feed) && !v.Done)
                    return true;
        }
        return false;
    }

    private static bool In(Voice v, MixerFeed feed) => In(v.Feed, feed);

    private static bool In(MixerFeed of, MixerFeed feed) => feed == MixerFeed.All || of == feed;

    /// <summary>
    /// Moves the feed's sounds on by this many samples unheard, as though played: for time in which
    /// nothing could take them (no device, or one that stopped taking samples), so that finished
    /// sounds are dropped and the music stays in time.
    /// </summary>
    public void Advance(MixerFeed feed, long samples)
    {
        if (samples <= 0)
            return;
        lock (_lock)
        {
            if (_history is { } h && In(h.Feed, feed))
                ForgetLocked();
            for (int n = _voices.Count - 1; n >= 0; n--)
            {
                var v = _voices[n];
                if (!In(v, feed))
                    continue;
                long pos = v.Position + samples;
                if (v.Ending || v.Done || (!v.Loop && pos >= v.Samples.Length))
                {
                    Drop(n);
                    continue;
                }
                v.Position = (int)(pos % v.Samples.Length);
                v.Gain = v.Target;
            }
        }
    }

    /// <summary>The next samples of every sound, summed; on the audio thread.</summary>
    public void Render(Span<float> output) => Render(output, MixerFeed.All);

    /// <summary>The next samples of one feed's sounds, summed; on that feed's audio thread.</summary>
    public void Render(Span<float> output, MixerFeed feed)
    {
        output.Clear();
        lock (_lock)
        {
            var history = _history is { } h && h.Feed == feed ? h : null;
            history?.Record(_voices);
            for (int n = _voices.Count - 1; n >= 0; n--)
            {
                var v = _voices[n];
                if (!In(v, feed))
                    continue;
                if (v.Done)
                {
                    if (history is null || v.DoneAt < history.Oldest)
                        Drop(n);
                }
                else if (Mix(v, output))
                {
                    if (history is null)
                        Drop(n);
                    else
                        (v.Done, v.DoneAt) = (true, history.Position);
                }
            }
            if (history is not null)
                history.Position += output.Length;
        }
        for (int i = 0; i < output.Length; i++)
            output[i] = Bend(output[i]);
    }

    /// <summary>Adds a voice into the output; true when it is over.</summary>
    private bool Mix(Voice v, Span<float> output)
    {
        var samples = v.Samples;
        int pos = v.Position;
        float gain = v.Gain, target = v.Target, share = v.Share;
        for (int i = 0; i < output.Length; i++)
        {
            if (gain != target)
                gain = Math.Abs(target - gain) <= _step ? target : gain + (target > gain ? _step : -_step);
            else if (v.Ending)
            {
                v.Gain = 0f;
                return true;
            }
            output[i] += samples[pos] * gain * share;
            if (++pos == samples.Length)
            {
                if (!v.Loop)
                    return true;
                pos = 0;
            }
        }
        v.Position = pos;
        v.Gain = gain;
        return false;
    }

    /// <summary>Moves on with each commit that changed anything: a host that keeps a history rewinds for it.</summary>
    public int Commits
    {
        get
        {
            lock (_lock)
                return _commits;
        }
    }

    /// <summary>
    /// The feed's sounds are remembered as they were at the start of each of its last
    /// <paramref name="renders"/> renders, so that <see cref="Rewind"/> can take them back there;
    /// one feed at a time keeps a history.
    /// </summary>
    public void KeepHistory(MixerFeed feed, int renders)
    {
        lock (_lock)
            _history = new History(feed, renders);
    }

    /// <summary>
    /// Takes the feed's sounds back to where they were <paramref name="samples"/> ago, a whole
    /// number of renders back and no further than the history goes; the changes committed since
    /// stay, and so apply from there: a sound started since starts there, a stop or a new volume
    /// fades from there. False, and nothing changed, when the history does not reach so far.
    /// </summary>
    public bool Rewind(MixerFeed feed, int samples)
    {
        lock (_lock)
        {
            if (_history is not { } h || h.Feed != feed || !h.Find(h.Position - samples, out var kept))
                return false;
            foreach (var v in _voices)
            {
                if (v.Feed != feed)
                    continue;
                (v.Position, v.Gain, v.Done) = (0, 0f, false);
                foreach (var k in kept)
                {
                    if (ReferenceEquals(k.Voice, v) && k.Serial == v.Serial)
                    {
                        (v.Position, v.Gain, v.Done, v.DoneAt) = (k.Position, k.Gain, k.Done, k.DoneAt);
                        break;
                    }
                }
            }
            h.Cut(h.Position - samples);
            return true;
        }
    }

    /// <summary>The feed's history is let go (its stream starts again from nothing): what is over is dropped.</summary>
    public void Forget(MixerFeed feed)
    {
        lock (_lock)
        {
            if (_history is { } h && h.Feed == feed)
                ForgetLocked();
        }
    }

    private void ForgetLocked()
    {
        for (int n = _voices.Count - 1; n >= 0; n--)
            if (_voices[n].Done)
                Drop(n);
        _history!.Clear();
    }

    private readonly record struct Kept(Voice Voice, int Serial, int Position, float Gain, bool Done, long DoneAt);

    /// <summary>The feed's voices as they were at the start of each of its last renders, oldest first.</summary>
    private sealed class History(MixerFeed feed, int renders)
    {
        private readonly List<Kept>[] _slots = [.. Enumerable.Range(0, renders).Select(_ => new List<Kept>(32))];
        private readonly long[] _at = new long[renders];
        private int _first;
        private int _count;

        public MixerFeed Feed { get; } = feed;

        /// <summary>Samples rendered for the feed since the history began.</summary>
        public long Position;

        /// <summary>The earliest place a rewind can reach: a voice over before it can go.</summary>
        public long Oldest => _count == 0 ? Position : _at[_first];

        public void Record(List<Voice> voices)
        {
            int slot;
            if (_count == _slots.Length)
            {
                slot = _first;
                _first = (_first + 1) % _slots.Length;
            }
            else
            {
                slot = (_first + _count) % _slots.Length;
                _count++;
            }
            var kept = _slots[slot];
            kept.Clear();
            foreach (var v in voices)
                if (v.Feed == Feed)
                    kept.Add(new Kept(v, v.Serial, v.Position, v.Gain, v.Done, v.DoneAt));
            _at[slot] = Position;
        }

        public bool Find(long at, out List<Kept> kept)
        {
            for (int i = 0; i < _count; i++)
            {
                int slot = (_first + i) % _slots.Length;
                if (_at[slot] == at)
                {
                    kept = _slots[slot];
                    return true;
                }
            }
            kept = [];
            return false;
        }

        /// <summary>Everything from <paramref name="at"/> on is rendered again: its records go, the one at it too (it is made anew).</summary>
        public void Cut(long at)
        {
            while (_count > 0 && _at[(_first + _count - 1) % _slots.Length] >= at)
                _count--;
            Position = at;
        }

        public void Clear()
        {
            _count = 0;
            _first = 0;
        }
    }

    /// <summary>Straight up to the knee, then bent so that it only nears full scale.</summary>
    public static float Bend(float x)
    {
        float a = Math.Abs(x);
        if (a <= Knee)
            return x;
        float room = 1f - Knee;
        float bent = Knee + room * MathF.Tanh((a - Knee) / room);
        return Math.Min(bent, 0.999f) * Math.Sign(x);
    }

    /// <summary>Voices sounding or fading now: for tests.</summary>
    public int Voices
    {
        get
        {
            lock (_lock)
                return _voices.Count(v => !v.Done);
        }
    }
}

/// <summary>Which of the mixer's sounds a host's stream plays.</summary>
public enum MixerFeed
{
    /// <summary>Everything: one stream for all.</summary>
    All,

    /// <summary>The sources on no bus: the music.</summary>
    Music,

    /// <summary>The sources on a bus: the effects.</summary>
    Effects,
}
