/*
 * Stores one producer's count, price, output and batch, with ProducerRules doing the work on them.
 * The same Kind goes into creation, frame and hire, so its key, rate and prices stay in step
 * across the three.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Flying saucers: thirty-five thousand chocolates a unit.</summary>
public sealed class Ovni_Worker : Behaviour
{
    public float OvniNumero;
    public float OvniCost;
    public float OvniCPS;
    public float OvniNumContrato;
    public TextLabel OvniDisp = null!;
    public TextLabel OvniCostDisp = null!;
    public TextLabel OvniCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder =
    [
        1e8f, 4e8f, 7e8f, 1e9f, 3e9f, 8e9f,
        9e9f, 1e10f, 2e10f, 4e10f, 7e10f,
    ];

    /// <summary>
    /// The added step must keep the cascade rising, in threshold (1000 after 100) and in price
    /// (7e13 after 7e10), or the constructor throws. PriceFor knows only the ladder and stays at
    /// 7e10.
    /// </summary>
    internal static readonly ProducerKind Kind = new(
        nameof(Ovni_Worker), SaveKeys.Ovni, 35000f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 7e13f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref OvniNumero, ref OvniCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, OvniNumero, ref OvniCost, ref OvniCPS, OvniNumContrato, OvniDisp, OvniCostDisp, OvniCPSDisp, CB);

    public void ContratarOvni() => ProducerRules.Hire(Kind, PlayerPrefs, ref OvniNumero, OvniNumContrato, CB);

    public void x1() => OvniNumContrato = 1f;

    public void x10() => OvniNumContrato = 10f;

    public void x50() => OvniNumContrato = 50f;

    public void x100() => OvniNumContrato = 100f;
}
