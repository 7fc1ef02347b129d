using Chocolatera.Platform;
using Chocolatera.Screens;

namespace Chocolatera.Presentation;

/// <summary>Shows the second island locked or open, as the purchase flag stands.</summary>
public sealed class IslandPadlock : Behaviour
{
    public Comprar Purchase = null!;
    public SceneObject Padlock = null!;
    public TextLabel State = null!;
    public string LockedText = "Cerrada";
    public string OpenText = "Abierta";

    private void OnFrame()
    {
        bool open = Purchase.comprado;
        Padlock.SetActive(!open);
        State.text = open ? OpenText : LockedText;
    }
}
