/*
 * Keeps one producer's state in fields and lets ProducerRules act on it at creation, on a frame
 * and on a hire. The prices to show and the prices to charge are separate tables here.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Bots: ten chocolates a unit.</summary>
public sealed class B_Worker : Behaviour
{
    public float BotNumero;
    public float BotCost;
    public float BotCPS;
    public float BotNumContrato;
    public TextLabel BotDisp = null!;
    public TextLabel BotCostDisp = null!;
    public TextLabel BotCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder =
    [
        1000f, 5000f, 10000f, 15000f, 20000f, 25000f,
        30000f, 40000f, 50000f, 60000f, 70000f,
    ];

    // The top tier charges more than the price label shows.
    private static readonly float[] HirePrices = [.. Ladder[..^1], 80000f];

    /// <summary>
    /// PriceFor reads Ladder and the cascade reads HirePrices: at 95 units both give 60000, at 100
    /// the first gives 70000 and the second 80000. Static fields initialise in textual order, so
    /// Kind must stay below both arrays.
    /// </summary>
    internal static readonly ProducerKind Kind = new(
        nameof(B_Worker), SaveKeys.Bots, 10f, Ladder,
        ProducerKind.TierSteps(HirePrices));

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref BotNumero, ref BotCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, BotNumero, ref BotCost, ref BotCPS, BotNumContrato, BotDisp, BotCostDisp, BotCPSDisp, CB);

    public void ContratarTrabajador() => ProducerRules.Hire(Kind, PlayerPrefs, ref BotNumero, BotNumContrato, CB);

    public void x1() => BotNumContrato = 1f;

    public void x10() => BotNumContrato = 10f;

    public void x50() => BotNumContrato = 50f;

    public void x100() => BotNumContrato = 100f;
}
