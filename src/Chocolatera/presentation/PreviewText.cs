namespace Chocolatera.Presentation;

/// <summary>Short texts of what the player is shown before a press: "+110", "574 K", in the game's one notation.</summary>
public static class PreviewText
{
    /// <summary>A price, rounded up so that the player is never promised a lower price than a press charges.</summary>
    public static int WritePrice(float price, Span<char> into) => NumberNotation.Write(price, into, roundUp: true);

    /// <summary>The chocolates a second.</summary>
    public static int WriteRate(float perSecond, Span<char> into) => NumberNotation.Write(perSecond, into);
}
