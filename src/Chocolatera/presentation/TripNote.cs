using Chocolatera.Platform;
using Chocolatera.Screens;

namespace Chocolatera.Presentation;

/// <summary>
/// Back from the second island, the world panel says why it is locked again: the unlock lasted
/// that trip. Shown until the island is bought anew; reads the purchase flag and writes nothing.
/// </summary>
public sealed class TripNote : Behaviour
{
    public const string Texto = "Al volver se cerró: el paso dura un viaje";

    public Comprar CS = null!;
    public SceneObject Nota = null!;
    public int IslaDelViaje;

    private void OnFrame() => Nota.SetActive(Services.Scenes.Previous == IslaDelViaje && !CS.comprado);
}
