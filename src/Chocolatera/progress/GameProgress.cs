using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Screens;

namespace Chocolatera.Progress;

/// <summary>
/// Keeps the statistics and the milestones of an island: it watches the rules' fields (the
/// count, each kind's units, the island's purchase) and the presses of the chocolate and of
/// the reset's "yes", and writes only keys of its own. A unit more of a kind than the frame
/// before is a hire, whichever button bought it.
/// </summary>
public sealed class GameProgress : Behaviour, IMilestoneFacts
{
    public CrearChocolate Counter = null!;
    public Func<float>[] Counts = [];

    /// <summary>The island's purchase, on the island that has one.</summary>
    public Comprar? Purchase;

    /// <summary>Whether this island is the trip: its start counts one.</summary>
    public bool Trip;

    /// <summary>Told of each milestone as it is reached.</summary>
    public Action<Milestone>? Reached;

    public StatisticsScope ThisGame { get; } = new(StatisticsKeys.ThisGame, always: false);

    public StatisticsScope Always { get; } = new(StatisticsKeys.Always, always: true);

    private bool[] _reached = new bool[Milestones.All.Count];
    private bool _quietFirst;
    private float[] _last = [];
    private float[] _rates = [];
    private bool _started;
    private bool _changed;
    private bool _islandSeen;
    private bool _welcomed;
    private float _lastCount;

    public bool IslandBought => _islandSeen;

    public bool TimeAwayWelcomed => _welcomed;

    public float Owned(int kind) => Counts[kind]();

    public bool IsReached(int milestone) => _reached[milestone];

    private void OnCreate()
    {
        ThisGame.Load(PlayerPrefs);
        Always.Load(PlayerPrefs);
        var stored = Milestones.Load(PlayerPrefs);
        // A save from before the milestones: what it has reached already is marked without a word.
        _quietFirst = stored is null;
        _reached = stored ?? new bool[Milestones.All.Count];
        _last = new float[Counts.Length];
        _rates = [.. ProducerCatalogue.All.Select(k => k.Rules.Rate)];
        if (Trip)
        {
            ThisGame.Trips++;
            Always.Trips++;
            _changed = true;
        }
        if (!Trip && Services.Away is { Counted: false } away)
        {
            away.Counted = true;
            if (float.IsFinite(away.Earned) && away.Earned > 0f)
            {
                ThisGame.ProducerChocolates += away.Earned;
                Always.ProducerChocolates += away.Earned;
                _welcomed = true;
                _changed = true;
            }
        }
    }

    private void OnFrame()
    {
        if (!_started)
        {
            // The counts are loaded by the producers' creation steps, all done by now.
            _started = true;
            for (int k = 0; k < Counts.Length; k++)
                _last[k] = Counts[k]();
            _lastCount = Counter.Chocolates;
            if (ThisGame.Highest < _lastCount)
                ThisGame.Highest = _lastCount;
        }
        ThisGame.Frames++;
        Always.Frames++;

        double made = 0;
        for (int k = 0; k < Counts.Length; k++)
        {
            float count = Counts[k]();
            // What the rules add this frame for the kind, before the count's rounding.
            made += (float)((float)(count * _rates[k]) / 100f);
            float hired = (float)(count - _last[k]);
            if (hired > 0f)
            {
                Always.Hires[k] += hired;
                _changed = true;
            }
            _last[k] = count;
        }
        if (made > 0 && double.IsFinite(made))
        {
            ThisGame.ProducerChocolates += made;
            Always.ProducerChocolates += made;
            _changed = true;
        }

        float c = Counter.Chocolates;
        if (c > ThisGame.Highest)
        {
            ThisGame.Highest = c;
            _changed = true;
        }
        if (c > Always.Highest)
            Always.Highest = c;
        if (BitConverter.SingleToInt32Bits(c) != BitConverter.SingleToInt32Bits(_lastCount))
        {
            _lastCount = c;
            _changed = true;
        }
        if (Purchase is { comprado: true })
            _islandSeen = true;

        CheckMilestones();

        // The time played rides along with other changes: a game where nothing at all changes
        // writes nothing, and keeps its time until the next change.
        if (_changed)
        {
            _changed = false;
            ThisGame.Store(PlayerPrefs, withTime: true);
            Always.Store(PlayerPrefs, withTime: true);
        }
    }

    private void CheckMilestones()
    {
        bool any = false;
        var all = Milestones.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (_reached[i] || !all[i].Reached(this))
                continue;
            _reached[i] = true;
            any = true;
            if (!_quietFirst)
                Reached?.Invoke(all[i]);
        }
        if (any || _quietFirst)
            Milestones.Store(PlayerPrefs, _reached);
        _quietFirst = false;
    }

    /// <summary>Bound to the chocolate after the tap: a chocolate, as the rules add it.</summary>
    public void Toque()
    {
        ThisGame.Taps++;
        ThisGame.TapChocolates++;
        Always.Taps++;
        Always.TapChocolates++;
        _changed = true;
    }

    /// <summary>Bound to the reset's "yes" after the reset: this game starts again, "always" counts one more reset.</summary>
    public void Reinicio()
    {
        Always.Resets++;
        ThisGame.Clear();
        Array.Clear(_last);
        _lastCount = Counter.Chocolates;
        _changed = true;
    }
}
