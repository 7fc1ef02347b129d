/*
 * Presses scene buttons in a headless game and checks what the host holds afterwards. A scene
 * change is looked for only after a step, and host.Scene is read anew each time because it may by
 * then be another object. Quit buttons are judged by the requests counted on the host's shell.
 */
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Screens;

namespace Chocolatera.Tests.Screens;

public class SceneChangeTests
{
    [Theory]
    [InlineData(0, "Nav_Pausa > BotonMenu", 2)]
    [InlineData(2, "BotonJugar", 0)]
    [InlineData(1, "Nav_Isla", 0)]
    [InlineData(1, "Nav_Menu", 2)]
    public void A_scene_button_changes_to_the_scene_of_its_build_index(int from, string path, int to)
    {
        var host = new HeadlessHost(scene: from).Step().ClickPath(path).Step();
        Assert.Equal(to, host.Scene.BuildIndex);
    }

    [Fact]
    public void Coming_back_to_the_island_loads_it_afresh_with_its_panels_parked()
    {
        // The step between the two paths matters: BotonJugar is on the menu, so the change must be
        // done before it is pressed.
        var host = new HeadlessHost().Step().ClickPath("Nav_Mejoras > Nav_Pausa > BotonMenu").Step().ClickPath("BotonJugar").Step();
        Assert.Equal(MainScene.BuildIndex, host.Scene.BuildIndex);
        Assert.Empty(View.Open(host));
        // The panel is parked, yet the position its behaviour remembers must be the open one.
        Assert.Equal(UpgradesPanel.OpenPosition, host.Behaviour<Mejoras>().ResoulucionMejoras);
    }

    [Fact]
    public void An_index_with_no_scene_leaves_the_island_as_it_was_and_still_playing()
    {
        var host = new HeadlessHost().Step().ClickPath("Nav_Mundo");
        // Kept to compare by reference, so that even a reload of the same scene would fail.
        var before = host.Scene;

        host.Behaviour<Cambio>().change(7);
        host.Step(2);

        Assert.Same(before, host.Scene);
        Assert.True(host.Scene.Get("PanelMundo").activeSelf, "the open panel stays open");
        Assert.Equal("No hay escena con el índice 7; la escena sigue igual", Assert.Single(host.Log.Lines));
        host.ClickPath("Nav_Inicio > BotonChocolate").Step();
        Assert.Equal("1", host.TextOf("ContadorChocolates"));
    }

    [Theory]
    [InlineData(0, "Nav_Pausa > Pausa_Salir")]
    [InlineData(2, "BotonSalir")]
    public void The_quit_buttons_ask_the_system_to_quit(int scene, string path)
    {
        var host = new HeadlessHost(scene: scene).Step().ClickPath(path);
        Assert.Equal(1, host.Shell.QuitRequests);
    }
}
