using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// Marks show what is in force: the tab of the open panel, the batch size every kind shares. Each
/// mark is shown while its test holds; the tests read the scene and change nothing.
/// </summary>
public sealed class ActiveTabMarks : Behaviour
{
    public (SceneObject Mark, Func<bool> Active)[] Marks = [];

    private void OnFrame()
    {
        foreach (var (mark, on) in Marks)
        {
            bool shown = on();
            mark.SetActive(shown);
            mark.GetComponent<MarkShapes>()?.Show(shown);
        }
    }
}

/// <summary>Shapes of another object's that a mark shows and hides, by their opacity.</summary>
public sealed class MarkShapes
{
    private readonly SceneObject _on;
    private readonly int _first, _count;

    public MarkShapes(SceneObject on, int first, int count)
    {
        _on = on;
        _first = first;
        _count = count;
    }

    /// <summary>The object whose shapes these are, and which of its shapes: the first and how many.</summary>
    public SceneObject On => _on;

    public int First => _first;

    public int Count => _count;

    public void Show(bool shown)
    {
        byte alpha = shown ? (byte)255 : (byte)0;
        for (int i = _first; i < _first + _count; i++)
        {
            var shape = _on.Shapes[i];
            if (shape.Color.A != alpha)
                _on.Shapes[i] = shape with { Color = shape.Color.WithAlpha(alpha) };
        }
    }
}
