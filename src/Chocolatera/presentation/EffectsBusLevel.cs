using Chocolatera.Audio;
using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// Puts the effects bus at the effects bar's level, muted while the effects switch is off: read
/// from the bar's fill and from what the switch leaves on its sources, so that an effect put on
/// the bus follows both, though neither rule holds its source.
/// </summary>
public sealed class EffectsBusLevel : Behaviour
{
    public AudioBus Bus = null!;
    public modifiySFX Bar = null!;

    /// <summary>The scene's effects switch; a scene without one (the second island) never mutes the bus.</summary>
    public SFXSonidos? Switch;

    private void OnLoad() => Bus.Follow(() => Bar.barraDePorcentaje.fillAmount, () => Switch?.audioa.mute == true);

    private void OnFrame() => Bus.Refresh();
}
