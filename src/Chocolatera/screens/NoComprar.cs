using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Leaves the purchase panel without buying.</summary>
public sealed class NoComprar : Behaviour
{
    public Isla2 IS = null!;

    public void NotComprar() => IS.Descansar();
}
