namespace Chocolatera.Platform;

/// <summary>How a button's state shows, for every host that draws one and every behaviour that fades one.</summary>
public static class StateLook
{
    /// <summary>Held down: the button and all it holds, this much towards black.</summary>
    public const float PressedDarkening = 0.18f;

    /// <summary>Cannot be pressed: the button and all it holds, at this opacity.</summary>
    public const float DisabledAlpha = 0.45f;

    /// <summary>Still pressable, but what it buys cannot be paid: the button's opacity.</summary>
    public const float UnaffordableAlpha = 0.4f;

    public static Rgba Pressed(Rgba color) => color.Darker(PressedDarkening);
}
