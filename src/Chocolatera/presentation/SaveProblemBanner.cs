using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// Tells the player, over everything the scene shows, that the progress is not being kept and
/// why, for as long as the store says so. It only reads the store's state: nothing of the game's
/// rules sees it.
/// </summary>
public sealed class SaveProblemBanner : Behaviour
{
    public SceneObject Banner = null!;
    public TextLabel Reason = null!;

    private void OnFrame()
    {
        string? reason = PlayerPrefs.SaveProblem;
        Banner.SetActive(reason is not null);
        // The same text again changes nothing and costs nothing.
        if (reason is not null)
            Reason.text = reason;
    }
}
