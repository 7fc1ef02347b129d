using System.Numerics;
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

        var layout = scene.Placements;

        var back = Ui.Node(root, "Fondo", x: 0, y: 0, w: Scene.CanvasWidth, h: Scene.CanvasHeight, Ui.TopLeft);
        Backdrop(back.Shapes, Scene.CanvasWidth, Scene.CanvasHeight, new Vector2(540, 700));
        // Landscape: the chocolate on the left, the buttons in a column on the right.
        layout.Landscape(back, s => Backdrop(s, Wide.Canvas.X, Wide.Canvas.Y, new Vector2(560, 640)), w: Wide.Canvas.X, h: Wide.Canvas.Y);

        var title = Ui.Label(root, "Titulo", "Chocolatera", x: 540, y: 300, w: 1000, h: 190, fontSize: 150, Palette.Cream);
        var subtitle = Ui.Label(root, "Subtitulo", "Una isla hecha de chocolate", x: 540, y: 420, w: 900, h: 70, fontSize: 50, Palette.Gold);
        layout.Landscape(title.Owner!, 960, 120, 1200, 170, fontSize: 136).Landscape(subtitle.Owner!, 960, 228);

        var bar = Ui.Node(root, "Menu_Chocolate", x: 540, y: 730, w: 300, h: 386);
        Art.ChocolateBar(bar.Shapes, 300, 386);
        layout.Landscape(bar, 560, 640);

        const float column = 1340;
        var play = Ui.Button(root, "BotonJugar", x: 540, y: 1080, w: 640, h: 160, Palette.Caramel, "Jugar", fontSize: 80, Palette.Text, 40);
        var cambio = play.Owner!.Put(new Cambio());
        play.Call(cambio, nameof(Cambio.change), MainScene.BuildIndex);
        layout.Landscape(play.Owner!, column, 390);

        var links = root.Put(new OpenURL());
        var linkButtons = LinksPanel.Buttons(root, theme, services, links, 540, 1290, 150);
        for (int i = 0; i < linkButtons.Count; i++)
            layout.Landscape(linkButtons[i].Owner!, column, 550 + i * 140);

        var quit = Ui.Button(root, "BotonSalir", x: 540, y: 1760, w: 480, h: 130, Palette.Accent, "Salir", fontSize: 60, Palette.TextLight);
        layout.Landscape(quit.Owner!, column, 975);
        var exit = quit.Owner!.Put(new Exit());
        quit.Does(exit.CerrarJuego);

        // The game's music, at the volume the player set.
        Sounds.KeepVolumes(root, Sounds.Build(root));
        return scene;
    }

    /// <summary>The menu's dark ground: rings of cocoa behind the chocolate, and bubbles rising from the bottom edge.</summary>
    private static void Backdrop(List<Shape> into, float w, float h, Vector2 chocolate)
    {
        into.Add(Shape.Rect(0, 0, w, h, Palette.CocoaDark));
        into.Add(Shape.Circle(chocolate.X, chocolate.Y, 520, Palette.Cocoa.WithAlpha(120)));
        into.Add(Shape.Circle(chocolate.X, chocolate.Y, 360, Palette.Cocoa.WithAlpha(160)));
        // Kept below the quit button in portrait; in landscape they run under the chocolate's side.
        int count = w > h ? 10 : 12;
        for (int i = 0; i < count; i++)
            into.Add(Shape.Circle(70 + i * 88, h - 15 - (i % 3) * 12, 34 + (i % 2) * 14, Palette.Cocoa.WithAlpha(140)));
    }
}
