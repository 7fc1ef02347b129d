/*
 * Presses buttons on a headless host to check that the gear tab reaches the sound settings and
 * that the switches there show what is heard. Each test builds its own host and steps it after the
 * presses, then reads texts, open panels or colours.
 */
using Chocolatera.Headless;
using Chocolatera.Presentation;
using Chocolatera.Scenes;
using Chocolatera.Tests.Screens;

namespace Chocolatera.Tests.Presentation;

/// <summary>The settings can be found, and their switches say what is heard.</summary>
public class SettingsFoundTests
{
    [Fact]
    public void The_gear_tab_leads_to_the_sound_settings_in_two_presses_and_the_links_have_their_own_name()
    {
        var host = new HeadlessHost().Step();
        Assert.Equal("Ajustes", host.TextOf("Nav_Pausa_Texto"));
        Assert.Equal("Enlaces", host.TextOf("Nav_Opciones_Texto"));
        host.Click("Nav_Pausa").Click("Pausa_Ajustes").Step();
        Assert.Equal("PanelAjustes", View.Open(host)[^1]);
        Assert.Equal("Sonido", host.TextOf("PanelAjustes_Tarjeta_Titulo"));
        host.Click("Nav_Opciones").Step();
        // The whole list is compared, so opening the links must also have closed the settings
        // panel.
        Assert.Equal(["PanelOpciones"], View.Open(host));
        Assert.Equal("Enlaces", host.TextOf("PanelOpciones_Tarjeta_Titulo"));
    }

    [Fact]
    public void Each_pair_of_switches_lights_the_state_that_is_heard()
    {
        var host = new HeadlessHost().Step();
        var music = host.Scene.Get("Ajustes_Musica_ON").Parent!.Components.OfType<SwitchLook>().ToArray();
        host.Click("Nav_Pausa").Click("Pausa_Ajustes").Step();
        var lit = Palette.Main.Button;
        // Joins the names of the lit switches in array order. One string therefore catches both a
        // switch that fails to light and its partner that fails to go dark.
        string Lit() => string.Join(" ", new[] { "Musica_ON", "Musica_OFF", "Efectos_ON", "Efectos_OFF" }
            .Where(n => host.Scene.Get("Ajustes_" + n).Shapes[1].Color == lit));

        Assert.Equal(2, music.Length);
        Assert.Equal("Musica_ON Efectos_ON", Lit());
        host.Click("Ajustes_Musica_OFF").Step();
        Assert.Equal("Musica_OFF Efectos_ON", Lit());
        host.Click("Ajustes_Efectos_OFF").Step();
        Assert.Equal("Musica_OFF Efectos_OFF", Lit());
        host.Click("Ajustes_Musica_ON").Click("Ajustes_Efectos_ON").Step();
        Assert.Equal("Musica_ON Efectos_ON", Lit());
    }
}
