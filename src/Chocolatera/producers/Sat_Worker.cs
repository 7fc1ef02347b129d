using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Satellites: nine thousand chocolates a unit.</summary>
public sealed class Sat_Worker : Behaviour
{
    public float SatNumero;
    public float SatCost;
    public float SatCPS;
    public float SatNumContrato;
    public TextLabel SatDisp = null!;
    public TextLabel SatCostDisp = null!;
    public TextLabel SatCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder =
    [
        1e7f, 4e7f, 7e7f, 1e8f, 3e8f, 8e8f,
        9e8f, 1e9f, 2e9f, 4e9f, 7e9f,
    ];

    // Past 1000 units the step tests and takes one amount, the dearer one, so a press
    // never takes more than it checked for.
    internal static readonly ProducerKind Kind = new(
        nameof(Sat_Worker), SaveKeys.Sat, 9000f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 7e10f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref SatNumero, ref SatCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, SatNumero, ref SatCost, ref SatCPS, SatNumContrato, SatDisp, SatCostDisp, SatCPSDisp, CB);

    public void ContratarSat() => ProducerRules.Hire(Kind, PlayerPrefs, ref SatNumero, SatNumContrato, CB);

    public void x1() => SatNumContrato = 1f;

    public void x10() => SatNumContrato = 10f;

    public void x50() => SatNumContrato = 50f;

    public void x100() => SatNumContrato = 100f;
}
