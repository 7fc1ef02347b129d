using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Presentation;

/// <summary>
/// The island shows what the player owns: every kind with a unit or more stands on the ground as a
/// small crowd that gains a figure at each tier. A kind that arrives while the island is on screen
/// pops in with a burst of sparkles. At rest the crowds stand still; every few seconds one of them
/// hops, figure after figure, so a frame moves one small crowd at most. Reads the counts and
/// changes nothing of the game.
/// </summary>
public sealed class IslandFigures : Behaviour
{
    /// <summary>Figures a kind shows at most.</summary>
    public const int MaxPerKind = 5;

    /// <summary>Counts from which a kind shows one figure more than below: its tiers.</summary>
    public static readonly float[] Tiers = [1f, 10f, 20f, 50f, 100f];

    /// <summary>Frames from one crowd's hop to the next one's; the rest of a cycle is still.</summary>
    public const int Cycle = 180;

    /// <summary>Frames one figure's hop lasts, and the frames between two figures' starts.</summary>
    public const int HopFrames = 24, HopStagger = 6;

    /// <summary>Frames of a new kind's pop and burst.</summary>
    public const int FlourishFrames = 40;

    /// <summary>How high a figure hops, in canvas units.</summary>
    public const float HopHeight = 12f;

    /// <summary>The frames of a cycle in which some figure is off the ground.</summary>
    public const int ActiveFrames = (MaxPerKind - 1) * HopStagger + HopFrames;

    /// <summary>One kind's crowd: its count, its figures and the burst that greets it.</summary>
    public sealed record Crowd(ProducerKind Kind, Func<float> Count, SceneObject[] Figures, Vector3[] Places, SceneObject Burst);

    public Crowd[] Crowds = [];

    /// <summary>
    /// Whether a panel covers the island: the crowds stand still then, and a new kind's greeting
    /// waits until the island shows again, instead of spending pixels behind the panel.
    /// </summary>
    public Func<bool> Covered = () => false;

    private int[] _shown = [];
    private int[] _flourish = [];
    private int _frame;
    private bool _started;

    /// <summary>Figures a count shows: none without a whole unit, then one more at each tier.</summary>
    public static int FiguresFor(float count)
    {
        int n = 0;
        foreach (float tier in Tiers)
            if (count >= tier)
                n++;
        return Math.Min(n, MaxPerKind);
    }

    /// <summary>How many figures of a kind stand on the ground now.</summary>
    public int Shown(int crowd) => _shown.Length == 0 ? 0 : _shown[crowd];

    private void OnFrame()
    {
        if (!_started)
            Start();
        int active = 0;
        for (int k = 0; k < Crowds.Length; k++)
        {
            var crowd = Crowds[k];
            int want = FiguresFor(crowd.Count());
            // Only a kind that arrives while it is watched is greeted; a loaded one is simply there.
            if (_shown[k] == 0 && want > 0)
                _flourish[k] = FlourishFrames;
            if (want != _shown[k])
            {
                for (int i = 0; i < crowd.Figures.Length; i++)
                    crowd.Figures[i].SetActive(i < want);
                _shown[k] = want;
            }
            if (want > 0)
                active++;
        }

        // The crowds that stand take turns at hopping.
        bool covered = Covered();
        int turn = active == 0 || covered ? -1 : _frame / Cycle % active;
        int t = _frame % Cycle;
        int seen = 0;
        for (int k = 0; k < Crowds.Length; k++)
        {
            if (_shown[k] == 0)
            {
                Crowds[k].Burst.SetActive(false);
                continue;
            }
            Animate(k, seen == turn ? t : -1, covered);
            seen++;
        }
        _frame++;
    }

    private void Start()
    {
        _shown = new int[Crowds.Length];
        _flourish = new int[Crowds.Length];
        for (int k = 0; k < Crowds.Length; k++)
        {
            _shown[k] = FiguresFor(Crowds[k].Count());
            for (int i = 0; i < Crowds[k].Figures.Length; i++)
                Crowds[k].Figures[i].SetActive(i < _shown[k]);
            Crowds[k].Burst.SetActive(false);
        }
        _started = true;
    }

    /// <summary>Places a crowd's figures for this frame: hopping at <paramref name="t"/> frames into its turn, or at rest.</summary>
    private void Animate(int k, int t, bool covered)
    {
        var crowd = Crowds[k];
        int flourish = _flourish[k];
        for (int i = 0; i < _shown[k]; i++)
        {
            var figure = crowd.Figures[i];
            float lift = 0;
            int own = t - i * HopStagger;
            if (t >= 0 && own >= 0 && own < HopFrames)
                lift = HopHeight * MathF.Sin(own / (float)HopFrames * MathF.PI);
            var place = crowd.Places[i];
            var at = new Vector3(place.X, place.Y - lift, place.Z);
            if (figure.Position != at)
                figure.Position = at;
            // A new kind's first figure grows from nothing with a small overshoot.
            float scale = 1f;
            if (flourish > 0 && i == 0)
            {
                // Out of sight until its greeting can be seen.
                float p = covered ? 0f : 1f - flourish / (float)FlourishFrames;
                scale = p < 0.5f ? 1.2f * (p / 0.5f) : 1.2f - 0.2f * ((p - 0.5f) / 0.5f);
            }
            if (figure.Scale != scale)
                figure.Scale = scale;
        }

        var burst = crowd.Burst;
        if (flourish > 0 && covered)
        {
            burst.SetActive(false);
        }
        else if (flourish > 0)
        {
            float p = 1f - flourish / (float)FlourishFrames;
            burst.SetActive(true);
            burst.Scale = 0.5f + p;
            burst.Alpha = 1f - p;
            _flourish[k] = flourish - 1;
        }
        else if (burst.activeSelf)
        {
            burst.SetActive(false);
        }
    }
}
