/*
 * Holds the chocolate count in memory, restores it at creation, and stores it again on each tap.
 */
using Chocolatera.Platform;

namespace Chocolatera.Counter;

/// <summary>The chocolate counter: the one currency, its tap and its label.</summary>
public sealed class CrearChocolate : Behaviour
{
    public float Chocolates;
    public float TotalChocolates;
    public TextLabel ChocolatesDisplay = null!;

    private void OnCreate()
    {
        // The current field value is the fallback, kept when nothing is stored; the label on the
        // next line needs the restored count.
        Chocolates = SaveKeys.ReadCount(PlayerPrefs, Services.Log, SaveKeys.Chocolates, Chocolates);
        CountLabels.LabelAtCreation(Chocolates, ChocolatesDisplay);
    }

    private void OnFrame() => CountLabels.LabelEveryFrame(Chocolates, ChocolatesDisplay);

    public void ClickChocolate()
    {
        Chocolates = (float)(Chocolates + 1f);
        PlayerPrefs.SetFloat(SaveKeys.Chocolates, Chocolates);
    }
}
