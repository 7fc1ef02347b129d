/*
 * Keeps one producer's state and passes it to ProducerRules to create, refresh and hire. The batch
 * methods only store a size, which the next frame or hire then reads.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Laboratories: a thousand chocolates a unit.</summary>
public sealed class Lab_Worker : Behaviour
{
    public float LabNumero;
    public float LabCost;
    public float LabCPS;
    public float LabNumContrato;
    public TextLabel LabDisp = null!;
    public TextLabel LabCostDisp = null!;
    public TextLabel LabCPSDisp = null!;
    public CrearChocolate CB = null!;

    /// <summary>
    /// Exactly eleven prices, none below the one before, or building Kind throws and the type
    /// cannot be used. It must also stand above Kind, which reads it during static initialisation.
    /// </summary>
    private static readonly float[] Ladder =
    [
        1000000f, 4000000f, 7000000f, 10000000f, 30000000f, 80000000f,
        90000000f, 100000000f, 200000000f, 400000000f, 700000000f,
    ];

    // Past 1000 units the step tests and takes one amount, the dearer one, so a press
    // never takes more than it checked for.
    internal static readonly ProducerKind Kind = new(
        nameof(Lab_Worker), SaveKeys.Labs, 1000f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 7000000000f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref LabNumero, ref LabCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, LabNumero, ref LabCost, ref LabCPS, LabNumContrato, LabDisp, LabCostDisp, LabCPSDisp, CB);

    public void ContratarLab() => ProducerRules.Hire(Kind, PlayerPrefs, ref LabNumero, LabNumContrato, CB);

    /// <summary>
    /// Sets the batch and buys nothing. UpgradeRowView and SharedBatchRing match sizes exactly
    /// against 1, 10, 50 and 100, so any other value would mark no button.
    /// </summary>
    public void x1() => LabNumContrato = 1f;

    public void x10() => LabNumContrato = 10f;

    public void x50() => LabNumContrato = 50f;

    public void x100() => LabNumContrato = 100f;
}
