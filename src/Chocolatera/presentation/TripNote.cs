using Chocolatera.Platform;
using Chocolatera.Screens;

namespace Chocolatera.Presentation;

/// <summary>
/// Back from the second island, the world panel says why it is locked again: the unlock lasted
/// that trip. Shown until the island is bought anew; reads the purchase flag and writes nothing.
/// </summary>
public sealed class TripNote : Behaviour
{
    public const string Text = "Al volver se cerró: el paso dura un viaje";

    public Comprar Purchase = null!;
    public SceneObject Note = null!;
    public int TripScene;

    private void OnFrame() => Note.SetActive(Services.Scenes.Previous == TripScene && !Purchase.comprado);
}
