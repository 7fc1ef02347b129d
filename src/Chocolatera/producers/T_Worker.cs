/*
 * Keeps the state of one producer and lends it to ProducerRules, which sets the price and loads
 * the count on creation, adds production to CB every frame and spends from CB on a hire.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>The first producer: two chocolates a unit.</summary>
public sealed class T_Worker : Behaviour
{
    public float TrabajadorNumero;
    public float TrabajadorCost;
    /// <summary>
    /// Count times the kind's rate; each frame adds a hundredth of it to the chocolates, so 200
    /// here gives 2 a frame.
    /// </summary>
    public float TrabajadorCPS;
    public float TrabajadoresNumContrato;
    public TextLabel TrabajadorDisp = null!;
    public TextLabel TrabajadorCostDisp = null!;
    public TextLabel TrabajadorCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder =
    [
        100f, 500f, 1500f, 2000f, 2500f, 5000f,
        6000f, 8000f, 9000f, 10000f, 13000f,
    ];

    // Past 1000 units the cascade has a dearer step that the price label never shows.
    internal static readonly ProducerKind Kind = new(
        nameof(T_Worker), SaveKeys.Trabajadores, 2f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 1000000f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref TrabajadorNumero, ref TrabajadorCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, TrabajadorNumero, ref TrabajadorCost, ref TrabajadorCPS, TrabajadoresNumContrato, TrabajadorDisp, TrabajadorCostDisp, TrabajadorCPSDisp, CB);

    /// <summary>
    /// One press can buy several batches, since a batch bought at one step raises the count that
    /// the later steps test.
    /// </summary>
    public void ContratarTrabajador() => ProducerRules.Hire(Kind, PlayerPrefs, ref TrabajadorNumero, TrabajadoresNumContrato, CB);

    public void x1() => TrabajadoresNumContrato = 1f;

    public void x10() => TrabajadoresNumContrato = 10f;

    public void x50() => TrabajadoresNumContrato = 50f;

    public void x100() => TrabajadoresNumContrato = 100f;
}
