using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Goes to another scene by its build index; the new scene replaces this one.</summary>
public sealed class Cambio : Behaviour
{
    public void change(int escena1) => LoadScene(escena1);
}
