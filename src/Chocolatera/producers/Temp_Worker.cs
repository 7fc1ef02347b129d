/*
 * Binds one producer's fields and scene labels to ProducerRules: creation reads the saved count,
 * every frame earns chocolates into CB, and a hire press pays from CB and saves the count.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Temples: fifty million chocolates a unit.</summary>
public sealed class Temp_Worker : Behaviour
{
    public float TempNumero;
    public float TempCost;
    public float TempCPS;
    /// <summary>
    /// Multiplies both the price label and the charge of a press; while it is 0, a press costs
    /// nothing and adds nothing.
    /// </summary>
    public float TempNumContrato;
    public TextLabel TempDisp = null!;
    public TextLabel TempCostDisp = null!;
    public TextLabel TempCPSDisp = null!;
    public CrearChocolate CB = null!;

    /// <summary>
    /// Read by Kind's initialiser below, so it has to be declared first.
    /// </summary>
    private static readonly float[] Ladder =
    [
        1e11f, 4e11f, 7e11f, 1e12f, 3e12f, 8e12f,
        9e12f, 1e13f, 2e13f, 4e13f, 7e13f,
    ];

    // Pir_Worker and Temp_Worker charge the same past 1000 units, though their ladders differ tenfold.
    internal static readonly ProducerKind Kind = new(
        nameof(Temp_Worker), SaveKeys.Temp, 50000000f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 7e18f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref TempNumero, ref TempCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, TempNumero, ref TempCost, ref TempCPS, TempNumContrato, TempDisp, TempCostDisp, TempCPSDisp, CB);

    public void ContratarTemp() => ProducerRules.Hire(Kind, PlayerPrefs, ref TempNumero, TempNumContrato, CB);

    public void x1() => TempNumContrato = 1f;

    public void x10() => TempNumContrato = 10f;

    public void x50() => TempNumContrato = 50f;

    public void x100() => TempNumContrato = 100f;
}
