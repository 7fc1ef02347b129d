using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Counter;

/// <summary>Copies the chocolate count into the saved game every frame.</summary>
public sealed class Save : Behaviour
{
    public CrearChocolate CC = null!;
    public T_Worker TW = null!;

    private void OnFrame() => PlayerPrefs.SetFloat(SaveKeys.Chocolates, CC.Chocolates);
}
