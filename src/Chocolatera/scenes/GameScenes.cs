using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    public static SceneCatalog Catalog() => new(WithSaveNotice(MainScene.Build), WithSaveNotice(SecondIsland.Build), WithSaveNotice(MenuScene.Build));

    /// <summary>The banner's height on the canvas, from its top edge.</summary>
    public const float SaveNoticeHeight = 112f;

    // Last, so that it is drawn over every panel; it takes no press, so nothing under it is lost.
    private static Func<GameServices, Scene> WithSaveNotice(Func<GameServices, Scene> build) => services =>
    {
        var scene = build(services);
        var notice = Ui.Node(scene.Root, "AvisoGuardado", x: 0, y: 0, w: Scene.CanvasWidth, h: SaveNoticeHeight, Ui.TopLeft);
        notice.Shapes.Add(Shape.Rect(0, 0, Scene.CanvasWidth, SaveNoticeHeight, Palette.Accent.WithAlpha(240)));
        Ui.Label(notice, "AvisoGuardado_Titulo", "No se está guardando el progreso", x: 540, y: 38, w: 1040, h: 52, fontSize: 42, Palette.TextLight);
        var reason = Ui.Label(notice, "AvisoGuardado_Motivo", "", x: 540, y: 84, w: 1040, h: 40, fontSize: 32, Palette.Cream);
        var wide = Wide.Canvas.X;
        scene.Placements.Landscape(notice, w: wide, shapes: [Shape.Rect(0, 0, wide, SaveNoticeHeight, Palette.Accent.WithAlpha(240))]);
        scene.Placements.Landscape(notice.Children[0], wide / 2, w: wide - 40).Landscape(notice.Children[1], wide / 2, w: wide - 40);
        notice.SetActive(false);
        scene.Root.AddComponent(new SaveProblemBanner { Banner = notice, Reason = reason });
        return scene;
    };
}
