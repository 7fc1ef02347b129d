/*
 * Passes the press straight to Quit, with no confirmation first.
 */
using Chocolatera.Platform;

namespace Chocolatera.Screens;

public sealed class Exit : Behaviour
{
    public void CerrarJuego() => Quit();
}
