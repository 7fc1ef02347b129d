namespace Chocolatera.Platform;

/// <summary>
/// What the host added to the saved count for the time the game was closed, before the first
/// scene read it: how long it was, the frames counted for it, whether the player's limit cut it
/// short, and the count before and after.
/// </summary>
public sealed record TimeAwayReport(double Seconds, long Frames, bool Limited, float Before, float After)
{
    public float Earned => (float)(After - Before);

    /// <summary>Whether a panel has told the player, so that a return to the scene says nothing again.</summary>
    public bool Shown { get; set; }

    /// <summary>Whether the statistics have taken it in.</summary>
    public bool Counted { get; set; }
}
