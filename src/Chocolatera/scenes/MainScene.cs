using System.Numerics;
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>Build index 0: the main island, where the chocolate is tapped.</summary>
public static class MainScene
{
    public const int BuildIndex = 0;

    /// <summary>The middle of the chocolate button on the canvas.</summary>
    public static readonly Vector2 ChocolateCentre = new(540, 960);

    public static Scene Build()
    {
        var scene = new Scene("Isla principal", BuildIndex, Palette.Background);
        var root = scene.Root;

        var countLabel = new SceneObject("ContadorChocolates")
        {
            Position = new Vector3(540, 560, 0),
            Size = new Vector2(900, 150),
        };
        var label = countLabel.AddComponent(new TextLabel("0", 120, Palette.Text));
        root.Add(countLabel);

        var chocolate = new SceneObject("BotonChocolate")
        {
            Position = new Vector3(ChocolateCentre, 0),
            Size = new Vector2(420, 540),
        };
        Art.ChocolateBar(chocolate.Shapes, 420, 540);
        root.Add(chocolate);

        var counter = root.AddComponent(new CrearChocolate { ChocolatesDisplay = label });
        root.AddComponent(new Save { CC = counter });

        chocolate.AddComponent(new Animation());
        var anim = chocolate.AddComponent(new Screens.button_animation());
        chocolate.AddComponent(new Button())
            .On("CrearChocolate.ClickChocolate", counter.ClickChocolate)
            .On("button_animation.Animacion", anim.Animacion);
        return scene;
    }
}
