namespace Chocolatera.Progress;

/// <summary>
/// The keys the game keeps in the save beside the rules' own: what the time away, the
/// statistics and the milestones need. The progress reset deletes none of them.
/// </summary>
public static class OwnKeys
{
    public static IReadOnlyList<string> All { get; } = [.. TimeAway.Keys, .. StatisticsKeys.All, .. Milestones.Keys];
}
