/*
 * Checks moving between scenes by their buttons, and asking to quit. A press is followed by a step
 * before the scene is examined, because the change is only expected to be complete after that
 * frame.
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
        // The upgrades panel is opened before leaving, so an open panel carried over from the
        // earlier visit would show up below.
        var host = new HeadlessHost().Step().ClickPath("Nav_Mejoras > Nav_Pausa > BotonMenu").Step().ClickPath("BotonJugar").Step();
        Assert.Equal(MainScene.BuildIndex, host.Scene.BuildIndex);
        Assert.Empty(View.Open(host));
        Assert.Equal(UpgradesPanel.OpenPosition, host.Behaviour<Mejoras>().ResoulucionMejoras);
    }

    [Fact]
    public void An_index_with_no_scene_is_logged_and_the_scene_stays()
    {
        // The catalogue holds one scene, index 0, so the button's request for index 7 finds
        // nothing.
        var catalog = new SceneCatalog(() =>
        {
            var scene = new Scene("prueba", 0, Palette.Background);
            var button = Ui.Button(scene.Root, "ir", 540, 960, 300, 120, Palette.Caramel);
            var cambio = button.Owner!.Put(new Cambio());
            button.On("Cambio.change(7)", () => cambio.change(7));
            return scene;
        });
        var host = new HeadlessHost(catalog: catalog).Step();
        var before = host.Scene;

        host.Click("ir").Step();

        // Same instance, so the scene was neither replaced nor reloaded.
        Assert.Same(before, host.Scene);
        Assert.Contains(host.Log.Lines, l => l.Contains('7'));
    }

    [Theory]
    [InlineData(0, "Nav_Pausa > Pausa_Salir")]
    [InlineData(2, "BotonSalir")]
    public void The_quit_buttons_ask_the_system_to_quit(int scene, string path)
    {
        var host = new HeadlessHost(scene: scene).Step().ClickPath(path);
        // The headless shell counts the requests, so quitting can be tested without ending the
        // test run.
        Assert.Equal(1, host.Shell.QuitRequests);
    }
}
