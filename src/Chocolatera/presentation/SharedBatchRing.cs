using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>Rings the top batch button whose size every kind has; while the kinds differ, or a row buys Máx, no ring.</summary>
public sealed class SharedBatchRing : Behaviour
{
    public Func<float>[] Batches = [];
    public SceneObject Ring = null!;
    /// <summary>The top batch buttons, whose place the ring takes, wherever the layout put them.</summary>
    public SceneObject[] Places = [];

    /// <summary>Whether some row buys Máx, whatever its batch size says.</summary>
    public Func<bool> AnyMax = () => false;

    private static readonly float[] Sizes = [1f, 10f, 50f, 100f];

    private void OnFrame()
    {
        float first = Batches.Length > 0 ? Batches[0]() : float.NaN;
        bool same = !AnyMax();
        for (int i = 1; i < Batches.Length && same; i++)
            same = Batches[i]() == first;
        int at = same ? Array.IndexOf(Sizes, first) : -1;
        Ring.SetActive(at >= 0);
        if (at >= 0)
            Ring.Position = Places[at].Position;
    }
}
