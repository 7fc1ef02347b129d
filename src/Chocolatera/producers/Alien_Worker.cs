using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Aliens: seven hundred million chocolates a unit.</summary>
public sealed class Alien_Worker : Behaviour
{
    public float AlienNumero;
    public float AlienCost;
    public float AlienCPS;
    public float AlienNumContrato;
    public TextLabel AlienDisp = null!;
    public TextLabel AlienCostDisp = null!;
    public TextLabel AlienCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder =
    [
        1e12f, 4e12f, 7e12f, 1e13f, 3e13f, 8e13f,
        9e13f, 1e14f, 2e14f, 4e14f, 7e14f,
    ];

    // Past 1000 units the step tests and takes one amount, the dearer one, so a press
    // never takes more than it checked for.
    internal static readonly ProducerKind Kind = new(
        nameof(Alien_Worker), SaveKeys.Alien, 700000000f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 7e18f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref AlienNumero, ref AlienCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, AlienNumero, ref AlienCost, ref AlienCPS, AlienNumContrato, AlienDisp, AlienCostDisp, AlienCPSDisp, CB);

    public void ContratarAlien() => ProducerRules.Hire(Kind, PlayerPrefs, ref AlienNumero, AlienNumContrato, CB);

    public void x1() => AlienNumContrato = 1f;

    public void x10() => AlienNumContrato = 10f;

    public void x50() => AlienNumContrato = 50f;

    public void x100() => AlienNumContrato = 100f;
}
