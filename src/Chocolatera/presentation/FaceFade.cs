using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// A button that is still pressable but whose press would buy nothing: its face fades towards
/// the light surface it stands on, while its text keeps its full ink, so that it reads as easily
/// as any other (a whole button at 40% left its text at 2:1).
/// </summary>
public sealed class FaceFade
{
    private readonly SceneObject _button;
    private Shape[] _face;
    private Shape[] _written;

    /// <summary>Remembers the button's face as it is now: the shapes it has when made.</summary>
    public FaceFade(SceneObject button)
    {
        _button = button;
        _face = [.. button.Shapes];
        _written = [.. button.Shapes];
    }

    public bool Faded { get; private set; }

    /// <summary>The same share of the way to white as the old fade's transparency let the surface through.</summary>
    public const float Amount = 1f - StateLook.UnaffordableAlpha;

    public void Show(bool faded)
    {
        var shapes = _button.Shapes;
        // A switch of layout gives the button that layout's own face: it is the face from then on.
        if (shapes.Count != _written.Length || (shapes.Count > 0 && shapes[0] != _written[0]))
        {
            _face = [.. shapes];
            _written = [.. shapes];
            Faded = false;
        }
        if (faded == Faded)
            return;
        Faded = faded;
        for (int i = 0; i < _face.Length; i++)
            shapes[i] = _written[i] = faded ? _face[i] with { Color = _face[i].Color.Lighter(Amount) } : _face[i];
    }

    /// <summary>The fade of a button, made the first time it is asked for.</summary>
    public static FaceFade Of(SceneObject button) => button.GetComponent<FaceFade>() ?? button.AddComponent(new FaceFade(button));
}
