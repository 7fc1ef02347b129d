/*
 * Holds the count, price, output and chosen batch of one producer and leaves the work to
 * ProducerRules. The frame step gets the count by value, so it can refresh price and output but
 * not the units owned. A hire gets the count by ref and no price field, so ADNCost plays no part
 * in it.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>DNA labs: three hundred and fifty thousand chocolates a unit.</summary>
public sealed class ADN_Worker : Behaviour
{
    public float ADNNumero;
    public float ADNCost;
    public float ADNCPS;
    public float ADNNumContrato;
    public TextLabel ADNDisp = null!;
    public TextLabel ADNCostDisp = null!;
    public TextLabel ADNCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder =
    [
        1e9f, 4e9f, 7e9f, 1e10f, 3e10f, 8e10f,
        9e10f, 1e11f, 2e11f, 4e11f, 7e11f,
    ];

    /// <summary>
    /// From 1000 units a twelfth step applies at 7e16, while PriceFor has no such row and still
    /// answers 7e11.
    /// </summary>
    internal static readonly ProducerKind Kind = new(
        nameof(ADN_Worker), SaveKeys.ADN, 350000f, Ladder,
        [.. ProducerKind.TierSteps(Ladder), CascadeStep.From(1000f, 7e16f)]);

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref ADNNumero, ref ADNCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, ADNNumero, ref ADNCost, ref ADNCPS, ADNNumContrato, ADNDisp, ADNCostDisp, ADNCPSDisp, CB);

    public void ContratarADN() => ProducerRules.Hire(Kind, PlayerPrefs, ref ADNNumero, ADNNumContrato, CB);

    public void x1() => ADNNumContrato = 1f;

    public void x10() => ADNNumContrato = 10f;

    public void x50() => ADNNumContrato = 50f;

    public void x100() => ADNNumContrato = 100f;
}
