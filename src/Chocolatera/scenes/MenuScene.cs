using Chocolatera.Platform;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>Build index 2: the menu, with the way into the game, the links and the way out.</summary>
public static class MenuScene
{
    public const int BuildIndex = 2;

    public static Scene Build(GameServices services)
    {
        var theme = Palette.Main;
        var scene = new Scene("Menú", BuildIndex, Palette.CocoaDark);
        var root = scene.Root;

        var back = Ui.Node(root, "Fondo", x: 0, y: 0, w: Scene.CanvasWidth, h: Scene.CanvasHeight, Ui.TopLeft);
        back.Shapes.Add(Shape.Rect(0, 0, Scene.CanvasWidth, Scene.CanvasHeight, Palette.CocoaDark));
        back.Shapes.Add(Shape.Circle(540, 700, 520, Palette.Cocoa.WithAlpha(120)));
        back.Shapes.Add(Shape.Circle(540, 700, 360, Palette.Cocoa.WithAlpha(160)));
        // Bubbles rising from the bottom edge, kept below the quit button.
        for (int i = 0; i < 12; i++)
            back.Shapes.Add(Shape.Circle(70 + i * 88, 1905 - (i % 3) * 12, 34 + (i % 2) * 14, Palette.Cocoa.WithAlpha(140)));

        Ui.Label(root, "Titulo", "Chocolatera", x: 540, y: 300, w: 1000, h: 190, fontSize: 150, Palette.Cream);
        Ui.Label(root, "Subtitulo", "Una isla hecha de chocolate", x: 540, y: 420, w: 900, h: 70, fontSize: 50, Palette.Gold);

        var bar = Ui.Node(root, "Menu_Chocolate", x: 540, y: 730, w: 300, h: 386);
        Art.ChocolateBar(bar.Shapes, 300, 386);

        var play = Ui.Button(root, "BotonJugar", x: 540, y: 1080, w: 640, h: 160, Palette.Caramel, "Jugar", fontSize: 80, Palette.Text, 40);
        var cambio = play.Owner!.Put(new Cambio());
        play.Call(cambio, nameof(Cambio.change), MainScene.BuildIndex);

        var links = root.Put(new OpenURL());
        MainScene.LinkButtons(root, theme, services, links, 540, 1290, 150);

        var quit = Ui.Button(root, "BotonSalir", x: 540, y: 1760, w: 480, h: 130, Palette.Accent, "Salir", fontSize: 60, Palette.TextLight);
        var exit = quit.Owner!.Put(new Exit());
        quit.Does(exit.CerrarJuego);

        // The game's music, at the volume the player set.
        Sounds.KeepVolumes(root, Sounds.Build(root));
        return scene;
    }
}
