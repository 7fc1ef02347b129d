using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Shows the second island locked or open, as the purchase flag stands.</summary>
public sealed class CandadoIsla : Behaviour
{
    public Comprar CS = null!;
    public SceneObject Candado = null!;
    public TextLabel Estado = null!;
    public string TextoCerrada = "Cerrada";
    public string TextoAbierta = "Abierta";

    private void OnFrame()
    {
        bool open = CS.comprado;
        Candado.SetActive(!open);
        Estado.text = open ? TextoAbierta : TextoCerrada;
    }
}
