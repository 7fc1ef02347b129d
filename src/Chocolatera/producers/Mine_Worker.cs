/*
 * Links one producer's fields to ProducerRules: creation gets the store and the log, a frame gets
 * the labels and the counter, and a hire gets the store and the counter. The figures that set this
 * producer apart sit in Kind.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Mines: two hundred and fifty chocolates a unit.</summary>
public sealed class Mine_Worker : Behaviour
{
    public float mineNumero;
    public float mineCost;
    public float mineCPS;
    public float mineNumContrato;
    public TextLabel mineDisp = null!;
    public TextLabel mineCostDisp = null!;
    public TextLabel mineCPSDisp = null!;
    public CrearChocolate CB = null!;

    /// <summary>
    /// Thresholds are not written here but come by position from ProducerKind: 35 units pass the
    /// rows from 10, 20 and 30, so the fourth price, 300000, stands.
    /// </summary>
    private static readonly float[] Ladder =
    [
        75000f, 150000f, 200000f, 300000f, 400000f, 500000f,
        600000f, 700000f, 800000f, 900000f, 1000000f,
    ];

    internal static readonly ProducerKind Kind = new(
        nameof(Mine_Worker), SaveKeys.Minas, 250f, Ladder,
        ProducerKind.TierSteps(Ladder));

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref mineNumero, ref mineCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, mineNumero, ref mineCost, ref mineCPS, mineNumContrato, mineDisp, mineCostDisp, mineCPSDisp, CB);

    public void ContratarTrabajador() => ProducerRules.Hire(Kind, PlayerPrefs, ref mineNumero, mineNumContrato, CB);

    public void x1() => mineNumContrato = 1f;

    public void x10() => mineNumContrato = 10f;

    public void x50() => mineNumContrato = 50f;

    public void x100() => mineNumContrato = 100f;
}
