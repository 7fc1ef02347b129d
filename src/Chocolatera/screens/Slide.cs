using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>The plain way in for the upgrades panel: it only moves the panel back where it was.</summary>
public sealed class Slide : Behaviour
{
    public SceneObject PanelUpgrads = null!;
    public Vector3 Resoulucionslide;

    private void OnLoad()
    {
        Resoulucionslide = PanelUpgrads.Position;
        PanelUpgrads.Position = new Vector3(10000f, 100f, 10000f);
    }

    public void Desliza() => PanelUpgrads.Position = Resoulucionslide;
}
