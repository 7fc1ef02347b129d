/*
 * Ties one producer's own state to the shared rules: the fields belong to the instance, while the
 * price tables in Kind are static and serve the whole type. ProducerRules works on the fields by
 * ref.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Factories: a hundred chocolates a unit.</summary>
public sealed class F_Worker : Behaviour
{
    public float fabNumero;
    public float fabCost;
    public float fabCPS;
    public float fabNumContrato;
    public TextLabel fabDisp = null!;
    public TextLabel fabCostDisp = null!;
    public TextLabel fabCPSDisp = null!;
    public CrearChocolate CB = null!;

    /// <summary>
    /// The first price serves counts up to 10 and the others start at 10, 20 and so on to 100, the
    /// last match winning: 10 units give 80000, 99 give 500000.
    /// </summary>
    private static readonly float[] Ladder =
    [
        50000f, 80000f, 120000f, 160000f, 180000f, 220000f,
        230000f, 300000f, 400000f, 500000f, 700000f,
    ];

    internal static readonly ProducerKind Kind = new(
        nameof(F_Worker), SaveKeys.Fabrica, 100f, Ladder,
        ProducerKind.TierSteps(Ladder));

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref fabNumero, ref fabCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, fabNumero, ref fabCost, ref fabCPS, fabNumContrato, fabDisp, fabCostDisp, fabCPSDisp, CB);

    public void ContratarTrabajador() => ProducerRules.Hire(Kind, PlayerPrefs, ref fabNumero, fabNumContrato, CB);

    public void x1() => fabNumContrato = 1f;

    public void x10() => fabNumContrato = 10f;

    public void x50() => fabNumContrato = 50f;

    public void x100() => fabNumContrato = 100f;
}
