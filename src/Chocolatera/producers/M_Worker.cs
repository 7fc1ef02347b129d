/*
 * Carries one producer's state between frames and hands it to ProducerRules, which gets write
 * access only to the fields passed by ref. Price and output are therefore open to the frame step,
 * and the count to creation and hiring.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Producers;

/// <summary>Mangas: forty chocolates a unit.</summary>
public sealed class M_Worker : Behaviour
{
    public float MangaNumero;
    public float MangaCost;
    public float MangaCPS;
    public float MangaNumContrato;
    public TextLabel MangaDisp = null!;
    public TextLabel MangaCostDisp = null!;
    public TextLabel MangaCPSDisp = null!;
    public CrearChocolate CB = null!;

    private static readonly float[] Ladder =
    [
        10000f, 20000f, 30000f, 40000f, 50000f, 100000f,
        120000f, 130000f, 140000f, 150000f, 160000f,
    ];

    /// <summary>
    /// One table feeds both the ladder and the cascade, so the two agree at a given tier: 55 units
    /// meet the row from 50 and give 100000 in each.
    /// </summary>
    internal static readonly ProducerKind Kind = new(
        nameof(M_Worker), SaveKeys.Mangas, 40f, Ladder,
        ProducerKind.TierSteps(Ladder));

    private void OnCreate() => ProducerRules.Create(Kind, PlayerPrefs, Services.Log, ref MangaNumero, ref MangaCost);

    private void OnFrame() => ProducerRules.Frame(
        Kind, MangaNumero, ref MangaCost, ref MangaCPS, MangaNumContrato, MangaDisp, MangaCostDisp, MangaCPSDisp, CB);

    public void ContratarTrabajador() => ProducerRules.Hire(Kind, PlayerPrefs, ref MangaNumero, MangaNumContrato, CB);

    public void x1() => MangaNumContrato = 1f;

    public void x10() => MangaNumContrato = 10f;

    public void x50() => MangaNumContrato = 50f;

    public void x100() => MangaNumContrato = 100f;
}
