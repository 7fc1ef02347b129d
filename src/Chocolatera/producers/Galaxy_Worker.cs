using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Galaxies: nine billion chocolates a unit (8999999488 as a float).</summary>
public sealed class Galaxy_Worker : Behaviour
{
    public float GalaxyNumero;
    public float GalaxyCost;
    public float GalaxyCPS;
    public float GalaxyNumContrato;
    public TextLabel GalaxyDisp = null!;
    public TextLabel GalaxyCostDisp = null!;
    public TextLabel GalaxyCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder =
    [
        1e13f, 4e13f, 7e13f, 1e14f, 3e14f, 8e14f,
        9e14f, 1e15f, 2e15f, 4e15f, 7e15f,
    ];

    // Past 1000 units the step tests and takes one amount, the dearer one, so a press
    // never takes more than it checked for.
    internal static readonly ProducerKind Kind = new(
        nameof(Galaxy_Worker), SaveKeys.Galaxy, 9e9f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 7e18f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref GalaxyNumero, ref GalaxyCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, GalaxyNumero, ref GalaxyCost, ref GalaxyCPS, GalaxyNumContrato, GalaxyDisp, GalaxyCostDisp, GalaxyCPSDisp, CB);

    public void ContratarGalaxy() => ProducerRules.Hire(Kind, PlayerPrefs, ref GalaxyNumero, GalaxyNumContrato, CB);

    public void x1() => GalaxyNumContrato = 1f;

    public void x10() => GalaxyNumContrato = 10f;

    public void x50() => GalaxyNumContrato = 50f;

    public void x100() => GalaxyNumContrato = 100f;
}
