/*
 * Runs a headless game over an in-memory store and reads the save banner back from the scene. The
 * theory sets and then clears SaveProblem on the same store object the host was given, and steps
 * after each change so that the banner can follow it. The fact starts with the problem already set
 * and checks that taps still reach both the counter and the store.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Screens;

/// <summary>A game that is not being saved says so, on every scene, and the game plays on as ever.</summary>
public class SaveNoticeTests
{
    [Theory]
    [InlineData(MainScene.BuildIndex)]
    [InlineData(SecondIsland.BuildIndex)]
    [InlineData(MenuScene.BuildIndex)]
    public void The_banner_shows_why_while_the_store_cannot_keep_the_game_and_goes_once_it_can(int scene)
    {
        var prefs = new MemoryPreferences();
        var host = new HeadlessHost(prefs, scene: scene).Step();
        var notice = host.Scene.Get("AvisoGuardado");
        Assert.False(notice.ActiveInHierarchy);

        prefs.SaveProblem = "El disco está lleno.";
        host.Step();
        // View.Shows asks for more than an active object: the banner must also lie in the depth
        // range and overlap the canvas, so one parked off screen fails here.
        Assert.True(View.Shows(notice));
        Assert.Equal("El disco está lleno.", host.Scene.Get("AvisoGuardado_Motivo").GetComponent<TextLabel>()!.ToString());
        Assert.Equal("No se está guardando el progreso", host.Scene.Get("AvisoGuardado_Titulo").GetComponent<TextLabel>()!.ToString());
        // Drawn over everything: nothing of the scene comes after it but the keyboard's focus ring.
        Assert.Same(notice, host.Scene.Root.Children[^2]);
        Assert.Equal("Foco", host.Scene.Root.Children[^1].Name);
        // Being drawn above the controls, the banner has to let presses through to them.
        Assert.False(notice.BlocksPointer);

        prefs.SaveProblem = null;
        host.Step();
        Assert.False(notice.ActiveInHierarchy);
    }

    [Fact]
    public void Under_the_banner_taps_count_and_are_written_to_the_store_as_ever()
    {
        var prefs = new MemoryPreferences { SaveProblem = "No hay permiso para escribir en la carpeta de la partida." };
        var host = new HeadlessHost(prefs).Step();
        host.Click("BotonChocolate").Click("BotonChocolate").Step();

        Assert.True(host.Scene.Get("AvisoGuardado").ActiveInHierarchy);
        Assert.Equal(2f, host.Behaviour<CrearChocolate>().Chocolates);
        // The default of -1 tells a key never written from a stored count, even a count of 0.
        Assert.Equal(2f, prefs.GetFloat(SaveKeys.Chocolates, -1));
    }
}
