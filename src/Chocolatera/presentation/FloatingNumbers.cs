using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// A "+1" that rises from where the chocolate was tapped and fades. A few fly at once, taken in
/// turn from a fixed set of labels, so a tap makes nothing new.
/// </summary>
public sealed class FloatingNumbers : Behaviour
{
    public const int Frames = 48;
    public const float Rise = 170f;

    public SceneObject[] Numbers = [];

    private int[] _age = [];
    private Vector2[] _from = [];
    private int _next;

    private void OnLoad()
    {
        _age = new int[Numbers.Length];
        _from = new Vector2[Numbers.Length];
        foreach (var n in Numbers)
            n.SetActive(false);
    }

    /// <summary>Bound to the chocolate after its tap: starts a number at the pointer.</summary>
    public void Launch()
    {
        if (Numbers.Length == 0)
            return;
        int i = _next;
        _next = (_next + 1) % Numbers.Length;
        // A little sideways spread, so quick taps do not stack into one.
        float spread = (i % 5 - 2) * 30f;
        _from[i] = new Vector2(Input.x + spread, Input.y - 40f);
        _age[i] = 0;
        Place(i);
    }

    private void OnFrame()
    {
        for (int i = 0; i < Numbers.Length; i++)
        {
            if (_age[i] < 0 || !Numbers[i].activeSelf)
                continue;
            _age[i]++;
            if (_age[i] >= Frames)
            {
                _age[i] = -1;
                Numbers[i].SetActive(false);
                continue;
            }
            Place(i);
        }
    }

    private void Place(int i)
    {
        var n = Numbers[i];
        float t = _age[i] / (float)Frames;
        // Fast at first, easing out; fully opaque for the first third.
        float eased = 1f - (1f - t) * (1f - t);
        n.Position = new Vector3(_from[i].X, _from[i].Y - Rise * eased, 0);
        n.Alpha = t < 0.35f ? 1f : 1f - (t - 0.35f) / 0.65f;
        n.SetActive(true);
    }
}
