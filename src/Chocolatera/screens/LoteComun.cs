using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Rings the top batch button whose size every kind has; while the kinds differ, no ring.</summary>
public sealed class LoteComun : Behaviour
{
    public Func<float>[] Lotes = [];
    public SceneObject Anillo = null!;
    public System.Numerics.Vector3[] Lugares = [];

    private static readonly float[] Sizes = [1f, 10f, 50f, 100f];

    private void OnFrame()
    {
        float first = Lotes.Length > 0 ? Lotes[0]() : float.NaN;
        bool same = true;
        for (int i = 1; i < Lotes.Length && same; i++)
            same = Lotes[i]() == first;
        int at = same ? Array.IndexOf(Sizes, first) : -1;
        Anillo.SetActive(at >= 0);
        if (at >= 0)
            Anillo.Position = Lugares[at];
    }
}
