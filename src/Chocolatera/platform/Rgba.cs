/*
 * Holds an immutable 8-bit colour whose shading methods return new values and keep alpha
 * unchanged.
 */
namespace Chocolatera.Platform;

public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// The casts keep only the low eight bits of each shift, so 0xFF8000 gives 255, 128, 0.
    /// </summary>
    public static Rgba Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Towards black by <paramref name="amount"/> (0..1), for pressed and shaded states.</summary>
    public Rgba Darker(float amount)
    {
        float k = 1f - Math.Clamp(amount, 0f, 1f);
        return new Rgba((byte)(R * k), (byte)(G * k), (byte)(B * k), A);
    }

    public Rgba Lighter(float amount)
    {
        float k = Math.Clamp(amount, 0f, 1f);
        // Each channel covers fraction k of its distance to 255, truncated: 100 at 0.5 gives 177.
        return new Rgba((byte)(R + (255 - R) * k), (byte)(G + (255 - G) * k), (byte)(B + (255 - B) * k), A);
    }
}
