using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>The coming-soon panel: closed before the first frame, opened on request.</summary>
#pragma warning disable CS8981 // the game's own lower-case name
public sealed class evento : Behaviour
{
    public SceneObject CommingSoon = null!;

    private void OnCreate() => CommingSoon.SetActive(false);

    public void Evento() => CommingSoon.SetActive(true);
}
#pragma warning restore CS8981
