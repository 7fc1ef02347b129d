using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Screens;

/// <summary>
/// Wipes the progress: the chocolates and every producer's count, in memory and in the saved
/// game. Prices, batch sizes, labels and the volumes stay as they are; the producers' own next
/// steps bring their prices and labels down.
/// </summary>
public sealed class YesBoton : Behaviour
{
    public SceneObject Pausa = null!;
    public SceneObject PanelConfirmation = null!;
    public SceneObject BotonMenu = null!;
    public SceneObject PanelOptions = null!;
    public CrearChocolate CCh = null!;
    public T_Worker TTW = null!;
    public B_Worker BBW = null!;
    public M_Worker MMW = null!;
    public F_Worker FFW = null!;
    public R_Worker RRW = null!;
    public Mine_Worker MINEW = null!;
    public Lab_Worker LAW = null!;
    public Sat_Worker SSW = null!;
    public Ovni_Worker OVW = null!;
    public ADN_Worker ADNW = null!;
    public Pir_Worker PIW = null!;
    public Temp_Worker TMW = null!;
    public Alien_Worker AAW = null!;
    public Galaxy_Worker GGW = null!;

    public void yesboton()
    {
        try
        {
            Pausa.SetActive(false);
            PanelConfirmation.SetActive(false);
            PlayerPrefs.DeleteKey(SaveKeys.Chocolates);
            CCh.Chocolates = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Trabajadores);
            TTW.TrabajadorNumero = 0f;
            BotonMenu.SetActive(true);
            PlayerPrefs.DeleteKey(SaveKeys.Bots);
            BBW.BotNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Mangas);
            MMW.MangaNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Fabrica);
            FFW.fabNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Cohetes);
            RRW.rocketNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Minas);
            MINEW.mineNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Labs);
            LAW.LabNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Sat);
            SSW.SatNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Ovni);
            OVW.OvniNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.ADN);
            ADNW.ADNNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Pir);
            PIW.PirNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Temp);
            TMW.TempNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Alien);
            AAW.AlienNumero = 0f;
            PlayerPrefs.DeleteKey(SaveKeys.Galaxy);
            GGW.GalaxyNumero = 0f;
            PanelOptions.SetActive(false);
        }
        finally
        {
            // A wipe the player confirmed must not come back after a crash, not even half of one.
            PlayerPrefs.Save();
        }
    }
}
