using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>The island screen: its two islands and buttons, and the purchase panel that replaces them.</summary>
public sealed class Isla2 : Behaviour
{
    public SceneObject PanelComprar = null!;
    public Comprar CS = null!;
    public SceneObject Isla1 = null!;
    public SceneObject Isla22 = null!;
    public SceneObject EventButton = null!;
    public SceneObject onebtn = null!;
    public SceneObject twobtn = null!;

    /// <summary>Opens the purchase panel, bought or not.</summary>
    public void Clickiadoo()
    {
        PanelComprar.SetActive(true);
        Isla1.SetActive(false);
        Isla22.SetActive(false);
        EventButton.SetActive(false);
        onebtn.SetActive(false);
        twobtn.SetActive(false);
    }

    /// <summary>Goes to the island's scene once it is bought; before that a press does nothing.</summary>
    public void change(int escena1)
    {
        if (CS.comprado)
            LoadScene(escena1);
    }

    /// <summary>The islands and their buttons back, the purchase panel away.</summary>
    internal void Descansar()
    {
        Isla22.SetActive(true);
        Isla1.SetActive(true);
        EventButton.SetActive(true);
        PanelComprar.SetActive(false);
        onebtn.SetActive(true);
        twobtn.SetActive(true);
    }
}
