using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// Fades a button's face while its one price costs more than the chocolates held, so the player
/// sees at a glance what can be bought. The button still works. (Hire buttons, whose press can buy at
/// several prices, fade by their preview instead: <see cref="UpgradeRowView"/>.)
/// </summary>
public sealed class AffordableFade : Behaviour
{
    public CrearChocolate Counter = null!;
    public SceneObject Button = null!;
    public Func<float> BatchPrice = null!;

    private FaceFade? _fade;

    private void OnLoad() => _fade = FaceFade.Of(Button);

    private void OnFrame() => _fade!.Show(Counter.Chocolates < BatchPrice());
}
