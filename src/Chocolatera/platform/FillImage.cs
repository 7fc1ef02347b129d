namespace Chocolatera.Platform;

/// <summary>An image filled from the left by an amount between 0 and 1 (a volume bar).</summary>
public sealed class FillImage : IObjectComponent
{
    private float _fillAmount;

    public FillImage(float fillAmount, Rgba fill, Rgba track, float radius = 0)
    {
        this.fillAmount = fillAmount;
        Fill = fill;
        Track = track;
        Radius = radius;
    }

    public SceneObject? Owner { get; private set; }

    public Rgba Fill { get; set; }

    public Rgba Track { get; set; }

    public float Radius { get; set; }

    /// <summary>Kept within 0..1; a value that is not a number leaves the amount as it was.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
                return;
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public void Attach(SceneObject owner) => Owner = owner;
}
